/*
 * Reads the JSON text of the config tables and collects the faults it finds as ContentError
 * entries instead of stopping at the first one. ValidateDirectory gathers the files and hands
 * their text to Validate, which creates one Run, calls Load for each table it was given and then
 * CheckAll once. Load checks structure and types and stores a Table; CheckAll needs those tables
 * in place, since many of its rules compare one table with another. The tables and the fault list
 * live in the Run, so each validation starts empty. An empty result means that no rule was broken.
 */
using System.Globalization;
using System.Text.Json;
using Bulwark.Game.Board.Rules;

namespace Bulwark.Game.Content;

/// <summary>One fault of the shipped tables. Row and field are "-" level when the fault is the whole file's.</summary>
public sealed record ContentError(string File, int Row, string Field, string Message)
{
    /// <summary>
    /// Row counts from 0, and -1 marks a fault of the whole file, which prints without a row. File
    /// is the bare table name, because .json is added here.
    /// </summary>
    public override string ToString() => Row < 0
        ? $"file {File}.json, field {Field}: {Message}"
        : $"file {File}.json, row {Row.ToString(CultureInfo.InvariantCulture)}, field {Field}: {Message}";
}

/// <summary>
/// Checks the config tables before the game uses them: structure and types of every row, ids that point into other
/// tables, and the fixed rows and shapes the battle, board and hub rely on. Works on the JSON text, so a broken table
/// is reported by file, row and field instead of failing somewhere in play.
/// </summary>
public static class ContentValidator
{
    /// <summary>Hero card ids the first stage's scripted offers use, by the module row they place.</summary>
    public static IReadOnlyList<(int Row, int Card)> TutorialOffers => FixedRefs.TutorialOfferRows;

    /// <summary>The starting team's leader and first six members: the only cards the first stage offers.</summary>
    public static readonly int[] StartingTeamCards = { 14, 16, 17, 18, 19, 20, 24 };

    /// <summary>Chest rows named by the battle's end roll, the shop's two slots and the first two stages' chest rows.</summary>
    public static readonly int[] FixedChests = { 0, 3, 6, 9, 12, 5, 14, 15, 16, 17, 18, 19, 20 };

    /// <summary>Monster rows hooked or summoned by bosses.</summary>
    public static readonly int[] FixedMonsters = { FixedRefs.SixthBossSummon, FixedRefs.FlyingMonster, FixedRefs.SecondBossSoldier, FixedRefs.NinthBossKnight };

    static readonly string[] HeroVoices = { "v102", "v105", "v108", "v110", "v113" };

    // A team row's card fields: its leader and seven members.
    static readonly string[] TeamCardFields = ["leaderId", .. Enumerable.Range(1, 7).Select(m => "memberId" + m)];

    /// <summary>
    /// Number of stages that the wave table and both per-stage tables must cover.
    /// </summary>
    public const int Stages = FixedRefs.Stages;
    /// <summary>
    /// Stages 1 to 20 define the wave layouts. A later stage s repeats layout (s - 1) % 20 + 1, so
    /// stage 21 maps to 1 and stage 40 to 20.
    /// </summary>
    public const int Layouts = 20;
    /// <summary>
    /// UpSkill requires a talent on each layer from 1 to this number, and a talent's bPosition may
    /// not exceed it.
    /// </summary>
    public const int TalentLayers = 100;

    /// <summary>A start-up message: the first faults, one per line.</summary>
    public static string Describe(IReadOnlyList<ContentError> errors, int max = 20)
    {
        // With the default of 20 and 23 faults, this gives 20 lines and then "... and 3 more",
        // while the heading still states the full 23.
        var lines = errors.Take(max).Select(e => e.ToString()).ToList();
        if (errors.Count > max) lines.Add($"... and {errors.Count - max} more");
        return $"The config tables are broken ({errors.Count} faults):\n" + string.Join("\n", lines);
    }

    /// <summary>
    /// The English of the table texts (content/lang/en/tables.json) against the tables in the same folder.
    /// Kept apart from <see cref="ValidateDirectory"/>: a gap in the English must not stop the game, which
    /// still plays in Chinese; the tests and the proof run this.
    /// </summary>
    public static IReadOnlyList<ContentError> ValidateTableTexts(string directory)
    {
        try
        {
            return Bulwark.Game.Data.TableTexts.Check(
                Bulwark.Game.Data.ConfigTables.LoadDirectory(directory), Bulwark.Game.Data.TableTexts.LoadEnglish(directory));
        }
        catch (Bulwark.Game.Data.ConfigException e)
        {
            // The extension is stripped because ContentError.ToString adds .json again; otherwise
            // the message would show it twice. A ConfigException from either load or from the
            // check ends here as a single fault.
            return [new ContentError(Bulwark.Game.Data.TableTexts.EnglishFile.Replace(".json", ""), -1, "-", e.Message)];
        }
    }

    /// <summary>
    /// Reads each table of the folder into memory and passes the texts to Validate. A path that is
    /// a folder or cannot be read is reported and ends the validation before any rule is applied; a
    /// file that is not there is left for Validate to report.
    /// </summary>
    public static IReadOnlyList<ContentError> ValidateDirectory(string directory, Func<string, bool>? resourceExists = null)
    {
        var texts = new Dictionary<string, string>();
        var unreadable = new List<ContentError>();
        foreach (var name in ContentSchema.TableNames)
        {
            string path = Path.Combine(directory, name + ".json");
            // Tested before File.Exists, which is false for a folder: in the other order, a folder
            // named like a table would be reported as a missing file.
            if (Directory.Exists(path))
            {
                unreadable.Add(new ContentError(name, -1, "-", path + " is a folder, not a table file"));
                texts[name + ".json"] = "[]";
                continue;
            }
            // Leaving the key out is how absence reaches Validate, which then reports "file is
            // missing" for the table.
            if (!File.Exists(path)) continue;
            // I/O errors and denied access become faults with the path in the message. Other
            // exceptions still leave the method.
            try { texts[name + ".json"] = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                unreadable.Add(new ContentError(name, -1, "-", path + " cannot be read: " + e.Message));
                texts[name + ".json"] = "[]";
            }
        }
        // Rules that compare tables would raise follow-on faults about a table that was never
        // read, so just the read faults are returned.
        if (unreadable.Count > 0) return unreadable;
        return Validate(texts, resourceExists);
    }

    /// <summary>
    /// Keys are file names ("heroInfo.json"; the extension may be left off). With <paramref name="resourceExists"/>
    /// every template, sprite and clip path a row names is also looked up.
    /// </summary>
    public static IReadOnlyList<ContentError> Validate(IReadOnlyDictionary<string, string> jsonTextByFileName, Func<string, bool>? resourceExists = null)
    {
        var v = new Run { ResourceExists = resourceExists };
        foreach (var name in ContentSchema.TableNames)
        {
            // The key with the extension is tried first, so it wins when a caller supplies both
            // forms. Keys that match no table name are ignored.
            if (!jsonTextByFileName.TryGetValue(name + ".json", out var text) && !jsonTextByFileName.TryGetValue(name, out text))
            {
                // No Table is stored for it, and CheckAll then skips the rules that need it, so
                // one absent file does not produce a fault for each id pointing into it.
                v.Error(name, -1, "-", "file is missing");
                continue;
            }
            v.Load(name, text);
        }
        // Runs after the loop because tables refer to others that load later: heroCard is checked
        // against heroInfo and heroMoudle, which both follow it in TableNames.
        v.CheckAll();
        return v.Errors;
    }

    /// <summary>
    /// Rows of one loaded table, addressed by position. The readers below are lenient: a missing or
    /// wrongly typed value reads as 0 or as an empty text, since Load has already reported it, and
    /// the rules can go on. The row index is not checked, so a caller holding an id taken from a
    /// table must test it against Count first.
    /// </summary>
    sealed class Table
    {
        public required string Name;
        public readonly List<Dictionary<string, JsonElement>> Rows = new();
        public int Count => Rows.Count;

        /// <summary>
        /// One cause can lead to two faults through the 0: a heroInfo row without level is reported
        /// as missing the field and then as 0 outside 1..5. A field name that is not in the schema
        /// reads as 0 as well, so the names passed in must match ContentSchema.
        /// </summary>
        public int I(int row, string field) =>
            Rows[row].TryGetValue(field, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : 0;

        public double D(int row, string field) =>
            Rows[row].TryGetValue(field, out var e) && e.ValueKind == JsonValueKind.Number ? e.GetDouble() : 0;

        /// <summary>
        /// An empty text stands both for an absent value and for one left blank, so NotEmpty treats
        /// the two alike.
        /// </summary>
        public string S(int row, string field) =>
            Rows[row].TryGetValue(field, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
    }

    /// <summary>
    /// State of one validation. Load must have been called for the tables before CheckAll. A table
    /// that failed to load is absent from the dictionary, which is how Has decides whether a rule
    /// can run.
    /// </summary>
    sealed class Run
    {
        public readonly List<ContentError> Errors = new();
        public Func<string, bool>? ResourceExists;
        readonly Dictionary<string, Table> tables = new();

        public void Error(string table, int row, string field, string message) => Errors.Add(new ContentError(table, row, field, message));

        /// <summary>
        /// Parses one table, reports what is wrong with its structure and stores what could be
        /// read. Malformed JSON or a root that is not an array ends the method before the table is
        /// stored; a faulty row does not, so the rest of the table is still checked. The name must
        /// be a key of ContentSchema.Fields.
        /// </summary>
        public void Load(string name, string text)
        {
            JsonElement root;
            try
            {
                using var doc = JsonDocument.Parse(text);
                // The clone outlives the document, which is disposed at the end of this block; the
                // row elements kept in the Table would otherwise throw when read later.
                root = doc.RootElement.Clone();
            }
            catch (JsonException ex)
            {
                Error(name, -1, "-", "malformed JSON: " + ex.Message);
                return;
            }
            if (root.ValueKind != JsonValueKind.Array)
            {
                Error(name, -1, "-", "the file must hold one JSON array of rows");
                return;
            }
            var schema = ContentSchema.Fields[name];
            var known = schema.ToDictionary(f => f.Name, f => f.Type);
            var table = new Table { Name = name };
            int index = 0;
            foreach (var element in root.EnumerateArray())
            {
                // A row that is not an object still gets an empty dictionary and a place in the
                // list. Dropping it would shift the rows after it and make their ids look wrong.
                var row = new Dictionary<string, JsonElement>();
                if (element.ValueKind != JsonValueKind.Object)
                    Error(name, index, "-", "row is not a JSON object");
                else
                    foreach (var p in element.EnumerateObject())
                    {
                        // Field names are matched with exact case, and an unknown field is not
                        // stored.
                        if (!known.TryGetValue(p.Name, out var type)) { Error(name, index, p.Name, "unknown field"); continue; }
                        // The first occurrence is kept: a row with id 1 and then id 2 is read as 1
                        // and reported once.
                        if (row.ContainsKey(p.Name)) { Error(name, index, p.Name, "field given twice"); continue; }
                        // A double field accepts 3 as well as 3.5, but an int field rejects 3.5
                        // and anything beyond 2147483647. The value is stored even when its type
                        // is wrong, so the field is not reported as missing too.
                        string? problem = type switch
                        {
                            FieldType.Int when p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out _) => "must be a 32-bit integer",
                            FieldType.Double when p.Value.ValueKind != JsonValueKind.Number => "must be a number",
                            FieldType.Text when p.Value.ValueKind != JsonValueKind.String => "must be a text",
                            _ => null,
                        };
                        if (problem != null) Error(name, index, p.Name, problem + ", found " + p.Value.GetRawText());
                        row[p.Name] = p.Value;
                    }
                // Skipped for a row that is not an object: its one fault is enough, and each
                // schema field would otherwise be listed as missing.
                foreach (var (field, _) in schema)
                    if (element.ValueKind == JsonValueKind.Object && !row.ContainsKey(field)) Error(name, index, field, "field is missing");
                table.Rows.Add(row);
                index++;
            }
            tables[name] = table;
        }

        /// <summary>
        /// A rule that needs several tables is skipped as a whole if one of them is absent, because
        /// T would throw on the missing key.
        /// </summary>
        bool Has(params string[] names) => names.All(tables.ContainsKey);

        Table T(string name) => tables[name];

        /// <summary>
        /// Runs the position and range checks over the loaded tables first, then the rules of each
        /// table whose partners are present. A fault does not stop the later checks, so they must
        /// cope with ids that are out of range and values that read as 0.
        /// </summary>
        public void CheckAll()
        {
            foreach (var t in tables.Values) CheckIds(t);
            foreach (var t in tables.Values) Bounds(t);
            if (Has("heroInfo")) HeroInfo();
            if (Has("heroCard", "heroInfo", "heroMoudle")) HeroCardAndMoudle();
            if (Has("heroTeam", "heroCard", "useSkill")) HeroTeam();
            if (Has("useFloorMoudle")) UseFloor();
            if (Has("monster")) Monster();
            if (Has("refresh", "monster", "box")) Refresh();
            if (Has("box", "weapon", "item")) Box();
            if (Has("item")) Item();
            if (Has("weapon", "weaponBaseData")) Weapon();
            if (Has("useSkill")) UseSkill();
            if (Has("selectSkill", "heroCard", "heroInfo", "heroTeam")) SelectSkill();
            if (Has("upSkill", "heroTeam")) UpSkill();
            // The lift factors come from the boss waves, so they need refresh and monster; without
            // both, null is passed and the hit points are compared as written.
            if (Has("monsterHP")) PerStage(T("monsterHP"), "HPWave", Has("refresh", "monster") ? GuardLifts() : null);
            if (Has("monsterHarm")) PerStage(T("monsterHarm"), "harmWave");
            if (Has("reduceShop", "weapon")) ReduceShop();
            // Runs only when a lookup was supplied. ResourcePaths yields lazily, so each path is
            // looked up as it is built.
            if (ResourceExists != null)
                foreach (var (table, row, field, path) in ResourcePaths())
                    if (!ResourceExists(path)) Error(table, row, field, $"resource \"{path}\" does not exist");
        }

        /// <summary>
        /// Table, field and folder for the paths built by plain joining: a heroCard showPic of "x"
        /// becomes roleHead/x. A field listed more than once, like heroTeam's pic, needs a resource
        /// in each of its folders.
        /// </summary>
        static readonly (string table, string field, string prefix)[] NamedResources =
        {
            ("heroInfo", "beginEffect", "gamePrefab/effect/"), ("heroInfo", "flyEffect", "gamePrefab/effect/"),
            ("heroInfo", "bombEffect", "gamePrefab/effect/"), ("heroInfo", "soundBegin", "sound/battle/"),
            ("heroInfo", "soundProcess", "sound/battle/"), ("heroInfo", "soundBomb", "sound/battle/"),
            ("heroInfo", "voice", "sound/voice/"), ("heroCard", "showPic", "roleHead/"),
            ("heroTeam", "pic", "rolePic/"), ("heroTeam", "pic", "roleHead/"), ("heroTeam", "pic", "sound/team/"),
            ("monster", "fileName", "gamePrefab/monster/"), ("monster", "flyEffect", "gamePrefab/effect/"),
            ("monster", "bombEffect", "gamePrefab/effect/"), ("monster", "voice", "sound/monster/"),
            ("refresh", "map", "BG/"), ("useFloorMoudle", "fileName", "gameReady/useFloor/"),
            ("useSkill", "beginEffect", "gamePrefab/skillEffect/"), ("useSkill", "bodyEffect", "gamePrefab/skillEffect/"),
            ("useSkill", "buff", "gamePrefab/skillEffect/"), ("useSkill", "clips", "sound/useSkill/"),
            ("useSkill", "aimClips", "sound/useSkill/"), ("selectSkill", "icon", "icon/selectSkill/"),
            ("upSkill", "pic", "icon/upSkill/"), ("weapon", "pic", "icon/weapon/"), ("item", "pic", "icon/item/"),
        };

        /// <summary>Every resource path the rows name, with the row and field that names it.</summary>
        public IEnumerable<(string table, int row, string field, string path)> ResourcePaths()
        {
            // The hero template path takes two fields, folder and fileName, so it cannot come from
            // NamedResources. It is yielded even when one of them is empty.
            if (Has("heroInfo"))
                for (int r = 0; r < T("heroInfo").Count; r++)
                    yield return ("heroInfo", r, "fileName", $"gamePrefab/role/{T("heroInfo").S(r, "folder")}/{T("heroInfo").S(r, "fileName")}");
            // An empty text names no resource and is passed over; whether the field may be empty
            // is left to the table's own rule.
            foreach (var (table, field, prefix) in NamedResources)
                if (Has(table))
                    for (int r = 0; r < T(table).Count; r++)
                        if (T(table).S(r, field) is { Length: > 0 } name) yield return (table, r, field, prefix + name);
            // The skill icon is not named by a field: row 3 uses icon/useSkill/3, so a new skill
            // also calls for an icon with its row number.
            if (Has("useSkill"))
                for (int r = 0; r < T("useSkill").Count; r++)
                    yield return ("useSkill", r, "id", "icon/useSkill/" + r.ToString(CultureInfo.InvariantCulture));
            // Icons go by suit number, so the items of one set yield the same path, each under its
            // own row.
            if (Has("weapon"))
                for (int r = 0; r < T("weapon").Count; r++)
                    yield return ("weapon", r, "suit", "icon/suit/" + T("weapon").I(r, "suit").ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// Every number field kept to a range that means something in play: a scale of 1e300 makes heroes
        /// vanish, an interval of -1 fires every frame, a hit of 2147483647 overflows once multiplied.
        /// </summary>
        void Bounds(Table t)
        {
            // Walks the schema and not the row, so a field that is missing is simply skipped here;
            // Load has reported it, as it has a value of the wrong kind.
            var fields = ContentSchema.Fields[t.Name];
            for (int r = 0; r < t.Count; r++)
                foreach (var (field, type) in fields)
                {
                    if (type == FieldType.Text || !t.Rows[r].TryGetValue(field, out var e) || e.ValueKind != JsonValueKind.Number) continue;
                    if (type == FieldType.Int && !e.TryGetInt32(out _)) continue; // reported as not a 32-bit integer
                    double v = e.GetDouble();
                    var (min, max, aboveMin, meaning) = BoundOf(t.Name, field);
                    // aboveMin makes the lower limit exclusive: an interval of 0 fails, while
                    // damage of 0 passes. A number too large for a double can be read as infinity,
                    // which the finite test turns away.
                    bool inside = double.IsFinite(v) && (aboveMin ? v > min : v >= min) && v <= max;
                    if (!inside)
                        Error(t.Name, r, field, $"{v.ToString("R", CultureInfo.InvariantCulture)} is outside {(aboveMin ? "above " : "")}{min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)} ({meaning})");
                }
        }

        /// <summary>Hit points, armour and damage stay below this, so the formulas' multipliers never overflow an int.</summary>
        public const int MaxStrength = 10_000_000;
        /// <summary>
        /// Upper limit for the fields in Timings, one hour where the value is a time; the speeds
        /// listed there share the same number.
        /// </summary>
        const double Seconds = 3600;

        /// <summary>
        /// Fields that must be above 0, paired with their table because the same name can follow
        /// another rule elsewhere: the attackSpeed of monster is listed, while that of useSkill may
        /// be 0.
        /// </summary>
        static readonly HashSet<(string, string)> Timings = new()
        {
            ("heroInfo", "interval"), ("heroInfo", "delayTime"), ("monster", "delayTime"), ("monster", "attackSpeed"), ("monster", "speed"),
            ("useSkill", "delay"), ("useSkill", "continues"), ("upSkill", "interval"),
        };

        /// <summary>
        /// Picks the range by name, and the first match wins, so the order counts: the cases tied
        /// to a table stand before the general name pattern for percentages. Names that match
        /// nothing get the wide fallback, which lets through the -1 that some id fields use for
        /// "none".
        /// </summary>
        static (double Min, double Max, bool AboveMin, string Meaning) BoundOf(string table, string field)
        {
            if (field.StartsWith("scale", StringComparison.Ordinal) || field.EndsWith("Scale", StringComparison.Ordinal))
                return (0.01, 100, false, "a scale");
            if (Timings.Contains((table, field))) return (0, Seconds, true, "an interval, duration or speed must be above 0");
            if (table == "useSkill" && field == "clipsInterval") return (0, Seconds, false, "a wait");
            // Hit points start at 1, while damage and armour below may be 0. The names are tied to
            // their tables: the HP of upSkill, for instance, is not covered and takes the
            // fallback.
            if (table is "monsterHP" && field.StartsWith("HPWave", StringComparison.Ordinal)
                || table is "heroInfo" && field == "HP"
                || table is "weaponBaseData" && field.StartsWith("HP", StringComparison.Ordinal))
                return (1, MaxStrength, false, "hit points");
            if (table is "monsterHarm" && field.StartsWith("harmWave", StringComparison.Ordinal)
                || table is "heroInfo" && field is "harm" or "armor"
                || table is "weaponBaseData" && (field.StartsWith("attack", StringComparison.Ordinal) || field.StartsWith("armor", StringComparison.Ordinal)))
                return (0, MaxStrength, false, "damage or armour");
            // The capital P matters: weaponPer and HPPer are percentages, but paperCost contains a
            // lower-case "per" and takes the fallback.
            if (field.StartsWith("percent", StringComparison.Ordinal) || field.Contains("Per", StringComparison.Ordinal))
                return (0, 100, false, "a percentage");
            return (-MaxStrength, MaxStrength, false, "a count or amount");
        }

        /// <summary>
        /// Rows count from 0 where the key is id and from 1 where it is level or stage: row 0 of
        /// item must hold id 0, row 0 of weaponBaseData level 1. The other rules use ids directly
        /// as row indexes and depend on this.
        /// </summary>
        void CheckIds(Table t)
        {
            string key = t.Name switch { "weaponBaseData" => "level", "monsterHP" or "monsterHarm" => "stage", _ => "id" };
            int offset = key == "id" ? 0 : 1;
            for (int r = 0; r < t.Count; r++)
                if (t.I(r, key) != r + offset)
                    Error(t.Name, r, key, $"must be {r + offset}: rows are looked up by position, so they stand in order");
        }

        /// <summary>
        /// Both limits are allowed. An unreadable field counts as 0, so it also fails here when min
        /// is above 0.
        /// </summary>
        void Range(Table t, int r, string field, int min, int max)
        {
            int v = t.I(r, field);
            if (v < min || v > max) Error(t.Name, r, field, $"{v} is outside {min}..{max}");
        }

        void NotEmpty(Table t, int r, string field)
        {
            if (t.S(r, field).Length == 0) Error(t.Name, r, field, "must not be empty");
        }

        /// <summary>
        /// Checks that a field is a usable row index of the target table. With allowNone, the value
        /// given in none passes before the range test: -1 by default, or 0 for the boss fields of
        /// refresh, where 0 means that no boss comes. With an empty target, any other value fails.
        /// </summary>
        void Ref(Table t, int r, string field, Table target, bool allowNone = false, int none = -1)
        {
            int v = t.I(r, field);
            if (allowNone && v == none) return;
            if (v < 0 || v >= target.Count) Error(t.Name, r, field, $"{v} is not a row of {target.Name}.json (0..{target.Count - 1})");
        }

        void HeroInfo()
        {
            var t = T("heroInfo");
            for (int r = 0; r < t.Count; r++)
            {
                NotEmpty(t, r, "fileName");
                NotEmpty(t, r, "folder");
                NotEmpty(t, r, "judge");
                Range(t, r, "level", 1, 5);
                Range(t, r, "heroType", 1, 3);
                Range(t, r, "attackType", 1, 8);
                Range(t, r, "flyType", 1, 5);
                Range(t, r, "flyNum", 1, 20);
                Range(t, r, "passNum", 1, 1000);
                Range(t, r, "range", 0, 3);
                Range(t, r, "addType", 0, 7);
                foreach (var f in new[] { "occupy", "scaleX", "scaleY" })
                    if (t.D(r, f) <= 0) Error(t.Name, r, f, "must be above 0");
                int attack = t.I(r, "attackType");
                // From attack type 3 up the hero shoots, so the projectile template is required
                // there. Types 1 and 2 may leave flyEffect empty.
                if (attack >= 3 && t.S(r, "flyEffect").Length == 0) Error(t.Name, r, "flyEffect", $"attack type {attack} fires projectiles and needs a projectile template");
                if (attack == 2 && t.S(r, "bombEffect").Length == 0) Error(t.Name, r, "bombEffect", "attack type 2 hits nothing without a hit effect");
                // flyType must be 1 to 5 even for heroes that do not shoot, hence the test of the
                // attack type beside it; without that, such heroes would be held to projectile
                // rules.
                if (t.I(r, "flyType") == 5 && attack >= 3 && t.S(r, "bombEffect").Length == 0) Error(t.Name, r, "bombEffect", "fly type 5 hits only when a hit effect is set");
                if (t.I(r, "flyType") == 3 && attack >= 3 && t.I(r, "range") == 0) Error(t.Name, r, "range", "fly type 3 hits an area and needs a range of 1-3");
                string voice = t.S(r, "voice");
                if (voice.Length > 0 && !HeroVoices.Contains(voice)) Error(t.Name, r, "voice", $"\"{voice}\" is not one of the hero voices {string.Join(", ", HeroVoices)}");
                int addType = t.I(r, "addType");
                // For these types addValue holds a heroInfo row number in a double field.
                // Comparing it with its int cast rejects fractions: 12.5 becomes 12 and differs.
                // The bounds test must come before the folder and level comparisons, which would
                // otherwise read outside the list.
                if (addType is 6 or 7)
                {
                    double target = t.D(r, "addValue");
                    int id = (int)target;
                    if (id != target || id < 0 || id >= t.Count) Error(t.Name, r, "addValue", $"a transforming hero needs the heroInfo row to turn into, found {target.ToString(CultureInfo.InvariantCulture)}");
                    else if (t.S(id, "folder") != t.S(r, "folder")) Error(t.Name, r, "addValue", $"turns into row {id} of another folder \"{t.S(id, "folder")}\"");
                    else if (t.I(id, "level") != t.I(r, "level")) Error(t.Name, r, "addValue", $"turns into row {id} of another level");
                }
                else if (addType is >= 1 and <= 4 && t.D(r, "addValue") <= 0) Error(t.Name, r, "addValue", "a team buff needs a strength above 0");
            }
        }

        /// <summary>
        /// Ties three tables together by position: module rows come in families of five, one row
        /// per level, and card k owns the family at rows 5k to 5k+4, so card 3 owns rows 15 to 19.
        /// Module rows are checked first, then the family names, then each card against its family
        /// and its heroes.
        /// </summary>
        void HeroCardAndMoudle()
        {
            var cards = T("heroCard");
            var heroes = T("heroInfo");
            var modules = T("heroMoudle");
            // The three count checks fit together: 122 rows are enough to reach row 121, whole
            // families of five raise that to 125, and 125 rows are just what 25 cards need.
            if (cards.Count < 25) Error("heroCard", -1, "-", $"holds {cards.Count} cards; the first stage and the teams need at least 25");
            if (modules.Count < 122) Error("heroMoudle", -1, "-", $"holds {modules.Count} rows; the first stage's offers use rows up to 121");
            if (modules.Count % 5 != 0) Error("heroMoudle", -1, "-", $"holds {modules.Count} rows, not whole families of five levels");

            for (int r = 0; r < modules.Count; r++)
            {
                // Row 7 gives family 1, level 3 and first row 5, so its name and shape are
                // compared with those of row 5.
                int family = r / 5, level = r % 5 + 1, first = family * 5;
                Range(modules, r, "quality", 1, 4);
                Range(modules, r, "modulType", 1, ModuleShapes.Kinds);
                NotEmpty(modules, r, "moudleName");
                if (modules.I(r, "moudleLevel") != level) Error("heroMoudle", r, "moudleLevel", $"must be {level}: a family occupies five rows in level order");
                if (r != first && modules.S(r, "moudleName") != modules.S(first, "moudleName")) Error("heroMoudle", r, "moudleName", $"differs from row {first}, the first of its family of five");
                if (r != first && modules.I(r, "modulType") != modules.I(first, "modulType")) Error("heroMoudle", r, "modulType", $"differs from row {first}: merging keeps the shape");
                int shape = modules.I(r, "modulType");
                // An unknown shape has no cells to compare with, so the rest of the row is
                // skipped; the range check above has reported it.
                if (!ModuleShapes.IsKind(shape)) continue;
                var cells = ModuleShapes.CellsOf(shape);
                for (int k = 1; k <= ModuleShapes.MaxCells; k++)
                {
                    int hero = modules.I(r, "hero" + k);
                    // Cells beyond the shape must be marked unused by a negative hero. With a
                    // shape of two cells, hero1 and hero2 must be rows of heroInfo, and hero3
                    // onwards must be below 0. The positions of unused cells are not checked.
                    if (k > cells.Length)
                    {
                        if (hero >= 0) Error("heroMoudle", r, "hero" + k, $"shape {shape} has only {cells.Length} cells");
                        continue;
                    }
                    if (hero < 0) { Error("heroMoudle", r, "hero" + k, "every cell of the shape needs a hero"); continue; }
                    if (hero >= heroes.Count) { Error("heroMoudle", r, "hero" + k, $"{hero} is not a row of heroInfo.json"); continue; }
                    if (modules.I(r, "posX" + k) != cells[k - 1].X) Error("heroMoudle", r, "posX" + k, $"must be {cells[k - 1].X}, the cell's x in shape {shape}");
                    if (modules.I(r, "posY" + k) != cells[k - 1].Y) Error("heroMoudle", r, "posY" + k, $"must be {cells[k - 1].Y}, the cell's y in shape {shape}");
                    if (heroes.I(hero, "level") != level) Error("heroMoudle", r, "hero" + k, $"hero row {hero} has level {heroes.I(hero, "level")}, the module level is {level}");
                }
            }

            // Maps each family's name to its number. TryAdd keeps the first holder, so the fault
            // lands on the later family and names the earlier one's first row, which is the family
            // number times 5.
            var familyByName = new Dictionary<string, int>();
            for (int f = 0; f * 5 < modules.Count; f++)
            {
                string name = modules.S(f * 5, "moudleName");
                if (!familyByName.TryAdd(name, f)) Error("heroMoudle", f * 5, "moudleName", $"\"{name}\" is already the family at row {familyByName[name] * 5}; the board collects modules by name");
            }

            for (int c = 0; c < cards.Count; c++)
            {
                NotEmpty(cards, c, "name");
                Range(cards, c, "quality", 1, 4);
                Range(cards, c, "heroType", 1, 3);
                string name = cards.S(c, "moudleName");
                // The last row of the family is tested, so a family cut short counts as missing:
                // card 24 needs row 124, that is at least 125 module rows.
                if (c * 5 + 4 >= modules.Count) Error("heroCard", c, "moudleName", $"card {c} needs its module family at heroMoudle rows {c * 5}..{c * 5 + 4}");
                else if (modules.S(c * 5, "moudleName") != name) Error("heroCard", c, "moudleName", $"\"{name}\" is not the family at heroMoudle row {c * 5} (\"{modules.S(c * 5, "moudleName")}\"): card k's family stands at rows 5k..5k+4");
                string pic = cards.S(c, "showPic");
                // The picture name doubles as the hero folder. This search shows that such a
                // folder exists at all; the loop below then holds each of the card's heroes to it.
                if (!Enumerable.Range(0, heroes.Count).Any(h => heroes.S(h, "folder") == pic)) Error("heroCard", c, "showPic", $"\"{pic}\" is the folder of no hero");
                if (cards.I(c, "heroId1") < 0) Error("heroCard", c, "heroId1", "a card needs at least one hero");
                for (int k = 1; k <= 4; k++)
                {
                    int hero = cards.I(c, "heroId" + k);
                    // A negative id is an unused slot. heroId1 was already required above, so in
                    // effect slots 2 to 4 may stay empty.
                    if (hero < 0) continue;
                    if (hero >= heroes.Count) { Error("heroCard", c, "heroId" + k, $"{hero} is not a row of heroInfo.json"); continue; }
                    if (heroes.S(hero, "folder") != pic) Error("heroCard", c, "heroId" + k, $"hero row {hero} has folder \"{heroes.S(hero, "folder")}\", the card's picture is \"{pic}\"");
                    if (heroes.I(hero, "heroType") != cards.I(c, "heroType")) Error("heroCard", c, "heroType", $"differs from hero row {hero}");
                }
                // Goes from the card to the heroes placed by its five module rows, so a module
                // that brings in a hero from another folder is reported on the module's row. Hero
                // ids out of range are passed over to keep the lookup within the table.
                if (c * 5 + 4 < modules.Count)
                    for (int m = c * 5; m < c * 5 + 5; m++)
                        for (int k = 1; k <= 4; k++)
                        {
                            int hero = modules.I(m, "hero" + k);
                            if (hero >= 0 && hero < heroes.Count && heroes.S(hero, "folder") != pic)
                                Error("heroMoudle", m, "hero" + k, $"hero row {hero} is not of card {c}'s folder \"{pic}\"");
                        }
            }

            foreach (var (row, card) in TutorialOffers)
            {
                // Tables that are too short were reported at the top; this guard just keeps the
                // two lookups within their rows.
                if (row >= modules.Count || card >= cards.Count) continue;
                if (modules.S(row, "moudleName") != cards.S(card, "moudleName"))
                    Error("heroMoudle", row, "moudleName", $"the first stage offers row {row} as a module of card {card} (\"{cards.S(card, "moudleName")}\")");
            }
        }

        void HeroTeam()
        {
            var teams = T("heroTeam");
            var cards = T("heroCard");
            var skills = T("useSkill");
            if (teams.Count < 3) Error("heroTeam", -1, "-", "team 2 (the extra-silver team) must exist");
            for (int r = 0; r < teams.Count; r++)
            {
                NotEmpty(teams, r, "teamName");
                NotEmpty(teams, r, "pic");
                // Remembers which field first used a card, so the fault can name both places. A
                // card may appear once in a team, counting the leader.
                var seen = new Dictionary<int, string>();
                foreach (var f in TeamCardFields)
                {
                    Ref(teams, r, f, cards);
                    if (!seen.TryAdd(teams.I(r, f), f)) Error("heroTeam", r, f, $"card {teams.I(r, f)} is already the team's {seen[teams.I(r, f)]}");
                }
                for (int s = 1; s <= 3; s++) Ref(teams, r, "skillId" + s, skills);
            }
            if (teams.Count > 0)
            {
                // Member 7 is not part of this rule. Seven fields face seven allowed cards, and a
                // repeated card was reported above, so in a table without faults these fields hold
                // each of the cards once, in any order.
                var first = new[] { "leaderId", "memberId1", "memberId2", "memberId3", "memberId4", "memberId5", "memberId6" };
                foreach (var f in first)
                    if (!StartingTeamCards.Contains(teams.I(0, f)))
                        Error("heroTeam", 0, f, $"card {teams.I(0, f)}: the starting team's leader and members 1-6 must be cards {string.Join(", ", StartingTeamCards)}, the only cards the first stage offers");
            }
        }

        void UseFloor()
        {
            var t = T("useFloorMoudle");
            // Collected over the rows and judged after the loop, because these are demands on the
            // table as a whole: one matching row is enough for each flag.
            bool normal = false, ad = false, special = false, type4 = false;
            for (int r = 0; r < t.Count; r++)
            {
                NotEmpty(t, r, "fileName");
                foreach (var f in new[] { "isNormal", "isAD", "isSpecialAD" }) Range(t, r, f, 0, 1);
                normal |= t.I(r, "isNormal") == 1;
                ad |= t.I(r, "isAD") == 1;
                special |= t.I(r, "isSpecialAD") == 1;
                type4 |= t.S(r, "fileName") == "type4";
                // A piece may be in several of the lists at once; a sum of 0 means it is in none,
                // so nothing could ever offer it.
                if (t.I(r, "isNormal") + t.I(r, "isAD") + t.I(r, "isSpecialAD") == 0) Error(t.Name, r, "isNormal", "the piece is in none of the three offer lists");
            }
            if (!normal) Error(t.Name, -1, "isNormal", "no free floor piece (isNormal 1); the offer draw needs one");
            if (!ad) Error(t.Name, -1, "isAD", "no advertisement floor piece (isAD 1); the add-floor button needs one");
            if (!special) Error(t.Name, -1, "isSpecialAD", "no special floor piece (isSpecialAD 1); the offer draw needs one");
            if (!type4) Error(t.Name, -1, "fileName", "the tutorial's floor piece \"type4\" is missing");
        }

        static bool IsBigBossName(string fileName) => FixedRefs.BigBossIndex(fileName) > 0;

        void Monster()
        {
            var t = T("monster");
            // Row of each big boss by file name, used to catch a second row for one boss and,
            // after the loop, a boss without a row.
            var bossRows = new Dictionary<string, int>();
            bool elite4 = false, elite5 = false;
            for (int r = 0; r < t.Count; r++)
            {
                NotEmpty(t, r, "fileName");
                Range(t, r, "type", 1, 5);
                Range(t, r, "special", 0, 1);
                foreach (var f in new[] { "scaleX", "scaleY" })
                    if (t.D(r, f) <= 0) Error(t.Name, r, f, "must be above 0");
                if (t.I(r, "speed") <= 0) Error(t.Name, r, "speed", "must be above 0");
                if (t.I(r, "distance") <= 0) Error(t.Name, r, "distance", "must be above 0");
                if (t.D(r, "delayTime") < 0) Error(t.Name, r, "delayTime", "must not be negative");
                if (t.I(r, "attackType") == 4 && t.S(r, "flyEffect").Length == 0) Error(t.Name, r, "flyEffect", "a ranged monster (attack type 4) needs a projectile template");
                string file = t.S(r, "fileName");
                int type = t.I(r, "type");
                elite4 |= type == 4;
                elite5 |= type == 5;
                // Name and type must agree in both directions: a big boss name demands type 3, and
                // type 3 demands a big boss name.
                if (IsBigBossName(file))
                {
                    if (type != 3) Error(t.Name, r, "type", $"\"{file}\" is a big boss and must be of type 3");
                    if (!bossRows.TryAdd(file, r)) Error(t.Name, r, "fileName", $"\"{file}\" is already row {bossRows[file]}");
                }
                else if (type == 3) Error(t.Name, r, "fileName", $"a type 3 big boss must be one of boss1..boss10, found \"{file}\"");
            }
            for (int n = 1; n <= FixedRefs.BigBosses; n++)
                if (!bossRows.ContainsKey(FixedRefs.BigBossName(n))) Error(t.Name, -1, "fileName", $"big boss \"{FixedRefs.BigBossName(n)}\" is missing");
            if (!elite4) Error(t.Name, -1, "type", "no elite of type 4");
            if (!elite5) Error(t.Name, -1, "type", "no elite of type 5");
            foreach (int id in FixedMonsters)
            {
                // The continue matters: the lookups after it would read past the end of the list.
                if (id >= t.Count) { Error(t.Name, -1, "id", $"row {id} is used by bosses and must exist"); continue; }
                int type = t.I(id, "type");
                // The soldier row must be exactly type 4. The other fixed monsters may have any
                // type except 2 and 3, which the wave rules treat as bosses.
                if (id == FixedRefs.SecondBossSoldier && type != 4) Error(t.Name, id, "type", "the second boss's soldiers must be of type 4 so that their deaths break its shield");
                if (id != FixedRefs.SecondBossSoldier && type is 2 or 3) Error(t.Name, id, "type", $"row {id} is summoned as an ordinary monster and must not be a boss");
            }
            // boss1 and boss2 use 0 for "no boss", so a boss in row 0 could not be named by a
            // wave.
            if (t.Count > 0 && t.I(0, "type") is 2 or 3) Error(t.Name, 0, "type", "row 0 reads as no boss in the wave table, so it cannot be a boss");
        }

        /// <summary>
        /// Fields a repeated stage must share with its layout. id and stage are bound to differ and
        /// are not listed; openBoxId is not either, since just the presence of a reward is
        /// compared.
        /// </summary>
        static readonly string[] LayoutFields =
        {
            "stageName", "map", "wave", "isbigBoss", "sum", "monster1", "monster2", "monster3", "monster4", "monster5",
            "percent1", "percent2", "percent3", "percent4", "percent5", "boss1", "boss2", "node1", "node2", "location1", "location2",
        };

        /// <summary>
        /// Works in two passes: the first checks each row and files it under its stage, the second
        /// checks the stages as wholes and compares those after 20 with the layout they repeat. The
        /// last loop then confirms that each big boss fights in one of the layouts.
        /// </summary>
        void Refresh()
        {
            var t = T("refresh");
            var monsters = T("monster");
            var boxes = T("box");
            var rowsByStage = new Dictionary<int, List<int>>();
            // Starting from 0 lets a first row of stage 1, wave 1 pass. Equal waves within a stage
            // fail, so a pair of stage and wave occurs once in a table without faults.
            int lastStage = 0, lastWave = 0;
            for (int r = 0; r < t.Count; r++)
            {
                int stage = t.I(r, "stage"), wave = t.I(r, "wave");
                if (stage < lastStage || (stage == lastStage && wave <= lastWave)) Error(t.Name, r, "wave", $"rows must be sorted by stage, then wave; stage {stage} wave {wave} follows stage {lastStage} wave {lastWave}");
                // Updated before the stage range test, whose continue would otherwise leave the
                // next row compared with the wrong predecessor.
                lastStage = stage; lastWave = wave;
                // A row outside the stages is not filed under any of them, and its remaining
                // fields go unchecked in this method.
                if (stage is < 1 or > Stages) { Error(t.Name, r, "stage", $"{stage} is outside 1..{Stages}"); continue; }
                if (!rowsByStage.TryGetValue(stage, out var list)) rowsByStage[stage] = list = new List<int>();
                list.Add(r);
                NotEmpty(t, r, "stageName");
                NotEmpty(t, r, "map");
                Range(t, r, "isbigBoss", 0, 1);
                if (t.I(r, "sum") < 1) Error(t.Name, r, "sum", "a wave needs at least one monster");
                int total = 0;
                for (int k = 1; k <= 5; k++)
                {
                    Range(t, r, "percent" + k, 0, 100);
                    total += t.I(r, "percent" + k);
                    // No exception for 0 here: monster row 0 is an ordinary entry in monster1 to
                    // monster5, unlike in the boss fields below.
                    Ref(t, r, "monster" + k, monsters);
                    int m = t.I(r, "monster" + k);
                    if (m >= 0 && m < monsters.Count && monsters.I(m, "type") is 2 or 3) Error(t.Name, r, "monster" + k, $"monster {m} is a boss; bosses enter through boss1/boss2");
                }
                // For example 40 + 30 + 15 + 10 + 5 = 100. A share may be 0, but its monster field
                // must still name a row. The sum has no single guilty field, so the fault is put
                // on the last one.
                if (total != 100) Error(t.Name, r, "percent5", $"the five shares add up to {total}, not 100");
                for (int k = 1; k <= 2; k++)
                {
                    Range(t, r, "node" + k, 0, 100);
                    Range(t, r, "location" + k, 0, 9);
                    Ref(t, r, "boss" + k, monsters, allowNone: true, none: 0);
                }
                int boss1 = t.I(r, "boss1");
                bool bigWave = t.I(r, "isbigBoss") == 1;
                // isbigBoss decides which rule applies: with 1, boss1 must be of type 3 and boss2
                // must be 0; otherwise neither may be of type 3, while a boss of type 2 is
                // accepted.
                if (bigWave)
                {
                    if (boss1 <= 0 || boss1 >= monsters.Count || monsters.I(boss1, "type") != 3) Error(t.Name, r, "boss1", "a big-boss wave needs boss1 set to a big boss (type 3)");
                    if (t.I(r, "boss2") != 0) Error(t.Name, r, "boss2", "a big-boss wave brings only boss1");
                }
                else
                    for (int k = 1; k <= 2; k++)
                    {
                        int b = t.I(r, "boss" + k);
                        if (b > 0 && b < monsters.Count && monsters.I(b, "type") == 3) Error(t.Name, r, "boss" + k, "a big boss only comes in a wave with isbigBoss 1");
                    }
                // Row 0 passes here, but the stage pass counts a wave as rewarded only when the id
                // is above 0.
                int box = t.I(r, "openBoxId");
                if (box < 0 || box >= boxes.Count) Error(t.Name, r, "openBoxId", $"{box} is not a row of box.json");
            }

            var bigBossesSeen = new HashSet<string>();
            for (int stage = 1; stage <= Stages; stage++)
            {
                if (!rowsByStage.TryGetValue(stage, out var rows)) { Error(t.Name, -1, "stage", $"stage {stage} has no rows"); continue; }
                // Stops after one fault per stage, since a single gap puts the rows after it out
                // of step as well.
                for (int i = 0; i < rows.Count; i++)
                    if (t.I(rows[i], "wave") != i + 1) { Error(t.Name, rows[i], "wave", $"stage {stage} must number its waves 1, 2, ... without gaps"); break; }
                if (stage <= Layouts)
                {
                    // Twenty is also the number of wave columns in monsterHP and monsterHarm, so a
                    // longer layout would have waves without values there.
                    if (rows.Count is < 5 or > 20) Error(t.Name, rows[0], "wave", $"layout {stage} has {rows.Count} waves, not 5..20");
                    if (!rows.Any(r => t.I(r, "isbigBoss") == 1)) Error(t.Name, rows[^1], "isbigBoss", $"layout {stage} has no big-boss wave");
                    foreach (int r in rows)
                    {
                        int b = t.I(r, "boss1");
                        if (t.I(r, "isbigBoss") == 1 && b > 0 && b < monsters.Count) bigBossesSeen.Add(monsters.S(b, "fileName"));
                    }
                }
                int rewards = rows.Count(r => t.I(r, "openBoxId") > 0);
                if (rewards != 3) Error(t.Name, rows[0], "openBoxId", $"stage {stage} has {rewards} reward waves, not 3");
                // Stage 21 looks up layout 1 and stage 45 layout 5. If the layout has no rows,
                // that was reported in its own turn and the comparison is dropped.
                if (stage > Layouts && rowsByStage.TryGetValue((stage - 1) % Layouts + 1, out var layout))
                {
                    int l = (stage - 1) % Layouts + 1;
                    // The rows are paired by index below, so the counts must be equal first; with
                    // fewer rows in the layout, the loop would run past its end.
                    if (layout.Count != rows.Count) { Error(t.Name, rows[0], "wave", $"stage {stage} has {rows.Count} waves but repeats layout {l} with {layout.Count}"); continue; }
                    for (int i = 0; i < rows.Count; i++)
                    {
                        foreach (var f in LayoutFields)
                        {
                            // Compares the raw JSON text, so 1 and 1.0 count as different, and a
                            // field missing on either side counts as a mismatch. The break limits
                            // this to one fault per wave.
                            bool same = t.Rows[rows[i]].TryGetValue(f, out var a) && t.Rows[layout[i]].TryGetValue(f, out var b) && a.GetRawText() == b.GetRawText();
                            if (!same) { Error(t.Name, rows[i], f, $"stage {stage} repeats layout {l} wave for wave and must match row {layout[i]}"); break; }
                        }
                        // The chests themselves may differ, for instance 3 in the stage and 6 in
                        // its layout; just whether the wave gives one must match.
                        if ((t.I(rows[i], "openBoxId") > 0) != (t.I(layout[i], "openBoxId") > 0))
                            Error(t.Name, rows[i], "openBoxId", $"stage {stage} must reward the same waves as layout {l} (row {layout[i]})");
                    }
                }
            }
            for (int n = 1; n <= FixedRefs.BigBosses; n++)
                if (!bigBossesSeen.Contains(FixedRefs.BigBossName(n))) Error(t.Name, -1, "boss1", $"big boss \"{FixedRefs.BigBossName(n)}\" fights in no layout");
        }

        /// <summary>
        /// Counts the item rows of type 1, which Box uses as the limit for how many different
        /// blueprints a chest may ask for.
        /// </summary>
        int BlueprintKinds() => Enumerable.Range(0, T("item").Count).Count(r => T("item").I(r, "type") == 1);

        void Box()
        {
            var t = T("box");
            var weapons = T("weapon");
            int kinds = BlueprintKinds();
            foreach (int id in FixedChests)
                if (id >= t.Count) Error(t.Name, -1, "id", $"chest row {id} is used by the game and must exist");
            for (int r = 0; r < t.Count; r++)
            {
                Range(t, r, "boxLevel", 1, 5);
                Range(t, r, "isSure", 0, 1);
                // The weapon id matters only with isSure 1; otherwise it is not checked as a
                // reference and may name no row.
                if (t.I(r, "isSure") == 1) Ref(t, r, "sureWeaponId", weapons);
                foreach (var f in new[] { "weaponPer", "weaponPer1", "weaponPer2", "weaponPer3", "weaponPer4", "diamondPer", "coinPer", "paperPer", "fragPer" })
                    Range(t, r, f, 0, 100);
                // Chances of 50, 30, 15 and 5 make 100, the most allowed. A smaller sum is
                // accepted.
                int qualities = t.I(r, "weaponPer1") + t.I(r, "weaponPer2") + t.I(r, "weaponPer3") + t.I(r, "weaponPer4");
                if (qualities > 100) Error(t.Name, r, "weaponPer4", $"the quality chances add up to {qualities}, above 100");
                // Equal limits such as 3 and 3 are allowed. When a pair is reversed, the fault is
                // put on the upper field and quotes both numbers.
                foreach (var (min, max) in new[] { ("minWeaponNum", "maxWeaponNum"), ("minDiamondNum", "maxDiamondNum"), ("minCoinNum", "maxCoinNum"), ("minPaperType", "maxPaperType"), ("minPaperNum", "maxPaperNum"), ("minFragNum", "maxFragNum") })
                {
                    if (t.I(r, min) < 0) Error(t.Name, r, min, "must not be negative");
                    if (t.I(r, min) > t.I(r, max)) Error(t.Name, r, max, $"{t.I(r, max)} is below {min} {t.I(r, min)}");
                }
                // Applies to chests that can give blueprints at all. With six kinds in item.json,
                // a maxPaperType of 7 is a fault; with paperPer 0 it would not be.
                if (t.I(r, "paperPer") > 0)
                {
                    if (t.I(r, "maxPaperType") > kinds) Error(t.Name, r, "maxPaperType", $"asks for {t.I(r, "maxPaperType")} blueprint kinds but only {kinds} exist; the draw would never finish");
                    if (t.I(r, "minPaperType") < 1) Error(t.Name, r, "minPaperType", "a blueprint reward needs at least one kind");
                }
            }
        }

        void Item()
        {
            var t = T("item");
            // Together with type 1 being required of each row, this makes BlueprintKinds return 6
            // for a table without faults.
            if (t.Count != 6) Error(t.Name, -1, "-", $"holds {t.Count} rows; it must hold exactly the six slot blueprints, since the shop draws its blueprint good from any position");
            for (int r = 0; r < t.Count; r++)
            {
                NotEmpty(t, r, "name");
                if (t.I(r, "type") != 1) Error(t.Name, r, "type", "must be 1: the first six rows are the slot blueprints, in body-slot order");
                // Rows count from 0 and slots from 1, so row 0 expects paper0, the icon of slot 1.
                // The test for r < 6 leaves the icons of surplus rows alone, as the row count was
                // reported above.
                string pic = "paper" + r.ToString(CultureInfo.InvariantCulture);
                if (r < 6 && t.S(r, "pic") != pic) Error(t.Name, r, "pic", $"must be \"{pic}\", the blueprint icon the equipment screen shows for slot {r + 1}");
            }
        }

        void Weapon()
        {
            var t = T("weapon");
            var levels = T("weaponBaseData");
            // Row of each item by set, slot and quality. It catches two rows for one combination
            // and, after the loop, the gaps: 5 sets, 6 slots and 6 qualities make 180 required
            // items.
            var grid = new Dictionary<(int suit, int part, int quality), int>();
            var qualities = new HashSet<int>();
            for (int r = 0; r < t.Count; r++)
            {
                NotEmpty(t, r, "name");
                NotEmpty(t, r, "pic");
                NotEmpty(t, r, "suitName");
                Range(t, r, "quality", 1, 6);
                Range(t, r, "suit", 1, 5);
                Range(t, r, "part", 1, 6);
                if (t.I(r, "baseHP") <= 0 && t.I(r, "baseArmor") <= 0 && t.I(r, "baseAttack") <= 0) Error(t.Name, r, "baseHP", "the item gives no base stat (baseHP, baseArmor or baseAttack above 0)");
                foreach (var f in new[] { "HPPer", "armorPer", "dodgePer", "attackPer", "criticalPer", "CHPer", "energyB", "energyR", "skillPer", "coinPer", "wDrawingPer", "tDrawingPer" })
                    if (t.I(r, f) < 0) Error(t.Name, r, f, "must not be negative");
                var key = (t.I(r, "suit"), t.I(r, "part"), t.I(r, "quality"));
                qualities.Add(key.Item3);
                if (!grid.TryAdd(key, r)) Error(t.Name, r, "quality", $"set {key.Item1} slot {key.Item2} quality {key.Item3} is already row {grid[key]}");
            }
            for (int q = 1; q <= 6; q++)
                if (!qualities.Contains(q)) Error(t.Name, -1, "quality", $"no item of quality {q}; chests and the shop draw by quality");
            for (int suit = 1; suit <= 5; suit++)
                for (int part = 1; part <= 6; part++)
                    for (int q = 1; q <= 6; q++)
                        if (!grid.ContainsKey((suit, part, q))) Error(t.Name, -1, "quality", $"set {suit} slot {part} has no item of quality {q}");
            for (int r = 0; r < t.Count; r++)
            {
                int q = t.I(r, "quality"), up = t.I(r, "upId");
                // Quality 6 ends the chain, and its continue skips the row tests, which -1 could
                // not pass. Below that, upId must lead to the same set and slot one quality
                // higher, so an item of quality 2 leads to one of quality 3.
                if (q == 6) { if (up != -1) Error(t.Name, r, "upId", "a quality 6 item never combines; upId must be -1"); continue; }
                if (up < 0 || up >= t.Count) { Error(t.Name, r, "upId", $"{up} is not a row of weapon.json"); continue; }
                if (t.I(up, "suit") != t.I(r, "suit") || t.I(up, "part") != t.I(r, "part") || t.I(up, "quality") != q + 1)
                    Error(t.Name, r, "upId", $"row {up} is not the next quality of the same set and slot");
            }
            // Twenty levels for each step of quality: with 6 as the highest, 120 levels are
            // required. Max throws on an empty set, so a table without rows counts as quality 1
            // and asks for 20.
            int maxLevel = 20 * (qualities.Count == 0 ? 1 : qualities.Max());
            if (levels.Count < maxLevel) Error(levels.Name, -1, "level", $"holds {levels.Count} levels; slots reach level {maxLevel}");
            for (int r = 0; r < levels.Count; r++)
            {
                // Values may stay equal but not fall, both across the qualities of one level and
                // down the levels of one quality. The tests for q > 1 and r > 0 keep the first
                // column and the first row from looking for a neighbour that does not exist.
                foreach (var stat in new[] { "HP", "attack", "armor" })
                    for (int q = 1; q <= 6; q++)
                    {
                        string f = stat + q.ToString(CultureInfo.InvariantCulture);
                        int v = levels.I(r, f);
                        if (v <= 0) Error(levels.Name, r, f, "must be above 0");
                        if (q > 1 && v < levels.I(r, stat + (q - 1).ToString(CultureInfo.InvariantCulture))) Error(levels.Name, r, f, "a better quality must not give less");
                        if (r > 0 && v < levels.I(r - 1, f)) Error(levels.Name, r, f, "a higher level must not give less");
                    }
                // Row r is level r + 1. With a top level of 120, levels 1 to 119 need costs; the
                // top level and any rows past it do not.
                if (r + 1 < maxLevel)
                {
                    if (levels.I(r, "coinCost") <= 0) Error(levels.Name, r, "coinCost", "must be above 0");
                    if (levels.I(r, "paperCost") <= 0) Error(levels.Name, r, "paperCost", "must be above 0");
                }
            }
        }

        void UseSkill()
        {
            var t = T("useSkill");
            for (int r = 0; r < t.Count; r++)
            {
                NotEmpty(t, r, "name");
                NotEmpty(t, r, "explain");
                NotEmpty(t, r, "beginEffect");
                Range(t, r, "aim", 0, 1);
                if (t.I(r, "cost") <= 0) Error(t.Name, r, "cost", "must be above 0");
                if (t.I(r, "delay") <= 0) Error(t.Name, r, "delay", "must be above 0: buffs divide by it and last that long");
                if (t.I(r, "continues") <= 0) Error(t.Name, r, "continues", "must be above 0: it caps the cast time");
                // Zero is accepted in these fields, unlike in cost, delay and continues above.
                foreach (var f in new[] { "harmSelf", "restore", "harm", "dead", "shield", "attack", "attackSpeed", "armor", "critical", "moveSpeedE", "attackE", "dizzy", "clipsTimes" })
                    if (t.I(r, f) < 0) Error(t.Name, r, f, "must not be negative");
                Range(t, r, "dead", 0, 100);
            }
        }

        void SelectSkill()
        {
            var t = T("selectSkill");
            var cards = T("heroCard");
            var heroes = T("heroInfo");
            var teams = T("heroTeam");
            var folders = new HashSet<string>(Enumerable.Range(0, heroes.Count).Select(h => heroes.S(h, "folder")));
            int repeatableGeneral = 0;
            for (int r = 0; r < t.Count; r++)
            {
                NotEmpty(t, r, "name");
                NotEmpty(t, r, "icon");
                NotEmpty(t, r, "explain");
                Range(t, r, "quality", 1, 4);
                Range(t, r, "isGeneral", 0, 1);
                Range(t, r, "selectTime", 0, 1);
                Range(t, r, "pointType", 1, 6);
                Range(t, r, "specialType", 0, 5);
                for (int k = 1; k <= 3; k++)
                {
                    if (t.I(r, "unlockLevel" + k) != 1) Error(t.Name, r, "unlockLevel" + k, "must be 1: cards on the board are always at level 1");
                    // -1 means no card in this place; another number must be a row of heroCard.
                    if (t.I(r, "belong" + k) != -1) Ref(t, r, "belong" + k, cards);
                }
                // Looks at the three places together: each may be empty, but not all of them at
                // once unless the skill is general.
                if (t.I(r, "isGeneral") == 0 && Enumerable.Range(1, 3).All(k => t.I(r, "belong" + k) < 0))
                    Error(t.Name, r, "belong1", "a skill that is not general needs a card it belongs to, or it is never offered");
                if (t.I(r, "isGeneral") == 1 && t.I(r, "selectTime") == 0) repeatableGeneral++;
                // The folder names are looked at only for point type 6. Gaps between them are
                // allowed, such as pointHero1 empty and pointHero2 filled.
                if (t.I(r, "pointType") == 6)
                {
                    var named = Enumerable.Range(1, 5).Select(k => t.S(r, "pointHero" + k)).Where(s => s.Length > 0).ToList();
                    if (named.Count == 0) Error(t.Name, r, "pointHero1", "point type 6 needs the hero folders it applies to");
                    for (int k = 1; k <= 5; k++)
                    {
                        string f = t.S(r, "pointHero" + k);
                        if (f.Length > 0 && !folders.Contains(f)) Error(t.Name, r, "pointHero" + k, $"\"{f}\" is the folder of no hero");
                    }
                }
                foreach (var f in new[] { "attackF", "attackSpeedF", "HPF", "armorF", "criticalF", "criticalHarmF", "bulletNum", "passNum", "bulletRange", "range", "attackE", "moveSpeedE", "HPE", "armorE", "moveSpeedC", "dizzy", "effectPer", "duration" })
                    if (t.I(r, f) < 0) Error(t.Name, r, f, "must not be negative");
                // Status effects travel as parallel lists: one slow-or-stun entry, one chance and one duration.
                bool slow = t.I(r, "moveSpeedC") > 0, stun = t.I(r, "dizzy") > 0;
                bool chance = t.I(r, "effectPer") > 0, lasting = t.I(r, "duration") > 0;
                if (slow && stun) Error(t.Name, r, "dizzy", "a status row carries either moveSpeedC or dizzy, not both");
                if ((slow || stun) && !chance) Error(t.Name, r, "effectPer", "a status row needs a chance above 0");
                if ((slow || stun) && !lasting) Error(t.Name, r, "duration", "a status row needs a duration above 0");
                // Without slow or stun, the fault is put on effectPer if a chance is set and on
                // duration otherwise, so a row with both set is reported once.
                if (!slow && !stun && (chance || lasting)) Error(t.Name, r, chance ? "effectPer" : "duration", "a chance or duration needs moveSpeedC or dizzy");
                if (t.I(r, "effectPer") > 100) Error(t.Name, r, "effectPer", "is a percentage, at most 100");
            }
            // General skills are open to any team, and those with selectTime 0 can be taken again,
            // so three such rows keep three offers available even after the others are used up.
            if (repeatableGeneral < 3) Error(t.Name, -1, "isGeneral", $"only {repeatableGeneral} general skills can be taken again (selectTime 0); the pick needs three offers all battle long");
            for (int team = 0; team < teams.Count; team++)
            {
                // The leader and seven members of this team as a set. A skill is pickable when it
                // is general or when one of its belong fields is in the set; one that fits in both
                // ways still counts once.
                var teamCards = TeamCardFields.Select(f => teams.I(team, f)).ToHashSet();
                int pickable = Enumerable.Range(0, t.Count).Count(r => t.I(r, "isGeneral") == 1 || Enumerable.Range(1, 3).Any(k => teamCards.Contains(t.I(r, "belong" + k))));
                if (pickable < 3) Error(t.Name, -1, "belong1", $"team {team} can be offered only {pickable} skills; the pick shows three");
            }
        }

        void UpSkill()
        {
            var t = T("upSkill");
            var teams = T("heroTeam");
            // Rows marked isThree, grouped by layer. The others wait in singles, because they
            // repeat over many layers and can be placed only once all the three-talent layers are
            // known.
            var threes = new Dictionary<int, List<int>>();
            var singles = new List<int>();
            for (int r = 0; r < t.Count; r++)
            {
                NotEmpty(t, r, "name");
                NotEmpty(t, r, "pic");
                NotEmpty(t, r, "explain");
                Range(t, r, "bPosition", 1, TalentLayers);
                Range(t, r, "isThree", 0, 1);
                Range(t, r, "isTeam", 0, 1);
                if (t.I(r, "interval") < 1) Error(t.Name, r, "interval", "must be at least 1: the tree repeats the talent every interval layers");
                if (t.I(r, "unlockNum") < 0) Error(t.Name, r, "unlockNum", "must not be negative");
                // The stored state counts the advertisements watched and its top value means owned, so a
                // talent needing more would read as owned before it was earned.
                if (t.I(r, "unlockNum") > Hub.Talents.TalentTree.Owned) Error(t.Name, r, "unlockNum", $"is at most {Hub.Talents.TalentTree.Owned}: the state that counts the advertisements marks the talent owned at {Hub.Talents.TalentTree.Owned}");
                if (t.I(r, "isTeam") == 1)
                {
                    Ref(t, r, "teamId", teams);
                    Range(t, r, "unlockEffect", 1, 5);
                }
                if (t.I(r, "isThree") == 1)
                {
                    int layer = t.I(r, "bPosition");
                    if (!threes.TryGetValue(layer, out var list)) threes[layer] = list = new List<int>();
                    list.Add(r);
                    // threePosition counts from 0 in table order, so the first row of a layer must
                    // say 0, the next 1 and the third 2. The row has already been added to the
                    // list, hence Count - 1.
                    if (t.I(r, "threePosition") != list.Count - 1) Error(t.Name, r, "threePosition", $"is {t.I(r, "threePosition")} but the row takes place {list.Count - 1} of layer {layer}");
                    if (list.Count > 3) Error(t.Name, r, "isThree", $"layer {layer} already holds three talents");
                }
                else singles.Add(r);
            }
            // Layers with more than three were reported during the loop; here the incomplete ones
            // are found, with the fault placed on the layer's last row.
            foreach (var (layer, list) in threes)
                if (list.Count < 3) Error(t.Name, list[^1], "isThree", $"layer {layer} holds {list.Count} of its three talents");
            var covered = new HashSet<int>(threes.Keys);
            foreach (int r in singles)
            {
                int interval = t.I(r, "interval"), first = t.I(r, "bPosition");
                // An interval of 0 would make the loop below endless. Both values were reported
                // above, so the talent is left out without another fault.
                if (interval < 1 || first < 1) continue;
                // A talent with bPosition 2 and interval 5 stands on layers 2, 7, 12 and so on to
                // 97. Two single talents on one layer are accepted; meeting a three-talent layer
                // is a fault, reported once per talent.
                for (int layer = first; layer <= TalentLayers; layer += interval)
                {
                    if (threes.ContainsKey(layer)) { Error(t.Name, r, "bPosition", $"repeats onto layer {layer}, which holds three talents"); break; }
                    covered.Add(layer);
                }
            }
            for (int layer = 1; layer <= TalentLayers; layer++)
                if (!covered.Contains(layer)) Error(t.Name, -1, "bPosition", $"talent layer {layer} holds no talent");
        }

        // The boss wave of a guarded boss holds its wave's hit points lifted by the boss's factor
        // (stage, wave -> factor); the curve is checked on the unlifted values.
        Dictionary<(int, int), int> GuardLifts()
        {
            var refresh = T("refresh");
            var monsters = T("monster");
            var lifts = new Dictionary<(int, int), int>();
            for (int r = 0; r < refresh.Count; r++)
            {
                int boss = refresh.I(r, "boss1");
                // Boss ids outside the monster table would break the name lookup below; Refresh
                // reports them.
                if (refresh.I(r, "isbigBoss") != 1 || boss < 0 || boss >= monsters.Count) continue;
                int lift = Bosses.BossRules.GuardWaveLift(monsters.S(boss, "fileName"));
                // A factor of 1 or less gets no entry, so PerStage takes that wave's value as
                // written.
                if (lift > 1) lifts[(refresh.I(r, "stage"), refresh.I(r, "wave"))] = lift;
            }
            return lifts;
        }

        /// <summary>
        /// Checks a table with one row per stage and 20 wave columns: values must be above 0, must
        /// not fall from wave to wave or from stage to stage, and may grow by at most half from one
        /// stage to the next. With lifts given, the comparisons use the values with the lift
        /// divided out.
        /// </summary>
        void PerStage(Table t, string prefix, Dictionary<(int, int), int>? lifts = null)
        {
            if (t.Count != Stages) Error(t.Name, -1, "stage", $"holds {t.Count} rows; every one of the {Stages} stages needs one");
            // Takes a guarded boss's lift out of the value. If a wave holds 4000 and its lift is
            // 4, it counts as 1000, so the raised boss wave neither looks like a jump nor makes
            // the next wave look weaker.
            int Plain(int r, int w)
            {
                int v = t.I(r, prefix + w.ToString(CultureInfo.InvariantCulture));
                return lifts is not null && lifts.TryGetValue((t.I(r, "stage"), w), out int k) ? v / k : v;
            }
            for (int r = 0; r < t.Count; r++)
                for (int w = 1; w <= 20; w++)
                {
                    string f = prefix + w.ToString(CultureInfo.InvariantCulture);
                    int v = Plain(r, w);
                    // The continue keeps a value of 0 or less from adding faults about the curve.
                    // A lifted value smaller than its factor divides to 0 and fails here as well.
                    if (v <= 0) { Error(t.Name, r, f, "must be above 0"); continue; }
                    // Reads the stored value again, since the division in Plain drops the
                    // remainder: 4001 with a lift of 4 also counts as 1000, but leaves 1 over and
                    // is a fault.
                    if (lifts is not null && lifts.TryGetValue((t.I(r, "stage"), w), out int lift) && t.I(r, f) % lift != 0)
                        Error(t.Name, r, f, $"{t.I(r, f)} is not a whole {lift} times the wave's hit points its guarded boss divides by");
                    if (w > 1 && v < Plain(r, w - 1)) Error(t.Name, r, f, "a later wave must not be weaker");
                    if (r > 0)
                    {
                        // With 100 in the stage before, up to 150 is allowed. The division is in
                        // integers, so 5 allows 7. A previous value of 0 or less has its own fault
                        // and sets no limit on growth.
                        int before = Plain(r - 1, w);
                        if (v < before) Error(t.Name, r, f, "a later stage must not be weaker");
                        else if (before > 0 && v > before * 3 / 2) Error(t.Name, r, f, $"jumps from {before} to {v}; a growing team cannot follow more than +50% per stage");
                    }
                }
        }

        void ReduceShop()
        {
            var t = T("reduceShop");
            var weapons = T("weapon");
            if (t.Count is < 1 or > 6) Error(t.Name, -1, "-", $"holds {t.Count} rows; the shop shows one good per row in up to six slots");
            var weights = new[] { "coinPer", "energyPer", "scrollPer", "fragPer", "adPer", "keyPer", "weaponPer" };
            for (int r = 0; r < t.Count; r++)
            {
                int sum = 0;
                foreach (var f in weights)
                {
                    if (t.I(r, f) < 0) Error(t.Name, r, f, "must not be negative");
                    sum += t.I(r, f);
                }
                // The weights need not add up to 100; the row fails when their total is 0 or less,
                // since no good could then be drawn.
                if (sum <= 0) Error(t.Name, r, "weaponPer", "the weights add up to 0");
                foreach (var (min, max) in new[] { ("coinMin", "coinMax"), ("energyMin", "energyMax"), ("scrollMin", "scrollMax"), ("fragMin", "fragMax"), ("adMin", "adMax"), ("keyMin", "keyMax"), ("costMin", "costMax") })
                {
                    if (t.I(r, min) < 0) Error(t.Name, r, min, "must not be negative");
                    if (t.I(r, min) > t.I(r, max)) Error(t.Name, r, max, $"{t.I(r, max)} is below {min} {t.I(r, min)}");
                }
                foreach (var f in new[] { "coinScale", "energyScale", "scrollScale", "fragScale", "adScale", "keyScale", "weaponScale" })
                    if (t.D(r, f) <= 0) Error(t.Name, r, f, "must be above 0");
                // keyQuality matters only in rows where a key has a weight, and weaponQuality
                // below works likewise, so neither is checked against its list of qualities when
                // the weight is 0.
                if (t.I(r, "keyPer") > 0) Range(t, r, "keyQuality", 1, 2);
                if (t.I(r, "weaponPer") > 0)
                {
                    int q = t.I(r, "weaponQuality");
                    // The quality must occur in the weapon table before the range is tested. A
                    // quality of 9 gives one fault about the missing item, while 6, if present
                    // there, passes this test and fails the limit of 5.
                    if (!Enumerable.Range(0, weapons.Count).Any(w => weapons.I(w, "quality") == q)) Error(t.Name, r, "weaponQuality", $"no equipment item has quality {q}");
                    else Range(t, r, "weaponQuality", 1, 5);
                }
            }
        }
    }
}
