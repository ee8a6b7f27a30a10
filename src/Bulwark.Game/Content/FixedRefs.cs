using System.Globalization;

namespace Bulwark.Game.Content;

/// <summary>
/// Rows and names the game asks for by number or name rather than by looking them up, kept in one
/// place so that the validator checks exactly what the battle, the board and the hub rely on.
/// </summary>
public static class FixedRefs
{
    /// <summary>Stages of the campaign, each with its wave rows, monster rows and chest rows.</summary>
    public const int Stages = 100;

    /// <summary>Scripted offers of the first stage's tutorial kinds 1-4: (module row, hero card) per offer slot.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<(int Row, int Card)>> TutorialOffers = new[]
    {
        new[] { (121, 24), (70, 14), (90, 18) },
        new[] { (101, 20), (90, 18), (70, 14) },
        new[] { (86, 17), (90, 18), (95, 19) },
        new[] { (83, 16) },
    };

    /// <summary>Every (module row, hero card) the tutorial offers, once each, by row.</summary>
    public static readonly IReadOnlyList<(int Row, int Card)> TutorialOfferRows =
        TutorialOffers.SelectMany(kind => kind).Distinct().OrderBy(o => o.Row).ToArray();

    /// <summary>Monster rows the bosses summon or the fight hooks by id.</summary>
    public const int SixthBossSummon = 20, FlyingMonster = 52, SecondBossSoldier = 54, NinthBossKnight = 55;

    /// <summary>The ten big bosses fight as monsters named "boss1".."boss10".</summary>
    public const int BigBosses = 10;
    public const string BigBossPrefix = "boss";

    public static string BigBossName(int n) => BigBossPrefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>1-10 for exactly "boss1".."boss10", else 0.</summary>
    public static int BigBossIndex(string fileName)
    {
        if (!fileName.StartsWith(BigBossPrefix, StringComparison.Ordinal)) return 0;
        return int.TryParse(fileName.AsSpan(BigBossPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && n is >= 1 and <= BigBosses && fileName == BigBossName(n) ? n : 0;
    }
}
