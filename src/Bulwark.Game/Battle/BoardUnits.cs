using Bulwark.Engine;

namespace Bulwark.Game.Battle;

/// <summary>
/// Every hero unit on the modules under a board node, module by module in child order, each
/// module's units in slot order. A struct walk, so the wave start and the buffs allocate nothing.
/// </summary>
public readonly struct BoardUnits
{
    private readonly Node? board;

    public BoardUnits(Node? board) => this.board = board;

    /// <summary>Every hero unit on the modules under <paramref name="board"/> (the board's or the offer row's module container).</summary>
    public static BoardUnits On(Node? board) => new(board);

    public Enumerator GetEnumerator() => new(board);

    public struct Enumerator
    {
        private readonly Node? board;
        private int module;
        private int unit;
        private Node? units;

        internal Enumerator(Node? board)
        {
            this.board = board;
            module = -1;
            unit = -1;
            units = null;
            Current = null!;
        }

        public roleControl Current { get; private set; }

        public bool MoveNext()
        {
            if (board is null) return false;
            while (true)
            {
                if (units is not null)
                {
                    while (++unit < units.ChildCount)
                    {
                        var rc = units.GetChild(unit).GetComponent<roleControl>();
                        if (rc is null) continue;
                        Current = rc;
                        return true;
                    }
                    units = null;
                }
                if (++module >= board.ChildCount) return false;
                units = board.GetChild(module).GetComponent<IHeroModule>()?.roleNode;
                unit = -1;
            }
        }
    }
}
