/*
 * Turns an effect's name into a drawn and animated look. EffectStyle.For reads the words of the
 * name and settles a shape and two colours; EffectRig's constructor uses that style to have
 * EffectPaint paint the sprites, cached in the world's sprite store, and hands out Pose, which
 * places them anew from the clip's time and phase. The shape ties the stages together: it selects
 * the painter, canvas, pivot, layers and motion. A new shape therefore needs a look at For, the
 * constructor, Draw and the matching painter.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>
/// A value that no switch names is painted as the orb, through the defaults in the constructor and
/// in EffectPaint.Round, but Draw has no default and would show nothing for it.
/// </summary>
internal enum EffectShape { Orb, Arrow, Bolt, Bullet, Knife, Spear, Star, Cloud, Beam, Burst, Slash, Cast, Muzzle, Aura, Dizzy, Slow, Cross, LevelUp, Curse, Lightning }

/// <summary>How an effect looks, from the words of its name: a shape and an element colour.</summary>
internal readonly record struct EffectStyle(EffectShape Shape, Color Main, Color Core, bool Projectile)
{
    /// <summary>
    /// Colour and shape come from two separate if-chains, and in each the first match wins. A name
    /// with the words "ice" and "arrow" gets light blue from the first, Arrow from the second, and
    /// counts as a projectile.
    /// </summary>
    public static EffectStyle For(string name)
    {
        var w = Words.Of(name);
        // Needed only by the last colour branch, where a name without a known word takes its hue
        // from its hash.
        uint h = UnitLook.Hash(name);
        Color main, core = Color.White;
        // Elements stand before the plain weapon words, so a fire arrow is orange and not cream.
        // The cream #fff0c8 of the weapon branch also works as a mark for "no element": Shaft and
        // Slash compare against it and put in a stronger colour, so change it in all three places.
        if (Words.Has(w, "fire", "fireball", "flame", "lava", "magma", "meteor", "explode", "boom")) { main = Color.Hex("#ff7a2e"); core = Color.Hex("#fff1a8"); }
        else if (Words.Has(w, "ice", "frost", "snow", "freeze", "breath")) { main = Color.Hex("#7fd8ff"); core = Color.Hex("#f2fdff"); }
        else if (Words.Has(w, "thunder", "lightning", "storm", "spark")) { main = Color.Hex("#b38cff"); core = Color.Hex("#fffbd0"); }
        else if (Words.Has(w, "poison", "venom", "toxic", "acid")) { main = Color.Hex("#8be04a"); core = Color.Hex("#e8ffc2"); }
        else if (Words.Has(w, "dark", "night", "shadow", "curse", "orb", "weak")) { main = Color.Hex("#9a4dff"); core = Color.Hex("#f0dcff"); }
        else if (Words.Has(w, "heal", "blood", "sacrifice")) { main = Words.Has(w, "heal") ? Color.Hex("#5ee27a") : Color.Hex("#e8434a"); core = Color.Hex("#f4fff4"); }
        else if (Words.Has(w, "star", "holy", "light", "shield", "level", "up", "focus")) { main = Color.Hex("#ffd23f"); core = Color.Hex("#fffbe0"); }
        else if (Words.Has(w, "arcane", "magic", "book")) { main = Color.Hex("#d06bff"); core = Color.Hex("#fbeaff"); }
        else if (Words.Has(w, "wind")) { main = Color.Hex("#9ff0c8"); core = Color.White; }
        else if (Words.Has(w, "arrow", "bolt", "spear", "knife", "bullet", "axe", "claw", "smash", "hammer", "kick", "slash", "hit", "muzzle"))
        { main = Color.Hex("#fff0c8"); core = Color.White; }
        else { main = Palette.Hue(h); core = Color.White; }

        // Tested well down the chain, after the status icons, heal and slash but before the
        // projectile words: "arrow" with "hit" is a Burst, while "slash" with "hit" stays a Slash.
        bool hit = Words.Has(w, "hit", "bomb", "burst", "smash", "explode", "nova");
        EffectShape shape;
        // The order runs from status icons through hits and casts to projectiles. Moving a
        // projectile test up would turn the impact of an arrow into another arrow.
        if (Words.Has(w, "debuff") && Words.Has(w, "stun")) shape = EffectShape.Dizzy;
        else if (name == "debuff_1") shape = EffectShape.Dizzy;
        else if (Words.Has(w, "slow")) shape = EffectShape.Slow;
        else if (Words.Has(w, "curse") || name is "debuff_7") { shape = EffectShape.Curse; main = Color.Hex("#9a4dff"); }
        else if (Words.Has(w, "level") || Words.Has(w, "up") && Words.Has(w, "level")) shape = EffectShape.LevelUp;
        else if (Words.Has(w, "heal")) shape = hit ? EffectShape.Cross : EffectShape.Cross;
        else if (Words.Has(w, "slash")) shape = EffectShape.Slash;
        else if (hit) shape = EffectShape.Burst;
        else if (Words.Has(w, "cast")) shape = EffectShape.Cast;
        else if (Words.Has(w, "muzzle")) shape = EffectShape.Muzzle;
        else if (Words.Has(w, "buff", "skill")) shape = Words.Has(w, "debuff") ? EffectShape.Aura : EffectShape.Aura;
        else if (Words.Has(w, "beam", "breath")) shape = EffectShape.Beam;
        else if (Words.Has(w, "cloud")) shape = EffectShape.Cloud;
        else if (Words.Has(w, "thunder", "lightning")) shape = EffectShape.Lightning;
        else if (Words.Has(w, "arrow")) shape = EffectShape.Arrow;
        else if (Words.Has(w, "bolt")) shape = w.Length > 1 && Words.Has(w, "boss") ? EffectShape.Lightning : EffectShape.Bolt;
        else if (Words.Has(w, "bullet")) shape = EffectShape.Bullet;
        else if (Words.Has(w, "knife")) shape = EffectShape.Knife;
        else if (Words.Has(w, "spear")) shape = EffectShape.Spear;
        else if (Words.Has(w, "star")) shape = EffectShape.Star;
        else shape = EffectShape.Orb;
        // Orb is in this list and is also the fallback shape, so a name with no shape word counts
        // as a projectile. Beam and Cloud do not.
        bool proj = shape is EffectShape.Orb or EffectShape.Arrow or EffectShape.Bolt or EffectShape.Bullet or EffectShape.Knife or EffectShape.Spear or EffectShape.Star or EffectShape.Lightning;
        // Must follow the shape choice, since it depends on it. It overrides the element's main
        // colour but leaves the core colour as the first chain set it.
        if (Words.Has(w, "debuff") && shape == EffectShape.Aura) main = Color.Hex("#9a4dff");
        return new EffectStyle(shape, main, core, proj);
    }
}

/// <summary>
/// An effect's look and motion. Projectiles point along +x (the logic turns them to their flight);
/// hits burst and fade over the clip; markers and status icons hover and loop.
/// </summary>
internal sealed class EffectRig
{
    /// <summary>
    /// Canvas pixels to one world unit: the 128-pixel round sprite is 0.64 units wide at scale 1,
    /// which is the measure for the offsets in Draw.
    /// </summary>
    private const float Ppu = 200f;
    // The six ways a burst's sparks fly, a sixth of a turn apart.
    private static readonly Vector2[] SparkWays = Enumerable.Range(0, 6)
        .Select(i => { float ang = i * (MathF.Tau / 6) + 0.4f; return new Vector2(MathF.Cos(ang), MathF.Sin(ang)); }).ToArray();
    private readonly EffectStyle st;
    private readonly Sprite main;
    /// <summary>
    /// Null for the shapes that have no halo or no sparks; Draw tests for that before it adds the
    /// layer.
    /// </summary>
    private readonly Sprite? glow, extra;
    public readonly PoseFunction Pose;
    public Sprite Probe => main;

    /// <summary>
    /// The canvas sizes here and the fixed coordinates in EffectPaint belong together: a changed
    /// size needs its painter changed too.
    /// </summary>
    public EffectRig(World world, string name)
    {
        st = EffectStyle.For(name);
        // The name alone is enough as a key because the style is worked out from nothing else. Two
        // names with the same style still get a sprite each.
        string k = "effect/" + name;
        var s = st;
        switch (st.Shape)
        {
            case EffectShape.Arrow:
            case EffectShape.Bolt:
            case EffectShape.Spear:
                // The pivot lies at 0.6 * 140 = 84 pixels, so a tip near 136 is about 0.26 units
                // ahead of the effect's position, and most of the shaft trails behind it.
                main = world.Sprites.GetOrAdd(k, 140, 40, c => EffectPaint.Shaft(c, s), new Vector2(0.6f, 0.5f), Ppu);
                break;
            case EffectShape.Bullet:
            case EffectShape.Knife:
                main = world.Sprites.GetOrAdd(k, 90, 40, c => EffectPaint.Small(c, s), new Vector2(0.6f, 0.5f), Ppu);
                break;
            case EffectShape.Beam:
                // The pivot is 16 pixels from the left end, so the beam reaches out along +x from
                // its source, about 1.5 units, and turns about that end.
                main = world.Sprites.GetOrAdd(k, 320, 80, c => EffectPaint.Beam(c, s), new Vector2(0.05f, 0.5f), Ppu);
                break;
            case EffectShape.Slash:
                main = world.Sprites.GetOrAdd(k, 160, 160, c => EffectPaint.Slash(c, s), new Vector2(0.5f, 0.5f), Ppu);
                break;
            // The remaining shapes share one square canvas with a central pivot, which lets them
            // spin and scale in place.
            default:
                main = world.Sprites.GetOrAdd(k, 128, 128, c => EffectPaint.Round(c, s), new Vector2(0.5f, 0.5f), Ppu);
                break;
        }
        if (st.Shape is EffectShape.Orb or EffectShape.Star or EffectShape.Lightning or EffectShape.Cloud or EffectShape.Arrow or EffectShape.Bolt)
            glow = UnitArt.Aura(world, st.Main);
        // The key is the main colour as eight hex digits, so effects of one colour share a spark.
        // The painting may depend on nothing but that colour, or the first effect to ask would
        // decide the look for the others.
        if (st.Shape is EffectShape.Burst or EffectShape.Cast or EffectShape.Aura or EffectShape.LevelUp or EffectShape.Cross)
            extra = world.Sprites.GetOrAdd("effect/spark/" + st.Main.ToRgba32().ToString("x8", System.Globalization.CultureInfo.InvariantCulture), 32, 32,
                c => { c.FillPolygon(Ink.Star(16, 16, 15, 4, 4), st.Main); c.FillCircle(16, 16, 4, Color.White); }, new Vector2(0.5f, 0.5f), Ppu);
        Pose = Draw;
    }

    /// <summary>
    /// Works from the context and the fields set at construction and stores nothing between frames.
    /// One-shot clips fade by phase; looping clips ignore the phase and take their motion from the
    /// time, with a steady strength or a cycle of their own.
    /// </summary>
    private void Draw(PoseContext ctx)
    {
        float t = ctx.Time, p = ctx.Phase;
        bool loop = ctx.Animation.IsLooping;
        switch (st.Shape)
        {
            case EffectShape.Arrow:
            case EffectShape.Bolt:
            case EffectShape.Spear:
            case EffectShape.Bullet:
            case EffectShape.Knife:
            {
                // Full strength up to phase 0.85, then a straight fade to zero at 1; phase 0.925
                // gives 0.5.
                float a = loop ? 1 : 1 - MathF.Max(0, p - 0.85f) / 0.15f;
                if (glow is not null) ctx.Part(glow, new Vector2(-0.1f, 0), 0, 0.5f, 0.25f, new Color(1, 1, 1, 0.6f * a), -1);
                // Only the knife tumbles, 900 degrees per unit of time. The others stay at angle 0
                // so that they keep pointing along +x, the direction the logic turns.
                ctx.Part(main, Vector2.Zero, st.Shape == EffectShape.Knife ? -t * 900 : 0, 1, 1, new Color(1, 1, 1, a));
                break;
            }
            case EffectShape.Orb:
            case EffectShape.Star:
            case EffectShape.Lightning:
            {
                float a = loop ? 1 : 1 - MathF.Max(0, p - 0.85f) / 0.15f;
                // The size swings by 8 percent either way, and glow and sprite share the factor so
                // that they breathe together.
                float pulse = 1 + MathF.Sin(t * 18) * 0.08f;
                if (glow is not null) ctx.Part(glow, Vector2.Zero, 0, 0.8f * pulse, 0.8f * pulse, new Color(1, 1, 1, 0.85f * a), -1);
                // Lightning flips between 0 and 180 degrees every 0.05 of time, for a flicker: at
                // 0.07, 0.07 * 20 = 1.4, floored to 1, gives 180. Stars spin steadily and orbs do
                // not turn.
                float spin = st.Shape == EffectShape.Star ? -t * 540 : st.Shape == EffectShape.Lightning ? (MathF.Floor(t * 20) % 2) * 180 : 0;
                ctx.Part(main, Vector2.Zero, spin, 0.9f * pulse, 0.9f * pulse, new Color(1, 1, 1, a));
                break;
            }
            case EffectShape.Cloud:
            {
                // A one-shot cloud fades in over the first sixth of the clip and out over the last
                // fifth; phase 0.1 gives 0.6.
                float a = loop ? 0.85f : MathF.Min(1, p * 6) * (1 - MathF.Max(0, p - 0.8f) / 0.2f);
                for (int i = 0; i < 3; i++)
                {
                    // A step of 2.1 radians is about a third of a turn, which spreads the three
                    // copies evenly round their small drift path.
                    float ph = t * 2 + i * 2.1f;
                    ctx.Part(main, new Vector2(MathF.Cos(ph) * 0.08f, MathF.Sin(ph) * 0.05f), i * 40 + t * 30, 0.8f + i * 0.1f, 0.7f + i * 0.1f, new Color(1, 1, 1, a * 0.7f), i);
                }
                break;
            }
            case EffectShape.Beam:
            {
                float a = loop ? 1 : MathF.Min(1, p * 8) * (1 - MathF.Max(0, p - 0.8f) / 0.2f);
                // Applied to the height alone, so the beam flickers in thickness while its length
                // stays put.
                float wob = 1 + MathF.Sin(t * 30) * 0.12f;
                ctx.Part(main, Vector2.Zero, 0, 1, wob, new Color(1, 1, 1, a));
                break;
            }
            case EffectShape.Slash:
            {
                // A looping slash is held halfway, at -10 degrees, scale 0.95 and alpha 0.75. A
                // one-shot swings from 60 to -80 degrees while it grows from 0.7 to 1.2 and fades
                // out.
                float k = loop ? 0.5f : p;
                ctx.Part(main, Vector2.Zero, 60 - 140 * k, 0.7f + 0.5f * k, 0.7f + 0.5f * k, new Color(1, 1, 1, 1 - k * k));
                break;
            }
            case EffectShape.Burst:
            case EffectShape.Cast:
            case EffectShape.Muzzle:
            {
                // When looping, the burst replays every 0.6 of time; otherwise it runs once over
                // the clip.
                float k = loop ? (t % 0.6f) / 0.6f : p;
                // A cast swells from 0.7 to 0.9 and back. The others grow by the square root, fast
                // at first: at k = 0.25 they are at 0.85, already halfway from 0.4 to 1.3.
                float sc = st.Shape == EffectShape.Cast ? 0.7f + 0.2f * MathF.Sin(k * MathF.PI) : 0.4f + 0.9f * MathF.Sqrt(k);
                // The cast's alpha is zero at both ends of the cycle, so its restart in a loop
                // does not show.
                float a = st.Shape == EffectShape.Cast ? MathF.Sin(k * MathF.PI) : 1 - k * k;
                // The cast turns by time and not by k, which keeps its rotation from starting over
                // with each cycle.
                ctx.Part(main, Vector2.Zero, st.Shape == EffectShape.Cast ? t * 180 : k * 40, sc, sc, new Color(1, 1, 1, a));
                if (extra is not null)
                    for (int i = 0; i < 6; i++)
                    {
                        // Sparks move outward from 0.1 to 0.45 units. Muzzle has no spark sprite
                        // and skips this loop.
                        float r = 0.1f + 0.35f * k;
                        ctx.Part(extra, SparkWays[i] * r, k * 180, 1 - k * 0.6f, 1 - k * 0.6f, new Color(1, 1, 1, a), 1);
                    }
                break;
            }
            case EffectShape.Aura:
            case EffectShape.LevelUp:
            case EffectShape.Cross:
            {
                float k = loop ? (t % 1f) : p;
                // The phase is capped at 1 so that the sine cannot go negative after the clip's
                // end.
                float a = loop ? 0.9f : MathF.Sin(MathF.Min(1, p) * MathF.PI);
                ctx.Part(main, Vector2.Zero, 0, 1 + k * 0.2f, 1 + k * 0.2f, new Color(1, 1, 1, a * 0.8f));
                if (extra is not null)
                    for (int i = 0; i < 5; i++)
                    {
                        // Each spark runs a fifth of a cycle ahead of the one before and wraps
                        // round: k = 0.5 with i = 3 gives 1.1, so 0.1. It has faded to nothing at
                        // the top by the time it starts again from below.
                        float u = (k + i / 5f) % 1f;
                        float x = (i - 2) * 0.11f;
                        ctx.Part(extra, new Vector2(x, -0.1f + u * 0.55f), u * 90, 1 - u * 0.5f, 1 - u * 0.5f, new Color(1, 1, 1, a * (1 - u)), 1);
                    }
                break;
            }
            case EffectShape.Dizzy:
            {
                // Stars circling over the head, drawn as a flat ellipse.
                for (int i = 0; i < 3; i++)
                {
                    float ang = t * 5f + i * (MathF.Tau / 3);
                    // A star on the upper half of the ellipse is on the far side, so it goes
                    // behind at -1; on the lower half it passes in front at 1.
                    ctx.Part(main, new Vector2(MathF.Cos(ang) * 0.22f, MathF.Sin(ang) * 0.07f + 0.05f), -t * 200, 0.35f, 0.35f, null, MathF.Sin(ang) > 0 ? -1 : 1);
                }
                break;
            }
            case EffectShape.Slow:
            case EffectShape.Curse:
            {
                // The icon only bobs, by 0.03 units, and is neither turned nor faded, so it stays
                // readable as long as it is shown.
                float bob = MathF.Sin(t * 4f) * 0.03f;
                ctx.Part(main, new Vector2(0, bob), 0, 0.6f, 0.6f, null);
                break;
            }
        }
    }
}

/// <summary>
/// Painters work in fixed pixel coordinates for the canvases EffectRig asks for, and lay shapes
/// from back to front, so the order of calls decides what covers what.
/// </summary>
internal static class EffectPaint
{
    private static Vector2 V(float x, float y) => new(x, y);

    public static void Shaft(PixelCanvas c, EffectStyle s)
    {
        // Pointing right; the tip at x ~ 136.
        switch (s.Shape)
        {
            case EffectShape.Arrow:
                // The wide dark line goes first and the narrower brown one over it, which leaves a
                // border of (8 - 4) / 2 = 2 pixels on each side.
                c.Line(10, 20, 112, 20, 8, Palette.Outline);
                c.Line(10, 20, 112, 20, 4, Color.Hex("#b07a3a"));
                Ink.Poly(c, Color.Hex("#dfe6ee"), 2, V(108, 10), V(136, 20), V(108, 30));
                // Only the feathers carry the element's colour. A plain arrow, known by the cream
                // main colour, gets red ones instead.
                Ink.Poly(c, s.Main == Color.Hex("#fff0c8") ? Color.Hex("#e85d5d") : s.Main, 2, V(4, 8), V(26, 20), V(4, 32), V(14, 20));
                break;
            case EffectShape.Bolt:
                c.Line(30, 20, 112, 20, 10, Palette.Outline);
                c.Line(30, 20, 112, 20, 6, Color.Hex("#6d7f8f"));
                Ink.Poly(c, Color.Hex("#dfe6ee"), 2, V(106, 8), V(138, 20), V(106, 32));
                Ink.Poly(c, Color.Hex("#3f8fd8"), 2, V(24, 10), V(40, 20), V(24, 30));
                break;
            default: // spear
                c.Line(4, 20, 110, 20, 9, Palette.Outline);
                c.Line(4, 20, 110, 20, 5, Color.Hex("#8a5a2a"));
                Ink.Poly(c, Color.Hex("#cfd8e3"), 3, V(100, 8), V(138, 20), V(100, 32), V(108, 20));
                break;
        }
    }

    public static void Small(PixelCanvas c, EffectStyle s)
    {
        if (s.Shape == EffectShape.Bullet)
        {
            // The streak ends at x = 60 and the bullet starts at 46, so it is painted first to let
            // the bullet cover the join.
            c.FillEllipse(30, 20, 30, 6, Color.Hex("#ffe9a8").WithAlpha(0.5f));
            Ink.Ellipse(c, 62, 20, 16, 9, Color.Hex("#ffd23f"), 3);
            c.FillEllipse(66, 17, 7, 3, Color.White);
        }
        else
        {
            Ink.Poly(c, Color.Hex("#dfe6ee"), 3, V(36, 12), V(86, 20), V(36, 28));
            Ink.Round(c, 10, 14, 26, 12, 4, Color.Hex("#6b4a2a"), 3);
        }
    }

    public static void Beam(PixelCanvas c, EffectStyle s)
    {
        for (int x = 0; x < 320; x++)
        {
            float k = x / 320f;
            // The beam's half-height grows from 12 pixels at the source to almost 34 at the far
            // end, which stays inside the 80-pixel canvas.
            float half = 12 + 22 * k;
            for (int y = 0; y < 80; y++)
            {
                // Distance from the axis, 0 on it and 1 at the edge; it drives both the blend from
                // core to main colour and the fade.
                float d = MathF.Abs(y - 40) / half;
                if (d > 1) continue;
                var col = Color.Lerp(s.Core, s.Main, d);
                // Three factors multiply: the fade towards the edge, a rise over the first 32
                // columns and a fall over the last 48. On the axis at x = 16, k is 0.05 and the
                // alpha 0.5.
                c.Blend(x, y, col.WithAlpha((1 - d * d) * (k < 0.1f ? k * 10 : 1) * (k > 0.85f ? (1 - k) / 0.15f : 1)));
            }
        }
        for (int i = 0; i < 8; i++)
        {
            // The hashed text does not contain the effect's name, so beams of different colours
            // have their stars in the same places: x from 40 to 299, y from 26 to 53.
            uint h = UnitLook.Hash("beam" + i);
            c.FillPolygon(Ink.Star(40 + h % 260, 26 + (h >> 8) % 28, 7, 2.5f, 4), Color.White);
        }
    }

    public static void Slash(PixelCanvas c, EffectStyle s)
    {
        // Plain weapon cream would look pale as a slash, so it is swapped for gold; element
        // colours pass through.
        var col = s.Main == Color.Hex("#fff0c8") ? Color.Hex("#ffd66b") : s.Main;
        // Pass -1 lays a dark rim 3 pixels wider on the same radius as pass 0, the main arc at 60.
        // Passes 1 and 2 add paler arcs inside it at 50 and 40. The rim must come first or it
        // would cover the arc.
        for (int k = -1; k < 3; k++)
        {
            float r = 60 - MathF.Max(0, k) * 10;
            float grow = k < 0 ? 3 : 0;
            for (int y = 0; y < 160; y++)
                for (int x = 0; x < 160; x++)
                {
                    // The arc's centre is 20 pixels left of the sprite's pivot at 80, which leaves
                    // room for the blade on the right.
                    float dx = x - 60, dy = y - 80;
                    float dist = MathF.Sqrt(dx * dx + dy * dy);
                    float ang = MathF.Atan2(-dy, dx);
                    if (ang < -1.2f || ang > 1.2f) continue;
                    // The arc is 11 pixels to each side at its middle and thins to 1 at the tips.
                    // The added 1 also keeps the division by width below from meeting zero.
                    float width = 10 * (1 - MathF.Abs(ang) / 1.2f) + 1 + grow;
                    float d = MathF.Abs(dist - r);
                    // The factor 1.6, capped at 1, keeps the inner part of the stroke solid and
                    // softens only its edge. Each inner arc loses another quarter of its strength,
                    // down to half for pass 2.
                    if (d < width) c.Blend(x, y, (k < 0 ? Palette.Dark(col, 0.45f) : k == 0 ? col : Color.Lerp(col, Color.White, 0.6f)).WithAlpha(MathF.Min(1, (1 - d / width) * 1.6f) * (1 - MathF.Max(0, k) * 0.25f)));
                }
        }
    }

    public static void Round(PixelCanvas c, EffectStyle s)
    {
        const float cx = 64, cy = 64;
        switch (s.Shape)
        {
            case EffectShape.Star:
                Ink.Glow(c, cx, cy, 56, s.Main);
                c.FillPolygon(Ink.Star(cx, cy, 44, 19), Palette.Outline);
                c.FillPolygon(Ink.Star(cx, cy, 38, 16), s.Main);
                c.FillPolygon(Ink.Star(cx, cy, 18, 8), s.Core);
                break;
            case EffectShape.Lightning:
                Ink.Glow(c, cx, cy, 56, s.Main);
                Ink.Poly(c, s.Core, 3, V(74, 6), V(40, 68), V(62, 68), V(50, 122), V(92, 52), V(68, 52), V(86, 6));
                break;
            case EffectShape.Cloud:
                for (int i = 0; i < 7; i++)
                {
                    // Different bits of one hash give x, y and radius. The text is fixed, so
                    // clouds differ in colour but not in form.
                    uint h = UnitLook.Hash("cloud" + i);
                    c.FillCircle(30 + h % 68, 36 + (h >> 8) % 56, 20 + (h >> 16) % 12, s.Main.WithAlpha(0.35f));
                }
                c.FillCircle(cx, cy, 22, s.Core.WithAlpha(0.35f));
                for (int i = 0; i < 5; i++) { uint h = UnitLook.Hash("bub" + i); c.StrokeCircle(24 + h % 80, 24 + (h >> 8) % 80, 5, 2, s.Core); }
                break;
            case EffectShape.Burst:
                Ink.Glow(c, cx, cy, 60, s.Main);
                c.FillPolygon(Ink.Star(cx, cy, 56, 22, 8), s.Main.WithAlpha(0.9f));
                c.FillPolygon(Ink.Star(cx, cy, 34, 16, 8, 22), s.Core);
                c.FillCircle(cx, cy, 12, Color.White);
                break;
            case EffectShape.Cast:
                c.StrokeCircle(cx, cy, 54, 6, s.Main);
                c.StrokeCircle(cx, cy, 40, 3, s.Main.WithAlpha(0.8f));
                for (int i = 0; i < 6; i++)
                {
                    // A radius of 47 puts the six stars midway between the rings at 54 and 40.
                    float a = i * MathF.PI / 3;
                    c.FillPolygon(Ink.Star(cx + MathF.Cos(a) * 47, cy + MathF.Sin(a) * 47, 8, 3, 4), s.Core);
                }
                c.FillPolygon(Ink.Star(cx, cy, 30, 30 * 0.5f, 6), s.Main.WithAlpha(0.35f));
                break;
            case EffectShape.Muzzle:
                Ink.Glow(c, cx, cy, 50, Color.Hex("#ffd24a"));
                c.FillPolygon(Ink.Star(cx, cy, 46, 12, 6), Color.Hex("#ffb020"));
                c.FillCircle(cx, cy, 14, Color.White);
                break;
            case EffectShape.Aura:
            case EffectShape.LevelUp:
                for (int y = 0; y < 128; y++)
                    for (int x = 0; x < 128; x++)
                    {
                        float dx = (x - cx) / 56f;
                        if (MathF.Abs(dx) > 1) continue;
                        // Canvas y runs down, so the light is strongest at the feet and fades
                        // upward; on the centre line at y = 64 the alpha is 0.5 * 0.55 = 0.275.
                        float k = y / 128f;
                        c.Blend(x, y, s.Main.WithAlpha((1 - dx * dx) * k * 0.55f));
                    }
                c.FillEllipse(cx, 112, 56, 14, s.Main.WithAlpha(0.6f));
                c.StrokeCircle(cx, 112, 0, 0, s.Main);
                // LevelUp is the same column of light with an arrow on top, its tip at the small y
                // and so pointing up.
                if (s.Shape == EffectShape.LevelUp)
                {
                    Ink.Poly(c, Color.Hex("#ffd23f"), 3, V(64, 24), V(92, 56), V(76, 56), V(76, 90), V(52, 90), V(52, 56), V(36, 56));
                }
                break;
            case EffectShape.Cross:
                Ink.Glow(c, cx, cy, 58, s.Main);
                Ink.Round(c, 50, 24, 28, 80, 8, s.Main, 4);
                Ink.Round(c, 24, 50, 80, 28, 8, s.Main, 4);
                c.FillRoundRect(54, 28, 8, 30, 4, Color.White.WithAlpha(0.7f));
                break;
            case EffectShape.Dizzy:
                // Painted large because Draw shows each circling star at 0.35 of this size.
                c.FillPolygon(Ink.Star(cx, cy, 56, 24), Palette.Outline);
                c.FillPolygon(Ink.Star(cx, cy, 48, 20), Color.Hex("#ffd23f"));
                c.FillCircle(cx - 8, cy - 8, 8, Color.Hex("#fff6c2"));
                break;
            case EffectShape.Slow:
                // The size passed here has to match the 128-pixel canvas made in the constructor.
                UiPaint.Slow(c, 128);
                break;
            case EffectShape.Curse:
                Ink.Glow(c, cx, cy, 60, s.Main);
                Ink.Circle(c, cx, cy + 6, 34, Color.Hex("#f0e6ff"), 5);
                c.FillCircle(cx - 12, cy + 2, 9, Palette.Outline);
                c.FillCircle(cx + 12, cy + 2, 9, Palette.Outline);
                c.FillRoundRect(cx - 14, cy + 22, 28, 8, 3, Palette.Outline);
                break;
            default: // orb
                Ink.Glow(c, cx, cy, 60, s.Main);
                c.FillCircle(cx, cy, 30, s.Main);
                // Core and highlight sit to the right of the centre, towards +x, so the orb looks
                // brightest at its leading side.
                c.FillCircle(cx + 6, cy, 18, s.Core);
                c.FillCircle(cx + 12, cy - 6, 6, Color.White);
                break;
        }
    }
}
