/*
 * Each case prepares a store in a scratch folder, disturbs one thing about it, runs the game in
 * this process or in a child, and returns what went wrong as text. RunAll calls the cases in turn
 * and turns an exception from a case into a problem of that case, so the remaining ones still run.
 * The hostile-field cases share one snapshot store, made beforehand by playing a real battle, and
 * each alters its own copy. Cases clean up in finally blocks, so early returns leave no folder
 * behind on purpose.
 */
using System.Diagnostics;
using System.Globalization;
using Bulwark.AutoPlay;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Storage;
using Microsoft.Data.Sqlite;

namespace Bulwark.Proof;

/// <summary>
/// The game against its surroundings, played for real on SQLite stores in scratch folders: a disk that
/// fills the moment the last wave is won, a store file that may not be written or is a folder, a
/// leftover -wal of another store, and a resume snapshot with one hostile field at a time. Each case
/// returns its problems; none means the game behaved.
/// </summary>
public static class EnvironmentCases
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// 72,000 frames, or 20 minutes of game time at 60 frames a second; it bounds loops that wait
    /// for something to happen in play.
    /// </summary>
    private const int FrameLimit = 60 * 60 * 20;

    /// <summary>Every case, one line each: its name and "ok" or its problems.</summary>
    public static List<(string Case, List<string> Problems)> RunAll(Action<string>? say = null)
    {
        var all = new List<(string, List<string>)>();
        void Run(string name, Func<List<string>> c)
        {
            List<string> p;
            try { p = c(); }
            catch (Exception e) { p = new List<string> { "threw " + e.GetType().Name + ": " + e.Message }; }
            all.Add((name, p));
            say?.Invoke(name + ": " + (p.Count == 0 ? "ok" : string.Join(" / ", p)));
        }
        Run("disk full at victory", FullDiskAtVictory);
        Run("read-only store file", () => RefusedStore(folder: false));
        Run("folder in the store's place", () => RefusedStore(folder: true));
        Run("foreign -wal", ForeignWal);
        // Made outside Run, so a failure here leaves RunAll as an exception: no hostile case can
        // start without this store.
        string snapshot = MakeSnapshotStore();
        try
        {
            foreach (var (key, value, discarded) in HostileFields)
                Run("hostile " + key + " = " + value, () => HostileSnapshot(snapshot, key, value, discarded));
        }
        finally
        {
            // The returned path is the store file, so its parent is the scratch folder to remove.
            Remove(Path.GetDirectoryName(snapshot)!);
        }
        return all;
    }

    /// <summary>
    /// Only makes up a path; the folder itself is created by whoever uses it.
    /// </summary>
    private static string Scratch() => Path.Combine(Path.GetTempPath(), "bulwark-env-" + Guid.NewGuid().ToString("N")[..8]);

    public static void Remove(string dir)
    {
        // Best effort: a missing folder or a locked file is ignored, so that cleaning up in a
        // finally block does not replace a case's result with an exception.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The stage on disk, read beside the game's own connection as another process would.</summary>
    private static int StageOnDisk(string dir)
    {
        // Pooling is off so that disposing really closes the file and no handle outlives the
        // check.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        { DataSource = Path.Combine(dir, DataFolder.PrefsFileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM prefs WHERE key = '" + data.StageKey + "'";
        // SQLite integers arrive as long; a missing row or a NULL yields 1, the same default the
        // game's stage is read with.
        return cmd.ExecuteScalar() is long l ? (int)l : 1;
    }

    /// <summary>Plays stage 1; the disk fills as the last wave starts and frees up after the victory shows.</summary>
    public static List<string> FullDiskAtVictory()
    {
        var problems = new List<string>();
        string dir = Scratch();
        try
        {
            using var s = new GameSession(dir, 11);
            var store = (SqlitePrefs)s.Prefs;
            // The autoplayer, which answers the first boss as a player does, so the stage is won.
            GameOptions.Of(s.World).AutoPlace = false;
            var d = new AutoPlayer();
            s.Boot();
            bool full = false;
            int f = 0;
            manage? m = null;
            for (; f < FrameLimit; f++)
            {
                d.Tick(s.World);
                s.Step();
                m = s.World.FindComponent<manage>("manage");
                // Requiring maxWave above 1 keeps equal values such as 0 and 0, or 1 and 1, from
                // passing for the last wave. The full flag makes the disk fill only once.
                if (!full && m is not null && m.wave == m.maxWave && m.maxWave > 1 && !m.isEnd)
                {
                    store.SimulateDiskFull(true);
                    full = true;
                }
                // The end screen may first offer the revival; the bot takes it.
                if (full && m?.gameEnd is { ActiveSelf: true } && m.winAnimation?.Node.ActiveSelf == true) break;
            }
            // Without this check a run that never filled the disk would be reported as a missing
            // victory.
            if (!full) { problems.Add("never reached the last wave"); return problems; }
            // The loop leaves f below the limit only through its break, so equality means the
            // victory screen was not seen.
            if (f == FrameLimit) { problems.Add("the victory never showed on a full disk (wave " + m?.wave.ToString(Inv) + ")"); return problems; }
            // Half a second of frames without the bot, which would otherwise press on past the end
            // screen while the notice is awaited.
            for (int i = 0; i < 30; i++) s.Step();
            var notice = s.World.FindComponent<storeNotice>(storeNotice.NodeName);
            // A notice component that is missing fails the first test too, so the text is compared
            // only when a banner is shown.
            if (notice is not { BannerShown: true } || notice.BannerText != storeNotice.DiskFullText)
                problems.Add("no disk-full notice while saving failed");
            if (store.SaveFailing != SaveProblem.DiskFull) problems.Add("the store did not report a full disk: " + store.SaveFailing);
            // Read through a separate connection, because the game's own store can answer with
            // values that are still pending.
            if (StageOnDisk(dir) != 1) problems.Add("stage 2 reached the disk while it was full");

            store.SimulateDiskFull(false);
            // With room again, the game gets three frames to save and to take the banner down;
            // nothing here calls Save for it.
            for (int i = 0; i < 3; i++) s.Step();
            if (notice is { BannerShown: true }) problems.Add("the notice stayed after saving worked again");
            if (StageOnDisk(dir) != 2) problems.Add("stage 2 was not saved once there was room (disk has " + StageOnDisk(dir).ToString(Inv) + ")");
            if (s.Log.Contains("exception in")) problems.Add("an exception reached the frame: " + string.Join(" / ", s.Log.Lines().Where(l => l.Contains("exception in")).Take(2)));
        }
        finally
        {
            Remove(dir);
        }
        return problems;
    }

    /// <summary>Starts the runner on a store it may not write (or a folder in its place): a message naming the file, exit 2.</summary>
    public static List<string> RefusedStore(bool folder)
    {
        var problems = new List<string>();
        string dir = Scratch();
        string store = Path.Combine(dir, DataFolder.PrefsFileName);
        try
        {
            // Creates the scratch folder as well, since the store path lies inside it.
            if (folder) Directory.CreateDirectory(store);
            else
            {
                // The store is written and closed before it is locked, as this setup could not
                // write it afterwards.
                using (var p = new SqlitePrefs(store, new GameLog())) { p.SetInt(data.StageKey, 7); p.Save(); }
                // An environment where the file stays writable is reported as a problem, not
                // passed over as a success.
                if (!MakeReadOnly(store)) { problems.Add("could not make the store read-only here"); return problems; }
            }
            // A child process is needed because the exit code and the error text of the command
            // are what is being judged.
            var (exit, err) = RunChild("play", "--data-dir", dir, "--seconds", "5");
            if (exit != 2) problems.Add("exit " + exit.ToString(Inv) + " instead of 2: " + err);
            if (!err.Contains(store, StringComparison.Ordinal)) problems.Add("the message does not name " + store + ": " + err);
            if (!err.Contains(folder ? "is a folder" : "chmod", StringComparison.Ordinal)) problems.Add("the message does not say what to do: " + err);
            if (err.Contains("Unhandled exception", StringComparison.Ordinal)) problems.Add("died on an unhandled exception");
        }
        finally
        {
            // An immutable file cannot be deleted even by root, so the attribute must go before
            // Remove, which would swallow the failure.
            if (!folder) UndoReadOnly(store);
            Remove(dir);
        }
        return problems;
    }

    /// <summary>A store at stage 5 with its backup; another store's -wal dropped beside it replays stage 1 over it.</summary>
    public static List<string> ForeignWal()
    {
        var problems = new List<string>();
        string dir = Scratch(), other = Scratch();
        try
        {
            var log = new GameLog();
            // The store whose log will be planted: stage 1 and no gold, clearly poorer than the
            // one it is going to overwrite.
            using (var o = new SqlitePrefs(Path.Combine(other, DataFolder.PrefsFileName), log))
            {
                o.SetInt(data.StageKey, 1);
                o.SetInt(data.GoldKey, 0);
                o.Save();
            }
            string store = Path.Combine(dir, DataFolder.PrefsFileName);
            using (var p = new SqlitePrefs(store, log))
            {
                p.SetInt(data.StageKey, 5);
                p.SetInt(data.GoldKey, 1126);
                p.Save();
            }
            // One start takes the backup.
            using (var s = new GameSession(dir, 3)) s.Boot();

            string otherStore = Path.Combine(other, DataFolder.PrefsFileName);
            // The connection stays open until the -wal is copied: closing the last connection
            // would normally checkpoint the log into the database and delete it. Turning automatic
            // checkpoints off keeps the updates in the log until then.
            using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = otherStore, Pooling = false }.ToString()))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                // Two rewrites: SQLite skips writing bytes equal to what is there.
                cmd.CommandText = "PRAGMA wal_autocheckpoint=0; UPDATE prefs SET text_value = 'w'; UPDATE prefs SET text_value = NULL;";
                cmd.ExecuteNonQuery();
                File.Copy(otherStore + "-wal", store + "-wal", overwrite: true);
            }
            // The -shm file is SQLite's index of the -wal; with it gone, the index is rebuilt from
            // the planted log at the next open. A missing file is no error for File.Delete.
            File.Delete(store + "-shm");

            using (var s = new GameSession(dir, 3))
            {
                s.Boot();
                s.Step();
                var store2 = (SqlitePrefs)s.Prefs;
                var notice = s.World.FindComponent<storeNotice>(storeNotice.NodeName);
                // Checks the setup, not the game: if stage 5 is still read, the planted log had no
                // effect and the checks below would have nothing to show.
                if (store2.GetInt(data.StageKey, 1) >= 5) problems.Add("the foreign -wal did not replay here; the case proves nothing");
                if (store2.KeptBackup is null) problems.Add("the richer backup was not kept");
                else
                {
                    // A recorded path is not enough; the file must exist and the card shown to the
                    // player must contain that same path.
                    if (!File.Exists(store2.KeptBackup)) problems.Add("the kept backup " + store2.KeptBackup + " is not there");
                    if (notice is not { CardShown: true } || !notice.CardText.Contains(store2.KeptBackup, StringComparison.Ordinal))
                        problems.Add("the player was not told where the backup is");
                }
            }
            // Told once: the next start shows nothing.
            using (var s = new GameSession(dir, 3))
            {
                s.Boot();
                if (s.World.FindComponent<storeNotice>(storeNotice.NodeName) is { CardShown: true }) problems.Add("the notice came back at the next start");
            }
        }
        finally
        {
            Remove(dir);
            Remove(other);
        }
        return problems;
    }

    /// <summary>Field, hostile value, whether the snapshot must be thrown away (otherwise it only must not break the game).</summary>
    public static readonly (string Key, string Value, bool Discarded)[] HostileFields =
    {
        (data.MoudlePosListKey, "1.1e9_0", true),
        (data.MoudlePosListKey, "1e30_1e30", true),
        (data.MoudlePosListKey, "NaN_NaN", true),
        (data.UseCubePosListKey, "-1.1e9_0", true),
        (data.UseCubePosListKey, "Infinity_0", true),
        (data.MoudleIdListKey, "999999", true),
        (data.MoudleIdListKey, "-1", true),
        (data.CardIdListKey, "2147483647", true),
        (data.InterruptWaveKey, "13", true),
        (data.InterruptWaveKey, "-5", true),
        (data.InterruptStageKey, "101", true),
        (data.InterruptStageKey, "-2147483648", true),
        (data.GetSkillPoolKey, "99999,-3", false),
        (data.SilverCoinKey, "-1000", false),
        (data.SilverCoinKey, "2147483647", false),
        (data.AddSpaceTimeKey, "-2147483648", false),
        (data.AddSpaceTimeKey, "2147483647", false),
        (data.SlierLevelKey, "2147483647", false),
        (data.SlierLevelKey, "-7", false),
    };

    /// <summary>
    /// A store holding a snapshot the game wrote in a real battle, to be copied for each hostile case;
    /// returns the store's path (the caller removes its folder).
    /// </summary>
    public static string MakeSnapshotStore()
    {
        string dir = Scratch();
        using (var s = new GameSession(dir, 5))
        {
            var d = new DevDriver();
            s.Boot();
            bool ready = false;
            // Raised inside Tick, so the loop still steps that frame before it sees the flag and
            // stops.
            d.Ready += _ => ready = true;
            for (int f = 0; f < FrameLimit && !ready; f++) { d.Tick(s.World); s.Step(); }
            // A second more, so the snapshot is committed and the fight has moved on.
            for (int f = 0; f < 60; f++) s.Step();
            // Both are needed: the flag shows a fight was started, the stored value that its
            // snapshot is still there a second later.
            if (!ready || BoardState.Stored(s.Prefs) is null) throw new InvalidOperationException("no snapshot was written");
        }
        // The session is disposed by now, so the cases copy a store that no game has open.
        return Path.Combine(dir, DataFolder.PrefsFileName);
    }

    /// <summary>Resumes a real snapshot with one field made hostile and plays on for a while.</summary>
    public static List<string> HostileSnapshot(string snapshotStore, string key, string value, bool discarded)
    {
        var problems = new List<string>();
        string dir = Scratch();
        try
        {
            Directory.CreateDirectory(dir);
            // Only the main file is copied, and the shared store stays as it was for the next
            // case; the check for a snapshot below catches a copy that lacks one.
            File.Copy(snapshotStore, Path.Combine(dir, DataFolder.PrefsFileName));
            using (var p = new SqlitePrefs(Path.Combine(dir, DataFolder.PrefsFileName), new GameLog()))
            {
                if (BoardState.Stored(p) is null) { problems.Add("the copied store has no snapshot"); return problems; }
                // Must name each integer key used in HostileFields, since the others are rewritten
                // as text lists.
                bool isInt = key is data.InterruptWaveKey or data.InterruptStageKey or data.SilverCoinKey or data.AddSpaceTimeKey or data.SlierLevelKey;
                if (isInt) p.SetInt(key, int.Parse(value, Inv));
                else
                {
                    // The position lists are split at '|', the others at ','. Only the first entry
                    // changes: "a|b" becomes "1.1e9_0|b", so the rest of the list stays plausible.
                    // Splitting an empty string still gives one entry, so index 0 exists.
                    var entries = p.GetString(key).Split(key == data.MoudlePosListKey || key == data.UseCubePosListKey ? '|' : ',');
                    entries[0] = value;
                    p.SetString(key, string.Join(key == data.MoudlePosListKey || key == data.UseCubePosListKey ? "|" : ",", entries));
                }
                p.Save();
            }
            using var s = new GameSession(dir, 9);
            var d = new DevDriver();
            s.Boot();
            var clock = Stopwatch.StartNew();
            long startBytes = GC.GetTotalMemory(false);
            int battleFrames = 0, maxNodes = 0;
            // Aims for 2,400 frames in the battle scene, 40 seconds of play; frames spent in other
            // scenes count only towards the overall limit.
            for (int f = 0; f < FrameLimit && battleFrames < 60 * 40; f++)
            {
                d.Tick(s.World);
                s.Step();
                if (s.World.ActiveSceneName == Bulwark.Game.Data.SceneFlow.Battle) battleFrames++;
                // True for frames 0, 64, 128 and so on, because walking the whole node tree every
                // frame would slow the run.
                if ((f & 63) == 0)
                {
                    int nodes = 0;
                    foreach (var r in s.World.Roots) nodes += Count(r);
                    maxNodes = Math.Max(maxNodes, nodes);
                    if (nodes > 20000) { problems.Add("live objects unbounded: " + nodes.ToString(Inv)); break; }
                    // 1L << 30 is 1,073,741,824 bytes, measured as growth since the game booted.
                    // Like the other two limits, it ends the play but lets the checks below run.
                    if (GC.GetTotalMemory(false) - startBytes > 1L << 30) { problems.Add("memory grew past 1 GB"); break; }
                    if (clock.Elapsed > TimeSpan.FromSeconds(60)) { problems.Add("still going after a minute"); break; }
                }
            }
            if (battleFrames == 0) problems.Add("the battle never opened");
            // The text says that the interrupted-battle save is invalid. The log is the only
            // evidence of a discard used here, so this must match the game's wording exactly.
            bool thrownAway = s.Log.Contains("中断战斗存档无效");
            // Checked one way only: a snapshot that was allowed to survive may be discarded
            // without complaint.
            if (discarded && !thrownAway) problems.Add("the snapshot was not discarded");
            foreach (var l in s.Log.Lines().Where(l => l.Contains("exception in", StringComparison.Ordinal)).Take(2)) problems.Add("exception: " + l);
            // A maxWave of 0 or less is skipped, as there is then no last wave to compare with.
            if (s.World.FindComponent<manage>("manage") is { } m && m.maxWave > 0 && m.wave > m.maxWave)
                problems.Add("wave " + m.wave.ToString(Inv) + " past the stage's last " + m.maxWave.ToString(Inv));
        }
        finally
        {
            Remove(dir);
        }
        return problems;
    }

    private static int Count(Node n)
    {
        // Counts the node itself and everything below it: a leaf gives 1, a node with two leaves
        // gives 3.
        int c = 1;
        for (int i = 0; i < n.ChildCount; i++) c += Count(n.GetChild(i));
        return c;
    }

    private static (int Exit, string Err) RunChild(params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(CrashCampaign.ProofDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Error output is read in the background while standard output is drained; reading them
        // one after the other could block both processes once the unread pipe is full.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        // An exit code of -1 stands for a child that had to be killed, which the caller reports as
        // the wrong code.
        if (!p.WaitForExit(60_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, err.Result);
    }

    /// <summary>Read-only for this process: the file mode for a user, the immutable attribute for root, who ignores modes.</summary>
    private static bool MakeReadOnly(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Tried only if the file still opens for writing after the mode change. The result is then
        // tested by opening it again, so a chattr that failed makes the method return false.
        if (Writable(path)) Chattr("+i", path);
        return !Writable(path);
    }

    private static void UndoReadOnly(string path)
    {
        // The file mode is left as it is, since deleting a file on Linux needs write permission on
        // its folder, not on the file.
        if (File.Exists(path) && !Writable(path)) Chattr("-i", path);
    }

    private static bool Writable(string path)
    {
        // Opens without creating, truncating or writing, so the probe leaves the content alone; a
        // missing file counts as not writable.
        try { using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite); return true; }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException) { return false; }
    }

    private static void Chattr(string flag, string path)
    {
        // A machine without chattr raises Win32Exception at the start. It is ignored, as is the
        // exit code, because MakeReadOnly judges by whether the file can be opened.
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true });
            p?.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception) { }
    }
}
