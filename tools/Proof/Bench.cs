/*
 * Runs the benchmarks as child processes, cuts the figures out of their printed text and gathers
 * them as rows of one Markdown table. Run drives it: Exec starts a child and hands back its
 * output, Grab lifts one number from it, and Time and Median turn repeated starts into a single
 * figure. The window parts need an X display, so a VirtualDisplay is held from before the first of
 * them until Run ends, and its name goes to each child. Progress goes to standard error, which
 * leaves standard output to the table alone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Bulwark.Proof;

/// <summary>
/// Every benchmark behind one command, printed as one table: the engine frame and the heavy battle
/// (bench/Bulwark.Bench), start-up to the hub against a bare raylib window, and the renderer against
/// a bare raylib loop (the host's --bench-render). The window parts run under a virtual X server.
/// </summary>
public static partial class Bench
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Walks up from the folder of the running binary, not the working directory, so the result is
    /// the same wherever the command is typed. The nearest folder holding the solution file wins.
    /// </summary>
    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) dir = dir.Parent;
        // The walk ends with null once it has passed the root of the drive.
        return dir?.FullName ?? throw new InvalidOperationException("Bulwark.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The dotnet command line sets DOTNET_HOST_PATH for the processes it starts, so children use
    /// the same host; otherwise the one on the PATH is taken.
    /// </summary>
    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>
    /// The table is printed only after the last measurement, so a child that fails throws out of
    /// Exec and no partial table appears.
    /// </summary>
    public static int Run(int startups, float renderSeconds)
    {
        var rows = new List<(string What, string Figure, string Against)>();
        string root = RepoRoot();
        Console.Error.WriteLine("engine and battle benchmarks (Release)...");
        // Arguments before the bare "--" belong to dotnet run, those after it to the benchmark
        // program.
        string engine = Exec(Dotnet, null, "run", "-c", "Release", "--project", Path.Combine(root, "bench", "Bulwark.Bench"), "--", "engine");
        rows.Add(("engine frame, synthetic scene (300 monsters, 60 heroes, 1000 projectiles)",
            $"mean {Grab(engine, @"mean update\s+([\d.]+)")} ms, p99 {Grab(engine, @"p99 update\s+([\d.]+)")} ms, {Grab(engine, @"bytes per frame\s+([\d.]+)")} B/frame", "target mean < 0.5 ms, p99 < 1 ms, 0 B"));
        string battle = Exec(Dotnet, null, "run", "-c", "Release", "--project", Path.Combine(root, "bench", "Bulwark.Bench"), "--", "battle");
        // The p99 patterns repeat the words before them on the line, since a plain "p99" would
        // match whichever line of the output came first.
        rows.Add(("heavy battle (60 heroes, 330-monster waves), whole frame with the draw list",
            $"{Grab(battle, @"speed: ([\d.]+)")}x real time; peak frame mean {Grab(battle, @"peak frames: mean ([\d.]+)")} ms, p99 {Grab(battle, @"peak frames: mean [\d.]+ ms, p99 ([\d.]+)")} ms",
            "goal >= 100x real time, peak mean <= 0.5 ms, p99 <= 1 ms (16.7 ms budget per frame)"));
        rows.Add(("of the peak frame: logic / draw list",
            $"logic mean {Grab(battle, @"peak logic: mean ([\d.]+)")} ms, p99 {Grab(battle, @"peak logic: mean [\d.]+ ms, p99 ([\d.]+)")} ms; draw list {Grab(battle, @"peak draw list: mean ([\d.]+)")} ms ({Grab(battle, @"ms, (\d+) items")} items)", "of the whole peak frame above"));
        rows.Add(("peak logic against the floor (plain struct arrays, same load, alternating blocks)",
            $"{Grab(battle, @"logic against floor: ([\d.]+)x")}x the floor",
            $"floor mean {Grab(battle, @"floor \(\d+ monsters[^)]*\): mean ([\d.]+)")} ms; goal <= 3x"));
        rows.Add(("allocation in steady play (last wave, every frame counted)", $"{Grab(battle, @"steady play \(last wave\): ([\d.]+)")} B/frame",
            $"whole stage {Grab(battle, @"whole stage after the opening: ([\d.]+)")} B/frame; goal 0"));
        Console.Error.WriteLine("monster-count curve...");
        string curve = Exec(Dotnet, null, "run", "-c", "Release", "--project", Path.Combine(root, "bench", "Bulwark.Bench"), "--", "curve");
        // One row per matching line. The groups follow the printed order, not the column order: 5
        // and 6 are the floor and its ratio, while 7, the cost per monster, goes into the figure
        // column.
        foreach (Match m in Regex.Matches(curve, @"curve\s+(\d+) monsters[^:]*: frame ([\d.]+) ms \(logic ([\d.]+), draw list ([\d.]+)\); floor ([\d.]+) ms, logic ([\d.]+)x floor; ([\d.]+) us per monster"))
            rows.Add(($"cost curve, {m.Groups[1].Value} monsters (field filled at once)",
                $"frame {m.Groups[2].Value} ms (logic {m.Groups[3].Value}, draw list {m.Groups[4].Value}); {m.Groups[7].Value} us per monster",
                $"floor {m.Groups[5].Value} ms (logic {m.Groups[6].Value}x)"));
        rows.Add(("linear growth: cost per monster at 3000 against at 300", $"{Grab(curve, @"linear growth: [^:]*: ([\d.]+)x")}x",
            $"goal <= 1.2x; added cost per monster {Grab(curve, @"100-300 ([\d.]+) us")} us (100-300), {Grab(curve, @"1000-3000 ([\d.]+) us")} us (1000-3000)"));

        using var x = VirtualDisplay.Start();
        string game = Path.Combine(AppContext.BaseDirectory, "Bulwark.dll");
        string self = typeof(Bench).Assembly.Location;
        // The shipped game: published, compiled ahead of time.
        string published = Path.Combine(Path.GetTempPath(), "bulwark-bench-published-" + Guid.NewGuid().ToString("N")[..8]);
        Console.Error.WriteLine("publishing the game (Release, ReadyToRun)...");
        // Publishing finishes before the first timed start, so its cost is in none of the figures.
        Exec(Dotnet, null, "publish", Path.Combine(root, "src", "Bulwark.Desktop"), "-c", "Release", "-o", published);
        Console.Error.WriteLine("start-up, " + startups + " runs each...");
        var ours = new List<double>();
        var shippedCold = new List<double>();
        var shipped = new List<double>();
        var bare = new List<double>();
        string pub = Path.Combine(published, "Bulwark.dll");
        // The time covers the child's whole life, from launch to exit, because Exec returns only
        // when the process has ended.
        double Start(string dll, string dir, string shot) => Time(() => Exec(Dotnet, x.Display, dll, "--scene", "main", "--screenshot", shot, "--after", "0.0167", "--data-dir", dir));
        try
        {
            // Interleaved, so a busy moment on the machine falls on all of them alike. A first start
            // has an empty data folder; a later one finds the checked tables and the font atlas kept.
            for (int i = 0; i < startups; i++)
            {
                string tmp = Path.Combine(Path.GetTempPath(), "bulwark-bench-" + Guid.NewGuid().ToString("N")[..8]);
                try
                {
                    // The folder tmp is only a name until now; BareWindow creates it when it saves
                    // its picture.
                    bare.Add(Time(() => Exec(Dotnet, x.Display, self, "bare-window", Path.Combine(tmp, "bare.png"))));
                    // The order of these two starts matters: the first meets an empty data folder,
                    // the second reuses what the first left there.
                    shippedCold.Add(Start(pub, Path.Combine(tmp, "data"), Path.Combine(tmp, "first.png")));
                    shipped.Add(Start(pub, Path.Combine(tmp, "data"), Path.Combine(tmp, "again.png")));
                    // An untimed start that fills data2, so the first timed start of the build
                    // output is a warm one too.
                    if (i == 0) Start(game, Path.Combine(tmp, "data2"), Path.Combine(tmp, "warm.png"));
                    // Round 0 uses data2, warmed just above; later rounds use the data folder the
                    // published game has already filled twice in the same round.
                    ours.Add(Start(game, Path.Combine(tmp, i == 0 ? "data2" : "data"), Path.Combine(tmp, "build.png")));
                }
                finally { try { Directory.Delete(tmp, true); } catch (IOException) { } }
            }
        }
        finally { try { Directory.Delete(published, true); } catch (IOException) { } }
        rows.Add(("start-up, published game (ReadyToRun): process start to the hub drawn, ready for input",
            string.Create(Inv, $"median {Median(shipped):0} ms ({Median(shipped) - Median(bare):0} ms over the bare window); first start (empty data folder) {Median(shippedCold):0} ms"),
            string.Create(Inv, $"bare Raylib-cs window, first frame: median {Median(bare):0} ms; goal <= 1000 ms and <= bare + 600 ms")));
        rows.Add(("start-up, build output (compiled as it runs)", string.Create(Inv, $"median {Median(ours):0} ms ({Median(ours) - Median(bare):0} ms over the bare window)"),
            string.Create(Inv, $"bare window median {Median(bare):0} ms")));
        Console.Error.WriteLine("renderer...");
        // The invariant culture keeps 2.5 from being passed as "2,5" on a machine with a decimal
        // comma.
        string render = Exec(Dotnet, x.Display, game, "--bench-render", "--bench-seconds", renderSeconds.ToString(Inv));
        // [^\n]* keeps the p99 search on the same line as "ours".
        rows.Add(("renderer frame (host --bench-render)", $"{Grab(render, @"ours \(atlas \+ rlgl batch\):\s+([\d.]+)")} ms/frame, p99 {Grab(render, @"ours[^\n]*p99 ([\d.]+)")} ms",
            $"bare DrawTexturePro loop {Grab(render, @"bare DrawTexturePro loop:\s+([\d.]+)")} ms/frame (ratio {Grab(render, @"ratio ours/bare: ([\d.]+)")})"));

        Console.WriteLine("| measure | figure | against |");
        Console.WriteLine("|---|---|---|");
        foreach (var r in rows) Console.WriteLine($"| {r.What} | {r.Figure} | {r.Against} |");
        return 0;
    }

    /// <summary>
    /// Takes the middle of a sorted copy, leaving the list as it was. An even count gives the upper
    /// of the two middle values: 1, 2, 3, 10 has index 4 / 2 = 2, so 3. An empty list gives NaN.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.OrderBy(t => t).ToList();
        return s.Count == 0 ? double.NaN : s[s.Count / 2];
    }

    private static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Returns the first capture of the first match as text, unparsed. A pattern that finds nothing
    /// yields "?", so rewording a benchmark's output shows up in the table instead of stopping the
    /// run.
    /// </summary>
    private static string Grab(string text, string pattern)
    {
        var m = Regex.Match(text, pattern);
        return m.Success ? m.Groups[1].Value : "?";
    }

    /// <summary>Runs a program to its end and returns what it printed; a failure throws with its output.</summary>
    public static string Exec(string file, string? display, params string[] args)
    {
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // off.
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList quotes each argument by itself, so paths with spaces stay whole.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set for the child only; with null it inherits this process's own environment.
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Reading them
        // in turn could hang, with the child blocked on a full pipe and this side waiting for the
        // other one to close.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited {p.ExitCode}:\n{output}\n{err.Result}");
        return output;
    }

    /// <summary>The bare comparison: open a window of the host's default size, draw one frame, save it, close.</summary>
    public static unsafe int BareWindow(string file)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Window flags take effect at creation, so this must come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 28, 40, 255));
        Raylib.DrawRectangle(10, 10, 100, 100, Color.Gold);
        // DrawRectangle only queues vertices; without this flush the screenshot would be read
        // before the rectangle is drawn.
        Rlgl.DrawRenderBatchActive();
        // Read before EndDrawing, which swaps the buffers.
        var img = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        bool ok = Raylib.ExportImage(img, file);
        // The pixels live in native memory that the garbage collector does not free.
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return ok ? 0 : 1;
    }
}

/// <summary>An Xvfb server for the window parts, or the display already there.</summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>
    /// Null when the display was already there; Dispose then leaves that display running.
    /// </summary>
    private readonly Process? server;
    public string Display { get; }

    private VirtualDisplay(string display, Process? server)
    {
        Display = display;
        this.server = server;
    }

    public static VirtualDisplay Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null);
        // The upper bound is exclusive, so n runs from 90 to 189; a draw of 17 gives display :107
        // and socket X107. The random pick makes a clash with another server less likely.
        int n = 90 + Random.Shared.Next(0, 100);
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { ":" + n.ToString(CultureInfo.InvariantCulture), "-screen", "0", "720x1280x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start (install the xvfb package)");
        // Both pipes are read and thrown away, since a full one would block the server.
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // The server is ready once its socket exists.
        string socket = "/tmp/.X11-unix/X" + n.ToString(CultureInfo.InvariantCulture);
        // Polls every 50 ms, at most 100 times, so about 5 seconds, and goes on as soon as the
        // socket appears.
        for (int i = 0; i < 100 && !File.Exists(socket); i++) Thread.Sleep(50);
        if (p.HasExited) throw new InvalidOperationException("Xvfb exited at once");
        return new VirtualDisplay(":" + n.ToString(CultureInfo.InvariantCulture), p);
    }

    public void Dispose()
    {
        if (server is null) return;
        // Kill only asks for the end; WaitForExit holds on until the server is really gone.
        try { server.Kill(); server.WaitForExit(); } catch (InvalidOperationException) { }
        server.Dispose();
    }
}
