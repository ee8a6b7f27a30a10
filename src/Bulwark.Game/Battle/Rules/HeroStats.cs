using Bulwark.Game.Board.Rules;

namespace Bulwark.Game.Battle.Rules;

/// <summary>
/// How a hero's statistics come from its row, its module and the team: the level, class, quality,
/// shape, distance and projectile factors. A unit in a fight and the team screen's preview share the
/// class factors but not the quality table: the preview counts every quality outside 2-4 (the fifth
/// included) as the lowest, the fight counts quality 5 at face value.
/// </summary>
public static class HeroStats
{
    /// <summary>Hero classes of the rows' <c>heroType</c>: strength, agility, intelligence.</summary>
    public const int Power = 1, Agile = 2, Intelligence = 3;

    /// <summary>Team hit points, damage and armour at team level 1; each level multiplies them by <see cref="LevelGrowth"/>.</summary>
    public const int TeamBaseHP = 1000, TeamBaseHarm = 50, TeamBaseArmor = 300;
    public const float LevelGrowth = 1.1f;

    /// <summary>Critical multiplier before talents and equipment add to it.</summary>
    public const float BaseCriticalHarm = 1.5f;

    /// <summary>2, 4, 8, 16 for hero levels 2-5; 1 otherwise.</summary>
    public static float LevelFactor(int level) => level switch { 2 => 2, 3 => 4, 4 => 8, 5 => 16, _ => 1 };

    public static float ArmorClass(int heroType) => heroType switch { Power => 2.7f, Agile => 1.0f, Intelligence => 0.4f, _ => 1 };
    public static float HPClass(int heroType) => heroType switch { Power => 1.5f, Agile => 0.9f, Intelligence => 0.6f, _ => 1 };
    public static float HarmClass(int heroType) => heroType switch { Power => 0.9f, Agile => 1.05f, Intelligence => 1.05f, _ => 1 };

    /// <summary>Quality factor of a unit in the fight: 1-4 by the table, 1 for quality 5 and anything else.</summary>
    public static float BattleQualityFactor(int quality) => quality switch { 1 => 0.85f, 2 => 0.95f, 3 => 1.05f, 4 => 1.15f, _ => 1 };

    /// <summary>Quality factor of the team screen's preview: 2-4 by the table, the lowest (0.85) for quality 5 and anything else.</summary>
    public static float PreviewQualityFactor(int quality) => quality switch { 2 => 0.95f, 3 => 1.05f, 4 => 1.15f, _ => 0.85f };

    /// <summary>Cells of a module shape, as the preview counts a hero's share of the team.</summary>
    public static float PreviewCells(int occupyType) => ModuleShapes.IsKind(occupyType) ? ModuleShapes.CellCount(occupyType) : 1;

    /// <summary>Shots that hit many or linger deal less each: by the row's attack type, then fly type, then area.</summary>
    public static float ShapeFactor(int attackType, int flyType, int range)
    {
        if (attackType == 3) return 0.33f;
        if (attackType == 7) return 0.2f;
        if (flyType == 1) return 0.7f;
        if (flyType == 4) return 0.5f;
        return range switch { 1 => 0.7f, 2 => 0.55f, 3 => 0.4f, _ => 1 };
    }

    public static float DistanceFactor(int distance) => distance switch { 1 => 1.2f, 3 => 0.8f, _ => 1 };
    public static float ProjectileFactor(int flyNum) => flyNum < 2 ? 1 : 1f / ((flyNum - 1) * 0.3f + 1);

    /// <summary>Attack reach in board units by the row's <c>distance</c>.</summary>
    public static float Reach(int distance) => distance switch { 1 => 333.33334f, 2 => 533.3333f, 3 => 666.6667f, _ => 266.66666f };

    /// <summary>Area added to a unit's blast by the row's <c>range</c> 1-3; 0 means no area.</summary>
    public static int AreaFor(int range) => range switch { 3 => 200, 2 => 100, 1 => 50, _ => 0 };

    /// <summary>Base hit points of a unit: occupy × quality × class × level × the team's base.</summary>
    public static int BaseHPFor(double occupy, int heroType, int level, int quality, int teamBaseHP)
        => (int)((float)occupy * BattleQualityFactor(quality) * HPClass(heroType) * LevelFactor(level) * teamBaseHP);

    /// <summary>Base damage of a unit: the hit points' factors on the team's damage, scaled by distance, shape, attack interval and shots.</summary>
    public static int BaseHarmFor(double occupy, int heroType, int level, int quality, int teamBaseHarm,
        float distanceFactor, float shapeFactor, float attackInterval, float projectileFactor)
        => (int)(distanceFactor * shapeFactor
            * ((float)occupy * BattleQualityFactor(quality) * HarmClass(heroType) * LevelFactor(level) * teamBaseHarm)
            * attackInterval * projectileFactor);

    /// <summary>Armour has neither level nor occupy factor.</summary>
    public static int BaseArmorFor(int heroType, int quality, int teamBaseArmor)
        => (int)(BattleQualityFactor(quality) * ArmorClass(heroType) * teamBaseArmor);

    /// <summary>The team screen's damage, hit points and armour of one hero.</summary>
    public static (int Harm, int HP, int Armor) Preview(int occupyType, int heroType, int qualityType, int harm, int hp, int armor)
    {
        float cells = PreviewCells(occupyType);
        float quality = PreviewQualityFactor(qualityType);
        return ((int)(quality * cells * HarmClass(heroType) * harm),
            (int)(quality * cells * HPClass(heroType) * hp),
            (int)(quality * ArmorClass(heroType) * armor));
    }

    /// <summary>A statistic after its ratio: <c>(int)(ratio * base)</c>, truncated toward zero.</summary>
    public static int Scaled(float ratio, int baseValue) => (int)(ratio * baseValue);

    /// <summary>Team statistic at a team level before equipment and talents.</summary>
    public static float LevelGain(int teamLevel) => MathF.Pow(LevelGrowth, teamLevel - 1);
}
