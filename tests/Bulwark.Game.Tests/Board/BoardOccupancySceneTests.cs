/*
 * Holds the data model of the board, BoardOccupancy with BoardGrid and ModuleShapes, against the
 * live scene, so that code planning on the data gets the same answers as a finger on the board.
 * ReadOccupancy takes the model from the scene. The tests then compare its floor, its verdict on
 * drops and its taken cells with what the board itself shows.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Board;
using Bulwark.Game.Board.Rules;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Board;

public class BoardOccupancySceneTests
{
    private static BattleRig Rig() => new BattleRig(BattleTables.Make()).SkipOpening();

    [Fact]
    public void A_new_board_reads_as_the_starting_floor()
    {
        var o = Rig().Board.ReadOccupancy();
        var start = BoardOccupancy.StartingFloor();
        for (int c = 0; c < BoardGrid.Columns; c++)
            for (int r = 0; r < BoardGrid.Rows; r++)
                Assert.Equal(start.HasFloor(c, r), o.HasFloor(c, r));
        Assert.Equal(0, o.TakenCount);
    }

    [Fact]
    public void The_data_allows_exactly_the_module_drops_the_board_allows()
    {
        var rig = Rig();
        var b = rig.Board;
        var cam = rig.World.Cameras.First;
        var o = b.ReadOccupancy();
        var scale = b.roleNode.LossyScale;
        var refCell = b.useFloor.GetChild(0);
        int allowed = 0;
        // Turns board-local coordinates into world ones, using the first floor cell as the fixed
        // point: 100 units to its right become 100 * scale.X.
        Vector2 World(Vector2 local) => refCell.Position2 + new Vector2((local.X - refCell.LocalPosition.X) * scale.X, (local.Y - refCell.LocalPosition.Y) * scale.Y);
        for (int kind = 1; kind <= ModuleShapes.Kinds; kind++)
        {
            var cells = ModuleShapes.PointsOf(kind);
            var offsets = cells.Select(p => new Vector2(p.X * scale.X, p.Y * scale.Y)).ToList();
            // The sweep runs past the outermost cell centres, x = 200 and y = 300, so drops beyond
            // the edge are compared as well: 11 by 15 points per shape.
            for (float x = -250; x <= 250; x += 50)
                for (float y = -350; y <= 350; y += 50)
                {
                    // Drops land a little off the centre, as a finger would.
                    var origin = new Vector2(x + 7, y - 11);
                    bool board = b.checkRolePos(offsets, cam.WorldToScreen(World(origin))).Count > 0;
                    if (board) allowed++;
                    Assert.True(board == o.CanPlace(kind, origin, ignoreTaken: true), $"shape {kind} at ({origin.X}, {origin.Y}): the board says {board}");
                }
        }
        // Agreement alone would also hold if both sides refused everything or accepted everything;
        // the range rules that out.
        Assert.InRange(allowed, 20, 200);
    }

    [Fact]
    public void Placed_modules_take_their_cells()
    {
        var rig = Rig();
        var b = rig.Board;
        Assert.True(b.autoFormation() > 0);
        rig.World.Step();
        var o = b.ReadOccupancy();
        int cells = 0;
        for (int i = 0; i < b.roleNode.ChildCount; i++)
        {
            var rm = b.roleNode.GetChild(i).GetComponent<roleMoudle>();
            if (rm is null) continue;
            var origin = rm.Node.LocalPosition.XY();
            foreach (var p in ModuleShapes.PointsOf(rm.modulType))
            {
                Assert.True(BoardGrid.TryCellAt(origin + p, out int c, out int r));
                Assert.True(o.IsTaken(c, r), $"module {i} does not hold cell ({c}, {r})");
            }
            cells += ModuleShapes.CellCount(rm.modulType);
        }
        Assert.True(cells > 0);
        // Every module cell is known to be taken, so equal totals mean no overlap and no stray
        // cell. Two pairs sharing a cell would sum to 4 with only 3 taken.
        Assert.Equal(cells, o.TakenCount);
    }
}
