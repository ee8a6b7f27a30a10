namespace Bulwark.Proof.Tests;

/// <summary>The curve's goals read off a run's rows: each flaw of a run fails its own goal and no other.</summary>
public sealed class BalanceGoalsTests
{
    private const int Stages = 30;

    /// <summary>
    /// A run that meets every goal: every other stage costs a hero, stage 25 took a second attempt
    /// (1 lost of 12 attempts from stage 20), every visit buys, little lies unspent.
    /// </summary>
    private static List<Balance.Row> Good() => Enumerable.Range(1, Stages).Select(s => new Balance.Row(
        s, s == 25 ? 2 : 1, true, 10, 10, 200, s % 2, 100, 10, LeftGold: 50, LeftDiamonds: 20, LeftFragments: 30,
        EarnedGold: 500, EarnedDiamonds: 40, EarnedFragments: 60, Buys: 3)).ToList();

    private static List<Balance.Row> StoppedAt(int cleared) => Enumerable.Range(1, cleared + 1)
        .Select(s => new Balance.Row(s, s > cleared ? 3 : 1, s <= cleared, 10, 10, 200, 2, 0, 0)).ToList();

    public static TheoryData<string, string[]> Flaws => new()
    {
        { "none", Array.Empty<string>() },
        // Nothing at risk from stage 11 to 20: that block, and too few risky stages over the run.
        { "quiet block", new[] { "stages 10-30", "blocks of 10 stages" } },
        // No hero lost anywhere: the share, the blocks and the lost attempts all fail.
        { "no risk", new[] { "stages 10-30", "blocks of 10 stages", "attempts lost" } },
        // Stage 28 lost three times: a wall, and too many attempts lost.
        { "wall", new[] { "attempts lost", "most attempts", "stages cleared" } },
        // Diamonds left unspent grow stage by stage.
        { "diamond pile", new[] { "unspent diamonds" } },
        // Half the visits find nothing to buy.
        { "idle visits", new[] { "hub visits" } },
        // The careless player gets as far as the good one.
        { "careless as good", new[] { "careless" } },
    };

    [Theory]
    [MemberData(nameof(Flaws))]
    public void Each_flaw_fails_its_goals(string flaw, string[] failing)
    {
        var good = Good();
        var bad = StoppedAt(15);
        var thrifty = StoppedAt(12);
        switch (flaw)
        {
            case "quiet block":
                good = good.Select(r => r.Stage is > 10 and <= 20 ? r with { HeroLosses = 0 } : r).ToList();
                break;
            case "no risk":
                good = good.Select(r => r with { HeroLosses = 0, Attempts = 1 }).ToList();
                break;
            case "wall":
                good = good.Where(r => r.Stage < 28).Append(new Balance.Row(28, 3, false, 4, 10, 90, 12, 0, 0, LeftGold: 50, EarnedGold: 500, Buys: 2)).ToList();
                break;
            case "diamond pile":
                good = good.Select(r => r with { LeftDiamonds = 40 * r.Stage }).ToList();
                break;
            case "idle visits":
                good = good.Select(r => r with { Buys = r.Stage % 2 }).ToList();
                break;
            case "careless as good":
                bad = Good();
                break;
        }
        var goals = BalanceGoals.Measure(good, Stages, bad, thrifty);
        var failed = goals.Where(g => !g.Met).Select(g => g.Name).ToList();
        Assert.All(failing, f => Assert.Contains(failed, n => n.StartsWith(f, StringComparison.Ordinal)));
        Assert.Equal(failing.Length, failed.Count);
    }

    [Fact]
    public void A_run_stopped_by_a_wall_cleared_the_stages_before_it_and_its_lost_attempts_count()
    {
        var rows = StoppedAt(41);
        Assert.Equal(41, BalanceGoals.Cleared(rows));
        Assert.Equal(3, BalanceGoals.LostAttempts(rows[^1]));
        Assert.Equal(0, BalanceGoals.Cleared(Array.Empty<Balance.Row>()));
    }

    [Fact]
    public void A_csv_without_currency_columns_does_not_pass_the_reward_goals()
    {
        var old = Good().Select(r => r with { LeftGold = 0, LeftDiamonds = 0, LeftFragments = 0, EarnedGold = 0, EarnedDiamonds = 0, EarnedFragments = 0, Buys = 0 }).ToList();
        var last = BalanceGoals.Measure(old, Stages)[^1];
        Assert.False(last.Met);
        Assert.Contains("not recorded", last.Figure, StringComparison.Ordinal);
    }
}
