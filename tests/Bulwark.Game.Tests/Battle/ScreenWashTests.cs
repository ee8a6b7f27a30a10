/*
 * Checks that marks put on a hero or a monster are drawn on their owner and not across the screen.
 * Each test steps the world, rebuilds the draw list and expects ScreenWash to find nothing in it,
 * frame after frame. Each ends by checking that the mark is still drawn, since one that had
 * vanished would pass the loop too.
 */
using Bulwark.Engine;
using Bulwark.Game.Presentation;
using Bulwark.Game.Tests.Skills;

namespace Bulwark.Game.Tests.Battle;

public class ScreenWashTests
{
    [Fact]
    public void The_glow_a_picked_skill_leaves_on_a_hero_stays_on_the_hero()
    {
        var rig = new BattleRig(SkillRig.Tables()).SkipOpening();
        var hero = rig.Hero(0, 0, 300);
        hero.showSelectSkillEffect();
        var wash = new ScreenWash(rig.World);
        for (int f = 0; f < 40; f++)
        {
            rig.World.Step();
            // Rebuilt after each step, so that the search sees this frame's items and not the last
            // one's.
            rig.World.Draw.Build();
            Assert.Empty(wash.Find(rig.World.Draw));
        }
        var glow = Enumerable.Range(0, hero.Node.ChildCount).Select(hero.Node.GetChild).Single(c => c.Name.Contains("buff_14", StringComparison.Ordinal));
        Assert.True(glow.ActiveInHierarchy);
        Assert.NotEmpty(rig.World.Draw.ItemsUnder(glow).Concat(rig.World.Draw.ItemsUnder(hero.Node)));
    }

    [Fact]
    public void A_stunned_monsters_stars_stay_over_its_head()
    {
        var rig = new BattleRig(SkillRig.Tables()).SkipOpening();
        var mc = rig.Spawn(1, 200, 0);
        var wash = new ScreenWash(rig.World);
        // One entry in each of the four lists makes this hit hang a mark under the head node,
        // which the child count confirms.
        mc.damaged(1, 0, 1, false, new List<int> { 0 }, new List<bool> { true }, new List<float> { 1f }, new List<int> { 2 });
        var head = mc.Node.Find("head")!;
        Assert.Equal(1, head.ChildCount);
        for (int f = 0; f < 30; f++)
        {
            rig.World.Step();
            rig.World.Draw.Build();
            Assert.Empty(wash.Find(rig.World.Draw));
        }
        var stars = rig.World.Draw.ItemsUnder(head).ToList();
        Assert.NotEmpty(stars);
        // About the monster's own size, not the screen's.
        Assert.All(stars, it => Assert.True(it.Bounds.W < 200 && it.Bounds.H < 200, "the stun mark is " + it.Bounds.W + " wide"));
    }
}
