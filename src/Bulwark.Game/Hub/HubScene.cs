/*
 * Creates the hub's node tree in code and stores the nodes, labels and sliders that change later
 * in fields of main, mainSwitch and mainHelp. Build makes main and mainSwitch first, since the
 * helpers hang their methods on buttons, then calls one helper per area. The order of creation
 * also sets the layers: later siblings lie over earlier ones and take the taps, so popups and
 * prompts come after the panels. Parts that wait for an event are built whole and then switched
 * off; showing them is left to the components.
 */
using Bulwark.Game.Presentation;
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Hub.Chests;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Presentation.Motion;
using Bulwark.Game.Presentation.UiKit;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Hub;

/// <summary>Builds the scene "main": the sky and its drifting decoration, the hub's widgets, and wires them to <see cref="main"/>.</summary>
public static class HubScene
{
    /// <summary>
    /// Hands over a callback, so nothing is built at this point; the main that Build returns is
    /// dropped.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(SceneFlow.Main, w => Build(w));

    /// <summary>
    /// Both components exist before the panels because buttons are wired to their methods while
    /// being made. BuildStagePanel must come before BuildBottomBar, which stores hub.stageNode as
    /// the content of tab 0.
    /// </summary>
    public static main Build(World world)
    {
        BuildBackdrop(world);
        var root = Ui.CreateRoot(world, "Canvas");
        var hubNode = world.CreateNode(main.NodeName, root);
        var hub = hubNode.AddComponent<main>();
        var switchNode = world.CreateNode(mainSwitch.NodeName, root);
        var sw = switchNode.AddComponent<mainSwitch>();

        hub.stageNode = BuildStagePanel(root, hub);
        hub.topNode = BuildTopBar(root, hub);
        hub.bottomNode = BuildBottomBar(root, hub, sw);
        // What follows on this root lies over the panels, the bar and the tab contents, because
        // BuildBottomBar has already added those contents to the same root.
        BuildTips(root, hub);
        hub.interruptUI = BuildInterruptPrompt(root, hub);
        hub.setNode = BuildSettings(root, hub);
        BuildChestPopup(root, hub);
        BuildLessons(root, hub);
        return hub;
    }

    // ---- the lessons: overlay, advice frame, the two flying icons and their caption ----

    /// <summary>Where the lessons' advice frame hangs: over the top of the screens, clear of the bottom bar.</summary>
    public static readonly Vector2 LessonFrameAt = new(0, 450);

    private static void BuildLessons(Node root, main hub)
    {
        var world = root.World;
        var overlay = Presentation.Help.HelpOverlay.Build(world, LessonFrameAt, Vector2.Zero, Presentation.Help.HoleRules.HubBaseSize);
        var lessons = world.CreateNode(mainHelp.NodeName, root).AddComponent<mainHelp>();
        lessons.Wire(overlay);
        lessons.TeamIcon = FlyingIcon(overlay.Root, "TeamIcon", TabIcon(world, HubScreens.Team));
        lessons.UPIcon = FlyingIcon(overlay.Root, "UPIcon", TabIcon(world, HubScreens.Growth));
        var tips = UiKit.Text(overlay.Root, "tips", "", 0, -40, 620, 70, UiFont.Title, UiPalette.Gold, outline: true);
        tips.RaycastTarget = false;
        lessons.tips = tips;
    }

    /// <summary>
    /// The face has the 104 by 96 size that TabButton uses; change both together so the flying copy
    /// still matches the tab.
    /// </summary>
    private static Node FlyingIcon(Node parent, string name, Sprite icon)
    {
        // The tab's own face and icon, so the player sees where it lands.
        var face = UiKit.Rect(parent, name, 0, 0, 104, 96, UiPalette.Orange);
        face.RaycastTarget = false;
        Ui.AddImage(face.Node, "Icon", icon, 0, 0, 60, 60, Color.White).RaycastTarget = false;
        face.Node.SetActive(false);
        return face.Node;
    }

    // ---- backdrop: sky, two cloud layers that tile while they wrap, drifting balloons ----

    private static void BuildBackdrop(World world)
    {
        // The canvas sorts at -10 in the Background layer and the balloons below at 5 in the same
        // layer, so they pass in front of sky, clouds and hills.
        var bg = Ui.CreateRoot(world, "BgCanvas", "Background", -10);
        Ui.AddImage(bg, "Sky", UiKit.Sky(world), 0, 0, 720, 1280).RaycastTarget = false;
        for (int layer = 0; layer < 2; layer++)
        {
            // Four clouds 275 apart make a layer 1100 wide, so the second starts at -1100,
            // directly left of the first. A change to the spacing or the number of clouds must
            // change this offset too.
            var clouds = Ui.Child(bg, "CloudLayer" + I(layer), layer == 0 ? 0 : -1100, 0);
            var move = clouds.AddComponent<cloudyMove>();
            move.speed = 18;
            for (int i = 0; i < 4; i++)
            {
                // Within its layer, layer 0 has clouds at -410, -135, 140 and 415; layer 1 has
                // them 60 further right.
                float x = -550 + 140 + i * 275 + (layer * 60);
                // The remainder spreads the heights over 330, 140 and -50. Adding the layer shifts
                // the pattern: layer 0 gives 330, 140, -50, 330 and layer 1 gives 140, -50, 330,
                // 140.
                float y = 330 - ((i + layer) % 3) * 190;
                // Sizes step through 0.7, 0.85 and 1 in the same way. Layer 1 starts at 1, because
                // (0 + 2) % 3 is 2, so the two layers do not look alike.
                float s = 0.7f + 0.15f * ((i + layer * 2) % 3);
                Ui.AddImage(clouds, "Cloud" + I(i), UiKit.Cloud(world), x, y, 240 * s, 110 * s, new Color(1, 1, 1, 0.85f)).RaycastTarget = false;
            }
        }
        var hills = Ui.AddImage(bg, "Hills", world.Sprites.GetOrAdd("kit/hills", 360, 120, c =>
        {
            // Both ellipses are centred at or just below the lower edge of the 120-high picture,
            // so their upper halves form the hills, and the strip closes the gaps at the base.
            c.FillEllipse(60, 120, 140, 70, Color.Hex("#8fcf7a"));
            c.FillEllipse(260, 125, 170, 80, Color.Hex("#7bc46a"));
            c.FillRect(0, 100, 360, 20, Color.Hex("#7bc46a"));
        }), 0, -500, 720, 240);
        hills.RaycastTarget = false;

        // The balloons are world nodes with sprite renderers, outside the canvas, so their
        // positions are in world units such as -4.6 and not in the canvas's 720 by 1280.
        var drifting = world.CreateNode("BgObjects");
        var balloon = Balloon(world);
        for (int i = 0; i < 2; i++)
        {
            var b = world.CreateNode("Balloon" + I(i), drifting);
            b.LocalPosition = new Vector3(-4.6f, i == 0 ? 2.2f : -0.6f, 0);
            b.LocalScale = new Vector3(i == 0 ? 1f : 0.7f, i == 0 ? 1f : 0.7f, 1);
            var r = b.AddComponent<SpriteRenderer>();
            r.Sprite = balloon;
            r.SortingLayer = "Background";
            r.SortingOrder = 5;
            var m = b.AddComponent<bgObjectMove>();
            // The second balloon is smaller, lower and slower, with a longer interval and a delay
            // of 6, so the two do not move in step.
            m.moveSpeed = i == 0 ? 0.45f : 0.3f;
            m.intervalTime = i == 0 ? 4f : 7f;
            m.delayTime = i == 0 ? 0f : 6f;
        }
    }

    private static Sprite Balloon(World world) => world.Sprites.GetOrAdd("kit/balloon", 80, 120, c =>
    {
        // Later shapes cover earlier ones: the stripe lies on the ball, and the basket starts at y
        // 94, so it hides the rope ends at 96.
        c.FillCircle(40, 36, 34, Color.Hex("#e85d5d"));
        c.FillEllipse(40, 36, 12, 34, Color.Hex("#f5d547"));
        c.Line(22, 62, 34, 96, 2, Color.Hex("#5a3818"));
        c.Line(58, 62, 46, 96, 2, Color.Hex("#5a3818"));
        c.FillRoundRect(30, 94, 20, 18, 4, Color.Hex("#8a5a2b"));
    });

    // ---- top bar ----

    private static Node BuildTopBar(Node root, main hub)
    {
        var world = root.World;
        var top = Ui.Child(root, "topNode", 0, 590);
        UiKit.Rect(top, "Back", 0, 10, 740, 120, new Color(0.1f, 0.14f, 0.28f, 0.55f)).RaycastTarget = false;
        hub.coinShow = UiKit.CurrencyChip(top, "Gold", GameArt.Ui(world, "gold"), -240, 10, 190, out _);
        hub.diamondShow = UiKit.CurrencyChip(top, "Diamond", GameArt.Ui(world, "diamond"), -35, 10, 190, out _);
        // This chip's out value is kept, unlike those of gold and diamond, because the countdown
        // label below hangs on the chip and moves with it.
        hub.energyShow = UiKit.CurrencyChip(top, "Energy", GameArt.Ui(world, "energy"), 170, 10, 190, out var energyChip);
        hub.energyShow.Text = "20/20";
        hub.energyLeftTimeShow = UiKit.Text(energyChip, "LeftTime", "", 14, -42, 160, 30, UiFont.Small, Color.White, outline: true);
        UiKit.IconButton(top, "Settings", UiKit.Gear(world), 316, 10, 64, UiPalette.BarSoft, Color.White, hub.openSet);
        return top;
    }

    // ---- stage panel ----

    private static Node BuildStagePanel(Node root, main hub)
    {
        var world = root.World;
        var stage = Ui.Child(root, "stageNode", 0, 40);
        UiKit.Panel(stage, "Board", 0, 60, 620, 860, UiPalette.Cream);
        var ribbon = UiKit.Rect(stage, "Ribbon", 0, 440, 400, 84, UiPalette.Wood);
        ribbon.RaycastTarget = false;
        hub.stageNum = UiKit.Text(ribbon.Node, "stageNum", StageCaption.Hub(root.World, 1), 0, 2, 380, 70, UiFont.Title, Color.White, outline: true);
        hub.stageName = UiKit.Text(stage, "stageName", "", 0, 362, 520, 50, UiFont.Heading, UiPalette.Ink);

        var frame = UiKit.Rect(stage, "PictureFrame", 0, 200, 500, 260, UiPalette.WoodDark);
        frame.RaycastTarget = false;
        hub.stageImage = Ui.AddImage(frame.Node, "stageImage", GameArt.Background(world, 1), 0, 0, 484, 244);
        hub.stageImage.RaycastTarget = false;
        // The demo battle plays over the stage's picture with the battle's own templates.
        Team.TeamLook.EnsureTemplates(world);
        // Built between the picture and the cover: the demo runs over the picture, and a shown
        // cover darkens both. The three share the size 484 by 244 and must change together.
        Presentation.Demo.DemoScene.Build(frame.Node, new Vector2(484, 244));
        var cover = UiKit.Rect(frame.Node, "stageCover", 0, 0, 484, 244, new Color(0.08f, 0.08f, 0.12f, 0.68f));
        cover.RaycastTarget = false;
        hub.stageCover = cover.Node;
        Ui.AddImage(cover.Node, "Lock", UiKit.Lock(world), 0, 40, 96, 96, Color.White).RaycastTarget = false;
        hub.stageCoverInfo = UiKit.Text(cover.Node, "stageCoverInfo", "", 0, -50, 460, 50, UiFont.Heading, Color.White, outline: true);
        hub.stageCover.SetActive(false);

        hub.leftArrow = UiKit.IconButton(stage, "leftArrow", UiKit.Arrow(world, false), -300, 200, 84, UiPalette.Orange, Color.White, hub.leftSwitchStage).Node;
        hub.rightArrow = UiKit.IconButton(stage, "rightArrow", UiKit.Arrow(world, true), 300, 200, 84, UiPalette.Orange, Color.White, hub.rightSwitchStage).Node;
        // The lookup expects IconButton to have put a Button on the node itself; a null here would
        // throw while the scene is built.
        foreach (var arrow in new[] { hub.leftArrow, hub.rightArrow }) arrow.GetComponent<Button>()!.PlayPressSound = false;

        var waves = UiKit.Rect(stage, "WaveBar", 0, 38, 300, 56, UiPalette.Parchment);
        waves.RaycastTarget = false;
        UiKit.Text(waves.Node, "Caption", "波次", -80, 0, 100, 44, UiFont.Body, UiPalette.InkSoft);
        hub.waveNum = UiKit.Text(waves.Node, "waveNum", "1 / 1", 40, 0, 160, 44, UiFont.Heading, UiPalette.Ink);

        BuildChestRow(stage, hub);

        var team = UiKit.Rect(stage, "TeamRow", 0, -190, 520, 96, new Color(0.93f, 0.86f, 0.72f, 1));
        team.RaycastTarget = false;
        var portraitBack = UiKit.Rect(team.Node, "PortraitBack", -190, 0, 84, 84, UiPalette.Wood);
        portraitBack.RaycastTarget = false;
        hub.teamImage = Ui.AddImage(portraitBack.Node, "teamImage", GameArt.Portrait(world, "team0"), 0, 0, 74, 74);
        hub.teamImage.RaycastTarget = false;
        hub.teamName = UiKit.Text(team.Node, "teamName", "", 50, 0, 380, 60, UiFont.Heading, UiPalette.Ink);

        // Battle, advertisement battle and lock share one place; exactly one shows.
        var unlock = UiKit.Button(stage, "battleBtnUnlock", "开始战斗", 0, -300, 420, 124, UiPalette.Green, hub.toBattleScene, UiFont.Title);
        // Raises the caption by 18 to make room for the energy cost at -30. The lookup goes by the
        // child name Text, so a caption renamed in UiKit.Button would throw here.
        unlock.Node.Find("Text")!.LocalPosition = new Vector3(0, 18, 0);
        var cost = Ui.Child(unlock.Node, "Cost", 0, -30);
        Ui.AddImage(cost, "Icon", GameArt.Ui(world, "energy"), -22, 0, 36, 36).RaycastTarget = false;
        UiKit.Text(cost, "Amount", "-" + EnergyRules.BattleCost.ToString(CultureInfo.InvariantCulture), 18, 0, 60, 34, UiFont.Body, UiPalette.CostOk, outline: true);
        hub.battleBtnUnlock = unlock.Node;

        var ad = UiKit.Button(stage, "battleADBtn", "看广告开战", 30, -300, 420, 124, UiPalette.Blue, hub.toBattleScene, UiFont.Heading);
        // Sets x back from 30 to 0, so the button sits exactly where the other two sit. Its press
        // goes to toBattleScene like the normal button's, so the choice between energy and
        // advertisement is not made here.
        ad.Node.LocalPosition = new Vector3(0, -300, 0);
        ad.Node.Find("Text")!.LocalPosition = new Vector3(30, 16, 0);
        Ui.AddImage(ad.Node, "AdIcon", GameArt.Ui(world, "ad"), -150, 14, 60, 60).RaycastTarget = false;
        UiKit.Text(ad.Node, "Hint", "体力不足，看广告免费出击", 0, -32, 400, 30, UiFont.Small, Color.White, outline: true);
        hub.battleADBtn = ad.Node;
        hub.battleADBtn.SetActive(false);

        var lockBtn = UiKit.Button(stage, "battleBtnLock", "未解锁", 0, -300, 420, 124, UiPalette.Grey, null, UiFont.Title);
        lockBtn.Node.Find("Text")!.LocalPosition = new Vector3(24, 4, 0);
        Ui.AddImage(lockBtn.Node, "LockIcon", UiKit.Lock(world), -110, 6, 56, 56, Color.White).RaycastTarget = false;
        hub.battleBtnLock = lockBtn.Node;
        hub.battleBtnLock.SetActive(false);
        return stage;
    }

    // ---- chest row of the stage panel ----

    private static void BuildChestRow(Node stage, main hub)
    {
        ChestArt.Register(stage.World);
        hub.boxPrefab = ChestArt.Prefabs();
        var row = UiKit.Rect(stage, "boxRow", 0, -68, 520, 132, UiPalette.Parchment);
        row.RaycastTarget = false;
        hub.boxNodeForStage = new Node?[3];
        hub.waveForBoxNode = new Label?[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives -170, 0 and 170, so index 0 is the left chest. The chest node and its wave
            // caption share x and index, and the two arrays must keep that pairing.
            float x = (i - 1) * 170;
            hub.boxNodeForStage[i] = Ui.Child(row.Node, "boxNodeForStage" + I(i), x, 12);
            hub.waveForBoxNode[i] = UiKit.Text(row.Node, "waveForBoxNode" + I(i), "", x, -48, 150, 30, UiFont.Small, UiPalette.InkSoft);
        }
    }

    // ---- chest popup: the chest large, its rewards one per tap, then all together ----

    private static void BuildChestPopup(Node root, main hub)
    {
        var node = Ui.Child(root, "boxShowNode");
        var dim = UiKit.Dimmer(node, "Dim");
        dim.Color = new Color(0.04f, 0.05f, 0.1f, 0.86f);
        // A tap while a reward is still on its way is a player in a hurry: show the rest.
        var hurry = dim.Node.AddComponent<Button>();
        // The button covers the whole screen, so the press effect is turned off: a shrinking
        // dimmer would uncover the edges.
        hurry.PressedScale = 1f;
        hurry.PlayPressSound = false;
        hurry.OnClick.Add(hub.skipBox);
        hub.boxNode = Ui.Child(node, "boxNode");
        hub.showIconNode = Ui.Child(node, "showIconNode");
        hub.iconName = UiKit.Text(node, "iconName", "", 200, 195, 300, 50, UiFont.Heading, Color.White, TextAlign.Left, outline: true);
        hub.iconQuantity = UiKit.Text(node, "iconQuantity", "", 200, 145, 300, 44, UiFont.Body, Color.White, TextAlign.Left, outline: true);
        var close = UiKit.Text(node, "closeIconNode", "点击任意处关闭", 0, -500, 500, 44, UiFont.Body, Color.White, outline: true);
        // This hint and the one inside the tap area sit on the same spot at -500, so they would
        // overlap if shown together.
        hub.closeIconNode = close.Node;
        hub.closeIconNode.SetActive(false);
        // A clear image still takes taps. While active it lies over the dimmer, so a tap means
        // touchBox, the next reward; while it is off, the tap reaches the dimmer and means
        // skipBox.
        var touch = Ui.AddImage(node, "touchForBox", root.World.Sprites.White, 0, 0, 720, 1280, Color.Clear);
        touch.RaycastTarget = true;
        touch.Node.AddComponent<Button>().OnClick.Add(hub.touchBox);
        UiKit.Text(touch.Node, "Hint", "点击继续", 0, -500, 400, 44, UiFont.Body, new Color(1, 1, 1, 0.85f), outline: true);
        hub.touchForBox = touch.Node;
        hub.touchForBox.SetActive(false);
        // After the tap area, so it takes the taps on it.
        hub.skipBoxButton = UiKit.Button(node, "skipBox", "跳过", 250, -560, 150, 72, UiPalette.BarSoft, hub.skipBox, UiFont.Body).Node;
        hub.skipBoxButton.SetActive(false);
        hub.boxShowNode = node;
        node.SetActive(false);
    }

    // ---- bottom bar ----

    private static Node BuildBottomBar(Node root, main hub, mainSwitch sw)
    {
        var world = root.World;
        var bottom = Ui.Child(root, SceneObjects.BottomNode, 0, -572);
        UiKit.Rect(bottom, "Back", 0, -30, 740, 170, new Color(0.1f, 0.14f, 0.28f, 0.78f)).RaycastTarget = false;
        var screens = new List<int>();
        for (int t = 1; t <= 4; t++)
        {
            // A null means that the tab has no screen: sw.screens[t] is left unset, and the tab
            // gets no button, highlight or content below.
            var make = HubScreens.For(world, t);
            if (make is null) continue;
            sw.screens[t] = make();
            screens.Add(t);
        }
        // Only tabs with a screen take a place in the bar.
        var tabs = new List<int> { 0 };
        tabs.AddRange(screens);
        float spacing = 140;
        // Centres the row on 0: five tabs run from -280 to 280, three tabs from -140 to 140.
        float x0 = -(tabs.Count - 1) * spacing / 2;
        // Indexed by tab number, not by place: if tab 1 has no screen, place 1 holds tab 2, and
        // presses[2] is selectForWeapon. A new tab needs its entry at its own number.
        Action[] presses = [sw.selectForBattle, sw.selectForShop, sw.selectForWeapon, sw.selectForTeam, sw.selectForUp];
        for (int k = 0; k < tabs.Count; k++)
        {
            int t = tabs[k];
            float x = x0 + k * spacing;
            // The highlight is larger than the 104 by 96 button and made before it, so it shows as
            // a rim behind the face.
            var bgImg = UiKit.Rect(bottom, "selectButtonBg" + I(t), x, 0, 150, 132, UiPalette.Orange);
            bgImg.RaycastTarget = false;
            sw.selectButtonBg[t] = bgImg.Node;
            bgImg.Node.SetActive(false);
            var btn = TabButton(bottom, "selectButton" + I(t), TabIcon(world, t), HubScreens.Captions[t], x, UiPalette.BarSoft, Color.White, presses[t]);
            sw.selectButton[t] = btn.Node;
            // Team and growth can be locked. A grey twin on the same spot, made later, covers the
            // real tab while shown and takes its taps; its press goes to a hint instead of a tab
            // change.
            if (t == 3 || t == 4)
            {
                var grey = TabButton(bottom, t == 3 ? "teamGrey" : "upGrey", UiKit.Lock(world), HubScreens.Captions[t], x, UiPalette.Grey, new Color(0.85f, 0.85f, 0.85f), t == 3 ? hub.showTipsForTeamBtn : hub.showTipsForUpBtn);
                if (t == 3) sw.teamGrey = grey.Node; else sw.upGrey = grey.Node;
                grey.Node.SetActive(false);
            }
            if (t != 0)
            {
                var content = Ui.Child(root, "selectContent" + I(t), 0, 0);
                // The screen is present because a nonzero t enters the list together with its
                // entry in sw.screens. Its content is built in full and then hidden.
                sw.screens[t]!.Build(content);
                content.SetActive(false);
                sw.selectContent[t] = content;
            }
        }
        sw.selectContent[0] = hub.stageNode;
        return bottom;
    }

    /// <summary>A bottom-bar tab: icon over caption on a rounded face.</summary>
    private static Button TabButton(Node bar, string name, Sprite icon, string caption, float x, Color face, Color ink, Action press)
    {
        var img = UiKit.Rect(bar, name, x, 0, 104, 96, face);
        Ui.AddImage(img.Node, "Icon", icon, 0, 12, 52, 52, ink).RaycastTarget = false;
        UiKit.Text(img.Node, "Caption", caption, 0, -30, 100, 30, UiFont.Small, ink, outline: true);
        var b = img.Node.AddComponent<Button>();
        // The bar plays the touch sound itself when a tab changes, and nothing for the open tab.
        b.PlayPressSound = false;
        b.OnClick.Add(press);
        return b;
    }

    /// <summary>
    /// Sprites drawn here are stored under a key, so the bar and the lessons' flying icons share
    /// them. The last arm covers tab 4 and any other number.
    /// </summary>
    private static Sprite TabIcon(World world, int tab) => tab switch
    {
        0 => world.Sprites.GetOrAdd("kit/tabBattle", 64, 64, c =>
        {
            c.Line(14, 50, 50, 14, 7, Color.White);
            c.Line(14, 14, 50, 50, 7, Color.White);
            c.FillRect(8, 40, 16, 6, Color.White);
            c.FillRect(40, 40, 16, 6, Color.White);
        }),
        1 => GameArt.Ui(world, "gold"),
        2 => GameArt.Ui(world, "star"),
        3 => world.Sprites.GetOrAdd("kit/tabTeam", 64, 64, c =>
        {
            // Three heads and shoulders, the middle one in front.
            var back = new Color(1, 1, 1, 0.75f);
            c.FillCircle(16, 22, 8, back);
            c.FillEllipse(16, 46, 12, 11, back);
            c.FillCircle(48, 22, 8, back);
            c.FillEllipse(48, 46, 12, 11, back);
            c.FillCircle(32, 20, 10, Color.White);
            c.FillEllipse(32, 50, 16, 13, Color.White);
        }),
        _ => GameArt.Ui(world, "energy"),
    };

    // ---- hints ----

    private static void BuildTips(Node root, main hub)
    {
        hub.tips = Tip(root, "tips", "敬请期待", 0);
        hub.tipsForTeam = Tip(root, "tipsForTeam", "通过第三章解锁小队", -1);
        hub.tipsForUp = Tip(root, "tipsForUp", "通过第四章解锁成长", 1);
    }

    private static Node Tip(Node root, string name, string text, int side)
    {
        // side shifts the hint by 150: -1 gives x -150, 0 the middle, 1 gives 150. At -460 with a
        // height of 64 it ends at -492, clear of the bar's back, whose top is at -517.
        var back = UiKit.Rect(root, name, side * 150, -460, 360, 64, new Color(0.1f, 0.1f, 0.16f, 0.85f));
        back.RaycastTarget = false;
        UiKit.Text(back.Node, "Text", text, 0, 0, 340, 50, UiFont.Body, Color.White);
        back.Node.SetActive(false);
        return back.Node;
    }

    // ---- interrupted battle ----

    private static Node BuildInterruptPrompt(Node root, main hub)
    {
        var node = Ui.Child(root, "interruptUI");
        // Made before the panel so that it lies behind it; it covers the hub, so a tap beside the
        // panel does not reach the buttons underneath.
        UiKit.Dimmer(node, "Dim");
        UiKit.Panel(node, "Panel", 0, 40, 560, 420, UiPalette.Cream);
        UiKit.Text(node, "Title", "战斗未完成", 0, 190, 480, 60, UiFont.Title, UiPalette.Ink);
        UiKit.Text(node, "Body", "上次的战斗还没有结束，\n要继续吗？", 0, 80, 480, 110, UiFont.Body, UiPalette.InkSoft);
        UiKit.Button(node, "Resume", "继续战斗", 120, -60, 220, 100, UiPalette.Green, hub.toBattleSceneForRecord);
        UiKit.Button(node, "Discard", "放弃", -120, -60, 220, 100, UiPalette.Red, hub.cancelRecord);
        node.SetActive(false);
        return node;
    }

    // ---- settings ----

    private static Node BuildSettings(Node root, main hub)
    {
        var node = Ui.Child(root, "setNode");
        UiKit.Dimmer(node, "Dim");
        UiKit.Panel(node, "Panel", 0, 20, 580, 640, UiPalette.Cream);
        var ribbon = UiKit.Rect(node, "Ribbon", 0, 330, 300, 76, UiPalette.Wood);
        ribbon.RaycastTarget = false;
        UiKit.Text(ribbon.Node, "Title", "设置", 0, 2, 280, 60, UiFont.Title, Color.White, outline: true);
        UiKit.Button(node, "Close", "×", 250, 300, 72, 72, UiPalette.Red, hub.closeSet, UiFont.Title);

        UiKit.Text(node, "MusicCaption", "音乐", -200, 220, 150, 50, UiFont.Heading, UiPalette.Ink);
        hub.musicSlider = UiKit.Slider(node, "musicSlider", 60, 220, 340);
        UiKit.Text(node, "SfxCaption", "音效", -200, 130, 150, 50, UiFont.Heading, UiPalette.Ink);
        hub.sfxSlider = UiKit.Slider(node, "sfxSlider", 60, 130, 340);

        // Each language is offered under its own name; the one shown is marked.
        UiKit.Text(node, "LanguageCaption", "语言", -200, 40, 150, 50, UiFont.Heading, UiPalette.Ink);
        // Read once, while the scene is being built, so the green button marks the language in use
        // at that moment.
        bool english = Language.Of(root.World).IsEnglish;
        UiKit.Button(node, SceneObjects.LanguageChinese, LanguageCodes.ChineseName, -10, 40, 160, 72, english ? UiPalette.Grey : UiPalette.Green, () => hub.chooseLanguage(GameLanguage.Chinese), UiFont.Body);
        UiKit.Button(node, SceneObjects.LanguageEnglish, LanguageCodes.EnglishName, 170, 40, 160, 72, english ? UiPalette.Green : UiPalette.Grey, () => hub.chooseLanguage(GameLanguage.English), UiFont.Body);

        UiKit.Button(node, "Quit", "退出游戏", 0, -80, 360, 90, UiPalette.Orange, hub.quitGame);
        // This press goes to askClearAllData; the deletion itself, clearAllData, hangs on the Yes
        // button of the confirmation.
        UiKit.Button(node, "Clear", "清除所有数据", 0, -195, 360, 90, UiPalette.Red, hub.askClearAllData);

        // A child of the settings node and made last, so its dimmer covers the settings' own
        // buttons, and hiding the settings hides the question with them.
        var confirm = Ui.Child(node, "clearConfirm");
        UiKit.Dimmer(confirm, "Dim");
        UiKit.Panel(confirm, "Panel", 0, 20, 540, 380, UiPalette.Cream);
        UiKit.Text(confirm, "Title", "清除所有数据？", 0, 150, 480, 60, UiFont.Title, UiPalette.Red);
        UiKit.Text(confirm, "Body", "所有进度、货币和装备都将被删除，\n且无法恢复。", 0, 50, 500, 100, UiFont.Body, UiPalette.InkSoft);
        UiKit.Button(confirm, "Yes", "确定清除", 120, -80, 220, 96, UiPalette.Red, hub.clearAllData);
        UiKit.Button(confirm, "No", "取消", -120, -80, 220, 96, UiPalette.Green, hub.cancelClearAllData);
        confirm.SetActive(false);
        hub.clearConfirm = confirm;

        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// Numbers in node names come out the same under any culture, so a lookup by a name such as
    /// selectButton3 does not depend on the player's system.
    /// </summary>
    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
