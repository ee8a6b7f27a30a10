/*
 * Builds the small drawn sprites that units have in common, each at a fixed pixel size with its
 * pivot at the centre. Every method asks the world's sprite store for a string key and passes a
 * callback that paints the canvas. The key therefore has to carry whatever varies the picture: the
 * star count, or the colour as eight hex digits. Changing a drawing to depend on a new input means
 * extending its key too.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>Sprites every unit shares: shadow, level stars, magic orbs, auras and rings.</summary>
internal static class UnitArt
{
    private const float Ppu = 200f;

    public static Sprite Shadow(World world)
        => world.Sprites.GetOrAdd("unit/shadow", 120, 40, c => c.FillEllipse(60, 20, 56, 16, new Color(0, 0, 0, 0.28f)), new Vector2(0.5f, 0.5f), Ppu);

    /// <summary>A row of 1-5 gold stars, centred, drawn at the feet so the level reads at a glance.</summary>
    public static Sprite StarRow(World world, int level)
    {
        // Clamped before the key is built, so level 0 shares the one-star sprite and level 9 the
        // five-star one.
        int n = Math.Clamp(level, 1, 5);
        return world.Sprites.GetOrAdd("unit/stars" + n, 130, 30, c =>
        {
            const float step = 25;
            // Centres the row on x = 65: five stars start at 15 and end at 115, so their 14-pixel
            // outlines just fit the 130-pixel width.
            float x0 = 65 - (n - 1) * step / 2;
            for (int i = 0; i < n; i++)
            {
                c.FillPolygon(Ink.Star(x0 + i * step, 15, 14, 6.5f), Palette.Outline);
                c.FillPolygon(Ink.Star(x0 + i * step, 15, 10.5f, 4.5f), Color.Hex("#ffd23f"));
                c.FillCircle(x0 + i * step - 2, 12, 2, Color.Hex("#fff6c2"));
            }
        }, new Vector2(0.5f, 0.5f), Ppu);
    }

    public static Sprite Orb(World world, Color col)
        => world.Sprites.GetOrAdd("unit/orb/" + col.ToRgba32().ToString("x8", System.Globalization.CultureInfo.InvariantCulture), 64, 64, c =>
        {
            Ink.Glow(c, 32, 32, 31, col);
            // Painted before the smaller coloured disc, leaving a 3-pixel rim.
            c.FillCircle(32, 32, 15, Palette.Outline);
            c.FillCircle(32, 32, 12, col);
            c.FillCircle(28, 28, 5, Color.White.WithAlpha(0.85f));
        }, new Vector2(0.5f, 0.5f), Ppu);

    public static Sprite Aura(World world, Color col)
        => world.Sprites.GetOrAdd("unit/aura/" + col.ToRgba32().ToString("x8", System.Globalization.CultureInfo.InvariantCulture), 200, 200, c =>
        {
            // The discs overlap, so opacity builds from one faint layer at the rim to ten at the
            // centre.
            for (int k = 10; k >= 1; k--) c.FillCircle(100, 100, 98 * k / 10f, col.WithAlpha(0.045f));
        }, new Vector2(0.5f, 0.5f), Ppu);

    public static Sprite Ring(World world, Color col)
        => world.Sprites.GetOrAdd("unit/ring/" + col.ToRgba32().ToString("x8", System.Globalization.CultureInfo.InvariantCulture), 200, 200, c =>
        {
            c.StrokeCircle(100, 100, 88, 14, col.WithAlpha(0.35f));
            c.StrokeCircle(100, 100, 88, 6, col);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                // Centred on the ring's stroke; the tips reach 98 of the 100 pixels available.
                c.FillPolygon(Ink.Star(100 + MathF.Cos(a) * 88, 100 + MathF.Sin(a) * 88, 10, 4), Color.White);
            }
        }, new Vector2(0.5f, 0.5f), Ppu);
}
