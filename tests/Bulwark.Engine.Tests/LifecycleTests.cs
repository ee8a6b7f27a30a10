/*
 * Checks how nodes and components live in a World: the order of lifecycle calls, activation,
 * reparenting, child order, pooling, scene changes and templates. Each test makes a fresh World,
 * changes it, and calls Step where the effect is put off to a frame, as with Start, the
 * destruction of nodes and queued scene loads. Recorder components keep the calls they received,
 * so the order can be compared directly. AssertNear, the tolerant point comparison, is shared with
 * the input and physics tests.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;

namespace Bulwark.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void LifecycleRunsInOrderAndDestroyIsDeferredToFrameEnd()
    {
        var w = new World();
        var n = w.CreateNode("a");
        var r = n.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent when the node is active; Start waits for the
        // first step.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        w.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, r.Calls);
        Assert.Equal(1, r.Updates);

        n.Destroy();
        Assert.True(Node.Alive(n)); // still there until the frame ends
        w.Step();
        Assert.False(Node.Alive(n));
        Assert.Null(w.Find("a"));
        // OnDisable comes before OnDestroy, and both have run by the end of the step that removes
        // the node.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, r.Calls);
    }

    [Fact]
    public void InactiveObjectIsNotUpdatedAndAwakesOnFirstActivation()
    {
        var w = new World();
        var parent = w.CreateNode("p");
        parent.SetActive(false);
        var child = w.CreateNode("c", parent);
        var r = child.AddComponent<Recorder>();
        // The child's own flag is on, but its parent is off, so even Awake is held back until the
        // whole chain is active.
        Assert.Empty(r.Calls);
        w.Step();
        Assert.Equal(0, r.Updates);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        Assert.True(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void ExceptionInOneUpdateIsLoggedWithTheObjectNameAndOthersStillRun()
    {
        var w = new World();
        w.CreateNode("bad").AddComponent<Thrower>();
        var r = w.CreateNode("good").AddComponent<Recorder>();
        w.Step(3);
        Assert.Equal(3, r.Updates);
        Assert.True(w.Log.Contains("\"bad\""));
        // The throwing component is not switched off after its first failure: three steps log
        // three errors, one for each frame.
        Assert.Equal(3, w.Log.ErrorCount);
    }

    [Fact]
    public void ReparentingKeepsWorldPositionUnlessAskedNot()
    {
        var w = new World();
        var a = w.CreateNode("a");
        a.LocalPosition = new Vector3(3, 1, 0);
        a.LocalScale = new Vector3(2, 2, 1);
        a.LocalRotation = 90;
        var b = w.CreateNode("b");
        b.LocalPosition = new Vector3(-1, 4, 0);

        b.SetParent(a);
        AssertNear(new Vector2(-1, 4), b.Position2);
        // Keeping b in place under a parent turned by 90 and scaled by 2 means its local values
        // change: position (1.5, 2) and scale 0.5 give back world (-1, 4) and scale 1.
        AssertNear(new Vector2(1, 1), new Vector2(b.LossyScale.X, b.LossyScale.Y));

        var c = w.CreateNode("c");
        c.LocalPosition = new Vector3(1, 0, 0);
        c.SetParent(a, worldPositionStays: false);
        // Local (1, 0) under a rotated by 90 and scaled by 2 lands 2 units above a.
        AssertNear(new Vector2(3, 3), c.Position2);
        // The inverse takes off position, rotation and scale again: (3, 3) less (3, 1) is (0, 2),
        // turned back (2, 0), halved (1, 0).
        AssertNear(new Vector2(1, 0), a.InverseTransformPoint(c.Position2));
    }

    [Fact]
    public void ChildOrderIsStableAndFindWalksPaths()
    {
        var w = new World();
        var root = w.CreateNode("root");
        var names = new[] { "showNode", "roleNode", "touchNode" };
        foreach (var nm in names) w.CreateNode(nm, root);
        Assert.Equal(names, root.Children.Select(c => c.Name));
        var deep = w.CreateNode("aim", root.Find("roleNode"));
        Assert.Same(deep, root.Find("roleNode/aim"));
        // Moving the first child to the end must leave the other two in their relative order.
        root.GetChild(0).SetAsLastSibling();
        Assert.Equal(new[] { "roleNode", "touchNode", "showNode" }, root.Children.Select(c => c.Name));
        root.Find("touchNode")!.SetActive(false);
        Assert.Null(w.Find("touchNode")); // global find sees active objects only
        Assert.NotNull(root.Find("touchNode")); // child find sees inactive ones
    }

    [Fact]
    public void PoolDropsEntriesDestroyedBehindItsBack()
    {
        var w = new World();
        var pool = new NodePool();
        var a = w.CreateNode("a");
        var b = w.CreateNode("b");
        pool.Return(a);
        pool.Return(b);
        b.Destroy();
        // The destruction is put off to the frame end, so without this step b would still be alive
        // when the pool is asked.
        w.Step();
        // b was returned last and is dead, so Take has to pass over it. It hands out a and then
        // null, not a destroyed node.
        Assert.Same(a, pool.Take());
        Assert.Null(pool.Take());
    }

    [Fact]
    public void PersistentObjectsSurviveSceneChanges()
    {
        var w = new World();
        w.Scenes.Register("one", world => world.CreateNode("local1"));
        w.Scenes.Register("two", world => world.CreateNode("local2"));
        w.Scenes.LoadNow("one");
        // Made while scene "one" is active, this node would go with that scene if it were not
        // marked to be kept.
        var keep = w.CreateNode("data");
        w.KeepAcrossScenes(keep);
        w.Scenes.Load("two");
        // Load takes effect during a step, unlike LoadNow above, which has finished when it
        // returns.
        w.Step();
        Assert.Equal("two", w.ActiveSceneName);
        Assert.NotNull(w.Find("data"));
        Assert.NotNull(w.Find("local2"));
        Assert.Null(w.Find("local1"));
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        var w = new World();
        w.Scenes.Register("main", world => world.CreateNode("hub"));
        var op = w.Scenes.LoadAsync("main")!;
        op.AllowActivation = false;
        // Twenty frames are far more than this small scene needs, so the progress of 0.9 is a hold
        // and not a load still under way.
        w.Step(20);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Null(w.Find("hub"));
        op.AllowActivation = true;
        // One frame after permission is given, the builder has run and the hub exists; until then
        // it could not be found.
        w.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(w.Find("hub"));
    }

    [Theory]
    [InlineData("template")]
    [InlineData("scene")]
    public void MissingNamesAreLoggedNotThrown(string what)
    {
        var w = new World();
        // The caller learns of a missing name from the result, null for a template and false for a
        // scene, and the log must carry the name that was asked for.
        if (what == "template") Assert.Null(w.Templates.Instantiate("gamePrefab/role/none/none"));
        else Assert.False(w.Scenes.Load("nowhere"));
        w.Step();
        Assert.True(w.Log.Contains(what == "template" ? "gamePrefab/role/none/none" : "nowhere"));
    }

    [Fact]
    public void TemplatesBuildUnderTheirParentNamedByTheLastSegment()
    {
        var w = new World();
        // The builder receives the node already made for the template and adds children to it; the
        // node's name, knight1, comes from the last part of the path.
        w.Templates.Register("gamePrefab/role/knight/knight1", n => w.CreateNode("aim", n));
        var parent = w.CreateNode("role");
        var hero = w.Templates.Instantiate("gamePrefab/role/knight/knight1", parent)!;
        Assert.Equal("knight1", hero.Name);
        Assert.Same(parent, hero.Parent);
        Assert.NotNull(hero.Find("aim"));
    }

    internal static void AssertNear(Vector2 expected, Vector2 actual, float eps = 1e-4f)
    {
        // The distance must be strictly below eps. A NaN coordinate fails as well, since no
        // comparison with NaN is true.
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
