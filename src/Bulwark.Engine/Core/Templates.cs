namespace Bulwark.Engine;

/// <summary>
/// Object templates by resource path ("gamePrefab/role/...", "BG/bg3", "UI/..."). A template is
/// a builder that fills a freshly created node; instantiating runs it under a parent.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly World world;
    private readonly Dictionary<string, Action<Node>> builders = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world) => this.world = world;

    public void Register(string path, Action<Node> build) => builders[path] = build;

    public bool Has(string path) => builders.ContainsKey(path);

    public IEnumerable<string> Paths => builders.Keys;

    /// <summary>
    /// Builds the template at <paramref name="path"/> under <paramref name="parent"/>. The new
    /// object is named after the last path segment. A missing path logs a line and gives null.
    /// </summary>
    public Node? Instantiate(string path, Node? parent = null)
    {
        if (!builders.TryGetValue(path, out var build))
        {
            world.Log.Once("template:" + path, "template not found: " + path);
            return null;
        }
        int slash = path.LastIndexOf('/');
        var node = world.CreateNode(slash >= 0 ? path[(slash + 1)..] : path, parent);
        try
        {
            build(node);
        }
        catch (Exception e)
        {
            world.Log.Error($"template {path} failed to build: {e.GetType().Name}: {e.Message}");
        }
        return node;
    }

    /// <summary>Like <see cref="Instantiate(string, Node?)"/> at a local position.</summary>
    public Node? Instantiate(string path, Node? parent, System.Numerics.Vector3 localPosition)
    {
        var n = Instantiate(path, parent);
        if (n is not null) n.LocalPosition = localPosition;
        return n;
    }
}

/// <summary>A template reference held in a field (a resource path, checked when used).</summary>
public readonly record struct Template(string Path)
{
    public bool IsSet => !string.IsNullOrEmpty(Path);
    public Node? Instantiate(World world, Node? parent) => IsSet ? world.Templates.Instantiate(Path, parent) : null;
    public override string ToString() => Path;
}

/// <summary>
/// Reuses objects of one template. Entries destroyed behind the pool's back are dropped, never
/// handed out again.
/// </summary>
public sealed class NodePool
{
    private readonly Stack<Node> free = new();

    public int FreeCount => free.Count;
    public int Created { get; private set; }

    /// <summary>Takes a free object, or null when none is left (the caller then creates one).</summary>
    public Node? Take()
    {
        while (free.Count > 0)
        {
            var n = free.Pop();
            if (Node.Alive(n) && !n.destroyPending) return n;
        }
        return null;
    }

    public Node Take(Func<Node> create)
    {
        var n = Take();
        if (n is not null) return n;
        Created++;
        return create();
    }

    public void Return(Node n)
    {
        if (!Node.Alive(n)) return;
        n.SetActive(false);
        free.Push(n);
    }

    public void Clear() => free.Clear();
}
