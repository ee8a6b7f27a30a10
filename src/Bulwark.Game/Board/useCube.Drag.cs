/*
 * Moves a floor piece cell by cell. The pressed cell's touchDown sets isBeginMove on all cells of
 * the piece, and each cell's Update then places itself by its own offset from the finger while the
 * piece's node stays put. Only the pressed cell fills offsetList, so it alone asks the board for
 * targets and settles the drop in Release. That ends in DropValid, DropBackEditable or
 * DropBackToRow, after which GiveBackModules returns modules that travelled with the floor.
 * board.isGetCub and board.heldFloor mark the piece as held in between.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Data;

namespace Bulwark.Game.Board;

/// <summary>
/// Drag and drop of a floor piece (or, in floor edit mode, of the whole usable floor with the
/// modules on it) by one of its cells.
/// </summary>
public sealed partial class useCube : IPointerDownHandler, IPointerUpHandler
{
    public const string CoverName = "cover";

    public Camera uiCamera = null!;
    public Node? role;
    public bool isBeginMove;
    public readonly List<Vector2> offsetList = new();
    /// <summary>
    /// World positions of the cells at pick-up, in child order without the cover; both ways back
    /// use them.
    /// </summary>
    public readonly List<Vector2> beginPos = new();
    public Vector2 parentBeginPos;
    public Vector3 beginScale = Vector3.One;
    /// <summary>
    /// One world position per cell when the place is valid, empty otherwise.
    /// </summary>
    public List<Vector2> getPos = new();
    /// <summary>
    /// True while Release is settling a drop, during which touchDown refuses a new pick-up.
    /// </summary>
    public bool isTouchUp;
    public bool hadTouch;
    public int activeFingerId = -1;
    public bool isFirstTouchValid = true;

    private gameReady? board;
    private data? myData;
    private bool found;
    private bool isCancel;
    // The held piece was still in the offer row when it was picked up.
    private bool fromSelect;

    private void Ensure()
    {
        // Set before the lookups, so they run once even if one finds nothing.
        if (found) return;
        found = true;
        uiCamera = World.Cameras.First;
        role = World.Find(SceneObjects.RoleNode);
        board = Find<gameReady>(gameReady.NodeName);
        myData = Find<data>(data.NodeName);
    }

    protected override void Start() => Ensure();

    private Node Piece => Node.Parent!;

    private void FirstTouchFilter()
    {
        TouchFilters.UpdateFirstTouch(World.Input, ref isFirstTouchValid);
    }

    public void OnPointerDown(PointerEvent e) => touchDown();
    public void OnPointerUp(PointerEvent e) => toucUp();

    public void touchDown()
    {
        if (!isFirstTouchValid || Node.Parent is null) return;
        Ensure();
        hadTouch = true;
        var inp = World.Input;
        if (inp.TouchCount == 0) return;
        activeFingerId = inp.GetTouch(0).FingerId;
        if (board is null) return;
        if (isAD)
        {
            // Like a locked module: the touch asks for the advertisement and lifts nothing.
            isCancel = true;
            myData?.ShowAd(ok =>
            {
                if (!ok)
                {
                    Log.Debug("广告未播放成功");
                    return;
                }
                // The callback may come long after the touch, when the cell could be destroyed or
                // detached.
                if (!Node.Alive(Node) || Node.Parent is null) return;
                var piece = Node.Parent;
                // One advertisement unlocks the whole piece: its cover is hidden and isAD is
                // cleared on each cell.
                for (int i = 0; i < piece.ChildCount; i++)
                {
                    var c = piece.GetChild(i);
                    if (c.Name == CoverName) c.SetActive(false);
                    else if (c.GetComponent<useCube>() is { } uc) uc.isAD = false;
                }
            });
            return;
        }
        // A centre cell can be lifted only in edit mode. Nothing is lifted while another piece or
        // module is held or the board is moving.
        if ((isCenter && !isEditor) || isTouchUp || board.isGetCub || board.IsHolding || board.IsMoving) return;
        board.isGetCub = true;
        board.heldFloor = this;
        board.centerCancel();
        var piece = Piece;
        // Decides whether a valid drop has to take the piece out of the offer row.
        fromSelect = board.selectCube.Contains(piece);
        beginScale = piece.LocalScale;
        // Set to one before LossyScale and the cell positions are read, so offsets and beginPos
        // are those of the full-size piece.
        piece.LocalScale = Vector3.One;
        offsetList.Clear();
        beginPos.Clear();
        var scale = piece.LossyScale;
        for (int i = 0; i < piece.ChildCount; i++)
        {
            var c = piece.GetChild(i);
            if (c.Name == CoverName) continue;
            var uc = c.GetComponent<useCube>();
            if (uc is null) continue;
            uc.isBeginMove = true;
            // The offset is brought to world size: (100, 0) under a lossy scale of 0.5 becomes
            // (50, 0).
            offsetList.Add(new Vector2(uc.myOffSet.X * scale.X, uc.myOffSet.Y * scale.Y));
            beginPos.Add(c.Position2);
        }
        // The held cells let the grid's highlights under them show through.
        var fade = piece.GetComponent<CanvasGroup>() ?? piece.AddComponent<CanvasGroup>();
        fade.Alpha = touchCube.HeldAlpha;
        // A piece already on the grid gives up its cells for the drag; any other remembers its
        // position, by which the row entry is removed later.
        if (isEditor) board.enterEditor(beginPos, false);
        else parentBeginPos = piece.Position2;
        // The modules become children of the pressed cell, so they follow it without code of their
        // own. The loop runs backwards because each SetParent shortens role's child list.
        if (isCenter && role is not null)
        {
            for (int i = role.ChildCount - 1; i >= 0; i--)
            {
                var m = role.GetChild(i);
                if (m.GetComponent<roleMoudle>() is null) continue;
                // Child 0 is the module's showNode, hidden for the length of the drag.
                if (m.ChildCount > 0) m.GetChild(0).SetActive(false);
                m.SetParent(Node, true);
            }
        }
    }

    protected override void Update()
    {
        FirstTouchFilter();
        if (!isBeginMove || Node.Parent is null) return;
        var inp = World.Input;
        if (inp.TouchCount == 0) return;
        var t = inp.GetTouch(0);
        if (activeFingerId != -1 && t.FingerId != activeFingerId) return;
        activeFingerId = t.FingerId;
        Ensure();
        var w = uiCamera.ScreenToWorld(t.Position);
        var scale = Piece.LossyScale;
        // Sibling cells compute this from the same finger and scale, so the piece keeps its shape.
        Node.Position2 = w + new Vector2(myOffSet.X * scale.X, myOffSet.Y * scale.Y);
        // Siblings have an empty offsetList and skip the search.
        if (offsetList.Count > 0 && board is not null) getPos = board.checkCubePos(offsetList, t.Position);
    }

    private bool ReleaseIsOurs() => TouchFilters.ReleaseIsOurs(World.Input, ref activeFingerId);

    public void toucUp()
    {
        if (!ReleaseIsOurs()) return;
        Release(invalid: false);
    }

    /// <summary>The desktop's right click or Esc while holding: the piece goes down as an invalid drop would.</summary>
    public void dropAsInvalid()
    {
        // An empty offsetList means a sibling of the pressed cell, which has no drop to settle.
        if (!isBeginMove || offsetList.Count == 0) return;
        Release(invalid: true);
    }

    private void Release(bool invalid)
    {
        // The press went to the advertisement, so there is nothing to put down.
        if (isCancel)
        {
            isCancel = false;
            activeFingerId = -1;
            hadTouch = false;
            return;
        }
        if (!hadTouch) return;
        if (isBeginMove && board is not null && Node.Parent is not null)
        {
            var piece = Piece;
            isTouchUp = true;
            if (piece.GetComponent<CanvasGroup>() is { } fade) fade.Alpha = 1f;
            for (int i = 0; i < piece.ChildCount; i++)
                if (piece.GetChild(i).GetComponent<useCube>() is { } uc) uc.isBeginMove = false;
            if (offsetList.Count > 0)
            {
                offsetList.Clear();
                board.isGetCub = false;
                if (board.heldFloor == this) board.heldFloor = null;
                board.resetCover();
                // Without targets the piece takes one of the two ways back.
                if (invalid) getPos.Clear();
                if (getPos.Count > 0) DropValid(piece);
                else if (isEditor) DropBackEditable(piece);
                else DropBackToRow(piece);
            }
            // Runs after the cells are placed, so the modules under this cell have already moved
            // with it to their final spot.
            GiveBackModules();
            isTouchUp = false;
        }
        activeFingerId = -1;
        hadTouch = false;
    }

    private void DropValid(Node piece)
    {
        var targets = new List<Vector2>(getPos);
        int k = 0;
        // Targets follow the order in which touchDown collected offsets, so the same children are
        // skipped: with the cover as child 0, children 1 and 2 take targets 0 and 1.
        for (int i = 0; i < piece.ChildCount && k < targets.Count; i++)
        {
            var c = piece.GetChild(i);
            if (c.Name == CoverName || c.GetComponent<useCube>() is null) continue;
            c.Position2 = targets[k++];
        }
        board!.enterEditor(targets, true);
        if (fromSelect) board.reduceSelect(parentBeginPos, false, piece);
        for (int i = 0; i < piece.ChildCount; i++)
            if (piece.GetChild(i).GetComponent<useCube>() is { } uc) uc.isEditor = true;
        board.openConfirmButton(false);
    }

    private void DropBackEditable(Node piece)
    {
        Node? lowest = null;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < piece.ChildCount; i++)
        {
            var c = piece.GetChild(i);
            if (lowest is null || c.LocalPosition.Y < lowest.LocalPosition.Y) lowest = c;
            float x = c.Position2.X;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
        }
        // The main floor never goes to the offer row; another piece does when its lowest child is
        // below the row line on screen.
        bool pending = piece != board!.useFloor;
        if (pending && lowest is not null && uiCamera.WorldToScreen(lowest.Position2).Y < gameReady.RowLine)
        {
            for (int i = 0; i < piece.ChildCount; i++)
            {
                var c = piece.GetChild(i);
                if (c.GetComponent<useCube>() is not { } uc) continue;
                uc.isEditor = false;
                // The drag moved the cells one by one, so their layout inside the piece is
                // restored before it enters the row.
                c.LocalPosition = new Vector3(uc.myOffSet.X, uc.myOffSet.Y, 0);
            }
            // The row place comes from the middle of the piece as it was dropped, measured before
            // the cells were reset: 200 and 400 give 300.
            board.insertSelect(piece, (minX + maxX) / 2, tempId, false, true);
            return;
        }
        // Not below the row line, or the main floor: the cells given up at pick-up are claimed
        // again and the cells return to them.
        board.enterEditor(beginPos, true);
        int k = 0;
        for (int i = 0; i < piece.ChildCount && k < beginPos.Count; i++)
        {
            var c = piece.GetChild(i);
            if (c.Name == CoverName || c.GetComponent<useCube>() is null) continue;
            c.Position2 = beginPos[k++];
        }
    }

    private void DropBackToRow(Node piece)
    {
        int k = 0;
        for (int i = 0; i < piece.ChildCount && k < beginPos.Count; i++)
        {
            var c = piece.GetChild(i);
            if (c.Name == CoverName || c.GetComponent<useCube>() is null) continue;
            c.Position2 = beginPos[k++];
        }
        // Comes after the cells are placed: beginPos was taken at scale one, so the positions fit
        // only while that scale holds, and the piece then shrinks as a whole.
        piece.LocalScale = beginScale;
        // Edit mode began at the pick-up; the board stays in it until the confirm button.
        board!.openConfirmButton(true);
    }

    /// <summary>
    /// Modules carried with the whole floor go back under the board. Their stored positions are
    /// refreshed, so the snapshot and later bumps see where they really stand.
    /// </summary>
    private void GiveBackModules()
    {
        if (role is null) return;
        // Backwards, because SetParent removes the module from this cell's children. The tag, set
        // in roleMoudle.Awake, tells modules from the cell's covers.
        for (int i = Node.ChildCount - 1; i >= 0; i--)
        {
            var m = Node.GetChild(i);
            if (m.Tag != "hero") continue;
            if (m.ChildCount > 0) m.GetChild(0).SetActive(true);
            m.SetParent(role, true);
            if (m.GetComponent<roleMoudle>() is { } rm)
            {
                rm.moudelPos = m.Position2;
                rm.setBeginPos(rm.TouchCellPositions());
            }
        }
    }
}
