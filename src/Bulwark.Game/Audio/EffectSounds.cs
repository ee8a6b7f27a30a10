/*
 * Builds the interface, attack, boss, monster, hero and team sounds out of layered tones, noise
 * and drum hits. A public builder creates a Synth with a length in seconds and a seed hashed from
 * the clip name, places events on it by start time and duration, and turns it into a clip last.
 * KindOf reduces a sound name to a kind for Attack, which works out the length and lets Render
 * place the layers; BossSkill falls back on Attack for bosses without a recipe of their own. The
 * static tables are only read here, so calls share no changing state. Variation comes from
 * Synth.Unit draws keyed by a name and a salt number.
 */
using Bulwark.Engine.Audio;

namespace Bulwark.Game.Audio;

/// <summary>
/// Recipes of the game's sound effects. Every recipe takes the clip name: small variations of
/// pitch and length are drawn from it, so two names of one kind ("arrow1", "arrow2") sound
/// related but not identical.
/// </summary>
public static class EffectSounds
{
    /// <summary>
    /// Salt 1 drives pitch and salt 2 length, so the two vary independently. A draw of 0 gives the
    /// factor 0.86, 0.5 gives 1.01, and a draw near 1 approaches 1.16.
    /// </summary>
    private static float Pitch(string name) => 0.86f + 0.3f * Synth.Unit(name, 1);
    /// <summary>
    /// Runs from 0.88 towards 1.12, centred on 1, so the lengths in BaseLength stay the middle of
    /// the range.
    /// </summary>
    private static float Stretch(string name) => 0.88f + 0.24f * Synth.Unit(name, 2);

    /// <summary>
    /// Recipes pass a frequency of 1 when the tone is only a template; At, Chord or Arpeggio then
    /// supplies the real pitch, as with the coin and horn tones below.
    /// </summary>
    private static Tone T(Wave w, float f, float amp, Envelope e) => new(w, f, amp, e);

    /// <summary>
    /// Stacks a fundamental with partials at two and three times its frequency, each fainter and
    /// shorter than the one below, so the strike starts bright and dulls as it rings. With amp 0.8
    /// and decay 0.5 the partials get 0.24 for 0.3 s and 0.096 for 0.15 s. The whole bell ends at
    /// start + decay, which is the figure to check against the length of the Synth.
    /// </summary>
    private static void Bell(Synth s, float start, float freq, float amp, float decay)
    {
        s.Add(start, decay, T(Wave.Sine, freq, amp, Envelope.Pluck(decay)));
        // The pluck (0.5 of the decay) is shorter than its event (0.6), so the partial fades out
        // before the event ends; the third partial keeps the same margin with 0.25 and 0.3.
        s.Add(start, decay * 0.6f, T(Wave.Sine, freq * 2f, amp * 0.3f, Envelope.Pluck(decay * 0.5f)));
        s.Add(start, decay * 0.3f, T(Wave.Sine, freq * 3f, amp * 0.12f, Envelope.Pluck(decay * 0.25f)));
    }

    // ---------------------------------------------------------------- interface

    /// <summary>The fixed interface sounds, by their short names.</summary>
    public static AudioClip Interface(string shortName, string clipName)
    {
        // The seed depends on the clip name and not on the short name, so the same recipe under
        // the same clip name starts from the same seed.
        uint seed = Synth.Hash(clipName);
        Synth s;
        switch (shortName)
        {
            case "touch":
                s = new Synth(0.08f, seed);
                // The falling sine is the body of the tap; the triangle below, an octave above its
                // starting pitch, only sharpens the first 0.03 s.
                s.Add(0, 0.07f, T(Wave.Sine, 1400f, 1f, Envelope.Pluck(0.06f)).Sweep(900f));
                s.Add(0, 0.03f, T(Wave.Triangle, 2800f, 0.2f, Envelope.Pluck(0.02f)));
                break;
            case "upSkillNormal":
                s = new Synth(0.45f, seed);
                Bell(s, 0f, Synth.Note(76), 0.8f, 0.25f);
                Bell(s, 0.09f, Synth.Note(83), 0.9f, 0.35f);
                break;
            case "upSkillSpecialAndUpTeam":
                s = new Synth(1.0f, seed);
                int[] up = [72, 76, 79, 84];
                // The bells climb a C major chord 0.08 s apart; the last starts at 0.24 s and
                // rings to 0.74 s, overlapping the chord that enters at 0.3 s.
                for (int i = 0; i < up.Length; i++) Bell(s, i * 0.08f, Synth.Note(up[i]), 0.8f, 0.5f);
                // Starts at 0.3 s and lasts 0.7 s, which uses up the 1.0 s of the Synth exactly; a
                // later start needs a longer Synth.
                s.Chord(0.3f, 0.7f, T(Wave.Triangle, 1, 0.6f, Envelope.Pad(0.05f, 0.4f)).Wide(6f), Synth.Note(60), Synth.Note(64), Synth.Note(67), Synth.Note(72));
                s.Noise(0.3f, 0.6f, 0.12f, Envelope.Pluck(0.6f), 12000f, 0, 6000f);
                s.Echo(0.11f, 0.25f);
                break;
            case "removeWeapon":
                s = new Synth(0.32f, seed);
                s.Metal(0f, 0.2f, 900f, 0.5f);
                s.Add(0.02f, 0.1f, T(Wave.Triangle, 660f, 0.6f, Envelope.Pluck(0.09f)));
                s.Add(0.1f, 0.2f, T(Wave.Triangle, 440f, 0.6f, Envelope.Pluck(0.18f)).Sweep(400f));
                break;
            case "smith":
                s = new Synth(0.95f, seed);
                for (int i = 0; i < 3; i++)
                {
                    // Three hammer blows at 0, 0.28 and 0.56 s, with the metal rising from 620 to
                    // 660 to 700. The last one ends at 0.86 s, inside the 0.95 s clip.
                    float at = i * 0.28f;
                    s.Metal(at, 0.3f, 620f + 40f * i, 1f);
                    s.Noise(at, 0.03f, 0.5f, Envelope.Pluck(0.03f), 6000f);
                }
                break;
            case "smithSucess":
                s = new Synth(1.35f, seed);
                var brass = T(Wave.Square, 1, 0.55f, new Envelope(0.01f, 0.1f, 0.6f, 0.05f)).Pulse(0.3f).Filter(2600f);
                // The three notes start at 0, 0.1 and 0.2 s, so the chord at 0.3 s falls where a
                // fourth note would and completes the run.
                s.Arpeggio(0f, 0.1f, 0.12f, brass, Synth.Note(72), Synth.Note(76), Synth.Note(79));
                s.Chord(0.3f, 0.95f, brass.Filter(3000f, 1200f), Synth.Note(72), Synth.Note(76), Synth.Note(79), Synth.Note(84));
                // The term (i % 2) * 5 alternates notes 91 and 96, giving a twinkle over the held
                // chord. The bells start 0.02 s after the chord, and the last ends at 1.02 s.
                for (int i = 0; i < 5; i++) Bell(s, 0.32f + i * 0.1f, Synth.Note(91 + (i % 2) * 5), 0.25f, 0.3f);
                s.Kick(0.3f, 0.6f);
                break;
            case "weaponUPAndRoleCompose":
                s = new Synth(0.55f, seed);
                s.Add(0f, 0.22f, T(Wave.Triangle, 400f, 0.7f, new Envelope(0.01f, 0.15f, 0.4f, 0.05f)).Sweep(1200f));
                s.Noise(0f, 0.22f, 0.15f, new Envelope(0.1f, 0.05f, 0.5f, 0.05f), 2000f, 8000f, 1500f);
                // The bells enter at 0.18 s, before the rising tone and noise stop at 0.22 s, so
                // the sweep runs into them without a gap.
                Bell(s, 0.18f, Synth.Note(91), 0.8f, 0.35f);
                Bell(s, 0.18f, Synth.Note(86), 0.4f, 0.3f);
                break;
            case "wearWeapon":
                s = new Synth(0.3f, seed);
                s.Metal(0f, 0.15f, 1300f, 0.5f);
                s.Noise(0f, 0.025f, 0.5f, Envelope.Pluck(0.025f), 5000f);
                s.Add(0.05f, 0.16f, T(Wave.Sine, 500f, 0.7f, Envelope.Pluck(0.15f)).Sweep(800f));
                break;
            case "box":
                s = new Synth(1.1f, seed);
                // Fast vibrato on a low, filtered saw makes the lid creak. It lasts until 0.32 s
                // and so overlaps the burst of noise at 0.3 s that opens the box.
                s.Add(0f, 0.32f, T(Wave.Saw, 90f, 0.5f, new Envelope(0.03f, 0.1f, 0.7f, 0.05f)).Sweep(150f).Vibrato(18f, 0.8f).Filter(800f));
                s.Noise(0.3f, 0.08f, 0.4f, Envelope.Pluck(0.08f), 2500f);
                int[] sparkle = [79, 83, 86, 91, 95];
                // The bells start after the opening burst, from 0.34 to 0.62 s, and the last rings
                // to 1.02 s of the 1.1 s clip.
                for (int i = 0; i < sparkle.Length; i++) Bell(s, 0.34f + i * 0.07f, Synth.Note(sparkle[i]), 0.45f, 0.4f);
                s.Echo(0.09f, 0.3f);
                break;
            case "buy":
                s = new Synth(0.36f, seed);
                // A template without a pitch, shared by both notes so that they sound like one
                // coin.
                var coin = T(Wave.Square, 1, 0.5f, new Envelope(0.002f, 0.02f, 0.7f, 0.03f)).Filter(5000f);
                s.Add(0f, 0.07f, coin.At(Synth.Note(83)));
                // The second note is five semitones higher and swaps the shared envelope for a
                // pluck as long as its event, so it rings out where the first is short and held.
                // It ends at 0.35 s of 0.36 s.
                s.Add(0.07f, 0.28f, coin.At(Synth.Note(88)).Level(0.5f) with { Env = Envelope.Pluck(0.28f) });
                break;
            case "battle":
                s = new Synth(1.05f, seed);
                // The slow 0.06 s attack and the opening filter give a horn swell. The chord below
                // is root, fifth and octave (48, 55, 60) with no third, so it is neither major nor
                // minor.
                var horn = T(Wave.Saw, 1, 0.8f, new Envelope(0.06f, 0.2f, 0.7f, 0.25f)).Filter(500f, 1600f).Wide(8f);
                s.Chord(0f, 0.95f, horn, Synth.Note(48), Synth.Note(55), Synth.Note(60));
                s.Kick(0f, 0.9f, 120f, 40f);
                s.Snare(0.45f, 0.4f);
                s.Snare(0.6f, 0.5f);
                break;
            case "threeSkillUp":
                s = new Synth(0.75f, seed);
                int[] magic = [79, 83, 86, 91];
                // Bells start every 0.06 s, closer than their 0.35 s decay, so the four notes blur
                // into one chord.
                for (int i = 0; i < magic.Length; i++) Bell(s, i * 0.06f, Synth.Note(magic[i]), 0.6f, 0.35f);
                s.Add(0f, 0.3f, T(Wave.Sine, 600f, 0.3f, new Envelope(0.02f, 0.2f, 0.3f, 0.08f)).Sweep(1600f));
                s.Echo(0.08f, 0.35f);
                break;
            case "step":
                s = new Synth(0.1f, seed);
                // Filtered noise gives the scuff and the falling low sine the weight of the foot;
                // both end by 0.08 s because steps repeat quickly.
                s.Noise(0f, 0.08f, 0.9f, Envelope.Pluck(0.07f), 500f, 250f);
                s.Add(0f, 0.08f, T(Wave.Sine, 95f, 0.7f, Envelope.Pluck(0.07f)).Sweep(55f));
                break;
            case "battleSelect":
                s = new Synth(0.55f, seed);
                s.Noise(0f, 0.35f, 0.6f, new Envelope(0.015f, 0.3f, 0f, 0.03f), 9000f, 0, 3000f);
                s.Metal(0.02f, 0.5f, 1800f, 0.45f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shortName), shortName, "not an interface sound");
        }
        return s.ToClip(clipName);
    }

    // ---------------------------------------------------------------- attacks and skills

    /// <summary>Effect kinds a battle or active-skill sound name may start with.</summary>
    public static readonly string[] Kinds =
    [
        "arrow", "shoot", "gun", "magic", "fire", "ice", "thunder", "bomb", "hit", "slash", "heal", "laser",
        "poison", "holy", "whoosh", "wind", "shield", "buff", "debuff", "meteor", "blizzard", "roar", "punch",
        "stone", "sword",
    ];

    /// <summary>The kind whose name starts the sound name (longest match, letter case ignored), or null.</summary>
    public static string? KindOf(string name)
    {
        // First looks for a real kind, so a kind at the start of the name wins over an alias. A
        // name that starts with no known word, an empty one included, gives null and leaves the
        // choice to the caller.
        string? best = null;
        foreach (var k in Kinds)
        {
            // The length test makes the result independent of the order of the table if one kind
            // is ever the beginning of another.
            if (name.StartsWith(k, StringComparison.OrdinalIgnoreCase) && (best is null || k.Length > best.Length)) best = k;
        }
        // Past this point best is null again, which lets the second search reuse it.
        if (best is not null) return best;
        // Words the tables use for weapons and spells, mapped onto the kind that sounds like them.
        foreach (var (word, kind) in Aliases)
        {
            // Here best holds the matched alias word, not a kind; it is translated on return.
            if (name.StartsWith(word, StringComparison.OrdinalIgnoreCase) && (best is null || word.Length > best.Length)) best = word;
        }
        // The word was taken from this same table, so the exact comparison finds its entry. For
        // example "Frost2" matches no kind, matches the word "frost", and returns "ice".
        return best is null ? null : Array.Find(Aliases, a => a.Word == best).Kind;
    }

    /// <summary>
    /// Each right-hand word must be one of Kinds, or Render would answer with its plain default
    /// tone. Matching is by prefix, so "crossbow" needs its own entry: "bow" does not match the end
    /// of it.
    /// </summary>
    private static readonly (string Word, string Kind)[] Aliases =
    [
        ("star", "magic"), ("smash", "punch"), ("sparkle", "holy"), ("boom", "bomb"), ("bow", "arrow"),
        ("crossbow", "shoot"), ("axe", "slash"), ("knife", "slash"), ("claw", "slash"), ("bullet", "gun"),
        ("frost", "ice"), ("freeze", "ice"), ("warCry", "roar"), ("hammer", "stone"), ("ironWill", "shield"),
        ("focus", "buff"), ("trap", "stone"), ("arcane", "magic"), ("curse", "debuff"), ("sacrifice", "holy"),
        ("explode", "bomb"), ("stun", "thunder"),
    ];

    /// <summary>
    /// An attack or skill sound of the given kind. <paramref name="big"/> makes the longer,
    /// fuller version the active skills use.
    /// </summary>
    public static AudioClip Attack(string kind, string clipName, string name, bool big)
    {
        // The variation is drawn from name, while clipName supplies the seed and the clip's own
        // name.
        float p = Pitch(name);
        // L scales time only. It holds both the variation and the 1.6 of the big version, so
        // recipes that multiply by L or len follow both without knowing about either.
        float L = Stretch(name) * (big ? 1.6f : 1f);
        float len = BaseLength(kind) * L;
        // The small margin of 0.02 s covers layers that start up to 0.02 s late and last len, as
        // in "ice" and "thunder"; the big margin leaves room for the echo. The cap matters only
        // for long big sounds: thunder with a stretch of 1 has len 1.28, and 1.53 is cut to 1.45.
        // The longest possible len, 0.8 * 1.12 * 1.6 = 1.43, still fits under it.
        var s = new Synth(MathF.Min(1.45f, len + (big ? 0.25f : 0.02f)), Synth.Hash(clipName));
        Render(s, kind, name, p, L);
        if (big)
        {
            // Active skills are events: a low swell under them and some space around them.
            s.Add(0f, len, T(Wave.Sine, 70f * p, 0.25f, new Envelope(0.05f, len * 0.6f, 0.2f, 0.1f)).Sweep(45f));
            // Runs after Render, so a big "magic" is echoed twice, once by its own recipe and once
            // here.
            s.Echo(0.12f, 0.3f);
        }
        return s.ToClip(clipName);
    }

    /// <summary>
    /// Seconds at a stretch of 1. Adding a kind takes three steps: an entry in Kinds, a length here
    /// and a case in Render. A kind missed here gets 0.3 s.
    /// </summary>
    private static float BaseLength(string kind) => kind switch
    {
        "arrow" => 0.2f, "shoot" => 0.14f, "gun" => 0.18f, "magic" => 0.45f, "fire" => 0.45f, "ice" => 0.4f,
        "thunder" => 0.8f, "bomb" => 0.55f, "hit" => 0.14f, "slash" => 0.2f, "heal" => 0.6f, "laser" => 0.25f,
        "poison" => 0.4f, "holy" => 0.7f, "whoosh" => 0.3f, "wind" => 0.7f, "shield" => 0.5f, "buff" => 0.4f,
        "debuff" => 0.45f, "meteor" => 0.8f, "blizzard" => 0.8f, "roar" => 0.6f, "punch" => 0.16f,
        "stone" => 0.4f, "sword" => 0.35f,
        _ => 0.3f,
    };

    /// <summary>
    /// Places the layers of one kind on a Synth that Attack has already sized. Frequencies are
    /// multiplied by p and most times by L or len; fixed times such as the 0.04 s of a hit belong
    /// to the impact, which should stay sharp in the big version too. Salts from 3 upwards are used
    /// here because 1 and 2 are taken by Pitch and Stretch.
    /// </summary>
    private static void Render(Synth s, string kind, string name, float p, float L)
    {
        // Must be the same product as in Attack, which sized the Synth from it.
        float len = BaseLength(kind) * L;
        switch (kind)
        {
            case "arrow":
                s.Add(0, 0.12f * L, T(Wave.Triangle, 700f * p, 0.7f, Envelope.Pluck(0.1f * L)).Sweep(350f * p));
                // The noise fades to nothing over 60% of len, the air behind the arrow, while the
                // short falling triangle above is the string.
                s.Noise(0, len, 0.5f, new Envelope(0.02f, len * 0.6f, 0f, 0.02f), 5000f, 2500f, 1500f);
                break;
            case "shoot":
                s.Add(0, len, T(Wave.Square, 900f * p, 0.6f, Envelope.Pluck(len)).Pulse(0.25f).Sweep(350f * p).Filter(4000f));
                break;
            case "gun":
                s.Noise(0, len, 0.8f, Envelope.Pluck(len * 0.6f), 3000f, 800f);
                s.Kick(0, 0.7f, 160f * p, 60f);
                break;
            case "magic":
            {
                // The cast keeps whole semitones: the draw gives a root from 79 to 83. Relies on
                // Unit staying below 1.
                float root = 79 + (int)(Synth.Unit(name, 3) * 5);
                int[] steps = [0, 4, 7, 12];
                // The name already moves the root by semitones, so p is weakened to a slight
                // detuning: 0.86 becomes 0.972 and 1.16 becomes 1.032, about half a semitone
                // either way.
                for (int i = 0; i < steps.Length; i++)
                    Bell(s, i * 0.05f * L, Synth.Note(root + steps[i]) * (p * 0.2f + 0.8f), 0.5f, 0.22f * L);
                s.Echo(0.07f, 0.3f);
                break;
            }
            case "fire":
                s.Noise(0, len, 0.7f, new Envelope(0.05f, len * 0.5f, 0.3f, 0.1f * L), 1200f * p, 3000f * p);
                // Six crackles at places drawn from the name with salts 10 to 15. The factor 0.8
                // keeps them out of the last fifth, where they would be cut off or stand alone.
                for (int i = 0; i < 6; i++) s.Hat(Synth.Unit(name, 10 + i) * len * 0.8f, 0.35f, 0.02f);
                s.Add(0, len, T(Wave.Sine, 110f * p, 0.3f, Envelope.Pluck(len)).Sweep(70f));
                break;
            case "ice":
                // The three sines stand at about 1 : 1.36 : 1.83, not at whole multiples as in
                // Bell, which makes the sound glassy instead of tuned. Higher ones start later and
                // fade sooner.
                s.Add(0, len, T(Wave.Sine, 1800f * p, 0.45f, Envelope.Pluck(len * 0.8f)));
                s.Add(0.01f, len, T(Wave.Sine, 2450f * p, 0.35f, Envelope.Pluck(len * 0.6f)));
                s.Add(0.02f, len, T(Wave.Sine, 3300f * p, 0.25f, Envelope.Pluck(len * 0.5f)));
                s.Noise(0, 0.06f, 0.4f, Envelope.Pluck(0.06f), 10000f, 0, 4000f);
                break;
            case "thunder":
                // The crack comes first at full level, and the low rumble begins 0.02 s later
                // underneath it, so the attack stays clear.
                s.Noise(0, 0.08f * L, 1f, Envelope.Pluck(0.07f * L), 9000f, 0, 1000f);
                s.Noise(0.02f, len, 0.9f, new Envelope(0.02f, len * 0.8f, 0f, 0.05f), 300f * p, 150f);
                s.Add(0.02f, len, T(Wave.Sine, 60f * p, 0.5f, Envelope.Pluck(len * 0.9f)).Sweep(40f));
                break;
            case "bomb":
                s.Add(0, len, T(Wave.Sine, 150f * p, 1f, Envelope.Pluck(len * 0.8f)).Sweep(35f));
                s.Noise(0, len, 0.8f, Envelope.Pluck(len * 0.9f), 2500f * p, 300f);
                break;
            case "hit":
                s.Add(0, len, T(Wave.Triangle, 240f * p, 0.9f, Envelope.Pluck(len * 0.9f)).Sweep(90f));
                s.Noise(0, 0.04f, 0.6f, Envelope.Pluck(0.04f), 2000f * p);
                break;
            case "slash":
                s.Noise(0, len, 0.9f, new Envelope(0.015f, len * 0.75f, 0f, 0.02f), 3000f * p, 8000f * p, 1200f);
                break;
            case "heal":
            {
                // Whole semitones again, from 72 to 75. This recipe ignores p: the root alone
                // changes the pitch, and the notes stay in tune.
                float root = 72 + (int)(Synth.Unit(name, 3) * 4);
                var pad = T(Wave.Sine, 1, 0.6f, new Envelope(0.02f, 0.2f, 0.5f, 0.15f));
                // A major chord spread upwards. The fourth note starts at 0.21 * L and lasts 0.36
                // * L, so it ends at 0.57 * L, just inside the 0.6 * L of len.
                s.Arpeggio(0, 0.07f * L, len * 0.6f, pad, Synth.Note(root), Synth.Note(root + 4), Synth.Note(root + 7), Synth.Note(root + 12));
                s.Noise(0, len, 0.06f, Envelope.Pad(0.1f, 0.2f), 12000f, 0, 7000f);
                break;
            }
            case "laser":
                s.Add(0, len, T(Wave.Saw, 1600f * p, 0.6f, Envelope.Pluck(len)).Sweep(300f * p).Vibrato(30f, 0.5f).Filter(5000f));
                break;
            case "poison":
                // Each bubble takes its place from salts 20 to 24 and its pitch from salts 30 to
                // 34, so early bubbles are not tied to low ones. Pitches lie between 300 and 700
                // Hz before p, and the upward sweep to 1.6 times makes the pop.
                for (int i = 0; i < 5; i++)
                {
                    float at = Synth.Unit(name, 20 + i) * len * 0.8f;
                    float f = (300f + 400f * Synth.Unit(name, 30 + i)) * p;
                    s.Add(at, 0.06f, T(Wave.Sine, f, 0.6f, Envelope.Pluck(0.06f)).Sweep(f * 1.6f));
                }
                s.Noise(0, len, 0.1f, Envelope.Pad(0.05f, 0.1f), 900f);
                break;
            case "holy":
            {
                var glow = T(Wave.Sine, 1, 0.7f, Envelope.Pad(0.1f * L, 0.3f * L)).Wide(5f);
                s.Chord(0, len, glow, Synth.Note(76) * p, Synth.Note(80) * p, Synth.Note(83) * p);
                s.Chord(0, len, T(Wave.Triangle, 1, 0.2f, Envelope.Pad(0.15f, 0.3f)), Synth.Note(88) * p, Synth.Note(95) * p);
                s.Noise(0.05f, len * 0.8f, 0.05f, Envelope.Pad(0.1f, 0.2f), 12000f, 0, 8000f);
                break;
            }
            case "whoosh":
                // The attack, decay and release are shares of len adding up to 0.95, so the swell
                // keeps its shape at any stretch.
                s.Noise(0, len, 0.8f, new Envelope(len * 0.4f, len * 0.2f, 0.6f, len * 0.35f), 800f * p, 3000f * p, 300f);
                break;
            case "wind":
                s.Noise(0, len, 0.8f, new Envelope(len * 0.3f, len * 0.3f, 0.7f, len * 0.3f), 600f * p, 1500f * p, 200f);
                s.Noise(0, len, 0.2f, Envelope.Pad(len * 0.5f, len * 0.4f), 2500f, 0, 1800f);
                break;
            case "shield":
                s.Metal(0, len, 700f * p, 0.5f);
                s.Chord(0.02f, len, T(Wave.Sine, 1, 0.3f, Envelope.Pad(0.03f, len * 0.6f)).Vibrato(6f, 0.2f), 1046f * p, 1318f * p);
                break;
            case "buff":
            {
                var up = T(Wave.Triangle, 1, 0.6f, Envelope.Pluck(0.18f * L));
                // Rises through a G major chord (67, 71, 74, 79); the debuff below mirrors it with
                // a falling minor one, so the two can be told apart by direction.
                s.Arpeggio(0, 0.08f * L, 0.2f * L, up, Synth.Note(67) * p, Synth.Note(71) * p, Synth.Note(74) * p, Synth.Note(79) * p);
                s.Add(0, len, T(Wave.Sine, 400f * p, 0.2f, Envelope.Pad(0.05f, 0.1f)).Sweep(900f * p));
                break;
            }
            case "debuff":
            {
                var down = T(Wave.Square, 1, 0.45f, Envelope.Pluck(0.2f * L)).Filter(1400f);
                s.Arpeggio(0, 0.09f * L, 0.22f * L, down, Synth.Note(62) * p, Synth.Note(58) * p, Synth.Note(55) * p);
                s.Add(0, len, T(Wave.Sine, 300f * p, 0.2f, Envelope.Pad(0.05f, 0.1f)).Sweep(150f * p));
                break;
            }
            case "meteor":
                // The fall swells for 0.35 of len and stops at 0.45, while the impact starts at
                // 0.4. With len 0.8 they overlap from 0.32 to 0.36 s, which hides the seam.
                s.Noise(0, len * 0.45f, 0.6f, new Envelope(len * 0.35f, 0.01f, 1f, 0.01f), 1000f * p, 4000f * p, 300f);
                s.Add(len * 0.4f, len * 0.6f, T(Wave.Sine, 140f * p, 1f, Envelope.Pluck(len * 0.5f)).Sweep(35f));
                s.Noise(len * 0.4f, len * 0.6f, 0.8f, Envelope.Pluck(len * 0.55f), 2500f, 300f);
                break;
            case "blizzard":
                s.Noise(0, len, 0.6f, new Envelope(len * 0.3f, len * 0.3f, 0.6f, len * 0.3f), 900f * p, 2000f * p, 300f);
                // Chimes in the wind at drawn places (salts 40 to 44) and drawn pitches between
                // 1800 and 3600 Hz before p (salts 50 to 54).
                for (int i = 0; i < 5; i++) Bell(s, Synth.Unit(name, 40 + i) * len * 0.8f, (1800f + 1800f * Synth.Unit(name, 50 + i)) * p, 0.18f, 0.2f);
                break;
            case "roar":
                s.Add(0, len, T(Wave.Saw, 120f * p, 0.8f, new Envelope(0.05f, len * 0.3f, 0.6f, len * 0.3f)).Vibrato(7f, 1.2f).Filter(700f, 1500f).Wide(15f));
                s.Noise(0, len, 0.25f, Envelope.Pad(0.05f, len * 0.4f), 900f);
                break;
            case "punch":
                s.Kick(0, 0.9f, 180f * p, 60f);
                s.Noise(0, 0.05f, 0.7f, Envelope.Pluck(0.05f), 3000f);
                break;
            case "stone":
                s.Add(0, 0.2f * L, T(Wave.Sine, 110f * p, 0.9f, Envelope.Pluck(0.18f * L)).Sweep(50f));
                // Seven pieces of rubble follow the thud. With len 0.4 they start between 0.05 and
                // 0.33 s and last 0.03 s, so they finish before len does.
                for (int i = 0; i < 7; i++)
                    s.Noise(0.05f + Synth.Unit(name, 60 + i) * len * 0.7f, 0.03f, 0.35f, Envelope.Pluck(0.03f), 1800f, 0, 300f);
                break;
            case "sword":
                s.Noise(0, len * 0.7f, 0.6f, new Envelope(0.01f, len * 0.6f, 0f, 0.02f), 9000f, 0, 3000f);
                s.Metal(0.01f, len, 1700f * p, 0.4f);
                break;
            default:
                // Any kind without a case lands here and gets a plain tone; unlike Interface, an
                // unknown word does not throw.
                s.Add(0, len, T(Wave.Triangle, 440f * p, 0.6f, Envelope.Pluck(len)));
                break;
        }
    }

    /// <summary>The burst that lands on every hero during the third boss's spell.</summary>
    public static AudioClip Burst(string clipName)
    {
        // Three layers in order: a 0.05 s crack, a sine dropping from 170 to 32 Hz, and a noise
        // tail from 0.01 s. The tail ends last, at 0.71 s. Nothing is drawn from the name but the
        // seed.
        var s = new Synth(0.75f, Synth.Hash(clipName));
        s.Noise(0, 0.05f, 1f, Envelope.Pluck(0.05f), 9000f, 0, 800f);
        s.Add(0, 0.7f, T(Wave.Sine, 170f, 1f, Envelope.Pluck(0.6f)).Sweep(32f));
        s.Noise(0.01f, 0.7f, 0.9f, Envelope.Pluck(0.65f), 3500f, 250f);
        return s.ToClip(clipName);
    }

    // ---------------------------------------------------------------- boss skill slot

    /// <summary>The three skill-slot sounds: the kick (1), the broken darkness (5), the spear (9); others by kind.</summary>
    public static AudioClip BossSkill(int boss, string clipName)
    {
        // Sized for the three recipes below, whose last event ends at 1.15 s (boss 1). The default
        // branch leaves it unused, since Attack makes its own.
        var s = new Synth(1.2f, Synth.Hash(clipName));
        switch (boss)
        {
            case 1:
                // The noise swells for 0.2 s and ends at 0.3 s, exactly where the kick lands, so
                // moving one means moving the other.
                s.Noise(0, 0.3f, 0.7f, new Envelope(0.2f, 0.05f, 0.5f, 0.05f), 800f, 4000f, 300f);
                s.Kick(0.3f, 1f, 200f, 40f);
                s.Noise(0.3f, 0.5f, 0.6f, Envelope.Pluck(0.45f), 3000f, 300f);
                s.Add(0.35f, 0.8f, T(Wave.Triangle, 700f, 0.3f, Envelope.Pluck(0.7f)).Sweep(1400f));
                break;
            case 5:
                s.Noise(0, 0.1f, 0.8f, Envelope.Pluck(0.1f), 10000f, 0, 2000f);
                // Eight shards, 0.05 s apart in time but at drawn pitches from 2000 to 3500 Hz.
                // The clip name serves as the source here because there is no separate sound name.
                for (int i = 0; i < 8; i++) Bell(s, 0.03f + 0.05f * i, 2000f + 1500f * Synth.Unit(clipName, i), 0.3f, 0.3f);
                s.Chord(0.2f, 0.9f, T(Wave.Sine, 1, 0.6f, Envelope.Pad(0.05f, 0.6f)).Wide(6f), Synth.Note(72), Synth.Note(76), Synth.Note(79));
                break;
            case 9:
                s.Noise(0, 0.5f, 0.8f, new Envelope(0.08f, 0.3f, 0.2f, 0.1f), 2000f, 6000f, 500f);
                s.Metal(0.05f, 0.8f, 1100f, 0.6f);
                s.Add(0, 0.5f, T(Wave.Saw, 300f, 0.3f, Envelope.Pluck(0.5f)).Sweep(900f).Filter(2500f));
                break;
            default:
                // Spreads the boss numbers over the kinds: 2 gives 14 ("whoosh"), 3 gives 21
                // ("roar"), 4 gives 28 % 25 = 3 ("magic"). Since 7 and 25 share no factor, 25
                // bosses in a row would get 25 different kinds. Adding or reordering Kinds
                // therefore changes these sounds. The boss number must not be negative, and Attack
                // adds the echo, so returning early skips none.
                return Attack(Kinds[(boss * 7) % Kinds.Length], clipName, clipName, true);
        }
        s.Echo(0.1f, 0.25f);
        return s.ToClip(clipName);
    }

    // ---------------------------------------------------------------- monsters

    /// <summary>Creature voices a monster sound name may start with; "m" + number picks one by the number.</summary>
    public static readonly string[] Creatures = ["chirp", "growl", "grunt", "hiss", "screech", "croak", "buzz", "howl"];

    /// <summary>
    /// Renders one creature voice, with pitch and tempo drawn from name. A word without a case is
    /// not refused: it gets the howl.
    /// </summary>
    public static AudioClip Creature(string creature, string clipName, string name)
    {
        float p = Pitch(name);
        float L = Stretch(name);
        // Long enough for the longest voice, the howl of 0.8 * L; both scale with L, so it fits at
        // any stretch.
        var s = new Synth(0.9f * L, Synth.Hash(clipName));
        switch (creature)
        {
            case "chirp":
                s.Add(0, 0.12f * L, T(Wave.Sine, 1200f * p, 0.7f, new Envelope(0.01f, 0.08f, 0.3f, 0.02f)).Sweep(2000f * p).Vibrato(25f, 1f));
                // The second chirp starts 0.03 * L after the first ends and goes a little higher,
                // which makes it a call of two notes.
                s.Add(0.15f * L, 0.14f * L, T(Wave.Sine, 1400f * p, 0.7f, new Envelope(0.01f, 0.08f, 0.3f, 0.03f)).Sweep(2300f * p).Vibrato(25f, 1f));
                break;
            case "growl":
                s.Add(0, 0.5f * L, T(Wave.Saw, 90f * p, 0.8f, Envelope.Pad(0.05f, 0.2f)).Vibrato(7f, 1.5f).Filter(900f).Wide(12f));
                s.Noise(0, 0.5f * L, 0.2f, Envelope.Pad(0.05f, 0.2f), 600f);
                break;
            case "grunt":
                s.Add(0, 0.25f * L, T(Wave.Square, 140f * p, 0.7f, new Envelope(0.02f, 0.15f, 0.3f, 0.05f)).Sweep(100f * p).Filter(700f));
                break;
            case "hiss":
                s.Noise(0, 0.4f * L, 0.8f, new Envelope(0.05f, 0.2f, 0.4f, 0.1f), 8000f, 0, 3000f);
                break;
            case "screech":
                s.Add(0, 0.4f * L, T(Wave.Saw, 900f * p, 0.55f, new Envelope(0.02f, 0.2f, 0.5f, 0.1f)).Sweep(1400f * p).Vibrato(12f, 0.8f).Filter(3500f));
                break;
            case "croak":
                // Four pulses of 0.06 * L every 0.07 * L; the short gaps between them produce the
                // rattle of the croak.
                for (int i = 0; i < 4; i++)
                    s.Add(i * 0.07f * L, 0.06f * L, T(Wave.Square, 180f * p, 0.6f, Envelope.Pluck(0.06f * L)).Pulse(0.2f).Filter(1500f).Sweep(150f * p));
                break;
            case "buzz":
                s.Add(0, 0.4f * L, T(Wave.Saw, 220f * p, 0.5f, Envelope.Pad(0.04f, 0.1f)).Vibrato(40f, 0.7f).Filter(2000f));
                break;
            default: // howl
                s.Add(0, 0.8f * L, T(Wave.Triangle, 300f * p, 0.7f, new Envelope(0.1f, 0.3f, 0.6f, 0.3f)).Sweep(500f * p).Vibrato(5f, 0.6f).Filter(2000f));
                break;
        }
        return s.ToClip(clipName);
    }

    // ---------------------------------------------------------------- hero voices

    /// <summary>Short battle calls of the heroes ("hah!", "yah!", "hey!", "ho!", "huh!").</summary>
    public static AudioClip HeroVoice(string name, string clipName)
    {
        (float F, float Bw, float Gain)[] a = [(800, 130, 1f), (1200, 150, 0.6f), (2800, 250, 0.2f)];
        (float F, float Bw, float Gain)[] e = [(500, 110, 1f), (1800, 180, 0.5f), (2600, 250, 0.25f)];
        (float F, float Bw, float Gain)[] o = [(500, 110, 1f), (850, 140, 0.6f), (2500, 250, 0.1f)];
        (float F, float Bw, float Gain)[] u = [(400, 100, 1f), (1100, 160, 0.35f), (2300, 250, 0.1f)];
        // Covers the longest call, the 0.4 s of "v110". The tables above describe the vowels as
        // resonances: centre frequency, width and gain.
        var s = new Synth(0.5f, Synth.Hash(clipName));
        // The names are matched exactly. The pair of pitches after the length gives the direction
        // of the call: 240 to 300 rises for "v105", 140 to 115 falls for "v110".
        switch (name)
        {
            case "v102": s.Vowel(0, 0.32f, 190f, 150f, 1f, new Envelope(0.03f, 0.15f, 0.5f, 0.1f), a); break;
            case "v105": s.Vowel(0, 0.3f, 240f, 300f, 1f, new Envelope(0.02f, 0.12f, 0.6f, 0.1f), a); break;
            case "v108": s.Vowel(0, 0.34f, 210f, 260f, 1f, new Envelope(0.03f, 0.15f, 0.5f, 0.12f), e); break;
            case "v110": s.Vowel(0, 0.4f, 140f, 115f, 1f, new Envelope(0.04f, 0.2f, 0.5f, 0.12f), o); break;
            default: s.Vowel(0, 0.28f, 170f, 130f, 1f, new Envelope(0.02f, 0.12f, 0.4f, 0.08f), u); break;
        }
        return s.ToClip(clipName);
    }

    // ---------------------------------------------------------------- team appearance

    /// <summary>A short fanfare for a hero team walking on; key and motif are drawn from its picture name.</summary>
    public static AudioClip TeamFanfare(string name, string clipName)
    {
        var s = new Synth(1.3f, Synth.Hash(clipName));
        // Gives a key from 55 to 62, eight semitones to choose from.
        int key = 55 + (int)(Synth.Unit(name, 1) * 8);
        int[][] motifs = [[0, 4, 7, 12], [0, 7, 4, 12], [7, 0, 4, 7], [0, 2, 4, 7]];
        // Multiplying by the table's length keeps the choice even when motifs are added, as long
        // as Unit stays below 1.
        var motif = motifs[(int)(Synth.Unit(name, 2) * motifs.Length)];
        var brass = T(Wave.Square, 1, 0.5f, new Envelope(0.015f, 0.08f, 0.7f, 0.05f)).Pulse(0.3f).Filter(2400f).Wide(7f);
        float step = 0.12f;
        // Leaves out the last note of the motif, which is held as the top of the closing chord
        // instead.
        for (int i = 0; i < motif.Length - 1; i++) s.Add(i * step, step * 0.9f, brass.At(Synth.Note(key + 12 + motif[i])));
        // With four notes this is 0.36 s, and the drums and the closing noise hang on it. A longer
        // motif moves it later; the noise already ends at 1.26 s of the 1.3 s clip.
        float end = (motif.Length - 1) * step;
        // The motifs end on 12 or 7, so the chord holds only roots and fifths and suits any of
        // them.
        s.Chord(end, 0.8f, brass.Filter(2600f, 900f), Synth.Note(key + 12 + motif[^1]), Synth.Note(key + 7), Synth.Note(key));
        s.Kick(0, 0.5f);
        s.Snare(step, 0.2f);
        s.Snare(step * 2, 0.25f);
        s.Kick(end, 0.8f);
        s.Noise(end, 0.9f, 0.15f, Envelope.Pluck(0.9f), 12000f, 0, 5000f);
        return s.ToClip(clipName);
    }
}
