using Bulwark.Engine.Audio;

namespace Bulwark.Game.Audio;

public enum Wave : byte { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Attack, decay to a sustain level, then a release that ends with the note. Decay bends like
/// a plucked string rather than a straight ramp, which sounds less synthetic.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Struck sounds: near-instant attack, decay to silence.</summary>
    public static Envelope Pluck(float decay) => new(0.003f, decay, 0f, 0.01f);

    /// <summary>Held sounds: soft attack, full sustain, soft release.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 0f, 1f, release);

    public static Envelope Organ => new(0.01f, 0.05f, 0.8f, 0.04f);

    public float At(float t, float duration)
    {
        float v;
        if (t < Attack) v = Attack <= 0 ? 1f : t / Attack;
        else if (t < Attack + Decay)
        {
            float x = (t - Attack) / Decay;
            float k = 1f - x;
            v = Sustain + (1f - Sustain) * k * k;
        }
        else v = Sustain;
        if (Release > 0 && t > duration - Release) v *= MathF.Max(0f, (duration - t) / Release);
        return v;
    }
}

/// <summary>One oscillator note: waveform, pitch (with an optional exponential sweep), level, envelope and colour.</summary>
public struct Tone
{
    public Wave Wave;
    public float Freq;
    /// <summary>Pitch reached at the end of the note; 0 keeps <see cref="Freq"/>.</summary>
    public float FreqEnd;
    public float Amp;
    public Envelope Env;
    /// <summary>Vibrato rate in Hz and depth in semitones.</summary>
    public float VibratoHz, VibratoDepth;
    /// <summary>Low-pass cutoff at the start and end of the note; 0 leaves the tone open.</summary>
    public float Cutoff, CutoffEnd;
    /// <summary>Pulse width of a square wave (0.5 is a plain square).</summary>
    public float Duty;
    /// <summary>Extra detuned copy in cents, for a fuller sound; 0 for none.</summary>
    public float Detune;

    public Tone(Wave wave, float freq, float amp, Envelope env)
    {
        Wave = wave;
        Freq = freq;
        FreqEnd = 0;
        Amp = amp;
        Env = env;
        VibratoHz = VibratoDepth = 0;
        Cutoff = CutoffEnd = 0;
        Duty = 0.5f;
        Detune = 0;
    }

    public readonly Tone At(float freq) { var t = this; t.Freq = freq; if (FreqEnd > 0) t.FreqEnd = FreqEnd * freq / Freq; return t; }
    public readonly Tone Sweep(float to) { var t = this; t.FreqEnd = to; return t; }
    public readonly Tone Filter(float from, float to = 0) { var t = this; t.Cutoff = from; t.CutoffEnd = to; return t; }
    public readonly Tone Vibrato(float hz, float semitones) { var t = this; t.VibratoHz = hz; t.VibratoDepth = semitones; return t; }
    public readonly Tone Wide(float cents) { var t = this; t.Detune = cents; return t; }
    public readonly Tone Pulse(float duty) { var t = this; t.Duty = duty; return t; }
    public readonly Tone Level(float amp) { var t = this; t.Amp = amp; return t; }
}

/// <summary>
/// A small deterministic synthesiser: notes and noise bursts are mixed into one mono buffer,
/// which is then normalised to a fixed peak so every clip sits at a similar loudness. The noise
/// generator is seeded from the clip name, so the same name always gives the same samples.
/// </summary>
public sealed class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>
    /// Room past a one-shot's nominal end for ringing tails (echoes, long decays): a note that
    /// outlasts the nominal length rings out instead of being cut while audible; the clip is
    /// trimmed to its last audible sample afterwards.
    /// </summary>
    public const float TailSeconds = 0.6f;

    /// <summary>Fade at the start of every one-shot, so none starts on a step.</summary>
    public const float FadeInSeconds = 0.003f;

    /// <summary>Silence kept after the last audible sample, where the DC blocker settles to zero.</summary>
    public const float SilencePadSeconds = 0.04f;

    /// <summary>Fade over the very end, so none ends on a step.</summary>
    public const float FadeOutSeconds = 0.005f;

    /// <summary>Below this (-66 dBFS, after normalising) a tail counts as silence and is trimmed.</summary>
    public const float SilenceLevel = 0.0005f;

    /// <summary>DC blocker pole: about 17 Hz at 22 kHz, under the lowest kick, and settles in ~10 ms.</summary>
    private const float DcPole = 0.995f;

    private readonly float[] buffer;
    private readonly int nominal;
    private readonly bool wrap;
    private uint noise;

    /// <param name="seconds">clip length (a one-shot may ring on for up to <see cref="TailSeconds"/>)</param>
    /// <param name="seed">noise seed; use <see cref="Hash"/> of the clip name</param>
    /// <param name="loop">tails past the end wrap to the start, so a loop joins without a gap or click</param>
    public Synth(float seconds, uint seed, bool loop = false)
    {
        nominal = Math.Max(1, (int)(seconds * Rate));
        buffer = new float[loop ? nominal : nominal + (int)(TailSeconds * Rate)];
        wrap = loop;
        noise = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float Seconds => nominal / (float)Rate;

    /// <summary>FNV-1a: stable across runs and platforms, unlike string.GetHashCode.</summary>
    public static uint Hash(string text)
    {
        uint h = 2166136261u;
        foreach (char c in text)
        {
            h ^= c;
            h = unchecked(h * 16777619u);
        }
        return h;
    }

    /// <summary>A stable value in [0, 1) drawn from a name and a salt.</summary>
    public static float Unit(string text, int salt)
    {
        uint h = Hash(text) ^ unchecked((uint)salt * 0x9E3779B1u);
        h ^= h >> 15; h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12; h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h >> 8) / 16777216f;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    private float NextNoise()
    {
        // xorshift32
        uint x = noise;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        noise = x;
        return (x >> 8) / 8388608f - 1f;
    }

    private void Mix(int index, float value)
    {
        if (index >= buffer.Length)
        {
            if (!wrap) return;
            index %= buffer.Length;
        }
        if (index < 0) return;
        buffer[index] += value;
    }

    private static float Alpha(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoff, Rate * 0.45f) / Rate);

    // PolyBLEP softens the jumps of square and saw waves, which would otherwise alias harshly at 22 kHz.
    private static float Blep(float p, float dt)
    {
        if (p < dt) { p /= dt; return p + p - p * p - 1f; }
        if (p > 1f - dt) { p = (p - 1f) / dt; return p * p + p + p + 1f; }
        return 0f;
    }

    private float Osc(Wave wave, float phase, float dt, float duty)
    {
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(2f * MathF.PI * phase);
            case Wave.Triangle: return phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;
            case Wave.Saw: return 2f * phase - 1f - Blep(phase, dt);
            case Wave.Square:
            {
                float v = phase < duty ? 1f : -1f;
                v += Blep(phase, dt);
                float q = phase - duty;
                if (q < 0) q += 1f;
                v -= Blep(q, dt);
                return v;
            }
            default: return NextNoise();
        }
    }

    /// <summary>Adds one note starting at <paramref name="start"/> seconds lasting <paramref name="duration"/>.</summary>
    public Synth Add(float start, float duration, in Tone tone)
    {
        int first = (int)(start * Rate);
        int count = (int)(duration * Rate);
        if (count <= 0 || tone.Amp == 0) return this;
        float f0 = tone.Freq, f1 = tone.FreqEnd > 0 ? tone.FreqEnd : tone.Freq;
        float ratio = f1 / f0;
        float phase = 0, phase2 = 0.37f, lp = 0;
        float detune = tone.Detune != 0 ? MathF.Pow(2f, tone.Detune / 1200f) : 1f;
        float c0 = tone.Cutoff, c1 = tone.CutoffEnd > 0 ? tone.CutoffEnd : tone.Cutoff;
        float alpha = c0 > 0 ? Alpha(c0) : 1f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float x = (float)i / count;
            float f = ratio == 1f ? f0 : f0 * MathF.Pow(ratio, x);
            if (tone.VibratoDepth != 0) f *= MathF.Pow(2f, tone.VibratoDepth * MathF.Sin(2f * MathF.PI * tone.VibratoHz * t) / 12f);
            float dt = f / Rate;
            float v = Osc(tone.Wave, phase, dt, tone.Duty);
            phase += dt;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            if (tone.Detune != 0 && tone.Wave != Wave.Noise)
            {
                float dt2 = dt * detune;
                v = 0.5f * (v + Osc(tone.Wave, phase2, dt2, tone.Duty));
                phase2 += dt2;
                if (phase2 >= 1f) phase2 -= MathF.Floor(phase2);
            }
            if (c0 > 0)
            {
                // Recompute the sweeping cutoff every 32 samples: inaudible steps, far fewer exp calls.
                if (c1 != c0 && (i & 31) == 0) alpha = Alpha(c0 * MathF.Pow(c1 / c0, x));
                lp += alpha * (v - lp);
                v = lp;
            }
            Mix(first + i, v * tone.Amp * tone.Env.At(t, duration));
        }
        return this;
    }

    /// <summary>
    /// A noise burst, low-passed from <paramref name="cutoff"/> to <paramref name="cutoffEnd"/> Hz and,
    /// with <paramref name="highpass"/> above 0, high-passed too (a band: hiss, whoosh, crackle).
    /// </summary>
    public Synth Noise(float start, float duration, float amp, Envelope env, float cutoff, float cutoffEnd = 0, float highpass = 0)
    {
        int first = (int)(start * Rate);
        int count = (int)(duration * Rate);
        if (count <= 0) return this;
        float c1 = cutoffEnd > 0 ? cutoffEnd : cutoff;
        float alpha = Alpha(cutoff), hpAlpha = highpass > 0 ? Alpha(highpass) : 0;
        float lp = 0, hp = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float x = (float)i / count;
            if (c1 != cutoff && (i & 31) == 0) alpha = Alpha(cutoff * MathF.Pow(c1 / cutoff, x));
            float v = NextNoise();
            lp += alpha * (v - lp);
            v = lp;
            if (highpass > 0)
            {
                hp += hpAlpha * (v - hp);
                v -= hp;
            }
            Mix(first + i, v * amp * env.At(t, duration));
        }
        return this;
    }

    /// <summary>Several pitches of one tone at once.</summary>
    public Synth Chord(float start, float duration, in Tone tone, params float[] freqs)
    {
        float amp = tone.Amp / MathF.Sqrt(freqs.Length);
        foreach (var f in freqs) Add(start, duration, tone.At(f).Level(amp));
        return this;
    }

    /// <summary>The pitches one after another, <paramref name="step"/> seconds apart, each ringing <paramref name="noteLength"/>.</summary>
    public Synth Arpeggio(float start, float step, float noteLength, in Tone tone, params float[] freqs)
    {
        for (int i = 0; i < freqs.Length; i++) Add(start + i * step, noteLength, tone.At(freqs[i]));
        return this;
    }

    /// <summary>
    /// A struck metal sound: inharmonic partials that die away at different speeds (anvil, bell, blade).
    /// </summary>
    public Synth Metal(float start, float duration, float freq, float amp)
    {
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.40f, 8.93f];
        ReadOnlySpan<float> levels = [1f, 0.55f, 0.3f, 0.15f];
        for (int i = 0; i < ratios.Length; i++)
        {
            var env = Envelope.Pluck(duration / (1f + i * 0.8f));
            Add(start, duration, new Tone(Wave.Sine, freq * ratios[i], amp * levels[i], env));
        }
        return this;
    }

    /// <summary>
    /// A sung or shouted vowel: the harmonics of a voice pitch weighted by formant peaks, with a
    /// breathy onset. Formants are (frequency Hz, bandwidth Hz, gain) triples.
    /// </summary>
    public Synth Vowel(float start, float duration, float pitch, float pitchEnd, float amp, Envelope env, params (float F, float Bw, float Gain)[] formants)
    {
        int first = (int)(start * Rate);
        int count = (int)(duration * Rate);
        if (count <= 0) return this;
        int harmonics = Math.Max(1, (int)(4500f / MathF.Min(pitch, pitchEnd)));
        var phases = new float[harmonics];
        float ratio = pitchEnd / pitch;
        float breath = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float x = (float)i / count;
            float f0 = pitch * MathF.Pow(ratio, x) * (1f + 0.012f * MathF.Sin(2f * MathF.PI * 5.5f * t));
            float v = 0;
            for (int k = 0; k < harmonics; k++)
            {
                float fk = f0 * (k + 1);
                if (fk > Rate * 0.45f) break;
                float w = 0;
                foreach (var (f, bw, g) in formants)
                {
                    float d = (fk - f) / bw;
                    w += g * MathF.Exp(-d * d);
                }
                phases[k] += fk / Rate;
                if (phases[k] >= 1f) phases[k] -= 1f;
                v += w * MathF.Sin(2f * MathF.PI * phases[k]) / MathF.Sqrt(k + 1);
            }
            // An "h" of filtered breath leads into the vowel.
            float n = NextNoise();
            breath += 0.35f * (n - breath);
            float onset = MathF.Max(0f, 1f - t / 0.05f);
            Mix(first + i, amp * (env.At(t, duration) * v * 0.6f + onset * breath * 0.5f));
        }
        return this;
    }

    /// <summary>A kick drum: a sine thump falling in pitch.</summary>
    public Synth Kick(float start, float amp, float from = 140f, float to = 45f)
    {
        Add(start, 0.22f, new Tone(Wave.Sine, from, amp, Envelope.Pluck(0.2f)).Sweep(to));
        return this;
    }

    public Synth Snare(float start, float amp)
    {
        Noise(start, 0.16f, amp * 0.8f, Envelope.Pluck(0.15f), 6000f, 2500f, 600f);
        Add(start, 0.09f, new Tone(Wave.Triangle, 210f, amp * 0.5f, Envelope.Pluck(0.08f)).Sweep(160f));
        return this;
    }

    public Synth Hat(float start, float amp, float length = 0.05f)
    {
        Noise(start, length, amp, Envelope.Pluck(length), 10000f, 0, 5000f);
        return this;
    }

    /// <summary>Whole-buffer one-pole low-pass, to take the edge off a busy mix.</summary>
    public Synth LowPass(float cutoff)
    {
        float a = Alpha(cutoff), lp = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            lp += a * (buffer[i] - lp);
            buffer[i] = lp;
        }
        return this;
    }

    /// <summary>A simple feedback echo for space (bells, magic).</summary>
    public Synth Echo(float delay, float feedback)
    {
        int d = Math.Max(1, (int)(delay * Rate));
        for (int i = d; i < buffer.Length; i++) buffer[i] += buffer[i - d] * feedback;
        return this;
    }

    /// <summary>
    /// Finishes the clip: removes any offset (a loop loses its mean; a one-shot goes through a DC
    /// blocker, because pulse waves carry an offset that fades with the note and a constant
    /// correction leaves a step under the silence), trims a one-shot to its last audible sample
    /// with short fades at both ends, and brings it to its family's loudness under the peak ceiling.
    /// </summary>
    public AudioClip ToClip(string name)
    {
        if (wrap)
        {
            double sum = 0;
            foreach (var v in buffer) sum += v;
            float dc = (float)(sum / buffer.Length);
            for (int i = 0; i < buffer.Length; i++) buffer[i] -= dc;
        }
        else
        {
            float x1 = 0, y1 = 0;
            for (int i = 0; i < buffer.Length; i++)
            {
                float x = buffer[i];
                float y = x - x1 + DcPole * y1;
                x1 = x;
                y1 = y;
                buffer[i] = y;
            }
        }
        float max = 0;
        foreach (var v in buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-9f) return new AudioClip(name, new float[Math.Min(buffer.Length, nominal)], Rate);

        int length = buffer.Length;
        if (!wrap)
        {
            // Trim after the last sample still audible relative to the loudest, keeping a little silence.
            float floor = SilenceLevel / Loudness.PeakCeiling * max;
            int last = buffer.Length - 1;
            while (last > 0 && MathF.Abs(buffer[last]) < floor) last--;
            int fadeOut = (int)(FadeOutSeconds * Rate);
            length = Math.Min(buffer.Length, last + 1 + (int)(SilencePadSeconds * Rate));
            for (int i = 0; i < fadeOut && length - 1 - i >= 0; i++) buffer[length - 1 - i] *= i / (float)fadeOut;
            int fadeIn = Math.Min(length, (int)(FadeInSeconds * Rate));
            for (int i = 0; i < fadeIn; i++) buffer[i] *= i / (float)fadeIn;
            max = 0;
            for (int i = 0; i < length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        }
        var samples = new float[length];
        Array.Copy(buffer, samples, length);
        float gain = Loudness.Gain(Loudness.Measure(samples, Rate), max, Loudness.TargetDb(Loudness.FamilyOf(name)));
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return new AudioClip(name, samples, Rate);
    }
}
