/*
 * Builds single modules from data rows and checks what InitRoleMoudle makes of them: touch cells,
 * art, level-two row and hero slots. The last two tests instead take a placed hero and climb from
 * its node to the module, then call setCubeActive(true) to return it to board form. That call must
 * clear what the wave left behind and swap heroes that change form.
 */
using System.Numerics;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Board;

public class ModuleTests
{
    /// <summary>
    /// Puts a fresh module under the select node and fills it from the given row alone, so a test
    /// controls each value that matters to it.
    /// </summary>
    private static roleMoudle Make(BattleRig rig, heroMoudle row)
    {
        var n = rig.World.Templates.Instantiate("gameReady/roleMoudle", rig.Board.select)!;
        var rm = n.GetComponent<roleMoudle>()!;
        rm.InitRoleMoudle(row, 0, false);
        return rm;
    }

    /// <summary>
    /// Width counts distinct columns, not cells: type 5 stacks three cells at x 0 and is 1 wide,
    /// type 8 has four cells in two columns and is 2 wide. Type 11 gets no cells and lies past the
    /// Widths entries read here, so 0 stands in for it.
    /// </summary>
    [Theory]
    [InlineData(1, new float[] { 0 }, 1)]
    [InlineData(4, new float[] { -100, 0, 100 }, 3)]
    [InlineData(5, new float[] { 0, 0, 0 }, 1)]
    [InlineData(8, new float[] { -50, -50, 50, 50 }, 2)]
    [InlineData(11, new float[0], 0)]
    public void Touch_cells_by_shape(int type, float[] xs, int width)
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var rm = Make(rig, new heroMoudle { id = 0, modulType = type, moudleLevel = 1, hero1 = -1, hero2 = -1, hero3 = -1, hero4 = -1 });
        Assert.Equal(xs, Enumerable.Range(0, rm.touchNode.ChildCount).Select(i => rm.touchNode.GetChild(i).LocalPosition.X));
        Assert.Equal(width, type <= 10 ? roleMoudle.Widths[type - 1] : 0);
    }

    /// <summary>
    /// The row keeps id 11 and modulType 2 throughout, so only the level varies: level 2 leads to
    /// row 11, level 3 to row 10, and the others give -1.
    /// </summary>
    [Theory]
    [InlineData(1, "grey", -1)]
    [InlineData(2, "green", 11)]
    [InlineData(3, "blue", 10)]
    [InlineData(4, "purple", -1)]
    [InlineData(5, "orange", -1)]
    public void Art_colour_and_level_two_row_by_level(int level, string colour, int levelTwo)
    {
        Assert.Equal(colour, roleMoudle.ColourOf(level));
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var rm = Make(rig, new heroMoudle { id = 11, modulType = 2, moudleLevel = level, hero1 = -1, hero2 = -1, hero3 = -1, hero4 = -1 });
        Assert.Equal("2", rm.showNode.GetChild(0).Name);
        Assert.Equal(levelTwo, rm.getMoudleIdForTwo());
    }

    /// <summary>
    /// Hero id 0 is a real hero, so only negative ids mean an empty slot: ids 0, 1, -1, -1 give two
    /// children.
    /// </summary>
    [Fact]
    public void Negative_hero_ids_leave_their_slots_empty_and_heroes_stand_where_the_row_says()
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var rm = Make(rig, new heroMoudle { id = 0, modulType = 2, moudleLevel = 1, quality = 1, hero1 = 0, posX1 = -50, hero2 = 1, posX2 = 50, hero3 = -1, hero4 = -1 });
        Assert.Equal(2, rm.roleNode.ChildCount);
        Assert.Equal(new Vector3(-50, 0, 0), rm.roleNode.GetChild(0).LocalPosition);
        Assert.Equal(128f, rm.roleNode.GetChild(1).LocalScale.X);
    }

    [Fact]
    public void Back_to_board_form_clears_what_the_wave_left_on_the_units()
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var rc = rig.Hero(0, 0, 0);
        var rm = rc.Node.Parent!.Parent!.GetComponent<roleMoudle>()!;
        rig.World.CreateNode("leftover", rc.Node.Find("foot"));
        rig.World.CreateNode("leftover", rc.Node.Find("aim"));
        rm.setCubeActive(false);
        Assert.False(rm.showNode.GetChild(0).ActiveSelf);
        rm.setCubeActive(true);
        // The children are counted after a step, so the clearing need not be complete when
        // setCubeActive returns.
        rig.World.Step();
        Assert.Equal(0, rc.Node.Find("foot")!.ChildCount);
        Assert.Equal(0, rc.Node.Find("aim")!.ChildCount);
        Assert.False(rc.isBeginGame);
    }

    [Fact]
    public void A_unit_that_turns_back_after_the_wave_becomes_its_other_hero()
    {
        var heroes = new[] { BattleTables.Hero(0, addType: 7, addValue: 1), BattleTables.Hero(1) };
        var rig = new BattleRig(BattleTables.Make(heroes: heroes)).SkipOpening();
        var rc = rig.Hero(0, 0, 0);
        var rm = rc.Node.Parent!.Parent!.GetComponent<roleMoudle>()!;
        rm.setCubeActive(true);
        rig.World.Step();
        // One child shows that the old unit is gone and not merely joined by its other hero.
        Assert.Equal(1, rm.roleNode.ChildCount);
        Assert.Equal(1, rm.roleNode.GetChild(0).GetComponent<roleControl>()!.roleInfo.id);
    }
}
