/*
 * Turns queued input from the host or a script into per-frame touches, keys and wheel movement,
 * then into callbacks on scene nodes. Host calls append to queues; BeginFrame replays them in
 * order into the touch list and holds back events that would hide a phase. RoutePointerEvents has
 * to run after it, because it reads the phases BeginFrame left and hit tests against the draw
 * order to pick handler nodes. What a finger pressed is remembered by finger id until release or
 * cancel, so later events go to nodes chosen at press time.
 */
using System.Numerics;

namespace Bulwark.Engine;

public enum TouchPhase : byte { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger this frame. Positions are canvas pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>Keys the game reacts to on the desktop.</summary>
public enum Key { Escape, F11, Left, Right, Up, Down, Space, Enter, MouseRight }

/// <summary>
/// One instance is refilled for each pointer callback, so a handler that needs the values later
/// must copy them, not keep the reference.
/// </summary>
public sealed class PointerEvent
{
    public int FingerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>
    /// The node whose handlers are being called, which may be an ancestor of the node that was hit.
    /// </summary>
    public Node? Target { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
/// <summary>
/// Goes to the node that took the press wherever the finger lifts, and also on a cancelled touch,
/// so it does not by itself mean a completed tap.
/// </summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>
/// OnBeginDrag and the first OnDrag arrive in the same frame. OnEndDrag follows only a drag that
/// began, on release or cancel, and is skipped if the node has died.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

public interface IScrollHandler { void OnScroll(float delta, Vector2 position); }

/// <summary>
/// Touches from the host (the mouse is finger 0) or from a test script. Raw events are queued and
/// applied at the start of the next frame; a press and a release never collapse into one frame,
/// so the Ended touch is visible on the frame its pointer-up fires.
/// </summary>
public sealed class InputSystem
{
    private enum RawKind : byte { Down, Move, Up, Cancel }
    private readonly record struct Raw(RawKind Kind, int Finger, Vector2 Pos);

    private readonly World world;
    private readonly List<Raw> queue = new();
    /// <summary>
    /// Events put off to the next frame, in arrival order.
    /// </summary>
    private readonly List<Raw> carry = new();
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, PressState> presses = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly HashSet<Key> keysPressed = new();
    private readonly HashSet<Key> keysQueued = new();
    /// <summary>
    /// Fingers whose touch began or ended during the current BeginFrame.
    /// </summary>
    private readonly List<int> changedThisFrame = new();
    private float wheelQueued;
    private readonly PointerEvent evt = new();

    /// <summary>Moves shorter than this (canvas pixels) are still a tap, not a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Handler nodes found at press time. Each is searched for separately, so they can be different
    /// nodes on the path from the hit node to the root, or null.
    /// </summary>
    private sealed class PressState
    {
        public Node? Down;
        public Node? Click;
        public Node? DragTarget;
        public bool Dragging;
        public Vector2 PressPos;
        public Vector2 LastPos;
    }

    internal InputSystem(World world) => this.world = world;

    // ---- host / test side ----

    public void PointerDown(int finger, Vector2 canvasPos) => queue.Add(new Raw(RawKind.Down, finger, canvasPos));
    public void PointerMove(int finger, Vector2 canvasPos) => queue.Add(new Raw(RawKind.Move, finger, canvasPos));
    public void PointerUp(int finger, Vector2 canvasPos) => queue.Add(new Raw(RawKind.Up, finger, canvasPos));

    /// <summary>The window lost focus: every touch ends as cancelled.</summary>
    public void CancelAll()
    {
        // Cancels are queued like other input and take effect in a later BeginFrame. Touches
        // already over are left out, as the next frame drops them.
        foreach (var t in touches)
            if (t.Phase != TouchPhase.Ended && t.Phase != TouchPhase.Canceled)
                queue.Add(new Raw(RawKind.Cancel, t.FingerId, t.Position));
        // Covers presses still waiting in the queue, which would otherwise begin after the focus
        // was lost with nothing to end them. The loop adds to the queue, so it walks a copy.
        foreach (var r in queue.ToArray())
            if (r.Kind == RawKind.Down && !touches.Exists(t => t.FingerId == r.Finger))
                queue.Add(new Raw(RawKind.Cancel, r.Finger, r.Pos));
    }

    public void Wheel(float delta) => wheelQueued += delta;
    public void KeyPress(Key key) => keysQueued.Add(key);
    /// <summary>
    /// Held state is separate from KeyPress: setting a key down does not make WasPressed true, and
    /// KeyPress does not make IsDown true.
    /// </summary>
    public void SetKeyDown(Key key, bool down) { if (down) keysDown.Add(key); else keysDown.Remove(key); }

    /// <summary>Where the mouse (finger 0) is, even when not pressed; hosts keep it current.</summary>
    public Vector2 MousePosition { get; set; }

    // ---- game side ----

    public int TouchCount => touches.Count;
    /// <summary>
    /// The index is a place in the list, which shifts when finished touches are removed; follow a
    /// finger by its id with TryGetTouch.
    /// </summary>
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;
    public float WheelDelta { get; private set; }
    public bool WasPressed(Key key) => keysPressed.Contains(key);
    public bool IsDown(Key key) => keysDown.Contains(key);

    /// <summary>
    /// Also finds a touch that ended this frame. On false the default value reads as finger 0 in
    /// phase Began, so check the result first.
    /// </summary>
    public bool TryGetTouch(int finger, out Touch touch)
    {
        foreach (var t in touches)
        {
            if (t.FingerId == finger) { touch = t; return true; }
        }
        touch = default;
        return false;
    }

    /// <summary>True while any pointer is pressed over something that handles pointers.</summary>
    public bool IsPointerOverTarget(Vector2 pos) => world.Draw.HitTest(pos) is not null;

    /// <summary>
    /// Example: Down and Up of one finger queued together give Began in frame 1 with the Up
    /// carried, Ended in frame 2, and no touch in frame 3.
    /// </summary>
    internal void BeginFrame()
    {
        // Ended and cancelled touches live for exactly one frame.
        touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            touches[i] = t;
        }

        changedThisFrame.Clear();
        carry.Clear();
        // Once one event of a finger is held back, its later ones follow it into carry, or a
        // release could overtake its own press. Other fingers go on as usual.
        foreach (var r in queue)
        {
            // Plain loops, not predicates: a lambda capturing the event allocated on every move.
            if (HasFinger(carry, r.Finger)) { carry.Add(r); continue; }
            int idx = IndexOfFinger(touches, r.Finger);
            switch (r.Kind)
            {
                case RawKind.Down:
                    // A finger that ended this frame is still listed, so a quick second press
                    // waits a frame and the Ended phase stays visible.
                    if (idx >= 0 || changedThisFrame.Contains(r.Finger)) { carry.Add(r); break; }
                    touches.Add(new Touch { FingerId = r.Finger, Position = r.Pos, Phase = TouchPhase.Began });
                    changedThisFrame.Add(r.Finger);
                    break;
                case RawKind.Move:
                    // A move without a touch is dropped, so a hovering mouse creates none.
                    if (idx < 0) break;
                    {
                        var t = touches[idx];
                        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { carry.Add(r); break; }
                        // Moves within a frame add up: x going 100, 104, 110 gives a delta of 10.
                        t.DeltaPosition += r.Pos - t.Position;
                        t.Position = r.Pos;
                        // A touch that moves in its first frame stays Began so its press is still
                        // routed; the press position is then the moved one.
                        if (t.Phase != TouchPhase.Began) t.Phase = TouchPhase.Moved;
                        touches[idx] = t;
                    }
                    break;
                case RawKind.Up:
                case RawKind.Cancel:
                    if (idx < 0) break;
                    {
                        var t = touches[idx];
                        if (t.Phase == TouchPhase.Began && changedThisFrame.Contains(r.Finger)) { carry.Add(r); break; }
                        t.DeltaPosition += r.Pos - t.Position;
                        t.Position = r.Pos;
                        t.Phase = r.Kind == RawKind.Up ? TouchPhase.Ended : TouchPhase.Canceled;
                        touches[idx] = t;
                        changedThisFrame.Add(r.Finger);
                    }
                    break;
            }
        }
        queue.Clear();
        // Carried events go in front of whatever the host queues next.
        queue.AddRange(carry);

        WheelDelta = wheelQueued;
        wheelQueued = 0;
        keysPressed.Clear();
        foreach (var k in keysQueued) keysPressed.Add(k);
        keysQueued.Clear();
        if (touches.Count > 0 && touches[0].FingerId == 0) MousePosition = touches[0].Position;
    }

    /// <summary>Sends pointer down/up/click/drag to the topmost object under each finger, by draw order.</summary>
    internal void RoutePointerEvents()
    {
        // Hit tests read the draw order; rebuild it when a touch starts or ends so objects
        // created since the last frame can be hit.
        bool needsHit = WheelDelta != 0;
        for (int i = 0; i < touches.Count && !needsHit; i++)
            needsHit = touches[i].Phase is TouchPhase.Began or TouchPhase.Ended;
        if (needsHit) world.Draw.Build();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    {
                        var hit = world.Draw.HitTest(t.Position);
                        var st = new PressState
                        {
                            Down = FindHandler<IPointerDownHandler>(hit),
                            Click = FindHandler<IPointerClickHandler>(hit),
                            DragTarget = FindHandler<IDragHandler>(hit),
                            PressPos = t.Position,
                            LastPos = t.Position,
                        };
                        presses[t.FingerId] = st;
                        if (st.Down is not null) Send<IPointerDownHandler>(st.Down, t, st, static (h, e) => h.OnPointerDown(e));
                    }
                    break;
                case TouchPhase.Moved:
                    if (presses.TryGetValue(t.FingerId, out var ms) && Node.Alive(ms.DragTarget))
                    {
                        // Measured straight from the press point, not along the path. Dragging
                        // then stays set until the touch ends, so returning to the start does not
                        // make a click.
                        if (!ms.Dragging && Vector2.Distance(t.Position, ms.PressPos) >= DragThreshold)
                        {
                            ms.Dragging = true;
                            Send<IDragHandler>(ms.DragTarget, t, ms, static (h, e) => h.OnBeginDrag(e));
                        }
                        if (ms.Dragging) Send<IDragHandler>(ms.DragTarget, t, ms, static (h, e) => h.OnDrag(e));
                        ms.LastPos = t.Position;
                    }
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (presses.Remove(t.FingerId, out var es))
                    {
                        // A node that handles only clicks can still receive the pointer-up.
                        // Liveness is checked before each send because an earlier callback may
                        // have destroyed the node.
                        var up = es.Down ?? es.Click;
                        if (Node.Alive(up)) Send<IPointerUpHandler>(up, t, es, static (h, e) => h.OnPointerUp(e));
                        if (es.Dragging && Node.Alive(es.DragTarget))
                            Send<IDragHandler>(es.DragTarget, t, es, static (h, e) => h.OnEndDrag(e));
                        if (t.Phase == TouchPhase.Ended && !es.Dragging && Node.Alive(es.Click))
                        {
                            // A click needs the release to resolve to the same handler node as the
                            // press; sliding off a button cancels it.
                            var releaseHit = FindHandler<IPointerClickHandler>(world.Draw.HitTest(t.Position));
                            if (releaseHit == es.Click)
                                Send<IPointerClickHandler>(es.Click, t, es, static (h, e) => h.OnPointerClick(e));
                        }
                    }
                    break;
            }
        }
        if (WheelDelta != 0)
        {
            // Only the nearest node with an active scroll handler gets the wheel; its ancestors do
            // not.
            var hit = FindHandler<IScrollHandler>(world.Draw.HitTest(MousePosition));
            if (hit is not null)
            {
                var comps = hit.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c is not IScrollHandler s || !c.IsActiveAndEnabled) continue;
                    try { s.OnScroll(WheelDelta, MousePosition); }
                    catch (Exception e) { world.ReportException(c, "OnScroll", e); }
                }
            }
        }
    }

    private static bool HasFinger(List<Raw> list, int finger)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Finger == finger) return true;
        return false;
    }

    private static int IndexOfFinger(List<Touch> list, int finger)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].FingerId == finger) return i;
        return -1;
    }

    /// <summary>
    /// Climbs from the hit node, so pressing a child reaches its parent's handler. Disabled
    /// components do not count.
    /// </summary>
    private static Node? FindHandler<T>(Node? hit) where T : class
    {
        for (var n = hit; n is not null; n = n.Parent)
        {
            var comps = n.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return n;
        }
        return null;
    }

    private void Send<T>(Node target, in Touch t, PressState st, Action<T, PointerEvent> call) where T : class
    {
        evt.FingerId = t.FingerId;
        evt.Position = t.Position;
        evt.PressPosition = st.PressPos;
        // LastPos also advances below the drag threshold. Pressed at x 100, then 106 and 112 in
        // later frames with threshold 10, OnBeginDrag and the first OnDrag both carry 6, not 12.
        evt.Delta = t.Position - st.LastPos;
        evt.Target = target;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T h && c.IsActiveAndEnabled)
            {
                // Caught per component, so one failing handler does not stop the others or the
                // remaining touches.
                try { call(h, evt); }
                catch (Exception e) { world.ReportException(c, typeof(T).Name, e); }
            }
        }
    }
}
