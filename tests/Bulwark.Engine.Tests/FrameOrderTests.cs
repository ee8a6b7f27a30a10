using Bulwark.Engine;

namespace Bulwark.Engine.Tests;

/// <summary>
/// The world keeps its list of components to step between frames and builds again only the
/// subtrees that changed: whatever changes, each frame must step exactly what a fresh walk would,
/// in the walk's order (persistent objects first, parents before children, in child order).
/// </summary>
public class FrameOrderTests
{
    private sealed class Stepper : Component
    {
        public List<Stepper> Steps = null!;
        public Action<Stepper>? During;
        protected override void Update()
        {
            Steps.Add(this);
            During?.Invoke(this);
        }
    }

    /// <summary>A component with nothing to step once started (it must drop out and not come back).</summary>
    private sealed class Quiet : Component { }

    /// <summary>What a fresh depth-first walk steps now.</summary>
    private static List<Stepper> Walk(World w)
    {
        var into = new List<Stepper>();
        void Visit(Node n)
        {
            if (!n.ActiveInHierarchy) return;
            foreach (var c in n.Components) if (c is Stepper s && s.Enabled && !s.IsDestroyed) into.Add(s);
            foreach (var ch in n.Children) Visit(ch);
        }
        foreach (var r in w.Roots.ToList()) Visit(r);
        return into;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void EveryFrameStepsWhatAFreshWalkWouldInItsOrder(int seed, bool persistentRoot)
    {
        var w = new World(new WorldOptions { Seed = seed });
        var rnd = new Random(seed);
        var log = new List<Stepper>();
        var nodes = new List<Node>();
        var steppers = new List<Stepper>();
        Node NewNode(Node? parent)
        {
            var n = w.CreateNode("n" + nodes.Count, parent);
            nodes.Add(n);
            return n;
        }
        Stepper Add(Node n)
        {
            var s = n.AddComponent<Stepper>();
            s.Steps = log;
            steppers.Add(s);
            return s;
        }
        // A few roots with trees three or four deep, most nodes stepping something.
        for (int i = 0; i < 4; i++)
        {
            var root = NewNode(null);
            if (persistentRoot && i == 0) w.KeepAcrossScenes(root);
            Add(root);
        }
        for (int i = 0; i < 60; i++)
        {
            var n = NewNode(nodes[rnd.Next(nodes.Count)]);
            if (rnd.Next(4) > 0) Add(n);
            if (rnd.Next(5) == 0) n.AddComponent<Quiet>();
        }
        // One stepper switches a sibling's subtree off and on as it runs: a change in the middle of
        // the frame shows from the next frame on (this frame's list was built before it).
        var flip = nodes[5];
        steppers[0].During = _ => flip.SetActive(!flip.ActiveSelf);

        for (int frame = 0; frame < 400; frame++)
        {
            int changes = rnd.Next(4);
            for (int k = 0; k < changes; k++)
            {
                var n = nodes[rnd.Next(nodes.Count)];
                if (n.IsDestroyed) continue;
                switch (rnd.Next(9))
                {
                    case 0: n.SetActive(!n.ActiveSelf); break;
                    case 1:
                        var s = steppers[rnd.Next(steppers.Count)];
                        if (!s.IsDestroyed) s.Enabled = !s.Enabled;
                        break;
                    case 2:
                        var to = nodes[rnd.Next(nodes.Count)];
                        bool under = false;
                        for (var p = to; p is not null; p = p.Parent) under |= p == n;
                        if (!under && !to.IsDestroyed) n.SetParent(rnd.Next(3) == 0 ? null : to, false);
                        break;
                    case 3: if (n.Parent is not null) n.SetSiblingIndex(rnd.Next(n.Parent.ChildCount)); break;
                    case 4: Add(NewNode(n)); break;
                    case 5: Add(n); break;
                    case 6: if (rnd.Next(4) == 0 && nodes.Count(x => !x.IsDestroyed) > 20) w.Destroy(n); break;
                    case 7:
                        var d = steppers[rnd.Next(steppers.Count)];
                        if (!d.IsDestroyed && rnd.Next(3) == 0) w.DestroyComponent(d);
                        break;
                    default: n.AddComponent<Quiet>(); break;
                }
            }
            // Bound the frame: the expected list comes from the tree as it stands when the frame begins.
            var expected = Walk(w);
            // Read now: a destroy at the frame's end takes a node out of the tree.
            var underFlip = expected.Where(s => s.Node.IsChildOf(flip)).ToHashSet();
            log.Clear();
            w.Step();
            // A subtree the flipper switched off during the frame is skipped from its turn on.
            var stepped = log.ToList();
            var skipped = expected.Where(s => !stepped.Contains(s)).ToList();
            Assert.All(skipped, s => Assert.True(underFlip.Contains(s), $"frame {frame}: {s.Node.PathName} was not stepped"));
            Assert.Equal(expected.Where(stepped.Contains).ToList(), stepped);
        }
    }
}
