using System.Collections.Concurrent;
using System.Reflection;
using Bulwark.Engine.Audio;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.Prefs;

namespace Bulwark.Engine;

/// <summary>A set of root objects; the world has the active scene and one scene of persistent objects.</summary>
public sealed class Scene
{
    internal readonly List<Node> roots = new();
    public string Name { get; }
    public IReadOnlyList<Node> Roots => roots;
    internal Scene(string name) => Name = name;
}

/// <summary>Services the host provides; tests pass the headless defaults.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public IPrefs? Prefs { get; init; }
    public IAudioBackend? Audio { get; init; }
    public GameLog? Log { get; init; }
    public IClock? Clock { get; init; }
    public ITextMeasurer? TextMeasurer { get; init; }
}

/// <summary>
/// The engine: owns the scenes, the frame loop and every service a component reaches.
/// One frame: time, input and pointer events, trigger contacts, Start/Update, routines,
/// LateUpdate, deferred destroys and scene switches, the preferences commit, then the draw list.
/// </summary>
public sealed class World
{
    // This frame's components to step, in walk order (parents before children, in child order),
    // and the ones among them with a LateUpdate. Slots of a struct, so storing a component needs no
    // array type check (thousands a frame).
    private struct FrameSlot
    {
        public Component C;
    }
    // The frame list is kept between frames: each subtree holds one slice of it, and only subtrees
    // marked as changed are walked again; the rest is copied slice by slice from the last list.
    private FrameSlot[] frameList = new FrameSlot[256];
    private FrameSlot[] nextFrameList = new FrameSlot[256];
    private int frameCount;
    private bool framesDirty = true;
    private FrameSlot[] lateList = new FrameSlot[64];
    private int lateCount;
    private readonly List<Node> destroyQueue = new();
    private readonly List<(Node Node, double At)> delayedDestroys = new();
    private readonly List<Component> componentDestroyQueue = new();
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late, bool Triggers, bool Stay)> overrides = new();

    /// <summary>Counts transform changes (see <see cref="Node.WorldMatrix"/>).</summary>
    internal long transformEpoch;

    public GameTime Time { get; } = new();
    public InputSystem Input { get; }
    public GameRandom Random { get; }

    /// <summary>The seed the world was made with (side shows that keep their own random source start from it).</summary>
    public int Seed { get; }
    public GameLog Log { get; }
    public IPrefs Prefs { get; }
    public IAudioBackend Audio { get; }
    public ClipLibrary Clips { get; }
    public IClock Clock { get; }
    public TemplateRegistry Templates { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public Physics2D Physics { get; }
    public DrawList Draw { get; }
    public SpriteLibrary Sprites { get; }
    public ITextMeasurer TextMeasurer { get; set; }
    public CameraSet Cameras { get; }
    /// <summary>The game's own per-world objects (see <see cref="WorldServices"/>).</summary>
    public WorldServices Services { get; } = new();

    /// <summary>Played by every button before its handlers run (the game's touch sound).</summary>
    public Action? ButtonPressSound { get; set; }

    /// <summary>
    /// Every label keeps its text inside its box: a text too wide or too tall shows smaller (words
    /// are never broken). Off, a label shows at its size unless it asks to shrink itself.
    /// </summary>
    public bool FitLabels { get; set; }

    internal Scene ActiveScene { get; private set; }
    internal Scene PersistentScene { get; } = new("persistent");

    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>Set by tests or the host to run the pointer routing without drawing (it uses the last draw list).</summary>
    public bool BuildDrawListEachFrame { get; set; } = true;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new GameLog();
        Seed = options.Seed;
        Random = new GameRandom(options.Seed);
        Prefs = options.Prefs ?? new MemoryPrefs();
        Audio = options.Audio ?? new SilentAudio();
        Clips = new ClipLibrary(Log);
        Clock = options.Clock ?? new SystemClock();
        TextMeasurer = options.TextMeasurer ?? new ApproximateTextMeasurer();
        Input = new InputSystem(this);
        Templates = new TemplateRegistry(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Physics = new Physics2D(this);
        Sprites = new SpriteLibrary();
        Draw = new DrawList(this);
        Cameras = new CameraSet(this);
        ActiveScene = new Scene("");
    }

    // ---- objects ----

    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(this, name);
        n.AttachInitial(parent, parent?.scene ?? ActiveScene);
        n.activeInHierarchy = parent is null || parent.ActiveInHierarchy;
        return n;
    }

    /// <summary>Creates a node at a local position under a parent.</summary>
    public Node CreateNode(string name, Node? parent, System.Numerics.Vector3 localPosition)
    {
        var n = CreateNode(name, parent);
        n.LocalPosition = localPosition;
        return n;
    }

    /// <summary>Moves a root object into the persistent set; it survives scene changes.</summary>
    public void KeepAcrossScenes(Node node)
    {
        if (node.Parent is not null) node.SetParent(null);
        node.scene?.roots.Remove(node);
        PersistentScene.roots.Add(node);
        node.laidOut = false;
        MarkFrameDirty(node);
        node.SetSceneRecursive(PersistentScene, true);
    }

    /// <summary>Deferred: the object and its subtree are destroyed at the end of this frame.</summary>
    public void Destroy(Node? node)
    {
        if (node is null || node.IsDestroyed || node.destroyPending) return;
        node.destroyPending = true;
        destroyQueue.Add(node);
    }

    /// <summary>Destroys after a delay in scaled seconds.</summary>
    public void Destroy(Node? node, float delay)
    {
        if (node is null || node.IsDestroyed) return;
        if (delay <= 0) { Destroy(node); return; }
        delayedDestroys.Add((node, Time.TimeD + delay));
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>First active object with this name, persistent objects first, then the scene, depth-first.</summary>
    public Node? Find(string name)
    {
        // Most searches are for a root object ("data", "game"): when every live object with the name is a
        // root, no subtree can come first, so the first active root with it is the depth-first answer.
        if (!nameCounts.TryGetValue(name, out int live) || live == 0) return null;
        int rootsNamed = 0;
        Node? first = null;
        ScanRoots(PersistentScene.roots, name, ref rootsNamed, ref first);
        ScanRoots(ActiveScene.roots, name, ref rootsNamed, ref first);
        if (rootsNamed == live) return first;
        return FindIn(PersistentScene.roots, name) ?? FindIn(ActiveScene.roots, name);
    }

    // Live objects by name (destroyed ones leave the count), kept by the node's name setter and destroys.
    private readonly Dictionary<string, int> nameCounts = new(StringComparer.Ordinal);

    internal void CountName(string name, int delta)
    {
        ref int n = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(nameCounts, name, out _);
        n += delta;
    }

    private static void ScanRoots(List<Node> roots, string name, ref int named, ref Node? firstActive)
    {
        foreach (var n in roots)
        {
            if (n.IsDestroyed || n.Name != name) continue;
            named++;
            if (firstActive is null && n.ActiveInHierarchy) firstActive = n;
        }
    }

    private static Node? FindIn(List<Node> nodes, string name)
    {
        foreach (var n in nodes)
        {
            if (!n.ActiveInHierarchy) continue;
            if (n.Name == name) return n;
            var r = FindIn(n.children, name);
            if (r is not null) return r;
        }
        return null;
    }

    public Node? FindWithTag(string tag)
    {
        var list = new List<Node>();
        FindAllWithTag(tag, list);
        return list.Count > 0 ? list[0] : null;
    }

    public void FindAllWithTag(string tag, List<Node> into)
    {
        CollectTag(PersistentScene.roots, tag, into);
        CollectTag(ActiveScene.roots, tag, into);
    }

    private static void CollectTag(List<Node> nodes, string tag, List<Node> into)
    {
        foreach (var n in nodes)
        {
            if (!n.ActiveInHierarchy) continue;
            if (n.Tag == tag) into.Add(n);
            CollectTag(n.children, tag, into);
        }
    }

    public T? FindComponent<T>(string nodeName) where T : class => Find(nodeName)?.GetComponent<T>();

    /// <summary>Roots of the persistent set, then of the active scene.</summary>
    public IEnumerable<Node> Roots => PersistentScene.roots.Concat(ActiveScene.roots);

    internal IReadOnlyList<Node> PersistentRoots => PersistentScene.roots;
    internal IReadOnlyList<Node> SceneRoots => ActiveScene.roots;

    // ---- components ----

    internal void AttachComponent(Node node, Component c)
    {
        if (node.IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed {node.Name}");
        c.Attach(node);
        var t = c.GetType();
        var o = overrides.GetOrAdd(t, static type => (
            Overrides(type, "Update"),
            Overrides(type, "LateUpdate"),
            Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"),
            Overrides(type, "OnTriggerStay")));
        c.wantsUpdate = o.Update;
        c.wantsLateUpdate = o.Late;
        c.wantsTriggers = o.Triggers;
        c.wantsStayCall = o.Stay;
        c.drawable = c as IDrawable;
        c.drawScope = c as IDrawScope;
        if (c.drawable is not null || c.drawScope is not null) node.MarkMayDraw();
        // A stay listener added after its collider was enabled must still be heard.
        if (o.Stay) foreach (var other in node.components) if (other is Collider col) col.wantsStay = true;
        node.components.Add(c);
        if (c.drawable is not null || c.drawScope is not null) (node.drawComponents ??= new List<Component>(1)).Add(c);
        MarkFrameDirty(node);
        if (node.ActiveInHierarchy) Activate(c);
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Safe(c, Lifecycle.Awake);
            if (c.IsDestroyed || !c.Node.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Safe(c, Lifecycle.OnEnable);
        }
    }

    private void Deactivate(Component c)
    {
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Safe(c, Lifecycle.OnDisable);
        }
    }

    internal void RefreshComponentEnabled(Component c)
    {
        if (c.IsDestroyed) return;
        MarkFrameDirty(c.Node);
        if (c.Enabled && c.Node.ActiveInHierarchy) Activate(c);
        else Deactivate(c);
    }

    /// <summary>Recomputes active-in-hierarchy below a node and calls enable/disable where it changed.</summary>
    internal void RefreshActive(Node node)
    {
        bool parentActive = node.Parent is null || node.Parent.ActiveInHierarchy;
        Propagate(node, parentActive);
    }

    internal void RefreshActiveTo(Node n, bool active)
    {
        Propagate(n, active && (n.Parent is null || n.Parent.ActiveInHierarchy));
    }

    private void Propagate(Node n, bool parentActive)
    {
        if (n.IsDestroyed) return;
        bool now = parentActive && n.ActiveSelf;
        bool was = n.activeInHierarchy;
        n.activeInHierarchy = now;
        if (was != now)
        {
            MarkFrameDirty(n);
            if (now)
            {
                for (int i = 0; i < n.components.Count; i++) Activate(n.components[i]);
            }
            else
            {
                for (int i = 0; i < n.components.Count; i++)
                {
                    Deactivate(n.components[i]);
                }
                Routines.StopAllOn(n);
                Physics.OnDeactivated(n);
            }
        }
        for (int i = 0; i < n.children.Count; i++) Propagate(n.children[i], now);
    }

    /// <summary>The lifecycle calls the world makes on a component, named as the log names them.</summary>
    private enum Lifecycle { Awake, OnEnable, OnDisable, Start, Update, LateUpdate, OnDestroy }

    /// <summary>Runs one lifecycle call and keeps the frame going if it throws.</summary>
    private void Safe(Component c, Lifecycle call)
    {
        try
        {
            switch (call)
            {
                case Lifecycle.Awake: c.CallAwake(); break;
                case Lifecycle.OnEnable: c.CallOnEnable(); break;
                case Lifecycle.OnDisable: c.CallOnDisable(); break;
                case Lifecycle.Start: c.CallStart(); break;
                case Lifecycle.Update: c.CallUpdate(); break;
                case Lifecycle.LateUpdate: c.CallLateUpdate(); break;
                case Lifecycle.OnDestroy: c.CallOnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"exception in {call} of {c.GetType().Name} on \"{SafeName(c)}\": {e.GetType().Name}: {e.Message}");
        }
    }

    private static string SafeName(Component c)
    {
        try { return c.Node.PathName; } catch { return "?"; }
    }

    internal void SafeTrigger(Component c, TriggerCall kind, Collider other)
    {
        try
        {
            if (kind == TriggerCall.Enter) c.CallTriggerEnter(other);
            else if (kind == TriggerCall.Stay) c.CallTriggerStay(other);
            else c.CallTriggerExit(other);
        }
        catch (Exception e)
        {
            Log.Error($"exception in trigger of {c.GetType().Name} on \"{SafeName(c)}\": {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Logs a handler's exception; the frame goes on.</summary>
    internal void ReportException(Component c, string what, Exception e)
    {
        Log.Error($"exception in {what} of {c.GetType().Name} on \"{SafeName(c)}\": {e.GetType().Name}: {e.Message}");
    }

    // ---- frame ----

    /// <summary>Advances one fixed step of 1/60 s.</summary>
    /// <summary>Accumulated ticks per frame phase (input, triggers, updates, routines+late, end, draw) for benchmarks.</summary>
    public long[] PhaseTicks { get; } = new long[6];

    public void Step()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Time.BeginFrame();
        Input.BeginFrame();
        Input.RoutePointerEvents();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Physics.Step();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();

        lateCount = 0;
        if (framesDirty) BuildFrameList();
        // Changes made by the updates mark subtrees for the next build; this list stays as it is.
        var list = frameList;
        for (int i = 0, n = frameCount; i < n; i++)
        {
            var c = list[i].C;
            if (c.wantsLateUpdate) AddToLate(c);
            if (!c.IsActiveAndEnabled) continue;
            if (!c.started)
            {
                c.started = true;
                // Nothing more to step: it leaves the list.
                if (!c.wantsUpdate && !c.wantsLateUpdate) MarkFrameDirty(c.Node);
                Safe(c, Lifecycle.Start);
                if (!c.IsActiveAndEnabled) continue;
            }
            if (c.wantsUpdate) Safe(c, Lifecycle.Update);
        }

        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        Routines.Step();

        for (int i = 0; i < lateCount; i++)
        {
            var c = lateList[i].C;
            if (c.started && c.IsActiveAndEnabled) Safe(c, Lifecycle.LateUpdate);
        }
        // Drop the references so components destroyed since can be collected (the frame list
        // lets go of them when it is next built).
        Array.Clear(lateList, 0, lateCount);

        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        EndOfFrame();
        Scenes.EndOfFrame();
        try
        {
            Prefs.EndFrame();
        }
        catch (Exception e)
        {
            // The batch stays pending and is tried again next frame; a full disk must not stop the game.
            Log.Once("prefs-commit", $"saving failed, will retry: {e.GetType().Name}: {e.Message}");
        }
        long t5 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (BuildDrawListEachFrame) Draw.Build();
        long t6 = System.Diagnostics.Stopwatch.GetTimestamp();
        PhaseTicks[0] += t1 - t0; PhaseTicks[1] += t2 - t1; PhaseTicks[2] += t3 - t2;
        PhaseTicks[3] += t4 - t3; PhaseTicks[4] += t5 - t4; PhaseTicks[5] += t6 - t5;
    }

    /// <summary>Steps n frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps frames until the given scaled or unscaled seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / GameTime.Step - 1e-4f);
        Step(frames);
    }

    /// <summary>
    /// Something a subtree steps may have changed at this node (a component added, enabled or
    /// disabled, finished starting; a child added, removed or moved; the node switched on or off):
    /// its slice and its ancestors' are built again before the next frame's updates.
    /// </summary>
    internal void MarkFrameDirty(Node? n)
    {
        if (n is null) { framesDirty = true; return; }
        n.frameDirty = true;
        // An ancestor already marked has its chain marked (an inactive one is not in the list at
        // all, and is marked itself when it comes back).
        var p = n.Parent;
        while (p is not null && !p.frameDirty) { p.frameDirty = true; p = p.Parent; }
        if (p is null) framesDirty = true;
    }

    /// <summary>Builds the frame list into the spare buffer: changed subtrees walked again, the
    /// others copied from the last list in one piece each. Persistent objects first, then the scene.</summary>
    private void BuildFrameList()
    {
        framesDirty = false;
        var src = frameList;
        int pos = 0;
        copyLength = 0;
        BuildRoots(PersistentScene.roots, src, ref pos);
        BuildRoots(ActiveScene.roots, src, ref pos);
        FlushCopy(src);
        // The old list becomes the spare, holding nothing.
        Array.Clear(src, 0, frameCount);
        frameList = nextFrameList;
        nextFrameList = src;
        frameCount = pos;
    }

    private void BuildRoots(List<Node> roots, FrameSlot[] src, ref int pos)
    {
        foreach (var r in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(roots))
        {
            if (!r.ActiveInHierarchy) { r.laidOut = false; continue; }
            int at = pos;
            Place(r, src, r.frameStart, !r.laidOut, ref pos);
            r.frameStart = at;
            r.frameLength = pos - at;
            r.laidOut = true;
            r.frameDirty = false;
        }
    }

    // A pending copy of consecutive unchanged slices (they lie one after another in the old list too).
    private int copyFrom, copyTo, copyLength;

    /// <summary>Writes an active node's subtree (its components, then its children's) at
    /// <paramref name="pos"/>. Its last slice starts at <paramref name="from"/> in the old list,
    /// unless it is <paramref name="fresh"/>: built afresh, every node below walked.</summary>
    private void Place(Node n, FrameSlot[] src, int from, bool fresh, ref int pos)
    {
        if (!fresh && !n.frameDirty)
        {
            int len = n.frameLength;
            if (len == 0) return;
            if (copyLength > 0 && copyFrom + copyLength == from && copyTo + copyLength == pos) copyLength += len;
            else
            {
                FlushCopy(src);
                copyFrom = from;
                copyTo = pos;
                copyLength = len;
            }
            pos += len;
            return;
        }
        FlushCopy(src);
        int sliceStart = pos;
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(n.components))
        {
            // Every component until it has started, then only those with something to step.
            if (c.destroyed || !c.Enabled || !(!c.started || c.wantsUpdate || c.wantsLateUpdate)) continue;
            if (pos == nextFrameList.Length) Array.Resize(ref nextFrameList, nextFrameList.Length * 2);
            nextFrameList[pos++].C = c;
        }
        foreach (var ch in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(n.children))
        {
            if (!ch.ActiveInHierarchy) { ch.laidOut = false; continue; }
            int at = pos;
            // Where its last slice lay, read before its place in the new list is written.
            Place(ch, src, from + ch.frameStart, fresh || !ch.laidOut, ref pos);
            ch.frameStart = at - sliceStart;
            ch.frameLength = pos - at;
            ch.laidOut = true;
            ch.frameDirty = false;
        }
    }

    private void FlushCopy(FrameSlot[] src)
    {
        if (copyLength == 0) return;
        if (nextFrameList.Length < copyTo + copyLength)
            Array.Resize(ref nextFrameList, Math.Max(nextFrameList.Length * 2, copyTo + copyLength));
        Array.Copy(src, copyFrom, nextFrameList, copyTo, copyLength);
        copyLength = 0;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void AddToLate(Component c)
    {
        if (lateCount == lateList.Length) Array.Resize(ref lateList, lateList.Length * 2);
        lateList[lateCount++].C = c;
    }

    private void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (node, at) = delayedDestroys[i];
                if (node.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
                if (Time.TimeD + 1e-6 >= at)
                {
                    delayedDestroys.RemoveAt(i);
                    Destroy(node);
                }
            }
        }
        if (componentDestroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue)
            {
                if (c.IsDestroyed) continue;
                Deactivate(c);
                if (c.awoken) Safe(c, Lifecycle.OnDestroy);
                c.destroyed = true;
                Routines.StopAll(c);
                Physics.OnComponentDestroyed(c);
                c.Node.components.Remove(c);
                c.Node.drawComponents?.Remove(c);
                MarkFrameDirty(c.Node);
            }
            componentDestroyQueue.Clear();
        }
        // Destroys queued by OnDestroy handlers are handled in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var n = destroyQueue[i];
            if (n.IsDestroyed) continue;
            DestroyNow(n);
        }
        destroyQueue.Clear();
    }

    internal void DestroyNow(Node n)
    {
        if (n.IsDestroyed) return;
        if (n.ActiveInHierarchy)
        {
            n.SetActiveForDestroy();
        }
        DestroyRecursive(n);
        n.DetachFromParent();
    }

    private void DestroyRecursive(Node n)
    {
        for (int i = 0; i < n.children.Count; i++) DestroyRecursive(n.children[i]);
        for (int i = 0; i < n.components.Count; i++)
        {
            var c = n.components[i];
            Deactivate(c);
            if (c.awoken && !c.destroyed) Safe(c, Lifecycle.OnDestroy);
            c.destroyed = true;
            Physics.OnComponentDestroyed(c);
        }
        if (!n.IsDestroyed) CountName(n.Name, -1);
        n.IsDestroyed = true;
        n.activeInHierarchy = false;
        Routines.StopAllOn(n);
    }

    /// <summary>Destroys every non-persistent object at once (used by scene switches).</summary>
    internal void UnloadActiveScene(string nextName)
    {
        var roots = ActiveScene.roots.ToArray();
        foreach (var r in roots) DestroyNow(r);
        destroyQueue.Clear();
        delayedDestroys.RemoveAll(d => !d.Node.Persistent);
        ActiveScene = new Scene(nextName);
        framesDirty = true;
        Time.ResetForScene();
        Input.CancelAll();
    }
}

internal static class NodeDestroyExtensions
{
    /// <summary>Disables components of a subtree before destruction so OnDisable runs first.</summary>
    internal static void SetActiveForDestroy(this Node n)
    {
        n.World.RefreshActiveTo(n, false);
    }
}

/// <summary>The three trigger calls a contact makes.</summary>
internal enum TriggerCall { Enter, Stay, Exit }
