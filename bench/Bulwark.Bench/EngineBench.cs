/*
 * Times the engine alone, without game rules, on a scene whose population never changes. Build
 * fills a world with wrapping monsters, animated heroes and projectiles whose colliders meet the
 * monsters'; Run warms it up, clears the phase counters, then times each step and prints the mean,
 * the 99th percentile, the allocated bytes and the split by phase.
 */
using System.Diagnostics;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;

namespace Bulwark.Bench;

/// <summary>
/// Synthetic scene: 300 walking monsters, 60 animated heroes, 1000 projectiles with triggers.
/// Measures the whole engine frame (input, triggers, updates, routines, draw list).
/// </summary>
public static class EngineBench
{
    /// <summary>
    /// Walks left and re-enters at the right edge, so the load stays the same for as long as the
    /// bench runs.
    /// </summary>
    private sealed class Walker : Component
    {
        public float Speed;
        protected override void Update()
        {
            var p = Node.LocalPosition;
            p.X -= Speed * Time.DeltaTime;
            if (p.X < -3.6f) p.X = 3.6f;
            Node.LocalPosition = p;
        }
    }

    private sealed class Projectile : Component
    {
        public Vector2 Velocity;
        public int Hits;
        protected override void Update()
        {
            var p = Node.LocalPosition;
            p.X += Velocity.X * Time.DeltaTime;
            p.Y += Velocity.Y * Time.DeltaTime;
            // Build gives only positive X speeds, so one edge is enough here, while Y can drift
            // either way and wraps at both.
            if (p.X > 3.6f) p.X = -3.6f;
            if (p.Y > 6.4f) p.Y = -6.4f;
            if (p.Y < -6.4f) p.Y = 6.4f;
            Node.LocalPosition = p;
        }

        protected override void OnTriggerEnter(Collider other) => Hits++;
    }

    /// <summary>
    /// Builds the scene without stepping it. Positions and speeds come from the world's own seeded
    /// random source, so the same seed and counts give the same layout; adding a draw shifts the
    /// ones after it.
    /// </summary>
    public static World Build(int monsters = 300, int heroes = 60, int projectiles = 1000, int seed = 1)
    {
        var w = new World(new WorldOptions { Seed = seed });
        var rnd = w.Random;
        var body = w.Sprites.GetOrAdd("bench/body", 64, 64, c => c.FillCircle(32, 32, 30, Color.White));
        var dot = w.Sprites.GetOrAdd("bench/dot", 16, 16, c => c.FillCircle(8, 8, 7, Color.White));
        var clips = new ClipSet("bench", ctx =>
        {
            // One full sine wave per unit of phase: 0.25 lifts the body by 0.05 and 0.75 lowers it
            // as much. Both parts use the same offset and so move together.
            float bob = MathF.Sin(ctx.Phase * MathF.Tau) * 0.05f;
            ctx.Part(body, new Vector2(0, bob), 0, 0.5f, 0.5f);
            ctx.Part(dot, new Vector2(0.1f, 0.2f + bob), 0, 1, 1, new Color(0.2f, 0.2f, 0.2f), 1);
        },
            new ClipDef("standby", 1.2f, true),
            new ClipDef("attack", 0.6f, false, new ClipEvent("Effects", 0.3f)));

        var field = w.CreateNode("field");
        for (int i = 0; i < monsters; i++)
        {
            var n = w.CreateNode("monster", field);
            n.Tag = "monster";
            n.LocalPosition = new Vector3(rnd.Range(-3.6f, 3.6f), rnd.Range(-6f, 6f), 0);
            n.LocalScale = new Vector3(0.6f, 0.6f, 1);
            n.AddComponent<SpriteRenderer>().Sprite = body;
            var c = n.AddComponent<Collider>();
            c.IsTrigger = false;
            c.Layer = 2;
            // Monsters sit on layer 2 and look for bit 1, projectiles on layer 1 look for bit 2.
            // Each kind names only the other, so pairs of the same kind are left out of the
            // contact work.
            c.Mask = 1u << 1;
            n.AddComponent<Walker>().Speed = rnd.Range(0.3f, 0.8f);
        }
        for (int i = 0; i < heroes; i++)
        {
            var n = w.CreateNode("hero", field);
            n.LocalPosition = new Vector3(rnd.Range(-3.4f, -1f), rnd.Range(-4f, 4f), 0);
            var a = n.AddComponent<SkeletonAnimation>();
            a.Clips = clips;
            // Alternates the two clips, so half the heroes play the one that carries an event.
            a.SetAnimation(0, i % 2 == 0 ? "standby" : "attack", true);
        }
        for (int i = 0; i < projectiles; i++)
        {
            var n = w.CreateNode("arrow", field);
            n.LocalPosition = new Vector3(rnd.Range(-3.6f, 3.6f), rnd.Range(-6f, 6f), 0);
            n.AddComponent<SpriteRenderer>().Sprite = dot;
            var c = n.AddComponent<Collider>();
            c.Size = new Vector2(0.15f, 0.15f);
            c.Layer = 1;
            c.Mask = 1u << 2;
            var p = n.AddComponent<Projectile>();
            p.Velocity = new Vector2(rnd.Range(1f, 3f), rnd.Range(-0.5f, 0.5f));
        }
        return w;
    }

    /// <summary>
    /// Needs at least one measured frame, since the mean of an empty array throws. The warm-up lets
    /// first-time work happen before anything is recorded.
    /// </summary>
    public static void Run(int warmupFrames, int frames)
    {
        var w = Build();
        w.Step(warmupFrames);
        Array.Clear(w.PhaseTicks);
        // Allocated before the first byte reading, so the array itself is not charged to the
        // frames.
        var times = new double[frames];
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            w.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        // Sorting loses the frame order, which is no longer needed, and lets the percentile be
        // read by index: of 1000 frames, entry 990.
        Array.Sort(times);
        double mean = times.Average();
        double p99 = times[(int)(frames * 0.99)];
        Console.WriteLine("engine frame (300 monsters, 60 heroes, 1000 projectiles with triggers)");
        Console.WriteLine($"  frames            {frames}");
        Console.WriteLine($"  mean update       {mean:0.000} ms   (target < 0.5)");
        Console.WriteLine($"  p99 update        {p99:0.000} ms   (target < 1)");
        Console.WriteLine($"  bytes per frame   {alloc / (double)frames:0.0}   (target 0)");
        // The order must match the indexes of PhaseTicks, because each name is paired with the
        // counter at its own position.
        string[] names = { "input", "triggers", "updates", "routines+late", "end of frame", "draw list" };
        for (int i = 0; i < names.Length; i++)
            Console.WriteLine($"    {names[i],-14} {w.PhaseTicks[i] * 1000.0 / Stopwatch.Frequency / frames:0.000} ms");
        // Both counts describe the state after the last step, not an average.
        Console.WriteLine($"  draw items        {w.Draw.Count}, contacts {w.Physics.ContactCount}");
    }
}
