using System.Globalization;
using System.Text;

namespace Bulwark.Proof;

/// <summary>
/// The balance run on several seeds, each with three players: the good one (merges, adds floor,
/// spends in the hub), a careless one on the board (places without merging, never adds floor) and the
/// good one never spending. Runs go side by side, each in its own session; every run's table and plot
/// go under DIR/seed-N/NAME, the curves beside each other and the goals into DIR/summary.md.
/// </summary>
public static class BalanceCampaign
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public sealed record Player(string Name, bool Spend, bool BadBoard);

    public static readonly Player[] Players =
    {
        new("good", true, false),
        new("careless", true, true),
        new("no-spend", false, false),
    };

    /// <summary>Plays every seed with every player and writes the summary; true when every goal was met on every seed.</summary>
    public static bool Run(int[] seeds, int stages, int maxAttempts, string outDir, int jobs, TextWriter output)
    {
        var runs = (from seed in seeds from p in Players select (seed, p)).ToList();
        var results = new Dictionary<(int, string), List<Balance.Row>>();
        var gate = new object();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, run =>
        {
            var (seed, p) = run;
            string dir = Path.Combine(outDir, "seed-" + seed.ToString(Inv), p.Name);
            var stats = new Balance.RunStats();
            var rows = Balance.Play(stages, seed, maxAttempts, null, false, r => Balance.Write(r, dir), p.Spend, p.BadBoard, stats: stats);
            Balance.Write(rows, dir);
            lock (gate)
            {
                results[(seed, p.Name)] = rows;
                output.WriteLine(string.Create(Inv, $"seed {seed} {p.Name}: cleared {BalanceGoals.Cleared(rows)} of {stages} in {stats.Days} game days"));
                output.Flush();
            }
        });

        var md = new StringBuilder();
        // Goals are counted by their place: a goal's name may carry the run's own figures.
        var met = new List<int>();
        var order = new List<string>();
        foreach (int seed in seeds)
        {
            var good = results[(seed, "good")];
            var bad = results[(seed, "careless")];
            var thrifty = results[(seed, "no-spend")];
            var goals = BalanceGoals.Measure(good, stages, bad, thrifty);
            md.Append(Inv, $"## Seed {seed}\n\n").Append(BalanceGoals.Markdown(goals)).Append('\n');
            md.Append(BalanceGoals.Curves(stages, ("good", good), ("careless", bad), ("no-spend", thrifty))).Append('\n');
            File.WriteAllBytes(Path.Combine(outDir, "curves-seed-" + seed.ToString(Inv) + ".png"),
                BalanceGoals.Panels(stages, ("good", good), ("careless", bad), ("no-spend", thrifty)).Encode());
            for (int i = 0; i < goals.Count; i++)
            {
                if (i == met.Count) { met.Add(0); order.Add(goals[i].Name); }
                if (goals[i].Met) met[i]++;
            }
        }
        var all = new StringBuilder(string.Create(Inv, $"# Balance on seeds {string.Join(", ", seeds)} ({stages} stages)\n\n| goal | seeds met |\n|:--|--:|\n"));
        for (int i = 0; i < order.Count; i++) all.Append(Inv, $"| {order[i]} | {met[i]}/{seeds.Length} |\n");
        all.Append('\n').Append(md);
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, "summary.md"), all.ToString());
        output.WriteLine(all.ToString());
        output.WriteLine("written: " + Path.Combine(outDir, "summary.md") + ", curves-seed-N.png, seed-N/PLAYER/balance.*");
        return met.All(v => v == seeds.Length);
    }
}
