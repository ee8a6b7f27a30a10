/*
 * Builds the rows of three tables: `useSkill`, `selectSkill` and `upSkill`. Each public generator
 * walks a list written in code, copies every entry into a `Row` and uses the entry's position in
 * that list as its id, so reordering or inserting entries renumbers the rows after them. While
 * doing so it registers the icon, effect and sound paths in the shared `Program.Names`, which is
 * why the names document has to be written after the tables are generated. The generators run
 * several times in one program run; each call starts a fresh list and the names are kept in sets,
 * so repeats change nothing. Pick rows also read hero names from `Heroes.Cards`.
 */
namespace Bulwark.ContentGen;

/// <summary>Active team skills, in-battle skill picks and the hub's 100-layer talent tree.</summary>
public static class Skills
{
    /// <summary>
    /// Numeric effects default to 0 and texts to empty, so an entry names only what it uses.
    /// `Belong` is the team index, with -1 for the boss-slot skills. `Aim` is 1 on the entries
    /// whose text helps the team and 0 on those that strike or weaken enemies. Where the explain
    /// text gives a duration in seconds, `Delay` holds the same number, so change both together.
    /// `MoveSpeedE` and `AttackE` are reductions written as positive numbers.
    /// </summary>
    sealed record Active(string Name, int Belong, int Cost, int Aim, string Explain, string Begin, int Continues,
        int Delay, string Clips, int HarmSelf = 0, int Restore = 0, int Harm = 0, int Dead = 0, int Shield = 0,
        int Attack = 0, int AttackSpeed = 0, int Armor = 0, int Critical = 0, int MoveSpeedE = 0, int AttackE = 0,
        int Dizzy = 0, string Body = "", int BodyLocation = 2, string Buff = "", int BuffLocation = 1,
        double ClipsInterval = 0, int ClipsTimes = 0, string AimClips = "", int OffsetY = 0);

    /// <summary>Rows 6, 12 and 14 describe the boss-slot skills whose icons the battle loads by those numbers.</summary>
    static readonly Active[] Actives =
    {
        new("圣光护盾", 0, 40, 1, "为所有队员施加相当于最大生命值30%的圣光护盾，持续10秒。", "skill_holyLight", 2, 10, "holyShield",
            Shield: 30, Buff: "buff_holyShield"),
        new("流星火雨", 0, 60, 0, "召唤流星坠落，对所有敌人造成大量伤害。", "skill_meteor", 3, 5, "meteor",
            Harm: 300, Body: "hit_meteor", ClipsInterval: 0.4, ClipsTimes: 5, AimClips: "explode", OffsetY: 200),
        new("战意激昂", 0, 80, 1, "鼓舞全队士气，8秒内攻击力与攻击速度大幅提升。", "skill_warCry", 2, 8, "warCry",
            Attack: 50, AttackSpeed: 30, Buff: "buff_warCry"),
        new("神圣治愈", 1, 40, 1, "圣光降临，为所有队员恢复40%最大生命值。", "skill_heal", 2, 3, "holyChant",
            Restore: 40, Body: "hit_heal", BodyLocation: 1, AimClips: "heal"),
        new("审判之锤", 1, 60, 0, "巨锤从天而降，伤害所有敌人并使其眩晕3秒。", "skill_hammer", 2, 3, "hammer",
            Harm: 250, Dizzy: 1, Body: "hit_hammer", BodyLocation: 1, Buff: "debuff_stun", BuffLocation: 3, AimClips: "stun"),
        new("钢铁意志", 1, 70, 1, "10秒内全队护甲大幅提升，暴击率提高10%。", "skill_ironWill", 2, 10, "ironWill",
            Armor: 60, Critical: 10, Buff: "buff_ironWill"),
        new("屠龙长矛", -1, 70, 0, "拾取长矛后掷向巨龙，将其击落。", "skill_spear", 1, 1, "boss9", Harm: 500),
        new("冰霜新星", 2, 50, 0, "寒冰爆发，伤害所有敌人并使其移动速度大幅降低4秒。", "skill_frostNova", 2, 4, "frost",
            Harm: 150, MoveSpeedE: 60, Body: "hit_frostNova", BodyLocation: 1, Buff: "debuff_slow", BuffLocation: 1, AimClips: "freeze"),
        new("猎手专注", 2, 50, 1, "8秒内全队暴击率提高25%，攻击速度提高25%。", "skill_focus", 2, 8, "focus",
            AttackSpeed: 25, Critical: 25, Buff: "buff_focus"),
        new("致命陷阱", 2, 80, 0, "布下陷阱，伤害所有敌人，并有15%概率直接消灭非首领敌人。", "skill_trap", 2, 2, "trap",
            Harm: 200, Dead: 15, Body: "hit_trap", BodyLocation: 1, AimClips: "trapSnap"),
        new("奥术风暴", 3, 70, 0, "召唤奥术风暴，对所有敌人造成巨额伤害。", "skill_arcaneStorm", 3, 4, "arcane",
            Harm: 450, Body: "hit_arcane", ClipsInterval: 0.3, ClipsTimes: 6, AimClips: "arcaneHit", OffsetY: 150),
        new("虚弱诅咒", 3, 50, 0, "诅咒所有敌人，8秒内攻击力和移动速度降低。", "skill_curse", 2, 8, "curse",
            MoveSpeedE: 30, AttackE: 50, Buff: "debuff_weak", BuffLocation: 3),
        new("巨力飞踢", -1, 30, 0, "趁狂怒牛魔暴走时飞踢，将其击飞。", "skill_kick", 1, 1, "boss1", Harm: 100),
        new("生命献祭", 3, 60, 1, "献祭20%当前生命值，8秒内攻击力大幅提升。", "skill_sacrifice", 2, 8, "sacrifice",
            HarmSelf: 20, Attack: 80, AttackSpeed: 20, Buff: "buff_blood"),
        new("禁咒之书", -1, 50, 0, "翻开禁咒之书，击碎黑暗骑士的护甲。", "skill_book", 1, 1, "boss5", Harm: 300),
    };

    /// <summary>
    /// How hard a team's strike lands against the table harm written on its row. A strike deals a share
    /// of one monster's hit points to every enemy (the meteor at 1: a fifth of a monster), which made
    /// casting a choice that never mattered; at this power a strike all but fells a wave's common
    /// monsters and takes a large bite out of a boss's soldiers, so it is worth spending a bar on.
    /// The boss slot's own skills keep their harm.
    /// </summary>
    public const int StrikePower = 4;

    /// <summary>
    /// Turns each entry of `Actives` into one `useSkill` row, scaling team strikes by `StrikePower`
    /// on the way. The harm in `Actives` is therefore the unscaled value, not the one the JSON
    /// carries.
    /// </summary>
    public static List<Row> UseSkill()
    {
        var rows = new List<Row>();
        foreach (var a in Actives)
        {
            // Read before the row is added, so it equals the entry's index in `Actives`. The
            // spear, the kick and the skill book must stay at indexes 6, 12 and 14, so new skills
            // belong at the end of the list.
            int id = rows.Count;
            Program.Names.Use("Active-skill icons (icon/useSkill/)", "icon/useSkill/" + id);
            // An empty effect is passed on as an empty name, which `Names.Use` ignores. Without
            // the length check the bare folder path would be listed as a resource.
            foreach (var e in new[] { a.Begin, a.Body, a.Buff })
                Program.Names.Use("Skill effect templates (gamePrefab/skillEffect/)", e.Length > 0 ? "gamePrefab/skillEffect/" + e : "");
            // Same guard as for the effects: a skill without an aim sound, such as the holy
            // shield, registers only its `Clips` sound.
            foreach (var c in new[] { a.Clips, a.AimClips })
                Program.Names.Use("Active-skill sounds (sound/useSkill/)", c.Length > 0 ? "sound/useSkill/" + c : "");
            // The order here is the field order in the JSON, and `Row.Add` does not reject a
            // repeated key. Harm is multiplied only when `Belong` is 0 or more: the meteor's 300
            // becomes 1200, while the kick, with -1, stays at 100. The literal type matters too: 0
            // is written as `0`, but 0.0 is a double and is written as `0.0`. `clipsInterval` is a
            // double as well, so its default also comes out as `0.0`.
            rows.Add(new Row
            {
                { "id", id }, { "name", a.Name }, { "belong", a.Belong }, { "cost", a.Cost }, { "aim", a.Aim },
                { "harmSelf", a.HarmSelf }, { "restore", a.Restore }, { "harm", a.Belong >= 0 ? a.Harm * StrikePower : a.Harm }, { "dead", a.Dead }, { "shield", a.Shield },
                { "attack", a.Attack }, { "attackSpeed", a.AttackSpeed }, { "armor", a.Armor }, { "critical", a.Critical },
                { "moveSpeedE", a.MoveSpeedE }, { "attackE", a.AttackE }, { "dizzy", a.Dizzy }, { "delay", a.Delay },
                { "explain", a.Explain }, { "beginEffect", a.Begin }, { "continues", a.Continues },
                { "effectLocation", 1 }, { "offsetX", 0 }, { "offsetY", a.OffsetY },
                { "bodyEffect", a.Body }, { "bodyLocation", a.BodyLocation }, { "bodyOffsetX", 0.0 }, { "bodyOffsetY", 0.0 },
                { "buff", a.Buff }, { "buffLocation", a.BuffLocation }, { "buffOffsetX", 0.0 }, { "buffOffsetY", 0.0 },
                { "clips", a.Clips }, { "clipsInterval", a.ClipsInterval }, { "clipsTimes", a.ClipsTimes }, { "aimClips", a.AimClips },
            });
        }
        return rows;
    }

    /// <summary>
    /// `PointType` selects who is affected, judging by the entries' texts: 1 all members, 2
    /// strength, 3 agility, 4 intelligence, 5 enemies, 6 the heroes named in `Heroes`. `Belong`
    /// lists the cards the pick is tied to, as indexes into `Heroes.Cards`, and null makes it a
    /// general pick. The enemy fields ending in E are reductions given as positive numbers, so
    /// `AttackE: 15` goes with a text of 15% less attack.
    /// </summary>
    sealed record Pick(string Name, int Quality, string Icon, string Explain, int PointType = 1, int[]? Belong = null,
        int SelectTime = 0, string[]? Heroes = null, int AttackF = 0, int AttackSpeedF = 0, int HPF = 0, int ArmorF = 0,
        int CriticalF = 0, int CriticalHarmF = 0, int BulletNum = 0, int PassNum = 0, int BulletRange = 0, int Range = 0,
        int AttackE = 0, int MoveSpeedE = 0, int HPE = 0, int ArmorE = 0, int SpecialType = 0, int MoveSpeedC = 0,
        int Dizzy = 0, int EffectPer = 0, int Duration = 0);

    /// <summary>
    /// Percentages appear both in the text and in the named arguments, and nothing checks that they
    /// agree, so edit them together. The arguments after the point type are card indexes, select
    /// time and hero names, in that order. The card indexes depend on the order of `Heroes.Cards`:
    /// moving a card there changes which hero a pick refers to. Entries with point type 6 need hero
    /// names, as that is the only place their targets are given.
    /// </summary>
    static readonly Pick[] Picks =
    {
        new("锋利之刃", 1, "attack", "所有成员攻击力提升10%。", AttackF: 10),
        new("疾风之力", 1, "attackSpeed", "所有成员攻击速度提升10%。", AttackSpeedF: 10),
        new("坚韧体魄", 1, "hp", "所有成员生命值提升15%。", HPF: 15),
        new("钢铁护甲", 1, "armor", "所有成员护甲提升15%。", ArmorF: 15),
        new("致命一击", 2, "critical", "所有成员暴击率提升5%。", CriticalF: 5),
        new("暴怒", 2, "criticalHarm", "所有成员暴击伤害提升20%。", CriticalHarmF: 20),
        new("力量觉醒", 2, "power", "力量型成员攻击力提升20%，生命值提升10%。", 2, AttackF: 20, HPF: 10),
        new("敏捷觉醒", 2, "agile", "敏捷型成员攻击力与攻击速度各提升15%。", 3, AttackF: 15, AttackSpeedF: 15),
        new("智慧觉醒", 2, "intelligence", "智慧型成员攻击力提升25%。", 4, AttackF: 25),
        new("多重射击", 3, "multiShot", "敏捷型成员每次攻击多发射一枚弹丸。", 3, SelectTime: 1, BulletNum: 1),
        new("穿透箭矢", 3, "pierce", "敏捷型成员的弹丸可以多穿透一个敌人。", 3, SelectTime: 1, PassNum: 1),
        new("巨型弹丸", 2, "bigBullet", "所有成员的弹丸与特效体积增大30%。", BulletRange: 30),
        new("法术扩散", 3, "spread", "智慧型成员的范围伤害扩大30%。", 4, Range: 30),
        new("寒冰之触", 2, "frostTouch", "所有成员的攻击有20%概率使敌人减速50%，持续2秒。", SelectTime: 1, MoveSpeedC: 50, EffectPer: 20, Duration: 2),
        new("雷霆震击", 3, "stun", "所有成员的攻击有10%概率使敌人眩晕1秒。", SelectTime: 1, Dizzy: 1, EffectPer: 10, Duration: 1),
        new("削弱敌军", 2, "weaken", "所有敌方单位攻击力降低15%。", 5, AttackE: 15),
        new("减速领域", 2, "slowField", "所有敌方单位移动速度降低20%。", 5, MoveSpeedE: 20),
        new("生命腐蚀", 3, "decay", "所有敌方单位生命值降低10%。", 5, HPE: 10),
        new("破甲", 2, "armorBreak", "所有敌方单位护甲降低25%。", 5, ArmorE: 25),
        new("招财进宝", 3, "silver", "每波战斗结束后额外获得10银币。", SelectTime: 1, SpecialType: 1),
        new("全能强化", 1, "allRound", "所有成员攻击力、生命值、护甲各提升5%。", AttackF: 5, HPF: 5, ArmorF: 5),
        new("队长号令", 3, "command", "骑士队长的攻击光环效果提升50%。", 6, new[] { 14 }, 1, new[] { "captain" }, SpecialType: 5),
        new("狂暴之血", 3, "berserk", "狂战士攻击力提升30%，攻击速度提升10%。", 6, new[] { 16 }, 0, new[] { "berserker" }, AttackF: 30, AttackSpeedF: 10),
        new("鹰眼", 2, "eagleEye", "长弓手与火枪手暴击率提升10%，攻击力提升10%。", 6, new[] { 17, 20 }, 0, new[] { "archer", "musketeer" }, AttackF: 10, CriticalF: 10),
        new("元素亲和", 2, "elemental", "法系成员攻击力提升20%，范围扩大20%。", 6, new[] { 18, 24, 15 }, 0, new[] { "apprentice", "frostMage", "priestess" }, AttackF: 20, Range: 20),
        new("坚盾", 2, "shieldWall", "盾卫生命值与护甲各提升30%。", 6, new[] { 19 }, 0, new[] { "shieldGuard" }, HPF: 30, ArmorF: 30),
        new("神圣光环", 3, "holyAura", "神圣骑士的护甲光环效果提升50%。", 6, new[] { 7 }, 1, new[] { "holyKnight" }, SpecialType: 2),
        new("祝福护盾", 3, "blessShield", "圣洁修士给予的护盾提升50%。", 6, new[] { 8 }, 1, new[] { "holyMonk" }, SpecialType: 3),
        new("战歌", 3, "warSong", "女武神的攻速光环效果提升50%。", 6, new[] { 12 }, 1, new[] { "valkyrie" }, SpecialType: 4),
        new("圣殿之力", 2, "templar", "圣殿剑士与审判者攻击力提升25%，生命值提升15%。", 6, new[] { 9, 11 }, 0, new[] { "templar", "judge" }, AttackF: 25, HPF: 15),
        new("连弩", 3, "repeater", "十字弩手每次攻击多发射一枚弩箭。", 6, new[] { 10 }, 1, new[] { "crossbowman" }, BulletNum: 1),
        new("赏金", 3, "bounty", "赏金猎人在场时，每波战斗结束后额外获得10银币。", 6, new[] { 0 }, 1, new[] { "bountyHunter" }, SpecialType: 1),
        new("野性呼唤", 2, "wild", "力量型成员攻击力与生命值各提升20%。", 2, new[] { 2, 3, 22 }, 0, AttackF: 20, HPF: 20),
        new("剧毒", 2, "toxic", "毒雾术士攻击力提升15%，毒雾范围扩大30%。", 6, new[] { 5 }, 0, new[] { "poisoner" }, AttackF: 15, Range: 30),
        new("飞刀连射", 2, "knives", "敏捷型成员攻击速度提升20%。", 3, new[] { 21, 1 }, 0, AttackSpeedF: 20),
        new("奥术精通", 3, "arcaneMastery", "智慧型成员攻击力提升30%。", 4, new[] { 25, 26, 28 }, 0, AttackF: 30),
        new("星辰坠落", 2, "starfall", "星辰术士与时空术士的星弹增大30%，攻击力提升15%。", 6, new[] { 27, 23 }, 0, new[] { "starMage", "chronomancer" }, AttackF: 15, BulletRange: 30),
        new("魔剑合一", 3, "spellblade", "魔剑士与奥术弓手暴击率提升10%，暴击伤害提升30%。", 6, new[] { 30, 31 }, 0, new[] { "spellblade", "arcaneArcher" }, CriticalF: 10, CriticalHarmF: 30),
        new("炼金药剂", 1, "potion", "所有成员生命值提升10%，攻击力提升5%。", 1, new[] { 29 }, 0, AttackF: 5, HPF: 10),
    };

    /// <summary>
    /// Turns each entry of `Picks` into one `selectSkill` row, spreading its variable-length card
    /// and hero lists over a fixed number of numbered columns so that all rows have the same
    /// fields.
    /// </summary>
    public static List<Row> SelectSkill()
    {
        var rows = new List<Row>();
        foreach (var p in Picks)
        {
            Program.Names.Use("Skill-pick icons (icon/selectSkill/)", "icon/selectSkill/" + p.Icon);
            // Null becomes an empty array here, so the length checks and loops below need no null
            // case.
            int[] belong = p.Belong ?? Array.Empty<int>();
            string[] heroes = p.Heroes ?? Array.Empty<string>();
            // Display names of the tied cards, looked up by index and joined with the Chinese list
            // comma. The eagle-eye pick, with cards 17 and 20, gets two names; a general pick gets
            // an empty string.
            string contact = string.Join("、", belong.Select(b => Heroes.Cards[b].Name));
            // `isGeneral` follows from the card list alone, not from the point type: the potion
            // pick has point type 1 for all members but is tied to card 29, so its flag is 0.
            var row = new Row
            {
                { "id", rows.Count }, { "name", p.Name }, { "contactHero", contact }, { "quality", p.Quality },
                { "isGeneral", belong.Length == 0 ? 1 : 0 },
            };
            // Fills exactly three card columns. Unused ones get -1 because 0 is a real card index,
            // used by the bounty pick. Keep card lists to three entries, since a fourth would show
            // up in `contactHero` but have no column here.
            for (int k = 0; k < 3; k++)
            {
                row.Add($"belong{k + 1}", k < belong.Length ? belong[k] : -1);
                row.Add($"unlockLevel{k + 1}", 1);
            }
            row.Add("selectTime", p.SelectTime);
            row.Add("pointType", p.PointType);
            // Five hero columns, padded with empty strings; the longest list in `Picks` has three
            // names. A sixth name would not be written.
            for (int k = 0; k < 5; k++) row.Add($"pointHero{k + 1}", k < heroes.Length ? heroes[k] : "");
            // The keys are spelled out because their casing differs from the record's properties,
            // for example `HPF` beside `attackF`. All values are written, zeros included, so every
            // row has the same columns.
            foreach (var (key, value) in new (string, int)[]
                     {
                         ("attackF", p.AttackF), ("attackSpeedF", p.AttackSpeedF), ("HPF", p.HPF), ("armorF", p.ArmorF),
                         ("criticalF", p.CriticalF), ("criticalHarmF", p.CriticalHarmF), ("bulletNum", p.BulletNum),
                         ("passNum", p.PassNum), ("bulletRange", p.BulletRange), ("range", p.Range), ("attackE", p.AttackE),
                         ("moveSpeedE", p.MoveSpeedE), ("HPE", p.HPE), ("armorE", p.ArmorE), ("specialType", p.SpecialType),
                         ("moveSpeedC", p.MoveSpeedC), ("dizzy", p.Dizzy), ("effectPer", p.EffectPer), ("duration", p.Duration),
                     })
                row.Add(key, value);
            row.Add("icon", p.Icon);
            row.Add("explain", p.Explain);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// The defaults suit a single talent: an interval of 10 and no place in a group of three. With
    /// `BPosition` 3 and interval 10 it falls on layers 3, 13, 23 and so on. `TeamId` -1 means no
    /// team, because 0 is a real team.
    /// </summary>
    sealed record Talent(string Name, string Pic, string Explain, int BPosition, int Interval = 10, int IsThree = 0,
        int ThreePosition = 0, int UnlockNum = 0, int TeamId = -1, int UnlockEffect = 0, int HP = 0, int Attack = 0,
        int Armor = 0, int AttackSpeed = 0, int Critical = 0, int CriticalHarm = 0);

    /// <summary>
    /// Single talents repeat every ten layers on the layers not divisible by ten; every tenth layer offers three,
    /// one of which usually unlocks something for a team.
    /// </summary>
    static IEnumerable<Talent> Talents()
    {
        // These nine take ids 0 to 8 and start layers 1 to 9. The yield order decides the ids, so
        // a talent inserted here would shift all the unlock rows after it.
        yield return new("攻击强化", "attack", "所有成员攻击力提升3%。", 1, Attack: 3);
        yield return new("生命强化", "hp", "所有成员生命值提升3%。", 2, HP: 3);
        yield return new("护甲强化", "armor", "所有成员护甲提升3%。", 3, Armor: 3);
        yield return new("攻速强化", "attackSpeed", "所有成员攻击速度提升2%。", 4, AttackSpeed: 2);
        yield return new("暴击强化", "critical", "所有成员暴击率提升1%。", 5, Critical: 1);
        yield return new("暴伤强化", "criticalHarm", "所有成员暴击伤害提升5%。", 6, CriticalHarm: 5);
        yield return new("攻击精通", "attack2", "所有成员攻击力提升4%。", 7, Attack: 4);
        yield return new("生命精通", "hp2", "所有成员生命值提升4%。", 8, HP: 4);
        yield return new("护甲精通", "armor2", "所有成员护甲提升4%。", 9, Armor: 4);

        // Every tenth layer: one or more team unlocks, the rest of the three places plain stat talents.
        // A team's skills open beside or just after its recruitment, so they are part of the first
        // chapters' play; the fourth team comes at layer 40 so its levels have fragments to take in the
        // last chapters, once the others stand at the top level. The seventh members and the skill
        // levels come later.
        var special = new (int layer, (string name, string pic, string explain, int team, int effect, int ads)[] unlocks)[]
        {
            (10, new[] { ("招募圣殿骑士团", "team1", "解锁队伍「圣殿骑士团」。", 1, 1, 0), ("远征战术", "skill2", "圣光远征队解锁第二个主动技能。", 0, 4, 0) }),
            (20, new[] { ("远征奥义", "skill3", "圣光远征队解锁第三个主动技能。", 0, 3, 0), ("骑士团奥义", "skill3", "圣殿骑士团解锁第三个主动技能。", 1, 3, 0) }),
            (30, new[] { ("招募荒野猎团", "team2", "解锁队伍「荒野猎团」。", 2, 1, 0), ("猎团奥义", "skill3", "荒野猎团解锁第三个主动技能。", 2, 3, 0) }),
            (40, new[] { ("招募奥术议会", "team3", "解锁队伍「奥术议会」。", 3, 1, 3), ("议会奥义", "skill3", "奥术议会解锁第三个主动技能。", 3, 3, 0) }),
            (50, new[] { ("远征援军", "member7", "圣光远征队第七名队员加入战斗。", 0, 2, 2) }),
            (60, new[] { ("远征精通", "skillLevel", "圣光远征队的主动技能等级提升1级。", 0, 5, 0) }),
            (70, new[] { ("骑士团援军", "member7", "圣殿骑士团第七名队员加入战斗。", 1, 2, 2) }),
            (80, new[] { ("猎团援军", "member7", "荒野猎团第七名队员加入战斗。", 2, 2, 2) }),
            (90, new[] { ("议会援军", "member7", "奥术议会第七名队员加入战斗。", 3, 2, 2) }),
            (100, new[] { ("骑士团精通", "skillLevel", "圣殿骑士团的主动技能等级提升1级。", 1, 5, 0), ("猎团精通", "skillLevel", "荒野猎团的主动技能等级提升1级。", 2, 5, 0), ("议会精通", "skillLevel", "奥术议会的主动技能等级提升1级。", 3, 5, 3) }),
        };
        // Each layer yields exactly three talents, so ids run on from 9 in threes: layer 10 gets 9
        // to 11 and layer 100 gets 36 to 38.
        foreach (var (layer, unlocks) in special)
        {
            // Runs from 1 to 10 and scales the plain filler talents, so later layers offer larger
            // bonuses.
            int tier = layer / 10;
            // The unlock sits in the middle; plain talents fill the left and then the right place.
            var places = new Talent?[3];
            // Every layer needs at least one unlock, as the first is read without a length check.
            // The second goes right and the third left. A layer has only three places, so a fourth
            // unlock would be ignored.
            places[1] = Unlock(unlocks[0], layer, 1);
            if (unlocks.Length > 1) places[2] = Unlock(unlocks[1], layer, 2);
            if (unlocks.Length > 2) places[0] = Unlock(unlocks[2], layer, 0);
            // Fills the left place only if no third unlock took it. At layer 40 the tier is 4,
            // giving 6% attack and health; layer 100 has three unlocks and keeps its own.
            places[0] ??= new("全面强化", "allRound", $"所有成员攻击力与生命值各提升{tier + 2}%。", layer, 1, 1, 0,
                Attack: tier + 2, HP: tier + 2);
            // Used on layers with a single unlock. At layer 50 the tier is 5, so armor is 2 * 5 +
            // 4 = 14%. The formula is repeated in the text and must change with it.
            places[2] ??= new("铁壁", "armor3", $"所有成员护甲提升{2 * tier + 4}%，暴击率提升1%。", layer, 1, 1, 2,
                Armor: 2 * tier + 4, Critical: 1);
            // No place can be null by now, which is what the `!` relies on. They come out left to
            // right, so ids within a layer follow `ThreePosition`.
            foreach (var t in places) yield return t!;
        }
    }

    /// <summary>
    /// Builds one place of a tenth layer: interval 1, `IsThree` 1 and all stats left at 0, as an
    /// unlock gives no bonus of its own. The tuple's `ads` value becomes `UnlockNum`.
    /// </summary>
    static Talent Unlock((string name, string pic, string explain, int team, int effect, int ads) u, int layer, int position) =>
        new(u.name, u.pic, u.explain, layer, 1, 1, position, u.ads, u.team, u.effect);

    /// <summary>
    /// Writes the talents in the order `Talents` yields them, nine singles and then ten groups of
    /// three, which makes 39 rows with ids 0 to 38.
    /// </summary>
    public static List<Row> UpSkill()
    {
        var rows = new List<Row>();
        foreach (var t in Talents())
        {
            Program.Names.Use("Talent icons (icon/upSkill/)", "icon/upSkill/" + t.Pic);
            // A talent without a team has -1, which is written as `isTeam` 0 and `teamId` 0. Since
            // team 0 also has `teamId` 0, only `isTeam` tells the two apart.
            rows.Add(new Row
            {
                { "id", rows.Count }, { "name", t.Name }, { "pic", t.Pic }, { "bPosition", t.BPosition },
                { "interval", t.Interval }, { "isThree", t.IsThree }, { "threePosition", t.ThreePosition },
                { "unlockNum", t.UnlockNum }, { "isTeam", t.TeamId >= 0 ? 1 : 0 }, { "teamId", Math.Max(0, t.TeamId) },
                { "HP", t.HP }, { "attack", t.Attack }, { "armor", t.Armor }, { "attackSpeed", t.AttackSpeed },
                { "critical", t.Critical }, { "criticalHarm", t.CriticalHarm }, { "unlockEffect", t.UnlockEffect },
                { "explain", t.Explain },
            });
        }
        return rows;
    }
}
