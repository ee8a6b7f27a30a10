/*
 * Returns the first rule found broken as text, so the order of the tests in Check decides which
 * fault gets named. Check starts with the log, the touches and the currencies, then counts the
 * live nodes, then compares board cells with modules in Cells and looks at speed and pauses in
 * Time. The counters held, speedOff and pauseOff carry over from call to call, so one instance has
 * to follow one world through consecutive frames.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;

namespace Bulwark.Proof;

/// <summary>
/// What must hold after every frame, whatever the input: nothing logged as an error, no currency
/// below zero, usable cells and the modules standing on them agreeing both ways, the time scale at
/// the chosen speed whenever nothing pauses, and the live objects bounded.
/// </summary>
public sealed class Invariants
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>Frames a transition may take (a pause being lifted, a wave starting) before a mismatch counts.</summary>
    private const int Grace = 8;

    /// <summary>
    /// Lengths of unbroken runs of bad frames. One good frame sets a counter back to zero, so only
    /// a lasting mismatch reaches its limit.
    /// </summary>
    private int speedOff, pauseOff, held;
    /// <summary>No gesture holds a finger down this long; longer means a release got lost.</summary>
    private const int MaxHold = 600;
    /// <summary>
    /// Raised before the limit is tested, so a run that breaks the limit also reports the count
    /// that broke it.
    /// </summary>
    public int MaxNodes { get; private set; }
    public int NodeLimit { get; set; } = 20000;

    /// <summary>The first broken rule this frame, or null.</summary>
    public string? Check(World world)
    {
        if (world.Log.ErrorCount > 0) return "error logged: " + string.Join(" / ", world.Log.Lines().TakeLast(3));
        // Counts frames with any touch down, without telling fingers apart. The 600th frame in a
        // row still passes and the 601st is reported.
        held = world.Input.TouchCount > 0 ? held + 1 : 0;
        if (held > MaxHold) return "a finger stayed down for " + held.ToString(Inv) + " frames";
        var d = world.FindComponent<data>("data");
        if (d is not null)
        {
            if (d.GetGold() < 0) return "gold below zero";
            if (d.GetDiamond() < 0) return "diamonds below zero";
            if (d.GetEnergy() < 0) return "energy below zero";
            if (d.GetADFree() < 0) return "tickets below zero";
        }
        int nodes = 0;
        foreach (var r in world.Roots) nodes += Count(r);
        if (nodes > MaxNodes) MaxNodes = nodes;
        if (nodes > NodeLimit) return "live objects unbounded: " + nodes.ToString(Inv);
        var m = world.FindComponent<manage>("manage");
        var b = world.FindComponent<gameReady>("gameReady");
        // Without a board there is no speed to expect, and a mismatch left from one battle must
        // not count toward the next.
        if (m is null || b is null) { speedOff = pauseOff = 0; return null; }
        if (m.silverCoin < 0) return "silver below zero";
        if (m.skillEnergy < 0) return "skill energy below zero";
        // Skipped while something is held, because a piece in the hand need not agree with the
        // cells.
        if (!b.IsHolding && b.heldFloor is null) { var cells = Cells(world, b); if (cells is not null) return cells; }
        return Time(world, m, b);
    }

    /// <summary>
    /// Counts the node itself and its whole subtree, with no test for being active, so hidden
    /// objects count too.
    /// </summary>
    private static int Count(Node n)
    {
        int c = 1;
        for (int i = 0; i < n.ChildCount; i++) c += Count(n.GetChild(i));
        return c;
    }

    /// <summary>
    /// Two passes are needed. The first goes from each occupied cell to its module and finds marks
    /// left behind by a module that is gone; the second goes from each module to the cells under it
    /// and finds a module whose cell was never marked.
    /// </summary>
    private static string? Cells(World world, gameReady b)
    {
        var cam = world.Cameras.First;
        for (int i = 0; i < b.useFloor.ChildCount; i++)
        {
            var c = b.useFloor.GetChild(i);
            if (c.GetComponent<useCube>() is not { isOccupyForRole: true } uc) continue;
            var m = uc.occupyMoudle;
            if (m is null || !Node.Alive(m)) return "cell " + c.LocalPosition.XY() + " carries a module that is gone";
            if (m.Parent != b.roleNode) return "cell " + c.LocalPosition.XY() + " carries a module that is not on the board";
            if (m.GetComponent<roleMoudle>() is not { } rm || !Covers(cam, rm, c.Position2)) return "cell " + c.LocalPosition.XY() + " carries a module that does not stand on it" + Detail(b, m);
        }
        for (int i = 0; i < b.roleNode.ChildCount; i++)
        {
            if (b.roleNode.GetChild(i).GetComponent<roleMoudle>() is not { } rm || !Node.Alive(rm.Node)) continue;
            for (int k = 0; k < rm.touchNode.ChildCount; k++)
            {
                // Positions are compared on the screen, and less than 5 units apart counts as the
                // same cell, the same tolerance as in Covers.
                var p = cam.WorldToScreen(rm.touchNode.GetChild(k).Position2);
                useCube? under = null;
                for (int j = 0; j < b.useFloor.ChildCount; j++)
                    if (Vector2.Distance(cam.WorldToScreen(b.useFloor.GetChild(j).Position2), p) < 5) { under = b.useFloor.GetChild(j).GetComponent<useCube>(); break; }
                if (under is null) return "module " + rm.moudleInfo.id.ToString(Inv) + " stands off the usable floor";
                if (under.occupyMoudle != rm.Node || !under.isOccupyForRole) return "module " + rm.moudleInfo.id.ToString(Inv) + " stands on a cell not marked for it";
            }
        }
        return null;
    }

    private static string Detail(gameReady b, Node m)
    {
        var rm = m.GetComponent<roleMoudle>();
        var cells = new List<string>();
        if (rm is not null) for (int k = 0; k < rm.touchNode.ChildCount; k++) cells.Add(b.mainPic!.InverseTransformPoint(rm.touchNode.GetChild(k).Position2).ToString());
        return $" (module {rm?.moudleInfo.id} at {b.mainPic!.InverseTransformPoint(m.Position2)}, touch cells {string.Join(" ", cells)}; fighting {b.IsFighting}, moving {b.IsMoving}, edit {b.isOpenConfirm})";
    }

    private static bool Covers(Bulwark.Engine.Drawing.Camera cam, roleMoudle rm, Vector2 cell)
    {
        var p = cam.WorldToScreen(cell);
        for (int k = 0; k < rm.touchNode.ChildCount; k++)
            if (Vector2.Distance(cam.WorldToScreen(rm.touchNode.GetChild(k).Position2), p) < 5) return true;
        return false;
    }

    private string? Time(World world, manage m, gameReady b)
    {
        var t = world.Time;
        // Paused with nothing on screen that pauses: a pause was never lifted.
        bool overlay = Shown(world.Find("setNode")) || Shown(world.Find("selectUI")) || Shown(world.Find("gameEnd"))
            || Shown(world.Find("allGetSkill")) || Shown(world.Find("showSkillInfo")) || Shown(m.skillDescNode) || t.IsPausedBy(Bulwark.Game.Ads.SimulatedAdService.PauseReason)
            || Shown(world.Find(Bulwark.Game.Presentation.Help.HelpOverlay.MaskName));
        // With a Grace of 8, the ninth unexplained paused frame in a row is the one reported.
        pauseOff = t.IsPaused && !overlay ? pauseOff + 1 : 0;
        if (pauseOff > Grace) return "paused with nothing open: " + string.Join(",", t.PauseReasons);
        // A wave being fought runs at the chosen speed; the board at rest runs at 1.
        bool fighting = b.IsFighting && !b.IsMoving && !m.isEnd;
        bool arranging = !b.IsFighting && !b.IsMoving;
        // While the board moves, or once a fight has ended, neither flag is set and any speed
        // passes. A fight with timeScale 2 and BaseScale 1 is off by 1 and counts.
        bool off = (fighting && MathF.Abs(t.BaseScale - m.timeScale) > 1e-4f) || (arranging && MathF.Abs(t.BaseScale - 1f) > 1e-4f);
        speedOff = off && !t.IsPaused ? speedOff + 1 : 0;
        if (speedOff > Grace) return string.Create(Inv, $"time scale {t.BaseScale} where {(fighting ? m.timeScale : 1f)} was due");
        return null;
    }

    /// <summary>
    /// A node that is null, destroyed or hidden through a parent counts as not shown.
    /// </summary>
    private static bool Shown([NotNullWhen(true)] Node? n) => Node.Alive(n) && n.ActiveInHierarchy;
}
