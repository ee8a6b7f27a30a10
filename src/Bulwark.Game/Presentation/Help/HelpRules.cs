using System.Numerics;

namespace Bulwark.Game.Presentation.Help;

/// <summary>The two shapes of the tutorial mask's hole.</summary>
public enum HoleShape { Rect, Circle }

/// <summary>
/// Size, inside test and closing-in move of the tutorial hole. A hole at scale 1 is
/// <see cref="BaseSize"/> canvas pixels across; it starts at <see cref="CoverScale"/> (wider than
/// the canvas, so nothing is dark) and closes in on its target.
/// </summary>
public static class HoleRules
{
    public const float BaseSize = 200f;
    /// <summary>The hub's controls are larger: its holes are this wide at scale 1.</summary>
    public const float HubBaseSize = 260f;
    public const float CoverScale = 10f;
    /// <summary>Battle holes of both kinds and the hub's circular hole close in this fast.</summary>
    public const float QuickMoveSeconds = 0.3f;
    /// <summary>The hub's rectangular hole takes a little longer.</summary>
    public const float HubRectMoveSeconds = 0.5f;

    /// <summary>Whether a canvas point lies inside the hole (the circle is an ellipse when its scales differ).</summary>
    public static bool Inside(HoleShape shape, Vector2 centre, Vector2 size, Vector2 p)
    {
        var d = p - centre;
        float hx = size.X / 2, hy = size.Y / 2;
        if (hx <= 0 || hy <= 0) return false;
        if (shape == HoleShape.Rect) return MathF.Abs(d.X) <= hx && MathF.Abs(d.Y) <= hy;
        float u = d.X / hx, v = d.Y / hy;
        return u * u + v * v <= 1f;
    }

    /// <summary>Position and scale of a closing-in hole after <paramref name="t"/> seconds of a move lasting <paramref name="duration"/>.</summary>
    public static (Vector2 pos, Vector2 scale) Move(Vector2 from, Vector2 to, Vector2 toScale, float t, float duration)
    {
        float k = duration <= 0 ? 1f : Math.Clamp(t / duration, 0f, 1f);
        var start = new Vector2(CoverScale, CoverScale);
        return (Vector2.Lerp(from, to, k), Vector2.Lerp(start, toScale, k));
    }
}

/// <summary>
/// The battle tutorial's finger: it runs from the path start toward the end at
/// <see cref="Speed"/> canvas pixels a second, rests at the end, then starts again from the start.
/// </summary>
public sealed class FingerPath
{
    public const float Speed = 600f;
    public const float ArriveDistance = 1f;

    public Vector2 Begin, End, Position;
    public float PauseTime = 0.3f;
    public float PauseTimer;
    public bool AtEnd;

    public void Restart(Vector2 begin, Vector2 end)
    {
        Begin = begin;
        End = end;
        Position = begin;
        AtEnd = false;
        PauseTimer = 0;
    }

    /// <summary>One frame of scaled time.</summary>
    public void Step(float dt)
    {
        if (!AtEnd)
        {
            var d = End - Position;
            float len = d.Length();
            float max = Speed * dt;
            Position = len <= max ? End : Position + d / len * max;
            if (Vector2.Distance(Position, End) < ArriveDistance)
            {
                AtEnd = true;
                PauseTimer = PauseTime;
            }
            return;
        }
        PauseTimer -= dt;
        if (PauseTimer > 0) return;
        Position = Begin;
        AtEnd = false;
    }
}
