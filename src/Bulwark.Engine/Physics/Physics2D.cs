using System.Numerics;

namespace Bulwark.Engine;

/// <summary>
/// A 2D box for trigger contacts. A contact exists between two overlapping boxes when at least
/// one is a trigger and each box's mask accepts the other's layer. Size and offset are in the
/// node's local units; the world box is the bounding box of the transformed rectangle.
/// </summary>
public sealed class Collider : Component
{
    private static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);
    internal int slot = -1;
    internal RectF worldBox;

    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; } = true;
    public int Layer { get; set; }
    public uint Mask { get; set; } = uint.MaxValue;

    public RectF WorldBox => worldBox;

    internal readonly record struct Contact(Collider Other, long Frame, bool Owner);
    internal readonly List<Contact> contacts = new(16);

    /// <summary>Some component on this node listens for trigger stays (refreshed on enable).</summary>
    internal bool wantsStay;

    protected override void OnEnable()
    {
        wantsStay = false;
        foreach (var c in Node.Components) wantsStay |= c.wantsStayCall;
        World.Physics.Add(this);
    }
    protected override void OnDisable() => World.Physics.Remove(this);

    internal void UpdateBox()
    {
        var m = Node.WorldMatrix;
        float hx = Size.X * 0.5f, hy = Size.Y * 0.5f;
        var c = m.Apply(Offset);
        // Half extents of the transformed box along world axes.
        float ex = MathF.Abs(m.A) * hx + MathF.Abs(m.C) * hy;
        float ey = MathF.Abs(m.B) * hx + MathF.Abs(m.D) * hy;
        worldBox = new RectF(c.X - ex, c.Y - ey, ex * 2, ey * 2);
    }
}

/// <summary>
/// Trigger contacts over per-layer hash grids, without allocating once warm. Each pair is found
/// once, in the grid cell holding the corner where the two boxes' overlap starts, and each
/// collider keeps its few current contacts, so enter/stay/exit needs no hashing.
/// </summary>
public sealed class Physics2D
{
    private const int Buckets = 4096;
    private readonly World world;
    private readonly List<Collider> colliders = new();
    // One bucket table per layer in use, so layers that ignore each other are never paired.
    private readonly int[]?[] layerHead = new int[32][];
    private readonly uint[] layerMaskOr = new uint[32];
    private int[] next = new int[256];
    private int[] entryCollider = new int[256];
    private int[] entryCx = new int[256];
    private int[] entryCy = new int[256];
    private int entryCount;
    // Per-collider data copied into flat arrays for the pair loop (fewer pointer chases).
    private RectF[] boxes = new RectF[256];
    private uint[] layerBits = new uint[256];
    private uint[] masks = new uint[256];
    private bool[] triggers = new bool[256];
    private readonly List<(Collider A, Collider B, int Kind)> callbacks = new();
    private long frame;
    private float inv = 2f;

    /// <summary>Grid cell size in world units.</summary>
    public float CellSize { get; set; } = 0.5f;

    public int ColliderCount => colliders.Count;
    public int ContactCount { get; private set; }

    internal Physics2D(World world) => this.world = world;

    internal void Add(Collider c)
    {
        if (c.slot >= 0) return;
        c.slot = colliders.Count;
        colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (c.slot < 0) return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        c.slot = -1;
        // Contacts of a disabled box end now, so enabling it again enters again.
        var list = c.contacts;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var other = list[i].Other;
            list.RemoveAt(i);
            RemoveContact(other, c);
            ContactCount--;
            Dispatch(c, other, 2);
        }
    }

    private static void RemoveContact(Collider from, Collider other)
    {
        var l = from.contacts;
        for (int i = 0; i < l.Count; i++)
        {
            if (l[i].Other == other) { l[i] = l[^1]; l.RemoveAt(l.Count - 1); return; }
        }
    }

    internal void OnDeactivated(Node n) { }
    internal void OnComponentDestroyed(Component c) { if (c is Collider col) Remove(col); }

    internal void Step()
    {
        frame++;
        inv = 1f / CellSize;
        if (boxes.Length < colliders.Count)
        {
            int n = Math.Max(colliders.Count, boxes.Length * 2);
            Array.Resize(ref boxes, n); Array.Resize(ref layerBits, n); Array.Resize(ref masks, n); Array.Resize(ref triggers, n);
        }
        uint usedLayers = 0;
        foreach (var c in colliders) usedLayers |= 1u << c.Layer;
        for (int l = 0; l < 32; l++)
        {
            layerMaskOr[l] = 0;
            if ((usedLayers & (1u << l)) == 0) continue;
            (layerHead[l] ??= new int[Buckets]).AsSpan().Fill(-1);
        }
        entryCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.UpdateBox();
            var b = c.worldBox;
            boxes[i] = b;
            layerBits[i] = 1u << c.Layer;
            masks[i] = c.Mask;
            triggers[i] = c.IsTrigger;
            layerMaskOr[c.Layer] |= c.Mask;
            var lh = layerHead[c.Layer]!;
            int x0 = Cell(b.X), x1 = Cell(b.XMax), y0 = Cell(b.Y), y1 = Cell(b.YMax);
            // Huge boxes would fill the grid; clamp their span.
            if (x1 - x0 > 64) x1 = x0 + 64;
            if (y1 - y0 > 64) y1 = y0 + 64;
            for (int cx = x0; cx <= x1; cx++)
                for (int cy = y0; cy <= y1; cy++)
                    Insert(lh, cx, cy, i);
        }

        callbacks.Clear();
        for (int la = 0; la < 32; la++)
        {
            if ((usedLayers & (1u << la)) == 0) continue;
            for (int lb = la; lb < 32; lb++)
            {
                if ((usedLayers & (1u << lb)) == 0) continue;
                if ((layerMaskOr[la] & (1u << lb)) == 0 || (layerMaskOr[lb] & (1u << la)) == 0) continue;
                PairLayers(layerHead[la]!, layerHead[lb]!, la == lb);
            }
        }

        // Contacts not seen this frame have ended.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var l = c.contacts;
            for (int k = l.Count - 1; k >= 0; k--)
            {
                var ct = l[k];
                if (!ct.Owner || ct.Frame == frame) continue;
                l[k] = l[^1];
                l.RemoveAt(l.Count - 1);
                RemoveContact(ct.Other, c);
                ContactCount--;
                callbacks.Add((c, ct.Other, 2));
            }
        }

        for (int i = 0; i < callbacks.Count; i++)
        {
            var (a, b, kind) = callbacks[i];
            if (kind != 2 && (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled)) continue;
            Dispatch(a, b, kind);
        }
    }

    private int Cell(float v) => (int)MathF.Floor(v * inv);

    private void PairLayers(int[] headA, int[] headB, bool same)
    {
        for (int bucket = 0; bucket < Buckets; bucket++)
        {
            int firstB = headB[bucket];
            if (firstB < 0) continue;
            for (int e1 = headA[bucket]; e1 >= 0; e1 = next[e1])
            {
                int ia = entryCollider[e1];
                uint maskA = masks[ia], bitA = layerBits[ia];
                bool trigA = triggers[ia];
                ref readonly var boxA = ref boxes[ia];
                int cx = entryCx[e1], cy = entryCy[e1];
                for (int e2 = same ? next[e1] : firstB; e2 >= 0; e2 = next[e2])
                {
                    int ib = entryCollider[e2];
                    if (ia == ib || entryCx[e2] != cx || entryCy[e2] != cy) continue;
                    if ((maskA & layerBits[ib]) == 0 || (masks[ib] & bitA) == 0) continue;
                    if (!trigA && !triggers[ib]) continue;
                    ref readonly var boxB = ref boxes[ib];
                    if (!boxA.Overlaps(boxB)) continue;
                    // Count the pair only in the cell where the overlap begins.
                    if (Cell(MathF.Max(boxA.X, boxB.X)) != cx || Cell(MathF.Max(boxA.Y, boxB.Y)) != cy) continue;
                    Touch(colliders[ia], colliders[ib]);
                }
            }
        }
    }

    private void Touch(Collider a, Collider b)
    {
        // The owner side (a) keeps the frame stamp; b only keeps a back-reference for removal.
        var l = a.contacts;
        for (int i = 0; i < l.Count; i++)
        {
            if (l[i].Other != b || !l[i].Owner) continue;
            if (l[i].Frame == frame) return;
            l[i] = new Collider.Contact(b, frame, true);
            if (a.wantsStay || b.wantsStay) callbacks.Add((a, b, 1));
            return;
        }
        l.Add(new Collider.Contact(b, frame, true));
        b.contacts.Add(new Collider.Contact(a, frame, false));
        ContactCount++;
        callbacks.Add((a, b, 0));
    }

    private void Dispatch(Collider a, Collider b, int kind)
    {
        Send(a, b, kind);
        Send(b, a, kind);
    }

    private void Send(Collider self, Collider other, int kind)
    {
        if (self.IsDestroyed) return;
        var comps = self.Node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.wantsTriggers || (kind == 1 && !c.wantsStayCall)) continue;
            if (kind == 2 || c.IsActiveAndEnabled) world.SafeTrigger(c, kind, other);
        }
    }

    private static int Bucket(int cx, int cy)
    {
        unchecked
        {
            uint h = (uint)cx * 73856093u ^ (uint)cy * 19349663u;
            return (int)(h & (Buckets - 1));
        }
    }

    private void Insert(int[] head, int cx, int cy, int colliderIndex)
    {
        if (entryCount == next.Length)
        {
            int n = next.Length * 2;
            Array.Resize(ref next, n);
            Array.Resize(ref entryCollider, n);
            Array.Resize(ref entryCx, n);
            Array.Resize(ref entryCy, n);
        }
        int bucket = Bucket(cx, cy);
        entryCollider[entryCount] = colliderIndex;
        entryCx[entryCount] = cx;
        entryCy[entryCount] = cy;
        next[entryCount] = head[bucket];
        head[bucket] = entryCount;
        entryCount++;
    }

    /// <summary>Colliders whose world box contains the point.</summary>
    public void OverlapPoint(Vector2 p, List<Collider> into)
    {
        foreach (var c in colliders)
        {
            c.UpdateBox();
            if (c.worldBox.Contains(p)) into.Add(c);
        }
    }
}
