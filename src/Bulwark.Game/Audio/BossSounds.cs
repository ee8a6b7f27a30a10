/*
 * Turns a boss sound's name into a synthesised clip in two steps. TryParse splits the name into a
 * boss number and an action, and Make picks the action's recipe, layers tones, noise and hits on a
 * fresh Synth and renders them with ToClip. The number and action from the first step feed the
 * second, along with a clip name that seeds the sound's small variations. No state is kept between
 * calls; the static arrays are only read here. An action is known in two places, the Actions table
 * and the switch in Make, and both must agree.
 */
using Bulwark.Engine.Audio;

namespace Bulwark.Game.Audio;

/// <summary>
/// The big bosses' sounds. A name reads "boss" + the boss's number word + the action
/// ("bossNineSpear"); the number sets how deep the boss sounds, the action the recipe.
/// </summary>
public static class BossSounds
{
    /// <summary>
    /// Each entry parses with TryParse, but the parser doesn't consult this list: "bossOneIce" is
    /// accepted though it isn't here.
    /// </summary>
    public static readonly string[] Names =
    [
        "bossOneAppear", "bossOneBox", "bossOneFallDown", "bossTwoAppear", "bossTwoAttack", "bossThreeAppear",
        "bossThreeAttack", "bossThreeStep", "bossFourAppear", "bossFourAttack", "bossFourTouch", "bossFiveAppear",
        "bossFiveAttack", "bossFiveSkill", "bossSixAppear", "bossSixAttack", "bossSixBreak", "bossSixSkill",
        "bossSevenAppear", "bossSevenAttack", "bossSevenWind", "bossEightAppear", "bossEightMagic", "bossEightTouch",
        "bossEightUp", "bossNineAppear", "bossNineFire", "bossNineFly", "bossNineIce", "bossNineSpear", "bossNineTouch",
        "bossTenAppear", "bossTenAttack", "bossTenBallOut", "bossTenPickup", "bossTenRoleBlood", "bossTenSunShine",
        "bossTenTouchBall", "stepMin",
    ];

    /// <summary>
    /// Order matters: a word's index plus one is the boss number, so "Six" at index 5 gives 6.
    /// </summary>
    private static readonly string[] Numbers = ["One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten"];

    /// <summary>Splits "bossSixBreak" into (6, "Break"); "stepMin" is the small bosses' footstep.</summary>
    public static bool TryParse(string name, out int boss, out string action)
    {
        // Set up front because out parameters need a value on each return path. For "stepMin" the
        // boss stays 0, which gives the highest pitch factor in Make.
        boss = 0;
        action = "";
        if (name == "stepMin") { action = "StepMin"; return true; }
        // Matching is ordinal and case-sensitive. Passing this check also guarantees at least four
        // characters, so comparing from index 4 below can't start beyond the end, even for plain
        // "boss".
        if (!name.StartsWith("boss", StringComparison.Ordinal)) return false;
        // Runs backwards so that a longer number word placed after its own prefix would be tried
        // first. None of the present ten words begins with another, so at most one can match.
        for (int i = Numbers.Length - 1; i >= 0; i--)
        {
            if (string.CompareOrdinal(name, 4, Numbers[i], 0, Numbers[i].Length) == 0)
            {
                boss = i + 1;
                // Whatever follows the number word must be a whole known action. "bossSix" leaves
                // an empty action and returns false with boss already 6, so callers should use the
                // out values only on true.
                action = name[(4 + Numbers[i].Length)..];
                return IsAction(action);
            }
        }
        return false;
    }

    /// <summary>
    /// Actions allowed after a boss number. "StepMin" is absent on purpose of the format: it is
    /// reached only through the literal "stepMin", so "bossOneStepMin" is rejected. An entry added
    /// here without a case in Make would parse and then throw there.
    /// </summary>
    private static readonly string[] Actions =
    [
        "Appear", "Attack", "Box", "FallDown", "Step", "Touch", "Skill", "Break", "Wind", "Magic", "Up", "Fire",
        "Fly", "Ice", "Spear", "BallOut", "Pickup", "RoleBlood", "SunShine", "TouchBall",
    ];

    private static bool IsAction(string action) => Array.IndexOf(Actions, action) >= 0;

    private static Tone T(Wave w, float f, float amp, Envelope e) => new(w, f, amp, e);

    /// <summary>
    /// A struck bell from two sines: the fundamental, and an octave above it at 30% strength that
    /// fades in half the time. With decay 0.35 the overtone's envelope is 0.175 s, so the strike is
    /// bright and the tail plain.
    /// </summary>
    private static void Bell(Synth s, float start, float freq, float amp, float decay)
    {
        s.Add(start, decay, T(Wave.Sine, freq, amp, Envelope.Pluck(decay)));
        s.Add(start, decay * 0.6f, T(Wave.Sine, freq * 2f, amp * 0.3f, Envelope.Pluck(decay * 0.5f)));
    }

    /// <summary>
    /// The factor p falls by 0.045 per boss: before the name's colour it is 1.205 for boss 1 and
    /// 0.8 for boss 10, so an Attack kick starts near 181 or 120. Only recipes that multiply by p
    /// get deeper; Touch, Break, Wind, Fly, Ice, Spear, BallOut, Pickup, RoleBlood and SunShine use
    /// fixed pitches or the name alone. In each recipe the Synth's first argument exceeds the start
    /// plus duration of its timed layers; keep that when lengthening one.
    /// </summary>
    public static AudioClip Make(int boss, string action, string clipName)
    {
        // Later bosses are bigger and sound deeper; the name adds a little colour of its own.
        float p = (1.25f - 0.045f * boss) * (0.95f + 0.1f * Synth.Unit(clipName, 1));
        uint seed = Synth.Hash(clipName);
        Synth s;
        switch (action)
        {
            case "Appear":
                s = new Synth(1.45f, seed);
                s.Add(0, 1.3f, T(Wave.Saw, 58f * p, 0.8f, new Envelope(0.12f, 0.4f, 0.6f, 0.45f)).Vibrato(6f, 0.8f).Filter(500f, 1500f).Wide(14f));
                s.Add(0, 1.3f, T(Wave.Saw, 87f * p, 0.5f, new Envelope(0.15f, 0.4f, 0.5f, 0.45f)).Vibrato(5f, 0.6f).Filter(600f, 1200f));
                s.Noise(0, 1.2f, 0.3f, new Envelope(0.1f, 0.5f, 0.3f, 0.4f), 900f, 400f);
                s.Kick(0, 1f, 110f, 35f);
                s.Kick(0.5f, 0.6f, 100f, 35f);
                // Even-numbered bosses get an extra metallic ring, which sets neighbouring bosses
                // apart beyond pitch.
                if (boss % 2 == 0) s.Metal(0.02f, 1.3f, 180f * p, 0.35f);
                break;
            case "Attack":
                s = new Synth(0.5f, seed);
                s.Noise(0, 0.18f, 0.6f, new Envelope(0.12f, 0.03f, 0.5f, 0.02f), 700f, 2500f, 250f);
                // The hit lands at 0.15 s, just before the 0.18 s swish ends, so the two overlap
                // without a gap. Fire and Spear are timed the same way, at 0.2 s and 0.3 s.
                s.Kick(0.15f, 1f, 150f * p, 40f);
                s.Noise(0.15f, 0.3f, 0.6f, Envelope.Pluck(0.28f), 2500f, 300f);
                break;
            case "Box":
                s = new Synth(0.4f, seed);
                s.Kick(0, 1f, 200f * p, 50f);
                s.Noise(0, 0.06f, 0.8f, Envelope.Pluck(0.06f), 6000f, 0, 800f);
                s.Add(0, 0.3f, T(Wave.Triangle, 300f * p, 0.4f, Envelope.Pluck(0.25f)).Sweep(90f));
                break;
            case "FallDown":
                s = new Synth(1.1f, seed);
                s.Add(0, 0.9f, T(Wave.Sine, 100f * p, 1f, Envelope.Pluck(0.8f)).Sweep(28f));
                s.Noise(0, 1.0f, 0.8f, Envelope.Pluck(0.95f), 1500f, 200f);
                s.Noise(0, 0.08f, 0.6f, Envelope.Pluck(0.08f), 8000f, 0, 1500f);
                break;
            case "Step":
            case "StepMin":
            {
                // One factor shrinks the small step in time and raises its pitch: at 0.6 the clip
                // is 0.18 s instead of 0.3 s, and 90 * p / 0.6 gives 150 * p.
                float big = action == "Step" ? 1f : 0.6f;
                s = new Synth(0.3f * big, seed);
                s.Add(0, 0.25f * big, T(Wave.Sine, 90f * p / big, 1f, Envelope.Pluck(0.22f * big)).Sweep(40f));
                s.Noise(0, 0.2f * big, 0.6f, Envelope.Pluck(0.18f * big), 350f);
                break;
            }
            case "Touch":
            case "TouchBall":
                s = new Synth(0.45f, seed);
                Bell(s, 0, (action == "Touch" ? 1568f : 2093f) * (0.9f + 0.2f * Synth.Unit(clipName, 2)), 0.8f, 0.35f);
                Bell(s, 0.05f, 2637f, 0.35f, 0.3f);
                s.Noise(0, 0.04f, 0.4f, Envelope.Pluck(0.04f), 10000f, 0, 4000f);
                break;
            case "Skill":
                s = new Synth(0.9f, seed);
                s.Add(0, 0.85f, T(Wave.Saw, 200f * p, 0.6f, new Envelope(0.05f, 0.2f, 0.7f, 0.15f)).Sweep(800f * p).Filter(600f, 3000f).Vibrato(9f, 0.4f).Wide(10f));
                s.Noise(0, 0.85f, 0.2f, Envelope.Pad(0.3f, 0.2f), 3000f, 6000f, 1000f);
                break;
            case "Break":
                s = new Synth(0.9f, seed);
                s.Noise(0, 0.25f, 1f, Envelope.Pluck(0.25f), 9000f, 2000f, 700f);
                // Scatters nine shards, drawing start times from indices 10 to 18 and pitches from
                // 20 to 28. More than ten shards would make the two ranges overlap and tie some
                // pitches to start times. Ice uses 30 and 40 upwards in the same way.
                for (int i = 0; i < 9; i++)
                    Bell(s, Synth.Unit(clipName, 10 + i) * 0.45f, 1500f + 3000f * Synth.Unit(clipName, 20 + i), 0.25f, 0.3f);
                s.Kick(0, 0.6f, 160f, 50f);
                break;
            case "Wind":
                s = new Synth(1.45f, seed);
                s.Noise(0, 1.4f, 0.8f, new Envelope(0.4f, 0.4f, 0.7f, 0.4f), 500f, 1800f, 200f);
                s.Noise(0, 1.4f, 0.3f, new Envelope(0.6f, 0.3f, 0.6f, 0.4f), 3000f, 1500f, 1200f);
                break;
            case "Magic":
            {
                s = new Synth(1.1f, seed);
                int[] minor = [69, 72, 76, 81, 84];
                for (int i = 0; i < minor.Length; i++) Bell(s, i * 0.09f, Synth.Note(minor[i]) * p, 0.5f, 0.5f);
                // The pad's notes sit 12 below the first three bells (69, 72, 76). Pitches go in
                // as the chord's arguments, so p scales those and not the tone, whose own
                // frequency is 1.
                s.Chord(0, 1f, T(Wave.Triangle, 1, 0.4f, Envelope.Pad(0.2f, 0.4f)).Vibrato(5f, 0.15f), Synth.Note(57) * p, Synth.Note(60) * p, Synth.Note(64) * p);
                s.Echo(0.12f, 0.35f);
                break;
            }
            case "Up":
                s = new Synth(0.65f, seed);
                s.Add(0, 0.6f, T(Wave.Sine, 300f * p, 0.7f, new Envelope(0.05f, 0.2f, 0.6f, 0.15f)).Sweep(900f * p).Vibrato(11f, 0.5f));
                // Starts and ends at 1.5 times the sine's pitch (450 to 300, 1350 to 900), so the
                // interval is the same at both ends of the rise.
                s.Add(0, 0.6f, T(Wave.Triangle, 450f * p, 0.3f, new Envelope(0.05f, 0.2f, 0.6f, 0.15f)).Sweep(1350f * p));
                break;
            case "Fire":
                s = new Synth(0.65f, seed);
                s.Noise(0, 0.25f, 0.6f, new Envelope(0.15f, 0.05f, 0.6f, 0.03f), 900f, 3500f, 250f);
                s.Add(0.2f, 0.4f, T(Wave.Sine, 130f * p, 0.9f, Envelope.Pluck(0.35f)).Sweep(40f));
                s.Noise(0.2f, 0.4f, 0.7f, Envelope.Pluck(0.38f), 2500f, 500f);
                break;
            case "Fly":
                s = new Synth(0.45f, seed);
                s.Noise(0, 0.15f, 0.8f, new Envelope(0.04f, 0.1f, 0f, 0.01f), 700f, 300f);
                s.Noise(0.2f, 0.15f, 0.7f, new Envelope(0.04f, 0.1f, 0f, 0.01f), 650f, 280f);
                break;
            case "Ice":
                s = new Synth(0.9f, seed);
                s.Noise(0, 0.85f, 0.5f, new Envelope(0.2f, 0.3f, 0.5f, 0.3f), 1000f, 2500f, 300f);
                for (int i = 0; i < 6; i++)
                    Bell(s, Synth.Unit(clipName, 30 + i) * 0.6f, 1800f + 2000f * Synth.Unit(clipName, 40 + i), 0.22f, 0.25f);
                break;
            case "Spear":
                s = new Synth(0.8f, seed);
                s.Noise(0, 0.35f, 0.7f, new Envelope(0.25f, 0.05f, 0.5f, 0.05f), 1500f, 6000f, 500f);
                s.Metal(0.3f, 0.5f, 900f, 0.8f);
                s.Kick(0.3f, 0.6f, 150f, 50f);
                break;
            case "BallOut":
                s = new Synth(0.35f, seed);
                s.Add(0, 0.12f, T(Wave.Sine, 300f, 0.9f, Envelope.Pluck(0.12f)).Sweep(900f));
                Bell(s, 0.08f, 1318f, 0.5f, 0.25f);
                break;
            case "Pickup":
            {
                s = new Synth(0.55f, seed);
                int[] up = [76, 79, 84, 88];
                for (int i = 0; i < up.Length; i++) Bell(s, i * 0.06f, Synth.Note(up[i]), 0.55f, 0.3f);
                break;
            }
            case "RoleBlood":
                s = new Synth(0.55f, seed);
                s.Noise(0, 0.5f, 0.9f, Envelope.Pluck(0.45f), 1500f, 200f);
                s.Add(0, 0.3f, T(Wave.Sine, 120f, 0.8f, Envelope.Pluck(0.28f)).Sweep(45f));
                break;
            case "SunShine":
            {
                s = new Synth(1.45f, seed);
                var glow = T(Wave.Sine, 1, 0.7f, Envelope.Pad(0.35f, 0.6f)).Wide(6f);
                s.Chord(0, 1.4f, glow, Synth.Note(72), Synth.Note(76), Synth.Note(79), Synth.Note(84));
                s.Chord(0.1f, 1.3f, T(Wave.Triangle, 1, 0.2f, Envelope.Pad(0.4f, 0.6f)), Synth.Note(88), Synth.Note(91));
                s.Noise(0.1f, 1.2f, 0.06f, Envelope.Pad(0.3f, 0.5f), 12000f, 0, 8000f);
                break;
            }
            default:
                // Reached by an action that skipped TryParse or has no case above; it fails loudly
                // instead of returning a silent clip.
                throw new ArgumentOutOfRangeException(nameof(action), action, "not a boss sound action");
        }
        return s.ToClip(clipName);
    }
}
