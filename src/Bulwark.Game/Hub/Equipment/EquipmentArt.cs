/*
 * Draws the icons of the equipment screens in code and animates two of them. Each drawing goes
 * through the world's sprite store under its own string key, so a new drawing needs a key no other
 * drawing uses. The canvas has y growing downward: the heart's point and the hammer's handle end
 * have the larger y. RegisterTemplates makes the star overlay available by name, with StarSpin
 * turning each instance by accumulated time. HammerSwing keeps no time of its own; it turns its
 * node by the playback position of a clip that must be assigned from outside.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Hub.Equipment;

/// <summary>Sprites of the equipment screens that no other screen draws: stat icons, slot outlines, the arrow, hammer and star.</summary>
public static class EquipmentArt
{
    private static readonly Color Outline = Color.Hex("#3a2a1a");

    /// <summary>The stat icons "UI/health", "UI/attack" and "UI/armor"; null for any other path.</summary>
    public static Sprite? Sprite(World world, string path) => path switch
    {
        "UI/health" => world.Sprites.GetOrAdd("equip/health", 64, 64, c =>
        {
            // Painter's order makes the rim: the dark shapes go first and the red ones, with
            // circles of radius 12 on 15, cover all but a 3-pixel edge. Swapping the order would
            // hide the red.
            c.FillCircle(22, 24, 15, Outline);
            c.FillCircle(42, 24, 15, Outline);
            c.FillPolygon([new Vector2(7, 30), new Vector2(57, 30), new Vector2(32, 58)], Outline);
            c.FillCircle(22, 24, 12, Color.Hex("#e84a5f"));
            c.FillCircle(42, 24, 12, Color.Hex("#e84a5f"));
            c.FillPolygon([new Vector2(11, 30), new Vector2(53, 30), new Vector2(32, 54)], Color.Hex("#e84a5f"));
            c.FillCircle(20, 21, 4, new Color(1, 1, 1, 0.6f));
        }),
        "UI/attack" => world.Sprites.GetOrAdd("equip/attack", 64, 64, c =>
        {
            // Each stroke is laid twice on the same line, and the width difference is the rim: 10
            // under 6 leaves 2 pixels on each side of the blade.
            c.Line(14, 50, 50, 14, 10, Outline);
            c.Line(14, 50, 50, 14, 6, Color.Hex("#d7dde6"));
            c.Line(10, 40, 24, 54, 8, Outline);
            c.Line(10, 40, 24, 54, 4, Color.Hex("#c9962f"));
            c.Line(6, 58, 14, 50, 6, Color.Hex("#8a5a2b"));
        }),
        "UI/armor" => world.Sprites.GetOrAdd("equip/armor", 64, 64, c =>
        {
            Vector2[] outer = [new(8, 8), new(56, 8), new(56, 30), new(32, 60), new(8, 30)];
            Vector2[] inner = [new(12, 12), new(52, 12), new(52, 29), new(32, 54), new(12, 29)];
            c.FillPolygon(outer, Outline);
            c.FillPolygon(inner, Color.Hex("#5b8fd6"));
            c.FillRect(29, 14, 6, 36, new Color(1, 1, 1, 0.45f));
        }),
        _ => null,
    };

    /// <summary>Green upward arrow: this item can be combined.</summary>
    public static Sprite UpArrow(World world) => world.Sprites.GetOrAdd("equip/upArrow", 64, 64, c =>
    {
        Vector2[] o = [new(32, 2), new(62, 32), new(44, 32), new(44, 62), new(20, 62), new(20, 32), new(2, 32)];
        Vector2[] i = [new(32, 9), new(54, 29), new(40, 29), new(40, 58), new(24, 58), new(24, 29), new(10, 29)];
        c.FillPolygon(o, Color.Hex("#1d4d1a"));
        c.FillPolygon(i, Color.Hex("#5fe35a"));
    });

    /// <summary>The outline of an empty body slot (1-6) in soft white.</summary>
    public static Sprite EmptySlot(World world, int part) => world.Sprites.GetOrAdd("equip/emptySlot" + part.ToString(System.Globalization.CultureInfo.InvariantCulture), 96, 96, c =>
    {
        // The part number is in the cache key as well as in the drawing, since the picture differs
        // by slot. Parts 1 to 5 have a case; 6 and any other number get the boot shape of the
        // default.
        c.FillRoundRect(0, 0, 96, 96, 18, new Color(0.2f, 0.17f, 0.14f, 0.55f));
        c.StrokeRoundRect(3, 3, 90, 90, 16, 3, new Color(1, 1, 1, 0.5f));
        var w = new Color(1, 1, 1, 0.35f);
        switch (part)
        {
            case 1: c.Line(28, 70, 68, 26, 9, w); c.Line(22, 58, 38, 74, 7, w); break;
            case 2: c.FillEllipse(48, 50, 26, 22, w); c.FillRect(22, 50, 52, 18, w); break;
            case 3: c.FillPolygon([new Vector2(24, 24), new Vector2(72, 24), new Vector2(66, 76), new Vector2(30, 76)], w); break;
            case 4: c.FillRoundRect(30, 30, 36, 44, 10, w); c.FillRoundRect(24, 22, 12, 26, 5, w); break;
            case 5: c.StrokeCircle(48, 42, 20, 5, w); c.FillCircle(48, 70, 10, w); break;
            default: c.FillRoundRect(34, 20, 20, 44, 6, w); c.FillRoundRect(34, 56, 38, 18, 8, w); break;
        }
    });

    /// <summary>A ring of sparkles with an open centre, laid over a new item.</summary>
    public static Sprite Stars(World world) => world.Sprites.GetOrAdd("equip/stars", 128, 128, c =>
    {
        // Eight sparkles stand 45 degrees apart, large and small in turn. The large ones reach 54
        // + 10 = 64 pixels from the centre, exactly the edge of the 128-pixel sprite, so a bigger
        // radius or size would be clipped.
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            float r = k % 2 == 0 ? 54 : 46;
            float s = k % 2 == 0 ? 10 : 6;
            var p = new Vector2(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r);
            // Two thin diamonds cross to form one sparkle: for s = 10 each is 20 long and 6 wide,
            // one upright and one lying.
            c.FillPolygon([p + new Vector2(0, -s), p + new Vector2(s * 0.3f, 0), p + new Vector2(0, s), p + new Vector2(-s * 0.3f, 0)], Color.Hex("#fff4a8"));
            c.FillPolygon([p + new Vector2(-s, 0), p + new Vector2(0, s * 0.3f), p + new Vector2(s, 0), p + new Vector2(0, -s * 0.3f)], Color.Hex("#fff4a8"));
        }
    });

    /// <summary>A smith's hammer, head up, handle toward the bottom.</summary>
    public static Sprite Hammer(World world) => world.Sprites.GetOrAdd("equip/hammer", 96, 128, c =>
    {
        // The handle goes first so that the head, which reaches down to y = 48, covers its top end
        // at y = 40.
        c.FillRoundRect(40, 40, 16, 84, 6, Outline);
        c.FillRoundRect(43, 42, 10, 80, 4, Color.Hex("#a0682f"));
        c.FillRoundRect(6, 6, 84, 42, 10, Outline);
        c.FillRoundRect(10, 10, 76, 34, 8, Color.Hex("#8c96a8"));
        c.FillRect(10, 10, 76, 8, Color.Hex("#c4ccd8"));
    });

    /// <summary>Clip lengths of the hammer: one blow, then the new item shows.</summary>
    public static ClipSet HammerClips() => new("hammerEffect", null, new ClipDef("show", 1.1f, false));

    /// <summary>The template "UI/starEffect": sparkles that spin and pulse over their parent.</summary>
    public const string StarTemplate = "UI/starEffect";

    public static void RegisterTemplates(World world)
    {
        world.Templates.Register(StarTemplate, n =>
        {
            var img = n.AddComponent<Image>();
            img.Sprite = Stars(n.World);
            img.Size = new Vector2(1.6f, 1.6f);
            // The stars lie over an item icon, so they must not take the tap meant for it.
            img.RaycastTarget = false;
            n.AddComponent<StarSpin>();
        });
    }
}

/// <summary>Turns the sparkles slowly and lets them breathe.</summary>
public sealed class StarSpin : Component
{
    private float t;

    protected override void Update()
    {
        t += GameTime.Step;
        // At 40 degrees per second a full turn takes 9 seconds.
        Node.LocalRotation = t * 40f;
        var img = Node.GetComponent<Image>();
        // Alpha swings between 0.30 and 1.0 about every 1.26 seconds (2π / 5), so the stars dim
        // but do not vanish.
        if (img is not null) img.Alpha = 0.65f + 0.35f * MathF.Sin(t * 5f);
    }
}

/// <summary>Swings the hammer image by the time of its "show" clip: raise, strike, bounce.</summary>
public sealed class HammerSwing : Component
{
    public SkeletonAnimation? clip;

    protected override void Update()
    {
        // Without a clip, or before one has been started, the hammer keeps the angle it has.
        if (clip is null || clip.CurrentName.Length == 0) return;
        // A clip of zero length counts as finished, which avoids the division and leaves the
        // hammer at rest.
        float p = clip.CurrentDuration > 0 ? Math.Clamp(clip.TrackTime / clip.CurrentDuration, 0f, 1f) : 1f;
        // The three pieces meet at 55 and -35 degrees, so the swing has no jump. In a 1.1 second
        // clip, time 0.55 gives p = 0.5, a third of the way through the strike: 55 - 30 = 25
        // degrees.
        float angle = p < 0.45f ? MathUtil.Lerp(0, 55, p / 0.45f)
            : p < 0.6f ? MathUtil.Lerp(55, -35, (p - 0.45f) / 0.15f)
            : MathUtil.Lerp(-35, 0, (p - 0.6f) / 0.4f);
        Node.LocalRotation = angle;
    }
}
