using System.Globalization;
using System.Runtime.CompilerServices;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Microsoft.Data.Sqlite;

[assembly: InternalsVisibleTo("Bulwark.Storage.Tests")]
[assembly: InternalsVisibleTo("Bulwark.Proof")]

namespace Bulwark.Storage;

/// <summary>The store cannot be used where it is (a folder in its place, a file we may not write); the message says what to do.</summary>
public sealed class PrefsStoreException(string message) : IOException(message);

/// <summary>Rolling backups of a store: how many to keep, and the key whose int value measures progress (the stage reached).</summary>
public sealed record StoreBackup(string ProgressKey, int Keep = 3);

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
    // ... and those that mean the file is there but we may not write it or cannot open it.
    private const int SqliteReadOnly = 8;
    private const int SqliteCantOpen = 14;
    private const int SqlitePerm = 3;
    private const int SqliteFull = 13;
    private const int SqliteIoErr = 10;
    private const int Enospc = 28;

    /// <summary>Rolling backups beside the store: "NAME.bak" the newest, then "NAME.bak.1", "NAME.bak.2".</summary>
    public const string BackupSuffix = ".bak";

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


    /// <summary>SQLite transactions committed on this connection, counted by SQLite's own commit hook.</summary>
    internal int DatabaseCommits { get; private set; }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>, creating its folder when needed.
    /// <paramref name="clock"/> stamps the name of a damaged file moved aside (local time; defaults to the system clock).
    /// Throws when the file exists but cannot be opened for a reason other than damage (for example permissions),
    /// rather than replacing it.
    /// </summary>
    public SqlitePrefs(string path, GameLog log, IClock? clock = null, StoreBackup? backup = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        FilePath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // SQLite only says "unable to open database file" about a folder in the store's place.
        if (Directory.Exists(FilePath))
            throw new PrefsStoreException(FilePath + " is a folder, not a save file: move it away (or start with "
                + DataFolder.DataDirOption + " and another folder)");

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
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteReadOnly or SqliteCantOpen or SqlitePerm)
        {
            opened?.Dispose();
            throw NotWritable(e.Message);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteIoErr or SqliteFull)
        {
            opened?.Dispose();
            throw CannotOpen(e.Message);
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
            CheckWritable(connection);
            // Sound now: a clean close may fold the -wal back into the file.
            CheckpointOnClose(connection, true);
            Load();
            PrepareCommands();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteReadOnly or SqliteCantOpen or SqlitePerm)
        {
            connection.Dispose();
            throw NotWritable(e.Message);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteIoErr or SqliteFull)
        {
            connection.Dispose();
            throw CannotOpen(e.Message);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        if (backup is not null) KeepBackups(backup, clock ?? new SystemClock());
    }

    // Test seam: commits fail as SQLite fails them on a full disk.
    private bool diskFull;

    /// <summary>
    /// Test seam: while on, every commit fails with SQLite's "database or disk is full", before it touches
    /// the file. (A real full disk fails only the commits that need new space; <see cref="LimitGrowth"/> does that.)
    /// </summary>
    internal void SimulateDiskFull(bool full) => diskFull = full;

    /// <summary>Test seam: while on, the file may not grow, so commits that add pages fail as on a full disk.</summary>
    internal void LimitGrowth(bool full)
    {
        long pages = Convert.ToInt64(Scalar(connection, "PRAGMA page_count"), CultureInfo.InvariantCulture);
        Exec(connection, "PRAGMA max_page_count=" + (full ? pages : 1073741823L).ToString(CultureInfo.InvariantCulture));
    }

    // SQLite cannot even make its shared-memory file on a full disk, and says only "disk I/O error".
    private PrefsStoreException CannotOpen(string why)
    {
        string? full = DiskNearlyFull() ? "the disk is full" : null;
        return new PrefsStoreException(FilePath + " cannot be opened (" + why + (full is null ? "" : "; " + full)
            + "): free some space on its disk and start again, or start with " + DataFolder.DataDirOption + " and another folder");
    }

    private bool DiskNearlyFull()
    {
        try
        {
            return new DriveInfo(Path.GetDirectoryName(FilePath)!).AvailableFreeSpace < 256 * 1024;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private PrefsStoreException NotWritable(string why)
        => new(FilePath + " cannot be written (" + why + "): the game could not save there. Make it yours and writable "
            + "(for example: sudo chown $USER \"" + FilePath + "\" && chmod u+w \"" + FilePath + "\"), or start with "
            + DataFolder.DataDirOption + " and another folder");

    /// <summary>
    /// A file we may read but not write (left by a run as another user) opens read-only without a word,
    /// and every save after would fail; take the write lock once so that shows now.
    /// </summary>
    private void CheckWritable(SqliteConnection c)
    {
        if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1) throw NotWritable("the file is read-only");
        Exec(c, "BEGIN IMMEDIATE");
        Exec(c, "ROLLBACK");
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
    /// Writes one batch in one transaction. On failure the transaction rolls back and the error goes to the
    /// base class, which keeps the batch pending, so the next save or frame end tries it again.
    /// </summary>
    protected override void Commit(bool deleteAllFirst, IReadOnlyDictionary<string, PrefValue?> changes)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (diskFull) throw new SqliteException("SQLite Error 13: 'database or disk is full'.", SqliteFull);
        using (var tx = connection.BeginTransaction())
        {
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
    }

    protected override SaveProblem Classify(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: SqliteFull } => SaveProblem.DiskFull,
        // Out of space for its shared memory or its log, SQLite may say only "disk I/O error".
        SqliteException { SqliteErrorCode: SqliteIoErr } when DiskNearlyFull() => SaveProblem.DiskFull,
        SqliteException { SqliteErrorCode: SqliteReadOnly or SqlitePerm or SqliteCantOpen } => SaveProblem.ReadOnly,
        IOException io when io.HResult == Enospc => SaveProblem.DiskFull,
        UnauthorizedAccessException => SaveProblem.ReadOnly,
        _ => SaveProblem.Other,
    };

    protected override void OnSaveFailed(Exception e, SaveProblem problem, int failedInARow)
        => log.Error("prefs store " + FilePath + ": commit failed (" + problem + "), retrying every frame: " + e.Message);

    protected override void OnSaveRecovered(int failedBefore)
        => log.Warn("prefs store " + FilePath + ": saving works again after "
            + failedBefore.ToString(CultureInfo.InvariantCulture) + " failed commits");

    // ---- rolling backups ----

    /// <summary>The backup files, newest first.</summary>
    public static IEnumerable<string> BackupFiles(string storePath, int keep)
    {
        yield return storePath + BackupSuffix;
        for (int i = 1; i < keep; i++) yield return storePath + BackupSuffix + "." + i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Compares the store with its newest backup, sets a richer backup aside, then backs the store up
    /// through SQLite's backup API (a consistent copy while we hold the file) and rotates the older ones.
    /// A backup that fails is logged; the game goes on with its store.
    /// </summary>
    private void KeepBackups(StoreBackup backup, IClock clock)
    {
        string newest = FilePath + BackupSuffix;
        // A store without the key is at the start, as the game reads it.
        OpenedProgress = GetInt(backup.ProgressKey, 1);
        try
        {
            if (File.Exists(newest))
            {
                int before = ReadProgress(newest, backup.ProgressKey);
                if (before > OpenedProgress || DamagedFileMovedTo is not null && before > 0)
                {
                    string stamp = new DateTime(clock.NowTicks).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                    string kept = FilePath + ".kept-" + stamp;
                    for (int n = 2; File.Exists(kept); n++) kept = FilePath + ".kept-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
                    File.Copy(newest, kept);
                    KeptBackup = kept;
                    KeptBackupProgress = before;
                    log.Error("prefs store " + FilePath + " opened with less progress (" + backup.ProgressKey + " "
                        + OpenedProgress.ToString(CultureInfo.InvariantCulture) + ") than its backup " + newest + " ("
                        + before.ToString(CultureInfo.InvariantCulture) + "); kept that backup as " + kept);
                }
            }
            string tmp = FilePath + BackupSuffix + ".tmp";
            // What a kill half-way through an earlier backup left (its journal too: SQLite would replay it).
            File.Delete(tmp + "-journal");
            File.Delete(tmp);
            using (var dest = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = tmp, Pooling = false }.ToString()))
            {
                dest.Open();
                connection.BackupDatabase(dest);
                // A backup is one file: no -wal beside it to lose when it is copied about.
                Exec(dest, "PRAGMA journal_mode=DELETE");
            }
            var files = BackupFiles(FilePath, backup.Keep).ToArray();
            for (int i = files.Length - 1; i > 0; i--)
                if (File.Exists(files[i - 1])) File.Move(files[i - 1], files[i], overwrite: true);
            File.Move(tmp, files[0], overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Error("prefs store " + FilePath + ": backup failed: " + e.Message);
            try { File.Delete(FilePath + BackupSuffix + ".tmp"); File.Delete(FilePath + BackupSuffix + ".tmp-journal"); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The progress a backup holds; 0 when it cannot be read.</summary>
    private static int ReadProgress(string file, string key)
    {
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder
            { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT int_value FROM " + Table + " WHERE key = $key AND kind = " + ((int)PrefKind.Int).ToString(CultureInfo.InvariantCulture);
            cmd.Parameters.AddWithValue("$key", key);
            object? v = cmd.ExecuteScalar();
            // Readable but without the key: a backup of a game at its start.
            return v is long l && l is >= int.MinValue and <= int.MaxValue ? (int)l : 1;
        }
        catch (SqliteException)
        {
            // A backup we cannot read tells us nothing; the next one replaces it.
            return 0;
        }
    }

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        try
        {
            Save();
            // Quitting goes on: what could not be written is named in the log, the store keeps its last commit.
            if (HasPending) log.Error("prefs store " + FilePath + ": closing with changes that could not be saved (" + SaveError + ")");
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
