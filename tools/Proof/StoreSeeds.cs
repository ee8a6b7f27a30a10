using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;

namespace Bulwark.Proof;

/// <summary>
/// Stores a storm or a bot can start from besides a fresh game, so random input meets every stage
/// range and every screen: progress at later stages (boss waves included, as every stage ends on
/// one), and one with every screen unlocked and the currencies high.
/// </summary>
public static class StoreSeeds
{
    public const string Fresh = "fresh";

    /// <summary>Name and the stage reached.</summary>
    public static readonly (string Name, int Stage, bool Rich)[] All =
    {
        // Stages 4 and 5 bring the ice and the night armour, the boss mechanics most about taps.
        (Fresh, 1, false), ("stage4", 4, false), ("stage5", 5, false), ("stage10", 10, false), ("stage20", 20, false), ("stage50", 50, false),
        ("stage80", 80, false), ("stage100", 100, false), ("everything", 60, true),
    };

    public static bool IsKnown(string name) => All.Any(s => s.Name == name);

    /// <summary>Writes the seed into a store before the game opens it; the fresh seed writes nothing.</summary>
    public static void Apply(string name, IPrefs prefs)
    {
        var (_, stage, rich) = All.First(s => s.Name == name);
        if (name == Fresh) return;
        AtStage(prefs, stage, rich ? 999 : 20);
        if (rich)
        {
            prefs.SetInt(data.GoldKey, 5_000_000);
            prefs.SetInt(data.DiamondKey, 500_000);
            prefs.SetInt(data.FragmentKey, 100_000);
            prefs.SetInt(data.ADFreeKey, 50);
            prefs.SetInt(data.BoxOneKey, 30);
            prefs.SetInt(data.BoxTwoKey, 30);
            // Every team's four slots open.
            for (int t = 0; t < 4; t++) prefs.SetString(data.TeamUnlockKey + "_" + t.ToString(System.Globalization.CultureInfo.InvariantCulture), "1,1,1,1");
        }
        prefs.Save();
    }

    /// <summary>A store at the first wave of a stage, past every lesson, with the given stamina (not saved).</summary>
    public static void AtStage(IPrefs prefs, int stage, int energy)
    {
        prefs.SetInt(data.StageKey, stage);
        prefs.SetInt(data.WaveKey, 1);
        // Past every lesson: the battle tutorial, the skill lessons and the hub's tab lessons.
        prefs.SetInt(help.HelpKey, 99);
        prefs.SetInt(help.UseSkillHelpKey, 1);
        prefs.SetInt(help.SelectSkillHelpKey, 1);
        prefs.SetInt(help.WeaponHelpKey, 1);
        prefs.SetInt(help.TeamHelpKey, 1);
        prefs.SetInt(data.EnergyKey, energy);
    }
}
