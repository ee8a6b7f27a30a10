/*
 * Lays out the procedural art on fixed grids so that it can be inspected by eye. Register hands
 * the world one scene builder per page, plus a separate icon sheet. Build makes a root node and a
 * backdrop, then picks a page method by zero-based page number; the page methods turn running
 * indexes into columns and rows and ask GameArt for clips or sprites. Animated entries go through
 * Unit, which freezes them in a chosen pose, while still images get a plain SpriteRenderer.
 * Positions are literal numbers, so a longer name table can run into the block below it.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>
/// A contact sheet of the procedural art, for looking at it: scene "artsheet" (heroes: every class
/// and level, then one per family), "artsheet2" (monsters, elites, bosses and the ten big bosses),
/// "artsheet3" (effects, status icons, board and interface sprites) and "artsheet4" (the ten backgrounds).
/// </summary>
public static class ArtSheetScene
{
    public const int Pages = 4;

    /// <summary>
    /// Order matters here: Heroes derives the class from the index, the first 11 names being class
    /// 1, the next 8 class 2 and the rest class 3. An entry with a slash is "folder/file"; without
    /// one, the same word serves as both.
    /// </summary>
    public static readonly string[] HeroFamilies =
    {
        "shieldGuard", "captain", "templar", "holyKnight", "barbarian", "berserker", "bladeMaster/juggernaut", "judge", "spellblade", "werewolf/wolf", "mammoth/elephant",
        "archer", "ranger", "crossbowman", "musketeer", "bountyHunter", "knifeThrower", "valkyrie", "arcaneArcher",
        "archmage", "apprentice", "frostMage", "poisoner", "alchemist", "angel", "priestess", "holyMonk", "starMage", "stormMage", "chronomancer", "lightMage",
    };

    /// <summary>
    /// The 36 entries fill six rows of six, the last at y = -1.25. A seventh row would land at y =
    /// -2.5, close to the first boss row at -3.0.
    /// </summary>
    public static readonly (string Name, int Type)[] Monsters =
    {
        ("slime", 1), ("goblin", 1), ("goblinArcher", 1), ("wolf", 1), ("skeleton", 1), ("skeletonArcher", 1), ("zombie", 1), ("bat", 1),
        ("orc", 1), ("orcThrower", 1), ("gargoyle", 1), ("iceWolf", 1), ("yeti", 1), ("iceCaster", 1), ("fireElemental", 1), ("lavaGolem", 1),
        ("imp", 1), ("shadow", 1), ("shadowCaster", 1), ("lizard", 1), ("whelp", 1), ("knight", 1), ("soldier", 4), ("spider", 4),
        ("goblinElite", 4), ("skeletonElite", 5), ("orcElite", 4), ("iceTroll", 5), ("shadowFiend", 5), ("deathKnight", 5),
        ("slimeKing", 2), ("goblinKing", 2), ("orcChief", 2), ("flameDemon", 2), ("necromancer", 2), ("frostGiant", 2),
    };

    /// <summary>
    /// Thirty names make five rows of six, ending at y = 1.2, above the interface sprites that
    /// start at y = -0.3.
    /// </summary>
    public static readonly string[] Effects =
    {
        "arrow", "bolt", "bullet", "knife", "fireball", "star", "m_spear", "m_ice", "m_venom", "m_dark", "boss_bolt", "boss_nightOrb",
        "poison_cloud", "beam_frost", "hit_arrow", "hit_axe", "bomb_fire", "bomb_thunder", "star_burst", "slash_axe", "cast_fire", "cast_frost",
        "muzzle", "hit_heal", "buff_warCry", "debuff_1", "debuff_slow", "debuff_7", "levelUp", "buff_14",
    };

    public static void Register(World world)
    {
        // Scene names count from "artsheet" and "artsheet2", but the page passed to Build counts
        // from 0, so "artsheet3" is page 2.
        world.Scenes.Register("artsheet", w => Build(w, 0));
        world.Scenes.Register("artsheet2", w => Build(w, 1));
        world.Scenes.Register("artsheet3", w => Build(w, 2));
        world.Scenes.Register("artsheet4", w => Build(w, 3));
        world.Scenes.Register("iconsheet", BuildIcons);
    }

    /// <summary>Every icon the shipped tables name, on a grid (the names come from the content folder when present).</summary>
    private static readonly string[] Portraits = { "roleHead/knight", "roleHead/archer", "roleHead/frostMage", "rolePic/team0", "rolePic/team1", "rolePic/team2" };

    /// <summary>
    /// Builds its list from six icon kinds times eight samples plus the portraits, 54 names in
    /// total. Distinct then leaves 49, because the item and suit samples repeat, for example paper0
    /// and suit 1.
    /// </summary>
    public static void BuildIcons(World world)
    {
        var root = world.CreateNode("IconSheet");
        var bg = root.AddChild(world, "Backdrop");
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.Sprite = GameArt.Ui(world, "panel");
        sr.Size = new Vector2(7.2f, 12.8f);
        sr.SortingLayer = "Background";
        var names = new List<string>();
        foreach (var kind in new[] { "selectSkill", "upSkill", "useSkill", "weapon", "item", "suit" })
            for (int i = 0; i < IconSamples.Length; i++) names.Add("icon/" + kind + "/" + IconSamples[i](kind));
        names.AddRange(Portraits);
        int col = 0, row = 0;
        foreach (var path in names.Distinct())
        {
            var icon = GameArt.Icon(world, path);
            // Skipping before the column moves on means a missing icon leaves no hole in the grid.
            if (icon is null) continue;
            var n = world.CreateNode(path, root);
            n.LocalPosition = new Vector3(-3.1f + col * 0.88f, 5.8f - row * 0.9f, 0);
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = icon;
            r.Size = new Vector2(0.8f, 0.8f);
            // Wraps after eight icons: column 7 sits at x = 3.06, and the next icon starts again
            // at x = -3.1, 0.9 lower.
            if (++col == 8) { col = 0; row++; }
        }
    }

    /// <summary>
    /// Each entry maps an icon kind to one file name, so calling entry i with every kind gives one
    /// sample of each. The selectSkill and upSkill kinds have no arm of their own and share the
    /// names in the default arm.
    /// </summary>
    private static readonly Func<string, string>[] IconSamples =
    {
        k => k switch { "weapon" => "suit1_part1", "item" => "paper0", "suit" => "1", "useSkill" => "0", _ => "attack" },
        k => k switch { "weapon" => "suit2_part2", "item" => "paper1", "suit" => "2", "useSkill" => "3", _ => "armor2" },
        k => k switch { "weapon" => "suit3_part3", "item" => "paper2", "suit" => "3", "useSkill" => "6", _ => "attackSpeed" },
        k => k switch { "weapon" => "suit4_part4", "item" => "paper3", "suit" => "4", "useSkill" => "9", _ => "critical" },
        k => k switch { "weapon" => "suit5_part5", "item" => "paper4", "suit" => "5", "useSkill" => "11", _ => "heal" },
        k => k switch { "weapon" => "suit1_part6", "item" => "paper5", "suit" => "1", "useSkill" => "13", _ => "frostSlow" },
        k => k switch { "weapon" => "suit2_part1", "item" => "paper0", "suit" => "2", "useSkill" => "14", _ => "dizzyStun" },
        k => k switch { "weapon" => "suit3_part5", "item" => "paper1", "suit" => "3", "useSkill" => "2", _ => "bounty" },
    };

    /// <summary>Builds one page in the current scene; clips are advanced to mid-pose so attacks show.</summary>
    public static void Build(World world, int page)
    {
        var root = world.CreateNode("ArtSheet");
        var bg = root.AddChild(world, "Backdrop");
        var sr = bg.AddComponent<SpriteRenderer>();
        // Only the monster page (page 1) gets background 8; the other pages use background 1.
        sr.Sprite = GameArt.Background(world, page == 1 ? 8 : 1);
        sr.SortingLayer = "Background";
        switch (page)
        {
            case 0: Heroes(world, root); break;
            case 1: MonsterPage(world, root); break;
            case 2: EffectPage(world, root); break;
            // Page 3 lands here, as does any number outside 0 to 2.
            default: Backgrounds(world, root); break;
        }
    }

    private static Node AddChild(this Node parent, World world, string name) => world.CreateNode(name, parent);

    /// <summary>
    /// Creates one posed figure. The clip set is assigned before an animation is chosen from it,
    /// and the clip is then advanced by the given number of seconds and stopped there.
    /// </summary>
    private static SkeletonAnimation Unit(World world, Node root, ClipSet clips, float x, float y, float scale, string clip, float time, int order)
    {
        var n = world.CreateNode(clips.Family, root);
        n.LocalPosition = new Vector3(x, y, 0);
        n.LocalScale = new Vector3(scale, scale, 1);
        var a = n.AddComponent<SkeletonAnimation>();
        a.Clips = clips;
        a.SortingOrder = order;
        // The loop flag comes from the clip itself; a clip the set lacks counts as not looping.
        bool loop = clips.Get(clip)?.Loop ?? false;
        a.SetAnimation(0, clip, loop);
        a.Advance(time);
        // Zeroed only after Advance, so it cannot influence how far the pose was moved.
        a.TimeScale = 0; // hold the pose
        return a;
    }

    private static void Heroes(World world, Node root)
    {
        // Three classes x five levels, then one figure per family.
        string[] sample = { "shieldGuard", "archer", "archmage" };
        for (int cls = 0; cls < 3; cls++)
            for (int lv = 1; lv <= 5; lv++)
            {
                // The class argument counts from 1 while the loop counts from 0, so "archer" at
                // index 1 is passed as class 2.
                var set = GameArt.HeroClips(world, sample[cls], sample[cls], cls + 1, "hit", lv);
                Unit(world, root, set, -2.9f + (lv - 1) * 1.35f, 4.4f - cls * 1.45f, 1.1f, "standby", 0.3f, 500);
            }
        string[] clips = { "standby", "attack", "skill", "move", "dead" };
        // Runs parallel to clips: entry i is the moment at which clip i is frozen, so "dead" is
        // held at 0.79. Both arrays need the five entries the loop reads.
        float[] times = { 0.2f, 0.28f, 0.4f, 0.1f, 0.79f };
        for (int i = 0; i < 5; i++)
        {
            var set = GameArt.HeroClips(world, "captain", "captain", 1, "hit", 3);
            Unit(world, root, set, -2.9f + i * 1.35f, 0.05f, 1.0f, clips[i], times[i], 500);
        }
        for (int i = 0; i < HeroFamilies.Length; i++)
        {
            var parts = HeroFamilies[i].Split('/');
            // "werewolf/wolf" gives folder "werewolf" and file "wolf"; "archer" gives "archer" for
            // both.
            string folder = parts[0], file = parts.Length > 1 ? parts[1] : parts[0];
            // The limits 11 and 19 mirror the grouping in HeroFamilies and must move when a name
            // is added to the first or second group.
            int cls = i < 11 ? 1 : i < 19 ? 2 : 3;
            var set = GameArt.HeroClips(world, folder, file, cls, "hit", 1 + i % 5);
            // Eight per row, so index 19 falls in column 3 of row 2, at x = -0.44 and y = -3.9.
            int col = i % 8, row = i / 8;
            Unit(world, root, set, -3.05f + col * 0.87f, -1.4f - row * 1.25f, 0.8f, i % 3 == 1 ? "attack" : "standby", 0.28f, 500 + row);
        }
    }

    private static void MonsterPage(World world, Node root)
    {
        for (int i = 0; i < Monsters.Length; i++)
        {
            var (name, type) = Monsters[i];
            int col = i % 6, row = i / 6;
            Unit(world, root, GameArt.MonsterClips(world, name, type), -2.9f + col * 1.16f, 5.0f - row * 1.25f, 0.75f, i % 4 == 2 ? "attack" : "standby", 0.4f, 500 + row);
        }
        for (int b = 1; b <= 10; b++)
        {
            int col = (b - 1) % 5, row = (b - 1) / 5;
            // Bosses are requested by built name, "boss1" to "boss10", with type 3, in two rows of
            // five at y = -3.0 and -5.4.
            Unit(world, root, GameArt.MonsterClips(world, "boss" + b, 3), -2.9f + col * 1.45f, -3.0f - row * 2.4f, 0.75f, "standby", 0.3f, 600 + row);
        }
    }

    private static void EffectPage(World world, Node root)
    {
        for (int i = 0; i < Effects.Length; i++)
        {
            int col = i % 6, row = i / 6;
            var set = GameArt.EffectClips(world, Effects[i], 0.6f);
            Unit(world, root, set, -3.0f + col * 1.2f, 5.4f - row * 1.05f, 1.0f, "animation", 0.25f, 800);
        }
        var names = GameArt.UiNames;
        for (int i = 0; i < names.Count; i++)
        {
            int col = i % 7, row = i / 7;
            var n = world.CreateNode(names[i], root);
            n.LocalPosition = new Vector3(-3.05f + col * 1.0f, -0.3f - row * 1.0f, 0);
            var s = GameArt.Ui(world, names[i]);
            // Scales by the longer side, which keeps the proportions: a 1.6 by 0.4 sprite gets 0.5
            // and appears as 0.8 by 0.2. The sprite needs at least one side above zero.
            float k = 0.8f / MathF.Max(s.WorldSize.X, s.WorldSize.Y);
            n.LocalScale = new Vector3(k, k, 1);
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = s;
            r.SortingOrder = 900;
        }
    }

    private static void Backgrounds(World world, Node root)
    {
        for (int i = 1; i <= 10; i++)
        {
            int col = (i - 1) % 4, row = (i - 1) / 4;
            var n = world.CreateNode("bg" + i, root);
            n.LocalPosition = new Vector3(-2.7f + col * 1.8f, 4.3f - row * 3.3f, 0);
            // A background is 7.2 by 12.8 units (360 by 640 pixels at 50 per unit), so 0.24 makes
            // it about 1.73 by 3.07, just inside the 1.8 by 3.3 grid step.
            n.LocalScale = new Vector3(0.24f, 0.24f, 1);
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = GameArt.Background(world, i);
            r.SortingOrder = 10;
        }
    }
}
