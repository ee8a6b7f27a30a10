/*
 * Builds four content tables as lists of rows: hero cards, hero units per star level, the module
 * pieces that carry them, and teams. The Cards array drives the first three; each card picks a
 * shared attack Style, and HeroInfo expands it into five unit rows through Hero. The tables refer
 * to one another by number, a unit sitting at card id * 5 + level - 1, so a card's Id must equal
 * its position in Cards. While building rows, the methods also pass the picture, template, effect
 * and sound names they use to Program.Names. They keep no state between calls and can run in any
 * order.
 */
namespace Bulwark.ContentGen;

/// <summary>Hero cards, their hero units per star level, module families and the four hero teams.</summary>
public static class Heroes
{
    /// <summary>How a hero attacks; the numbers follow the attack and projectile rules of the battle.</summary>
    public sealed record Style(int AttackType, int FlyType, int FlyNum, int PassNum, int Distance, int Range,
        string BeginEffect, string FlyEffect, string BombEffect, int FlySpeed, int ReduceSpeed, int IsRotation,
        string Judge, double DelayTime, string SoundBegin, string SoundProcess, string SoundBomb);

    /// <summary>
    /// DelayTime counts twice in a unit row: Hero writes it as delayTime and adds it to a base
    /// interval of 1.0, so the sword gets an interval of 1.3 and Thunder 1.6.
    /// </summary>
    static readonly Style Sword = new(1, 1, 1, 1, 0, 0, "", "", "", 0, 0, 0, "hit", 0.3, "sword", "", "");
    static readonly Style Axe = new(2, 1, 1, 1, 1, 1, "slash_axe", "", "hit_axe", 0, 0, 0, "hit", 0.4, "axe", "", "smash");
    static readonly Style Bow = new(4, 1, 1, 1, 3, 0, "", "arrow", "hit_arrow", 1600, 0, 1, "shoot", 0.35, "bow", "", "arrowHit");
    static readonly Style Crossbow = new(5, 2, 3, 1, 2, 0, "", "bolt", "hit_arrow", 1800, 0, 1, "shoot", 0.5, "crossbow", "", "arrowHit");
    static readonly Style Gun = new(6, 1, 3, 1, 2, 0, "muzzle", "bullet", "hit_bullet", 2000, 0, 1, "shoot", 0.45, "gun", "", "bulletHit");
    static readonly Style Fire = new(8, 3, 1, 1, 2, 2, "cast_fire", "fireball", "bomb_fire", 900, 0, 0, "cast", 0.5, "magic", "fireFly", "boom");
    /// <summary>
    /// Names a fly effect but keeps FlySpeed at 0, unlike the other styles that have one; its
    /// PassNum of 6 is the highest of the styles.
    /// </summary>
    static readonly Style Frost = new(3, 5, 1, 6, 2, 1, "cast_frost", "beam_frost", "hit_frost", 0, 0, 0, "cast", 0.45, "frost", "", "iceHit");
    static readonly Style Star = new(4, 4, 1, 1, 3, 1, "cast_star", "star", "star_burst", 1200, 0, 1, "cast", 0.5, "star", "", "sparkle");
    /// <summary>
    /// The one style with a ReduceSpeed above 0. Like Star, it also makes Hero write aim as 1.
    /// </summary>
    static readonly Style Poison = new(7, 3, 2, 3, 2, 1, "cast_poison", "poison_cloud", "hit_poison", 600, 8, 0, "cast", 0.55, "poison", "", "");
    static readonly Style Thunder = new(2, 1, 1, 1, 2, 2, "cast_thunder", "", "bomb_thunder", 0, 0, 0, "cast", 0.6, "thunder", "", "boom");
    static readonly Style Knives = new(5, 2, 2, 2, 2, 0, "", "knife", "hit_arrow", 1700, 0, 1, "shoot", 0.4, "knife", "", "arrowHit");

    /// <summary>A hero card: one hero kind, one module family of five levels.</summary>
    public sealed record Card(int Id, string Name, int Quality, int HeroType, string Folder, string FileName, int ModulType,
        Style Style, double Occupy = 1.0, double Scale = 1.0, int AddType = 0, double AddValue = 0);

    /// <summary>
    /// Must stay below the Style fields: static fields are initialised in textual order, so a card
    /// placed above its style would capture null. Append new cards at the end with the next Id, and
    /// raise WolfFormFirstRow by 5 for each, since it is 32 cards * 5 levels = 160.
    /// </summary>
    public static readonly Card[] Cards =
    {
        new(0, "赏金猎人", 2, 2, "bountyHunter", "bountyHunter", 1, Gun),
        new(1, "丛林猎手", 1, 2, "ranger", "ranger", 2, Bow),
        new(2, "野蛮人", 1, 1, "barbarian", "barbarian", 3, Axe),
        new(3, "巨象", 3, 1, "mammoth", "elephant", 1, Axe, Occupy: 1.8, Scale: 1.3),
        new(4, "剑圣", 4, 1, "bladeMaster", "juggernaut", 1, Sword, Occupy: 1.3, Scale: 1.15),
        new(5, "毒雾术士", 2, 3, "poisoner", "poisoner", 2, Poison),
        new(6, "天使", 4, 3, "angel", "angel", 1, Star),
        new(7, "神圣骑士", 3, 1, "holyKnight", "holyKnight", 1, Sword, AddType: 2, AddValue: 0.2),
        new(8, "圣洁修士", 2, 3, "holyMonk", "holyMonk", 1, Star, AddType: 3, AddValue: 0.15),
        new(9, "圣殿剑士", 2, 1, "templar", "templar", 3, Sword),
        new(10, "十字弩手", 2, 2, "crossbowman", "crossbowman", 2, Crossbow),
        new(11, "审判者", 3, 1, "judge", "judge", 6, Axe),
        new(12, "女武神", 3, 2, "valkyrie", "valkyrie", 1, Bow, AddType: 4, AddValue: 0.1),
        new(13, "光明术士", 2, 3, "lightMage", "lightMage", 3, Fire),
        new(14, "骑士队长", 2, 1, "captain", "captain", 1, Sword, AddType: 1, AddValue: 0.1),
        new(15, "圣光祭司", 3, 3, "priestess", "priestess", 1, Star),
        new(16, "狂战士", 3, 1, "berserker", "berserker", 3, Axe),
        new(17, "长弓手", 1, 2, "archer", "archer", 2, Bow),
        new(18, "见习法师", 1, 3, "apprentice", "apprentice", 1, Fire),
        new(19, "盾卫", 1, 1, "shieldGuard", "shieldGuard", 2, Sword, Occupy: 1.1),
        new(20, "火枪手", 2, 2, "musketeer", "musketeer", 1, Gun),
        new(21, "飞刀手", 2, 2, "knifeThrower", "knifeThrower", 4, Knives),
        new(22, "狼人", 3, 1, "werewolf", "human", 1, Sword, AddType: 6),
        new(23, "时空术士", 4, 3, "chronomancer", "chronomancer", 1, Star),
        new(24, "冰霜术士", 1, 3, "frostMage", "frostMage", 3, Frost),
        new(25, "大法师", 4, 3, "archmage", "archmage", 1, Fire, Occupy: 1.2),
        new(26, "雷电法师", 3, 3, "stormMage", "stormMage", 3, Thunder),
        new(27, "星辰术士", 2, 3, "starMage", "starMage", 2, Star),
        new(28, "元素使", 2, 3, "elementalist", "elementalist", 5, Fire),
        new(29, "炼金师", 1, 3, "alchemist", "alchemist", 7, Poison),
        new(30, "魔剑士", 3, 1, "spellblade", "spellblade", 9, Sword),
        new(31, "奥术弓手", 2, 2, "arcaneArcher", "arcaneArcher", 10, Bow),
    };

    /// <summary>The werewolf's beast form: hero rows after the card heroes, one per level.</summary>
    public const int WolfFormFirstRow = 160;

    /// <summary>
    /// Shared out by card id modulo the array length, so adding or removing a voice changes the
    /// voice of many heroes.
    /// </summary>
    static readonly string[] Voices = { "v102", "v105", "v108", "v110", "v113" };

    /// <summary>Touch-cell positions of each module shape kind (1-based), as the module piece lays them out.</summary>
    public static readonly (int x, int y)[][] Shapes =
    {
        new[] { (0, 0) },
        new[] { (-50, 0), (50, 0) },
        new[] { (0, -50), (0, 50) },
        new[] { (-100, 0), (0, 0), (100, 0) },
        new[] { (0, -100), (0, 0), (0, 100) },
        new[] { (-50, 50), (-50, -50), (50, -50) },
        new[] { (-50, 50), (-50, -50), (50, 50) },
        new[] { (-50, 50), (-50, -50), (50, -50), (50, 50) },
        new[] { (-50, 50), (50, 50), (50, -50) },
        new[] { (-50, -50), (50, 50), (50, -50) },
    };

    /// <summary>
    /// Key that ties a card's row in HeroCard to its five rows in HeroMoudle. It comes from Folder,
    /// so two cards with the same folder would share one module family.
    /// </summary>
    static string MoudleName(Card c) => "m_" + c.Folder;

    public static List<Row> HeroCard()
    {
        var rows = new List<Row>();
        foreach (var c in Cards)
        {
            Program.Names.Use("Hero heads (roleHead/)", "roleHead/" + c.Folder);
            // heroId1 is the level 1 unit row of the card in HeroInfo, for example 35 for card 7.
            // A card has one hero kind, so the other three slots hold -1.
            rows.Add(new Row
            {
                { "id", c.Id }, { "name", c.Name }, { "quality", c.Quality }, { "heroType", c.HeroType },
                { "moudleName", MoudleName(c) }, { "showPic", c.Folder },
                { "heroId1", c.Id * 5 }, { "heroId2", -1 }, { "heroId3", -1 }, { "heroId4", -1 },
            });
        }
        return rows;
    }

    public static List<Row> HeroInfo()
    {
        var rows = new List<Row>();
        // The nesting order sets the row numbers: all five levels of a card come before the next
        // card, so card 22 at level 3 lands on row 22 * 5 + 2 = 112.
        foreach (var c in Cards)
            for (int level = 1; level <= 5; level++)
            {
                // For AddType 6 the value is not an amount but the row of the beast form at the
                // same level: level 3 gives 160 + 2 = 162. The AddValue on the card itself is
                // ignored.
                double addValue = c.AddType == 6 ? WolfFormFirstRow + level - 1 : c.AddValue;
                rows.Add(Hero(rows.Count, c, c.FileName, level, c.Style, c.AddType, addValue));
            }
        // Single throws when no card or more than one has AddType 6, because the rows from
        // WolfFormFirstRow on have room for one beast form only.
        var werewolf = Cards.Single(c => c.AddType == 6);
        // A copy of Axe, so its attack type, distance, range, delay and bomb sound carry over;
        // later changes to Axe also change the beast.
        var claws = Axe with { Judge = "hit", SoundBegin = "claw", BeginEffect = "slash_claw", BombEffect = "hit_claw" };
        // Must run after the card loop so that the first beast row is 160. AddType 7 points back
        // to the human row of the same level: level 3, row 162, holds 22 * 5 + 2 = 112. The card
        // copy changes only size, so folder, class and voice remain the werewolf's.
        for (int level = 1; level <= 5; level++)
            rows.Add(Hero(rows.Count, werewolf with { Occupy = 1.2, Scale = 1.15 }, "wolf", level, claws, 7, werewolf.Id * 5 + level - 1));
        return rows;
    }

    /// <summary>
    /// Makes one unit row. The style, file name and add values are passed separately from the card
    /// because the beast form replaces them while sharing the rest of the card.
    /// </summary>
    static Row Hero(int id, Card c, string fileName, int level, Style s, int addType, double addValue)
    {
        // Doubles with each level: 1, 2, 4, 8, 16. It multiplies HP, armor and harm alike.
        int growth = 1 << (level - 1);
        Program.Names.Use("Hero templates (gamePrefab/role/)", $"gamePrefab/role/{c.Folder}/{fileName}");
        Program.Names.Use("Hero animation events (judge)", $"gamePrefab/role/{c.Folder}/{fileName}: \"{s.Judge}\"");
        // An empty string means the style has no such effect. It still goes into the row, but is
        // not passed on as a template name.
        foreach (var e in new[] { s.BeginEffect, s.FlyEffect, s.BombEffect })
            if (e.Length > 0) Program.Names.Use("Effect templates (gamePrefab/effect/)", "gamePrefab/effect/" + e);
        foreach (var snd in new[] { s.SoundBegin, s.SoundProcess, s.SoundBomb })
            if (snd.Length > 0) Program.Names.Use("Battle sounds (sound/battle/)", "sound/battle/" + snd);
        // Card 7 takes index 7 % 5 = 2, "v108". The level plays no part, so a hero keeps its voice
        // through all levels.
        string voice = Voices[c.Id % Voices.Length];
        Program.Names.Use("Hero voices (sound/voice/)", "sound/voice/" + voice);
        // HeroType 1 is the toughest, and any value other than 1 or 2 falls to the weakest class.
        // A type 1 hero at level 3 has 1000 * 1.5 * 4 = 6000 HP and 800 * 4 = 3200 armor.
        double classHp = c.HeroType == 1 ? 1.5 : c.HeroType == 2 ? 0.9 : 0.6;
        // Nearly all attack columns come from the style passed in, but aim looks at the card's own
        // style. Records compare by value, so a style equal to Star or Poison in every field would
        // count too, while a copy with one changed field would not.
        return new Row
        {
            { "id", id }, { "fileName", fileName }, { "folder", c.Folder }, { "level", level }, { "heroType", c.HeroType },
            { "occupy", c.Occupy }, { "scaleX", c.Scale }, { "scaleY", c.Scale },
            { "HP", (int)(1000 * classHp * growth) }, { "armor", (c.HeroType == 1 ? 800 : c.HeroType == 2 ? 300 : 120) * growth },
            { "aim", c.Style == Star || c.Style == Poison ? 1 : 0 },
            { "attackType", s.AttackType }, { "flyType", s.FlyType }, { "flyNum", s.FlyNum }, { "passNum", s.PassNum },
            { "distance", s.Distance }, { "range", s.Range }, { "interval", 1.0 + s.DelayTime },
            { "harm", 50 * growth }, { "addType", addType }, { "addValue", addValue },
            { "beginEffect", s.BeginEffect }, { "flySpeed", s.FlySpeed }, { "reduceSpeed", s.ReduceSpeed },
            { "flyEffect", s.FlyEffect }, { "isRotation", s.IsRotation }, { "bombEffect", s.BombEffect },
            { "judge", s.Judge }, { "delayTime", s.DelayTime },
            { "beginOffsetX", 0 }, { "beginOffsetY", 0 }, { "endOffsetX", 0 }, { "endOffsetY", 0 },
            { "bombOffsetX", 0 }, { "bombOffsetY", 0 },
            { "voice", voice }, { "soundBegin", s.SoundBegin }, { "soundProcess", s.SoundProcess }, { "soundBomb", s.SoundBomb },
        };
    }

    public static List<Row> HeroMoudle()
    {
        var rows = new List<Row>();
        foreach (var c in Cards)
            for (int level = 1; level <= 5; level++)
            {
                // Rows follow the same card and level order as HeroInfo, so a module's id equals
                // the id of the unit it carries.
                int id = rows.Count;
                // ModulType counts from 1, and a value outside 1 to 10 throws here.
                var cells = Shapes[c.ModulType - 1];
                // nextId can be id + 1 because a card's levels are adjacent; level 5 ends the
                // chain with -1. Card 2 runs from id 10 to 14, and row 14 has no next.
                var row = new Row
                {
                    { "id", id }, { "moudleName", MoudleName(c) }, { "moudleLevel", level }, { "quality", c.Quality },
                    { "nextId", level < 5 ? id + 1 : -1 }, { "modulType", c.ModulType },
                };
                // Writes four slots whatever the shape, so each row has the same columns. A shape
                // with more than four cells would lose the rest.
                for (int k = 0; k < 4; k++)
                {
                    bool used = k < cells.Length;
                    row.Add($"posX{k + 1}", used ? cells[k].x : 0);
                    row.Add($"posY{k + 1}", used ? cells[k].y : 0);
                    // Each used cell names the same unit row. Only -1 here marks an unused slot,
                    // since position 0, 0 is also a real cell, as in the first shape.
                    row.Add($"hero{k + 1}", used ? c.Id * 5 + level - 1 : -1);
                }
                rows.Add(row);
            }
        return rows;
    }

    /// <summary>Team 0 starts the game; team 2's leader is the bounty hunter whose team earns extra silver.</summary>
    public static readonly (string name, int leader, int[] members, int[] skills, string pic)[] Teams =
    {
        ("圣光远征队", 14, new[] { 16, 17, 18, 19, 20, 24, 15 }, new[] { 0, 1, 2 }, "team0"),
        ("圣殿骑士团", 7, new[] { 8, 9, 10, 11, 12, 13, 6 }, new[] { 3, 4, 5 }, "team1"),
        ("荒野猎团", 0, new[] { 1, 2, 3, 4, 5, 21, 22 }, new[] { 7, 8, 9 }, "team2"),
        ("奥术议会", 25, new[] { 26, 27, 28, 29, 30, 31, 23 }, new[] { 10, 11, 13 }, "team3"),
    };

    public static List<Row> HeroTeam()
    {
        var rows = new List<Row>();
        foreach (var t in Teams)
        {
            Program.Names.Use("Team pictures (rolePic/, roleHead/)", "rolePic/" + t.pic);
            Program.Names.Use("Team pictures (rolePic/, roleHead/)", "roleHead/" + t.pic);
            Program.Names.Use("Team appearance sounds (sound/team/)", "sound/team/" + t.pic);
            // The id is the team's position in Teams, so reordering that array renumbers the
            // teams. The leader and members are card ids, not unit rows; the leader is kept apart
            // from the seven members.
            var row = new Row { { "id", rows.Count }, { "teamName", t.name }, { "isHeroSkill", 1 }, { "leaderId", t.leader } };
            // Each team needs at least seven members and three skills, or the indexing throws;
            // entries beyond those counts are silently dropped.
            for (int m = 0; m < 7; m++) row.Add($"memberId{m + 1}", t.members[m]);
            for (int s = 0; s < 3; s++) row.Add($"skillId{s + 1}", t.skills[s]);
            row.Add("pic", t.pic);
            rows.Add(row);
        }
        return rows;
    }
}
