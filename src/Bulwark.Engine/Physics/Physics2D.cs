using System.Numerics;

namespace Bulwark.Engine;

/// <summary>
/// A 2D box for trigger contacts. A contact exists between two overlapping boxes when at least
/// one is a trigger and each box's mask accepts the other's layer. Size and offset are in the
/// node's local units; the world box is the bounding box of the transformed rectangle.
/// </summary>
public sealed class Collider : Component
{
    internal int slot = -1;
    internal RectF worldBox;

    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; } = true;
    public int Layer { get; set; }
    public uint Mask { get; set; } = uint.MaxValue;

    public RectF WorldBox => worldBox;

    internal struct Contact(Collider other, long frame, bool owner)
    {
        public readonly Collider Other = other;
        // Restamped in place each frame the pair still touches (no reference store, no write barrier).
        public long Frame = frame;
        public readonly bool Owner = owner;
    }
    // Current contacts, unordered (removal swaps the last one in). Arrays past the first come
    // from the physics pool and go back to it as the count falls, so crowds don't allocate.
    internal Contact[] contacts = new Contact[Physics2D.SmallContacts];
    internal int contactCount;

    /// <summary>Some component on this node listens for trigger stays (refreshed on enable).</summary>
    internal bool wantsStay;

    protected override void OnEnable()
    {
        wantsStay = false;
        // The list itself, not the read-only view: enumerating the view boxes an enumerator on every enable.
        foreach (var c in Node.components) wantsStay |= c.wantsStayCall;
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
    // Per layer in use: each bucket's entry count and where its entries start in the sorted entry
    // array, and the buckets in use in ascending order, so layers that ignore each other are never
    // paired and a frame reads and clears only the buckets its boxes cover.
    private sealed class LayerGrid
    {
        public readonly int[] Count = new int[Buckets];
        public readonly int[] Start = new int[Buckets];
        public int[] Used = new int[64];
        public int UsedCount;
        // The buckets in use as bits, read in ascending order to list them sorted without a sort.
        public readonly ulong[] UsedBits = new ulong[Buckets / 64];
    }
    private readonly LayerGrid?[] layers = new LayerGrid[32];
    private readonly uint[] layerMaskOr = new uint[32];

    // A grid entry: one per (collider, cell) the box covers.
    private struct Entry
    {
        public int Collider, Cx, Cy, Bucket;
    }

    // Per-collider data copied into one flat array for the pair loop (fewer pointer chases).
    private struct Slot
    {
        public RectF Box;
        public float XMax, YMax;
        public uint LayerBit, Mask;
        // The cell holding the box's lower-left corner: a pair counts where the later of the two starts.
        public int X0, Y0;
        public int Layer;
        public bool Trigger;
    }

    // Entries in the order boxes cover cells, then bucket by bucket (a counting sort), each
    // bucket newest first: scanning a bucket reads memory in order instead of chasing links.
    private Entry[] entries = new Entry[256];
    private Entry[] sorted = new Entry[256];
    private int entryCount;
    private Slot[] slots = new Slot[256];
    private readonly List<(Collider A, Collider B, TriggerCall Kind)> callbacks = new();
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
        for (int i = c.contactCount - 1; i >= 0; i--)
        {
            var other = c.contacts[i].Other;
            RemoveContactAt(c, i);
            RemoveContact(other, c);
            ContactCount--;
            Dispatch(c, other, TriggerCall.Exit);
        }
    }

    private void RemoveContact(Collider from, Collider other)
    {
        var l = from.contacts;
        for (int i = 0; i < from.contactCount; i++)
        {
            if (l[i].Other == other) { RemoveContactAt(from, i); return; }
        }
    }

    internal const int SmallContacts = 16;
    // Free contact arrays by size: index k holds arrays of SmallContacts << k entries (a collider's
    // first array joins them when it grows).
    private readonly Stack<Collider.Contact[]>[] contactPool = new Stack<Collider.Contact[]>[24];

    private void AddContact(Collider c, Collider other, bool owner)
    {
        if (c.contactCount == c.contacts.Length) Resize(c, c.contacts.Length * 2);
        c.contacts[c.contactCount++] = new Collider.Contact(other, frame, owner);
    }

    /// <summary>Removes by moving the last contact into the gap.</summary>
    private void RemoveContactAt(Collider c, int i)
    {
        int last = --c.contactCount;
        c.contacts[i] = c.contacts[last];
        c.contacts[last] = default;
        // Give a big array back once a quarter of it is in use (half, not a quarter, so a count
        // hovering at a boundary does not trade arrays every frame).
        int cap = c.contacts.Length;
        if (cap > SmallContacts && c.contactCount <= cap / 4) Resize(c, cap / 2);
    }

    private void Resize(Collider c, int size)
    {
        var old = c.contacts;
        var next = Rent(size);
        Array.Copy(old, next, c.contactCount);
        Array.Clear(old);
        int k = SizeClass(old.Length);
        if (k > 0) outNow[k]--;
        (contactPool[k] ??= new()).Push(old);
        c.contacts = next;
    }

    private Collider.Contact[] Rent(int size)
    {
        int k = SizeClass(size);
        if (k > 0 && ++outNow[k] > outPeak[k]) outPeak[k] = outNow[k];
        var free = contactPool[k];
        return free is not null && free.Count > 0 ? free.Pop() : new Collider.Contact[size];
    }

    // Per size class past the first: arrays out with colliders now, and the most out at once so far.
    private readonly int[] outNow = new int[24], outPeak = new int[24];

    /// <summary>
    /// Makes contact arrays ahead so that colliders can take up to <paramref name="mostPerCollider"/>
    /// contacts each without allocating: every size class up to that holds one array more than the
    /// most ever out at once (at least two), and the free lists have room for every array.
    /// </summary>
    public void ReserveContacts(int mostPerCollider)
    {
        // The first arrays come back to the first class's free list as their colliders grow.
        (contactPool[0] ??= new()).EnsureCapacity(Math.Max(colliders.Count, contactPool[0].Count) + 64);
        // Such a box entering (or leaving) gives that many calls in one frame.
        callbacks.EnsureCapacity(2 * mostPerCollider);
        for (int k = 1; k < contactPool.Length && SmallContacts << (k - 1) < mostPerCollider; k++)
        {
            var free = contactPool[k] ??= new();
            int want = Math.Max(2, outPeak[k] + 1) - outNow[k];
            free.EnsureCapacity(Math.Max(want, 0) + outNow[k] + 4);
            while (free.Count < want) free.Push(new Collider.Contact[SmallContacts << k]);
        }
    }

    private static int SizeClass(int size) => System.Numerics.BitOperations.Log2((uint)(size / SmallContacts));

    internal void OnDeactivated(Node n) { }
    internal void OnComponentDestroyed(Component c) { if (c is Collider col) Remove(col); }

    internal void Step()
    {
        frame++;
        inv = 1f / CellSize;
        if (slots.Length < colliders.Count) Array.Resize(ref slots, Math.Max(colliders.Count, slots.Length * 2));
        uint usedLayers = 0;
        foreach (var c in colliders) usedLayers |= 1u << c.Layer;
        for (int l = 0; l < 32; l++)
        {
            layerMaskOr[l] = 0;
            var g = layers[l];
            if (g is not null)
            {
                // Only the buckets last frame used hold counts.
                for (int u = 0; u < g.UsedCount; u++) g.Count[g.Used[u]] = 0;
                g.UsedCount = 0;
            }
            if ((usedLayers & (1u << l)) != 0) layers[l] ??= new LayerGrid();
        }
        entryCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.UpdateBox();
            var b = c.worldBox;
            ref var slot = ref slots[i];
            if (!InWorld(b))
            {
                // A box the grid cannot index (a coordinate saturating the cell number would make the
                // cell loop below endless) is simply not paired; its old contacts end.
                slot.Box = b;
                slot.Layer = c.Layer;
                continue;
            }
            int x0 = Cell(b.X), x1 = Cell(b.XMax), y0 = Cell(b.Y), y1 = Cell(b.YMax);
            slot.Box = b;
            slot.XMax = b.XMax;
            slot.YMax = b.YMax;
            slot.LayerBit = 1u << c.Layer;
            slot.Mask = c.Mask;
            slot.Trigger = c.IsTrigger;
            slot.X0 = x0;
            slot.Y0 = y0;
            slot.Layer = c.Layer;
            layerMaskOr[c.Layer] |= c.Mask;
            var counts = layers[c.Layer]!;
            // Huge boxes would fill the grid; clamp their span.
            if (x1 - x0 > 64) x1 = x0 + 64;
            if (y1 - y0 > 64) y1 = y0 + 64;
            for (int cx = x0; cx <= x1; cx++)
                for (int cy = y0; cy <= y1; cy++)
                    Insert(counts, cx, cy, i);
        }
        SortEntries(usedLayers);

        callbacks.Clear();
        for (int la = 0; la < 32; la++)
        {
            if ((usedLayers & (1u << la)) == 0) continue;
            for (int lb = la; lb < 32; lb++)
            {
                if ((usedLayers & (1u << lb)) == 0) continue;
                if ((layerMaskOr[la] & (1u << lb)) == 0 || (layerMaskOr[lb] & (1u << la)) == 0) continue;
                PairLayers(layers[la]!, layers[lb]!, la == lb);
            }
        }

        // Contacts not seen this frame have ended.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            for (int k = c.contactCount - 1; k >= 0; k--)
            {
                var ct = c.contacts[k];
                if (!ct.Owner || ct.Frame == frame) continue;
                RemoveContactAt(c, k);
                RemoveContact(ct.Other, c);
                ContactCount--;
                callbacks.Add((c, ct.Other, TriggerCall.Exit));
            }
        }

        for (int i = 0; i < callbacks.Count; i++)
        {
            var (a, b, kind) = callbacks[i];
            if (kind != TriggerCall.Exit && (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled)) continue;
            Dispatch(a, b, kind);
        }
    }

    private int Cell(float v) => (int)MathF.Floor(v * inv);

    /// <summary>Colliders farther out than this (world units), or not finite, are left out of the pairing.</summary>
    public const float WorldLimit = 100_000f;

    private static bool InWorld(RectF b)
        => b.X >= -WorldLimit && b.Y >= -WorldLimit && b.XMax <= WorldLimit && b.YMax <= WorldLimit;

    /// <summary>Groups the entries by layer and bucket, each bucket's newest entry first.</summary>
    private void SortEntries(uint usedLayers)
    {
        // Each bucket's start becomes its end first; filling from the end brings it back to the start.
        // Buckets are laid out in ascending order, as the pair scan reads them.
        int end = 0;
        for (int l = 0; l < 32; l++)
        {
            if ((usedLayers & (1u << l)) == 0) continue;
            var g = layers[l]!;
            var used = g.Used;
            var bits = g.UsedBits;
            int k = 0;
            for (int w = 0; w < bits.Length; w++)
            {
                ulong word = bits[w];
                if (word == 0) continue;
                bits[w] = 0;
                do
                {
                    int b = (w << 6) | System.Numerics.BitOperations.TrailingZeroCount(word);
                    word &= word - 1;
                    used[k++] = b;
                    end += g.Count[b];
                    g.Start[b] = end;
                } while (word != 0);
            }
        }
        if (sorted.Length < entryCount) sorted = new Entry[entries.Length];
        // Filling each bucket from its end in entry order leaves the newest entry first and each
        // bucket's start in its slot.
        var sl = slots;
        for (int e = 0; e < entryCount; e++)
        {
            ref readonly var en = ref entries[e];
            var starts = layers[sl[en.Collider].Layer]!.Start;
            sorted[--starts[en.Bucket]] = en;
        }
    }

    private void PairLayers(LayerGrid ga, LayerGrid gb, bool same)
    {
        var ent = sorted;
        var sl = slots;
        var countB = gb.Count;
        var used = ga.Used.AsSpan(0, ga.UsedCount);
        for (int u = 0; u < used.Length; u++)
        {
            int bucket = used[u];
            int nb = countB[bucket];
            if (nb == 0) continue;
            int b0 = gb.Start[bucket], b1 = b0 + nb;
            int a0 = ga.Start[bucket], a1 = a0 + ga.Count[bucket];
            for (int e1 = a0; e1 < a1; e1++)
            {
                ref readonly var entA = ref ent[e1];
                int ia = entA.Collider, cx = entA.Cx, cy = entA.Cy;
                ref readonly var a = ref sl[ia];
                for (int e2 = same ? e1 + 1 : b0; e2 < b1; e2++)
                {
                    ref readonly var entB = ref ent[e2];
                    int ib = entB.Collider;
                    ref readonly var b = ref sl[ib];
                    // One branch for the whole test: these outcomes are close to random, and a
                    // mispredicted branch per test costs more than evaluating them all.
                    // The pair counts only in the cell where the overlap begins (floor is monotonic,
                    // so that is the larger of the two start cells on each axis).
                    bool hit = (entB.Cx == cx) & (entB.Cy == cy) & (ia != ib)
                        & (Math.Max(a.X0, b.X0) == cx) & (Math.Max(a.Y0, b.Y0) == cy)
                        & ((a.Mask & b.LayerBit) != 0) & ((b.Mask & a.LayerBit) != 0)
                        & (a.Trigger | b.Trigger)
                        & (a.Box.X < b.XMax) & (b.Box.X < a.XMax) & (a.Box.Y < b.YMax) & (b.Box.Y < a.YMax);
                    if (hit) Touch(colliders[ia], colliders[ib]);
                }
            }
        }
    }

    private void Touch(Collider a, Collider b)
    {
        // The owner side (a) keeps the frame stamp; b only keeps a back-reference for removal.
        var l = a.contacts.AsSpan(0, a.contactCount);
        for (int i = 0; i < l.Length; i++)
        {
            ref var ct = ref l[i];
            if (ct.Other != b || !ct.Owner) continue;
            if (ct.Frame == frame) return;
            ct.Frame = frame;
            if (a.wantsStay || b.wantsStay) callbacks.Add((a, b, TriggerCall.Stay));
            return;
        }
        AddContact(a, b, true);
        AddContact(b, a, false);
        ContactCount++;
        callbacks.Add((a, b, TriggerCall.Enter));
    }

    private void Dispatch(Collider a, Collider b, TriggerCall kind)
    {
        Send(a, b, kind);
        Send(b, a, kind);
    }

    private void Send(Collider self, Collider other, TriggerCall kind)
    {
        if (self.IsDestroyed) return;
        var comps = self.Node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.wantsTriggers || (kind == TriggerCall.Stay && !c.wantsStayCall)) continue;
            if (kind == TriggerCall.Exit || c.IsActiveAndEnabled) world.SafeTrigger(c, kind, other);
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

    private void Insert(LayerGrid g, int cx, int cy, int colliderIndex)
    {
        if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        int bucket = Bucket(cx, cy);
        ref var e = ref entries[entryCount++];
        e.Collider = colliderIndex;
        e.Cx = cx;
        e.Cy = cy;
        e.Bucket = bucket;
        if (g.Count[bucket]++ == 0)
        {
            if (g.UsedCount == g.Used.Length) Array.Resize(ref g.Used, g.Used.Length * 2);
            g.Used[g.UsedCount++] = bucket;
            g.UsedBits[bucket >> 6] |= 1UL << bucket;
        }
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
