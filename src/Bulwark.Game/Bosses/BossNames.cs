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
}
