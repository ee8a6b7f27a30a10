/*
 * Checks that a node's world matrix stays right after a change to the node itself or to a node
 * above it. The test builds root, middle and leaf, reads matrices so that kept values exist, makes
 * one named change, and compares the result with Chain, which multiplies the local matrices
 * afresh. The matrices are compared by bits, so a kept one must come from the same multiplications
 * in the same order.
 */
using System.Numerics;
using Bulwark.Engine;

namespace Bulwark.Engine.Tests;

public class TransformCacheTests
{
    /// <summary>The world matrix as the chain gives it: leaf first, then each parent in turn.</summary>
    private static Affine2 Chain(Node n)
    {
        var m = n.LocalMatrix;
        // The parent goes on the left, giving root * (middle * leaf). Float products depend on
        // grouping, so another grouping could differ in the last bits and fail AssertSameBits.
        for (var p = n.Parent; p is not null; p = p.Parent) m = p.LocalMatrix * m;
        return m;
    }

    private static void AssertSameBits(Affine2 expected, Affine2 actual)
    {
        float[] e = { expected.A, expected.B, expected.C, expected.D, expected.Tx, expected.Ty };
        float[] a = { actual.A, actual.B, actual.C, actual.D, actual.Tx, actual.Ty };
        // Comparing the raw bits also tells 0 from -0, which float equality does not.
        for (int i = 0; i < 6; i++) Assert.Equal(BitConverter.SingleToInt32Bits(e[i]), BitConverter.SingleToInt32Bits(a[i]));
    }

    public static TheoryData<string> Changes => new()
    {
        "root position", "root scale", "root rotation", "middle position", "middle rotation",
        "leaf position", "leaf scale", "leaf world position", "leaf world rotation", "reparent middle",
        "reparent leaf keeping world", "nothing",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_world_matrix_follows_every_change_above_or_at_the_node(string change)
    {
        var w = new World();
        var root = w.CreateNode("root");
        root.LocalPosition = new Vector3(0.3f, -1.7f, 0);
        root.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var middle = w.CreateNode("middle", root, new Vector3(1.1f, 2.3f, 0));
        middle.LocalRotation = 17;
        var leaf = w.CreateNode("leaf", middle, new Vector3(-0.37f, 0.91f, 0));
        var other = w.CreateNode("other");
        other.LocalPosition = new Vector3(5, 5, 0);
        other.LocalRotation = -40;
        // Read first, so a matrix is kept everywhere, then change one thing.
        _ = leaf.WorldMatrix;
        _ = middle.WorldMatrix;
        // Reads the inverse direction too, so an inverse kept from before the change would show up
        // as stale in the probe checks.
        _ = leaf.InverseTransformPoint(Vector2.One);
        _ = middle.InverseTransformPoint(Vector2.One);
        // The "nothing" case matches no label and serves as the control; a new name in Changes
        // needs a case here, or it tests no change.
        switch (change)
        {
            case "root position": root.LocalPosition = new Vector3(2, 3, 0); break;
            case "root scale": root.LocalScale = new Vector3(1.3f, 0.6f, 1); break;
            case "root rotation": root.LocalRotation = 33; break;
            case "middle position": middle.LocalPosition = new Vector3(-4, 1, 0); break;
            case "middle rotation": middle.LocalRotation = 91; break;
            case "leaf position": leaf.LocalPosition = new Vector3(0.5f, 0.5f, 0); break;
            case "leaf scale": leaf.LocalScale = new Vector3(2, 2, 1); break;
            case "leaf world position": leaf.Position2 = new Vector2(7.25f, -3.5f); break;
            case "leaf world rotation": leaf.WorldRotation = 12; break;
            case "reparent middle": middle.SetParent(other, false); break;
            case "reparent leaf keeping world": leaf.SetParent(other); break;
        }
        AssertSameBits(Chain(leaf), leaf.WorldMatrix);
        AssertSameBits(Chain(middle), middle.WorldMatrix);
        // Asked again with nothing changed, the kept matrix is the same.
        AssertSameBits(Chain(leaf), leaf.WorldMatrix);
        Assert.Equal(Chain(leaf).Tx, leaf.Position2.X);
        var probe = new Vector2(1.25f, -0.5f);
        Assert.Equal(Chain(middle).Inverse().Apply(probe), middle.InverseTransformPoint(probe));
        Assert.Equal(Chain(leaf).Inverse().Apply(probe), leaf.InverseTransformPoint(probe));
    }
}
