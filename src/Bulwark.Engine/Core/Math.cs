/*
 * Gives the engine its small value types for 2D geometry and colour, with a few helpers over
 * vectors and floats. A node's position, rotation and scale become a matrix through TRS, and
 * multiplying parent by child up the chain gives the world matrix that Apply runs points through.
 * Inverse undoes that, which is how a world position is turned back into a parent's local space.
 * Rectangles hold a corner and a size and derive their far edges on demand. Colours stay as floats
 * while mixed and are clamped to bytes only when packed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bulwark.Engine;

/// <summary>A 2D affine transform: x' = a*x + c*y + tx, y' = b*x + d*y + ty.</summary>
public readonly struct Affine2
{
    public readonly float A, B, C, D, Tx, Ty;

    public Affine2(float a, float b, float c, float d, float tx, float ty)
    {
        A = a; B = b; C = c; D = d; Tx = tx; Ty = ty;
    }

    /// <summary>
    /// A default Affine2 is all zeros and sends every point to the origin, so this is the neutral
    /// starting value.
    /// </summary>
    public static readonly Affine2 Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>Translation * Rotation * Scale, as a node's local matrix.</summary>
    public static Affine2 TRS(float x, float y, float degrees, float sx, float sy)
    {
        // Without rotation B and C are exactly 0 and no trigonometry is needed. At 90 degrees with
        // scale (2, 3), the point (1, 0) lands near (0, 2).
        if (degrees == 0f) return new Affine2(sx, 0, 0, sy, x, y);
        float r = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(r);
        return new Affine2(cos * sx, sin * sx, -sin * sy, cos * sy, x, y);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>
    /// Leaves out Tx and Ty, so offsets and directions turn and scale but do not shift.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 ApplyVector(Vector2 v) => new(A * v.X + C * v.Y, B * v.X + D * v.Y);

    /// <summary>this ∘ other: apply other first, then this.</summary>
    public static Affine2 operator *(Affine2 m, Affine2 n) => new(
        m.A * n.A + m.C * n.B,
        m.B * n.A + m.D * n.B,
        m.A * n.C + m.C * n.D,
        m.B * n.C + m.D * n.D,
        m.A * n.Tx + m.C * n.Ty + m.Tx,
        m.B * n.Tx + m.D * n.Ty + m.Ty);

    public float Determinant => A * D - B * C;

    public Affine2 Inverse()
    {
        float det = Determinant;
        // A flattened matrix, such as one with a zero scale, has no inverse. The caller gets
        // Identity with no signal, so points pass through unchanged instead of becoming infinite
        // or NaN.
        if (MathF.Abs(det) < 1e-12f) return Identity;
        float inv = 1f / det;
        float a = D * inv, b = -B * inv, c = -C * inv, d = A * inv;
        // The translation is the inverted linear part applied to the old one, negated: scale 2
        // with Tx 10 gives a = 0.5 and Tx = -5, so x = 10 maps back to 0.
        return new Affine2(a, b, c, d, -(a * Tx + c * Ty), -(b * Tx + d * Ty));
    }

    /// <summary>Rotation of the x axis in degrees.</summary>
    public float RotationDegrees => MathF.Atan2(B, A) * (180f / MathF.PI);

    /// <summary>
    /// Negative only for a mirrored matrix whose A is below 0: unrotated scale (-2, 3) gives -2,
    /// while a half turn with positive scales keeps its determinant positive and reads positive.
    /// </summary>
    public float ScaleX => MathF.Sqrt(A * A + B * B) * (Determinant < 0 && A < 0 ? -1 : 1);
    public float ScaleY => MathF.Sqrt(C * C + D * D);
}

/// <summary>An axis-aligned rectangle; y grows upward.</summary>
public struct RectF
{
    public float X, Y, W, H;

    public RectF(float x, float y, float w, float h) { X = x; Y = y; W = w; H = h; }

    public float XMax => X + W;
    public float YMax => Y + H;
    public Vector2 Center => new(X + W * 0.5f, Y + H * 0.5f);

    /// <summary>
    /// Edges count as inside, unlike in Overlaps, where rectangles that only touch do not overlap.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;

    public bool Overlaps(in RectF o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;

    public static RectF Intersect(in RectF a, in RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Disjoint inputs give zero size, not a negative one: x spans 0..10 and 20..30 yield X =
        // 20, W = 0.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static RectF FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);

    public override readonly string ToString() => $"({X:0.##},{Y:0.##} {W:0.##}x{H:0.##})";
}

/// <summary>RGBA colour with float channels in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);

    /// <summary>"#rrggbb" or "#rrggbbaa" (the leading # is optional).</summary>
    public static Color Hex(string hex)
    {
        if (!TryHex(hex, out var c)) throw new FormatException("bad colour: " + hex);
        return c;
    }

    public static bool TryHex(ReadOnlySpan<char> hex, out Color c)
    {
        // A failed parse still leaves the caller with white.
        c = White;
        if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits gain an opaque alpha byte, so ff8000 becomes ff8000ff and both lengths unpack
        // alike.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate past either colour.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) => new(
        x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);

    public readonly uint ToRgba32()
    {
        // Rounding before the clamp lets a channel parsed from hex return to the same byte;
        // out-of-range channels saturate.
        static uint B8(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return (B8(R) << 24) | (B8(G) << 16) | (B8(B) << 8) | B8(A);
    }

    /// <summary>
    /// Compares exact floats, so colours that print the same hex can still differ.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override readonly string ToString() => $"#{ToRgba32():x8}";
}

public static class MathUtil
{
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 XY0(this Vector2 v, float z = 0) => new(v.X, v.Y, z);
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // Returning the target itself avoids overshoot and rounding drift. The zero test guards
        // the division when maxStep is negative.
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
