namespace Bulwark.Game.Audio;

/// <summary>
/// How loud each family of clips is made, and how loudness is measured. Peak normalising left
/// clips of one family 8-9 dB apart (a sharp click and a long pad share a peak, not a
/// loudness), so every clip is brought to its family's loudness instead, under a peak ceiling.
/// The targets also set the mix: the player's fixed coefficients (music at 0.35, hero shots at
/// 0.2-0.3, voices at 0.2, interface and skills at 1) would otherwise put a button click far
/// above the fight.
/// </summary>
public static class Loudness
{
    /// <summary>No clip peaks above this (-1 dBFS), so nothing clips after the 16-bit conversion.</summary>
    public const float PeakCeiling = 0.89f;

    /// <summary>Measuring block: short enough for a click, long enough to be a loudness, not a peak.</summary>
    public const float BlockSeconds = 0.05f;

    /// <summary>Blocks quieter than the ungated mean by more than this do not count (the tail of a pluck).</summary>
    public const float RelativeGateDb = 10f;

    /// <summary>Blocks below this are silence.</summary>
    public const float AbsoluteGateDb = -70f;

    /// <summary>A family's clips may lie this far from the family's median loudness.</summary>
    public const float FamilySpreadDb = 3f;

    public const string Music = "music", Interface = "ui", Battle = "battle", Monster = "monster", Boss = "boss",
        UseSkill = "useSkill", Team = "team", Voice = "voice", Other = "other";

    /// <summary>The family of a resource name: its folder ("sound/ui/touch" is "ui", "music/1" is "music").</summary>
    public static string FamilyOf(string path)
    {
        if (path.StartsWith(SoundBank.MusicFolder, StringComparison.Ordinal)) return Music;
        if (path.StartsWith(SoundBank.InterfaceFolder, StringComparison.Ordinal)) return Interface;
        if (path.StartsWith(SoundBank.BattleFolder, StringComparison.Ordinal)) return Battle;
        if (path.StartsWith(SoundBank.MonsterFolder, StringComparison.Ordinal)) return Monster;
        if (path.StartsWith(SoundBank.BossFolder, StringComparison.Ordinal)) return Boss;
        if (path.StartsWith(SoundBank.UseSkillFolder, StringComparison.Ordinal)) return UseSkill;
        if (path.StartsWith(SoundBank.TeamFolder, StringComparison.Ordinal)) return Team;
        if (path.StartsWith(SoundBank.VoiceFolder, StringComparison.Ordinal)) return Voice;
        return Other;
    }

    /// <summary>
    /// Gated loudness of each family's clips, dBFS. With the player's coefficients the mix lands
    /// at about: music -25, hero shots -26 (at 0.25), monsters -25 (0.5), voices -27 (0.2),
    /// interface -25, skills -20 and bosses -17, so the fight and the music sit together, a click
    /// does not jump out, and the skills and bosses are the big moments.
    /// </summary>
    public static float TargetDb(string family) => family switch
    {
        Music => -16f,
        Interface => -25f,
        Battle => -14f,
        Monster => -19f,
        Boss => -17f,
        UseSkill => -20f,
        Team => -22f,
        Voice => -13f,
        _ => -18f,
    };

    public static float ToDb(double linear) => linear <= 1e-12 ? -240f : (float)(20.0 * Math.Log10(linear));

    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>
    /// Loudness in dBFS: the mean power of the blocks that are neither silence nor more than
    /// <see cref="RelativeGateDb"/> below the mean of the rest. A clip shorter than a block is one block.
    /// </summary>
    public static float Measure(ReadOnlySpan<float> samples, int rate)
    {
        if (samples.Length == 0) return -240f;
        int block = Math.Max(1, (int)(BlockSeconds * rate));
        int blocks = Math.Max(1, (samples.Length + block - 1) / block);
        Span<double> power = blocks <= 1024 ? stackalloc double[blocks] : new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            int from = b * block, to = Math.Min(samples.Length, from + block);
            double sum = 0;
            for (int i = from; i < to; i++) sum += samples[i] * (double)samples[i];
            power[b] = sum / Math.Max(1, to - from);
        }
        double absGate = Math.Pow(10, AbsoluteGateDb / 10.0);
        double mean = Mean(power, absGate);
        if (mean <= 0) return -240f;
        double relGate = mean * Math.Pow(10, -RelativeGateDb / 10.0);
        double gated = Mean(power, Math.Max(absGate, relGate));
        return gated <= 0 ? -240f : (float)(10.0 * Math.Log10(gated));
    }

    private static double Mean(ReadOnlySpan<double> power, double gate)
    {
        double sum = 0;
        int n = 0;
        foreach (var p in power)
        {
            if (p < gate) continue;
            sum += p;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>
    /// The gain that brings a clip of loudness <paramref name="measuredDb"/> and peak
    /// <paramref name="peak"/> to <paramref name="targetDb"/>, held down so the peak stays under
    /// <see cref="PeakCeiling"/>.
    /// </summary>
    public static float Gain(float measuredDb, float peak, float targetDb)
    {
        if (peak <= 1e-9f || measuredDb < -200f) return 0f;
        float gain = FromDb(targetDb - measuredDb);
        return MathF.Min(gain, PeakCeiling / peak);
    }
}
