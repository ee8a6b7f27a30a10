/*
 * Lays out the team tab and registers the hub's team and growth screens. Build creates a
 * teamSelect component first, then the detail view, the list and the skill explanation, storing
 * the widgets in the component's fields. After that teamSelect does the work: Open has it fill the
 * list and Close has it hide the explanation. Heads, skill icons and list entries are not created
 * here but handed over as factory methods, to be called when there is data for them.
 */
using Bulwark.Game.Data;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Hub.Team;

/// <summary>The team tab: the inspected team above, the scrolling list of every team below.</summary>
public sealed class TeamScreen : IHubScreen
{
    /// <summary>
    /// Null until Build has run; Open and Close do nothing before that.
    /// </summary>
    private teamSelect? screen;

    public teamSelect? Screen => screen;

    public void Build(Node content)
    {
        var world = content.World;
        // The node carries teamSelect.NodeName because the icons and heads look the screen up by
        // that name.
        var holder = world.CreateNode(teamSelect.NodeName, content);
        var s = holder.AddComponent<teamSelect>();
        screen = s;
        TeamLook.EnsureTemplates(world);
        BuildDetail(content, s);
        BuildList(content, s);
        // Built last, so the explanation lies over both the detail view and the list.
        BuildSkillExplain(content, s);
    }

    public void Open() => screen?.initTeamList();

    /// <summary>
    /// An icon may still be held when the tab closes, and its release might not arrive, so the
    /// explanation is hidden here too.
    /// </summary>
    public void Close() => screen?.closeSkillExplain();

    // ---- the inspected team ----

    private static void BuildDetail(Node content, teamSelect s)
    {
        var world = content.World;
        var detail = Ui.Child(content, "detail", 0, 0);
        UiKit.Panel(detail, "Board", 0, 230, 700, 600, UiPalette.WoodDark);
        s.map = Ui.AddImage(detail, "map", GameArt.Background(world, 1), 0, 230, 680, 580);
        s.map.RaycastTarget = false;
        // A half-transparent layer between the map and the widgets; it must be added after the map
        // and before the rest to darken only the map.
        UiKit.Rect(detail, "Shade", 0, 230, 680, 580, new Color(0.06f, 0.07f, 0.14f, 0.55f)).RaycastTarget = false;
        UiKit.Rect(detail, "HeroesBack", -190, 285, 270, 440, new Color(1, 1, 1, 0.12f)).RaycastTarget = false;
        UiKit.Rect(detail, "InfoBack", 150, 285, 380, 440, new Color(1, 1, 1, 0.12f)).RaycastTarget = false;

        var heads = Ui.Child(detail, "roleSelectNode", 0, -56);
        // Scales the heads as a group, so a head 100 units wide shows at 92 and the gaps shrink
        // with it.
        heads.LocalScale = new Vector3(0.92f, 0.92f, 1);
        s.roleSelectNode = heads;
        s.roleObj = roleSelectForMain.Make;
        s.skillNode = Ui.Child(detail, "skillNode", 10, -40);
        s.skillObj = skillForMain.Make;

        s.teamTitle = UiKit.Text(detail, "teamTitle", "", 150, 497, 360, 50, UiFont.Heading, UiPalette.Gold, outline: true);
        s.captainPic = Ui.AddImage(detail, "captainPic", null, 270, 375, 128, 128);
        s.captainPic.RaycastTarget = false;
        s.moudleNode = Ui.Child(detail, "moudleNode", 50, 335);
        s.effectNode = Ui.Child(detail, "effectNode", 50, 335);

        s.qualityPic = Ui.AddImage(detail, "qualityPic", null, 0, 262, 48, 48);
        s.qualityPic.RaycastTarget = false;
        s.qualityName = UiKit.Text(detail, "qualityName", "", 60, 262, 90, 40, UiFont.Body, Color.White, TextAlign.Left, outline: true);
        s.heroTypePic = Ui.AddImage(detail, "heroTypePic", null, 170, 262, 48, 48);
        s.heroTypePic.RaycastTarget = false;
        s.heroTypeName = UiKit.Text(detail, "heroTypeName", "", 252, 262, 130, 40, UiFont.Body, Color.White, TextAlign.Left, outline: true);
        // Three labels 120 wide, centred at x = 30, 150 and 270, so they touch without
        // overlapping. heroInfo must already have room for them.
        for (int k = 0; k < 3; k++)
            s.heroInfo[k] = UiKit.Text(detail, "heroInfo" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), "", 30 + 120 * k, 208, 120, 36, UiFont.Small, Color.White, outline: true);
        var add = UiKit.Rect(detail, "heroAddNode", 150, 150, 370, 46, new Color(0.95f, 0.7f, 0.2f, 0.9f));
        add.RaycastTarget = false;
        s.heroAddDesc = UiKit.Text(add.Node, "heroAddDesc", "", 0, 0, 360, 40, UiFont.Small, Color.White, outline: true);
        s.heroAddNode = add.Node;
        // The label sits inside this node, so switching the node shows or hides the text and its
        // back together.
        add.Node.SetActive(false);

        var up = Ui.Child(detail, "leveUpNode", 0, 0);
        var chip = UiKit.Rect(up, "Back", 150, 30, 170, 56, new Color(0.1f, 0.12f, 0.2f, 0.85f));
        chip.RaycastTarget = false;
        Ui.AddImage(up, "Icon", TeamLook.Fragment(world), 88, 30, 40, 40).RaycastTarget = false;
        s.costNum = UiKit.Text(up, "costNum", "", 168, 30, 130, 44, UiFont.Small, Color.White, outline: true);
        s.teamUpButton = UiKit.Button(up, "teamUp", "升级", 295, 30, 110, 84, UiPalette.Green, s.teamUp).Node;
        // The upgrade row, the "maxNode" text and the "unlockNode" text share the same strip at y
        // = 30. The last two start hidden, and one of the three should be visible at a time or
        // they overlap.
        s.leveUpNode = up;
        var max = UiKit.Text(detail, "maxNode", "已满级", 200, 30, 240, 56, UiFont.Heading, UiPalette.Gold, outline: true);
        s.maxNode = max.Node;
        max.Node.SetActive(false);
        var locked = UiKit.Text(detail, "unlockNode", "在成长中解锁", 200, 30, 240, 56, UiFont.Body, Color.White, outline: true);
        s.unlockNode = locked.Node;
        locked.Node.SetActive(false);
    }

    // ---- the list ----

    private static void BuildList(Node content, teamSelect s)
    {
        var world = content.World;
        var list = Ui.Child(content, "teamList", 0, -285);
        UiKit.Panel(list, "Board", 0, 0, 700, 420, UiPalette.Cream);
        var sv = list.AddComponent<ScrollView>();
        // The view is 20 units smaller than the board each way, which leaves a border of 10 around
        // the scrolling entries.
        sv.Size = new Vector2(680, 400);
        var c = Ui.Child(list, "contentNode");
        sv.Content = c;
        sv.ScrollTo(Vector2.Zero);
        s.listView = sv;
        s.contentNode = c;
        s.teamList = parent => MakeEntry(parent);
        // The bottom bar shows and hides the team list with its tab.
        var sw = world.FindComponent<mainSwitch>(mainSwitch.NodeName);
        // The link is made only if the switch already exists when this screen is built; otherwise
        // the list is not attached to it.
        if (sw is not null) sw.teamList = list;
    }

    /// <summary>
    /// Drawn on the first request and then shared under its key. The stroke is white so that the
    /// tint given to the image sets its colour.
    /// </summary>
    private static Sprite FrameStroke(World world) => world.Sprites.GetOrAdd("kit/frameStroke", 64, 64, c =>
        c.StrokeRoundRect(0, 0, 64, 64, 18, 6, Color.White), null, 100f, new Vector4(22, 22, 22, 22));

    /// <summary>
    /// Children added later lie over earlier ones, so the order here matters: the selection frame
    /// comes after the contents and the cover last.
    /// </summary>
    private static teamListContent MakeEntry(Node parent)
    {
        var world = parent.World;
        var back = UiKit.Rect(parent, "teamListEntry", 0, 0, 660, 220, UiPalette.Parchment);
        var n = back.Node;
        var e = n.AddComponent<teamListContent>();
        e.teamName = UiKit.Text(n, "teamName", "", -200, 86, 240, 40, UiFont.Heading, UiPalette.Ink, TextAlign.Left);
        e.teamLevel = UiKit.Text(n, "teamLevel", "", 40, 86, 160, 40, UiFont.Body, UiPalette.Wood, TextAlign.Left);
        e.headNode = Ui.Child(n, "headNode", 0, 0);
        e.roleObj = roleSelectForMain.Make;
        e.roleMinObj = roleMinForMain.Make;

        var bar = Ui.Child(n, "SliderNode", -110, -92);
        UiKit.Rect(bar, "Track", 0, 0, 400, 24, Color.Hex("#c9b48a")).RaycastTarget = false;
        var fill = UiKit.Rect(bar, "Fill", 0, 0, 400, 24, Color.Hex("#a66cff"));
        fill.RaycastTarget = false;
        // The fill has the track's full size and shows only a part of it from one side, so
        // progress is set as an amount and the bar is never resized.
        fill.FillMethod = FillMethod.Horizontal;
        e.sliderFill = fill;
        Ui.AddImage(bar, "Icon", TeamLook.Fragment(world), -212, 0, 34, 34).RaycastTarget = false;
        e.progressText = UiKit.Text(bar, "progressText", "", 0, 0, 380, 26, UiFont.Tiny, Color.White, outline: true);
        e.SliderNode = bar;

        var btn = UiKit.Button(n, "selectButton", "", 230, -10, 150, 84, UiPalette.Orange, e.touchToBattle);
        btn.PlayPressSound = false;
        // Must sit on the button's own node to receive the same presses.
        btn.Node.AddComponent<ButtonWithScroll>();
        // Relies on UiKit.Button naming its label node "Text"; a different name there would make
        // this line throw.
        e.selectForButton = btn.Node.Find("Text")!.GetComponent<Label>();
        e.selectForButton!.Text = world.T("出战");
        e.selectButton = btn.Node;
        // Lies at the same place as the select button, so an entry should show one or the other,
        // never both.
        var had = UiKit.Rect(n, "hadSelectNode", 230, -10, 150, 70, UiPalette.Green);
        had.RaycastTarget = false;
        UiKit.Text(had.Node, "Text", "出战中", 0, 0, 140, 50, UiFont.Body, Color.White, outline: true);
        e.hadSelectNode = had.Node;

        // With 668 by 228 against the entry's 660 by 220, the frame stands out 4 units on each
        // side.
        var frame = Ui.AddImage(n, "selectFrame", FrameStroke(world), 0, 0, 668, 228, UiPalette.Orange);
        frame.RaycastTarget = false;
        e.selectFrame = frame.Node;

        // Over everything, and it takes the presses: a locked team cannot be chosen through it.
        var cover = UiKit.Rect(n, "cover", 0, 0, 660, 220, new Color(0.1f, 0.1f, 0.14f, 0.72f));
        Ui.AddImage(cover.Node, "Lock", UiKit.Lock(world), 170, 0, 64, 64, Color.White).RaycastTarget = false;
        UiKit.Text(cover.Node, "Text", "未解锁", 260, 0, 120, 44, UiFont.Heading, Color.White, outline: true);
        e.cover = cover.Node;
        // Hidden at first, so a new entry can be chosen until the cover is switched on for a
        // locked team.
        cover.Node.SetActive(false);
        return e;
    }

    private static void BuildSkillExplain(Node content, teamSelect s)
    {
        var node = Ui.Child(content, "skillExplain", 0, 150);
        // The panel may lie over the icons, so it takes no touches itself.
        UiKit.Panel(node, "Back", 0, 0, 600, 200, new Color(0.12f, 0.14f, 0.24f, 0.95f)).RaycastTarget = false;
        s.skillName = UiKit.Text(node, "skillName", "", 0, 55, 560, 50, UiFont.Heading, UiPalette.Gold, outline: true);
        s.skillDesc = UiKit.Text(node, "skillDesc", "", 0, -25, 560, 110, UiFont.Body, Color.White);
        // Explanations can be longer than the 560 units of one line; the height of 110 leaves room
        // for several.
        s.skillDesc.Wrap = true;
        s.skillExplain = node;
        node.SetActive(false);
    }
}

/// <summary>Makes the team and growth tabs available in a world's hub.</summary>
public static class TeamScreens
{
    /// <summary>
    /// Stores factories only, so no node is built here. A factory returns a new screen object when
    /// called, so widgets and state are not shared between worlds.
    /// </summary>
    public static void Register(World world)
    {
        HubScreens.Register(world, HubScreens.Team, () => new TeamScreen());
        HubScreens.Register(world, HubScreens.Growth, () => new Talents.TalentScreen());
    }
}
