using Bulwark.Engine;

namespace Bulwark.Game.Battle;

/// <summary>
/// What the battle manager tells the board (the component "gameReady"): a wave is over, the offer
/// buttons need their prices again, a held piece is dropped; and whether a wave is being fought.
/// </summary>
public interface IBattleBoard
{
    bool IsFighting { get; }
    /// <summary>The button that opens the skill bar during a wave.</summary>
    Node? skillButtonNode { get; }
    void mainPicMoveForEnd();
    void initButtonShow(int adPaper, int silver);
    /// <summary>Drops a piece held by the pointer; true when there was one.</summary>
    bool dropHeld();
}
