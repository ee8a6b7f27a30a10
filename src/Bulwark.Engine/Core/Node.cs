using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Bulwark.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform relative to its parent, ordered
/// children and components. Created through <see cref="World"/>; destroyed at the end of the frame.
/// </summary>
public sealed class Node
{
    internal readonly List<Node> children = new();
    internal readonly List<Component> components = new();
    /// <summary>The components that draw or scope drawing, in component order (null while none): the
    /// draw walk reads these alone, not every component of every node it passes.</summary>
    internal List<Component>? drawComponents;
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyPending;
    /// <summary>What this subtree steps in a frame may have changed since the world's frame list was
    /// built: its slice is built again. Set up the chain (see <see cref="World.MarkFrameDirty"/>).</summary>
    internal bool frameDirty = true;
    /// <summary>This subtree's slice is in the last built frame list, at <see cref="frameStart"/>
    /// (relative to its parent's slice) with <see cref="frameLength"/> components.</summary>
    internal bool laidOut;
    internal int frameStart, frameLength;
    /// <summary>This node or one below it has a component that draws or scopes drawing: when false,
    /// the draw walk skips the whole subtree. Set up the chain when a drawing component is added or a
    /// subtree is moved in; the walk clears it where it finds nothing.</summary>
    internal bool mayDraw;
    /// <summary>Children switched on themselves (destroyed ones until they leave the list): the draw
    /// walk passes over the children of a node with none, such as a pool's parked objects.</summary>
    internal int activeChildren;
    /// <summary>Changes whenever the children list does or a child's may-draw answer turns on.</summary>
    internal int childrenVersion;
    /// <summary>The draw walk's list of the children that may draw (indices, in child order), good while
    /// <see cref="childrenVersion"/> equals <see cref="drawKidsVersion"/>: a unit's anchors and other
    /// empty children are then passed over without being read.</summary>
    internal int[]? drawKids;
    internal int drawKidsCount;
    internal int drawKidsVersion = -1;
    internal Scene? scene;

    public World World { get; }
    private string name = "";

    /// <summary>The object's name; the world counts names so a search for a root's name can stop at the roots.</summary>
    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            if (!IsDestroyed)
            {
                World.CountName(name, -1);
                World.CountName(value, +1);
            }
            name = value;
        }
    }
    public string Tag { get; set; } = "Untagged";
    public Node? Parent { get; private set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Survives scene changes (set by <see cref="World.KeepAcrossScenes"/>).</summary>
    public bool Persistent { get; internal set; }

    internal Node(World world, string name)
    {
        World = world;
        this.name = name;
        world.CountName(name, +1);
    }

    /// <summary>The one existence test: null and destroyed objects both read as absent.</summary>
    public static bool Alive([NotNullWhen(true)] Node? n) => n is not null && !n.IsDestroyed;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];

    /// <summary>Room for this many children, so a pool's holder takes its objects back without growing mid-fight.</summary>
    public void ReserveChildren(int count)
    {
        children.EnsureCapacity(count);
        RoomForDrawKids();
    }

    // Made as children come (with the list's own room), so the draw walk never allocates.
    private void RoomForDrawKids()
    {
        if (drawKids is null || drawKids.Length < children.Capacity) drawKids = new int[Math.Max(4, children.Capacity)];
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? scene?.roots.IndexOf(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? scene?.roots;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (Parent is not null) Parent.childrenVersion++;
        World.MarkFrameDirty(Parent);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Touch(); }
    }

    public Affine2 LocalMatrix => Affine2.TRS(localPosition.X, localPosition.Y, localRotation, localScale.X, localScale.Y);

    // The world matrix is kept from the last time it was worked out, and used again while neither
    // this node nor any above it has moved or been reparented since: each change takes the next
    // number of the world's transform count, so checking is a walk up comparing numbers. The matrix
    // is always worked out the same way (leaf first, then each parent), so reuse keeps its bits.
    private long changedAt;
    private long worldAt = -1;
    private Affine2 world;

    private void Touch() => changedAt = ++World.transformEpoch;

    public Affine2 WorldMatrix
    {
        get
        {
            if (worldAt >= 0 && changedAt <= worldAt && ChainUnchangedSince(worldAt)) return world;
            var m = LocalMatrix;
            for (var p = Parent; p is not null; p = p.Parent) m = p.LocalMatrix * m;
            world = m;
            worldAt = World.transformEpoch;
            return m;
        }
    }

    // Its inverse is kept the same way (setting a world position under a still parent asks for it).
    private long inverseAt = -1;
    private Affine2 inverse;

    private Affine2 InverseWorldMatrix
    {
        get
        {
            var m = WorldMatrix;
            if (inverseAt == worldAt) return inverse;
            inverse = m.Inverse();
            inverseAt = worldAt;
            return inverse;
        }
    }

    private bool ChainUnchangedSince(long at)
    {
        for (var p = Parent; p is not null; p = p.Parent)
            if (p.changedAt > at) return false;
        return true;
    }

    private float WorldZ
    {
        get
        {
            float z = localPosition.Z;
            for (var p = Parent; p is not null; p = p.Parent) z += p.localPosition.Z;
            return z;
        }
    }

    /// <summary>World position; z is the sum of the local z values up the chain.</summary>
    public Vector3 Position
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(m.Tx, m.Ty, WorldZ);
        }
        set
        {
            if (Parent is null)
            {
                localPosition = value;
                Touch();
                return;
            }
            var inv = Parent.InverseWorldMatrix;
            var local = inv.Apply(new Vector2(value.X, value.Y));
            float parentZ = Parent.WorldZ;
            localPosition = new Vector3(local.X, local.Y, value.Z - parentZ);
            Touch();
        }
    }

    public Vector2 Position2
    {
        get { var m = WorldMatrix; return new Vector2(m.Tx, m.Ty); }
        // The world z is the sum of local z values; reading it needs no matrix walk.
        set => Position = new Vector3(value.X, value.Y, WorldZ);
    }

    /// <summary>Product of the scales up the chain (rotations ignored), like a lossy scale.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    public float WorldRotation
    {
        get
        {
            float r = localRotation;
            for (var p = Parent; p is not null; p = p.Parent) r += p.localRotation;
            return r;
        }
        set
        {
            float parent = 0;
            for (var p = Parent; p is not null; p = p.Parent) parent += p.localRotation;
            localRotation = value - parent;
            Touch();
        }
    }

    public Vector2 TransformPoint(Vector2 local) => WorldMatrix.Apply(local);
    public Vector2 InverseTransformPoint(Vector2 world) => InverseWorldMatrix.Apply(world);
    public Vector2 TransformVector(Vector2 local) => WorldMatrix.ApplyVector(local);

    // ---- hierarchy ----

    /// <summary>
    /// Moves this node under <paramref name="newParent"/> (null: a root of its scene) as the last
    /// child. By default the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Node? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) return;
        for (var p = newParent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {Name} under its own descendant");

        Vector3 worldPos = default;
        float worldRot = 0;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = WorldRotation;
            worldScale = LossyScale;
        }

        if (Parent is not null) LeaveChildren(Parent);
        else scene?.roots.Remove(this);
        World.MarkFrameDirty(Parent);

        Parent = newParent;
        Touch();
        // Its old slice lay under the old parent: built afresh under the new one.
        laidOut = false;
        World.MarkFrameDirty(this);
        if (newParent is not null)
        {
            JoinChildren(newParent);
            if (mayDraw) newParent.MarkMayDraw();
            SetSceneRecursive(newParent.scene, newParent.Persistent);
        }
        else
        {
            var target = Persistent ? World.PersistentScene : World.ActiveScene;
            target.roots.Add(this);
            SetSceneRecursive(target, Persistent);
        }

        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Touch();
            WorldRotation = worldRot;
            Position = worldPos;
        }
        World.RefreshActive(this);
    }

    /// <summary>Tells this node and its ancestors that something here or below may draw.</summary>
    internal void MarkMayDraw()
    {
        for (var p = this; p is not null && !p.mayDraw; p = p.Parent)
        {
            p.mayDraw = true;
            // The parent's walk may have passed over this child while it had nothing to draw.
            if (p.Parent is not null) p.Parent.childrenVersion++;
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void SetSceneRecursive(Scene? s, bool persistent)
    {
        scene = s;
        Persistent = persistent;
        foreach (var c in children) c.SetSceneRecursive(s, persistent);
    }

    internal void AttachInitial(Node? parent, Scene scene)
    {
        Parent = parent;
        Touch();
        this.scene = scene;
        if (parent is not null)
        {
            JoinChildren(parent);
            Persistent = parent.Persistent;
        }
        else scene.roots.Add(this);
        World.MarkFrameDirty(this);
    }

    private void JoinChildren(Node parent)
    {
        parent.children.Add(this);
        parent.childrenVersion++;
        parent.RoomForDrawKids();
        if (activeSelf) parent.activeChildren++;
    }

    private void LeaveChildren(Node parent)
    {
        if (!parent.children.Remove(this)) return;
        parent.childrenVersion++;
        if (activeSelf) parent.activeChildren--;
    }

    internal void DetachFromParent()
    {
        if (Parent is not null) LeaveChildren(Parent);
        else scene?.roots.Remove(this);
        World.MarkFrameDirty(Parent);
        Parent = null;
        Touch();
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        if (Parent is not null) Parent.activeChildren += value ? 1 : -1;
        World.RefreshActive(this);
    }

    /// <summary>Child lookup by name; "a/b" walks a path. Finds inactive children too.</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        int start = 0;
        while (cur is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Node? next = null;
            foreach (var c in cur.children)
            {
                if (!c.IsDestroyed && part.SequenceEqual(c.Name)) { next = c; break; }
            }
            cur = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Node other)
    {
        for (var p = this; p is not null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public string PathName => Parent is null ? Name : Parent.PathName + "/" + Name;

    // ---- components ----

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.AttachComponent(this, c);
        return c;
    }

    public T Add<T>(T component) where T : Component
    {
        World.AttachComponent(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([MaybeNullWhen(false)] out T component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var r = c.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var c in children) c.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            var c = p.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void Destroy() => World.Destroy(this);

    public override string ToString() => Name;
}
