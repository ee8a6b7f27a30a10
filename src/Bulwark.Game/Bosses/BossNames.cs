namespace Bulwark.Game.Bosses;

/// <summary>Scene objects the bosses reach by name.</summary>
public static class BossNames
{
    public const string Data = "data";
    public const string Manage = "manage";
    public const string Game = "game";
    public const string RefreshMonster = "refreshMonster";
    public const string BossControl = "bossControl";
    public const string Monster = "monster";
    public const string Effect = "effect";
    public const string BigEffect = "bigEffect";
    public const string BossEffect = "bossEffect";
    public const string MainCamera = "Main Camera";
    public const string Voice = "voice";
    public const string SpearNode = "spearNode";
    public const string SpecialFrame = "specialFrame";
    public const string CurseBallTemp = "CurseBallTemp";
    /// <summary>The tag of a boss out of the projectiles' reach (the ninth in the air); the spear looks for it.</summary>
    public const string FlyingTag = "Finish";
}
