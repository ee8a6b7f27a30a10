/*
 * Runs the preference store against real SQLite files in a scratch folder. Most tests write
 * through one store, dispose it, open a second on the same path and check what comes back, so they
 * judge what reached the file and not what memory held. Writes stay pending until EndFrame, Save
 * or Dispose, and some tests pin that boundary with a commit counter and a second reader. Others
 * begin with an empty file, unreadable rows or a folder in the file's place, to tell a damaged
 * store from other trouble.
 */
using Bulwark.Engine;
using Bulwark.Engine.Prefs;

namespace Bulwark.Storage.Tests;

public sealed class SqlitePrefsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the fixed name prefs.db
    /// never meets a file left by another case.
    /// </summary>
    private readonly TempFolder dir = new();
    private readonly GameLog log = new();
    private string StorePath => dir.File("prefs.db");

    /// <summary>
    /// Stores must be closed by now: an open file can block the folder's removal, and TempFolder
    /// swallows that error and leaves the folder behind.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    private SqlitePrefs Open() => new(StorePath, log);

    /// <summary>
    /// The edges of each kind: both int limits, tiny, huge and non-finite floats, and texts that
    /// are empty, full of separators, outside ASCII or very long.
    /// </summary>
    public static TheoryData<PrefValue> Values => new()
    {
        PrefValue.OfInt(0), PrefValue.OfInt(int.MinValue), PrefValue.OfInt(int.MaxValue), PrefValue.OfInt(-42),
        PrefValue.OfFloat(0.1f), PrefValue.OfFloat(-0f), PrefValue.OfFloat(float.MaxValue), PrefValue.OfFloat(float.Epsilon),
        PrefValue.OfFloat(float.PositiveInfinity), PrefValue.OfFloat(float.NaN),
        PrefValue.OfText(""), PrefValue.OfText("1,2,3|4_5"), PrefValue.OfText("勇者之盾 ✓"), PrefValue.OfText(new string('x', 100_000)),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void AValueSurvivesReopenWithItsKind(PrefValue value)
    {
        using (var p = Open())
        {
            Put(p, "key", value);
            p.Save();
        }
        using var again = Open();
        Assert.True(again.HasKey("key"));
        // The fallbacks 7, 7f and "d" are not among the stored values, so a lost key cannot pass
        // as a match. A getter of another kind must hand back its fallback instead of converting
        // the stored value.
        switch (value.Kind)
        {
            case PrefKind.Int:
                Assert.Equal(value.Int, again.GetInt("key", 7));
                Assert.Equal(-1f, again.GetFloat("key", -1f));
                Assert.Equal("d", again.GetString("key", "d"));
                break;
            case PrefKind.Float:
                Assert.Equal(value.Float, again.GetFloat("key", 7f)); // NaN equals NaN here
                Assert.Equal(-1, again.GetInt("key", -1));
                break;
            case PrefKind.Text:
                Assert.Equal(value.Text, again.GetString("key", "d"));
                Assert.Equal(-1, again.GetInt("key", -1));
                break;
        }
        Assert.Null(again.DamagedFileMovedTo);
    }

    /// <summary>
    /// Text falls to the default branch; the "!" holds because a value of that kind carries its
    /// text.
    /// </summary>
    private static void Put(IPrefs p, string key, PrefValue v)
    {
        switch (v.Kind)
        {
            case PrefKind.Int: p.SetInt(key, v.Int); break;
            case PrefKind.Float: p.SetFloat(key, v.Float); break;
            default: p.SetString(key, v.Text!); break;
        }
    }

    [Fact]
    public void AKeyRewrittenWithAnotherKindKeepsOnlyTheNewOne()
    {
        // Ending a frame after each write commits the int first, so the string has to replace a
        // row already stored and not just a pending value.
        using (var p = Open())
        {
            p.SetInt("gold", 5);
            p.EndFrame();
            p.SetString("gold", "five");
            p.EndFrame();
        }
        using var again = Open();
        Assert.Equal("five", again.GetString("gold"));
        Assert.Equal(0, again.GetInt("gold"));
    }

    [Fact]
    public void WritesOfAFrameReachTheFileTogetherInOneTransaction()
    {
        using var p = Open();
        // Later counts are compared with this one, so commits made while opening do not matter.
        int before = p.DatabaseCommits;
        for (int i = 0; i < 20; i++) p.SetInt("k" + i, i);
        p.SetString("name", "x");
        // Deleting an absent key must add nothing: 20 numbers and one name make the 21 rows
        // expected below.
        p.DeleteKey("missing");

        // Nothing is on disk until the frame ends: a second reader sees an empty table.
        Assert.Equal(0L, CountRows());
        Assert.Equal(before, p.DatabaseCommits);

        p.EndFrame();
        Assert.Equal(21L, CountRows());
        Assert.Equal(before + 1, p.DatabaseCommits);

        // A frame that changed nothing (or only rewrote equal values) does not touch the file.
        p.SetInt("k3", 3);
        p.EndFrame();
        Assert.Equal(before + 1, p.DatabaseCommits);
    }

    /// <summary>
    /// Reads through its own connection, which sees only committed rows. SQLite returns count(*) as
    /// a 64-bit integer, so the boxed value must be unboxed as long; a cast to int would throw.
    /// </summary>
    private long CountRows()
    {
        using var c = TempFolder.Raw(StorePath);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM prefs";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void WritesOfAnUnfinishedFrameAreNotSeenAfterACrash()
    {
        var p = Open();
        p.SetInt("wave", 1);
        p.SetInt("gold", 10);
        p.EndFrame();
        p.SetInt("wave", 2);
        p.SetInt("gold", 20);

        // The process dies before the frame ends: another open of the file sees the last whole frame.
        using (var after = Open())
        {
            Assert.Equal(1, after.GetInt("wave"));
            Assert.Equal(10, after.GetInt("gold"));
        }
        // Closed only after the checks: Dispose commits pending writes, so closing earlier would
        // put wave 2 and gold 20 in the file and fail them.
        p.Dispose();
    }

    [Fact]
    public void DisposeCommitsWhatIsPending()
    {
        using (var p = Open()) p.SetInt("last", 9);
        using var again = Open();
        Assert.Equal(9, again.GetInt("last"));
    }

    /// <summary>
    /// Order inside a frame counts. In "+a; +b *" the wipe must take the stored a and the still
    /// pending b, while in "* +c" the c written after the wipe must survive it.
    /// </summary>
    public static TheoryData<string, string[], string[]> Deletes => new()
    {
        // script (one frame per ';', ops: +key sets, -key deletes, * deletes all), keys present afterwards, keys gone
        { "+a +b +c; -b", ["a", "c"], ["b"] },
        { "+a +b; -a +a", ["a", "b"], [] },
        { "+a +b; *", [], ["a", "b"] },
        { "+a +b; * +c", ["c"], ["a", "b"] },
        { "+a; +b *", [], ["a", "b"] },
        { "+a; * +a", ["a"], [] },
    };

    [Theory]
    [MemberData(nameof(Deletes))]
    public void DeletesArePersisted(string script, string[] present, string[] gone)
    {
        using (var p = Open())
        {
            foreach (string frame in script.Split(';'))
            {
                // Splitting at ';' leaves a leading space, as in " -b"; dropping empty entries
                // keeps op[0] from meeting an empty string.
                foreach (string op in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (op == "*") p.DeleteAll();
                    else if (op[0] == '+') p.SetInt(op[1..], 1);
                    else p.DeleteKey(op[1..]);
                }
                p.EndFrame();
            }
        }
        using var again = Open();
        foreach (string k in present) Assert.True(again.HasKey(k), k);
        foreach (string k in gone) Assert.False(again.HasKey(k), k);
    }

    [Fact]
    public void AnEmptyFileIsAFreshStoreNotADamagedOne()
    {
        File.WriteAllBytes(StorePath, []);
        using var p = Open();
        Assert.Null(p.DamagedFileMovedTo);
        p.SetInt("a", 1);
        p.Save();
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.damaged-*"));
    }

    [Fact]
    public void AnUnreadableRowIsSkippedAndLoggedWithoutMovingTheStore()
    {
        using (var p = Open())
        {
            p.SetInt("good", 3);
            p.Save();
        }
        // Three ways to be unreadable: a kind of 9, a number above int.MaxValue (2147483647) that
        // SQLite's 64-bit column still accepts, and an int row without a value.
        TempFolder.Exec(StorePath, "INSERT INTO prefs (key, kind, int_value) VALUES ('bad', 9, 1), ('huge', 1, 99999999999), ('noint', 1, NULL)");
        using var again = Open();
        Assert.Null(again.DamagedFileMovedTo);
        Assert.Equal(3, again.GetInt("good"));
        foreach (string k in new[] { "bad", "huge", "noint" })
        {
            Assert.False(again.HasKey(k), k);
            // The quotes make the search match the key as logged, not the same letters inside
            // another word.
            Assert.True(log.Contains("'" + k + "'"), k);
        }
    }

    [Fact]
    public void AStoreThatCannotBeOpenedForAnotherReasonIsLeftAlone()
    {
        // A folder where the file should be: SQLite cannot open it, but it is not a damaged store to move aside.
        Directory.CreateDirectory(StorePath);
        Assert.ThrowsAny<Exception>(() => new SqlitePrefs(StorePath, log));
        Assert.True(Directory.Exists(StorePath));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.damaged-*"));
    }

    [Fact]
    public void CreatesTheFolderOfTheStore()
    {
        // Neither "a" nor "b" exists yet, so opening the store has to create both levels.
        string nested = Path.Combine(dir.Path, "a", "b", "prefs.db");
        using var p = new SqlitePrefs(nested, log);
        p.SetInt("x", 1);
        p.Save();
        Assert.True(File.Exists(nested));
    }
}
