/*
 * Tests how battleData works out a team's harm, HP and armour from its level, equipment and
 * talents, along with hero previews, unlock flags and changes during play. Each test builds a
 * DataFixture over the small tables below and sets up its data through Data or stored prefs.
 * AddBattleData then creates the component, which loads and computes at once, so most setup has to
 * come first. With nothing added, a team of level 1 has 50 harm, 1000 HP and 300 armour, and most
 * expected numbers start from these.
 */
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Data;

public class BattleDataTests
{
    /// <summary>
    /// Set 1, slot 1 in qualities 1-4 (ids 0-3) with growing bonuses; set 2 in slots 1-6 (ids 4-9);
    /// slot levels 1-3 with distinct base values; one talent.
    /// </summary>
    private static ConfigTables Tables()
    {
        var t = DataFixture.DefaultTables();
        // Attack grows by a different percentage in each quality, so a sum shows which rows were
        // counted. The large energyB of quality 4 would stand out if that row were included by
        // mistake.
        var weapons = new List<weapon>
        {
            new() { id = 0, suit = 1, part = 1, quality = 1, baseAttack = 1, attackPer = 10, energyB = 20 },
            new() { id = 1, suit = 1, part = 1, quality = 2, baseAttack = 1, attackPer = 20, criticalPer = 5 },
            new() { id = 2, suit = 1, part = 1, quality = 3, baseAttack = 1, attackPer = 35, coinPer = 10 },
            new() { id = 3, suit = 1, part = 1, quality = 4, baseAttack = 1, attackPer = 40, dodgePer = 50, energyB = 1000 },
        };
        // The list already has 4 entries, so weapons.Count gives the ids 4 to 9 for slots 1 to 6.
        // Only slot 2 carries base armour, and the negative HPPer is there to be ignored.
        for (int part = 1; part <= 6; part++)
            weapons.Add(new weapon { id = weapons.Count, suit = 2, part = part, quality = 1, baseHP = 1, baseArmor = part == 2 ? 1 : 0, HPPer = -50 });
        t.weapon = weapons.ToArray();
        // The attack1 and attack3 columns differ at every level, so reading the wrong column or
        // level changes the result.
        t.weaponBaseData = Enumerable.Range(1, 3).Select(l => new weaponBaseData
        {
            level = l,
            HP1 = 100 * l, attack1 = 5 * l, attack3 = 20 * l, armor1 = 7 * l,
        }).ToArray();
        // The negative armour tests that a talent cannot lower a ratio.
        t.upSkill = [new upSkill { id = 0, HP = 10, attack = 20, armor = -30, attackSpeed = 15, critical = 5, criticalHarm = 50 }];
        return t;
    }

    [Fact]
    public void Team_level_one_without_equipment_has_the_plain_bases()
    {
        var f = new DataFixture(Tables());
        var b = f.AddBattleData();
        Assert.Same(f.Data, b.myData);
        Assert.True(b.Node.Persistent);
        Assert.Same(b, f.World.FindComponent<battleData>("battleData"));

        // The result is the part that equipment adds, in the order harm, HP, armour; without
        // equipment all three are 0.
        Assert.Equal([0, 0, 0], b.cauculateBattleData());
        Assert.Equal((1, 50, 1000, 300), (b.level, b.selfHarm, b.selfHP, b.selfArmor));
        Assert.Equal((50, 1000, 300), (b.baseHarm, b.baseHP, b.baseArmor));
        Assert.Equal((1f, 1f, 1f, 1f), (b.harmRatio, b.HPRatio, b.armorRatio, b.attackSpeed));
        Assert.Equal((0f, 1.5f, 0f, 100), (b.critical, b.criticalHarm, b.dodge, b.energy));
        // Computed at the end too, so the team screen's preview is not 0.
        Assert.Equal((50, 1000, 300), (b.harm, b.HP, b.armor));
        Assert.Equal(0, b.suitId);
    }

    [Fact]
    public void Team_level_three_grows_the_bases_by_one_point_two_one()
    {
        var prefs = new MemoryPrefs();
        // Has to be stored before AddBattleData, which reads the level on creation.
        prefs.SetInt("teamLevel_0", 3);
        var b = new DataFixture(Tables(), prefs).AddBattleData();
        Assert.Equal(3, b.level);
        // Two steps above level 1 give 1.1 × 1.1 = 1.21. 50 × 1.21 = 60.5 is cut to 60, while 1000
        // and 300 become 1210 and 363.
        Assert.Equal((60, 1210, 363), (b.selfHarm, b.selfHP, b.selfArmor));
        Assert.Equal((60, 1210, 363), (b.harm, b.HP, b.armor));
    }

    [Fact]
    public void An_equipped_item_collects_the_bonuses_of_its_own_and_every_lower_quality()
    {
        var f = new DataFixture(Tables());
        f.Data.AddEquip(0, 2);     // quality 3 of set 1, slot 1
        // An untouched slot counts as level 1, so adding 1 gives level 2.
        f.Data.AddPartLevel(0, 1); // slot level 2
        var b = f.AddBattleData();
        var share = b.cauculateBattleData();

        // An item of quality 3 takes its base from attack3, which is 20 × 2 = 40 at slot level 2.
        Assert.Equal(50 + 40, b.baseHarm);                    // attack3 of level 2
        Assert.Equal(1.65f, b.harmRatio, 3);                  // 10 + 20 + 35 percent; quality 4 left out
        // 1.65 × 90 = 148.5 is cut to 148. The component's own ratio is used here so that float
        // rounding cannot make the two sides differ.
        Assert.Equal((int)(b.harmRatio * 90), b.harm);
        Assert.Equal(120, b.energy);                          // quality 1's 20 only
        Assert.Equal(0.05f, b.critical, 4);
        Assert.Equal(1.1f, b.coinRatio, 4);
        // Only quality 4 has dodge in these tables, so 0 shows again that the row above the item's
        // quality is left out.
        Assert.Equal(0f, b.dodge);
        // The share is the total less the team's own 50, here 148 - 50 = 98, so it includes what
        // the percentages add.
        Assert.Equal([b.harm - 50, 0, 0], share);             // HP and armour untouched by equipment
        Assert.Equal((1000, 300), (b.HP, b.armor));
    }

    // stored slot level, the table level it counts as (the table has levels 1-3)
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(4, 3)]
    [InlineData(int.MaxValue, 3)]
    public void A_slot_level_outside_the_level_table_counts_as_the_nearest_table_level(int stored, int counted)
    {
        // The level is written straight to prefs so that out-of-range values arrive as a saved
        // game would bring them. Item 2 is of quality 3, which makes attack3 the column to watch.
        var prefs = new MemoryPrefs();
        prefs.SetInt("equipInfo_0", 2);
        prefs.SetInt("partLevel_0", stored);
        prefs.SetString("TeamUnlockData_1", "1,1,1,0");
        var f = new DataFixture(Tables(), prefs);
        var b = f.AddBattleData();
        // Stored 0 and -4 count as level 1 and give 50 + 20 = 70; stored 4 and int.MaxValue count
        // as level 3 and give 50 + 60 = 110.
        Assert.Equal(50 + 20 * counted, b.baseHarm);           // attack3 of the counted level
        Assert.Equal([1, 1, 1, 0], b.TeamUnlocks[1]);          // the unlock flags after it still load
        b.cauculateBattleData();                                // and a later recompute does not throw either
        Assert.Equal(50 + 20 * counted, b.baseHarm);
        // The corrected value is not passed over in silence: the log names the pref.
        Assert.True(f.World.Log.Contains("saved \"partLevel_0\" holds"));
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(6, 2)]
    [InlineData(3, 0)]
    public void The_full_set_is_derived_from_more_than_three_pieces_of_one_set(int pieces, int expectedSuit)
    {
        var f = new DataFixture(Tables());
        // Slots count from 0 and table parts from 1, so slot 0 gets id 4, which is part 1 of set
        // 2. Three pieces leave suitId at 0, four are enough for set 2.
        for (int slot = 0; slot < pieces; slot++) f.Data.AddEquip(slot, 4 + slot);
        var b = f.AddBattleData();
        Assert.Equal(expectedSuit, b.suitId);
        // Base HP from every piece: level 1 HP1 = 100 each; HPPer is negative and so ignored.
        Assert.Equal(1000 + 100 * pieces, b.baseHP);
        // Were the pieces' HPPer of -50 added, the ratio would fall below 1.
        Assert.Equal(1f, b.HPRatio);
        // The 7 is armor1 of level 1 from the piece in slot 2, present once two pieces are worn.
        Assert.Equal([0, 100 * pieces, pieces >= 2 ? 7 : 0], b.cauculateBattleData());
    }

    [Fact]
    public void Talents_raise_ratios_but_not_the_equipment_share()
    {
        var f = new DataFixture(Tables());
        f.Data.SaveHadGetUpSkill([0, 5]); // 5 is no talent: skipped
        var b = f.AddBattleData();
        // Still zero although the talent raises harm and HP, since the share counts equipment
        // alone.
        Assert.Equal([0, 0, 0], b.cauculateBattleData());
        Assert.Equal(1.1f, b.HPRatio, 4);
        Assert.Equal(1.2f, b.harmRatio, 4);
        Assert.Equal(1f, b.armorRatio);                       // negative bonuses are not added
        // Percentages are added as fractions: 15 makes the speed 1.15, and 50 raises critical harm
        // from 1.5 to 2.0.
        Assert.Equal((1.15f, 0.05f, 2.0f), (b.attackSpeed, b.critical, b.criticalHarm));
        Assert.Equal(((int)(1.2f * 50), (int)(b.HPRatio * 1000), 300), (b.harm, b.HP, b.armor));
        Assert.True(f.World.Log.Contains("bought talent 5 does not exist"));
    }

    /// <summary>
    /// Hero types 0 and 4 get a factor of 1 throughout, and qualities 0 and 5 get the same 0.85 as
    /// quality 1. The cell factor does not simply follow occupy: 4 counts as 3 cells, 8 as 4, and
    /// 11 as 1.
    /// </summary>
    public static TheoryData<int, int, int, float, float, float, float, float> HeroFactors => new()
    {
        // occupy, heroType, quality -> cells, damage class, HP class, armour class, quality factor
        { 4, 2, 1, 3f, 1.05f, 0.9f, 1.0f, 0.85f },
        { 1, 1, 2, 1f, 0.9f, 1.5f, 2.7f, 0.95f },
        { 2, 3, 3, 2f, 1.05f, 0.6f, 0.4f, 1.05f },
        { 3, 1, 4, 2f, 0.9f, 1.5f, 2.7f, 1.15f },
        { 8, 2, 5, 4f, 1.05f, 0.9f, 1.0f, 0.85f },
        { 9, 0, 2, 3f, 1f, 1f, 1f, 0.95f },
        { 10, 3, 0, 3f, 1.05f, 0.6f, 0.4f, 0.85f },
        { 11, 4, 3, 1f, 1f, 1f, 1f, 1.05f },
    };

    [Theory]
    [MemberData(nameof(HeroFactors))]
    public void Hero_preview_uses_cell_class_and_quality_factors(int occupy, int heroType, int quality, float cells, float dmg, float hp, float arm, float q)
    {
        var b = new DataFixture(Tables()).AddBattleData();
        Assert.Equal((50, 1000, 300), (b.harm, b.HP, b.armor));
        var r = b.getHeroData(occupy, heroType, quality);
        // Cells multiply harm and HP but not armour. The first row gives harm 0.85 × 3 × 1.05 × 50
        // = 133.875, cut to 133.
        Assert.Equal([(int)(q * cells * dmg * 50), (int)(q * cells * hp * 1000), (int)(q * arm * 300)], r);
    }

    [Fact]
    public void Unlock_flags_are_loaded_at_once_on_creation_and_recorded_through_data()
    {
        var f = new DataFixture(Tables());
        var b = f.AddBattleData();
        Assert.Equal(3, b.TeamUnlocks.Count);
        Assert.Equal([1, 0, 0, 0], b.TeamUnlocks[0]);
        Assert.Equal([1, 1, 0, 0], b.TeamUnlocks[2]);
        // The starting flags are written to prefs as well, not only held in memory.
        Assert.Equal("1,1,0,0", f.Prefs.GetString("TeamUnlockData_1"));

        // Each call adds one to a flag: position 3 goes from 0 to 1 and position 0 from 1 to 2.
        b.recordTeamUnlocks(0, 3);
        b.recordTeamUnlocks(0, 0);
        Assert.Equal(1, b.getTeamUnlocks(0, 3));
        Assert.Equal(2, b.getTeamUnlocks(0, 0));

        // A new component after the restart can know the changed flags only from what was stored.
        f.Restart();
        Assert.Equal([2, 0, 0, 1], f.AddBattleData().TeamUnlocks[0]);
    }

    [Fact]
    public void A_changed_team_is_stored_recomputed_and_reported_once()
    {
        var f = new DataFixture(Tables());
        f.Data.AddTeamLevel(2, 3); // not owned (0) + 3
        var b = f.AddBattleData();
        // -1 means that no change is waiting. Reading a change clears it, so of the two reads
        // after the set only the first returns 2.
        Assert.Equal(-1, b.getChangeSelectTeam());
        b.setChangeSelectTeam(2);
        Assert.Equal(2, b.getChangeSelectTeam());
        Assert.Equal(-1, b.getChangeSelectTeam());
        Assert.Equal(2, f.Data.GetTeam());
        Assert.Equal(3, b.level);
        Assert.Equal(1210, b.selfHP);
    }

    /// <summary>
    /// Types 1, 3 and 6 add the whole number as points, so 10 makes harm 60 and not 55. Types 2, 4
    /// and 7 add the fraction to the ratio, so 0.5 makes harm 50 × 1.5 = 75.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 0f, 60, 1000, 300)]
    [InlineData(2, 0, 0.5f, 75, 1000, 300)]
    [InlineData(3, 200, 0f, 50, 1200, 300)]
    [InlineData(4, 0, 0.25f, 50, 1250, 300)]
    [InlineData(6, 30, 0f, 50, 1000, 330)]
    [InlineData(7, 0, 1f, 50, 1000, 600)]
    [InlineData(12, 5, 5f, 50, 1000, 300)] // hero-only type: no change here
    public void Stat_changes_by_type_recompute_the_value(int type, int i, float fl, int harm, int hp, int armor)
    {
        var b = new DataFixture(Tables()).AddBattleData();
        b.addRoleBattleData(type, i, fl);
        Assert.Equal((harm, hp, armor), (b.harm, b.HP, b.armor));
    }

    [Fact]
    public void Team_value_changes_add_to_their_field()
    {
        var b = new DataFixture(Tables()).AddBattleData();
        // Type 20 uses the whole number and ignores the 9, giving 100 + 25 energy. Types 22 and 25
        // use the fraction.
        b.addRoleBattleData(20, 25, 9f);
        b.addRoleBattleData(22, 0, 0.5f);
        b.addRoleBattleData(25, 0, 0.25f);
        Assert.Equal((125, 1.5f, 1.25f), (b.energy, b.skillHarm, b.frageRatio));
    }
}
