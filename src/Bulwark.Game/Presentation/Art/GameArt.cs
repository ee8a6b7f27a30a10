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
/// (its hit event: "Effects" for monsters, the hero row's <c>judge</c> name for heroes), "dead".
/// </summary>
public static class GameArt
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, ClipSet> clipCache = new(StringComparer.Ordinal);

    /// <summary>Clips and pose of a hero template "gamePrefab/role/{folder}/{fileName}".</summary>
    public static ClipSet HeroClips(World world, string folder, string fileName, int heroType, string judge)
    {
        string key = $"hero/{folder}/{fileName}/{heroType}/{judge}";
        lock (gate)
        {
            if (clipCache.TryGetValue(key, out var cached)) return cached;
            string hit = string.IsNullOrEmpty(judge) ? "Effects" : judge;
            var look = UnitLook.ForHero(folder, fileName, heroType);
            var set = new ClipSet(key, UnitPainter.HeroPose(world, look),
                new ClipDef("standby", 1.2f, true),
                new ClipDef("move", 0.6f, true, new ClipEvent("step", 0.15f), new ClipEvent("step", 0.45f)),
                new ClipDef("attack", 0.6f, false, new ClipEvent(hit, 0.3f)),
                new ClipDef("skill", 0.9f, false, new ClipEvent(hit, 0.45f)),
                new ClipDef("dead", 0.8f, false));
            clipCache[key] = set;
            return set;
        }
    }

    /// <summary>Clips and pose of a monster template "gamePrefab/monster/{fileName}".</summary>
    public static ClipSet MonsterClips(World world, string fileName, int type)
    {
        string key = $"monster/{fileName}/{type}";
        lock (gate)
        {
            if (clipCache.TryGetValue(key, out var cached)) return cached;
            var look = UnitLook.ForMonster(fileName, type);
            var set = new ClipSet(key, UnitPainter.MonsterPose(world, look),
                new ClipDef("standby", 1.0f, true),
                new ClipDef("appear", 1.0f, false),
                new ClipDef("move", 0.8f, true, new ClipEvent("step", 0.2f), new ClipEvent("step", 0.6f)),
                new ClipDef("attack", 0.8f, false, new ClipEvent("Effects", 0.45f)),
                new ClipDef("skill", 1.2f, true, new ClipEvent("Effects", 0.6f)),
                new ClipDef("dead", 0.7f, false));
            clipCache[key] = set;
            return set;
        }
    }

    /// <summary>Clips of an effect template (projectiles, hits, buffs): one clip "animation" whose length is its lifetime.</summary>
    public static ClipSet EffectClips(World world, string name, float lifetime = 0.5f)
    {
        string key = $"effect/{name}/{lifetime}";
        lock (gate)
        {
            if (clipCache.TryGetValue(key, out var cached)) return cached;
            var set = new ClipSet(key, EffectPainter.Pose(world, name),
                new ClipDef("animation", lifetime, false),
                new ClipDef("loop", lifetime, true));
            clipCache[key] = set;
            return set;
        }
    }

    /// <summary>The stage background "BG/bg{index}" (720 x 1280 canvas pixels).</summary>
    public static Sprite Background(World world, int index) => BackgroundPainter.Get(world, index);

    /// <summary>Interface and board sprites by name (see <see cref="UiSprites"/> for the names).</summary>
    public static Sprite Ui(World world, string name) => UiSprites.Get(world, name);

    /// <summary>Portrait of a hero family ("roleHead/{folder}" and "rolePic/{folder}").</summary>
    public static Sprite Portrait(World world, string folder) => UnitPainter.Portrait(world, UnitLook.ForHero(folder, folder, 0));
}

/// <summary>Colours and proportions of one unit kind, derived from its name so every kind differs.</summary>
public readonly record struct UnitLook(string Name, int Kind, Color Body, Color Trim, Color Skin, float Size, int Weapon)
{
    public static UnitLook ForHero(string folder, string fileName, int heroType)
    {
        uint h = Hash(folder);
        var body = Palette.Hue(h);
        int weapon = heroType switch { 1 => 0, 2 => 1, 3 => 2, _ => (int)(h % 3) };
        return new UnitLook("hero_" + folder + "_" + fileName, 0, body, Palette.Hue(h * 7 + 3).WithAlpha(1), new Color(1f, 0.85f, 0.7f), 1f, weapon);
    }

    public static UnitLook ForMonster(string fileName, int type)
    {
        uint h = Hash(fileName);
        float size = type switch { 3 => 1.6f, 2 => 1.3f, 4 or 5 => 1.15f, _ => 1f };
        var body = Color.Lerp(Palette.Hue(h), new Color(0.35f, 0.3f, 0.35f), 0.35f);
        return new UnitLook("monster_" + fileName + "_" + type, type, body, Palette.Hue(h * 13 + 5), new Color(1, 1, 1), size, (int)(h % 4));
    }

    public static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return h;
    }
}

internal static class Palette
{
    private static readonly Color[] hues =
    {
        Color.Hex("#e85d5d"), Color.Hex("#f2a541"), Color.Hex("#f5d547"), Color.Hex("#7bc96f"), Color.Hex("#47b5c9"),
        Color.Hex("#5b7ee5"), Color.Hex("#9a6be0"), Color.Hex("#e06bb7"), Color.Hex("#8d6e4f"), Color.Hex("#6fc9b0"),
    };

    public static Color Hue(uint h) => hues[h % (uint)hues.Length];
    public static readonly Color Outline = Color.Hex("#2b2233");
}
