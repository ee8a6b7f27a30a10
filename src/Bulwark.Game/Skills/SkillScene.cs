using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Skills;

/// <summary>
/// The battle scene's skill parts: the card panel, the taken-skills panel and its pop-up above
/// everything, the cast layer (screen cover and cast effects) over the field, and the active-skill
/// caster on the manager's skill node. Built after the rest of the battle scene.
/// </summary>
public static class SkillScene
{
    /// <summary>Centre of the fighting field in canvas pixels (where cast effects are placed).</summary>
    public static readonly Vector2 FieldCentre = new(90, 180);

    public static void Build(World world)
    {
        var tables = ConfigSource.For(world);
        if (tables is not null) SkillTemplates.Register(world, tables);
        var pick = world.FindComponent<heroSelectSkill>(heroSelectSkill.NodeName);
        var manageNode = world.Find(manage.NodeName);

        var root = Ui.CreateRoot(world, "SkillRoot", "coverUI", 10);
        var selectUI = Ui.Child(root, "selectUI");
        Dim(world, selectUI, 0.7f);
        var banner = Ui.AddImage(selectUI, "banner", GameArt.Ui(world, "panel"), 0, 500, 520, 96, Color.Hex("#ffd86b"));
        var title = Ui.AddLabel(banner.Node, "title", world.T("选择一项技能"), 0, 2, 500, 80, 44, Color.Hex("#5a2d00"));
        title.Outline = false;
        var hint = Ui.AddLabel(selectUI, "hint", world.T("升级!点击卡牌获得技能"), 0, 430, 600, 40, 26, Color.Hex("#fff3c4"));
        hint.Outline = true;
        Ui.AddButton(selectUI, "allGetSkillButton", GameArt.Ui(world, "button"), 0, -200, 280, 90, world.T("已获得技能"), 34,
            () => world.FindComponent<heroSelectSkill>(heroSelectSkill.NodeName)?.showAllGetSkill());
        selectUI.SetActive(false);

        var allGetSkill = Ui.Child(root, "allGetSkill");
        Dim(world, allGetSkill, 0.75f);
        Ui.AddImage(allGetSkill, "panel", GameArt.Ui(world, "panel"), 0, 60, 690, 880, Color.Hex("#fff6e3"));
        var head = Ui.AddImage(allGetSkill, "banner", GameArt.Ui(world, "panel"), 0, 480, 420, 90, Color.Hex("#ffd86b"));
        Ui.AddLabel(head.Node, "title", world.T("已获得技能"), 0, 2, 400, 80, 40, Color.Hex("#5a2d00"));
        Ui.Child(allGetSkill, "content");
        Ui.AddLabel(allGetSkill, "empty", world.T("还没有获得技能"), 0, 100, 500, 60, 30, Color.Hex("#8a7a66"));
        Ui.AddButton(allGetSkill, "backButton", GameArt.Ui(world, "button"), 0, -420, 240, 90, world.T("返回"), 36,
            () => world.FindComponent<heroSelectSkill>(heroSelectSkill.NodeName)?.switchToSelectUI());
        allGetSkill.SetActive(false);

        var info = Ui.Child(root, "showSkillInfo");
        var closer = Ui.AddImage(info, "closer", null, 0, 0, 720, 1280, new Color(0, 0, 0, 0.35f)).Node.AddComponent<Button>();
        closer.OnClick.Add(() => world.FindComponent<heroSelectSkill>(heroSelectSkill.NodeName)?.closeShowSkillInfo());
        var infoNode = Ui.Child(info, "showSkillInfoNode");
        info.SetActive(false);

        // The cast layer sits over the field and the interface, under the card panel.
        var cast = Ui.CreateRoot(world, "SkillCastRoot", "UI", 5);
        var cover = Ui.AddImage(cast, "bgCover", null, 0, 0, 720, 1280, new Color(0.03f, 0.02f, 0.08f, 0.5f));
        cover.RaycastTarget = false;
        cover.Node.SetActive(false);
        var up = Ui.Child(cast, "skillNodeUP", FieldCentre.X, FieldCentre.Y);

        var casterNode = world.CreateNode(heroSkillUse.NodeName, manageNode);
        var caster = casterNode.AddComponent<heroSkillUse>();
        caster.bgCover = cover.Node;
        caster.skillNodeUP = up;
        caster.monsterNode = world.Find(SceneObjects.MonsterNode);

        if (pick is not null)
        {
            pick.selectUI = selectUI;
            pick.allGetSkill = allGetSkill;
            pick.showSkillInfo = info;
            pick.showSkillInfoNode = infoNode;
        }
        SkillDemo.AttachIfAsked(world);
    }

    private static void Dim(World world, Node parent, float alpha)
    {
        // A pickable image takes every tap behind the panel, so the field and the board cannot be touched while it is up.
        Ui.AddImage(parent, "dim", null, 0, 0, 720, 1280, new Color(0.02f, 0.02f, 0.06f, alpha));
    }
}
