/*
 * Each cycle starts the play command on the same store, follows its standard output through a
 * callback, kills it after a random delay and then opens the store in this process to compare it
 * with what the child announced. The announced snapshots and the highest stages seen carry over
 * between cycles, so a store is also judged against earlier runs. Findings collect in Problems as
 * text. Cycles must run one after another, because the child has to be gone before the store is
 * opened here.
 */
using System.Diagnostics;
using System.Globalization;
using Bulwark.Engine;
using Bulwark.Game.Data;
using Bulwark.Storage;

namespace Bulwark.Proof;

/// <summary>
/// Runs the game in a child process ("play"), kills it (SIGKILL) at random moments and checks the
/// store after every kill: it opens sound, progress never went backwards, and an interrupted-battle
/// snapshot is one the game wrote whole, never a mix of two.
/// </summary>
public sealed class CrashCampaign
{
    private readonly string dataDir;
    private readonly Random rng;
    /// <summary>
    /// Doubles as the lock under which the output callback, on another thread, updates this set and
    /// reportedStage.
    /// </summary>
    private readonly HashSet<string> written = new();
    /// <summary>
    /// The highest stage found on disk and the highest a child announced as committed; both start
    /// at 1, the value read from a store that has no stage yet.
    /// </summary>
    private int storedStage = 1, reportedStage = 1;

    public int Kills { get; private set; }
    public int KillsMidBattle { get; private set; }
    public int Snapshots => written.Count;
    public string? LastStored { get; private set; }
    public List<string> Problems { get; } = new();

    public CrashCampaign(string dataDir, int seed)
    {
        this.dataDir = dataDir;
        rng = new Random(seed);
    }

    public static string ProofDll => typeof(CrashCampaign).Assembly.Location;

    /// <summary>One start, a random wait, a kill and the checks. <paramref name="afterReady"/> waits for a snapshot first.</summary>
    public void Cycle(bool afterReady, Action<string>? say = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProofDll);
        psi.ArgumentList.Add("play");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        psi.ArgumentList.Add("--seed");
        psi.ArgumentList.Add(rng.Next(1, 1_000_000).ToString(CultureInfo.InvariantCulture));
        var opened = new ManualResetEventSlim();
        var readySeen = new ManualResetEventSlim();
        var errors = new List<string>();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (written)
            {
                // The text after the prefix is kept: "progress 3" is parsed from index 9 and gives
                // 3, and a lower number never replaces a higher one.
                if (e.Data == "opened") opened.Set();
                else if (e.Data.StartsWith("ready ", StringComparison.Ordinal)) { written.Add(e.Data[6..]); readySeen.Set(); }
                else if (e.Data.StartsWith("progress ", StringComparison.Ordinal))
                    reportedStage = Math.Max(reportedStage, int.Parse(e.Data.AsSpan(9), CultureInfo.InvariantCulture));
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Roll 0 kills within 150 ms, possibly before the store is open, even when afterReady is
        // set. Otherwise, without afterReady, rolls 1 to 4 wait for a snapshot and then less than
        // 400 ms, 5 to 7 wait less than 400 ms after opening, and 8 and 9 less than 2500 ms.
        int roll = rng.Next(10);
        if (roll == 0) Thread.Sleep(rng.Next(0, 150));
        else
        {
            if (!opened.Wait(TimeSpan.FromSeconds(30))) Problems.Add("the game did not start: " + string.Join(" / ", errors));
            if (afterReady || roll < 5) readySeen.Wait(TimeSpan.FromSeconds(20));
            Thread.Sleep(rng.Next(0, afterReady ? 60 : roll < 8 ? 400 : 2500));
        }
        bool wasInBattle = readySeen.IsSet;
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        // Without a timeout this also waits for the redirected streams to end, so the last "ready"
        // lines are in the set before Check looks for the stored snapshot there.
        p.WaitForExit();
        Kills++;
        if (wasInBattle) KillsMidBattle++;
        // A killed child does not exit with 0, so its error output counts only when it finished by
        // itself.
        lock (errors)
            if (p.ExitCode == 0 && errors.Count > 0) Problems.Add("child wrote errors: " + string.Join(" / ", errors));
        Check(say);
    }

    private void Check(Action<string>? say)
    {
        var log = new GameLog();
        SqlitePrefs store;
        // A store that cannot be opened ends the check here, leaving storedStage and LastStored as
        // the previous cycle set them.
        try { store = new SqlitePrefs(Path.Combine(dataDir, DataFolder.PrefsFileName), log); }
        catch (Exception e) { Problems.Add("store did not open: " + e.Message); return; }
        using (store)
        {
            if (store.DamagedFileMovedTo is not null) Problems.Add("store was damaged: " + string.Join(" / ", log.Lines()));
            int stage = store.GetInt(data.StageKey, 1);
            if (stage < storedStage) Problems.Add(string.Create(CultureInfo.InvariantCulture, $"stage went back from {storedStage} to {stage}"));
            lock (written)
                if (stage < reportedStage) Problems.Add(string.Create(CultureInfo.InvariantCulture, $"stage {reportedStage} was committed but {stage} is stored"));
            storedStage = Math.Max(storedStage, stage);
            if (BoardState.Fault(store) is { } fault) Problems.Add(fault);
            var snap = BoardState.Stored(store);
            LastStored = snap;
            // No snapshot at all is accepted; one that is present may stem from an earlier cycle,
            // which is why the set is not cleared between kills.
            lock (written)
                if (snap is not null && !written.Contains(snap)) Problems.Add("stored snapshot was never written whole: " + snap);
            say?.Invoke(string.Create(CultureInfo.InvariantCulture, $"kill {Kills}: stage {stage}, snapshot {(snap is null ? "none" : BoardState.Digest(snap))}"));
        }
    }
}
