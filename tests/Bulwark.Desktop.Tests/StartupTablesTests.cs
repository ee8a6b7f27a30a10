/*
 * Checks that start-up refuses a broken table and names the file, row and field at fault. The
 * tests copy the shipped tables into a temporary folder, alter one value there and call
 * GameHost.LoadTables, which returns null and sets an error on failure. One test first loads good
 * tables with a cache folder, so a pass is remembered, and then breaks a table to see that the
 * check still runs. The last test confirms the shipped tables load.
 */
using Bulwark.Desktop.Host;

namespace Bulwark.Desktop.Tests;

public class StartupTablesTests
{
    /// <summary>
    /// Both edits leave valid JSON, so the refusal must come from checking the values. Rows are
    /// counted from 0 in the message.
    /// </summary>
    [Theory]
    [InlineData("weapon.json", "\"quality\": 1,", "\"quality\": \"one\",", "weapon.json, row 0, field quality")]
    [InlineData("monster.json", "\"id\": 3,", "\"id\": 30,", "monster.json, row 3, field id")]
    public void BrokenTableStopsStartUpNamingFileRowAndField(string file, string find, string replace, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bulwark-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var f in Directory.GetFiles(Path.Combine(RepoFiles.Root, "content"), "*.json"))
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            var path = Path.Combine(dir, file);
            var text = File.ReadAllText(path);
            // Only the first match is changed. The comma in the search text keeps "3," from
            // matching an id such as 30.
            int at = text.IndexOf(find, StringComparison.Ordinal);
            // Without this check, a change to the shipped tables could leave nothing to replace,
            // and the failure would be hard to trace.
            Assert.True(at >= 0, "fixture text not found");
            File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

            Assert.Null(GameHost.LoadTables(dir, out var error));
            Assert.Contains(expected, error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The checked-tables cache never lets a table changed since its pass skip the check.</summary>
    [Theory]
    [InlineData("weapon.json", "\"quality\": 1,", "\"quality\": \"one\",", "weapon.json, row 0, field quality", false)]
    [InlineData("monster.json", "\"id\": 3,", "\"id\": 30,", "monster.json, row 3, field id", false)]
    [InlineData("monster.json", "\"id\": 3,", "\"id\": 30,", "monster.json, row 3, field id", true)]
    public void TablesBrokenAfterAPassingStartAreStillCaught(string file, string find, string replace, string expected, bool garbledPassFile)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bulwark-tables-" + Guid.NewGuid().ToString("N"));
        // Lies inside the temporary folder, so the cleanup below removes it as well.
        var cache = Path.Combine(dir, "cache");
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var f in Directory.GetFiles(Path.Combine(RepoFiles.Root, "content"), "*.json"))
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            Assert.NotNull(GameHost.LoadTables(dir, out var first, cache));
            Assert.Null(first);
            var passFile = Path.Combine(cache, GameHost.TablesPassFile);
            // The pass file holds the key of the tables that passed, which ties the remembered
            // pass to their content.
            Assert.Equal(GameHost.TablesKey(dir), File.ReadAllText(passFile));
            // The same bytes load again on the remembered pass.
            Assert.NotNull(GameHost.LoadTables(dir, out _, cache));
            // An unreadable key must count as no pass at all: it may neither stop the load with
            // another error nor let the broken table through.
            if (garbledPassFile) File.WriteAllText(passFile, "not a key");

            var path = Path.Combine(dir, file);
            var text = File.ReadAllText(path);
            int at = text.IndexOf(find, StringComparison.Ordinal);
            Assert.True(at >= 0, "fixture text not found");
            File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

            // The edited table no longer matches what passed before, so the full check must run
            // again and name the field.
            Assert.Null(GameHost.LoadTables(dir, out var error, cache));
            Assert.Contains(expected, error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ShippedTablesPassTheStartUpCheck()
    {
        Assert.NotNull(GameHost.LoadTables(Path.Combine(RepoFiles.Root, "content"), out var error));
        Assert.Null(error);
    }
}
