using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Skills;

/// <summary>
/// Templates of the skills: the pick's card and its icon frames by quality, and every effect the
/// active skills name under "gamePrefab/skillEffect/" (cast effects over the field, body effects
/// and buff markers on the units).
/// </summary>
public static class SkillTemplates
{
    public const string CardPath = "skills/selectSkillCard";
    public const string SkillEffectFolder = "gamePrefab/skillEffect/";
    public static readonly string[] FramePaths = { "skills/skillFrame1", "skills/skillFrame2", "skills/skillFrame3", "skills/skillFrame4", "skills/skillFrame5", "skills/skillFrame6" };

    /// <summary>Size of a cast effect in interface pixels before the cast's own 1.5 times.</summary>
    public const float CastScale = 400f;
    /// <summary>Card size in interface pixels.</summary>
    public const float CardWidth = 210, CardHeight = 500;
    /// <summary>Icon frame size in interface pixels (the taken-skills panel shows it at 0.6).</summary>
    public const float FrameSize = 130;

    public static readonly string[] QualityWords = { "普通", "精良", "稀有", "史诗" };

    public static void Register(World world, ConfigTables tables)
    {
        var t = world.Templates;
        if (!t.Has(CardPath)) t.Register(CardPath, n => BuildCard(world, n));
        for (int q = 1; q <= FramePaths.Length; q++)
        {
            int q0 = q;
            if (!t.Has(FramePaths[q - 1])) t.Register(FramePaths[q - 1], n => BuildFrame(world, n, q0));
        }
        foreach (var row in tables.useSkill)
        {
            // A cast effect lasts as long as the cast may, so the cap on the cast time is the row's own.
            Cast(world, row.beginEffect, MathF.Max(1f, row.continues));
            Effect(world, row.bodyEffect, 1f, 1.2f, false);
            Effect(world, row.buff, 1f, 1.0f, true);
        }
    }

    private static void Effect(World world, string name, float scale, float lifetime, bool loop)
    {
        if (string.IsNullOrEmpty(name)) return;
        string path = SkillEffectFolder + name;
        if (world.Templates.Has(path)) return;
        world.Templates.Register(path, n =>
        {
            n.LocalScale = new Vector3(scale, scale, 1);
            var sk = n.AddComponent<SkeletonAnimation>();
            sk.Clips = GameArt.EffectClips(world, "skill/" + name, lifetime);
            sk.SortingLayer = "effect";
            sk.SortingOrder = 30;
            sk.SetAnimation(0, loop ? "loop" : "animation", loop);
        });
    }

    // A cast reads over the whole field: the named effect large in the middle and a ring of smaller
    // copies that opens out and turns while the cast lasts.
    private static void Cast(World world, string name, float lifetime)
    {
        if (string.IsNullOrEmpty(name)) return;
        string path = SkillEffectFolder + name;
        if (world.Templates.Has(path)) return;
        world.Templates.Register(path, n =>
        {
            n.LocalScale = new Vector3(CastScale, CastScale, 1);
            var clips = GameArt.EffectClips(world, "skill/" + name, lifetime);
            var sk = n.AddComponent<SkeletonAnimation>();
            sk.Clips = clips;
            sk.SortingLayer = "effect";
            sk.SetAnimation(0, "animation", false);
            var motion = n.AddComponent<SkillCastMotion>();
            for (int i = 0; i < SkillCastMotion.Shards; i++)
            {
                var shard = world.CreateNode("shard" + i, n);
                shard.LocalScale = new Vector3(0.35f, 0.35f, 1);
                var s = shard.AddComponent<SkeletonAnimation>();
                s.Clips = clips;
                s.SetAnimation(0, "loop", true);
                motion.shards.Add(shard);
            }
        });
    }

    private static void BuildCard(World world, Node n)
    {
        var c = n.AddComponent<selectSkillContent>();
        c.frame = Ui.AddImage(n, "frame", GameArt.QualityFrame(world, 1), 0, 0, CardWidth, CardHeight);
        c.back = Ui.AddImage(n, "back", GameArt.Ui(world, "panel"), 0, -8, CardWidth - 26, CardHeight - 42, Color.Hex("#fff6e3"));
        for (int i = 0; i < 4; i++)
        {
            var l = Ui.AddLabel(n, "quality" + (i + 1), world.T(QualityWords[i]), 0, 218, 120, 34, 22, GameArt.QualityColor(i + 1));
            l.Outline = true;
            l.Node.SetActive(false);
            c.qualityWord[i] = l;
        }
        // Inside the card's back with a margin: a longer name shrinks rather than touching the frame.
        c.skillName = Ui.AddLabel(n, "skillName", "", 0, 176, CardWidth - 40, 44, 30, Color.Hex("#3a2a1a"));
        c.skillNode = Ui.Child(n, "skillNode", 0, 82);
        // Top to bottom without overlaps: the text (three lines at most) under the icon, whom it
        // reaches, then up to two rows of portraits that end inside the card.
        c.explain = Ui.AddLabel(n, "explain", "", 0, -22, CardWidth - 34, 84, 21, Color.Hex("#4a3826"));
        c.explain.Wrap = true;
        // A long description shrinks rather than running into the icon above or the reach line below.
        c.explain.ShrinkToFit = true;
        c.explain.MinFontSize = 15;
        c.aimExplain = Ui.AddLabel(n, "aimExplain", "", 0, -80, CardWidth - 30, 28, 21, Color.Hex("#b0542a"));
        c.heroNode = Ui.Child(n, "heroNode", 0, -100);
        var b = n.AddComponent<Button>();
        b.OnClick.Add(c.touchSelf);
        c.button = b;
    }

    private static void BuildFrame(World world, Node n, int quality)
    {
        var s = n.AddComponent<selectSkillShow>();
        Ui.AddImage(n, "frame", GameArt.QualityFrame(world, quality), 0, 0, FrameSize, FrameSize);
        s.pic = Ui.AddImage(n, "pic", null, 0, 0, FrameSize - 30, FrameSize - 30);
        s.button = n.AddComponent<Button>();
        s.button.OnClick.Add(s.touchIcon);
    }
}
