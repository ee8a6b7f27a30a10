/*
 * Assembles the growth tab out of engine nodes and hands the pieces to an upSkillForMain
 * component, which runs the tab from then on. Build must come first: it creates that component,
 * fills in its references and gives it delegates for making talent nodes and connectors on demand.
 * Open then asks the component to set up its list, and does nothing if Build has not run. The
 * purchase panel and the reward display are built after the scroll view and start hidden.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Hub.Team;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Hub.Talents;

/// <summary>The growth tab: builds the tree's frame, node and connector makers, the purchase panel and the reward display.</summary>
public sealed class TalentScreen : IHubScreen
{
    private upSkillForMain? screen;

    public upSkillForMain? Screen => screen;

    public void Build(Node content)
    {
        var world = content.World;
        // The holder must carry this exact name, because upSkillContent.touchUpSkill looks the
        // component up by it when a talent is pressed.
        var holder = world.CreateNode(upSkillForMain.NodeName, content);
        var s = holder.AddComponent<upSkillForMain>();
        screen = s;

        UiKit.Panel(content, "Board", 0, 10, 690, 1030, UiPalette.Cream);
        var ribbon = UiKit.Rect(content, "Ribbon", 0, 500, 300, 70, UiPalette.Wood);
        ribbon.RaycastTarget = false;
        UiKit.Text(ribbon.Node, "Title", "成长", 0, 2, 280, 56, UiFont.Title, Color.White, outline: true);

        var view = Ui.Child(content, "ScrollView", 0, -25);
        var sv = view.AddComponent<ScrollView>();
        sv.Size = new Vector2(660, 930);
        var back = UiKit.Rect(view, "Back", 0, 0, 660, 930, new Color(0.22f, 0.27f, 0.42f, 1));
        back.RaycastTarget = false;
        var c = Ui.Child(view, "content");
        sv.Content = c;
        // The content is 100 * 250 + 50 = 25050 high. TalentTree.RowY puts layer 99 at -150 and
        // layer 0 at -24900, so y grows upward and the lowest layer sits 150 above the bottom
        // edge.
        sv.ContentSize = new Vector2(660, TalentTree.ContentHeight);
        sv.ScrollTo(Vector2.Zero);
        s.scroll = sv;
        s.content = c;
        // Node x = 0 is the middle of the view; connectors are drawn below the nodes.
        s.lineNode = Ui.Child(c, "lineNode", 330, 0);
        s.skillNode = Ui.Child(c, "skillNode", 330, 0);
        // Both makers share MakeNode and differ only in the flag; the parent is supplied at each
        // call, so no talent node exists until a maker is invoked.
        s.upSkillOne = parent => MakeNode(parent, false);
        s.upSkillThree = parent => MakeNode(parent, true);
        s.lineTemplate = MakeLine;

        BuildPurchasePanel(content, s);
        BuildRewardDisplay(content, s);
    }

    public void Open() => screen?.initUpSkillList();

    public void Close() { }

    private static readonly Color LineColor = Color.Hex("#c9a86a");

    private static upSkillContent MakeNode(Node parent, bool three)
    {
        var world = parent.World;
        // Nodes of a three-talent layer are smaller because they stand 220 apart
        // (TalentTree.ThreeX). The outer ones reach 220 + 56 = 276 from the middle, inside the
        // view's half width of 330.
        float size = three ? 112 : 132;
        var frame = Ui.AddImage(parent, three ? "upSkillThree" : "upSkillOne", UiKit.Circle(world), 0, 0, size, size, UiPalette.WoodDark);
        var n = frame.Node;
        var node = n.AddComponent<upSkillContent>();
        // Ring, picture and cover are stacked in creation order, so the cover dims the picture
        // beneath it. Their raycasts are off so that presses land on the frame, which carries the
        // button.
        Ui.AddImage(n, "Ring", UiKit.Circle(world), 0, 0, size - 10, size - 10, three ? UiPalette.Gold : Color.Hex("#f0e2c0")).RaycastTarget = false;
        node.pic = Ui.AddImage(n, "pic", null, 0, 0, size - 30, size - 30);
        node.pic.RaycastTarget = false;
        var cover = Ui.AddImage(n, "cover", UiKit.Circle(world), 0, 0, size - 10, size - 10, new Color(0.05f, 0.05f, 0.1f, 0.55f));
        cover.RaycastTarget = false;
        node.cover = cover.Node;
        // Offsets follow the node size: for 132 the name is centred at y = -86, the badge at (52,
        // -50) in the lower right corner and the arrow at (54, 52) in the upper right.
        node.nameText = UiKit.Text(n, "name", "", 0, -size / 2 - 20, 220, 32, UiFont.Small, Color.White, outline: true);
        var ad = UiKit.Rect(n, "ad", size / 2 - 14, -size / 2 + 16, 76, 34, UiPalette.Blue);
        ad.RaycastTarget = false;
        node.ad = ad.Node;
        Ui.AddImage(ad.Node, "Icon", GameArt.Ui(world, "ad"), -22, 0, 28, 28).RaycastTarget = false;
        node.adText = UiKit.Text(ad.Node, "adText", "", 12, 0, 50, 30, UiFont.Tiny, Color.White, outline: true);
        var arrow = Ui.AddImage(n, "upArrow", TeamLook.UpArrow(world), size / 2 - 12, size / 2 - 14, 36, 42);
        arrow.RaycastTarget = false;
        node.upArrow = arrow.Node;
        var b = n.AddComponent<Button>();
        // The handler reads the node's fields at the moment of the press, so it can be attached
        // before initUpSkill has filled them.
        b.OnClick.Add(node.touchUpSkill);
        return node;
    }

    /// <summary>Connector pieces to the layer above (rows are 250 apart; nodes cover the ends).</summary>
    private static Node MakeLine(Node parent, int kind)
    {
        var n = Ui.Child(parent, "line" + kind.ToString(System.Globalization.CultureInfo.InvariantCulture));
        const float w = 12;
        // Bars are placed by their centre, and the extra w on a crossbar lets it cover the
        // thickness of the bar it meets. In kind 3 the crossbar runs from -105 - 226 = -331 to
        // 121, and the rise at x = 115 also ends at 115 + 6 = 121, so the corner is flush. Any
        // kind other than 1 to 4 gets the last shape.
        switch (kind)
        {
            case 1: Bar(n, 0, 0, w, 250); break;                                 // straight up
            case 2: Bar(n, 0, 10, w, 230); break;                                // up the left side, from the crossbar
            case 3: Bar(n, -105, 0, 440 + w, w); Bar(n, 115, 115, w, 230); break; // crossbar and the right rise
            case 4: Bar(n, 0, 0, 220 + w, w); Bar(n, -115, -125, w, 250); break;  // left rise, over to the middle
            default: Bar(n, 0, -10, w, 250); Bar(n, -110, 115, 220 + w, w); break; // right rise, over to the middle
        }
        return n;
    }

    private static void Bar(Node n, float x, float y, float w, float h)
        => UiKit.Rect(n, "Bar", x, y, w, h, LineColor).RaycastTarget = false;

    private static void BuildPurchasePanel(Node content, upSkillForMain s)
    {
        var world = content.World;
        var node = Ui.Child(content, "upSkillUnlockNode");
        UiKit.Dimmer(node, "Dim");
        UiKit.Panel(node, "Panel", 0, 40, 560, 560, UiPalette.Cream);
        UiKit.Button(node, "Close", "×", 240, 290, 72, 72, UiPalette.Red, s.closeUpSkillInfo, UiFont.Title).PlayPressSound = false;
        var iconBack = Ui.AddImage(node, "IconBack", UiKit.Circle(world), 0, 220, 150, 150, UiPalette.WoodDark);
        iconBack.RaycastTarget = false;
        s.skillPic = Ui.AddImage(node, "skillPic", null, 0, 220, 120, 120);
        s.skillPic.RaycastTarget = false;
        s.skillName = UiKit.Text(node, "skillName", "", 0, 115, 500, 56, UiFont.Title, UiPalette.Ink);
        s.skillDesc = UiKit.Text(node, "skillDesc", "", 0, 30, 480, 100, UiFont.Body, UiPalette.InkSoft);
        s.skillDesc.Wrap = true;

        var had = UiKit.Text(node, "hadGet", "已拥有", 0, -120, 400, 60, UiFont.Heading, UiPalette.Green, outline: false);
        s.hadGet = had.Node;
        // The text tells the player to learn any talent of the layer below first, the same rule
        // upSkillContent.initUpSkill applies. It shares its spot with the owned notice, so the two
        // must not be visible together.
        var cannot = UiKit.Text(node, "cannotUnlock", "先学会下一层的任意天赋", 0, -120, 480, 60, UiFont.Body, UiPalette.Red);
        s.cannotUnlock = cannot.Node;

        var ad = Ui.Child(node, "adNode", 0, -60);
        Ui.AddImage(ad, "Icon", GameArt.Ui(world, "ad"), -60, 0, 52, 52).RaycastTarget = false;
        s.adText = UiKit.Text(ad, "adText", "", 20, 0, 140, 50, UiFont.Heading, UiPalette.Ink);
        s.adNode = ad;
        // The coin price takes the same position as the advertisement progress, so only one of the
        // two nodes may be active at a time.
        var coin = Ui.Child(node, "coinNode", 0, -60);
        var chip = UiKit.Rect(coin, "Back", 0, 0, 300, 56, new Color(0.1f, 0.12f, 0.2f, 0.85f));
        chip.RaycastTarget = false;
        Ui.AddImage(coin, "Icon", GameArt.Ui(world, "gold"), -110, 0, 48, 48).RaycastTarget = false;
        s.coinText = UiKit.Text(coin, "coinText", "", 25, 0, 230, 48, UiFont.Heading, Color.White, outline: true);
        s.coinNode = coin;
        var buy = UiKit.Button(node, "unlockButton", "学习", 0, -170, 300, 100, UiPalette.Green, s.unlockUpSkill);
        s.unlockButton = buy.Node;
        s.upSkillUnlockNode = node;
        // Hidden only once all references are stored, so the component can show it later through
        // upSkillUnlockNode.
        node.SetActive(false);
    }

    private static void BuildRewardDisplay(Node content, upSkillForMain s)
    {
        var node = Ui.Child(content, "getSkillNode");
        var dim = UiKit.Dimmer(node, "Dim");
        var close = dim.Node.AddComponent<Button>();
        // The button sits on the dimmer itself; a scale of 1 keeps the whole backdrop from
        // shrinking while it is pressed.
        close.PressedScale = 1f;
        close.OnClick.Add(s.cancelGetShow);
        // With its raycast off, the panel lets a tap through to the dimmer behind it, which is
        // what makes the hint about tapping anywhere true.
        UiKit.Panel(node, "Panel", 0, 60, 560, 560, UiPalette.Cream).RaycastTarget = false;
        var ribbon = UiKit.Rect(node, "Ribbon", 0, 330, 320, 76, UiPalette.Wood);
        ribbon.RaycastTarget = false;
        UiKit.Text(ribbon.Node, "Title", "获得", 0, 2, 300, 60, UiFont.Title, Color.White, outline: true);
        // The role picture and the skill module node share the same centre; the picture starts
        // hidden so they do not overlap.
        s.rolePicShow = Ui.AddImage(node, "rolePicShow", null, 0, 110, 256, 256);
        s.rolePicShow.RaycastTarget = false;
        s.rolePicShow.Node.SetActive(false);
        s.skillShowNode = Ui.Child(node, "skillShowNode", 0, 110);
        // Rewards are shown large: the module keeps its own 0.6 under this.
        s.skillShowNode.LocalScale = new Vector3(1.8f, 1.8f, 1);
        s.skillShowText = UiKit.Text(node, "skillShowText", "", 0, -120, 520, 60, UiFont.Heading, UiPalette.Ink);
        UiKit.Text(node, "Hint", "点击任意处关闭", 0, -190, 400, 40, UiFont.Small, UiPalette.InkSoft);
        s.getSkillNode = node;
        node.SetActive(false);
    }
}
