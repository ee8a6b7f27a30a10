/*
 * Checks the draw order around a hero on the board's top row: over the caption strip while
 * arranging, under the dim of a modal panel during a battle. TopRow sets the scene, each test
 * brings the rig into the state it needs, and Draw.Build then fills the draw list. Indexes turns a
 * node into its positions in that list. A higher index is drawn later and so lies on top, which is
 * why the lowest index of one group is compared with the highest of the other.
 */
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Tests.Skills;

namespace Bulwark.Game.Tests.Battle;

/// <summary>Heroes standing on the board's top row, against the caption strip and every modal panel.</summary>
public class TopRowTests
{
    /// <summary>
    /// The grid's row centres run from -300 to 300, so y = 300 puts the card on the last row, the
    /// one that meets the strip.
    /// </summary>
    private static (BattleRig Rig, roleMoudle Module) TopRow()
    {
        var rig = new BattleRig(SkillRig.Tables()).SkipOpening();
        var m = rig.Card(0, -200, 300);
        rig.Board.top!.SetActive(true);
        rig.World.Step();
        return (rig, m);
    }

    /// <summary>
    /// Scans the list in draw order, so the result is ascending. Items without an owner are
    /// skipped, and a node that draws nothing gives an empty list, on which Min and Max would
    /// throw.
    /// </summary>
    private static List<int> Indexes(DrawList d, Node under)
    {
        var list = new List<int>();
        for (int i = 0; i < d.Count; i++) if (d[i].Owner is { } o && (o == under || o.IsChildOf(under))) list.Add(i);
        return list;
    }

    [Fact]
    public void While_arranging_a_top_row_hero_draws_over_the_caption_strip()
    {
        var (rig, m) = TopRow();
        rig.World.Draw.Build();
        var d = rig.World.Draw;
        var hero = Indexes(d, m.roleNode);
        var strip = Indexes(d, rig.Board.top!.Find("back")!);
        Assert.NotEmpty(hero);
        Assert.NotEmpty(strip);
        Assert.True(hero.Min() > strip.Max(), "the caption strip covers the top row's heroes");
        // Whatever part of the hero reaches past the strip is cut by the screen, not by the strip.
        float top = d.ItemsUnder(m.roleNode).Max(it => it.Bounds.YMax);
        // Without this overlap the order check above would also pass for a hero standing clear of
        // the strip.
        Assert.True(top > Camera.CanvasHeight - Bulwark.Game.Scenes.BattleHud.CaptionHeight, "the fixture's hero does not reach the strip");
    }

    [Theory]
    [InlineData("selectUI")]
    [InlineData("allGetSkill")]
    [InlineData("gameEnd")]
    [InlineData("setNode")]
    public void A_modal_dim_covers_every_unit_of_the_top_row(string modal)
    {
        var (rig, m) = TopRow();
        rig.Board.mainPicMove();
        rig.Seconds(3);
        switch (modal)
        {
            case "selectUI":
                var pick = rig.Pick();
                pick.setSelectPool();
                pick.Kill(10);
                pick.setSelectSlider();
                Assert.True(pick.IsSelecting);
                break;
            case "allGetSkill":
                rig.World.Find("SkillRoot")!.Find("allGetSkill")!.SetActive(true);
                break;
            case "gameEnd":
                rig.Manage.gameWin();
                rig.Seconds(2);
                break;
            case "setNode":
                rig.Manage.openSet();
                break;
        }
        rig.World.Step();
        rig.World.Draw.Build();
        var d = rig.World.Draw;
        var dim = rig.World.Find(modal)!.Find("dim")!;
        Assert.True(dim.ActiveInHierarchy);
        int dimAt = d.IndexOfOwner(dim);
        var units = Indexes(d, rig.World.Find("mainNode")!);
        // The hero must still be drawn here, or the comparison below would say nothing about the
        // top row.
        Assert.NotEmpty(Indexes(d, m.roleNode));
        Assert.True(units.Max() < dimAt, "a unit draws over the " + modal + " dim");
    }
}
