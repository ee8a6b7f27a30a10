using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Bosses;

/// <summary>What every boss does the same way: its two attack forms, its effects, its summons, its death.</summary>
public static class BossKit
{
    /// <summary>Boss effects and tap targets draw above the field.</summary>
    public const int TopOrder = 2000;
    /// <summary>Boss effects are shown at this multiple of their template size.</summary>
    public const float EffectBoost = 1.5f;

    public static bool IsDead(monsterControl b) => b.HP <= 0 || b.state == monsterState.dead || !Component.Alive(b);

    /// <summary>Melee: the target, refreshed; its hit effect; the damage.</summary>
    public static void Melee(monsterControl b, string sound, float volume)
    {
        b.voice?.playBossAudio(sound, volume);
        if (b.myAimId < 0) return;
        var aim = b.gameNode.roleIsLive(b.myAimId);
        b.myAim = aim;
        if (aim is null) return;
        if (!string.IsNullOrEmpty(b.monsterInfo.bombEffect)) b.gameNode.showEffectEx(b.monsterInfo.bombEffect, effect.AimOf(aim), 2);
        aim.GetComponent<roleControl>()?.damaged(b.myHarm);
    }

    /// <summary>Ranged: a projectile from the boss's shooting point toward the target's aim point.</summary>
    public static void Ranged(monsterControl b, Node? shootPoint, string sound, float volume, float scale)
    {
        b.voice?.playBossAudio(sound, volume);
        if (b.myAimId < 0) return;
        var target = b.gameNode.roleIsLive(b.myAimId);
        if (target is null || string.IsNullOrEmpty(b.monsterInfo.flyEffect)) return;
        int id = b.gameNode.creatEffectPool(b.monsterInfo.flyEffect);
        var e = b.gameNode.getEffect(id, b.monsterInfo.flyEffect, false);
        if (e is null) return;
        e.SetParent(b.effectNode, false);
        e.Position = (shootPoint ?? b.Node).Position;
        var sk = effect.SkeletonOf(e);
        if (sk is not null) sk.SortingOrder = 500 - (int)e.LocalPosition.Y;
        e.GetComponent<effect>()?.initEffectForMonster(b.monsterInfo, id, effect.AimOf(target), b.myHarm, true, scale, false);
    }

    /// <summary>A one-shot boss effect under a field container, gone after <paramref name="life"/> seconds.</summary>
    public static Node Fx(World world, Node? parent, string name, Vector2 localPos, float scale, float life, int order = TopOrder, float rotation = 0, bool loop = false)
    {
        var n = world.CreateNode(name, parent);
        n.LocalPosition = new Vector3(localPos, 0);
        float s = BattleTemplates.EffectScale * EffectBoost * scale;
        n.LocalScale = new Vector3(s, s, 1);
        n.LocalRotation = rotation;
        var sk = n.AddComponent<SkeletonAnimation>();
        sk.Clips = GameArt.EffectClips(world, name, life);
        sk.SortingLayer = "effect";
        sk.SortingOrder = order;
        sk.SetAnimation(0, loop ? "loop" : "animation", loop);
        world.Destroy(n, life);
        return n;
    }

    /// <summary>Where a boss stands, in the field containers' shared frame.</summary>
    public static Vector2 At(monsterControl b) => b.Node.LocalPosition.XY();

    public static Node? Container(World world, string name) => world.Find(name);

    /// <summary>The pools of a kind a boss summons, ready before the first summon, as a wave's are.</summary>
    public static void PreparePools(monsterControl b, int recordId)
    {
        var d = b.World.FindComponent<data>(BossNames.Data);
        if (d is null || recordId < 0 || recordId >= d.monsterData.Length) return;
        var info = d.getMonsterInfo(recordId);
        b.refreshMonster.creatMonsterPool(info.fileName);
        if (!string.IsNullOrEmpty(info.flyEffect)) b.gameNode.creatEffectPool(info.flyEffect);
        if (!string.IsNullOrEmpty(info.bombEffect)) b.gameNode.creatEffectPool(info.bombEffect);
    }

    /// <summary>A monster of a record taken from the spawner's pool and put beside the boss, facing left.</summary>
    public static monsterControl? Summon(monsterControl b, int recordId, Vector2 localPos)
    {
        var d = b.World.FindComponent<data>(BossNames.Data);
        if (d is null || recordId < 0 || recordId >= d.monsterData.Length) return null;
        var info = d.getMonsterInfo(recordId);
        int pool = b.refreshMonster.creatMonsterPool(info.fileName);
        var n = b.refreshMonster.getMonster(pool, info, false);
        if (n is null) return null;
        n.SetParent(b.Node.Parent ?? b.World.Find(BossNames.Monster), false);
        n.LocalPosition = new Vector3(localPos, 0);
        float s = MathF.Abs(n.LocalScale.X), sy = MathF.Abs(n.LocalScale.Y);
        n.LocalScale = new Vector3(-s * (float)info.scaleX, sy * (float)info.scaleY, 1);
        var sk = n.GetComponent<SkeletonAnimation>();
        if (sk is not null) sk.SortingOrder = 500 - (int)localPos.Y;
        return n.GetComponent<monsterControl>();
    }

    /// <summary>
    /// A boss that dies (or is cleared) leaves nothing behind: its caption goes, the framework forgets
    /// it, and a slot window it opened closes.
    /// </summary>
    public static void OnBossDeath(monsterControl b)
    {
        b.StopAllRoutines();
        var m = b.manage;
        if (m is not null && Component.Alive(m))
        {
            m.removeBossCover();
            if (m.boss == b)
            {
                if (m.isBossSkillMode) m.switchSkill();
                m.boss = null;
            }
        }
        b.World.FindComponent<bossControl>(BossNames.BossControl)?.forgetBoss(b);
    }

    /// <summary>Living heroes of the fight's hero list.</summary>
    public static void LivingHeroes(game g, List<roleControl> into, bool notFrozen)
    {
        into.Clear();
        for (int i = 0; i < g.role.Count; i++)
        {
            if (g.roleIsLive(i) is not { } n) continue;
            var rc = n.GetComponent<roleControl>();
            if (rc is null || !rc.isLive() || rc.state == roleState.destroy) continue;
            if (notFrozen && rc.state == roleState.frozen) continue;
            into.Add(rc);
        }
    }
}
