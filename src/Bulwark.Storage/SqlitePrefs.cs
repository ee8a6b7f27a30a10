using System.Globalization;
using System.Runtime.CompilerServices;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Microsoft.Data.Sqlite;

[assembly: InternalsVisibleTo("Bulwark.Storage.Tests")]

namespace Bulwark.Storage;

/// <summary>
/// The preferences store on disk: one SQLite table of (key, kind, value). Everything is read into
/// memory when the store opens; each buffered batch (one frame's writes, or an explicit save) is
/// written in a single transaction, so a batch is either wholly on disk or not at all.
/// </summary>
/// <remarks>
/// A file that is not a database, fails the integrity check or does not hold our table is never
/// reset in place: it is moved aside (with its -wal and -shm) as "&lt;name&gt;.damaged-&lt;yyyyMMdd-HHmmss&gt;",
/// a fresh store is opened, and the move is logged and exposed through <see cref="DamagedFileMovedTo"/>
/// so the game can tell the player.
/// </remarks>
public sealed class SqlitePrefs : BufferedPrefs, IDisposable
{
    private const int SchemaVersion = 1;
    private const string Table = "prefs";

    // SQLite result codes that mean the bytes on disk are not a usable database.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly (string Name, string Type, bool NotNull, int Pk)[] Columns =
    [
        ("key", "TEXT", true, 1),
        ("kind", "INTEGER", true, 0),
        ("int_value", "INTEGER", false, 0),
        ("float_value", "REAL", false, 0),
        ("text_value", "TEXT", false, 0),
    ];

    private readonly GameLog log;
    private SqliteConnection connection;
    private SqliteCommand upsert = null!;
    private SqliteParameter pKey = null!, pKind = null!, pInt = null!, pFloat = null!, pText = null!;
    private SqliteCommand delete = null!;
    private SqliteParameter pDeleteKey = null!;
    private SqliteCommand deleteAll = null!;
    private bool disposed;

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged store file was moved when this store opened; null when the file was sound.</summary>
    public string? DamagedFileMovedTo { get; }

    /// <summary>SQLite transactions committed on this connection, counted by SQLite's own commit hook.</summary>
    internal int DatabaseCommits { get; private set; }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>, creating its folder when needed.
    /// <paramref name="clock"/> stamps the name of a damaged file moved aside (local time; defaults to the system clock).
    /// Throws when the file exists but cannot be opened for a reason other than damage (for example permissions),
    /// rather than replacing it.
    /// </summary>
    public SqlitePrefs(string path, GameLog log, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        FilePath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);

        SqliteConnection? opened = null;
        string? damage = null;
        try
        {
            opened = OpenConnection();
            damage = Validate(opened);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            damage = e.Message;
        }
        catch
        {
            opened?.Dispose();
            throw;
        }

        if (damage != null)
        {
            opened?.Dispose();
            DamagedFileMovedTo = MoveAside(FilePath, clock ?? new SystemClock());
            log.Error("prefs store " + FilePath + " is damaged (" + damage + "); moved it to "
                + DamagedFileMovedTo + " and started a fresh store");
            opened = OpenConnection();
            string? again = Validate(opened);
            if (again != null)
            {
                opened.Dispose();
                throw new IOException("fresh prefs store " + FilePath + " failed its check: " + again);
            }
        }

        connection = opened!;
        try
        {
            // Sound now: a clean close may fold the -wal back into the file.
            CheckpointOnClose(connection, true);
            Load();
            PrepareCommands();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private SqliteConnection OpenConnection()
    {
        // No pooling: closing must really release the file, so it can be moved aside or reopened.
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            Cache = SqliteCacheMode.Private,
        }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            SQLitePCL.raw.sqlite3_commit_hook(c.Handle, _ => { DatabaseCommits++; return 0; }, null);
            // Until the file has passed its checks, closing must not checkpoint: SQLite would write the -wal
            // into a damaged file and then delete the -wal, destroying what we mean to keep.
            CheckpointOnClose(c, false);
        }
        catch
        {
            c.Dispose();
            throw;
        }
        return c;
    }

    private static void CheckpointOnClose(SqliteConnection c, bool on)
    {
        int rc = SQLitePCL.raw.sqlite3_db_config(c.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);
        if (rc != SQLitePCL.raw.SQLITE_OK) throw new IOException("prefs store: cannot set the checkpoint mode (SQLite code " + rc.ToString(CultureInfo.InvariantCulture) + ")");
    }

    /// <summary>
    /// Checks the file, creates the table in a new file and sets the journal. Returns why the file is unusable, or null.
    /// Nothing is written to a file that fails, so the one moved aside is byte for byte what was found.
    /// </summary>
    private string? Validate(SqliteConnection c)
    {
        string integrity = Scalar(c, "PRAGMA integrity_check")?.ToString() ?? "";
        if (integrity != "ok") return "integrity check: " + integrity;

        long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version") ?? 0L, CultureInfo.InvariantCulture);
        long tables = Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_schema") ?? 0L, CultureInfo.InvariantCulture);
        if (version == 0 && tables == 0)
        {
            SetJournal(c);
            using var tx = c.BeginTransaction();
            Exec(c, "CREATE TABLE " + Table + " (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, "
                + "int_value INTEGER, float_value REAL, text_value TEXT) WITHOUT ROWID", tx);
            Exec(c, "PRAGMA user_version=" + SchemaVersion.ToString(CultureInfo.InvariantCulture), tx);
            tx.Commit();
            return null;
        }
        if (version != SchemaVersion) return "schema version " + version.ToString(CultureInfo.InvariantCulture);
        string? columns = CheckColumns(c);
        if (columns == null) SetJournal(c);
        return columns;
    }

    private void SetJournal(SqliteConnection c)
    {
        // WAL: a commit appends to the log and never rewrites the main file in place, so a kill at any
        // moment leaves the last committed batch readable. synchronous=FULL syncs the log on every commit:
        // NORMAL would already survive a process kill (the written pages sit in the OS cache), but it may
        // drop the newest commits on a power cut. We commit only on frames that changed something, which is
        // rare next to the frame rate, so one fsync per commit is cheap and buys that a commit that returned
        // is on the disk.
        string mode = Scalar(c, "PRAGMA journal_mode=WAL")?.ToString() ?? "";
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            log.Warn("prefs store " + FilePath + " cannot use WAL journaling (got '" + mode + "'); using it as is");
        Exec(c, "PRAGMA synchronous=FULL");
    }

    private static string? CheckColumns(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA table_info(" + Table + ")";
        using var r = cmd.ExecuteReader();
        int i = 0;
        while (r.Read())
        {
            if (i >= Columns.Length) return "unexpected column " + r.GetString(1);
            var want = Columns[i];
            string name = r.GetString(1), type = r.GetString(2);
            bool notNull = r.GetInt64(3) != 0;
            int pk = (int)r.GetInt64(5);
            if (name != want.Name || !string.Equals(type, want.Type, StringComparison.OrdinalIgnoreCase)
                || notNull != want.NotNull || pk != want.Pk)
                return "unexpected column " + name + " " + type;
            i++;
        }
        return i == Columns.Length ? null : "table " + Table + " missing or incomplete";
    }

    /// <summary>Moves the store file and its companions aside; returns the new path of the main file.</summary>
    private static string MoveAside(string path, IClock clock)
    {
        string stamp = new DateTime(clock.NowTicks).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        // Two damaged stores within one second must not overwrite each other's evidence.
        for (int n = 2; AnyExists(target); n++)
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        // The -wal and -shm belong to the damaged file; left behind, SQLite would replay them into the fresh
        // store. They go first: if we die half way, the damaged main file is still in place and found again.
        foreach (string suffix in Companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    private static readonly string[] Companions = ["-wal", "-shm", "-journal", ""];

    private static bool AnyExists(string target)
    {
        foreach (string suffix in Companions)
            if (File.Exists(target + suffix)) return true;
        return false;
    }

    private void Load()
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, float_value, text_value FROM " + Table;
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            long kind = r.GetInt64(1);
            PrefValue? value = kind switch
            {
                (long)PrefKind.Int when !r.IsDBNull(2) && r.GetInt64(2) is >= int.MinValue and <= int.MaxValue
                    => PrefValue.OfInt((int)r.GetInt64(2)),
                // The writer leaves the float column NULL only for a NaN.
                (long)PrefKind.Float => PrefValue.OfFloat(r.IsDBNull(3) ? float.NaN : (float)r.GetDouble(3)),
                (long)PrefKind.Text when !r.IsDBNull(4) => PrefValue.OfText(r.GetString(4)),
                _ => null,
            };
            if (value is null)
            {
                log.Warn("prefs store: ignoring unreadable value for key '" + key + "' (kind "
                    + kind.ToString(CultureInfo.InvariantCulture) + ")");
                continue;
            }
            Values[key] = value.Value;
        }
    }

    private void PrepareCommands()
    {
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO " + Table + " (key, kind, int_value, float_value, text_value) "
            + "VALUES ($key, $kind, $int, $float, $text) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, "
            + "int_value = excluded.int_value, float_value = excluded.float_value, text_value = excluded.text_value";
        pKey = upsert.Parameters.Add("$key", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        pInt = upsert.Parameters.Add("$int", SqliteType.Integer);
        pFloat = upsert.Parameters.Add("$float", SqliteType.Real);
        pText = upsert.Parameters.Add("$text", SqliteType.Text);

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM " + Table + " WHERE key = $key";
        pDeleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM " + Table;
    }

    /// <summary>
    /// Writes one batch in one transaction. On failure the transaction rolls back, the error is logged and
    /// rethrown; the batch stays pending in the base class, so the next save or frame end tries it again.
    /// </summary>
    protected override void Commit(bool deleteAllFirst, IReadOnlyDictionary<string, PrefValue?> changes)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            using var tx = connection.BeginTransaction();
            if (deleteAllFirst)
            {
                deleteAll.Transaction = tx;
                deleteAll.ExecuteNonQuery();
            }
            upsert.Transaction = tx;
            delete.Transaction = tx;
            foreach (var (key, change) in changes)
            {
                if (change is not { } v)
                {
                    pDeleteKey.Value = key;
                    delete.ExecuteNonQuery();
                    continue;
                }
                pKey.Value = key;
                pKind.Value = (int)v.Kind;
                pInt.Value = v.Kind == PrefKind.Int ? v.Int : DBNull.Value;
                // SQLite has no NaN (the driver refuses to bind one); NULL stands for it and loads back as NaN.
                pFloat.Value = v.Kind == PrefKind.Float && !float.IsNaN(v.Float) ? (double)v.Float : DBNull.Value;
                pText.Value = v.Kind == PrefKind.Text ? v.Text ?? "" : DBNull.Value;
                upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            log.Error("prefs store " + FilePath + ": commit failed, will retry: " + e.Message);
            throw;
        }
    }

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        try
        {
            Save();
        }
        finally
        {
            disposed = true;
            upsert?.Dispose();
            delete?.Dispose();
            deleteAll?.Dispose();
            connection.Dispose();
        }
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }
}
