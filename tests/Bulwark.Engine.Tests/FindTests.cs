/*
 * Tests World.Find on small scenes where several nodes share, gain or lose a name. Build arranges
 * the scene for a case, the world steps once, and the result is compared both with a path written
 * by hand and with Reference, a plain recursive walk over the roots. A new case needs an entry in
 * Cases and a branch with exactly the same text in Build, since an unmatched name builds an empty
 * scene.
 */
using Bulwark.Engine;

namespace Bulwark.Engine.Tests;

/// <summary>Which object a search by name finds when several share it: the first active one depth-first,
/// persistent objects before the scene's, however the roots and subtrees are arranged.</summary>
public class FindTests
{
    // Each case builds a small scene and names the path of the object "x" that must be found ("" for none).
    public static TheoryData<string, string> Cases() => new()
    {
        { "root", "x" },
        { "deep in an earlier root beats a later root", "r0/k/x" },
        { "persistent deep beats a scene root", "keep/x" },
        { "inactive root passed over for a later one", "x" },
        { "inactive parent hides its child", "x" },
        { "renamed away", "" },
        { "renamed to it", "r0/x" },
        { "destroyed root", "r1/x" },
        { "only inactive", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FindMatchesTheDepthFirstOrder(string scene, string expectedPath)
    {
        var w = new World();
        Build(w, scene);
        // Lets pending work such as a destroy finish before the search.
        w.Step();
        var found = w.Find("x");
        Assert.Equal(expectedPath, found?.PathName ?? "");
        // The path alone is not enough: in the case with an inactive root, both candidates have
        // the path "x", and only identity tells them apart.
        Assert.Same(Reference(w, "x"), found);
    }

    private static void Build(World w, string scene)
    {
        switch (scene)
        {
            case "root":
                w.CreateNode("big").AddChildren(w, 50);
                w.CreateNode("x").Name = "a"; // renamed: only its new name counts
                w.CreateNode("a");
                // Two roots are now called "a". The search returns the earlier one, the former
                // "x", which gets its name back.
                w.Find("a")!.Name = "x";
                break;
            case "deep in an earlier root beats a later root":
                // Inner calls run first, so r0, k and x are created in that order. The deep node
                // wins because its root comes before the other "x".
                w.CreateNode("x", w.CreateNode("k", w.CreateNode("r0")));
                w.CreateNode("x");
                break;
            case "persistent deep beats a scene root":
                w.CreateNode("x");
                var keep = w.CreateNode("keep");
                w.CreateNode("x", keep);
                // The scene's own "x" was created first, so only the persistent root's precedence
                // can make keep/x win.
                w.KeepAcrossScenes(keep);
                break;
            case "inactive root passed over for a later one":
                w.CreateNode("x").SetActive(false);
                w.CreateNode("r1");
                w.CreateNode("r2").Name = "x";
                break;
            case "inactive parent hides its child":
                var r0 = w.CreateNode("r0");
                w.CreateNode("x", r0);
                r0.SetActive(false);
                w.CreateNode("r1").Name = "x";
                break;
            case "renamed away":
                // Both nodes were created as "x" and then renamed, so a search that still
                // remembered old names would find one.
                w.CreateNode("x", w.CreateNode("r0")).Name = "y";
                w.CreateNode("x").Name = "z";
                break;
            case "renamed to it":
                // The renamed node sits under the earlier root and must beat a node that was
                // called "x" from the start.
                w.CreateNode("k", w.CreateNode("r0")).Name = "x";
                w.CreateNode("x");
                break;
            case "destroyed root":
                w.CreateNode("x").Destroy();
                w.CreateNode("x", w.CreateNode("r1"));
                break;
            case "only inactive":
                w.CreateNode("x").SetActive(false);
                w.CreateNode("x", w.CreateNode("r1")).SetActive(false);
                break;
        }
    }

    /// <summary>The plain definition: walk everything in order.</summary>
    private static Node? Reference(World w, string name)
    {
        // Relies on Roots listing persistent objects before the scene's, since the walk adds no
        // ordering of its own.
        foreach (var r in w.Roots)
        {
            var f = Walk(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static Node? Walk(Node n, string name)
    {
        // An inactive node ends the walk for its whole subtree, so an active child below it is not
        // found either.
        if (!n.ActiveInHierarchy) return null;
        // The node is tested before its children, so a parent wins over a descendant of the same
        // name.
        if (n.Name == name) return n;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var f = Walk(n.GetChild(i), name);
            if (f is not null) return f;
        }
        return null;
    }
}

internal static class FindTestScene
{
    public static void AddChildren(this Node n, World w, int count)
    {
        // The names c0, c1 and so on match nothing that the cases search for, so these nodes only
        // add bulk to the tree.
        for (int i = 0; i < count; i++) w.CreateNode("c" + i, n);
    }
}
