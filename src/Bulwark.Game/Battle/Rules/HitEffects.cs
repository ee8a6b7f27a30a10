namespace Bulwark.Game.Battle.Rules;

/// <summary>
/// The status effects a hit carries: four parallel lists (slow percent, dizzy flag, chance 0..1,
/// seconds) that travel together from the hero through its shots to the monster. A value over the
/// lists, not a copy, so carrying it allocates nothing.
/// </summary>
public readonly struct HitEffects
{
    public readonly List<int> MoveSpeed;
    public readonly List<bool> IsDizzy;
    public readonly List<float> Chance;
    public readonly List<int> Duration;

    public HitEffects(List<int> aimMoveSpeed, List<bool> aimIsDizzy, List<float> effectPer, List<int> duration)
    {
        MoveSpeed = aimMoveSpeed;
        IsDizzy = aimIsDizzy;
        Chance = effectPer;
        Duration = duration;
    }

    /// <summary>Entries every list has; a ragged set is read only as far as all of them go.</summary>
    public int Count => Math.Min(Math.Min(Duration.Count, MoveSpeed.Count), Math.Min(IsDizzy.Count, Chance.Count));

    public StatusEffect this[int i] => new(MoveSpeed[i], IsDizzy[i], Chance[i], Duration[i]);
}

/// <summary>One entry of <see cref="HitEffects"/>.</summary>
public readonly record struct StatusEffect(int MoveSpeed, bool IsDizzy, float Chance, int Duration)
{
    /// <summary>An entry without a slow is a dizzy chance (when its flag is set); one with a slow slows.</summary>
    public bool IsSlow => MoveSpeed > 0;
}
