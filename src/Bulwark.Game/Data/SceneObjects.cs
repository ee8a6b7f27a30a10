namespace Bulwark.Game.Data;

/// <summary>
/// Names of the scene objects the game finds by name: the components' objects (each component's
/// <c>NodeName</c> points here) and the containers the board, the fight and the hub fill. One list,
/// so a renamed object cannot leave a finder behind.
/// </summary>
public static class SceneObjects
{
    // Kept across scenes.
    public const string Data = "data", BattleData = "battleData", Voice = "voice", Help = "help";

    // The battle's controllers.
    public const string Manage = "manage", Game = "game", GameReady = "gameReady", RefreshMonster = "refreshMonster",
        HeroSelectSkill = "heroSelectSkill", BossControl = "bossControl", HeroSkillUse = "heroSkillUse";

    /// <summary>The lobby's battle simulator, the stand-in for "game" outside a battle.</summary>
    public const string GameSimulator = "GameSimulator";

    /// <summary>The lobby's demo battle behind the hub's stage panel.</summary>
    public const string BattleSimulator = "BattleSimulator";

    // The board's containers: modules on the board, the offer row, a module being carried.
    public const string RoleNode = "role", SelectNode = "select", RoleTempNode = "roleTemp";

    // The fight's containers, in the board's fighting frame.
    public const string MonsterNode = "monster", MonsterTempNode = "monsterTemp", EffectNode = "effect",
        BigEffectNode = "bigEffect", BossEffectNode = "bossEffect", CurseBallTempNode = "CurseBallTemp";

    // The hub's settings: the two language choices.
    public const string LanguageChinese = "languageZh", LanguageEnglish = "languageEn";

    // The hub.
    public const string Main = "main", MainHelp = "mainHelp", MainSwitch = "mainSwitch", BottomNode = "bottomNode",
        Shop = "shopScript", TeamSelect = "teamSelect", UpSkillForMain = "upSkillForMain",
        WeaponInfo = "weaponInfo", WeaponEquip = "weaponEquip", WeaponCompose = "weaponCompose", WeaponControl = "weaponControl";
}
