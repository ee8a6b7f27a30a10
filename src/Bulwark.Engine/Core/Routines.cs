/*
 * Runs iterator-based routines that wait across frames. Start runs a body at once up to its first
 * wait; after that, Step tests each wait through Ready and calls Advance when it is over. Advance
 * turns the yielded value into wait fields on the Routine handle, which Ready reads and clears.
 * Stopping only marks a handle as not running; the list entry stays until Step compacts the list,
 * so routines can be stopped while the list is being walked.
 */
using System.Collections;

namespace Bulwark.Engine;

/// <summary>What a routine can yield besides null (one frame) and another IEnumerator (run nested).</summary>
public abstract class Wait
{
    /// <summary>Scaled seconds: held while the time scale is 0.</summary>
    public static WaitSeconds Seconds(float s) => new(s, false);

    /// <summary>Real seconds, for the few display routines that run during a pause.</summary>
    public static WaitSeconds SecondsUnscaled(float s) => new(s, true);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitFrames Frames(int n) => new(n);
}

public sealed class WaitSeconds : Wait
{
    public float Duration { get; }
    public bool Unscaled { get; }
    public WaitSeconds(float duration, bool unscaled) { Duration = duration; Unscaled = unscaled; }
}

public sealed class WaitUntil : Wait
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

public sealed class WaitFrames : Wait
{
    public int Count { get; }
    public WaitFrames(int count) => Count = count;
}

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost nested enumerator is on top; the ones below resume as those above them finish.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Component? owner;
    /// <summary>
    /// A time on the scaled or unscaled clock, as resumeUnscaled selects. Ready reads it only when
    /// no frame, routine or condition wait is set.
    /// </summary>
    internal double resumeAt;
    internal bool resumeUnscaled;
    internal Func<bool>? until;
    internal Routine? waitFor;
    internal int framesLeft;
    internal long startedFrame;

    public Component? Owner => owner;
    public bool IsRunning { get; internal set; }

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        until = null;
        waitFor = null;
    }
}

/// <summary>Steps every routine once per frame after the per-frame updates.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> running = new();

    internal RoutineRunner(World world) => this.world = world;

    /// <summary>
    /// Includes stopped routines until the next Step removes them.
    /// </summary>
    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { owner = owner, IsRunning = true, startedFrame = world.Time.FrameCount };
        // A refused start still returns a handle, already stopped and with its body never run, so
        // a routine that yields it carries on without waiting.
        if (owner.IsDestroyed || !owner.Node.ActiveInHierarchy)
        {
            world.Log.Warn($"routine not started: {owner} is inactive");
            r.IsRunning = false;
            return r;
        }
        r.stack.Push(body);
        Advance(r);
        // A body that ends without waiting is finished here and never enters the list.
        if (r.IsRunning) running.Add(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running) if (r.owner == owner) r.Stop();
    }

    internal void StopAllOn(Node node)
    {
        foreach (var r in running)
        {
            // Matches owners on the node itself or anywhere below it.
            if (r.owner is not null && r.IsRunning && (r.owner.IsDestroyed || r.owner.Node == node || r.owner.Node.IsChildOf(node)))
                r.Stop();
        }
    }

    internal void StopAllRoutines()
    {
        foreach (var r in running) r.Stop();
        running.Clear();
    }

    internal void Step()
    {
        // The count is taken first because a resumed body may start routines; those are appended
        // and not visited by this loop.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            var o = r.owner;
            // An inactive node ends its routines for good rather than pausing them. The
            // component's own Enabled flag is not tested.
            if (o is null || o.IsDestroyed || !o.Node.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (r.startedFrame == world.Time.FrameCount) continue; // already ran up to its first wait
            if (!Ready(r)) continue;
            Advance(r);
        }
        // Drop finished routines without allocating.
        int w = 0;
        // Survivors keep their order: with A, stopped B and C, C moves to slot 1, w ends at 2 and
        // one entry is cut.
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].IsRunning) running[w++] = running[i];
        }
        running.RemoveRange(w, running.Count - w);
    }

    private bool Ready(Routine r)
    {
        // A count of 3 goes to 2, 1, then 0, so the routine resumes on the third check.
        if (r.framesLeft > 0)
        {
            r.framesLeft--;
            return r.framesLeft == 0;
        }
        if (r.waitFor is not null)
        {
            // A stopped routine releases its waiter just as a finished one does.
            if (r.waitFor.IsRunning) return false;
            r.waitFor = null;
            return true;
        }
        if (r.until is not null)
        {
            bool ok;
            try { ok = r.until(); }
            catch (Exception e)
            {
                world.Log.Error($"routine condition failed on {r.owner}: {e.Message}");
                r.Stop();
                return false;
            }
            if (!ok) return false;
            r.until = null;
            return true;
        }
        double now = r.resumeUnscaled ? world.Time.UnscaledTimeD : world.Time.TimeD;
        // A small tolerance keeps waits that are a whole number of frames from slipping a frame.
        return now + 1e-6 >= r.resumeAt;
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Error($"routine failed on {r.owner}: {e.GetType().Name}: {e.Message}");
                r.Stop();
                return;
            }
            // The body may have stopped its own routine, which empties the stack; going on to Pop
            // would then throw.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.framesLeft = 1;
                    return;
                case WaitSeconds ws:
                    r.resumeUnscaled = ws.Unscaled;
                    // Even a zero duration waits for a later Step, since only Ready ends a wait.
                    r.resumeAt = (ws.Unscaled ? world.Time.UnscaledTimeD : world.Time.TimeD) + ws.Duration;
                    return;
                case WaitUntil wu:
                    r.until = wu.Condition;
                    return;
                case WaitFrames wf:
                    // Zero or negative counts become one frame; otherwise Ready would fall through
                    // to a leftover resumeAt.
                    r.framesLeft = Math.Max(1, wf.Count);
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.waitFor = other;
                    return;
                case IEnumerator nested:
                    // The nested body starts in this same frame, and its parent likewise continues
                    // in the frame the nested one ends.
                    r.stack.Push(nested);
                    continue;
                default:
                    r.framesLeft = 1;
                    return;
            }
        }
        if (r.stack.Count == 0) r.IsRunning = false;
    }
}
