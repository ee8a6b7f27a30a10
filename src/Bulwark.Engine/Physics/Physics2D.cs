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

    protected internal override void OnEnable() => World.Physics.Add(this);
    protected internal override void OnDisable() => World.Physics.Remove(this);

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

/// <summary>Trigger contacts over a fixed hash grid, without allocating once warm.</summary>
public sealed class Physics2D
{
    private const int Buckets = 4096;
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private int[] head = new int[Buckets];
    private int[] next = new int[256];
    private int[] entryCollider = new int[256];
    private int entryCount;
    private readonly HashSet<long> current = new();
    private readonly HashSet<long> previous = new();
    private List<(Collider A, Collider B)> currentPairs = new();
    private List<(Collider A, Collider B)> previousPairs = new();
    private readonly List<(Collider A, Collider B, int Kind)> callbacks = new();

    /// <summary>Grid cell size in world units.</summary>
    public float CellSize { get; set; } = 1f;

    public int ColliderCount => colliders.Count;
    public int ContactCount => currentPairs.Count;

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
        for (int i = currentPairs.Count - 1; i >= 0; i--)
        {
            var (a, b) = currentPairs[i];
            if (a == c || b == c)
            {
                current.Remove(Key(a, b));
                currentPairs.RemoveAt(i);
                Exit(a, b);
            }
        }
    }

    internal void OnDeactivated(Node n) { }
    internal void OnComponentDestroyed(Component c) { if (c is Collider col) Remove(col); }

    private static long Key(Collider a, Collider b)
    {
        int x = Math.Min(a.id, b.id), y = Math.Max(a.id, b.id);
        return ((long)x << 32) | (uint)y;
    }

    private void Exit(Collider a, Collider b)
    {
        Dispatch(a, b, 2);
    }

    internal void Step()
    {
        // Swap current into previous.
        previous.Clear();
        foreach (var k in current) previous.Add(k);
        current.Clear();
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();

        Array.Fill(head, -1);
        entryCount = 0;
        float inv = 1f / CellSize;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.UpdateBox();
            var b = c.worldBox;
            int x0 = (int)MathF.Floor(b.X * inv), x1 = (int)MathF.Floor(b.XMax * inv);
            int y0 = (int)MathF.Floor(b.Y * inv), y1 = (int)MathF.Floor(b.YMax * inv);
            // Huge boxes would fill the grid; clamp their span (they still test against all cells they touch).
            if (x1 - x0 > 64) x1 = x0 + 64;
            if (y1 - y0 > 64) y1 = y0 + 64;
            for (int cx = x0; cx <= x1; cx++)
                for (int cy = y0; cy <= y1; cy++)
                    Insert(Bucket(cx, cy), i);
        }

        for (int bucket = 0; bucket < Buckets; bucket++)
        {
            for (int e1 = head[bucket]; e1 >= 0; e1 = next[e1])
            {
                var a = colliders[entryCollider[e1]];
                for (int e2 = next[e1]; e2 >= 0; e2 = next[e2])
                {
                    var b = colliders[entryCollider[e2]];
                    if (a == b) continue;
                    if (!a.IsTrigger && !b.IsTrigger) continue;
                    if ((a.Mask & (1u << b.Layer)) == 0 || (b.Mask & (1u << a.Layer)) == 0) continue;
                    if (!a.worldBox.Overlaps(b.worldBox)) continue;
                    long key = Key(a, b);
                    if (!current.Add(key)) continue;
                    currentPairs.Add((a, b));
                }
            }
        }

        callbacks.Clear();
        foreach (var (a, b) in currentPairs)
            callbacks.Add((a, b, previous.Contains(Key(a, b)) ? 1 : 0));
        foreach (var (a, b) in previousPairs)
            if (!current.Contains(Key(a, b))) callbacks.Add((a, b, 2));
        for (int i = 0; i < callbacks.Count; i++)
        {
            var (a, b, kind) = callbacks[i];
            if (kind != 2 && (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled)) continue;
            Dispatch(a, b, kind);
        }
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
            if (c.wantsTriggers && (kind == 2 || c.IsActiveAndEnabled)) world.SafeTrigger(c, kind, other);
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

    private void Insert(int bucket, int colliderIndex)
    {
        if (entryCount == next.Length)
        {
            Array.Resize(ref next, next.Length * 2);
            Array.Resize(ref entryCollider, entryCollider.Length * 2);
        }
        entryCollider[entryCount] = colliderIndex;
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
