/*
 * Runs a repeating cast on top of the ordinary fight, with flags marking how far it has got. The
 * first attack arms a countdown in monsterUpdate (isOpenSkill); when it runs out the boss stops
 * and winds up (isPrepareSkill), and a full bar starts the cast (isSkill). A tap reaches
 * touchAndBreak through bossThreeTouch and works only during the wind-up. Either way out, useSkill
 * or breakEnd, clears isOpenSkill and sets the boss moving, so its next attack arms another cast.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The third boss: a few attacks into the fight it winds up a cast under a bar and a target
/// marker; a tap on it breaks the cast, otherwise every hit of the cast strikes every hero tenfold.
/// </summary>
public sealed class bossThree : monsterControl
{
    public string breakEffect = BossTemplates.CastBreakEffect;
    public string skillEffect = BossTemplates.CastSkillEffect;
    public Node? aimEffect;
    public Node? fingerEffect;
    public Node? sliderCanvas;
    public CastBar? skillSlider;
    public bool isOpenSkill;
    /// <summary>
    /// Counted in lengths of the "attack" clip, not in seconds.
    /// </summary>
    public float skillInterval;
    /// <summary>
    /// Seconds left before the wind-up; zero means no countdown is running.
    /// </summary>
    public float skillTime;
    public bool isPrepareSkill;
    /// <summary>
    /// Real length of the wind-up in seconds; skillUseTime counts up to it.
    /// </summary>
    public float skillUsePrepareTime;
    public float skillUseTime;
    /// <summary>Length of the boss's "attack" clip (the cast comes a few attacks' worth after the first).</summary>
    public new float attackTime;
    public bool isSkill;
    public int multiple = 10;
    /// <summary>
    /// Makes monsterUpdate hide the markers once on death instead of in each later update.
    /// </summary>
    public bool isSetDead;

    public const float WindUpSpeed = 0.6f;
    private readonly List<roleControl> heroes = new();

    protected override void Awake()
    {
        aimEffect = Node.Find(BossTemplates.AimEffectName);
        fingerEffect = aimEffect?.Find(BossTemplates.FingerName);
        sliderCanvas = Node.Find(BossTemplates.CastBarName);
        skillSlider = sliderCanvas?.GetComponent<CastBar>();
        aimEffect?.SetActive(false);
        sliderCanvas?.SetActive(false);
        base.Awake();
        if (!isInGame) return;
        attackTime = myAnimation.GetDuration("attack");
    }

    /// <summary>
    /// Without a manage the finger hint is shown.
    /// </summary>
    private bool NeedHelp => manage?.needHelp ?? true;

    protected override void monsterUpdate()
    {
        bool dead = BossKit.IsDead(this);
        if (dead && !isSetDead)
        {
            isSetDead = true;
            HideMarkers();
        }
        // isOpenSkill stays set until the cast has ended or been broken, so attacks in between
        // can't restart the countdown.
        if (!isOpenSkill && state == monsterState.attack)
        {
            isOpenSkill = true;
            skillInterval = Random.Range(3, 6);
            // With a 1.2 s clip and a draw of 4, the wind-up starts 4.8 s after this attack is
            // seen.
            skillTime = attackTime * skillInterval;
        }
        if (isOpenSkill && skillTime > 0 && !dead)
        {
            skillTime -= Time.DeltaTime;
            if (skillTime <= 0)
            {
                skillTime = 0;
                // The stop state keeps base.monsterUpdate from running, below and in later
                // updates, until useSkill or breakEnd sets move.
                state = monsterState.stop;
                myAnimation.SetAnimation(0, "appear", true);
                myAnimation.TimeScale = WindUpSpeed;
                // Slowed playback stretches the clip, so its length is divided by the speed: a 1.2
                // s clip at 0.6 takes 2 s, and the wind-up 2.01 s.
                skillUsePrepareTime = myAnimation.GetDuration("appear") / WindUpSpeed + 0.01f;
                sliderCanvas?.SetActive(true);
                if (skillSlider is not null) skillSlider.Value = 0;
                aimEffect?.SetActive(true);
                fingerEffect?.SetActive(NeedHelp);
                isPrepareSkill = true;
                voice?.playBossAudio("bossThreeAppear", 1);
            }
        }
        // The first step falls in the same update that opened the wind-up. Time is tested before
        // it is added, so the cast begins one update after the bar has filled.
        if (isPrepareSkill && !dead)
        {
            if (skillUseTime < skillUsePrepareTime)
            {
                skillUseTime += Time.DeltaTime;
                if (skillSlider is not null) skillSlider.Value = skillUseTime / skillUsePrepareTime;
            }
            else
            {
                isPrepareSkill = false;
                skillUseTime = 0;
                HideMarkers();
                isSkill = true;
                myAnimation.TimeScale = 1;
                myAnimation.SetAnimation(0, "skill", true);
                // The "skill" clip loops, and the cast lasts one "appear" clip at normal speed.
                // For that long isSkill turns bossAttack into the strike on all heroes.
                StartRoutine(useSkill(myAnimation.GetDuration("appear") + 0.01f));
            }
        }
        if (state != monsterState.stop) base.monsterUpdate();
    }

    private void HideMarkers()
    {
        if (skillSlider is not null) skillSlider.Value = 0;
        sliderCanvas?.SetActive(false);
        aimEffect?.SetActive(false);
        fingerEffect?.SetActive(false);
    }

    public IEnumerator useSkill(float endTime)
    {
        if (!string.IsNullOrEmpty(skillEffect))
            BossKit.Fx(World, effectNode, skillEffect, BossKit.At(this) + new Vector2(-200, 0), 2, 3, 1);
        yield return Wait.Seconds(endTime);
        // Cleared before the death check, so the flag drops even if the boss died during the wait.
        isSkill = false;
        if (BossKit.IsDead(this)) yield break;
        isOpenSkill = false;
        myAnimation.SetAnimation(0, "move", true);
        state = monsterState.move;
    }

    public override void monsterAttack() => myAnimation.SetAnimation(0, "attack", false);

    public override void bossAttack()
    {
        if (!isSkill)
        {
            BossKit.Melee(this, "bossThreeAttack", 1);
            return;
        }
        // The list is a field so that each hit reuses it. With myHarm 30 and multiple 10, a hit
        // deals 300 to each hero listed.
        BossKit.LivingHeroes(gameNode, heroes, false);
        foreach (var h in heroes) h.damaged(multiple * myHarm);
        voice?.playBattleAudio("tubao", 1);
    }

    /// <summary>A tap on the boss: only a wind-up can be broken.</summary>
    public void touchAndBreak()
    {
        // isPrepareSkill is cleared below, so a second tap on the same wind-up does nothing and
        // Breaks rises by one at most.
        if (!isPrepareSkill || BossKit.IsDead(this)) return;
        if (!string.IsNullOrEmpty(breakEffect))
        {
            const float t = 0.8f;
            BossKit.Fx(World, effectNode, breakEffect, BossKit.At(this), 1.5f, t);
            StartRoutine(breakEnd(t));
        }
        // Without a break effect nothing would end the cast: end it at once.
        else StartRoutine(breakEnd(0));
        isPrepareSkill = false;
        // The next wind-up counts on from this value, so it must return to zero here as it does
        // when a cast begins.
        skillUseTime = 0;
        HideMarkers();
        myAnimation.TimeScale = 1;
        isSkill = false;
        myAnimation.SetAnimation(0, "standby", true);
        Breaks++;
    }

    /// <summary>Casts broken by a tap (the proof counts them).</summary>
    public int Breaks { get; private set; }

    public IEnumerator breakEnd(float duration)
    {
        voice?.playUseSkillAudio("boss5", 0, 0);
        if (duration > 0) yield return Wait.Seconds(duration);
        // Until this point isOpenSkill is still set and the state is still stop, which holds the
        // boss in "standby" while the break effect plays.
        isOpenSkill = false;
        if (BossKit.IsDead(this)) yield break;
        myAnimation.SetAnimation(0, "move", true);
        state = monsterState.move;
    }

    public override void Die()
    {
        isSkill = isPrepareSkill = false;
        HideMarkers();
        // A death in mid wind-up would otherwise leave the animation at the slowed speed.
        myAnimation.TimeScale = 1;
        BossKit.OnBossDeath(this);
    }
}

/// <summary>The touch on the third boss's marker, which covers its body while it winds up.</summary>
public sealed class bossThreeTouch : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEvent e) => Node.GetComponentInParent<bossThree>()?.touchAndBreak();
}
