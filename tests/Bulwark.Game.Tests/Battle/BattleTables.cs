/*
 * Builds a small, regular set of configuration tables in memory, so battle tests can work out
 * expected numbers by hand. Make assembles the whole set and fills in defaults for the tables a
 * caller leaves out; Hero, Monster and Wave build single rows for it and for tests that need a row
 * with one unusual value. Rows refer to each other by id, and ids count up from 0, so a
 * replacement array should keep that numbering. A finished set can be handed to BattleRig in place
 * of the shipped tables.
 */
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Battle;

/// <summary>Small battle tables: eight single-cell cards, a handful of monster kinds, three waves.</summary>
internal static class BattleTables
{
    /// <summary>
    /// File and folder names are derived from the id, so rows with different ids never share them.
    /// Use named arguments to change one trait and keep the rest plain.
    /// </summary>
    public static heroInfo Hero(int id, int attackType = 1, int flyType = 1, int flyNum = 1, string flyEffect = "shot", string bombEffect = "boom",
        int level = 1, int heroType = 2, int distance = 2, int range = 0, int addType = 0, double addValue = 0, int passNum = 1) => new()
    {
        id = id, fileName = "hero" + id, folder = "hero" + id, level = level, heroType = heroType, occupy = 1, scaleX = 1, scaleY = 1,
        attackType = attackType, flyType = flyType, flyNum = flyNum, passNum = passNum, distance = distance, range = range,
        flyEffect = flyEffect, bombEffect = bombEffect, beginEffect = "", judge = "shoot", flySpeed = 1500, reduceSpeed = 0,
        addType = addType, addValue = addValue, delayTime = 0.3,
    };

    /// <summary>
    /// An empty file name becomes "mon" plus the id. Only attack type 4 gets a flying effect; for
    /// the other types it stays empty, although the flight speed is set for all.
    /// </summary>
    public static monster Monster(int id, int type = 1, int special = 0, int attackType = 1, int speed = 100, string fileName = "") => new()
    {
        id = id, monsterName = "m" + id, fileName = fileName.Length > 0 ? fileName : "mon" + id, type = type, scaleX = 1, scaleY = 1, special = special,
        attackType = attackType, distance = 80, attackSpeed = 10, delayTime = 0.2, speed = speed, flySpeed = 800,
        flyEffect = attackType == 4 ? "spit" : "", bombEffect = "bite",
    };

    /// <summary>
    /// By default the wave puts 100 on the first monster and 0 on the second, and has no boss. The
    /// row id counts from 0 while waves count from 1.
    /// </summary>
    public static refresh Wave(int id, int wave, int sum, int stage = 1, int boss1 = 0, int node1 = 0, int location1 = 0, int isbigBoss = 0,
        int percent1 = 100, int percent2 = 0, int monster1 = 1, int monster2 = 2) => new()
    {
        id = id, stageName = "测试", map = "bg1", stage = stage, wave = wave, sum = sum, isbigBoss = isbigBoss,
        monster1 = monster1, monster2 = monster2, monster3 = 1, monster4 = 1, monster5 = 1, percent1 = percent1, percent2 = percent2,
        boss1 = boss1, node1 = node1, location1 = location1,
    };

    /// <summary>
    /// An array passed in is used as it stands; only null gets the default. The hero array must not
    /// be empty, because cards take their hero by remainder of its length.
    /// </summary>
    public static ConfigTables Make(heroInfo[]? heroes = null, monster[]? monsters = null, refresh[]? waves = null, box[]? boxes = null,
        weapon[]? weapons = null, item[]? items = null)
    {
        heroes ??= Enumerable.Range(0, 8).Select(i => Hero(i)).ToArray();
        int cards = 8;
        // Eight cards are made however many heroes there are. With three heroes, cards 0 to 7 use
        // heroes 0, 1, 2, 0, 1, 2, 0, 1.
        var heroCards = Enumerable.Range(0, cards).Select(i => new heroCard
        {
            id = i, name = "c" + i, quality = 1, heroType = 2, moudleName = "m" + i, showPic = "",
            heroId1 = i % heroes.Length, heroId2 = -1, heroId3 = -1, heroId4 = -1,
        }).ToArray();
        // Five levels for each card give 40 rows, and the list's length before adding serves as
        // the id. Card 2 at level 3 gets id 12 and next id 13; at level 5 it gets id 14 and -1,
        // which ends the chain. Quality follows the level but stops at 4.
        var moudles = new List<heroMoudle>();
        for (int i = 0; i < cards; i++)
            for (int l = 1; l <= 5; l++)
                moudles.Add(new heroMoudle
                {
                    id = moudles.Count, moudleName = "m" + i, moudleLevel = l, quality = Math.Min(l, 4), modulType = 1,
                    nextId = l < 5 ? moudles.Count + 1 : -1, posX1 = 0, posY1 = 0, hero1 = i % heroes.Length, hero2 = -1, hero3 = -1, hero4 = -1,
                });
        // Monsters 0 and 1 are plain, and the others each stand for a variation: slower, another
        // type, special, or attack type 4. Default waves name the plain monster 1 first.
        monsters ??= new[] { Monster(0), Monster(1), Monster(2, speed: 60), Monster(3, type: 2), Monster(4, type: 3, fileName: "bigboss"), Monster(5, type: 4), Monster(6, special: 1), Monster(7, attackType: 4) };
        waves ??= new[] { Wave(0, 1, 5), Wave(1, 2, 5), Wave(2, 3, 5) };
        boxes ??= Enumerable.Range(0, 13).Select(i => new box
        {
            id = i, boxName = "b" + i, boxLevel = 1, coinPer = 100, minCoinNum = 10, maxCoinNum = 20,
            diamondPer = 100, minDiamondNum = 3, maxDiamondNum = 5,
        }).ToArray();
        weapons ??= Enumerable.Range(0, 4).Select(i => new weapon { id = i, name = "w" + i, quality = i + 1, suit = 1, part = 1 }).ToArray();
        items ??= Enumerable.Range(0, 6).Select(i => new item { id = i, name = "图纸" + i, type = 1 }).ToArray();
        // Health and harm are the same for all stages from 1 to 100 and grow evenly by wave, so
        // wave 3 means 300 and 30 wherever it is played. The one team uses ids 0 to 7, matching
        // the eight cards.
        return new ConfigTables
        {
            heroInfo = heroes,
            heroCard = heroCards,
            heroMoudle = moudles.ToArray(),
            heroTeam = new[] { new heroTeam { id = 0, teamName = "t", leaderId = 0, memberId1 = 1, memberId2 = 2, memberId3 = 3, memberId4 = 4, memberId5 = 5, memberId6 = 6, memberId7 = 7, skillId1 = 0, skillId2 = 0, skillId3 = 0, pic = "team0" } },
            useFloorMoudle = new[] { new useFloorMoudle { id = 0, fileName = "type1", isNormal = 1 }, new useFloorMoudle { id = 1, fileName = "type4", isNormal = 1 } },
            monster = monsters,
            refresh = waves,
            monsterHP = Enumerable.Range(1, 100).Select(s => new monsterHP
            {
                stage = s, HPWave1 = 100, HPWave2 = 200, HPWave3 = 300, HPWave4 = 400, HPWave5 = 500, HPWave6 = 600, HPWave7 = 700, HPWave8 = 800, HPWave9 = 900, HPWave10 = 1000,
            }).ToArray(),
            monsterHarm = Enumerable.Range(1, 100).Select(s => new monsterHarm
            {
                stage = s, harmWave1 = 10, harmWave2 = 20, harmWave3 = 30, harmWave4 = 40, harmWave5 = 50, harmWave6 = 60, harmWave7 = 70, harmWave8 = 80, harmWave9 = 90, harmWave10 = 100,
            }).ToArray(),
            box = boxes,
            weapon = weapons,
            item = items,
            useSkill = new[] { new useSkill { id = 0, name = "s", cost = 30 } },
        };
    }
}
