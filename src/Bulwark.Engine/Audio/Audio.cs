namespace Bulwark.Engine.Audio;

/// <summary>A mono 16-bit-range sound held as float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }
}

/// <summary>
/// What the game asks of a sound device: one looping music source and one-shot effects with a
/// volume per shot. The desktop host plays through Raylib; tests and machines without a sound
/// device use <see cref="SilentAudio"/>.
/// </summary>
public interface IAudioBackend
{
    void PlayMusic(AudioClip clip, float volume);
    void StopMusic();
    void SetMusicVolume(float volume);
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Called once per frame by the host so streaming backends can refill buffers.</summary>
    void Update();
}

/// <summary>Plays nothing, remembers what it was asked (tests read it).</summary>
public sealed class SilentAudio : IAudioBackend
{
    public string? MusicName { get; private set; }
    public float MusicVolume { get; private set; }
    public List<(string Name, float Volume)> Shots { get; } = new();
    public int MaxRecorded { get; set; } = 4096;

    public void PlayMusic(AudioClip clip, float volume) { MusicName = clip.Name; MusicVolume = volume; }
    public void StopMusic() => MusicName = null;
    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (Shots.Count >= MaxRecorded) Shots.RemoveAt(0);
        Shots.Add((clip.Name, volume));
    }

    public void Update() { }
}

/// <summary>
/// Clip names to generators. Clips are synthesised on first use and kept; a name nobody
/// registered yields null and one log line.
/// </summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, Func<AudioClip>> makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);
    private readonly GameLog? log;

    public ClipLibrary(GameLog? log = null) => this.log = log;

    public void Register(string name, Func<AudioClip> maker) => makers[name] = maker;

    public bool Has(string name) => makers.ContainsKey(name);

    public IEnumerable<string> Names => makers.Keys;

    public AudioClip? Get(string name)
    {
        if (made.TryGetValue(name, out var clip)) return clip;
        if (!makers.TryGetValue(name, out var maker))
        {
            log?.Once("clip:" + name, "sound clip not found: " + name);
            return null;
        }
        clip = maker();
        made[name] = clip;
        return clip;
    }

    /// <summary>Length in seconds of a clip, 0 for an unknown name.</summary>
    public float Length(string name) => Get(name)?.Length ?? 0f;
}
