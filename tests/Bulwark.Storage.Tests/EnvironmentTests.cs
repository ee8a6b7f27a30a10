using System.Diagnostics;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;

namespace Bulwark.Storage.Tests;

/// <summary>The store against its surroundings: a full disk, a file it may not write, a folder in its place, a foreign -wal.</summary>
public sealed class EnvironmentTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly GameLog log = new();
    private readonly ManualClock clock = new(new DateTime(2024, 3, 5, 6, 7, 8));
    private string StorePath => dir.File("prefs.db");
    private static readonly StoreBackup Backup = new("stage");

    public void Dispose()
    {
        log.Dispose();
        ReadOnlyFile.Undo(StorePath);
        dir.Dispose();
    }

    [Fact]
    public void A_full_disk_fails_no_caller_keeps_the_batch_and_lands_it_once_there_is_room()
    {
        using (var p = new SqlitePrefs(StorePath, log))
        {
            p.SetInt("stage", 5);
            p.Save();
            p.LimitGrowth(true);
            for (int i = 0; i < 300; i++) p.SetString("chest" + i, new string('x', 200));
            p.Save();
            for (int frame = 0; frame < 120; frame++) p.EndFrame();
            Assert.Equal(SaveProblem.DiskFull, p.SaveFailing);
            Assert.True(p.HasPending);
            Assert.True(p.FailedCommits > 100);
            // One line when saving starts failing, not one a frame.
            Assert.Equal(1, log.ErrorCount);

            p.LimitGrowth(false);
            p.EndFrame();
            Assert.Equal(SaveProblem.None, p.SaveFailing);
            Assert.Null(p.SaveError);
            Assert.False(p.HasPending);
        }
        using var again = new SqlitePrefs(StorePath, log);
        Assert.Equal(5, again.GetInt("stage"));
        Assert.Equal(new string('x', 200), again.GetString("chest299"));
    }

    [Fact]
    public void Closing_on_a_full_disk_keeps_the_last_commit_and_says_what_was_lost()
    {
        using (var p = new SqlitePrefs(StorePath, log))
        {
            p.SetInt("stage", 5);
            p.Save();
            p.LimitGrowth(true);
            for (int i = 0; i < 300; i++) p.SetString("chest" + i, new string('x', 200));
            p.Dispose();
        }
        Assert.True(log.Contains("closing with changes that could not be saved"));
        using var again = new SqlitePrefs(StorePath, log);
        Assert.Equal(5, again.GetInt("stage"));
        Assert.False(again.HasKey("chest0"));
    }

    [Fact]
    public void A_store_file_that_may_not_be_written_is_refused_at_open_naming_the_file_and_the_fix()
    {
        using (var p = new SqlitePrefs(StorePath, log))
        {
            p.SetInt("stage", 7);
            p.Save();
        }
        ReadOnlyFile.Make(StorePath);
        var e = Assert.Throws<PrefsStoreException>(() => new SqlitePrefs(StorePath, log));
        Assert.Contains(StorePath, e.Message);
        Assert.Contains("chmod", e.Message);
        Assert.Contains("--data-dir", e.Message);
        // Nothing was moved aside or replaced.
        Assert.Empty(Directory.GetFiles(dir.Path, "*damaged*"));
        ReadOnlyFile.Undo(StorePath);
        using var again = new SqlitePrefs(StorePath, log);
        Assert.Equal(7, again.GetInt("stage"));
    }

    [Fact]
    public void A_folder_where_the_store_should_be_is_named_as_such()
    {
        Directory.CreateDirectory(StorePath);
        var e = Assert.Throws<PrefsStoreException>(() => new SqlitePrefs(StorePath, log));
        Assert.Contains(StorePath + " is a folder", e.Message);
        Assert.True(Directory.Exists(StorePath));
    }

    [Fact]
    public void Each_start_backs_the_store_up_keeping_the_last_three()
    {
        for (int stage = 1; stage <= 5; stage++)
        {
            using var p = new SqlitePrefs(StorePath, log, clock, Backup);
            // Progress only grew: nothing to set aside, not even at the first starts (no stage stored
            // reads as stage 1, like the stage-1 backup of the start before).
            Assert.Null(p.KeptBackup);
            // The second start leaves no stage behind, after a backup that holds stage 1.
            if (stage == 2) p.DeleteKey("stage");
            else p.SetInt("stage", stage);
            p.Save();
        }
        // Each backup was taken as the store opened, so it holds the stage before that start's.
        var backups = SqlitePrefs.BackupFiles(StorePath, 3).ToArray();
        Assert.Equal(new[] { 4, 3, 0 }, backups.Select(StageIn));
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.kept-*"));
        Assert.False(File.Exists(StorePath + ".bak.3"));
        Assert.False(File.Exists(StorePath + ".bak-wal"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_foreign_wal_that_replaces_progress_keeps_the_richer_backup_and_says_so()
    {
        // Another store's -wal, as left in the folder by a copy of someone else's save.
        string other = dir.File("other.db");
        using (var o = new SqlitePrefs(other, log))
        {
            o.SetInt("stage", 1);
            o.SetInt("Gold", 0);
            o.Save();
        }

        using (var p = new SqlitePrefs(StorePath, log, clock, Backup))
        {
            p.SetInt("stage", 5);
            p.SetInt("Gold", 1126);
            p.Save();
        }
        using (var p = new SqlitePrefs(StorePath, log, clock, Backup)) { }
        Assert.Equal(5, StageIn(StorePath + ".bak"));

        ForeignWal(other, StorePath);
        using (var p = new SqlitePrefs(StorePath, log, clock, Backup))
        {
            Assert.NotNull(p.KeptBackup);
            Assert.Equal(5, p.KeptBackupProgress);
            Assert.True(p.OpenedProgress < 5);
            Assert.Equal(5, StageIn(p.KeptBackup!));
            Assert.True(log.Contains("less progress"));
        }
        // The kept copy stays put through later starts; the store is not touched either.
        using (var p = new SqlitePrefs(StorePath, log, clock, Backup)) Assert.Null(p.KeptBackup);
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.kept-*"));
    }

    /// <summary>Writes a -wal beside <paramref name="store"/> whose frames rewrite it as <paramref name="from"/> holds.</summary>
    private void ForeignWal(string from, string store)
    {
        // Rewrite every row of the source (twice: a write of equal bytes is skipped) through a connection
        // that never checkpoints, then take its -wal.
        using (var c = TempFolder.Raw(from))
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA wal_autocheckpoint=0; UPDATE prefs SET text_value = 'w'; UPDATE prefs SET text_value = NULL;";
            cmd.ExecuteNonQuery();
            File.Copy(from + "-wal", dir.File("foreign-wal"), overwrite: true);
        }
        File.Copy(dir.File("foreign-wal"), store + "-wal", overwrite: true);
        File.Delete(store + "-shm");
    }

    private static int StageIn(string file)
    {
        using var c = TempFolder.Raw(file);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM prefs WHERE key = 'stage'";
        return cmd.ExecuteScalar() is long v ? (int)v : 0;
    }
}

/// <summary>
/// Makes a file unwritable for this process: its mode for an ordinary user; root ignores modes, so
/// there the immutable attribute (which <see cref="Undo"/> clears) does it.
/// </summary>
public static class ReadOnlyFile
{
    public static void Make(string path)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("read-only files are made the Linux way here");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (Writable(path)) Chattr("+i", path);
        Assert.False(Writable(path), "could not make " + path + " read-only here");
    }

    public static void Undo(string path)
    {
        if (File.Exists(path) && !Writable(path)) Chattr("-i", path);
    }

    private static bool Writable(string path)
    {
        try { using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite); return true; }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }

    private static void Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true });
            p?.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception) { }
    }
}
