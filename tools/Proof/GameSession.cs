using Bulwark.Desktop.Host;
using Bulwark.Engine;
using Bulwark.Engine.Audio;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;
using Bulwark.Storage;

namespace Bulwark.Proof;

/// <summary>
/// The game as the desktop host builds it (same tables, same scene registration, the SQLite store
/// in a data folder), with no window: silent audio, a fixed clock unless told otherwise, stepped
/// frame by frame at the fixed step.
/// </summary>
public sealed class GameSession : IDisposable
{
    private static ConfigTables? tables;
    private static readonly object tablesLock = new();

    /// <summary>The wall clock every session starts from, so two runs of a seed agree on timers too.</summary>
    public static readonly DateTime FixedStart = new(2025, 1, 6, 9, 0, 0, DateTimeKind.Local);

    public World World { get; }
    public IPrefs Prefs { get; }
    public GameLog Log { get; }
    public ManualClock Clock { get; }
    public string? DataDir { get; }

    public GameSession(string? dataDir, int seed, bool drawEachFrame = false, IAudioBackend? audio = null, string? storeSeed = null, IPrefs? prefs = null, GameLanguage? language = null)
    {
        DataDir = dataDir;
        Log = new GameLog { TailCapacity = 400 };
        if (dataDir is not null)
        {
            Directory.CreateDirectory(dataDir);
            Log.OpenFile(Path.Combine(dataDir, DataFolder.LogFileName));
        }
        Clock = new ManualClock(FixedStart);
        // A store handed in (a copy of another session's) is used as it is.
        Prefs = prefs ?? (dataDir is null ? new MemoryPrefs() : DataPaths.CreatePrefs(dataDir, Log, Clock));
        // Written before the game reads anything, as if an earlier game had left it.
        if (storeSeed is not null) StoreSeeds.Apply(storeSeed, Prefs);
        World = new World(new WorldOptions { Seed = seed, Prefs = Prefs, Audio = audio ?? new SilentAudio(), Log = Log, Clock = Clock });
        World.BuildDrawListEachFrame = drawEachFrame;
        Language.Of(World).CommandLine = language;
        GameHost.RegisterScenes(World, Tables());
    }

    /// <summary>The shipped tables, checked the way the host checks them at start-up.</summary>
    public static ConfigTables Tables()
    {
        lock (tablesLock)
        {
            if (tables is not null) return tables;
            var t = GameHost.LoadTables(GameHost.ContentDir, out var error);
            return tables = t ?? throw new InvalidOperationException("the config tables are broken: " + error);
        }
    }

    /// <summary>Opens the first scene, as a start of the game does.</summary>
    public void Boot() => World.Scenes.LoadNow(SceneFlow.Loading);

    /// <summary>Steps one frame and lets a game second of wall clock pass with each sixty frames.</summary>
    public void Step()
    {
        World.Step();
        Clock.Advance(TimeSpan.FromTicks((long)(GameTime.Step * TimeSpan.TicksPerSecond)));
    }

    public void Dispose()
    {
        (Prefs as IDisposable)?.Dispose();
        Log.Dispose();
    }
}
