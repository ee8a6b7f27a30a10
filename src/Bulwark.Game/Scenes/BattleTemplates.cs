/*
 * Maps the string paths of the battle's prefabs to builders, each of which fills an empty node
 * with child nodes, components, colliders and art. Register walks the config tables, picks out
 * names and lifetimes, and stores one lambda per path; a Build method does its work when its path
 * is instantiated. The builders share Anchor and HpBar for units, and BuildFloorPiece in turn
 * instantiates the useCube template that Register stores. EndScreenClips stands apart: it returns
 * a clip set drawn by a pose function.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Scenes;

/// <summary>
/// Object templates of the battle: every hero, monster, effect, floor piece and background the
/// tables name, plus the board's cells and module art. The structure (anchors, components,
/// colliders) is built here; clips and sprites come from the art seam.
/// </summary>
public static class BattleTemplates
{
    /// <summary>Size of a monster template in battle-field units (about one world unit on screen).</summary>
    public const float MonsterScale = 120f;
    /// <summary>Size of an effect template in battle-field units.</summary>
    public const float EffectScale = 60f;

    /// <summary>
    /// Each name serves twice: as the last part of the path gamePrefab/buff/ and, with its first
    /// letter raised, as the sprite name. "defance" thus asks for buffDefance, and a change of
    /// spelling here changes both.
    /// </summary>
    public static readonly string[] BuffMarkers = { "attack", "defance", "shield", "speed" };
    /// <summary>
    /// A name added here also needs its own Effect call in Register, which is what gives it a
    /// lifetime and a template.
    /// </summary>
    public static readonly string[] FixedEffects = { "buff_14", "debuff_1", "debuff_6", "levelUp" };
    /// <summary>
    /// The order counts: BuildModuleArt turns a colour's index into its level. The names are also
    /// part of the module art paths.
    /// </summary>
    public static readonly string[] Colours = { "grey", "green", "blue", "purple", "orange" };

    /// <summary>
    /// Run this before anything instantiates a battle path. The first row to claim a hero or
    /// monster path wins.
    /// </summary>
    public static void Register(World world, ConfigTables tables)
    {
        var t = world.Templates;
        foreach (var h in tables.heroInfo)
        {
            var info = h;
            string path = "gamePrefab/role/" + info.folder + "/" + info.fileName;
            // Rows with the same folder and file name share one template, built from the first
            // row's info, so the type and level of later rows have no effect on it.
            if (t.Has(path)) continue;
            t.Register(path, n => BuildHero(world, n, info));
        }
        foreach (var m in tables.monster)
        {
            var info = m;
            string path = "gamePrefab/monster/" + info.fileName;
            if (t.Has(path)) continue;
            t.Register(path, n => BuildMonster(world, n, info));
        }
        // Names are gathered before any effect is registered, because several rows may share one.
        // TryAdd keeps the first life: a name that is one hero's flyEffect and a later monster's
        // bombEffect stays at 0.6, and a table name equal to "buff_14" keeps its table life, not
        // 1.0.
        var lifetimes = new Dictionary<string, float>(StringComparer.Ordinal);
        void Effect(string name, float life)
        {
            // Rows may leave an effect out; a null or empty name adds no template.
            if (!string.IsNullOrEmpty(name)) lifetimes.TryAdd(name, life);
        }
        foreach (var h in tables.heroInfo)
        {
            Effect(h.flyEffect, 0.6f);
            Effect(h.beginEffect, 0.3f);
            Effect(h.bombEffect, 0.4f);
        }
        foreach (var m in tables.monster)
        {
            Effect(m.flyEffect, 0.6f);
            Effect(m.bombEffect, 0.4f);
        }
        Effect("buff_14", 1.0f);
        Effect("debuff_1", 0.8f);
        Effect("debuff_6", 1.0f);
        Effect("levelUp", 0.8f);
        // Lingering belongs to the effect name, not the hero: one hero with attackType 7 makes
        // that flyEffect linger for all who fire it.
        var lingering = new HashSet<string>(StringComparer.Ordinal);
        foreach (var h in tables.heroInfo) if (h.attackType == 7 && !string.IsNullOrEmpty(h.flyEffect)) lingering.Add(h.flyEffect);
        foreach (var (name, life) in lifetimes)
        {
            string n0 = name;
            float l0 = life;
            bool linger = lingering.Contains(n0);
            t.Register("gamePrefab/effect/" + n0, n => BuildEffect(world, n, n0, l0, linger));
        }
        Bosses.BossTemplates.Register(world);
        foreach (var b in BuffMarkers)
        {
            string b0 = b;
            t.Register("gamePrefab/buff/" + b0, n => BuildBuffMarker(world, n, b0));
        }
        foreach (var f in tables.useFloorMoudle)
        {
            string name = f.fileName;
            t.Register("gameReady/useFloor/" + name, n => BuildFloorPiece(world, n, name));
        }
        for (int i = 1; i <= 10; i++)
        {
            // A for loop has one variable for all its passes, so without this copy each lambda
            // would see the final value, 11. The type loops below copy theirs for the same reason.
            int k = i;
            t.Register("BG/bg" + k, n => BuildBackground(world, n, k));
        }
        t.Register("gameReady/baseCube", n => BuildCell(world, n, "cell", true));
        // BuildFloorPiece looks this path up for each of its cells and skips a null result, so the
        // two strings must stay equal.
        t.Register("gameReady/useCube", n => BuildCell(world, n, "cellCover", false));
        t.Register("gameReady/touchCube", n =>
        {
            n.AddComponent<touchCube>();
            // The whole cell takes the finger; it draws nothing.
            var hit = n.AddComponent<Hitbox>();
            // The size equals the 100-unit spacing of cells, so the hit areas of neighbouring
            // cells meet without a gap.
            hit.Size = new Vector2(100, 100);
            hit.Layer = -1;
        });
        t.Register("gameReady/roleMoudle", n =>
        {
            world.CreateNode("showNode", n);
            world.CreateNode("roleNode", n);
            world.CreateNode("touchNode", n);
            n.Tag = "hero";
            n.AddComponent<roleMoudle>();
        });
        // Five colours by ten types give fifty templates, with paths such as
        // gameReady/cube/blue/3.
        foreach (var c in Colours)
        {
            for (int type = 1; type <= 10; type++)
            {
                string c0 = c;
                int t0 = type;
                t.Register("gameReady/cube/" + c0 + "/" + t0, n => BuildModuleArt(world, n, c0, t0));
            }
        }
        for (int type = 1; type <= 10; type++)
        {
            int t0 = type;
            t.Register("gameReady/ADCover/" + t0, n =>
            {
                // The lock only shows: the touch goes through to the cell, which asks for the advertisement.
                foreach (var p in roleMoudle.Cells(t0)) Ui.AddImage(n, "lock", GameArt.Ui(world, "lockCover"), p.X, p.Y, 100, 100).RaycastTarget = false;
            });
        }
    }

    /// <summary>
    /// The position is in the parent's own units, so the parent's scale applies: an aim point at
    /// 0.4 on a monster scaled by 120 lies 48 field units above its foot.
    /// </summary>
    private static Node Anchor(World world, Node parent, string name, float x, float y)
    {
        var n = world.CreateNode(name, parent);
        n.LocalPosition = new Vector3(x, y, 0);
        return n;
    }

    /// <summary>
    /// Builds the bar full and then switches its node off, so it stays hidden until other code
    /// activates it. The high sorting order lifts it over the buff markers, which share the
    /// "effect" layer at orders 5 and 20.
    /// </summary>
    private static void HpBar(World world, Node parent, float y, float width, Color fillColor)
    {
        var canvas = Anchor(world, parent, "Canvas", 0, y);
        var cv = canvas.AddComponent<Canvas>();
        cv.SortingLayer = "effect";
        cv.SortingOrder = 3000;
        cv.OverrideSorting = true;
        Ui.AddImage(canvas, "back", GameArt.Ui(world, "hpBack"), 0, 0, width, 0.1f);
        // The fill is 94% of the width, which leaves a 3% rim of the back at each end: 0.658
        // inside a bar of 0.7.
        var fill = Ui.AddImage(canvas, "fill", GameArt.Ui(world, "hpFill"), 0, 0, width * 0.94f, 0.07f, fillColor);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;
        var bar = canvas.AddComponent<hpBar>();
        bar.fill = fill;
        canvas.SetActive(false);
    }

    /// <summary>
    /// The node keeps its scale of 1, so the anchors and sizes below are plain units. Clips must be
    /// set before SetAnimation, which picks "standby" out of them.
    /// </summary>
    private static void BuildHero(World world, Node n, heroInfo info)
    {
        n.Tag = "hero";
        var sk = n.AddComponent<SkeletonAnimation>();
        // The clips of a star level draw its stars at the feet.
        sk.Clips = GameArt.HeroClips(world, info.folder, info.fileName, info.heroType, info.judge, info.level);
        sk.SortingLayer = "role";
        sk.SetAnimation(0, "standby", true);
        Anchor(world, n, "foot", 0, 0);
        Anchor(world, n, "aim", 0, 0.45f);
        Anchor(world, n, "shoot", 0.25f, 0.5f);
        Anchor(world, n, "buff", 0, 1.2f);
        HpBar(world, n, 1.08f, 0.7f, Color.Hex("#5fd35a"));
        var col = n.AddComponent<Collider>();
        col.Size = new Vector2(0.6f, 0.9f);
        // Raised by half its height of 0.9, so the box stands on the foot anchor instead of being
        // centred on it. BuildMonster does the same.
        col.Offset = new Vector2(0, 0.45f);
        col.IsTrigger = false;
        col.Layer = effect.HeroLayer;
        // Only monster projectiles touch heroes; heroes never pair with each other.
        col.Mask = 1u << effect.MonsterShotLayer;
        // Added last, when the anchors, the bar and the collider are already in place.
        n.AddComponent<roleControl>();
    }

    /// <summary>
    /// Same layout as a hero, but the node is scaled by MonsterScale and each offset is multiplied
    /// by a size chosen from the monster's type.
    /// </summary>
    private static void BuildMonster(World world, Node n, monster info)
    {
        n.Tag = "monster";
        n.LocalScale = new Vector3(MonsterScale, MonsterScale, 1);
        var sk = n.AddComponent<SkeletonAnimation>();
        sk.Clips = GameArt.MonsterClips(world, info.fileName, info.type);
        sk.SortingLayer = "role";
        sk.SetAnimation(0, "standby", true);
        // Example: type 2 gives 1.3, so the head anchor is at 1.235, the bar at 1.365 and the
        // collider is 0.91 by 1.17, all before the node's scale of 120. Unlisted types use 1.
        float size = info.type switch { 3 => 1.6f, 2 => 1.3f, 4 or 5 => 1.15f, _ => 1f };
        Anchor(world, n, "foot", 0, 0);
        Anchor(world, n, "aim", 0, 0.4f * size);
        Anchor(world, n, "head", 0, 0.95f * size);
        // Negative x, where the hero's shoot anchor is positive: the two sides fire towards each
        // other.
        Anchor(world, n, "shoot", -0.3f * size, 0.45f * size);
        HpBar(world, n, 1.05f * size, 0.7f * size, info.type is 2 or 3 ? Color.Hex("#ff8a3a") : Color.Hex("#e8453c"));
        var col = n.AddComponent<Collider>();
        col.Size = new Vector2(0.7f * size, 0.9f * size);
        col.Offset = new Vector2(0, 0.45f * size);
        col.IsTrigger = false;
        col.Layer = effect.MonsterLayer;
        // Only hero projectiles touch monsters; a crowd of monsters never pairs with itself.
        col.Mask = 1u << effect.HeroShotLayer;
        Bosses.BossTemplates.AddController(world, n, info);
        // Must follow AddController, which may supply the monsterControl, and the anchors and bar
        // above. With no such component the call is skipped.
        n.GetComponent<monsterControl>()?.FindParts();
    }

    /// <summary>
    /// The life goes only to the clips. With the scale of 60, the 0.3 collider covers 18 field
    /// units.
    /// </summary>
    internal static void BuildEffect(World world, Node n, string name, float life, bool linger)
    {
        n.LocalScale = new Vector3(EffectScale, EffectScale, 1);
        var sk = n.AddComponent<SkeletonAnimation>();
        sk.Clips = GameArt.EffectClips(world, name, life);
        sk.SortingLayer = "effect";
        var col = n.AddComponent<Collider>();
        col.Size = new Vector2(0.3f, 0.3f);
        col.IsTrigger = true;
        // This is the starting layer for monster effects too. A hero's collider mask admits only
        // MonsterShotLayer, so a monster's shot has to be moved to that layer before it can hit a
        // hero.
        col.Layer = effect.HeroShotLayer;
        n.AddComponent<effect>();
        if (linger) n.AddComponent<effectLinger>();
    }

    private static void BuildBuffMarker(World world, Node n, string name)
    {
        // Markers live in the unit's own units (about one unit tall).
        bool shield = name == "shield";
        var r = n.AddComponent<SpriteRenderer>();
        // "attack" becomes buffAttack. The name must have at least one character, since name[0]
        // throws on an empty string.
        r.Sprite = GameArt.Ui(world, "buff" + char.ToUpperInvariant(name[0]) + name[1..]);
        // The shield is larger than the other markers and sorts at 5 against their 20, so they
        // stay visible over it.
        r.Size = shield ? new Vector2(0.42f, 0.42f) : new Vector2(0.3f, 0.3f);
        r.SortingLayer = "effect";
        r.SortingOrder = shield ? 5 : 20;
    }

    /// <summary>Cells of each floor piece, 100 units apart.</summary>
    public static Vector2[] FloorCells(string name) => name switch
    {
        "type1" => new[] { new Vector2(0, 0) },
        "type2" => new[] { new Vector2(-50, 0), new Vector2(50, 0) },
        "type3" => new[] { new Vector2(0, -50), new Vector2(0, 50) },
        "type4" => new[] { new Vector2(-50, 50), new Vector2(-50, -50), new Vector2(50, -50) },
        "type5" => new[] { new Vector2(-100, 0), new Vector2(0, 0), new Vector2(100, 0) },
        "type6" => new[] { new Vector2(-50, 50), new Vector2(-50, -50), new Vector2(50, -50), new Vector2(50, 50) },
        "type7" => new[] { new Vector2(-100, 50), new Vector2(0, 50), new Vector2(100, 50), new Vector2(0, -50) },
        _ => new[] { new Vector2(0, 0) },
    };

    private static void BuildFloorPiece(World world, Node n, string name)
    {
        var cells = FloorCells(name);
        foreach (var p in cells)
        {
            var c = world.Templates.Instantiate("gameReady/useCube", n);
            if (c is null) continue;
            c.LocalPosition = new Vector3(p.X, p.Y, 0);
            var uc = c.GetComponent<useCube>();
            if (uc is not null)
            {
                // The same offset as the cell's local position, kept on the component; change both
                // together.
                uc.myOffSet = p;
                uc.isCenter = false;
            }
        }
        // The lock of a piece that needs an advertisement; shown only for such a piece.
        var cover = world.CreateNode(useCube.CoverName, n);
        foreach (var p in cells)
        {
            // 96 units on a spacing of 100 leave a 4-unit gap between the shades of neighbouring
            // cells. Raycasts are off so that the cover takes no touches.
            Ui.AddImage(cover, "shade", null, p.X, p.Y, 96, 96, new Color(0, 0, 0, 0.45f)).RaycastTarget = false;
            Ui.AddImage(cover, "lock", GameArt.Ui(world, "lock"), p.X, p.Y, 60, 60).RaycastTarget = false;
        }
        cover.SetActive(false);
    }

    private static void BuildBackground(World world, Node n, int index)
    {
        Ui.AddImage(n, "image", GameArt.Background(world, index), 0, 0, 720, 1280);
    }

    /// <summary>
    /// Both covers have the size of the cell and start hidden. The cell component comes last, when
    /// its "greenCover" and "redCover" children exist.
    /// </summary>
    private static void BuildCell(World world, Node n, string sprite, bool isBase)
    {
        Ui.AddImage(n, "image", GameArt.Ui(world, sprite), 0, 0, 100, 100);
        var g = Ui.AddImage(n, "greenCover", GameArt.Ui(world, "green"), 0, 0, 100, 100).Node;
        var r = Ui.AddImage(n, "redCover", GameArt.Ui(world, "red"), 0, 0, 100, 100).Node;
        g.SetActive(false);
        r.SetActive(false);
        if (isBase) n.AddComponent<baseCube>();
        else n.AddComponent<useCube>();
    }

    private static void BuildModuleArt(World world, Node n, string colour, int type)
    {
        // Grey is 1, blue 3, purple 4 and orange 5. Green has index 1 and reaches 2 through the
        // default arm, as does an unknown colour, for which IndexOf returns -1.
        int level = Array.IndexOf(Colours, colour) switch { 0 => 1, 2 => 3, 3 => 4, 4 => 5, _ => 2 };
        string sprite = GameArt.ModuleCellName(level);
        foreach (var p in roleMoudle.Cells(type)) Ui.AddImage(n, "cell", GameArt.Ui(world, sprite), p.X, p.Y, 96, 96);
    }

    /// <summary>Clips of the end screen's win and lose banners ("Play" once, then "loop").</summary>
    public static ClipSet EndScreenClips(World world, bool win)
    {
        var star = GameArt.Ui(world, "star");
        var panel = GameArt.Ui(world, "panel");
        var tint = win ? Color.Hex("#ffd23f") : Color.Hex("#8d8fa8");
        PoseFunction pose = ctx =>
        {
            // "Play" runs p from 0 to 1 with its phase; "loop" holds p at 1, which is the pose
            // "Play" ends in, so the change of clip shows no jump in size.
            float p = ctx.Clip == "Play" ? ctx.Phase : 1f;
            // Grows to 1.15 at p = 0.7, then settles to 1 at p = 1; at p = 0.85 it is 1.075.
            float pop = p < 0.7f ? p / 0.7f * 1.15f : 1.15f - (p - 0.7f) / 0.3f * 0.15f;
            ctx.Part(panel, Vector2.Zero, 0, 5.2f * pop, 1.6f * pop, tint);
            float wobble = ctx.Clip == "loop" ? MathF.Sin(ctx.Time * 3f) * 6f : 0;
            for (int i = 0; i < 3; i++)
            {
                // Each star starts 0.3 later on the 2.2p ramp. The first is full at p = 0.45, the
                // second runs from about 0.14 to 0.59, the third from 0.27 to 0.73. The middle one
                // is bigger.
                float s = (i == 1 ? 1.6f : 1.2f) * MathF.Min(1, p * 2.2f - i * 0.3f);
                // A star whose turn has not come has a zero or negative scale and is not drawn;
                // the lose banner draws no stars at all.
                if (s <= 0 || !win) continue;
                ctx.Part(star, new Vector2((i - 1) * 1.1f, 0.9f + (i == 1 ? 0.25f : 0)), wobble, s, s, null, 1);
            }
        };
        return new ClipSet(win ? "endScreen/win" : "endScreen/lose", pose,
            new ClipDef("Play", 1.0f), new ClipDef("loop", 1.6f, true));
    }
}
