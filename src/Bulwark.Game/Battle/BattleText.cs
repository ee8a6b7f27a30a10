using System.Globalization;

namespace Bulwark.Game.Battle;

/// <summary>Number texts the fight shows often, cached so steady play builds no strings.</summary>
internal static class BattleText
{
    // Written once when the class is first used, never after: worlds side by side share only reads.
    private static readonly string[] small = Enumerable.Range(0, 4096).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Int(int n)
    {
        if (n >= 0 && n < small.Length) return small[n];
        return n.ToString(CultureInfo.InvariantCulture);
    }

    public static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>
/// Texts of the larger numbers one fight shows (a damage number that takes in hit after hit grows
/// past the shared small ones), made once each. A team's hits come in a few sizes, so totals repeat
/// and the cache stops growing early in a wave; past its capacity a number is simply made each time.
/// </summary>
public sealed class NumberTexts
{
    /// <summary>Distinct larger numbers kept.</summary>
    public const int Capacity = 16384;
    private readonly Dictionary<int, string> made = new();

    public int Count => made.Count;

    public string Get(int n)
    {
        if (n >= 0 && n < 4096) return BattleText.Int(n);
        if (made.TryGetValue(n, out var s)) return s;
        s = n.ToString(CultureInfo.InvariantCulture);
        if (made.Count < Capacity) made[n] = s;
        return s;
    }
}
