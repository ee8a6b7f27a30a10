namespace Bulwark.Engine.Prefs;

/// <summary>
/// The key-value preferences store the game saves its progress in. Writes are buffered and
/// committed together when the frame ends (<see cref="EndFrame"/>) or at once on <see cref="Save"/>,
/// so everything written during one frame lands all-or-nothing.
/// </summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Commits pending writes now.</summary>
    void Save();

    /// <summary>Called by the engine once per frame, after the frame's logic; commits pending writes.</summary>
    void EndFrame();
}

/// <summary>A stored value with the type it was written as; types do not convert into each other.</summary>
public enum PrefKind : byte { Int = 1, Float = 2, Text = 3 }

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue OfInt(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue OfFloat(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue OfText(string v) => new(PrefKind.Text, 0, 0, v);
}

/// <summary>Why the last commit failed.</summary>
public enum SaveProblem : byte { None, DiskFull, ReadOnly, Other }

/// <summary>
/// Shared read/write logic over an in-memory map with a pending-change set; the backing store
/// only has to load everything once and commit a batch.
/// </summary>
/// <remarks>
/// A commit that fails never reaches the caller: the game's flow goes on (a won battle still shows
/// its victory), the batch stays pending and every later save or frame end tries it again, and
/// <see cref="SaveFailing"/> says why until a commit goes through.
/// </remarks>
public abstract class BufferedPrefs : IPrefs
{
    protected readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefValue?> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;

    /// <summary>Number of commits done so far (tests read it).</summary>
    public int CommitCount { get; private set; }

    public bool HasPending => pending.Count > 0 || pendingDeleteAll;

    /// <summary>Why saving fails now; <see cref="SaveProblem.None"/> once a commit went through.</summary>
    public SaveProblem SaveFailing { get; private set; }

    /// <summary>The message of the last failed commit, while saving fails.</summary>
    public string? SaveError { get; private set; }

    /// <summary>Commits failed in a row.</summary>
    public int FailedCommits { get; private set; }

    /// <summary>Where a damaged store file was moved when this store opened; null when the file was sound.</summary>
    public string? DamagedFileMovedTo { get; protected set; }

    /// <summary>
    /// A backup that held more progress than the store opened with, set aside so the next backup does
    /// not replace it; null when the store had at least the backup's progress.
    /// </summary>
    public string? KeptBackup { get; protected set; }

    /// <summary>The progress (the stage reached) in <see cref="KeptBackup"/>, and in the store as it opened.</summary>
    public int KeptBackupProgress { get; protected set; }
    public int OpenedProgress { get; protected set; }

    public int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Text ? v.Text ?? defaultValue : defaultValue;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => Put(key, PrefValue.OfFloat(value));
    public void SetString(string key, string value) => Put(key, PrefValue.OfText(value ?? ""));

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        pending[key] = value;
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) pending[key] = null;
    }

    public void DeleteAll()
    {
        Values.Clear();
        pending.Clear();
        pendingDeleteAll = true;
    }

    public void Save() => Flush();
    public void EndFrame() => Flush();

    private void Flush()
    {
        if (!HasPending) return;
        try
        {
            Commit(pendingDeleteAll, pending);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            FailedCommits++;
            var problem = Classify(e);
            bool changed = problem != SaveFailing;
            SaveFailing = problem;
            SaveError = e.Message;
            if (changed) OnSaveFailed(e, problem, FailedCommits);
            return;
        }
        pending.Clear();
        pendingDeleteAll = false;
        CommitCount++;
        if (SaveFailing != SaveProblem.None)
        {
            int failed = FailedCommits;
            SaveFailing = SaveProblem.None;
            SaveError = null;
            FailedCommits = 0;
            OnSaveRecovered(failed);
        }
    }

    /// <summary>Writes one batch atomically. A null value deletes the key. Throws when the batch did not land.</summary>
    protected abstract void Commit(bool deleteAllFirst, IReadOnlyDictionary<string, PrefValue?> changes);

    /// <summary>Sorts a commit's failure into what the player can be told.</summary>
    protected virtual SaveProblem Classify(Exception e) => SaveProblem.Other;

    /// <summary>Called when saving starts failing, or fails for another reason than before.</summary>
    protected virtual void OnSaveFailed(Exception e, SaveProblem problem, int failedInARow) { }

    /// <summary>Called when a commit goes through after failed ones.</summary>
    protected virtual void OnSaveRecovered(int failedBefore) { }
}

/// <summary>Preferences kept in memory only: tests and the no-save mode.</summary>
public sealed class MemoryPrefs : BufferedPrefs
{
    /// <summary>While set, every commit fails this way (tests of a full disk or a read-only file).</summary>
    public SaveProblem FailWith { get; set; }

    /// <summary>What a store would hold after the last commit; lets tests simulate a restart.</summary>
    public Dictionary<string, PrefValue> Committed { get; } = new(StringComparer.Ordinal);

    /// <summary>Raised after each commit; tests use it to see every state a crash could leave behind.</summary>
    public event Action<MemoryPrefs>? AfterCommit;

    public MemoryPrefs() { }

    public MemoryPrefs(IReadOnlyDictionary<string, PrefValue> committed)
    {
        foreach (var (k, v) in committed) { Values[k] = v; Committed[k] = v; }
    }

    protected override void Commit(bool deleteAllFirst, IReadOnlyDictionary<string, PrefValue?> changes)
    {
        if (FailWith != SaveProblem.None) throw new IOException("simulated: " + FailWith);
        if (deleteAllFirst) Committed.Clear();
        foreach (var (k, v) in changes)
        {
            if (v is null) Committed.Remove(k); else Committed[k] = v.Value;
        }
        AfterCommit?.Invoke(this);
    }

    protected override SaveProblem Classify(Exception e) => FailWith == SaveProblem.None ? SaveProblem.Other : FailWith;

    /// <summary>What a store on disk would report having found when it opened (tests of the notices).</summary>
    public void ReportOpened(string? damagedFileMovedTo, string? keptBackup = null, int keptBackupProgress = 0, int openedProgress = 0)
    {
        DamagedFileMovedTo = damagedFileMovedTo;
        KeptBackup = keptBackup;
        KeptBackupProgress = keptBackupProgress;
        OpenedProgress = openedProgress;
    }

    /// <summary>A fresh store holding only what was committed, as after a restart.</summary>
    public MemoryPrefs Reopen() => new(Committed);
}
