/*
 * Loads JSON content into typed record arrays and turns bad content into errors that name where it
 * went wrong. LoadDirectory reads the files into a dictionary of texts, Load hands each text to
 * Parse, and ParseTable builds the rows by matching JSON keys to record fields through reflection.
 * ReadValue checks each value against its field's type, with Describe and Kind wording the
 * failures. Loading stops at the first problem, so a caller gets either a complete ConfigTables or
 * an exception.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Bulwark.Game.Data;

/// <summary>A config table that cannot be read; the message names the file, the row and the field.</summary>
public sealed class ConfigException : Exception
{
    public ConfigException(string message) : base(message) { }

    /// <summary>A content file's text; a file the disk refuses becomes an error naming it.</summary>
    public static string ReadText(string path, string name)
    {
        // Only I/O and access failures are translated; other exceptions, such as one for a
        // malformed path, pass through unchanged. The system's message is copied into the text,
        // but the exception itself is not attached.
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException($"{name}: cannot be read: {e.Message}");
        }
    }
}

/// <summary>
/// The seventeen config tables, parsed once at start-up and shared read-only afterwards.
/// Each table is one JSON file holding an array of objects keyed by the record's field names.
/// </summary>
public sealed class ConfigTables
{
    /// <summary>The table files, in the order they are loaded.</summary>
    public static readonly IReadOnlyList<string> FileNames = new[]
    {
        "useFloorMoudle.json",
        "heroCard.json",
        "heroInfo.json",
        "heroMoudle.json",
        "monster.json",
        "refresh.json",
        "heroTeam.json",
        "selectSkill.json",
        "upSkill.json",
        "useSkill.json",
        "weapon.json",
        "weaponBaseData.json",
        "monsterHP.json",
        "monsterHarm.json",
        "box.json",
        "item.json",
        "reduceShop.json",
    };

    /// <summary>
    /// Each table starts as an empty array, so an instance that has not been through Load can be
    /// enumerated without null checks. The arrays and their rows stay writable: read-only sharing
    /// is a convention the callers must keep.
    /// </summary>
    public useFloorMoudle[] useFloorMoudle = [];
    public heroCard[] heroCard = [];
    public heroInfo[] heroInfo = [];
    public heroMoudle[] heroMoudle = [];
    public monster[] monster = [];
    public refresh[] refresh = [];
    public heroTeam[] heroTeam = [];
    public selectSkill[] selectSkill = [];
    public upSkill[] upSkill = [];
    public useSkill[] useSkill = [];
    public weapon[] weapon = [];
    public weaponBaseData[] weaponBaseData = [];
    public monsterHP[] monsterHP = [];
    public monsterHarm[] monsterHarm = [];
    public box[] box = [];
    public item[] item = [];
    public reduceShop[] reduceShop = [];

    /// <summary>Reads every table file from a folder (normally content/).</summary>
    public static ConfigTables LoadDirectory(string directory)
    {
        // File names are matched by exact case, so the names in FileNames and the literals in Load
        // must agree to the letter. A new table needs a field, an entry in FileNames and a line in
        // Load.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in FileNames)
        {
            string path = Path.Combine(directory, name);
            // Checked first so that the error can show the full folder path, which helps when a
            // relative directory resolves somewhere unexpected. A file that vanishes after this
            // check still fails in ReadText.
            if (!File.Exists(path)) throw new ConfigException($"{name}: file not found in {Path.GetFullPath(directory)}");
            texts[name] = ConfigException.ReadText(path, name);
        }
        return Load(texts);
    }

    /// <summary>Parses the tables from their texts, keyed by file name, in load order.</summary>
    public static ConfigTables Load(IReadOnlyDictionary<string, string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var t = new ConfigTables();
        t.useFloorMoudle = Parse<useFloorMoudle>(texts, "useFloorMoudle.json");
        t.heroCard = Parse<heroCard>(texts, "heroCard.json");
        t.heroInfo = Parse<heroInfo>(texts, "heroInfo.json");
        t.heroMoudle = Parse<heroMoudle>(texts, "heroMoudle.json");
        t.monster = Parse<monster>(texts, "monster.json");
        t.refresh = Parse<refresh>(texts, "refresh.json");
        t.heroTeam = Parse<heroTeam>(texts, "heroTeam.json");
        t.selectSkill = Parse<selectSkill>(texts, "selectSkill.json");
        t.upSkill = Parse<upSkill>(texts, "upSkill.json");
        t.useSkill = Parse<useSkill>(texts, "useSkill.json");
        t.weapon = Parse<weapon>(texts, "weapon.json");
        t.weaponBaseData = Parse<weaponBaseData>(texts, "weaponBaseData.json");
        t.monsterHP = Parse<monsterHP>(texts, "monsterHP.json");
        t.monsterHarm = Parse<monsterHarm>(texts, "monsterHarm.json");
        t.box = Parse<box>(texts, "box.json");
        t.item = Parse<item>(texts, "item.json");
        t.reduceShop = Parse<reduceShop>(texts, "reduceShop.json");
        return t;
    }

    private static T[] Parse<T>(IReadOnlyDictionary<string, string> texts, string fileName) where T : class, new()
    {
        if (!texts.TryGetValue(fileName, out var text)) throw new ConfigException($"{fileName}: table text is missing");
        return ParseTable<T>(text, fileName);
    }

    /// <summary>
    /// Parses one table text into records. A missing key keeps the field's default; a key the record
    /// does not have, or a value of the wrong kind, is an error naming the row and the field.
    /// </summary>
    public static T[] ParseTable<T>(string text, string fileName) where T : class, new()
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            throw new ConfigException($"{fileName}: not valid JSON (line {line.ToString(CultureInfo.InvariantCulture)}): {FirstSentence(e.Message)}");
        }
        // The elements read below belong to the document and are unusable once it is disposed, so
        // all rows must be filled inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
                throw new ConfigException($"{fileName}: expected an array of {typeof(T).Name} records, found {Kind(root)}");
            var fields = FieldMap<T>.Fields;
            var rows = new T[root.GetArrayLength()];
            int index = 0;
            foreach (var el in root.EnumerateArray())
            {
                // Rows are numbered from 0 to match their array position: the third object in
                // monster.json is reported as "monster.json row 2".
                string where = $"{fileName} row {index.ToString(CultureInfo.InvariantCulture)}";
                if (el.ValueKind != JsonValueKind.Object)
                    throw new ConfigException($"{where}: expected an object, found {Kind(el)}");
                var row = new T();
                foreach (var prop in el.EnumerateObject())
                {
                    if (!fields.TryGetValue(prop.Name, out var field))
                        throw new ConfigException($"{where} field \"{prop.Name}\": {typeof(T).Name} has no such field");
                    // A key repeated within one object sets the field again, so the last value
                    // wins without an error.
                    field.SetValue(row, ReadValue(prop.Value, field.FieldType, where, prop.Name));
                }
                rows[index++] = row;
            }
            return rows;
        }
    }

    private static object ReadValue(JsonElement v, Type type, string where, string name)
    {
        if (type == typeof(int))
        {
            // TryGetInt32 refuses fractions and values out of range, so 2.5 or 3000000000 ends in
            // the error below instead of being rounded or wrapped.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
            throw new ConfigException($"{where} field \"{name}\": expected a 32-bit integer, found {Describe(v)}");
        }
        if (type == typeof(double))
        {
            // The finite check rejects a literal too large for a double, such as 1e999, which can
            // parse as infinity.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d)) return d;
            throw new ConfigException($"{where} field \"{name}\": expected a number, found {Describe(v)}");
        }
        if (type == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? "";
            // Null is accepted only for text and becomes the empty string, so text fields are
            // never null after loading. For int and double fields null is an error.
            if (v.ValueKind == JsonValueKind.Null) return "";
            throw new ConfigException($"{where} field \"{name}\": expected a text, found {Describe(v)}");
        }
        // This signals a record class declaring a field of another type, not bad content, hence a
        // different exception. It appears only when a row supplies that key; supporting a new type
        // means adding a branch above.
        throw new InvalidOperationException($"unsupported record field type {type.Name}");
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "the text \"" + Clip(v.GetString() ?? "") + "\"",
        JsonValueKind.Number => "the number " + v.GetRawText(),
        _ => Kind(v),
    };

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps error messages short: a text of 40 characters is shown whole, while one of 41 becomes
    /// its first 40 plus three dots.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";

    private static string FirstSentence(string message)
    {
        // Drops everything from the first " Path:" onward, so "Bad value. Path: $" becomes "Bad
        // value."; a message without that mark is kept whole.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// A static field in a generic class exists once per type argument, so reflection lists each
    /// record type's fields once and later parses reuse the map.
    /// </summary>
    private static class FieldMap<T>
    {
        /// <summary>
        /// Only public instance fields count, not properties, and matching is case-sensitive: "HP"
        /// finds the field HP, while "hp" is rejected as unknown. Renaming a record field therefore
        /// changes the JSON key it accepts.
        /// </summary>
        public static readonly Dictionary<string, FieldInfo> Fields =
            typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);
    }
}
