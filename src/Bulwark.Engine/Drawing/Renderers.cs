using System.Numerics;

namespace Bulwark.Engine.Drawing;

/// <summary>Draws a sprite centred on its pivot, in world units of the sprite (pixels / ppu).</summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public string SortingLayer { get => SortingLayers.NameOf(layer); set => layer = SortingLayers.IndexOf(value); }
    private int layer = 1;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    /// <summary>Overrides the sprite's size in world units when set.</summary>
    public Vector2? Size { get; set; }
    public bool Pickable { get; set; }

    public void Submit(DrawContext ctx)
    {
        if (Sprite is null) return;
        var size = Size ?? Sprite.WorldSize;
        var rect = new RectF(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        var m = Node.WorldMatrix;
        if (FlipX) ctx.AddQuad(Node, m, rect, Sprite.Id, Color, layer, SortingOrder, Pickable, 1, 0, 0, 1);
        else ctx.AddQuad(Node, m, rect, Sprite.Id, Color, layer, SortingOrder, Pickable);
    }
}

/// <summary>Makes a subtree sort as one unit at this layer and order.</summary>
public sealed class SortingGroup : Component, IDrawScope
{
    private int layer = 1;
    public string SortingLayer { get => SortingLayers.NameOf(layer); set => layer = SortingLayers.IndexOf(value); }
    public int SortingOrder { get; set; }

    public void Enter(DrawContext ctx) => ctx.list.EnterGroup(layer, SortingOrder);
}

/// <summary>
/// Makes a subtree inside a canvas sort by its own sorting layers and orders among itself, yet
/// draw where it stands among the canvas's widgets (after those before it in the tree, under
/// those after it): world-style units such as a small battle shown inside a panel, with the
/// panel's controls and dialogs still over it. Outside a canvas, or inside another group, it
/// changes nothing.
/// </summary>
public sealed class InPlaceGroup : Component, IDrawScope
{
    public void Enter(DrawContext ctx) => ctx.list.EnterInPlace();
}

/// <summary>
/// Root of an interface subtree drawn through the interface camera. Nested canvases with
/// <see cref="OverrideSorting"/> sort on their own layer and order.
/// </summary>
public sealed class Canvas : Component, IDrawScope
{
    private int layer = SortingLayers.IndexOf("UI");
    public string SortingLayer { get => SortingLayers.NameOf(layer); set => layer = SortingLayers.IndexOf(value); }
    public int SortingOrder { get; set; }
    public bool OverrideSorting { get; set; }

    public void Enter(DrawContext ctx) => ctx.list.EnterCanvas(layer, SortingOrder, OverrideSorting, ctx.World.Cameras.Ui);
}

/// <summary>Multiplies the alpha of everything below it.</summary>
public sealed class CanvasGroup : Component, IDrawScope
{
    public float Alpha { get; set; } = 1f;
    public void Enter(DrawContext ctx) => ctx.Alpha *= Alpha;
}

/// <summary>An invisible pointer target over a local rectangle (touch cells, tap targets).</summary>
public sealed class Hitbox : Component, IDrawable
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public int Layer { get; set; } = 1;
    public int Order { get; set; }

    public void Submit(DrawContext ctx)
    {
        var rect = new RectF(Offset.X - Size.X * 0.5f, Offset.Y - Size.Y * 0.5f, Size.X, Size.Y);
        ctx.AddQuad(Node, Node.WorldMatrix, rect, SpriteLibrary.WhiteId, Color.Clear, Layer, Order, true);
    }
}

/// <summary>A polyline of constant width in world units (or interface pixels under a canvas).</summary>
public sealed class LineRenderer : Component, IDrawable
{
    private readonly List<Vector2> points = new();
    public float Width { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;
    private int layer = 1;
    public string SortingLayer { get => SortingLayers.NameOf(layer); set => layer = SortingLayers.IndexOf(value); }
    public int SortingOrder { get; set; }

    public int PositionCount
    {
        get => points.Count;
        set
        {
            while (points.Count < value) points.Add(Vector2.Zero);
            if (points.Count > value) points.RemoveRange(value, points.Count - value);
        }
    }

    public void SetPosition(int index, Vector3 p) => points[index] = new Vector2(p.X, p.Y);
    public Vector2 GetPosition(int index) => points[index];
    public void Clear() => points.Clear();

    public void Submit(DrawContext ctx)
    {
        if (points.Count < 2) return;
        var m = Node.WorldMatrix;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = UseWorldSpace ? points[i] : m.Apply(points[i]);
            var b = UseWorldSpace ? points[i + 1] : m.Apply(points[i + 1]);
            var sa = ctx.Camera.WorldToScreen(a);
            var sb = ctx.Camera.WorldToScreen(b);
            var d = sb - sa;
            float len = d.Length();
            if (len < 1e-4f) continue;
            float w = Width * (UseWorldSpace ? ctx.Camera.PixelsPerUnit : Vector2.Distance(ctx.Camera.WorldToScreen(m.Apply(Vector2.Zero)), ctx.Camera.WorldToScreen(m.Apply(Vector2.UnitX))));
            var nrm = new Vector2(-d.Y, d.X) / len * (w * 0.5f);
            ctx.AddScreenQuad(Node, sa - nrm, sb - nrm, sb + nrm, sa + nrm, SpriteLibrary.WhiteId, Color, layer, SortingOrder);
        }
    }
}
