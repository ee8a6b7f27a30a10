/*
 * Loads the shipped tables through the game's loader, then validates them, and checks separately
 * that the sound paths they name are known to SoundBank. Both classes find the tables through
 * ContentDir, which other tests of this assembly use too.
 */
using Bulwark.Game.Content;
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Content;

public class ShippedTablesLoadTests
{
    internal static string ContentDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) dir = dir.Parent;
        // The loop above ends with null when no parent holds the solution, and that becomes an
        // exception here.
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Bulwark.sln not found"), "content");
    }

    [Fact]
    public void TheGameLoadsEveryShippedTableIntoItsRecords()
    {
        var tables = ConfigTables.LoadDirectory(ContentDir());
        Assert.NotNull(tables);
        Assert.Empty(ContentValidator.ValidateDirectory(ContentDir()));
    }
}

public class ShippedSoundNamesTests
{
    [Fact]
    public void EverySoundTheTablesNamePlaysASynthesisedClip()
    {
        // Only sound paths are checked here; templates and icons are checked where they are registered.
        var missing = ContentValidator.ValidateDirectory(ShippedTablesLoadTests.ContentDir(),
            path => !path.StartsWith("sound/", StringComparison.Ordinal) || Bulwark.Game.Audio.SoundBank.IsKnown(path));
        Assert.Empty(missing.Select(e => e.ToString()));
    }
}
