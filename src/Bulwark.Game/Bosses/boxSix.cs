/*
 * Cycles between a shielded and an open phase. InitialShieldRoutine calls ActivateShield, whose
 * SummonMonsters routine plays the cast, raises the shield and then summons until it falls. Hits
 * drain shieldHP in damaged; the one that empties it calls BreakShield, which stops the summoning
 * and starts NextShieldRoutine, and that leads back to ActivateShield. The two routine fields let
 * each phase stop the other's leftovers.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Battle.Rules;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The sixth boss: a fire shield worth a fifth of its hit points, with a monster summoned every
/// second while it holds; the heroes must shoot it down. It returns 15-20 s after it breaks.
/// </summary>
public sealed class boxSix : monsterControl
{
    public string shieldPrefab = BossTemplates.FireShield;
    public Node? shieldInstance;
    /// <summary>The fire shield is up (the boss's own flag; the base class's flag stays clear).</summary>
    public new bool isShieldActive;
    public float shieldHP;
    public Routine? shieldCoroutine;
    public Routine? summonCoroutine;
    /// <summary>
    /// Seconds from the shield's break to the next cast, drawn when the current cast starts.
    /// </summary>
    public float nextShieldTime;

    public const int SummonRecord = 20;
    public const int SummonCap = 50;
    public const float SummonX = 800, ShieldShare = 0.2f, FirstShield = 10;
    public static readonly int[] SummonHeights = { -300, -150, 0, 150, 300 };
    public float ShieldMax { get; private set; }
    public int Summoned { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (!isInGame) return;
        BossKit.PreparePools(this, SummonRecord);
        shieldCoroutine = StartRoutine(InitialShieldRoutine());
    }

    public IEnumerator InitialShieldRoutine()
    {
        yield return Wait.Seconds(FirstShield);
        if (BossKit.IsDead(this)) yield break;
        ActivateShield();
    }

    protected override void monsterUpdate()
    {
        if (BossKit.IsDead(this)) return;
        base.monsterUpdate();
        // The look gets the share of the shield left, or 0 before ShieldMax has been set, which
        // avoids a division by zero.
        if (shieldInstance is not null && Node.Alive(shieldInstance))
            shieldInstance.GetComponent<FireShieldLook>()?.Show(ShieldMax > 0 ? shieldHP / ShieldMax : 0);
    }

    public void ActivateShield()
    {
        // Stopping the earlier routine first keeps two summon loops from running side by side.
        StopRoutine(summonCoroutine);
        summonCoroutine = StartRoutine(SummonMonsters());
        nextShieldTime = Random.Range(15f, 20f);
    }

    public IEnumerator SummonMonsters()
    {
        if (BossKit.IsDead(this)) yield break;
        state = monsterState.stop;
        myAnimation.SetAnimation(0, "skill", true);
        voice?.playBossAudio("bossSixAppear", 1);
        StartRoutine(skillSound());
        // The shield isn't up yet during this clip, so hits in that time still go to the base
        // class.
        yield return Wait.Seconds(myAnimation.CurrentDuration);
        if (BossKit.IsDead(this)) yield break;
        // A boss with maxHP 5000 gets a shield of 1000, filled afresh at each cast.
        ShieldMax = shieldHP = maxHP * ShieldShare;
        isShieldActive = true;
        if (shieldInstance is not null && Node.Alive(shieldInstance)) World.Destroy(shieldInstance);
        shieldInstance = World.Templates.Instantiate(shieldPrefab, Node);
        if (shieldInstance is not null)
        {
            shieldInstance.LocalPosition = Vector3.Zero;
            shieldInstance.LocalScale = new Vector3(5.5f, 5.5f, 1);
        }
        state = monsterState.move;
        myAnimation.SetAnimation(0, "move", true);
        var pause = Wait.Seconds(1);
        while (isShieldActive)
        {
            yield return pause;
            // Checked again after the pause, since the shield or the boss may have gone during
            // that second.
            if (!isShieldActive || BossKit.IsDead(this)) yield break;
            int count = World.Find(BossNames.Monster)?.ChildCount ?? 0;
            Log.Debug("Count: " + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A full field skips this turn only; the loop counts again a second later. A missing
            // monster node counts as empty.
            if (count >= SummonCap) continue;
            int y = SummonHeights[Random.Range(0, SummonHeights.Length)];
            if (BossKit.Summon(this, SummonRecord, new Vector2(SummonX, y)) is not null) Summoned++;
        }
    }

    /// <summary>
    /// Sounds at 0, 0.3, 0.6 and 0.9 s, then the closing one at 1.2 s. It runs as a routine of its
    /// own, so stopping summonCoroutine doesn't cut it short.
    /// </summary>
    public IEnumerator skillSound()
    {
        var gap = Wait.Seconds(0.3f);
        for (int i = 0; i < 4; i++)
        {
            voice?.playBossAudio("bossSixSkill", 1);
            yield return gap;
        }
        voice?.playBossAudio("bossFiveSkill", 1);
    }

    // Shots and skills arrive through the HitEffects form (the list form forwards to it), so the
    // shield sits here and catches every hit.
    public override void damaged(int harm, float CT, float CTH, bool isGetArmor, HitEffects effects)
    {
        if (!isShieldActive)
        {
            base.damaged(harm, CT, CTH, isGetArmor, effects);
            return;
        }
        // While the shield holds, a hit costs only its harm; its other arguments are not passed
        // on.
        shieldHP -= harm;
        if (shieldHP > 0) return;
        BreakShield();
        // What the shield couldn't absorb goes to the boss: with 30 left, a hit of 100 leaves -70,
        // so 70 is passed on. BreakShield leaves shieldHP alone, so the remainder is still there
        // to read. An exact break passes on 0.
        base.damaged((int)(-shieldHP), CT, CTH, isGetArmor, effects);
    }

    public void BreakShield()
    {
        voice?.playBossAudio("bossSixBreak", 1);
        if (shieldInstance is not null && Node.Alive(shieldInstance))
        {
            shieldInstance.GetComponent<FireShieldLook>()?.Break();
            World.Destroy(shieldInstance, 1);
        }
        // Dropped at once, so monsterUpdate no longer calls Show on the breaking shield.
        shieldInstance = null;
        isShieldActive = false;
        StopRoutine(summonCoroutine);
        summonCoroutine = null;
        StopRoutine(shieldCoroutine);
        // The wait starts at the break, so the time the shield held doesn't count toward it.
        shieldCoroutine = StartRoutine(NextShieldRoutine());
        Breaks++;
    }

    /// <summary>Fire shields shot down (the proof counts them).</summary>
    public int Breaks { get; private set; }

    public IEnumerator NextShieldRoutine()
    {
        yield return Wait.Seconds(nextShieldTime);
        if (BossKit.IsDead(this)) yield break;
        ActivateShield();
    }

    public override void monsterAttack() => myAnimation.SetAnimation(0, "attack", false);

    public override void bossAttack()
    {
        if (state == monsterState.stop) return;
        BossKit.Melee(this, "bossSixAttack", 0.5f);
    }

    public override void Die()
    {
        // A summon loop still waiting sees the cleared flag after its pause and ends.
        isShieldActive = false;
        if (shieldInstance is not null && Node.Alive(shieldInstance)) World.Destroy(shieldInstance);
        shieldInstance = null;
        BossKit.OnBossDeath(this);
    }
}
