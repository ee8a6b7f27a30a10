namespace Bulwark.Engine;

/// <summary>
/// Frame time on a fixed 1/60 s step. The time scale is owned here: while any pause reason is
/// held it is 0; otherwise it is the chosen base scale (the battle speed during a wave, 1 elsewhere).
/// </summary>
public sealed class GameTime
{
    public const float Step = 1f / 60f;

    private readonly HashSet<string> pauseReasons = new(StringComparer.Ordinal);
    private float baseScale = 1f;

    public long FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime => Step;
    public double TimeD { get; private set; }
    public double UnscaledTimeD { get; private set; }
    public float Time => (float)TimeD;
    public float UnscaledTime => (float)UnscaledTimeD;

    public float TimeScale => pauseReasons.Count > 0 ? 0f : baseScale;

    /// <summary>The scale used while nothing pauses.</summary>
    public float BaseScale
    {
        get => baseScale;
        set => baseScale = value < 0 ? 0 : value;
    }

    public bool IsPaused => pauseReasons.Count > 0;
    public IReadOnlyCollection<string> PauseReasons => pauseReasons;

    public void Pause(string reason) => pauseReasons.Add(reason);
    public void Resume(string reason) => pauseReasons.Remove(reason);
    public bool IsPausedBy(string reason) => pauseReasons.Contains(reason);

    /// <summary>Every scene starts unpaused at scale 1.</summary>
    public void ResetForScene()
    {
        pauseReasons.Clear();
        baseScale = 1f;
    }

    internal void BeginFrame()
    {
        FrameCount++;
        DeltaTime = Step * TimeScale;
        TimeD += DeltaTime;
        UnscaledTimeD += Step;
    }
}
