using System.Globalization;
using System.Text;

namespace Bulwark.Proof;

/// <summary>
/// What the difficulty curve is meant to be, measured on a balance run's rows: heroes at risk from the
/// first chapter on, a little risk and never a wall, a player who plays carelessly or never spends
/// stopped well before one who plays well, and rewards that are spent as they come.
/// </summary>
public static class BalanceGoals
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Stages from this one on must often cost heroes.</summary>
    public const int RiskFrom = 10;
    /// <summary>At least this share of those stages costs heroes.</summary>
    public const double RiskShare = 1.0 / 3;
    /// <summary>Every block of this many stages has at least one stage that costs heroes.</summary>
    public const int Block = 10;
    /// <summary>From this stage on the share of lost attempts is measured.</summary>
    public const int LossFrom = 20;
    public const double LossMin = 0.05, LossMax = 0.20;
    /// <summary>No stage may need more attempts than this.</summary>
    public const int MostAttempts = 3;
    /// <summary>A careless or thrifty player is stopped at least this many stages before the good one.</summary>
    public const int WellBefore = 10;
    /// <summary>At least this share of hub visits buys something.</summary>
    public const double BuyShare = 0.9;
    /// <summary>What lies unspent in the second half of the run stays within this many stages' earnings.</summary>
    public const double PileStages = 5;

    public sealed record Goal(string Name, string Figure, string Target, bool Met);

    /// <summary>The last stage won with no stage lost before it (the runs stop at the first wall).</summary>
    public static int Cleared(IReadOnlyList<Balance.Row> rows)
    {
        int cleared = 0;
        foreach (var r in rows.OrderBy(r => r.Stage))
        {
            if (!r.Won || r.Stage != cleared + 1) break;
            cleared = r.Stage;
        }
        return cleared;
    }

    /// <summary>A stage costs heroes when its recorded attempt lost some or an earlier attempt was lost.</summary>
    public static bool CostHeroes(Balance.Row r) => r.HeroLosses > 0 || r.Attempts > 1 || !r.Won;

    public static int LostAttempts(Balance.Row r) => r.Won ? r.Attempts - 1 : r.Attempts;

    /// <summary>
    /// The goals on the good player's rows for a run of <paramref name="stages"/> stages; the careless
    /// (<paramref name="bad"/>) and thrifty (<paramref name="noSpend"/>) runs add the goals of choices.
    /// </summary>
    public static List<Goal> Measure(IReadOnlyList<Balance.Row> good, int stages, IReadOnlyList<Balance.Row>? bad = null, IReadOnlyList<Balance.Row>? noSpend = null)
    {
        var goals = new List<Goal>();
        var byStage = good.ToDictionary(r => r.Stage);
        int cleared = Cleared(good);

        int from = Math.Min(RiskFrom, stages);
        int span = stages - from + 1;
        int risky = Enumerable.Range(from, span).Count(s => byStage.TryGetValue(s, out var r) && CostHeroes(r));
        goals.Add(new Goal($"stages {from}-{stages} that cost heroes", Share(risky, span), $">= {RiskShare * 100:0.#} %", risky >= RiskShare * span));

        var quiet = new List<string>();
        for (int b = 1; b <= stages; b += Block)
        {
            int e = Math.Min(stages, b + Block - 1);
            if (!Enumerable.Range(b, e - b + 1).Any(s => byStage.TryGetValue(s, out var r) && CostHeroes(r))) quiet.Add($"{b}-{e}");
        }
        int blocks = (stages + Block - 1) / Block;
        goals.Add(new Goal($"blocks of {Block} stages with a stage that costs heroes", $"{blocks - quiet.Count}/{blocks}" + (quiet.Count > 0 ? " (none in " + string.Join(", ", quiet) + ")" : ""),
            $"{blocks}/{blocks}", quiet.Count == 0));

        var late = good.Where(r => r.Stage >= LossFrom).ToList();
        int tries = late.Sum(r => r.Attempts), lost = late.Sum(LostAttempts);
        double lostShare = tries == 0 ? 0 : lost / (double)tries;
        goals.Add(new Goal($"attempts lost from stage {LossFrom} on", tries == 0 ? "no attempts" : Share(lost, tries),
            $"{LossMin * 100:0}-{LossMax * 100:0} %", tries > 0 && lostShare >= LossMin && lostShare <= LossMax));

        int most = good.Count == 0 ? 0 : good.Max(r => r.Attempts);
        var wall = good.FirstOrDefault(r => !r.Won);
        goals.Add(new Goal("most attempts a stage needed", wall is null ? most.ToString(Inv) : $"{wall.Attempts} lost at stage {wall.Stage}",
            $"<= {MostAttempts}, none lost", wall is null && most <= MostAttempts));

        goals.Add(new Goal("stages cleared", cleared.ToString(Inv), stages.ToString(Inv), cleared >= stages));

        if (bad is not null)
        {
            int b = Cleared(bad);
            goals.Add(new Goal("careless board (no merging, no floor): stages cleared", b.ToString(Inv), $"<= {cleared - WellBefore} ({WellBefore} before the good one)", b <= cleared - WellBefore));
        }
        if (noSpend is not null)
        {
            int n = Cleared(noSpend);
            goals.Add(new Goal("no hub spending: stages cleared", n.ToString(Inv), $"<= {cleared - WellBefore} ({WellBefore} before the good one)", n <= cleared - WellBefore));
        }

        // Rewards keep pace: every visit after the first battle finds something to buy, and nothing piles up.
        // A CSV from before the currency columns has none of these figures.
        if (good.Count > 0 && good.All(r => r.EarnedGold == 0 && r.LeftGold == 0 && r.Buys == 0))
        {
            goals.Add(new Goal("hub visits and unspent currency", "not recorded in this run", "recorded", false));
            return goals;
        }
        var visits = good.Where(r => r.Stage > 1).ToList();
        int buying = visits.Count(r => r.Buys > 0);
        goals.Add(new Goal("hub visits that bought something", visits.Count == 0 ? "no visits" : Share(buying, visits.Count),
            $">= {BuyShare * 100:0} %", visits.Count > 0 && buying >= BuyShare * visits.Count));
        foreach (var (name, left, earned) in new (string, Func<Balance.Row, int>, Func<Balance.Row, int>)[]
                 {
                     ("gold", r => r.LeftGold, r => r.EarnedGold),
                     ("diamonds", r => r.LeftDiamonds, r => r.EarnedDiamonds),
                     ("fragments", r => r.LeftFragments, r => r.EarnedFragments),
                 })
        {
            double perStage = good.Count == 0 ? 0 : good.Average(r => (double)earned(r));
            var second = good.Where(r => r.Stage > cleared / 2).ToList();
            int most2 = second.Count == 0 ? 0 : second.Max(left);
            int at = second.Count == 0 ? 0 : second.First(r => left(r) == most2).Stage;
            double ratio = perStage <= 0 ? (most2 > 0 ? double.PositiveInfinity : 0) : most2 / perStage;
            goals.Add(new Goal($"unspent {name}, most in the second half", string.Create(Inv, $"{most2} at stage {at} = {ratio:0.0} stages' earnings ({perStage:0} a stage)"),
                $"<= {PileStages:0} stages' earnings", ratio <= PileStages));
        }
        return goals;
    }

    private static string Share(int n, int of) => string.Create(Inv, $"{n}/{of} = {100.0 * n / of:0.#} %");

    public static string Markdown(IEnumerable<Goal> goals)
    {
        var sb = new StringBuilder("| goal | figure | target | met |\n|:--|:--|:--|:--|\n");
        foreach (var g in goals) sb.Append(Inv, $"| {g.Name} | {g.Figure} | {g.Target} | {(g.Met ? "yes" : "NO")} |\n");
        return sb.ToString();
    }

    /// <summary>
    /// The curves beside each other, ten stages a line: for each run the stages it cleared there, the
    /// heroes it lost and the attempts it lost.
    /// </summary>
    public static string Curves(int stages, params (string name, IReadOnlyList<Balance.Row> rows)[] runs)
    {
        var sb = new StringBuilder("| stages |");
        foreach (var (name, _) in runs) sb.Append(' ').Append(name).Append(": cleared, heroes lost, attempts lost |");
        sb.Append("\n|:--|").Append(string.Concat(Enumerable.Repeat("--:|", runs.Length))).Append('\n');
        for (int b = 1; b <= stages; b += Block)
        {
            int e = Math.Min(stages, b + Block - 1);
            sb.Append(Inv, $"| {b}-{e} |");
            foreach (var (_, rows) in runs)
            {
                var part = rows.Where(r => r.Stage >= b && r.Stage <= e).ToList();
                sb.Append(Inv, $" {part.Count(r => r.Won)}, {part.Sum(r => r.HeroLosses)}, {part.Sum(LostAttempts)} |");
            }
            sb.Append('\n');
        }
        sb.Append("| cleared |");
        foreach (var (_, rows) in runs) sb.Append(Inv, $" {Cleared(rows)} |");
        return sb.Append('\n').ToString();
    }

    /// <summary>
    /// One panel per run, over the same stages: heroes lost per stage (red), a dark mark for each lost
    /// attempt, and a grey band past the stage where the run was stopped.
    /// </summary>
    public static Png Panels(int stages, params (string title, IReadOnlyList<Balance.Row> rows)[] runs)
    {
        const int panelH = 120, gap = 46, left = 70, right = 30, top0 = 40, bottomMargin = 46;
        int barW = Math.Clamp(900 / Math.Max(1, stages), 3, 40);
        int width = Math.Max(left + right + stages * barW, 520);
        var png = new Png(width, top0 + runs.Length * (panelH + gap) - gap + bottomMargin, (250, 248, 242));
        var ink = ((byte)40, (byte)40, (byte)40);
        var axis = ((byte)60, (byte)60, (byte)60);
        double max = Math.Max(1, runs.SelectMany(r => r.rows).Select(r => r.HeroLosses).DefaultIfEmpty(0).Max());
        for (int p = 0; p < runs.Length; p++)
        {
            var (title, rows) = runs[p];
            int top = top0 + p * (panelH + gap), bottom = top + panelH;
            int cleared = Cleared(rows);
            png.Text(left, top - 20, string.Create(Inv, $"{title}: cleared {cleared}, heroes lost per stage"), ink);
            string maxText = ((int)max).ToString(Inv);
            png.Text(left - 8 - Png.TextWidth(maxText, 2), top, maxText, ink);
            png.Text(left - 8 - Png.TextWidth("0", 2), bottom - 10, "0", ink);
            if (cleared < stages) png.Fill(left + cleared * barW, top, (stages - cleared) * barW, panelH, (225, 225, 225));
            foreach (var r in rows)
            {
                if (r.Stage < 1 || r.Stage > stages) continue;
                int x = left + (r.Stage - 1) * barW;
                int h = (int)Math.Round(r.HeroLosses / max * (panelH - 14));
                png.Fill(x + 1, bottom - h, Math.Max(1, barW - 2), h, (200, 60, 60));
                for (int k = 0; k < LostAttempts(r); k++) png.Fill(x + 1, top + k * 4, Math.Max(1, barW - 2), 3, (40, 40, 40));
            }
            png.Line(left, bottom, left + stages * barW, bottom, axis);
            png.Line(left, top, left, bottom, axis);
        }
        int axisY = top0 + runs.Length * (panelH + gap) - gap + 8;
        for (int s = 10; s <= stages; s += 10)
        {
            string t = s.ToString(Inv);
            png.Text(left + (s - 1) * barW + barW / 2 - Png.TextWidth(t, 2) / 2, axisY, t, ink);
        }
        png.Text(left, axisY + 20, "stage", ink);
        return png;
    }
}
