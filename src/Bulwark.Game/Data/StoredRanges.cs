using Bulwark.Game.Hub.Talents;
using Bulwark.Game.Hub.Team;

namespace Bulwark.Game.Data;

/// <summary>An inclusive range a stored number must lie in.</summary>
public readonly record struct StoredRange(int Min, int Max)
{
    public bool Holds(int value) => value >= Min && value <= Max;

    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    /// <summary>The sum kept inside the range: a total near the largest int saturates instead of wrapping negative.</summary>
    public int Add(int total, int amount) => (int)Math.Clamp((long)total + amount, Min, Max);
}

/// <summary>
/// What every stored number may hold. A store edited by hand, or written by a faulty build, can hold
/// anything; the game reads each value through one of these ranges so nothing absurd is shown or computed.
/// </summary>
public static class StoredRanges
{
    /// <summary>Stamina above this is not something play can reach; it would overflow its label.</summary>
    public const int EnergyCeiling = 999;

    /// <summary>Waves per stage the monster tables have room for.</summary>
    public const int MaxWave = 20;

    /// <summary>Steps of a shop advertisement ladder.</summary>
    public const int LadderSteps = 4;

    public static readonly StoredRange Currency = new(0, int.MaxValue);
    public static readonly StoredRange Energy = new(0, EnergyCeiling);
    public static readonly StoredRange Count = new(0, int.MaxValue);
    public static readonly StoredRange Ladder = new(0, LadderSteps);
    public static readonly StoredRange Flag = new(0, 1);

    /// <summary>Winning the last stage may have stored one beyond it.</summary>
    public static readonly StoredRange Stage = new(1, data.TotalStages + 1);
    public static readonly StoredRange Wave = new(1, MaxWave);

    public static readonly StoredRange TalentState = new(0, TalentTree.Owned);

    /// <summary>Team 0 is owned from the start; the others read 0 until bought.</summary>
    public static StoredRange TeamLevel(int teamId) => new(teamId == 0 ? 1 : 0, TeamRules.MaxLevel);

    /// <summary>A body slot's level is a row of the level table.</summary>
    public static StoredRange SlotLevel(int tableRows) => new(1, Math.Max(1, tableRows));
}
