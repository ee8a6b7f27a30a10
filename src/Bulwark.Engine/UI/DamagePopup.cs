using System.Globalization;
using System.Numerics;
using Bulwark.Engine.Drawing;

namespace Bulwark.Engine.UI;

/// <summary>How a kind of floating number looks and moves.</summary>
public sealed class PopupTemplate
{
    public string Name { get; init; } = "popup";
    public float FontSize { get; init; } = 34;
    public Color Color { get; init; } = Color.White;
    public float Lifetime { get; init; } = 0.8f;
    /// <summary>World units risen over the lifetime.</summary>
    public float Rise { get; init; } = 0.6f;
    public string Prefix { get; init; } = "";
    public string SortingLayer { get; init; } = "coverUI";
    public int SortingOrder { get; init; } = 100;
    public Color OutlineColor { get; init; } = new(0, 0, 0, 0.8f);
}

/// <summary>A floating number: rises, pops in and fades; can follow a transform.</summary>
public sealed class DamagePopup : Component, IDrawable
{
    private readonly TextBlock block = new() { Outline = true, Wrap = false };
    private float age;
    private Vector2 origin;
    private Vector2 basePos;
    private Node? follow;
    private Vector2 followOffset;
    internal PopupSpawner? owner;
    /// <summary>Where this number sits in its spawner's fresh list, or -1.</summary>
    internal int freshIndex = -1;

    public PopupTemplate Template { get; internal set; } = new();
    public Color Color { get; set; } = Color.White;
    public float Scale { get; set; } = 1f;
    public bool IsDone => age >= Template.Lifetime;
    /// <summary>Where the number started, moved with the transform it follows (before its rise).</summary>
    public Vector2 BasePosition => basePos;
    /// <summary>Share of the lifetime gone, 0 to 1.</summary>
    public float Progress => Template.Lifetime > 0 ? MathUtil.Clamp01(age / Template.Lifetime) : 1;
    public string Text => block.Source;

    internal void Begin(PopupTemplate t, Vector2 worldPos, string text)
    {
        Template = t;
        age = 0;
        origin = worldPos;
        basePos = worldPos;
        follow = null;
        Scale = 1f;
        Color = t.Color;
        block.FontSize = t.FontSize;
        block.OutlineColor = t.OutlineColor;
        block.Set(text, rich: false);
        Node.Position2 = worldPos;
        if (freshIndex >= 0) owner!.Track(this, basePos);
    }

    public DamagePopup FollowTransform(Node target)
    {
        follow = target;
        followOffset = origin - target.Position2;
        return this;
    }

    /// <summary>The transform this number follows, if any.</summary>
    public Node? Following => follow;

    /// <summary>
    /// A number that grows: new text, and the clock wound back to early in its life so it stays in
    /// sight while hits keep adding to it.
    /// </summary>
    public DamagePopup Grow(string text, float keepShare = 0.25f)
    {
        block.Set(text, rich: false);
        age = MathF.Min(age, Template.Lifetime * keepShare);
        return this;
    }

    public DamagePopup SetScale(float s) { Scale = s; return this; }
    public DamagePopup SetColor(Color c) { Color = c; return this; }

    protected override void Update()
    {
        age += Time.DeltaTime;
        basePos = Node.Alive(follow) ? follow.Position2 + followOffset : origin;
        if (freshIndex >= 0) owner!.Track(this, basePos);
        float t = Template.Lifetime > 0 ? MathUtil.Clamp01(age / Template.Lifetime) : 1;
        // Ease out: fast rise that settles.
        float rise = Template.Rise * (1 - (1 - t) * (1 - t));
        Node.Position2 = basePos + new Vector2(0, rise);
        if (age >= Template.Lifetime) owner?.Release(this);
    }

    protected override void OnDestroy() => owner?.Forget(this);

    public void Submit(DrawContext ctx)
    {
        float t = Template.Lifetime > 0 ? MathUtil.Clamp01(age / Template.Lifetime) : 1;
        float pop = t < 0.15f ? 0.6f + t / 0.15f * 0.6f : t < 0.3f ? 1.2f - (t - 0.15f) / 0.15f * 0.2f : 1f;
        // Full strength for most of the life, so a number can be read before it goes.
        float alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        float px = Scale * pop / ctx.Camera.PixelsPerUnit; // one label unit = one canvas pixel at scale 1
        var m = Affine2.TRS(Node.Position2.X, Node.Position2.Y, 0, px, px);
        float w = block.PreferredWidth(ctx.World.TextMeasurer) + 8;
        block.Size = new Vector2(w, block.FontSize * 1.3f);
        var rect = new RectF(-w / 2, -block.Size.Y / 2, w, block.Size.Y);
        ctx.AddText(Node, m, rect, block, Color.WithAlpha(Color.A * alpha), SortingLayers.IndexOf(Template.SortingLayer), Template.SortingOrder, false);
    }
}

/// <summary>Spawns pooled popups under one parent; popups return to the pool when they end.</summary>
public sealed class PopupSpawner
{
    private readonly World world;
    private readonly Node parent;
    private readonly Stack<DamagePopup> free = new();
    // Numbers that may still hold a slot, with copies of what the search reads (a flat array: a
    // heavy fight has a few hundred fresh numbers and spawns a dozen a frame). One seen past its
    // fresh share leaves (its age only grows until it is begun again).
    private struct Fresh
    {
        public DamagePopup Popup;
        public Vector2 Base;
        // Still under its fresh share of life; age and lifetime change only when the number tells us.
        public bool IsFresh;
        // The grid bucket holding this entry (-1: none) and its neighbours in that bucket's list.
        public int Bucket, Prev, Next;
    }
    private Fresh[] fresh = new Fresh[64];
    private int freshCount;

    // A coarse grid over the start positions, hashed into buckets, so a search reads the few cells
    // around its spot: a fight's numbers pile up where the monsters meet the heroes, but not all in one place.
    private const int GridBuckets = 256;
    private const float CellW = 0.6f, CellH = 0.9f, InvCellW = 1 / CellW, InvCellH = 1 / CellH;
    private readonly int[] bucketHead = NewHeads();

    private static int[] NewHeads()
    {
        var h = new int[GridBuckets];
        Array.Fill(h, -1);
        return h;
    }

    /// <summary>
    /// Where a number goes when others are still fresh at the same spot (world units from the asked
    /// position): beside and above them in turn, so hits that land together stay readable.
    /// </summary>
    public static readonly Vector2[] StackSlots =
    {
        new(0, 0), new(0.34f, 0.22f), new(-0.34f, 0.22f), new(0.17f, 0.44f),
        new(-0.17f, 0.44f), new(0.36f, 0.66f), new(-0.36f, 0.66f), new(0, 0.66f),
    };
    /// <summary>A slot is taken when a fresh number's start lies closer than this to it (world units, each axis).</summary>
    public static readonly Vector2 SlotClearance = new(0.22f, 0.15f);
    /// <summary>A number stops holding its slot once this share of its life has gone (it has risen clear by then).</summary>
    public const float FreshFor = 0.5f;

    public int Live { get; private set; }
    public int Created { get; private set; }

    public PopupSpawner(World world, Node parent)
    {
        this.world = world;
        this.parent = parent;
    }

    public DamagePopup Spawn(PopupTemplate template, Vector3 worldPos, float number)
        => Spawn(template, new Vector2(worldPos.X, worldPos.Y), template.Prefix + ((int)number).ToString(CultureInfo.InvariantCulture));

    public DamagePopup Spawn(PopupTemplate template, Vector2 worldPos, string text)
    {
        DamagePopup? p = null;
        while (free.Count > 0 && p is null)
        {
            var c = free.Pop();
            if (Component.Alive(c)) p = c;
        }
        if (p is null)
        {
            var n = world.CreateNode(template.Name, parent);
            p = n.AddComponent<DamagePopup>();
            p.owner = this;
            Created++;
        }
        var at = worldPos + StackSlots[FreeSlot(worldPos) % StackSlots.Length];
        p.Node.SetActive(true);
        // A pooled number had ended, so the search above has just dropped it: it is listed once.
        if (p.freshIndex < 0)
        {
            if (freshCount == fresh.Length) Array.Resize(ref fresh, fresh.Length * 2);
            p.freshIndex = freshCount;
            fresh[freshCount++] = new Fresh { Popup = p, Bucket = -1, Prev = -1, Next = -1 };
        }
        p.Begin(template, at, text);
        Live++;
        return p;
    }

    /// <summary>The first stack slot no fresh number stands on (the least crowded when all are taken).</summary>
    private int FreeSlot(Vector2 at)
    {
        // Numbers stay listed until seen past their fresh share; sweeping the whole list only when it
        // has doubled keeps it short while each search tests freshness for the nearby ones alone.
        if (freshCount >= sweptCount * 2 + 16) Sweep();
        // One bit per stack slot (there are eight).
        int slots = StackSlots.Length;
        uint all = (1u << slots) - 1, taken = 0;
        int near = 0;
        // Cells that can hold a start closer than 0.6 by 0.9 (with a margin for rounding). Starts are
        // on the grid within 10000 units of the origin, so a spot past 9000 (or not a number) reads
        // every entry instead.
        if (!(MathF.Abs(at.X) < 9000f && MathF.Abs(at.Y) < 9000f))
        {
            for (int i = freshCount - 1; i >= 0; i--) Consider(i, at, ref near, ref taken, all, slots);
        }
        else
        {
            int x0 = CellX(at.X - 0.61f), x1 = CellX(at.X + 0.61f), y0 = CellY(at.Y - 0.91f), y1 = CellY(at.Y + 0.91f);
            Span<int> seen = stackalloc int[16];
            int seenCount = 0;
            for (int cx = x0; cx <= x1; cx++)
                for (int cy = y0; cy <= y1; cy++)
                {
                    int bucket = BucketOf(cx, cy);
                    // Two cells may share a bucket: read each bucket once.
                    if (seen[..seenCount].Contains(bucket)) continue;
                    seen[seenCount++] = bucket;
                    for (int i = bucketHead[bucket]; i >= 0;)
                    {
                        int next = fresh[i].Next;
                        // A removal moves the last entry into slot i: when that was the next one, go on from i.
                        if (Consider(i, at, ref near, ref taken, all, slots) && next == freshCount) next = i;
                        i = next;
                    }
                }
        }
        if (near == 0) return 0;
        for (int k = 0; k < slots; k++)
            if ((taken & (1u << k)) == 0) return k;
        return near;
    }

    /// <summary>Counts entry i when it is a fresh number near the spot, marking the slots it takes;
    /// true when it was removed instead.</summary>
    private bool Consider(int i, Vector2 at, ref int near, ref uint taken, uint all, int slots)
    {
        ref var q = ref fresh[i];
        var d = q.Base - at;
        if (!(MathF.Abs(d.X) < 0.6f && MathF.Abs(d.Y) < 0.9f)) return false;
        // Risen clear, or destroyed with its parent: forget it.
        if (!q.IsFresh || !Component.Alive(q.Popup))
        {
            RemoveFresh(i);
            return true;
        }
        near++;
        if (taken == all) return false;
        for (int k = 0; k < slots; k++)
            if (MathF.Abs(d.X - StackSlots[k].X) < SlotClearance.X && MathF.Abs(d.Y - StackSlots[k].Y) < SlotClearance.Y) taken |= 1u << k;
        return false;
    }

    private static int CellX(float x) => (int)MathF.Floor(x * InvCellW);
    private static int CellY(float y) => (int)MathF.Floor(y * InvCellH);

    private static int BucketOf(int cx, int cy)
    {
        unchecked
        {
            uint h = (uint)cx * 73856093u ^ (uint)cy * 19349663u;
            return (int)(h & (GridBuckets - 1));
        }
    }

    private void Link(int i, int bucket)
    {
        ref var q = ref fresh[i];
        q.Bucket = bucket;
        q.Prev = -1;
        q.Next = bucketHead[bucket];
        if (q.Next >= 0) fresh[q.Next].Prev = i;
        bucketHead[bucket] = i;
    }

    private void Unlink(int i)
    {
        ref var q = ref fresh[i];
        if (q.Bucket < 0) return;
        if (q.Prev >= 0) fresh[q.Prev].Next = q.Next; else bucketHead[q.Bucket] = q.Next;
        if (q.Next >= 0) fresh[q.Next].Prev = q.Prev;
        q.Bucket = q.Prev = q.Next = -1;
    }

    private int sweptCount;

    private void Sweep()
    {
        for (int i = freshCount - 1; i >= 0; i--)
            if (!fresh[i].IsFresh) RemoveFresh(i);
        sweptCount = freshCount;
    }


    internal void Track(DamagePopup p, Vector2 basePos)
    {
        int i = p.freshIndex;
        ref var q = ref fresh[i];
        q.Base = basePos;
        q.IsFresh = p.Progress < FreshFor;
        // Far out or not a number, the entry stays off the grid and only a full read finds it.
        int bucket = MathF.Abs(basePos.X) < 10000f && MathF.Abs(basePos.Y) < 10000f ? BucketOf(CellX(basePos.X), CellY(basePos.Y)) : -1;
        if (bucket == q.Bucket) return;
        Unlink(i);
        if (bucket >= 0) Link(i, bucket);
    }

    internal void Forget(DamagePopup p)
    {
        if (p.freshIndex >= 0) RemoveFresh(p.freshIndex);
    }

    private void RemoveFresh(int i)
    {
        Unlink(i);
        fresh[i].Popup.freshIndex = -1;
        int last = --freshCount;
        if (i != last)
        {
            // The last entry moves into the gap; its bucket neighbours now point at slot i.
            ref var m = ref fresh[i];
            m = fresh[last];
            m.Popup.freshIndex = i;
            if (m.Bucket >= 0)
            {
                if (m.Prev >= 0) fresh[m.Prev].Next = i; else bucketHead[m.Bucket] = i;
                if (m.Next >= 0) fresh[m.Next].Prev = i;
            }
        }
        fresh[last] = default;
    }

    internal void Release(DamagePopup p)
    {
        if (!p.Node.ActiveSelf) return;
        p.Node.SetActive(false);
        free.Push(p);
        Live--;
    }
}
