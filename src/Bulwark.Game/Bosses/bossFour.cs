using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Battle;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The fourth boss: every so often it freezes up to three heroes in ice blocks; a frozen hero
/// neither moves nor attacks until its block is tapped.
/// </summary>
public sealed class bossFour : monsterControl
{
    public string freezeEffectPrefab = BossTemplates.IceBlock;
    public float freezeInterval = 20;
    public float freezeTimer;
    public bool isCastingFreeze;
    public readonly List<roleControl> frozenRoles = new();

    public const int MaxFrozen = 3;
    public const float IceScale = 0.65f;
    private readonly List<roleControl> candidates = new();

    protected override void Awake()
    {
        base.Awake();
        if (!isInGame) return;
        freezeTimer = freezeInterval;
    }

    protected override void monsterUpdate()
    {
        if (state == monsterState.stop) return;
        base.monsterUpdate();
        if (isCastingFreeze || BossKit.IsDead(this)) return;
        freezeTimer -= Time.DeltaTime;
        if (freezeTimer <= 0)
        {
            StartRoutine(FreezeSkill());
            freezeTimer = freezeInterval;
        }
    }

    public IEnumerator FreezeSkill()
    {
        isCastingFreeze = true;
        state = monsterState.stop;
        myAnimation.SetAnimation(0, "skill", false);
        voice?.playBossAudio("bossFourAppear", 1);
        yield return Wait.Seconds(1);
        if (BossKit.IsDead(this)) yield break;
        FreezeHeroes();
        yield return Wait.Seconds(myAnimation.GetDuration("skill"));
        if (BossKit.IsDead(this)) yield break;
        state = monsterState.move;
        myAnimation.SetAnimation(0, "move", true);
        freezeTimer = Random.Range(8f, 12f);
        isCastingFreeze = false;
    }

    /// <summary>Up to three living, unfrozen heroes, drawn at random, each in its own block.</summary>
    public int FreezeHeroes()
    {
        BossKit.LivingHeroes(gameNode, candidates, true);
        int n = Math.Min(candidates.Count, MaxFrozen);
        for (int i = 0; i < n; i++)
        {
            int k = Random.Range(0, candidates.Count);
            var hero = candidates[k];
            candidates.RemoveAt(k);
            hero.Freeze();
            frozenRoles.Add(hero);
            var foot = hero.Node.Find("foot") ?? hero.Node;
            var block = World.Templates.Instantiate(freezeEffectPrefab, foot);
            if (block is null) continue;
            float sx = (float)(hero.roleInfo?.scaleX ?? 1);
            if (sx == 0) sx = 1;
            var ts = block.LocalScale;
            block.LocalScale = new Vector3(ts.X * IceScale / sx, ts.Y * IceScale / sx, 1);
            block.GetComponent<FreezeEffect>()?.Initialize(hero);
        }
        return n;
    }

    public void RemoveFrozenRole(roleControl role) => frozenRoles.Remove(role);

    public override void monsterAttack() => myAnimation.SetAnimation(0, "attack", false);

    public override void bossAttack()
    {
        if (state == monsterState.stop) return;
        BossKit.Melee(this, "bossFourAttack", 0.7f);
    }

    public override void Die() => BossKit.OnBossDeath(this);
}

/// <summary>
/// The ice block on a frozen hero: it grows, holds at its "freeze" event, and when tapped plays on,
/// shattering, and lets the hero go.
/// </summary>
public sealed class FreezeEffect : Component, IPointerClickHandler
{
    public Node? finger;
    public roleControl? targetRole;
    public SkeletonAnimation? spineAnimation;

    public const float BreakTime = 1;

    public void Initialize(roleControl target)
    {
        targetRole = target;
        Node.LocalPosition = Vector3.Zero;
        spineAnimation = Node.GetComponent<SkeletonAnimation>();
        finger ??= Node.Find(BossTemplates.FingerName);
        finger?.SetActive(World.FindComponent<manage>(BossNames.Manage)?.needHelp ?? true);
        if (spineAnimation is not null)
        {
            spineAnimation.OnEvent -= HandleAnimationEvent;
            spineAnimation.OnEvent += HandleAnimationEvent;
            spineAnimation.TimeScale = 1;
            spineAnimation.SetAnimation(0, "animation", false);
        }
    }

    public void HandleAnimationEvent(SkeletonAnimation a, string e)
    {
        if (e == "freeze") a.TimeScale = 0;
    }

    public void OnPointerClick(PointerEvent e) => touchFreeze();

    public void touchFreeze()
    {
        finger?.SetActive(false);
        var hero = targetRole;
        if (hero is null) return;
        // One tap frees the hero; the block only plays out after it.
        targetRole = null;
        if (spineAnimation is not null) spineAnimation.TimeScale = 1;
        if (Alive(hero)) hero.Unfreeze();
        World.Destroy(Node, BreakTime);
    }

    /// <summary>Whether this block still holds a hero (the bot and the tests look).</summary>
    public bool Holding => targetRole is not null;

    /// <summary>Every hero held in ice is let go and every block removed (a revival refights the wave).</summary>
    public static void releaseAll(game g)
    {
        var blocks = new List<FreezeEffect>();
        g.roleNode.GetComponentsInChildren(blocks, true);
        foreach (var b in blocks)
        {
            b.targetRole = null;
            b.Node.SetActive(false);
            b.World.Destroy(b.Node);
        }
        var units = new List<roleControl>();
        g.roleNode.GetComponentsInChildren(units, true);
        foreach (var u in units)
            if (u.state == roleState.frozen) u.Unfreeze();
    }
}
