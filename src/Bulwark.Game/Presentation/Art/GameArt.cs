using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>
/// The game's procedural look, asked for by name. Logic code builds the structure of a template
/// (anchors, components, colliders) and takes its clips and sprites from here, so the clip
/// lengths and event times that drive the fight live next to the drawings that show them.
///
/// Clip names every unit family has: "standby" (loop), "move" (loop, "step" events), "attack"
/// (its hit event: "Effects" for monsters, the hero row's <c>judge</c> name for heroes), "skill", "dead";
/// monsters also "appear". Lengths are fixed per family, never random:
/// heroes "standby" 1.2 s, "move" 0.6 s (steps at 0.15 and 0.45), "attack" 0.6 s (hit at 0.3),
/// "skill" 0.9 s (hit at 0.45), "dead" 0.8 s; monsters "standby" 1.0 s, "appear" 1.0 s, "move" 0.8 s
/// (steps at 0.2 and 0.6), "attack" 0.8 s ("Effects" at 0.45), "skill" 1.2 s loop ("Effects" at 0.6),
/// "dead" 0.7 s. Pose functions allocate nothing per frame; every sprite is painted once and cached
/// by name in <see cref="World.Sprites"/>.
///
/// Looks: heroes come in three classes by <c>heroType</c> (1 armoured guard with a melee weapon,
/// 2 light marksman with bow, crossbow, gun or knives, 3 robed caster with a staff and a glowing orb),
/// each card family (folder) with its own colours, headgear and weapon; the star level shows as a row
/// of stars at the feet, trim colour (bronze, silver, gold), a slightly larger figure and, at 4 and 5,
/// an aura. Monsters take their shape and colours from the words of their template name; elites
/// (type 4, 5) wear spikes, a star badge and an orange or violet aura; bosses (type 2) a crown and cape;
/// the ten big bosses "boss1".."boss10" have their own bodies.
/// </summary>
public static class GameArt
{
    private static readonly object gate = new();

    /// <summary>Length of every hero "attack" clip; the hit event sits at its middle.</summary>
    public const float HeroAttackLength = 0.6f;
    /// <summary>Where a big boss's "appear" pose slams down (a fraction of the 1 s clip).</summary>
    public const float BossAppearSlam = 0.55f;

    /// <summary>Length of every monster "attack" clip; "Effects" fires at <see cref="MonsterHitTime"/>.</summary>
    public const float MonsterAttackLength = 0.8f;
    public const float MonsterHitTime = 0.45f;

    /// <summary>Clips and pose of a hero template "gamePrefab/role/{folder}/{fileName}" at star level 1.</summary>
    public static ClipSet HeroClips(World world, string folder, string fileName, int heroType, string judge)
        => HeroClips(world, folder, fileName, heroType, judge, 1);

    /// <summary>Clips and pose of a hero template at a star level (the row's <c>level</c>, 1-5).</summary>
    public static ClipSet HeroClips(World world, string folder, string fileName, int heroType, string judge, int level)
    {
        level = Math.Clamp(level, 1, 5);
        string key = $"hero/{folder}/{fileName}/{heroType}/{judge}/{level}";
        lock (gate)
        {
            if (TryCached(world, key, out var cached)) return cached;
            string hit = string.IsNullOrEmpty(judge) ? "Effects" : judge;
            var design = HeroDesign.For(folder, fileName, heroType, level);
            var rig = new HeroRig(world, folder + "_" + fileName + "_" + design.Class, design);
            var set = new ClipSet(key, rig.Pose,
                new ClipDef("standby", 1.2f, true),
                new ClipDef("move", 0.6f, true, new ClipEvent("step", 0.15f), new ClipEvent("step", 0.45f)),
                new ClipDef("attack", HeroAttackLength, false, new ClipEvent(hit, HeroAttackLength / 2)),
                new ClipDef("skill", 0.9f, false, new ClipEvent(hit, 0.45f)),
                new ClipDef("dead", 0.8f, false));
            Remember(world, key, set, rig.Probe);
            return set;
        }
    }

    /// <summary>Clips and pose of a monster template "gamePrefab/monster/{fileName}".</summary>
    public static ClipSet MonsterClips(World world, string fileName, int type)
    {
        string key = $"monster/{fileName}/{type}";
        lock (gate)
        {
            if (TryCached(world, key, out var cached)) return cached;
            var design = MonsterDesign.For(fileName, type);
            var rig = new MonsterRig(world, fileName + "_" + type, design);
            var set = new ClipSet(key, rig.Pose,
                new ClipDef("standby", 1.0f, true),
                // The first boss swings its raging blow with "appear": the blow lands at its slam.
                fileName == "boss1" ? new ClipDef("appear", 1.0f, false, new ClipEvent("Effects", BossAppearSlam)) : new ClipDef("appear", 1.0f, false),
                new ClipDef("move", 0.8f, true, new ClipEvent("step", 0.2f), new ClipEvent("step", 0.6f)),
                new ClipDef("attack", MonsterAttackLength, false, new ClipEvent("Effects", MonsterHitTime)),
                new ClipDef("skill", 1.2f, true, new ClipEvent("Effects", 0.6f)),
                new ClipDef("dead", 0.7f, false));
            Remember(world, key, set, rig.Probe);
            return set;
        }
    }

    /// <summary>
    /// Clips of an effect template (projectiles, hits, buffs, status icons): "animation" (once) and
    /// "loop", both as long as its lifetime. The style comes from the words of the name: arrow, bolt,
    /// spear, knife, bullet, fireball/orb, star, lightning/thunder, cloud, beam/breath, hit/bomb/burst,
    /// slash, cast, muzzle, buff/skill auras, heal crosses, level-up rays, "debuff_1"/stun (circling
    /// stars), slow (snail marker), curse; colours from fire, ice/frost, thunder/storm, poison/venom,
    /// dark/night, heal, holy/star/light, arcane, wind; anything else gets a colour hashed from the name.
    /// </summary>
    public static ClipSet EffectClips(World world, string name, float lifetime = 0.5f)
    {
        string key = $"effect/{name}/{lifetime.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        lock (gate)
        {
            if (TryCached(world, key, out var cached)) return cached;
            var rig = new EffectRig(world, name);
            var set = new ClipSet(key, rig.Pose,
                new ClipDef("animation", lifetime, false),
                new ClipDef("loop", lifetime, true));
            Remember(world, key, set, rig.Probe);
            return set;
        }
    }

    /// <summary>The stage background "BG/bg{index}" (720 x 1280 canvas pixels); ten places, repeating after 10.</summary>
    public static Sprite Background(World world, int index) => BackgroundArt.Get(world, index);

    /// <summary>Interface and board sprites by name (see <see cref="UiNames"/> and <see cref="UiSprites"/>).</summary>
    public static Sprite Ui(World world, string name) => UiSprites.Get(world, name);

    /// <summary>
    /// An icon or portrait by its resource path ("icon/selectSkill/attack", "icon/useSkill/3",
    /// "icon/weapon/suit2_part5", "icon/suit/2", "icon/item/paper0", "roleHead/archer", "rolePic/team0");
    /// null for a path that is not an icon path.
    /// </summary>
    public static Sprite? Icon(World world, string path) => IconArt.Get(world, path);

    /// <summary>True when <see cref="Icon"/> draws this path.</summary>
    public static bool IsIconPath(string path) => IconArt.Handles(path);

    /// <summary>Every name <see cref="Ui"/> paints.</summary>
    public static IReadOnlyList<string> UiNames => UiSprites.Names;

    /// <summary>The module cell art name of a merge level: 1 grey, 3 blue, 4 purple, 5 orange, any other green.</summary>
    public static string ModuleCellName(int moudleLevel) => moudleLevel switch
    {
        1 => "moduleGrey",
        3 => "moduleBlue",
        4 => "modulePurple",
        5 => "moduleOrange",
        _ => "moduleGreen",
    };

    /// <summary>The quality frame "frame1".."frame6" (clamped into that range).</summary>
    public static Sprite QualityFrame(World world, int quality) => UiSprites.Get(world, "frame" + Math.Clamp(quality, 1, 6));

    /// <summary>Quality colour 1 white, 2 green, 3 blue, 4 purple, 5 orange, 6 red; grey outside.</summary>
    public static Color QualityColor(int quality) => Palette.Quality(quality);

    /// <summary>A row of 1-5 level stars (the same the heroes wear at their feet).</summary>
    public static Sprite LevelStars(World world, int level) => UnitArt.StarRow(world, level);

    /// <summary>Portrait of a hero family ("roleHead/{folder}" and "rolePic/{folder}"); the class is guessed from the name.</summary>
    public static Sprite Portrait(World world, string folder) => Portrait(world, folder, 0);

    /// <summary>Portrait of a hero family of a known class (the card's <c>heroType</c>).</summary>
    public static Sprite Portrait(World world, string folder, int heroType)
    {
        int cls = heroType is >= 1 and <= 3 ? heroType : GuessClass(folder);
        return world.Sprites.GetOrAdd("portrait/" + folder + "/" + cls, 128, 128, c =>
        {
            var d = HeroDesign.For(folder, folder, cls, 3);
            var bg = Palette.Light(d.Main, 0.35f);
            c.FillRoundRect(0, 0, 128, 128, 20, Palette.Outline);
            c.FillRoundRect(4, 4, 120, 120, 17, bg);
            c.FillCircle(64, 150, 70, Palette.Light(bg, 0.3f));
            var head = new PixelCanvas(140, 150);
            HeroRig.PaintHead(head, d);
            Blit(c, head, -6, -8, 1f);
            c.StrokeRoundRect(4, 4, 120, 120, 17, 4, Palette.Light(bg, 0.5f));
        });
    }

    private static int GuessClass(string folder)
    {
        var w = Words.Of(folder);
        if (Words.Has(w, "archer", "ranger", "crossbowman", "musketeer", "bounty", "hunter", "knife", "thrower", "valkyrie", "gunner")) return 2;
        if (Words.Has(w, "mage", "archmage", "alchemist", "angel", "apprentice", "chronomancer", "elementalist", "priestess", "monk", "poisoner", "wizard", "witch", "sorcerer")) return 3;
        return 1;
    }

    private static void Blit(PixelCanvas dst, PixelCanvas src, int ox, int oy, float scale)
    {
        for (int y = 0; y < dst.Height; y++)
            for (int x = 0; x < dst.Width; x++)
            {
                int sx = (int)((x - ox) / scale), sy = (int)((y - oy) / scale);
                if ((uint)sx >= (uint)src.Width || (uint)sy >= (uint)src.Height) continue;
                var col = src.GetPixel(sx, sy);
                if (col.A > 0) dst.Blend(x, y, col);
            }
    }

    // Each world keeps its own clip sets (worlds built side by side must not share a dictionary), and
    // a set is reused only while its sprites are still the ones in the world's library.
    private sealed class ClipCache
    {
        public readonly Dictionary<string, (ClipSet Set, Sprite Probe)> Sets = new(StringComparer.Ordinal);
    }

    private static bool TryCached(World world, string key, [MaybeNullWhen(false)] out ClipSet set)
    {
        if (world.Services.Find<ClipCache>() is { } cache && cache.Sets.TryGetValue(key, out var e)
            && ReferenceEquals(world.Sprites.Get(e.Probe.Name), e.Probe)) { set = e.Set; return true; }
        set = null;
        return false;
    }

    private static void Remember(World world, string key, ClipSet set, Sprite probe) => world.Services.Get<ClipCache>().Sets[key] = (set, probe);
}
