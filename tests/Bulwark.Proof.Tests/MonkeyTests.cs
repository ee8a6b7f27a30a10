using Xunit.Abstractions;

namespace Bulwark.Proof.Tests;

public sealed class MonkeyTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Random_taps_drags_and_long_presses_break_no_rule_in_any_frame(int seed)
    {
        var r = MonkeyRun.Run(seed, 5000);
        output.WriteLine($"{r.Events} events over {r.Frames} frames, {r.Battles} battles, stage {r.StageReached}, at most {r.MaxNodes} objects");
        Assert.True(r.Broken is null, r.Broken);
        Assert.True(r.Battles > 0, "the storm never reached a battle");
    }

    [Theory]
    [InlineData("stage4", 4)]
    [InlineData("stage5", 5)]
    [InlineData("stage20", 20)]
    [InlineData("stage50", 50)]
    [InlineData("stage80", 80)]
    [InlineData("stage100", 100)]
    [InlineData("everything", 60)]
    public void Storms_on_stores_at_later_stages_reach_those_stages_and_break_no_rule(string store, int stage)
    {
        // A storm may wander down the stages or erase the store through the settings, as a player may:
        // short storms from fresh starts of the store until one has fought its stage.
        var fought = new SortedSet<int>();
        for (int seed = 1; seed <= 20 && !fought.Contains(stage); seed++)
        {
            var r = MonkeyRun.Run(seed, 1500, storeSeed: store);
            output.WriteLine($"{store}, seed {seed}: {r.Events} events over {r.Frames} frames, {r.Battles} battles at stages {string.Join(", ", r.Stages.Order())}, at most {r.MaxNodes} objects");
            Assert.True(r.Broken is null, r.Broken);
            fought.UnionWith(r.Stages);
        }
        Assert.True(fought.Contains(stage), $"no storm fought stage {stage} (fought {string.Join(", ", fought)})");
    }
}
