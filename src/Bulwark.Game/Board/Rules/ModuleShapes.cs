using System.Numerics;

namespace Bulwark.Game.Board.Rules;

/// <summary>
/// The ten module shapes: the cells of each kind (<c>modulType</c> 1-10) in module-local units, y
/// upward, cells <see cref="CellSize"/> apart. Modules do not rotate, so each orientation is a kind of
/// its own. The board builds its touch cells from this table, the validator checks the hero slots
/// against it, the team screen counts cells from it and the offer row takes its widths from it.
/// </summary>
public static class ModuleShapes
{
    public const int Kinds = 10;
    public const int MaxCells = 4;
    public const int CellSize = 100;

    public readonly record struct Cell(int X, int Y);

    private static readonly Cell[][] cells =
    {
        new Cell[] { new(0, 0) },
        new Cell[] { new(-50, 0), new(50, 0) },
        new Cell[] { new(0, -50), new(0, 50) },
        new Cell[] { new(-100, 0), new(0, 0), new(100, 0) },
        new Cell[] { new(0, -100), new(0, 0), new(0, 100) },
        new Cell[] { new(-50, 50), new(-50, -50), new(50, -50) },
        new Cell[] { new(-50, 50), new(-50, -50), new(50, 50) },
        new Cell[] { new(-50, 50), new(-50, -50), new(50, -50), new(50, 50) },
        new Cell[] { new(-50, 50), new(50, 50), new(50, -50) },
        new Cell[] { new(-50, -50), new(50, 50), new(50, -50) },
    };

    private static readonly IReadOnlyList<Vector2>[] points =
        Array.ConvertAll(cells, shape => (IReadOnlyList<Vector2>)Array.AsReadOnly(Array.ConvertAll(shape, c => new Vector2(c.X, c.Y))));

    public static bool IsKind(int modulType) => modulType is >= 1 and <= Kinds;

    /// <summary>The cells of a kind; none for any other value.</summary>
    public static ReadOnlySpan<Cell> CellsOf(int modulType) => IsKind(modulType) ? cells[modulType - 1] : ReadOnlySpan<Cell>.Empty;

    /// <summary>The same cells as positions, for placing touch cells and art.</summary>
    public static IReadOnlyList<Vector2> PointsOf(int modulType) => IsKind(modulType) ? points[modulType - 1] : Array.Empty<Vector2>();

    /// <summary>Cells of a kind, 0 for any other value.</summary>
    public static int CellCount(int modulType) => CellsOf(modulType).Length;

    /// <summary>Width in cells, the span of the cells' x: 1, 2, 1, 3, 1, 2, 2, 2, 2, 2; 0 for any other value.</summary>
    public static int Width(int modulType)
    {
        var shape = CellsOf(modulType);
        if (shape.IsEmpty) return 0;
        int min = int.MaxValue, max = int.MinValue;
        foreach (var c in shape)
        {
            min = Math.Min(min, c.X);
            max = Math.Max(max, c.X);
        }
        return (max - min) / CellSize + 1;
    }
}
