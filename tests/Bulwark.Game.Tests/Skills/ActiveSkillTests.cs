/*
 * Casts active skills built from fixture rows and checks what reaches heroes and monsters:
 * strength, timing, shields, instant kills, the undoing of buffs and the refund at a wave's end.
 * The usual path is to shape a row, build the rig from it, place units, call useSkill on the rig's
 * caster and let time run. A row's fields are set before the rig is built. Effects scale with the
 * caster's skillHarm, so many expected values are worked out from it instead of being fixed
 * numbers.
 */
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;
using Bulwark.Game.Skills;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Skills;

public class ActiveSkillTests
{
    private static BattleRig Rig(params useSkill[] rows) => new BattleRig(SkillRig.Tables(actives: rows)).SkipOpening();

    [Theory]
    [InlineData(1, 1f, 0.8f)]
    [InlineData(2, 1f, 0.85f)]
    [InlineData(3, 1f, 0.9f)]
    [InlineData(3, 1.2f, 1.08f)]
    public void Skill_power_follows_the_teams_skill_level(int flag, float teamPower, float expected)
    {
        // The scene is loaded by hand so that the saved unlock value and the team's power are both
        // in place before the battle starts. An unlock value of 3 gives 0.9, and a team power of
        // 1.2 turns that into 0.9 * 1.2 = 1.08.
        var rig = new BattleRig(SkillRig.Tables(actives: new[] { SkillRig.Active(0) }), load: false,
            beforeBattle: d => d.SaveTeamUnlocks(0, new List<int> { flag, 0, 0, 0 }));
        rig.Team.skillHarm = teamPower;
        rig.World.Scenes.Load(BattleScene.Name);
        rig.World.Step();
        rig.World.Step();
        Assert.Equal(expected, rig.Caster().skillHarm, 4);
    }

    [Theory]
    [InlineData("", "", 0f)]
    [InlineData("", "buff_warCry", 1f)]
    [InlineData("hit_heal", "", 2f)]
    [InlineData("hit_heal", "buff_warCry", 3f)]
    public void Effects_land_when_the_rows_shape_says(string body, string buff, float after)
    {
        // A buff marker puts the effect off by 1 second and a body effect by 2, so both together
        // make 3. The delay of 20 seconds keeps the undoing of the buff well outside the 5 seconds
        // watched below.
        var row = SkillRig.Active(0, bodyEffect: body, buff: buff, continues: 2, delay: 20);
        row.attackSpeed = 50;
        var rig = Rig(row);
        var hero = rig.Hero(0, 0, 0);
        float before = hero.attackSpeed;
        var caster = rig.Caster();
        caster.useSkill(0);
        // Stays at -1 if nothing lands, which fails the range check. The stat is read before each
        // step, so an effect applied inside useSkill itself counts as landing at 0.
        float landed = -1;
        for (int f = 0; f <= 5 * 60 && landed < 0; f++)
        {
            if (hero.attackSpeed != before) landed = f / 60f;
            else rig.World.Step();
        }
        Assert.InRange(landed, after - 0.05f, after + 0.05f);
        // The row's 50 is a percentage, scaled by the caster's power and added to the stat.
        Assert.Equal(before + caster.skillHarm * 0.5f, hero.attackSpeed, 4);
    }

    [Fact]
    public void A_row_without_a_cast_effect_plays_its_sound_and_does_nothing_else()
    {
        var row = SkillRig.Active(0, beginEffect: "");
        row.attackSpeed = 50;
        row.clips = "warCry";
        var rig = Rig(row);
        var hero = rig.Hero(0, 0, 0);
        float before = hero.attackSpeed;
        rig.Audio.Shots.Clear();
        rig.Caster().useSkill(0);
        // Four seconds is longer than the slowest landing, 3 seconds, so an effect that was merely
        // late would still be caught.
        rig.Seconds(4);
        Assert.Equal(before, hero.attackSpeed);
        Assert.Contains(rig.Audio.Shots, s => s.Name == "sound/useSkill/warCry");
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("heal", 1)]
    public void The_aim_sound_plays_only_when_the_row_names_one(string aimClips, int shots)
    {
        var row = SkillRig.Active(0, bodyEffect: "hit_heal");
        row.restore = 10;
        row.aimClips = aimClips;
        var rig = Rig(row);
        rig.Hero(0, 0, 0);
        rig.Caster().useSkill(0);
        // Cleared after the cast, so that a sound played by the useSkill call is not counted, only
        // those that follow it.
        rig.Audio.Shots.Clear();
        rig.Seconds(3);
        Assert.Equal(shots, rig.Audio.Shots.Count(s => s.Name.StartsWith("sound/useSkill/", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A skill shield already held, or a team shield that is open and has points left, turns the
    /// new shield away. An open team shield with 0 points does not count, so the last row is
    /// shielded.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, true)]
    [InlineData(true, false, 0, false)]
    [InlineData(false, true, 50, false)]
    [InlineData(false, true, 0, true)]
    public void A_shield_skill_passes_over_heroes_that_hold_a_shield(bool skillShield, bool teamShieldOpen, int teamShieldHP, bool shielded)
    {
        var row = SkillRig.Active(0, buff: "buff_holyShield", delay: 10);
        row.shield = 30;
        var rig = Rig(row);
        var hero = rig.Hero(0, 0, 0);
        if (skillShield) hero.skillSheildHP = 7;
        hero.isOpenShield = teamShieldOpen;
        hero.sheildHP = teamShieldHP;
        var caster = rig.Caster();
        caster.useSkill(0);
        rig.Seconds(4);
        // A granted shield is 30 percent of the hero's maximum hit points times the caster's
        // power, cut to a whole number. A hero passed over keeps the 7 it was given, or stays at
        // 0.
        int expected = shielded ? (int)(caster.skillHarm * 30 / 100f * hero.maxHP) : skillShield ? 7 : 0;
        Assert.Equal(expected, hero.skillSheildHP);
        Assert.Equal(shielded, hero.Node.Find("foot")!.Find("buff_holyShield") is not null);
    }

    [Fact]
    public void A_shield_cast_twice_leaves_the_first_shield_standing_and_its_marker_goes_with_it()
    {
        // The two waits of 4 seconds add up to less than the 10-second delay, so the first shield
        // cannot have run out by the time it is checked.
        var row = SkillRig.Active(0, buff: "buff_holyShield", delay: 10);
        row.shield = 30;
        var rig = Rig(row);
        var hero = rig.Hero(0, 0, 0);
        var caster = rig.Caster();
        caster.useSkill(0);
        rig.Seconds(4);
        int full = hero.skillSheildHP;
        hero.damaged(1);
        caster.useSkill(0);
        rig.Seconds(4);
        // One point below full shows that the second cast neither refilled the shield nor added to
        // it.
        Assert.Equal(full - 1, hero.skillSheildHP);
        Assert.Single(Markers(hero, "buff_holyShield"));
        // Only full - 1 points are left, so this hit breaks the shield. The steps after it give
        // the marker time to go.
        hero.damaged(full);
        rig.World.Step();
        rig.World.Step();
        Assert.Empty(Markers(hero, "buff_holyShield"));
    }

    private static List<Node> Markers(roleControl h, string name)
    {
        var foot = h.Node.Find("foot")!;
        // A destroyed node may still be listed among the children, so it is filtered out here.
        return Enumerable.Range(0, foot.ChildCount).Select(foot.GetChild).Where(n => n.Name == name && !n.IsDestroyed).ToList();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void The_instant_kill_never_takes_a_boss(int monsterId, bool killed)
    {
        var row = SkillRig.Active(0, aim: 0);
        row.dead = 100;
        var rig = Rig(row);
        var m = rig.Spawn(monsterId, 300, 0);
        // No step runs between the cast and the check, so the kill has to land inside useSkill.
        rig.Caster().useSkill(0);
        Assert.Equal(killed, m.HP <= 0);
    }

    /// <summary>
    /// 214748364 * 10 = 2147483640 still fits an int. One hit point more would give 2147483650,
    /// past the largest int of 2147483647, so the result is held there instead of wrapping to a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData(100, 1000)]
    [InlineData(214748364, 2147483640)]
    [InlineData(214748365, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_instant_kill_hits_ten_times_the_hit_points_held_at_the_largest_int(int maxHP, int harm)
        => Assert.Equal(harm, heroSkillUse.KillHarm(maxHP));

    [Fact]
    public void Two_casts_under_way_together_each_apply_their_own_row_once()
    {
        var a = SkillRig.Active(0, bodyEffect: "hit_heal", delay: 30);
        a.attackSpeed = 10;
        var b = SkillRig.Active(1, bodyEffect: "hit_heal", delay: 30);
        b.critical = 20;
        var rig = Rig(a, b);
        var hero = rig.Hero(0, 0, 0);
        float speed = hero.attackSpeed, crit = hero.critical;
        var caster = rig.Caster();
        caster.useSkill(0);
        // A body effect lands after 2 seconds, so at half a second the first cast is still pending
        // when the second begins. If the casts shared their state, one row would be lost or
        // applied twice.
        rig.Seconds(0.5f);
        caster.useSkill(1);
        rig.Seconds(4);
        float P = caster.skillHarm;
        Assert.Equal(speed + P * 0.1f, hero.attackSpeed, 4);
        Assert.Equal(crit + P * 0.2f, hero.critical, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Buffs_are_undone_after_their_delay_in_game_time(float scale)
    {
        var row = SkillRig.Active(0, delay: 6);
        row.attackSpeed = 40;
        row.attack = 30;
        var rig = Rig(row);
        var hero = rig.Hero(0, 0, 0);
        float speed = hero.attackSpeed, ratio = hero.harmRatio;
        rig.World.Time.BaseScale = scale;
        rig.Caster().useSkill(0);
        Assert.True(hero.attackSpeed > speed);
        Assert.True(hero.harmRatio > ratio);
        // Twenty paused seconds are far more than the delay of 6, so a timer that ignored the
        // pause would have undone the buff here.
        rig.World.Time.Pause("test");
        rig.Seconds(20);
        Assert.True(hero.attackSpeed > speed);
        rig.World.Time.Resume("test");
        // Dividing by the scale turns game seconds into stepped ones: at 1.5, about 3.87 stepped
        // seconds make 5.8 of game time. The next 0.4 carries it past 6.
        rig.Seconds(5.8f / scale);
        Assert.True(hero.attackSpeed > speed);
        rig.Seconds(0.4f / scale);
        Assert.Equal(speed, hero.attackSpeed, 4);
        Assert.Equal(ratio, hero.harmRatio, 4);
    }

    [Fact]
    public void Monster_debuffs_and_skill_damage_follow_the_row_and_the_wave()
    {
        var row = SkillRig.Active(0, aim: 0, delay: 4, cost: 150);
        row.harm = 100;
        row.attackE = 50;
        row.moveSpeedE = 100;
        var rig = Rig(row);
        var m = rig.Spawn(1, 300, 0);
        int hp = m.HP, harm = m.myHarm, speed = m.mySpeed;
        var caster = rig.Caster();
        caster.useSkill(0);
        float P = caster.skillHarm;
        // Wave 1 hit points 100 in the fixture; armour 500 takes a third.
        int dealt = (int)(100 * 0.2 * 1.0 * 1.0 * P);
        // The damage is cut to a whole number before armour and again after it. With a power of
        // 0.8, dealt is 16, and two thirds of that leaves a loss of 10.
        Assert.Equal(hp - (int)(dealt * (1 - 500 / 1500f)), m.HP);
        // The percentage is cut to a whole number first, and the stat is then divided by one plus
        // it, not reduced by it. With a power of 0.8, 50 becomes 40 and the harm is divided by
        // 1.4.
        Assert.Equal((int)(harm / ((int)(P * 50) / 100f + 1)), m.myHarm);
        Assert.Equal((int)(speed / ((int)(P * 100) / 100f + 1)), m.mySpeed);
    }

    [Theory]
    [InlineData(false)] // the wave ends while the cast still plays: it never lands
    [InlineData(true)]  // the wave ends after it landed
    public void A_cast_the_wave_end_cancels_gives_its_energy_back(bool landFirst)
    {
        var row = SkillRig.Active(0, buff: "buff_warCry", delay: 20, cost: 60);
        row.attackSpeed = 50;
        var rig = Rig(row);
        rig.Board.autoFormation();
        rig.Board.mainPicMove();
        Assert.True(rig.Until(() => rig.Game.role.Count > 0, 10));
        var m = rig.Manage;
        var hero = rig.Game.role[0].GetComponent<roleControl>()!;
        float speed = hero.attackSpeed;
        m.skillEnergy = 60;
        m.intSkillShow();
        m.touchSkill(0);
        Assert.Equal(0, m.skillEnergy);
        // The buff marker makes the effect land after 1 second, so half a second leaves the cast
        // still under way.
        if (landFirst) Assert.True(rig.Until(() => hero.attackSpeed != speed, 5), "the cast never landed");
        else rig.Seconds(0.5f);
        // Read just before the wave ends, so that energy gained while time ran is not mistaken for
        // the refund.
        int before = m.skillEnergy;
        m.nextWave();
        rig.World.Step();
        rig.World.Step();
        // Only the cast that had not landed returns its 60. A landed one keeps its cost and, as
        // the next check shows, its effect too.
        Assert.Equal(landFirst ? before : before + 60, m.skillEnergy);
        Assert.Equal(landFirst, hero.attackSpeed != speed);
        Assert.Equal(BattleText.Int(m.skillEnergy) + " / " + BattleText.Int(m.maxSkillEnergy), m.energyShow!.Text);
    }

    [Fact]
    public void The_wave_end_takes_every_skill_marker_and_skill_shield_away()
    {
        // With a delay of 9000 seconds the shields cannot run out by themselves, so nextWave must
        // be what removes them.
        var row = SkillRig.Active(0, buff: "buff_holyShield", delay: 9000);
        row.shield = 30;
        var rig = Rig(row);
        rig.Board.autoFormation();
        rig.Board.mainPicMove();
        Assert.True(rig.Until(() => rig.Game.role.Count > 0, 10));
        rig.Caster().useSkill(0);
        rig.Seconds(4);
        var heroes = rig.Game.role.Select(r => r.GetComponent<roleControl>()!).ToList();
        Assert.All(heroes, h => Assert.True(h.skillSheildHP > 0));
        Assert.All(heroes, h => Assert.Single(Markers(h, "buff_holyShield")));
        rig.Manage.nextWave();
        rig.World.Step();
        rig.World.Step();
        Assert.All(heroes, h => Assert.Equal(0, h.skillSheildHP));
        Assert.All(heroes, h => Assert.Empty(Markers(h, "buff_holyShield")));
    }
}
