using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Bulwark.Engine;
using Xunit.Abstractions;

namespace Bulwark.Storage.Tests;

/// <summary>
/// Kills a process that commits batch after batch, at random moments, and checks after every kill that
/// the store opens as a sound store holding one whole committed batch, no older than the last one the
/// process reported as committed.
/// </summary>
public sealed class CrashTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    private static string HostDll()
    {
        string path = typeof(CrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "CrashHost").Value!;
        Assert.True(File.Exists(path), "crash host not built at " + path);
        return path;
    }

    private const int Runs = 30;

    [Fact]
    public void KilledAtRandomMomentsTheStoreAlwaysHoldsTheLastCommittedBatch()
    {
        string store = dir.File("prefs.db");
        string dll = HostDll();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var rng = new Random(20240305);
        var took = Stopwatch.StartNew();
        int kills = 0, killedBeforeOpen = 0, previous = 0, waitedForCommits = 0;

        // A fixed number of runs, each waiting on what the host reports rather than on the clock,
        // so a busy machine makes the test slower, never weaker.
        while (kills < Runs)
        {
            int reported = 0, commitsSeen = 0, commitsWanted = int.MaxValue;
            bool opened = false;
            var openedSignal = new ManualResetEventSlim();
            var progressSignal = new ManualResetEventSlim();
            var lines = new List<string>();
            var psi = new ProcessStartInfo(dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(store);
            using var host = new Process { StartInfo = psi };
            host.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines)
                {
                    lines.Add(e.Data);
                    if (e.Data.StartsWith("committed ", StringComparison.Ordinal))
                    {
                        reported = Math.Max(reported, int.Parse(e.Data.AsSpan(10), CultureInfo.InvariantCulture));
                        if (++commitsSeen >= commitsWanted) progressSignal.Set();
                    }
                    else if (e.Data.StartsWith("opened ", StringComparison.Ordinal))
                        opened = true;
                }
                if (opened) openedSignal.Set();
            };
            host.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add("stderr: " + e.Data); };
            host.Start();
            host.BeginOutputReadLine();
            host.BeginErrorReadLine();

            if (rng.Next(5) == 0)
            {
                // Anywhere in start-up, including while the store is being created or opened.
                Thread.Sleep(rng.Next(0, 120));
            }
            else
            {
                Assert.True(openedSignal.Wait(TimeSpan.FromSeconds(60)), "host did not open the store: " + string.Join(" / ", lines));
                // Among the commits: after a random few of them, and a random moment into the next.
                lock (lines)
                {
                    commitsWanted = rng.Next(1, 6);
                    if (commitsSeen >= commitsWanted) progressSignal.Set();
                }
                Assert.True(progressSignal.Wait(TimeSpan.FromSeconds(60)), "host committed nothing: " + string.Join(" / ", lines));
                waitedForCommits++;
                Thread.Sleep(rng.Next(0, 10));
            }
            Assert.False(host.HasExited, "host exited on its own: " + string.Join(" / ", lines));
            host.Kill();
            host.WaitForExit();
            kills++;
            lock (lines) if (!opened) killedBeforeOpen++;

            using var log = new GameLog();
            using var prefs = new SqlitePrefs(store, log);
            Assert.Null(prefs.DamagedFileMovedTo);
            int counter = prefs.GetInt("counter", 0);
            Assert.True(counter >= reported, $"kill {kills}: counter {counter} older than reported commit {reported}");
            Assert.True(counter >= previous, $"kill {kills}: counter went back from {previous} to {counter}");
            if (counter == 0)
            {
                Assert.False(prefs.HasKey("k0"));
            }
            else
            {
                for (int k = 0; k < 10; k++) Assert.Equal(counter, prefs.GetInt("k" + k, -1));
                Assert.Equal(counter * 0.5f, prefs.GetFloat("half", -1f));
                Assert.Equal(new string((char)('a' + counter % 26), 50 + (counter * 37) % 3000), prefs.GetString("text"));
            }
            previous = counter;
        }

        output.WriteLine($"{kills} kills ({killedBeforeOpen} during start-up), {previous} batches committed, {took.Elapsed.TotalSeconds:0.0} s");
        // Every run that waited for commits added at least one, so the kills really landed among commits.
        Assert.True(previous >= waitedForCommits, $"only {previous} batches over {waitedForCommits} runs that saw commits");
    }
}
