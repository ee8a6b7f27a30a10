/*
 * Fires projectiles in a battle built by BattleRig and checks damage, pool sizes, targeting and
 * defeat. The projectile tests share one path: skip the opening, spawn monsters, take an effect
 * from its pool, parent and place it, start it with initEffectForRole, then step the world and
 * read the monsters' health. The other tests call the targeting, pool and area damage methods
 * directly, mostly without stepping. LingeringTests starts its projectile by hand, because it
 * needs a flag that the shared helper holds at false.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Tests.Battle;

public class ProjectileTests
{
    /// <summary>
    /// Empty lists for the trailing list parameters, so a shot does plain damage only. They are
    /// static and shared by the tests of this class, so nothing may add to them.
    /// </summary>
    private static readonly List<int> noInts = new();
    private static readonly List<bool> noBools = new();
    private static readonly List<float> noFloats = new();

    /// <summary>
    /// The start is local to effectNode, while the aim is given in monsterNode's local space and
    /// turned into world space before it is passed on.
    /// </summary>
    private static effect Fire(BattleRig rig, heroInfo info, Vector2 fromLocal, Vector2 aimLocal, int passNum, int range = 0, bool fly = true)
    {
        int id = rig.Game.creatEffectPool(info.flyEffect);
        // The pool id comes first: getEffect needs it, and the effect keeps it as poolId, which
        // the tests use to look up the pool again.
        var e = rig.Game.getEffect(id, info.flyEffect, false)!;
        e.SetParent(rig.Game.effectNode, false);
        e.LocalPosition = new Vector3(fromLocal, 0);
        var aim = rig.Game.monsterNode.TransformPoint(aimLocal);
        var ef = e.GetComponent<effect>()!;
        ef.initEffectForRole(info, 100, 0, 1.5f, range, passNum, 1, id, new Vector3(aim, 0), fly, 0, false, noInts, noBools, noFloats, noInts);
        return ef;
    }

    /// <summary>
    /// Values are matched to the theory's parameters by position at run time. Fly type 1 with
    /// passNum 3 hurts the first three of four monsters. Type 3 with range 60 hurts the one at 100
    /// and the one at 140, 40 further on, but not the one at 300. Type 5 ignores passNum 1 and
    /// hurts all three when it has a bomb effect, and none without one.
    /// </summary>
    public static IEnumerable<object[]> FlyCases => new[]
    {
        // flyType, passNum, bomb effect, range, monster positions, expected damaged
        new object[] { 1, 3, "boom", 0, new[] { 100f, 200f, 300f, 400f }, 3 },
        new object[] { 1, 1, "", 0, new[] { 100f, 200f }, 1 },
        new object[] { 2, 2, "boom", 0, new[] { 100f, 200f, 300f }, 2 },
        new object[] { 3, 1, "boom", 60, new[] { 100f, 140f, 300f }, 2 },
        new object[] { 5, 1, "boom", 0, new[] { 100f, 200f, 300f }, 3 },
        new object[] { 5, 1, "", 0, new[] { 100f, 200f, 300f }, 0 },
    };

    [Theory]
    [MemberData(nameof(FlyCases))]
    public void Each_fly_type_hits_and_returns_to_its_pool(int flyType, int passNum, string bomb, int range, float[] xs, int damaged)
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var monsters = xs.Select(x => rig.Spawn(1, x, 0)).ToList();
        var info = BattleTables.Hero(0, attackType: 4, flyType: flyType, bombEffect: bomb, passNum: passNum);
        // The aim at 900 lies well past the last monster at 400, so the path crosses them all and
        // passNum or the fly type decides who is hurt.
        var ef = Fire(rig, info, new Vector2(-300, 0), new Vector2(900, 0), passNum, range);
        int pool = ef.poolId;
        // Read after the shot has left the pool, so its return must show as exactly one more.
        int before = rig.Game.PoolSize(pool);
        rig.Seconds(1.5f);
        // Counts monsters that lost any health, so one hit twice still counts once.
        Assert.Equal(damaged, monsters.Count(m => m.HP < m.maxHP));
        Assert.True(ef.InPool);
        Assert.Equal(before + 1, rig.Game.PoolSize(pool));
        // Z is overwritten before comparing, so only X and Y must be back at the pooled scale,
        // whatever the flight or bomb did to them.
        Assert.Equal(Vector3.One * BattleTemplates.EffectScale, ef.Node.LocalScale with { Z = BattleTemplates.EffectScale });
    }

    /// <summary>
    /// The fast case covers a star that crosses much of its 500-unit path in a single frame and
    /// could overshoot the split point.
    /// </summary>
    [Theory]
    [InlineData(1500)]
    [InlineData(9000)]
    public void A_star_splits_at_its_point_into_even_turns(int speed)
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var info = BattleTables.Hero(0, attackType: 4, flyType: 4, flyNum: 4, bombEffect: "boom");
        info.flySpeed = speed;
        var star = Fire(rig, info, new Vector2(-300, 0), new Vector2(200, 0), 1);
        var aim = star.aimPos;
        var fragments = new List<effect>();
        // Stops at the first frame that shows a fragment, so the four must appear together and
        // their start positions are read fresh.
        for (int f = 0; f < 120 && fragments.Count == 0; f++)
        {
            rig.World.Step();
            foreach (var n in rig.Game.effectNode.Children)
            {
                var e = n.GetComponent<effect>();
                // ActiveSelf leaves out inactive nodes, and the division value leaves out effects
                // that are not fragments.
                if (e is not null && n.ActiveSelf && e.division == division.division) fragments.Add(e);
            }
        }
        Assert.True(star.InPool);
        Assert.Equal(4, fragments.Count);
        // Atan2 gives -180 to 180 degrees; adding 360 and taking the remainder makes -90 into 270.
        var angles = fragments.Select(e => (MathF.Atan2(e.direction.Y, e.direction.X) * 180 / MathF.PI + 360) % 360).OrderBy(a => a).ToList();
        // An angle such as 359.8 rounds to 360, so the remainder is taken again to make it 0, and
        // the list is sorted again because that moves it to the front.
        Assert.Equal(new[] { 0f, 90f, 180f, 270f }, angles.Select(a => MathF.Round(a) % 360).OrderBy(a => a));
        // The allowance is 0.2 plus one frame's travel at 60 frames a second, scaled by 0.01: 0.45
        // at speed 1500 and 1.7 at 9000.
        foreach (var e in fragments) Assert.True(Vector2.Distance(e.startPos.XY(), aim.XY()) < 0.2f + speed * 0.01f / 60f);
    }

    [Fact]
    public void An_arcing_shot_lands_one_second_after_it_was_fired()
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var target = rig.Spawn(1, 200, 0);
        // 200 units from the landing point, well beyond the range of 60, so it must keep full
        // health.
        var outside = rig.Spawn(1, 200, 200);
        var info = BattleTables.Hero(0, attackType: 8, flyType: 3, bombEffect: "boom");
        // No passes left, so only the landing can hurt.
        Fire(rig, info, new Vector2(-300, 0), new Vector2(200, 0), 0, range: 60);
        int frames = 0;
        while (target.HP == target.maxHP && frames < 120) { rig.World.Step(); frames++; }
        // One second is 60 steps, with one frame of slack either way.
        Assert.InRange(frames, 59, 61);
        Assert.Equal(outside.maxHP, outside.HP);
    }

    [Fact]
    public void Heroes_never_target_beyond_the_cutoff()
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        // Only 67 units from the searcher and well within its range of 500, so a null result comes
        // from the cutoff on X, not from distance. One unit nearer, at 1066, is accepted.
        var far = rig.Spawn(1, 1067, 0);
        Assert.Null(rig.Game.findAimForheroNear(new Vector2(1000, 0), 500));
        Assert.Null(rig.Game.findAimForheroRandom(new Vector2(1000, 0), 500));
        var near = rig.Spawn(1, 1066, 0);
        Assert.Same(near.Node, rig.Game.findAimForheroNear(new Vector2(1000, 0), 500));
        Assert.NotSame(far.Node, rig.Game.findAimForheroRandom(new Vector2(1000, 0), 500));
    }

    [Fact]
    public void With_no_hero_alive_the_defeat_is_raised_once()
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        // The search itself raises the defeat: with no hero placed it returns -1, sets isLose and
        // brings up the revive offer.
        Assert.Equal(-1, rig.Game.findAimForMonseter(Vector2.Zero));
        Assert.True(rig.Game.isLose);
        Assert.True(rig.Manage.hadRelive);
        Assert.True(rig.Manage.reliveNode!.ActiveSelf);
        Assert.Equal(-1, rig.Game.findAimForMonseter(Vector2.Zero));
        // A second defeat would have ended the battle at once.
        Assert.False(rig.Manage.loseAnimation!.Node.ActiveSelf);
        // The log is counted after both searches, so the second one must not have written the
        // defeat line again.
        Assert.Single(rig.World.Log.Lines(), l => l.Contains("游戏失败"));
    }

    [Fact]
    public void An_empty_pool_hands_out_a_fresh_object_and_grows_when_it_returns()
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        int id = rig.Game.creatEffectPool("boom");
        var taken = Enumerable.Range(0, 6).Select(_ => rig.Game.getEffect(id, "boom", false)!).ToList();
        Assert.Equal(0, rig.Game.PoolSize(id));
        // The sixth effect has no parent, which marks it as made on the spot rather than taken
        // from the pool's ready ones.
        Assert.Null(taken[5].Parent);
        foreach (var t in taken) rig.Game.toEffectPool(t, id);
        Assert.Equal(6, rig.Game.PoolSize(id));
    }

    [Fact]
    public void Area_damage_that_kills_still_reaches_every_monster_in_the_square()
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var ms = new[] { rig.Spawn(1, 100, 0), rig.Spawn(1, 110, 10), rig.Spawn(1, 120, -10), rig.Spawn(1, 300, 0) };
        // The damage kills at once, so monsters die while the area is still being worked through;
        // none may be skipped for that. The others stand at offsets (10, 10) and (20, -10), inside
        // 50, and the last is 200 away.
        rig.Game.rangeHarmForHero(ms[0].Node, 100_000, 0, 1, 50, noInts, noBools, noFloats, noInts);
        Assert.Equal(3, ms.Count(m => m.HP <= 0));
        Assert.True(ms[3].HP > 0);
    }
}

public class LingeringTests
{
    [Fact]
    public void A_lingering_projectile_hits_each_monster_once_per_half_second_and_fades_after_five()
    {
        var cloud = BattleTables.Hero(0, attackType: 7, flyType: 3, flyEffect: "cloud", bombEffect: "boom");
        // Slow, so that the cloud is still over the monster when the hits are counted.
        cloud.flySpeed = 20;
        var rig = new BattleRig(BattleTables.Make(heroes: new[] { cloud, BattleTables.Hero(1) })).SkipOpening();
        var m = rig.Spawn(1, 0, 0);
        // Enough health to outlive the hits, so the loss divided by the damage per hit gives their
        // number.
        m.maxHP = m.HP = 1_000_000;
        int id = rig.Game.creatEffectPool("cloud");
        var e = rig.Game.getEffect(id, "cloud", false)!;
        e.SetParent(rig.Game.effectNode, false);
        e.LocalPosition = new System.Numerics.Vector3(-10, 0, 0);
        var ef = e.GetComponent<effect>()!;
        var aim = rig.Game.monsterNode.TransformPoint(new System.Numerics.Vector2(400, 0));
        // The last flag before the lists is true here, where Fire passes false.
        ef.initEffectForRole(cloud, 10, 0, 1, 0, 1, 1, id, new System.Numerics.Vector3(aim, 0), true, 0, true, new(), new(), new(), new());
        rig.Seconds(2.02f);
        int hits = (m.maxHP - m.HP) / 6; // 10 through 500 armour
        // 2.02 seconds hold four half-second intervals, plus one hit more if the first lands on
        // contact: a loss of 24 or 30.
        Assert.InRange(hits, 4, 5);
        Assert.False(ef.InPool);
        // Brings the total to 5.12 seconds, just past the five it lasts.
        rig.Seconds(3.1f);
        Assert.True(ef.InPool);
    }
}
