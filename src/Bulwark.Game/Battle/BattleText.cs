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
