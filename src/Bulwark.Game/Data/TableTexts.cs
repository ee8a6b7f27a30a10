using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Bulwark.Game.Content;

namespace Bulwark.Game.Data;

/// <summary>
/// The tables' texts in another language. The tables stay Chinese, as the rules read them; a catalogue keyed
/// "table/id/field" ("heroCard/3/name") holds the English of every text a player reads, and
/// <see cref="Translate"/> makes an English copy of the tables from it. Resource names (file names, pictures,
/// maps, hero folders) are not texts and never change.
/// </summary>
public static partial class TableTexts
{
    /// <summary>The English catalogue of the table texts, under content/.</summary>
    public const string EnglishFile = "lang/en/tables.json";

    /// <summary>
    /// The fields a player reads, per table: names on cards and chests, stage captions, team and set names,
    /// skill and talent descriptions, and the heroes a skill pick names. Tables not listed hold no texts.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> Fields = new Dictionary<string, IReadOnlyList<string>>
    {
        ["heroCard"] = ["name"],
        ["monster"] = ["monsterName"],
        ["refresh"] = ["stageName"],
        ["heroTeam"] = ["teamName"],
        ["selectSkill"] = ["name", "contactHero", "explain"],
        ["upSkill"] = ["name", "explain"],
        ["useSkill"] = ["name", "explain"],
        ["weapon"] = ["name", "suitName"],
        ["box"] = ["boxName"],
        ["item"] = ["name"],
    };

    public static string Key(string table, int id, string field) =>
        table + "/" + id.ToString(CultureInfo.InvariantCulture) + "/" + field;

    /// <summary>
    /// A copy of the tables whose texts are the catalogue's; every other field equals the source's, and the
    /// source is left as it was. A text without an entry stays Chinese, so a gap in the catalogue shows as
    /// one untranslated word instead of stopping the game.
    /// </summary>
    public static ConfigTables Translate(ConfigTables source, IReadOnlyDictionary<string, string> english)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(english);
        var copy = new ConfigTables();
        foreach (var table in TableFields)
        {
            var rows = (Array)table.GetValue(source)!;
            var copied = Array.CreateInstance(rows.GetType().GetElementType()!, rows.Length);
            for (int i = 0; i < rows.Length; i++) copied.SetValue(Clone(rows.GetValue(i)!), i);
            table.SetValue(copy, copied);
            if (!Fields.TryGetValue(table.Name, out var texts)) continue;
            var id = IdField(table);
            var fields = texts.Select(f => RecordField(table, f)).ToArray();
            foreach (var row in copied)
            {
                int rowId = (int)id.GetValue(row)!;
                foreach (var f in fields)
                    if (english.TryGetValue(Key(table.Name, rowId, f.Name), out var text) && text.Length > 0
                        && ((string)f.GetValue(row)!).Length > 0)
                        f.SetValue(row, text);
            }
        }
        return copy;
    }

    /// <summary>
    /// The catalogue's faults against the tables: a text a player reads with no English, an entry naming a
    /// table, row or field that does not exist or is no text, and an English text whose numbers differ
    /// from the Chinese. Each names the table, the row and the field.
    /// </summary>
    public static IReadOnlyList<ContentError> Check(ConfigTables tables, IReadOnlyDictionary<string, string> english)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(english);
        var errors = new List<ContentError>();
        var present = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (table, texts) in Fields)
        {
            var field = TableFields.First(f => f.Name == table);
            var id = IdField(field);
            var recordFields = texts.Select(f => RecordField(field, f)).ToArray();
            foreach (var row in (Array)field.GetValue(tables)!)
            {
                int rowId = (int)id.GetValue(row)!;
                foreach (var f in recordFields)
                {
                    string chinese = (string)f.GetValue(row)!;
                    string key = Key(table, rowId, f.Name);
                    present[key] = chinese;
                    if (chinese.Length == 0) continue;
                    if (!english.TryGetValue(key, out var text) || text.Trim().Length == 0)
                        errors.Add(new ContentError(table, rowId, f.Name, $"no English text for \"{chinese}\" (key \"{key}\")"));
                    else if (!SameNumbers(chinese, text))
                        errors.Add(new ContentError(table, rowId, f.Name, $"the English \"{text}\" does not keep the numbers of \"{chinese}\""));
                }
            }
        }
        foreach (var key in english.Keys.Order(StringComparer.Ordinal))
        {
            if (present.TryGetValue(key, out var chinese))
            {
                if (chinese.Length == 0) errors.Add(Dangling(key, "the table's text is empty, so there is nothing to translate"));
                continue;
            }
            errors.Add(Dangling(key, DanglingReason(tables, key)));
        }
        return errors;
    }

    /// <summary>
    /// Reads a catalogue: one JSON object of texts. A malformed file, a value that is not a text or a key
    /// given twice is an error naming the file and the key.
    /// </summary>
    public static IReadOnlyDictionary<string, string> ParseCatalogue(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            throw new ConfigException($"{fileName}: not valid JSON (line {line.ToString(CultureInfo.InvariantCulture)})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ConfigException($"{fileName}: expected one object of texts keyed \"table/id/field\"");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new ConfigException($"{fileName} key \"{p.Name}\": expected a text");
                if (!texts.TryAdd(p.Name, p.Value.GetString() ?? ""))
                    throw new ConfigException($"{fileName} key \"{p.Name}\": given twice");
            }
            return texts;
        }
    }

    /// <summary>Reads content/lang/en/tables.json; a missing or unreadable file is an error naming it.</summary>
    public static IReadOnlyDictionary<string, string> LoadEnglish(string contentDirectory)
    {
        string path = Path.Combine(contentDirectory, EnglishFile);
        return ParseCatalogue(ConfigException.ReadText(path, EnglishFile), EnglishFile);
    }

    static ContentError Dangling(string key, string reason)
    {
        var parts = key.Split('/');
        int row = parts.Length == 3 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int r) ? r : -1;
        string table = parts.Length == 3 ? parts[0] : EnglishFile;
        string field = parts.Length == 3 ? parts[2] : "-";
        return new ContentError(table, row, field, $"English entry \"{key}\": {reason}");
    }

    static string DanglingReason(ConfigTables tables, string key)
    {
        var parts = key.Split('/');
        if (parts.Length != 3) return "a key must read \"table/id/field\"";
        var table = TableFields.FirstOrDefault(f => f.Name == parts[0]);
        if (table is null) return $"there is no table \"{parts[0]}\"";
        var recordType = table.FieldType.GetElementType()!;
        if (recordType.GetField(parts[2]) is null) return $"{parts[0]} has no field \"{parts[2]}\"";
        if (!Fields.TryGetValue(parts[0], out var texts) || !texts.Contains(parts[2]))
            return $"{parts[0]}.{parts[2]} is not a text a player reads";
        return $"{parts[0]} has no row with id {parts[1]}";
    }

    /// <summary>The same numbers, in any order: "+3%" must not become "+4%" nor lose a duration.</summary>
    static bool SameNumbers(string chinese, string english) =>
        Numbers(chinese).SequenceEqual(Numbers(english));

    static IEnumerable<string> Numbers(string text) =>
        NumberPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);

    [GeneratedRegex("[0-9]+")]
    private static partial Regex NumberPattern();

    static readonly FieldInfo[] TableFields =
        typeof(ConfigTables).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType.IsArray).ToArray();

    static FieldInfo IdField(FieldInfo table) =>
        table.FieldType.GetElementType()!.GetField("id") ?? throw new InvalidOperationException(table.Name + " rows have no id");

    static FieldInfo RecordField(FieldInfo table, string name)
    {
        var f = table.FieldType.GetElementType()!.GetField(name);
        if (f is null || f.FieldType != typeof(string)) throw new InvalidOperationException($"{table.Name}.{name} is not a text field");
        return f;
    }

    static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.NonPublic | BindingFlags.Instance)!;

    // Records hold only numbers and texts, so a shallow copy is a full one.
    static object Clone(object record) => MemberwiseCloneMethod.Invoke(record, null)!;
}
