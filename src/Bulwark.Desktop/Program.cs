using Bulwark.Desktop.Host;
using Bulwark.Engine;

namespace Bulwark.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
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

        // GLFW would fail deep inside InitWindow without a display; say so plainly instead.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("bulwark: no display (neither DISPLAY nor WAYLAND_DISPLAY is set); the game needs a window."
                + " For a headless machine run it under xvfb-run.");
            log.Error("no display available");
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
            log.Error("fatal: " + e);
            Console.Error.WriteLine("bulwark: " + e.Message);
            return 1;
        }
    }
}
