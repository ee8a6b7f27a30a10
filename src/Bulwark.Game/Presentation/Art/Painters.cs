/*
 * Draws the game's art in code and animates units and effects with it. The pose builders fetch or
 * register sprites in world.Sprites and return a closure; when run, that closure turns the
 * context's clip, time and phase into offsets, angles, scales and tints, then submits the parts.
 * The closures hold no changing state between calls, so a pose follows from the context and the
 * captured look. Portraits, backgrounds and interface sprites go through the same store. The
 * sprite name is the cache key there, so whatever changes the pixels must also change the name.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>Heroes and monsters: a few painted parts moved by a pose function per clip.</summary>
internal static class UnitPainter
{
    // Parts are painted at 2 px per canvas pixel of a 1-unit-tall template (ppu 200).
    private const float Ppu = 200f;

    /// <summary>
    /// Sprites are looked up once, when the pose is built, and captured; the returned function only
    /// does arithmetic and submits parts. Keys start with look.Name, and MonsterPose uses the same
    /// "/body" suffix, so two looks that share a name would also share whichever body was
    /// registered first.
    /// </summary>
    public static PoseFunction HeroPose(World world, UnitLook look)
    {
        // The pivot is the bottom centre, so the body stands on the unit's origin and leans around
        // its feet. At 200 px per unit, the 130 px height becomes 0.65 units, and the head centred
        // at 0.72 overlaps its top.
        var body = world.Sprites.GetOrAdd(look.Name + "/body", 120, 130, c =>
        {
            c.FillRoundRect(6, 6, 108, 118, 40, Palette.Outline);
            c.FillRoundRect(14, 14, 92, 102, 34, look.Body);
            c.FillRoundRect(24, 70, 72, 18, 8, look.Trim);
        }, new Vector2(0.5f, 0f), Ppu);
        var head = world.Sprites.GetOrAdd(look.Name + "/head", 100, 100, c =>
        {
            c.FillCircle(50, 50, 46, Palette.Outline);
            c.FillCircle(50, 50, 38, look.Skin);
            c.FillCircle(36, 52, 6, Palette.Outline);
            c.FillCircle(64, 52, 6, Palette.Outline);
            c.FillRoundRect(10, 4, 80, 30, 14, look.Trim);
        }, new Vector2(0.5f, 0.5f), Ppu);
        // The pivot sits 20% up, 28 px above the bottom edge, so the weapon turns around its grip;
        // for the sword that is just below the guard.
        var weapon = world.Sprites.GetOrAdd(look.Name + "/weapon", 40, 140, c =>
        {
            switch (look.Weapon)
            {
                case 0: // sword and shield bearer
                    c.FillRoundRect(14, 0, 12, 130, 5, Palette.Outline);
                    c.FillRoundRect(17, 4, 6, 110, 3, Color.Hex("#dfe6ee"));
                    c.FillRoundRect(4, 100, 32, 10, 4, look.Trim);
                    break;
                case 1: // bow
                    // The circle's centre lies left of the canvas, so only its right-hand arc
                    // shows, reaching about x = 38 of 40. The wide dark stroke goes first and
                    // leaves an outline around the narrower brown one.
                    c.StrokeCircle(-20, 70, 58, 8, Palette.Outline);
                    c.StrokeCircle(-20, 70, 58, 4, Color.Hex("#b07a3a"));
                    c.Line(18, 14, 18, 126, 2, Color.White);
                    break;
                default: // staff
                    c.FillRoundRect(16, 20, 8, 120, 4, Color.Hex("#7a5230"));
                    c.FillCircle(20, 18, 16, Palette.Outline);
                    c.FillCircle(20, 18, 11, look.Trim);
                    break;
            }
        }, new Vector2(0.5f, 0.2f), Ppu);
        var shadow = Shadow(world);
        return ctx =>
        {
            float t = ctx.Time, p = ctx.Phase;
            float bob = 0, lean = 0, swing = 0, fall = 0;
            // A clip not listed here leaves every offset at zero, which gives a still, upright
            // pose.
            switch (ctx.Clip)
            {
                case "standby": bob = MathF.Sin(t / 1.2f * MathF.Tau) * 0.015f; break;
                // Abs folds the sine into hops, one every 0.3 s, so the body rises up to 0.04
                // units and never dips below the ground line.
                case "move": bob = MathF.Abs(MathF.Sin(t / 0.3f * MathF.PI)) * 0.04f; lean = -6; break;
                case "attack":
                // The first half winds the weapon back to -70 degrees, the second sweeps it
                // forward by 110 to +40. The two halves meet at p = 0.5, so the swing has no jump;
                // the lean does flip there, from 4 to -4.
                case "skill": swing = p < 0.5f ? -70 * (p / 0.5f) : -70 + 110 * ((p - 0.5f) / 0.5f); lean = p < 0.5f ? 4 : -4; break;
                // The factor 1.5 ends the fall at p = 2/3, and the body lies still for the rest of
                // the clip.
                case "dead": fall = MathF.Min(1, p * 1.5f); break;
            }
            // A fallen hero stays visible at 0.4 alpha, unlike a monster, which fades out
            // completely.
            var tint = new Color(1, 1, 1, 1 - fall * 0.6f);
            ctx.Part(shadow, new Vector2(0, 0.01f), 0, 1, 1, null, -1);
            ctx.Part(body, new Vector2(0, bob), lean - fall * 85, 1, 1, tint);
            // The head is a separate part with its own pivot, so rotation alone would leave it
            // floating. At fall = 1 it is moved to about (-0.35, 0.17), beside the body that has
            // tipped 85 degrees around the feet.
            ctx.Part(head, new Vector2(-fall * 0.35f, 0.72f + bob - fall * 0.55f), lean - fall * 85, 1, 1, tint, 1);
            ctx.Part(weapon, new Vector2(0.24f - fall * 0.2f, 0.3f + bob - fall * 0.2f), swing - 20 - fall * 60, 1, 1, tint, 2);
        };
    }

    /// <summary>
    /// A monster is one body sprite plus a shadow, so its motion comes from stretching and sliding
    /// that sprite instead of turning parts. look.Size scales both in the pose, which keeps the
    /// painted pixels independent of size.
    /// </summary>
    public static PoseFunction MonsterPose(World world, UnitLook look)
    {
        var body = world.Sprites.GetOrAdd(look.Name + "/body", 150, 140, c =>
        {
            c.FillEllipse(75, 72, 70, 64, Palette.Outline);
            c.FillEllipse(75, 74, 62, 56, look.Body);
            c.FillCircle(48, 60, 14, Color.White);
            c.FillCircle(44, 62, 7, Palette.Outline);
            c.FillCircle(92, 60, 12, Color.White);
            c.FillCircle(88, 62, 6, Palette.Outline);
            c.FillRoundRect(40, 94, 60, 10, 5, Palette.Outline);
            if (look.Kind >= 2) // bosses and elites wear horns
            {
                c.FillPolygon(new[] { new Vector2(30, 30), new Vector2(48, 26), new Vector2(22, 0) }, look.Trim);
                c.FillPolygon(new[] { new Vector2(102, 26), new Vector2(120, 30), new Vector2(128, 0) }, look.Trim);
            }
        }, new Vector2(0.5f, 0f), Ppu);
        var shadow = Shadow(world);
        return ctx =>
        {
            float t = ctx.Time, p = ctx.Phase, s = look.Size;
            float squash = 1, lunge = 0, fall = 0;
            switch (ctx.Clip)
            {
                case "move": squash = 1 + MathF.Sin(t / 0.4f * MathF.PI) * 0.06f; break;
                // The lunge climbs to 0.15 units at p = 0.55 and returns to 0 at p = 1. Both
                // branches give 0.15 at the switch, so the two divisors must keep adding up to 1.
                case "attack": lunge = p < 0.55f ? p / 0.55f * 0.15f : (1 - p) / 0.45f * 0.15f; break;
                case "skill": squash = 1 + MathF.Sin(t * 10) * 0.05f; break;
                case "dead": fall = p; break;
                // Height grows from zero while width shrinks from double, and the normal shape is
                // reached at p of about 0.77.
                case "appear": squash = MathF.Min(1, p * 1.3f); break;
                default: squash = 1 + MathF.Sin(t / 1f * MathF.Tau) * 0.02f; break;
            }
            var tint = new Color(1, 1, 1, 1 - fall);
            ctx.Part(shadow, new Vector2(0, 0.01f), 0, s, s, null, -1);
            // Monster templates face right; the logic mirrors them to walk left.
            ctx.Part(body, new Vector2(lunge, 0), 0, s * (2 - squash), s * squash * (1 - fall * 0.5f), tint);
        };
    }

    public static Sprite Portrait(World world, UnitLook look)
        => world.Sprites.GetOrAdd(look.Name + "/portrait", 128, 128, c =>
        {
            c.FillRoundRect(0, 0, 128, 128, 20, look.Trim);
            c.FillCircle(64, 58, 40, Palette.Outline);
            c.FillCircle(64, 58, 33, look.Skin);
            c.FillRoundRect(24, 14, 80, 28, 12, look.Body);
            c.FillRoundRect(20, 96, 88, 40, 16, look.Body);
        });

    /// <summary>
    /// The fixed name makes heroes and monsters share one sprite; size differences come from the
    /// scale passed to Part.
    /// </summary>
    private static Sprite Shadow(World world)
        => world.Sprites.GetOrAdd("unit/shadow", 120, 40, c => c.FillEllipse(60, 20, 56, 16, new Color(0, 0, 0, 0.25f)), new Vector2(0.5f, 0.5f), Ppu);
}

/// <summary>Projectiles and hits: a glowing core whose colour comes from the effect name.</summary>
internal static class EffectPainter
{
    public static PoseFunction Pose(World world, string name)
    {
        // Hashing the name gives a colour without a table, so a new effect name needs no entry
        // here.
        var col = Palette.Hue(UnitLook.Hash(name));
        var core = world.Sprites.GetOrAdd("effect/" + name, 64, 64, c =>
        {
            c.FillCircle(32, 32, 30, col.WithAlpha(0.35f));
            c.FillCircle(32, 32, 18, col.WithAlpha(0.8f));
            c.FillCircle(32, 32, 9, Color.White);
        }, null, 200f);
        return ctx =>
        {
            float p = ctx.Phase;
            // Looping effects hold full size and opacity. One-shot effects grow from 0.6 to 1.4
            // and fade with the square of the phase, so they stay bright early on: at p = 0.5 the
            // scale is 1.0 and the alpha 0.75.
            float scale = ctx.Animation.IsLooping ? 1f : 0.6f + p * 0.8f;
            ctx.Part(core, Vector2.Zero, 0, scale, scale, new Color(1, 1, 1, ctx.Animation.IsLooping ? 1f : 1f - p * p));
        };
    }
}

/// <summary>Ten stage backgrounds: sky gradient, far hills and a ground band, tinted per stage.</summary>
internal static class BackgroundPainter
{
    private static readonly (string Sky, string Far, string Ground)[] themes =
    {
        ("#8fd3ff", "#6fae6a", "#7fbf5f"), ("#ffcf8f", "#c98b5b", "#d9a86a"), ("#b9e6ff", "#9fb7c9", "#e6eef5"),
        ("#6a5a8f", "#3f3a5c", "#5d5270"), ("#9be0c8", "#4f9f7d", "#6cbf8e"), ("#ffb3a1", "#b5654f", "#c98a5f"),
        ("#c7d6ff", "#7f8fbf", "#a4b0d9"), ("#3a4a6a", "#2a3450", "#44506e"), ("#ffe7a8", "#d1b36b", "#e0c98a"),
        ("#2e1f3f", "#5a2f4a", "#4a3352"),
    };

    public static Sprite Get(World world, int index)
    {
        // Stage numbers start at 1 and wrap around the table. The second modulo is needed because
        // C# keeps the sign of a negative remainder: index 1 and 11 give theme 0, index 0 gives
        // theme 9.
        int i = ((index - 1) % themes.Length + themes.Length) % themes.Length;
        var th = themes[i];
        // The key holds the raw index, not the wrapped one, so stages 1 and 11 get separate
        // sprites with the same picture.
        return world.Sprites.GetOrAdd("BG/bg" + index, 360, 640, c =>
        {
            var sky = Color.Hex(th.Sky);
            for (int y = 0; y < 640; y++)
            {
                // The blend towards white would reach one half at the bottom edge, but the ground
                // covers everything from y = 300, so the visible sky stops at about 23% white.
                var row = Color.Lerp(sky, Color.White, y / 640f * 0.5f);
                for (int x = 0; x < 360; x++) c.Blend(x, y, row);
            }
            var far = Color.Hex(th.Far);
            // Centres run from x = -20 to 340, and a horizontal radius of 110 makes neighbours
            // overlap into one ridge. Heights alternate between 60 and 80 above the horizon.
            for (int k = 0; k < 5; k++)
                c.FillEllipse(k * 90 - 20, 300, 110, 60 + (k % 2) * 20, far);
            // The ground has to come after the hills, because it hides the lower halves of their
            // ellipses.
            c.FillRect(0, 300, 360, 340, Color.Hex(th.Ground));
            var ground = Color.Lerp(Color.Hex(th.Ground), Color.Black, 0.12f);
            for (int k = 0; k < 40; k++)
            {
                // Different bits of one hash place and size each patch, so the scatter comes from
                // the theme's sky colour and k without a random generator. Centres stay within y
                // 320 to 639, below the horizon.
                uint h = UnitLook.Hash(th.Sky + k);
                c.FillEllipse(h % 360, 320 + (h >> 8) % 320, 6 + (h >> 16) % 10, 3 + (h >> 20) % 4, ground);
            }
        }, null, 50f);
    }
}

/// <summary>
/// Interface and board sprites by name: "cell" (base grid cell), "cellCover" (usable floor),
/// "green"/"red" (drop highlights), "moduleGrey"/"moduleGreen"/"moduleBlue"/"modulePurple"/"moduleOrange"
/// (module cell art by merge level), "hpBack"/"hpFill", "panel", "button", "star", "coin", "ticket",
/// "energy", "diamond", "gold", "ad", "lock". Unknown names give a magenta square and a log line.
/// </summary>
internal static class UiSprites
{
    /// <summary>
    /// Looks the name up in the store first; on a miss it picks a painter, border and size, then
    /// registers the sprite so that the next call returns early.
    /// </summary>
    public static Sprite Get(World world, string name)
    {
        var s = world.Sprites.Get("ui/" + name);
        if (s is not null) return s;
        var border = new Vector4(0);
        Action<PixelCanvas>? paint = name switch
        {
            "cell" => c => { c.FillRoundRect(3, 3, 94, 94, 12, new Color(1, 1, 1, 0.18f)); c.StrokeRoundRect(3, 3, 94, 94, 12, 3, new Color(1, 1, 1, 0.35f)); },
            "cellCover" => c => { c.FillRoundRect(2, 2, 96, 96, 12, Color.Hex("#d9c79a")); c.StrokeRoundRect(2, 2, 96, 96, 12, 4, Color.Hex("#8a7346")); },
            "green" => c => c.FillRoundRect(4, 4, 92, 92, 12, new Color(0.3f, 0.9f, 0.35f, 0.55f)),
            "red" => c => c.FillRoundRect(4, 4, 92, 92, 12, new Color(0.95f, 0.25f, 0.2f, 0.55f)),
            "moduleGrey" => Module("#9aa3ad"),
            "moduleGreen" => Module("#5fbf5a"),
            "moduleBlue" => Module("#4f8fe0"),
            "modulePurple" => Module("#9a62d8"),
            "moduleOrange" => Module("#f09a3a"),
            "hpBack" => c => c.FillRoundRect(0, 0, 100, 16, 6, new Color(0.1f, 0.08f, 0.12f, 0.85f)),
            "hpFill" => c => c.FillRoundRect(0, 0, 100, 16, 6, Color.White),
            "panel" => c => { c.FillRoundRect(0, 0, 96, 96, 24, Color.Hex("#fff6e3")); c.StrokeRoundRect(2, 2, 92, 92, 22, 5, Color.Hex("#6b4f2a")); },
            "button" => c => { c.FillRoundRect(0, 0, 96, 96, 28, Color.Hex("#3f8f3f")); c.FillRoundRect(4, 10, 88, 82, 24, Color.Hex("#6cc95a")); },
            "star" => c => c.FillPolygon(Star(32, 32, 30, 13), Color.Hex("#ffd23f")),
            "coin" => c => { c.FillCircle(32, 32, 30, Color.Hex("#b5b9c2")); c.FillCircle(32, 32, 22, Color.Hex("#e6e9ef")); },
            "gold" => c => { c.FillCircle(32, 32, 30, Color.Hex("#c9871f")); c.FillCircle(32, 32, 22, Color.Hex("#ffd23f")); },
            "diamond" => c => c.FillPolygon(new[] { new Vector2(32, 60), new Vector2(6, 26), new Vector2(18, 6), new Vector2(46, 6), new Vector2(58, 26) }, Color.Hex("#5fd0ff")),
            "energy" => c => c.FillPolygon(new[] { new Vector2(36, 2), new Vector2(10, 36), new Vector2(30, 36), new Vector2(24, 62), new Vector2(54, 24), new Vector2(34, 24) }, Color.Hex("#ffcf3f")),
            "ticket" => c => { c.FillRoundRect(2, 14, 60, 36, 8, Color.Hex("#e85d5d")); c.FillCircle(2, 32, 8, Color.Clear); },
            "ad" => c => { c.FillRoundRect(2, 10, 60, 44, 10, Color.Hex("#5b7ee5")); c.FillPolygon(new[] { new Vector2(24, 20), new Vector2(24, 44), new Vector2(44, 32) }, Color.White); },
            "lock" => c => { c.StrokeCircle(32, 24, 14, 6, Color.Hex("#444")); c.FillRoundRect(12, 26, 40, 34, 8, Color.Hex("#666")); },
            _ => null,
        };
        // The 30 px border is larger than both corner radii, 24 and 28, so the rounded corners
        // stay inside the parts that nine-slicing does not stretch.
        if (name is "panel" or "button") border = new Vector4(30, 30, 30, 30);
        if (paint is null)
        {
            // The placeholder is registered under the missing name as well, so later requests for
            // it end at the lookup above.
            world.Log.Once("ui-sprite:" + name, "sprite not found: " + name);
            paint = c => c.Clear(new Color(1, 0, 1, 1));
        }
        // The painters use literal pixel coordinates, so these sizes must match them: 100 for
        // board cells, 100 by 16 for bars, 96 for widgets and 64 for the rest.
        int w = name.StartsWith("cell", StringComparison.Ordinal) || name is "green" or "red" || name.StartsWith("module", StringComparison.Ordinal) ? 100
              : name.StartsWith("hp", StringComparison.Ordinal) ? 100 : name is "panel" or "button" ? 96 : 64;
        int h = name.StartsWith("hp", StringComparison.Ordinal) ? 16 : w;
        return world.Sprites.Add(new Sprite("ui/" + name, w, h, paint, null, 100f, border));
    }

    /// <summary>
    /// Returns a painter bound to the colour. The dark base reaches y = 98 and the face stops at
    /// 90, which leaves an 8 px lip at the bottom that reads as thickness.
    /// </summary>
    private static Action<PixelCanvas> Module(string hex) => c =>
    {
        var col = Color.Hex(hex);
        c.FillRoundRect(2, 2, 96, 96, 14, Color.Lerp(col, Color.Black, 0.35f));
        c.FillRoundRect(6, 4, 88, 86, 12, col);
        c.FillRoundRect(14, 10, 72, 20, 8, Color.Lerp(col, Color.White, 0.35f));
    };

    private static Vector2[] Star(float cx, float cy, float r1, float r2)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points are 36 degrees apart and alternate between the two radii. Starting at 90
            // degrees and subtracting the sine puts the first tip at the top, since canvas y grows
            // downward: Star(32, 32, 30, 13) starts at (32, 2).
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? r1 : r2;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy - MathF.Sin(a) * r);
        }
        return pts;
    }
}
