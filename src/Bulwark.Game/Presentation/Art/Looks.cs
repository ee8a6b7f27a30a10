/*
 * Turns unit names into repeatable colours and proportions, and supplies the palette, name
 * splitting and outlined shapes that monster painters draw with. UnitLook hashes a folder or file
 * name and uses remainders of that hash as indexes into Palette's arrays, so the same name gives
 * the same look on each run. Words cuts names into lower-case words for matching. Ink paints on
 * the caller's PixelCanvas, dark silhouette first and fill second, so the order of calls decides
 * what ends up in front.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>Colours and proportions of one unit kind, derived from its name so every kind differs.</summary>
public readonly record struct UnitLook(string Name, int Kind, Color Body, Color Trim, Color Skin, float Size, int Weapon)
{
    /// <summary>
    /// Only the folder is hashed, so files of one folder share colours and differ just in Name.
    /// </summary>
    public static UnitLook ForHero(string folder, string fileName, int heroType)
    {
        uint h = Hash(folder);
        var body = Palette.Hue(h);
        // Hero types 1 to 3 map to weapons 0 to 2; any other type takes a weapon from the hash,
        // which stays within the same 0 to 2.
        int weapon = heroType switch { 1 => 0, 2 => 1, 3 => 2, _ => (int)(h % 3) };
        // An odd multiplier plus an odd offset flips the parity of h, and neither the 32-bit wrap
        // nor the remainder by ten hues changes parity. The trim therefore never lands on the
        // body's own hue; h = 12 gives body 2 and trim 87 % 10 = 7.
        return new UnitLook("hero_" + folder + "_" + fileName, 0, body, Palette.Hue(h * 7 + 3).WithAlpha(1), Palette.Skin(h), 1f, weapon);
    }

    public static UnitLook ForMonster(string fileName, int type)
    {
        uint h = Hash(fileName);
        // The type affects size and Name but not the colours, which depend on the file name alone.
        float size = type switch { 3 => 1.6f, 2 => 1.3f, 4 or 5 => 1.15f, _ => 1f };
        // Pulling the hue 35% towards a dull grey keeps monsters more muted than heroes, who use
        // the pure hue.
        var body = Color.Lerp(Palette.Hue(h), new Color(0.35f, 0.3f, 0.35f), 0.35f);
        return new UnitLook("monster_" + fileName + "_" + type, type, body, Palette.Hue(h * 13 + 5), new Color(1, 1, 1), size, (int)(h % 4));
    }

    /// <summary>FNV-1a over the characters: stable across runs and platforms.</summary>
    public static uint Hash(string s)
    {
        uint h = 2166136261;
        // The multiplication is meant to overflow and wrap at 32 bits. Characters are hashed as
        // they come, so names that differ in case get different looks.
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return h;
    }
}

internal static class Palette
{
    /// <summary>
    /// The order and length of this array are part of the result: adding, removing or moving an
    /// entry recolours units whose hash picks by remainder.
    /// </summary>
    private static readonly Color[] hues =
    {
        Color.Hex("#e85d5d"), Color.Hex("#f2a541"), Color.Hex("#f5d547"), Color.Hex("#7bc96f"), Color.Hex("#47b5c9"),
        Color.Hex("#5b7ee5"), Color.Hex("#9a6be0"), Color.Hex("#e06bb7"), Color.Hex("#8d6e4f"), Color.Hex("#6fc9b0"),
    };

    private static readonly Color[] skins =
    {
        Color.Hex("#ffd9b8"), Color.Hex("#f3c49b"), Color.Hex("#e0a97e"), Color.Hex("#c98c62"), Color.Hex("#ffe3cc"),
    };

    public static Color Hue(uint h) => hues[h % (uint)hues.Length];
    /// <summary>
    /// The shift drops the five lowest bits so that skin does not simply follow hue: h = 70 gives
    /// hue 0 but skin 70 &gt;&gt; 5 = 2.
    /// </summary>
    public static Color Skin(uint h) => skins[(h >> 5) % (uint)skins.Length];
    public static readonly Color Outline = Color.Hex("#2b2233");
    public static readonly Color Steel = Color.Hex("#cfd8e3");
    public static readonly Color SteelDark = Color.Hex("#8a97a8");
    public static readonly Color Wood = Color.Hex("#9a6a3a");
    public static readonly Color White = Color.Hex("#ffffff");

    /// <summary>Trim by star level: bronze, silver, gold, then gold with a gem and gold with a glow.</summary>
    public static Color LevelTrim(int level) => level switch
    {
        <= 1 => Color.Hex("#c08a50"),
        2 => Color.Hex("#d6dee8"),
        3 => Color.Hex("#ffd23f"),
        4 => Color.Hex("#ffc21a"),
        _ => Color.Hex("#ffe066"),
    };

    /// <summary>Quality colours of cards and equipment, 1 white .. 6 red.</summary>
    public static Color Quality(int q) => q switch
    {
        1 => new Color(1, 1, 1),
        2 => new Color(0.25f, 0.85f, 0.3f),
        3 => new Color(0f, 0.39215687f, 1f),
        4 => new Color(0.78431374f, 0f, 1f),
        5 => new Color(1f, 0.5f, 0f),
        6 => new Color(1f, 0f, 0f),
        _ => new Color(0.6f, 0.6f, 0.6f),
    };

    /// <summary>
    /// k is the share of black, 0 to 1. The blend also touches alpha, so the input's alpha is put
    /// back and translucent colours stay translucent.
    /// </summary>
    public static Color Dark(Color c, float k) => Color.Lerp(c, Color.Black, k).WithAlpha(c.A);
    public static Color Light(Color c, float k) => Color.Lerp(c, Color.White, k).WithAlpha(c.A);
}

/// <summary>Lower-case words of a camelCase or snake_case name ("m_hit_fire" → m, hit, fire).</summary>
internal static class Words
{
    /// <summary>
    /// Separators and digits end a word and are dropped, while a capital ends one and starts the
    /// next: "iceBat2_archer" gives ice, bat, archer. A run of capitals falls apart into single
    /// letters.
    /// </summary>
    public static string[] Of(string name)
    {
        var list = new List<string>();
        var cur = new System.Text.StringBuilder();
        foreach (char ch in name)
        {
            if (ch == '_' || ch == '/' || ch == '-' || ch == ' ' || char.IsDigit(ch))
            {
                if (cur.Length > 0) { list.Add(cur.ToString()); cur.Clear(); }
                continue;
            }
            // The length check keeps a leading capital, or one right after a separator, from
            // adding an empty word.
            if (char.IsUpper(ch) && cur.Length > 0) { list.Add(cur.ToString()); cur.Clear(); }
            cur.Append(char.ToLowerInvariant(ch));
        }
        if (cur.Length > 0) list.Add(cur.ToString());
        return list.ToArray();
    }

    /// <summary>
    /// Compares whole words exactly, so "bats" does not match "bat", and the words searched for
    /// must be lower case.
    /// </summary>
    public static bool Has(string[] words, params string[] any)
    {
        foreach (var w in words)
            foreach (var a in any)
                if (w == a) return true;
        return false;
    }
}

/// <summary>Outlined shapes: every shape is drawn over a slightly larger dark silhouette.</summary>
internal static class Ink
{
    public const float Line = 4f;

    public static void Circle(PixelCanvas c, float x, float y, float r, Color fill, float line = Line)
    {
        c.FillCircle(x, y, r + line, Palette.Outline);
        c.FillCircle(x, y, r, fill);
    }

    public static void Ellipse(PixelCanvas c, float x, float y, float rx, float ry, Color fill, float line = Line)
    {
        c.FillEllipse(x, y, rx + line, ry + line, Palette.Outline);
        c.FillEllipse(x, y, rx, ry, fill);
    }

    /// <summary>
    /// The corner radius grows by the same amount as the sides, which keeps the rim equally thick
    /// around the corners.
    /// </summary>
    public static void Round(PixelCanvas c, float x, float y, float w, float h, float r, Color fill, float line = Line)
    {
        c.FillRoundRect(x - line, y - line, w + 2 * line, h + 2 * line, r + line, Palette.Outline);
        c.FillRoundRect(x, y, w, h, r, fill);
    }

    public static void Stick(PixelCanvas c, float ax, float ay, float bx, float by, float width, Color fill, float line = Line)
    {
        c.Line(ax, ay, bx, by, width + 2 * line, Palette.Outline);
        c.Line(ax, ay, bx, by, width, fill);
    }

    /// <summary>A polygon with an outline made by stroking its edges.</summary>
    public static void Poly(PixelCanvas c, Color fill, float line, params Vector2[] pts)
    {
        // Strokes are centred on the edges, so half of each width lies inside and is covered by
        // the fill; doubling it leaves line pixels visible outside.
        for (int i = 0; i < pts.Length; i++)
        {
            // The remainder joins the last point back to the first, closing the outline.
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            c.Line(a.X, a.Y, b.X, b.Y, line * 2, Palette.Outline);
        }
        c.FillPolygon(pts, fill);
    }

    public static Vector2[] Star(float cx, float cy, float r1, float r2, int points = 5, float rotDeg = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Starts at the top and turns by half a point per step, alternating outer and inner
            // radius. Five points give ten vertices 36 degrees apart; y is subtracted because
            // canvas y grows downwards.
            float a = MathF.PI / 2 + i * MathF.PI / points + rotDeg * MathF.PI / 180f;
            float r = i % 2 == 0 ? r1 : r2;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy - MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>Friendly eyes: white, dark pupil, a highlight.</summary>
    public static void Eye(PixelCanvas c, float x, float y, float r, Color? iris = null)
    {
        c.FillCircle(x, y, r + 2, Palette.Outline);
        c.FillCircle(x, y, r, Color.White);
        // The pupil sits right of centre because figures face right. Its far edge stays within
        // 0.87 of r, so it does not spill over the white.
        c.FillCircle(x + r * 0.25f, y + r * 0.1f, r * 0.6f, iris ?? Palette.Outline);
        c.FillCircle(x + r * 0.45f, y - r * 0.25f, r * 0.22f, Color.White);
    }

    /// <summary>Soft radial glow (additive-looking, for auras and magic).</summary>
    public static void Glow(PixelCanvas c, float x, float y, float r, Color col)
    {
        // Six shrinking discs overlap most at the centre. With ordinary alpha blending and an
        // opaque colour, that adds up to 1 - 0.84^6, about 65%, against 16% at the rim.
        for (int k = 6; k >= 1; k--)
            c.FillCircle(x, y, r * k / 6f, col.WithAlpha(col.A * 0.16f));
    }
}
