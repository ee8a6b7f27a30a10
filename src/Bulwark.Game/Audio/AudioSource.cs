using Bulwark.Engine;
using Bulwark.Engine.Audio;

namespace Bulwark.Game.Audio;

/// <summary>
/// A sound source over the engine's audio device: the music source holds one clip that it
/// loops or plays once; an effect source fires overlapping one-shots.
/// </summary>
public sealed class AudioSource
{
    private readonly IAudioBackend backend;
    private readonly GameTime time;
    private double startedAt;
    private float level = 1f;

    public AudioSource(IAudioBackend backend, GameTime time, bool loop)
    {
        this.backend = backend;
        this.time = time;
        this.loop = loop;
    }

    public AudioClip? clip;
    public bool loop;

    public bool isPlaying { get; private set; }

    /// <summary>Source volume; a playing music clip follows it at once.</summary>
    public float volume
    {
        get => level;
        set
        {
            level = value;
            if (isPlaying) backend.SetMusicVolume(value);
        }
    }

    /// <summary>Starts <see cref="clip"/> from the beginning, replacing whatever played.</summary>
    public void Play()
    {
        if (clip is null)
        {
            Stop();
            return;
        }
        backend.PlayMusic(clip, level, loop);
        startedAt = time.UnscaledTimeD;
        isPlaying = true;
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        backend.StopMusic();
    }

    /// <summary>An overlapping one-shot at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale)
    {
        if (shot is null) return;
        backend.PlayOneShot(shot, level * volumeScale);
    }

    /// <summary>
    /// Marks a clip that does not loop as finished once it has played through. Music runs on
    /// real time, so a pause (time scale 0) does not hold it. The device ends the track itself at
    /// its last sample; stopping it from here would cut the tail still in the device's buffer.
    /// </summary>
    public void Tick()
    {
        if (!isPlaying || loop || clip is null) return;
        if (time.UnscaledTimeD - startedAt + 1e-6 >= clip.Length) isPlaying = false;
    }
}
