/*
 * Opens the fight with SpawnMonsters, which halts the boss, summons three soldiers one after
 * another, raises the shield and lets the boss move again. While the shield holds, monsterUpdate
 * raises attackSpeed step by step, and monsterAttack shortens the attack interval to match.
 * BreakShield ends that phase by removing the shield effect and putting speed and interval back to
 * normal.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The second boss: calls three soldiers and stays invulnerable while they live, shooting faster
/// and faster; the last soldier's death breaks its shield for good.
/// </summary>
public sealed class bossTwo : monsterControl
{
    public Node? shieldEffect;
    public string appearEffect = BossTemplates.SoldierFlash;
    public bool isAttack;
    public float intervalTime = 3;
    public float add = 0.2f;
    public float attackSpeed = 1;
    public float max = 3;
    /// <summary>
    /// Seconds left until the next speed-up.
    /// </summary>
    public float addtime;

    public const int SoldierRecord = 54;
    private Node? shootPoint;

    protected override void Awake()
    {
        shieldEffect = Node.Find(BossTemplates.ShieldEffectName);
        shieldEffect?.SetActive(false);
        shootPoint = Node.Find("shoot");
        base.Awake();
        if (!isInGame) return;
        BossKit.PreparePools(this, SoldierRecord);
        StartRoutine(SpawnMonsters());
    }

    public IEnumerator SpawnMonsters()
    {
        yield return Wait.Seconds(0.5f);
        if (BossKit.IsDead(this)) yield break;
        state = monsterState.stop;
        myAnimation.SetAnimation(0, "standby", true);
        yield return Wait.Seconds(0.5f);
        for (int i = 0; i < 3; i++)
        {
            if (BossKit.IsDead(this)) yield break;
            var p = BossKit.At(this);
            // The soldiers line up 400 to the boss's left, at heights of -200, 0 and +200 from its
            // own.
            var at = new Vector2(p.X - 400, p.Y + 200 * i - 200);
            BossKit.Fx(World, World.Find(BossNames.BossEffect), appearEffect, at, 1, 1.5f);
            voice?.playBossAudio("bossNineTouch", 0.5f);
            yield return Wait.Seconds(0.3f);
            if (BossKit.IsDead(this)) yield break;
            BossKit.Summon(this, SoldierRecord, at);
        }
        // The shield goes up only after the third summon, and the speed-up timer starts with it.
        ActivateShield();
        World.FindComponent<bossControl>(BossNames.BossControl)?.setBossForShieldNum(this, BossRules.ShieldSoldiers);
        yield return Wait.Seconds(0.2f);
        if (BossKit.IsDead(this)) yield break;
        state = monsterState.move;
        myAnimation.SetAnimation(0, "move", true);
    }

    public void ActivateShield()
    {
        isShieldActive = true;
        shieldEffect?.SetActive(true);
        addtime = intervalTime;
    }

    public void BreakShield()
    {
        isShieldActive = false;
        if (shieldEffect is not null && Node.Alive(shieldEffect))
        {
            voice?.playBossAudio("bossSixBreak", 1);
            BossKit.Fx(World, World.Find(BossNames.BossEffect), BossTemplates.ShieldBreakEffect, BossKit.At(this) + new Vector2(0, 100), 2, 0.8f);
            World.Destroy(shieldEffect);
            // With the reference cleared, a second call skips the sound and effect and only resets
            // the speeds again.
            shieldEffect = null;
        }
        attackSpeed = 1;
        myAnimation.TimeScale = 1;
        // monsterAttack last set this from the raised speed, so it is worked out afresh for speed
        // 1.
        attackInterval = myAnimation.GetDuration("attack") + 0.01f;
    }

    protected override void monsterUpdate()
    {
        if (state == monsterState.stop) return;
        base.monsterUpdate();
        // The timer runs only once the boss has attacked for the first time and while the shield
        // is up.
        if (!isAttack || !isShieldActive || BossKit.IsDead(this)) return;
        addtime -= Time.DeltaTime;
        // From 1 in steps of 0.2 every 3 s, the speed reaches 3 after about ten steps, or some 30
        // s. The limit is tested before adding, so a value just under it still gets one more step.
        if (addtime <= 0 && attackSpeed < max)
        {
            addtime = intervalTime;
            attackSpeed += add;
            myAnimation.TimeScale = attackSpeed;
        }
    }

    public override void monsterAttack()
    {
        isAttack = true;
        myAnimation.SetAnimation(0, "attack", false);
        // The interval follows the faster playback: a 1.5 s clip at speed 1.2 gives 1.26 s.
        attackInterval = myAnimation.GetDuration("attack") / attackSpeed + 0.01f;
    }

    public override void bossAttack() => BossKit.Ranged(this, shootPoint, "bossTwoAttack", 1, 2);

    public override void Die()
    {
        isShieldActive = false;
        BossKit.OnBossDeath(this);
    }
}
