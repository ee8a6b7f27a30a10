using System.Numerics;
using Bulwark.Engine.Drawing;

namespace Bulwark.Engine.UI;

/// <summary>
/// Interface helpers. The interface root sits at world scale 0.01 at the camera centre, so one
/// local unit under it is one canvas pixel and local (0, 0) is the middle of the canvas.
/// </summary>
public static class Ui
{
    public static Node CreateRoot(World world, string name = "Canvas", string sortingLayer = "UI", int order = 0)
    {
        var n = world.CreateNode(name);
        n.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var c = n.AddComponent<Canvas>();
        c.SortingLayer = sortingLayer;
        c.SortingOrder = order;
        return n;
    }

    /// <summary>Canvas-pixel position of a node drawn through the interface camera.</summary>
    public static Vector2 ScreenPoint(Node n) => n.World.Cameras.Ui.WorldToScreen(n.Position2);

    public static Node Child(Node parent, string name, float x = 0, float y = 0)
    {
        var n = parent.World.CreateNode(name, parent);
        n.LocalPosition = new Vector3(x, y, 0);
        return n;
    }

    public static Image AddImage(Node parent, string name, Sprite? sprite, float x, float y, float w, float h, Color? color = null)
    {
        var n = Child(parent, name, x, y);
        var img = n.AddComponent<Image>();
        img.Sprite = sprite;
        img.Size = new Vector2(w, h);
        img.Color = color ?? Color.White;
        return img;
    }

    public static Label AddLabel(Node parent, string name, string text, float x, float y, float w, float h, float fontSize = 28, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var n = Child(parent, name, x, y);
        var l = n.AddComponent<Label>();
        l.Size = new Vector2(w, h);
        l.FontSize = fontSize;
        l.Align = align;
        l.Color = color ?? Color.White;
        l.Text = text;
        return l;
    }

    public static Button AddButton(Node parent, string name, Sprite? sprite, float x, float y, float w, float h, string? text = null, float fontSize = 30, Action? onClick = null)
    {
        var img = AddImage(parent, name, sprite, x, y, w, h);
        var b = img.Node.AddComponent<Button>();
        if (text is not null) AddLabel(img.Node, "Text", text, 0, 0, w, h, fontSize);
        if (onClick is not null) b.OnClick.Add(onClick);
        return b;
    }
}

/// <summary>A rectangle in its node's local units, placed by a pivot.</summary>
public abstract class Widget : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplied into the colour when drawn (buttons grey out through it).</summary>
    public Color Tint { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    protected Color DrawColor => Color * Tint;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public RectF LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The widget's rectangle in canvas pixels (axis-aligned bounds).</summary>
    public RectF ScreenRect(Camera cam)
    {
        var m = Node.WorldMatrix;
        var r = LocalRect;
        var a = cam.WorldToScreen(m.Apply(new Vector2(r.X, r.Y)));
        var b = cam.WorldToScreen(m.Apply(new Vector2(r.XMax, r.YMax)));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    public RectF ScreenRect() => ScreenRect(World.Cameras.Ui);
}

public enum FillMethod : byte { None, Horizontal, Vertical, Radial }

/// <summary>A sprite stretched over the widget rectangle; optional fill and nine-slice.</summary>
public sealed class Image : Widget, IDrawable
{
    private float fill = 1f;

    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>Horizontal/vertical fills grow from the left/bottom unless this is set.</summary>
    public bool FillFromEnd { get; set; }
    public float FillAmount { get => fill; set => fill = MathUtil.Clamp01(value); }
    public bool PreserveAspect { get; set; }

    /// <summary>Size becomes the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) Size = new Vector2(Sprite.Width, Sprite.Height);
    }

    public void Submit(DrawContext ctx)
    {
        if (Color.A <= 0 && !RaycastTarget) return;
        int id = Sprite?.Id ?? SpriteLibrary.WhiteId;
        var r = LocalRect;
        if (PreserveAspect && Sprite is not null && Sprite.Height > 0)
        {
            float aspect = Sprite.Width / (float)Sprite.Height;
            float w = r.W, h = r.H;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new RectF(r.X + (r.W - w) * Pivot.X, r.Y + (r.H - h) * Pivot.Y, w, h);
        }
        var m = Node.WorldMatrix;
        if (FillMethod == FillMethod.Horizontal || FillMethod == FillMethod.Vertical)
        {
            if (fill <= 0) { if (RaycastTarget) ctx.AddQuad(Node, m, r, id, Color.Clear, -1, 0, true); return; }
            bool h = FillMethod == FillMethod.Horizontal;
            float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
            if (h)
            {
                if (FillFromEnd) { r = new RectF(r.XMax - r.W * fill, r.Y, r.W * fill, r.H); u0 = 1 - fill; }
                else { r = new RectF(r.X, r.Y, r.W * fill, r.H); u1 = fill; }
            }
            else
            {
                if (FillFromEnd) { r = new RectF(r.X, r.YMax - r.H * fill, r.W, r.H * fill); v0 = 1 - fill; }
                else { r = new RectF(r.X, r.Y, r.W, r.H * fill); v1 = fill; }
            }
            ctx.AddQuad(Node, m, r, id, DrawColor, -1, 0, RaycastTarget, u0, v0, u1, v1);
            return;
        }
        if (FillMethod == FillMethod.Radial)
        {
            SubmitRadial(ctx, m, r, id);
            return;
        }
        if (Sprite is not null && Sprite.Border != Vector4.Zero)
        {
            SubmitSliced(ctx, m, r, Sprite);
            return;
        }
        ctx.AddQuad(Node, m, r, id, DrawColor, -1, 0, RaycastTarget);
    }

    private void SubmitSliced(DrawContext ctx, in Affine2 m, RectF r, Sprite s)
    {
        // Borders keep their pixel size (one sprite pixel = one local unit), the middle stretches.
        float l = s.Border.X, b = s.Border.Y, rt = s.Border.Z, t = s.Border.W;
        float scale = MathF.Min(1f, MathF.Min(r.W / MathF.Max(1, l + rt), r.H / MathF.Max(1, b + t)));
        float lw = l * scale, rw = rt * scale, bh = b * scale, th = t * scale;
        Span<float> xs = stackalloc float[] { r.X, r.X + lw, r.XMax - rw, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bh, r.YMax - th, r.YMax };
        Span<float> us = stackalloc float[] { 0, l / s.Width, 1 - rt / s.Width, 1 };
        Span<float> vs = stackalloc float[] { 0, b / s.Height, 1 - t / s.Height, 1 };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                var cell = new RectF(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
                if (cell.W <= 0 || cell.H <= 0) continue;
                ctx.AddQuad(Node, m, cell, s.Id, DrawColor, -1, 0, RaycastTarget, us[ix], vs[iy], us[ix + 1], vs[iy + 1]);
            }
    }

    private void SubmitRadial(DrawContext ctx, in Affine2 m, RectF r, int id)
    {
        // Clockwise from the top, as a cooldown cover: drawn as thin wedges approximated by quads.
        const int segments = 32;
        int n = (int)MathF.Ceiling(segments * fill);
        var c = r.Center;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.PI / 2 - i / (float)segments * MathF.Tau;
            float a1 = MathF.PI / 2 - MathF.Min(fill, (i + 1) / (float)segments) * MathF.Tau;
            var p1 = EdgePoint(r, c, a0);
            var p2 = EdgePoint(r, c, a1);
            var s0 = ctx.Camera.WorldToScreen(m.Apply(c));
            var s1 = ctx.Camera.WorldToScreen(m.Apply(p1));
            var s2 = ctx.Camera.WorldToScreen(m.Apply(p2));
            ctx.AddScreenQuad(Node, s0, s1, s2, s2, id, DrawColor, -1, 0);
        }
        if (RaycastTarget) ctx.AddQuad(Node, m, r, id, Color.Clear, -1, 0, true);
    }

    private static Vector2 EdgePoint(RectF r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = d.X == 0 ? float.MaxValue : (r.W * 0.5f) / MathF.Abs(d.X);
        float ty = d.Y == 0 ? float.MaxValue : (r.H * 0.5f) / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }
}

/// <summary>Text in a box; rich-text colour tags; wraps at the box width.</summary>
public sealed class Label : Widget, IDrawable
{
    private readonly TextBlock block = new();
    private string text = "";

    public Label() => RaycastTarget = false;

    public TextBlock Block => block;

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            block.Set(text);
            fitted = false;
            if (Fits) Fit();
        }
    }

    // Whether the shown size was worked out for this text, font size and box.
    private bool fitted;
    private Vector2 fittedBox;

    private bool Fits => ShrinkToFit || (Node is not null && World.FitLabels);

    private float fullFontSize = 28;

    /// <summary>The size asked for; with <see cref="ShrinkToFit"/> the text may show smaller.</summary>
    public float FontSize
    {
        get => block.FontSize;
        set
        {
            fullFontSize = value;
            block.FontSize = value;
            fitted = false;
            if (Fits) Fit();
        }
    }

    /// <summary>The size set through <see cref="FontSize"/>, before any fitting.</summary>
    public float AskedFontSize => fullFontSize;

    /// <summary>A long text shrinks (not below <see cref="MinFontSize"/>) until its wrapped lines fit the box's height.</summary>
    public bool ShrinkToFit { get; set; }
    public float MinFontSize { get; set; } = 12;

    private List<LaidGlyphRun>? fitScratch;

    /// <summary>The world-wide fit shrinks a text at most to this share of its size; past it the text is left to overflow (the layout tests catch it).</summary>
    public const float FitFloor = 0.55f;

    /// <summary>Sets the largest size, from the one asked for down, at which the text fits the box.</summary>
    public void Fit()
    {
        fitted = true;
        fittedBox = Size;
        block.FontSize = fullFontSize;
        if (text.Length == 0 || Size.Y <= 0) return;
        block.Size = Size;
        var m = World.TextMeasurer;
        if (ShrinkToFit)
        {
            fitScratch ??= new List<LaidGlyphRun>();
            while (block.FontSize - 1 >= MinFontSize && block.WrappedHeight(m, fitScratch) > Size.Y) block.FontSize -= 1;
            return;
        }
        if (Size.X <= 0) return;
        // Most labels fit on one line as they are: found without laying the text out, so a number
        // changed every frame allocates nothing.
        if (block.FontSize <= Size.Y && block.PreferredWidth(m) <= Size.X) return;
        fitScratch ??= new List<LaidGlyphRun>();
        float floor = fullFontSize * FitFloor, step = fullFontSize * 0.04f;
        while (block.FontSize - step >= floor && !FitsBox(m)) block.FontSize -= step;
    }

    /// <summary>Whether the text at its shown size stays in the box: every word on one line, the lines within the height.</summary>
    public bool FitsBox(ITextMeasurer m)
    {
        block.Size = Size;
        if (!Wrap) return block.PreferredWidth(m) <= Size.X + 0.5f && block.FontSize <= Size.Y + 0.5f;
        if (block.WidestWord(m) > Size.X + 0.5f) return false;
        fitScratch ??= new List<LaidGlyphRun>();
        block.Layout(m, fitScratch);
        return block.NeededHeight <= Size.Y + 0.5f;
    }
    public TextAlign Align { get => block.Align; set => block.Align = value; }
    public TextVAlign VAlign { get => block.VAlign; set => block.VAlign = value; }
    public bool Outline { get => block.Outline; set => block.Outline = value; }
    public bool Wrap { get => block.Wrap; set => block.Wrap = value; }

    public float PreferredWidth => block.PreferredWidth(World.TextMeasurer);

    public void Submit(DrawContext ctx)
    {
        if (text.Length == 0 && !RaycastTarget) return;
        // A box resized after its text was set is fitted again.
        if (Fits && (!fitted || fittedBox != Size)) Fit();
        block.Size = Size;
        ctx.AddText(Node, Node.WorldMatrix, LocalRect, block, DrawColor, -1, 0, RaycastTarget);
    }
}

/// <summary>
/// A pressable widget. A click plays the world's press sound first, then the handlers. While
/// pressed it shrinks a little; when not interactable it greys out and ignores presses.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool pressed;
    private Vector3 restScale = Vector3.One;

    public List<Action> OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    public bool PlayPressSound { get; set; } = true;
    public float PressedScale { get; set; } = 0.94f;

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        pressed = true;
        restScale = Node.LocalScale;
        Node.LocalScale = restScale * PressedScale;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!pressed) return;
        pressed = false;
        Node.LocalScale = restScale;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        Click();
    }

    /// <summary>Runs the press exactly as a tap would (keyboard shortcuts use it).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (PlayPressSound) World.ButtonPressSound?.Invoke();
        // Copy so a handler may change the list.
        var handlers = OnClick.Count == 1 ? null : OnClick.ToArray();
        if (handlers is null) OnClick[0]();
        else foreach (var h in handlers) h();
    }

    protected override void OnDisable()
    {
        if (pressed) { pressed = false; Node.LocalScale = restScale; }
    }

    protected override void LateUpdate()
    {
        // Grey out while not interactable without touching the authored colour.
        var img = Node.GetComponent<Image>();
        if (img is not null) img.Tint = Interactable ? Color.White : new Color(0.55f, 0.55f, 0.55f, 1f);
    }
}

/// <summary>A horizontal slider: background, fill and handle drawn by its own images.</summary>
public sealed class Slider : Widget, IDrawable, IPointerDownHandler, IDragHandler
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public Color Background { get; set; } = new(0.15f, 0.17f, 0.24f, 1f);
    public Color Fill { get; set; } = new(0.35f, 0.78f, 0.42f, 1f);
    public Color Handle { get; set; } = Color.White;
    public Sprite? BarSprite { get; set; }
    public Sprite? HandleSprite { get; set; }

    /// <summary>Raised when the value changes, by a drag or by code.</summary>
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, MinValue, MaxValue);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>Sets the value without raising the change event (initial display).</summary>
    public void SetValueWithoutNotify(float v) => value = Math.Clamp(v, MinValue, MaxValue);

    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0;

    public void Submit(DrawContext ctx)
    {
        var r = LocalRect;
        var m = Node.WorldMatrix;
        int bar = BarSprite?.Id ?? SpriteLibrary.WhiteId;
        float barH = r.H * 0.36f;
        var track = new RectF(r.X, r.Center.Y - barH / 2, r.W, barH);
        ctx.AddQuad(Node, m, track, bar, Background, -1, 0, true);
        ctx.AddQuad(Node, m, new RectF(track.X, track.Y, track.W * Normalized, track.H), bar, Fill, -1, 0, false);
        float hs = r.H;
        var hr = new RectF(r.X + r.W * Normalized - hs / 2, r.Center.Y - hs / 2, hs, hs);
        ctx.AddQuad(Node, m, hr, HandleSprite?.Id ?? bar, Handle, -1, 0, true);
    }

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);
    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnEndDrag(PointerEvent e) { }

    private void SetFromPointer(Vector2 screen)
    {
        if (!Interactable) return;
        var local = Node.InverseTransformPoint(World.Cameras.Ui.ScreenToWorld(screen));
        var r = LocalRect;
        float t = r.W > 0 ? MathUtil.Clamp01((local.X - r.X) / r.W) : 0;
        Value = MinValue + t * (MaxValue - MinValue);
    }
}

/// <summary>Clips everything under it to its rectangle; draws nothing and takes no touches itself.</summary>
public sealed class RectMask : Widget, IDrawScope
{
    public RectMask() => RaycastTarget = false;

    public void Enter(DrawContext ctx) => ctx.list.EnterClip(ScreenRect(ctx.Camera));
}

/// <summary>
/// A clipped viewport over a content node, scrolled by dragging or the mouse wheel, kept
/// inside the content's bounds.
/// </summary>
public sealed class ScrollView : Widget, IDrawScope, IDrawable, IDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;

    public Node? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Size of the content in local units (the list's full length).</summary>
    public Vector2 ContentSize { get; set; }
    public float WheelStep { get; set; } = 60f;
    public float Deceleration { get; set; } = 0.135f;

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var off = Offset;
            var max = MaxOffset;
            return new Vector2(max.X > 0 ? off.X / max.X : 0, max.Y > 0 ? off.Y / max.Y : 0);
        }
    }

    private Vector2 MaxOffset => new(MathF.Max(0, ContentSize.X - Size.X), MathF.Max(0, ContentSize.Y - Size.Y));

    /// <summary>How far the content has been scrolled (x to the left, y upward).</summary>
    public Vector2 Offset
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var p = Content.LocalPosition;
            return new Vector2(-(p.X - ContentOrigin.X), p.Y - ContentOrigin.Y);
        }
    }

    /// <summary>Content position at offset zero: its top-left at the viewport's top-left.</summary>
    public Vector2 ContentOrigin => new(LocalRect.X, LocalRect.YMax);

    public void ScrollTo(Vector2 offset)
    {
        if (Content is null) return;
        var max = MaxOffset;
        float x = Horizontal ? Math.Clamp(offset.X, 0, max.X) : 0;
        float y = Vertical ? Math.Clamp(offset.Y, 0, max.Y) : 0;
        Content.LocalPosition = new Vector3(ContentOrigin.X - x, ContentOrigin.Y + y, Content.LocalPosition.Z);
    }

    public void Enter(DrawContext ctx) => ctx.list.EnterClip(ScreenRect(ctx.Camera));

    public void Submit(DrawContext ctx)
    {
        // An invisible pickable back so drags on empty space still scroll.
        if (RaycastTarget) ctx.AddQuad(Node, Node.WorldMatrix, LocalRect, SpriteLibrary.WhiteId, Color.Clear, -1, 0, true);
    }

    public void OnBeginDrag(PointerEvent e) { dragging = true; velocity = Vector2.Zero; }

    public void OnDrag(PointerEvent e)
    {
        var scale = Node.LossyScale.X * World.Cameras.Ui.PixelsPerUnit;
        var d = e.Delta / (scale == 0 ? 1 : scale);
        var target = Offset + new Vector2(-d.X, d.Y);
        ScrollTo(target);
        velocity = new Vector2(-d.X, d.Y) / GameTime.Step;
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    public void OnScroll(float delta, Vector2 position) => ScrollTo(Offset + new Vector2(0, -delta * WheelStep));

    protected override void Update()
    {
        if (dragging || velocity == Vector2.Zero) return;
        ScrollTo(Offset + velocity * GameTime.Step);
        velocity *= MathF.Pow(Deceleration, GameTime.Step);
        if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
    }
}

public enum LayoutAxis : byte { Vertical, Horizontal, Grid }

/// <summary>Places active children in a column, row or grid starting at the top-left.</summary>
public sealed class LayoutGroup : Component
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; } = new(10, 10);
    public int Columns { get; set; } = 3;
    public Vector2 Padding { get; set; }

    /// <summary>Total size of the laid-out children (for a scroll view's content size).</summary>
    public Vector2 Extent { get; private set; }

    public void Rebuild()
    {
        int i = 0;
        foreach (var c in Node.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            float x, y;
            switch (Axis)
            {
                case LayoutAxis.Horizontal:
                    x = Padding.X + i * (CellSize.X + Spacing.X) + CellSize.X / 2; y = -Padding.Y - CellSize.Y / 2; break;
                case LayoutAxis.Grid:
                    x = Padding.X + (i % Columns) * (CellSize.X + Spacing.X) + CellSize.X / 2;
                    y = -Padding.Y - (i / Columns) * (CellSize.Y + Spacing.Y) - CellSize.Y / 2; break;
                default:
                    x = Padding.X + CellSize.X / 2; y = -Padding.Y - i * (CellSize.Y + Spacing.Y) - CellSize.Y / 2; break;
            }
            c.LocalPosition = new Vector3(x, y, c.LocalPosition.Z);
            i++;
        }
        int rows = Axis switch { LayoutAxis.Horizontal => i > 0 ? 1 : 0, LayoutAxis.Grid => (i + Columns - 1) / Math.Max(1, Columns), _ => i };
        int cols = Axis switch { LayoutAxis.Horizontal => i, LayoutAxis.Grid => Math.Min(i, Columns), _ => i > 0 ? 1 : 0 };
        Extent = new Vector2(
            Padding.X * 2 + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            Padding.Y * 2 + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }
}
