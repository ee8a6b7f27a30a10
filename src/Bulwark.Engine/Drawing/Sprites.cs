using System.Numerics;

namespace Bulwark.Engine.Drawing;

/// <summary>
/// A procedural image: a size in pixels, a painter, a pivot (0..1 from bottom-left) and pixels
/// per world unit. Painted once by the host into an atlas; headless runs never paint it.
/// </summary>
public sealed class Sprite
{
    public int Id { get; internal set; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Action<PixelCanvas> Paint { get; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain sprite.</summary>
    public Vector4 Border { get; }

    public Sprite(string name, int width, int height, Action<PixelCanvas> paint, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Width = width;
        Height = height;
        Paint = paint;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        WorldSize = new(Width / PixelsPerUnit, Height / PixelsPerUnit);
        PivotRect = new RectF(-Pivot.X * WorldSize.X, -Pivot.Y * WorldSize.Y, WorldSize.X, WorldSize.Y);
    }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize { get; }

    /// <summary>The sprite's rectangle in world units at scale 1 around its pivot (a pose part's quad).</summary>
    internal RectF PivotRect { get; }

    public PixelCanvas Rasterize()
    {
        var c = new PixelCanvas(Width, Height);
        Paint(c);
        return c;
    }
}

/// <summary>Every sprite by name; ids are stable for the process so the draw list can carry ints.</summary>
public sealed class SpriteLibrary
{
    private readonly List<Sprite> byId = new();
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);

    public const int WhiteId = 0;

    public SpriteLibrary()
    {
        Add(new Sprite("white", 4, 4, c => c.Clear(Color.White)));
    }

    public Sprite White => byId[WhiteId];

    public int Count => byId.Count;

    public Sprite Add(Sprite s)
    {
        if (byName.TryGetValue(s.Name, out var existing)) return existing;
        s.Id = byId.Count;
        byId.Add(s);
        byName[s.Name] = s;
        return s;
    }

    /// <summary>Gets a sprite or registers it with the painter given.</summary>
    public Sprite GetOrAdd(string name, int width, int height, Action<PixelCanvas> paint, Vector2? pivot = null, float ppu = 100f, Vector4 border = default)
        => byName.TryGetValue(name, out var s) ? s : Add(new Sprite(name, width, height, paint, pivot, ppu, border));

    public Sprite? Get(string name) => byName.TryGetValue(name, out var s) ? s : null;
    public Sprite Get(int id) => byId[id];
    public bool Has(string name) => byName.ContainsKey(name);
    public IReadOnlyList<Sprite> All => byId;
}
