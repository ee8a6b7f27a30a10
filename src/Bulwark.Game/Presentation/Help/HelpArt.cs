using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Presentation.Help;

/// <summary>
/// The tutorial's pictures: the help frame (a friendly guide beside a speech bubble), the pointing
/// glove, and the pieces the mask draws its circular hole with.
/// </summary>
public static class HelpArt
{
    public const string FramePath = "UI/helpFrame";
    public const string FrameTextName = "Text";
    public const float FingerW = 96, FingerH = 124;
    /// <summary>The fingertip, as the finger image's pivot (0..1, y up).</summary>
    public static readonly Vector2 FingerTip = new(38f / 96f, 1f - 4f / 124f);

    private static readonly Color Outline = Color.Hex("#2b2233");

    public static void RegisterTemplates(World world)
    {
        if (world.Templates.Has(FramePath)) return;
        world.Templates.Register(FramePath, BuildFrame);
    }

    private static void BuildFrame(Node n)
    {
        var world = n.World;
        var tail = Ui.AddImage(n, "tail", BubbleTail(world), -168, -20, 40, 44, UiPalette.Cream);
        tail.RaycastTarget = false;
        var bubble = UiKit.UiKit.Panel(n, "bubble", 75, 0, 500, 168, UiPalette.Cream);
        bubble.RaycastTarget = false;
        // A direct child, so the frame's label is found by its name.
        var text = UiKit.UiKit.Text(n, FrameTextName, "", 75, 0, 460, 140, UiFont.Body, UiPalette.Ink, TextAlign.Left);
        text.Wrap = true;
        text.VAlign = TextVAlign.Middle;
        var guide = Ui.AddImage(n, "guide", Guide(world), -255, 6, 150, 170);
        guide.RaycastTarget = false;
        var tag = UiKit.UiKit.Rect(n, "nameTag", -255, -88, 96, 34, UiPalette.Wood);
        tag.RaycastTarget = false;
        UiKit.UiKit.Text(tag.Node, "name", "向导", 0, 1, 90, 30, UiFont.Small, Color.White, outline: true);
    }

    /// <summary>A white glove pointing up, outlined, with a blue cuff; the fingertip at the top.</summary>
    public static Sprite Finger(World world) => world.Sprites.GetOrAdd("help/finger", (int)FingerW, (int)FingerH, c =>
    {
        var white = Color.White;
        var cuff = Color.Hex("#3f8fe8");
        void Shape(float grow, Color col)
        {
            // Index finger, upright; the tip is at (38, 4).
            c.FillRoundRect(28 - grow, 4 - grow, 20 + 2 * grow, 66 + 2 * grow, 10 + grow, col);
            // Palm and the folded fingers.
            c.FillRoundRect(26 - grow, 50 - grow, 54 + 2 * grow, 50 + 2 * grow, 16 + grow, col);
            c.FillCircle(56, 56, 11 + grow, col);
            c.FillCircle(72, 62, 10 + grow, col);
            // Thumb across the front.
            c.FillRoundRect(12 - grow, 62 - grow, 30 + 2 * grow, 18 + 2 * grow, 9 + grow, col);
        }
        Shape(4, Outline);
        Shape(0, white);
        // Knuckle lines, so the hand reads as a hand.
        c.Line(50, 60, 50, 74, 2, Color.Hex("#c9c3d6"));
        c.Line(64, 64, 64, 78, 2, Color.Hex("#c9c3d6"));
        c.FillRoundRect(28, 96, 54, 24, 6, Outline);
        c.FillRoundRect(31, 99, 48, 18, 5, cuff);
        // A spark at the tip: press here.
        c.FillCircle(38, 4, 3, Color.Hex("#ffd23f"));
    });

    /// <summary>A white square with a round hole: drawn tinted over the circular hole's bounds.</summary>
    public static Sprite CircleCut(World world) => world.Sprites.GetOrAdd("help/circleCut", 128, 128, c =>
        c.FillSdf((x, y) => 64f - MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)), Color.White));

    public static Sprite Ring(World world) => world.Sprites.GetOrAdd("help/ring", 128, 128, c => c.StrokeCircle(64, 64, 60, 6, Color.White));

    private static Sprite BubbleTail(World world) => world.Sprites.GetOrAdd("help/tail", 40, 44, c =>
        c.FillPolygon(new Vector2[] { new(40, 4), new(40, 40), new(0, 30) }, Color.White));

    /// <summary>The guide: a cheerful young knight in a blue helmet with a gold plume, waving.</summary>
    public static Sprite Guide(World world) => world.Sprites.GetOrAdd("help/guide", 150, 170, c =>
    {
        var skin = Color.Hex("#ffd9b3");
        var blue = Color.Hex("#3f8fe8");
        var blueDark = Color.Hex("#2a64b0");
        var gold = Color.Hex("#ffd23f");
        // Shoulders and tunic.
        c.FillEllipse(75, 160, 58, 34, Outline);
        c.FillEllipse(75, 160, 54, 30, blue);
        c.FillRect(66, 134, 18, 36, gold);
        // Waving hand on the right.
        c.Line(118, 140, 136, 96, 12, Outline);
        c.Line(118, 140, 136, 96, 8, blue);
        c.FillCircle(138, 90, 12, Outline);
        c.FillCircle(138, 90, 9, skin);
        // Head.
        c.FillCircle(75, 84, 50, Outline);
        c.FillCircle(75, 84, 46, skin);
        // Helmet over the top of the head, with a plume.
        c.FillSdf((x, y) =>
        {
            float d = MathF.Sqrt((x - 75) * (x - 75) + (y - 80) * (y - 80)) - 50;
            return MathF.Max(d, y - 66);
        }, Outline);
        c.FillSdf((x, y) =>
        {
            float d = MathF.Sqrt((x - 75) * (x - 75) + (y - 80) * (y - 80)) - 46;
            return MathF.Max(d, y - 62);
        }, blue);
        c.FillRect(29, 58, 92, 8, blueDark);
        c.FillEllipse(75, 22, 12, 18, Outline);
        c.FillEllipse(75, 22, 9, 15, gold);
        // Eyes with a glint, rosy cheeks and a wide smile.
        c.FillEllipse(58, 88, 7, 9, Outline);
        c.FillEllipse(92, 88, 7, 9, Outline);
        c.FillCircle(60, 85, 2.5f, Color.White);
        c.FillCircle(94, 85, 2.5f, Color.White);
        c.FillEllipse(46, 104, 8, 5, new Color(1f, 0.55f, 0.55f, 0.7f));
        c.FillEllipse(104, 104, 8, 5, new Color(1f, 0.55f, 0.55f, 0.7f));
        c.FillSdf((x, y) =>
        {
            float d = MathF.Abs(MathF.Sqrt((x - 75) * (x - 75) + (y - 96) * (y - 96)) - 16) - 2.5f;
            return y < 102 ? MathF.Max(d, 102 - y) : d;
        }, Outline);
    });
}
