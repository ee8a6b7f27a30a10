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

/// <summary>
/// Shared read/write logic over an in-memory map with a pending-change set; the backing store
/// only has to load everything once and commit a batch.
/// </summary>
public abstract class BufferedPrefs : IPrefs
{
    protected readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefValue?> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;

    /// <summary>Number of commits done so far (tests read it).</summary>
    public int CommitCount { get; private set; }

    public bool HasPending => pending.Count > 0 || pendingDeleteAll;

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
        Commit(pendingDeleteAll, pending);
        pending.Clear();
        pendingDeleteAll = false;
        CommitCount++;
    }

    /// <summary>Writes one batch atomically. A null value deletes the key.</summary>
    protected abstract void Commit(bool deleteAllFirst, IReadOnlyDictionary<string, PrefValue?> changes);
}

/// <summary>Preferences kept in memory only: tests and the no-save mode.</summary>
public sealed class MemoryPrefs : BufferedPrefs
{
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
        if (deleteAllFirst) Committed.Clear();
        foreach (var (k, v) in changes)
        {
            if (v is null) Committed.Remove(k); else Committed[k] = v.Value;
        }
        AfterCommit?.Invoke(this);
    }

    /// <summary>A fresh store holding only what was committed, as after a restart.</summary>
    public MemoryPrefs Reopen() => new(Committed);
}
