using System.Globalization;
using System.Numerics;

namespace Bulwark.Engine.Drawing;

public enum TextAlign : byte { Left, Center, Right }
public enum TextVAlign : byte { Top, Middle, Bottom }

/// <summary>A run of text in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color, bool HasColor);

/// <summary>Measures text in font units at a font size; the host supplies the real font.</summary>
public interface ITextMeasurer
{
    float Measure(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>Headless estimate: CJK characters one em, Latin about 0.55 em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += ch >= 0x2E80 ? fontSize : ch == ' ' ? fontSize * 0.3f : fontSize * 0.55f;
        return w;
    }
}

/// <summary>
/// A label's text parsed once when it changes: rich-text colour tags ("&lt;color=#ff0000&gt;..&lt;/color&gt;",
/// also named colours) become runs; other tags are kept as text.
/// </summary>
public sealed class TextBlock
{
    private string source = "";
    private readonly List<TextRun> runs = new();
    // A number's characters, written in place (see SetNumber); its string is made only when asked.
    private char[] digits = Array.Empty<char>();
    private int digitCount;
    private bool holdsNumber, numberStringMade;

    public string Source { get { MakeNumberString(); return source; } }
    public IReadOnlyList<TextRun> Runs { get { MakeNumberString(); return runs; } }
    /// <summary>Changes whenever the text does, so a host can keep what it derived from it.</summary>
    public int Version { get; private set; }
    /// <summary>The text is a number written by <see cref="SetNumber"/>: one unbroken line, its
    /// characters in <see cref="NumberChars"/> (reading <see cref="Source"/> makes its string).</summary>
    public bool HoldsNumber => holdsNumber;
    /// <summary>The characters of the number shown (empty unless <see cref="HoldsNumber"/>).</summary>
    public ReadOnlySpan<char> NumberChars => holdsNumber ? digits.AsSpan(0, digitCount) : default;
    public float FontSize { get; set; } = 28;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.2f;
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.8f);
    /// <summary>Box size in label units.</summary>
    public Vector2 Size { get; set; }

    private string plain = "";
    /// <summary>Text without tags.</summary>
    public string Plain { get { MakeNumberString(); return plain; } private set => plain = value; }

    public void Set(string text, bool rich = true)
    {
        text ??= "";
        if (!holdsNumber && text == source && runs.Count > 0) return;
        holdsNumber = false;
        Version++;
        source = text;
        runs.Clear();
        if (!rich) { runs.Add(new TextRun(text, Color.White, false)); Plain = text; return; }
        // Most labels carry no colour tags (numbers, counts): one run as parsing would give, without
        // the parse's working objects, so a label changed in play allocates nothing.
        if (!text.Contains('<'))
        {
            if (text.Length > 0) runs.Add(new TextRun(text, Color.White, false));
            Plain = text;
            return;
        }
        Parse(text, runs);
        Plain = string.Concat(runs.Select(r => r.Text));
    }

    /// <summary>
    /// Shows a prefix and a whole number (invariant digits) written into the block's own
    /// characters: a number changing every frame makes no string.
    /// </summary>
    public void SetNumber(string prefix, int value)
    {
        prefix ??= "";
        // Eleven characters hold any int with its sign.
        Span<char> text = stackalloc char[prefix.Length + 11];
        prefix.AsSpan().CopyTo(text);
        value.TryFormat(text[prefix.Length..], out int written, default, CultureInfo.InvariantCulture);
        text = text[..(prefix.Length + written)];
        if (holdsNumber && text.SequenceEqual(digits.AsSpan(0, digitCount))) return;
        if (digits.Length < text.Length) digits = new char[Math.Max(16, text.Length)];
        text.CopyTo(digits);
        digitCount = text.Length;
        holdsNumber = true;
        numberStringMade = false;
        Version++;
    }

    private void MakeNumberString()
    {
        if (!holdsNumber || numberStringMade) return;
        numberStringMade = true;
        source = new string(digits, 0, digitCount);
        plain = source;
        runs.Clear();
        runs.Add(new TextRun(source, Color.White, false));
    }

    /// <summary>
    /// Where a number's line starts, in label units from the box's top-left: the place
    /// <see cref="Layout"/> gives its one run, found without laying it out.
    /// </summary>
    public Vector2 NumberOrigin(ITextMeasurer m)
    {
        float w = m.Measure(NumberChars, FontSize);
        float lh = FontSize * LineSpacing;
        float y0 = VAlign switch
        {
            TextVAlign.Top => 0,
            TextVAlign.Bottom => Size.Y - lh,
            _ => (Size.Y - lh) * 0.5f,
        };
        float x = Align switch
        {
            TextAlign.Left => 0,
            TextAlign.Right => Size.X - w,
            _ => (Size.X - w) * 0.5f,
        };
        return new Vector2(x, y0 + (lh - FontSize) * 0.5f);
    }

    public static void Parse(string text, List<TextRun> into)
    {
        var stack = new Stack<Color>();
        int i = 0, start = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    bool open = tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase);
                    bool end = tag.Equals("/color", StringComparison.OrdinalIgnoreCase);
                    if (open || end)
                    {
                        if (i > start) Flush(text[start..i], stack, into);
                        if (open)
                        {
                            var val = tag[6..].Trim().Trim('"').Trim('\'');
                            stack.Push(ParseColor(val));
                        }
                        else if (stack.Count > 0) stack.Pop();
                        i = close + 1;
                        start = i;
                        continue;
                    }
                }
            }
            i++;
        }
        if (start < text.Length) Flush(text[start..], stack, into);
    }

    private static void Flush(string s, Stack<Color> stack, List<TextRun> into)
        => into.Add(stack.Count > 0 ? new TextRun(s, stack.Peek(), true) : new TextRun(s, Color.White, false));

    public static Color ParseColor(ReadOnlySpan<char> v)
    {
        if (Color.TryHex(v, out var c)) return c;
        return v.ToString().ToLowerInvariant() switch
        {
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 0.5f, 0),
            "blue" => new Color(0, 0, 1),
            "yellow" => new Color(1, 0.92f, 0.016f),
            "white" => Color.White,
            "black" => Color.Black,
            "orange" => new Color(1, 0.65f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            _ => Color.White,
        };
    }

    /// <summary>
    /// Splits runs into lines that fit the box width (wrapping at any CJK character or at
    /// spaces), for the host to draw. Positions are in label units from the box's top-left.
    /// </summary>
    public void Layout(ITextMeasurer m, List<LaidGlyphRun> into)
    {
        into.Clear();
        if (holdsNumber)
        {
            // A number never wraps.
            LineCount = 1;
            var at = NumberOrigin(m);
            if (digitCount > 0) into.Add(new LaidGlyphRun(Source, Color.White, false, at.X, at.Y));
            return;
        }
        float maxW = Wrap && Size.X > 0 ? Size.X : float.MaxValue;
        var lines = new List<List<(string Text, Color Color, bool HasColor, float W)>>();
        var line = new List<(string, Color, bool, float)>();
        float lineW = 0;
        foreach (var run in runs)
        {
            int s = 0;
            var t = run.Text;
            for (int k = 0; k <= t.Length; k++)
            {
                bool newline = k < t.Length && t[k] == '\n';
                bool endRun = k == t.Length;
                if (!newline && !endRun)
                {
                    float cw = m.Measure(t.AsSpan(k, 1), FontSize);
                    if (lineW + cw > maxW && lineW > 0)
                    {
                        // Break at the last space of this piece if there is one, else here.
                        int br = t.LastIndexOf(' ', k - 1, Math.Max(0, k - s));
                        int cut = br > s ? br + 1 : k;
                        // Closing punctuation never starts a line: take the character before it along.
                        if (cut == k && IsClosing(t[k]) && k - 1 > s) cut = k - 1;
                        if (cut > s) { var piece = t[s..cut]; line.Add((piece, run.Color, run.HasColor, m.Measure(piece, FontSize))); }
                        lines.Add(line);
                        line = new();
                        s = cut;
                        lineW = m.Measure(t.AsSpan(s, k - s), FontSize);
                    }
                    lineW += cw;
                    continue;
                }
                if (k > s) { var piece = t[s..k]; line.Add((piece, run.Color, run.HasColor, m.Measure(piece, FontSize))); }
                s = k + 1;
                if (newline)
                {
                    lines.Add(line);
                    line = new();
                    lineW = 0;
                }
            }
        }
        lines.Add(line);
        LineCount = lines.Count;

        float lh = FontSize * LineSpacing;
        float totalH = lines.Count * lh;
        float y0 = VAlign switch
        {
            TextVAlign.Top => 0,
            TextVAlign.Bottom => Size.Y - totalH,
            _ => (Size.Y - totalH) * 0.5f,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            float w = 0;
            foreach (var p in lines[li]) w += p.W;
            float x = Align switch
            {
                TextAlign.Left => 0,
                TextAlign.Right => Size.X - w,
                _ => (Size.X - w) * 0.5f,
            };
            foreach (var p in lines[li])
            {
                into.Add(new LaidGlyphRun(p.Text, p.Color, p.HasColor, x, y0 + li * lh + (lh - FontSize) * 0.5f));
                x += p.W;
            }
        }
    }

    /// <summary>Lines of the last layout (wrapped and explicit breaks).</summary>
    public int LineCount { get; private set; }

    /// <summary>Height the last layout's lines take: one line is as tall as the font, each further line adds a line step.</summary>
    public float NeededHeight => LineCount <= 1 ? FontSize : FontSize + (LineCount - 1) * FontSize * LineSpacing;

    /// <summary>Width of the widest piece that wrapping cannot break: a run of characters between spaces and line breaks (CJK wraps anywhere, so each of its characters stands alone).</summary>
    public float WidestWord(ITextMeasurer m)
    {
        float best = 0;
        foreach (var r in runs)
        {
            var t = r.Text.AsSpan();
            int start = 0;
            for (int i = 0; i <= t.Length; i++)
            {
                bool end = i == t.Length || t[i] == ' ' || t[i] == '\n' || t[i] >= 0x2E80;
                if (!end) continue;
                if (i > start) best = MathF.Max(best, m.Measure(t[start..i], FontSize));
                if (i < t.Length && t[i] >= 0x2E80) best = MathF.Max(best, m.Measure(t.Slice(i, 1), FontSize));
                start = i + 1;
            }
        }
        return best;
    }

    /// <summary>Height the wrapped text needs at the current size and box width.</summary>
    public float WrappedHeight(ITextMeasurer m, List<LaidGlyphRun> scratch)
    {
        Layout(m, scratch);
        return LineCount * FontSize * LineSpacing;
    }

    private static bool IsClosing(char c) => "，。！？、；：）」』”’》,.!?;:)".Contains(c);

    /// <summary>Width of the widest line, unwrapped.</summary>
    public float PreferredWidth(ITextMeasurer m)
    {
        if (holdsNumber) return m.Measure(NumberChars, FontSize);
        float best = 0, cur = 0;
        foreach (var r in runs)
        {
            // The pieces between line breaks, read in place (numbers over a fight ask every frame).
            var rest = r.Text.AsSpan();
            while (true)
            {
                int nl = rest.IndexOf('\n');
                cur += m.Measure(nl < 0 ? rest : rest[..nl], FontSize);
                if (nl < 0) break;
                best = MathF.Max(best, cur);
                cur = 0;
                rest = rest[(nl + 1)..];
            }
        }
        return MathF.Max(best, cur);
    }
}

/// <summary>A laid-out piece of one line: text, colour, offset from the box's top-left in label units.</summary>
public readonly record struct LaidGlyphRun(string Text, Color Color, bool HasColor, float X, float Y);
