/*
 * Turns the Chinese texts of the game's tables into English and lays them out as one JSON
 * catalogue. Catalogue and Missing walk the same list of tables and fields and put each text to
 * Of: what has English goes into the first, what has none is reported by the second. Of looks the
 * whole text up among fixed phrases, then tries sentence patterns in order, whose builders
 * translate subject, stats and team separately. An unknown word gives null all the way up, so a
 * text is translated whole or not at all. The shared state is static tables that are filled once
 * and then only read.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Bulwark.ContentGen;

/// <summary>
/// The English of the tables' texts, written to content/lang/en/tables.json beside the tables: one entry per
/// table, row and text field. Names come from a phrase book; the stat descriptions that other code builds
/// from numbers are read back through patterns, so a changed number gets its English with it. A text with
/// no English is left out, and the validator names its table, row and field.
/// </summary>
public static class English
{
    /// <summary>The fields a player reads, per table; every other text field is a resource name.</summary>
    public static readonly (string Table, string[] Fields)[] TextFields =
    {
        ("heroCard", new[] { "name" }),
        ("monster", new[] { "monsterName" }),
        ("refresh", new[] { "stageName" }),
        ("heroTeam", new[] { "teamName" }),
        ("selectSkill", new[] { "name", "contactHero", "explain" }),
        ("upSkill", new[] { "name", "explain" }),
        ("useSkill", new[] { "name", "explain" }),
        ("weapon", new[] { "name", "suitName" }),
        ("box", new[] { "boxName" }),
        ("item", new[] { "name" }),
    };

    static readonly JsonSerializerOptions StringOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The catalogue as JSON text: one "table/id/field" entry a line, in table, row and field order.</summary>
    public static string Catalogue(IEnumerable<(string name, List<Row> rows)> tables)
    {
        // Throws when two tables share a name. The lookup below throws when a table listed in
        // TextFields is absent; tables that are not listed are ignored.
        var byName = tables.ToDictionary(t => t.name, t => t.rows);
        var sb = new StringBuilder("{\n");
        // The comma is written before each entry but the first, because whether a later text will
        // be skipped is not known while writing the current one.
        bool first = true;
        foreach (var (table, fields) in TextFields)
            foreach (var row in byName[table])
                foreach (var field in fields)
                {
                    // The cast expects a string in each listed field. Row ids must be unique
                    // within a table, since the key is built from them, as in "heroCard/3/name".
                    string chinese = (string)row[field];
                    // An empty text is skipped without a report; one that has no English is
                    // skipped here and yielded by Missing. The two conditions must change
                    // together, or a text could drop out of both.
                    if (chinese.Length == 0 || Of(chinese) is not { } english) continue;
                    if (!first) sb.Append(",\n");
                    first = false;
                    // Key and value are serialized separately so that their quotes are escaped,
                    // while the layout around them is written by hand to keep one entry a line.
                    sb.Append("  ").Append(JsonSerializer.Serialize($"{table}/{row["id"]}/{field}", StringOptions))
                      .Append(": ").Append(JsonSerializer.Serialize(english, StringOptions));
                }
        // With no entries at all this still closes to a valid, empty JSON object.
        return sb.Append("\n}\n").ToString();
    }

    /// <summary>Texts no phrase or pattern covers, for the generator's console.</summary>
    public static IEnumerable<string> Missing(IEnumerable<(string name, List<Row> rows)> tables)
    {
        // As an iterator, the method does nothing until it is enumerated, so even a duplicate or
        // absent table throws only then, and a second enumeration repeats the whole walk.
        var byName = tables.ToDictionary(t => t.name, t => t.rows);
        foreach (var (table, fields) in TextFields)
            foreach (var row in byName[table])
                foreach (var field in fields)
                    if ((string)row[field] is { Length: > 0 } chinese && Of(chinese) is null)
                        yield return $"{table}/{row["id"]}/{field}: {chinese}";
    }

    /// <summary>The English of one table text, or null when neither the phrase book nor a pattern knows it.</summary>
    public static string? Of(string chinese)
    {
        // The phrase must equal the whole text, character by character; a stray space or a
        // half-width comma is a miss. Since phrases go first, an entry in the book overrides
        // whatever a pattern would build.
        if (Phrases.TryGetValue(chinese, out var english)) return english;
        foreach (var (pattern, build) in Patterns)
        {
            // A match alone does not end the search: when the builder meets an unknown word it
            // returns null and the next pattern is tried. "龙攻击力提升3%。" fits the first pattern, but
            // 龙 is no known subject, so the text ends up without English.
            var m = pattern.Match(chinese);
            if (m.Success && build(m) is { } built) return built;
        }
        return null;
    }

    // ---- Names -------------------------------------------------------------------------------------------

    static readonly (string zh, string en)[] HeroNames =
    {
        ("赏金猎人", "Bounty Hunter"), ("丛林猎手", "Jungle Hunter"), ("野蛮人", "Barbarian"), ("巨象", "Mammoth"),
        ("剑圣", "Blademaster"), ("毒雾术士", "Poisoner"), ("天使", "Angel"), ("神圣骑士", "Holy Knight"),
        ("圣洁修士", "Holy Monk"), ("圣殿剑士", "Templar"), ("十字弩手", "Crossbowman"), ("审判者", "Judge"),
        ("女武神", "Valkyrie"), ("光明术士", "Light Mage"), ("骑士队长", "Knight Captain"), ("圣光祭司", "Priestess"),
        ("狂战士", "Berserker"), ("长弓手", "Longbowman"), ("见习法师", "Apprentice"), ("盾卫", "Shield Guard"),
        ("火枪手", "Musketeer"), ("飞刀手", "Knife Thrower"), ("狼人", "Werewolf"), ("时空术士", "Chronomancer"),
        ("冰霜术士", "Frost Mage"), ("大法师", "Archmage"), ("雷电法师", "Storm Mage"), ("星辰术士", "Star Mage"),
        ("元素使", "Elementalist"), ("炼金师", "Alchemist"), ("魔剑士", "Spellblade"), ("奥术弓手", "Arcane Archer"),
    };

    /// <summary>
    /// Used in two ways: as phrases for the team name fields, and by Team, which looks up a name
    /// found inside an unlock sentence. A changed name therefore reaches both.
    /// </summary>
    static readonly (string zh, string en)[] TeamNames =
    {
        ("圣光远征队", "Holy Crusade"), ("圣殿骑士团", "Temple Order"), ("荒野猎团", "Wild Hunt"), ("奥术议会", "Mage Council"),
    };

    /// <summary>
    /// One name may contain another, as 哥布林弓手 contains 哥布林, because lookup takes the whole text.
    /// The same Chinese name must not appear twice, here or in another list that goes into Phrases.
    /// </summary>
    static readonly (string zh, string en)[] MonsterNames =
    {
        ("史莱姆", "Slime"), ("哥布林", "Goblin"), ("哥布林弓手", "Goblin Archer"), ("分裂史莱姆", "Splitting Slime"),
        ("野狼", "Wolf"), ("骷髅兵", "Skeleton"), ("骷髅弓手", "Skeleton Archer"), ("僵尸", "Zombie"),
        ("吸血蝙蝠", "Vampire Bat"), ("兽人战士", "Orc Warrior"), ("兽人投矛手", "Orc Spearman"), ("石像鬼", "Gargoyle"),
        ("冰霜狼", "Frost Wolf"), ("雪人", "Yeti"), ("冰晶法师", "Ice Caster"), ("火焰元素", "Fire Elemental"),
        ("熔岩巨人", "Lava Giant"), ("恶魔小鬼", "Demon Imp"), ("暗影刺客", "Shadow Assassin"), ("暗影术士", "Shadow Caster"),
        ("火焰小鬼", "Fire Imp"), ("沼泽蜥蜴", "Swamp Lizard"), ("精英哥布林", "Elite Goblin"), ("精英骷髅", "Elite Skeleton"),
        ("精英兽人", "Elite Orc"), ("寒冰巨魔", "Ice Troll"), ("熔岩魔像", "Magma Golem"), ("暗影魔", "Shadow Fiend"),
        ("狼王", "Wolf King"), ("石魔", "Stone Giant"), ("毒液蜘蛛", "Venom Spider"), ("亡灵骑士", "Death Knight"),
        ("巨型史莱姆", "Giant Slime"), ("哥布林王", "Goblin King"), ("骷髅领主", "Skeleton Lord"), ("兽人酋长", "Orc Chief"),
        ("冰霜巨人", "Frost Giant"), ("炎魔", "Flame Demon"), ("暗影领主", "Shadow Lord"), ("巨蜥", "Giant Lizard"),
        ("石像鬼王", "Gargoyle King"), ("死灵法师", "Necromancer"),
        // The ten big bosses: short, as their banner holds one line.
        ("狂怒牛魔", "Raging Bull"), ("盾卫将军", "Shield Lord"), ("巫妖法王", "Lich Lord"), ("冰霜女王", "Frost Queen"),
        ("黑暗骑士", "Dark Knight"), ("炎狱魔君", "Inferno Lord"), ("风暴龙母", "Storm Mother"), ("邪教大祭司", "Cult Priest"),
        ("冰霜巨龙", "Frost Dragon"), ("暗夜之主", "Night Lord"),
        ("幼龙", "Drake"), ("雪怪", "Snow Beast"), ("帝国盾兵", "Imperial Shieldman"), ("冰霜骑士", "Frost Knight"),
    };

    static readonly (string zh, string en)[] StageNames =
    {
        ("翠绿森林", "Verdant Forest"), ("哥布林营地", "Goblin Camp"), ("迷雾沼泽", "Misty Swamp"), ("古老墓地", "Old Graveyard"),
        ("山谷要塞", "Valley Fortress"), ("熔岩裂谷", "Lava Rift"), ("龙栖峭壁", "Dragon Cliffs"), ("暗影神殿", "Shadow Temple"),
        ("冰封王座", "Icebound Throne"), ("永夜之城", "City of Endless Night"), ("幽暗密林", "Gloomwood"), ("兽人战场", "Orc Battlefield"),
        ("腐朽沼泽", "Rotting Marsh"), ("寒霜山脉", "Frost Mountains"), ("炼狱熔炉", "Inferno Forge"), ("巨龙巢穴", "Dragon's Lair"),
        ("亡灵要塞", "Undead Fortress"), ("深渊边境", "Abyss Frontier"), ("极地冰原", "Polar Icefield"), ("暗夜深渊", "Night Abyss"),
    };

    static readonly (string zh, string en)[] ChestNames =
    {
        ("木质宝箱", "Wooden chest"), ("铁质宝箱", "Iron chest"), ("青铜宝箱", "Bronze chest"), ("白银宝箱", "Silver chest"),
        ("黄金宝箱", "Gold chest"), ("钻石宝箱", "Diamond chest"), ("精良宝箱", "Fine chest"), ("传说宝箱", "Legendary chest"),
        ("新手宝箱", "Starter chest"), ("通关宝箱", "Victory chest"),
    };

    /// <summary>Equipment: set prefix and body slot, composed into item, set and blueprint names.</summary>
    static readonly (string zh, string en)[] SetPrefixes =
        { ("宝藏", "Treasure"), ("黑铁", "Black Iron"), ("愤怒", "Fury"), ("魔能", "Arcane"), ("将军", "General") };

    /// <summary>
    /// Combined with the five prefixes, these six parts give 30 item names, besides 5 set names and
    /// 6 blueprint names. A new prefix thus brings seven phrases and a new part six, with no
    /// further entries to write.
    /// </summary>
    static readonly (string zh, string en)[] Parts =
        { ("长剑", "Sword"), ("头盔", "Helmet"), ("铠甲", "Armor"), ("护手", "Gloves"), ("项链", "Necklace"), ("战靴", "Boots") };

    /// <summary>Active skills cast with battle energy, and the boss-slot skills.</summary>
    static readonly (string zh, string en)[] ActiveSkills =
    {
        ("圣光护盾", "Holy Shield"),
        ("为所有队员施加相当于最大生命值30%的圣光护盾，持续10秒。", "Shields every hero for 30% of max HP for 10 seconds."),
        ("流星火雨", "Meteor Shower"),
        ("召唤流星坠落，对所有敌人造成大量伤害。", "Calls down meteors that deal heavy damage to all enemies."),
        ("战意激昂", "Battle Cry"),
        ("鼓舞全队士气，8秒内攻击力与攻击速度大幅提升。", "Rallies the team: attack and attack speed greatly up for 8 seconds."),
        ("神圣治愈", "Holy Heal"),
        ("圣光降临，为所有队员恢复40%最大生命值。", "Holy light restores 40% of max HP to every hero."),
        ("审判之锤", "Judgement Hammer"),
        ("巨锤从天而降，伤害所有敌人并使其眩晕3秒。", "A giant hammer damages all enemies and stuns them for 3 seconds."),
        ("钢铁意志", "Iron Will"),
        ("10秒内全队护甲大幅提升，暴击率提高10%。", "For 10 seconds the team's armor rises greatly and crit rate +10%."),
        ("屠龙长矛", "Dragon Spear"),
        ("拾取长矛后掷向巨龙，将其击落。", "Grab the spear and throw it at the dragon to bring it down."),
        ("冰霜新星", "Frost Nova"),
        ("寒冰爆发，伤害所有敌人并使其移动速度大幅降低4秒。", "A burst of ice damages all enemies and greatly slows them for 4 seconds."),
        ("猎手专注", "Hunter's Focus"),
        ("8秒内全队暴击率提高25%，攻击速度提高25%。", "For 8 seconds the team gets +25% crit rate and +25% attack speed."),
        ("致命陷阱", "Deadly Trap"),
        ("布下陷阱，伤害所有敌人，并有15%概率直接消灭非首领敌人。", "Traps damage all enemies, with a 15% chance to slay a non-boss outright."),
        ("奥术风暴", "Arcane Storm"),
        ("召唤奥术风暴，对所有敌人造成巨额伤害。", "Summons an arcane storm that deals massive damage to all enemies."),
        ("虚弱诅咒", "Curse of Weakness"),
        ("诅咒所有敌人，8秒内攻击力和移动速度降低。", "Curses all enemies, lowering their attack and move speed for 8 seconds."),
        ("巨力飞踢", "Mighty Kick"),
        ("趁狂怒牛魔暴走时飞踢，将其击飞。", "Kick the Raging Bull while it rampages and send it flying."),
        ("生命献祭", "Blood Sacrifice"),
        ("献祭20%当前生命值，8秒内攻击力大幅提升。", "Sacrifice 20% of current HP to greatly raise attack for 8 seconds."),
        ("禁咒之书", "Forbidden Book"),
        ("翻开禁咒之书，击碎黑暗骑士的护甲。", "Open the forbidden book to shatter the Dark Knight's armor."),
    };

    /// <summary>The in-battle skill picks: names, and the descriptions no stat pattern reads.</summary>
    static readonly (string zh, string en)[] PickTexts =
    {
        ("锋利之刃", "Sharp Blade"), ("疾风之力", "Gale Force"), ("坚韧体魄", "Fortitude"), ("钢铁护甲", "Steel Plate"),
        ("致命一击", "Deadly Strike"), ("暴怒", "Rage"), ("力量觉醒", "Strength Awakens"), ("敏捷觉醒", "Agility Awakens"),
        ("智慧觉醒", "Intellect Awakens"), ("多重射击", "Multishot"), ("穿透箭矢", "Piercing Shots"), ("巨型弹丸", "Giant Shots"),
        ("法术扩散", "Spell Spread"), ("寒冰之触", "Frost Touch"), ("雷霆震击", "Thunder Shock"), ("削弱敌军", "Weaken Foes"),
        ("减速领域", "Slowing Field"), ("生命腐蚀", "Life Decay"), ("破甲", "Armor Break"), ("招财进宝", "Fortune"),
        ("全能强化", "All-Round Boost"), ("队长号令", "Captain's Call"), ("狂暴之血", "Berserk Blood"), ("鹰眼", "Eagle Eye"),
        ("元素亲和", "Elemental Bond"), ("坚盾", "Shield Wall"), ("神圣光环", "Holy Aura"), ("祝福护盾", "Blessed Shield"),
        ("战歌", "War Song"), ("圣殿之力", "Templar Might"), ("连弩", "Repeater"), ("赏金", "Bounty"),
        ("野性呼唤", "Call of the Wild"), ("剧毒", "Deadly Venom"), ("飞刀连射", "Knife Flurry"), ("奥术精通", "Arcane Mastery"),
        ("星辰坠落", "Starfall"), ("魔剑合一", "Blade and Spell"), ("炼金药剂", "Elixir"),
        ("敏捷型成员每次攻击多发射一枚弹丸。", "Agility heroes fire one extra shot per attack."),
        ("敏捷型成员的弹丸可以多穿透一个敌人。", "Agility heroes' shots pierce one more enemy."),
        ("所有成员的弹丸与特效体积增大30%。", "All heroes' shots and effects 30% larger."),
        ("智慧型成员的范围伤害扩大30%。", "Intellect heroes' area damage 30% wider."),
        ("所有成员的攻击有20%概率使敌人减速50%，持续2秒。", "All heroes' attacks: 20% chance to slow by 50% for 2 seconds."),
        ("所有成员的攻击有10%概率使敌人眩晕1秒。", "All heroes' attacks: 10% chance to stun for 1 second."),
        ("每波战斗结束后额外获得10银币。", "Gain 10 extra silver after each wave."),
        ("骑士队长的攻击光环效果提升50%。", "Knight Captain's attack aura 50% stronger."),
        ("法系成员攻击力提升20%，范围扩大20%。", "Mage heroes +20% attack, +20% area."),
        ("神圣骑士的护甲光环效果提升50%。", "Holy Knight's armor aura 50% stronger."),
        ("圣洁修士给予的护盾提升50%。", "Holy Monk's shields 50% stronger."),
        ("女武神的攻速光环效果提升50%。", "Valkyrie's attack speed aura 50% stronger."),
        ("十字弩手每次攻击多发射一枚弩箭。", "Crossbowman fires one extra bolt per attack."),
        ("赏金猎人在场时，每波战斗结束后额外获得10银币。", "Bounty Hunter in play: 10 extra silver after each wave."),
        ("毒雾术士攻击力提升15%，毒雾范围扩大30%。", "Poisoner +15% attack, poison cloud 30% wider."),
        ("星辰术士与时空术士的星弹增大30%，攻击力提升15%。", "Star Mage and Chronomancer: star bolts 30% larger, +15% attack."),
    };

    /// <summary>Talent names of the hub's growth tree.</summary>
    static readonly (string zh, string en)[] TalentNames =
    {
        ("攻击强化", "Attack Boost"), ("生命强化", "HP Boost"), ("护甲强化", "Armor Boost"), ("攻速强化", "Speed Boost"),
        ("暴击强化", "Crit Boost"), ("暴伤强化", "Crit Dmg Boost"), ("攻击精通", "Attack Mastery"), ("生命精通", "HP Mastery"),
        ("护甲精通", "Armor Mastery"), ("全面强化", "Full Boost"), ("铁壁", "Iron Wall"),
        ("远征战术", "Crusade Tactics"), ("远征援军", "Crusade Reserve"), ("远征奥义", "Crusade Secret"), ("远征精通", "Crusade Mastery"),
        ("骑士团奥义", "Order Secret"), ("骑士团援军", "Order Reserve"), ("骑士团精通", "Order Mastery"),
        ("猎团奥义", "Hunt Secret"), ("猎团援军", "Hunt Reserve"), ("猎团精通", "Hunt Mastery"),
        ("议会奥义", "Council Secret"), ("议会援军", "Council Reserve"), ("议会精通", "Council Mastery"),
    };

    /// <summary>
    /// Must stay below the lists that BuildPhrases reads. Static fields are initialised in textual
    /// order, so a list moved beneath this line would still be null while the book is being built.
    /// </summary>
    static readonly Dictionary<string, string> Phrases = BuildPhrases();

    static Dictionary<string, string> BuildPhrases()
    {
        var p = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(IEnumerable<(string zh, string en)> pairs)
        {
            // Add throws on a repeated key, even when both English texts agree. As this runs in
            // the static initialiser, a duplicate shows up as a TypeInitializationException at the
            // first use of the class, not as one wrong translation.
            foreach (var (zh, en) in pairs) p.Add(zh, en);
        }
        Add(HeroNames);
        Add(TeamNames);
        Add(MonsterNames);
        Add(StageNames);
        Add(ChestNames);
        Add(ActiveSkills);
        Add(PickTexts);
        Add(TalentNames);
        // Written out instead of composed from TeamNames, because the English here uses a short
        // form: "Recruit Order", not "Recruit Temple Order".
        Add(new[] { ("招募圣殿骑士团", "Recruit Order"), ("招募荒野猎团", "Recruit Hunt"), ("招募奥术议会", "Recruit Council") });
        // Composes "宝藏套装" into "Treasure set"; the steps after it make "宝藏长剑" into "Treasure
        // Sword" and "长剑图纸" into "Sword scroll".
        Add(SetPrefixes.Select(s => (s.zh + "套装", s.en + " set")));
        foreach (var (sz, se) in SetPrefixes)
            Add(Parts.Select(part => (sz + part.zh, se + " " + part.en)));
        Add(Parts.Select(part => (part.zh + "图纸", part.en + " scroll")));
        return p;
    }

    // ---- Patterns ----------------------------------------------------------------------------------------

    /// <summary>Who a stat description speaks of: all heroes, a kind of hero, the enemies, or named heroes.</summary>
    static string? Subject(string zh)
    {
        // The groups are settled first, as they are not in HeroNames and would come out as unknown
        // below.
        switch (zh)
        {
            case "所有成员": return "All heroes";
            case "力量型成员": return "Strength heroes";
            case "敏捷型成员": return "Agility heroes";
            case "智慧型成员": return "Intellect heroes";
            case "所有敌方单位": return "All enemies";
        }
        // Anything else is read as hero names joined by 与: "星辰术士与时空术士" becomes "Star Mage and
        // Chronomancer". A single name passes through the same way, as a list of one.
        var names = zh.Split('与');
        var english = new List<string>();
        foreach (var n in names)
        {
            // One unknown name rejects the whole subject, so no sentence comes out half
            // translated. The check also keeps First from throwing.
            if (!HeroNames.Any(h => h.zh == n)) return null;
            english.Add(HeroNames.First(h => h.zh == n).en);
        }
        return string.Join(" and ", english);
    }

    /// <summary>
    /// These words must match the alternatives in StatWord. A word added only there would let a
    /// pattern match and then fail here with null; a word added only here would never be captured
    /// by the patterns.
    /// </summary>
    static string? Stat(string zh) => zh switch
    {
        "攻击力" => "attack",
        "攻击速度" => "attack speed",
        "生命值" => "HP",
        "护甲" => "armor",
        "暴击率" => "crit rate",
        "暴击伤害" => "crit damage",
        "移动速度" => "move speed",
        _ => null,
    };

    /// <summary>"a, b and c" from stat words, or null when one is unknown.</summary>
    static string? Stats(IEnumerable<string> zh)
    {
        // Needs at least one word, since en[^1] throws on an empty list; the pattern that supplies
        // the words captures two or more.
        var en = zh.Select(Stat).ToList();
        if (en.Any(s => s is null)) return null;
        // Three words, "攻击力、生命值、护甲", give "attack, HP and armor"; two give "attack and HP", with
        // no comma.
        return en.Count == 1 ? en[0] : string.Join(", ", en.Take(en.Count - 1)) + " and " + en[^1];
    }

    /// <summary>
    /// The last alternative accepts other subjects, such as hero names. It is lazy, so it grows
    /// only until a stat word can follow: in "野蛮人攻击力提升5%。" it stops after 野蛮人. Leaving out 的 and
    /// the punctuation keeps it from running over a possessive or into a second clause.
    /// </summary>
    const string Who = "(?<who>所有成员|所有敌方单位|力量型成员|敏捷型成员|智慧型成员|[^，。的]+?)";
    /// <summary>
    /// The brackets hold the alternatives together when the constant is spliced into a longer
    /// pattern. They also add unnamed groups, so the builders read their captures by name and not
    /// by number.
    /// </summary>
    const string StatWord = "(攻击力|攻击速度|生命值|护甲|暴击率|暴击伤害|移动速度)";

    /// <summary>
    /// Each pattern is anchored at both ends, so extra words make it fail instead of being lost. In
    /// the two-stat form, \k&lt;dir&gt; demands the same direction twice, which lets one sign serve
    /// both halves: "所有成员护甲提升12%，暴击率提升1%。" becomes "All heroes +12% armor, +1% crit rate." A
    /// sentence that raises one stat and lowers the other finds no match there. The hero list at
    /// the end needs two or more names, all known; a single name is already a phrase.
    /// </summary>
    static readonly (Regex Pattern, Func<Match, string?> Build)[] Patterns =
    {
        // "所有成员攻击力提升3%。" -> "All heroes +3% attack."; enemies' stats go down.
        (new Regex($"^{Who}(?<stat>{StatWord})(?<dir>提升|降低)(?<n>\\d+)%。$"),
            m => Sentence(m, Stat(m.Groups["stat"].Value), m.Groups["n"].Value)),
        // "所有成员攻击力与生命值各提升10%。" and "攻击力、生命值、护甲各提升5%。"
        (new Regex($"^{Who}(?<stats>{StatWord}(?:[与、]{StatWord})+)各(?<dir>提升|降低)(?<n>\\d+)%。$"),
            m => Sentence(m, Stats(m.Groups["stats"].Value.Split('与', '、')), m.Groups["n"].Value)),
        // "所有成员护甲提升12%，暴击率提升1%。"
        (new Regex($"^{Who}(?<a>{StatWord})(?<dir>提升|降低)(?<n>\\d+)%，(?<b>{StatWord})\\k<dir>(?<m>\\d+)%。$"),
            m => Subject(m.Groups["who"].Value) is { } who && Stat(m.Groups["a"].Value) is { } a && Stat(m.Groups["b"].Value) is { } b
                ? $"{who} {Sign(m)}{m.Groups["n"].Value}% {a}, {Sign(m)}{m.Groups["m"].Value}% {b}."
                : null),
        // Team unlocks of the growth tree.
        (new Regex("^解锁队伍「(?<team>[^」]+)」。$"),
            m => Team(m) is { } team ? $"Unlocks the {team} team." : null),
        (new Regex("^(?<team>.+?)解锁第(?<nth>[二三])个主动技能。$"),
            m => Team(m) is { } team ? $"{team} unlocks its {(m.Groups["nth"].Value == "二" ? "second" : "third")} active skill." : null),
        (new Regex("^(?<team>.+?)第七名队员加入战斗。$"),
            m => Team(m) is { } team ? $"{team}'s seventh hero joins the battle." : null),
        (new Regex("^(?<team>.+?)的主动技能等级提升(?<n>\\d+)级。$"),
            m => Team(m) is { } team ? $"{team}'s active skills +{m.Groups["n"].Value} level." : null),
        // A pick's related heroes, as the table lists them.
        (new Regex("^[^、，。]+(?:、[^、，。]+)+$"),
            m => m.Value.Split('、').Select(n => HeroNames.FirstOrDefault(h => h.zh == n).en).ToList() is var names && names.All(n => n != null)
                ? string.Join(", ", names)
                : null),
    };

    /// <summary>
    /// The stat patterns admit only 提升 and 降低, so whatever is not 降低 is a rise. A new direction
    /// word in a pattern would come out as "+" until it is handled here.
    /// </summary>
    static string Sign(Match m) => m.Groups["dir"].Value == "降低" ? "-" : "+";

    /// <summary>
    /// Fills the frame shared by the one-stat and the several-stat pattern: "所有敌方单位移动速度降低10%。"
    /// becomes "All enemies -10% move speed." The number is copied as text, so a changed figure in
    /// the table carries over. If either the subject or the stats are null the result is null, and
    /// Of moves on.
    /// </summary>
    static string? Sentence(Match m, string? stats, string n) =>
        Subject(m.Groups["who"].Value) is { } who && stats is not null ? $"{who} {Sign(m)}{n}% {stats}." : null;

    /// <summary>
    /// For an unknown team, FirstOrDefault returns a default tuple whose fields are null, so this
    /// gives null instead of throwing. "解锁队伍「荒野猎团」。" finds "Wild Hunt" and becomes "Unlocks the
    /// Wild Hunt team."
    /// </summary>
    static string? Team(Match m) => TeamNames.FirstOrDefault(t => t.zh == m.Groups["team"].Value).en;
}
