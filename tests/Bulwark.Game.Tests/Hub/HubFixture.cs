using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Tests.Hub;

/// <summary>A booted game over the shipped tables, a hand-moved clock and an in-memory store.</summary>
internal sealed class HubFixture
{
    private static readonly Lazy<ConfigTables> shipped = new(() => ConfigTables.LoadDirectory(ContentDir()));

    public MemoryPrefs Prefs { get; } = new();
    public ManualClock Clock { get; } = new(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local));
    public GameLog Log { get; } = new();
    public World World { get; }
    public ConfigTables Tables { get; }
    public int BattleLoads { get; private set; }

    public HubFixture(Action<MemoryPrefs>? seed = null, ConfigTables? tables = null, bool registerBattle = true, Action<World>? more = null)
    {
        if (seed is not null)
        {
            seed(Prefs);
            Prefs.Save();
        }
        Tables = tables ?? shipped.Value;
        World = new World(new WorldOptions { Prefs = Prefs, Clock = Clock, Log = Log });
        Register = w =>
        {
            // Stands in for the battle scene so the hub's routing can be watched.
            if (registerBattle) w.Scenes.Register(SceneFlow.Battle, _ => BattleLoads++);
            more?.Invoke(w);
        };
    }

    public Action<World> Register { get; }

    public static ConfigTables LoadShipped() => ConfigTables.LoadDirectory(ContentDir());

    public static string ContentDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Bulwark.sln not found"), "content");
    }

    /// <summary>Starts the game from its first scene.</summary>
    public void Boot() => GameBoot.Start(World, Tables, Register);

    /// <summary>Opens the hub directly and lets its start routines run (they wait 0.2 s).</summary>
    public main OpenHub()
    {
        GameBoot.StartAt(World, Tables, SceneFlow.Main, Register);
        World.StepSeconds(0.3f);
        return Hub;
    }

    public main Hub => World.FindComponent<main>(main.NodeName) ?? throw new InvalidOperationException("no hub");
    public data Data => World.FindComponent<data>("data")!;
    public string Scene => World.ActiveSceneName;

    /// <summary>Steps until the scene changes to <paramref name="name"/> or a few seconds pass.</summary>
    public bool StepUntilScene(string name, float seconds = 3f)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames && World.ActiveSceneName != name; i++) World.Step();
        return World.ActiveSceneName == name;
    }

    public static long Ticks(double seconds) => (long)(seconds * TimeSpan.TicksPerSecond);
}
