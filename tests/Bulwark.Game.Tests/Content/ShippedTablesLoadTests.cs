using Bulwark.Game.Content;
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Content;

public class ShippedTablesLoadTests
{
    internal static string ContentDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) dir = dir.Parent;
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
