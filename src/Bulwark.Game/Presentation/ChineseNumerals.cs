using System.Globalization;

namespace Bulwark.Game.Presentation;

/// <summary>
/// Numbers in Chinese numerals for the stage captions of the hub and the battle: 1 一, 10 十,
/// 11 十一, 101 一百零一, 110 一百一十. Negative numbers name no stage and give the empty text; numbers
/// past the last place unit (亿) keep their digits rather than losing their high places.
/// </summary>
public static class ChineseNumerals
{
    private static readonly string[] digits = { "零", "一", "二", "三", "四", "五", "六", "七", "八", "九" };
    private static readonly string[] units = { "", "十", "百", "千", "万", "十万", "百万", "千万", "亿" };

    public static string Format(int number)
    {
        if (number < 0) return "";
        if (number == 0) return digits[0];
        string plain = number.ToString(CultureInfo.InvariantCulture);
        if (plain.Length > units.Length) return plain;
        string text = "";
        bool zero = false;
        for (int pos = 0, n = number; n > 0; pos++, n /= 10)
        {
            int d = n % 10;
            if (d != 0)
            {
                text = digits[d] + units[pos] + text;
                zero = false;
            }
            else if (!zero && text.Length > 0)
            {
                // A run of zeros reads as one 零; trailing zeros read as none.
                text = digits[0] + text;
                zero = true;
            }
        }
        if (text.StartsWith("一十", StringComparison.Ordinal)) text = text.Replace("一十", "十", StringComparison.Ordinal);
        return text;
    }
}
