/*
 * Walks a hand-built node tree with BoardUnits.On, which must yield the roleControl components
 * under each module's roleNode in child order and nothing for a null board. An empty module
 * between two filled ones shows that the walk goes on past it.
 */
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;

namespace Bulwark.Game.Tests.Board;

public class BoardUnitsTests
{
    [Fact]
    public void Only_the_units_under_a_modules_unit_node_count_in_order()
    {
        var w = new World();
        var board = w.CreateNode("role");
        var first = w.CreateNode("module", board).AddComponent<roleMoudle>();
        var a = w.CreateNode("a", first.roleNode).AddComponent<roleControl>();
        // Has no roleControl and stands between a and b, so the walk must step over it without
        // losing b.
        w.CreateNode("marker", first.roleNode);
        var b = w.CreateNode("b", first.roleNode).AddComponent<roleControl>();
        // Not a module: its second child holds a unit, which a walk by child index would have taken.
        var loose = w.CreateNode("loose", board);
        w.CreateNode("x", loose);
        w.CreateNode("y", loose).AddComponent<roleControl>();
        w.CreateNode("empty", board).AddComponent<roleMoudle>();
        var last = w.CreateNode("module2", board).AddComponent<roleMoudle>();
        var c = w.CreateNode("c", last.roleNode).AddComponent<roleControl>();

        var seen = new List<roleControl>();
        foreach (var rc in BoardUnits.On(board)) seen.Add(rc);
        Assert.Equal(new[] { a, b, c }, seen);

        foreach (var _ in BoardUnits.On(null)) Assert.Fail("no board, no units");
    }
}
