/*
 * Checks that the committed font can draw what the game needs and that the helpers around it pick
 * the right characters. Coverage tests compare the font against the repository's sources and
 * tables and against GB2312, while measuring tests check widths in ems. They share one lazily
 * loaded font, so a load failure shows up in the tests that use it. RepoFiles supplies the paths,
 * and CSharpLiterals reduces C# source to its literals before its characters are looked up.
 */
using System.Globalization;
using System.Text;
using Bulwark.Desktop.Text;

namespace Bulwark.Desktop.Tests;

public class FontTests
{
    private static readonly Lazy<TrueTypeFont> Font = new(() => TrueTypeFont.Load(RepoFiles.CommittedFont));

    /// <summary>Characters that need a glyph: printable, not whitespace, not a formatting mark.</summary>
    private static bool NeedsGlyph(Rune r)
    {
        // Codes below 0x7F are left out, so plain ASCII coverage is not asserted here. 0x7F itself
        // passes this line and is dropped as a control character on the next.
        if (r.Value < 0x7F) return false;
        if (Rune.IsWhiteSpace(r) || Rune.IsControl(r)) return false;
        var cat = Rune.GetUnicodeCategory(r);
        return cat is not (UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned);
    }

    [Fact]
    public void Every_character_in_the_code_and_tables_has_a_glyph()
    {
        // Sorted by code point for a readable report. TryAdd keeps the first file seen for each
        // character.
        var missing = new SortedDictionary<int, string>();
        foreach (var file in RepoFiles.TextSources())
        {
            var text = File.ReadAllText(file);
            // Comments in C# are not drawn, so only literals count. JSON tables are checked whole,
            // keys included.
            if (file.EndsWith(".cs", StringComparison.Ordinal)) text = CSharpLiterals.Extract(text);
            foreach (var r in text.EnumerateRunes())
            {
                if (!NeedsGlyph(r) || Font.Value.HasGlyph(r.Value)) continue;
                missing.TryAdd(r.Value, Path.GetRelativePath(RepoFiles.Root, file));
            }
        }
        Assert.True(missing.Count == 0,
            "the committed font lacks these characters; run tools/font/build-font.sh:\n"
            + string.Join("\n", missing.Select(m => $"U+{m.Key:X4} {char.ConvertFromUtf32(m.Key)} (first in {m.Value})")));
    }

    [Fact]
    public void The_font_covers_all_of_GB2312()
    {
        // GB2312 is a code page encoding, which .NET offers only once this provider is registered,
        // so this must come before GetEncoding.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding("GB2312", EncoderFallback.ExceptionFallback, DecoderFallback.ReplacementFallback);
        var missing = new List<string>();
        int checkedCount = 0;
        // Lead bytes A1 to F7 and trail bytes A1 to FE give 87 × 94 = 8178 cells. Undecodable
        // pairs become U+FFFD and are skipped below.
        for (int hi = 0xA1; hi <= 0xF7; hi++)
            for (int lo = 0xA1; lo <= 0xFE; lo++)
            {
                var s = gb.GetString(new[] { (byte)hi, (byte)lo });
                // Code page 936 fills the unassigned GB2312 cells with private-use characters.
                if (s.Length != 1 || s[0] == '\uFFFD' || char.IsWhiteSpace(s[0]) || s[0] is >= '\uE000' and <= '\uF8FF') continue;
                checkedCount++;
                if (!Font.Value.HasGlyph(s[0])) missing.Add($"U+{(int)s[0]:X4} {s}");
            }
        // Guards against an empty pass: if decoding failed and nearly every cell were skipped, the
        // missing list would be empty too.
        Assert.True(checkedCount > 7000, $"only {checkedCount} GB2312 characters decoded");
        Assert.True(missing.Count == 0, "missing GB2312 characters: " + string.Join(", ", missing.Take(40)));
    }

    [Theory]
    [InlineData("中", 28f, 28f)]          // ideographs are one em wide
    [InlineData("远古传说", 24f, 96f)]
    [InlineData("", 28f, 0f)]
    [InlineData("\n", 28f, 0f)]           // line breaks take no width
    public void Measures_in_ems(string text, float size, float expected)
    {
        Assert.Equal(expected, Font.Value.Measure(text, size), 3);
    }

    [Fact]
    public void Latin_is_narrower_than_CJK_and_scales_with_size()
    {
        var f = Font.Value;
        float a = f.Measure("Gallery", 20), b = f.Measure("Gallery", 40);
        // Seven letters at size 20 must measure between 50 and 100. Seven ideographs would take
        // 140.
        Assert.InRange(a, 20 * 2.5f, 20 * 5f);
        Assert.Equal(a * 2, b, 3);
        Assert.True(f.Measure("i", 30) < f.Measure("W", 30));
        Assert.True(f.UnitsPerEm > 0 && f.Ascender > 0 && f.Descender < 0);
    }

    [Theory]
    [InlineData("var a = \"远古\"; // 注释里的∘不算\n", "远古")]
    [InlineData("/* ∘ */ char c = '传';", "传")]
    [InlineData("var s = @\"说\"\"x\"; var t = $\"{n}级\";", "说\"x{n}级")]
    [InlineData("var r = \"\"\"\n  史诗\n  \"\"\";", "史诗")]
    [InlineData("var e = \"a\\\"b精\";", "ab精")]
    public void Literal_scan_keeps_strings_and_drops_comments(string src, string expected)
    {
        // The filter keeps characters above 0x7E and the few ASCII ones the cases care about, so
        // spacing between extracted literals does not matter. A doubled quote in a verbatim string
        // stays as one quote, while a backslash-escaped quote leaves none, hence "ab精".
        var got = string.Concat(CSharpLiterals.Extract(src).Where(ch => ch > 0x7E || ch is '"' or '{' or '}' or 'x' or 'n' or 'a' or 'b'));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Rejects_a_file_that_is_not_a_font()
    {
        Assert.Throws<InvalidDataException>(() => new TrueTypeFont(Encoding.ASCII.GetBytes("this is not a font, only text")));
    }

    [Fact]
    public void Start_up_glyph_set_holds_the_strings_compiled_into_the_game()
    {
        var gameDll = typeof(Bulwark.Game.Scenes.GalleryScene).Assembly.Location;
        // The second path does not exist, so Initial has to pass over unreadable entries. With no
        // content folder the characters must come from the game assembly.
        var set = GlyphSet.Initial(new[] { gameDll, "/no/such/file.dll" }, contentDir: null);
        foreach (var ch in "远古传说组件展示") Assert.Contains((int)ch, set);
        Assert.Contains((int)'A', set);
        Assert.DoesNotContain((int)'\n', set);
    }
}
