using Xunit.Abstractions;

namespace Bulwark.Proof.Tests;

public sealed class MonkeyTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 6)]
    public void Random_taps_drags_and_long_presses_break_no_rule_in_any_frame(int seed, int stage)
    {
        var r = MonkeyRun.Run(seed, 5000, startStage: stage);
        output.WriteLine($"{r.Events} events over {r.Frames} frames, {r.Battles} battles, stage {r.StageReached}, at most {r.MaxNodes} objects");
        Assert.True(r.Broken is null, r.Broken);
        Assert.True(r.Battles > 0, "the storm never reached a battle");
    }
}
