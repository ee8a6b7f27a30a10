using System.Numerics;

namespace Bulwark.Game.Board.Rules;

/// <summary>
/// The board's grid in board-local units (y upward): 5 columns by 7 rows of 100-unit cells centred
/// on the board, of which the middle 3 by 3 is laid with floor when a battle starts. Floor pieces
/// add floor on free grid cells; modules stand on laid floor, one module to a cell.
/// </summary>
public static class BoardGrid
{
    public const int Columns = 5, Rows = 7;
    public const int CellSize = 100;

    /// <summary>Centre of cell (0, 0), the bottom-left one.</summary>
    public const int Left = -200, Bottom = -300;

    /// <summary>The starting floor: columns 1-3, rows 2-4, its bottom-left centre at (−100, −100).</summary>
    public const int StartColumns = 3, StartRows = 3, StartLeft = -100, StartBottom = -100;

    public static Vector2 CellCentre(int column, int row) => new(column * CellSize + Left, row * CellSize + Bottom);

    /// <summary>The board's floor cells are created column by column, each bottom to top.</summary>
    public static int ChildIndex(int column, int row) => column * Rows + row;

    public static bool Inside(int column, int row) => column >= 0 && column < Columns && row >= 0 && row < Rows;

    /// <summary>The cell whose centre lies less than half a cell away on both axes, as the drop tests measure.</summary>
    public static bool TryCellAt(Vector2 local, out int column, out int row)
    {
        column = (int)MathF.Round((local.X - Left) / CellSize);
        row = (int)MathF.Round((local.Y - Bottom) / CellSize);
        var c = CellCentre(column, row);
        return Inside(column, row) && MathF.Abs(local.X - c.X) < CellSize / 2f && MathF.Abs(local.Y - c.Y) < CellSize / 2f;
    }
}

/// <summary>
/// What lies on each grid cell: laid floor, and the module standing there. The rules of dropping a
/// floor piece or a module are answered from this alone.
/// </summary>
public sealed class BoardOccupancy
{
    private readonly bool[] floor = new bool[BoardGrid.Columns * BoardGrid.Rows];
    private readonly bool[] taken = new bool[BoardGrid.Columns * BoardGrid.Rows];

    /// <summary>A battle's first board: the middle 3 by 3 laid, nothing standing.</summary>
    public static BoardOccupancy StartingFloor()
    {
        var o = new BoardOccupancy();
        int c0 = (BoardGrid.StartLeft - BoardGrid.Left) / BoardGrid.CellSize, r0 = (BoardGrid.StartBottom - BoardGrid.Bottom) / BoardGrid.CellSize;
        for (int c = 0; c < BoardGrid.StartColumns; c++)
            for (int r = 0; r < BoardGrid.StartRows; r++) o.floor[BoardGrid.ChildIndex(c0 + c, r0 + r)] = true;
        return o;
    }

    public bool HasFloor(int column, int row) => BoardGrid.Inside(column, row) && floor[BoardGrid.ChildIndex(column, row)];
    public bool IsTaken(int column, int row) => BoardGrid.Inside(column, row) && taken[BoardGrid.ChildIndex(column, row)];

    public void SetFloor(int column, int row, bool laid) => floor[BoardGrid.ChildIndex(column, row)] = laid;
    public void SetTaken(int column, int row, bool isTaken) => taken[BoardGrid.ChildIndex(column, row)] = isTaken;

    /// <summary>A floor piece fits when every one of its cells is a grid cell without floor.</summary>
    public bool CanLayFloor(IEnumerable<Vector2> cellCentres)
    {
        bool any = false;
        foreach (var p in cellCentres)
        {
            if (!BoardGrid.TryCellAt(p, out int c, out int r) || HasFloor(c, r)) return false;
            any = true;
        }
        return any;
    }

    /// <summary>A module of shape <paramref name="modulType"/> with its origin at <paramref name="origin"/> fits on laid, free floor.</summary>
    public bool CanPlace(int modulType, Vector2 origin, bool ignoreTaken = false)
    {
        var cells = ModuleShapes.PointsOf(modulType);
        if (cells.Count == 0) return false;
        foreach (var p in cells)
        {
            if (!BoardGrid.TryCellAt(origin + p, out int c, out int r) || !HasFloor(c, r)) return false;
            if (!ignoreTaken && IsTaken(c, r)) return false;
        }
        return true;
    }

    /// <summary>Marks (or frees) the cells of a module standing at <paramref name="origin"/>; the caller checked it fits.</summary>
    public void Place(int modulType, Vector2 origin, bool isTaken = true)
    {
        foreach (var p in ModuleShapes.PointsOf(modulType))
            if (BoardGrid.TryCellAt(origin + p, out int c, out int r)) SetTaken(c, r, isTaken);
    }

    public int FloorCount => floor.Count(f => f);
    public int TakenCount => taken.Count(t => t);
}
