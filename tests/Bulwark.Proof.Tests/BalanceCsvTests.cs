namespace Bulwark.Proof.Tests;

/// <summary>The balance table read back from its CSV is the table that was written (what --from redraws).</summary>
public sealed class BalanceCsvTests
{
    public static TheoryData<Balance.Row[]> Tables => new()
    {
        new[]
        {
            new Balance.Row(1, 1, true, 8, 8, 159.5, 0, 85, 0, 1, 0, 50, 1000, 0),
            // 119.48 s keeps 119.5 in the CSV; the table must not show 119 first and 120 when redrawn.
            new Balance.Row(2, 1, true, 10, 10, 119.48333, 0, 300, 18, 1, 0, 123, 2054, 0),
            new Balance.Row(41, 3, false, 7, 8, 3600, 2, 123456, 789, 8, 24, 558, 11708, 2, 77, 5, 310, 4100, 96, 120, 7),
        },
        Array.Empty<Balance.Row>(),
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Written_rows_read_back_unchanged(Balance.Row[] rows)
    {
        using var dir = new TempFolder();
        Balance.Write(rows.ToList(), dir.Path);
        // The CSV keeps seconds to a tenth.
        Assert.Equal(rows.Select(r => r with { Seconds = Math.Round(r.Seconds, 1) }), Balance.Read(Path.Combine(dir.Path, "balance.csv")));
        var md = File.ReadAllLines(Path.Combine(dir.Path, "balance.md"));
        // Drawn again from its CSV, the table is the same.
        using var again = new TempFolder();
        Balance.Write(Balance.Read(Path.Combine(dir.Path, "balance.csv")), again.Path);
        Assert.Equal(md, File.ReadAllLines(Path.Combine(again.Path, "balance.md")));
        Assert.Equal(rows.Length + 2, md.Length);
        // Every table line has as many cells as the header.
        int cells = md[0].Count(c => c == '|');
        Assert.All(md, l => Assert.Equal(cells, l.Count(c => c == '|')));
    }

    [Fact]
    public void A_csv_from_before_the_team_columns_reads_with_zeros_and_a_short_row_is_refused()
    {
        using var dir = new TempFolder();
        string old = Path.Combine(dir.Path, "old.csv");
        File.WriteAllText(old, "stage,attempts,won,wave,maxWave,seconds,heroLosses,gold,diamonds\n25,3,0,1,12,56.0,13,8717,171\n");
        Assert.Equal(new Balance.Row(25, 3, false, 1, 12, 56.0, 13, 8717, 171), Assert.Single(Balance.Read(old)));
        // Before the currency columns: fourteen fields.
        File.WriteAllText(old, "header\n25,3,0,1,12,56.0,13,8717,171,8,24,558,11708,2\n");
        Assert.Equal(new Balance.Row(25, 3, false, 1, 12, 56.0, 13, 8717, 171, 8, 24, 558, 11708, 2), Assert.Single(Balance.Read(old)));
        File.WriteAllText(old, "header\n25,3,0,1,12,56.0,13,8717,171,4\n");
        Assert.Throws<FormatException>(() => Balance.Read(old));
    }
}
