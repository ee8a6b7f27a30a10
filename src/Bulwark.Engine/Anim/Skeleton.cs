using System.Numerics;
using Bulwark.Engine.Drawing;

namespace Bulwark.Engine.Anim;

/// <summary>A named event inside a clip, at a time in seconds from the clip start.</summary>
public readonly record struct ClipEvent(string Name, float Time);

/// <summary>One animation: its length, whether it loops, and its events in time order.</summary>
public sealed class ClipDef
{
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<ClipEvent> Events { get; }

    public ClipDef(string name, float length, bool loop = false, params ClipEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Events = events.OrderBy(e => e.Time).ToArray();
    }
}

/// <summary>The clips of one template family, and how to draw a pose of it.</summary>
public sealed class ClipSet
{
    private readonly Dictionary<string, ClipDef> clips = new(StringComparer.Ordinal);

    public string Family { get; }
    public PoseFunction? Pose { get; set; }

    public ClipSet(string family, PoseFunction? pose = null, params ClipDef[] defs)
    {
        Family = family;
        Pose = pose;
        foreach (var d in defs) clips[d.Name] = d;
    }

    public ClipSet Add(ClipDef d) { clips[d.Name] = d; return this; }
    public ClipDef? Get(string name) => clips.TryGetValue(name, out var d) ? d : null;
    public bool Has(string name) => clips.ContainsKey(name);
    public IEnumerable<ClipDef> All => clips.Values;
}

/// <summary>What a pose function is asked to draw.</summary>
public sealed class PoseContext
{
    internal DrawContext draw = null!;
    internal SkeletonAnimation anim = null!;
    internal Affine2 world;

    public string Clip => anim.CurrentName;
    /// <summary>Seconds into the current clip.</summary>
    public float Time => anim.TrackTime;
    /// <summary>0..1 through the current clip.</summary>
    public float Phase => anim.CurrentDuration > 0 ? Math.Clamp(anim.TrackTime / anim.CurrentDuration, 0f, 1f) : 0f;
    public Color Tint => anim.Color;
    public SkeletonAnimation Animation => anim;
    public World World => anim.World;

    /// <summary>Draws a sprite part at a local offset (template units), rotation and scale, above the parts before it.</summary>
    public void Part(Sprite sprite, Vector2 offset, float rotation = 0, float scaleX = 1, float scaleY = 1, Color? color = null, int orderOffset = 0)
    {
        // As Affine2.TRS; parts of one pose often share a turn (a burst's sparks), so its sine and
        // cosine are kept for the next part.
        Affine2 local;
        if (rotation == 0f) local = new Affine2(scaleX, 0, 0, scaleY, offset.X, offset.Y);
        else
        {
            Turn(rotation);
            local = new Affine2(turnCos * scaleX, turnSin * scaleX, -turnSin * scaleY, turnCos * scaleY, offset.X, offset.Y);
        }
        var m = world * local;
        var c = (color ?? Color.White) * anim.Color;
        draw.AddQuad(anim.Node, m, sprite.PivotRect, sprite.Id, c, anim.LayerIndex, anim.SortingOrder + orderOffset, anim.Pickable);
    }

    /// <summary>Sine and cosine of a turn in degrees, as a part turned so would use them (a pose
    /// placing parts around a turned body asks for the turn its parts then reuse).</summary>
    public (float Sin, float Cos) Turn(float degrees)
    {
        if (degrees == 0f) return (0f, 1f);
        if (degrees != turn)
        {
            (turnSin, turnCos) = MathF.SinCos(degrees * (MathF.PI / 180f));
            turn = degrees;
        }
        return (turnSin, turnCos);
    }

    // The last turn in degrees (0 is never kept: it needs no sine) and its sine and cosine.
    private float turn, turnSin, turnCos = 1;
}

public delegate void PoseFunction(PoseContext ctx);

/// <summary>
/// Stand-in for a skeletal animation: plays clips by name on track 0, reports the current clip
/// name and length, delivers named events as the clip time passes them, and draws the current
/// pose through its family's pose function. Its own time scale multiplies the frame's delta.
/// </summary>
public sealed class SkeletonAnimation : Component, IDrawable
{
    private ClipDef? current;
    private float time;
    private bool loop;
    private bool completed;
    private readonly PoseContext pose = new();
    private int layer = 1;

    public ClipSet? Clips { get; set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Runs on unscaled time (portraits that move while the game is paused).</summary>
    public bool UnscaledTime { get; set; }
    public Color Color { get; set; } = Color.White;
    public string SortingLayer { get => SortingLayers.NameOf(layer); set => layer = SortingLayers.IndexOf(value); }
    internal int LayerIndex => layer;
    public int SortingOrder { get; set; }
    public bool Pickable { get; set; }

    /// <summary>Named events ("Effects", "step", "freeze", attack events), with the clip name.</summary>
    public event Action<SkeletonAnimation, string>? OnEvent;

    /// <summary>A non-looping clip reached its end (or a looping one finished a cycle).</summary>
    public event Action<SkeletonAnimation, string>? OnComplete;

    public string CurrentName => current?.Name ?? "";
    public float CurrentDuration => current?.Length ?? 0f;
    public float TrackTime => time;
    public bool IsLooping => loop;
    public bool IsComplete => completed;

    /// <summary>Length of a clip by name, 0 when the family lacks it.</summary>
    public float GetDuration(string name) => Clips?.Get(name)?.Length ?? 0f;

    public bool HasClip(string name) => Clips?.Has(name) ?? false;

    /// <summary>Plays a clip on track 0 from its start. A name the family lacks logs once and keeps the current clip.</summary>
    public bool SetAnimation(int track, string name, bool loop)
    {
        var def = Clips?.Get(name);
        if (def is null)
        {
            Log.Once($"clip:{Clips?.Family}:{name}", $"animation not found: {name} in {Clips?.Family ?? "(no clips)"} on {Node.Name}");
            return false;
        }
        current = def;
        this.loop = loop;
        time = 0;
        completed = false;
        FireEvents(-1f, 0f);
        return true;
    }

    protected override void Update()
    {
        if (current is null) return;
        float dt = (UnscaledTime ? GameTime.Step : Time.DeltaTime) * TimeScale;
        if (dt <= 0 || completed) return;
        Advance(dt);
    }

    /// <summary>Moves the clip time on; events between the old and new time fire in order.</summary>
    public void Advance(float dt)
    {
        if (current is null) return;
        float len = current.Length;
        float before = time;
        time += dt;
        if (len <= 0)
        {
            if (!loop) { completed = true; OnComplete?.Invoke(this, current.Name); }
            return;
        }
        while (time >= len && current is not null)
        {
            var clip = current;
            FireEvents(before, len);
            if (!loop)
            {
                time = len;
                completed = true;
                OnComplete?.Invoke(this, clip.Name);
                return;
            }
            time -= len;
            before = -1f;
            OnComplete?.Invoke(this, clip.Name);
            if (current != clip) return; // a handler switched clips
        }
        FireEvents(before, time);
    }

    private void FireEvents(float after, float upTo)
    {
        if (current is null) return;
        var clip = current;
        var evs = clip.Events;
        for (int i = 0; i < evs.Count; i++)
        {
            var e = evs[i];
            if (e.Time > after && e.Time <= upTo)
            {
                try { OnEvent?.Invoke(this, e.Name); }
                catch (Exception ex) { Log.Error($"animation event {e.Name} on {Node.Name} failed: {ex.GetType().Name}: {ex.Message}"); }
                if (current != clip) return;
            }
        }
    }

    public void Submit(DrawContext ctx)
    {
        var fn = Clips?.Pose;
        if (fn is null || Color.A <= 0) return;
        pose.draw = ctx;
        pose.anim = this;
        pose.world = Node.WorldMatrix;
        fn(pose);
    }
}
