using Bulwark.Engine;

namespace Bulwark.Game.Data;

/// <summary>
/// The tutorial flags of the whole game, on the persistent object "help". Each flag is written
/// with the value given and committed at once, so a lesson started is never repeated.
/// </summary>
public sealed class help : Component
{
    public const string NodeName = SceneObjects.Help;
    public const string HelpKey = "HelpKey";
    public const string UseSkillHelpKey = "UseSkillHelp";
    public const string SelectSkillHelpKey = "SelectSkillHelp";
    public const string WeaponHelpKey = "WeaponHelp";
    public const string TeamHelpKey = "TeamHelp";
    // The growth lesson has its own flag: sharing the team's would let the stage-3 lesson mark the
    // stage-4 lesson as seen before it ever ran.
    public const string UpHelpKey = "UpHelp";

    /// <summary>Creates the persistent "help" object (or returns the one this world has).</summary>
    public static help Create(World world)
    {
        var existing = world.FindComponent<help>(NodeName);
        if (existing is not null) return existing;
        var n = world.CreateNode(NodeName);
        world.KeepAcrossScenes(n);
        return n.AddComponent<help>();
    }

    private void Write(string key, int value)
    {
        World.Prefs.SetInt(key, value);
        World.Prefs.Save();
    }

    private void Clear(string key)
    {
        World.Prefs.DeleteKey(key);
        World.Prefs.Save();
    }

    private bool IsSet(string key) => World.Prefs.GetInt(key, 0) == 1;

    public void SaveHelpKey(int key) => Write(HelpKey, key);
    public int LoadHelpKey() => World.Prefs.GetInt(HelpKey, 0);
    public void ClearHelpKey() => Clear(HelpKey);

    public void SaveUseSkillHelp(int value) => Write(UseSkillHelpKey, value);
    public bool LoadUseSkillHelp() => IsSet(UseSkillHelpKey);
    public void ClearUseSkillHelp() => Clear(UseSkillHelpKey);

    public void SaveSelectSkillHelp(int value) => Write(SelectSkillHelpKey, value);
    public bool LoadSelectSkillHelp() => IsSet(SelectSkillHelpKey);
    public void ClearSelectSkillHelp() => Clear(SelectSkillHelpKey);

    public void SaveWeaponHelp(int value) => Write(WeaponHelpKey, value);
    public bool LoadWeaponHelp() => IsSet(WeaponHelpKey);
    public void ClearWeaponHelp() => Clear(WeaponHelpKey);

    public void SaveTeamHelp(int value) => Write(TeamHelpKey, value);
    public bool LoadTeamHelp() => IsSet(TeamHelpKey);
    public void ClearTeamHelp() => Clear(TeamHelpKey);

    /// <summary>Every tutorial flag cleared, committed at once.</summary>
    public void ClearAll()
    {
        foreach (var k in new[] { HelpKey, UseSkillHelpKey, SelectSkillHelpKey, WeaponHelpKey, TeamHelpKey, UpHelpKey }) World.Prefs.DeleteKey(k);
        World.Prefs.Save();
    }

    public void SaveUpHelp(int value) => Write(UpHelpKey, value);
    public bool LoadUpHelp() => IsSet(UpHelpKey);
    public void ClearUpHelp() => Clear(UpHelpKey);
}
