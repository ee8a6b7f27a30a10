using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;

namespace Bulwark.Game.Presentation.UiKit;

/// <summary>The interface palette every screen shares, so panels and buttons read as one game.</summary>
public static class UiPalette
{
    public static readonly Color SkyTop = Color.Hex("#5fb4ff");
    public static readonly Color SkyBottom = Color.Hex("#d8f1ff");
    public static readonly Color Ink = Color.Hex("#3a2a1a");
    public static readonly Color InkSoft = Color.Hex("#7a6248");
    public static readonly Color Cream = Color.Hex("#fff7e6");
    public static readonly Color Parchment = Color.Hex("#f3e2bf");
    public static readonly Color Wood = Color.Hex("#8a5a2b");
    public static readonly Color WoodDark = Color.Hex("#5a3818");
    public static readonly Color Bar = Color.Hex("#2b3350");
    public static readonly Color BarSoft = Color.Hex("#3d4770");
    public static readonly Color Green = Color.Hex("#4fc24a");
    public static readonly Color Blue = Color.Hex("#3f8fe8");
    public static readonly Color Orange = Color.Hex("#f5a02c");
    public static readonly Color Red = Color.Hex("#e2513f");
    public static readonly Color Grey = Color.Hex("#9aa0aa");
    public static readonly Color Gold = Color.Hex("#ffd23f");
    public static readonly Color Dim = new(0.05f, 0.06f, 0.1f, 0.62f);
    public static readonly Color White = Color.White;
    /// <summary>Cost labels: white when affordable, red when not.</summary>
    public static readonly Color CostOk = Color.White;
    public static readonly Color CostShort = Color.Hex("#ff5a4a");
}

/// <summary>Type sizes in canvas pixels.</summary>
public static class UiFont
{
    public const float Title = 46;
    public const float Heading = 36;
    public const float Button = 32;
    public const float Body = 28;
    public const float Small = 22;
    public const float Tiny = 18;
}

/// <summary>
/// The shared interface kit: white nine-slice shapes tinted per use (panels, pills, buttons),
/// a few icons, and builders that put them together the same way on every screen.
/// </summary>
public static class UiKit
{
    // ---- sprites ----

    /// <summary>A rounded panel with a soft dark edge; tint it with the panel colour.</summary>
    public static Sprite Panel(World world) => world.Sprites.GetOrAdd("kit/panel", 96, 96, c =>
    {
        c.FillRoundRect(0, 0, 96, 96, 26, new Color(0.55f, 0.5f, 0.45f, 1));
        c.FillRoundRect(4, 4, 88, 86, 22, Color.White);
    }, null, 100f, new Vector4(30, 30, 30, 30));

    /// <summary>A plain rounded rectangle (bars, covers, track backs).</summary>
    public static Sprite Rounded(World world) => world.Sprites.GetOrAdd("kit/rounded", 64, 64, c =>
        c.FillRoundRect(0, 0, 64, 64, 18, Color.White), null, 100f, new Vector4(20, 20, 20, 20));

    /// <summary>A fully rounded pill for currency chips.</summary>
    public static Sprite Pill(World world) => world.Sprites.GetOrAdd("kit/pill", 80, 56, c =>
    {
        c.FillRoundRect(0, 0, 80, 56, 28, new Color(0, 0, 0, 1));
        c.FillRoundRect(3, 3, 74, 50, 25, new Color(1, 1, 1, 1));
    }, null, 100f, new Vector4(30, 28, 30, 28));

    /// <summary>A raised button: lighter face over a darker lip at the bottom.</summary>
    public static Sprite ButtonFace(World world) => world.Sprites.GetOrAdd("kit/button", 96, 96, c =>
    {
        c.FillRoundRect(0, 4, 96, 92, 26, new Color(0.45f, 0.45f, 0.45f, 1));
        c.FillRoundRect(3, 4, 90, 80, 23, new Color(0.78f, 0.78f, 0.78f, 1));
        c.FillRoundRect(3, 4, 90, 74, 23, Color.White);
        c.FillRoundRect(12, 10, 72, 16, 8, new Color(1, 1, 1, 0.55f));
    }, null, 100f, new Vector4(30, 32, 30, 30));

    /// <summary>A padlock, white so it takes the tint of where it sits.</summary>
    public static Sprite Lock(World world) => world.Sprites.GetOrAdd("kit/lock", 64, 64, c =>
    {
        c.StrokeCircle(32, 24, 13, 6, Color.White);
        c.FillRoundRect(10, 26, 44, 34, 8, Color.White);
        c.FillCircle(32, 40, 5, new Color(0.35f, 0.35f, 0.35f, 1));
        c.FillRect(30, 40, 4, 10, new Color(0.35f, 0.35f, 0.35f, 1));
    });

    public static Sprite Circle(World world) => world.Sprites.GetOrAdd("kit/circle", 64, 64, c => c.FillCircle(32, 32, 31, Color.White));

    public static Sprite Arrow(World world, bool right) => world.Sprites.GetOrAdd(right ? "kit/arrowRight" : "kit/arrowLeft", 64, 80, c =>
    {
        Vector2[] pts = right
            ? [new(14, 6), new(58, 40), new(14, 74), new(6, 62), new(36, 40), new(6, 18)]
            : [new(50, 6), new(6, 40), new(50, 74), new(58, 62), new(28, 40), new(58, 18)];
        c.FillPolygon(pts, Color.White);
    });

    public static Sprite Gear(World world) => world.Sprites.GetOrAdd("kit/gear", 64, 64, c =>
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            var o = new Vector2(32, 32);
            c.FillPolygon([o + d * 18 + n * 6, o + d * 30 + n * 5, o + d * 30 - n * 5, o + d * 18 - n * 6], Color.White);
        }
        c.FillCircle(32, 32, 21, Color.White);
        c.FillCircle(32, 32, 9, new Color(0.35f, 0.35f, 0.35f, 1));
    });

    public static Sprite Cloud(World world) => world.Sprites.GetOrAdd("kit/cloud", 240, 110, c =>
    {
        var w = new Color(1, 1, 1, 0.92f);
        c.FillEllipse(120, 70, 100, 36, w);
        c.FillCircle(80, 56, 38, w);
        c.FillCircle(140, 44, 44, w);
        c.FillCircle(185, 62, 30, w);
    });

    /// <summary>Vertical sky gradient for backdrops.</summary>
    public static Sprite Sky(World world) => world.Sprites.GetOrAdd("kit/sky", 8, 256, c =>
    {
        for (int y = 0; y < 256; y++)
        {
            var col = Color.Lerp(UiPalette.SkyTop, UiPalette.SkyBottom, y / 255f);
            for (int x = 0; x < 8; x++) c.Blend(x, y, col);
        }
    });

    // ---- builders ----

    public static Image Panel(Node parent, string name, float x, float y, float w, float h, Color? tint = null)
        => Ui.AddImage(parent, name, Panel(parent.World), x, y, w, h, tint ?? UiPalette.Cream);

    public static Image Rect(Node parent, string name, float x, float y, float w, float h, Color color)
        => Ui.AddImage(parent, name, Rounded(parent.World), x, y, w, h, color);

    public static Label Text(Node parent, string name, string text, float x, float y, float w, float h, float size = UiFont.Body,
        Color? color = null, TextAlign align = TextAlign.Center, bool outline = false)
    {
        // Written in Chinese at the call; shown in the world's language.
        var l = Ui.AddLabel(parent, name, parent.World.T(text), x, y, w, h, size, color ?? UiPalette.Ink, align);
        l.Outline = outline;
        return l;
    }

    /// <summary>A raised coloured button with a white outlined caption.</summary>
    public static Button Button(Node parent, string name, string caption, float x, float y, float w, float h, Color face,
        Action? onClick = null, float size = UiFont.Button)
    {
        var img = Ui.AddImage(parent, name, ButtonFace(parent.World), x, y, w, h, face);
        var b = img.Node.AddComponent<Button>();
        var l = Ui.AddLabel(img.Node, "Text", parent.World.T(caption), 0, 4, w - 16, h - 12, size, Color.White);
        l.Outline = true;
        if (onClick is not null) b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>A round icon button (settings, arrows).</summary>
    public static Button IconButton(Node parent, string name, Sprite icon, float x, float y, float size, Color back, Color iconColor, Action? onClick = null)
    {
        var img = Ui.AddImage(parent, name, Circle(parent.World), x, y, size, size, back);
        Ui.AddImage(img.Node, "Icon", icon, 0, 0, size * 0.62f, size * 0.62f, iconColor).RaycastTarget = false;
        var b = img.Node.AddComponent<Button>();
        if (onClick is not null) b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>A currency chip: a dark pill with an icon on its left end and a value label.</summary>
    public static Label CurrencyChip(Node parent, string name, Sprite icon, float x, float y, float w, out Node chip)
    {
        var back = Ui.AddImage(parent, name, Pill(parent.World), x, y, w, 52, new Color(0.1f, 0.12f, 0.2f, 0.72f));
        chip = back.Node;
        Ui.AddImage(chip, "Icon", icon, -w / 2 + 26, 0, 50, 50).RaycastTarget = false;
        var l = Ui.AddLabel(chip, "Value", "0", 14, 0, w - 60, 44, UiFont.Body, Color.White);
        l.Outline = true;
        return l;
    }

    /// <summary>A full-canvas dimmer that swallows presses behind a modal panel.</summary>
    public static Image Dimmer(Node parent, string name)
    {
        var d = Ui.AddImage(parent, name, parent.World.Sprites.White, 0, 0, 720, 1280, UiPalette.Dim);
        d.RaycastTarget = true;
        return d;
    }

    /// <summary>A slider in the kit's colours.</summary>
    public static Slider Slider(Node parent, string name, float x, float y, float w)
    {
        var n = Ui.Child(parent, name, x, y);
        var s = n.AddComponent<Slider>();
        s.Size = new Vector2(w, 40);
        s.HandleSprite = Circle(parent.World);
        s.Background = Color.Hex("#d9c9a8");
        s.Fill = UiPalette.Green;
        s.Handle = Color.White;
        return s;
    }
}
