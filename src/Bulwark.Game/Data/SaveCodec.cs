using System.Globalization;
using System.Numerics;
using System.Text;

namespace Bulwark.Game.Data;

/// <summary>
/// Text encodings of saved lists. Numbers are always written and read in the invariant culture,
/// so a save made on a machine with a comma decimal separator reads back everywhere.
/// </summary>
public static class SaveCodec
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>3,0,12; the empty list is the empty text.</summary>
    public static string JoinInts(IEnumerable<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var sb = new StringBuilder();
        foreach (var v in values)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(v.ToString(Inv));
        }
        return sb.ToString();
    }

    /// <summary>Strict integer list: false when any element is not an integer. The empty text is the empty list.</summary>
    public static bool TryParseInts(string text, out List<int> values)
    {
        values = new List<int>();
        if (string.IsNullOrEmpty(text)) return true;
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, Inv, out int v))
            {
                values.Clear();
                return false;
            }
            values.Add(v);
        }
        return true;
    }

    /// <summary>Lenient integer list: elements that are not integers are skipped.</summary>
    public static List<int> ParseIntsSkipping(string text)
    {
        var values = new List<int>();
        if (string.IsNullOrEmpty(text)) return values;
        foreach (var part in text.Split(','))
        {
            if (int.TryParse(part.Trim(), NumberStyles.AllowLeadingSign, Inv, out int v)) values.Add(v);
        }
        return values;
    }

    /// <summary>[0.8,1,1.25]</summary>
    public static string JoinFloats(IEnumerable<float> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var sb = new StringBuilder("[");
        bool first = true;
        foreach (var v in values)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(v.ToString(Inv));
        }
        return sb.Append(']').ToString();
    }

    /// <summary>Strips the brackets, splits at ",", trims blanks; elements that are not floats are skipped.</summary>
    public static List<float> ParseFloatsSkipping(string text)
    {
        var values = new List<float>();
        if (string.IsNullOrEmpty(text)) return values;
        string inner = text.Trim().TrimStart('[').TrimEnd(']');
        foreach (var part in inner.Split(','))
        {
            if (float.TryParse(part.Trim(), NumberStyles.Float, Inv, out float v)) values.Add(v);
        }
        return values;
    }

    /// <summary>12.5_-3|0_40: each coordinate in its shortest form that reads back to the same float.</summary>
    public static string JoinPositions(IEnumerable<Vector2> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var sb = new StringBuilder();
        foreach (var p in positions)
        {
            if (sb.Length > 0) sb.Append('|');
            sb.Append(p.X.ToString(Inv)).Append('_').Append(p.Y.ToString(Inv));
        }
        return sb.ToString();
    }

    /// <summary>Entries that are not exactly two floats around "_" are skipped.</summary>
    public static List<Vector2> ParsePositions(string text)
    {
        var list = new List<Vector2>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var entry in text.Split('|'))
        {
            var parts = entry.Split('_');
            if (parts.Length != 2) continue;
            if (!float.TryParse(parts[0], NumberStyles.Float, Inv, out float x)) continue;
            if (!float.TryParse(parts[1], NumberStyles.Float, Inv, out float y)) continue;
            list.Add(new Vector2(x, y));
        }
        return list;
    }
}
