using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests;

/// <summary>Steady frames allocate nothing, and crowded contacts stay exact.</summary>
public class SteadyFrameTests
{
    /// <summary>Counts drags without building strings, so the handler itself allocates nothing.</summary>
    private sealed class DragCounter : Component, IPointerDownHandler, IDragHandler
    {
        public int Downs, Drags;
        public void OnPointerDown(PointerEvent e) => Downs++;
        public void OnBeginDrag(PointerEvent e) { }
        public void OnDrag(PointerEvent e) => Drags++;
        public void OnEndDrag(PointerEvent e) { }
    }

    private sealed class Mover : Component
    {
        public float Speed;
        protected override void Update()
        {
            var p = Node.LocalPosition;
            p.X += Speed * Time.DeltaTime;
            if (p.X > 3f) p.X = -3f;
            if (p.X < -3f) p.X = 3f;
            Node.LocalPosition = p;
        }
    }

    private sealed class HitCounter : Component
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>A panel being dragged: one finger down on it, then a move every frame.</summary>
    private static (World, Action) DraggedPanel()
    {
        var w = new World();
        var ui = Ui.CreateRoot(w);
        var panel = Ui.AddImage(ui, "panel", null, 0, 0, 600, 600);
        var counter = panel.Node.AddComponent<DragCounter>();
        w.Input.PointerDown(0, new Vector2(360, 640));
        w.Step();
        Assert.Equal(1, counter.Downs);
        int i = 0;
        return (w, () =>
        {
            i++;
            // Back and forth over the panel, past the drag threshold from the first move.
            w.Input.PointerMove(0, new Vector2(360 + (i % 2 == 0 ? 40 : -40), 640 + i % 7));
            w.Step();
            Assert.True(counter.Drags > 0 || i < 2);
        });
    }

    /// <summary>Boxes sweeping through a crowd so contacts begin and end every frame, a few
    /// colliders carrying dozens at once.</summary>
    private static (World, Action) CrowdedTriggers()
    {
        var w = new World(new WorldOptions { Seed = 5 });
        var rnd = w.Random;
        for (int i = 0; i < 12; i++)
        {
            var n = w.CreateNode("wall" + i);
            n.LocalPosition = new Vector3(rnd.Range(-3f, 3f), rnd.Range(-2f, 2f), 0);
            var c = n.AddComponent<Collider>();
            c.Size = new Vector2(1.2f, 1.2f);
            c.IsTrigger = false;
            c.Layer = 2;
            c.Mask = 1u << 1;
            n.AddComponent<Mover>().Speed = rnd.Range(-0.5f, 0.5f);
        }
        for (int i = 0; i < 300; i++)
        {
            var n = w.CreateNode("dart" + i);
            n.LocalPosition = new Vector3(rnd.Range(-3f, 3f), rnd.Range(-2f, 2f), 0);
            var c = n.AddComponent<Collider>();
            c.Size = new Vector2(0.1f, 0.1f);
            c.Layer = 1;
            c.Mask = 1u << 2;
            n.AddComponent<Mover>().Speed = rnd.Range(1f, 3f);
            n.AddComponent<HitCounter>();
        }
        return (w, () => w.Step());
    }

    /// <summary>Hits on walking targets: a few numbers a frame piling up where they land, and a
    /// debug line for each, as a fight writes them.</summary>
    private static (World, Action) NumbersAndLogLines()
    {
        var w = new World(new WorldOptions { Seed = 9 });
        var spawner = new PopupSpawner(w, w.CreateNode("numbers"));
        var t = new PopupTemplate { Lifetime = 0.8f, Rise = 0.6f };
        var targets = new List<Node>();
        for (int i = 0; i < 6; i++)
        {
            var n = w.CreateNode("monster" + i);
            n.LocalPosition = new Vector3(-2 + i * 0.4f, i % 2 * 0.5f, 0);
            n.AddComponent<Mover>().Speed = 0.5f + i * 0.3f;
            targets.Add(n);
        }
        var texts = Enumerable.Range(0, 50).Select(i => (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        const string line = "myWave: 3";
        int k = 0;
        return (w, () =>
        {
            for (int h = 0; h < 4; h++, k++)
            {
                var target = targets[k % targets.Count];
                spawner.Spawn(t, target.Position2 + new Vector2(0, 0.4f), texts[k % texts.Length]).FollowTransform(target);
                w.Log.Debug(line);
            }
            w.Step();
        });
    }

    /// <summary>Hits that keep joining the numbers on show, each total one no number has shown
    /// before (past any cache of small ones), as a long fight's merged numbers grow.</summary>
    private static (World, Action) NewTotalsEveryFrame()
    {
        var w = new World(new WorldOptions { Seed = 11 });
        var spawner = new PopupSpawner(w, w.CreateNode("numbers"));
        var t = new PopupTemplate { Lifetime = 0.8f, Rise = 0.6f, Prefix = "-" };
        var shown = new DamagePopup[8];
        int total = 100_000, k = 0;
        return (w, () =>
        {
            k++;
            for (int h = 0; h < shown.Length; h++)
            {
                total += 7919;
                // A new number now and then; the rest take in the hit.
                if (shown[h] is null || shown[h].IsDone || (k + h) % 40 == 0)
                    shown[h] = spawner.Spawn(t, new Vector2(h * 0.5f - 2, 0), total);
                else
                    shown[h].Grow(total);
            }
            w.Step();
        });
    }

    /// <summary>A counter and a level label changed every frame, as a fight's bars and kill counts are.</summary>
    private static (World, Action) LabelsChangedInPlay()
    {
        var w = new World();
        var ui = Ui.CreateRoot(w);
        var count = Ui.AddLabel(ui, "count", "0", 0, 0, 200, 40, 30, Color.White);
        var level = Ui.AddLabel(ui, "level", "1", 0, 60, 200, 40, 30, Color.White);
        var texts = Enumerable.Range(0, 64).Select(i => (i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        int k = 0;
        return (w, () =>
        {
            k++;
            count.Text = texts[k % texts.Length];
            if (k % 10 == 0) level.Text = k % 20 == 0 ? "" : texts[(k / 10) % texts.Length];
            w.Step();
        });
    }

    public static IEnumerable<object[]> Scenes() => new[]
    {
        new object[] { "labels changed in play", (Func<(World, Action)>)LabelsChangedInPlay },
        new object[] { "numbers and log lines", (Func<(World, Action)>)NumbersAndLogLines },
        new object[] { "number totals never shown before", (Func<(World, Action)>)NewTotalsEveryFrame },
        new object[] { "pointer drag", (Func<(World, Action)>)DraggedPanel },
        new object[] { "crowded triggers", (Func<(World, Action)>)CrowdedTriggers },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void SteadyFramesAllocateNothing(string scene, Func<(World, Action)> build)
    {
        var (_, frame) = build();
        // Warm up: pools, contact arrays and the draw list reach their working size.
        for (int i = 0; i < 1200; i++) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{scene}: {bytes} bytes allocated over 600 steady frames");
    }

    /// <summary>Numbers made ahead: a burst of as many as were reserved, each with a new text.</summary>
    private static Action ReservedNumbers(int count)
    {
        var w = new World();
        var spawner = new PopupSpawner(w, w.CreateNode("numbers"));
        var t = new PopupTemplate { Lifetime = 0.5f };
        var texts = Enumerable.Range(0, count).Select(i => (i * 13).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        w.Step();
        spawner.Reserve(count);
        return () =>
        {
            for (int i = 0; i < count; i++) spawner.Spawn(t, new Vector2(i % 20 * 0.3f, i / 20 * 0.3f), texts[i]);
            w.Step();
        };
    }

    /// <summary>A wide blast landing on a crowd of darts it has never touched, then lifting: contact
    /// arrays of every size the crowd needs, reserved ahead.</summary>
    private static Action ReservedContacts(int darts)
    {
        var w = new World();
        var blast = w.CreateNode("blast");
        blast.LocalPosition = new Vector3(50, 0, 0);
        var box = blast.AddComponent<Collider>();
        box.Size = new Vector2(4f, 4f);
        blast.AddComponent<HitCounter>();
        for (int i = 0; i < darts; i++)
        {
            var n = w.CreateNode("dart" + i);
            n.LocalPosition = new Vector3(-1.8f + 3.6f * i / darts, (i % 9) * 0.4f - 1.6f, 0);
            n.AddComponent<Collider>().Size = new Vector2(0.05f, 0.05f);
            n.AddComponent<HitCounter>();
        }
        w.Step(3);
        w.Physics.ReserveContacts(darts);
        return () =>
        {
            // Plain checks: the assertion library allocates even when a check passes.
            blast.LocalPosition = Vector3.Zero;
            w.Step();
            if (w.Physics.ContactCount != darts) throw new InvalidOperationException("the blast missed darts");
            blast.LocalPosition = new Vector3(50, 0, 0);
            w.Step();
            if (w.Physics.ContactCount != 0) throw new InvalidOperationException("contacts outlived the blast");
        };
    }

    public static IEnumerable<object[]> Reserved() => new[]
    {
        new object[] { "300 numbers at once", (Func<Action>)(() => ReservedNumbers(300)) },
        new object[] { "a blast on 40 darts", (Func<Action>)(() => ReservedContacts(40)) },
        new object[] { "a blast on 330 darts", (Func<Action>)(() => ReservedContacts(330)) },
    };

    [Theory]
    [MemberData(nameof(Reserved))]
    public void ReservedAheadTheFirstBusyMomentAllocatesNothing(string scene, Func<Action> build)
    {
        // Twins go first, so what the process pays once (first calls, recompiled hot loops) is not counted.
        for (int i = 0; i < 3; i++) build()();
        var burst = build();
        long before = GC.GetAllocatedBytesForCurrentThread();
        burst();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{scene}: {bytes} bytes allocated the first time");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    [InlineData(150)]
    public void EveryContactOfACrowdedBoxEntersAndExitsOnce(int darts)
    {
        // One wide box takes many contacts at once (past its first contact array), then loses
        // them in waves, so the arrays grow, shrink and move contacts around.
        var w = new World();
        var wall = w.CreateNode("wall");
        var box = wall.AddComponent<Collider>();
        box.Size = new Vector2(4f, 4f);
        box.IsTrigger = false;
        var wallHits = wall.AddComponent<HitCounter>();
        var nodes = new List<Node>();
        var hits = new List<HitCounter>();
        for (int i = 0; i < darts; i++)
        {
            var n = w.CreateNode("dart" + i);
            n.LocalPosition = new Vector3(-1.8f + 3.6f * i / darts, (i % 9) * 0.4f - 1.6f, 0);
            n.AddComponent<Collider>().Size = new Vector2(0.05f, 0.05f);
            hits.Add(n.AddComponent<HitCounter>());
            nodes.Add(n);
        }
        w.Step();
        Assert.Equal(darts, w.Physics.ContactCount);
        for (int round = 0; round < 3; round++)
        {
            // Leave in waves of a third, oldest last, then all come back.
            for (int k = 0; k < 3; k++)
            {
                for (int i = k; i < darts; i += 3) nodes[i].LocalPosition += new Vector3(10, 0, 0);
                w.Step();
                Assert.Equal(darts - Math.Min(darts, CountUpTo(darts, k)), w.Physics.ContactCount);
            }
            foreach (var n in nodes) n.LocalPosition -= new Vector3(10, 0, 0);
            w.Step();
            Assert.Equal(darts, w.Physics.ContactCount);
        }
        // Disabling the crowded box ends every contact at once.
        box.Enabled = false;
        Assert.Equal(0, w.Physics.ContactCount);
        Assert.All(hits, h => Assert.Equal((4, 4), (h.Enters, h.Exits)));
        Assert.Equal((4 * darts, 4 * darts), (wallHits.Enters, wallHits.Exits));
    }

    /// <summary>Darts gone after the waves 0..k (every third dart per wave).</summary>
    private static int CountUpTo(int darts, int k)
    {
        int gone = 0;
        for (int j = 0; j <= k; j++) gone += (darts - j + 2) / 3;
        return gone;
    }
}
