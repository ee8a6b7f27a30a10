/*
 * Runs a cycle of calm and rage off one countdown, crazyTime, that monsterUpdate ticks. The first
 * attack state draws a short delay; when it runs out, bossCrazy raises the harm and opens the boss
 * slot. Rage does not time out: kickBoss starts bossFly, which calls cancelBossCrazy on landing,
 * and only then does the countdown to the next rage run.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The first boss: a few seconds into the fight it rages (more damage, a heavier swing) and the
/// boss slot offers a kick; the kick throws it back in a spinning arc and calms it, for a while.
/// </summary>
public sealed class bossOne : monsterControl
{
    public Node? crazyEffect;
    public string kickEffect = BossTemplates.KickEffect;
    public float crazyInterval = 15;
    /// <summary>
    /// Seconds left until the next rage; zero means no countdown is running.
    /// </summary>
    public float crazyTime;
    public bool isOpenCrazy;
    public float skillMultiple = 1.5f;
    public int normalHarm;
    public bool isLoadSkill;

    public const float KickDistance = 400, KickLand = 0.65f, FlightTime = 1, FlightTop = 1000;
    public bool IsFlying { get; private set; }

    protected override void Awake()
    {
        crazyEffect = Node.Find(BossTemplates.CrazyEffectName);
        crazyEffect?.SetActive(false);
        base.Awake();
    }

    protected override void monsterUpdate()
    {
        base.monsterUpdate();
        if (!isOpenCrazy && state == monsterState.attack)
        {
            // Nothing here clears this flag, so the short delay is drawn once; later waits come
            // from crazyInterval.
            isOpenCrazy = true;
            crazyTime = Random.Range(3, 6);
        }
        // The countdown stands still during rage, so the interval set by bossCrazy is counted in
        // full after the boss calms down.
        if (isCrazy) return;
        if (crazyTime > 0 && !BossKit.IsDead(this))
        {
            crazyTime -= Time.DeltaTime;
            if (crazyTime <= 0)
            {
                crazyTime = 0;
                bossCrazy();
            }
        }
    }

    public void bossCrazy()
    {
        isCrazy = true;
        crazyTime = crazyInterval;
        crazyEffect?.SetActive(true);
        // Saved before the raise because the cast drops the fraction: 25 becomes 37, and dividing
        // back would not give 25.
        normalHarm = myHarm;
        myHarm = (int)(skillMultiple * myHarm);
        manage.setBossCover("疯狂重拳");
        if (!isLoadSkill)
        {
            isLoadSkill = true;
            manage.initBossSkill(1, this);
        }
        // The bar may already show this boss's button (a window never closed by a kick).
        if (!manage.isBossSkillMode) manage.switchSkill();
    }

    public void cancelBossCrazy()
    {
        // A kick can land on a calm boss; without this check, one that never raged would get
        // normalHarm's initial 0 as its harm.
        if (!isCrazy) return;
        isCrazy = false;
        crazyEffect?.SetActive(false);
        myHarm = normalHarm;
        manage.removeBossCover();
    }

    public override void monsterAttack()
    {
        string clip = isCrazy ? "appear" : "attack";
        myAnimation.SetAnimation(0, clip, false);
        // The interval follows the clip just chosen, so it changes with rage.
        attackInterval = myAnimation.GetDuration(clip) + 0.01f;
    }

    public override void bossAttack() => BossKit.Melee(this, "bossOneBox", 1);

    /// <summary>The boss slot's answer: a kick that throws the boss back.</summary>
    public void kickBoss()
    {
        if (BossKit.IsDead(this) || IsFlying) return;
        var p = BossKit.At(this);
        BossKit.Fx(World, effectNode, kickEffect, p + new Vector2(-100, -200), 1, 2, BossKit.TopOrder, 60);
        state = monsterState.idle;
        hadAim = false;
        myAnimation.SetAnimation(0, "standby", true);
        StartRoutine(bossFly(new Vector2(p.X + KickDistance, p.Y)));
    }

    public IEnumerator bossFly(Vector2 aimPos)
    {
        IsFlying = true;
        yield return Wait.Seconds(KickLand);
        if (BossKit.IsDead(this)) { IsFlying = false; yield break; }
        var s = Node.LocalPosition.XY();
        var startScale = Node.LocalScale;
        float startRot = Node.LocalRotation;
        const float d = FlightTime;
        float a = BossRules.ArcHeight(s, aimPos, d, FlightTop);
        float t = 0, speed = 0;
        while (t < d)
        {
            float u = t / d;
            Node.LocalPosition = new Vector3(BossRules.ArcPoint(s, aimPos, d, t, a), 0);
            float f = FlightScale(u);
            Node.LocalScale = new Vector3(startScale.X * f, startScale.Y * f, startScale.Z);
            float dt = Time.DeltaTime;
            // Spin speed climbs to about 90 at the halfway point, then falls twice as fast and
            // reaches 0 near u = 0.75, so the last quarter has no spin.
            speed = u < 0.5f ? speed + 180 * dt : MathF.Max(0, speed - 360 * dt);
            Node.LocalRotation += speed * dt;
            yield return null;
            t += Time.DeltaTime;
        }
        // The loop's last frame falls short of t = d and leaves the node turned, so position,
        // scale and rotation are set exactly.
        Node.LocalPosition = new Vector3(aimPos, 0);
        Node.LocalScale = startScale;
        Node.LocalRotation = startRot;
        IsFlying = false;
        // A boss killed in flight still finishes the arc, but must not be put back into the move
        // state.
        if (BossKit.IsDead(this)) yield break;
        cancelBossCrazy();
        state = monsterState.move;
        myAnimation.SetAnimation(0, "move", true);
        World.FindComponent<cameraShake>(BossNames.MainCamera)?.TriggerShake();
        voice?.playBossAudio("bossOneFallDown", 1);
    }

    /// <summary>The flight's size: shrinking to half by the top, growing back by the landing.</summary>
    public static float FlightScale(float u)
    {
        if (u < 0.5f) return 1 - 0.5f * MathF.Min(MathF.Pow(2 * u, 2), 1);
        float k = 1 - 2 * (u - 0.5f);
        return 0.5f + 0.5f * Math.Clamp(1 - k * k, 0, 1);
    }

    public override void Die()
    {
        IsFlying = false;
        crazyEffect?.SetActive(false);
        BossKit.OnBossDeath(this);
    }
}
