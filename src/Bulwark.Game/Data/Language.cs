using System.Globalization;
using System.Text.Json;
using Bulwark.Engine;

namespace Bulwark.Game.Data;

/// <summary>The languages the interface speaks. Chinese is the game's own text; English is read from the catalogue.</summary>
public enum GameLanguage : byte { Chinese, English }

/// <summary>The short codes of the languages, as the command line and the store write them.</summary>
public static class LanguageCodes
{
    public const string Chinese = "zh";
    public const string English = "en";

    /// <summary>The name each language is offered under, in its own words.</summary>
    public const string ChineseName = "中文";
    public const string EnglishName = "English";

    public static string Of(GameLanguage l) => l == GameLanguage.English ? English : Chinese;

    public static bool TryParse(string? code, out GameLanguage language)
    {
        switch (code)
        {
            case Chinese: language = GameLanguage.Chinese; return true;
            case English: language = GameLanguage.English; return true;
            default: language = GameLanguage.Chinese; return false;
        }
    }
}

/// <summary>
/// The English texts: the code's strings keyed by their Chinese exactly as written in the code
/// (format holes like "{0}" kept), and the tables' texts keyed "table/id/field".
/// </summary>
public sealed class Catalogue
{
    public const string Folder = "lang/en";
    public const string UiFile = "ui.json";

    public IReadOnlyDictionary<string, string> Ui { get; }
    public IReadOnlyDictionary<string, string> Tables { get; }

    public Catalogue(IReadOnlyDictionary<string, string> ui, IReadOnlyDictionary<string, string> tables)
    {
        Ui = ui;
        Tables = tables;
    }

    public static readonly Catalogue Empty = new(new Dictionary<string, string>(), new Dictionary<string, string>());

    /// <summary>Reads both files from a content folder; a missing or malformed file throws a <see cref="ConfigException"/> naming it.</summary>
    public static Catalogue LoadDirectory(string contentDir)
    {
        string dir = Path.Combine(contentDir, Folder);
        return new Catalogue(ReadFile(Path.Combine(dir, UiFile)), TableTexts.LoadEnglish(contentDir));
    }

    public static Dictionary<string, string> ReadFile(string path)
    {
        string name = Folder + "/" + Path.GetFileName(path);
        return Parse(ConfigException.ReadText(path, name), name);
    }

    /// <summary>A flat JSON object of texts; anything else is an error that names the file and the key.</summary>
    public static Dictionary<string, string> Parse(string text, string name)
    {
        var into = new Dictionary<string, string>(StringComparer.Ordinal);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ConfigException($"{name}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ConfigException($"{name}: must be one JSON object of texts");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new ConfigException($"{name}: \"{p.Name}\" must be a text");
                string v = p.Value.GetString()!;
                if (v.Trim().Length == 0) throw new ConfigException($"{name}: \"{p.Name}\" has an empty text");
                if (!into.TryAdd(p.Name, v)) throw new ConfigException($"{name}: \"{p.Name}\" is given twice");
            }
        }
        return into;
    }
}

/// <summary>
/// The language one world shows, with its catalogue and the tables in that language. Code
/// strings go through <see cref="T"/> and <see cref="F"/>; a text without an entry shows as
/// written (the catalogue tests keep that from shipping).
/// </summary>
public sealed class Language
{
    /// <summary>The store key of the player's choice.</summary>
    public const string StoreKey = "language";

    private ConfigTables? chinese, english;

    public GameLanguage Current { get; private set; } = GameLanguage.Chinese;
    public Catalogue Catalogue { get; private set; } = Catalogue.Empty;
    public bool IsEnglish => Current == GameLanguage.English;

    public static Language Of(World world) => world.Services.Get<Language>();

    /// <summary>The language the command line asked for: it wins over the store for this run and is not saved.</summary>
    public GameLanguage? CommandLine { get; set; }

    /// <summary>The English texts (the host reads them from content/lang/en before the game starts).</summary>
    public void Provide(Catalogue catalogue)
    {
        Catalogue = catalogue;
        english = null;
    }

    /// <summary>Keeps the Chinese tables and takes the language from the command line, else from the store.</summary>
    public void Begin(World world, ConfigTables chineseTables)
    {
        chinese = chineseTables;
        english = null;
        Current = CommandLine ?? Stored(world);
        // English words run longer than the Chinese the boxes were drawn for: they shrink to fit.
        world.FitLabels = IsEnglish;
    }

    /// <summary>The tables as the current language shows them; the Chinese ones are never changed.</summary>
    public ConfigTables? Tables => Current == GameLanguage.English && chinese is not null
        ? english ??= TableTexts.Translate(chinese, Catalogue.Tables)
        : chinese;

    public void Set(GameLanguage language) => Current = language;

    /// <summary>
    /// The settings panel's choice: saved, and the world's tables and its "data" object take the
    /// language's texts at once. The caller reloads the open screen so every label is built anew.
    /// </summary>
    public static void Switch(World world, GameLanguage language)
    {
        var l = Of(world);
        Store(world, language);
        world.Prefs.Save();
        if (l.Current == language) return;
        l.Current = language;
        world.FitLabels = l.IsEnglish;
        if (l.Tables is { } t)
        {
            ConfigSource.Provide(world, t);
            world.FindComponent<data>(data.NodeName)?.UseTables(t);
        }
    }

    public string T(string chinese)
    {
        if (Current == GameLanguage.Chinese || chinese.Length == 0) return chinese;
        return Catalogue.Ui.TryGetValue(chinese, out var en) ? en : chinese;
    }

    /// <summary>
    /// Where one Chinese word names two things the English tells apart (装备: the "Gear" tab and the
    /// "Equip" button), the catalogue holds the second under "chinese#context".
    /// </summary>
    public const char ContextMark = '#';
    public const string Verb = "verb";

    public string T(string chinese, string context)
    {
        if (Current == GameLanguage.Chinese || chinese.Length == 0) return chinese;
        return Catalogue.Ui.TryGetValue(chinese + ContextMark + context, out var en) ? en : T(chinese);
    }

    public string F(string chineseFormat, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(chineseFormat), args);

    /// <summary>The player's stored choice; a value that names no language is reported and read as Chinese, and kept as it is.</summary>
    public static GameLanguage Stored(World world)
    {
        if (!world.Prefs.HasKey(StoreKey)) return GameLanguage.Chinese;
        string code = world.Prefs.GetString(StoreKey, LanguageCodes.Chinese);
        if (LanguageCodes.TryParse(code, out var l)) return l;
        world.Log.Warn("stored language \"" + code + "\" is not zh or en: showing Chinese");
        return GameLanguage.Chinese;
    }

    public static void Store(World world, GameLanguage language) => world.Prefs.SetString(StoreKey, LanguageCodes.Of(language));
}

/// <summary>Short forms for the code's strings: <c>world.T("返回")</c>, <c>world.F("第{0}关", n)</c>.</summary>
public static class LanguageText
{
    public static string T(this World world, string chinese) => Language.Of(world).T(chinese);
    public static string T(this World world, string chinese, string context) => Language.Of(world).T(chinese, context);
    public static string F(this World world, string chineseFormat, params object?[] args) => Language.Of(world).F(chineseFormat, args);
}
