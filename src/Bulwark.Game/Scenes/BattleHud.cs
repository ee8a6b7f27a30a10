using Bulwark.Game.Data;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Scenes;

/// <summary>
/// The arranging and fighting interface of the battle scene: the offer buttons with their prices,
/// the confirm button, the coin and ticket labels, the active-skill slots, the skill description,
/// the speed button and the settings panel; and the merge-line object.
/// </summary>
public static class BattleHud
{
    private static readonly Color Dark = Color.Hex("#2b2233");
    private static readonly Color CoverColor = new(0.05f, 0.05f, 0.1f, 0.62f);
    /// <summary>Slots above the kill bar, below the board's fighting frame.</summary>
    private const float SlotY = 305;

    public static void Build(World world, Node ui, manage manage, gameReady board)
    {
        line.RegisterTemplates(world);
        // Under the board's canvas: markers are sized in canvas pixels like the board itself.
        var lineNode = world.CreateNode("line", board.roleTemp.Parent);
        board.line = lineNode.AddComponent<line>();

        manage.timeScale = manage.LoadSpeed(world.Prefs);
        manage.Node.AddComponent<hudKeys>().manage = manage;

        TopBar(world, ui, manage);
        OfferButtons(world, board);
        Confirm(world, ui, board);
        SkillBar(world, manage, board);
        SkillDescription(world, ui, manage);
        Settings(world, manage);
    }

    private static Label CostLabel(World world, Node parent, string text, float x) =>
        Ui.AddLabel(parent, "cost", text, x, 0, 60, 36, 26, Color.White);

    /// <summary>Height of the caption strip at the canvas top (the board's top cells start just under it).</summary>
    public const float CaptionHeight = 34;

    private static void TopBar(World world, Node ui, manage manage)
    {
        var top = ui.Find("top");
        if (top is null) return;
        const float h = CaptionHeight;
        // Room on the left for the settings button, and for the ticket count on the right.
        if (top.Find("stage") is { } stage) { stage.LocalPosition = new Vector3(-175, 0, 0); stage.GetComponent<Label>()!.Size = new Vector2(230, h); }
        if (top.Find("wave") is { } wave) { wave.LocalPosition = new Vector3(-10, 0, 0); wave.GetComponent<Label>()!.Size = new Vector2(120, h); }
        if (top.Find("coinIcon") is { } coin) coin.LocalPosition = new Vector3(85, 0, 0);
        if (top.Find("silver") is { } silver) { silver.LocalPosition = new Vector3(150, 0, 0); silver.GetComponent<Label>()!.Size = new Vector2(80, h); }
        Ui.AddImage(top, "ticketIcon", GameArt.Ui(world, "ticket"), 225, 0, 32, 26);
        manage.ADpaperShow = Ui.AddLabel(top, "ticket", "", 290, 0, 80, h, 25);
        // A finger-sized button in the corner: it reaches below the strip, but only into the margin
        // left of the board (the arranging board starts at canvas x 95, the fighting one further down).
        const float size = 58;
        var set = Ui.AddButton(top, "setButton", GameArt.Ui(world, "button"), -360 + 5 + size / 2, h / 2 - 4 - size / 2, size, size, "II", 28, manage.openSet);
        set.PlayPressSound = false;
    }

    private static Node PriceIcon(World world, Node button, string name, string sprite, string? cost)
    {
        var n = Ui.Child(button, name, 0, -24);
        Ui.AddImage(n, "icon", GameArt.Ui(world, sprite), cost is null ? 0 : -18, 0, 34, 30);
        if (cost is not null) CostLabel(world, n, cost, 20);
        n.SetActive(false);
        return n;
    }

    private static Button OfferButton(World world, Node parent, string name, float x, string title, Action click)
    {
        var b = Ui.AddButton(parent, name, GameArt.Ui(world, "button"), x, 0, 140, 96, null, 26, click);
        // A little in from the button's edges, so a caption that shrinks to fit keeps a margin.
        Ui.AddLabel(b.Node, "Text", world.T(title), 0, 18, 124, 40, 26, Dark);
        return b;
    }

    private static void OfferButtons(World world, gameReady board)
    {
        var ready = board.readyButtonNode;
        if (ready is null) return;
        var normal = OfferButton(world, ready, "refreshButton", -280, "刷新", board.refreshForNormal).Node;
        board.silverForNormalrefresh = PriceIcon(world, normal, "silver", "coin", gameReady.RefreshPrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
        board.ADpaperForNormalrefresh = PriceIcon(world, normal, "ticket", "ticket", "1");
        board.ADForNormalrefresh = PriceIcon(world, normal, "ad", "ad", null);

        var ad = OfferButton(world, ready, "ADrefreshButton", -130, "高级刷新", board.refreshForAD).Node;
        board.ADrefreshButton = ad;
        board.ADpaperForADrefresh = PriceIcon(world, ad, "ticket", "ticket", "1");
        board.ADForADrefresh = PriceIcon(world, ad, "ad", "ad", null);

        var add = OfferButton(world, ready, "addCubeButton", 20, "加地块", board.insertAdCube).Node;
        // The caption keeps clear of the count beside it.
        add.Find("Text")!.LocalPosition = new Vector3(-14, 18, 0);
        add.Find("Text")!.GetComponent<Label>()!.Size = new Vector2(100, 40);
        board.addSpaceNumShow = Ui.AddLabel(add, "num", "(3)", 50, 18, 50, 40, 24, Dark);
        board.addCubeButton = add;
        board.ADpaperForAddCube = PriceIcon(world, add, "ticket", "ticket", "1");
        board.ADForAddCube = PriceIcon(world, add, "ad", "ad", null);
    }

    private static void Confirm(World world, Node ui, gameReady board)
    {
        var n = Ui.Child(ui, "confirmButton", 0, -540);
        Ui.AddButton(n, "button", GameArt.Ui(world, "button"), 0, 0, 280, 100, world.T("确定地块"), 38, board.confirmSelect);
        n.Find("button")!.Find("Text")!.GetComponent<Label>()!.Color = Dark;
        n.SetActive(false);
        board.confirmButton = n;
    }

    private static void SkillBar(World world, manage manage, gameReady board)
    {
        var bar = board.skillButtonNode;
        if (bar is null) return;
        manage.skillNode = bar;
        for (int i = 0; i < 3; i++)
        {
            int slot = i;
            float x = -200 + 200 * i;
            var b = Ui.AddButton(bar, "slot" + i, GameArt.Ui(world, "panel"), x, SlotY, 150, 150, null, 30, () => manage.touchSkill(slot));
            b.PlayPressSound = false;
            var icon = Ui.AddImage(b.Node, "icon", null, 0, 0, 120, 120);
            icon.PreserveAspect = true;
            manage.skillIcon[i] = icon;
            var cover = Ui.AddImage(b.Node, "cover", null, 0, 0, 150, 150, CoverColor).Node;
            manage.heroSkillCover[i] = cover;
            var time = Ui.AddLabel(b.Node, "time", "", 0, 0, 150, 80, 56);
            time.Outline = true;
            manage.heroSkillTime[i] = time;
            var lockMark = Ui.AddImage(b.Node, "lock", GameArt.Ui(world, "lock"), 0, 0, 70, 70).Node;
            lockMark.SetActive(false);
            manage.lockIcon[i] = lockMark;
            Ui.AddImage(b.Node, "energyIcon", GameArt.Ui(world, "energy"), -50, -56, 30, 30);
            var costLabel = Ui.AddLabel(b.Node, "cost", "", 0, -56, 70, 34, 24);
            costLabel.Outline = true;
            costLabel.Node.Name = "costLabel";
        }
        var descButtons = Ui.Child(bar, "skillDescButtonNode");
        manage.skillDescButtonNode = descButtons;
        for (int i = 0; i < 3; i++)
        {
            int slot = i;
            Ui.AddButton(descButtons, "desc" + i, GameArt.Ui(world, "button"), -200 + 200 * i + 62, SlotY + 62, 44, 44, "?", 28, () => manage.checkSkill(slot))
                .Node.Find("Text")!.GetComponent<Label>()!.Color = Dark;
        }
        var speed = Ui.AddButton(bar, "speedButton", GameArt.Ui(world, "button"), 300, SlotY + 140, 110, 62, null, 30, manage.switchSpeed);
        manage.speedText = Ui.AddLabel(speed.Node, "Text", "", 0, 0, 110, 62, 32, Dark);
        manage.ShowSpeed();
    }

    private static void SkillDescription(World world, Node ui, manage manage)
    {
        var n = Ui.Child(ui, "skillDescNode", 0, -140);
        var panel = Ui.AddButton(n, "panel", GameArt.Ui(world, "panel"), 0, 0, 600, 250, null, 28, manage.closeSkillDesc);
        panel.PlayPressSound = false;
        manage.skillNameText = Ui.AddLabel(n, "name", "", -120, 85, 320, 50, 34, Dark, TextAlign.Left);
        manage.skillLevelText = Ui.AddLabel(n, "level", "", 200, 85, 160, 50, 28, Dark);
        manage.skillCost = Ui.AddLabel(n, "cost", "", -150, 40, 260, 40, 26, Color.Hex("#b0620a"), TextAlign.Left);
        var desc = Ui.AddLabel(n, "desc", "", 0, -50, 540, 140, 24, Dark, TextAlign.Left);
        desc.Wrap = true;
        manage.skillDesc = desc;
        manage.skillDescNode = n;
        n.SetActive(false);
    }

    private static void Settings(World world, manage manage)
    {
        // Above the skill pick's cards, which it may pause over.
        var root = Ui.CreateRoot(world, "SetRoot", "coverUI", 20);
        var set = Ui.Child(root, "setNode");
        // The dim backdrop swallows touches, so nothing behind the panel reacts.
        Ui.AddImage(set, "dim", null, 0, 0, 720, 1280, new Color(0, 0, 0, 0.55f));
        Ui.AddImage(set, "panel", GameArt.Ui(world, "panel"), 0, 40, 580, 560);
        Ui.AddLabel(set, "title", world.T("设置"), 0, 270, 400, 60, 44, Dark);
        Ui.AddLabel(set, "musicLabel", world.T("音乐"), -200, 160, 120, 50, 32, Dark);
        manage.musicSlider = AddSlider(set, "musicSlider", 60, 160);
        Ui.AddLabel(set, "sfxLabel", world.T("音效"), -200, 60, 120, 50, 32, Dark);
        manage.sfxSlider = AddSlider(set, "sfxSlider", 60, 60);
        var resume = Ui.AddButton(set, "closeButton", GameArt.Ui(world, "button"), 0, -70, 300, 90, world.T("继续战斗"), 34, manage.closeSet);
        resume.PlayPressSound = false;
        resume.Node.Find("Text")!.GetComponent<Label>()!.Color = Dark;
        var home = Ui.AddButton(set, "backButton", GameArt.Ui(world, "button"), 0, -180, 300, 90, world.T("返回主页"), 34, manage.backToMain);
        home.PlayPressSound = false;
        home.Node.Find("Text")!.GetComponent<Label>()!.Color = Dark;
        set.SetActive(false);
        manage.setNode = set;
    }

    // The hub's slider, round knob and all: one look for the same setting everywhere.
    private static Slider AddSlider(Node parent, string name, float x, float y) => Presentation.UiKit.UiKit.Slider(parent, name, x, y, 300);
}
