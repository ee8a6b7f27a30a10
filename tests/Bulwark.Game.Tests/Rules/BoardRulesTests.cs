using System.Numerics;
using Bulwark.Game.Board.Rules;

namespace Bulwark.Game.Tests.Rules;

public class BoardRulesTests
{
    [Theory]
    // shape kind, cells, width in cells (the offer row's table 1, 2, 1, 3, 1, 2, 2, 2, 2, 2)
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 3, 3)]
    [InlineData(5, 3, 1)]
    [InlineData(6, 3, 2)]
    [InlineData(7, 3, 2)]
    [InlineData(8, 4, 2)]
    [InlineData(9, 3, 2)]
    [InlineData(10, 3, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(11, 0, 0)]
    public void Shape_cells_and_widths(int kind, int cells, int width)
    {
        Assert.Equal(cells, ModuleShapes.CellCount(kind));
        Assert.Equal(width, ModuleShapes.Width(kind));
        Assert.Equal(cells, ModuleShapes.PointsOf(kind).Count);
    }

    [Fact]
    public void Every_shape_sits_on_the_cell_lattice_without_overlaps()
    {
        for (int kind = 1; kind <= ModuleShapes.Kinds; kind++)
        {
            var seen = new HashSet<ModuleShapes.Cell>();
            foreach (var c in ModuleShapes.CellsOf(kind))
            {
                Assert.True(seen.Add(c), $"shape {kind} repeats cell {c}");
                foreach (var other in seen)
                    if (other != c) Assert.True(Math.Abs(other.X - c.X) % ModuleShapes.CellSize == 0 && Math.Abs(other.Y - c.Y) % ModuleShapes.CellSize == 0, $"shape {kind}: {c} is off the lattice");
            }
            Assert.InRange(seen.Count, 1, ModuleShapes.MaxCells);
        }
    }
}

public class BoardOccupancyTests
{
    private static Vector2 P(float x, float y) => new(x, y);

    [Theory]
    // local point, expected cell (-1 = no cell)
    [InlineData(-200f, -300f, 0, 0)]
    [InlineData(0f, 0f, 2, 3)]
    [InlineData(49f, -49f, 2, 3)]
    [InlineData(50f, 0f, -1, -1)]      // exactly half-way belongs to neither, as the drop tests measure
    [InlineData(200f, 300f, 4, 6)]
    [InlineData(300f, 0f, -1, -1)]     // beyond the right column
    public void Cells_by_position(float x, float y, int column, int row)
    {
        bool found = BoardGrid.TryCellAt(P(x, y), out int c, out int r);
        Assert.Equal(column >= 0, found);
        if (found) Assert.Equal((column, row), (c, r));
    }

    [Theory]
    // shape, origin, whether it fits on the starting floor (middle 3 by 3: x and y from -100 to 100)
    [InlineData(1, 0f, 0f, true)]
    [InlineData(4, 0f, 0f, true)]            // line of three across the middle row
    [InlineData(4, 100f, 0f, false)]         // its right cell on the grid but without floor
    [InlineData(5, 0f, 0f, true)]
    [InlineData(5, 0f, 100f, false)]         // its top cell above the floor
    [InlineData(8, 50f, 50f, true)]          // the square in the top-right corner
    [InlineData(8, 150f, 50f, false)]
    [InlineData(2, 0f, 0f, false)]           // a pair centred on a cell straddles two half-cells
    [InlineData(11, 0f, 0f, false)]          // no such shape
    public void Modules_on_the_starting_floor(int kind, float x, float y, bool fits)
        => Assert.Equal(fits, BoardOccupancy.StartingFloor().CanPlace(kind, P(x, y)));

    [Fact]
    public void A_standing_module_keeps_its_cells_until_it_leaves()
    {
        var o = BoardOccupancy.StartingFloor();
        o.Place(4, P(0, 0));
        Assert.Equal(3, o.TakenCount);
        Assert.False(o.CanPlace(1, P(-100, 0)));
        Assert.True(o.CanPlace(1, P(-100, 0), ignoreTaken: true));
        Assert.True(o.CanPlace(4, P(0, 100)));
        o.Place(4, P(0, 0), isTaken: false);
        Assert.True(o.CanPlace(1, P(-100, 0)));
    }

    [Theory]
    // floor cells (x, y pairs), whether the piece can be laid next to the starting floor
    [InlineData(new float[] { -200, 0 }, true)]
    [InlineData(new float[] { -200, 0, -200, 100 }, true)]
    [InlineData(new float[] { -200, 0, -100, 0 }, false)]   // one cell already has floor
    [InlineData(new float[] { -300, 0 }, false)]            // off the grid
    [InlineData(new float[0], false)]
    public void Floor_pieces_go_on_free_grid_cells(float[] xy, bool fits)
    {
        var cells = Enumerable.Range(0, xy.Length / 2).Select(i => P(xy[2 * i], xy[2 * i + 1]));
        Assert.Equal(fits, BoardOccupancy.StartingFloor().CanLayFloor(cells));
    }
}
