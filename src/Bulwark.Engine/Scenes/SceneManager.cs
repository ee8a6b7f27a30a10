namespace Bulwark.Engine;

/// <summary>How to build a scene: an optional preload that reports its progress, then the build.</summary>
public sealed class SceneDefinition
{
    public required string Name { get; init; }
    public required Action<World> Build { get; init; }

    /// <summary>Work done before activation, one step per frame, each yielding progress 0..1.</summary>
    public Func<World, IEnumerable<float>>? Preload { get; init; }
}

/// <summary>A background scene load: its progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal IEnumerator<float>? work;
    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal bool Failed { get; set; }
    internal SceneLoad(string name) => SceneName = name;
}

public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, SceneDefinition> scenes = new(StringComparer.Ordinal);
    private string? pendingLoad;
    private SceneLoad? asyncLoad;

    /// <summary>Raised after a scene was built and activated.</summary>
    public event Action<string>? SceneLoaded;

    internal SceneManager(World world) => this.world = world;

    public void Register(SceneDefinition def) => scenes[def.Name] = def;
    public void Register(string name, Action<World> build) => Register(new SceneDefinition { Name = name, Build = build });

    public bool Has(string name) => scenes.ContainsKey(name);

    public string Active => world.ActiveSceneName;

    /// <summary>Switches scene at the end of this frame. An unknown name logs and changes nothing.</summary>
    public bool Load(string name)
    {
        if (!scenes.ContainsKey(name))
        {
            world.Log.Error("scene not found: " + name);
            return false;
        }
        pendingLoad = name;
        return true;
    }

    /// <summary>Builds a scene at once, outside the frame loop (start-up and tests).</summary>
    public bool LoadNow(string name)
    {
        if (!scenes.TryGetValue(name, out var def))
        {
            world.Log.Error("scene not found: " + name);
            return false;
        }
        Activate(def);
        return true;
    }

    public SceneLoad? LoadAsync(string name)
    {
        if (!scenes.TryGetValue(name, out var def))
        {
            world.Log.Error("scene not found: " + name);
            return null;
        }
        var op = new SceneLoad(name);
        op.work = (def.Preload?.Invoke(world) ?? DefaultPreload()).GetEnumerator();
        asyncLoad = op;
        return op;
    }

    private static IEnumerable<float> DefaultPreload()
    {
        // Code-built scenes have nothing to read from disk; a few frames keep the bar visible.
        for (int i = 1; i <= 6; i++) yield return i / 6f;
    }

    internal void EndOfFrame()
    {
        if (asyncLoad is { IsDone: false } op)
        {
            if (op.work is not null)
            {
                bool more;
                try { more = op.work.MoveNext(); }
                catch (Exception e)
                {
                    world.Log.Error($"preload of scene {op.SceneName} failed: {e.Message}");
                    more = false;
                }
                if (more) op.Progress = MathF.Min(0.9f, 0.9f * Math.Clamp(op.work.Current, 0f, 1f));
                else { op.work = null; op.Progress = 0.9f; }
            }
            else if (op.AllowActivation)
            {
                asyncLoad = null;
                op.Progress = 1f;
                op.IsDone = true;
                Activate(scenes[op.SceneName]);
                return;
            }
        }
        if (pendingLoad is not null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            Activate(scenes[name]);
        }
    }

    private void Activate(SceneDefinition def)
    {
        world.UnloadActiveScene(def.Name);
        try
        {
            def.Build(world);
        }
        catch (Exception e)
        {
            world.Log.Error($"scene {def.Name} failed to build: {e.GetType().Name}: {e.Message}");
        }
        SceneLoaded?.Invoke(def.Name);
    }
}
