using System.Diagnostics.CodeAnalysis;
using System.Collections;

namespace Bulwark.Engine;

/// <summary>
/// Behaviour attached to a node. The world calls the lifecycle methods: Awake when created
/// (or first activated), OnEnable/OnDisable, Start before the first Update, Update and
/// LateUpdate every frame, OnDestroy, and the trigger methods on contact.
/// </summary>
public abstract class Component
{
    private Node? node;
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool enabledCalled;

    public Node Node => node ?? throw new InvalidOperationException("component not attached");
    public World World => Node.World;
    public GameTime Time => Node.World.Time;
    public InputSystem Input => Node.World.Input;
    public GameRandom Random => Node.World.Random;
    public GameLog Log => Node.World.Log;

    internal void Attach(Node n) => node = n;

    public bool IsDestroyed => destroyed || node is null || node.IsDestroyed;

    public static bool Alive([NotNullWhen(true)] Component? c) => c is not null && !c.IsDestroyed;

    /// <summary>Enabled and on an active node.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Node.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.RefreshComponentEnabled(this);
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // The world calls the lifecycle through these so subclasses in any assembly override plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider o) => OnTriggerEnter(o);
    internal void CallTriggerStay(Collider o) => OnTriggerStay(o);
    internal void CallTriggerExit(Collider o) => OnTriggerExit(o);

    /// <summary>True for components that override Update or LateUpdate (only those are stepped).</summary>
    internal bool wantsUpdate, wantsLateUpdate, wantsTriggers, wantsStayCall;

    /// <summary>This component's drawing roles, looked up once when attached (the draw walk visits every node each frame).</summary>
    internal Drawing.IDrawable? drawable;
    internal Drawing.IDrawScope? drawScope;

    // ---- routines ----

    /// <summary>
    /// Starts a timed routine on this component: it runs at once up to its first wait and is then
    /// resumed by the world each frame. It stops when this node is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? Find<T>(string name) where T : class => World.Find(name)?.GetComponent<T>();

    public override string ToString() => node is null ? GetType().Name : node.Name + "." + GetType().Name;
}
