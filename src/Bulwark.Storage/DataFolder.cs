using Bulwark.Engine;

namespace Bulwark.Storage;

/// <summary>
/// The folder that holds the player's store and the debug log: the folder given by "--data-dir DIR",
/// else "$XDG_DATA_HOME/bulwark", else "~/.local/share/bulwark".
/// </summary>
public sealed class DataFolder
{
    public const string DataDirOption = "--data-dir";
    public const string PrefsFileName = "prefs.db";
    public const string LogFileName = "bulwark.log";
    private const string AppFolder = "bulwark";

    /// <summary>Absolute path of the folder; it exists once the instance is made.</summary>
    public string Root { get; }
    public string PrefsPath => Path.Combine(Root, PrefsFileName);
    public string LogPath => Path.Combine(Root, LogFileName);

    private DataFolder(string root) => Root = root;

    /// <summary>Resolves the folder from the command line and the process environment, and creates it.</summary>
    public static DataFolder FromArgs(IReadOnlyList<string> args)
        => Resolve(FindDataDirOption(args), ProcessEnvironment);

    // Without HOME the runtime still knows the user's home from the password database.
    private static string? ProcessEnvironment(string name)
    {
        string? v = Environment.GetEnvironmentVariable(name);
        if (name == "HOME" && string.IsNullOrEmpty(v)) v = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return v;
    }

    /// <summary>
    /// Resolves and creates the folder. <paramref name="dataDir"/> (the "--data-dir" value, relative to the
    /// working directory) wins when given; <paramref name="getEnv"/> reads environment variables.
    /// </summary>
    public static DataFolder Resolve(string? dataDir, Func<string, string?> getEnv)
    {
        var folder = new DataFolder(ResolveRoot(dataDir, getEnv));
        Directory.CreateDirectory(folder.Root);
        return folder;
    }

    /// <summary>The folder's absolute path, without touching the disk.</summary>
    public static string ResolveRoot(string? dataDir, Func<string, string?> getEnv)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        if (dataDir != null)
        {
            if (dataDir.Trim().Length == 0) throw new ArgumentException(DataDirOption + " needs a folder", nameof(dataDir));
            return Path.GetFullPath(dataDir);
        }
        // The base directory rules treat an empty or relative XDG_DATA_HOME as unset.
        string? xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.GetFullPath(Path.Combine(xdg, AppFolder));
        string? home = getEnv("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new InvalidOperationException("cannot find a data folder: HOME is not set; pass " + DataDirOption + " DIR");
        return Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolder));
    }

    /// <summary>
    /// The value of "--data-dir DIR" (or "--data-dir=DIR") in <paramref name="args"/>; the last one wins; null when absent.
    /// Throws <see cref="ArgumentException"/> when the option has no value.
    /// </summary>
    public static string? FindDataDirOption(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == DataDirOption)
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException(DataDirOption + " needs a folder", nameof(args));
                found = args[++i];
            }
            else if (a.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
            {
                found = a.Substring(DataDirOption.Length + 1);
                if (found.Length == 0) throw new ArgumentException(DataDirOption + " needs a folder", nameof(args));
            }
        }
        return found;
    }

    /// <summary>A log writing to <see cref="LogPath"/> (appending), and to the console too when <paramref name="verbose"/>.</summary>
    public GameLog OpenLog(bool verbose)
    {
        var log = new GameLog { Console = verbose };
        log.OpenFile(LogPath);
        return log;
    }

    /// <summary>Opens the preferences store in this folder.</summary>
    public SqlitePrefs OpenPrefs(GameLog log, IClock? clock = null) => new(PrefsPath, log, clock);
}
