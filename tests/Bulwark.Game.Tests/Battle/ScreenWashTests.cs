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
            rig.World.Draw.Build();
            Assert.Empty(wash.Find(rig.World.Draw));
        }
        var glow = Enumerable.Range(0, hero.Node.ChildCount).Select(hero.Node.GetChild).Single(c => c.Name.Contains("buff_14", StringComparison.Ordinal));
        Assert.True(glow.ActiveInHierarchy);
        Assert.NotEmpty(rig.World.Draw.ItemsUnder(glow).Concat(rig.World.Draw.ItemsUnder(hero.Node)));
    }
}
