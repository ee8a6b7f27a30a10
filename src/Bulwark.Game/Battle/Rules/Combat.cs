namespace Bulwark.Game.Battle.Rules;

/// <summary>
/// Armour and critical hits. A monster's armour holds against a fixed 1000; a hero's armour against
/// 1000 a stage, so the same armour counts for less as the stages climb.
/// </summary>
public static class Combat
{
    public const float MonsterArmorScale = 1000f;
    public const float HeroArmorScalePerStage = 1000f;

    /// <summary>Share of a hit a monster's armour lets through: <c>1 - a/(a+1000)</c>.</summary>
    public static float MonsterArmorFactor(float armor) => 1 - armor / (armor + MonsterArmorScale);

    /// <summary>What reaches a hero through its armour on this stage: <c>(1 - armor/(armor + stage*1000)) * harm</c>.</summary>
    public static int HeroDamage(int harm, int armor, int stage)
        => (int)((1 - armor / (armor + stage * HeroArmorScalePerStage)) * harm);

    /// <summary>One hit on a monster after its critical roll.</summary>
    public readonly record struct Hit(int Damage, bool Critical);

    /// <summary>
    /// A hit is critical when its chance is above the roll (drawn for every hit, 0..1). The
    /// multiplier applies before the armour factor, both to the float hit before truncation.
    /// </summary>
    public static Hit MonsterHit(int harm, float critical, float criticalHarm, float armorFactor, float roll)
    {
        bool crit = critical > roll;
        return new Hit(crit ? (int)(harm * criticalHarm * armorFactor) : (int)(harm * armorFactor), crit);
    }
}
