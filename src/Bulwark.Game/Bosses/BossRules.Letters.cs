using System.Numerics;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Bosses;

public static partial class BossRules
{
    /// <summary>Widest line of a hint spelled in a Latin script, in the letters' parent's units: clear of the door the letters fly from.</summary>
    public const float SpelledWidth = 500f;
    /// <summary>Line step of a hint that takes more than one line.</summary>
    public const float SpelledLineStep = 58f;

    /// <summary>
    /// Where each letter of a hint in a Latin script lands: letters stand at their own advances,
    /// words wrap at spaces into centred lines no wider than <paramref name="maxWidth"/>, and spaces
    /// get no letter. One place per letter that is spelled, in reading order.
    /// </summary>
    public static List<(char Letter, Vector2 Place)> SpelledPlaces(string hint, ITextMeasurer m, float fontSize, float maxWidth = SpelledWidth)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in hint.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && m.Measure(tried, fontSize) > maxWidth) { lines.Add(line); line = word; }
            else line = tried;
        }
        if (line.Length > 0) lines.Add(line);
        // Two lines split where they come out most even, so no word is left alone below.
        if (lines.Count == 2)
        {
            var words = hint.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float best = float.MaxValue;
            for (int k = 1; k < words.Length; k++)
            {
                string a = string.Join(' ', words[..k]), b = string.Join(' ', words[k..]);
                float wide = MathF.Max(m.Measure(a, fontSize), m.Measure(b, fontSize));
                if (wide <= maxWidth && wide < best) { best = wide; lines[0] = a; lines[1] = b; }
            }
        }
        var places = new List<(char, Vector2)>();
        float top = (lines.Count - 1) * SpelledLineStep / 2;
        for (int li = 0; li < lines.Count; li++)
        {
            string l = lines[li];
            float x = -m.Measure(l, fontSize) / 2;
            for (int i = 0; i < l.Length; i++)
            {
                float w = m.Measure(l.AsSpan(i, 1), fontSize);
                if (l[i] != ' ') places.Add((l[i], new Vector2(x + w / 2, top - li * SpelledLineStep)));
                x += w;
            }
        }
        return places;
    }
}
