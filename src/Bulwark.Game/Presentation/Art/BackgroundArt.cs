/*
 * Paints the stage backgrounds pixel by pixel and serves them as sprites from the world's sprite
 * store. Get wraps the one-based number to a zero-based theme index, and Paint works from back to
 * front: gradients, Sky, Far, horizon band, path, Details, then a vignette. Each pass covers the
 * ones before it, so their order is part of the picture. The theme index also selects the cases in
 * Sky, Far and Details, so the theme table and those switches have to change together. Scattered
 * items take their places from hashes of fixed strings rather than from a random generator.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>
/// Ten stage backgrounds (360 x 640 px drawn at 2 canvas pixels per pixel): 1 meadow, 2 desert,
/// 3 snowfield, 4 dusk swamp, 5 jungle, 6 red canyon, 7 frozen fortress, 8 moonlit graveyard,
/// 9 autumn fields, 10 volcano. The sky sits in the top third, the fighting ground below it.
/// </summary>
internal static class BackgroundArt
{
    /// <summary>
    /// Sizes are in pixels, and Horizon is the row where sky turns into ground. Far, Sky and
    /// Details repeat 250 and 360 as literals, so changing a constant here does not move their
    /// shapes.
    /// </summary>
    private const int W = 360, H = 640, Horizon = 250;
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Holds one theme's colours as hex text. The sky fades from SkyTop to SkyLow and the ground
    /// from Ground to GroundLow; Far colours the distant shapes and Path the worn strip.
    /// </summary>
    private sealed record Theme(string SkyTop, string SkyLow, string Far, string Ground, string GroundLow, string Path);

    /// <summary>
    /// Entry n is background n + 1, and its position is the index the painting switches test: the
    /// snowfield, background 3, is index 2.
    /// </summary>
    private static readonly Theme[] themes =
    {
        new("#7cc8ff", "#d4f1ff", "#6fae6a", "#8fcf6a", "#6fb356", "#d9c48f"),
        new("#ffb36b", "#ffe7b0", "#d9a05b", "#f0cf8a", "#e0b46a", "#f7e2b0"),
        new("#a9d8ff", "#eef8ff", "#b8cde0", "#f4f9ff", "#dce9f5", "#c9dcee"),
        new("#4e3f7a", "#b57fa8", "#3f3a5c", "#5f6e4a", "#4a5a3c", "#7c7a58"),
        new("#6fd6c0", "#d8fff0", "#2f8f5a", "#58b255", "#3f9446", "#a8875a"),
        new("#ff9c7a", "#ffd9b0", "#b5543f", "#d98a5f", "#c4704a", "#ecbf8a"),
        new("#5e7fc9", "#c4d8ff", "#7f8fbf", "#cfe2f5", "#a9c2e0", "#e6f1fb"),
        new("#1f2547", "#4a4f80", "#2a3050", "#4f5a4a", "#3c4638", "#6a6a5a"),
        new("#ffc27a", "#fff0c4", "#d1884b", "#e0b45a", "#c99a45", "#f0d99a"),
        new("#2a0f1f", "#a8342a", "#3a1a22", "#4a3336", "#3a2428", "#6a4440"),
    };

    public static Sprite Get(World world, int index)
    {
        // Wraps any integer into 0 to 9. The second modulo is there because C# keeps the sign of a
        // negative remainder: index 0 gives -1, then 9, while index 11 gives 0.
        int i = ((index - 1) % themes.Length + themes.Length) % themes.Length;
        // The sprite name uses the number as passed in, while painting uses the wrapped index.
        return world.Sprites.GetOrAdd("BG/bg" + index, W, H, c => Paint(c, i), null, 50f);
    }

    private static void Paint(PixelCanvas c, int i)
    {
        var th = themes[i];
        var top = Color.Hex(th.SkyTop); var low = Color.Hex(th.SkyLow);
        var g = Color.Hex(th.Ground); var gl = Color.Hex(th.GroundLow);
        for (int y = 0; y < H; y++)
        {
            // Two separate fades meet at the horizon. Row 125 is halfway between the sky colours;
            // row 250 restarts at the pure ground colour and nears GroundLow at row 639.
            var row = y < Horizon ? Color.Lerp(top, low, y / (float)Horizon) : Color.Lerp(g, gl, (y - Horizon) / (float)(H - Horizon));
            for (int x = 0; x < W; x++)
            {
                // Pixels are stored row by row, four bytes each, so x = 10, y = 2 starts at byte
                // (720 + 10) * 4 = 2920.
                int k = (y * W + x) * 4;
                // Writes opaque pixels directly, with no blending, which gives the later passes a
                // solid base. The cast drops fractions, so 0.5 becomes 127.
                c.Pixels[k] = (byte)(row.R * 255); c.Pixels[k + 1] = (byte)(row.G * 255); c.Pixels[k + 2] = (byte)(row.B * 255); c.Pixels[k + 3] = 255;
            }
        }
        // Runs before Far, so hills and buildings hide any sun, cloud or star behind them.
        Sky(c, i);
        var far = Color.Hex(th.Far);
        Far(c, i, far);
        // The horizon band and a worn path the monsters walk along.
        c.FillRect(0, Horizon - 2, W, 10, Palette.Dark(g, 0.12f));
        var path = Color.Hex(th.Path);
        // The strip is 70 pixels high and climbs 30 pixels from left to right. At 0.55 alpha the
        // ground shading still shows through.
        c.FillPolygon(new[] { V(0, 430), V(360, 400), V(360, 470), V(0, 500) }, path.WithAlpha(0.55f));
        Details(c, i, g);
        // Soft vignette keeps the eye in the middle.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float dx = (x - W / 2f) / (W / 2f), dy = (y - H / 2f) / (H / 2f);
                // Darkening starts only beyond a central oval. A corner has dx and dy near 1,
                // giving 0.65 and an alpha of about 0.23; the middle of a side gives 0.15 and
                // about 0.05.
                float v = MathF.Max(0, dx * dx * 0.5f + dy * dy * 0.5f - 0.35f);
                if (v > 0) c.Blend(x, y, new Color(0, 0, 0, v * 0.35f));
            }
    }

    /// <summary>
    /// The theme index and k together form the hashed text. Callers use separate k ranges, such as
    /// 100 and up for ground patches and 200 and up for scenery, so that items do not share
    /// positions.
    /// </summary>
    private static uint R(int i, int k) => UnitLook.Hash("bg" + i + "_" + k);

    private static void Sky(PixelCanvas c, int i)
    {
        switch (i)
        {
            case 0: case 4: case 8:
                c.FillCircle(290, 60, 26, Color.Hex("#fff6c2"));
                // One hash supplies both coordinates: x lies in 30 to 329 and, after dividing by
                // 7, y lies in 40 to 159. Scales alternate between 1 and 1.4.
                for (int k = 0; k < 4; k++) Cloud(c, 30 + R(i, k) % 300, 40 + R(i, k) / 7 % 120, 1 + k % 2 * 0.4f, Color.White.WithAlpha(0.9f));
                break;
            case 1: case 5:
                Ink.Glow(c, 80, 90, 70, Color.Hex("#fff1a8"));
                c.FillCircle(80, 90, 30, Color.Hex("#fff6d6"));
                break;
            case 2: case 6:
                for (int k = 0; k < 3; k++) Cloud(c, 40 + R(i, k) % 280, 50 + R(i, k) / 11 % 90, 1.3f, Color.White.WithAlpha(0.85f));
                // The offset of 9 keeps snowflakes off the hashes used by the three clouds. Rows
                // run to 599, so snow also falls over the ground, unlike the stars of other
                // themes, which stop above the horizon.
                for (int k = 0; k < 40; k++) c.FillCircle(R(i, k + 9) % 360, R(i, k + 9) / 360 % 600, 1.5f + k % 3, Color.White.WithAlpha(0.8f));
                break;
            case 3:
                c.FillCircle(270, 80, 30, Color.Hex("#ffd9e8"));
                for (int k = 0; k < 30; k++) c.FillCircle(R(i, k) % 360, R(i, k) / 360 % 200, 1.2f, Color.White.WithAlpha(0.7f));
                break;
            case 7:
                c.FillCircle(260, 70, 34, Color.Hex("#f4f1d6"));
                c.FillCircle(250, 62, 8, Color.Hex("#dcd8b8"));
                for (int k = 0; k < 60; k++) c.FillCircle(R(i, k) % 360, R(i, k) / 360 % 230, 1 + k % 2, Color.White.WithAlpha(0.8f));
                break;
            case 9:
                for (int k = 0; k < 50; k++) c.FillCircle(R(i, k) % 360, R(i, k) / 360 % 240, 1.5f, Color.Hex("#ffb04a").WithAlpha(0.8f));
                break;
        }
    }

    /// <summary>
    /// Sizes and offsets scale with s around the point (x, y), so a cloud keeps its shape at any
    /// scale.
    /// </summary>
    private static void Cloud(PixelCanvas c, float x, float y, float s, Color col)
    {
        c.FillEllipse(x, y, 30 * s, 12 * s, col);
        c.FillCircle(x - 10 * s, y - 8 * s, 12 * s, col);
        c.FillCircle(x + 8 * s, y - 12 * s, 15 * s, col);
    }

    /// <summary>
    /// Shapes stand at or slightly below row 250, because the horizon band painted next covers rows
    /// 248 to 257 and hides the join.
    /// </summary>
    private static void Far(PixelCanvas c, int i, Color far)
    {
        switch (i)
        {
            case 1: // dunes and a pyramid
                Ink.Poly(c, Color.Hex("#e0a860"), 0, V(220, 250), V(290, 160), V(360, 250));
                c.FillPolygon(new[] { V(290, 160), V(360, 250), V(320, 250) }, Color.Hex("#c98c4a"));
                // Dunes are painted after the pyramid so that they bury its foot.
                for (int k = 0; k < 4; k++) c.FillEllipse(k * 110, 252, 90, 26, far);
                break;
            case 5: // mesas
                c.FillRect(20, 150, 90, 100, far); c.FillRect(35, 140, 60, 12, far);
                c.FillRect(230, 170, 110, 80, Palette.Dark(far, 0.1f));
                break;
            case 6: // ice fortress
                c.FillRect(110, 150, 140, 100, far);
                // Four towers stand 42 pixels apart. Each roof is 28 wide over a 24 wide tower and
                // shares its centre: 103 to 131 over 105 to 129, both centred on 117.
                for (int k = 0; k < 4; k++) { c.FillRect(105 + k * 42, 120, 24, 130, far); c.FillPolygon(new[] { V(103 + k * 42, 122), V(117 + k * 42, 90), V(131 + k * 42, 122) }, Palette.Light(far, 0.3f)); }
                c.FillRoundRect(162, 200, 36, 50, 16, Palette.Dark(far, 0.35f));
                break;
            case 7: // graveyard hill and a bare tree
                c.FillEllipse(180, 262, 220, 60, far);
                c.Line(60, 250, 60, 170, 8, far); c.Line(60, 200, 30, 170, 5, far); c.Line(60, 190, 90, 160, 5, far);
                break;
            case 9: // volcano
                c.FillPolygon(new[] { V(120, 250), V(190, 110), V(230, 110), V(310, 250) }, far);
                c.FillPolygon(new[] { V(190, 110), V(230, 110), V(224, 150), V(206, 130), V(196, 154) }, Color.Hex("#ff6a2a"));
                Ink.Glow(c, 210, 100, 50, Color.Hex("#ff8a3a"));
                break;
            case 2: // snowy peaks
                for (int k = 0; k < 4; k++)
                {
                    float x = k * 100 + 10;
                    c.FillPolygon(new[] { V(x - 70, 250), V(x, 140 + k % 2 * 30), V(x + 70, 250) }, far);
                    // The cap reaches 40 pixels below the peak. There the taller mountain is about
                    // 25 pixels wide to each side and the lower one 35, so a half width of 22
                    // keeps the snow on the rock.
                    c.FillPolygon(new[] { V(x - 22, 180 + k % 2 * 30), V(x, 140 + k % 2 * 30), V(x + 22, 180 + k % 2 * 30) }, Color.White);
                }
                break;
            default: // rolling hills / treelines
                // Serves indexes 0, 3, 4 and 8. Hill tops alternate between rows 200 and 178.
                for (int k = 0; k < 5; k++) c.FillEllipse(k * 90 - 20, 250, 110, 50 + (k % 2) * 22, far);
                break;
        }
    }

    /// <summary>
    /// Scatters in two passes: faint ground patches first, then the theme's scenery on top of them.
    /// </summary>
    private static void Details(PixelCanvas c, int i, Color ground)
    {
        var dark = Palette.Dark(ground, 0.18f);
        for (int k = 0; k < 50; k++)
        {
            uint h = R(i, k + 100);
            // Different bits of one hash give the column, the row (270 to 629) and the two radii
            // (5 to 12 and 2 to 4).
            c.FillEllipse(h % 360, 270 + (h >> 9) % 360, 5 + (h >> 18) % 8, 2 + (h >> 22) % 3, dark.WithAlpha(0.6f));
        }
        for (int k = 0; k < 28; k++)
        {
            uint h = R(i, k + 200);
            float x = h % 360, y = 280 + (h >> 9) % 340;
            // Rejected spots are dropped rather than moved, so fewer than 28 pieces may appear.
            // What remains stands near the side edges or in the strip from row 280 to 300.
            if (x > 30 && x < 330 && y > 300) continue; // keep the fighting ground clear
            // Pulls edge pieces inward so that less of them is cut off: x = 5 becomes 18 and x =
            // 355 becomes 342.
            x = Math.Clamp(x, 18, 342);
            switch (i)
            {
                case 0: Tree(c, x, y, Color.Hex("#4f9a45")); Flower(c, x + 20, y + 10, Color.Hex("#ff7ab0")); break;
                case 1: Cactus(c, x, y); break;
                case 2: Pine(c, x, y, Color.Hex("#5b8a7a"), snow: true); break;
                case 3: Mushroom(c, x, y); break;
                case 4: Palm(c, x, y); break;
                case 5: Rock(c, x, y, Color.Hex("#a8583a")); break;
                case 6: Crystal(c, x, y, Color.Hex("#bfe8ff")); break;
                case 7: Tomb(c, x, y); break;
                case 8: Tree(c, x, y, Color.Hex("#e0782a")); break;
                default: Rock(c, x, y, Color.Hex("#2a1a1e")); c.Line(x - 10, y + 6, x + 12, y + 2, 3, Color.Hex("#ff6a2a")); break;
            }
        }
    }

    /// <summary>
    /// As with the other scenery, (x, y) is near the foot and the shape grows upward toward smaller
    /// y. The crown is painted after the trunk and overlaps its top by 4 pixels.
    /// </summary>
    private static void Tree(PixelCanvas c, float x, float y, Color leaf)
    {
        c.FillRoundRect(x - 4, y - 10, 8, 24, 3, Color.Hex("#7a5230"));
        Ink.Circle(c, x, y - 22, 16, leaf, 3);
        c.FillCircle(x - 5, y - 27, 6, Palette.Light(leaf, 0.3f));
    }

    private static void Flower(PixelCanvas c, float x, float y, Color col)
    {
        // 1.256 radians is about a fifth of a full turn, so the five petals spread evenly round
        // the centre.
        for (int k = 0; k < 5; k++) c.FillCircle(x + MathF.Cos(k * 1.256f) * 4, y + MathF.Sin(k * 1.256f) * 4, 3, col);
        c.FillCircle(x, y, 2.5f, Color.Hex("#ffe066"));
    }

    private static void Cactus(PixelCanvas c, float x, float y)
    {
        var g = Color.Hex("#5fa35a");
        Ink.Round(c, x - 6, y - 36, 12, 40, 6, g, 3);
        Ink.Round(c, x - 18, y - 24, 8, 16, 4, g, 3);
        Ink.Round(c, x + 10, y - 30, 8, 16, 4, g, 3);
    }

    private static void Pine(PixelCanvas c, float x, float y, Color col, bool snow)
    {
        c.FillRect(x - 3, y - 6, 6, 10, Color.Hex("#6b4a2a"));
        Ink.Poly(c, col, 2, V(x - 18, y - 4), V(x, y - 44), V(x + 18, y - 4));
        if (snow) c.FillPolygon(new[] { V(x - 7, y - 30), V(x, y - 44), V(x + 7, y - 30) }, Color.White);
    }

    private static void Mushroom(PixelCanvas c, float x, float y)
    {
        c.FillRoundRect(x - 4, y - 14, 8, 16, 3, Color.Hex("#f0e6d0"));
        Ink.Ellipse(c, x, y - 16, 16, 10, Color.Hex("#c25ad8"), 3);
        c.FillCircle(x - 5, y - 18, 3, Color.Hex("#ffe0ff"));
        Ink.Glow(c, x, y - 16, 20, Color.Hex("#e08aff").WithAlpha(0.5f));
    }

    private static void Palm(PixelCanvas c, float x, float y)
    {
        c.Line(x, y, x + 6, y - 40, 6, Color.Hex("#8a5a2a"));
        var leaf = Color.Hex("#3f9a4a");
        for (int k = 0; k < 5; k++)
        {
            // Fans five fronds around straight up, 0.6 radians apart. The middle one ends at y -
            // 42 and the outer ones at about y - 36, below the crown at y - 40, which makes them
            // droop.
            float a = -MathF.PI / 2 + (k - 2) * 0.6f;
            c.Line(x + 6, y - 40, x + 6 + MathF.Cos(a) * 22, y - 40 + MathF.Sin(a) * 10 + 8, 6, leaf);
        }
    }

    private static void Rock(PixelCanvas c, float x, float y, Color col)
    {
        Ink.Ellipse(c, x, y - 8, 16, 11, col, 3);
        c.FillEllipse(x - 5, y - 12, 6, 3, Palette.Light(col, 0.25f));
    }

    private static void Crystal(PixelCanvas c, float x, float y, Color col)
    {
        Ink.Poly(c, col, 2, V(x - 8, y), V(x - 4, y - 30), V(x + 2, y - 36), V(x + 8, y));
        Ink.Poly(c, Palette.Light(col, 0.4f), 2, V(x + 4, y), V(x + 12, y - 20), V(x + 16, y));
    }

    private static void Tomb(PixelCanvas c, float x, float y)
    {
        Ink.Round(c, x - 10, y - 26, 20, 28, 9, Color.Hex("#8a8f9a"), 3);
        // Two crossing bars form a cross on the stone, sharing the column at x.
        c.FillRect(x - 1.5f, y - 20, 3, 12, Palette.Outline);
        c.FillRect(x - 5, y - 16, 10, 3, Palette.Outline);
    }
}
