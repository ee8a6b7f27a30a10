using System.Globalization;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Data;

/// <summary>Small in-test tables and a world with "data" (and optionally "battleData") on it.</summary>
internal sealed class DataFixture
{
    public MemoryPrefs Prefs { get; private set; }
    public ManualClock Clock { get; } = new(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local));
    public ConfigTables Tables { get; }
    public World World { get; private set; } = null!;
    public data Data { get; private set; } = null!;

    public DataFixture(ConfigTables? tables = null, MemoryPrefs? prefs = null)
    {
        Tables = tables ?? DefaultTables();
        Prefs = prefs ?? new MemoryPrefs();
        Start();
    }

    private void Start()
    {
        World = new World(new WorldOptions { Prefs = Prefs, Clock = Clock });
        ConfigSource.Provide(World, Tables);
        Data = World.CreateNode("data").AddComponent<data>();
    }

    public battleData AddBattleData() => World.CreateNode("battleData").AddComponent<battleData>();

    /// <summary>Commits what the store holds and starts a new world over it, as after quitting the game.</summary>
    public void Restart()
    {
        World.Step();
        Prefs = Prefs.Reopen();
        Start();
    }

    /// <summary>Three teams, no other rows; enough for most save-store tests.</summary>
    public static ConfigTables DefaultTables()
    {
        var t = new ConfigTables
        {
            heroTeam = [new heroTeam { id = 0 }, new heroTeam { id = 1 }, new heroTeam { id = 2 }],
            weapon = Enumerable.Range(0, 10).Select(i => new weapon { id = i, quality = 1, suit = 1, part = 1 }).ToArray(),
            monsterHP = Enumerable.Range(1, 100).Select(s => new monsterHP { stage = s }).ToArray(),
            weaponBaseData = Enumerable.Range(1, 10).Select(_ => new weaponBaseData()).ToArray(),
        };
        return t;
    }

    /// <summary>Every table text as an empty array, with the given files replaced.</summary>
    public static Dictionary<string, string> Texts(params (string File, string Json)[] overrides)
    {
        var d = ConfigTables.FileNames.ToDictionary(f => f, _ => "[]");
        foreach (var (f, j) in overrides) d[f] = j;
        return d;
    }
}

/// <summary>Runs a block under a culture that writes decimals with a comma (as German does).</summary>
internal sealed class CommaCulture : IDisposable
{
    private readonly CultureInfo saved = CultureInfo.CurrentCulture;
    private readonly CultureInfo savedUi = CultureInfo.CurrentUICulture;

    public CommaCulture()
    {
        CultureInfo culture;
        try
        {
            culture = (CultureInfo)new CultureInfo("de-DE").Clone();
        }
        catch (CultureNotFoundException)
        {
            // Invariant-globalisation builds know no named cultures; build the same separators by hand.
            culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        }
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = saved;
        CultureInfo.CurrentUICulture = savedUi;
    }
}
