/*
 * Runs one proof command, chosen by the first argument, and returns its result as the exit code.
 * Each case in Run reads its own options from args through the small local functions, hands the
 * work to a class such as MonkeyRun, CrashCampaign or Balance, and prints a summary. The crash,
 * environment and soak commands, and balance with --seeds, return 1 when a check failed. An
 * unknown command, a bad option value or a failing environment gives 2.
 */
using System.Globalization;
using Bulwark.Proof;
using Bulwark.Game.Data;

// dotnet run --project tools/Proof -- <command> [options]
var inv = CultureInfo.InvariantCulture;
string cmd = args.Length > 0 ? args[0] : "help";
// Finds the first argument equal to the name and returns the one after it as it stands. A name
// that comes last has no value and counts as absent, so the default applies.
string? Opt(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
// Text that is no number, or one too large for an int, throws here; the catch below turns that
// into one line and exit code 2.
int IntOpt(string name, int dflt) => Opt(name) is { } v ? int.Parse(v, inv) : dflt;
// The invariant culture makes 0.5 read the same on a machine that writes decimals with a comma.
double DoubleOpt(string name, double dflt) => Opt(name) is { } v ? double.Parse(v, inv) : dflt;
// Only makes up a path and creates nothing. The eight random hex digits keep runs from sharing a
// store.
string TempDir() => Path.Combine(Path.GetTempPath(), "bulwark-proof-" + Guid.NewGuid().ToString("N")[..8]);

// The environment failing (a full disk, a store we may not write, broken tables, a bad option) is
// reported in one line and a non-zero exit, as the game does, not as a crash.
try
{
    return Run();
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException
    or InvalidOperationException or FormatException or OverflowException or ArgumentException)
{
    Console.Error.WriteLine("proof: " + e.Message);
    return 2;
}

int Run()
{
    switch (cmd)
    {
        case "play":
            return Commands.Play(Opt("--data-dir") ?? TempDir(), IntOpt("--seed", 1), DoubleOpt("--seconds", 3600), Console.Out);
        case "hash":
            foreach (var line in Commands.WaveHashes(IntOpt("--seed", 1), IntOpt("--waves", 10))) Console.WriteLine(line);
            return 0;
        case "crash":
        {
            // The directory is fixed once, because the campaign and the resume check after it must
            // use the same store.
            string dir = Opt("--data-dir") ?? TempDir();
            var c = new CrashCampaign(dir, IntOpt("--seed", 1));
            int kills = IntOpt("--kills", 200);
            // Only the last cycle gets afterReady as true. With --kills 0 no cycle runs at all.
            for (int i = 0; i < kills; i++) c.Cycle(afterReady: i == kills - 1, Console.WriteLine);
            string? resumed = Commands.ResumeBoard(dir, 1, out var stored);
            // With no stored board there is nothing to compare, and that counts as a success.
            bool same = stored is null || resumed == stored;
            Console.WriteLine(string.Create(inv, $"{c.Kills} kills ({c.KillsMidBattle} mid-battle), {c.Snapshots} snapshots written, {c.Problems.Count} problems; resume {(stored is null ? "not needed" : same ? "reproduced the board" : "DIFFERS")}"));
            foreach (var p in c.Problems) Console.WriteLine("problem: " + p);
            if (!same) Console.WriteLine("stored:  " + stored + "\nresumed: " + resumed);
            // The surroundings too: a full disk, a store it may not use, a foreign -wal, hostile snapshots.
            var env = EnvironmentCases.RunAll(Console.WriteLine);
            int envBad = env.Count(e => e.Problems.Count > 0);
            Console.WriteLine(string.Create(inv, $"{env.Count} environment cases, {envBad} with problems"));
            // Success needs all three: no problem in the campaign, a board that resumed the same,
            // and no failed environment case.
            return c.Problems.Count == 0 && same && envBad == 0 ? 0 : 1;
        }
        case "environment":
        {
            var cases = EnvironmentCases.RunAll(Console.WriteLine);
            int bad = cases.Count(c => c.Problems.Count > 0);
            Console.WriteLine(string.Create(inv, $"{cases.Count} environment cases, {bad} with problems"));
            return bad == 0 ? 0 : 1;
        }
        case "soak":
        {
            // Every seeded store in turn (a fresh game, later stages, everything unlocked and rich),
            // the events shared out, unless one store is named. A storm soon wanders to the easy early
            // stages, so each store is started afresh every few thousand events: each start fights
            // the store's own stage first.
            const long EventsPerStart = 2500;
            string which = Opt("--store") ?? "all";
            var seeds = which == "all" ? StoreSeeds.All.Select(x => x.Name).ToArray() : new[] { which };
            // Checked before any play, so a mistyped store name fails at once and the message
            // lists the valid ones.
            if (seeds.Any(n => !StoreSeeds.IsKnown(n))) throw new ArgumentException("unknown store " + which + "; one of: all, " + string.Join(", ", StoreSeeds.All.Select(x => x.Name)));
            long total = IntOpt("--events", 1_000_000);
            int seed = IntOpt("--seed", 1);
            long events = 0, frames = 0;
            int battles = 0, maxNodes = 0, starts = 0;
            var stages = new SortedSet<int>();
            string? broken = null;
            foreach (var name in seeds)
            {
                // Whole-number division drops the remainder: 1,000,000 events over three stores
                // would give 333,333 each.
                long share = total / seeds.Length, done = 0;
                int storeBattles = 0;
                var storeStages = new SortedSet<int>();
                // A share of 6000 is played as starts of 2500, 2500 and 1000. The monkey sends at
                // most one event a frame, so an unbroken run ends exactly on its count.
                while (done < share && broken is null)
                {
                    // The number of starts is not reset between stores, so each start in a soak
                    // gets a seed of its own.
                    var r = MonkeyRun.Run(seed + starts, Math.Min(EventsPerStart, share - done), Opt("--data-dir"), null, name);
                    starts++;
                    done += r.Events; events += r.Events; frames += r.Frames; battles += r.Battles; storeBattles += r.Battles;
                    maxNodes = Math.Max(maxNodes, r.MaxNodes);
                    storeStages.UnionWith(r.Stages);
                    // The counter has already moved on, so one is taken off to name the seed that
                    // was really played.
                    if (r.Broken is not null) broken = name + " (seed " + (seed + starts - 1).ToString(inv) + "): " + r.Broken;
                }
                stages.UnionWith(storeStages);
                Console.WriteLine(string.Create(inv, $"store {name}: {done} events, {storeBattles} battles at {storeStages.Count} stages ({(storeStages.Count > 0 ? storeStages.Min + "-" + storeStages.Max : "none")})"));
                // Leaves only after the store's line is printed, so the counts of the store that
                // failed are still shown.
                if (broken is not null) break;
            }
            Console.WriteLine(string.Create(inv, $"{events} events over {frames} frames from {starts} starts, {battles} battles at {stages.Count} stages ({(stages.Count > 0 ? stages.Min + "-" + stages.Max : "none")}), at most {maxNodes} live objects: {broken ?? "every rule held in every frame"}"));
            return broken is null ? 0 : 1;
        }
        case "balance":
        {
            string outDir = Opt("--out") ?? "balance";
            // The modes are tried in the order --from, --curves, --seeds, and each returns, so the
            // first one present wins over the others.
            if (Opt("--from") is { } csv)
            {
                // Draw the table and plot again from an earlier run's CSV, without playing.
                var read = Balance.Read(csv);
                Balance.Write(read, outDir);
                Console.WriteLine(BalanceGoals.Markdown(BalanceGoals.Measure(read, IntOpt("--stages", 100))));
                Console.WriteLine("written: " + Path.Combine(outDir, "balance.csv") + ", balance.md, balance.png");
                return 0;
            }
            int stages = IntOpt("--stages", 100);
            if (Opt("--curves") is { } named)
            {
                // Earlier runs side by side, without playing: NAME=CSV,NAME=CSV.
                var runs = named.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p =>
                {
                    int eq = p.IndexOf('=', StringComparison.Ordinal);
                    // Refuses a pair with no equals sign as well as one with an empty name. Only
                    // the first sign splits, so a=x=1.csv means the name a and the path x=1.csv.
                    if (eq <= 0) throw new ArgumentException("--curves needs NAME=CSV pairs: " + p);
                    return (p[..eq], (IReadOnlyList<Balance.Row>)Balance.Read(p[(eq + 1)..]));
                }).ToArray();
                // The files have been read by now, since ToArray ran the whole query; a bad pair
                // or an unreadable CSV leaves no empty directory behind.
                Directory.CreateDirectory(outDir);
                File.WriteAllBytes(Path.Combine(outDir, "curves.png"), BalanceGoals.Panels(stages, runs).Encode());
                Console.WriteLine(BalanceGoals.Curves(stages, runs));
                Console.WriteLine("written: " + Path.Combine(outDir, "curves.png"));
                return 0;
            }
            if (Opt("--seeds") is { } list)
            {
                // Every seed with the good, the careless and the thrifty player, and the goals over them.
                var seeds = list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(x => int.Parse(x, inv)).ToArray();
                // An option value of only commas gets this far as an empty list, because empty
                // entries are removed.
                if (seeds.Length == 0) throw new ArgumentException("--seeds needs a list like 7,11,13");
                // By default there is one job for each seed and player: three seeds give 9.
                bool met = BalanceCampaign.Run(seeds, stages, IntOpt("--attempts", 3), outDir, IntOpt("--jobs", 3 * seeds.Length), Console.Out);
                return met ? 0 : 1;
            }
            // Passed into Play to be filled, since the rows it returns are not where the day count
            // is read from.
            var stats = new Balance.RunStats();
            var rows = Balance.Play(stages, IntOpt("--seed", 1), IntOpt("--attempts", 3), Console.WriteLine, args.Contains("--trace"),
                r => Balance.Write(r, outDir), // written as it goes, so a long run stopped early still leaves its curve
                spend: !args.Contains("--no-spend"), badBoard: args.Contains("--careless"), days: !args.Contains("--one-day"), stats: stats);
            // Writes the complete rows, and must come before the table is read back from
            // balance.md below.
            Balance.Write(rows, outDir);
            Console.WriteLine(string.Create(inv, $"{stats.Days} game days"));
            Console.WriteLine(File.ReadAllText(Path.Combine(outDir, "balance.md")));
            Console.WriteLine(BalanceGoals.Markdown(BalanceGoals.Measure(rows, stages)));
            Console.WriteLine("written: " + Path.Combine(outDir, "balance.csv") + ", balance.md, balance.png");
            return 0;
        }
        case "bosses":
            // Without --boss or --chapters a null is passed on in place of a number or a list.
            return BossRuns.RunAll(Opt("--boss") is { } nb ? int.Parse(nb, inv) : null, IntOpt("--seed", 1), Console.Out, args.Contains("--trace"),
                Opt("--chapters") is { } ch ? ch.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(x => int.Parse(x, inv)).ToArray() : null);
        case "bench":
            return Bench.Run(IntOpt("--startups", 5), (float)DoubleOpt("--render-seconds", 3));
        case "tour":
        {
            // Stays null when --lang is absent, which is kept apart from naming a language.
            GameLanguage? lang = null;
            if (Opt("--lang") is { } code)
            {
                // A wrong code is answered here with exit code 2, before the tour starts.
                if (!LanguageCodes.TryParse(code, out var l)) { Console.Error.WriteLine("--lang needs zh or en"); return 2; }
                lang = l;
            }
            return Tour.Run(Opt("--out") ?? "tour", lang);
        }
        case "sounds":
            return Sounds.Run(Opt("--out") ?? "sounds", Sounds.DefaultContentDir, Console.Out);
        case "bare-window":
            // Takes the file name by position, as the argument right after the command, and not
            // through a named option.
            return Bench.BareWindow(args.Length > 1 ? args[1] : "bare.png");
        default:
            Console.WriteLine("""
                usage: dotnet run --project tools/Proof -- COMMAND [options]
                  play   --data-dir D --seed N [--seconds S]   play battles on a store until killed
                  hash   --seed N [--waves W]                   state hash at every wave end
                  crash  [--kills K] [--data-dir D] [--seed N]  the kill-and-restart campaign
                  environment                                   full disk, read-only store, foreign -wal, hostile snapshots
                  tour   [--out DIR] [--lang zh|en]             every screen state as PNG files (under Xvfb)
                  bosses [--boss N] [--seed S] [--chapters 1,3] [--trace]
                                                                each boss wave answered and ignored, one line a run
                  bench  [--startups N] [--render-seconds S]    every benchmark, one table (use -c Release)
                  soak   [--events E] [--seed N] [--store S]    monkey storm on each seeded store (or one), every rule checked in every frame
                  sounds [--out DIR]                            every clip as WAV, measured; fails on clicks, clipping, loudness spread
                  balance [--stages S] [--out DIR] [--seed N] [--attempts A] [--no-spend] [--careless] [--one-day] [--from CSV]
                                                                the bot plays stages 1..S: table, plot and goals
                  balance --seeds 7,11,13 [--stages S] [--out DIR] [--jobs J]
                                                                good, careless and no-spend players on each seed: curves and goals
                  balance --curves NAME=CSV,NAME=CSV [--out DIR]  earlier runs side by side: table and curves.png
                """);
            // Asking for help, or giving no argument, is a success; an unknown command prints the
            // same text but returns 2, so a script notices the mistake.
            return cmd == "help" ? 0 : 2;
    }
}
