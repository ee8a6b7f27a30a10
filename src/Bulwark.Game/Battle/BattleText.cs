using System.Globalization;
using System.Text;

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

/// <summary>Writes numbers in Chinese numerals for the stage caption.</summary>
public static class ChineseNumber
{
    private static readonly string[] digits = { "零", "一", "二", "三", "四", "五", "六", "七", "八", "九" };
    private static readonly string[] units = { "", "十", "百", "千", "万", "十万", "百万", "千万", "亿" };

    public static string Convert(int number)
    {
        if (number < 0) return "";
        if (number == 0) return "零";
        // Beyond the place units the numerals have no name here; show the digits instead.
        if (number.ToString(CultureInfo.InvariantCulture).Length > units.Length) return number.ToString(CultureInfo.InvariantCulture);
        string text = "";
        bool zero = false;
        int pos = 0;
        int n = number;
        while (n > 0)
        {
            int d = n % 10;
            if (d != 0)
            {
                text = digits[d] + units[pos] + text;
                zero = false;
            }
            else if (!zero && text.Length > 0)
            {
                text = "零" + text;
                zero = true;
            }
            n /= 10;
            pos++;
        }
        if (text.StartsWith("一十", StringComparison.Ordinal)) text = text.Replace("一十", "十", StringComparison.Ordinal);
        return text;
    }
}
