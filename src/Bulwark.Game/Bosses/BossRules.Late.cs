using System.Numerics;

namespace Bulwark.Game.Bosses;

/// <summary>The rules of bosses seven to ten that need no scene.</summary>
public static partial class BossRules
{
    /// <summary>How many times its attack every hero takes after a full gale, by dragons that got through.</summary>
    public static int GaleMultiplier(int count) => count switch
    {
        <= 0 => 0,
        1 => 1,
        2 => 3,
        _ => 5,
    };

    /// <summary>
    /// The first healing-circle phase from <paramref name="from"/> whose threshold the hit points
    /// have fallen to, or -1. A drop past two thresholds starts the lower-numbered one first.
    /// </summary>
    public static int CirclePhase(float hpFraction, int from, IReadOnlyList<float> thresholds)
    {
        for (int p = Math.Max(0, from); p < thresholds.Count; p++)
            if (hpFraction <= thresholds[p]) return p;
        return -1;
    }

    /// <summary>The spear's swing at game time t: between -90 and +90 degrees at 90 degrees a second.</summary>
    public static float SpearAngle(float t) => PingPong(t * 90, 180) - 90;

    public static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        float m = t % (2 * length);
        if (m < 0) m += 2 * length;
        return length - MathF.Abs(m - length);
    }

    /// <summary>Where a spear turned by <paramref name="degrees"/> points: its up direction.</summary>
    public static Vector2 SpearDirection(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(-MathF.Sin(r), MathF.Cos(r));
    }

    public const float CurseTime = 5, CurseSwell = 0.35f;
    public const int BurstFactor = 10;

    /// <summary>The part of the curse that had passed when it was lifted.</summary>
    public static float CurseRate(float curseTime) => Math.Clamp(curseTime / CurseTime, 0, 1);

    /// <summary>What a seed of <paramref name="rate"/> adds to the sun's brightness.</summary>
    public static float SeedBrightness(float rate) => rate * 3 / 10 + 0.1f;

    /// <summary>A brightness fade's value after <paramref name="elapsed"/> of <paramref name="duration"/> seconds.</summary>
    public static float Fade(float start, float target, float elapsed, float duration)
        => duration <= 0 ? target : start + Math.Clamp(elapsed / duration, 0, 1) * (target - start);

    /// <summary>A seed's flight to the skill bar: a straight blend lifted by an arc.</summary>
    public static Vector2 SeedArc(Vector2 start, Vector2 end, float t, float travel, float height)
    {
        float k = travel > 0 ? Math.Clamp(t / travel, 0, 1) : 1;
        return Vector2.Lerp(start, end, k) + new Vector2(0, MathF.Sin(MathF.PI * k) * height);
    }
}
