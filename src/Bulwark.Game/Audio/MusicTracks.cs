/*
 * Composes the five music clips from note tables. Make picks the composer for a track number; it
 * creates a Synth, turns the tempo into beat and bar lengths in seconds, places melody, chords,
 * bass and drums by those times, and returns the clip. Notes are MIDI numbers (60 is middle C) and
 * become frequencies through Synth.Note, in Freqs for chords and in Melody for tunes. The looping
 * tracks are eight bars long and use a progression of four chords twice under a melody of eight
 * bars; the two stings last a fixed 3 s.
 */
using Bulwark.Engine.Audio;

namespace Bulwark.Game.Audio;

/// <summary>
/// The five music tracks, composed as short scores: 0 the hub theme, 1 the battle theme, 2 the
/// boss theme (these three loop seamlessly), 3 the victory fanfare and 4 the defeat lament.
/// </summary>
public static class MusicTracks
{
    /// <summary>
    /// Must match the arms of Make, which accepts 0 to Count - 1 and throws for anything else.
    /// </summary>
    public const int Count = 5;
    /// <summary>
    /// Lies outside the MIDI notes, so it cannot be mistaken for one. Test for it before
    /// transposing: -1 + 12 would become the real note 11.
    /// </summary>
    private const int R = -1; // rest

    /// <summary>The tracks that loop (hub, battle, boss); the victory and defeat stings play once.</summary>
    public const int LoopingTracks = 3;

    /// <summary>True for the resource name of a looping track ("music/0" .. "music/2").</summary>
    public static bool Loops(string path)
    {
        // Works because the looping tracks have the lowest numbers; a new looping track has to be
        // numbered before the stings.
        for (int i = 0; i < LoopingTracks; i++)
            if (path == SoundBank.MusicName(i)) return true;
        return false;
    }

    public static AudioClip Make(int track, string clipName) => track switch
    {
        0 => Hub(clipName),
        1 => Battle(clipName),
        2 => Boss(clipName),
        3 => Victory(clipName),
        4 => Defeat(clipName),
        _ => throw new ArgumentOutOfRangeException(nameof(track)),
    };

    /// <summary>
    /// The frequency is fixed at 1 because pitch is supplied later, by At or by the notes of a
    /// Chord.
    /// </summary>
    private static Tone T(Wave w, float amp, Envelope e) => new(w, 1f, amp, e);

    /// <summary>A melody of eighth notes; a note rings until the next one (at most <paramref name="maxEighths"/>).</summary>
    private static void Melody(Synth s, float start, float eighth, int[] notes, in Tone tone, int maxEighths = 3)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            if (notes[i] == R) continue;
            // Counts the note itself plus the rests after it, up to the cap. For 79, R, R, R a cap
            // of 3 sounds three eighths and leaves the fourth silent. The search stops at the end
            // of the array, so a note never rings on into the next bar's row.
            int n = 1;
            while (i + n < notes.Length && notes[i + n] == R && n < maxEighths) n++;
            // The 0.95 leaves a small gap, so that repeated notes are heard as separate.
            s.Add(start + i * eighth, n * eighth * 0.95f, tone.At(Synth.Note(notes[i])));
        }
    }

    private static float[] Freqs(params int[] midi)
    {
        var f = new float[midi.Length];
        for (int i = 0; i < midi.Length; i++) f[i] = Synth.Note(midi[i]);
        return f;
    }

    // ---------------------------------------------------------------- 0: hub

    private static AudioClip Hub(string name)
    {
        const float bpm = 108f;
        float beat = 60f / bpm, bar = beat * 4, eighth = beat / 2;
        // Exactly eight bars, about 17.8 s at this tempo. Any other length would make the beat
        // stumble at the loop point.
        var s = new Synth(bar * 8, Synth.Hash(name), loop: true);
        // C  G  Am  F, twice.
        int[][] chords = [[60, 64, 67], [59, 62, 67], [57, 60, 64], [57, 60, 65]];
        // The chords above are inverted so their voices move little from bar to bar; this table
        // gives the true root for the bass and must keep the same order.
        int[] roots = [36, 43, 45, 41];
        // One row per bar and eight entries per row, each an eighth. A longer row would run into
        // the next bar.
        int[][] melody =
        [
            [76, R, 79, R, 81, 79, 76, R], [74, R, 71, 74, 79, R, R, R],
            [72, R, 76, R, 81, R, 79, 76], [77, R, 76, R, 72, R, 74, R],
            [76, 79, 84, R, 83, R, 79, R], [79, R, 74, R, 71, R, 74, R],
            [72, 76, 81, R, 79, R, 76, R], [77, R, 76, R, 74, R, R, R],
        ];
        var pad = T(Wave.Triangle, 0.35f, Envelope.Pad(0.25f, 0.4f)).Wide(7f).Filter(1800f);
        var bass = T(Wave.Triangle, 0.6f, new Envelope(0.01f, 0.3f, 0.5f, 0.08f));
        var bell = T(Wave.Sine, 0.45f, Envelope.Pluck(0.6f));
        var bellHi = T(Wave.Sine, 0.1f, Envelope.Pluck(0.3f));
        for (int b = 0; b < 8; b++)
        {
            float t = b * bar;
            int c = b % 4;
            s.Chord(t, bar, pad, Freqs(chords[c]));
            // The bass plays root, fifth (+7) and octave (+12) for 1.5, 0.5 and 1.9 beats, leaving
            // a tenth of a beat free before the next bar.
            s.Add(t, beat * 1.5f, bass.At(Synth.Note(roots[c])));
            s.Add(t + beat * 1.5f, beat * 0.5f, bass.At(Synth.Note(roots[c] + 7)));
            s.Add(t + beat * 2, beat * 1.9f, bass.At(Synth.Note(roots[c] + 12)));
            Melody(s, t, eighth, melody[b], bell, 2);
            // Doubles the melody an octave up, faint and one eighth long, as a glint on the
            // attack. Rests are passed through unchanged, or they would become notes.
            Melody(s, t, eighth, Array.ConvertAll(melody[b], n => n == R ? R : n + 12), bellHi, 1);
            s.Kick(t, 0.35f, 110f, 45f);
            s.Kick(t + beat * 2, 0.3f, 110f, 45f);
            for (int e = 1; e < 8; e += 2) s.Hat(t + e * eighth, 0.08f);
            s.Snare(t + beat, 0.08f);
            s.Snare(t + beat * 3, 0.08f);
        }
        return s.ToClip(name);
    }

    // ---------------------------------------------------------------- 1: battle

    private static AudioClip Battle(string name)
    {
        const float bpm = 136f;
        float beat = 60f / bpm, bar = beat * 4, eighth = beat / 2;
        // Eight bars at 136 beats per minute, about 14.1 s.
        var s = new Synth(bar * 8, Synth.Hash(name), loop: true);
        // Am  F  C  G, twice.
        int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]];
        int[] roots = [33, 29, 36, 31];
        int[][] melody =
        [
            [69, R, 72, R, 76, R, 74, 72], [72, R, 69, R, 65, R, 67, 69],
            [67, R, 72, R, 76, R, 79, R], [79, R, 74, R, 71, R, 74, R],
            [81, R, 79, R, 76, R, 72, 76], [77, R, 76, R, 72, R, 69, R],
            [72, 74, 76, R, 79, R, 76, R], [74, R, 71, R, 67, R, R, R],
        ];
        var pad = T(Wave.Saw, 0.18f, Envelope.Pad(0.05f, 0.2f)).Wide(10f).Filter(1200f);
        var bass = T(Wave.Square, 0.45f, new Envelope(0.005f, 0.12f, 0.5f, 0.03f)).Filter(900f);
        var lead = T(Wave.Square, 0.32f, new Envelope(0.01f, 0.1f, 0.7f, 0.05f)).Pulse(0.25f).Filter(3200f).Vibrato(5.5f, 0.12f);
        for (int b = 0; b < 8; b++)
        {
            float t = b * bar;
            int c = b % 4;
            // Short chords on the beats only; the bass below fills the eighths between them and
            // keeps the drive.
            for (int e = 0; e < 8; e += 2) s.Chord(t + e * eighth, eighth * 0.9f, pad, Freqs(chords[c]));
            // The fourth and eighth notes of the bar jump up an octave, which pushes towards the
            // next half bar.
            for (int e = 0; e < 8; e++)
                s.Add(t + e * eighth, eighth * 0.85f, bass.At(Synth.Note(roots[c] + (e % 4 == 3 ? 12 : 0))));
            Melody(s, t, eighth, melody[b], lead);
            s.Kick(t, 0.7f);
            s.Kick(t + beat * 1.5f, 0.5f);
            s.Kick(t + beat * 2, 0.7f);
            s.Snare(t + beat, 0.4f);
            s.Snare(t + beat * 3, 0.4f);
            // Two extra snares in the last half beat lead back into the first bar when the track
            // loops.
            if (b == 7) { s.Snare(t + beat * 3.5f, 0.3f); s.Snare(t + beat * 3.75f, 0.35f); }
            for (int e = 0; e < 8; e++) s.Hat(t + e * eighth, e % 2 == 0 ? 0.12f : 0.07f);
        }
        return s.ToClip(name);
    }

    // ---------------------------------------------------------------- 2: boss

    private static AudioClip Boss(string name)
    {
        const float bpm = 150f;
        float beat = 60f / bpm, bar = beat * 4, eighth = beat / 2, sixteenth = beat / 4;
        var s = new Synth(bar * 8, Synth.Hash(name), loop: true);
        // Dm  Bb  Gm  A, twice: the major A pulls hard back to D minor.
        int[][] chords = [[50, 53, 57], [50, 53, 58], [50, 55, 58], [49, 52, 57]];
        int[] roots = [38, 34, 31, 33];
        // Semitones above the bar's root, one per sixteenth, so it needs 16 entries. Over root 38
        // the bar begins 38, 38, 50, 38 and ends 45, 38, 43, 41.
        int[] ostinato = [0, 0, 12, 0, 0, 0, 10, 0, 0, 0, 12, 0, 7, 0, 5, 3];
        int[][] melody =
        [
            [74, R, R, R, 73, R, R, R], [70, R, R, R, 69, R, R, R],
            [67, R, 70, R, 74, R, R, R], [73, R, R, R, 76, R, R, R],
            [86, R, R, 84, 82, R, 81, R], [82, R, 81, R, 77, R, R, R],
            [79, R, 82, R, 86, R, 84, R], [85, R, R, R, 88, R, R, R],
        ];
        var stab = T(Wave.Saw, 0.35f, new Envelope(0.01f, 0.15f, 0.3f, 0.05f)).Wide(12f).Filter(1600f, 700f);
        var bass = T(Wave.Saw, 0.4f, new Envelope(0.005f, 0.08f, 0.4f, 0.02f)).Filter(700f);
        var lead = T(Wave.Saw, 0.28f, new Envelope(0.03f, 0.2f, 0.7f, 0.1f)).Filter(2400f).Vibrato(6f, 0.2f).Wide(8f);
        for (int b = 0; b < 8; b++)
        {
            float t = b * bar;
            int c = b % 4;
            s.Chord(t, eighth * 1.5f, stab, Freqs(chords[c]));
            // The second stab comes 1.5 beats after the first, off the beat, against the steady
            // kicks.
            s.Chord(t + beat * 1.5f, eighth * 1.5f, stab, Freqs(chords[c]));
            for (int i = 0; i < 16; i++) s.Add(t + i * sixteenth, sixteenth * 0.8f, bass.At(Synth.Note(roots[c] + ostinato[i])));
            // A cap of 4 lets the half-bar notes ring in full: 0.76 s at this tempo, where the
            // default would stop at 0.57 s.
            Melody(s, t, eighth, melody[b], lead, 4);
            for (int k = 0; k < 4; k++) s.Kick(t + k * beat, 0.6f, 120f, 40f);
            s.Snare(t + beat, 0.35f);
            s.Snare(t + beat * 3, 0.35f);
            for (int e = 0; e < 8; e++) s.Hat(t + e * eighth, 0.08f);
            // Four toms fill the second half of the last bar, starting at 180, 155, 130 and 105
            // Hz. The last one ends exactly on the bar line.
            if (b == 7)
            {
                // Tom fill into the loop point.
                for (int k = 0; k < 4; k++)
                    s.Add(t + beat * 2 + k * eighth, 0.2f, new Tone(Wave.Sine, 180f - 25f * k, 0.5f, Envelope.Pluck(0.18f)).Sweep(90f - 10f * k));
            }
        }
        // Stands outside the bar loop, so it sounds once per pass and marks the return to the
        // start.
        s.Metal(0, 1.5f, 110f, 0.25f);
        return s.ToClip(name);
    }

    // ---------------------------------------------------------------- 3: victory

    /// <summary>A short brass sting (about 3 s): the end screen should not wait on the music.</summary>
    private static AudioClip Victory(string name)
    {
        const float bpm = 150f;
        float beat = 60f / bpm, eighth = beat / 2;
        var s = new Synth(3f, Synth.Hash(name));
        var brass = T(Wave.Square, 0.4f, new Envelope(0.015f, 0.1f, 0.7f, 0.08f)).Pulse(0.3f).Filter(2800f).Wide(6f);
        var pad = T(Wave.Triangle, 0.3f, Envelope.Pad(0.05f, 1.2f)).Wide(7f);
        // G G G | C (held)
        (int Note, float Start, float Beats)[] line = [(67, 0, 0.45f), (67, 0.5f, 0.45f), (67, 1, 0.45f), (72, 1.5f, 3.5f)];
        // The table is in beats of 0.4 s: the short notes fall at 0, 0.2 and 0.4 s, and the held
        // one at 0.6 s.
        foreach (var (n, st, len) in line) s.Add(st * beat, len * beat, brass.At(Synth.Note(n)));
        // The moment of the held note, from which the chords, the big kick and the shimmer are
        // timed.
        float hit = 1.5f * beat;
        // Computed back from the 3 s clip so the pad ends 0.05 s before it, at 2.95 s; change it
        // together with the Synth's length.
        s.Chord(hit, 3f - hit - 0.05f, pad.Level(0.35f), Freqs(36, 48, 55, 60, 64, 67));
        s.Chord(hit, 3f * beat, brass.Filter(2600f, 800f), Freqs(60, 64, 67));
        // Kicks every 0.15 s, growing louder; the next step would fall on 0.6 s, where the big hit
        // takes over.
        for (int i = 0; i < 4; i++) s.Kick(i * eighth * 0.75f, 0.2f + 0.05f * i, 100f, 60f);
        s.Kick(hit, 0.9f, 110f, 45f);
        s.Noise(hit, 1.6f, 0.15f, Envelope.Pluck(1.5f), 12000f, 0, 5000f);
        for (int i = 0; i < 6; i++) s.Add(hit + 0.3f + i * 0.1f, 0.45f, new Tone(Wave.Sine, Synth.Note(84 + (i % 3) * 4), 0.12f, Envelope.Pluck(0.45f)));
        return s.ToClip(name);
    }

    // ---------------------------------------------------------------- 4: defeat

    /// <summary>A short falling sting (about 3 s).</summary>
    private static AudioClip Defeat(string name)
    {
        const float bpm = 96f;
        float beat = 60f / bpm;
        var s = new Synth(3f, Synth.Hash(name));
        var lead = T(Wave.Triangle, 0.45f, new Envelope(0.03f, 0.25f, 0.6f, 0.25f)).Vibrato(5f, 0.1f);
        var pad = T(Wave.Sine, 0.35f, Envelope.Pad(0.2f, 1.0f)).Wide(5f);
        (int Note, float Start, float Beats)[] line = [(72, 0, 1), (71, 1, 1), (68, 2, 1), (69, 3, 1.6f)];
        // A beat is 0.625 s, so the last note starts at 1.875 s and ends at 2.875 s, inside the
        // clip.
        foreach (var (n, st, len) in line) s.Add(st * beat, len * beat, lead.At(Synth.Note(n)));
        s.Chord(0, 2 * beat, pad, Freqs(45, 57, 60, 64));
        // The E major chord holds the melody's 68, which pulls up to 69 as the A minor chord
        // returns on the next beat.
        s.Chord(2 * beat, beat, pad, Freqs(52, 56, 59, 64));
        s.Chord(3 * beat, 3f - 3 * beat - 0.05f, pad, Freqs(45, 57, 60, 64));
        s.Kick(0, 0.4f, 80f, 40f);
        s.Kick(3 * beat, 0.45f, 75f, 35f);
        return s.ToClip(name);
    }
}
