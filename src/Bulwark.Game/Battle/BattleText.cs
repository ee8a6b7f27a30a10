using System.Globalization;

namespace Bulwark.Game.Battle;

/// <summary>Number texts the fight shows often, cached so steady play builds no strings.</summary>
internal static class BattleText
{
    private static readonly string[] small = new string[4096];

    public static string Int(int n)
    {
        if (n >= 0 && n < small.Length) return small[n] ??= n.ToString(CultureInfo.InvariantCulture);
        return n.ToString(CultureInfo.InvariantCulture);
    }

    public static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
