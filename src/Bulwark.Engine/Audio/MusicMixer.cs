namespace Bulwark.Engine.Audio;

/// <summary>
/// The music as a stream of samples: the track playing, and the one it replaced fading out
/// under it. Stopping a stream mid-waveform clicks, so every change fades (out and in over
/// <see cref="FadeSeconds"/>), volume changes glide, and a track that plays once ends at its
/// last sample here, in the stream, rather than by a frame timer that a hitch could overrun.
/// A track whose samples are not made yet waits in silence instead of holding up the frame.
/// Fed by the audio thread's buffer refills; used from the main thread only.
/// </summary>
public sealed class MusicMixer
{
    public const float FadeSeconds = 0.12f;

    /// <summary>How fast the volume follows a slider: about 10 ms, too short to hear, long enough not to step.</summary>
    public const float GlideSeconds = 0.01f;

    private struct Voice
    {
        public AudioClip? Clip;
        public int Pos;
        public bool Loop;
        public float Fade;      // 0..1 envelope of the change
        public float FadeStep;  // per sample; negative while fading out
    }

    private Voice current, previous;
    private float volume, gain;
    private bool gainSet;

    public int SampleRate { get; private set; } = AudioClip.DefaultSampleRate;

    /// <summary>True while a track plays (or waits for its samples); false after Stop or the end of a play-once track.</summary>
    public bool Playing => current.Clip is not null;

    public string? TrackName => current.Clip?.Name;

    public void Play(AudioClip clip, float volume, bool loop)
    {
        SetVolume(volume);
        // The track already fading out keeps fading; the one playing now starts its fade-out.
        if (current.Clip is not null && current.Fade > 0f) previous = current with { FadeStep = -1f / Samples(FadeSeconds) };
        current = new Voice { Clip = clip, Pos = 0, Loop = loop, Fade = 0f, FadeStep = 1f / Samples(FadeSeconds) };
    }

    public void Stop()
    {
        if (current.Clip is null) return;
        if (current.Fade > 0f) previous = current with { FadeStep = -1f / Samples(FadeSeconds) };
        current = default;
    }

    public void SetVolume(float v)
    {
        volume = Math.Clamp(v, 0f, 1f);
        if (!gainSet) { gain = volume; gainSet = true; }
    }

    private float Samples(float seconds) => MathF.Max(1f, seconds * SampleRate);

    /// <summary>Mixes the next <paramref name="output"/>.Length samples (silence where nothing plays).</summary>
    public void Read(Span<float> output)
    {
        output.Clear();
        if (!gainSet) return;
        float glide = 1f / Samples(GlideSeconds);
        // The volume glide is shared by both voices, so it is applied over the whole buffer at the end.
        Mix(ref previous, output);
        Mix(ref current, output);
        for (int i = 0; i < output.Length; i++)
        {
            gain += (volume - gain) * glide;
            output[i] *= gain;
        }
    }

    private static void Mix(ref Voice v, Span<float> output)
    {
        var clip = v.Clip;
        if (clip is null) return;
        // Not made yet: wait in silence (the warm-up worker is on it) instead of stalling the audio refill.
        if (!clip.IsReady) return;
        var src = clip.Samples;
        if (src.Length == 0) { v = default; return; }
        for (int i = 0; i < output.Length; i++)
        {
            if (v.Pos >= src.Length)
            {
                if (!v.Loop) { v = default; return; }
                v.Pos = 0;
            }
            v.Fade += v.FadeStep;
            if (v.Fade >= 1f) { v.Fade = 1f; v.FadeStep = 0f; }
            else if (v.Fade <= 0f && v.FadeStep < 0f) { v = default; return; }
            output[i] += src[v.Pos++] * v.Fade;
        }
    }
}
