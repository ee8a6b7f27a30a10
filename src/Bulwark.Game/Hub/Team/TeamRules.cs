using System.Globalization;
using Bulwark.Engine;
using Bulwark.Game.Data;

namespace Bulwark.Game.Hub.Team;

/// <summary>Team levels, layouts and the fixed texts of the team screen.</summary>
public static class TeamRules
{
    public const int MaxLevel = 10;

    /// <summary>
    /// Fragments for the step from level L to L + 1 are exp[L - 1]. The top steps cost alike: a player
    /// saving for one waits a few stages' fragments, not most of a chapter's.
    /// </summary>
    public static readonly int[] exp = { 100, 200, 300, 500, 600, 650, 650, 650, 650, 650 };

    /// <summary>Cost of the next level from <paramref name="level"/> (1..10); 0 for a locked team.</summary>
    public static int NextCost(int level) => level >= 1 ? exp[Math.Min(level, exp.Length) - 1] : 0;

    // Detail view: captain first, then members 1..7.
    public static readonly float[] DetailX = { -280, -160, -280, -160, -280, -160, -280, -160 };
    public static readonly float[] DetailY = { 570, 570, 440, 440, 310, 310, 180, 180 };
    // List entry heads by the same index.
    public static readonly float[] EntryX = { -270, -175, -175, -100, -100, -25, -25, 70 };
    public static readonly float[] EntryY = { -8, 27, -38, 27, -38, 27, -38, -8 };

    /// <summary>Captain, then members 1..7.</summary>
    public static int[] Heroes(heroTeam t) =>
        [t.leaderId, t.memberId1, t.memberId2, t.memberId3, t.memberId4, t.memberId5, t.memberId6, t.memberId7];

    /// <summary>The extra a few heroes bring, by card id; empty for the others.</summary>
    public static string Bonus(int cardId) => cardId switch
    {
        0 => "战斗中获得银币数量增加100%",
        7 => "神圣骑士周围单位护甲增加20%",
        8 => "圣洁修士右侧单位获得护盾",
        12 => "女武神左侧单位攻速增加10%",
        14 => "队长周围单位攻击力增加10%",
        _ => "",
    };

    /// <summary>Card quality 1..4: name, colour, badge.</summary>
    public static (string Name, Color Colour, string Badge) Quality(int quality) => quality switch
    {
        1 => ("精良", new Color(0, 1, 0), "q1"),
        2 => ("稀有", new Color(0, 100 / 255f, 1), "q2"),
        3 => ("史诗", new Color(200 / 255f, 0, 1), "q3"),
        4 => ("传说", new Color(1, 0.5f, 0), "q4"),
        _ => ("", Color.White, ""),
    };

    /// <summary>Hero type 1..3: name, colour, badge.</summary>
    public static (string Name, Color Colour, string Badge) HeroType(int heroType) => heroType switch
    {
        1 => ("力量英雄", new Color(1, 90 / 255f, 0), "power"),
        2 => ("敏捷英雄", new Color(55 / 255f, 1, 0), "agile"),
        3 => ("智慧英雄", new Color(0, 150 / 255f, 1), "intelligence"),
        _ => ("", Color.White, ""),
    };

    public static string Progress(int have, int need) => I(have) + " / " + I(need);

    public static string LevelText(int level) => "等级 " + I(level);

    /// <summary>A release counts as a tap only when the finger stayed within 5 units of where it pressed.</summary>
    public static bool IsTap(System.Numerics.Vector2 press, System.Numerics.Vector2 release, bool dragged)
        => !dragged && System.Numerics.Vector2.Distance(press, release) <= 5f;

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
