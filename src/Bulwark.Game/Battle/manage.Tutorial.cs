using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Help;

namespace Bulwark.Game.Battle;

/// <summary>
/// The first stage's tutorial: a help frame with a text, a finger that shows where to drag, and a
/// mask whose one hole leaves a single button touchable. The board says when each step starts;
/// a touch inside the hole performs the guided action.
/// </summary>
public sealed partial class manage
{
    public const string TutorialPause = "tutorial";

    public const string Step1_1 = "playStep1_1", Step1_2 = "playStep1_2", Step2_1 = "playStep2_1", Step2_2 = "playStep2_2";
    public const string Step3_1 = "playStep3_1", Step3_2 = "playStep3_2", Step4 = "playStep4";
    public const string StepSelectSkill = "playSelectSkill", StepUseSkill = "playUseSkill";

    public const string Text1_1 = "拖动小队成员到战斗区域,尽可能的放置所有战斗成员。";
    public const string Text1_2 = "刷新列表,可获得更多战斗成员，但需要消耗银币。";
    public const string Text2_2 = "现在点击开始战斗按钮,让我们迎接挑战！！";
    public const string Text3_1 = "恭喜你,获得了一个扩充模块,把扩充模块放入地图,可以承载更多的战斗成员。";
    public const string Text4 = "现在你获得了一个强力战斗成员,带上他会轻松获得战斗的胜利！";
    public const string TextSelectSkill = "现在你有一次强化战队成员的机会,从三个选择中挑选一个吧。";
    public const string TextUseSkill = "现在能量已经充沛,使用技能强化战队成员,或者消灭敌人。";

    /// <summary>Finger paths in the board's frame (origin at the arranging board's centre).</summary>
    public static readonly Vector2 ModuleFingerFrom = new(-150, -600), ModuleFingerTo = new(0, 100);
    public static readonly Vector2 FloorFingerFrom = new(150, -600), FloorFingerTo = new(0, -100);
    public static readonly Vector2 ButtonHoleScale = new(1, 0.5f), CardHoleScale = new(1.1f, 2.2f), SkillHoleScale = new(0.8f, 0.8f);
    public const float Step4FrameSeconds = 5f;

    public string? helpStep;
    public Node? roleHelp;
    public HelpOverlay? overlay;
    public Node? maskForHelp, MaskImageS, MaskImageC, finger, helpRoleNode;
    public bool isMoveFinger;
    public Vector2 beginFingerPos, endFingerPos;
    public float fingerPauseTime = 0.3f, fingerPauseTimer;
    public bool fingerAtEnd;
    public Node? refresh1Button, refresh2Button, addCubeButton, beginButton, confirmButton;
    public Node? selectSkill;
    public bool getUseHelp;

    private readonly FingerPath fingerPath = new();
    private bool fingerShown;

    /// <summary>Hooks the tutorial to the board, the skill pick and the skill bar (the scene builder calls it).</summary>
    public void WireTutorial(HelpOverlay o, IBattleBoard board, ISkillPick pick)
    {
        overlay = o;
        maskForHelp = o.Mask;
        MaskImageS = o.RectHole.Node;
        MaskImageC = o.CircleHole.Node;
        finger = o.Finger;
        helpRoleNode = o.FrameAnchor;
        o.RectHole.OnTouch = touchMaskImageS;
        o.CircleHole.OnTouch = touchMaskImageC;
        board.TutorialStep += OnBoardStep;
        pick.playSelectSkill = playSelectSkill;
        UseSkillTutorial += cover => { if (cover is not null) playUseSkill(cover.Position2); };
    }

    private void OnBoardStep(string step)
    {
        switch (step)
        {
            case Step1_1: playStep1_1(); break;
            case Step1_2: playStep1_2(); break;
            case Step2_2: playStep2_2(); break;
            case Step3_1: playStep3_1(); break;
            case Step3_2: playStep3_2(); break;
            case Step4: playStep4(); break;
            default: Log.Debug("unknown tutorial step: " + step); break;
        }
    }

    // ---------------------------------------------------------------- steps

    public void playStep1_1()
    {
        helpStep = Step1_1;
        SetBoardButtons(false, false);
        ShowHelpText(Text1_1);
        StartFinger(ModuleFingerFrom, ModuleFingerTo);
    }

    public void playStep1_2()
    {
        helpStep = Step1_2;
        StopFinger();
        SetBoardButtons(true, true);
        ShowHelpText(Text1_2);
        MoveRectHole(refresh2Button, ButtonHoleScale);
    }

    public void playStep2_1()
    {
        helpStep = Step2_1;
        roleHelp?.SetActive(false);
        SetBoardButtons(false, false);
        StartFinger(ModuleFingerFrom, ModuleFingerTo);
    }

    public void playStep2_2()
    {
        helpStep = Step2_2;
        StopFinger();
        SetBoardButtons(true, AddFloorLeft());
        ShowHelpText(Text2_2);
        MoveRectHole(beginButton, ButtonHoleScale);
        if (gameReady is not null) gameReady.helpStep = 1;
    }

    public void playStep3_1()
    {
        helpStep = Step3_1;
        ShowHelpText(Text3_1);
        SetBoardButtons(false, false);
        StartFinger(FloorFingerFrom, FloorFingerTo);
    }

    public void playStep3_2()
    {
        helpStep = Step3_2;
        StopFinger();
        roleHelp?.SetActive(false);
        SetBoardButtons(true, AddFloorLeft());
        MoveRectHole(confirmButton, ButtonHoleScale);
        if (gameReady is not null) gameReady.helpStep = 2;
    }

    public void playStep4()
    {
        helpStep = Step4;
        ShowHelpText(Text4);
        if (gameReady is not null) gameReady.helpStep = 3;
        StartRoutine(HideFrameAfter(Step4FrameSeconds));
    }

    private IEnumerator HideFrameAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        // A later step may have taken the frame over meanwhile.
        if (helpStep == Step4) roleHelp?.SetActive(false);
    }

    /// <summary>The first skill pick of stage 1: the hole over the middle card (x, y in canvas pixels).</summary>
    public void playSelectSkill(float x, float y, Node card)
    {
        helpStep = StepSelectSkill;
        selectSkill = card;
        ShowHelpText(TextSelectSkill);
        if (overlay is not null)
            StartRoutine(overlay.MoveHole(overlay.RectHole, World.Cameras.Ui.ScreenToWorld(new Vector2(x, y)), CardHoleScale, HoleRules.QuickMoveSeconds));
        Find<help>(help.NodeName)?.SaveSelectSkillHelp(1);
    }

    /// <summary>Slot 0 became affordable for the first time on stage 1: the circular hole over it pauses the fight.</summary>
    public void playUseSkill(Vector2 usePos)
    {
        helpStep = StepUseSkill;
        getUseHelp = true;
        ShowHelpText(TextUseSkill);
        if (overlay is not null)
            StartRoutine(overlay.MoveHole(overlay.CircleHole, usePos, SkillHoleScale, HoleRules.QuickMoveSeconds, () => World.Time.Pause(TutorialPause)));
        Find<help>(help.NodeName)?.SaveUseSkillHelp(1);
    }

    /// <summary>Whether the use-skill step may start now: only while a wave is being fought.</summary>
    public bool UseSkillStepAllowed() => isSkillBegin && !isEnd && gameReady is { IsFighting: true };

    // ---------------------------------------------------------------- touches

    /// <summary>A touch inside the rectangular hole: the guided action of the step in progress.</summary>
    public void touchMaskImageS()
    {
        switch (helpStep)
        {
            case Step1_2:
                HideMask();
                gameReady?.refreshForNormal();
                playStep2_1();
                break;
            case Step2_2:
                roleHelp?.SetActive(false);
                HideMask();
                helpStep = null;
                gameReady?.mainPicMove();
                break;
            case Step3_2:
                HideMask();
                helpStep = null;
                gameReady?.confirmSelect();
                break;
            case StepSelectSkill:
                roleHelp?.SetActive(false);
                HideMask();
                helpStep = null;
                var card = selectSkill;
                selectSkill = null;
                if (Node.Alive(card)) card.GetComponent<ISkillCard>()?.touchSelf();
                break;
        }
    }

    /// <summary>A touch inside the circular hole: only the use-skill step, which casts slot 0.</summary>
    public void touchMaskImageC()
    {
        if (helpStep != StepUseSkill) return;
        roleHelp?.SetActive(false);
        HideMask();
        helpStep = null;
        World.Time.Resume(TutorialPause);
        if (gameReady is { IsFighting: true } && !isEnd) setTimeScale();
        touchSkill(0);
    }

    /// <summary>True while the mask covers the battle (the desktop keys leave it alone then).</summary>
    public bool TutorialMaskShown => maskForHelp is { ActiveSelf: true };

    // ---------------------------------------------------------------- pieces

    private void HideMask() => overlay?.HideMask();

    private void ShowHelpText(string text) => overlay?.ShowFrame(ref roleHelp, World.T(text));

    private void MoveRectHole(Node? target, Vector2 scale)
    {
        if (overlay is null) return;
        if (target is null)
        {
            Log.Debug("tutorial hole target missing in " + (helpStep ?? ""));
            return;
        }
        StartRoutine(overlay.MoveHole(overlay.RectHole, target.Position2, scale, HoleRules.QuickMoveSeconds));
    }

    private bool AddFloorLeft() => gameReady is { addSpaceTime: >= 1 };

    /// <summary>The two refresh buttons, the add-floor button and the begin button.</summary>
    private void SetBoardButtons(bool show, bool addFloor)
    {
        refresh1Button?.SetActive(show);
        refresh2Button?.SetActive(show);
        addCubeButton?.SetActive(show && addFloor);
        beginButton?.SetActive(show);
    }

    private void StartFinger(Vector2 from, Vector2 to)
    {
        beginFingerPos = from;
        endFingerPos = to;
        fingerPath.PauseTime = fingerPauseTime;
        fingerPath.Restart(from, to);
        fingerAtEnd = false;
        fingerShown = false;
        isMoveFinger = true;
    }

    private void StopFinger() => isMoveFinger = false;

    /// <summary>Every frame on scaled time: the finger runs its path while a drag step wants it.</summary>
    private void UpdateFinger()
    {
        if (finger is null) return;
        if (!isMoveFinger)
        {
            if (finger.ActiveSelf) finger.SetActive(false);
            return;
        }
        if (!fingerShown)
        {
            fingerShown = true;
            fingerPath.Restart(beginFingerPos, endFingerPos);
            finger.SetActive(true);
        }
        else fingerPath.Step(Time.DeltaTime);
        fingerAtEnd = fingerPath.AtEnd;
        fingerPauseTimer = fingerPath.PauseTimer;
        finger.LocalPosition = new Vector3(fingerPath.Position.X, fingerPath.Position.Y, 0);
    }
}
