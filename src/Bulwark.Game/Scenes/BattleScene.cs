using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Bosses;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Skills;

namespace Bulwark.Game.Scenes;

/// <summary>
/// Builds the battle scene: the controllers, the board, the battle field that shares the board's
/// fighting frame, the interface and the end screen. Needs the persistent "data", "battleData"
/// and "voice" objects.
/// </summary>
public static class BattleScene
{
    public const string Name = "battle";

    /// <summary>Board centre in canvas pixels relative to the canvas centre (the board sits above canvas y 550).</summary>
    public static readonly Vector2 BoardCentre = new(0, 260);

    /// <summary>Order of the caption strip in the battle's default layer, just above the board.</summary>
    public const int CaptionOrder = 1;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        var myData = world.FindComponent<data>(data.NodeName) ?? throw new InvalidOperationException("the battle needs the \"data\" object");
        var tables = ConfigSource.For(world) ?? throw new InvalidOperationException("the battle needs the config tables");
        if (!world.Templates.Has("gameReady/baseCube")) BattleTemplates.Register(world, tables);
        // This scene is the fight itself, however it was reached.
        myData.gameState = 1;
        myData.isInGame = true;
        world.Cameras.Main.Position = Vector2.Zero;

        // Controllers first, so everything created later finds them by name.
        var manage = world.CreateNode(Battle.manage.NodeName).AddComponent<manage>();
        var game = world.CreateNode(Battle.game.NodeName).AddComponent<game>();
        var refresh = world.CreateNode(refreshMonster.NodeName).AddComponent<refreshMonster>();
        var pick = world.CreateNode(heroSelectSkill.NodeName).AddComponent<heroSelectSkill>();
        world.CreateNode(bossControl.NodeName).AddComponent<bossControl>();

        // The battle world: background, board, field, offers.
        var root = Ui.CreateRoot(world, "Canvas", "Default");
        var bgNode = Ui.Child(root, "bgNode");
        var bgCanvas = bgNode.AddComponent<Canvas>();
        bgCanvas.SortingLayer = "Background";
        bgCanvas.OverrideSorting = true;
        var mainNode = Ui.Child(root, "mainNode", BoardCentre.X, BoardCentre.Y);
        var mainPic = Ui.Child(mainNode, "mainPic");
        Ui.AddImage(mainPic, "boardBack", GameArt.Ui(world, "panel"), 0, 0, 530, 730, new Color(0.35f, 0.27f, 0.2f, 0.55f));
        var floor = Ui.Child(mainPic, "floor");
        var useFloor = Ui.Child(mainPic, "useFloor");
        var roleNode = Ui.Child(mainPic, SceneObjects.RoleNode);
        var parade = Ui.Child(mainPic, "parade");
        var field = Ui.Child(mainNode, "battleField", -170, 0);
        field.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var monsterNode = Ui.Child(field, SceneObjects.MonsterNode);
        var monsterTemp = Ui.Child(field, SceneObjects.MonsterTempNode);
        var effectNode = Ui.Child(field, SceneObjects.EffectNode);
        var effectTemp = Ui.Child(field, "effectTemp");
        Ui.Child(field, SceneObjects.BigEffectNode);
        Ui.Child(field, SceneObjects.BossEffectNode);
        Ui.Child(field, SceneObjects.CurseBallTempNode);
        Ui.Child(field, "spearNode");
        var select = Ui.Child(root, SceneObjects.SelectNode, 0, -250);
        var roleTemp = Ui.Child(root, SceneObjects.RoleTempNode);
        var cloudy = Ui.AddImage(root, "cloudy", GameArt.Ui(world, "panel"), -1000, 380, 900, 260, new Color(1, 1, 1, 0.35f)).Node;
        cloudy.SetActive(false);

        // The interface.
        var ui = Ui.CreateRoot(world, "UIRoot", "UI");
        // While the heroes parade in, a tap anywhere skips to the board.
        var skip = Ui.AddImage(ui, "openingSkip", null, 0, 0, 720, 1280, Color.Clear);
        skip.RaycastTarget = true;
        var skipButton = skip.Node.AddComponent<Button>();
        skipButton.PlayPressSound = false;
        skipButton.PressedScale = 1f;
        skipButton.OnClick.Add(() => world.FindComponent<gameReady>(gameReady.NodeName)?.SkipOpening());
        skip.Node.SetActive(false);
        var heroPic = Ui.AddImage(ui, "heroPic", null, -620, 120, 400, 400);
        heroPic.Node.SetActive(false);
        // The board's top row of cells starts 30 pixels under the canvas top while arranging, so the
        // caption is a thin strip above it (the pause button hangs down into the margin left of the board).
        var top = Ui.Child(ui, "top", 0, 640 - BattleHud.CaptionHeight / 2);
        Ui.AddImage(top, "back", null, 0, 0, 720, BattleHud.CaptionHeight, new Color(0.12f, 0.1f, 0.17f, 0.82f)).RaycastTarget = false;
        var stageText = Ui.AddLabel(top, "stage", "", -200, 0, 300, BattleHud.CaptionHeight, 25);
        var waveText = Ui.AddLabel(top, "wave", "", 60, 0, 200, BattleHud.CaptionHeight, 25);
        Ui.AddImage(top, "coinIcon", GameArt.Ui(world, "coin"), 230, 0, 26, 26);
        var silverText = Ui.AddLabel(top, "silver", "", 295, 0, 110, BattleHud.CaptionHeight, 25);
        top.SetActive(false);
        // The strip sorts above the board but under the units: heroes on the top row reach up into
        // it and stay in sight, while every panel and dim still covers them.
        var topCanvas = top.AddComponent<Canvas>();
        topCanvas.OverrideSorting = true;
        topCanvas.SortingLayer = "Default";
        topCanvas.SortingOrder = CaptionOrder;
        var frame = Ui.Child(ui, "UIFrame");
        frame.SetActive(false);
        var sliderNode = Ui.Child(ui, "SliderForSelectSkill", 30, -400);
        Ui.AddImage(sliderNode, "back", GameArt.Ui(world, "hpBack"), 0, 0, 600, 22);
        var killBar = Ui.AddImage(sliderNode, "fill", GameArt.Ui(world, "hpFill"), 0, 0, 590, 16, Color.Hex("#5fd0ff"));
        killBar.FillMethod = FillMethod.Horizontal;
        killBar.FillAmount = 0;
        var levelShow = Ui.AddLabel(sliderNode, "level", "1", -330, 0, 60, 40, 28);
        sliderNode.SetActive(false);
        var ready = Ui.Child(ui, "readyButtonNode", 0, -540);
        Ui.AddButton(ready, "readyButton", GameArt.Ui(world, "button"), 220, 0, 220, 100, world.T("开始"), 40, () => world.FindComponent<gameReady>(gameReady.NodeName)?.mainPicMove());
        ready.SetActive(false);
        var skillBar = Ui.Child(ui, "skillButtonNode", 0, -540);
        Ui.AddImage(skillBar, "back", GameArt.Ui(world, "hpBack"), 0, 0, 600, 30);
        var energy = Ui.AddImage(skillBar, "fill", GameArt.Ui(world, "hpFill"), 0, 0, 590, 22, Color.Hex("#ffcf3f"));
        energy.FillMethod = FillMethod.Horizontal;
        energy.FillAmount = 0;
        var energyText = Ui.AddLabel(skillBar, "energy", "", 0, 40, 300, 40, 28);
        skillBar.SetActive(false);
        Ui.Child(ui, "specialFrame");

        // The end screen.
        var endRoot = Ui.CreateRoot(world, "EndRoot", "coverUI");
        var gameEnd = Ui.Child(endRoot, "gameEnd");
        // Dark enough that the banner, the rewards and the buttons stand clear of the field and the interface.
        Ui.AddImage(gameEnd, "dim", null, 0, 0, 720, 1280, new Color(0.02f, 0.02f, 0.05f, 0.7f));
        var win = Banner(world, gameEnd, "winAnimation", true, world.T("胜利"));
        var lose = Banner(world, gameEnd, "loseAnimation", false, world.T("失败"));
        var rewardNode = Ui.Child(gameEnd, "rewardNode", 0, 200);
        Ui.AddImage(rewardNode, "rewardBack", GameArt.Ui(world, "panel"), 0, -280, 674, 144, new Color(0.3f, 0.24f, 0.2f, 1)).RaycastTarget = false;
        var rewardContent = Ui.Child(rewardNode, "rewardContent");
        rewardNode.SetActive(false);
        var back = Ui.AddButton(gameEnd, "returnButton", GameArt.Ui(world, "button"), 0, -480, 260, 100, world.T("返回"), 40, () => world.FindComponent<manage>(manage.NodeName)?.toMainScene());
        back.PlayPressSound = false;
        var relive = Ui.Child(gameEnd, "reliveNode");
        Ui.AddImage(relive, "panel", GameArt.Ui(world, "panel"), 0, 0, 560, 360);
        Ui.AddLabel(relive, "text", world.T("观看广告复活?"), 0, 80, 500, 80, 40, Color.Hex("#3a2a1a"));
        Ui.AddImage(relive, "adIcon", GameArt.Ui(world, "ad"), -120, -60, 60, 60);
        Ui.AddButton(relive, "reliveButton", GameArt.Ui(world, "button"), -120, -60, 200, 90, world.T("复活"), 36, () => world.FindComponent<manage>(manage.NodeName)?.reliveGame());
        // Giving up is the quiet choice: grey, so the revival stands out.
        Ui.AddButton(relive, "giveUpButton", GameArt.Ui(world, "button"), 120, -60, 200, 90, world.T("放弃"), 36, () => world.FindComponent<manage>(manage.NodeName)?.gameEndForLose())
            .Node.GetComponent<Image>()!.Color = new Color(0.62f, 0.64f, 0.68f);
        relive.SetActive(false);
        var loading = Ui.AddImage(endRoot, "loadingNode", null, 0, 0, 720, 1280, new Color(0, 0, 0, 0.8f)).Node;
        loading.SetActive(false);
        gameEnd.SetActive(false);

        var popupRoot = world.CreateNode("popups");

        // Wiring.
        manage.gameEnd = gameEnd;
        manage.winAnimation = win;
        manage.loseAnimation = lose;
        manage.rewardNode = rewardNode;
        manage.rewardContent = rewardContent;
        manage.reliveNode = relive;
        manage.returnButton = back.Node;
        manage.cloudy = cloudy;
        manage.loadingNode = loading;
        manage.stageText = stageText;
        manage.waveText = waveText;
        manage.silverCoinShow = silverText;
        manage.skillSlider = energy;
        manage.energyShow = energyText;
        manage.roleNode = roleNode;
        manage.selectNode = select;
        manage.popups = new PopupSpawner(world, popupRoot);

        game.roleNode = roleNode;
        game.monsterNode = monsterNode;
        game.effectNode = effectNode;
        game.effectTempNode = effectTemp;

        refresh.monsterNode = monsterNode;
        refresh.monsterTempNode = monsterTemp;

        pick.roleNode = roleNode;
        pick.monsterNode = monsterNode;
        pick.selectSkillSlider = killBar;
        pick.levelShow = levelShow;

        var board = world.CreateNode(gameReady.NodeName).AddComponent<gameReady>();
        board.floor = floor;
        board.useFloor = useFloor;
        board.select = select;
        board.roleTemp = roleTemp;
        board.roleNode = roleNode;
        board.readyButtonNode = ready;
        board.openingSkip = skip.Node;
        board.bgNode = bgNode;
        board.mainPic = mainPic;
        board.paradeNode = parade;
        board.heroPic = heroPic;
        board.UIFrame = frame;
        board.top = top;
        board.SliderForSelectSkill = sliderNode;
        board.skillButtonNode = skillBar;
        BattleHud.Build(world, ui, manage, board);
        BossScene.Build(world, ui, manage, board, field);
        Skills.SkillScene.Build(world);

        // The first stage's tutorial: its frame over the board's top rows, the finger in the board's frame.
        var tutorial = Presentation.Help.HelpOverlay.Build(world, TutorialFrameAt, BoardCentre);
        manage.refresh1Button = board.ADrefreshButton;
        manage.refresh2Button = ready.Find("refreshButton");
        manage.addCubeButton = board.addCubeButton;
        manage.beginButton = ready.Find("readyButton");
        manage.confirmButton = board.confirmButton?.Find("button");
        manage.WireTutorial(tutorial, board, pick);
    }

    /// <summary>Where the tutorial's help frame hangs: over the board's top rows, clear of the buttons and the offers.</summary>
    public static readonly Vector2 TutorialFrameAt = new(0, 478);

    private static SkeletonAnimation Banner(World world, Node parent, string name, bool win, string text)
    {
        var n = Ui.Child(parent, name, 0, 380);
        n.LocalScale = new Vector3(100, 100, 1);
        var sk = n.AddComponent<SkeletonAnimation>();
        sk.Clips = BattleTemplates.EndScreenClips(world, win);
        sk.SortingLayer = "coverUI";
        var label = Ui.AddLabel(n, "title", text, 0, 0, 4, 1.2f, 0.8f, win ? Color.Hex("#7a3b00") : Color.White);
        label.Outline = true;
        n.SetActive(false);
        return sk;
    }
}
