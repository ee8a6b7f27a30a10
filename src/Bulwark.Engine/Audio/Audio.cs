namespace Bulwark.Engine.Audio;

/// <summary>
/// A mono 16-bit-range sound held as float samples in [-1, 1]. A clip from the library is made
/// the first time its samples are read (or earlier, by the library's warm-up worker), so naming
/// a clip costs nothing and a machine without sound never synthesises at all.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    private readonly Lazy<AudioClip>? made;
    private readonly float[]? samples;
    private readonly int rate;

    public string Name { get; }
    public float[] Samples => samples ?? made!.Value.Samples;
    public int SampleRate => samples is not null ? rate : made!.Value.SampleRate;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>True once the samples exist: reading them then costs nothing.</summary>
    public bool IsReady => samples is not null || made!.IsValueCreated;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        this.samples = samples;
        rate = sampleRate;
    }

    /// <summary>A clip made by <paramref name="maker"/> once, on whichever thread first needs it.</summary>
    public AudioClip(string name, Func<AudioClip> maker)
    {
        Name = name;
        made = new Lazy<AudioClip>(maker, LazyThreadSafetyMode.ExecutionAndPublication);
    }
}

/// <summary>
/// What the game asks of a sound device: one looping music source and one-shot effects with a
/// volume per shot. The desktop host plays through Raylib; tests and machines without a sound
/// device use <see cref="SilentAudio"/>.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a track, fading out whatever played; a track that does not loop stops at its end by itself.</summary>
    void PlayMusic(AudioClip clip, float volume, bool loop);
    void StopMusic();
    void SetMusicVolume(float volume);
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Called once per frame by the host so streaming backends can refill buffers.</summary>
    void Update();
}

/// <summary>
/// Plays nothing, remembers what it was asked (tests read it). Its music goes through the same
/// <see cref="MusicMixer"/> as a device's, so a test can render what a player would hear.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    public string? MusicName { get; private set; }
    public float MusicVolume { get; private set; }
    public bool MusicLoops { get; private set; }
    public MusicMixer Mixer { get; } = new();
    public List<(string Name, float Volume)> Shots { get; } = new();
    public int MaxRecorded { get; set; } = 4096;

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        MusicName = clip.Name;
        MusicVolume = volume;
        MusicLoops = loop;
        Mixer.Play(clip, volume, loop);
    }

    public void StopMusic()
    {
        MusicName = null;
        Mixer.Stop();
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = volume;
        Mixer.SetVolume(volume);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (Shots.Count >= MaxRecorded) Shots.RemoveAt(0);
        Shots.Add((clip.Name, volume));
    }

    public void Update() { }
}

/// <summary>
/// Clip names to generators. A clip is made the first time its samples are read and then kept;
/// a name nobody registered yields null and one log line. A warm-up worker can make clips ahead
/// of need, so a sound first heard in a fight costs the frame nothing.
/// </summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, Func<AudioClip>> makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);
    private readonly GameLog? log;
    private readonly object gate = new();
    private readonly LinkedList<AudioClip> queue = new();
    private int workers;
    private int madeByWarmUp, madeByCaller;
    // This library's own warm-up threads (under gate), so two libraries never count each other's clips.
    private readonly HashSet<int> warmUpThreads = new();

    public ClipLibrary(GameLog? log = null) => this.log = log;

    public void Register(string name, Func<AudioClip> maker) => makers[name] = maker;

    public bool Has(string name) => makers.ContainsKey(name);

    public IEnumerable<string> Names => makers.Keys;

    /// <summary>Clips synthesised by the warm-up workers.</summary>
    public int MadeByWarmUp => Volatile.Read(ref madeByWarmUp);

    /// <summary>Clips synthesised on the thread that asked for their samples (a hitch when that is the frame).</summary>
    public int MadeByCaller => Volatile.Read(ref madeByCaller);

    public AudioClip? Get(string name)
    {
        if (made.TryGetValue(name, out var clip)) return clip;
        if (!makers.TryGetValue(name, out var maker))
        {
            log?.Once("clip:" + name, "sound clip not found: " + name);
            return null;
        }
        clip = new AudioClip(name, () =>
        {
            var c = maker();
            if (OnWarmUpThread()) Interlocked.Increment(ref madeByWarmUp);
            else Interlocked.Increment(ref madeByCaller);
            return c;
        });
        made[name] = clip;
        return clip;
    }

    /// <summary>Length in seconds of a clip, 0 for an unknown name (makes the clip).</summary>
    public float Length(string name) => Get(name)?.Length ?? 0f;

    /// <summary>
    /// Makes the named clips on <paramref name="threads"/> background threads, in this order
    /// (<see cref="Prioritise"/> moves one to the front). Call from the main thread; the names
    /// are resolved here, so the workers never touch the name tables.
    /// </summary>
    public void WarmUp(IEnumerable<string> names, int threads = 1)
    {
        lock (gate)
        {
            foreach (var n in names)
                if (Get(n) is { IsReady: false } c) queue.AddLast(c);
            int start = Math.Max(0, threads - workers);
            for (int i = 0; i < start && queue.Count > 0; i++)
            {
                workers++;
                new Thread(Work) { IsBackground = true, Name = "clip warm-up", Priority = ThreadPriority.BelowNormal }.Start();
            }
        }
    }

    /// <summary>Puts a clip that is wanted now at the front of the warm-up queue (starting a worker if none runs).</summary>
    public void Prioritise(AudioClip clip)
    {
        if (clip.IsReady) return;
        lock (gate)
        {
            var node = queue.Find(clip);
            if (node is not null) queue.Remove(node);
            queue.AddFirst(clip);
            if (workers == 0)
            {
                workers++;
                new Thread(Work) { IsBackground = true, Name = "clip warm-up", Priority = ThreadPriority.BelowNormal }.Start();
            }
        }
    }

    /// <summary>True while clips still wait for a worker.</summary>
    public bool WarmingUp
    {
        get { lock (gate) return queue.Count > 0 || workers > 0; }
    }

    private bool OnWarmUpThread()
    {
        lock (gate) return warmUpThreads.Contains(Environment.CurrentManagedThreadId);
    }

    private void Work()
    {
        lock (gate) warmUpThreads.Add(Environment.CurrentManagedThreadId);
        while (true)
        {
            AudioClip next;
            lock (gate)
            {
                if (queue.Count == 0)
                {
                    workers--;
                    warmUpThreads.Remove(Environment.CurrentManagedThreadId);
                    return;
                }
                next = queue.First!.Value;
                queue.RemoveFirst();
            }
            try { _ = next.Samples; }
            catch (Exception e) { log?.Once("clipfail:" + next.Name, "sound clip failed: " + next.Name + ": " + e.Message); }
        }
    }
}
