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
/// monsters. Prints simulated seconds per wall second, the frame update at the peak, bytes
/// allocated per frame in steady play and the pool sizes at the end.
/// </summary>
public static class BattleBench
{
    private const int Modules = 15;

    public static void Run(int monsters = 330)
    {
        var tables = Tables(monsters);
        var prefs = new MemoryPrefs();
        WriteSnapshot(prefs);
        var world = new World(new WorldOptions { Seed = 3, Prefs = prefs, Log = new GameLog { TailCapacity = 200 } });
        world.BuildDrawListEachFrame = false;
        ConfigSource.Provide(world, tables);
        var d = world.CreateNode("data").AddComponent<data>();
        var team = world.CreateNode("battleData").AddComponent<battleData>();
        team.baseHP = 4000;
        team.baseHarm = 60;
        team.baseArmor = 100;
        voice.Create(world);
        d.selectStage = 1;
        // The heroes hold the line so the stage runs to its end at full load.
        d.canDie = false;
        BattleScene.Register(world);
        world.Scenes.Load(BattleScene.Name);
        world.Step();
        var board = world.FindComponent<gameReady>("gameReady")!;
        var manage = world.FindComponent<manage>("manage")!;
        var game = world.FindComponent<game>("game")!;
        var spawner = world.FindComponent<refreshMonster>("refreshMonster")!;
        var monsterNode = world.Find("monster")!;
        var effectNode = world.Find("effect")!;
        while (!board.OpeningDone) world.Step();
        Array.Clear(world.PhaseTicks);
        if (Environment.GetEnvironmentVariable("BENCH_NO_POPUPS") == "1") manage.popups = null;
        Console.WriteLine($"battle bench: {board.ModulesOnBoard()} modules, {HeroCount(board)} heroes, wave of {monsters} monsters");
        board.mainPicMove();

        var frameTicks = new List<long>(200_000);
        var monstersLive = new List<int>(200_000);
        var projectilesLive = new List<int>(200_000);
        var allocated = new List<long>(200_000);
        var createdEffects = new List<int>(200_000);
        var createdMonsters = new List<int>(200_000);
        var lastWave = new List<bool>(200_000);
        double simStart = world.Time.TimeD;
        var wall = Stopwatch.StartNew();
        int guard = 0;
        using var sampler = Environment.GetEnvironmentVariable("BENCH_ALLOC") == "1" ? new AllocationSampler() : null;
        while (!manage.gameEnd!.ActiveSelf && guard++ < 60 * 60 * 30)
        {
            if (sampler is not null) sampler.Recording = world.Time.TimeD - simStart > 60;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            if (!board.IsFighting && !board.IsMoving && !manage.gameEnd!.ActiveSelf) board.mainPicMove();
            frameTicks.Add(Stopwatch.GetTimestamp() - t0);
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
            monstersLive.Add(monsterNode.ChildCount);
            projectilesLive.Add(ActiveChildren(effectNode));
            createdEffects.Add(game.CreatedEffects);
            createdMonsters.Add(spawner.CreatedMonsters);
            lastWave.Add(manage.wave == manage.maxWave && board.IsFighting && !board.IsMoving);
        }
        wall.Stop();
        if (sampler is not null)
            foreach (var (type, n) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  allocation ticks {n,5}  {type}");
        var ph = world.PhaseTicks;
        double per(long t) => t * 1000.0 / Stopwatch.Frequency / frameTicks.Count;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "phases per frame (ms): input {0:0.000}, triggers {1:0.000}, updates {2:0.000}, routines+late {3:0.000}, end {4:0.000}",
            per(ph[0]), per(ph[1]), per(ph[2]), per(ph[3]), per(ph[4])));
        double sim = world.Time.TimeD - simStart;
        var inv = CultureInfo.InvariantCulture;
        int peakMonsters = monstersLive.Max(), peakProjectiles = projectilesLive.Max();
        // The peak: frames with at least nine tenths of the most monsters and projectiles seen together.
        var peak = new List<double>();
        long load = 0;
        for (int i = 0; i < frameTicks.Count; i++) load = Math.Max(load, monstersLive[i] + projectilesLive[i]);
        for (int i = 0; i < frameTicks.Count; i++)
            if (monstersLive[i] + projectilesLive[i] >= load * 0.9) peak.Add(frameTicks[i] * 1000.0 / Stopwatch.Frequency);
        peak.Sort();
        double mean = peak.Average(), p99 = peak[Math.Min(peak.Count - 1, (int)(peak.Count * 0.99))];
        // Steady play: the last wave's fight after its first ten seconds, the pools grown in the first wave.
        int from = lastWave.IndexOf(true) + 600, to = lastWave.LastIndexOf(true);
        if (from < 600 || to <= from) { from = frameTicks.Count / 2; to = frameTicks.Count * 9 / 10; }
        double steadyBytes = allocated.Skip(from).Take(to - from).Average();
        long zeroFrames = allocated.Skip(from).Take(to - from).Count(b => b == 0);
        // Frames in which no pool grew: what play costs once the pools hold enough.
        var warm = Enumerable.Range(from + 1, Math.Max(0, to - from - 1)).Where(i => createdEffects[i] == createdEffects[i - 1] && createdMonsters[i] == createdMonsters[i - 1]).ToList();
        double warmBytes = warm.Count > 0 ? warm.Average(i => (double)allocated[i]) : 0;
        Console.WriteLine(string.Format(inv, "outcome: {0}, wave {1}/{2}, {3:0.0} simulated s in {4:0.00} wall s", manage.winAnimation!.Node.ActiveSelf ? "victory" : "defeat", manage.wave, manage.maxWave, sim, wall.Elapsed.TotalSeconds));
        Console.WriteLine(string.Format(inv, "speed: {0:0.0} simulated seconds per wall second", sim / wall.Elapsed.TotalSeconds));
        Console.WriteLine(string.Format(inv, "peak: {0} monsters, {1} projectiles; {2} peak frames: mean {3:0.000} ms, p99 {4:0.000} ms", peakMonsters, peakProjectiles, peak.Count, mean, p99));
        Console.WriteLine(string.Format(inv, "steady play (last wave): {0:0.0} bytes allocated per frame ({1} of {2} frames allocate nothing); {3:0.0} bytes per frame over the {4} frames in which no pool grew",
            steadyBytes, zeroFrames, to - from, warmBytes, warm.Count));
        Console.WriteLine(string.Format(inv, "pools: monsters created {0} ({1}), effects created {2} ({3}), popups created {4}",
            spawner.CreatedMonsters, string.Join(", ", spawner.poolName.Select((n, i) => n + " " + spawner.PoolSize(i))),
            game.CreatedEffects, string.Join(", ", game.poolName.Select((n, i) => n + " " + game.PoolSize(i))), manage.popups!.Created));
        Console.WriteLine(string.Format(inv, "growth in steady play: {0} effects and {1} monsters created",
            createdEffects[to - 1] - createdEffects[from], createdMonsters[to - 1] - createdMonsters[from]));
    }

    private static int ActiveChildren(Node n)
    {
        int c = 0;
        for (int i = 0; i < n.ChildCount; i++) if (n.GetChild(i).ActiveSelf) c++;
        return c;
    }

    private static int HeroCount(gameReady b)
    {
        int n = 0;
        for (int i = 0; i < b.roleNode.ChildCount; i++) n += b.roleNode.GetChild(i).GetChild(1).ChildCount;
        return n;
    }

    /// <summary>An interrupted battle: every grid cell usable, fifteen modules on the front columns.</summary>
    private static void WriteSnapshot(MemoryPrefs prefs)
    {
        var cells = new List<Vector2>();
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 7; j++)
                cells.Add(new Vector2((i * 100 - 200) * 0.01f, (260 + j * 100 - 300) * 0.01f));
        var ids = new List<int>();
        var cards = new List<int>();
        var pos = new List<Vector2>();
        int k = 0;
        for (int i = 4; i >= 0 && k < Modules; i--)
            for (int j = 0; j < 7 && k < Modules; j++, k++)
            {
                ids.Add(k % 3);
                cards.Add(k % 3);
                pos.Add(cells[i * 7 + j]);
            }
        prefs.SetInt(data.BattleInterruptedKey, 1);
        prefs.SetString(data.MoudleIdListKey, string.Join(",", ids));
        prefs.SetString(data.CardIdListKey, string.Join(",", cards));
        prefs.SetString(data.MoudlePosListKey, string.Join("|", pos.Select(p => p.X.ToString("R", CultureInfo.InvariantCulture) + "_" + p.Y.ToString("R", CultureInfo.InvariantCulture))));
        prefs.SetString(data.UseCubePosListKey, string.Join("|", cells.Select(p => p.X.ToString("R", CultureInfo.InvariantCulture) + "_" + p.Y.ToString("R", CultureInfo.InvariantCulture))));
        prefs.SetInt(data.InterruptWaveKey, 1);
        prefs.SetInt(data.SilverCoinKey, 20);
    }

    private static ConfigTables Tables(int monsters)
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
        var cards = Enumerable.Range(0, 8).Select(i => new heroCard { id = i, name = "c" + i, moudleName = "m" + (i % 3), heroId1 = i % 3, heroId2 = -1, heroId3 = -1, heroId4 = -1 }).ToArray();
        var rows = Enumerable.Range(0, 3).Select(i => new heroMoudle
        {
            id = i, moudleName = "m" + i, moudleLevel = 1, quality = 3, modulType = 1, nextId = -1,
            hero1 = i, posX1 = -25, posY1 = -30, hero2 = i, posX2 = 25, posY2 = -30, hero3 = i, posX3 = -25, posY3 = 20, hero4 = i, posX4 = 25, posY4 = 20,
        }).ToArray();
        monster Mon(int id, string file, int type, int attackType, int speed) => new()
        {
            id = id, monsterName = file, fileName = file, type = type, scaleX = 1, scaleY = 1, attackType = attackType, distance = attackType == 4 ? 300 : 80,
            delayTime = 0.3, speed = speed, flySpeed = 600, flyEffect = attackType == 4 ? "m_arrow" : "", bombEffect = attackType == 4 ? "m_hit_arrow" : "hit_claw",
        };
        var mons = new[] { Mon(0, "slime", 1, 1, 50), Mon(1, "goblin", 1, 1, 60), Mon(2, "goblinArcher", 1, 4, 50), Mon(3, "orc", 5, 1, 40) };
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
            monsterHP = Enumerable.Range(1, 100).Select(s => new monsterHP { stage = s, HPWave1 = 52000, HPWave2 = 52000 }).ToArray(),
            monsterHarm = Enumerable.Range(1, 100).Select(s => new monsterHarm { stage = s, harmWave1 = 40, harmWave2 = 40 }).ToArray(),
            box = Enumerable.Range(0, 13).Select(i => new box { id = i, coinPer = 100, minCoinNum = 10, maxCoinNum = 20 }).ToArray(),
            useSkill = new[] { new useSkill { id = 0, cost = 30 } },
        };
    }
}
