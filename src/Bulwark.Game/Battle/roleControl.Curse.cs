using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Bosses;

namespace Bulwark.Game.Battle;

/// <summary>
/// The tenth boss's curse on a hero: the hero swells for five seconds and bursts, unless a tap
/// lifts it first. The curse runs its own routine, so lifting it never stops the hero's other
/// timed changes (buffs waiting to be undone).
/// </summary>
public sealed partial class roleControl
{
    public CurseBall? curseBall;
    private Routine? curseRoutine;
    private Vector3 curseScale;
    private Node? curseMarker;

    /// <summary>Starts the curse; a hero already cursed (or dead) takes no second one.</summary>
    public bool ApplyCurse(CurseBall ball)
    {
        if (isCursed || state == roleState.dead || state == roleState.destroy) return false;
        isCursed = true;
        curseTimer = 0;
        curseBall = ball;
        curseScale = Node.LocalScale;
        var marker = World.Templates.Instantiate(BossTemplates.CurseMarker, Node.Find("foot") ?? Node);
        if (marker is not null)
        {
            marker.LocalPosition = Vector3.Zero;
            var ce = marker.GetComponent<curseEffect>();
            if (ce is not null) ce.hero = this;
            marker.Find(BossTemplates.FingerName)?.SetActive(Find<manage>("manage")?.needHelp ?? true);
            curseMarker = marker;
        }
        curseRoutine = StartRoutine(CurseRoutine());
        return true;
    }

    private IEnumerator CurseRoutine()
    {
        while (curseTimer < BossRules.CurseTime)
        {
            yield return null;
            curseTimer += Time.DeltaTime;
            float k = 1 + BossRules.CurseSwell * Math.Clamp(curseTimer / BossRules.CurseTime, 0, 1);
            Node.LocalScale = new Vector3(curseScale.X * k, curseScale.Y * k, curseScale.Z);
            if (curseMarker?.GetComponent<curseEffect>() is { } ce) ce.setText(BattleText.Int((int)MathF.Ceiling(BossRules.CurseTime - curseTimer)));
        }
        curseRoutine = null;
        RemoveCurse(false);
        FindRefs();
        voice?.playBossAudio("bossTenRoleBlood", 1);
        damaged(BossRules.BurstFactor * maxHP);
    }

    /// <summary>Lifts the curse: by a tap the ball becomes a seed worth the curse time passed; otherwise the ball goes.</summary>
    public void RemoveCurse(bool isTouch)
    {
        if (!isCursed) return;
        isCursed = false;
        StopRoutine(curseRoutine);
        curseRoutine = null;
        var ball = curseBall;
        curseBall = null;
        if (ball is not null && Alive(ball))
        {
            if (isTouch)
            {
                ball.Node.Position = (Node.Find("aim") ?? Node).Position;
                ball.Node.SetActive(true);
                ball.ReturnToSun(BossRules.CurseRate(curseTimer));
            }
            else ball.DestroyBall();
        }
        Node.LocalScale = curseScale;
        if (curseMarker is not null && Node.Alive(curseMarker))
        {
            curseMarker.SetActive(false);
            World.Destroy(curseMarker);
        }
        curseMarker = null;
        FindRefs();
        voice?.playBossAudio("bossTenBallOut", 1);
    }
}
