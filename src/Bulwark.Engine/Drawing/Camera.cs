using System.Numerics;

namespace Bulwark.Engine.Drawing;

/// <summary>
/// An orthographic camera over the 720 x 1280 canvas. "Screen" means canvas pixels (origin
/// bottom-left, y up); the window's own pixels are the host's business.
/// </summary>
public sealed class Camera
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    public string Name { get; }
    public Vector2 Position { get; set; }

    /// <summary>Half the visible height in world units (6.4: 12.8 units tall, 100 canvas pixels per unit).</summary>
    public float OrthographicSize { get; set; } = 6.4f;

    public Camera(string name) => Name = name;

    public float PixelsPerUnit => CanvasHeight / (2f * OrthographicSize);

    public Vector2 WorldToScreen(Vector2 world)
        => (world - Position) * PixelsPerUnit + new Vector2(CanvasWidth * 0.5f, CanvasHeight * 0.5f);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = WorldToScreen(new Vector2(world.X, world.Y));
        return new Vector3(s.X, s.Y, world.Z);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
        => (screen - new Vector2(CanvasWidth * 0.5f, CanvasHeight * 0.5f)) / PixelsPerUnit + Position;

    /// <summary>Screen point to world on the plane at depth z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = ScreenToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(w.X, w.Y, screen.Z);
    }

    public Vector2 WorldToViewport(Vector2 world)
    {
        var s = WorldToScreen(world);
        return new Vector2(s.X / CanvasWidth, s.Y / CanvasHeight);
    }

    public Vector2 ViewportToWorld(Vector2 viewport)
        => ScreenToWorld(new Vector2(viewport.X * CanvasWidth, viewport.Y * CanvasHeight));

    public static Vector2 ScreenToViewport(Vector2 screen) => new(screen.X / CanvasWidth, screen.Y / CanvasHeight);
}

/// <summary>The world camera (may shake) and the interface camera (never moves).</summary>
public sealed class CameraSet
{
    public Camera Main { get; } = new("Main Camera");
    public Camera Ui { get; } = new("UICamera");

    internal CameraSet(World world) { }

    /// <summary>The first camera of the scene, which the game projects touches with.</summary>
    public Camera First => Ui;
}

/// <summary>
/// Maps the canvas into a window of any size, letterboxed and uniformly scaled; the host uses it
/// to turn mouse pixels (origin top-left, y down) into canvas pixels.
/// </summary>
public readonly struct Letterbox
{
    public readonly float Scale, OffsetX, OffsetY;
    public readonly int WindowWidth, WindowHeight;

    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        Scale = MathF.Min(windowWidth / Camera.CanvasWidth, windowHeight / Camera.CanvasHeight);
        OffsetX = (windowWidth - Camera.CanvasWidth * Scale) * 0.5f;
        OffsetY = (windowHeight - Camera.CanvasHeight * Scale) * 0.5f;
    }

    public Vector2 WindowToCanvas(Vector2 window)
        => new((window.X - OffsetX) / Scale, Camera.CanvasHeight - (window.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas)
        => new(OffsetX + canvas.X * Scale, OffsetY + (Camera.CanvasHeight - canvas.Y) * Scale);

    public bool ContainsWindowPoint(Vector2 window)
    {
        var c = WindowToCanvas(window);
        return c.X >= 0 && c.X <= Camera.CanvasWidth && c.Y >= 0 && c.Y <= Camera.CanvasHeight;
    }
}
