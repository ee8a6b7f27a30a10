using Bulwark.Engine;

namespace Bulwark.Game.Battle;

/// <summary>
/// What the battle manager tells the board (the component "gameReady"): a wave is over, the offer
/// buttons need their prices again, a held piece is dropped, the tutorial's guided presses; and
/// what it reads back: whether a wave is being fought, the floor pieces left, the lesson steps.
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

    /// <summary>The first stage's lesson the board is at (-1 outside it).</summary>
    int helpStep { get; set; }
    /// <summary>Floor pieces the player may still add.</summary>
    int addSpaceTime { get; }
    /// <summary>A tutorial step starts (the board names it).</summary>
    event Action<string>? TutorialStep;
    void refreshForNormal();
    void mainPicMove();
    void confirmSelect();
}
