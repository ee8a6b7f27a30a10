using System.Diagnostics;
using Xunit.Abstractions;

namespace Bulwark.Proof.Tests;

public sealed class CrashResumeTests(ITestOutputHelper output)
{
    [Fact]
    public void Killed_at_random_moments_the_game_keeps_its_progress_and_a_whole_snapshot_and_resumes_the_same_board()
    {
        using var dir = new TempFolder();
        var c = new CrashCampaign(dir.Path, 20250106);
        var budget = Stopwatch.StartNew();
        // A few quick cycles, the last one always in the middle of a fight so there is a snapshot to resume.
        while (c.Kills < 12 && budget.Elapsed < TimeSpan.FromSeconds(12)) c.Cycle(afterReady: false, output.WriteLine);
        c.Cycle(afterReady: true, output.WriteLine);
        Assert.Empty(c.Problems);
        Assert.True(c.KillsMidBattle > 0);
        Assert.NotNull(c.LastStored);

        string? resumed = Bulwark.Proof.Commands.ResumeBoard(dir.Path, 5, out var stored);
        // Kept in the output so a rare mismatch can be read after the fact.
        output.WriteLine("last checked: " + c.LastStored);
        output.WriteLine("stored:       " + stored);
        output.WriteLine("resumed:      " + (resumed ?? "(the battle never opened)"));
        Assert.Equal(c.LastStored, stored);
        Assert.Equal(stored, resumed);
    }
}
