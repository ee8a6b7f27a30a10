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
