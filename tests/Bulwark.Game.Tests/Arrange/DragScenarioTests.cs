/*
 * Plays named touch scenarios against a fresh ArrangeRig and checks the board afterwards. A theory
 * feeds each name from one list into one switch, whose case offers modules or floor pieces, drags
 * them through the input queue, and then compares parents, the offer row, the pending list and the
 * occupancy of cells. Input is followed by a world step, so asserts made after a rig call see its
 * result, while state that exists only during a drag is read in the beforeRelease callback. All
 * cases that finish share a last check that the world logged no errors.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Board;
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Arrange;

/// <summary>Scripted touches through the input queue, each scenario asserting where everything ended up.</summary>
public class DragScenarioTests
{
    // Rows of the small tables: family f, level l is row f * 5 + l - 1.
    private const int Single1 = 0, Single1b = 5, Single5 = 4, Pair1 = 20;

    /// <summary>
    /// The names are the keys of the switch in Scenario and must match its case labels letter for
    /// letter: a name without a case ends in the default throw, and a case missing here does not
    /// run. Each name is wrapped in its own array because xUnit expects one argument array per run.
    /// </summary>
    public static IEnumerable<object[]> Scenarios() => new[]
    {
        "row to valid cells", "row to invalid", "board to invalid above the row line", "board below the row line",
        "bump", "merge", "level 5 never merges", "merge at 99 pixels", "no merge at 100 pixels", "locked module",
        "floor piece to grid to confirm", "invalid floor drop", "second piece while one is held",
        "whole floor drag then snapshot then resume", "right click drops as invalid", "wheel does nothing",
        "placed floor outside edit mode", "esc drops a held floor piece", "pending piece back to the row", "pending piece moved on the grid",
    }.Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Scenario(string name)
    {
        // The rig is local to the run, so no scenario sees modules, occupancy or saved data left
        // by another.
        var r = new ArrangeRig();
        var b = r.Board;
        switch (name)
        {
            case "row to valid cells":
            {
                var m = r.Offer(Pair1);
                // The press is on cell 0, yet the module ends with its centre at the release
                // point. Its cells sit at -50 and +50 from that centre, so a drop at (50, 0)
                // covers the floor cells at (0, 0) and (100, 0).
                r.Drag(r.TouchPoint(m), r.BoardPoint(50, 0));
                Assert.Equal(b.roleNode, m.Node.Parent);
                Assert.Empty(b.selectCube);
                Assert.Equal(r.BoardPoint(50, 0), r.Screen(m.Node));
                Assert.True(r.FloorCell(0, 0).GetComponent<useCube>()!.isOccupyForRole);
                Assert.Equal(m.Node, r.FloorCell(100, 0).GetComponent<useCube>()!.occupyMoudle);
                Assert.False(r.FloorCell(-100, 0).GetComponent<useCube>()!.isOccupyForRole);
                // One start position is kept for each cell of the module, so a pair has two.
                Assert.Equal(2, m.beginPos.Count);
                Assert.Equal(m.Node.Position2, m.moudelPos);
                Assert.All(Cells(m), c => Assert.True(c.isInMap));
                // The heroes greet: their "attack" plays once, then they stand by again.
                var sk = m.roleNode.GetChild(0).GetComponent<Bulwark.Engine.Anim.SkeletonAnimation>()!;
                Assert.Equal("attack", sk.CurrentName);
                r.Rig.Seconds(3);
                Assert.Equal("standby", sk.CurrentName);
                break;
            }
            case "row to invalid":
            {
                var m = r.Offer(Pair1);
                // Slot and scale are read before the drag, since a rejected drop has to restore
                // both exactly.
                var slot = m.Node.LocalPosition;
                var scale = m.Node.LocalScale;
                // One cell off the floor's right edge, above the row line.
                r.Drag(r.TouchPoint(m), r.BoardPoint(150, 0));
                Assert.Equal(b.select, m.Node.Parent);
                Assert.Equal(slot, m.Node.LocalPosition);
                Assert.Equal(scale, m.Node.LocalScale);
                Assert.Single(b.selectCube);
                // A drop at (150, 0) puts the two cells at 100 and 200. The first would fit on the
                // floor, but the module is placed whole or not at all, so that cell must stay free
                // too.
                Assert.All(Floor(b), c => Assert.False(c.isOccupyForRole));
                break;
            }
            case "board to invalid above the row line":
            {
                var m = r.OnBoard(Single1, -100, -100);
                var at = m.Node.Position2;
                // The release point lies off the floor but not in the row's area, so a module that
                // came from the board returns to its old cell and keeps it occupied, instead of
                // going to the row.
                r.Drag(r.BoardPoint(-100, -100), r.BoardPoint(-200, 250));
                Assert.Equal(b.roleNode, m.Node.Parent);
                Assert.Equal(at, m.Node.Position2);
                Assert.True(r.FloorCell(-100, -100).GetComponent<useCube>()!.isOccupyForRole);
                Assert.Empty(b.selectCube);
                break;
            }
            case "board below the row line":
            {
                // This module is of another family than the dragged one, and it keeps the row
                // filled so that the order after the return can be checked.
                var keep = r.Offer(Single1b);
                var m = r.OnBoard(Single1, 0, 0);
                // Taken after OnBoard, because offering the second module lays the row out again
                // and can shift this one. The point is 150 pixels to its right, which fits the
                // expected order: the kept module first, the returned one second.
                var rowPoint = new Vector2(r.Screen(keep.Node).X + 150, 400);
                r.Drag(r.BoardPoint(0, 0), rowPoint);
                Assert.Equal(b.select, m.Node.Parent);
                Assert.Equal(new[] { keep.Node, m.Node }, b.selectCube);
                Assert.Equal(2, b.selectCubePos.Count);
                // Going back to the row undoes the placement on both sides: the module's cells are
                // no longer in the map, and the floor cells are released.
                Assert.All(Cells(m), c => Assert.False(c.isInMap));
                Assert.All(Floor(b), c => Assert.False(c.isOccupyForRole));
                break;
            }
            case "bump":
            {
                var a = r.OnBoard(Single1, 0, 0);
                var p = r.Offer(Pair1);
                // The pair covers (0, 0) and (100, 0), and the first of these is held by the
                // single. The newcomer wins the cell and the module standing there is sent to the
                // row.
                r.Drag(r.TouchPoint(p), r.BoardPoint(50, 0));
                Assert.Equal(b.roleNode, p.Node.Parent);
                Assert.Equal(b.select, a.Node.Parent);
                Assert.Equal(new[] { a.Node }, b.selectCube);
                Assert.Equal(p.Node, r.FloorCell(0, 0).GetComponent<useCube>()!.occupyMoudle);
                Assert.All(Cells(a), c => Assert.False(c.isInMap));
                break;
            }
            case "merge":
            {
                var a = r.OnBoard(Single1, 0, 0);
                // Same table row, so same family and level, which is what lets the two merge.
                var h = r.Offer(Single1);
                bool lined = false;
                r.Drag(r.TouchPoint(h), r.BoardPoint(10, 10), beforeRelease: () =>
                {
                    // The line and its two markers exist only while the module is held, and the
                    // release clears them. They are therefore recorded here and the flag is
                    // asserted after the drag.
                    lined = b.line!.lineRenderer.PositionCount == 2 && b.line.lineEffectList.Count == 2;
                    // A marker is a small dot of about 30 canvas pixels.
                    var size = b.line.lineEffectList[0].LossyScale.X * 0.2f * r.Cam.PixelsPerUnit;
                    Assert.InRange(size, 15, 60);
                });
                Assert.True(lined, "no line to the partner while held");
                // The dragged module is used up and the one on the board survives, moving one
                // table row on: row 0, level 1, becomes row 1, level 2. It stays on its own cell
                // centre, not at the release point (10, 10).
                Assert.False(Node.Alive(h.Node));
                Assert.Equal(2, a.moudleInfo.moudleLevel);
                Assert.Equal(Single1 + 1, a.moudleInfo.id);
                Assert.Equal(b.roleNode, a.Node.Parent);
                Assert.Equal(r.BoardPoint(0, 0), r.Screen(a.Node));
                Assert.Empty(b.selectCube);
                Assert.Equal(0, b.line!.lineRenderer.PositionCount);
                Assert.Empty(b.line.lineEffectList);
                // The rebuilt hero shows the level-up effect.
                Assert.True(a.roleNode.GetChild(0).Find("aim")!.ChildCount > 0);
                break;
            }
            case "level 5 never merges":
            {
                var a = r.OnBoard(Single5, 0, 0);
                var h = r.Offer(Single5);
                // Starts as true so that the assert below fails if the callback does not run.
                bool lined = true;
                r.Drag(r.TouchPoint(h), r.BoardPoint(0, 0), beforeRelease: () => lined = b.line!.lineRenderer.PositionCount > 0);
                Assert.False(lined);
                Assert.True(Node.Alive(h.Node));
                Assert.Equal(5, h.moudleInfo.moudleLevel);
                Assert.Equal(5, a.moudleInfo.moudleLevel);
                // Dropped on the same cell, the newcomer takes it and the old one goes to the row.
                Assert.Equal(b.roleNode, h.Node.Parent);
                Assert.Equal(b.select, a.Node.Parent);
                break;
            }
            case "merge at 99 pixels":
            case "no merge at 100 pixels":
            {
                // The offset is applied to both axes. At 99 the modules are about 140 pixels apart
                // in a straight line and still merge, so the limit holds for each axis separately,
                // and it is exclusive: 100 is already too far.
                float d = name.Contains("99") ? 99 : 100;
                var a = r.OnBoard(Single1, -100, -100);
                var h = r.Offer(Single1);
                r.Drag(r.TouchPoint(h), r.Screen(a.Node) + new Vector2(d, d));
                Assert.Equal(d < 100, !Node.Alive(h.Node));
                Assert.Equal(d < 100 ? 2 : 1, a.moudleInfo.moudleLevel);
                // Without a merge the drop counts as an ordinary placement, so the module must
                // stand on the board beside the first one.
                if (d >= 100) Assert.Equal(b.roleNode, h.Node.Parent);
                break;
            }
            case "locked module":
            {
                // The ad settings and the service must be in place before the drag, because
                // touching the locked module is what asks for the ad.
                r.Data.isTest = false;
                r.Data.ADTYPE = data.MainAdChannel;
                var ads = new FailingAds();
                r.Data.AdService = ads;
                var m = r.Offer(Single1 + 2, locked: true);
                var at = m.Node.Position2;
                r.Drag(r.TouchPoint(m), r.BoardPoint(0, 0));
                // One request for the whole gesture, although the drag has a press, four moves and
                // a release. The failed result leaves the module locked and in its slot.
                Assert.Equal(1, ads.Asked);
                Assert.True(m.isSpecialAD);
                Assert.Equal(b.select, m.Node.Parent);
                Assert.Equal(at, m.Node.Position2);
                Assert.All(Floor(b), c => Assert.False(c.isOccupyForRole));
                // The failure has to be logged, but not as an error, or the error count at the end
                // of the scenario would fail.
                Assert.Contains(r.World.Log.Lines(), l => l.Contains("广告播放失败"));
                break;
            }
            case "floor piece to grid to confirm":
            {
                var offer = r.Offer(Single1);
                var piece = r.OfferPiece("type1");
                // Child 4 * 7 + 3 = 31 of the grid. Column 4 is two cells of 100 to the right of
                // the floor's middle, so this is board position (200, 0), directly beside the
                // floor cell at (100, 0).
                var target = r.BaseCell(4, 3);
                r.Drag(r.Screen(piece.GetChild(0)), r.Screen(target), beforeRelease: () =>
                    Assert.True(target.GetComponent<baseCube>()!.greenCover!.ActiveSelf));
                Assert.True(b.isOpenConfirm);
                // A valid drop does not extend the floor yet. The piece leaves the offer list for
                // the pending list, its cell takes the pending index 0, and the grid cell already
                // counts as occupied before the player confirms.
                Assert.Equal(new[] { piece }, b.selectCubeTemp);
                Assert.Equal(new[] { offer.Node }, b.selectCube);
                Assert.Equal(0, piece.GetChild(0).GetComponent<useCube>()!.tempId);
                Assert.True(target.GetComponent<baseCube>()!.isOccupy);
                Assert.True(b.confirmButton!.ActiveSelf);
                Assert.False(b.readyButtonNode!.ActiveSelf);
                Assert.True(offer.showNode.GetChild(0).GetChild(0).GetComponent<Bulwark.Engine.UI.Image>()!.Color.A < 0.5f);
                // While pieces are pending a module cannot be lifted.
                r.Drag(r.TouchPoint(offer), r.BoardPoint(0, 0));
                Assert.Equal(b.select, offer.Node.Parent);
                r.Tap(b.confirmButton.Find("button")!);
                Assert.False(b.isOpenConfirm);
                // The floor starts with nine cells. Confirming turns the pending cell into the
                // tenth, child 9, and resets its pending index to -1.
                Assert.Equal(10, b.useFloor.ChildCount);
                Assert.Empty(b.selectCubeTemp);
                Assert.True(b.readyButtonNode.ActiveSelf);
                var placed = b.useFloor.GetChild(9).GetComponent<useCube>()!;
                Assert.True(placed.isCenter);
                Assert.Equal(new Vector2(200, 0), placed.myOffSet);
                Assert.Equal(-1, placed.tempId);
                // Closing edit mode gives the offered modules their full opacity back, as they can
                // be lifted again.
                Assert.Equal(1f, offer.showNode.GetChild(0).GetChild(0).GetComponent<Bulwark.Engine.UI.Image>()!.Color.A);
                // The new cell takes modules like any other.
                r.Drag(r.TouchPoint(offer), r.Screen(b.useFloor.GetChild(9)));
                Assert.Equal(b.roleNode, offer.Node.Parent);
                break;
            }
            case "invalid floor drop":
            {
                var piece = r.OfferPiece("type2");
                var slot = piece.LocalPosition;
                var scale = piece.LocalScale;
                // Its left cell would land on the covered middle of the grid.
                bool red = false;
                // With the piece centred on (150, 0) its cells fall at 100 and 200. Grid cell (4,
                // 3) at 200 is itself free, but it turns red because the other cell is blocked:
                // the cover judges the piece as a whole.
                r.Drag(r.Screen(piece.GetChild(0)), r.BoardPoint(150, 0), beforeRelease: () =>
                    red = r.BaseCell(4, 3).GetComponent<baseCube>()!.redCover!.ActiveSelf);
                Assert.True(red);
                Assert.Equal(b.select, piece.Parent);
                Assert.Equal(new[] { piece }, b.selectCube);
                Assert.Empty(b.selectCubeTemp);
                Assert.Equal(slot, piece.LocalPosition);
                Assert.Equal(scale, piece.LocalScale);
                // The cell must be back at its own offset inside the piece, half a cell left of
                // the centre, and not only the piece in its slot.
                Assert.Equal(new Vector3(-50, 0, 0), piece.GetChild(0).LocalPosition);
                Assert.False(r.BaseCell(4, 3).GetComponent<baseCube>()!.redCover!.ActiveSelf);
                Assert.False(r.BaseCell(4, 3).GetComponent<baseCube>()!.isOccupy);
                // Edit mode stays open after a failed drop, even though nothing is pending.
                Assert.True(b.confirmButton!.ActiveSelf);
                break;
            }
            case "second piece while one is held":
            {
                var first = r.OfferPiece("type1");
                var second = r.OfferPiece("type1");
                // Stored before any press, to prove later that the second piece has not moved.
                var p2 = r.Screen(second.GetChild(0));
                r.Press(r.Screen(first.GetChild(0)));
                r.Move(r.Screen(r.BaseCell(0, 0)));
                var secondCell = second.GetChild(0).GetComponent<useCube>()!;
                r.Press(p2, finger: 1);
                r.Move(r.Screen(r.BaseCell(4, 6)), finger: 1);
                Assert.False(secondCell.isBeginMove);
                // Edit mode opens the floor and the pending pieces, not the pieces still offered.
                Assert.False(secondCell.isEditor);
                Assert.True(r.FloorCell(0, 0).GetComponent<useCube>()!.isEditor);
                Assert.Equal(p2, r.Screen(second.GetChild(0)));
                // The second finger lifts first, while the first still holds its piece. That
                // release must neither place the second piece nor end the first finger's drag.
                r.Release(r.Screen(r.BaseCell(4, 6)), finger: 1);
                r.Release(r.Screen(r.BaseCell(0, 0)));
                Assert.Equal(new[] { first }, b.selectCubeTemp);
                Assert.Equal(new[] { second }, b.selectCube);
                break;
            }
            case "whole floor drag then snapshot then resume":
            {
                // The module has to be placed before the floor piece is dropped, because modules
                // cannot be lifted while pieces are pending. It covers (0, 100) and (100, 100).
                var m = r.OnBoard(Pair1, 50, 100);
                var piece = r.OfferPiece("type1");
                r.Drag(r.Screen(piece.GetChild(0)), r.Screen(r.BaseCell(0, 0)));
                Assert.True(b.isOpenConfirm);
                // The floor's middle cell is its origin: one column right and one row down.
                r.Drag(r.BoardPoint(0, 0), r.BoardPoint(100, -100), beforeRelease: () => Assert.False(m.showNode.ActiveSelf));
                Assert.Equal(b.roleNode, m.Node.Parent);
                Assert.True(m.showNode.ActiveSelf);
                // The module travels with the floor: (50, 100) plus (100, -100) gives (150, 0).
                // Its stored position and cell start positions must follow, or a later drag or
                // save would use the old place.
                Assert.Equal(r.BoardPoint(150, 0), r.Screen(m.Node));
                Assert.Equal(m.Node.Position2, m.moudelPos);
                Assert.Equal(m.TouchCellPositions(), m.beginPos);
                // Grid cell (4, 1) is at (200, -200), the lower right corner of the moved floor.
                // Cell (1, 4) is at (-100, 100), the upper left corner it has left, which must be
                // free again.
                Assert.True(r.BaseCell(4, 1).GetComponent<baseCube>()!.isOccupy);
                Assert.Equal(new Vector3(200, -200, 0), r.FloorCell(200, -200).LocalPosition);
                Assert.False(r.BaseCell(1, 4).GetComponent<baseCube>()!.isOccupy);
                r.Tap(b.confirmButton!.Find("button")!);
                Assert.Equal(10, b.useFloor.ChildCount);
                var standing = m.Node.Position2;
                r.Tap(b.readyButtonNode!.Find("readyButton")!);
                Assert.True(r.Data.LoadBattleInterrupted());
                Assert.Equal(new[] { standing }, r.Data.LoadMoudlePosList());
                Assert.Equal(10, r.Data.LoadUseCubePosList().Count);
                // The same store opens the battle again from the snapshot.
                var again = new ArrangeRig(prefs: r.Rig.Prefs);
                var back = again.OnBoardModules();
                Assert.Single(back);
                Assert.Equal(again.BoardPoint(150, 0), again.Screen(back[0].Node));
                Assert.Equal(10, again.Board.useFloor.ChildCount);
                // Both floor cells under the pair must point to the restored module, so occupancy
                // is rebuilt along with the position.
                int carrying = Floor(again.Board).Count(c => c.occupyMoudle == back[0].Node);
                Assert.Equal(2, carrying);
                break;
            }
            case "right click drops as invalid":
            {
                var m = r.OnBoard(Single1, 0, 0);
                var at = m.Node.Position2;
                r.Press(r.BoardPoint(0, 0));
                // (100, 100) is a free floor cell where a normal release would place the module.
                // Its return to the old cell therefore shows that the right click cancels the
                // drag.
                r.Move(r.BoardPoint(100, 100));
                r.World.Input.KeyPress(Key.MouseRight);
                r.World.Step();
                Assert.False(b.IsHolding);
                Assert.Equal(at, m.Node.Position2);
                Assert.Equal(b.roleNode, m.Node.Parent);
                // The finger is still down after the cancel. Its further move and release must not
                // pick the module up again or drop it elsewhere.
                r.Move(r.BoardPoint(-100, 100));
                r.Release(r.BoardPoint(-100, 100));
                Assert.Equal(at, m.Node.Position2);
                Assert.False(b.manage.setNode!.ActiveSelf);
                break;
            }
            case "wheel does nothing":
            {
                var m = r.OnBoard(Single1, 0, 0);
                var at = m.Node.Position2;
                // Wheel carries only an amount, so the mouse is first put over the module to give
                // the scroll something it could affect.
                r.World.Input.MousePosition = r.BoardPoint(0, 0);
                r.World.Input.Wheel(3);
                r.World.Step();
                Assert.Equal(at, m.Node.Position2);
                Assert.Equal(b.roleNode, m.Node.Parent);
                break;
            }
            case "placed floor outside edit mode":
            {
                var cell = r.FloorCell(-100, -100);
                var at = cell.Position2;
                // No piece is pending, so edit mode is closed and the floor must ignore the drag.
                // The end point is the position of grid cell (0, 0), where the cell would land if
                // it did move.
                r.Drag(r.BoardPoint(-100, -100), r.BoardPoint(-200, -300));
                Assert.Equal(at, cell.Position2);
                Assert.False(b.isGetCub);
                Assert.False(b.isOpenConfirm);
                Assert.False(r.BaseCell(0, 0).ActiveSelf && r.BaseCell(0, 0).GetComponent<baseCube>()!.isOccupy);
                break;
            }
            case "esc drops a held floor piece":
            {
                var piece = r.OfferPiece("type1");
                var slot = piece.LocalPosition;
                r.Press(r.Screen(piece.GetChild(0)));
                r.Move(r.Screen(r.BaseCell(4, 3)));
                r.World.Input.KeyPress(Key.Escape);
                r.World.Step();
                Assert.False(b.isGetCub);
                Assert.Empty(b.selectCubeTemp);
                Assert.Equal(new Vector3(0, 0, 0), piece.GetChild(0).LocalPosition);
                Assert.Equal(slot, piece.LocalPosition);
                Assert.False(r.BaseCell(4, 3).GetComponent<baseCube>()!.isOccupy);
                // The drop took the key: the settings stay closed.
                Assert.False(b.manage.setNode!.ActiveSelf);
                // The release comes over a grid cell that would accept the piece, and must still
                // place nothing, because the key has already ended the drag.
                r.Release(r.Screen(r.BaseCell(4, 3)));
                Assert.Empty(b.selectCubeTemp);
                break;
            }
            case "pending piece back to the row":
            case "pending piece moved on the grid":
            {
                var piece = r.OfferPiece("type1");
                var cell = piece.GetChild(0).GetComponent<useCube>()!;
                r.Drag(r.Screen(piece.GetChild(0)), r.Screen(r.BaseCell(4, 3)));
                Assert.Equal(new[] { piece }, b.selectCubeTemp);
                // Both scenarios share the setup and differ in the second drag: one ends in the
                // row's area at canvas height 400, the other on the free grid cell (0, 6). The old
                // grid cell is released in either case.
                bool back = name.Contains("row");
                var to = back ? new Vector2(360, 400) : r.Screen(r.BaseCell(0, 6));
                r.Drag(r.Screen(piece.GetChild(0)), to);
                Assert.False(r.BaseCell(4, 3).GetComponent<baseCube>()!.isOccupy);
                if (back)
                {
                    Assert.Empty(b.selectCubeTemp);
                    Assert.Equal(new[] { piece }, b.selectCube);
                    // Back in the row the piece is an ordinary offer again: no pending index, not
                    // editable, and its cell at the piece's origin.
                    Assert.Equal(-1, cell.tempId);
                    Assert.False(cell.isEditor);
                    Assert.Equal(Vector3.Zero, cell.Node.LocalPosition);
                }
                else
                {
                    Assert.Equal(new[] { piece }, b.selectCubeTemp);
                    Assert.Empty(b.selectCube);
                    Assert.True(r.BaseCell(0, 6).GetComponent<baseCube>()!.isOccupy);
                    Assert.Equal(r.Screen(r.BaseCell(0, 6)), r.Screen(cell.Node));
                }
                // Edit mode remains open in both cases, even when the last pending piece has gone
                // back to the row.
                Assert.True(b.isOpenConfirm);
                break;
            }
            // Reports a listed name that has no case, which would otherwise pass without testing
            // anything.
            default: throw new ArgumentException(name);
        }
        Assert.Equal(0, r.World.Log.ErrorCount);
    }

    /// <summary>
    /// Evaluated lazily, so each call reads the cells as they are when the assert walks through
    /// them.
    /// </summary>
    private static IEnumerable<touchCube> Cells(roleMoudle m)
    {
        for (int i = 0; i < m.touchNode.ChildCount; i++) yield return m.touchNode.GetChild(i).GetComponent<touchCube>()!;
    }

    private static IEnumerable<useCube> Floor(gameReady b)
    {
        for (int i = 0; i < b.useFloor.ChildCount; i++) yield return b.useFloor.GetChild(i).GetComponent<useCube>()!;
    }

    /// <summary>
    /// Answers with failure inside the call itself, so the result has arrived by the time the drag
    /// returns and no waiting is needed. Asked counts the requests.
    /// </summary>
    private sealed class FailingAds : IAdService
    {
        public int Asked;
        public void ShowRewarded(Action<bool> onResult) { Asked++; onResult(false); }
    }
}
