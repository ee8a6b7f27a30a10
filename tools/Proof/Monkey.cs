using System.Numerics;
using Bulwark.AutoPlay;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Board;

namespace Bulwark.Proof;

/// <summary>
/// Seeded storms of random input through the pointer path: taps anywhere, taps on whatever buttons
/// show, drags from modules and floor pieces to anywhere, long presses, and runs of several buttons
/// in a row. Between storms the autoplayer takes over for a while, so the storms land in every phase
/// of the game (hub, arranging, fights, skill cards, end screens).
/// </summary>
public sealed class Monkey
{
    private readonly Random rng;
    private readonly AutoPlayer bot = new();
    private readonly Queue<(int kind, Vector2 pos)> script = new();
    private readonly List<Node> scratch = new();
    private int botFrames;

    public long Events { get; private set; }
    public int Frames { get; private set; }

    public Monkey(int seed) => rng = new Random(seed);

    /// <summary>The autoplayer's share of the frames, between 0 and 1.</summary>
    public double BotShare { get; set; } = 0.5;

    public void Tick(World world)
    {
        Frames++;
        if (script.Count > 0)
        {
            var (kind, pos) = script.Dequeue();
            if (kind != 3) Remember(kind, pos);
            switch (kind)
            {
                case 0: world.Input.PointerDown(0, pos); Events++; break;
                case 1: world.Input.PointerMove(0, pos); Events++; break;
                case 2: world.Input.PointerUp(0, pos); Events++; break;
            }
            return;
        }
        // The bot's turn lasts until its time is up and its last gesture is finished.
        if (botFrames > 0 || bot.Busy)
        {
            if (botFrames > 0) botFrames--;
            bot.Tick(world);
            if (world.Input.TouchCount > 0) Remember(9, world.Input.GetTouch(0).Position);
            return;
        }
        if (rng.NextDouble() < BotShare / 40)
        {
            // The bot finishes what it started: a burst of its own frames.
            botFrames = rng.Next(120, 900);
            return;
        }
        switch (rng.Next(6))
        {
            case 0: Tap(RandomPoint()); break;
            case 1: if (RandomButton(world) is { } b) Tap(Ui.ScreenPoint(b)); else Tap(RandomPoint()); break;
            case 2: Drag(PieceOrPoint(world), RandomPoint(), rng.Next(2, 12)); break;
            case 3: LongPress(RandomPoint(), rng.Next(30, 120)); break;
            case 4:
                for (int i = rng.Next(2, 5); i > 0; i--)
                    if (RandomButton(world) is { } n) Tap(Ui.ScreenPoint(n), rng.Next(0, 3));
                break;
            default: Idle(rng.Next(1, 30)); break;
        }
    }

    private readonly Queue<string> recent = new();

    private void Remember(int kind, Vector2 pos)
    {
        recent.Enqueue(Frames + ":" + "DMU???????B"[kind] + "(" + (int)pos.X + "," + (int)pos.Y + ")");
        if (recent.Count > 24) recent.Dequeue();
    }

    /// <summary>The last pointer events, for a report of what led to a broken rule.</summary>
    public string Recent => string.Join(" ", recent);

    private Vector2 RandomPoint() => new((float)rng.NextDouble() * Camera.CanvasWidth, (float)rng.NextDouble() * Camera.CanvasHeight);

    private void Tap(Vector2 p, int settle = 1)
    {
        script.Enqueue((0, p));
        script.Enqueue((2, p));
        Idle(settle);
    }

    private void Idle(int frames)
    {
        for (int i = 0; i < frames; i++) script.Enqueue((3, default));
    }

    private void Drag(Vector2 from, Vector2 to, int moves)
    {
        script.Enqueue((0, from));
        for (int i = 1; i <= moves; i++) script.Enqueue((1, Vector2.Lerp(from, to, i / (float)moves)));
        script.Enqueue((2, to));
        Idle(1);
    }

    private void LongPress(Vector2 p, int frames)
    {
        script.Enqueue((0, p));
        for (int i = 0; i < frames; i++) script.Enqueue(i % 10 == 5 ? (1, p + new Vector2(rng.Next(-3, 4), rng.Next(-3, 4))) : (3, p));
        script.Enqueue((2, p));
    }

    private Node? RandomButton(World world)
    {
        scratch.Clear();
        foreach (var r in world.Roots) Collect(r, scratch);
        return scratch.Count == 0 ? null : scratch[rng.Next(scratch.Count)];
    }

    private static void Collect(Node n, List<Node> into)
    {
        if (!n.ActiveInHierarchy) return;
        // Quitting ends the run; everything else a player may press, the monkey presses.
        if (n.Name == "Quit") return;
        if (n.GetComponent<Button>() is not null) into.Add(n);
        for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i), into);
    }

    /// <summary>A module's touch cell or a floor cell when the board shows some, else anywhere.</summary>
    private Vector2 PieceOrPoint(World world)
    {
        var b = world.FindComponent<gameReady>("gameReady");
        if (b is null || rng.Next(4) == 0) return RandomPoint();
        var cam = world.Cameras.First;
        var source = rng.Next(3) switch { 0 => b.select, 1 => b.roleNode, _ => b.useFloor };
        if (!source.ActiveInHierarchy || source.ChildCount == 0) return RandomPoint();
        var n = source.GetChild(rng.Next(source.ChildCount));
        if (n.GetComponent<roleMoudle>() is { } rm && rm.touchNode.ChildCount > 0) n = rm.touchNode.GetChild(rng.Next(rm.touchNode.ChildCount));
        else if (n.ChildCount > 0 && n.GetComponent<useCube>() is null) n = n.GetChild(rng.Next(n.ChildCount));
        return cam.WorldToScreen(n.Position2);
    }
}
