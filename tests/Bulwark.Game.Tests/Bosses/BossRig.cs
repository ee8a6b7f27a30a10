using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Bosses;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Bosses;

/// <summary>
/// A shipped stage's boss wave started headless: heroes on the board, the wave started, the
/// introduction closed, and the fighting boss moved up to the heroes.
/// </summary>
internal sealed class BossRig
{
    public BattleRig Rig { get; }
    public monsterControl Boss { get; }
    public readonly List<roleControl> Heroes = new();
    public int Stage { get; }

    private BossRig(BattleRig rig, monsterControl boss, int stage)
    {
        Rig = rig;
        Boss = boss;
        Stage = stage;
    }

    public T As<T>() where T : monsterControl => (T)Boss;
    public manage Manage => Rig.Manage;
    public World World => Rig.World;

    /// <summary>The first shipped stage with boss <paramref name="n"/>, and its boss wave.</summary>
    public static (int Stage, int Wave) WaveOf(int n)
    {
        var t = BattleRig.Shipped();
        foreach (var r in t.refresh)
            if (r.isbigBoss == 1 && t.monster[r.boss1].fileName == "boss" + n) return (r.stage, r.wave);
        throw new InvalidOperationException("no stage has boss " + n);
    }

    public static BossRig Start(int n, int heroes = 3, int seed = 5, bool close = true)
    {
        var (stage, wave) = WaveOf(n);
        var rig = new BattleRig(seed: seed, stage: stage).SkipOpening();
        var list = new List<roleControl>();
        for (int i = 0; i < heroes; i++) list.Add(rig.Hero(0, -150 + 100 * (i % 2), -200 + 100 * (i / 2)));
        // The heroes outlast any boss here: the tests follow the boss's script, not the fight's outcome.
        foreach (var h in list) h.HP = h.maxHP = 100_000_000;
        rig.Manage.wave = wave;
        rig.Manage.gameBegin();
        rig.Spawner.initRefreshData();
        if (!close) return new BossRig(rig, null!, stage);
        Assert.True(rig.Until(rig.CloseBossIntro, 15), "the introduction never became closable");
        var boss = rig.Spawner.bigBoss!.GetComponent<monsterControl>()!;
        // Straight to the heroes, past the walk in from the right edge.
        boss.Node.LocalPosition = new Vector3(250, 0, 0);
        // It stands a moment, then walks (and looks for a target) as any monster does.
        boss.time = 0.02f;
        var r = new BossRig(rig, boss, stage);
        r.Heroes.AddRange(list);
        return r;
    }

    public void Seconds(float s) => Rig.Seconds(s);
    public bool Until(Func<bool> c, float s) => Rig.Until(c, s);

    /// <summary>A tap with the mouse at a canvas point, down one frame and up the next.</summary>
    public void Tap(Vector2 p)
    {
        World.Input.PointerDown(0, p);
        World.Step();
        World.Input.PointerUp(0, p);
        World.Step();
        World.Step();
    }

    public void Tap(BossTapTarget t) => Tap(t.ScreenPoint());

    public void Kill()
    {
        Boss.beginTime = 0;
        Boss.damaged(int.MaxValue / 2, 0, 1, false, new(), new(), new(), new());
        Assert.True(BossKit.IsDead(Boss));
    }

    public int LivingHeroes() => Heroes.Count(h => h.isLive());
}
