namespace Bulwark.ContentGen;

/// <summary>Monster kinds, the twenty wave layouts repeated over 100 stages, and the stage difficulty curve.</summary>
public static class Monsters
{
    public sealed record Kind(string Name, string FileName, int Type, int AttackType = 1, int Speed = 50, double Scale = 1.0,
        int Special = 0, string FlyEffect = "", string BombEffect = "hit_claw", string Voice = "", int Distance = 80);

    /// <summary>Rows 20 (fire imps), 52 (flying whelps), 54 (shield soldiers) and 55 (knights) are summoned or hooked by bosses.</summary>
    public static readonly Kind[] Kinds =
    {
        new("史莱姆", "slime", 1, Speed: 40, Voice: "m2"),
        new("哥布林", "goblin", 1, Speed: 60),
        new("哥布林弓手", "goblinArcher", 1, 4, 50, FlyEffect: "m_arrow", BombEffect: "m_hit_arrow", Distance: 120),
        new("分裂史莱姆", "splitSlime", 1, Speed: 40, Scale: 1.2, Special: 1),
        new("野狼", "wolf", 1, Speed: 90, Voice: "m3"),
        new("骷髅兵", "skeleton", 1, Speed: 50),
        new("骷髅弓手", "skeletonArcher", 1, 4, 45, FlyEffect: "m_arrow", BombEffect: "m_hit_arrow", Distance: 120),
        new("僵尸", "zombie", 1, Speed: 35, Voice: "m4"),
        new("吸血蝙蝠", "bat", 1, Speed: 85),
        new("兽人战士", "orc", 1, Speed: 55, Scale: 1.1),
        new("兽人投矛手", "orcThrower", 1, 4, 50, FlyEffect: "m_spear", BombEffect: "m_hit_arrow", Distance: 120),
        new("石像鬼", "gargoyle", 1, Speed: 65),
        new("冰霜狼", "iceWolf", 1, Speed: 90, Voice: "m3"),
        new("雪人", "yeti", 1, Speed: 40, Scale: 1.2),
        new("冰晶法师", "iceCaster", 1, 4, 45, FlyEffect: "m_ice", BombEffect: "m_hit_ice", Distance: 120),
        new("火焰元素", "fireElemental", 1, 4, 50, FlyEffect: "m_fire", BombEffect: "m_hit_fire", Distance: 120),
        new("熔岩巨人", "lavaGolem", 1, Speed: 30, Scale: 1.3, Voice: "m5"),
        new("恶魔小鬼", "imp", 1, Speed: 80, Special: 1),
        new("暗影刺客", "shadow", 1, Speed: 95),
        new("暗影术士", "shadowCaster", 1, 4, 45, FlyEffect: "m_dark", BombEffect: "m_hit_dark", Distance: 120),
        new("火焰小鬼", "fireImp", 1, Speed: 75),
        new("沼泽蜥蜴", "lizard", 1, Speed: 55),
        new("精英哥布林", "goblinElite", 4, Speed: 60, Scale: 1.3),
        new("精英骷髅", "skeletonElite", 5, Speed: 50, Scale: 1.3),
        new("精英兽人", "orcElite", 4, Speed: 55, Scale: 1.35),
        new("寒冰巨魔", "iceTroll", 5, Speed: 45, Scale: 1.35, Voice: "m5"),
        new("熔岩魔像", "magmaGolem", 4, Speed: 35, Scale: 1.4),
        new("暗影魔", "shadowFiend", 5, 4, 50, 1.3, FlyEffect: "m_dark", BombEffect: "m_hit_dark", Distance: 120),
        new("狼王", "wolfKing", 4, Speed: 90, Scale: 1.35, Voice: "m3"),
        new("石魔", "stoneGiant", 5, Speed: 35, Scale: 1.4),
        new("毒液蜘蛛", "spider", 4, 4, 60, 1.3, FlyEffect: "m_venom", BombEffect: "m_hit_venom", Distance: 120),
        new("亡灵骑士", "deathKnight", 5, Speed: 60, Scale: 1.35),
        new("巨型史莱姆", "slimeKing", 2, Speed: 35, Scale: 1.6, Special: 1),
        new("哥布林王", "goblinKing", 2, Speed: 50, Scale: 1.6),
        new("骷髅领主", "skeletonLord", 2, Speed: 45, Scale: 1.6),
        new("兽人酋长", "orcChief", 2, Speed: 50, Scale: 1.65, Voice: "m4"),
        new("冰霜巨人", "frostGiant", 2, Speed: 35, Scale: 1.7),
        new("炎魔", "flameDemon", 2, 4, 40, 1.7, FlyEffect: "m_fire", BombEffect: "m_hit_fire", Distance: 120),
        new("暗影领主", "shadowLord", 2, Speed: 50, Scale: 1.65),
        new("巨蜥", "giantLizard", 2, Speed: 45, Scale: 1.6),
        new("石像鬼王", "gargoyleKing", 2, Speed: 55, Scale: 1.6),
        new("死灵法师", "necromancer", 2, 4, 40, 1.6, FlyEffect: "m_dark", BombEffect: "m_hit_dark", Distance: 120),
        new("狂怒牛魔", "boss1", 3, 1, 40, 1.0, BombEffect: "boss_hit_smash", Distance: 120),
        new("盾卫将军", "boss2", 3, 4, 35, 1.0, FlyEffect: "boss_bolt", BombEffect: "boss_hit_bolt", Distance: 130),
        new("巫妖法王", "boss3", 3, 1, 35, 1.0, BombEffect: "boss_hit_dark", Distance: 120),
        new("冰霜女王", "boss4", 3, 1, 35, 1.0, BombEffect: "boss_hit_ice", Distance: 120),
        new("黑暗骑士", "boss5", 3, 1, 40, 1.0, BombEffect: "boss_hit_dark", Distance: 120),
        new("炎狱魔君", "boss6", 3, 1, 35, 1.0, BombEffect: "boss_hit_fire", Distance: 120),
        new("风暴龙母", "boss7", 3, 1, 40, 1.0, BombEffect: "boss_hit_wind", Distance: 140),
        new("邪教大祭司", "boss8", 3, 1, 35, 1.0, BombEffect: "boss_hit_dark", Distance: 120),
        new("冰霜巨龙", "boss9", 3, 4, 30, 1.0, FlyEffect: "boss_iceBreath", BombEffect: "boss_hit_ice", Distance: 130),
        new("暗夜之主", "boss10", 3, 4, 35, 1.0, FlyEffect: "boss_nightOrb", BombEffect: "boss_hit_dark", Distance: 130),
        new("幼龙", "whelp", 1, 4, 70, 1.0, FlyEffect: "m_fire", BombEffect: "m_hit_fire", Distance: 120),
        new("雪怪", "snowBeast", 1, Speed: 50, Scale: 1.15),
        new("帝国盾兵", "soldier", 4, Speed: 45, Scale: 1.2),
        new("冰霜骑士", "knight", 1, Speed: 60, Scale: 1.2),
    };

    public const int FirstBigBoss = 42;

    public static List<Row> Monster()
    {
        var rows = new List<Row>();
        foreach (var k in Kinds)
        {
            int id = rows.Count;
            Program.Names.Use("Monster templates (gamePrefab/monster/)", "gamePrefab/monster/" + k.FileName);
            if (k.FlyEffect.Length > 0) Program.Names.Use("Effect templates (gamePrefab/effect/)", "gamePrefab/effect/" + k.FlyEffect);
            if (k.BombEffect.Length > 0) Program.Names.Use("Effect templates (gamePrefab/effect/)", "gamePrefab/effect/" + k.BombEffect);
            if (k.Voice.Length > 0) Program.Names.Use("Monster sounds (sound/monster/)", "sound/monster/" + k.Voice);
            rows.Add(new Row
            {
                { "id", id }, { "monsterName", k.Name }, { "fileName", k.FileName }, { "type", k.Type },
                { "scaleX", k.Scale }, { "scaleY", k.Scale }, { "special", k.Special }, { "attackType", k.AttackType },
                { "distance", k.Distance }, { "attackSpeed", k.AttackType == 4 ? 12 : 10 },
                { "delayTime", k.AttackType == 4 ? 0.45 : 0.3 }, { "speed", k.Speed },
                { "flySpeed", k.AttackType == 4 ? 900 : 0 }, { "flyEffect", k.FlyEffect }, { "bombEffect", k.BombEffect },
                { "voice", k.Voice },
            });
        }
        return rows;
    }

    /// <summary>A wave layout: title, waves, the five monster kinds, the mid boss and the big boss of its last wave.</summary>
    public sealed record Layout(string Title, int Waves, int[] Kinds, int MidBoss);

    public static readonly Layout[] Layouts =
    {
        new("翠绿森林", 8, new[] { 0, 1, 2, 3, 22 }, 32),
        new("哥布林营地", 10, new[] { 1, 0, 2, 4, 22 }, 33),
        new("迷雾沼泽", 10, new[] { 21, 3, 7, 8, 30 }, 39),
        new("古老墓地", 12, new[] { 5, 7, 6, 8, 23 }, 34),
        new("山谷要塞", 12, new[] { 9, 1, 10, 4, 54 }, 35),
        new("熔岩裂谷", 10, new[] { 20, 15, 17, 16, 26 }, 37),
        new("龙栖峭壁", 14, new[] { 52, 11, 4, 9, 28 }, 40),
        new("暗影神殿", 12, new[] { 18, 19, 5, 8, 27 }, 38),
        new("冰封王座", 15, new[] { 12, 53, 14, 55, 25 }, 36),
        new("永夜之城", 15, new[] { 18, 19, 7, 17, 31 }, 41),
        new("幽暗密林", 12, new[] { 4, 21, 2, 3, 28 }, 39),
        new("兽人战场", 16, new[] { 9, 10, 1, 4, 24 }, 35),
        new("腐朽沼泽", 15, new[] { 7, 21, 30, 3, 23 }, 34),
        new("寒霜山脉", 18, new[] { 12, 13, 14, 55, 25 }, 36),
        new("炼狱熔炉", 15, new[] { 20, 16, 15, 17, 26 }, 37),
        new("巨龙巢穴", 16, new[] { 52, 11, 15, 4, 28 }, 40),
        new("亡灵要塞", 18, new[] { 5, 6, 7, 8, 31 }, 41),
        new("深渊边境", 20, new[] { 18, 17, 19, 11, 27 }, 38),
        new("极地冰原", 18, new[] { 53, 12, 14, 13, 29 }, 36),
        new("暗夜深渊", 20, new[] { 18, 19, 17, 52, 31 }, 41),
    };

    public static int BigBossOf(int layout) => FirstBigBoss + (layout - 1) % 10;

    /// <summary>Record of the ninth boss, which brings its own knights into its wave.</summary>
    public const int KnightBoss = FirstBigBoss + 8;

    /// <summary>
    /// Monsters fewer in a big boss's wave: the ninth boss sends five knights each time it flies and
    /// rains ice while they live, so the monsters coming with it are fewer.
    /// </summary>
    public static int BossEscortCut(int layout) => BigBossOf(layout) == KnightBoss ? 15 : 0;

    /// <summary>Reward waves: a third of the way, two thirds of the way, and the last wave.</summary>
    public static int[] RewardWaves(int waves) => new[] { (waves + 2) / 3, (2 * waves + 2) / 3, waves };

    /// <summary>Stage chests of stages 3-100 by stage tier (ten stages each) and chest index; stages 1-2 use fixed chests.</summary>
    public static int StageChest(int stage, int index)
    {
        if (stage == 1) return 15 + index;
        if (stage == 2) return 18 + index;
        return Gear.StageChestIds[(stage - 1) / 10 * 3 + index];
    }

    public static List<Row> Refresh()
    {
        var layoutRows = new List<List<Row>>();
        for (int l = 1; l <= 20; l++) layoutRows.Add(LayoutRows(l));
        var rows = new List<Row>();
        for (int stage = 1; stage <= 100; stage++)
        {
            var layout = layoutRows[(stage - 1) % 20];
            var rewards = RewardWaves(layout.Count);
            foreach (var src in layout)
            {
                int wave = (int)src["wave"];
                int box = Array.IndexOf(rewards, wave) is var r && r >= 0 ? StageChest(stage, r) : 0;
                var row = new Row();
                foreach (var (key, value) in src.Fields)
                    row.Add(key, key switch { "id" => rows.Count, "stage" => stage, "openBoxId" => box, _ => value });
                rows.Add(row);
            }
        }
        return rows;
    }

    static List<Row> LayoutRows(int l)
    {
        var layout = Layouts[l - 1];
        string map = "bg" + ((l - 1) % 10 + 1);
        Program.Names.Use("Stage backgrounds (BG/)", "BG/" + map);
        var rows = new List<Row>();
        for (int wave = 1; wave <= layout.Waves; wave++)
        {
            bool bigBoss = wave == layout.Waves;
            double p = (wave - 1) / (double)(layout.Waves - 1);
            int[] percent = wave <= 2
                ? new[] { 60, 40, 0, 0, 0 }
                : new[] { (int)(40 - 20 * p), (int)(30 - 10 * p), (int)(15 + 10 * p), (int)(10 + 8 * p), 0 };
            percent[4] = 100 - percent.Take(4).Sum();
            int sum = bigBoss ? 30 + l - BossEscortCut(l) : Math.Min(45, 6 + 2 * wave + l / 2);
            int boss1 = 0, boss2 = 0, node1 = 0, node2 = 0, location1 = 0, location2 = 0;
            if (bigBoss) boss1 = BigBossOf(l);
            else if (wave == (layout.Waves + 1) / 2) { boss1 = layout.MidBoss; node1 = 80; location1 = wave % 10; }
            else if (wave == layout.Waves - 1 && layout.Waves >= 15)
            {
                boss1 = layout.MidBoss; node1 = 50; location1 = 2;
                boss2 = Layouts[(l + 4) % 20].MidBoss; node2 = 90; location2 = 7;
            }
            var row = new Row
            {
                { "id", 0 }, { "stageName", layout.Title }, { "map", map }, { "stage", l }, { "wave", wave },
                { "openBoxId", 0 }, { "isbigBoss", bigBoss ? 1 : 0 }, { "sum", sum },
            };
            for (int k = 0; k < 5; k++) row.Add($"monster{k + 1}", layout.Kinds[k]);
            for (int k = 0; k < 5; k++) row.Add($"percent{k + 1}", percent[k]);
            row.Add("boss1", boss1); row.Add("boss2", boss2);
            row.Add("node1", node1); row.Add("node2", node2);
            row.Add("location1", location1); row.Add("location2", location2);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// How much stronger each stage's monsters are than the last's, up to and including a stage. The team
    /// grows fastest in the first chapter (its first levels, talents and items), then more slowly, and
    /// late on mostly through talents and item levels: the monsters follow that growth a little ahead of
    /// it, so heroes are at risk from the first chapter on and the margin never opens into a wall. The
    /// first three stages stay gentle for a new player.
    /// </summary>
    public static readonly (int UpTo, double Rate)[] Growth =
    {
        (3, 1.06), (12, 1.17), (55, 1.04), (70, 1.014), (100, 1.006),
    };

    /// <summary>
    /// More pressure on top of that growth, by stage, straight between the points. Past stage 20 the team
    /// outgrew the growth alone and seldom lost a battle; 15 % more from stage 25 makes a boss stage a real
    /// risk again. It eases to 3 % more in the forties, where the team's levels stop and its talents
    /// have not piled up yet (the tightest stages, where more walls the sixth boss), and rises again from
    /// the fifties, as talents and item levels carry the team, to 35 % more at stage 100.
    /// </summary>
    public static readonly (int Stage, double Factor)[] Pressure =
    {
        (12, 1), (25, 1.15), (33, 1.15), (42, 1.03), (55, 1.03), (65, 1.2), (100, 1.35),
    };

    /// <summary>The extra pressure at a stage: 1 up to the first point, the last point's past the end.</summary>
    public static double PressureAt(int stage)
    {
        if (stage <= Pressure[0].Stage) return Pressure[0].Factor;
        for (int i = 1; i < Pressure.Length; i++)
        {
            var (a, fa) = Pressure[i - 1];
            var (b, fb) = Pressure[i];
            if (stage <= b) return fa + (fb - fa) * (stage - a) / (b - a);
        }
        return Pressure[^1].Factor;
    }

    /// <summary>A stage's monster strength against stage 1's.</summary>
    public static double Strength(int stage)
    {
        double g = 1;
        for (int s = 2; s <= stage; s++) g *= Growth.First(c => s <= c.UpTo).Rate;
        return g * PressureAt(stage);
    }

    /// <summary>Ordinary monster hit points: the stage's strength, and 12% more per wave.</summary>
    public static int HP(int stage, int wave) => (int)(Math.Round(90 * Strength(stage) * (1 + 0.12 * (wave - 1)) / 5) * 5);

    /// <summary>Ordinary monster damage per second of attacking: the stage's strength, and 7% more per wave.</summary>
    public static int Harm(int stage, int wave) => (int)Math.Round(12 * Strength(stage) * (1 + 0.07 * (wave - 1)));

    /// <summary>
    /// How many times a wave's hit points the boss waves of the guarded bosses read: the second boss's
    /// soldiers and the sixth boss's summons (and its fire shield against the team's strikes) take their
    /// hit points from the wave, so lifting the wave makes the guard outlast the heroes' ordinary fire
    /// while a strike, a share of the wave's hit points, keeps its bite. The bosses' own hit-point
    /// multipliers are divided by the same factor, so the bosses themselves stay as they were.
    /// </summary>
    public static readonly Dictionary<string, int> GuardWaveLift = new() { ["boss2"] = 45, ["boss6"] = 18 };

    /// <summary>The lift of a stage's wave: its guarded boss's factor on that boss's wave, else 1.</summary>
    public static int GuardLift(int stage, int wave)
    {
        int l = (stage - 1) % 20 + 1;
        if (wave != Layouts[l - 1].Waves) return 1;
        return GuardWaveLift.TryGetValue(Kinds[BigBossOf(l)].FileName, out int k) ? k : 1;
    }

    public static List<Row> MonsterHP() => PerStage("HPWave", (s, w) => HP(s, w) * GuardLift(s, w));

    public static List<Row> MonsterHarm() => PerStage("harmWave", Harm);

    static List<Row> PerStage(string prefix, Func<int, int, int> value)
    {
        var rows = new List<Row>();
        for (int stage = 1; stage <= 100; stage++)
        {
            var row = new Row { { "stage", stage } };
            for (int w = 1; w <= 20; w++) row.Add(prefix + w, value(stage, w));
            rows.Add(row);
        }
        return rows;
    }
}
