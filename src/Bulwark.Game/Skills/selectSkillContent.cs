using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Skills;

/// <summary>
/// One card of the skill pick: quality frame and word, the skill's icon, name and text, whom it
/// reaches, and the portraits of the battle's heroes it applies to. A display-only card (the
/// pop-up of the taken-skills panel) ignores taps.
/// </summary>
public sealed class selectSkillContent : Component, ISkillCard
{
    public selectSkill? skillData;
    public bool isShow;
    public readonly Label?[] qualityWord = new Label?[4];
    public string[] skillFrame = SkillTemplates.FramePaths;
    public Node? skillNode, heroNode;
    public Label? skillName, explain, aimExplain;
    public Image? frame, back;
    public Button? button;
    public float roleBaseSclae = 64;

    /// <summary>Portraits shown at most: two rows of three fit the card.</summary>
    public const int MaxPortraits = 6;

    public static string? AimText(int pointType) => pointType switch
    {
        1 => "所有成员",
        2 => "力量型成员",
        3 => "敏捷型成员",
        4 => "智慧型成员",
        5 => "所有敌方单位",
        6 => "以下特定成员",
        _ => null,
    };

    /// <summary>Where portrait k stands under the hero node.</summary>
    public static Vector2 PortraitPos(int k) => new(k % 3 == 1 ? -60 : k % 3 == 2 ? 60 : 0, -80 * (k / 3) - 20);

    public void initSkillInfo(selectSkill data, bool isS)
    {
        skillData = data;
        isShow = isS;
        if (data.quality >= 1 && data.quality <= 4)
            for (int i = 0; i < 4; i++) qualityWord[i]?.Node.SetActive(i == data.quality - 1);
        if (frame is not null) frame.Sprite = GameArt.QualityFrame(World, data.quality);
        if (back is not null) back.Color = Palette(data.quality);
        if (skillName is not null) skillName.Text = data.name;
        if (skillNode is not null)
        {
            var path = skillFrame[Math.Clamp(data.quality - 1, 0, skillFrame.Length - 1)];
            var icon = World.Templates.Instantiate(path, skillNode);
            if (icon is not null)
            {
                icon.LocalPosition = Vector3.Zero;
                icon.LocalScale = Vector3.One;
                icon.GetComponent<selectSkillShow>()?.initSkill(data, false);
            }
        }
        if (explain is not null) explain.Text = data.explain;
        if (aimExplain is not null && AimText(data.pointType) is { } aim) aimExplain.Text = World.T(aim);
        if (data.pointType != 1 && data.pointType != 5) ShowHeroes(data);
    }

    // A light wash of the quality colour behind the text keeps the card readable in every quality.
    private static Color Palette(int quality)
    {
        var q = GameArt.QualityColor(quality);
        return new Color(1 - (1 - q.R) * 0.18f, 1 - (1 - q.G) * 0.18f, 1 - (1 - q.B) * 0.18f, 1);
    }

    private void ShowHeroes(selectSkill data)
    {
        if (heroNode is null) return;
        var g = Find<game>(game.NodeName);
        if (g is null) return;
        var seen = new List<int>();
        for (int i = 0; i < g.role.Count && seen.Count < MaxPortraits; i++)
        {
            var u = g.role[i];
            var info = Node.Alive(u) ? u.GetComponent<roleControl>()?.roleInfo : null;
            if (info is null || seen.Contains(info.id) || !heroSelectSkill.AppliesTo(data, info)) continue;
            int k = seen.Count;
            seen.Add(info.id);
            var p = PortraitPos(k);
            // The two big families are drawn smaller so every face fits its place.
            float size = (info.fileName is "elephant" or "juggernaut" ? 40 : roleBaseSclae) * 0.9f;
            var pic = Ui.AddImage(heroNode, "hero" + k, GameArt.Portrait(World, info.folder, info.heroType), p.X, p.Y, size, size);
            Ui.AddImage(pic.Node, "stars", GameArt.LevelStars(World, info.level), 0, -size * 0.5f, size * 0.9f, size * 0.22f);
        }
    }

    public void touchSelf()
    {
        if (isShow || skillData is null) return;
        Find<heroSelectSkill>(heroSelectSkill.NodeName)?.pickCard(skillData);
    }
}

/// <summary>A skill icon in its quality frame; a tappable one opens the pop-up card.</summary>
public sealed class selectSkillShow : Component
{
    public Image? pic;
    public Button? button;
    public selectSkill? mySkill;
    public bool canTouch;

    public void initSkill(selectSkill skill, bool touch)
    {
        mySkill = skill;
        canTouch = touch;
        if (pic is not null) pic.Sprite = GameArt.Icon(World, "icon/selectSkill/" + skill.icon);
        // The card's own icon must let the tap through to the card.
        if (button is not null) button.Enabled = touch;
    }

    public void touchIcon()
    {
        if (!canTouch || mySkill is null) return;
        Find<heroSelectSkill>(heroSelectSkill.NodeName)?.initShowSkillInfo(mySkill, Node.Position2);
    }
}
