using System.Globalization;
using System.Text.Json;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Storage;

namespace Bulwark.Desktop.Host;

/// <summary>Where the game keeps its files (the folder rules live in <see cref="DataFolder"/>).</summary>
public static class DataPaths
{
    /// <summary>The data folder: "--data-dir" when given, else $XDG_DATA_HOME/bulwark, else ~/.local/share/bulwark.</summary>
    public static string Resolve(string? dataDir) => DataFolder.ResolveRoot(dataDir, name =>
    {
        var v = Environment.GetEnvironmentVariable(name);
        if (name == "HOME" && string.IsNullOrEmpty(v)) v = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return v;
    });

    public static string LogFile(string dataDir) => Path.Combine(dataDir, DataFolder.LogFileName);
    public static string WindowFile(string dataDir) => Path.Combine(dataDir, "window.json");

    /// <summary>What start-up can make again but keeps to be quicker next time (checked tables, the font atlas).</summary>
    public static string CacheDir(string dataDir) => Path.Combine(dataDir, "cache");

    /// <summary>
    /// The game's preferences store: the SQLite store in the data folder, backed up at each start
    /// (the stage reached tells a store that lost progress). Throws <see cref="PrefsStoreException"/>
    /// when the file cannot be used there.
    /// </summary>
    public static IPrefs CreatePrefs(string dataDir, GameLog log, IClock? clock = null)
        => new SqlitePrefs(Path.Combine(dataDir, DataFolder.PrefsFileName), log, clock, Backups);

    public static readonly StoreBackup Backups = new(Bulwark.Game.Data.data.StageKey);
}

/// <summary>The window's last size, kept beside the saves so the next start opens the same.</summary>
public readonly record struct WindowState(int Width, int Height)
{
    public const int DefaultWidth = 540, DefaultHeight = 960, MinWidth = 360, MinHeight = 640;

    public static WindowState Default => new(DefaultWidth, DefaultHeight);

    /// <summary>Reads the file; anything missing or odd falls back to the default size.</summary>
    public static WindowState Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return Default;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            int w = doc.RootElement.GetProperty("width").GetInt32();
            int h = doc.RootElement.GetProperty("height").GetInt32();
            return new WindowState(w, h).Clamped();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            return Default;
        }
    }

    public WindowState Clamped() => new(Math.Clamp(Width, MinWidth, 8192), Math.Clamp(Height, MinHeight, 8192));

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, string.Create(CultureInfo.InvariantCulture, $"{{\"width\": {Width}, \"height\": {Height}}}\n"));
        File.Move(tmp, path, true);
    }
}
