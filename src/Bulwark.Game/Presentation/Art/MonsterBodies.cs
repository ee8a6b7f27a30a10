/*
 * Paints the bodies, wings, weapons and crown of ordinary monsters with fixed pixel coordinates, y
 * growing downwards. Paint picks a body painter by shape and then adds elite marks on top; the
 * wing, weapon and crown painters are separate entry points because the rig moves those sprites on
 * their own. Nothing is stored between calls: the painters read colours, type and flags from the
 * design and write to the canvas they are given. Later strokes cover earlier ones, so the order of
 * calls within a painter sets what lies in front.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>Body painters of the ordinary monster shapes (200 x 210 px, feet at the bottom, facing right).</summary>
internal static class MonsterBodies
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Goblins reuse the humanoid at 0.78 scale with a larger head. The default case also catches
    /// shapes without a painter here.
    /// </summary>
    public static void Paint(PixelCanvas c, MonsterDesign d)
    {
        switch (d.Shape)
        {
            case MonsterShape.Blob: Blob(c, d); break;
            case MonsterShape.Goblin: Humanoid(c, d, 0.78f, bigHead: true); break;
            case MonsterShape.Skeleton: Skeleton(c, d); break;
            case MonsterShape.Armoured: Armoured(c, d); break;
            case MonsterShape.Robed: Robed(c, d); break;
            case MonsterShape.Beast: Beast(c, d); break;
            case MonsterShape.Flyer: Flyer(c, d); break;
            case MonsterShape.Giant: Giant(c, d); break;
            case MonsterShape.Golem: Golem(c, d); break;
            case MonsterShape.Flame: Flame(c, d); break;
            case MonsterShape.Spider: Spider(c, d); break;
            default: Humanoid(c, d, 1f, bigHead: false); break;
        }
        // Comes last so that the badge and spikes lie over the finished body.
        if (d.Type is 4 or 5) EliteMarks(c, d);
    }

    /// <summary>
    /// x and y locate the rear eye; the second sits 2.6 radii to the right and is a tenth smaller.
    /// Types 2 to 5 show the design's eye colour, while null lets Ink.Eye fall back to the outline
    /// colour.
    /// </summary>
    private static void Face(PixelCanvas c, MonsterDesign d, float x, float y, float r, bool angry = true)
    {
        Ink.Eye(c, x, y, r, d.Type is 4 or 5 or 2 or 3 ? d.Eye : null);
        Ink.Eye(c, x + r * 2.6f, y, r * 0.9f, d.Type is 4 or 5 or 2 or 3 ? d.Eye : null);
        if (angry)
        {
            // Both brows slope down towards the middle, which makes the scowl.
            c.Line(x - r, y - r * 1.5f, x + r, y - r * 0.9f, 4, Palette.Outline);
            c.Line(x + r * 1.7f, y - r * 0.9f, x + r * 3.5f, y - r * 1.5f, 4, Palette.Outline);
        }
    }

    /// <summary>
    /// x and y mark the middle between the horns and span the distance to either side; tips rise 34
    /// px above y. The flag has an effect just in painters that call this, so a horned Robed or
    /// Golem design shows none.
    /// </summary>
    private static void Horns(PixelCanvas c, MonsterDesign d, float x, float y, float span)
    {
        var horn = d.Type is 4 ? Color.Hex("#ffd24a") : Color.Hex("#f4ead2");
        Ink.Poly(c, horn, 3, V(x - span, y), V(x - span - 10, y - 34), V(x - span + 14, y - 4));
        Ink.Poly(c, horn, 3, V(x + span, y), V(x + span + 12, y - 34), V(x + span - 14, y - 4));
    }

    private static void Blob(PixelCanvas c, MonsterDesign d)
    {
        Ink.Ellipse(c, 100, 150, 80, 56, d.Main, 5);
        c.FillEllipse(100, 120, 70, 20, d.Main);
        c.FillEllipse(110, 170, 50, 24, d.Belly.WithAlpha(0.5f));
        c.FillEllipse(70, 122, 16, 10, Color.White.WithAlpha(0.6f));
        // Type 1 blobs get no brows and look harmless.
        Face(c, d, 110, 140, 11, angry: d.Type != 1);
        c.FillEllipse(134, 168, 14, 7, Palette.Outline);
    }

    private static void Humanoid(PixelCanvas c, MonsterDesign d, float k, bool bigHead)
    {
        // Feet end at 206 so that the 4 px outline finishes exactly at the canvas bottom, 210,
        // where the rig has its pivot.
        float cx = 100, feet = 206;
        // k scales the main measures. At 0.78 the big head has a radius of about 34, nearly the 36
        // of a full-size humanoid, above a body of 61 instead of 78 px.
        float legH = 34 * k, bodyW = 78 * k, bodyH = 66 * k, headR = (bigHead ? 44 : 36) * k;
        Ink.Round(c, cx - 26 * k, feet - legH, 20 * k, legH, 7, d.Dark);
        Ink.Round(c, cx + 6 * k, feet - legH, 20 * k, legH, 7, d.Dark);
        // The torso overlaps the legs by 8 px and hides their tops. At k = 1 its top is 206 - 34 -
        // 66 + 8 = 114.
        float by = feet - legH - bodyH + 8;
        Ink.Round(c, cx - bodyW / 2, by, bodyW, bodyH, 22 * k, d.Main);
        c.FillRoundRect(cx - bodyW / 2 + 8, by + bodyH * 0.45f, bodyW - 16, bodyH * 0.35f, 10, d.Belly.WithAlpha(0.6f));
        c.FillRoundRect(cx - bodyW / 2, by + bodyH - 18, bodyW, 9, 4, Palette.Wood);
        // The head dips 10 px into the torso so there is no gap at the neck; at k = 1 its centre
        // is at 88.
        float hy = by - headR + 10;
        if (bigHead) // pointy ears
        {
            // Ears and horns are painted before the head so that its circle covers their roots.
            Ink.Poly(c, d.Main, 3, V(cx - headR + 6, hy - 4), V(cx - headR - 24, hy - 22), V(cx - headR + 8, hy + 14));
            Ink.Poly(c, d.Main, 3, V(cx + headR - 6, hy - 4), V(cx + headR + 24, hy - 22), V(cx + headR - 8, hy + 14));
        }
        if (d.Horns) Horns(c, d, cx, hy - headR * 0.7f, headR * 0.55f);
        Ink.Circle(c, cx, hy, headR, d.Main);
        Face(c, d, cx + 2, hy - 2, headR * 0.22f);
        c.Line(cx + headR * 0.3f, hy + headR * 0.5f, cx + headR * 0.75f, hy + headR * 0.45f, 4, Palette.Outline);
        if (bigHead) c.FillPolygon(new[] { V(cx + headR * 0.42f, hy + headR * 0.48f), V(cx + headR * 0.52f, hy + headR * 0.3f), V(cx + headR * 0.6f, hy + headR * 0.47f) }, Color.White);
        Ink.Circle(c, cx + bodyW / 2 - 4, by + 20, 12 * k, d.Main);
    }

    private static void Skeleton(PixelCanvas c, MonsterDesign d)
    {
        var bone = d.Main; float cx = 100;
        // Legs come before pelvis, spine and ribs, so the joints are hidden under the later bones.
        Ink.Stick(c, 86, 170, 80, 206, 9, bone, 3);
        Ink.Stick(c, 114, 170, 120, 206, 9, bone, 3);
        Ink.Round(c, 78, 160, 44, 16, 6, bone, 3);
        Ink.Stick(c, cx, 100, cx, 162, 10, bone, 3);
        // Three ribs at y 108, 124 and 140, laid over the spine.
        for (int i = 0; i < 3; i++) Ink.Round(c, 74, 108 + i * 16, 52, 8, 4, bone, 3);
        Ink.Circle(c, cx, 70, 36, bone);
        // The jaw has no outline, so it merges with the skull above it.
        c.FillRoundRect(82, 92, 36, 14, 4, bone);
        c.FillCircle(88, 66, 10, Palette.Outline);
        c.FillCircle(116, 66, 10, Palette.Outline);
        // Only elites use the design's eye colour here; types 2 and 3 keep the pale blue, unlike
        // in Face.
        c.FillCircle(90, 66, 4, d.Type is 4 or 5 ? d.Eye : Color.Hex("#7fdcff"));
        c.FillCircle(118, 66, 4, d.Type is 4 or 5 ? d.Eye : Color.Hex("#7fdcff"));
        for (int i = 0; i < 4; i++) c.Line(88 + i * 8, 94, 88 + i * 8, 104, 2, Palette.Outline);
        if (d.Horns) Horns(c, d, cx, 44, 20);
    }

    private static void Armoured(PixelCanvas c, MonsterDesign d)
    {
        var steel = d.Main; float cx = 100;
        // The legs are darkened by 30% from the steel rather than using d.Dark, and the
        // breastplate then covers their tops.
        Ink.Round(c, 72, 168, 22, 38, 6, Palette.Dark(steel, 0.3f));
        Ink.Round(c, 106, 168, 22, 38, 6, Palette.Dark(steel, 0.3f));
        Ink.Round(c, 58, 96, 84, 80, 20, steel);
        // The accent colour shows on the chest and the plume, which tells fire and ice knights
        // apart although the armour rule may not.
        c.FillRoundRect(70, 108, 60, 50, 12, d.Accent);
        c.FillRect(96, 108, 8, 50, Palette.Light(d.Accent, 0.5f));
        Ink.Circle(c, 60, 106, 16, steel);
        Ink.Circle(c, 140, 106, 16, steel);
        Ink.Round(c, 66, 28, 68, 72, 26, steel);
        // The slit runs past the right edge of the helmet, 136 against 134, which shows the way
        // the figure faces.
        c.FillRoundRect(92, 56, 44, 10, 4, Palette.Outline);
        c.FillCircle(112, 61, 3, d.Type is 4 or 5 ? d.Eye : Color.Hex("#ffe066"));
        c.FillCircle(124, 61, 3, d.Type is 4 or 5 ? d.Eye : Color.Hex("#ffe066"));
        Ink.Ellipse(c, 90, 22, 12, 22, d.Accent, 3);
        if (d.Horns) Horns(c, d, cx, 36, 30);
    }

    private static void Robed(PixelCanvas c, MonsterDesign d)
    {
        float cx = 100;
        // The hem zigzags between 178 and 196 and there are no legs, since this shape hovers in
        // the rig.
        Ink.Poly(c, d.Main, 4, V(70, 70), V(130, 70), V(160, 190), V(140, 178), V(120, 196), V(100, 180), V(80, 196), V(60, 178), V(40, 190));
        c.FillPolygon(new[] { V(92, 80), V(108, 80), V(118, 180), V(82, 180) }, d.Dark);
        Ink.Circle(c, cx, 66, 44, d.Dark);
        c.FillPolygon(new[] { V(56, 66), V(100, 4), V(144, 66) }, d.Dark);
        // The dark face opening goes over the hood and the eyes over the opening. The eyes use the
        // accent colour whatever the type, so d.Eye has no effect here.
        c.FillEllipse(108, 76, 28, 24, Palette.Outline);
        c.FillCircle(100, 72, 6, d.Accent);
        c.FillCircle(120, 72, 6, d.Accent);
        Ink.Circle(c, 146, 120, 12, d.Dark);
    }

    private static void Beast(PixelCanvas c, MonsterDesign d)
    {
        // Four legs, long body, head forward (right).
        foreach (float x in new[] { 46f, 70f, 124f, 148f })
            Ink.Round(c, x - 9, 160, 18, 46, 7, d.Dark);
        // Drawn after the legs to hide where they join the body.
        Ink.Ellipse(c, 94, 140, 70, 36, d.Main, 5);
        c.FillEllipse(100, 160, 52, 14, d.Belly.WithAlpha(0.7f));
        Ink.Poly(c, d.Main, 4, V(30, 130), V(4, 104), V(10, 96), V(36, 118));
        Ink.Circle(c, 152, 104, 34, d.Main);
        // The muzzle overlaps the head and reaches almost to the right edge of the canvas, leaving
        // little room to move the head forward.
        Ink.Round(c, 158, 104, 40, 28, 12, d.Belly);
        c.FillCircle(192, 110, 6, Palette.Outline);
        Ink.Poly(c, d.Main, 3, V(128, 84), V(132, 50), V(150, 76));
        Ink.Poly(c, d.Main, 3, V(156, 74), V(172, 46), V(176, 80));
        // One eye, as the beast is seen from the side; that is why Face is not used.
        Ink.Eye(c, 160, 96, 8, d.Type is 4 or 5 or 2 or 3 ? d.Eye : null);
        c.Line(150, 86, 168, 90, 4, Palette.Outline);
        c.FillPolygon(new[] { V(168, 130), V(172, 142), V(176, 130) }, Color.White);
        c.FillPolygon(new[] { V(182, 130), V(186, 142), V(190, 130) }, Color.White);
        // With a span of 14 the inner corners of both horns meet at x = 152, the middle of the
        // head.
        if (d.Horns) Horns(c, d, 152, 76, 14);
    }

    private static void Flyer(PixelCanvas c, MonsterDesign d)
    {
        // Wings are absent here: they are a sprite of their own, drawn behind the body, so they
        // can flap.
        Ink.Stick(c, 88, 170, 82, 196, 7, d.Dark, 3);
        Ink.Stick(c, 112, 170, 118, 196, 7, d.Dark, 3);
        Ink.Ellipse(c, 100, 132, 48, 50, d.Main, 5);
        c.FillEllipse(106, 146, 30, 30, d.Belly.WithAlpha(0.7f));
        Ink.Poly(c, d.Main, 3, V(72, 96), V(66, 54), V(92, 86));
        Ink.Poly(c, d.Main, 3, V(116, 86), V(134, 50), V(132, 96));
        Face(c, d, 98, 118, 10);
        c.FillPolygon(new[] { V(112, 146), V(118, 158), V(124, 146) }, Color.White);
        // A type 1 flyer stays hornless even when its name set the flag, as with a plain gargoyle.
        if (d.Horns && d.Type != 1) Horns(c, d, 100, 84, 18);
    }

    /// <summary>
    /// The wings meet near y = 90. The rig's pivot at 0.3 of the 130 px height is y = 91, so
    /// flapping stretches them from their roots.
    /// </summary>
    public static void PaintWings(PixelCanvas c, MonsterDesign d)
    {
        var m = d.Shape == MonsterShape.Boss ? d.Dark : Palette.Dark(d.Main, 0.15f);
        Ink.Poly(c, m, 4, V(100, 70), V(60, 14), V(10, 24), V(24, 50), V(4, 74), V(34, 88), V(30, 112), V(96, 90));
        // The second wing is 15% lighter to set the two apart.
        Ink.Poly(c, Palette.Light(m, 0.15f), 4, V(100, 70), V(140, 10), V(192, 20), V(176, 48), V(196, 72), V(166, 86), V(170, 110), V(104, 90));
        c.Line(60, 16, 96, 80, 3, Palette.Outline);
        c.Line(140, 12, 104, 80, 3, Palette.Outline);
    }

    private static void Giant(PixelCanvas c, MonsterDesign d)
    {
        Ink.Round(c, 52, 160, 36, 46, 12, d.Dark);
        Ink.Round(c, 112, 160, 36, 46, 12, d.Dark);
        Ink.Ellipse(c, 100, 120, 84, 58, d.Main, 5);
        c.FillEllipse(104, 134, 56, 34, d.Belly.WithAlpha(0.75f));
        // The head sits 12 px right of the belly's centre, giving a stoop in the facing direction.
        Ink.Circle(c, 112, 60, 40, d.Main);
        c.FillEllipse(122, 70, 28, 20, d.Belly);
        Face(c, d, 104, 52, 9);
        // The mouth must come before the fangs, which hang from its upper edge.
        c.FillRoundRect(114, 78, 24, 8, 3, Palette.Outline);
        c.FillPolygon(new[] { V(116, 78), V(120, 90), V(124, 78) }, Color.White);
        c.FillPolygon(new[] { V(130, 78), V(134, 90), V(138, 78) }, Color.White);
        // Fists are drawn after the belly so they lie in front of it.
        Ink.Circle(c, 34, 130, 22, d.Main);
        Ink.Circle(c, 168, 124, 22, d.Main);
        if (d.Horns) Horns(c, d, 112, 28, 24);
    }

    private static void Golem(PixelCanvas c, MonsterDesign d)
    {
        // The rock colour is fixed, so the main colour appears just in the cracks and on the right
        // fist; eyes are fixed as well and do not show the type.
        var rock = Color.Hex("#6d5a52"); var lava = d.Main;
        Ink.Round(c, 50, 158, 40, 48, 10, Palette.Dark(rock, 0.2f));
        Ink.Round(c, 110, 158, 40, 48, 10, Palette.Dark(rock, 0.2f));
        Ink.Round(c, 34, 70, 132, 96, 24, rock);
        // The cracks meet at (100, 130) and need the torso beneath them, so they follow it.
        c.Line(60, 90, 100, 130, 6, lava);
        c.Line(100, 130, 140, 96, 6, lava);
        c.Line(100, 130, 96, 160, 5, lava);
        Ink.Round(c, 82, 24, 72, 56, 16, rock);
        c.FillRoundRect(96, 44, 16, 10, 3, Color.Hex("#ffd24a"));
        c.FillRoundRect(124, 44, 16, 10, 3, Color.Hex("#ffd24a"));
        Ink.Round(c, 10, 90, 34, 60, 12, rock);
        Ink.Round(c, 158, 84, 36, 64, 12, rock);
        c.FillCircle(176, 138, 8, lava);
    }

    private static void Flame(PixelCanvas c, MonsterDesign d)
    {
        var outer = d.Main; var inner = Color.Hex("#ffd24a");
        Ink.Poly(c, outer, 4, V(100, 4), V(126, 48), V(146, 30), V(160, 96), V(170, 80), V(172, 150), V(140, 196), V(60, 196), V(28, 150), V(30, 80), V(48, 100), V(58, 36), V(78, 60));
        // The inner flame has no outline, so it reads as light inside the outer one. Both stop
        // short of 206 because this shape hovers.
        c.FillPolygon(new[] { V(100, 60), V(128, 110), V(140, 100), V(138, 160), V(118, 186), V(82, 186), V(62, 160), V(62, 110), V(78, 120) }, inner);
        c.FillEllipse(100, 170, 30, 18, Color.White.WithAlpha(0.7f));
        Face(c, d, 96, 126, 11);
        if (d.Horns) Horns(c, d, 100, 60, 36);
    }

    private static void Spider(PixelCanvas c, MonsterDesign d)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = 54 + i * 30;
            // Both segments get their dark stroke before either is filled. Outlining them one
            // after the other would leave a dark line across the knee. Widths 11 and 5 leave a 3
            // px rim on each side.
            c.Line(x, 140, x - 26, 110, 11, Palette.Outline);
            c.Line(x - 26, 110, x - 36, 204, 11, Palette.Outline);
            c.Line(x, 140, x - 26, 110, 5, d.Dark);
            c.Line(x - 26, 110, x - 36, 204, 5, d.Dark);
        }
        // The body hides the tops of the legs, which start at y = 140.
        Ink.Ellipse(c, 78, 132, 58, 44, d.Main, 5);
        // Four points give an eight-cornered star for the mark on the back.
        c.FillPolygon(Ink.Star(72, 124, 20, 9, 4), d.Accent);
        Ink.Circle(c, 146, 148, 32, d.Dark);
        // The design's eye colour is passed for every type; for ordinary spiders it is the outline
        // colour, so the result matches the default pupil.
        Ink.Eye(c, 146, 140, 7, d.Eye);
        Ink.Eye(c, 164, 140, 7, d.Eye);
        c.FillCircle(156, 128, 4, Color.Hex("#ff3b2f"));
        c.FillPolygon(new[] { V(158, 170), V(166, 186), V(170, 168) }, Color.White);
    }

    /// <summary>
    /// The positions are the same for all shapes, so the marks may sit differently on a low or
    /// narrow body. The spikes are on the left because figures face right.
    /// </summary>
    private static void EliteMarks(PixelCanvas c, MonsterDesign d)
    {
        var spike = d.Type == 4 ? Color.Hex("#ffb020") : Color.Hex("#b35cff");
        // A badge on the chest and three spikes on the back mark an elite from afar.
        Ink.Poly(c, spike, 3, V(30, 120), V(8, 96), V(40, 106));
        Ink.Poly(c, spike, 3, V(34, 100), V(18, 70), V(48, 90));
        Ink.Poly(c, spike, 3, V(44, 82), V(38, 50), V(60, 78));
        c.FillCircle(100, 150, 13, Palette.Outline);
        c.FillPolygon(Ink.Star(100, 150, 10, 4.5f), spike);
    }

    /// <summary>
    /// Weapons stand upright on a 70 x 170 canvas around x = 35, with the grip low, near the rig's
    /// pivot at y = 136. Keep new weapons to that layout or they will swing around the wrong spot.
    /// None paints nothing.
    /// </summary>
    public static void PaintWeapon(PixelCanvas c, MonsterDesign d)
    {
        var metal = d.Type is 4 or 5 ? Color.Hex("#e8e0ff") : Palette.Steel;
        switch (d.Weapon)
        {
            case MonsterWeapon.Club:
                Ink.Poly(c, Palette.Wood, 3, V(28, 140), V(22, 30), V(35, 8), V(50, 30), V(42, 140));
                c.FillCircle(30, 40, 4, Palette.Outline); c.FillCircle(42, 60, 4, Palette.Outline);
                break;
            case MonsterWeapon.Sword:
                Ink.Poly(c, metal, 3, V(29, 126), V(29, 24), V(35, 6), V(41, 24), V(41, 126));
                Ink.Round(c, 14, 124, 42, 10, 4, Color.Hex("#8a6a3a"), 3);
                Ink.Round(c, 31, 134, 8, 26, 3, Palette.Wood, 3);
                break;
            case MonsterWeapon.Dagger:
                Ink.Poly(c, metal, 3, V(30, 136), V(35, 80), V(40, 136));
                Ink.Round(c, 31, 136, 8, 18, 3, Palette.Wood, 3);
                break;
            case MonsterWeapon.Bow:
                // The circle's centre lies 20 px outside the left edge, so just its right-hand arc
                // is visible, bulging to x = 50. A 10 px stroke under a 5 px one makes the
                // outline.
                c.StrokeCircle(-20, 85, 70, 10, Palette.Outline);
                c.StrokeCircle(-20, 85, 70, 5, Palette.Wood);
                c.Line(36, 30, 36, 140, 2, Color.White);
                break;
            case MonsterWeapon.Spear:
                Ink.Stick(c, 35, 30, 35, 166, 7, Palette.Wood, 3);
                // Painted after the shaft to cover its top end.
                Ink.Poly(c, metal, 3, V(26, 34), V(35, 4), V(44, 34));
                break;
            case MonsterWeapon.Staff:
                Ink.Stick(c, 35, 30, 35, 166, 8, Color.Hex("#5a4632"), 3);
                // The orb takes the accent colour, linking the staff to its bearer's magic.
                Ink.Circle(c, 35, 20, 14, d.Accent, 3);
                c.FillCircle(31, 16, 4, Color.White);
                break;
        }
    }

    public static void PaintCrown(PixelCanvas c)
    {
        var gold = Color.Hex("#ffd23f");
        // The base at 56 plus the 4 px outline reaches the canvas bottom at 60, where the pivot
        // is, so the crown rests directly on its anchor point.
        Ink.Poly(c, gold, 4, V(8, 56), V(8, 14), V(26, 34), V(45, 6), V(64, 34), V(82, 14), V(82, 56));
        c.FillCircle(45, 42, 7, Color.Hex("#e8434a"));
        c.FillCircle(22, 46, 5, Color.Hex("#47b5c9"));
        c.FillCircle(68, 46, 5, Color.Hex("#47b5c9"));
    }
}
