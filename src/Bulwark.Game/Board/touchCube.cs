/*
 * Carries a module from press to landing. touchDown lifts it: it frees the board cells, records
 * where the module came from and registers this cell as board.heldCube. Update then follows the
 * finger, asks the board for a landing place into getPos and refreshes the merge lines. Release
 * reads that state and picks one outcome, with a merge before a valid drop and a valid drop before
 * a return, then ends in Forget. Ensure has to succeed first, as it finds the owning module and
 * the scene nodes.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;

namespace Bulwark.Game.Board;

/// <summary>
/// Drag and drop of a module by one of its touch cells: pick-up on pointer down, the module
/// follows touch 0 every frame, and the release decides between merge, valid drop, return to the
/// board and return to the offer row.
/// </summary>
public sealed partial class touchCube : IPointerDownHandler, IPointerUpHandler
{
    public Camera uiCamera = null!;
    public roleMoudle roleMoudle = null!;
    public Node role = null!, show = null!;
    public readonly List<Vector2> offsetList = new();
    /// <summary>
    /// Empty means no valid landing. Otherwise the first entry is the shift from the finger's world
    /// position to the snapped place, not a position itself.
    /// </summary>
    public List<Vector2> getPos = new();
    public Vector2 input;
    public Vector2 moudleBeginPos;
    public Vector3 beginScale = Vector3.One;
    public readonly List<Vector2> beginPos = new();
    public Node? roleNode, selectNode, roleTempNode;
    public int gameState;
    public bool isOpenConfirm;
    /// <summary>
    /// Set when the press went to an advertisement, so that the matching release is swallowed.
    /// </summary>
    public bool isCancel;
    public bool isMove;
    public bool hadTouch;
    public int activeFingerId = -1;
    public bool isFirstTouchValid = true;

    private gameReady? board;
    private data? myData;
    private voice? voice;
    private bool found;
    // Where the held module came from: the board (true) or the offer row.
    private bool fromBoard;

    /// <summary>
    /// The module is two levels up: cell, touchNode, module. Failure leaves found false, so the
    /// next call tries again; after success, calls only check that the module is still alive.
    /// gameState is copied here, and the drag tests that copy.
    /// </summary>
    private bool Ensure()
    {
        if (found) return Node.Alive(roleMoudle?.Node);
        var rmNode = Node.Parent?.Parent;
        var rm = rmNode?.GetComponent<roleMoudle>();
        if (rm is null) return false;
        found = true;
        roleMoudle = rm;
        role = rm.roleNode;
        show = rm.showNode;
        uiCamera = World.Cameras.First;
        myData = Find<data>(data.NodeName);
        voice = Find<voice>(voice.NodeName);
        board = Find<gameReady>(gameReady.NodeName);
        roleNode = World.Find(SceneObjects.RoleNode);
        selectNode = World.Find(SceneObjects.SelectNode);
        roleTempNode = World.Find(SceneObjects.RoleTempNode);
        gameState = myData?.gameState ?? 0;
        return true;
    }

    protected override void Start() => Ensure();

    /// <summary>A press made while an earlier touch is still down is not a pick-up.</summary>
    private void FirstTouchFilter()
    {
        TouchFilters.UpdateFirstTouch(World.Input, ref isFirstTouchValid);
    }

    public void OnPointerDown(PointerEvent e) => touchDown();
    public void OnPointerUp(PointerEvent e) => touchUp();

    public void touchDown()
    {
        if (!isFirstTouchValid || !Ensure()) return;
        hadTouch = true;
        var inp = World.Input;
        if (inp.TouchCount == 0) return;
        activeFingerId = inp.GetTouch(0).FingerId;
        // Checked before the game state, so a locked module answers a touch even when nothing may
        // be lifted.
        if (roleMoudle.isSpecialAD)
        {
            Log.Debug("isSpecialAD");
            roleMoudle.playAD();
            isCancel = true;
            return;
        }
        if (gameState == 0 || board is null || roleTempNode is null) return;
        // While the board slides and scales between the fight and the arranging place, a drop would
        // be measured against a board still on its way: nothing is lifted until it has arrived.
        if (board.IsMoving) return;
        isOpenConfirm = board.isOpenConfirm;
        if (isOpenConfirm) return;
        // One piece at a time: a second press while something is held lifts nothing.
        if (board.IsHolding) return;
        var m = roleMoudle.Node;
        isMove = true;
        // Scale and position are saved for a return to the offer row; the scale then becomes one
        // so that the offsets below are measured at full size.
        beginScale = m.LocalScale;
        m.LocalScale = Vector3.One;
        moudleBeginPos = m.Position2;
        fromBoard = isInMap;
        if (isInMap)
        {
            beginPos.Clear();
            beginPos.AddRange(roleMoudle.TouchCellPositions());
            // Gives up the module's own cells, so that they do not count against it while it looks
            // for a place. The landing and return branches of Release claim cells again.
            board.occupyForRole(beginPos, false, null);
        }
        m.SetParent(roleTempNode, true);
        offsetList.Clear();
        var origin = m.Position2;
        var touchNode = roleMoudle.touchNode;
        // Offsets run from the module's origin to each touch cell, taken after the reparenting,
        // when scale and parent are those of the drag.
        for (int i = 0; i < touchNode.ChildCount; i++) offsetList.Add(touchNode.GetChild(i).Position2 - origin);
        // A release before the next Update must not reuse the landing place of an earlier drag.
        getPos.Clear();
        board.heldCube = this;
        // The held cells let the highlights under them show through.
        var fade = show.GetComponent<CanvasGroup>() ?? show.AddComponent<CanvasGroup>();
        fade.Alpha = HeldAlpha;
    }

    public const float HeldAlpha = 0.6f;

    protected override void Update()
    {
        FirstTouchFilter();
        if (!isMove || board is null) return;
        var inp = World.Input;
        if (inp.TouchCount == 0) return;
        var t = inp.GetTouch(0);
        // While another finger is touch 0, the piece stays where it is; with no finger recorded,
        // the current one is adopted.
        if (activeFingerId != -1 && t.FingerId != activeFingerId) return;
        activeFingerId = t.FingerId;
        var w = uiCamera.ScreenToWorld(t.Position);
        roleMoudle.Node.Position2 = w;
        input = w;
        getPos = board.checkRolePos(offsetList, t.Position);
        for (int i = 0; i < role.ChildCount; i++)
        {
            var h = role.GetChild(i);
            var sk = h.GetComponent<SkeletonAnimation>();
            // Heroes lower on the screen come out in front: a finger at 400 and a local Y of 50
            // give 3000 + 1200 = 4200. The floor of 3 keeps the order at 3003 or more when the sum
            // passes 1647.
            if (sk is not null) sk.SortingOrder = 3000 + Math.Max(3, 1650 - (int)(t.Position.Y + h.LocalPosition.Y));
        }
        // Comes after the move, because the partner search starts from the module's current
        // position.
        roleMoudle.lineForLevelUp();
    }

    /// <summary>Release filter: only the end of the finger that picked up counts.</summary>
    private bool ReleaseIsOurs() => TouchFilters.ReleaseIsOurs(World.Input, ref activeFingerId);

    public void touchUp()
    {
        if (!ReleaseIsOurs()) return;
        Release(invalid: false);
    }

    /// <summary>The desktop's right click or Esc while holding: the piece goes down as an invalid drop would.</summary>
    public void dropAsInvalid()
    {
        // Skips the finger filter, as no finger has to end for this.
        if (!isMove) return;
        Release(invalid: true);
    }

    private void Release(bool invalid)
    {
        if (isCancel)
        {
            isCancel = false;
            Forget();
            return;
        }
        if (!hadTouch || gameState == 0 || isOpenConfirm || !isMove || board is null || !Ensure())
        {
            Forget();
            return;
        }
        isMove = false;
        if (board.heldCube == this) board.heldCube = null;
        if (show.GetComponent<CanvasGroup>() is { } fade) fade.Alpha = 1f;
        board.line?.delDraw();
        board.resetRoleRoleCover();
        var m = roleMoudle.Node;
        var manage = board.manage;
        // Clearing both the merge aim and the landing place leaves only the return branch below.
        if (invalid)
        {
            roleMoudle.isLevelUp = false;
            getPos.Clear();
            board.levelUpAim = null;
        }
        if (roleMoudle.isLevelUp && board.levelUpAim is not null)
        {
            // A module from the offer row must leave the row's bookkeeping too; it is identified
            // by the position it was picked up at.
            if (!fromBoard) board.reduceSelect(moudleBeginPos, true, m);
            board.levelUpMoudle();
            manage.initBuffRole(false);
            voice?.PlayWeaponUPAndRoleCompose();
            board.judgeStep();
            // The held piece is used up: the partner rises a level, and this one goes without
            // claiming any cells.
            World.Destroy(m);
        }
        else if (getPos.Count > 0)
        {
            board.moudleToSelect();
            // Finger plus shift: input (100, 200) and getPos[0] (6, -4) land the module at (106,
            // 196).
            input += getPos[0];
            m.Position2 = input;
            roleMoudle.moudelPos = input;
            if (fromBoard) board.initSelect();
            else
            {
                board.reduceSelect(moudleBeginPos, true, m);
                Greet();
            }
            SetInMap(true);
            beginPos.Clear();
            // Read after the module has moved, so these are the landed cells; the module stores
            // them for a later return.
            beginPos.AddRange(roleMoudle.TouchCellPositions());
            roleMoudle.setBeginPos(beginPos);
            board.occupyForRole(beginPos, true, m);
            m.SetParent(roleNode, true);
            board.judgeStep();
        }
        else
        {
            // A module from the board goes back to its old cells if released above the row line,
            // and into the offer row at or below it. One from the row returns to its old place and
            // scale at any height.
            float y = uiCamera.WorldToScreen(m.Position2).Y;
            if (fromBoard && y > gameReady.RowLine)
            {
                m.Position2 = moudleBeginPos;
                SetInMap(true);
                board.occupyForRole(roleMoudle.beginPos, true, m);
                m.SetParent(roleNode, true);
            }
            else
            {
                m.SetParent(selectNode, true);
                if (fromBoard)
                {
                    board.insertSelect(m, m.Position2.X, -1, true, true);
                    SetInMap(false);
                }
                else
                {
                    m.Position2 = moudleBeginPos;
                    m.LocalScale = beginScale;
                }
            }
        }
        board.confirmSortinGroup(roleMoudle);
        manage.initBuffRole(false);
        Forget();
    }

    private void Forget()
    {
        activeFingerId = -1;
        hadTouch = false;
        // The board's reference is cleared only if it still points here and the drag has ended, so
        // another held piece is not disturbed.
        if (board is not null && board.heldCube == this && !isMove) board.heldCube = null;
    }

    private void SetInMap(bool on)
    {
        var touchNode = roleMoudle.touchNode;
        for (int i = 0; i < touchNode.ChildCount; i++)
        {
            var tc = touchNode.GetChild(i).GetComponent<touchCube>();
            if (tc is not null) tc.isInMap = on;
        }
    }

    /// <summary>The heroes greet the player when their module lands from the offer row.</summary>
    private void Greet()
    {
        for (int i = 0; i < role.ChildCount; i++)
        {
            var h = role.GetChild(i);
            var rc = h.GetComponent<roleControl>();
            rc?.roleVoice();
            // Runs on the module, not on this touch cell.
            roleMoudle.StartRoutine(GreetRoutine(h, rc));
        }
    }

    private static IEnumerator GreetRoutine(Node hero, roleControl? rc)
    {
        rc?.setShowAnimaton();
        var sk = hero.GetComponent<SkeletonAnimation>();
        if (sk is null) yield break;
        sk.SetAnimation(0, "attack", false);
        yield return Wait.Seconds(sk.GetDuration("attack"));
        // The hero may have been destroyed during the wait, for instance by a merge, so it is
        // checked before going back to standby.
        if (Node.Alive(hero)) sk.SetAnimation(0, "standby", true);
    }
}
