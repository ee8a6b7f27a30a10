/*
 * Plays a text file of timed input into the world's input queue. Attach creates a node that
 * outlives scene changes, turns each line into one or more timed actions and sorts them; Update
 * then runs those that are due. Objects named in the file are looked up when their step runs, so
 * they need not exist while the file is parsed. Attach returns null on success or a message for
 * the first bad line; a file that cannot be read throws.
 */
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;

namespace Bulwark.Desktop.Host;

/// <summary>
/// Developer aid (--script FILE): pointer and key events at given game seconds (unscaled), fed
/// through the same input queue as the mouse, so a screenshot can catch a drag half-way.
/// Lines: "T down X Y", "T move X Y", "T up X Y", "T drag X1 Y1 X2 Y2 SECONDS" (press and move,
/// no release), "T dragchild PARENT INDEX X2 Y2 SECONDS" (the same from the first cell of a
/// named object's child, -1 the last), "T tap NODE" (press and release on a named object),
/// "T key NAME"; canvas pixels,
/// origin bottom-left; "#" starts a comment.
/// </summary>
public sealed class InputScript : Component
{
    /// <summary>
    /// Steps before index next have run. Update relies on ascending times, which the sort at the
    /// end of Attach provides.
    /// </summary>
    private readonly List<(float at, Action act)> steps = new();
    private int next;

    public static string? Attach(World world, string file)
    {
        var node = world.CreateNode("inputScript");
        world.KeepAcrossScenes(node);
        var s = node.AddComponent<InputScript>();
        int n = 0;
        foreach (var raw in File.ReadAllLines(file))
        {
            n++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length < 2 || !TryF(p[0], out float at)) return $"line {n}: needs a time and an action";
            var input = world.Input;
            // Reads the word at position i, where 0 is the time and 1 the action. A missing or
            // unreadable number throws, and the catch below turns that into the returned message.
            float F(int i) => i < p.Length && TryF(p[i], out float v) ? v : throw new FormatException($"line {n}: bad number");
            try
            {
                switch (p[1])
                {
                    case "down": { var v = new Vector2(F(2), F(3)); s.steps.Add((at, () => input.PointerDown(0, v))); break; }
                    case "move": { var v = new Vector2(F(2), F(3)); s.steps.Add((at, () => input.PointerMove(0, v))); break; }
                    case "up": { var v = new Vector2(F(2), F(3)); s.steps.Add((at, () => input.PointerUp(0, v))); break; }
                    case "drag":
                    {
                        var a = new Vector2(F(2), F(3));
                        var b = new Vector2(F(4), F(5));
                        // At least one sixtieth of a second, so the moves stay behind the press
                        // even for a duration of 0. A drag at 4 lasting 0.5 moves at 4.05, 4.10
                        // and so on up to 4.5.
                        float d = MathF.Max(F(6), 1f / 60);
                        s.steps.Add((at, () => input.PointerDown(0, a)));
                        for (int k = 1; k <= 10; k++)
                        {
                            var q = Vector2.Lerp(a, b, k / 10f);
                            s.steps.Add((at + d * k / 10f, () => input.PointerMove(0, q)));
                        }
                        break;
                    }
                    case "dragchild":
                    {
                        string parent = p.Length > 2 ? p[2] : "";
                        int index = (int)F(3);
                        var b = new Vector2(F(4), F(5));
                        float d = MathF.Max(F(6), 1f / 60);
                        // Shared by the press, which fills it in, and the ten moves, which read it
                        // when they run; working out the moves while parsing would start them from
                        // (0, 0).
                        Vector2 a = default;
                        s.steps.Add((at, () =>
                        {
                            var par = world.Find(parent);
                            if (par is null || par.ChildCount == 0) { world.Log.Debug("script: nothing under " + parent); return; }
                            // With 4 children, -1 gives index 3, and 9 is cut to 3, the last one.
                            var child = par.GetChild(index < 0 ? par.ChildCount + index : Math.Min(index, par.ChildCount - 1));
                            var cell = child.ChildCount > 0 ? child.GetChild(0) : child;
                            a = world.Cameras.First.WorldToScreen(cell.Position2);
                            input.PointerDown(0, a);
                        }));
                        for (int k = 1; k <= 10; k++)
                        {
                            // A fresh f for each pass, because a lambda that used k would see its
                            // final value.
                            float f = k / 10f;
                            s.steps.Add((at + d * f, () => input.PointerMove(0, Vector2.Lerp(a, b, f))));
                        }
                        break;
                    }
                    case "tap":
                    {
                        string name = p.Length > 2 ? p[2] : "";
                        Vector2 where = default;
                        s.steps.Add((at, () =>
                        {
                            var target = world.Find(name);
                            if (target is null) { world.Log.Debug("script: no object " + name); return; }
                            where = world.Cameras.First.WorldToScreen(target.Position2);
                            input.PointerDown(0, where);
                        }));
                        // Released where it was pressed, 0.05 seconds later, even if the object
                        // has moved meanwhile.
                        s.steps.Add((at + 0.05f, () => input.PointerUp(0, where)));
                        break;
                    }
                    case "key":
                        if (p.Length < 3 || !Enum.TryParse<Key>(p[2], out var key)) return $"line {n}: unknown key";
                        s.steps.Add((at, () => input.KeyPress(key)));
                        break;
                    default: return $"line {n}: unknown action {p[1]}";
                }
            }
            catch (FormatException e) { return e.Message; }
        }
        // Lines may stand in any order in the file. List.Sort does not keep the order of equal
        // times, so steps that depend on each other need different times.
        s.steps.Sort((x, y) => x.at.CompareTo(y.at));
        return null;
    }

    private static bool TryF(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    protected override void Update()
    {
        // Catches up on all the steps a long frame has passed, in time order. The index moves on
        // before the step runs, so a step that throws is not repeated.
        float now = Time.UnscaledTime;
        while (next < steps.Count && steps[next].at <= now) steps[next++].act();
    }
}
