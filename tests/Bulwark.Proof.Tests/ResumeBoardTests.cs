using Bulwark.Engine;
using Bulwark.Game.Board;
using Bulwark.Game.Data;

namespace Bulwark.Proof.Tests;

public sealed class ResumeBoardTests
{
    // The resume check reads the rebuilt board the moment the opening ends. The driver that gets it
    // there must not let the auto-place aid drop a fresh offer onto a free cell first, or a sound
    // resume reads as a different board (whether one fits depends on where the game was left).
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    public void A_battle_left_at_ready_comes_back_with_exactly_the_stored_board(int seed, int readies)
    {
        using var dir = new TempFolder();
        string? left;
        using (var s = new GameSession(dir.Path, seed))
        {
            var d = new DevDriver();
            s.Boot();
            for (int f = 0; f < 60 * 60 * 20 && d.Readies < readies; f++)
            {
                d.Tick(s.World);
                s.Step();
            }
            Assert.Equal(readies, d.Readies);
            // Left in the middle of the wave, with room on the floor for a new offer.
            s.Step();
            left = BoardState.Stored(s.Prefs);
            Assert.NotNull(left);
            var board = s.World.FindComponent<gameReady>("gameReady")!;
            Assert.True(HasFreeCell(board), "the board left no room; this case shows nothing");
        }
        string? resumed = Commands.ResumeBoard(dir.Path, seed + 100, out var stored);
        Assert.Equal(left, stored);
        Assert.Equal(stored, resumed);
    }

    private static bool HasFreeCell(gameReady b)
    {
        for (int i = 0; i < b.useFloor.ChildCount; i++)
            if (b.useFloor.GetChild(i).GetComponent<useCube>() is { isOccupyForRole: false }) return true;
        return false;
    }
}
