/*
 * Drives the wave spawner through BattleRig and checks release timing, pools made ready at a
 * wave's start, the choice of kind, bosses, splitting and the end of a wave. Timed tests call
 * initRefreshData to start the wave, then step frames or seconds and read monsterBaseId, the pool
 * counters or the field's children. The pure calculations, PoolTarget, DrawShare,
 * BossReleaseNumber and KindForDraw, are called as static methods and need no rig.
 */
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Tests.Battle;

public class SpawnerTests
{
    /// <summary>
    /// Monsters 1 to 4 have speed 0, so they stay where they were released and their positions can
    /// be checked. Monster 3 serves as the boss and 4, with a file name of its own, as the big
    /// boss.
    /// </summary>
    private static BattleRig Rig(params refresh[] waves)
    {
        var monsters = new[] { BattleTables.Monster(0), BattleTables.Monster(1, speed: 0), BattleTables.Monster(2, speed: 0), BattleTables.Monster(3, type: 2, speed: 0), BattleTables.Monster(4, type: 3, speed: 0, fileName: "bigboss") };
        return new BattleRig(BattleTables.Make(monsters: monsters, waves: waves)).SkipOpening();
    }

    /// <summary>Frame numbers (from the wave start) at which each monster was released.</summary>
    private static List<int> ReleaseFrames(BattleRig rig, int frames)
    {
        var list = new List<int>();
        int seen = 0;
        rig.Spawner.initRefreshData();
        for (int f = 0; f < frames; f++)
        {
            // monsterBaseId goes up by one per release. The while loop records an entry for each
            // monster even if several come in one frame, and reading before the step makes frame 0
            // the moment the wave starts.
            while (rig.Spawner.monsterBaseId > seen) { list.Add(f); seen++; }
            rig.World.Step();
        }
        return list;
    }

    [Fact]
    public void A_wave_of_23_releases_batches_of_10_10_3_half_a_second_apart_with_pauses_between()
    {
        var rig = Rig(BattleTables.Wave(0, 1, 23));
        // The 22 gaps add up to 20 x 0.5 + 2 x 1.3 = 12.6 seconds, so 16 seconds leave room for
        // the whole wave.
        var frames = ReleaseFrames(rig, 60 * 16);
        Assert.Equal(23, frames.Count);
        var gaps = frames.Zip(frames.Skip(1), (a, b) => b - a).ToList();
        for (int i = 0; i < gaps.Count; i++)
        {
            // Gap 9 lies between the tenth and eleventh monsters and gap 19 between the twentieth
            // and twenty-first, where batches meet.
            int expected = i == 9 || i == 19 ? 78 : 30; // 0.5 s, or 0.5 s + 0.8 s after a batch
            Assert.True(Math.Abs(gaps[i] - expected) <= 1, $"gap {i} was {gaps[i]} frames");
        }
    }

    /// <summary>A wave's start makes ready what its row can release, so the release makes no monster
    /// mid-fight, and the monsters it takes wake as ones made on the spot would.</summary>
    [Theory]
    [InlineData(23, 100, 0)]
    [InlineData(40, 60, 40)]
    [InlineData(50, 30, 50)]
    public void A_wave_takes_every_monster_from_pools_made_ready_at_its_start(int sum, int percent1, int percent2)
    {
        var rig = Rig(BattleTables.Wave(0, 1, sum, percent1: percent1, percent2: percent2));
        rig.Spawner.initRefreshData();
        // Read after initRefreshData, so the pools made ready are already counted and any later
        // rise is a monster made mid-fight.
        int made = rig.Spawner.CreatedMonsters;
        // Outlasts the slowest row: 50 monsters take 49 x 0.5 + 4 x 0.8 = 27.7 seconds, and this
        // waits 35.
        rig.Seconds(sum * 0.6f + 5);
        Assert.Equal(sum, rig.Spawner.monsterBaseId);
        Assert.Equal(made, rig.Spawner.CreatedMonsters);
        Assert.All(rig.Monsters.Children, m => Assert.True(m.GetComponent<monsterControl>()!.IsActiveAndEnabled));
        Assert.Equal(0, rig.World.Log.ErrorCount);
    }

    /// <summary>A wave's start makes each effect pool ready for its busiest moment so far and a quarter
    /// more; taking that many makes nothing, and an effect taken from the ready ones wakes whole.</summary>
    [Theory]
    [InlineData(12, 15)]
    [InlineData(3, 5)]
    [InlineData(40, 50)]
    public void Effect_pools_are_made_ready_for_their_busiest_moment_and_a_quarter_more(int peak, int ready)
    {
        var rig = Rig(BattleTables.Wave(0, 1, 5));
        var g = rig.Game;
        int id = g.creatEffectPool("boom");
        // All are held at the same time before any goes back, because the peak is the number out
        // at once, not the number of calls.
        var taken = Enumerable.Range(0, peak).Select(_ => g.getEffect(id, "boom", false)!).ToList();
        foreach (var e in taken) g.toEffectPool(e, id);
        g.fillEffectPools();
        // poolNum is the least a pool holds. A peak of 12 gives 15 and 40 gives 50, while 3 and a
        // quarter more stays under 4 but 5 are still expected.
        Assert.Equal(Math.Max(ready, g.poolNum), g.PoolSize(id));
        int made = g.CreatedEffects;
        var again = Enumerable.Range(0, ready).Select(_ => g.getEffect(id, "boom", false)!).ToList();
        Assert.Equal(made, g.CreatedEffects);
        foreach (var e in again)
        {
            e.SetParent(g.effectNode, false);
            Assert.True(e.ActiveInHierarchy);
            Assert.True(e.GetComponent<effect>()!.IsActiveAndEnabled);
        }
    }

    /// <summary>
    /// For 330 draws at 0.4 the mean is 132 and the deviation is the root of 330 x 0.4 x 0.6, about
    /// 8.9; three of them make 158.7, rounded up to 159. A share of 1 has no deviation, so 27 stays
    /// 27.
    /// </summary>
    [Theory]
    [InlineData(330, 0.4f, 159)]
    [InlineData(27, 1f, 27)]
    [InlineData(10, 0f, 0)]
    [InlineData(0, 0.5f, 0)]
    public void A_pool_is_made_ready_for_the_expected_count_and_three_deviations_at_most_the_wave(int sum, float share, int expected)
        => Assert.Equal(expected, refreshMonster.PoolTarget(sum, share));

    [Fact]
    public void Kind_five_takes_the_draws_the_first_four_leave()
    {
        var r = BattleTables.Wave(0, 1, 30, percent1: 40, percent2: 30);
        Assert.Equal(new[] { 0.4f, 0.3f, 0f, 0f, 0.3f }, Enumerable.Range(1, 5).Select(k => refreshMonster.DrawShare(r, k)).ToArray());
    }

    /// <summary>
    /// The results fit a share of sum - 1, a number counted from zero: 50% of 20 is 10, 100% of 20
    /// is 20, the last monster, and 33% of 9 is 2.97, cut to 2.
    /// </summary>
    [Theory]
    [InlineData(50, 21, 10)]
    [InlineData(0, 21, 0)]
    [InlineData(100, 21, 20)]
    [InlineData(33, 10, 2)]
    public void Boss_release_number_is_truncated(int node, int sum, int expected)
        => Assert.Equal(expected, refreshMonster.BossReleaseNumber(node, sum));

    [Fact]
    public void The_boss_is_the_eleventh_monster_in_its_lane()
    {
        var rig = Rig(BattleTables.Wave(0, 1, 21, boss1: 3, node1: 50, location1: 6));
        rig.Spawner.initRefreshData();
        // Ten gaps of half a second and one batch pause come before the eleventh release, with 0.1
        // seconds of slack.
        rig.Seconds(0.5f * 10 + 0.8f + 0.1f);
        var boss = rig.Monsters.Children.Select(m => m.GetComponent<monsterControl>()!).Single(m => m.monsterInfo.id == 3);
        // Release numbers start at zero, so 10 is the eleventh monster, as BossReleaseNumber gives
        // for 50 and 21.
        Assert.Equal(10, boss.monsterBaseId);
        Assert.InRange(boss.Node.LocalPosition.Y, 180, 239);
    }

    /// <summary>
    /// The shares stack up: 0 to 29 is kind 1, 30 to 59 kind 2. Kinds 3 and 4 have no share here,
    /// so the rest falls to kind 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 2)]
    [InlineData(59, 2)]
    [InlineData(60, 5)]
    [InlineData(99, 5)]
    public void Shares_pick_the_kind(int draw, int kind)
    {
        var r = new refresh { percent1 = 30, percent2 = 30 };
        Assert.Equal(kind, refreshMonster.KindForDraw(r, draw));
    }

    [Fact]
    public void Pools_are_made_by_name_once()
    {
        var rig = Rig(BattleTables.Wave(0, 1, 1));
        int a = rig.Spawner.creatMonsterPool("mon1");
        int b = rig.Spawner.creatMonsterPool("mon1");
        Assert.Equal(a, b);
        Assert.Equal(5, rig.Spawner.PoolSize(a));
        // A monster asked of a pool nobody made comes from a pool made for its name then.
        var info = rig.Data.getMonsterInfo(2);
        var m = rig.Spawner.getMonster(-1, info, false)!.GetComponent<monsterControl>()!;
        Assert.Same(info, m.monsterInfo);
        // Asking for the pool by name again gives the id the monster carries, so it will go back
        // to the pool it came from.
        Assert.Equal(m.poolId, rig.Spawner.creatMonsterPool(info.fileName));
        Assert.Equal(2, rig.Spawner.poolName.Count);
    }

    [Fact]
    public void A_kind_drawn_past_the_shares_gets_its_pool_when_it_is_first_drawn()
    {
        // Shares that stop at 50: draws of 50-99 pick kind 5, which has no share and so no pool made ahead.
        var wave = BattleTables.Wave(0, 1, 10, percent1: 50);
        wave.monster5 = 2;
        var rig = Rig(wave);
        rig.Spawner.initRefreshData();
        rig.Seconds(0.5f * 10 + 0.1f);
        var kinds = rig.Monsters.Children.Select(n => n.GetComponent<monsterControl>()!.monsterInfo.id).ToList();
        Assert.Equal(10, kinds.Count);
        Assert.Contains(2, kinds);
        // Several draws may pick this kind, but only the first may add a pool.
        Assert.Single(rig.Spawner.poolName, n => n == "mon2");
        Assert.Equal(0, rig.World.Log.ErrorCount);
    }

    [Fact]
    public void A_missing_wave_row_is_an_empty_wave_that_still_ends()
    {
        var rig = Rig(BattleTables.Wave(0, 1, 3));
        // The only row belongs to wave 1, so wave 2 has no data. maxWave is 3 so that there is a
        // wave to move on to.
        rig.Manage.wave = 2;
        rig.Manage.maxWave = 3;
        rig.Manage.isEnd = false;
        rig.Spawner.initRefreshData();
        Assert.True(rig.Spawner.isNextJuge);
        rig.Seconds(2.1f);
        Assert.Equal(3, rig.Manage.wave);
        Assert.Contains(rig.World.Log.Lines(), l => l.Contains("没有波次数据"));
    }

    [Fact]
    public void A_splitter_leaves_four_copies_near_where_it_died()
    {
        var rig = Rig(BattleTables.Wave(0, 1, 1));
        var info = BattleTables.Monster(9, special: 1);
        int before = rig.Monsters.ChildCount;
        rig.Spawner.refreshFissionMonster(new System.Numerics.Vector2(100, 50), rig.Data.getMonsterInfo(1));
        // New monsters join the end of the child list, so skipping the earlier count leaves just
        // the copies.
        var copies = rig.Monsters.Children.Skip(before).ToList();
        Assert.Equal(4, copies.Count);
        foreach (var c in copies)
        {
            Assert.InRange(c.LocalPosition.X, 100, 129);
            Assert.InRange(c.LocalPosition.Y, 20, 79);
            Assert.True(c.GetComponent<monsterControl>()!.isFission);
            // The negative X scale mirrors the copy, and 0.7 makes it smaller than a normal
            // monster.
            Assert.Equal(-0.7f * BattleTemplates.MonsterScale, c.LocalScale.X, 3);
        }
        Assert.NotNull(info);
    }

    [Fact]
    public void The_cleared_field_ends_the_wave_after_two_seconds_and_only_once()
    {
        var rig = Rig(BattleTables.Wave(0, 1, 1), BattleTables.Wave(1, 2, 1), BattleTables.Wave(2, 3, 1));
        rig.Manage.maxWave = 3;
        rig.Manage.isEnd = false;
        var m = rig.Spawn(1, 300, 0);
        m.damaged(100000, 0, 1, false, new(), new(), new(), new());
        // A killed monster counts as gone only after its death animation, so the two-second wait
        // starts from here.
        rig.Seconds(m.myAnimation.GetDuration("dead") + 0.05f);
        Assert.True(rig.Spawner.isNextJuge);
        rig.Seconds(1.9f);
        Assert.Equal(1, rig.Manage.wave);
        rig.Seconds(0.2f);
        Assert.Equal(2, rig.Manage.wave);
        // A further call right after the change must not skip a wave.
        rig.Manage.nextWave();
        Assert.Equal(2, rig.Manage.wave);
    }

    [Fact]
    public void The_big_boss_is_forgotten_once_dead()
    {
        var rig = Rig(BattleTables.Wave(0, 1, 1, boss1: 4, isbigBoss: 1));
        rig.Spawner.initRefreshData();
        Assert.True(rig.Manage.isBossStage);
        // The boss enters when its introduction is closed.
        Assert.Null(rig.Spawner.bigBoss);
        // Tries to close the introduction on each step until it succeeds, as it is not open at
        // once.
        Assert.True(rig.Until(rig.CloseBossIntro, 15));
        var boss = rig.Spawner.bigBoss!.GetComponent<monsterControl>()!;
        Assert.True(boss.isSuperBoss);
        Assert.Equal(1000, boss.Node.LocalPosition.X);
        boss.beginTime = 0;
        boss.damaged(int.MaxValue / 2, 0, 1, false, new(), new(), new(), new());
        // No step is taken in between: the hit itself must clear the reference and mark the wave
        // as finished, without waiting for a death animation.
        Assert.Null(rig.Spawner.bigBoss);
        Assert.True(rig.Spawner.isNextJuge);
    }
}
