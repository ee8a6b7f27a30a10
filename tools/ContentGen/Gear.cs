namespace Bulwark.ContentGen;

/// <summary>Equipment, its level table, blueprints, chests, the discount shop and the board's floor pieces.</summary>
public static class Gear
{
    public static readonly string[] SuitNames = { "宝藏套装", "黑铁套装", "愤怒套装", "魔能套装", "将军套装" };
    static readonly string[] SuitPrefix = { "宝藏", "黑铁", "愤怒", "魔能", "将军" };
    public static readonly string[] PartNames = { "长剑", "头盔", "铠甲", "护手", "项链", "战靴" };

    /// <summary>Base stat of each body slot: 1 HP, 2 attack, 3 armour.</summary>
    static readonly int[] PartBase = { 2, 1, 3, 2, 1, 3 };

    /// <summary>Bonus ladders per set, quality 1 to 6; each quality's item carries one bonus kind.</summary>
    static readonly string[][] SuitLadder =
    {
        new[] { "base", "coinPer", "wDrawingPer", "critical", "tDrawingPer", "coinPer" },
        new[] { "base", "HPPer", "armorPer", "dodgePer", "HPPer", "armorPer" },
        new[] { "base", "criticalPer", "attackPer", "CHPer", "criticalPer", "CHPer" },
        new[] { "base", "energyB", "energyR", "skillPer", "energyB", "skillPer" },
        new[] { "base", "attackPer", "HPPer", "criticalPer", "attackPer", "dodgePer" },
    };

    static readonly string[] BonusFields =
        { "HPPer", "armorPer", "dodgePer", "attackPer", "criticalPer", "CHPer", "energyB", "energyR", "skillPer", "coinPer", "wDrawingPer", "tDrawingPer" };

    public static int WeaponId(int suit, int part, int quality) => ((suit - 1) * 6 + part - 1) * 6 + quality - 1;

    public static List<Row> Weapon()
    {
        var rows = new List<Row>();
        for (int suit = 1; suit <= 5; suit++)
        {
            Program.Names.Use("Set icons (icon/suit/)", "icon/suit/" + suit);
            for (int part = 1; part <= 6; part++)
                for (int q = 1; q <= 6; q++)
                {
                    string pic = $"suit{suit}_part{part}";
                    Program.Names.Use("Equipment icons (icon/weapon/)", "icon/weapon/" + pic);
                    var bonus = BonusFields.ToDictionary(f => f, _ => 0);
                    string kind = SuitLadder[suit - 1][q - 1];
                    if (kind == "base") kind = PartBase[part - 1] switch { 1 => "HPPer", 2 => "attackPer", _ => "armorPer" };
                    if (kind == "critical") kind = "criticalPer";
                    bonus[kind] = kind switch
                    {
                        "energyB" => 5 * q,
                        "dodgePer" or "criticalPer" => q,
                        "energyR" or "skillPer" => 2 * q,
                        "coinPer" or "wDrawingPer" or "tDrawingPer" => 4 * q,
                        "CHPer" => 5 * q,
                        _ => 2 * q + 1,
                    };
                    var row = new Row
                    {
                        { "id", rows.Count }, { "name", SuitPrefix[suit - 1] + PartNames[part - 1] }, { "pic", pic },
                        { "upId", q < 6 ? WeaponId(suit, part, q + 1) : -1 }, { "quality", q }, { "suit", suit },
                        { "suitName", SuitNames[suit - 1] }, { "part", part },
                        { "baseHP", PartBase[part - 1] == 1 ? 1 : 0 }, { "baseArmor", PartBase[part - 1] == 3 ? 1 : 0 },
                        { "baseAttack", PartBase[part - 1] == 2 ? 1 : 0 },
                    };
                    foreach (var f in BonusFields) row.Add(f, bonus[f]);
                    rows.Add(row);
                }
        }
        return rows;
    }

    static readonly double[] QualityFactor = { 1, 1.5, 2.2, 3.2, 4.6, 6.5 };

    /// <summary>Slot levels 1-120 (the cap of quality 6).</summary>
    public static List<Row> WeaponBaseData()
    {
        var rows = new List<Row>();
        for (int level = 1; level <= 120; level++)
        {
            double g = 1 + 0.15 * (level - 1);
            var row = new Row { { "level", level } };
            for (int q = 1; q <= 6; q++) row.Add($"HP{q}", (int)(200 * QualityFactor[q - 1] * g));
            for (int q = 1; q <= 6; q++) row.Add($"attack{q}", (int)(10 * QualityFactor[q - 1] * g));
            for (int q = 1; q <= 6; q++) row.Add($"armor{q}", (int)(60 * QualityFactor[q - 1] * g));
            row.Add("coinCost", 50 + 30 * level + 2 * level * level);
            row.Add("paperCost", 1 + level / 5);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>Only the six slot blueprints: the shop draws its blueprint good from any position of this table.</summary>
    public static List<Row> Item()
    {
        var rows = new List<Row>();
        for (int part = 1; part <= 6; part++)
        {
            string pic = "paper" + (part - 1);
            Program.Names.Use("Item icons (icon/item/)", "icon/item/" + pic);
            rows.Add(new Row { { "id", part - 1 }, { "name", PartNames[part - 1] + "图纸" }, { "type", 1 }, { "pic", pic } });
        }
        return rows;
    }

    /// <summary>Chest rows free for stage chests (tiers of ten stages x three chests), in the order they are handed out.</summary>
    public static readonly int[] StageChestIds = new[] { 1, 2, 4, 7, 8, 10, 11, 13 }.Concat(Enumerable.Range(21, 22)).ToArray();

    sealed record Chest(string Name, int Level, int WeaponPer, int MinW, int MaxW, int[] Q, int DiamondPer, int MinD, int MaxD,
        int CoinPer, int MinC, int MaxC, int PaperPer, int MinPT, int MaxPT, int MinP, int MaxP, int FragPer, int MinF, int MaxF,
        int IsSure = 0, int SureWeaponId = 0);

    /// <summary>Least diamonds in a stage chest (the most is twice this), in every tier.</summary>
    public const int StageChestDiamonds = 6;

    /// <summary>
    /// Fragments of a stage chest tier, in tens: richer up to stage 60, by when the teams a player has
    /// won stand at the top level and fragments (which only level teams) have little left to buy.
    /// </summary>
    public static int FragmentTier(int tier) => tier < 6 ? tier + 1 : Math.Max(1, 8 - tier);

    public static List<Row> Box()
    {
        var chests = new Chest?[21 + 22];
        // Battle chests, rolled at the end of every battle.
        chests[0] = new("木质宝箱", 1, 20, 1, 1, new[] { 80, 20, 0, 0 }, 0, 0, 0, 100, 50, 150, 60, 1, 1, 1, 3, 30, 5, 10);
        chests[3] = new("铁质宝箱", 2, 40, 1, 1, new[] { 60, 35, 5, 0 }, 10, 5, 10, 100, 100, 300, 80, 1, 2, 2, 4, 50, 10, 20);
        chests[6] = new("白银宝箱", 3, 60, 1, 2, new[] { 40, 45, 14, 1 }, 25, 10, 20, 100, 200, 500, 100, 2, 3, 3, 6, 70, 15, 30);
        chests[9] = new("黄金宝箱", 4, 100, 1, 2, new[] { 20, 45, 30, 5 }, 50, 20, 40, 100, 400, 900, 100, 2, 4, 4, 8, 100, 20, 40);
        chests[12] = new("钻石宝箱", 5, 100, 2, 3, new[] { 0, 40, 45, 15 }, 100, 30, 60, 100, 800, 1500, 100, 3, 5, 5, 10, 100, 30, 60);
        // The shop's two chest slots.
        chests[5] = new("精良宝箱", 2, 100, 1, 2, new[] { 30, 60, 10, 0 }, 0, 0, 0, 100, 200, 400, 100, 1, 2, 2, 5, 50, 10, 20);
        chests[14] = new("传说宝箱", 5, 100, 2, 3, new[] { 0, 30, 50, 20 }, 100, 20, 50, 100, 500, 1000, 100, 3, 6, 5, 10, 100, 20, 50);
        // Stage 1 and 2 chests; the first guarantees a piece of equipment for the equipment lesson.
        chests[15] = new("新手宝箱", 1, 0, 0, 0, new[] { 0, 0, 0, 0 }, 0, 0, 0, 100, 100, 100, 100, 1, 1, 3, 3, 100, 20, 20,
            IsSure: 1, SureWeaponId: WeaponId(1, 1, 2));
        chests[16] = new("新手宝箱", 2, 100, 1, 1, new[] { 70, 30, 0, 0 }, 0, 0, 0, 100, 150, 200, 100, 1, 2, 2, 4, 100, 20, 30);
        chests[17] = new("通关宝箱", 3, 100, 1, 2, new[] { 50, 45, 5, 0 }, 100, 10, 20, 100, 200, 300, 100, 2, 2, 3, 5, 100, 30, 40);
        chests[18] = new("新手宝箱", 1, 100, 1, 1, new[] { 70, 30, 0, 0 }, 0, 0, 0, 100, 150, 250, 100, 1, 2, 2, 4, 100, 20, 30);
        chests[19] = new("新手宝箱", 2, 100, 1, 1, new[] { 60, 35, 5, 0 }, 50, 5, 10, 100, 200, 300, 100, 1, 2, 3, 5, 100, 25, 35);
        chests[20] = new("通关宝箱", 3, 100, 1, 2, new[] { 40, 50, 10, 0 }, 100, 15, 25, 100, 300, 400, 100, 2, 3, 3, 6, 100, 30, 50);
        // Stage chests by tier: richer every ten stages.
        for (int tier = 0; tier < 10; tier++)
            for (int index = 0; index < 3; index++)
            {
                int id = StageChestIds[tier * 3 + index];
                int m = tier + 1;
                int[] q = index switch
                {
                    0 => new[] { Math.Max(10, 70 - 7 * tier), 25, 5 + 2 * tier, tier / 2 },
                    1 => new[] { Math.Max(5, 50 - 5 * tier), 35, 10 + 3 * tier, 2 + tier },
                    _ => new[] { Math.Max(0, 30 - 4 * tier), 35 - tier, 25 + 2 * tier, 5 + 2 * tier },
                };
                string name = index switch { 0 => "青铜宝箱", 1 => "白银宝箱", _ => "黄金宝箱" };
                // Diamonds stay level over the tiers: the shop's daily goods are their only use, so
                // richer chests would only pile them up.
                chests[id] = new(name, Math.Min(5, 1 + index + tier / 4), 100, 1, 1 + index, q,
                    index == 0 ? 30 : 100, StageChestDiamonds, 2 * StageChestDiamonds, 100, 150 * m * (index + 1), 300 * m * (index + 1),
                    100, 1, Math.Min(6, 2 + index + tier / 3), 2 + tier, 4 + 2 * tier, 100, 10 * FragmentTier(tier), 20 * FragmentTier(tier));
            }

        var rows = new List<Row>();
        foreach (var c in chests)
        {
            if (c == null) throw new InvalidOperationException("chest row " + rows.Count + " has no content");
            Program.Names.Use("Chest templates (main.boxPrefab by boxLevel)", "boxLevel " + c.Level);
            rows.Add(new Row
            {
                { "id", rows.Count }, { "boxName", c.Name }, { "boxLevel", c.Level }, { "isSure", c.IsSure },
                { "sureWeaponId", c.SureWeaponId }, { "weaponPer", c.WeaponPer }, { "minWeaponNum", c.MinW },
                { "maxWeaponNum", c.MaxW }, { "weaponPer1", c.Q[0] }, { "weaponPer2", c.Q[1] }, { "weaponPer3", c.Q[2] },
                { "weaponPer4", c.Q[3] }, { "diamondPer", c.DiamondPer }, { "minDiamondNum", c.MinD }, { "maxDiamondNum", c.MaxD },
                { "coinPer", c.CoinPer }, { "minCoinNum", c.MinC }, { "maxCoinNum", c.MaxC }, { "paperPer", c.PaperPer },
                { "minPaperType", c.MinPT }, { "maxPaperType", c.MaxPT }, { "minPaperNum", c.MinP }, { "maxPaperNum", c.MaxP },
                { "fragPer", c.FragPer }, { "minFragNum", c.MinF }, { "maxFragNum", c.MaxF },
            });
        }
        return rows;
    }

    /// <summary>Six daily goods, one per row, each row leaning towards a different kind of good.</summary>
    public static List<Row> ReduceShop()
    {
        // coin, energy, scroll, frag, ad, key weights; key quality; weapon weight and quality; price range.
        var goods = new (int coin, int energy, int scroll, int frag, int ad, int key, int keyQ, int weapon, int weaponQ, int costMin, int costMax)[]
        {
            (100, 0, 0, 0, 0, 0, 1, 0, 1, 10, 20),
            (50, 50, 0, 0, 0, 0, 1, 0, 1, 20, 40),
            (0, 0, 70, 30, 0, 0, 1, 0, 1, 30, 60),
            (0, 0, 0, 0, 40, 60, 1, 0, 1, 50, 80),
            (0, 0, 0, 40, 0, 0, 1, 60, 3, 80, 150),
            (0, 0, 0, 0, 0, 50, 2, 50, 4, 150, 300),
        };
        var rows = new List<Row>();
        foreach (var g in goods)
            rows.Add(new Row
            {
                { "id", rows.Count },
                { "coinPer", g.coin }, { "coinMin", 1000 }, { "coinMax", 3000 }, { "coinScale", 0.8 },
                { "energyPer", g.energy }, { "energyMin", 5 }, { "energyMax", 10 }, { "energyScale", 0.8 },
                { "scrollPer", g.scroll }, { "scrollMin", 5 }, { "scrollMax", 15 }, { "scrollScale", 0.7 },
                { "fragPer", g.frag }, { "fragMin", 30 }, { "fragMax", 80 }, { "fragScale", 0.8 },
                { "adPer", g.ad }, { "adMin", 1 }, { "adMax", 3 }, { "adScale", 0.8 },
                { "keyPer", g.key }, { "keyQuality", g.keyQ }, { "keyMin", 1 }, { "keyMax", 1 }, { "keyScale", 0.7 },
                { "weaponPer", g.weapon }, { "weaponQuality", g.weaponQ }, { "weaponScale", 0.6 },
                { "costMin", g.costMin }, { "costMax", g.costMax },
            });
        return rows;
    }

    public static List<Row> UseFloorMoudle()
    {
        // Shapes for the floor art: type1 one cell, type2 two across, type3 two down, type4 an L of three,
        // type5 three across, type6 a 2x2 square, type7 a T of four.
        var pieces = new (string name, int normal, int ad, int special)[]
        {
            ("type1", 1, 0, 0), ("type2", 1, 1, 0), ("type3", 1, 1, 0), ("type4", 1, 0, 0),
            ("type5", 0, 1, 0), ("type6", 0, 0, 1), ("type7", 0, 1, 1),
        };
        var rows = new List<Row>();
        foreach (var p in pieces)
        {
            Program.Names.Use("Floor piece templates (gameReady/useFloor/)", "gameReady/useFloor/" + p.name);
            rows.Add(new Row { { "id", rows.Count }, { "fileName", p.name }, { "isNormal", p.normal }, { "isAD", p.ad }, { "isSpecialAD", p.special } });
        }
        return rows;
    }
}
