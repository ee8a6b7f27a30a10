using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Presentation.Help;

/// <summary>
/// The tutorial's overlay, shared by the battle and the hub: the darkening mask with one hole
/// (rectangular or circular), the pointing finger and the anchor the help frame hangs under.
/// Drawn above everything else; while the mask shows, only a press inside its hole does anything.
/// </summary>
public sealed class HelpOverlay
{
    public const string RootName = "HelpRoot";
    public const string MaskName = "maskForHelp";
    public const string RectHoleName = "MaskImageS";
    public const string CircleHoleName = "MaskImageC";
    public const string FingerName = "finger";
    public const string FrameAnchorName = "helpRoleNode";
    public const string FingerFrameName = "fingerFrame";

    public Node Root { get; }
    public Node Mask { get; }
    public HelpHole RectHole { get; }
    public HelpHole CircleHole { get; }
    /// <summary>The finger hangs under this; its path is given in this node's frame.</summary>
    public Node FingerFrame { get; }
    public Node Finger { get; }
    public Node FrameAnchor { get; }

    private HelpOverlay(Node root, Node mask, HelpHole rect, HelpHole circle, Node fingerFrame, Node finger, Node frameAnchor)
    {
        Root = root; Mask = mask; RectHole = rect; CircleHole = circle; FingerFrame = fingerFrame; Finger = finger; FrameAnchor = frameAnchor;
    }

    /// <summary>Builds the overlay in the top sorting layer, everything hidden.</summary>
    public static HelpOverlay Build(World world, Vector2 frameAnchor, Vector2 fingerFrame, float holeSize = HoleRules.BaseSize)
    {
        HelpArt.RegisterTemplates(world);
        var root = Ui.CreateRoot(world, RootName, "top", 50);
        var mask = Ui.Child(root, MaskName);
        var drawer = mask.AddComponent<HoleMask>();
        var rect = Hole(mask, RectHoleName, HoleShape.Rect, holeSize);
        var circle = Hole(mask, CircleHoleName, HoleShape.Circle, holeSize);
        drawer.rect = rect;
        drawer.circle = circle;
        mask.SetActive(false);
        // The frame and the finger sit above the mask so they read clearly, and never take a press.
        var anchor = Ui.Child(root, FrameAnchorName, frameAnchor.X, frameAnchor.Y);
        var ff = Ui.Child(root, FingerFrameName, fingerFrame.X, fingerFrame.Y);
        var finger = Ui.Child(ff, FingerName);
        var img = Ui.AddImage(finger, "hand", HelpArt.Finger(world), 0, 0, HelpArt.FingerW, HelpArt.FingerH);
        img.Pivot = HelpArt.FingerTip;
        img.RaycastTarget = false;
        finger.SetActive(false);
        return new HelpOverlay(root, mask, rect, circle, ff, finger, anchor);
    }

    private static HelpHole Hole(Node mask, string name, HoleShape shape, float size)
    {
        var n = Ui.Child(mask, name);
        // The hole's own press target; the mask below it swallows every other press.
        var target = n.AddComponent<Image>();
        target.Sprite = n.World.Sprites.White;
        target.Size = new Vector2(size, size);
        target.Color = Color.Clear;
        target.RaycastTarget = true;
        var h = n.AddComponent<HelpHole>();
        h.shape = shape;
        h.baseSize = size;
        n.SetActive(false);
        return h;
    }

    /// <summary>
    /// Shows the mask and the hole, hides the other hole, and closes the hole in from covering the
    /// whole canvas onto a world position and scale, on unscaled time so a paused game still sees it.
    /// The hole takes presses only once it has arrived. <paramref name="arrived"/> runs at the end.
    /// </summary>
    public IEnumerator MoveHole(HelpHole hole, Vector2 aimWorld, Vector2 scale, float seconds, Action? arrived = null)
    {
        var other = hole == RectHole ? CircleHole : RectHole;
        Mask.SetActive(true);
        other.Node.SetActive(false);
        other.Ready = false;
        var n = hole.Node;
        n.SetActive(true);
        int ticket = ++hole.MoveTicket;
        hole.Ready = false;
        n.LocalPosition = Vector3.Zero;
        n.LocalScale = new Vector3(HoleRules.CoverScale, HoleRules.CoverScale, 1);
        var from = n.Position2;
        float t = 0;
        while (t < seconds)
        {
            yield return null;
            // A newer move of this hole took over.
            if (hole.MoveTicket != ticket) yield break;
            t += n.World.Time.UnscaledDeltaTime;
            var (p, s) = HoleRules.Move(from, aimWorld, scale, t, seconds);
            n.Position2 = p;
            n.LocalScale = new Vector3(s.X, s.Y, 1);
        }
        if (hole.MoveTicket != ticket) yield break;
        n.Position2 = aimWorld;
        n.LocalPosition = new Vector3(n.LocalPosition.X, n.LocalPosition.Y, 0);
        n.LocalScale = new Vector3(scale.X, scale.Y, 1);
        hole.Ready = true;
        arrived?.Invoke();
    }

    /// <summary>The mask without a hole: everything dark, nothing pressable.</summary>
    public void ShowMaskOnly()
    {
        Mask.SetActive(true);
        HideHole(RectHole);
        HideHole(CircleHole);
    }

    public void HideMask()
    {
        HideHole(RectHole);
        HideHole(CircleHole);
        Mask.SetActive(false);
    }

    public static void HideHole(HelpHole h)
    {
        h.MoveTicket++;
        h.Ready = false;
        h.Node.SetActive(false);
    }

    /// <summary>Makes the help frame on first use (from "UI/helpFrame" under the anchor), shows it and writes the text.</summary>
    public Node? ShowFrame(ref Node? frame, string text)
    {
        if (!Node.Alive(frame))
        {
            frame = Root.World.Templates.Instantiate(HelpArt.FramePath, FrameAnchor);
            if (frame is null) return null;
            frame.LocalPosition = Vector3.Zero;
            frame.LocalScale = Vector3.One;
        }
        frame!.SetActive(true);
        if (frame.Find(HelpArt.FrameTextName)?.GetComponent<Label>() is { } l) l.Text = text;
        return frame;
    }

    /// <summary>Canvas centre and size of a shown hole.</summary>
    public static (Vector2 centre, Vector2 size) ScreenShape(HelpHole h)
    {
        var n = h.Node;
        var cam = n.World.Cameras.Ui;
        var c = cam.WorldToScreen(n.Position2);
        // Canvas pixels per local unit of the hole: its scale down the chain (the interface root's 0.01 included).
        var ws = n.LossyScale;
        float ppu = cam.PixelsPerUnit;
        return (c, new Vector2(h.baseSize * MathF.Abs(ws.X) * ppu, h.baseSize * MathF.Abs(ws.Y) * ppu));
    }
}

/// <summary>A hole of the tutorial mask: a press inside it (once it has arrived) runs <see cref="OnTouch"/>.</summary>
public sealed class HelpHole : Component, IPointerClickHandler
{
    public HoleShape shape;
    /// <summary>Canvas pixels across at scale 1.</summary>
    public float baseSize = HoleRules.BaseSize;
    public Action? OnTouch;
    /// <summary>Set when the hole has closed in on its target; presses before that do nothing.</summary>
    public bool Ready;
    internal int MoveTicket;

    public void OnPointerClick(PointerEvent e) => Press(e.Position);

    /// <summary>A press at a canvas point: only a point inside the shown, arrived hole counts.</summary>
    public bool Press(Vector2 canvasPoint)
    {
        if (!Ready || !Node.ActiveInHierarchy) return false;
        var (c, size) = HelpOverlay.ScreenShape(this);
        if (!HoleRules.Inside(shape, c, size, canvasPoint)) return false;
        OnTouch?.Invoke();
        return true;
    }
}

/// <summary>
/// Draws the dark mask around whichever hole shows (all dark when none does), with a pulsing gold
/// edge on the hole, and swallows every press the hole does not take.
/// </summary>
public sealed class HoleMask : Component, IDrawable
{
    public static readonly Color Dark = new(0.01f, 0.015f, 0.04f, 0.85f);
    private static readonly Color Edge = Color.Hex("#ffd23f");
    public HelpHole? rect, circle;

    public void Submit(DrawContext ctx)
    {
        var m = Node.WorldMatrix;
        const float W = Camera.CanvasWidth, H = Camera.CanvasHeight;
        // The press catcher: the whole canvas, under the hole's own target.
        ctx.AddQuad(Node, m, new RectF(-W / 2, -H / 2, W, H), SpriteLibrary.WhiteId, Color.Clear, -1, 0, true);
        HelpHole? hole = rect is { Node.ActiveSelf: true } ? rect : circle is { Node.ActiveSelf: true } ? circle : null;
        if (hole is null)
        {
            Screen(ctx, 0, 0, W, H, Dark);
            return;
        }
        var (c, size) = HelpOverlay.ScreenShape(hole);
        float x0 = c.X - size.X / 2, x1 = c.X + size.X / 2, y0 = c.Y - size.Y / 2, y1 = c.Y + size.Y / 2;
        Screen(ctx, 0, 0, x0, H, Dark);
        Screen(ctx, x1, 0, W, H, Dark);
        Screen(ctx, MathF.Max(0, x0), 0, MathF.Min(W, x1), y0, Dark);
        Screen(ctx, MathF.Max(0, x0), y1, MathF.Min(W, x1), H, Dark);
        float pulse = 0.55f + 0.45f * MathF.Sin(World.Time.UnscaledTime * 6f);
        var edge = Edge.WithAlpha(hole.Ready ? pulse : 0.35f);
        var world = World;
        if (hole.shape == HoleShape.Circle)
        {
            Quad(ctx, x0, y0, x1, y1, HelpArt.CircleCut(world).Id, Dark);
            Quad(ctx, x0 - 6, y0 - 6, x1 + 6, y1 + 6, HelpArt.Ring(world).Id, edge);
        }
        else
        {
            const float e = 5;
            Screen(ctx, x0 - e, y0 - e, x1 + e, y0, edge);
            Screen(ctx, x0 - e, y1, x1 + e, y1 + e, edge);
            Screen(ctx, x0 - e, y0, x0, y1, edge);
            Screen(ctx, x1, y0, x1 + e, y1, edge);
        }
    }

    private void Screen(DrawContext ctx, float x0, float y0, float x1, float y1, Color c)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Quad(ctx, x0, y0, x1, y1, SpriteLibrary.WhiteId, c);
    }

    private void Quad(DrawContext ctx, float x0, float y0, float x1, float y1, int sprite, Color c)
        => ctx.AddScreenQuad(Node, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), sprite, c, -1, 0);
}
