/*
 * Plays the full battle without a display and times it against FloorSim under the same load. Run
 * and Curve both get their world from Setup, which hands over the rows from Tables and the save
 * from WriteSnapshot before the scene loads. Run plays one stage to its end and keeps one entry
 * per frame in parallel lists, from which the report is derived; Curve keeps one rig per monster
 * count, fills it through Fill and times whole blocks. Both clear the world's running PhaseTicks
 * after warming up and read index 5 as the draw list's time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;

namespace Bulwark.Bench;

/// <summary>
/// A heavy stage played headless at the fixed step as fast as possible: the whole 5 x 7 board
/// usable with fifteen four-hero modules (60 heroes firing lingering fans), one long wave of tough
/// monsters. Every frame is the game's whole frame, the draw list included (the game builds it every
/// frame). In alternating blocks the floor simulation (<see cref="FloorSim"/>) of the same load runs
/// in the same process, so the two figures share the machine's load. Prints simulated seconds per
/// wall second, the frame at the peak (logic and draw list apart), the floor and the ratio, bytes
/// allocated per frame in steady play counting every frame, and the pool sizes at the end.
/// </summary>
public static class BattleBench
{
    /// <summary>
    /// At four heroes a module this gives 60 heroes, the default hero count of FloorSim; the two
    /// must change together.
    /// </summary>
    private const int Modules = 15;
    /// <summary>Game frames between floor blocks (and the floor block's length).</summary>
    private const int Block = 600;

    /// <summary>
    /// The nodes and components the measuring loops touch each frame, looked up once in Setup so
    /// that no search by name falls inside a timed frame.
    /// </summary>
    private sealed class Rig
    {
        public required World World;
        public required gameReady Board;
        public required manage Manage;
        public required game Game;
        public required refreshMonster Spawner;
        public required Node MonsterNode, EffectNode;
        public required data Data;
    }

    /// <summary>
    /// Builds a world and steps it until the board's opening is done. The order matters: prefs and
    /// tables are in place before the scene loads, and the components are looked up only after the
    /// load and one step. A waveSum of 0 leaves the rows' waves without monsters, which is how
    /// Curve gets a field it can fill itself.
    /// </summary>
    private static Rig Setup(int waveSum, int monsterHP = 52000)
    {
        var tables = Tables(waveSum, monsterHP);
        var prefs = new MemoryPrefs();
        WriteSnapshot(prefs);
        var world = new World(new WorldOptions { Seed = 3, Prefs = prefs, Log = new GameLog { TailCapacity = 200 } });
        world.BuildDrawListEachFrame = true;
        ConfigSource.Provide(world, tables);
        var d = world.CreateNode("data").AddComponent<data>();
        var team = world.CreateNode("battleData").AddComponent<battleData>();
        team.baseHP = 4000;
        // The same 60 as FloorSim's ShotHarm, so a hit costs a monster as much in both.
        team.baseHarm = 60;
        team.baseArmor = 100;
        voice.Create(world);
        d.selectStage = 1;
        // The heroes hold the line so the stage runs to its end at full load.
        d.canDie = false;
        BattleScene.Register(world);
        world.Scenes.Load(BattleScene.Name);
        world.Step();
        var rig = new Rig
        {
            World = world,
            Board = world.FindComponent<gameReady>("gameReady")!,
            Manage = world.FindComponent<manage>("manage")!,
            Game = world.FindComponent<game>("game")!,
            Spawner = world.FindComponent<refreshMonster>("refreshMonster")!,
            MonsterNode = world.Find("monster")!,
            EffectNode = world.Find("effect")!,
            Data = d,
        };
        while (!rig.Board.OpeningDone) world.Step();
        // Without popups the rest of the battle runs on; the reports read them through a null
        // check and print 0.
        if (Environment.GetEnvironmentVariable("BENCH_NO_POPUPS") == "1") rig.Manage.popups = null;
        return rig;
    }

    /// <summary>
    /// Turns Stopwatch ticks into milliseconds: at a frequency of 10,000,000, a span of 5,000 ticks
    /// is 0.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Plays one stage from the end of the opening until the end panel shows, then prints the
    /// report. The count given is the size of each wave in the tables and also the floor's constant
    /// field, so both sides carry a comparable load.
    /// </summary>
    public static void Run(int monsters = 330)
    {
        var rig = Setup(monsters);
        var world = rig.World;
        var board = rig.Board;
        var manage = rig.Manage;
        Console.WriteLine($"battle bench: {board.ModulesOnBoard()} modules, {HeroCount(board)} heroes, wave of {monsters} monsters, draw list built every frame");
        var floor = new FloorSim(monsters);
        // 1800 steps are 30 simulated seconds. The slowest floor monster, starting near x 1200 at
        // 40 units a second, needs 15 of them to reach the lock line at 600, so the floor is in
        // full fight before it is timed.
        floor.Step(1800);
        board.mainPicMove();
        // The phase counters add up from the world's first step; clearing them here keeps setup
        // and opening out of the averages below.
        Array.Clear(world.PhaseTicks);

        // The capacity exceeds the 108,000 frames the loop's guard allows, so no list ever grows.
        // That matters for this one above all: its Add runs before the frame's allocated bytes are
        // read, and a resize would be charged to the game.
        var frameTicks = new List<long>(200_000);
        var drawTicks = new List<long>(200_000);
        var drawItems = new List<int>(200_000);
        var monstersLive = new List<int>(200_000);
        var projectilesLive = new List<int>(200_000);
        var allocated = new List<long>(200_000);
        var createdEffects = new List<int>(200_000);
        var createdMonsters = new List<int>(200_000);
        var lastWave = new List<bool>(200_000);
        var floorTicks = new List<long>(200_000);
        double simStart = world.Time.TimeD;
        int guard = 0;
        using var sampler = Environment.GetEnvironmentVariable("BENCH_ALLOC") == "1" ? new AllocationSampler() : null;
        // The guard ends a stage that never finishes after 60 * 60 * 30 = 108,000 frames, half an
        // hour of play at 60 steps a second.
        while (!manage.gameEnd!.ActiveSelf && guard++ < 60 * 60 * 30)
        {
            // Types are sampled only after the first simulated minute, so that early pool filling
            // weighs less in the list.
            if (sampler is not null) sampler.Recording = world.Time.TimeD - simStart > 60;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            // PhaseTicks is a running sum, so the draw list's time for this frame is the
            // difference between the readings before and after the step.
            long d0 = world.PhaseTicks[5];
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            // Between waves the board is neither fighting nor moving, and nobody is there to press
            // on; this sends it to the next fight. It sits inside the timed span, so its cost
            // belongs to the frame.
            if (!board.IsFighting && !board.IsMoving && !manage.gameEnd!.ActiveSelf) board.mainPicMove();
            frameTicks.Add(Stopwatch.GetTimestamp() - t0);
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
            drawTicks.Add(world.PhaseTicks[5] - d0);
            drawItems.Add(world.Draw.Count);
            monstersLive.Add(rig.MonsterNode.ChildCount);
            // Only active children count, since the effect node may also hold inactive ones.
            projectilesLive.Add(ActiveChildren(rig.EffectNode));
            createdEffects.Add(rig.Game.CreatedEffects);
            createdMonsters.Add(rig.Spawner.CreatedMonsters);
            // Marks the frames of the last wave's actual fight; the steady-play window below is
            // cut from the first and last of these marks.
            lastWave.Add(manage.wave == manage.maxWave && board.IsFighting && !board.IsMoving);
            // After each 600 game frames the floor runs 600 of its own, timed one by one. They are
            // outside the game's time and allocation readings, and sampling is off meanwhile; the
            // loop head turns it on again.
            if (frameTicks.Count % Block == 0)
            {
                if (sampler is not null) sampler.Recording = false;
                for (int i = 0; i < Block; i++)
                {
                    long f0 = Stopwatch.GetTimestamp();
                    floor.Step();
                    floorTicks.Add(Stopwatch.GetTimestamp() - f0);
                }
            }
        }
        if (sampler is not null)
            foreach (var (type, n) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  allocation ticks {n,5}  {type}");
        var ph = world.PhaseTicks;
        // The world steps only in game frames here, so dividing by their number gives a true mean
        // per frame; floor frames do not touch these counters.
        double per(long t) => Ms(t) / frameTicks.Count;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "phases per frame (ms): input {0:0.000}, triggers {1:0.000}, updates {2:0.000}, routines+late {3:0.000}, end {4:0.000}, draw list {5:0.000}",
            per(ph[0]), per(ph[1]), per(ph[2]), per(ph[3]), per(ph[4]), per(ph[5])));
        double sim = world.Time.TimeD - simStart;
        // Wall time is the sum of the game frames alone, leaving out the floor blocks and the
        // bookkeeping between frames.
        double wall = Ms(frameTicks.Sum()) / 1000.0;
        // These two maxima may come from different frames, so they are only printed; the peak
        // itself is chosen by the combined load below.
        int peakMonsters = monstersLive.Max(), peakProjectiles = projectilesLive.Max();
        // The peak: frames with at least nine tenths of the most monsters and projectiles seen together.
        var peakAll = new List<double>();
        var peakLogic = new List<double>();
        var peakDraw = new List<double>();
        long load = 0, items = 0;
        // The largest sum seen in a single frame. With a load of 1000, the next loop keeps the
        // frames that hold 900 or more monsters and projectiles together.
        for (int i = 0; i < frameTicks.Count; i++) load = Math.Max(load, monstersLive[i] + projectilesLive[i]);
        for (int i = 0; i < frameTicks.Count; i++)
        {
            if (monstersLive[i] + projectilesLive[i] < load * 0.9) continue;
            peakAll.Add(Ms(frameTicks[i]));
            // Logic is whatever the frame took beyond its draw list. FloorSim builds no draw list,
            // so this is the figure that is fair to set against it.
            peakLogic.Add(Ms(frameTicks[i] - drawTicks[i]));
            peakDraw.Add(Ms(drawTicks[i]));
            items += drawItems[i];
        }
        var floorMs = floorTicks.Select(Ms).ToList();
        Console.WriteLine(string.Format(inv, "outcome: {0}, wave {1}/{2}, {3:0.0} simulated s in {4:0.00} wall s of game frames", manage.winAnimation!.Node.ActiveSelf ? "victory" : "defeat", manage.wave, manage.maxWave, sim, wall));
        Console.WriteLine(string.Format(inv, "speed: {0:0.0} simulated seconds per wall second (goal >= 100)", sim / wall));
        Console.WriteLine(string.Format(inv, "peak: {0} monsters, {1} projectiles; {2} peak frames: mean {3:0.000} ms, p99 {4:0.000} ms (goal mean <= 0.5, p99 <= 1)",
            peakMonsters, peakProjectiles, peakAll.Count, peakAll.Average(), P99(peakAll)));
        Console.WriteLine(string.Format(inv, "peak logic: mean {0:0.000} ms, p99 {1:0.000} ms; peak draw list: mean {2:0.000} ms, {3:0} items",
            peakLogic.Average(), P99(peakLogic), peakDraw.Average(), items / (double)peakAll.Count));
        Console.WriteLine(string.Format(inv, "floor ({0} monsters, {1} blocks of {2} frames between the game's): mean {3:0.000} ms, p99 {4:0.000} ms; {5} shots, {6} effects, {7} numbers at the end",
            floor.Monsters, floorTicks.Count / Block, Block, floorMs.Average(), P99(floorMs), floor.Shots, floor.Effects, floor.Numbers));
        // Compares the game's peak frames with the mean over all floor frames, which need no such
        // choice because the floor's monster count stays constant.
        Console.WriteLine(string.Format(inv, "logic against floor: {0:0.00}x (goal <= 3)", peakLogic.Average() / floorMs.Average()));
        // Steady play: the last wave's fight after its first ten seconds, every frame counted.
        int from = lastWave.IndexOf(true) + 600, to = lastWave.LastIndexOf(true);
        // IndexOf gives -1 when the last wave was never fought, which makes from 599 and so falls
        // under the 600 test. Then, or when the last fight was shorter than ten seconds, the
        // window becomes the stretch from 50 to 90 percent of the frames.
        if (from < 600 || to <= from) { from = frameTicks.Count / 2; to = frameTicks.Count * 9 / 10; }
        // The window includes from and excludes to, which is why the growth figures below end at
        // to - 1.
        double steadyBytes = allocated.Skip(from).Take(to - from).Average();
        long zeroFrames = allocated.Skip(from).Take(to - from).Count(b => b == 0);
        Console.WriteLine(string.Format(inv, "steady play (last wave): {0:0.0} bytes allocated per frame, every frame counted ({1} of {2} frames allocate nothing; goal 0)",
            steadyBytes, zeroFrames, to - from));
        Console.WriteLine(string.Format(inv, "whole stage after the opening: {0:0.0} bytes allocated per frame over {1} frames",
            allocated.Average(), allocated.Count));
        Console.WriteLine(string.Format(inv, "pools: monsters created {0} ({1}), effects created {2} ({3}), popups created {4}",
            rig.Spawner.CreatedMonsters, string.Join(", ", rig.Spawner.poolName.Select((n, i) => n + " " + rig.Spawner.PoolSize(i))),
            rig.Game.CreatedEffects, string.Join(", ", rig.Game.poolName.Select((n, i) => n + " " + rig.Game.PoolSize(i))), manage.popups?.Created ?? 0));
        // The created counters only matter as differences: 0 means the pools served the whole
        // window by reuse, while a positive number points to where allocated bytes come from.
        Console.WriteLine(string.Format(inv, "growth in steady play: {0} effects and {1} monsters created",
            createdEffects[to - 1] - createdEffects[from], createdMonsters[to - 1] - createdMonsters[from]));
    }

    /// <summary>
    /// Returns the value 99 percent of the way up a sorted copy, leaving the caller's order alone.
    /// For 250 values the index is (int)247.5 = 247, the third highest. The list must not be empty,
    /// or the index becomes -1.
    /// </summary>
    private static double P99(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[Math.Min(s.Count - 1, (int)(s.Count * 0.99))];
    }

    /// <summary>
    /// The cost curve over monster counts: for each count the field is filled at once through the
    /// spawner's own pools (the release's pace would take half an hour of play for 3,000), the monsters
    /// walk in and close on the heroes, then game frames and floor frames of the same count run in
    /// alternating blocks.
    /// </summary>
    public static void Curve(int[] counts, int warmFrames = 1500, int blocks = 6, int blockFrames = 200)
    {
        var inv = CultureInfo.InvariantCulture;
        // Keyed by the monster count, so the comparisons at the end can ask whether the counts
        // they need were measured.
        var perMonster = new Dictionary<int, double>();
        var means = new Dictionary<int, double>();
        // Every count's field is built and warmed first; then their blocks (each followed by a floor
        // block of the same count) take turns, so a busy moment on the machine falls on all alike.
        var rigs = new List<(int N, Rig Rig, FloorSim Floor)>();
        foreach (int n in counts)
        {
            // A far higher toughness: the heroes must not thin the field while it is measured.
            var rig = Setup(0, 5_000_000);
            // The fight is started and stepped once before Fill, which reads the current wave's
            // row from Manage. The row's own sum is 0, so the field's monsters come from Fill.
            rig.Board.mainPicMove();
            rig.World.Step();
            Fill(rig, n);
            var floor = new FloorSim(n);
            // Game and floor warm up for the same number of frames; the default 1500 is 25
            // seconds, enough for the slowest floor monster to pass its lock line.
            floor.Step(warmFrames);
            rig.World.Step(warmFrames);
            // Drops the warm-up from the phase sums, which are later divided by the measured
            // frames only.
            Array.Clear(rig.World.PhaseTicks);
            rigs.Add((n, rig, floor));
        }
        // These sums share the index of rigs: entry r belongs to the r-th count.
        var game = new long[rigs.Count];
        var draw = new long[rigs.Count];
        var logicFloor = new long[rigs.Count];
        var live = new long[rigs.Count];
        int frames = 0;
        for (int b = 0; b < blocks; b++)
        {
            for (int r = 0; r < rigs.Count; r++)
            {
                var (_, rig, floor) = rigs[r];
                long d0 = rig.World.PhaseTicks[5];
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < blockFrames; i++) rig.World.Step();
                game[r] += Stopwatch.GetTimestamp() - t0;
                draw[r] += rig.World.PhaseTicks[5] - d0;
                // Sampled once at the end of each block, and therefore averaged over blocks rather
                // than frames in the report.
                live[r] += rig.MonsterNode.ChildCount;
                long f0 = Stopwatch.GetTimestamp();
                floor.Step(blockFrames);
                logicFloor[r] += Stopwatch.GetTimestamp() - f0;
            }
            // Added once per round, outside the loop over rigs, because it counts the frames each
            // rig has run: with the defaults 6 * 200 = 1200, whatever the number of counts.
            frames += blockFrames;
        }
        for (int r = 0; r < rigs.Count; r++)
        {
            var (n, rig, floor) = rigs[r];
            double mean = Ms(game[r]) / frames, dr = Ms(draw[r]) / frames, fl = Ms(logicFloor[r]) / frames;
            var ph = rig.World.PhaseTicks;
            Console.WriteLine(string.Format(inv, "  phases per frame (ms): triggers {0:0.000}, updates {1:0.000}, routines+late {2:0.000}, end {3:0.000}, draw list {4:0.000}",
                Ms(ph[1]) / frames, Ms(ph[2]) / frames, Ms(ph[3]) / frames, Ms(ph[4]) / frames, Ms(ph[5]) / frames));
            means[n] = mean;
            // Milliseconds to microseconds, shared over the monsters: a 0.3 ms frame with 300
            // monsters is 1 us each. The frame's fixed cost and the draw list are included.
            perMonster[n] = mean * 1000 / n;
            Console.WriteLine(string.Format(inv, "curve {0,5} monsters ({1:0} live): frame {2:0.000} ms (logic {3:0.000}, draw list {4:0.000}); floor {5:0.000} ms, logic {6:0.0}x floor; {7:0.00} us per monster; game {8} projectiles and effects, {9} numbers; floor {10} shots, {11} effects, {12} numbers",
                n, live[r] / (double)blocks, mean, mean - dr, dr, fl, (mean - dr) / fl, perMonster[n], ActiveChildren(rig.EffectNode), rig.Manage.popups?.Live ?? 0, floor.Shots, floor.Effects, floor.Numbers));
        }
        // Printed only when both 300 and 3000 were among the counts. A ratio of 1 means cost grows
        // in step with the count; above 1, each monster costs more in the larger field.
        if (perMonster.TryGetValue(300, out double p300) && perMonster.TryGetValue(3000, out double p3000))
            Console.WriteLine(string.Format(inv, "linear growth: cost per monster at 3000 {0:0.00} us against {1:0.00} us at 300: {2:0.00}x (goal <= 1.2)", p3000, p300, p3000 / p300));
        // Taking differences cancels the cost a frame has without monsters. If 100 monsters take
        // 0.2 ms and 300 take 0.4 ms, the 200 added ones cost 1 us each.
        if (means.TryGetValue(100, out double m100) && means.TryGetValue(300, out double m300) && means.TryGetValue(1000, out double m1000) && means.TryGetValue(3000, out double m3000))
            Console.WriteLine(string.Format(inv, "added cost per monster: 100-300 {0:0.00} us, 1000-3000 {1:0.00} us",
                (m300 - m100) * 1000 / 200, (m3000 - m1000) * 1000 / 2000));
    }

    /// <summary>Places a wave's worth of monsters as the release does, in the row's shares, spread over the entry strip.</summary>
    private static void Fill(Rig rig, int n)
    {
        // The fixed seed repeats the same draws on every call, so runs can be compared, and a
        // smaller field starts with the same draws as a larger one.
        var rnd = new Random(11);
        var r = rig.Data.getRefreshInfo(rig.Manage.wave)!;
        for (int i = 0; i < n; i++)
        {
            var info = rig.Data.getMonsterInfo(refreshMonster.Kind(r, refreshMonster.KindForDraw(r, rnd.Next(100))));
            int pool = rig.Spawner.creatMonsterPool(info.fileName);
            var m = rig.Spawner.getMonster(pool, info, false);
            // The spawner may return no monster; the field then holds fewer than n, which shows in
            // the report's live figure.
            if (m is null) continue;
            // Walking through the first ten lanes in turn spreads the monsters evenly; y is then
            // drawn within the lane, with High excluded.
            var band = refreshMonster.Lanes[i % 10];
            m.SetParent(rig.MonsterNode, false);
            float y = rnd.Next(band.Low, band.High);
            m.LocalPosition = new Vector3(800 + rnd.Next(0, 400), y, 0);
            // A node from the pool may already be mirrored. Taking the absolute value first makes
            // the minus below always give a negative X scale instead of flipping it back.
            float s = MathF.Abs(m.LocalScale.X), sy = MathF.Abs(m.LocalScale.Y);
            m.LocalScale = new Vector3(-s * (float)info.scaleX, sy * (float)info.scaleY, 1);
            var sk = m.GetComponent<Bulwark.Engine.Anim.SkeletonAnimation>();
            // The order falls as y rises: y 100 gives 400 and y -100 gives 600, so monsters lower
            // on the field get the higher order.
            if (sk is not null) sk.SortingOrder = 500 - (int)y;
        }
    }

    /// <summary>
    /// Looks at direct children and their own flag only, by index, so that counting in the
    /// measuring loop creates no enumerator.
    /// </summary>
    private static int ActiveChildren(Node n)
    {
        int c = 0;
        for (int i = 0; i < n.ChildCount; i++) if (n.GetChild(i).ActiveSelf) c++;
        return c;
    }

    /// <summary>
    /// Sums the children of each module's second child, so each node under roleNode must have at
    /// least two.
    /// </summary>
    private static int HeroCount(gameReady b)
    {
        int n = 0;
        for (int i = 0; i < b.roleNode.ChildCount; i++) n += b.roleNode.GetChild(i).GetChild(1).ChildCount;
        return n;
    }

    /// <summary>An interrupted battle: every grid cell usable, fifteen modules on the front columns.</summary>
    private static void WriteSnapshot(MemoryPrefs prefs)
    {
        // Cells run column by column, so column i and row j sit at i * 7 + j, which the module
        // loop relies on. Column 4, row 0 becomes ((400 - 200) * 0.01, (260 - 300) * 0.01) = (2,
        // -0.4).
        var cells = new List<Vector2>();
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 7; j++)
                cells.Add(new Vector2((i * 100 - 200) * 0.01f, (260 + j * 100 - 300) * 0.01f));
        var ids = new List<int>();
        var cards = new List<int>();
        var pos = new List<Vector2>();
        int k = 0;
        // Fills from column 4 downwards: seven modules in column 4, seven in column 3 and one in
        // column 2. FloorSim places its heroes in the same pattern.
        for (int i = 4; i >= 0 && k < Modules; i--)
            for (int j = 0; j < 7 && k < Modules; j++, k++)
            {
                // Module and card get the same number because card i in Tables names module i % 3;
                // for k from 0 to 2 the two agree.
                ids.Add(k % 3);
                cards.Add(k % 3);
                pos.Add(cells[i * 7 + j]);
            }
        prefs.SetInt(data.BattleInterruptedKey, 1);
        prefs.SetString(data.MoudleIdListKey, string.Join(",", ids));
        prefs.SetString(data.CardIdListKey, string.Join(",", cards));
        // Each point is written as x_y, with bars between points. The invariant culture keeps the
        // decimal point whatever the machine's locale, and since these positions are taken from
        // cells, a module's text matches its cell's text exactly.
        prefs.SetString(data.MoudlePosListKey, string.Join("|", pos.Select(p => p.X.ToString("R", CultureInfo.InvariantCulture) + "_" + p.Y.ToString("R", CultureInfo.InvariantCulture))));
        prefs.SetString(data.UseCubePosListKey, string.Join("|", cells.Select(p => p.X.ToString("R", CultureInfo.InvariantCulture) + "_" + p.Y.ToString("R", CultureInfo.InvariantCulture))));
        prefs.SetInt(data.InterruptWaveKey, 1);
        prefs.SetInt(data.SilverCoinKey, 20);
        // A player past the first stage's lessons: none of them stops this fight.
        prefs.SetInt(help.HelpKey, 1);
        prefs.SetInt(help.UseSkillHelpKey, 1);
        prefs.SetInt(help.SelectSkillHelpKey, 1);
    }

    /// <summary>
    /// Builds the smallest set of rows this battle uses. FloorSim repeats many of the numbers as
    /// constants (fans of 5, 2 passes, shot speeds 450 and 600, 52000 HP, 40 harm), so a change
    /// here needs the same there or the ratio loses its meaning.
    /// </summary>
    private static ConfigTables Tables(int monsters, int monsterHP)
    {
        heroInfo Hero(int id, int attackType, int flyType, int flyNum, string fly, string bomb, int reduce) => new()
        {
            id = id, fileName = "bench" + id, folder = "bench" + id, level = 3, heroType = 2, occupy = 1, scaleX = 0.6, scaleY = 0.6,
            attackType = attackType, flyType = flyType, flyNum = flyNum, passNum = 2, distance = 3, range = 1, flyEffect = fly, bombEffect = bomb,
            beginEffect = "muzzle", judge = "shoot", flySpeed = 450, reduceSpeed = reduce, delayTime = 0.3,
        };
        var heroes = new[]
        {
            Hero(0, 4, 1, 5, "knife", "hit_axe", 0),
            Hero(1, 6, 2, 5, "arrow", "hit_arrow", 0),
            Hero(2, 4, 2, 5, "bolt", "bomb_thunder", 0),
        };
        // Eight cards share three modules, and the team row below refers to all eight ids, 0 to 7.
        var cards = Enumerable.Range(0, 8).Select(i => new heroCard { id = i, name = "c" + i, moudleName = "m" + (i % 3), heroId1 = i % 3, heroId2 = -1, heroId3 = -1, heroId4 = -1 }).ToArray();
        // Four copies of one hero per module, at the same offsets of 25 across and -30 or 20 up
        // that FloorSim gives its units.
        var rows = Enumerable.Range(0, 3).Select(i => new heroMoudle
        {
            id = i, moudleName = "m" + i, moudleLevel = 1, quality = 3, modulType = 1, nextId = -1,
            hero1 = i, posX1 = -25, posY1 = -30, hero2 = i, posX2 = 25, posY2 = -30, hero3 = i, posX3 = -25, posY3 = 20, hero4 = i, posX4 = 25, posY4 = 20,
        }).ToArray();
        // Attack type 4 makes an archer with a reach of 300 and an arrow; the others strike from
        // 80 and have no flying effect.
        monster Mon(int id, string file, int type, int attackType, int speed) => new()
        {
            id = id, monsterName = file, fileName = file, type = type, scaleX = 1, scaleY = 1, attackType = attackType, distance = attackType == 4 ? 300 : 80,
            delayTime = 0.3, speed = speed, flySpeed = 600, flyEffect = attackType == 4 ? "m_arrow" : "", bombEffect = attackType == 4 ? "m_hit_arrow" : "hit_claw",
        };
        var mons = new[] { Mon(0, "slime", 1, 1, 50), Mon(1, "goblin", 1, 1, 60), Mon(2, "goblinArcher", 1, 4, 50), Mon(3, "orc", 5, 1, 40) };
        // Both waves have the same size and mix. The shares add up to 100, matching the draw from
        // 0 to 99 in Fill, and together with the speeds above they equal FloorSim's split at 0.4,
        // 0.7 and 0.9.
        refresh Wave(int w) => new() { id = w - 1, stage = 1, wave = w, sum = monsters, monster1 = 0, monster2 = 1, monster3 = 2, monster4 = 3, monster5 = 0, percent1 = 40, percent2 = 30, percent3 = 20, percent4 = 10 };
        return new ConfigTables
        {
            heroInfo = heroes,
            heroCard = cards,
            heroMoudle = rows,
            heroTeam = new[] { new heroTeam { id = 0, leaderId = 0, memberId1 = 1, memberId2 = 2, memberId3 = 3, memberId4 = 4, memberId5 = 5, memberId6 = 6, memberId7 = 7, pic = "team0" } },
            useFloorMoudle = new[] { new useFloorMoudle { id = 0, fileName = "type1", isNormal = 1 } },
            monster = mons,
            refresh = new[] { Wave(1), Wave(2) },
            monsterHP = Enumerable.Range(1, 100).Select(s => new monsterHP { stage = s, HPWave1 = monsterHP, HPWave2 = monsterHP }).ToArray(),
            monsterHarm = Enumerable.Range(1, 100).Select(s => new monsterHarm { stage = s, harmWave1 = 40, harmWave2 = 40 }).ToArray(),
            box = Enumerable.Range(0, 13).Select(i => new box { id = i, coinPer = 100, minCoinNum = 10, maxCoinNum = 20 }).ToArray(),
            useSkill = new[] { new useSkill { id = 0, cost = 30 } },
        };
    }
}
