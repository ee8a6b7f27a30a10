using System.Runtime.ExceptionServices;

namespace Bulwark.Game.Tests;

/// <summary>
/// Runs a call that a fault could keep looping for ever (a draw that never finds a kind it has not
/// drawn yet) on a worker under a time limit, so the fault fails its test instead of hanging the run.
/// </summary>
internal static class Bounded
{
    public static void Run(Action call, double seconds = 10)
    {
        Exception? error = null;
        var worker = new Thread(() =>
        {
            try { call(); }
            catch (Exception e) { error = e; }
        }) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(seconds)), $"still running after {seconds} s: it never finishes");
        if (error is not null) ExceptionDispatchInfo.Capture(error).Throw();
    }
}
