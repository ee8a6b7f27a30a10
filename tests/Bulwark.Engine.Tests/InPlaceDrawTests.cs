/*
 * Checks which entries a world's draw list holds, and in what order, after nodes are grouped,
 * parked, moved, destroyed or masked. Each test builds its own World, so no state passes between
 * them. Unit makes a sprite whose node name identifies it, and Drawn rebuilds the list and reads
 * those names back in draw order; where several components share one node, a colour takes the
 * place of the name. The tests on parked and empty nodes build the list twice before they change
 * anything, because the change has to undo what an earlier walk found.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Xunit;

namespace Bulwark.Engine.Tests;

public class InPlaceDrawTests
{
    /// <summary>
    /// Layer and size are the same for each unit, so the order argument and the place in the tree
    /// decide where it comes in the list.
    /// </summary>
    private static SpriteRenderer Unit(Node parent, string name, int order)
    {
        var n = parent.World.CreateNode(name, parent);
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = parent.World.Sprites.White;
        r.Size = new Vector2(40, 40);
        r.SortingLayer = "role";
        r.SortingOrder = order;
        return r;
    }

    private static List<string> Drawn(World w)
    {
        w.Draw.Build();
        var names = new List<string>();
        // Entries with no owner are passed over. A node that draws twice gives its name twice, so
        // a doubled draw fails the comparison too.
        for (int i = 0; i < w.Draw.Count; i++) if (w.Draw[i].Owner is { } o) names.Add(o.Name);
        return names;
    }

    // Units inside a panel sort by their own orders among themselves, between the widgets before and after them.
    [Theory]
    [InlineData(true, "back,low,high,front")]
    [InlineData(false, "back,front,low,high")]
    public void An_in_place_group_draws_between_its_neighbours_in_its_own_order(bool inPlace, string expected)
    {
        var w = new World();
        var root = Ui.CreateRoot(w);
        Ui.AddImage(root, "back", null, 0, 0, 200, 200);
        var field = Ui.Child(root, "field");
        // The in-place group keeps the field's position between back and front. The sorting group
        // on layer "UI" puts the same units after both images, which gives back,front,low,high.
        if (inPlace) field.AddComponent<InPlaceGroup>();
        else field.AddComponent<SortingGroup>().SortingLayer = "UI";
        // The unit with order 3 is made before the one with order 1, so creation order would give
        // high,low and the expected low,high can come from sorting alone.
        Unit(field, "high", 3);
        Unit(field, "low", 1);
        Ui.AddImage(root, "front", null, 0, 0, 50, 50);
        Assert.Equal(expected, string.Join(",", Drawn(w)));
    }

    /// <summary>Draws one quad tinted by its mark, so the list shows which component drew.</summary>
    private sealed class Marker : Component, IDrawable
    {
        public float Mark;
        /// <summary>
        /// The mark travels in the red channel, which is what Marks reads back from each entry.
        /// </summary>
        public void Submit(DrawContext ctx) => ctx.AddQuad(Node, Node.WorldMatrix, new RectF(0, 0, 1, 1), ctx.World.Sprites.White.Id, new Color(Mark, 0, 0, 1), 1, 0, false);
    }

    [Fact]
    public void A_nodes_drawing_components_draw_in_component_order_as_they_come_and_go()
    {
        var w = new World();
        var n = w.CreateNode("unit");
        // Recorders stand before and between the markers, so the drawing components are not
        // neighbours in the node's component list. They must add no entry of their own.
        n.AddComponent<Recorder>();
        var a = n.AddComponent<Marker>();
        a.Mark = 0.1f;
        n.AddComponent<Recorder>();
        n.AddComponent<Marker>().Mark = 0.2f;
        string Marks()
        {
            w.Draw.Build();
            var m = new List<string>();
            // One decimal tells the marks apart, and the invariant culture keeps the decimal point
            // from turning into a comma, which is the separator of the joined text.
            for (int i = 0; i < w.Draw.Count; i++) m.Add(w.Draw[i].Color.R.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            return string.Join(",", m);
        }
        Assert.Equal("0.1,0.2", Marks());
        w.DestroyComponent(a);
        // The step lets the destruction take effect before the list is read again.
        w.Step();
        Assert.Equal("0.2", Marks());
        n.AddComponent<Marker>().Mark = 0.3f;
        a = n.AddComponent<Marker>();
        a.Mark = 0.4f;
        // Switched off before the list was ever built with it, this marker must be left out
        // (0.2,0.3) and then appear in its component position, last, once enabled.
        a.Enabled = false;
        Assert.Equal("0.2,0.3", Marks());
        a.Enabled = true;
        Assert.Equal("0.2,0.3,0.4", Marks());
    }

    // A pool parks its objects switched off under one parent; the walk passes over them without
    // looking at each, and must still draw one the moment it is back.
    [Theory]
    [InlineData("switched on again", "a")]
    [InlineData("a drawing object moved in", "c")]
    [InlineData("a drawing object made under it", "d")]
    [InlineData("the last one destroyed, another switched on", "b")]
    public void Objects_parked_under_a_parent_draw_again_when_they_come_back(string how, string expected)
    {
        var w = new World();
        var pool = w.CreateNode("pool");
        var a = Unit(pool, "a", 1).Node;
        var b = Unit(pool, "b", 2).Node;
        var c = Unit(w.CreateNode("elsewhere"), "c", 3).Node;
        Assert.Equal("a,b,c", string.Join(",", Drawn(w)));
        a.SetActive(false);
        b.SetActive(false);
        // c is parked under a different parent, so that one case can bring it into the pool from
        // outside.
        c.SetActive(false);
        // Twice: the second walk finds the pool with nothing switched on under it.
        Drawn(w);
        Assert.Empty(Drawn(w));
        switch (how)
        {
            case "switched on again":
                a.SetActive(true);
                break;
            case "a drawing object moved in":
                // Switched on first and moved second: the pool gains an object that is already
                // active, so the move itself must make the walk look under the pool again.
                c.SetActive(true);
                c.SetParent(pool);
                break;
            case "a drawing object made under it":
                Unit(pool, "d", 4);
                break;
            default:
                // Switching a on and destroying it leaves the pool with nothing active once more.
                // The list must be empty at that point, and switching b on afterwards must still
                // be noticed.
                a.SetActive(true);
                w.Destroy(a);
                w.Step();
                Assert.Empty(Drawn(w));
                b.SetActive(true);
                break;
        }
        Assert.Equal(expected, string.Join(",", Drawn(w)));
    }

    // A unit's empty children (anchors, a hit point) are passed over once found empty; each of these
    // changes must bring them back into the walk, in child order.
    [Theory]
    [InlineData("an anchor given a drawing", "body,anchor,weapon")]
    [InlineData("a drawing made under an anchor", "body,glow,weapon")]
    [InlineData("a drawing moved under an anchor", "body,spare,weapon")]
    [InlineData("the weapon moved first", "weapon,body")]
    [InlineData("a drawing child added last", "body,weapon,new")]
    [InlineData("a drawing child moved in last", "body,weapon,spare")]
    [InlineData("the body destroyed", "weapon")]
    public void Children_found_empty_are_walked_again_when_they_come_to_draw(string how, string expected)
    {
        var w = new World();
        var unit = w.CreateNode("unit");
        // Every unit here has order 1 on the same layer, so the orders tie and the expected names
        // follow child order: body, anchor, weapon.
        Unit(unit, "body", 1);
        var anchor = w.CreateNode("anchor", unit);
        var weapon = Unit(unit, "weapon", 1).Node;
        var spare = Unit(w.CreateNode("elsewhere"), "spare", 1).Node;
        // Left active, the spare would draw from its own parent and spoil the body,weapon
        // baseline.
        spare.SetActive(false);
        // Twice: the second walk uses what the first found.
        Drawn(w);
        Assert.Equal("body,weapon", string.Join(",", Drawn(w)));
        switch (how)
        {
            case "an anchor given a drawing":
                var r = anchor.AddComponent<SpriteRenderer>();
                r.Sprite = w.Sprites.White;
                r.SortingLayer = "role";
                r.SortingOrder = 1;
                break;
            case "a drawing made under an anchor":
                Unit(anchor, "glow", 1);
                break;
            case "a drawing moved under an anchor":
                // Moved while still switched off, then activated in place, the reverse of the
                // sequence used for the pool.
                spare.SetParent(anchor);
                spare.SetActive(true);
                break;
            case "the weapon moved first":
                // Nothing starts or stops drawing here; the order of the children alone changes,
                // and weapon,body shows that the walk follows it.
                weapon.SetSiblingIndex(0);
                break;
            case "a drawing child moved in last":
                spare.SetParent(unit);
                spare.SetActive(true);
                break;
            case "the body destroyed":
                // Child 0 is the body, the first one made under the unit. Its removal shifts the
                // later children down by one, and the weapon must still be found.
                w.Destroy(unit.GetChild(0));
                w.Step();
                break;
            default:
                Unit(unit, "new", 1);
                break;
        }
        Assert.Equal(expected, string.Join(",", Drawn(w)));
    }

    [Fact]
    public void A_rect_mask_clips_what_is_under_it_and_only_that()
    {
        var w = new World();
        var root = Ui.CreateRoot(w);
        var mask = Ui.Child(root, "mask", 100, 0);
        mask.AddComponent<RectMask>().Size = new Vector2(60, 40);
        // At 500 by 500 the image reaches well past the 60 by 40 mask, so the clip box must come
        // from the mask and not from the image.
        Ui.AddImage(mask, "inside", null, 0, 0, 500, 500);
        Ui.AddImage(root, "outside", null, 0, 0, 500, 500);
        w.Draw.Build();
        var inside = w.Draw[w.Draw.IndexOfOwner(w.Find("inside")!)];
        var outside = w.Draw[w.Draw.IndexOfOwner(w.Find("outside")!)];
        Assert.True(inside.Clipped);
        Assert.Equal(60, inside.Clip.W, 0.01f);
        Assert.Equal(40, inside.Clip.H, 0.01f);
        // The canvas centre is at x 360, the mask sits 100 to the right of it, and half its width
        // of 60 is taken off to reach the left edge: 430.
        Assert.Equal(360 + 100 - 30, inside.Clip.X, 0.01f);
        Assert.False(outside.Clipped);
    }
}
