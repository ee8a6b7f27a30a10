/*
 * Supplies interface and board sprites by name, painting them in code. Get returns a sprite
 * already stored under "ui/" plus the name; otherwise it chooses a painter, a size and a
 * nine-slice border separately from that name, and stores the result. The painters work in fixed
 * pixel coordinates, so painter and size have to be changed together. Shared shapes such as the
 * padlock, the round badge and the quality frame are helpers that layer fills from back to front,
 * so their call order matters.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>
/// Interface and board sprites by name. Board: "cell" (base grid cell), "cellCover" (usable floor),
/// "green"/"red" (drop highlights), "moduleGrey"/"moduleGreen"/"moduleBlue"/"modulePurple"/"moduleOrange"
/// (module cell art by merge level), "lock" (padlock icon), "lockCover" (a whole locked cell: dark veil,
/// padlock and play badge). Bars: "hpBack"/"hpFill" (white fill, tinted by the caller), "hpFrame".
/// Widgets: "panel", "button" (nine-sliced). Money: "star", "starGrey", "coin", "gold", "diamond", "energy",
/// "ticket", "ad". Status: "iconDizzy", "iconSlow". Team buff markers: "buffAttack", "buffDefance",
/// "buffShield", "buffSpeed". Quality frames "frame1".."frame6" (white, green, blue, purple, orange, red;
/// nine-sliced). Unknown names give a magenta square and a log line.
/// </summary>
internal static class UiSprites
{
    /// <summary>
    /// Kept by hand beside the switch in Get, which does not read it. A name added only here passes
    /// Knows yet draws the magenta square; one added only to the switch draws properly while Knows
    /// denies it.
    /// </summary>
    public static readonly string[] Names =
    {
        "cell", "cellCover", "green", "red", "moduleGrey", "moduleGreen", "moduleBlue", "modulePurple", "moduleOrange",
        "hpBack", "hpFill", "hpFrame", "panel", "button", "star", "starGrey", "coin", "gold", "diamond", "energy", "ticket", "ad",
        "lock", "lockCover", "iconDizzy", "iconSlow", "buffAttack", "buffDefance", "buffShield", "buffSpeed",
        "frame1", "frame2", "frame3", "frame4", "frame5", "frame6",
    };

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// An exact, case-sensitive search that creates no sprite and logs nothing, so a name can be
    /// tested without registering a placeholder.
    /// </summary>
    public static bool Knows(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>
    /// A miss runs through three steps: the switch picks the painter, the conditions after it set
    /// size and border, and the sprite is added to the store. A new name therefore needs a switch
    /// arm, a size if it is not 64 by 64, and an entry in Names.
    /// </summary>
    public static Sprite Get(World world, string name)
    {
        var s = world.Sprites.Get("ui/" + name);
        if (s is not null) return s;
        Vector4 border = default;
        // Icons, coins and buff markers keep this 64 by 64 default; the conditions after the
        // switch override it for the other groups.
        int w = 64, h = 64;
        Action<PixelCanvas>? paint = name switch
        {
            "cell" => c => { c.FillRoundRect(4, 4, 92, 92, 14, new Color(1, 1, 1, 0.16f)); c.StrokeRoundRect(4, 4, 92, 92, 14, 3, new Color(1, 1, 1, 0.4f)); },
            "cellCover" => c =>
            {
                c.FillRoundRect(2, 2, 96, 96, 14, Color.Hex("#8a6f44"));
                c.FillRoundRect(5, 4, 90, 88, 12, Color.Hex("#e6d3a3"));
                c.FillRoundRect(12, 10, 76, 14, 7, Color.Hex("#f4e7c4"));
                c.FillCircle(20, 80, 3, Color.Hex("#c9b07e")); c.FillCircle(78, 72, 2.5f, Color.Hex("#c9b07e"));
            },
            "green" => c => { c.FillRoundRect(3, 3, 94, 94, 14, new Color(0.3f, 0.95f, 0.4f, 0.45f)); c.StrokeRoundRect(3, 3, 94, 94, 14, 5, Color.Hex("#5cff7a")); },
            "red" => c => { c.FillRoundRect(3, 3, 94, 94, 14, new Color(1f, 0.25f, 0.2f, 0.45f)); c.StrokeRoundRect(3, 3, 94, 94, 14, 5, Color.Hex("#ff4a3f")); },
            "moduleGrey" => Module("#a3acb8"),
            "moduleGreen" => Module("#5fbf5a"),
            "moduleBlue" => Module("#4f8fe0"),
            "modulePurple" => Module("#9a62d8"),
            "moduleOrange" => Module("#f09a3a"),
            "hpBack" => c => { c.FillRoundRect(0, 0, 100, 16, 7, Palette.Outline.WithAlpha(0.9f)); },
            "hpFill" => c => { c.FillRoundRect(1, 1, 98, 14, 6, Color.White); c.FillRoundRect(3, 2, 94, 4, 2, new Color(1, 1, 1, 1)); c.FillRoundRect(3, 10, 94, 4, 2, new Color(0.8f, 0.8f, 0.8f, 1)); },
            "hpFrame" => c => c.StrokeRoundRect(1, 1, 98, 14, 7, 2, Palette.Outline),
            "panel" => c => { c.FillRoundRect(0, 0, 96, 96, 24, Color.Hex("#6b4f2a")); c.FillRoundRect(5, 5, 86, 86, 20, Color.Hex("#fff6e3")); c.FillRoundRect(10, 10, 76, 16, 8, Color.Hex("#fffbf2")); },
            "button" => c => { c.FillRoundRect(0, 0, 96, 96, 28, Color.Hex("#2f7a2f")); c.FillRoundRect(4, 4, 88, 82, 24, Color.Hex("#6cc95a")); c.FillRoundRect(12, 10, 72, 22, 11, Color.Hex("#a6e88f")); },
            "star" => c => { c.FillPolygon(Ink.Star(32, 33, 31, 14), Palette.Outline); c.FillPolygon(Ink.Star(32, 33, 26, 11.5f), Color.Hex("#ffd23f")); c.FillCircle(27, 26, 5, Color.Hex("#fff6c2")); },
            "starGrey" => c => { c.FillPolygon(Ink.Star(32, 33, 31, 14), Palette.Outline); c.FillPolygon(Ink.Star(32, 33, 26, 11.5f), Color.Hex("#7a7f8a")); },
            "coin" => c => { Ink.Circle(c, 32, 32, 27, Color.Hex("#c2c7d0"), 3); c.FillCircle(32, 32, 19, Color.Hex("#e9ecf2")); c.FillRoundRect(28, 20, 8, 24, 3, Color.Hex("#a8aeb8")); },
            "gold" => c => { Ink.Circle(c, 32, 32, 27, Color.Hex("#e0a12a"), 3); c.FillCircle(32, 32, 19, Color.Hex("#ffd23f")); c.FillRoundRect(28, 20, 8, 24, 3, Color.Hex("#e0a12a")); },
            "diamond" => c =>
            {
                Ink.Poly(c, Color.Hex("#5fd0ff"), 3, V(32, 60), V(6, 26), V(18, 8), V(46, 8), V(58, 26));
                c.FillPolygon(new[] { V(18, 8), V(32, 26), V(6, 26) }, Color.Hex("#bff0ff"));
                c.FillPolygon(new[] { V(32, 26), V(58, 26), V(32, 60) }, Color.Hex("#2fa0e0"));
            },
            "energy" => c => Ink.Poly(c, Color.Hex("#ffcf3f"), 3, V(38, 4), V(12, 36), V(30, 36), V(24, 60), V(52, 24), V(34, 24)),
            "ticket" => c => { Ink.Round(c, 4, 16, 56, 32, 6, Color.Hex("#e85d5d"), 3); c.FillCircle(32, 32, 8, Color.Hex("#ffd23f")); },
            "ad" => c => { Ink.Round(c, 4, 12, 56, 40, 10, Color.Hex("#5b7ee5"), 3); c.FillPolygon(new[] { V(26, 22), V(26, 42), V(44, 32) }, Color.White); },
            "lock" => c => Padlock(c, 32, 36, 1f),
            "lockCover" => c =>
            {
                // The veil is translucent, so the cell beneath still shows through. It goes first,
                // otherwise it would darken the padlock and badge too.
                c.FillRoundRect(2, 2, 96, 96, 14, new Color(0.08f, 0.06f, 0.12f, 0.62f));
                c.StrokeRoundRect(2, 2, 96, 96, 14, 3, new Color(1, 1, 1, 0.35f));
                Padlock(c, 50, 48, 1.2f);
                // The badge spans x 58 to 88 and y 66 to 88, overlapping the padlock's lower right
                // corner, so it is painted after it.
                Ink.Round(c, 58, 66, 30, 22, 8, Color.Hex("#5b7ee5"), 2);
                c.FillPolygon(new[] { V(68, 71), V(68, 83), V(79, 77) }, Color.White);
            },
            "iconDizzy" => c =>
            {
                c.StrokeCircle(32, 36, 22, 6, Palette.Outline);
                c.StrokeCircle(32, 36, 22, 3, Color.Hex("#fff6c2"));
                for (int i = 0; i < 3; i++)
                {
                    // Three stars sit 120 degrees apart, turned by half a radian so that they are
                    // not symmetrical.
                    float a = i * MathF.Tau / 3 - 0.5f;
                    // The vertical radius is 8 against 22 across, so the stars follow a flattened
                    // orbit. The first lands at about (51.3, 32.2).
                    float x = 32 + MathF.Cos(a) * 22, y = 36 + MathF.Sin(a) * 8;
                    c.FillPolygon(Ink.Star(x, y, 11, 5), Palette.Outline);
                    c.FillPolygon(Ink.Star(x, y, 8, 3.5f), Color.Hex("#ffd23f"));
                }
            },
            "iconSlow" => c => UiPaint.Slow(c, 64),
            "buffAttack" => c => Badge(c, Color.Hex("#e85d5d"), k =>
            {
                // The dark line is 8 wide and the white one 4, which leaves a 2 px outline on
                // either side of the blade.
                k.Line(22, 44, 44, 20, 8, Palette.Outline); k.Line(22, 44, 44, 20, 4, Color.White);
                k.Line(18, 38, 28, 48, 6, Palette.Outline);
            }),
            "buffDefance" => c => Badge(c, Color.Hex("#5b7ee5"), k =>
                Ink.Poly(k, Color.White, 2, V(20, 18), V(44, 18), V(44, 32), V(32, 48), V(20, 32))),
            "buffShield" => c =>
            {
                // A translucent dome that sits at the feet.
                c.FillEllipse(32, 40, 30, 22, new Color(0.5f, 0.85f, 1f, 0.25f));
                c.StrokeCircle(32, 40, 0, 0, Color.Clear);
                c.FillEllipse(32, 40, 30, 22, new Color(0.5f, 0.85f, 1f, 0.2f));
                c.FillEllipse(22, 30, 8, 5, new Color(1, 1, 1, 0.6f));
                for (int y = 0; y < 64; y++)
                    for (int x = 0; x < 64; x++)
                    {
                        // Dividing by the two radii turns the ellipse into a unit circle, so d is
                        // 1 on the dome's edge whatever the direction.
                        float dx = (x - 32) / 30f, dy = (y - 40) / 22f;
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        // Draws a soft rim: strength is 1 at d = 0.93 and drops to 0 at 0.86 and
                        // 1. At d = 0.965, for example, it is 0.5. Changing the band means
                        // changing the centre and the 0.07 half-width with it.
                        if (d < 1 && d > 0.86f) c.Blend(x, y, Color.Hex("#7fd8ff"), (1 - MathF.Abs(d - 0.93f) / 0.07f));
                    }
            },
            "buffSpeed" => c => Badge(c, Color.Hex("#f2a541"), k =>
            {
                k.FillPolygon(new[] { V(20, 16), V(34, 32), V(20, 48), V(26, 32) }, Color.White);
                k.FillPolygon(new[] { V(32, 16), V(46, 32), V(32, 48), V(38, 32) }, Color.White);
            }),
            _ when name.Length == 6 && name.StartsWith("frame", StringComparison.Ordinal) && name[5] is >= '1' and <= '6' => c => Frame(c, name[5] - '0'),
            _ => null,
        };
        // Both painters round their outer corners by at most 28 px, so a 30 px border keeps the
        // curves out of the stretched middle.
        if (name is "panel" or "button") border = new Vector4(30, 30, 30, 30);
        // The null check limits this to the names the switch accepted. A name such as "frame7" has
        // no painter, so it stays at 64 by 64 without a border and becomes the magenta square.
        if (name.StartsWith("frame", StringComparison.Ordinal) && paint is not null) { w = h = 96; border = new Vector4(24, 24, 24, 24); }
        // The module test is by prefix, so an unknown name that starts with "module" gets a
        // placeholder the size of a board cell.
        if (name is "cell" or "cellCover" or "green" or "red" or "lockCover" || name.StartsWith("module", StringComparison.Ordinal)) w = h = 100;
        if (name is "panel" or "button") w = h = 96;
        if (name.StartsWith("hp", StringComparison.Ordinal)) { w = 100; h = 16; }
        if (paint is null)
        {
            // Runs on a store miss only, and the placeholder is then stored under the same name,
            // so a repeated request returns before reaching this point.
            world.Log.Once("ui-sprite:" + name, "sprite not found: " + name);
            paint = c => c.Clear(new Color(1, 0, 1, 1));
        }
        return world.Sprites.Add(new Sprite("ui/" + name, w, h, paint, null, 100f, border));
    }

    /// <summary>
    /// Binds the colour and returns the painter. The dark layer reaches y = 95 but the face stops
    /// at 88, leaving a 7 px lip along the bottom edge; the light strip and the thin inner frame
    /// must follow the face or it would cover them.
    /// </summary>
    private static Action<PixelCanvas> Module(string hex) => c =>
    {
        var col = Color.Hex(hex);
        c.FillRoundRect(2, 2, 96, 96, 14, Palette.Outline);
        c.FillRoundRect(5, 5, 90, 90, 12, Color.Lerp(col, Color.Black, 0.3f));
        c.FillRoundRect(5, 4, 90, 84, 12, col);
        c.FillRoundRect(12, 9, 76, 18, 8, Color.Lerp(col, Color.White, 0.35f));
        c.StrokeRoundRect(14, 30, 72, 50, 10, 2, Color.Lerp(col, Color.White, 0.2f).WithAlpha(0.6f));
    };

    /// <summary>
    /// Draws around (cx, cy) with s as the scale, where 1 suits a 64 px icon. The positions and
    /// sizes grow with s, but the body's outline width of 3 does not.
    /// </summary>
    private static void Padlock(PixelCanvas c, float cx, float cy, float s)
    {
        // The shackle is a full ring. The body, painted afterwards from cy - 4s downward, hides
        // its lower part so that only an arch remains.
        c.StrokeCircle(cx, cy - 8 * s, 12 * s, 9 * s, Palette.Outline);
        c.StrokeCircle(cx, cy - 8 * s, 12 * s, 4.5f * s, Color.Hex("#c9ced8"));
        Ink.Round(c, cx - 17 * s, cy - 4 * s, 34 * s, 28 * s, 6 * s, Color.Hex("#ffc43a"), 3);
        c.FillCircle(cx, cy + 8 * s, 4 * s, Palette.Outline);
        c.FillRect(cx - 1.5f * s, cy + 8 * s, 3 * s, 9 * s, Palette.Outline);
    }

    /// <summary>
    /// Common base for the round buff markers. The glyph callback runs last, on the same canvas,
    /// and uses coordinates of the 64 px sprite centred on (32, 32).
    /// </summary>
    private static void Badge(PixelCanvas c, Color col, Action<PixelCanvas> glyph)
    {
        Ink.Circle(c, 32, 32, 24, col, 4);
        // The light disc sits 6 px higher than the equally large one painted over it, so only a
        // crescent along the top stays visible as a highlight.
        c.FillCircle(32, 26, 16, Palette.Light(col, 0.25f));
        c.FillCircle(32, 32, 16, col);
        glyph(c);
    }

    /// <summary>
    /// Nested rounded rectangles, inset by 0, 3, 6 and 11 px, build outline, dark edge, coloured
    /// rim and dark inner panel. Get passes q as the digit in the name, 1 to 6, and it selects the
    /// palette colour.
    /// </summary>
    private static void Frame(PixelCanvas c, int q)
    {
        var col = Palette.Quality(q);
        var inner = Color.Lerp(col, Color.Hex("#1e1a2a"), 0.72f);
        c.FillRoundRect(0, 0, 96, 96, 18, Palette.Outline);
        c.FillRoundRect(3, 3, 90, 90, 16, Palette.Dark(col, 0.15f));
        c.FillRoundRect(6, 6, 84, 84, 14, col);
        c.FillRoundRect(11, 11, 74, 74, 10, inner);
        // Adds a glow of the quality colour that strengthens downward: alpha 0 at y = 11, 0.14 at
        // y = 48 and nearly 0.28 at y = 84. It reads pixels back, so it has to run after the
        // fills. The square area also touches the corners outside the rounded panel, but those
        // already hold the rim colour.
        for (int y = 11; y < 85; y++)
        {
            float k = (y - 11) / 74f;
            for (int x = 11; x < 85; x++)
                if (c.GetPixel(x, y).A > 0.9f) c.Blend(x, y, col.WithAlpha(0.28f * k));
        }
        if (q >= 5) // corner gems on the top two
            foreach (var (x, y) in new[] { (10f, 10f), (86f, 10f), (10f, 86f), (86f, 86f) })
            {
                // Gems reach at most 19 px in from the edge, inside the 24 px border set in Get,
                // so nine-slicing does not stretch them.
                c.FillPolygon(Ink.Star(x, y, 9, 4, 4), Palette.Outline);
                c.FillPolygon(Ink.Star(x, y, 7, 3, 4), Color.White);
            }
    }
}

internal static class UiPaint
{
    /// <summary>A blue snail-shell swirl with a down arrow: the slow marker, at any square size.</summary>
    public static void Slow(PixelCanvas c, int size)
    {
        // The coordinates are laid out for 64 px and multiplied by s, line widths included. With
        // size 128, s is 2 and the shell is centred at (56, 68) with radius 40. The size passed
        // should be that of the canvas.
        float s = size / 64f;
        Ink.Circle(c, 28 * s, 34 * s, 20 * s, Color.Hex("#7fc8ff"), 3 * s);
        c.StrokeCircle(28 * s, 34 * s, 11 * s, 4 * s, Color.Hex("#3f7fbf"));
        c.FillCircle(28 * s, 34 * s, 4 * s, Color.Hex("#3f7fbf"));
        var pts = new[] { new Vector2(44 * s, 30 * s), new Vector2(60 * s, 30 * s), new Vector2(60 * s, 44 * s), new Vector2(64 * s, 44 * s), new Vector2(52 * s, 60 * s), new Vector2(40 * s, 44 * s), new Vector2(44 * s, 44 * s) };
        // The arrow comes last because it overlaps the shell: the shell reaches x = 48, while the
        // arrow head starts at x = 40.
        Ink.Poly(c, Color.Hex("#4fa8ff"), 2.5f * s, pts);
    }
}
