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

/// <summary>
/// A floating number: rises, pops in and fades; can follow a transform. A handle on one slot of its
/// spawner's arrays (numbers have no node of their own: a fight keeps hundreds alive), the same
/// handle each time the slot is taken again.
/// </summary>
public sealed class DamagePopup
{
    private readonly PopupSpawner owner;
    internal readonly int slot;

    internal DamagePopup(PopupSpawner owner, int slot)
    {
        this.owner = owner;
        this.slot = slot;
    }

    private ref PopupSpawner.Number N => ref owner.numbers[slot];

    public PopupTemplate Template => N.Template;
    public Color Color { get => N.Color; set => N.Color = value; }
    public float Scale { get => N.Scale; set => N.Scale = value; }
    public bool IsDone => N.Age >= N.Template.Lifetime;
    /// <summary>Shown now (not yet ended and back in the pool).</summary>
    public bool IsShown => N.Live;
    /// <summary>Where the number started, moved with the transform it follows (before its rise).</summary>
    public Vector2 BasePosition => N.Base;
    /// <summary>Where it is drawn now, in world units (its base plus the rise so far).</summary>
    public Vector2 Position => N.Pos;
    /// <summary>Share of the lifetime gone, 0 to 1.</summary>
    public float Progress => N.Progress;
    /// <summary>The text shown (a number's string is made when asked).</summary>
    public string Text => N.Block.Source;

    public DamagePopup FollowTransform(Node target)
    {
        ref var n = ref N;
        n.Follow = target;
        n.FollowOffset = n.Origin - target.Position2;
        return this;
    }

    /// <summary>The transform this number follows, if any.</summary>
    public Node? Following => N.Follow;

    /// <summary>
    /// A number that grows: new text, and the clock wound back to early in its life so it stays in
    /// sight while hits keep adding to it.
    /// </summary>
    public DamagePopup Grow(string text, float keepShare = 0.25f)
    {
        ref var n = ref N;
        n.Block.Set(text, rich: false);
        // Wider or narrower now: measured again when next drawn.
        n.MeasuredWith = null;
        n.Age = MathF.Min(n.Age, n.Template.Lifetime * keepShare);
        return this;
    }

    /// <summary>As <see cref="Grow(string, float)"/>, showing the template's prefix and a number
    /// written in place, so a total that keeps growing makes no string.</summary>
    public DamagePopup Grow(int number, float keepShare = 0.25f)
    {
        ref var n = ref N;
        n.Block.SetNumber(n.Template.Prefix, number);
        n.MeasuredWith = null;
        n.Age = MathF.Min(n.Age, n.Template.Lifetime * keepShare);
        return this;
    }

    public DamagePopup SetScale(float s) { Scale = s; return this; }
    public DamagePopup SetColor(Color c) { Color = c; return this; }
}

/// <summary>Steps and draws every number of one spawner: one component for all of them.</summary>
internal sealed class PopupLayer : Component, IDrawable
{
    internal PopupSpawner spawner = null!;
    protected override void Update() => spawner.Step(Time.DeltaTime);
    protected override void OnDestroy() => spawner.LayerGone();
    public void Submit(DrawContext ctx) => spawner.Submit(ctx, Node);
}

/// <summary>
/// Spawns pooled numbers drawn under one parent; numbers return to the pool when they end. The
/// numbers live in one array of plain data, stepped and drawn by one component in slot order (the
/// order they were first made in, as their nodes used to be).
/// </summary>
public sealed class PopupSpawner
{
    private readonly World world;
    private readonly PopupLayer? layer;

    internal struct Number
    {
        public DamagePopup Handle;
        public PopupTemplate Template;
        public TextBlock Block;
        public Node? Follow;
        public Vector2 Origin, Base, FollowOffset, Pos;
        public float Age, Scale, Width;
        public Color Color;
        public bool Live;
        /// <summary>Where this number sits in the fresh list, or -1.</summary>
        public int FreshIndex;
        /// <summary>The measurer its width was taken with (the host may set another).</summary>
        public ITextMeasurer? MeasuredWith;

        public readonly float Progress => Template.Lifetime > 0 ? MathUtil.Clamp01(Age / Template.Lifetime) : 1;
    }
    internal Number[] numbers = new Number[64];
    private int numberCount;
    private readonly Stack<int> free = new();
    private bool layerGone;
    // Numbers that may still hold a slot, with copies of what the search reads (a flat array: a
    // heavy fight has a few hundred fresh numbers and spawns a dozen a frame). One seen past its
    // fresh share leaves (its age only grows until it is begun again).
    private struct Fresh
    {
        public int Slot;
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
    /// <summary>The most numbers shown at once so far.</summary>
    public int Peak { get; private set; }

    public PopupSpawner(World world, Node parent)
    {
        this.world = world;
        var n = world.CreateNode("numbers", parent);
        layer = n.AddComponent<PopupLayer>();
        layer.spawner = this;
        // A parent already gone: numbers are kept but never shown.
        layerGone = !Node.Alive(parent);
    }

    internal void LayerGone() => layerGone = true;

    public DamagePopup Spawn(PopupTemplate template, Vector3 worldPos, float number)
        => Spawn(template, new Vector2(worldPos.X, worldPos.Y), (int)number);

    /// <summary>A number shown after the template's prefix, its digits written in place (no string is made).</summary>
    public DamagePopup Spawn(PopupTemplate template, Vector2 worldPos, int number)
    {
        ref var n = ref Take(template, worldPos);
        n.Block.SetNumber(template.Prefix, number);
        return n.Handle;
    }

    public DamagePopup Spawn(PopupTemplate template, Vector2 worldPos, string text)
    {
        ref var n = ref Take(template, worldPos);
        n.Block.Set(text, rich: false);
        return n.Handle;
    }

    /// <summary>A pooled number started at the first free stack slot by the spot; the caller sets its text.</summary>
    private ref Number Take(PopupTemplate template, Vector2 worldPos)
    {
        if (free.Count == 0) Make();
        int i = free.Pop();
        var at = worldPos + StackSlots[FreeSlot(worldPos) % StackSlots.Length];
        ref var n = ref numbers[i];
        // A pooled number had ended, so the search above has just dropped it: it is listed once.
        if (n.FreshIndex < 0)
        {
            if (freshCount == fresh.Length) Array.Resize(ref fresh, fresh.Length * 2);
            n.FreshIndex = freshCount;
            fresh[freshCount++] = new Fresh { Slot = i, Bucket = -1, Prev = -1, Next = -1 };
        }
        n.Template = template;
        n.Age = 0;
        n.Origin = at;
        n.Base = at;
        n.Pos = at;
        n.Follow = null;
        n.Scale = 1f;
        n.Color = template.Color;
        n.Block.FontSize = template.FontSize;
        n.Block.OutlineColor = template.OutlineColor;
        n.MeasuredWith = null;
        n.Live = true;
        Track(i);
        Live++;
        if (Live > Peak) Peak = Live;
        return ref n;
    }

    /// <summary>Makes numbers ahead until this many can show at once without making one mid-fight.</summary>
    public void Reserve(int count)
    {
        int from = numberCount;
        if (count <= from) return;
        if (numbers.Length < count) Array.Resize(ref numbers, count);
        if (fresh.Length < count) Array.Resize(ref fresh, count);
        while (numberCount < count) New(numberCount++);
        // Lowest first, as slots made one at a time would be taken.
        free.EnsureCapacity(count);
        for (int i = count - 1; i >= from; i--) free.Push(i);
    }

    private void Make()
    {
        if (numberCount == numbers.Length) Array.Resize(ref numbers, numbers.Length * 2);
        New(numberCount);
        free.Push(numberCount++);
    }

    private void New(int i)
    {
        var block = new TextBlock { Outline = true, Wrap = false };
        // Gives the block its digits and its run list now rather than at its first number.
        block.SetNumber("", 0);
        block.Set("", rich: false);
        numbers[i] = new Number { Handle = new DamagePopup(this, i), Block = block, FreshIndex = -1 };
        Created++;
    }

    /// <summary>Ages, follows and raises every shown number; ends the ones whose life is over.</summary>
    internal void Step(float dt)
    {
        for (int i = 0; i < numberCount; i++)
        {
            ref var n = ref numbers[i];
            if (!n.Live) continue;
            n.Age += dt;
            n.Base = Node.Alive(n.Follow) ? n.Follow.Position2 + n.FollowOffset : n.Origin;
            if (n.FreshIndex >= 0) Track(i);
            float t = n.Progress;
            // Ease out: fast rise that settles.
            float rise = n.Template.Rise * (1 - (1 - t) * (1 - t));
            n.Pos = n.Base + new Vector2(0, rise);
            if (n.Age >= n.Template.Lifetime) Release(i);
        }
    }

    internal void Submit(DrawContext ctx, Node owner)
    {
        if (layerGone) return;
        var measurer = ctx.World.TextMeasurer;
        float ppu = ctx.Camera.PixelsPerUnit;
        for (int i = 0; i < numberCount; i++)
        {
            ref var n = ref numbers[i];
            if (!n.Live) continue;
            float t = n.Progress;
            float pop = t < 0.15f ? 0.6f + t / 0.15f * 0.6f : t < 0.3f ? 1.2f - (t - 0.15f) / 0.15f * 0.2f : 1f;
            // Full strength for most of the life, so a number can be read before it goes.
            float alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
            float px = n.Scale * pop / ppu; // one label unit = one canvas pixel at scale 1
            var m = Affine2.TRS(n.Pos.X, n.Pos.Y, 0, px, px);
            if (n.MeasuredWith != measurer)
            {
                n.Width = n.Block.PreferredWidth(measurer) + 8;
                n.MeasuredWith = measurer;
                n.Block.Size = new Vector2(n.Width, n.Block.FontSize * 1.3f);
            }
            var size = n.Block.Size;
            var rect = new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
            ctx.AddText(owner, m, rect, n.Block, n.Color.WithAlpha(n.Color.A * alpha), SortingLayers.IndexOf(n.Template.SortingLayer), n.Template.SortingOrder, false);
        }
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
        // Risen clear, or gone with its parent: forget it.
        if (!q.IsFresh || layerGone)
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


    private void Track(int slot)
    {
        ref var n = ref numbers[slot];
        int i = n.FreshIndex;
        ref var q = ref fresh[i];
        var basePos = n.Base;
        q.Base = basePos;
        q.IsFresh = n.Progress < FreshFor;
        // Far out or not a number, the entry stays off the grid and only a full read finds it.
        int bucket = MathF.Abs(basePos.X) < 10000f && MathF.Abs(basePos.Y) < 10000f ? BucketOf(CellX(basePos.X), CellY(basePos.Y)) : -1;
        if (bucket == q.Bucket) return;
        Unlink(i);
        if (bucket >= 0) Link(i, bucket);
    }

    private void RemoveFresh(int i)
    {
        Unlink(i);
        numbers[fresh[i].Slot].FreshIndex = -1;
        int last = --freshCount;
        if (i != last)
        {
            // The last entry moves into the gap; its bucket neighbours now point at slot i.
            ref var m = ref fresh[i];
            m = fresh[last];
            numbers[m.Slot].FreshIndex = i;
            if (m.Bucket >= 0)
            {
                if (m.Prev >= 0) fresh[m.Prev].Next = i; else bucketHead[m.Bucket] = i;
                if (m.Next >= 0) fresh[m.Next].Prev = i;
            }
        }
        fresh[last] = default;
    }

    private void Release(int i)
    {
        ref var n = ref numbers[i];
        if (!n.Live) return;
        n.Live = false;
        // What it followed may be let go of.
        n.Follow = null;
        free.Push(i);
        Live--;
    }
}
