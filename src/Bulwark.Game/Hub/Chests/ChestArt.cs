/*
 * Draws the chests and the icons of their rewards in code, and registers both as templates under
 * string paths. Register must run before a path is instantiated; it stores one builder per path. A
 * chest builder attaches the animation, an openBox component and a tap area, and Pose then places
 * the shared body, lid and glow sprites for the current clip. Icon builders name their children
 * "pic" and "num", because openBox, rewardPaperPic and rewardCost find them by those names to fill
 * them in. Sprites live in the world's sprite store, under keys that carry the level where the
 * picture depends on it.
 */
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Hub.Chests;

/// <summary>
/// The chest templates (one per chest level, 1-5) and the reward-icon templates of the chest popup.
/// A chest is a body and a lid drawn by a pose function; its clips are "idle" (the row chest's
/// gentle bounce), "open" (the lid flies back), "open_idle" (standing open, glowing) and "hit".
/// </summary>
public static class ChestArt
{
    /// <summary>
    /// Must equal the number of rows in Looks: levels are clamped to this value and then index that
    /// table as level - 1.
    /// </summary>
    public const int Levels = 5;
    /// <summary>
    /// A path prefix, not a complete path: PathOf appends the level directly, so level 3 gives
    /// "UI/box3".
    /// </summary>
    public const string Folder = "UI/box";
    /// <summary>
    /// RewardWeapon is also a prefix, completed by a quality from 1 to 6; the other four are
    /// complete paths.
    /// </summary>
    public const string RewardWeapon = "UI/rewardWeapon", RewardPaper = "UI/rewardPaper", RewardCoin = "UI/rewardCoin",
        RewardDiamond = "UI/rewardDiamond", RewardFrag = "UI/rewardFrag";

    /// <summary>Side of a reward icon at scale 1, in canvas pixels.</summary>
    public const float IconSize = 150;

    // Body, trim and lid colours by chest level: wood, iron, silver, amethyst, gold.
    private static readonly (string Body, string Trim, string Gem)[] Looks =
    {
        ("#9a6332", "#5a3818", "#f5d547"),
        ("#6f8a96", "#3b4a55", "#7cf07a"),
        ("#4f86d9", "#dfe8f5", "#ffffff"),
        ("#8b4fd1", "#f0c84a", "#ff7be0"),
        ("#f0a82c", "#b2281c", "#ff4a3a"),
    };

    /// <summary>Template path of chest level <paramref name="level"/> (1-5).</summary>
    public static string PathOf(int level) => Folder + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The hub's chest templates in level order.</summary>
    public static string[] Prefabs()
    {
        var list = new string[Levels];
        for (int i = 0; i < Levels; i++) list[i] = PathOf(i + 1);
        return list;
    }

    /// <summary>Registers the chest and reward templates once per world.</summary>
    public static void Register(World world)
    {
        for (int level = 1; level <= Levels; level++)
        {
            // The builder lambda captures this copy. Capturing the loop variable would let a
            // builder that runs after the loop see 6, which Clips clamps to 5, so all chests would
            // look like the top level.
            int lv = level;
            string path = PathOf(lv);
            if (world.Templates.Has(path)) continue;
            world.Templates.Register(path, n => BuildChest(world, n, lv));
        }
        // The range matches RewardQuality.Known, and openBox.showWeapon builds the same path from
        // a weapon's quality, so a new quality needs a template here too.
        for (int q = 1; q <= 6; q++)
        {
            int quality = q;
            string path = RewardWeapon + q.ToString(CultureInfo.InvariantCulture);
            if (!world.Templates.Has(path)) world.Templates.Register(path, n => BuildWeaponIcon(world, n, quality));
        }
        if (!world.Templates.Has(RewardPaper)) world.Templates.Register(RewardPaper, n => BuildPaperIcon(world, n));
        if (!world.Templates.Has(RewardCoin)) world.Templates.Register(RewardCoin, n => BuildCostIcon(world, n, GameArt.Ui(world, "gold"), UiPalette.Orange));
        if (!world.Templates.Has(RewardDiamond)) world.Templates.Register(RewardDiamond, n => BuildCostIcon(world, n, GameArt.Ui(world, "diamond"), UiPalette.Blue));
        if (!world.Templates.Has(RewardFrag)) world.Templates.Register(RewardFrag, n => BuildCostIcon(world, n, FragmentSprite(world), Color.Hex("#9a5ad8")));
    }

    // ---- chests ----

    private static void BuildChest(World world, Node n, int level)
    {
        var anim = n.AddComponent<SkeletonAnimation>();
        anim.Clips = Clips(world, level);
        anim.SortingLayer = "UI";
        anim.SetAnimation(0, "idle", true);
        // Sits on the same node as the animation, since openBox looks for SkeletonAnimation on its
        // own node and for a child called "Canvas", which initBox switches off for a chest that is
        // not in the row.
        n.AddComponent<openBox>();
        // The tap area, in template units (the chest is scaled by its holder).
        var canvas = world.CreateNode("Canvas", n);
        var hit = canvas.AddComponent<Image>();
        // Slightly wider than the lid, which is 164 pixels at 50 per unit, or 3.28 units.
        hit.Size = new Vector2(3.4f, 3.0f);
        // Invisible, yet still a raycast target, so it takes the tap without covering the chest.
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var button = canvas.AddComponent<Button>();
        button.PressedScale = 1f;
        // The handler needs no state check, because touchForBox ignores the tap unless this is a
        // stage chest that may still be opened.
        button.OnClick.Add(() => n.GetComponent<openBox>()?.touchForBox());
    }

    /// <summary>
    /// Builds the four clips around one set of sprites. A level out of range takes the nearest
    /// look: 0 becomes 1 and 9 becomes 5. openBox waits for the lengths of "open" and "hit" before
    /// it shows a reward, so changing them changes the pace of the reveal.
    /// </summary>
    public static ClipSet Clips(World world, int level)
    {
        level = Math.Clamp(level, 1, Levels);
        var body = Body(world, level);
        var lid = Lid(world, level);
        var glow = Glow(world);
        return new ClipSet("chest" + level.ToString(CultureInfo.InvariantCulture), ctx => Pose(ctx, body, lid, glow),
            new ClipDef("idle", 1.4f, true),
            new ClipDef("open", 0.6f),
            new ClipDef("open_idle", 1.2f, true),
            new ClipDef("hit", 0.35f));
    }

    /// <summary>
    /// Turns clip name and time into part positions, in template units. Phase p drives movements
    /// that run once per clip, while time t drives shaking and pulsing at a fixed speed whatever
    /// the clip's length.
    /// </summary>
    private static void Pose(PoseContext ctx, Sprite body, Sprite lid, Sprite glow)
    {
        float t = ctx.Time, p = ctx.Phase;
        // These defaults are the closed chest at rest, so a clip sets just what differs; glowAlpha
        // 0 leaves the glow undrawn.
        float lift = 0, shake = 0, glowAlpha = 0, glowScale = 1, lidUp = 0, lidFlat = 1, lidTurn = 0;
        switch (ctx.Clip)
        {
            case "idle":
                // A small hop every cycle says "tap me".
                lift = 0.12f * MathF.Max(0, MathF.Sin(p * MathF.PI * 2));
                lidTurn = 4 * MathF.Max(0, MathF.Sin(p * MathF.PI * 2));
                break;
            case "open":
                // Eases out: fast at first, slow at the end. At p = 0.5, e is 0.75, so the lid is
                // already 0.675 up and turned 13.5.
                float e = 1 - (1 - p) * (1 - p);
                shake = p < 0.35f ? 0.08f * MathF.Sin(t * 70) : 0;
                lidUp = 0.9f * e;
                lidFlat = 1 - 0.55f * e;
                lidTurn = 18 * e;
                glowAlpha = e;
                glowScale = 0.6f + 0.6f * e;
                break;
            case "open_idle":
                // The same lid values that "open" reaches at e = 1 (0.9, 1 - 0.55 = 0.45, 18), so
                // the lid does not jump between the clips. Change them together, in "hit" as well.
                lidUp = 0.9f; lidFlat = 0.45f; lidTurn = 18;
                glowAlpha = 0.75f + 0.25f * MathF.Sin(t * 5);
                glowScale = 1.15f + 0.05f * MathF.Sin(t * 5);
                break;
            case "hit":
                // The factor 1 - p fades the shake to nothing, and the half sine waves below start
                // and end at zero, so the lid leaves and rejoins its "open_idle" position
                // smoothly.
                shake = 0.12f * MathF.Sin(t * 60) * (1 - p);
                lift = 0.15f * MathF.Sin(p * MathF.PI);
                lidUp = 0.9f + 0.2f * MathF.Sin(p * MathF.PI); lidFlat = 0.45f; lidTurn = 18;
                glowAlpha = 1;
                glowScale = 1.15f + 0.35f * MathF.Sin(p * MathF.PI);
                break;
        }
        // Parts stack in the order they are drawn. An order offset would sort the lid above every
        // dialog of the hub (and the glow under the panel), since the hub's screens share one canvas.
        if (glowAlpha > 0) ctx.Part(glow, new Vector2(shake, 0.5f + lift), 0, glowScale, glowScale, new Color(1, 1, 1, glowAlpha));
        ctx.Part(body, new Vector2(shake, -0.5f + lift));
        // Shake and lift are added to body and lid alike, so the chest moves as one; lidUp
        // separates the lid alone.
        ctx.Part(lid, new Vector2(shake, 0.3f + lift + lidUp), lidTurn, 1, lidFlat, null);
    }

    private static Sprite Body(World world, int level) => world.Sprites.GetOrAdd("chest/body" + level.ToString(CultureInfo.InvariantCulture), 160, 100, c =>
    {
        var look = Looks[level - 1];
        var body = Color.Hex(look.Body);
        var trim = Color.Hex(look.Trim);
        c.FillRoundRect(4, 2, 152, 94, 12, trim);
        // Inset by 6 pixels on each side, which leaves the trim painted before it as an outline.
        c.FillRoundRect(10, 8, 140, 82, 8, body);
        for (int i = 0; i < 3; i++) c.FillRect(14, 26 + i * 22, 132, 3, new Color(0, 0, 0, 0.15f));
        c.FillRect(24, 2, 14, 94, trim);
        c.FillRect(122, 2, 14, 94, trim);
        // The lock plate.
        c.FillRoundRect(64, 0, 32, 40, 6, trim);
        c.FillRoundRect(70, 6, 20, 26, 4, Color.Hex(look.Gem));
        c.FillCircle(80, 18, 4, trim);
    }, ppu: 50);

    /// <summary>
    /// The pivot is at the middle of the lid's lower edge, so Pose flattens and turns it about that
    /// edge instead of its centre.
    /// </summary>
    private static Sprite Lid(World world, int level) => world.Sprites.GetOrAdd("chest/lid" + level.ToString(CultureInfo.InvariantCulture), 164, 64, c =>
    {
        var look = Looks[level - 1];
        var body = Color.Hex(look.Body);
        var trim = Color.Hex(look.Trim);
        c.FillRoundRect(2, 2, 160, 60, 26, trim);
        c.FillRoundRect(8, 8, 148, 50, 20, body);
        c.FillRoundRect(14, 10, 136, 12, 6, new Color(1, 1, 1, 0.25f));
        // The straps continue those of the body: this canvas is 4 pixels wider, so 26 here and 24
        // there both lie 56 left of centre.
        c.FillRect(26, 2, 14, 60, trim);
        c.FillRect(124, 2, 14, 60, trim);
        c.FillCircle(82, 44, 8, Color.Hex(look.Gem));
    }, new Vector2(0.5f, 0f), ppu: 50);

    private static Sprite Glow(World world) => world.Sprites.GetOrAdd("chest/glow", 160, 160, c =>
    {
        // Discs shrink from radius 78 to 3 and overlap, so the light builds up towards the centre;
        // the alpha drawn per disc rises from 0.05 to about 0.34.
        for (int r = 78; r > 0; r -= 3)
        {
            float a = 0.1f + 0.6f * (1 - r / 78f);
            c.FillCircle(80, 80, r, new Color(1f, 0.92f, 0.55f, a * 0.5f));
        }
        for (int i = 0; i < 8; i++)
        {
            float ang = i * MathF.PI / 4;
            c.Line(80, 80, 80 + MathF.Cos(ang) * 78, 80 + MathF.Sin(ang) * 78, 6, new Color(1f, 0.95f, 0.7f, 0.6f));
        }
    }, ppu: 40);

    /// <summary>A still picture of a chest of a level, for screens that show one without opening it.</summary>
    public static Sprite Still(World world, int level)
    {
        level = Math.Clamp(level, 1, Levels);
        // Repeats the shapes of Body and Lid in one closed picture with its own coordinates, so a
        // change to either must be made here too.
        return world.Sprites.GetOrAdd("chest/still" + level.ToString(CultureInfo.InvariantCulture), 168, 170, c =>
        {
            var look = Looks[level - 1];
            var b = Color.Hex(look.Body);
            var trim = Color.Hex(look.Trim);
            c.FillRoundRect(6, 70, 156, 96, 12, trim);
            c.FillRoundRect(12, 76, 144, 84, 8, b);
            c.FillRect(28, 70, 14, 96, trim);
            c.FillRect(126, 70, 14, 96, trim);
            c.FillRoundRect(2, 14, 164, 64, 26, trim);
            c.FillRoundRect(8, 20, 152, 52, 20, b);
            c.FillRoundRect(14, 22, 140, 12, 6, new Color(1, 1, 1, 0.25f));
            c.FillRect(28, 14, 14, 64, trim);
            c.FillRect(126, 14, 14, 64, trim);
            // Painted last because the lock spans the seam: the lid ends at y 78 and the plate
            // runs from 62 to 102.
            c.FillRoundRect(68, 62, 32, 40, 6, trim);
            c.FillRoundRect(74, 68, 20, 26, 4, Color.Hex(look.Gem));
        });
    }

    // ---- reward icons ----

    private static Label Count(Node n) =>
        UiKit.Text(n, "num", "", 0, -IconSize / 2 + 22, IconSize - 12, 40, UiFont.Heading, Color.White, TextAlign.Center, outline: true);

    /// <summary>
    /// The picture starts empty and the count blank; openBox.showWeapon sets the weapon's sprite
    /// and keeps the count blank.
    /// </summary>
    private static void BuildWeaponIcon(World world, Node n, int quality)
    {
        Ui.AddImage(n, "frame", GameArt.QualityFrame(world, quality), 0, 0, IconSize, IconSize).RaycastTarget = false;
        Ui.AddImage(n, "pic", null, 0, 4, IconSize * 0.7f, IconSize * 0.7f).RaycastTarget = false;
        Count(n);
    }

    /// <summary>
    /// The paper picture is a fallback: initPaperPic replaces it only when the item's own icon is
    /// found.
    /// </summary>
    private static void BuildPaperIcon(World world, Node n)
    {
        Ui.AddImage(n, "frame", UiKit.Rounded(world), 0, 0, IconSize, IconSize, UiPalette.Parchment).RaycastTarget = false;
        Ui.AddImage(n, "pic", GameArt.Icon(world, "icon/item/paper"), 0, 8, IconSize * 0.66f, IconSize * 0.66f).RaycastTarget = false;
        Count(n);
        n.AddComponent<rewardPaperPic>();
    }

    /// <summary>
    /// Serves gold, diamonds and fragments, whose picture and backing are fixed per template;
    /// initCost later writes the amount.
    /// </summary>
    private static void BuildCostIcon(World world, Node n, Sprite icon, Color back)
    {
        Ui.AddImage(n, "frame", UiKit.Rounded(world), 0, 0, IconSize, IconSize, back).RaycastTarget = false;
        Ui.AddImage(n, "pic", icon, 0, 10, IconSize * 0.62f, IconSize * 0.62f).RaycastTarget = false;
        Count(n);
        n.AddComponent<rewardCost>();
    }

    /// <summary>Team-upgrade fragments: a cluster of violet shards.</summary>
    public static Sprite FragmentSprite(World world) => world.Sprites.GetOrAdd("chest/fragment", 96, 96, c =>
    {
        var dark = Color.Hex("#4a2a78");
        var mid = Color.Hex("#9a5ad8");
        var light = Color.Hex("#e3c6ff");
        Shard(c, 30, 60, 18, 34, dark, mid);
        Shard(c, 62, 58, 16, 30, dark, mid);
        // Drawn last, so the larger, lighter shard lies over the other two.
        Shard(c, 47, 46, 22, 40, dark, light);
    });

    /// <summary>
    /// Paints a kite in the edge colour, then a smaller one in the face colour, leaving a rim. The
    /// lower tip reaches 0.8 of h: centre y 46 with h 40 spans 6 to 78 outside and 12 to 73 inside.
    /// Keep w and h well above 6, or the inner corners cross over.
    /// </summary>
    private static void Shard(PixelCanvas c, float cx, float cy, float w, float h, Color edge, Color face)
    {
        Span<Vector2> outer = stackalloc Vector2[] { new(cx, cy - h), new(cx + w, cy), new(cx, cy + h * 0.8f), new(cx - w, cy) };
        c.FillPolygon(outer, edge);
        Span<Vector2> inner = stackalloc Vector2[] { new(cx, cy - h + 6), new(cx + w - 6, cy), new(cx, cy + h * 0.8f - 5), new(cx - w + 6, cy) };
        c.FillPolygon(inner, face);
    }
}
