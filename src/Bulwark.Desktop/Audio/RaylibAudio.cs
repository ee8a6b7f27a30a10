using System.Diagnostics;
using Bulwark.Engine;
using Bulwark.Engine.Audio;
using Raylib_cs;

namespace Bulwark.Desktop.Audio;

/// <summary>
/// Sound through raylib: the music is one audio stream, open for the whole run and fed from the
/// engine's <see cref="MusicMixer"/> (fades, play-once ends); each effect clip becomes one sound
/// plus a few aliases so the same effect can overlap itself with its own volume per shot.
/// Nothing is synthesised here on the frame: a clip the warm-up worker has not made yet is
/// pushed to the front of its queue and its shot waits a moment for it.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int StreamFrames = 4096;
    private const int VoicesPerClip = 4;

    /// <summary>A shot whose clip is not made within this is dropped: late is worse than missing.</summary>
    private const double MaxShotDelaySeconds = 0.12;

    private sealed class Voices
    {
        public Sound Main;
        public readonly Sound[] All = new Sound[VoicesPerClip];
        public readonly long[] StartedAt = new long[VoicesPerClip];
        public readonly float[] Level = new float[VoicesPerClip];
        public float Seconds;
    }

    private readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<(AudioClip Clip, float Volume, long At)> waiting = new();
    private readonly MusicMixer mixer = new();
    private readonly float[] mixed = new float[StreamFrames];
    private readonly short[] chunk = new short[StreamFrames];
    private AudioStream stream;
    private bool streamLoaded;

    /// <summary>Where a clip wanted before it is made is pushed to the front of the warm-up.</summary>
    public ClipLibrary? Library { get; set; }

    private RaylibAudio() { }

    /// <summary>
    /// Opens the sound device, giving up after a few seconds: some machines without sound
    /// hardware stall in the device probe. Null means "use the silent backend".
    /// </summary>
    public static RaylibAudio? TryOpen(GameLog log, TimeSpan timeout)
    {
        bool ready = false;
        var probe = new Thread(() =>
        {
            try
            {
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e) { log.Warn("audio device failed: " + e.Message); }
        }) { IsBackground = true, Name = "audio probe" };
        probe.Start();
        if (!probe.Join(timeout))
        {
            log.Warn("audio device did not answer; playing silently");
            return null;
        }
        if (!ready)
        {
            log.Warn("no audio device; playing silently");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        return new RaylibAudio();
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        if (!streamLoaded)
        {
            stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 16, 1);
            streamLoaded = true;
            Raylib.PlayAudioStream(stream);
        }
        if (!clip.IsReady) Library?.Prioritise(clip);
        mixer.Play(clip, volume, loop);
    }

    public void StopMusic() => mixer.Stop();

    public void SetMusicVolume(float volume) => mixer.SetVolume(volume);

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!clip.IsReady)
        {
            Library?.Prioritise(clip);
            waiting.Add((clip, volume, Stopwatch.GetTimestamp()));
            return;
        }
        Fire(clip, volume);
    }

    private void Fire(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0) return;
        if (!sounds.TryGetValue(clip, out var v))
        {
            v = Load(clip);
            sounds[clip] = v;
        }
        long now = Stopwatch.GetTimestamp();
        // A free voice if there is one; else steal the one with the least left to say (nearly
        // done, or quiet), so a fifth overlapping copy never cuts a loud one mid-sound.
        int pick = -1;
        float least = float.MaxValue;
        for (int i = 0; i < VoicesPerClip; i++)
        {
            if (!Raylib.IsSoundPlaying(v.All[i])) { pick = i; break; }
            float left = MathF.Max(0f, v.Seconds - (float)Stopwatch.GetElapsedTime(v.StartedAt[i], now).TotalSeconds);
            float weight = left * v.Level[i];
            if (weight < least) { least = weight; pick = i; }
        }
        var s = v.All[pick];
        v.StartedAt[pick] = now;
        v.Level[pick] = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(s, v.Level[pick]);
        Raylib.PlaySound(s);
    }

    private static Voices Load(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        var v = new Voices { Seconds = clip.Length };
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // The sound copies the samples into its own buffer.
            v.Main = Raylib.LoadSoundFromWave(wave);
        }
        v.All[0] = v.Main;
        for (int i = 1; i < VoicesPerClip; i++) v.All[i] = Raylib.LoadSoundAlias(v.Main);
        return v;
    }

    public void Update()
    {
        if (waiting.Count > 0)
        {
            long now = Stopwatch.GetTimestamp();
            for (int i = waiting.Count - 1; i >= 0; i--)
            {
                var (clip, volume, at) = waiting[i];
                if (clip.IsReady) { waiting.RemoveAt(i); Fire(clip, volume); }
                else if (Stopwatch.GetElapsedTime(at, now).TotalSeconds > MaxShotDelaySeconds) waiting.RemoveAt(i);
            }
        }
        if (!streamLoaded) return;
        while (Raylib.IsAudioStreamProcessed(stream)) Fill();
    }

    private void Fill()
    {
        mixer.Read(mixed);
        for (int i = 0; i < chunk.Length; i++) chunk[i] = (short)(Math.Clamp(mixed[i], -1f, 1f) * 32767f);
        fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, chunk.Length);
    }

    public void Dispose()
    {
        if (streamLoaded)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streamLoaded = false;
        }
        foreach (var v in sounds.Values)
        {
            for (int i = 1; i < VoicesPerClip; i++) Raylib.UnloadSoundAlias(v.All[i]);
            Raylib.UnloadSound(v.Main);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
