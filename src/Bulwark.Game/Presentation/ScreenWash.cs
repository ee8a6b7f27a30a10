using System.Globalization;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation;

/// <summary>
/// Finds tints of the whole screen, the kind of flash photosensitive players must be spared: an
/// item whose paint, spread over its share of the canvas, comes to 30 % opacity over half the
/// screen or more. A sprite counts by how much of it is painted, so a thin ring around a large
/// hole is no wash while a soft glow scaled over the screen is. The backdrop (the background
/// layer, or whatever is drawn first) and dark dims behind panels are not tints.
/// </summary>
public sealed class ScreenWash
{
    public const float MaxTintOpacity = 0.3f;
    public const float ScreenShare = 0.5f;
    /// <summary>Dims are near-black; anything brighter over the screen reads as a coloured wash.</summary>
    public const float DimBrightness = 0.15f;

    private readonly SpriteLibrary sprites;
    // Mean alpha of each sprite's pixels, worked out once.
    private readonly Dictionary<int, float> painted = new();

    public ScreenWash(World world) => sprites = world.Sprites;

    /// <summary>Share of the canvas an item's box covers, 0..1.</summary>
    public static float Share(in DrawItem it)
    {
        var b = it.Bounds;
        float x0 = MathF.Max(0, b.X), y0 = MathF.Max(0, b.Y);
        float x1 = MathF.Min(Camera.CanvasWidth, b.XMax), y1 = MathF.Min(Camera.CanvasHeight, b.YMax);
        if (x1 <= x0 || y1 <= y0) return 0;
        return (x1 - x0) * (y1 - y0) / (Camera.CanvasWidth * Camera.CanvasHeight);
    }

    private float Painted(int spriteId)
    {
        if (spriteId == SpriteLibrary.WhiteId || spriteId < 0 || spriteId >= sprites.Count) return 1f;
        if (painted.TryGetValue(spriteId, out float a)) return a;
        var px = sprites.Get(spriteId).Rasterize().Pixels;
        double sum = 0;
        for (int i = 3; i < px.Length; i += 4) sum += px[i];
        a = px.Length == 0 ? 0f : (float)(sum / (px.Length / 4) / 255.0);
        painted[spriteId] = a;
        return a;
    }

    public bool IsWash(in DrawItem it, bool drawnFirst = false)
    {
        if (drawnFirst || it.Kind != DrawKind.Quad || it.Color.A < MaxTintOpacity) return false;
        if (it.LayerIndex == SortingLayers.IndexOf("Background")) return false;
        if (MathF.Max(it.Color.R, MathF.Max(it.Color.G, it.Color.B)) <= DimBrightness) return false;
        float share = Share(it);
        if (share < ScreenShare) return false;
        return it.Color.A * Painted(it.SpriteId) * share >= MaxTintOpacity * ScreenShare;
    }

    /// <summary>The washes in a built draw list, named by their owners.</summary>
    public List<string> Find(DrawList d)
    {
        var found = new List<string>();
        for (int i = 0; i < d.Count; i++)
        {
            ref readonly var it = ref d[i];
            if (IsWash(it, i == 0))
                found.Add((it.Owner?.Name ?? "?") + " covers " + (Share(it) * 100).ToString("0", CultureInfo.InvariantCulture) + " % of the screen at "
                    + it.Color.A.ToString("0.00", CultureInfo.InvariantCulture));
        }
        return found;
    }
}
