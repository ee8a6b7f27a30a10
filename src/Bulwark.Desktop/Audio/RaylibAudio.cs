using Bulwark.Engine;
using Bulwark.Engine.Audio;
using Raylib_cs;

namespace Bulwark.Desktop.Audio;

/// <summary>
/// Sound through raylib: music is one audio stream fed from the clip's samples in a loop;
/// each effect clip becomes one sound plus a few aliases so the same effect can overlap itself
/// with its own volume per shot.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int StreamFrames = 4096;
    private const int VoicesPerClip = 4;

    private sealed class Voices
    {
        public Sound Main;
        public readonly Sound[] All = new Sound[VoicesPerClip];
        public int Next;
    }

    private readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly short[] chunk = new short[StreamFrames];
    private AudioStream stream;
    private bool streamLoaded;
    private AudioClip? music;
    private int musicPos;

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

    public void PlayMusic(AudioClip clip, float volume)
    {
        StopMusic();
        if (clip.Samples.Length == 0) return;
        stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        streamLoaded = true;
        music = clip;
        musicPos = 0;
        Raylib.SetAudioStreamVolume(stream, volume);
        Fill();
        Fill();
        Raylib.PlayAudioStream(stream);
    }

    public void StopMusic()
    {
        if (!streamLoaded) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        streamLoaded = false;
        music = null;
    }

    public void SetMusicVolume(float volume)
    {
        if (streamLoaded) Raylib.SetAudioStreamVolume(stream, volume);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0) return;
        if (!sounds.TryGetValue(clip, out var v))
        {
            v = Load(clip);
            sounds[clip] = v;
        }
        // The first voice that is free, else the oldest one restarts.
        Sound pick = v.All[v.Next];
        for (int i = 0; i < VoicesPerClip; i++)
        {
            var s = v.All[(v.Next + i) % VoicesPerClip];
            if (!Raylib.IsSoundPlaying(s)) { pick = s; v.Next = (v.Next + i) % VoicesPerClip; break; }
        }
        v.Next = (v.Next + 1) % VoicesPerClip;
        Raylib.SetSoundVolume(pick, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(pick);
    }

    private static Voices Load(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        var v = new Voices();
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
        if (!streamLoaded) return;
        while (Raylib.IsAudioStreamProcessed(stream)) Fill();
    }

    private void Fill()
    {
        var src = music!.Samples;
        for (int i = 0; i < chunk.Length; i++)
        {
            chunk[i] = (short)(Math.Clamp(src[musicPos], -1f, 1f) * 32767f);
            if (++musicPos >= src.Length) musicPos = 0;
        }
        fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, chunk.Length);
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var v in sounds.Values)
        {
            for (int i = 1; i < VoicesPerClip; i++) Raylib.UnloadSoundAlias(v.All[i]);
            Raylib.UnloadSound(v.Main);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
