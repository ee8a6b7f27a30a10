namespace Bulwark.Game.Battle.Rules;

/// <summary>
/// What wearing a full set (four pieces of one suit) does in a fight, by the team's <c>suitId</c>.
/// </summary>
public static class FullSets
{
    public const int None = 0;

    /// <summary>Battle chests give a fifth more blueprints.</summary>
    public const int Blueprints = 1;
    public const float BlueprintFactor = 1.2f;

    /// <summary>A killing hit leaves the hero at full hit points now and then.</summary>
    public const int SecondLife = 2;
    public const float SecondLifeChance = 0.15f;

    /// <summary>The critical chance grows with the waves.</summary>
    public const int RisingCritical = 3;

    /// <summary>Energy at each wave's end.</summary>
    public const int WaveEnergy = 4;
    public const int WaveEndEnergy = 50;

    /// <summary>A tenth more damage while the hero keeps most of its hit points.</summary>
    public const int HealthyHarm = 5;

    /// <summary>The rising critical chance: 0.02 a wave on top, to at most 0.8.</summary>
    public static float RisingCriticalChance(float critical, int wave) => MathF.Min(critical + 0.02f * wave, 0.8f);

    /// <summary>The healthy bonus: harm × 1.1 (truncated) while over 80 % of the hit points are left.</summary>
    public static int HealthyHarmFor(int harm, bool healthySet, int hp, int maxHP)
        => healthySet && maxHP > 0 && hp / (float)maxHP > 0.8f ? (int)(harm * 1.1f) : harm;
}
