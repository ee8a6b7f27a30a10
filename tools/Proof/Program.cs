using System.Globalization;
using Bulwark.Proof;

// dotnet run --project tools/Proof -- <command> [options]
var inv = CultureInfo.InvariantCulture;
string cmd = args.Length > 0 ? args[0] : "help";
string? Opt(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
int IntOpt(string name, int dflt) => Opt(name) is { } v ? int.Parse(v, inv) : dflt;
double DoubleOpt(string name, double dflt) => Opt(name) is { } v ? double.Parse(v, inv) : dflt;
string TempDir() => Path.Combine(Path.GetTempPath(), "bulwark-proof-" + Guid.NewGuid().ToString("N")[..8]);

switch (cmd)
{
    case "play":
        return Commands.Play(Opt("--data-dir") ?? TempDir(), IntOpt("--seed", 1), DoubleOpt("--seconds", 3600), Console.Out);
    case "hash":
        foreach (var line in Commands.WaveHashes(IntOpt("--seed", 1), IntOpt("--waves", 10))) Console.WriteLine(line);
        return 0;
    case "crash":
    {
        string dir = Opt("--data-dir") ?? TempDir();
        var c = new CrashCampaign(dir, IntOpt("--seed", 1));
        int kills = IntOpt("--kills", 200);
        for (int i = 0; i < kills; i++) c.Cycle(afterReady: i == kills - 1, Console.WriteLine);
        string? resumed = Commands.ResumeBoard(dir, 1, out var stored);
        bool same = stored is null || resumed == stored;
        Console.WriteLine(string.Create(inv, $"{c.Kills} kills ({c.KillsMidBattle} mid-battle), {c.Snapshots} snapshots written, {c.Problems.Count} problems; resume {(stored is null ? "not needed" : same ? "reproduced the board" : "DIFFERS")}"));
        foreach (var p in c.Problems) Console.WriteLine("problem: " + p);
        if (!same) Console.WriteLine("stored:  " + stored + "\nresumed: " + resumed);
        return c.Problems.Count == 0 && same ? 0 : 1;
    }
    case "soak":
    {
        var r = MonkeyRun.Run(IntOpt("--seed", 1), IntOpt("--events", 1_000_000), Opt("--data-dir"), Console.WriteLine);
        Console.WriteLine(string.Create(inv, $"{r.Events} events over {r.Frames} frames, {r.Battles} battles, stage {r.StageReached}, at most {r.MaxNodes} live objects: {r.Broken ?? "every rule held in every frame"}"));
        return r.Broken is null ? 0 : 1;
    }
    case "balance":
    {
        string outDir = Opt("--out") ?? "balance";
        if (Opt("--from") is { } csv)
        {
            // Draw the table and plot again from an earlier run's CSV, without playing.
            Balance.Write(Balance.Read(csv), outDir);
            Console.WriteLine("written: " + Path.Combine(outDir, "balance.csv") + ", balance.md, balance.png");
            return 0;
        }
        var rows = Balance.Play(IntOpt("--stages", 100), IntOpt("--seed", 1), IntOpt("--attempts", 3), Console.WriteLine, args.Contains("--trace"),
            r => Balance.Write(r, outDir), // written as it goes, so a long run stopped early still leaves its curve
            spend: !args.Contains("--no-spend"));
        Balance.Write(rows, outDir);
        Console.WriteLine(File.ReadAllText(Path.Combine(outDir, "balance.md")));
        Console.WriteLine("written: " + Path.Combine(outDir, "balance.csv") + ", balance.md, balance.png");
        return 0;
    }
    case "bench":
        return Bench.Run(IntOpt("--startups", 5), (float)DoubleOpt("--render-seconds", 3));
    case "tour":
        return Tour.Run(Opt("--out") ?? "tour");
    case "sounds":
        return Sounds.Run(Opt("--out") ?? "sounds", Sounds.DefaultContentDir, Console.Out);
    case "bare-window":
        return Bench.BareWindow(args.Length > 1 ? args[1] : "bare.png");
    default:
        Console.WriteLine("""
            usage: dotnet run --project tools/Proof -- COMMAND [options]
              play   --data-dir D --seed N [--seconds S]   play battles on a store until killed
              hash   --seed N [--waves W]                   state hash at every wave end
              crash  [--kills K] [--data-dir D] [--seed N]  the kill-and-restart campaign
              tour   [--out DIR]                            every screen state as PNG files (under Xvfb)
              bench  [--startups N] [--render-seconds S]    every benchmark, one table (use -c Release)
              soak   [--events E] [--seed N]                monkey storm, every rule checked in every frame
              sounds [--out DIR]                            every clip as WAV, measured; fails on clicks, clipping, loudness spread
              balance [--stages S] [--out DIR] [--seed N] [--attempts A] [--no-spend] [--from CSV]
                                                            the bot plays stages 1..S: table and plot
            """);
        return cmd == "help" ? 0 : 2;
}
