using Bulwark.Game.Battle.Rules;

namespace Bulwark.Game.Tests.Rules;

public class BattleRulesTests
{
    [Theory]
    // quality, factor in a fight, factor in the team screen's preview: they part at quality 5
    [InlineData(1, 0.85f, 0.85f)]
    [InlineData(2, 0.95f, 0.95f)]
    [InlineData(3, 1.05f, 1.05f)]
    [InlineData(4, 1.15f, 1.15f)]
    [InlineData(5, 1f, 0.85f)]
    [InlineData(0, 1f, 0.85f)]
    public void Quality_tables_of_the_fight_and_the_preview(int quality, float battle, float preview)
    {
        Assert.Equal(battle, HeroStats.BattleQualityFactor(quality));
        Assert.Equal(preview, HeroStats.PreviewQualityFactor(quality));
    }

    [Theory]
    // heroType, armour, hit points, damage
    [InlineData(1, 2.7f, 1.5f, 0.9f)]
    [InlineData(2, 1.0f, 0.9f, 1.05f)]
    [InlineData(3, 0.4f, 0.6f, 1.05f)]
    [InlineData(4, 1f, 1f, 1f)]
    public void Class_factors(int heroType, float armor, float hp, float harm)
    {
        Assert.Equal(armor, HeroStats.ArmorClass(heroType));
        Assert.Equal(hp, HeroStats.HPClass(heroType));
        Assert.Equal(harm, HeroStats.HarmClass(heroType));
    }

    [Theory]
    // occupyType, heroType, quality, expected damage, hit points, armour from a team of 1000 / 1000 / 1000
    [InlineData(4, 2, 1, 2677, 2295, 850)]   // three cells, the agile class, the lowest quality
    [InlineData(8, 1, 4, 4140, 6899, 3105)]  // four cells; single precision truncates 6899.9995
    [InlineData(1, 3, 5, 892, 510, 340)]     // quality 5 previews as the lowest
    [InlineData(11, 3, 4, 1207, 690, 460)]   // an unknown shape counts one cell
    public void Preview_of_one_hero(int occupyType, int heroType, int quality, int harm, int hp, int armor)
        => Assert.Equal((harm, hp, armor), HeroStats.Preview(occupyType, heroType, quality, 1000, 1000, 1000));

    [Theory]
    [InlineData(3, 0, 0.33f)]
    [InlineData(7, 1, 0.2f)]
    [InlineData(2, 1, 0.7f)]
    [InlineData(2, 4, 0.5f)]
    [InlineData(2, 0, 0.55f)]
    public void Shape_factor_by_attack_then_flight_then_area(int attackType, int flyType, float expected)
        => Assert.Equal(expected, HeroStats.ShapeFactor(attackType, flyType, 2));

    [Theory]
    // armour, stage, hit, what reaches the hero
    [InlineData(1000, 1, 300, 150)]
    [InlineData(0, 1, 300, 300)]
    [InlineData(3000, 3, 100, 50)]
    [InlineData(1000, 9, 100, 90)]
    public void Hero_armour_weakens_with_the_stage(int armor, int stage, int hit, int expected)
        => Assert.Equal(expected, Combat.HeroDamage(hit, armor, stage));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1000f, 0.5f)]
    [InlineData(3000f, 0.25f)]
    public void Monster_armour_against_a_fixed_thousand(float armor, float factor)
        => Assert.Equal(factor, Combat.MonsterArmorFactor(armor));

    [Theory]
    // harm, chance, multiplier, armour factor, roll, damage, critical
    [InlineData(100, 0.5f, 2f, 1f, 0.4f, 200, true)]
    [InlineData(100, 0.5f, 2f, 1f, 0.5f, 100, false)]   // a roll equal to the chance misses
    [InlineData(100, 0f, 2f, 1f, 0f, 100, false)]
    [InlineData(100, 1f, 1.5f, 0.5f, 0.99f, 75, true)]  // the multiplier, then armour, then truncation
    [InlineData(99, 0f, 2f, 0.5f, 1f, 49, false)]
    public void Critical_roll(int harm, float chance, float multiplier, float armor, float roll, int damage, bool critical)
        => Assert.Equal(new Combat.Hit(damage, critical), Combat.MonsterHit(harm, chance, multiplier, armor, roll));

    [Theory]
    [InlineData(0.1f, 1, 0.12f)]
    [InlineData(0.7f, 10, 0.8f)]
    public void Rising_critical_set_grows_by_wave_to_a_cap(float critical, int wave, float expected)
        => Assert.Equal(expected, FullSets.RisingCriticalChance(critical, wave), 5);

    [Theory]
    [InlineData(true, 81, 100, 110)]
    [InlineData(true, 80, 100, 100)]
    [InlineData(false, 100, 100, 100)]
    [InlineData(true, 0, 0, 100)]
    public void Healthy_set_adds_a_tenth_above_four_fifths(bool fifth, int hp, int maxHP, int expected)
        => Assert.Equal(expected, FullSets.HealthyHarmFor(100, fifth, hp, maxHP));

    [Fact]
    public void Hit_effects_read_only_as_far_as_every_list_goes()
    {
        var fx = new HitEffects(new List<int> { 0, 30, 0 }, new List<bool> { true, false }, new List<float> { 1f, 0.5f, 1f }, new List<int> { 2, 3, 4 });
        Assert.Equal(2, fx.Count);
        Assert.Equal(new StatusEffect(0, true, 1f, 2), fx[0]);
        Assert.False(fx[0].IsSlow);
        Assert.True(fx[1].IsSlow);
    }
}
