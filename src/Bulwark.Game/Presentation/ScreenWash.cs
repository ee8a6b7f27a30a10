using System.Globalization;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation;

/// <summary>
/// What counts as a tint of the whole screen, the kind of flash photosensitive players must be
/// spared: one item over at least half the canvas at 30 % opacity or more. The backdrop (the
/// background layer, or whatever is drawn first) and the dark dims behind panels are not tints. The game has no reason to draw any other.
/// </summary>
public static class ScreenWash
{
    public const float MaxTintOpacity = 0.3f;
    public const float ScreenShare = 0.5f;
    /// <summary>Dims are near-black; anything brighter over the screen reads as a coloured wash.</summary>
    public const float DimBrightness = 0.15f;

    /// <summary>Share of the canvas an item covers, 0..1 (by its bounding box).</summary>
    public static float Share(in DrawItem it)
    {
        var b = it.Bounds;
        float x0 = MathF.Max(0, b.X), y0 = MathF.Max(0, b.Y);
        float x1 = MathF.Min(Camera.CanvasWidth, b.XMax), y1 = MathF.Min(Camera.CanvasHeight, b.YMax);
        if (x1 <= x0 || y1 <= y0) return 0;
        return (x1 - x0) * (y1 - y0) / (Camera.CanvasWidth * Camera.CanvasHeight);
    }

    public static bool IsWash(in DrawItem it, bool drawnFirst = false)
    {
        if (drawnFirst || it.Color.A < MaxTintOpacity || it.LayerIndex == SortingLayers.IndexOf("Background")) return false;
        if (Share(it) < ScreenShare) return false;
        bool dim = it.SpriteId == SpriteLibrary.WhiteId && MathF.Max(it.Color.R, MathF.Max(it.Color.G, it.Color.B)) <= DimBrightness;
        return !dim;
    }

    /// <summary>The washes in a built draw list, named by their owners.</summary>
    public static List<string> Find(DrawList d)
    {
        var found = new List<string>();
        for (int i = 0; i < d.Count; i++)
        {
            ref readonly var it = ref d[i];
            if (IsWash(it, i == 0)) found.Add((it.Owner?.Name ?? "?") + " covers " + (Share(it) * 100).ToString("0", CultureInfo.InvariantCulture) + " % of the screen");
        }
        return found;
    }
}
