/*
 * Tests roleControl, the unit that stands on the board: its derived hit points, harm and attack
 * interval, how it takes hits, dies and recovers, and how it picks targets. Pure formulas are
 * called as static methods, and the rest runs in a BattleRig where rig.Hero places a unit and
 * rig.Spawn a monster. Team values that a unit reads while being set up must be in place before
 * the battle scene loads or the unit is placed.
 */
using System.Numerics;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Battle;

public class HeroTests
{
    private static readonly List<int> noInts = new();
    private static readonly List<bool> noBools = new();
    private static readonly List<float> noFloats = new();

    /// <summary>
    /// The last row uses a class and a quality of 9 and still gives a plain result: team 50 × level
    /// 2 × occupy 1 = 100, with no further factor.
    /// </summary>
    [Theory]
    // level, heroType, occupy, quality, team base HP, expected base hit points
    [InlineData(3, 1, 2.0, 4, 10, 138)]
    [InlineData(1, 2, 1.0, 1, 100, 76)]
    [InlineData(5, 3, 1.0, 3, 100, 1008)]
    [InlineData(2, 9, 1.0, 9, 50, 100)]
    public void Hit_points_follow_level_class_quality_and_occupy(int level, int heroType, double occupy, int quality, int teamHP, int expected)
    {
        var info = BattleTables.Hero(0, level: level, heroType: heroType);
        info.occupy = occupy;
        Assert.Equal(expected, roleControl.BaseHPFor(info, quality, teamHP));
    }

    [Fact]
    public void Set_up_on_a_module_uses_the_team_and_the_module_quality()
    {
        var heroes = new[] { BattleTables.Hero(0, level: 3, heroType: 1) };
        heroes[0].occupy = 2;
        // Loading is held back so that the team values below are set before the scene and its
        // units read them.
        var rig = new BattleRig(BattleTables.Make(heroes: heroes), load: false);
        rig.Team.baseHP = 10;
        rig.Team.baseHarm = 100;
        rig.Team.attackSpeed = 2;
        rig.World.Scenes.Load("battle");
        rig.World.Step();
        rig.SkipOpening();
        // Module row 3 of card 0 is level 4, quality 4.
        var rc = rig.Hero(3, 0, 0);
        // These are the inputs of the first row of the hit point theory (level 3, class 1, occupy
        // 2, quality 4, team 10), so 138 shows that the set-up passes the module's quality on to
        // BaseHPFor.
        Assert.Equal(138, rc.baseHP);
        Assert.Equal(138, rc.maxHP);
        float length = rc.anim.GetDuration("attack");
        // The interval is the clip length plus 0.3 s, divided by the attack speed: a clip of 1 s
        // at speed 2 gives 0.65 s. The clip plays at the same doubled speed.
        Assert.Equal((length + 0.3f) / 2f, rc.attackInterval, 4);
        Assert.Equal(2f, rc.anim.TimeScale);
        int harm = roleControl.BaseHarmFor(heroes[0], 4, 100, length + 0.3f);
        Assert.Equal(harm, rc.baseHarm);
    }

    /// <summary>
    /// Shot 1 goes straight, then even shots turn to the positive side and odd ones to the
    /// negative, one step further for each pair: shot 5 is in the second pair, so 2 × 15 = 30,
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 15f)]
    [InlineData(3, -15f)]
    [InlineData(4, 30f)]
    [InlineData(5, -30f)]
    public void Fan_turns_alternate(int shot, float angle) => Assert.Equal(angle, roleControl.FanAngle(shot, 15));

    /// <summary>
    /// At stage 1, an armour of 1000 halves the hit, 300 to 150, and no armour lets it through
    /// whole.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, 300, 150)]
    [InlineData(0, 1, 300, 300)]
    public void Armour_scales_hits_by_stage(int armor, int stage, int hit, int expected)
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var rc = rig.Hero(0, 0, 0);
        rc.armor = armor;
        rc.stage = stage;
        // With no chance to dodge, the hit is certain to land and the difference in HP can be
        // compared exactly.
        rc.dodge = 0;
        int before = rc.HP;
        rc.damaged(hit);
        Assert.Equal(expected, before - rc.HP);
    }

    [Fact]
    public void A_skill_shield_takes_the_whole_hit_and_breaks()
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var rc = rig.Hero(0, 0, 0);
        rc.HP = 50;
        // The shield holds 10 against a hit of 30. The 20 left over are dropped rather than passed
        // on to HP, which stays at 50.
        rc.skillSheildHP = 10;
        rc.damaged(30);
        Assert.Equal(50, rc.HP);
        Assert.Equal(0, rc.skillSheildHP);
    }

    [Fact]
    public void Healing_a_dead_unit_does_nothing_and_refresh_restores_speed()
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var rc = rig.Hero(0, 0, 0);
        // A speed other than 1 is needed to tell the two states apart: death puts the animation
        // back to 1, and refreshRole brings back 1.5 along with full HP.
        rc.attackSpeed = 1.5f;
        rc.damaged(1_000_000);
        Assert.Equal(roleState.dead, rc.state);
        Assert.Equal(1f, rc.anim.TimeScale);
        rc.restore(100);
        Assert.Equal(0, rc.HP);
        rc.refreshRole();
        Assert.Equal(rc.maxHP, rc.HP);
        Assert.Equal(1.5f, rc.anim.TimeScale);
    }

    [Fact]
    public void A_target_that_left_the_field_sends_the_unit_back_to_idle_and_it_retargets()
    {
        var rig = new BattleRig(BattleTables.Make()).SkipOpening();
        var rc = rig.Hero(0, 0, 0);
        var m1 = rig.Spawn(1, 200, 0);
        rig.Seconds(0.2f);
        Assert.Equal(roleState.attack, rc.state);
        Assert.Same(m1.Node, rc.aimMonster);
        var m2 = rig.Spawn(1, 250, 0);
        // The monster leaves the field without dying, as happens when its node is parked, so the
        // unit has to notice the changed parent and not a lack of HP. It gets one attack interval
        // and a little more to switch to the second monster.
        m1.Node.SetParent(rig.World.Find("monsterTemp"), false);
        Assert.True(rig.Until(() => rc.aimMonster == m2.Node, rc.attackInterval + 0.3f));
    }

    [Fact]
    public void A_transformation_mid_wave_keeps_the_wave_critical_and_rebuilds_the_list()
    {
        // A hero with addType 6 turns into the card named by addValue when a monster comes near,
        // here from card 0 to card 1.
        var heroes = new[] { BattleTables.Hero(0, addType: 6, addValue: 1), BattleTables.Hero(1) };
        var rig = new BattleRig(BattleTables.Make(heroes: heroes)).SkipOpening();
        var rc = rig.Hero(0, 0, 0);
        rig.Team.critical = 0.25f;
        rig.Spawn(1, 150, 0);
        rig.Seconds(0.1f);
        rig.World.Step();
        var list = rig.Game.role;
        Assert.Single(list);
        // The transformation replaces the component, so the old reference is stale and the new
        // unit has to be read from the rebuilt role list.
        var fresh = list[0].GetComponent<roleControl>()!;
        Assert.NotSame(rc, fresh);
        Assert.Equal(1, fresh.roleInfo.id);
        // The replacement must join the running wave: it has already begun to fight, and its
        // critical value matches the one it keeps as its own.
        Assert.True(fresh.isBeginGame);
        Assert.Equal(fresh.critical, fresh.myCritical);
    }
}
