/*
 * Checks that the wave hashes of a battle follow from its seed. The same seed is run twice in this
 * process and once in a child process, and the lists must match in order. A neighbouring seed must
 * give a different list.
 */
using System.Diagnostics;

namespace Bulwark.Proof.Tests;

public sealed class DeterminismTests
{
    private const int Seed = 424242, Waves = 6;

    [Fact]
    public void The_same_seed_gives_the_same_hash_at_every_wave_end_in_two_runs_and_in_another_process()
    {
        var first = Commands.WaveHashes(Seed, Waves);
        var second = Commands.WaveHashes(Seed, Waves);
        Assert.Equal(Waves, first.Count);
        Assert.Equal(first, second);

        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { CrashCampaign.ProofDll, "hash", "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--waves", Waves.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output is read to its end before the wait, so the child cannot block on a full pipe.
        // Each non-empty line must equal one hash.
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.Equal(first, lines);
    }

    [Fact]
    public void Another_seed_plays_another_battle()
    {
        Assert.NotEqual(Commands.WaveHashes(Seed, 2), Commands.WaveHashes(Seed + 1, 2));
    }
}
