/*
 * Pins how DataFolder picks the save folder: an explicit directory first, then an absolute
 * XDG_DATA_HOME, then HOME, and an error when none of them is given. Environment variables come in
 * through a lookup delegate, so no case changes those of the process. The command-line option is
 * parsed separately, and the last test opens a real log and store in a new folder.
 */
namespace Bulwark.Storage.Tests;

public sealed class DataFolderTests
{
    [Theory]
    // --data-dir, XDG_DATA_HOME, HOME, expected
    [InlineData("/tmp/saves", "/xdg", "/home/p", "/tmp/saves")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/bulwark")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/bulwark")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/bulwark")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/bulwark")]
    [InlineData("/tmp/a/../b", null, "/home/p", "/tmp/b")]
    public void ResolvesTheFolderInOrderOfPrecedence(string? dataDir, string? xdg, string? home, string expected)
    {
        // Null stands for an unset variable. Empty and relative XDG values also fall through to
        // HOME.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.ResolveRoot(dataDir, n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void ARelativeDataDirIsTakenFromTheWorkingDirectory()
        => Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), DataFolder.ResolveRoot("saves", _ => null));

    [Fact]
    public void WithoutHomeOrOverrideItSaysWhatToDo()
    {
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.ResolveRoot(null, _ => null));
        Assert.Contains("--data-dir", e.Message);
    }

    /// <summary>
    /// A missing option gives null rather than an error, and the last of several wins.
    /// </summary>
    [Theory]
    // command line (split at spaces), expected folder
    [InlineData("", null)]
    [InlineData("--scene gallery", null)]
    [InlineData("--data-dir /d", "/d")]
    [InlineData("--verbose --data-dir=/d --seed 3", "/d")]
    [InlineData("--data-dir /a --data-dir /b", "/b")]
    public void FindsTheDataDirOption(string commandLine, string? expected)
        => Assert.Equal(expected, DataFolder.FindDataDirOption(Split(commandLine)));

    /// <summary>
    /// A following option is not taken as the folder's name.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir --verbose")]
    [InlineData("--data-dir=")]
    public void ADataDirOptionWithoutAFolderIsRefused(string commandLine)
        => Assert.Throws<ArgumentException>(() => DataFolder.FindDataDirOption(Split(commandLine)));

    /// <summary>
    /// Dropping empty entries turns an empty command line into no arguments instead of one empty
    /// argument.
    /// </summary>
    private static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void CreatesTheFolderAndPlacesTheStoreAndLogInIt()
    {
        using var tmp = new TempFolder();
        string root = Path.Combine(tmp.Path, "x", "bulwark");
        // Neither x nor the folder below it exists yet, so Resolve has to create both levels.
        var folder = DataFolder.Resolve(null, n => n == "XDG_DATA_HOME" ? Path.Combine(tmp.Path, "x") : null);
        Assert.Equal(root, folder.Root);
        Assert.True(Directory.Exists(root));
        Assert.Equal(Path.Combine(root, "prefs.db"), folder.PrefsPath);
        Assert.Equal(Path.Combine(root, "bulwark.log"), folder.LogPath);

        // The block closes the store and then the log before the log file is read back.
        using (var log = folder.OpenLog(verbose: false))
        {
            log.Debug("进入主城");
            using var prefs = folder.OpenPrefs(log);
            prefs.SetInt("gold", 1);
            prefs.Save();
        }
        Assert.Contains("D 进入主城", File.ReadAllText(folder.LogPath));
        Assert.True(File.Exists(folder.PrefsPath));
    }
}
