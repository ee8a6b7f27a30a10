/*
 * Builds the boss parts of the battle scene once, at set-up, and leaves them hidden for later use.
 * Build is the entry: it runs Intro, Slot and Cover in turn, then adds the camera shake. Each step
 * creates its nodes and stores references to them, Intro on bossControl and the other two on
 * manage, so those two components are how the rest of the game reaches what is made here. Slot
 * reads the skill bar and its position from the board, so the board must have its bar in place
 * before Build is called.
 */
using Bulwark.Game.Data;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The battle scene's boss parts: the introduction screen, the boss skill slot's special button
/// and frame, the caption shown while a boss skill runs, and the camera shake.
/// </summary>
public static class BossScene
{
    public const string IntroRoot = "BossAppearRoot";
    public const string SpecialButton = "specialButton";
    /// <summary>How far a hidden group sits below its place.</summary>
    public const float SlideDrop = 500;

    public static void Build(World world, Node ui, manage manage, gameReady board, Node field)
    {
        // An existing bossControl is reused; a new one must carry this exact name, because
        // BossKit.OnBossDeath looks it up by it.
        var control = world.FindComponent<bossControl>(BossNames.BossControl) ?? world.CreateNode(BossNames.BossControl).AddComponent<bossControl>();
        Intro(world, control);
        Slot(world, ui, manage, board);
        Cover(world, ui, manage);
        var cam = world.CreateNode(BossNames.MainCamera).AddComponent<cameraShake>();
        cam.uiElement = field;
    }

    private static void Intro(World world, bossControl control)
    {
        // Order 0 under the boss copy, which draws at order 1 of the same layer.
        var root = Ui.CreateRoot(world, IntroRoot, "coverUI", 0);
        // The dim panel fills the 720 by 1280 screen and carries the close button itself, so a tap
        // anywhere counts. The glow, banner, texts and door over it have raycasts off so that they
        // don't swallow that tap.
        var bgImg = Ui.AddImage(root, "bossAppearBG", null, 0, 0, 720, 1280, new Color(0.03f, 0.02f, 0.08f, 0.86f));
        var bg = bgImg.Node;
        var close = bg.AddComponent<Button>();
        // A pressed scale of 1 keeps the full-screen panel from shrinking under the finger.
        close.PressedScale = 1;
        close.OnClick.Add(control.closeBossAppear);
        // A soft light behind where the boss stands.
        Ui.AddImage(bg, "glow", UnitArt.Aura(world, Color.Hex("#ffd23f")), 0, -300, 620, 620, new Color(1, 1, 1, 0.6f)).RaycastTarget = false;
        var bossNode = Ui.Child(bg, "bossNode", 0, -420);
        // Starts above the screen: at y 1300 and five times its size, its lower edge is at 1300 -
        // 325 = 975, past the panel's top at 640.
        var banner = Ui.AddImage(bg, "bossName", BossObjectArt.Banner(world, "boss1"), BossRules.BannerRest.X, BossRules.BannerRest.Y, 460, 130);
        banner.RaycastTarget = false;
        banner.Node.LocalScale = new Vector3(BossRules.BannerRestScale, 1);
        // Clear of the emblem on the banner's left: a longer name shrinks rather than running under it.
        var name = Ui.AddLabel(banner.Node, "name", "", 30, 4, 270, 70, 44, Color.White);
        name.Outline = true;
        name.RaycastTarget = false;
        var tips = Ui.Child(bg, "tipsNode", 0, 160);
        // Level with the tips node, with its right edge at -300 + 50 = -250. That is where a
        // centred line of BossRules.SpelledWidth (500) begins, so moving or widening the door
        // means changing that limit too.
        var door = Ui.AddImage(bg, "door", BossObjectArt.Door(world), -300, 160, 100, 100);
        door.RaycastTarget = false;
        door.Node.SetActive(false);
        var hint = Ui.AddLabel(bg, "closeHint", world.T("点击任意处开始战斗"), 0, -600, 600, 50, 30, new Color(1, 1, 1, 0.8f));
        hint.RaycastTarget = false;
        hint.Node.SetActive(false);
        // The door and the close hint were switched off on their own above, so showing this panel
        // doesn't reveal them.
        bg.SetActive(false);

        control.bossAppearBG = bg;
        control.bossNode = bossNode;
        control.bossName = banner;
        control.door = door.Node;
        control.tipsNode = tips;
        control.closeHint = hint.Node;
    }

    private static void Slot(World world, Node ui, manage manage, gameReady board)
    {
        var bar = board.skillButtonNode;
        manage.gameSlider = board.SliderForSelectSkill;
        manage.topNode = board.top;
        manage.skillButtonNode = bar;
        // Without a bar the slot falls back to y -540, which puts the hidden place at -540 - 500 =
        // -1040.
        var shown = bar?.LocalPosition.XY() ?? new Vector2(0, -540);
        var hidden = shown - new Vector2(0, SlideDrop);
        manage.skillNodeShown = shown;
        manage.skillNodeHidden = hidden;
        // The bar, the boss group and the frame share one pair of places, so one can slide in
        // where another slid out.
        manage.specialShown = manage.frameShown = shown;
        manage.specialHidden = manage.frameHidden = hidden;

        // Under the skill bar's node, so it comes and goes with the fighting HUD.
        var parent = bar?.Parent ?? ui;
        // As the bar's sibling, the group can use coordinates taken from the bar's local position
        // unchanged.
        var group = Ui.Child(parent, "specillSkillNode", hidden.X, hidden.Y);
        Ui.AddImage(group, "back", GameArt.Ui(world, "hpBack"), 0, 0, 600, 30);
        var fill = Ui.AddImage(group, "fill", GameArt.Ui(world, "hpFill"), 0, 0, 590, 22, Color.Hex("#ffcf3f"));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        manage.specialEnergyFill = fill;
        manage.specialEnergyText = Ui.AddLabel(group, "energy", "", 0, 40, 300, 40, 28);
        // Shared by the button and its title: the button's top is at 305 + 90 = 395 and the
        // title's bottom at 423 - 22 = 401, so they don't touch.
        const float y = 305;
        var b = Ui.AddButton(group, SpecialButton, GameArt.Ui(world, "panel"), 0, y, 180, 180, null, 30, manage.useBossSkill);
        b.PlayPressSound = false;
        b.Node.GetComponent<Image>()!.Color = Color.Hex("#ffd9a0");
        var icon = Ui.AddImage(b.Node, "icon", null, 0, 0, 140, 140);
        icon.PreserveAspect = true;
        manage.specillSkillIcon = icon;
        var cover = Ui.AddImage(b.Node, "cover", null, 0, 0, 180, 180, new Color(0.05f, 0.05f, 0.1f, 0.62f)).Node;
        // The boss slot has no cover or time field of its own; it takes index 3 of the hero
        // skills' collections.
        manage.heroSkillCover[BossRules.BossSlot] = cover;
        var time = Ui.AddLabel(b.Node, "time", "", 0, 0, 180, 90, 60);
        time.Outline = true;
        manage.heroSkillTime[BossRules.BossSlot] = time;
        Ui.AddImage(b.Node, "energyIcon", GameArt.Ui(world, "energy"), -56, -66, 32, 32);
        var cost = Ui.AddLabel(b.Node, "cost", "", 0, -66, 80, 36, 26);
        cost.Outline = true;
        // Renamed after creation, so a lookup by name must use "costLabel", not "cost".
        cost.Node.Name = "costLabel";
        var title = Ui.AddLabel(group, "title", world.T("Boss技能"), 0, y + 118, 300, 44, 30, Color.Hex("#ffe066"));
        title.Outline = true;
        title.RaycastTarget = false;

        var frame = ui.Find(BossNames.SpecialFrame);
        // The frame is optional and is only looked up here; when it is missing,
        // manage.specillFrame is left unassigned.
        if (frame is not null)
        {
            SeedFrame(world, frame);
            frame.LocalPosition = new Vector3(hidden, 0);
            frame.SetActive(false);
            manage.specillFrame = frame;
        }
        manage.specillSkillNode = group;
        group.SetActive(false);
    }

    /// <summary>The tenth boss's night layout of the skill bar: a frame where the light seeds park.</summary>
    private static void SeedFrame(World world, Node frame)
    {
        Ui.AddImage(frame, "back", BossMechanicArt.SeedFrame(world), 0, 0, 320, 90).RaycastTarget = false;
        var title = Ui.AddLabel(frame, "title", world.T("光种"), 0, 70, 200, 44, 30, Color.Hex("#ffe066"));
        title.Outline = true;
        title.RaycastTarget = false;
    }

    private static void Cover(World world, Node ui, manage manage)
    {
        // The caption strip spans the full width near the top, and its raycasts are off so taps
        // pass through to what lies beneath.
        var cover = Ui.Child(ui, "bossCover", 0, 560);
        Ui.AddImage(cover, "back", null, 0, 0, 720, 72, new Color(0.08f, 0.02f, 0.06f, 0.72f)).RaycastTarget = false;
        var tips = Ui.AddLabel(cover, "bossTips", "", 0, 0, 680, 64, 40, Color.Hex("#ff8a5a"));
        tips.Outline = true;
        tips.RaycastTarget = false;
        cover.SetActive(false);
        manage.bossCover = cover;
        manage.bossTips = tips;
    }
}
