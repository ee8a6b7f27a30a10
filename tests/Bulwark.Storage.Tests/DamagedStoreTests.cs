/*
 * Checks what SqlitePrefs does when the file at its path is not a store it can use: it moves the
 * file aside under a timestamped name, reports that name through DamagedFileMovedTo and the log,
 * and opens an empty store in its place. MakeDamaged writes one named kind of bad file, and the
 * tests then open the path and compare what was moved with what is there now. xUnit builds a new
 * instance for each case, so folder, log and clock are not shared between cases.
 */
using Bulwark.Engine;

namespace Bulwark.Storage.Tests;

public sealed class DamagedStoreTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly GameLog log = new();
    /// <summary>
    /// The moved file's name carries this time, so a fixed clock makes it predictable: 6:07:08 on 5
    /// March 2024 gives the suffix 20240305-060708.
    /// </summary>
    private readonly ManualClock clock = new(new DateTime(2024, 3, 5, 6, 7, 8));
    private string StorePath => dir.File("prefs.db");

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>A healthy store with enough rows to span many pages, closed so everything is in the main file.</summary>
    private byte[] HealthyStoreBytes()
    {
        using (var p = new SqlitePrefs(StorePath, log))
        {
            for (int i = 0; i < 400; i++) p.SetString("key" + i, new string((char)('a' + i % 26), 300));
            p.Save();
        }
        // SQLite removes the -wal when the last connection closes cleanly. A leftover one could
        // hold rows that the bytes read below would miss.
        Assert.False(File.Exists(StorePath + "-wal"));
        return File.ReadAllBytes(StorePath);
    }

    private void MakeDamaged(string kind)
    {
        // The fixed seed gives the same garbage on every run.
        var rng = new Random(1234);
        byte[] bytes;
        switch (kind)
        {
            case "random bytes":
                bytes = new byte[8192];
                rng.NextBytes(bytes);
                break;
            case "text file":
                bytes = "gold=100\nwave=3\n"u8.ToArray();
                break;
            case "truncated to half":
                bytes = HealthyStoreBytes();
                // The header survives, but the pages it counts are no longer all there.
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "truncated inside the header":
                // An SQLite header takes 100 bytes, so 60 cut it short.
                bytes = HealthyStoreBytes()[..60];
                break;
            case "scribbled pages":
                bytes = HealthyStoreBytes();
                // Page 1 (header and schema) stays; garbage over the table's interior pages.
                for (int i = 4096; i < bytes.Length; i += 4096) rng.NextBytes(bytes.AsSpan(i, 64));
                break;
            case "another program's database":
                TempFolder.Exec(StorePath, "CREATE TABLE scores (name TEXT, points INTEGER)");
                bytes = File.ReadAllBytes(StorePath);
                break;
            case "prefs table of another shape":
                TempFolder.Exec(StorePath, "CREATE TABLE prefs (key TEXT PRIMARY KEY, value TEXT); PRAGMA user_version=1");
                bytes = File.ReadAllBytes(StorePath);
                break;
            case "newer schema version":
                // Called only to put a sound store on disk; its bytes are read again after the
                // version is raised.
                HealthyStoreBytes();
                TempFolder.Exec(StorePath, "PRAGMA user_version=2");
                bytes = File.ReadAllBytes(StorePath);
                break;
            default:
                throw new ArgumentException(kind);
        }
        File.WriteAllBytes(StorePath, bytes);
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("text file")]
    [InlineData("truncated to half")]
    [InlineData("truncated inside the header")]
    [InlineData("scribbled pages")]
    [InlineData("another program's database")]
    [InlineData("prefs table of another shape")]
    [InlineData("newer schema version")]
    public void ADamagedFileIsMovedAsideReportedAndAFreshStoreOpens(string kind)
    {
        MakeDamaged(kind);
        // Taken before the open, since the move must keep the damaged file byte for byte.
        byte[] original = File.ReadAllBytes(StorePath);

        using (var p = new SqlitePrefs(StorePath, log, clock))
        {
            string expected = StorePath + ".damaged-20240305-060708";
            Assert.Equal(expected, p.DamagedFileMovedTo);
            Assert.Equal(original, File.ReadAllBytes(expected));
            Assert.True(log.Contains("damaged"));
            Assert.True(log.Contains(expected));

            Assert.False(p.HasKey("key0"));
            p.SetInt("gold", 12);
            p.Save();
        }
        // A second open shows that the replacement is itself a sound store and kept the saved
        // value.
        using var again = new SqlitePrefs(StorePath, log, clock);
        Assert.Null(again.DamagedFileMovedTo);
        Assert.Equal(12, again.GetInt("gold"));
    }

    [Fact]
    public void TheCompanionFilesMoveWithTheDamagedFile()
    {
        MakeDamaged("random bytes");
        byte[] wal = new byte[5000];
        new Random(5).NextBytes(wal);
        // The -wal must follow the main file under its new name; left behind, it would sit beside
        // the fresh store, where SQLite looks for that store's own log.
        File.WriteAllBytes(StorePath + "-wal", wal);

        using var p = new SqlitePrefs(StorePath, log, clock);
        Assert.NotNull(p.DamagedFileMovedTo);
        Assert.Equal(wal, File.ReadAllBytes(p.DamagedFileMovedTo + "-wal"));
    }

    [Fact]
    public void ASecondDamageInTheSameSecondKeepsTheFirstMovedFile()
    {
        MakeDamaged("random bytes");
        byte[] first = File.ReadAllBytes(StorePath);
        string firstMoved;
        // The first store is closed before its file is overwritten. Nothing advances the clock, so
        // both moves start from the same timestamp and the second needs a different name.
        using (var p = new SqlitePrefs(StorePath, log, clock)) firstMoved = p.DamagedFileMovedTo!;

        File.WriteAllText(StorePath, "second garbage, long enough to not be a database header at all....................................................");
        using var q = new SqlitePrefs(StorePath, log, clock);
        Assert.NotNull(q.DamagedFileMovedTo);
        Assert.NotEqual(firstMoved, q.DamagedFileMovedTo);
        Assert.Equal(first, File.ReadAllBytes(firstMoved));
        Assert.StartsWith("second garbage", File.ReadAllText(q.DamagedFileMovedTo!));
    }

    [Fact]
    public void ASoundStoreIsNeitherMovedNorReported()
    {
        HealthyStoreBytes();
        using var p = new SqlitePrefs(StorePath, log, clock);
        Assert.Null(p.DamagedFileMovedTo);
        Assert.Equal(new string('a', 300), p.GetString("key0"));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.damaged-*"));
        Assert.Equal(0, log.ErrorCount);
    }
}
