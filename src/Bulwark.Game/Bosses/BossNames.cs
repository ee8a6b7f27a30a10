using Bulwark.Game.Data;

namespace Bulwark.Game.Bosses;

/// <summary>Scene objects the bosses reach by name (the names themselves are kept in <see cref="SceneObjects"/>).</summary>
public static class BossNames
{
    public const string Data = SceneObjects.Data;
    public const string Manage = SceneObjects.Manage;
    public const string Game = SceneObjects.Game;
    public const string RefreshMonster = SceneObjects.RefreshMonster;
    public const string BossControl = SceneObjects.BossControl;
    public const string Monster = SceneObjects.MonsterNode;
    public const string Effect = SceneObjects.EffectNode;
    public const string BigEffect = SceneObjects.BigEffectNode;
    public const string BossEffect = SceneObjects.BossEffectNode;
    public const string Voice = SceneObjects.Voice;
    /// <summary>The object the camera shake lives on.</summary>
    public const string MainCamera = "Main Camera";
    public const string SpearNode = "spearNode";
    public const string SpecialFrame = "specialFrame";
    public const string CurseBallTemp = SceneObjects.CurseBallTempNode;
    /// <summary>The tag of a boss out of the projectiles' reach (the ninth in the air); the spear looks for it.</summary>
    public const string FlyingTag = "Finish";
}
