/*
 * Runs the guided lessons as a small state machine around help2Step, where -1 means no press is
 * awaited. Each press on the overlay's hole lands in touchMaskImageC or touchMaskImageS, which
 * performs the covered control's action and calls helpTwoStep to store the next step and move a
 * hole. Some steps continue through a coroutine or through a hook raised when a chest popup closes
 * or the team tab opens. The stage 2 lesson walks steps 1 to 8, the team lesson steps 9 and 10,
 * and the growth lesson only flies an icon and unlocks its tab. A missing target ends the lesson
 * through EndLesson.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Hub.Chests;
using Bulwark.Game.Hub.Equipment;
using Bulwark.Game.Hub.Team;
using Bulwark.Game.Presentation.Help;

namespace Bulwark.Game.Hub;

/// <summary>
/// The hub's lessons ("mainHelp"): a dark overlay with a hole over the one control to press next.
/// A press inside the hole performs that control's action and moves the hole on. Stage 2 opens a
/// chest of stage 1, equips its item and starts the next battle; stage 3 unlocks the team tab and
/// levels a team; stage 4 unlocks the growth tab.
/// </summary>
public sealed class mainHelp : Component, IMenuLessons
{
    public const string NodeName = SceneObjects.MainHelp;
    public const string WeaponTips = "现在让我们来看看装备吧,它可以大幅度的提升你的战斗力哦！";
    public const string TeamTips = "升级小队，可以提升你小队所有成员的基础属性哦！";
    public const string TeamOpenTips = "开启新的功能：小队";
    public const string UpOpenTips = "开启新的功能：成长";
    public const string NoWeaponLine = "aimNode is null, please check weaponControl script.";
    public const string InvalidStepLine = "Invalid help step: ";
    /// <summary>
    /// Icon lessons take about three unscaled seconds before the tab unlocks: a two second wait,
    /// then a one second flight.
    /// </summary>
    public const float TipsSeconds = 2f, IconWaitSeconds = 2f, IconFlySeconds = 1f, IconStartScale = 3f;

    /// <summary>
    /// The step whose press is awaited. Steps 1, 3, 6, 7 and 9 belong to the circle hole, and 2, 4,
    /// 5, 8 and 10 to the rectangular one; a press that reaches the other handler is only logged as
    /// invalid.
    /// </summary>
    public int help2Step = -1;
    /// <summary>
    /// The chest picked in step 1 and opened in step 2; later steps look up their own targets.
    /// </summary>
    public Node? aimNode;
    public HelpOverlay? overlay;
    public Node? maskForHelp, MaskImageC, MaskImageS, roleHelp, helpRoleNode;
    public Label? tips;
    public Node? TeamIcon, UPIcon;
    public Node? equipButton, battleButton, teamSelectButton, teamUpButton, upSelectButton;
    public main? mainScript;
    public mainSwitch? mainSwitchScript;

    /// <summary>Wires the overlay and its hole presses (the scene builder calls it).</summary>
    public void Wire(HelpOverlay o)
    {
        overlay = o;
        maskForHelp = o.Mask;
        MaskImageC = o.CircleHole.Node;
        MaskImageS = o.RectHole.Node;
        helpRoleNode = o.FrameAnchor;
        o.CircleHole.OnTouch = touchMaskImageC;
        o.RectHole.OnTouch = touchMaskImageS;
    }

    protected override void Start() => FindPeers();

    /// <summary>
    /// Fills only references that are still null, so a value already set is kept. The entry points
    /// call it again, which lets a peer that was absent at Start be picked up later.
    /// </summary>
    private void FindPeers()
    {
        mainScript ??= Find<main>(main.NodeName);
        mainSwitchScript ??= Find<mainSwitch>(mainSwitch.NodeName);
        if (mainSwitchScript is { } sw)
        {
            teamSelectButton ??= sw.selectButton[HubScreens.Team];
            upSelectButton ??= sw.selectButton[HubScreens.Growth];
        }
    }

    /// <summary>True while the overlay covers the hub.</summary>
    public bool OverlayShown => maskForHelp is { ActiveSelf: true };

    // ---------------------------------------------------------------- lesson starts

    public void beginStageTwoLesson(Vector2 aimWorld)
    {
        FindPeers();
        // Set before the hole moves, so that a press on the circle runs case 1.
        help2Step = 1;
        StartMove(moveMaskCForStep(aimWorld, new Vector2(0.5f, 0.5f)));
    }

    public void helpThreeStep()
    {
        FindPeers();
        // Stays at -1 while the icon flies; moveIcon sets step 9 once it has landed.
        help2Step = -1;
        overlay?.ShowMaskOnly();
        if (TeamIcon is null || teamSelectButton is null) { EndLesson("team lesson: no team icon or team tab"); return; }
        ShowIcon(TeamIcon, TeamOpenTips);
        StartRoutine(moveIcon(TeamIcon, teamSelectButton.Position2, 9));
    }

    public void helpFourStep()
    {
        FindPeers();
        help2Step = -1;
        overlay?.ShowMaskOnly();
        if (UPIcon is null || upSelectButton is null) { EndLesson("growth lesson: no growth icon or growth tab"); return; }
        ShowIcon(UPIcon, UpOpenTips);
        // Step 0 tells moveIcon to unlock the growth tab and finish, so no press follows and
        // help2Step remains -1.
        StartRoutine(moveIcon(UPIcon, upSelectButton.Position2, 0));
    }

    private void ShowIcon(Node icon, string text)
    {
        icon.SetActive(true);
        // The position must be set before moveIcon starts, because that coroutine reads its
        // starting point and scale from the icon.
        icon.LocalPosition = IconStart;
        icon.LocalScale = new Vector3(IconStartScale, IconStartScale, 1);
        if (tips is not null) tips.Text = World.T(text);
    }

    /// <summary>Where the flying icons start: the middle of the canvas.</summary>
    public static readonly Vector3 IconStart = new(0, 120, 0);

    // ---------------------------------------------------------------- hooks

    /// <summary>The chest popup closed on a stage chest.</summary>
    public void endOpenBoxForStepTwo()
    {
        // Chests also close outside the lesson, and step 2 may already have moved on; only a close
        // during step 2 advances it.
        if (help2Step != 2) return;
        FindPeers();
        var tab = mainSwitchScript?.selectButton[HubScreens.Equipment];
        if (!Node.Alive(tab)) { EndLesson("weapon lesson: no equipment tab"); return; }
        helpTwoStep(3, tab!.Position2, new Vector2(0.5f, 0.5f), 1);
    }

    /// <summary>The team tab opened.</summary>
    public void helpTwoStepForTeam()
    {
        // Opening the team tab at any other time does nothing, since only the step 9 press leaves
        // this value in place.
        if (help2Step != 9) return;
        StartRoutine(teamTipsForStepTwo());
    }

    // ---------------------------------------------------------------- presses

    public void touchMaskImageC()
    {
        FindPeers();
        var m = mainScript;
        var sw = mainSwitchScript;
        switch (help2Step)
        {
            case 1:
                m?.leftSwitchStage();
                // The third chest has index 2, hence the count check. It is read after
                // leftSwitchStage, so it comes from the stage that switch leaves showing.
                aimNode = m is not null && m.boxForStage.Count >= 3 && Node.Alive(m.boxForStage[2]) ? m.boxForStage[2] : null;
                if (aimNode is null) { EndLesson("aimNode is null: the stage has fewer than three chests"); return; }
                helpTwoStep(2, aimNode.Position2, new Vector2(0.5f, 0.5f), 0);
                break;
            case 3:
                sw?.selectForWeapon();
                // help2Step stays 3 while the tip is shown; the coroutine sets step 4 when the
                // wait is over.
                StartRoutine(weaponTipsForStepTwo());
                break;
            case 6:
                sw?.selectForBattle();
                if (m?.rightArrow is not { } right) { EndLesson("aimNode is null: no right stage arrow"); return; }
                helpTwoStep(7, right.Position2, new Vector2(0.5f, 0.5f), 1);
                break;
            case 7:
                m?.rightSwitchStage();
                // Chosen after the stage switch, because the choice depends on which buttons are
                // active at that moment.
                var battle = BattleButton();
                if (battle is null) { EndLesson("aimNode is null: no battle button"); return; }
                helpTwoStep(8, battle.Position2, new Vector2(1.6f, 0.55f), 0);
                break;
            case 9:
                // Hidden before the tab opens, because the hook it triggers shows the mask again
                // for the tip; in the reverse order this call could hide that mask.
                overlay?.HideMask();
                // Opening the team tab calls helpTwoStepForTeam, which goes on with step 10.
                sw?.selectForTeam();
                break;
            default:
                Log.Error(InvalidStepLine + help2Step.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    public void touchMaskImageS()
    {
        FindPeers();
        switch (help2Step)
        {
            case 2:
                overlay?.HideMask();
                // The chest may have been destroyed since step 1. Then box is null, nothing opens,
                // and the check below moves the lesson on.
                var box = Node.Alive(aimNode) ? aimNode!.GetComponent<openBox>() : null;
                box?.touchForBox();
                // A chest that cannot open shows no popup to close: go straight on.
                if (mainScript is not { IsChestPopupOpen: true }) endOpenBoxForStepTwo();
                break;
            case 4:
                roleHelp?.SetActive(false);
                var icon = Find<weaponControl>(weaponControl.NodeName)?.firtWeaponForHelp;
                if (icon is null || !Node.Alive(icon.Node)) { EndLesson(NoWeaponLine); return; }
                icon.touchWeapon();
                // Looked up after touchWeapon, since the button must be active in the hierarchy by
                // now or the lesson ends.
                equipButton = Find<weaponInfo>(weaponInfo.NodeName)?.equipButton;
                if (!Node.Alive(equipButton) || !equipButton!.ActiveInHierarchy) { EndLesson("aimNode is null: no equip button"); return; }
                helpTwoStep(5, equipButton.Position2, new Vector2(0.7f, 0.3f), 0);
                break;
            case 5:
                Find<weaponInfo>(weaponInfo.NodeName)?.equipWeapon();
                var tab = mainSwitchScript?.selectButton[HubScreens.Battle];
                if (!Node.Alive(tab)) { EndLesson("aimNode is null: no battle tab"); return; }
                helpTwoStep(6, tab!.Position2, new Vector2(0.6f, 0.6f), 1);
                break;
            case 8:
                overlay?.HideMask();
                // The lesson is closed before the battle scene is requested, so no step is left
                // pending.
                help2Step = -1;
                mainScript?.toBattleScene();
                break;
            case 10:
                overlay?.HideMask();
                roleHelp?.SetActive(false);
                help2Step = -1;
                Find<teamSelect>(teamSelect.NodeName)?.teamUp();
                break;
            default:
                Log.Error(InvalidStepLine + help2Step.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// Prefers battleBtnUnlock when active, then battleADBtn when active. If neither is active it
    /// falls back to battleBtnUnlock, so the result can be an inactive node, or null when that
    /// field is empty.
    /// </summary>
    private Node? BattleButton()
    {
        var m = mainScript;
        if (m is null) return null;
        battleButton = m.battleBtnUnlock is { ActiveSelf: true } ? m.battleBtnUnlock : m.battleADBtn is { ActiveSelf: true } ? m.battleADBtn : m.battleBtnUnlock;
        return battleButton;
    }

    /// <summary>The lesson cannot go on (a control it points at is missing): it ends rather than wait for ever.</summary>
    private void EndLesson(string line)
    {
        // With the step back at -1, both hooks return at once.
        help2Step = -1;
        overlay?.HideMask();
        roleHelp?.SetActive(false);
        TeamIcon?.SetActive(false);
        UPIcon?.SetActive(false);
        if (tips is not null) tips.Text = "";
        Log.Error(line);
    }

    // ---------------------------------------------------------------- holes, frame, icons

    public void helpTwoStep(int step, Vector2 aimPos, Vector2 scale, int type)
    {
        // The step is stored at once, while the hole is still travelling. A non-zero type moves
        // the circle hole and zero the rectangular one, so the type must match the handler that
        // has a case for this step.
        help2Step = step;
        StartMove(type != 0 ? moveMaskCForStep(aimPos, scale) : moveMaskForStep(aimPos, scale));
    }

    private void StartMove(IEnumerator move) => StartRoutine(move);

    /// <summary>
    /// Without an overlay this yields an empty routine, so StartMove still receives an enumerator
    /// and nothing moves.
    /// </summary>
    public IEnumerator moveMaskCForStep(Vector2 aim, Vector2 scale)
        => overlay?.MoveHole(overlay.CircleHole, aim, scale, HoleRules.QuickMoveSeconds) ?? Empty();

    public IEnumerator moveMaskForStep(Vector2 aim, Vector2 scale)
        => overlay?.MoveHole(overlay.RectHole, aim, scale, HoleRules.HubRectMoveSeconds) ?? Empty();

    private static IEnumerator Empty() { yield break; }

    /// <summary>Wait, then fly the icon onto its tab on unscaled time; then unlock the tab and go on.</summary>
    public IEnumerator moveIcon(Node icon, Vector2 aimPos, int step)
    {
        yield return Wait.SecondsUnscaled(IconWaitSeconds);
        // Start values are captured once, after the wait; reading them inside the loop would
        // compound the interpolation.
        var from = icon.Position2;
        var fromScale = icon.LocalScale;
        float t = 0;
        while (t < IconFlySeconds)
        {
            yield return null;
            t += World.Time.UnscaledDeltaTime;
            // Capped at 1 so a long frame cannot overshoot. At t = 0.5 k is 0.5, which puts the
            // icon halfway to the tab and its scale at 2, midway between 3 and 1.
            float k = Math.Min(1f, t / IconFlySeconds);
            icon.Position2 = Vector2.Lerp(from, aimPos, k);
            var s = Vector3.Lerp(fromScale, Vector3.One, k);
            icon.LocalScale = new Vector3(s.X, s.Y, 1);
        }
        icon.Position2 = aimPos;
        icon.LocalScale = Vector3.One;
        icon.SetActive(false);
        if (tips is not null) tips.Text = "";
        FindPeers();
        var sw = mainSwitchScript;
        // Zero or less means the growth lesson, which ends here; a positive step means the team
        // lesson, which goes on with the circle hole over the tab.
        if (step <= 0)
        {
            if (sw is not null) sw.isUnlockUp = true;
            overlay?.HideMask();
        }
        else
        {
            if (sw is not null) sw.isUnlockTeam = true;
            help2Step = step;
            StartMove(moveMaskCForStep(aimPos, new Vector2(0.5f, 0.5f)));
        }
        // Comes after the unlock flags are set, so that the tab buttons are set up with the new
        // values.
        sw?.initSwitchButton();
    }

    public IEnumerator weaponTipsForStepTwo()
    {
        overlay?.ShowMaskOnly();
        initRoleHelp(WeaponTips);
        yield return Wait.SecondsUnscaled(TipsSeconds);
        // Looked up only after the wait, which gives the equipment screen opened in step 3 time to
        // provide its first weapon icon.
        var icon = Find<weaponControl>(weaponControl.NodeName)?.firtWeaponForHelp;
        if (icon is null || !Node.Alive(icon.Node))
        {
            EndLesson(NoWeaponLine);
            yield break;
        }
        helpTwoStep(4, icon.Node.Position2, new Vector2(0.5f, 0.5f), 0);
    }

    public IEnumerator teamTipsForStepTwo()
    {
        overlay?.ShowMaskOnly();
        initRoleHelp(TeamTips);
        yield return Wait.SecondsUnscaled(TipsSeconds);
        teamUpButton = Find<teamSelect>(teamSelect.NodeName)?.teamUpButton;
        // The button must be visible as well as present, otherwise the hole would point at
        // something the player cannot see.
        if (!Node.Alive(teamUpButton) || !teamUpButton!.ActiveInHierarchy)
        {
            EndLesson("aimNode is null: no team level-up button");
            yield break;
        }
        helpTwoStep(10, teamUpButton.Position2, new Vector2(1f, 0.4f), 0);
    }

    /// <summary>
    /// roleHelp is passed by reference so that ShowFrame can assign the frame node; steps 4 and 10
    /// and EndLesson hide it through that field.
    /// </summary>
    public void initRoleHelp(string content) => overlay?.ShowFrame(ref roleHelp, World.T(content));
}
