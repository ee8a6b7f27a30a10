/*
 * Small components that tests attach to nodes to see what the engine calls and when. The recorders
 * append to public lists or counters as the callbacks arrive, so a test can compare the order
 * after stepping the world. RoutineHost and Thrower act instead: one starts routines for a test,
 * the other fails in Update.
 */
using System.Collections;
using Bulwark.Engine;

namespace Bulwark.Engine.Tests;

/// <summary>Records lifecycle calls in order.</summary>
internal sealed class Recorder : Component
{
    public readonly List<string> Calls = new();
    public int Updates;
    protected override void Awake() => Calls.Add("Awake");
    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void OnDisable() => Calls.Add("OnDisable");
    protected override void Start() => Calls.Add("Start");
    /// <summary>
    /// Counted apart from Calls, so the list holds the lifecycle order without an entry for each
    /// frame.
    /// </summary>
    protected override void Update() { Updates++; }
    protected override void OnDestroy() => Calls.Add("OnDestroy");
}

internal sealed class RoutineHost : Component
{
    public Routine Run(IEnumerator e) => StartRoutine(e);
}

internal sealed class Thrower : Component
{
    protected override void Update() => throw new InvalidOperationException("boom");
}

internal sealed class TriggerLog : Component
{
    public readonly List<string> Events = new();
    protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Node.Name);
    protected override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.Node.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Node.Name);
}

internal sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public readonly List<string> Events = new();
    public readonly List<TouchPhase> PhaseAtUp = new();
    public void OnPointerDown(PointerEvent e) => Events.Add("down:" + Node.Name);
    public void OnPointerUp(PointerEvent e)
    {
        Events.Add("up:" + Node.Name);
        // Looks the finger up while the up event is being handled; when the touch is not found
        // nothing is added, so PhaseAtUp can be shorter than the list of up events.
        if (Input.TryGetTouch(e.FingerId, out var t)) PhaseAtUp.Add(t.Phase);
    }
    public void OnPointerClick(PointerEvent e) => Events.Add("click:" + Node.Name);
    public void OnBeginDrag(PointerEvent e) => Events.Add("begindrag");
    public void OnDrag(PointerEvent e) => Events.Add("drag");
    public void OnEndDrag(PointerEvent e) => Events.Add("enddrag");
}
