/*
 * Draws the bodies, weapons and wings of the ten big bosses from simple shapes. BossNumber on the
 * design steers everything: Colours turns it into a palette and a wing flag stored on the design,
 * and Paint, Weapon and Wings read those values, so Colours has to run first. Paint sends each
 * number to a body painter, and the brute, knight and mage painters serve two bosses each through
 * flags. Shapes are laid down from back to front, so moving a call changes what covers what.
 * Weapons and wings are separate sprites kept in the world's sprite store.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>
/// The ten big bosses, each with its own silhouette: 1 horned brute, 2 shield warlord, 3 dark
/// sorcerer, 4 ice colossus, 5 dark-armour knight, 6 fire demon, 7 wind dragon, 8 high priest,
/// 9 frost dragon, 10 night sovereign. Bodies are 320 x 340 px, facing right.
/// </summary>
internal static class BossArt
{
    /// <summary>
    /// Night uses W as the row length when it writes pixels directly, so the canvas given to Paint
    /// must be exactly W wide and at least H high.
    /// </summary>
    public const int W = 320, H = 340;
    /// <summary>
    /// Pixels per world unit: a body 320 pixels wide comes to 1.6 units.
    /// </summary>
    private const float Ppu = 200f;
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Fills in Main, Accent, Eye and Wings from BossNumber, overwriting what they held. Number 10
    /// has no arm of its own and takes the default, as would any number outside 1 to 9.
    /// </summary>
    public static void Colours(MonsterDesign d)
    {
        (string main, string accent, string eye) = d.BossNumber switch
        {
            1 => ("#d9604f", "#ffb000", "#ffe066"),
            2 => ("#5b7ee5", "#ffd23f", "#ffffff"),
            3 => ("#7a4fc0", "#d68bff", "#f4e0ff"),
            4 => ("#9fd8f5", "#e8fbff", "#2f7fbf"),
            5 => ("#3d3a4a", "#6cff8a", "#6cff8a"),
            6 => ("#e5533f", "#ffd24a", "#fff1a8"),
            7 => ("#4fbf7a", "#d6ffe0", "#ffe066"),
            8 => ("#f2e6c8", "#ffd23f", "#3f8fd8"),
            9 => ("#5aa0e8", "#e8fbff", "#ffffff"),
            _ => ("#2e2750", "#ffe066", "#ffe066"),
        };
        d.Main = Color.Hex(main);
        d.Accent = Color.Hex(accent);
        d.Eye = Color.Hex(eye);
        // Wings returns a sprite only when this flag is set, so bosses 6 and 9 are the winged
        // ones.
        d.Wings = d.BossNumber is 6 or 9;
    }

    /// <summary>
    /// The list is separate from the drawing: boss 8 wears the same legless robe as boss 3 but is
    /// not on it, while boss 9 is listed although its body has legs.
    /// </summary>
    public static bool Floats(int n) => n is 3 or 7 or 9 or 10;

    /// <summary>
    /// Returns null for bosses 4, 7 and 9, which carry no weapon, so callers must handle a missing
    /// sprite.
    /// </summary>
    public static Sprite? Weapon(World world, MonsterDesign d)
    {
        if (d.BossNumber is 4 or 7 or 9) return null;
        // The painter uses the design's accent colour, which must be set before the sprite is
        // first made. The pivot's 0.5 is x = 60, the centre line the weapons are drawn around.
        return world.Sprites.GetOrAdd("monster/boss" + d.BossNumber + "/weapon", 120, 280, c => PaintWeapon(c, d), new Vector2(0.5f, 0.2f), Ppu);
    }

    /// <summary>
    /// Fewer pixels per unit make the wings larger: 200 pixels at 170 per unit is about 1.18 units,
    /// against 1.0 at the body's scale.
    /// </summary>
    public static Sprite? Wings(World world, MonsterDesign d)
        => d.Wings ? world.Sprites.GetOrAdd("monster/boss" + d.BossNumber + "/wings", 200, 130, c => MonsterBodies.PaintWings(c, d), new Vector2(0.5f, 0.3f), Ppu * 0.85f) : null;

    /// <summary>
    /// Paints only the body; weapon and wings come from their own methods. Boss 10 reaches Night
    /// through the default arm.
    /// </summary>
    public static void Paint(PixelCanvas c, MonsterDesign d)
    {
        switch (d.BossNumber)
        {
            case 1: Brute(c, d, horns: true, ice: false); break;
            case 2: Knight(c, d, shield: true); break;
            case 3: Mage(c, d, hat: true); break;
            case 4: Brute(c, d, horns: false, ice: true); break;
            case 5: Knight(c, d, shield: false); break;
            case 6: Demon(c, d); break;
            case 7: WindSerpent(c, d); break;
            case 8: Mage(c, d, hat: false); break;
            case 9: Dragon(c, d); break;
            default: Night(c, d); break;
        }
    }

    /// <summary>
    /// Places a second eye three radii to the right of the first. Glows come first, then dark rims,
    /// then the coloured discs, so neither glow washes over an eye. With r = 9 the centres are 27
    /// apart and the 11 pixel rims leave a gap of 5.
    /// </summary>
    private static void Eyes(PixelCanvas c, float x, float y, float r, Color col)
    {
        Ink.Glow(c, x, y, r * 2.2f, col);
        Ink.Glow(c, x + r * 3, y, r * 2.2f, col);
        c.FillCircle(x, y, r + 2, Palette.Outline);
        c.FillCircle(x + r * 3, y, r + 2, Palette.Outline);
        c.FillCircle(x, y, r, col);
        c.FillCircle(x + r * 3, y, r, col);
    }

    /// <summary>
    /// Draws boss 1 with horns and boss 4 with ice shards. The flags change the shards, belt
    /// colour, horns and fist star; the rest of the figure is shared.
    /// </summary>
    private static void Brute(PixelCanvas c, MonsterDesign d, bool horns, bool ice)
    {
        var m = d.Main; var dark = Palette.Dark(m, 0.3f); var belly = Palette.Light(m, 0.35f);
        // Legs go first so that the body, which reaches down to row 282, hides their tops at row
        // 260.
        Ink.Round(c, 86, 260, 56, 78, 18, dark, 6);
        Ink.Round(c, 178, 260, 56, 78, 18, dark, 6);
        Ink.Ellipse(c, 160, 190, 126, 92, m, 6);
        c.FillEllipse(170, 212, 84, 54, belly.WithAlpha(0.8f));
        if (ice)
        {
            // Each shard is a triangle whose height and width follow s: the first has its base
            // from x = 44 to 76 at row 150 and its tip at row 90. They sit over the body, and the
            // head painted later covers part of them.
            foreach (var (x, y, s) in new[] { (60f, 130f, 40f), (110f, 100f, 54f), (170f, 92f, 46f), (225f, 112f, 38f) })
                Ink.Poly(c, d.Accent, 4, V(x - s * 0.4f, y + 20), V(x, y - s), V(x + s * 0.4f, y + 20));
        }
        c.FillRoundRect(70, 236, 180, 20, 8, ice ? Palette.Light(m, 0.5f) : Color.Hex("#6b4a2a"));
        // The buckle is centred on the belt, which spans x 70 to 250 and rows 236 to 256.
        c.FillCircle(160, 246, 14, d.Accent);
        Ink.Circle(c, 200, 108, 60, m, 6);
        c.FillEllipse(216, 130, 40, 26, belly);
        if (horns)
        {
            Ink.Poly(c, Color.Hex("#f4ead2"), 4, V(156, 70), V(126, 6), V(178, 56));
            Ink.Poly(c, Color.Hex("#f4ead2"), 4, V(226, 58), V(270, 4), V(246, 78));
        }
        Eyes(c, 192, 96, 9, d.Eye);
        // Both brows slope down toward the middle of the face, which gives the scowl.
        c.Line(176, 76, 206, 86, 6, Palette.Outline);
        c.Line(222, 86, 248, 74, 6, Palette.Outline);
        c.FillRoundRect(200, 138, 46, 12, 5, Palette.Outline);
        // Tusks stand on the mouth's top edge, row 138, and point upward.
        c.FillPolygon(new[] { V(206, 138), V(212, 124), V(218, 138) }, Color.White);
        c.FillPolygon(new[] { V(230, 138), V(236, 124), V(242, 138) }, Color.White);
        Ink.Circle(c, 42, 210, 38, m, 6);
        Ink.Circle(c, 280, 200, 40, m, 6);
        if (ice) { c.FillPolygon(Ink.Star(280, 200, 22, 8, 6), d.Accent); }
    }

    /// <summary>
    /// Draws boss 2 with a shield, steel plate, red cape and plume, or boss 5 with dark plate,
    /// shoulder spikes and horns.
    /// </summary>
    private static void Knight(PixelCanvas c, MonsterDesign d, bool shield)
    {
        var m = d.Main; var plate = shield ? Palette.Steel : Color.Hex("#2a2734");
        var dark = Palette.Dark(plate, 0.3f);
        // The cape painted next covers the legs down to row 320, so only the feet, to row 338,
        // stay visible.
        Ink.Round(c, 110, 258, 40, 80, 12, dark, 6);
        Ink.Round(c, 172, 258, 40, 80, 12, dark, 6);
        // cape
        Ink.Poly(c, shield ? Color.Hex("#c23b3b") : Color.Hex("#3f1f4a"), 5, V(100, 120), V(220, 120), V(250, 320), V(70, 320));
        Ink.Round(c, 96, 130, 132, 140, 34, plate, 6);
        c.FillRoundRect(116, 150, 92, 100, 22, m);
        c.FillPolygon(Ink.Star(162, 196, 26, 11), d.Accent);
        Ink.Circle(c, 96, 142, 30, plate, 6);
        Ink.Circle(c, 228, 142, 30, plate, 6);
        // Three spikes rise from the left shoulder. They come after the shoulder disc, so their
        // feet show in front of it, and before the helmet, which can overlap them.
        if (!shield)
            for (int i = 0; i < 3; i++) Ink.Poly(c, d.Accent, 3, V(80 + i * 16, 124), V(72 + i * 18, 88), V(96 + i * 16, 120));
        Ink.Round(c, 120, 36, 92, 100, 34, plate, 6);
        c.FillRoundRect(150, 76, 66, 14, 5, Palette.Outline);
        // Row 83 is the middle of the visor slit, so both eyes shine out of the dark bar.
        Eyes(c, 170, 83, 5, d.Eye);
        if (shield) Ink.Ellipse(c, 150, 30, 18, 34, Color.Hex("#e84a4a"), 4);
        else
        {
            Ink.Poly(c, plate, 4, V(130, 56), V(94, 4), V(146, 40));
            Ink.Poly(c, plate, 4, V(204, 48), V(236, 2), V(214, 62));
        }
        if (shield)
        {
            // The shield comes last, in front of the body and the right shoulder. The coloured
            // face inside it is set in 12 pixels at the top and sides, leaving a steel border.
            Ink.Poly(c, Palette.Steel, 6, V(214, 150), V(300, 150), V(300, 260), V(257, 318), V(214, 260));
            c.FillPolygon(new[] { V(226, 162), V(288, 162), V(288, 256), V(257, 302), V(226, 256) }, m);
            c.FillPolygon(Ink.Star(257, 220, 28, 12), d.Accent);
        }
    }

    /// <summary>
    /// Draws boss 3 with a pointed hat and shadowed face, or boss 8 with a mitre and sun mask.
    /// Robe, belt and hand are shared and differ only in colour.
    /// </summary>
    private static void Mage(PixelCanvas c, MonsterDesign d, bool hat)
    {
        var m = d.Main; var dark = Palette.Dark(m, 0.35f);
        // The aura goes down before the robe so that it shows only around the figure.
        Ink.Glow(c, 160, 200, 150, d.Accent.WithAlpha(0.6f));
        // Hem points alternate between about row 300 and rows 320 to 330, giving the robe a ragged
        // edge.
        Ink.Poly(c, m, 6, V(110, 110), V(210, 110), V(276, 320), V(240, 300), V(200, 330), V(160, 304), V(120, 330), V(80, 300), V(44, 320));
        c.FillPolygon(new[] { V(146, 120), V(174, 120), V(196, 316), V(124, 316) }, hat ? dark : d.Accent);
        c.FillRoundRect(96, 200, 128, 16, 6, hat ? d.Accent : Color.Hex("#c9871f"));
        Ink.Circle(c, 160, 100, 52, hat ? dark : m, 6);
        if (hat)
        {
            Ink.Poly(c, dark, 5, V(90, 86), V(230, 86), V(190, 34), V(150, 0), V(146, 40));
            // The dark oval covers the head beneath the brim, so that little but the glowing eyes
            // shows of the face.
            c.FillEllipse(178, 112, 40, 34, Palette.Outline);
            Eyes(c, 164, 108, 7, d.Eye);
            c.FillPolygon(Ink.Star(176, 56, 14, 6), d.Accent);
        }
        else
        {
            // a golden sun mask and a tall mitre
            Ink.Poly(c, Color.Hex("#ffd23f"), 5, V(120, 60), V(160, 0), V(200, 60));
            // The star is painted before the face disc. Its radii of 58 and 40 exceed the disc's
            // 38, so the rays stick out around it.
            c.FillPolygon(Ink.Star(160, 104, 58, 40, 12), Color.Hex("#ffd23f"));
            Ink.Circle(c, 166, 104, 38, Color.Hex("#fff1c9"), 5);
            Eyes(c, 152, 98, 7, d.Eye);
            c.Line(156, 126, 184, 126, 5, Palette.Outline);
        }
        Ink.Circle(c, 226, 190, 22, dark, 5);
    }

    private static void Demon(PixelCanvas c, MonsterDesign d)
    {
        var m = d.Main; var dark = Palette.Dark(m, 0.35f);
        // Each pair is a flame's centre and height over a base at row 250, so (170, 150) peaks at
        // row 100. Painted first, the flames rise from behind the body.
        foreach (var (x, h) in new[] { (70f, 90f), (120f, 130f), (170f, 150f), (220f, 120f), (262f, 84f) })
            Ink.Poly(c, d.Accent.WithAlpha(0.9f), 3, V(x - 26, 250), V(x, 250 - h), V(x + 26, 250));
        Ink.Round(c, 104, 260, 48, 78, 14, dark, 6);
        Ink.Round(c, 176, 260, 48, 78, 14, dark, 6);
        Ink.Ellipse(c, 160, 200, 96, 80, m, 6);
        c.FillEllipse(168, 216, 60, 44, Color.Hex("#ffb347"));
        Ink.Circle(c, 182, 100, 54, m, 6);
        Ink.Poly(c, Color.Hex("#3a1f1f"), 4, V(144, 70), V(108, 6), V(164, 54));
        Ink.Poly(c, Color.Hex("#3a1f1f"), 4, V(214, 60), V(250, 0), V(230, 80));
        Eyes(c, 176, 94, 8, d.Eye);
        c.FillRoundRect(180, 124, 40, 10, 4, Palette.Outline);
        // These fangs hang down from the mouth's top edge, the reverse of the brute's upward
        // tusks.
        c.FillPolygon(new[] { V(186, 124), V(192, 138), V(198, 124) }, Color.White);
        Ink.Circle(c, 74, 196, 30, m, 6);
        Ink.Circle(c, 258, 184, 30, m, 6);
    }

    private static void Dragon(PixelCanvas c, MonsterDesign d)
    {
        var m = d.Main; var belly = Palette.Light(m, 0.5f);
        // tail, body, long neck and a big head to the right
        Ink.Poly(c, m, 6, V(110, 220), V(20, 260), V(4, 230), V(40, 236), V(100, 190));
        // Legs come after the tail but before the body, which hides their tops.
        Ink.Round(c, 110, 270, 36, 66, 12, Palette.Dark(m, 0.3f), 6);
        Ink.Round(c, 180, 270, 36, 66, 12, Palette.Dark(m, 0.3f), 6);
        Ink.Ellipse(c, 160, 220, 86, 64, m, 6);
        c.FillEllipse(174, 240, 56, 34, belly);
        // Belly ridges stand 14 pixels apart, from x = 140 to 196, within the pale belly oval.
        for (int i = 0; i < 5; i++) c.Line(140 + i * 14, 214, 140 + i * 14, 270, 3, Palette.Dark(belly, 0.15f));
        // The neck runs from inside the body up to the head and is painted between the two, so the
        // head covers its upper end.
        Ink.Stick(c, 200, 190, 240, 110, 44, m, 6);
        Ink.Round(c, 206, 58, 100, 64, 24, m, 6);
        Ink.Round(c, 250, 90, 64, 36, 14, belly, 5);
        Ink.Poly(c, d.Accent, 4, V(220, 62), V(196, 10), V(240, 54));
        Ink.Poly(c, d.Accent, 4, V(250, 58), V(246, 4), V(270, 56));
        // Back spines step 24 pixels right and 4 pixels up each time, with tips rising by 6, so
        // they climb and grow toward the neck.
        for (int i = 0; i < 5; i++)
            Ink.Poly(c, d.Accent, 3, V(100 + i * 24, 162 - i * 4), V(112 + i * 24, 136 - i * 6), V(124 + i * 24, 160 - i * 4));
        Eyes(c, 246, 80, 7, d.Eye);
        c.FillCircle(302, 100, 5, Palette.Outline);
        c.FillPolygon(new[] { V(268, 126), V(274, 138), V(280, 126) }, Color.White);
        c.FillPolygon(new[] { V(290, 126), V(296, 138), V(302, 126) }, Color.White);
        if (d.BossNumber == 9) c.FillPolygon(Ink.Star(170, 224, 22, 8, 6), Color.White);
    }

    private static void WindSerpent(PixelCanvas c, MonsterDesign d)
    {
        // A legless sky serpent coiled in wind: a chain of segments rising to a crested head.
        var m = d.Main; var belly = Palette.Light(m, 0.5f);
        // Three rings of radius 60, 86 and 112 fade outward, from alpha 0.55 to 0.43 to 0.31.
        for (int i = 0; i < 3; i++) c.StrokeCircle(150, 250, 60 + i * 26, 5, d.Accent.WithAlpha(0.55f - i * 0.12f));
        // Runs from the head end down to the tail, so each segment overlaps the one above it.
        for (int i = 16; i >= 0; i--)
        {
            float k = i / 16f;
            // k goes from 0 at the tail to 1 at the head, and the sine bends the straight climb
            // into coils. The tail is at (40, 300), the middle near (140, 171) and the neck near
            // (240, 112).
            float x = 40 + k * 200, y = 300 - k * 200 + MathF.Sin(k * 9f) * 30;
            // The body is thickest near the middle: the radius is about 21 at the tail, 34 halfway
            // and 20 at the neck.
            float r = 18 + 16 * MathF.Sin(k * MathF.PI * 0.9f + 0.2f);
            Ink.Circle(c, x, y, r, i % 2 == 0 ? m : Palette.Dark(m, 0.1f), 5);
            c.FillCircle(x + r * 0.3f, y + r * 0.35f, r * 0.45f, belly);
        }
        Ink.Poly(c, d.Accent, 4, V(8, 300), V(40, 284), V(30, 330));
        // The head is painted over the last neck segment and hides much of the join.
        Ink.Round(c, 214, 60, 96, 58, 24, m, 6);
        Ink.Round(c, 258, 88, 56, 30, 12, belly, 5);
        for (int i = 0; i < 4; i++) Ink.Poly(c, d.Accent, 3, V(210 + i * 14, 70), V(176 + i * 22, 10 + i * 4), V(226 + i * 14, 62));
        c.Line(300, 96, 318, 140, 4, Palette.Outline);
        Eyes(c, 250, 80, 7, d.Eye);
        c.FillPolygon(new[] { V(272, 118), V(278, 130), V(284, 118) }, Color.White);
    }

    private static void Night(PixelCanvas c, MonsterDesign d)
    {
        var m = d.Main;
        // Crescent moon halo behind the head, starry robe.
        c.FillCircle(160, 96, 96, Color.Hex("#ffe066"));
        c.FillCircle(186, 80, 86, new Color(0, 0, 0, 0));
        // Cuts the moon into a crescent by clearing alpha inside a circle of radius 84 around
        // (188, 78), up and to the right of the moon's centre. It erases whatever is already
        // there, so it must run before the robe, head and crown are painted.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float dx = x - 188, dy = y - 78;
                // Byte 3 of each pixel is alpha. Only that byte is cleared, and the row length is
                // taken as W.
                if (dx * dx + dy * dy < 84 * 84) c.Pixels[(y * W + x) * 4 + 3] = 0;
            }
        Ink.Poly(c, m, 6, V(110, 120), V(210, 120), V(290, 330), V(30, 330));
        for (int i = 0; i < 12; i++)
        {
            uint h = UnitLook.Hash("night" + i);
            // Stars take x from 70 to 249 and y from 170 to 319, using separate parts of one hash,
            // and go on after the robe so that they lie on it.
            c.FillPolygon(Ink.Star(70 + h % 180, 170 + (h >> 8) % 150, 7, 3), d.Accent);
        }
        Ink.Circle(c, 160, 104, 50, Palette.Dark(m, 0.3f), 6);
        c.FillEllipse(172, 112, 34, 30, Palette.Outline);
        Eyes(c, 160, 108, 7, d.Eye);
        // The crown comes last and sits across the forehead, with its middle tip at row 22, above
        // the two side tips at row 30.
        Ink.Poly(c, Color.Hex("#ffe066"), 4, V(114, 66), V(124, 30), V(142, 58), V(160, 22), V(178, 58), V(196, 30), V(206, 66));
    }

    /// <summary>
    /// Draws on the 120 by 280 canvas that Weapon asks for, with the striking end at the top and
    /// the grip at the bottom. The default arm serves bosses 3 and 8, since Weapon turns away the
    /// unarmed ones beforehand.
    /// </summary>
    private static void PaintWeapon(PixelCanvas c, MonsterDesign d)
    {
        var metal = Palette.Steel;
        switch (d.BossNumber)
        {
            case 1: // spiked club
                Ink.Poly(c, Palette.Wood, 5, V(50, 220), V(34, 50), V(60, 10), V(90, 50), V(72, 220));
                // Four spikes sit 34 pixels apart down the club's left side, pointing outward to x
                // = 14.
                for (int i = 0; i < 4; i++) Ink.Poly(c, metal, 2, V(30, 60 + i * 34), V(14, 70 + i * 34), V(32, 80 + i * 34));
                Ink.Round(c, 50, 220, 22, 50, 6, Color.Hex("#5a3a1a"), 4);
                break;
            case 2: // broad sword
                Ink.Poly(c, metal, 4, V(46, 210), V(46, 40), V(60, 8), V(74, 40), V(74, 210));
                c.Line(60, 40, 60, 204, 4, Color.White);
                Ink.Round(c, 22, 206, 76, 16, 6, d.Accent, 4);
                Ink.Round(c, 52, 222, 16, 46, 5, Palette.Wood, 4);
                break;
            case 5: // great axe
                Ink.Stick(c, 60, 30, 60, 266, 12, Color.Hex("#2a2230"), 4);
                // The blade lies to the right of the shaft, and the accent line traces its cutting
                // edge just inside x = 116.
                Ink.Poly(c, Color.Hex("#5a5870"), 4, V(60, 30), V(116, 14), V(116, 118), V(60, 96));
                c.Line(112, 20, 112, 112, 4, d.Accent);
                break;
            case 6: // flame trident
                Ink.Stick(c, 60, 50, 60, 266, 10, Color.Hex("#3a1f1f"), 4);
                Ink.Poly(c, d.Accent, 3, V(30, 70), V(30, 10), V(44, 60), V(60, 0), V(76, 60), V(90, 10), V(90, 70));
                break;
            case 10: // moon sceptre
                Ink.Stick(c, 60, 60, 60, 266, 10, Color.Hex("#1f1a36"), 4);
                Ink.Circle(c, 60, 40, 32, Color.Hex("#ffe066"), 4);
                c.FillCircle(74, 32, 28, Color.Clear);
                // Clears alpha inside a circle of radius 24 around (76, 30) to leave a crescent.
                // Eighty rows are enough because the cut ends above row 54. The literal 120 is the
                // row length and must match the width passed in Weapon.
                for (int y = 0; y < 80; y++)
                    for (int x = 0; x < 120; x++)
                    {
                        float dx = x - 76, dy = y - 30;
                        if (dx * dx + dy * dy < 24 * 24) c.Pixels[(y * 120 + x) * 4 + 3] = 0;
                    }
                break;
            default: // staffs of the casters
                Ink.Stick(c, 60, 50, 60, 266, 10, Palette.Wood, 4);
                // The glow is laid under the orb so that it shows as a halo, and the small white
                // spot up and to the left reads as a highlight.
                Ink.Glow(c, 60, 36, 40, d.Accent);
                Ink.Circle(c, 60, 36, 22, d.Accent, 4);
                c.FillCircle(54, 30, 6, Color.White);
                break;
        }
    }
}
