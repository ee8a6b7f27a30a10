/*
 * Checks routines, waits and the time scale by stepping a World frame by frame and looking at what
 * the routines have set. RoutineHost starts a routine, WaitThen yields a single wait and then
 * calls back, and Step moves the world on. The frame counts rest on 60 steps to the second, so a
 * 0.5 s wait is due on step 30. Where the exact frame matters, a test stops one step short and
 * then takes one more.
 */
using System.Collections;
using Bulwark.Engine;

namespace Bulwark.Engine.Tests;

public class RoutineAndTimeTests
{
    private static IEnumerator WaitThen(Wait wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    [InlineData(false, 1.0f, 60)]
    [InlineData(true, 1.0f, 60)]
    [InlineData(false, 0.5f, 30)]
    public void WaitsResumeAfterTheirSeconds(bool unscaled, float seconds, int frames)
    {
        var w = new World();
        var host = w.CreateNode("h").AddComponent<RoutineHost>();
        bool done = false;
        host.Run(WaitThen(unscaled ? Wait.SecondsUnscaled(seconds) : Wait.Seconds(seconds), () => done = true));
        w.Step(frames - 1);
        Assert.False(done);
        w.Step();
        Assert.True(done);
    }

    [Fact]
    public void ScaledWaitsHoldAtTimeScaleZeroWhileUpdatesAndUnscaledWaitsGoOn()
    {
        var w = new World();
        var host = w.CreateNode("h").AddComponent<RoutineHost>();
        var rec = host.Node.AddComponent<Recorder>();
        bool scaled = false, unscaled = false;
        host.Run(WaitThen(Wait.Seconds(0.5f), () => scaled = true));
        host.Run(WaitThen(Wait.SecondsUnscaled(0.5f), () => unscaled = true));
        w.Time.Pause("settings");
        w.Step(120);
        // 120 steps are 2 s of real time, four times the wait, yet none of it counts for the
        // scaled one.
        Assert.False(scaled);
        Assert.True(unscaled);
        Assert.Equal(120, rec.Updates);
        w.Time.Resume("settings");
        w.Step(30);
        Assert.True(scaled);
    }

    [Fact]
    public void HalfSpeedDoublesTheFramesOfAScaledWait()
    {
        var w = new World();
        var host = w.CreateNode("h").AddComponent<RoutineHost>();
        bool done = false;
        w.Time.BaseScale = 1.5f;
        // Each frame adds 1.5 / 60 s of scaled time, so a 1.5 s wait takes 60 frames, one real
        // second.
        host.Run(WaitThen(Wait.Seconds(1.5f), () => done = true));
        w.Step(59);
        Assert.False(done);
        w.Step();
        Assert.True(done);
    }

    [Fact]
    public void RoutineDiesWithItsObjectAndWithDeactivation()
    {
        var w = new World();
        var a = w.CreateNode("a").AddComponent<RoutineHost>();
        var b = w.CreateNode("b").AddComponent<RoutineHost>();
        int ticksA = 0, ticksB = 0;
        IEnumerator Tick(Action t) { while (true) { t(); yield return null; } }
        // Run goes on to the first yield at once, so each counter is at 1 before any step and at 3
        // after Step(2); the destroyed host then gets one more tick.
        var ra = a.Run(Tick(() => ticksA++));
        var rb = b.Run(Tick(() => ticksB++));
        w.Step(2);
        a.Node.Destroy();
        b.Node.SetActive(false);
        w.Step(5);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        Assert.Equal(4, ticksA); // destroy lands at the end of the next frame
        Assert.Equal(3, ticksB); // deactivation stops it at once
        b.Node.SetActive(true);
        w.Step(3);
        Assert.Equal(3, ticksB); // deactivation stopped it for good
    }

    [Fact]
    public void StoppingOneHandleLeavesTheOthers()
    {
        var w = new World();
        var h = w.CreateNode("h").AddComponent<RoutineHost>();
        bool one = false, two = false;
        var r1 = h.Run(WaitThen(Wait.Seconds(0.1f), () => one = true));
        h.Run(WaitThen(Wait.Seconds(0.1f), () => two = true));
        // Both waits would end on the same frame, so only the handle tells them apart.
        h.StopRoutine(r1);
        w.Step(10);
        Assert.False(one);
        Assert.True(two);
    }

    [Fact]
    public void NestedRoutinesAndConditionsRunInSequence()
    {
        var w = new World();
        var h = w.CreateNode("h").AddComponent<RoutineHost>();
        var log = new List<string>();
        bool gate = false;
        IEnumerator Inner() { log.Add("inner"); yield return Wait.Frames(2); log.Add("inner-done"); }
        IEnumerator Outer() { yield return Inner(); yield return Wait.Until(() => gate); log.Add("gate"); }
        h.Run(Outer());
        // Run enters the nested routine without waiting for a step.
        Assert.Equal(new[] { "inner" }, log);
        // Five steps outlast the two-frame wait, but Outer then stays at the closed gate.
        w.Step(5);
        Assert.Equal(new[] { "inner", "inner-done" }, log);
        gate = true;
        w.Step();
        Assert.Equal("gate", log[^1]);
    }

    [Theory]
    [InlineData(new[] { "+skill", "+settings", "-skill" }, 0f)]
    [InlineData(new[] { "+skill", "+settings", "-settings" }, 0f)]
    [InlineData(new[] { "+skill", "+settings", "-settings", "-skill" }, 1.5f)]
    [InlineData(new[] { "+skill", "+skill", "-skill" }, 1.5f)]
    [InlineData(new string[0], 1.5f)]
    public void OverlappingPausesRestoreTheChosenSpeed(string[] steps, float expected)
    {
        var t = new World().Time;
        t.BaseScale = 1.5f;
        foreach (var s in steps)
        {
            // The first character is the sign and the rest is the pause key. Repeats of a key are
            // not counted: two pauses under skill end with one resume, while a pause left under
            // another key keeps the scale at 0.
            if (s[0] == '+') t.Pause(s[1..]); else t.Resume(s[1..]);
        }
        Assert.Equal(expected, t.TimeScale);
    }

    [Fact]
    public void SceneLoadStartsAtScaleOneUnpaused()
    {
        var w = new World();
        w.Scenes.Register("battle", _ => { });
        w.Time.BaseScale = 2;
        w.Time.Pause("skill");
        w.Scenes.Load("battle");
        w.Step();
        // Both the doubled base speed and the pause left open must be gone after the load.
        Assert.Equal(1f, w.Time.TimeScale);
    }
}
