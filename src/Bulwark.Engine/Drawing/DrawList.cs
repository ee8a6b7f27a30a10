using System.Numerics;

namespace Bulwark.Engine.Drawing;

public enum DrawKind : byte { Quad, Text }

/// <summary>
/// One thing to draw this frame, already in canvas pixels (origin bottom-left, y up): a textured
/// quad (corners bottom-left, bottom-right, top-right, top-left) or a block of text.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public int SpriteId;
    public Vector2 P0, P1, P2, P3;
    /// <summary>Sub-rectangle of the sprite, 0..1 with v up.</summary>
    public float U0, V0, U1, V1;
    public Color Color;
    public ulong Key;
    public bool Clipped;
    public RectF Clip;
    public bool Pickable;
    public Node Owner;
    /// <summary>For text: the label's laid-out block.</summary>
    public TextBlock? Text;
    /// <summary>For text: canvas pixels per font unit (scale of the label on screen).</summary>
    public float TextScale;
    public int LayerIndex;
    public int Order;

    public readonly bool Contains(Vector2 p)
    {
        if (Clipped && !Clip.Contains(p)) return false;
        return Side(P0, P1, p) >= 0 && Side(P1, P2, p) >= 0 && Side(P2, P3, p) >= 0 && Side(P3, P0, p) >= 0
            || Side(P0, P1, p) <= 0 && Side(P1, P2, p) <= 0 && Side(P2, P3, p) <= 0 && Side(P3, P0, p) <= 0;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    public readonly RectF Bounds
    {
        get
        {
            float x0 = MathF.Min(MathF.Min(P0.X, P1.X), MathF.Min(P2.X, P3.X));
            float y0 = MathF.Min(MathF.Min(P0.Y, P1.Y), MathF.Min(P2.Y, P3.Y));
            float x1 = MathF.Max(MathF.Max(P0.X, P1.X), MathF.Max(P2.X, P3.X));
            float y1 = MathF.Max(MathF.Max(P0.Y, P1.Y), MathF.Max(P2.Y, P3.Y));
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }
}

/// <summary>Named sorting layers, drawn in this order.</summary>
public static class SortingLayers
{
    private static readonly string[] names = { "Background", "Default", "role", "effect", "UI", "coverUI", "top" };

    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 1;
        int i = Array.IndexOf(names, name);
        return i < 0 ? 1 : i;
    }

    public static string NameOf(int index) => index >= 0 && index < names.Length ? names[index] : "Default";
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(names);
}

/// <summary>Everything a renderer needs to submit items during the draw pass.</summary>
public sealed class DrawContext
{
    internal DrawList list = null!;
    private Camera camera = null!;
    // The camera's mapping, read once per scope rather than once per quad.
    private Vector2 camPos;
    private float camPpu;
    public Camera Camera
    {
        get => camera;
        internal set
        {
            camera = value;
            camPos = value.Position;
            camPpu = value.PixelsPerUnit;
        }
    }
    public bool InCanvas { get; internal set; }
    internal int groupLayer, groupOrder;
    internal bool inGroup;
    internal int canvasLayer, canvasOrder;
    internal bool clipped;
    internal RectF clip;
    internal bool inPlaceAsked;
    public float Alpha { get; internal set; } = 1f;

    public World World => list.World;

    /// <summary>Adds a quad of the given local rectangle of a node.</summary>
    public void AddQuad(Node owner, in Affine2 world, RectF local, int spriteId, Color color, int layer, int order, bool pickable,
        float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        // Written in place: a frame pushes thousands of these and the item is large. The camera's
        // mapping is read once for the four corners (the same sums as WorldToScreen, so the same bits).
        ref var item = ref list.Next();
        var camPos = this.camPos;
        float ppu = camPpu;
        var centre = new Vector2(Camera.CanvasWidth * 0.5f, Camera.CanvasHeight * 0.5f);
        item.Kind = DrawKind.Quad;
        item.SpriteId = spriteId;
        item.P0 = (world.Apply(new Vector2(local.X, local.Y)) - camPos) * ppu + centre;
        item.P1 = (world.Apply(new Vector2(local.XMax, local.Y)) - camPos) * ppu + centre;
        item.P2 = (world.Apply(new Vector2(local.XMax, local.YMax)) - camPos) * ppu + centre;
        item.P3 = (world.Apply(new Vector2(local.X, local.YMax)) - camPos) * ppu + centre;
        item.U0 = u0; item.V0 = v0; item.U1 = u1; item.V1 = v1;
        item.Color = color.WithAlpha(color.A * Alpha);
        item.Pickable = pickable;
        item.Owner = owner;
        item.Text = null;
        item.TextScale = 0;
        list.Commit(ref item, this, layer, order);
    }

    /// <summary>Adds a quad given directly in canvas pixels.</summary>
    public void AddScreenQuad(Node owner, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, int spriteId, Color color, int layer, int order)
    {
        ref var item = ref list.Next();
        item.Kind = DrawKind.Quad; item.SpriteId = spriteId; item.P0 = p0; item.P1 = p1; item.P2 = p2; item.P3 = p3;
        item.U0 = 0; item.V0 = 0; item.U1 = 1; item.V1 = 1; item.Color = color.WithAlpha(color.A * Alpha); item.Owner = owner;
        item.Pickable = false;
        item.Text = null;
        item.TextScale = 0;
        list.Commit(ref item, this, layer, order);
    }

    public void AddText(Node owner, in Affine2 world, RectF local, TextBlock text, Color tint, int layer, int order, bool pickable)
    {
        var p0 = Camera.WorldToScreen(world.Apply(new Vector2(local.X, local.Y)));
        var p1 = Camera.WorldToScreen(world.Apply(new Vector2(local.XMax, local.Y)));
        ref var item = ref list.Next();
        item.Kind = DrawKind.Text;
        item.SpriteId = -1;
        item.P0 = p0;
        item.P1 = p1;
        item.P2 = Camera.WorldToScreen(world.Apply(new Vector2(local.XMax, local.YMax)));
        item.P3 = Camera.WorldToScreen(world.Apply(new Vector2(local.X, local.YMax)));
        item.U0 = 0; item.V0 = 0; item.U1 = 0; item.V1 = 0;
        item.Color = tint.WithAlpha(tint.A * Alpha);
        item.Text = text;
        item.TextScale = local.W == 0 ? 1 : Vector2.Distance(p0, p1) / local.W;
        item.Pickable = pickable;
        item.Owner = owner;
        list.Commit(ref item, this, layer, order);
    }
}

/// <summary>
/// The frame's draw list: built after the frame's logic by walking the scene in child order.
/// Items sort by sorting layer and order (of their sorting group or canvas first), then by
/// submission order. Pointer hits use the same order, topmost first.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[1024];
    private int count;
    private int[] order = new int[1024];
    private ulong[] keys = new ulong[1024];
    private readonly DrawContext ctx = new();
    private int seq;

    public World World { get; }
    public int Count => count;
    public long BuildCount { get; private set; }

    internal DrawList(World world)
    {
        World = world;
        ctx.list = this;
    }

    /// <summary>Item i in draw order (0 is drawn first).</summary>
    public ref readonly DrawItem this[int i] => ref items[order[i]];

    /// <summary>The next item's slot; the caller sets every field it uses, then commits it.</summary>
    internal ref DrawItem Next()
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref order, order.Length * 2);
        }
        return ref items[count];
    }

    internal void Commit(ref DrawItem item, DrawContext c, int layer, int ord)
    {
        int pLayer, pOrder, sLayer, sOrder;
        if (c.inGroup) { pLayer = c.groupLayer; pOrder = c.groupOrder; sLayer = layer; sOrder = ord; }
        else if (c.InCanvas && layer < 0) { pLayer = c.canvasLayer; pOrder = c.canvasOrder; sLayer = 0; sOrder = 0; }
        else { pLayer = layer < 0 ? 1 : layer; pOrder = ord; sLayer = 0; sOrder = 0; }
        item.LayerIndex = pLayer;
        item.Order = pOrder;
        item.Key = ((ulong)(uint)(pLayer & 63) << 58)
                 | ((ulong)(uint)((pOrder + 32768) & 0xFFFF) << 42)
                 | ((ulong)(uint)(sLayer & 63) << 36)
                 | ((ulong)(uint)((sOrder + 32768) & 0xFFFF) << 20)
                 | ((ulong)(uint)seq & 0xFFFFFUL);
        seq++;
        item.Clipped = c.clipped;
        item.Clip = c.clipped ? c.clip : default;
        count++;
    }

    public void Build()
    {
        count = 0;
        seq = 0;
        BuildCount++;
        ctx.Camera = World.Cameras.Main;
        ctx.InCanvas = false;
        ctx.inGroup = false;
        ctx.clipped = false;
        ctx.Alpha = 1f;
        WalkRoots(World.PersistentRoots);
        WalkRoots(World.SceneRoots);
        if (keys.Length < items.Length)
        {
            keys = new ulong[items.Length];
            keysTmp = new ulong[items.Length];
            orderTmp = new int[items.Length];
        }
        bool inOrder = true;
        ulong first = count > 0 ? items[0].Key : 0, differ = 0;
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            ulong k = items[i].Key;
            if (i > 0 && k < keys[i - 1]) inOrder = false;
            keys[i] = k;
            differ |= k ^ first;
        }
        // Scenes often submit in drawing order already; the sort would leave the list as it is.
        if (!inOrder) SortBySortingKey(differ >> SeqBits);
    }

    // The radix sort's spare arrays and digit counts (four digits of 11 bits).
    private ulong[] keysTmp = new ulong[1024];
    private int[] orderTmp = new int[1024];
    private readonly int[] digitCounts = new int[4 << RadixBits];
    private const int RadixBits = 11, RadixMask = (1 << RadixBits) - 1, SeqBits = 20;

    /// <summary>
    /// Sorts by layer and order. Items are listed in submission order, so a stable sort on the key
    /// above its submission number gives the same order as sorting the whole key: a least-significant
    /// digit radix sort over those 44 bits, skipping digits every item shares (the inner layer and
    /// order are mostly zero).
    /// </summary>
    private void SortBySortingKey(ulong differ)
    {
        var counts = digitCounts;
        for (int pass = 0; pass < 4; pass++)
        {
            // A digit every item shares (the bits where no key differs from the first) needs no pass.
            if (((differ >> (pass * RadixBits)) & RadixMask) == 0) continue;
            var c = counts.AsSpan(pass << RadixBits, 1 << RadixBits);
            int shift = SeqBits + pass * RadixBits;
            c.Clear();
            for (int i = 0; i < count; i++) c[(int)((keys[i] >> shift) & RadixMask)]++;
            int sum = 0;
            for (int d = 0; d <= RadixMask; d++) { int n = c[d]; c[d] = sum; sum += n; }
            var kSrc = keys; var oSrc = order; var kDst = keysTmp; var oDst = orderTmp;
            for (int i = 0; i < count; i++)
            {
                ulong k = kSrc[i];
                int at = c[(int)((k >> shift) & RadixMask)]++;
                kDst[at] = k;
                oDst[at] = oSrc[i];
            }
            (keys, keysTmp) = (keysTmp, keys);
            (order, orderTmp) = (orderTmp, order);
        }
    }

    private void WalkRoots(IReadOnlyList<Node> roots)
    {
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    private void Walk(Node n)
    {
        if (!n.mayDraw || !n.ActiveInHierarchy) return;
        // Only the components that draw or scope drawing; disabled ones count: enabling a component tells no one.
        var comps = n.drawComponents;
        bool ownDraw = false;
        // Only a scope changes the context, so only a node with one saves it (most nodes have none).
        bool saved = false;
        Camera cam = null!;
        bool inCanvas = false, inGroup = false, clipped = false;
        int gl = 0, go = 0, cl = 0, co = 0;
        RectF clip = default;
        float alpha = 1;
        for (int i = 0; comps is not null && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.drawScope is null || c.IsDestroyed) continue;
            ownDraw = true;
            if (!c.Enabled) continue;
            if (!saved)
            {
                saved = true;
                cam = ctx.Camera;
                inCanvas = ctx.InCanvas; inGroup = ctx.inGroup; clipped = ctx.clipped;
                gl = ctx.groupLayer; go = ctx.groupOrder; cl = ctx.canvasLayer; co = ctx.canvasOrder;
                clip = ctx.clip;
                alpha = ctx.Alpha;
            }
            c.drawScope.Enter(ctx);
        }
        // An in-place group starts here: its items are sorted among themselves once its subtree is in.
        int inPlaceFrom = -1, inPlaceSeq = 0;
        if (ctx.inPlaceAsked)
        {
            ctx.inPlaceAsked = false;
            // Only a scope asks, so the context was saved and is put back after the subtree.
            if (saved && !inGroup && ctx.InCanvas)
            {
                inPlaceFrom = count;
                inPlaceSeq = seq;
                ctx.inGroup = true;
                ctx.groupLayer = ctx.canvasLayer;
                ctx.groupOrder = ctx.canvasOrder;
            }
        }
        comps = n.drawComponents;
        for (int i = 0; comps is not null && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.drawable is null || c.IsDestroyed) continue;
            ownDraw = true;
            if (c.Enabled) c.drawable.Submit(ctx);
        }
        var children = n.children;
        bool below = false;
        // With no child switched on, the children keep their answers and so does this node.
        if (n.activeChildren == 0) below = n.mayDraw;
        else if (n.drawKidsVersion == n.childrenVersion)
        {
            // The children unchanged since the last full pass: only those that may draw are walked.
            var kids = n.drawKids!;
            for (int i = 0; i < n.drawKidsCount; i++)
            {
                var child = children[kids[i]];
                Walk(child);
                below |= child.mayDraw;
            }
        }
        else
        {
            var kids = n.drawKids;
            if (kids is null || kids.Length < children.Count) kids = n.drawKids = new int[Math.Max(4, children.Capacity)];
            int k = 0;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                Walk(child);
                // Inactive children keep their answer: they may show again without anything being added.
                if (child.mayDraw) { below = true; kids[k++] = i; }
            }
            n.drawKidsCount = k;
            n.drawKidsVersion = n.childrenVersion;
        }
        // Written only when it changes: most nodes keep their answer, and their memory stays clean.
        bool may = ownDraw || below;
        if (n.mayDraw != may) n.mayDraw = may;
        if (inPlaceFrom >= 0) SettleInPlace(inPlaceFrom, inPlaceSeq, ctx.groupLayer, ctx.groupOrder);

        if (!saved) return;
        ctx.Camera = cam; ctx.InCanvas = inCanvas; ctx.inGroup = inGroup; ctx.clipped = clipped;
        ctx.groupLayer = gl; ctx.groupOrder = go; ctx.canvasLayer = cl; ctx.canvasOrder = co; ctx.clip = clip;
        ctx.Alpha = alpha;
    }

    internal void EnterGroup(int layer, int order)
    {
        if (ctx.inGroup) return; // the outermost group decides
        ctx.inGroup = true;
        ctx.groupLayer = layer;
        ctx.groupOrder = order;
    }

    internal void EnterCanvas(int layer, int order, bool overrideSorting, Camera cam)
    {
        if (!ctx.InCanvas || overrideSorting)
        {
            ctx.canvasLayer = layer;
            ctx.canvasOrder = order;
        }
        ctx.InCanvas = true;
        ctx.Camera = cam;
    }

    internal void EnterInPlace() => ctx.inPlaceAsked = true;

    /// <summary>
    /// Orders the items of an in-place group by their own layer and order, then gives them the
    /// canvas's place in tree order: the numbers they were submitted with, in their new order.
    /// </summary>
    private ulong[] settleKeys = new ulong[1024];

    private void SettleInPlace(int from, int firstSeq, int layer, int order)
    {
        int n = count - from;
        if (n <= 0) return;
        // Its own scratch: the build's sort arrays are sized together after the walk.
        if (settleKeys.Length < items.Length) settleKeys = new ulong[items.Length];
        for (int i = from; i < count; i++) settleKeys[i] = items[i].Key;
        Array.Sort(settleKeys, items, from, n);
        ulong prefix = ((ulong)(uint)(layer & 63) << 58) | ((ulong)(uint)((order + 32768) & 0xFFFF) << 42) | ((ulong)(uint)(0 + 32768) << 20);
        for (int j = 0; j < n; j++)
        {
            ref var it = ref items[from + j];
            it.LayerIndex = layer;
            it.Order = order;
            it.Key = prefix | ((ulong)(uint)(firstSeq + j) & 0xFFFFFUL);
        }
    }

    internal void EnterClip(RectF screenRect)
    {
        ctx.clip = ctx.clipped ? RectF.Intersect(ctx.clip, screenRect) : screenRect;
        ctx.clipped = true;
    }

    /// <summary>The topmost pickable item under a canvas point in the last built list.</summary>
    public Node? HitTest(Vector2 p)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            ref var it = ref items[order[i]];
            if (!it.Pickable || !Node.Alive(it.Owner) || !it.Owner.ActiveInHierarchy) continue;
            if (it.Contains(p)) return it.Owner;
        }
        return null;
    }

    /// <summary>Items owned by a node or its subtree (tests inspect the list with it).</summary>
    public IEnumerable<DrawItem> ItemsUnder(Node root)
    {
        for (int i = 0; i < count; i++)
        {
            var it = items[order[i]];
            if (it.Owner is not null && it.Owner.IsChildOf(root)) yield return it;
        }
    }

    public int IndexOfOwner(Node n)
    {
        for (int i = 0; i < count; i++) if (items[order[i]].Owner == n) return i;
        return -1;
    }
}

/// <summary>A component that submits draw items for its node.</summary>
public interface IDrawable { void Submit(DrawContext ctx); }

/// <summary>A component that changes the drawing context of its subtree (canvas, group, mask).</summary>
public interface IDrawScope { void Enter(DrawContext ctx); }
