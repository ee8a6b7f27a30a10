/*
 * Starts the game or the benchmark and turns each handled outcome into a process exit code. Bad
 * options or an unusable data folder give 2, a missing display 3 and an exception during the run
 * 1; otherwise the chosen Run supplies the code, and --help gives 0. The log can open once the
 * data folder is known, so earlier failures go to the error stream alone.
 */
using Bulwark.Desktop.Host;
using Bulwark.Engine;

namespace Bulwark.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        // Tested before Help, so "--help" followed by an unknown option prints the usage as an
        // error and gives 2.
        if (error is not null)
        {
            Console.Error.WriteLine("bulwark: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        string dataDir;
        try { dataDir = DataPaths.Resolve(options.DataDir); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine("bulwark: " + e.Message);
            return 2;
        }
        // The using closes the log on each return below, the fatal one included.
        using var log = new GameLog { Console = options.Verbose };
        try
        {
            Directory.CreateDirectory(dataDir);
            log.OpenFile(DataPaths.LogFile(dataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"bulwark: cannot use the data folder {dataDir}: {e.Message}");
            return 2;
        }
        log.Debug("start: data folder " + dataDir);

        // Asked before any window call: raylib would crash inside InitWindow without a display.
        if (DisplayProbe.WhyNoDisplay(Environment.GetEnvironmentVariable) is { } why)
        {
            Console.Error.WriteLine("bulwark: " + why);
            log.Error("no display: " + why);
            return 3;
        }

        try
        {
            return options.BenchRender
                ? RenderBench.Run(options, log)
                : GameHost.Run(options, dataDir, log);
        }
        catch (Exception e)
        {
            // The log gets the exception with its stack trace, the error stream the message alone.
            log.Error("fatal: " + e);
            Console.Error.WriteLine("bulwark: " + e.Message);
            return 1;
        }
    }
}
