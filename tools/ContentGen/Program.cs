using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Bulwark.ContentGen;

/// Writes content/*.json and tools/ContentGen/NAMES.md: dotnet run --project tools/ContentGen [repo root]

/// <summary>One table row: field names in declaration order with int, double or string values.</summary>
public sealed class Row : System.Collections.IEnumerable
{
    public readonly List<KeyValuePair<string, object>> Fields = new();

    public void Add(string key, object value) => Fields.Add(new(key, value));

    public object this[string key] => Fields.First(f => f.Key == key).Value;

    public System.Collections.IEnumerator GetEnumerator() => Fields.GetEnumerator();
}

/// <summary>Every resource name the rows use, grouped by kind, so art and audio can be made to match.</summary>
public sealed class Names
{
    readonly SortedDictionary<string, SortedSet<string>> byKind = new(StringComparer.Ordinal);

    public void Use(string kind, string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!byKind.TryGetValue(kind, out var set)) byKind[kind] = set = new SortedSet<string>(StringComparer.Ordinal);
        set.Add(name);
    }

    public IEnumerable<KeyValuePair<string, SortedSet<string>>> All => byKind;
}

public static class Program
{
    public static readonly Names Names = new();

    static readonly JsonSerializerOptions StringOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : FindRoot(Directory.GetCurrentDirectory());
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);

        var tables = Generate();
        foreach (var (name, text) in tables)
            File.WriteAllText(Path.Combine(content, name + ".json"), text, new UTF8Encoding(false));

        string english = Path.Combine(content, EnglishCatalogueFile);
        Directory.CreateDirectory(Path.GetDirectoryName(english)!);
        File.WriteAllText(english, GenerateEnglish(), new UTF8Encoding(false));

        File.WriteAllText(Path.Combine(root, "tools", "ContentGen", "NAMES.md"), NamesMarkdown(), new UTF8Encoding(false));
        Console.WriteLine($"wrote {tables.Count} tables to {content}");
        var missing = English.Missing(Rows()).ToList();
        foreach (var m in missing) Console.WriteLine("no English for " + m);
        return 0;
    }

    /// <summary>The seventeen tables as JSON text, by table name, in the order the game loads them.</summary>
    public static List<(string name, string text)> Generate() => Rows().Select(t => (t.name, ToJson(t.rows))).ToList();

    /// <summary>The English of the tables' texts, under content/.</summary>
    public const string EnglishCatalogueFile = "lang/en/tables.json";

    /// <summary>content/lang/en/tables.json: the English of every table text, keyed by table, row and field.</summary>
    public static string GenerateEnglish() => English.Catalogue(Rows());

    static List<(string name, List<Row> rows)> Rows()
    {
        return new List<(string name, List<Row> rows)>
        {
            ("useFloorMoudle", Gear.UseFloorMoudle()),
            ("heroCard", Heroes.HeroCard()),
            ("heroInfo", Heroes.HeroInfo()),
            ("heroMoudle", Heroes.HeroMoudle()),
            ("monster", Monsters.Monster()),
            ("refresh", Monsters.Refresh()),
            ("heroTeam", Heroes.HeroTeam()),
            ("selectSkill", Skills.SelectSkill()),
            ("upSkill", Skills.UpSkill()),
            ("useSkill", Skills.UseSkill()),
            ("weapon", Gear.Weapon()),
            ("weaponBaseData", Gear.WeaponBaseData()),
            ("monsterHP", Monsters.MonsterHP()),
            ("monsterHarm", Monsters.MonsterHarm()),
            ("box", Gear.Box()),
            ("item", Gear.Item()),
            ("reduceShop", Gear.ReduceShop()),
        };
    }

    static string FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) return dir.FullName;
        throw new InvalidOperationException("Bulwark.sln not found above " + start);
    }

    /// <summary>One row per line keeps diffs readable and the files small.</summary>
    public static string ToJson(List<Row> rows)
    {
        var sb = new StringBuilder("[\n");
        for (int i = 0; i < rows.Count; i++)
        {
            sb.Append("  {");
            bool first = true;
            foreach (var (key, value) in rows[i].Fields)
            {
                if (!first) sb.Append(", ");
                first = false;
                sb.Append('"').Append(key).Append("\": ").Append(Value(value));
            }
            sb.Append(i + 1 < rows.Count ? "},\n" : "}\n");
        }
        return sb.Append("]\n").ToString();
    }

    static string Value(object v) => v switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        double d => DoubleText(d),
        string s => JsonSerializer.Serialize(s, StringOptions),
        _ => throw new InvalidOperationException("unsupported value " + v.GetType()),
    };

    static string DoubleText(double d)
    {
        string s = Math.Round(d, 4).ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s : s + ".0";
    }

    static string NamesMarkdown()
    {
        var sb = new StringBuilder();
        sb.Append("# Resource names used by the content tables\n\n");
        sb.Append("Generated by `tools/ContentGen` together with `content/*.json`; do not edit by hand.\n");
        sb.Append("Every name below must exist as an object template, sprite or sound clip.\n");
        sb.Append("Paths are complete resource paths (folder + name) as the game loads them.\n");
        foreach (var (kind, set) in Names.All)
        {
            sb.Append("\n## ").Append(kind).Append(" (").Append(set.Count.ToString(CultureInfo.InvariantCulture)).Append(")\n\n");
            foreach (var n in set) sb.Append("- `").Append(n).Append("`\n");
        }
        sb.Append(FixedNames);
        return sb.ToString();
    }

    const string FixedNames = """

## Named by the game code itself (not by rows), listed for completeness

- Effect pool (`gamePrefab/effect/`): `buff_14` (skill-pick flash), `debuff_1` (stun icon), `debuff_6` (curse explosion)
- Skill effects (`gamePrefab/skillEffect/`): `debuff_7` (curse marker), `buff_58`
- Buff markers (`gamePrefab/buff/`): `attack`, `defance`, `shield`, `speed`
- Floor piece always used by the tutorial: `gameReady/useFloor/type4`
- Battle backgrounds: `BG/bg1` .. `BG/bg10`
- Active-skill icons of the boss slot: `icon/useSkill/12` (kick), `icon/useSkill/14` (skill book), `icon/useSkill/6` (spear); the `useSkill` rows 6, 12 and 14 describe these boss-slot skills so the icons and rows agree
- Boss banners: `UI/bossName/boss1` .. `UI/bossName/boss10`
- Use-skill sounds of the boss slot: `sound/useSkill/boss1`, `sound/useSkill/boss5`, `sound/useSkill/boss9`
- Battle sound `sound/battle/tubao`, monster sound `sound/monster/m1`
- Hero voices (`sound/voice/`): `v102`, `v105`, `v108`, `v110`, `v113` (the only names the voice player accepts)
- Boss sounds (`sound/boss/`): the list of the audio player (bossOneAppear .. stepMin)
- Chest templates: one per `box.boxLevel` 1..5 (`main.boxPrefab`), animations "open", "open_idle", "hit"
- Animation events: every hero skeleton fires its row's `judge` event in "attack"; monsters "step" and "Effects"
- Monster templates with behaviour the bosses rely on: `gamePrefab/monster/knight` (row 55) carries the knight
  component of the ninth boss; `soldier` (row 54) and `whelp` (row 52) fire "step" events for their footstep and
  wing sounds; `boss1` .. `boss10` carry their boss classes and the "appear", "skill" and "Effects" clips
""";
}
