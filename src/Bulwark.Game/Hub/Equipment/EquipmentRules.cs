using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Hub.Equipment;

/// <summary>Roles an equipment icon can play; the role decides what a tap on it does.</summary>
public enum weaponIconType
{
    show = 0,
    list = 1,
    equip = 2,
    compose = 3,
    meterial = 4,
    composePrepare = 5,
    meterialPrepare = 6,
}

/// <summary>The fixed rules of the equipment screens: quality ladder, sets, list orders and grid places.</summary>
public static class EquipmentRules
{
    public const int Parts = data.BodySlots;
    public const int SuitCount = 5;
    public const int PiecesForSuit = 4;
    public const int CopiesToCompose = 3;
    public const int TopQuality = 6;
    public const float GridStep = 110;

    private static readonly string[] qualityTexts = ["普通", "精良", "稀有", "史诗", "传说", "远古传说"];
    private static readonly string[] suitNames = ["宝藏套装", "黑铁套装", "愤怒套装", "魔能套装", "将军套装"];
    private static readonly string[] suitBonuses =
    [
        "关卡结束时候获得卷轴数量提升20%",
        "遭到致命攻击时,15%概率完全恢复生命值",
        "每波次战斗暴击率都会叠加增长2%",
        "每波次战斗结算自动恢复50点能量",
        "生命值大于80%时,攻击力提升10%",
    ];

    /// <summary>Body-slot captions, slot 1 to 6.</summary>
    public static readonly string[] PartNames = ["武器", "头盔", "铠甲", "护手", "项链", "战靴"];

    public static string QualityText(int quality) => quality is >= 1 and <= 6 ? qualityTexts[quality - 1] : "";

    /// <summary>The highest slot level an item of this quality allows (0 outside the ladder).</summary>
    public static int MaxLevel(int quality) => quality is >= 1 and <= 6 ? quality * 20 : 0;

    /// <summary>Icon template of a quality; anything outside 2..6 uses the plain one.</summary>
    public static string IconTemplate(int quality) => "UI/rewardWeapon" + (quality is >= 2 and <= 6 ? quality : 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The info panel shows the top quality in pure red; the rest use the shared quality colours.</summary>
    public static Color QualityTextColor(int quality) => quality == 6 ? new Color(1, 0, 0) : GameArt.QualityColor(quality);

    public static string SuitName(int suit) => suit is >= 1 and <= SuitCount ? suitNames[suit - 1] : "";
    public static string SuitBonus(int suit) => suit is >= 1 and <= SuitCount ? suitBonuses[suit - 1] : "";

    /// <summary>The first set with four or more pieces worn, else 0. <paramref name="counts"/> is indexed by set - 1.</summary>
    public static int ActiveSuit(IReadOnlyList<int> counts)
    {
        for (int s = 0; s < SuitCount && s < counts.Count; s++)
            if (counts[s] > PiecesForSuit - 1) return s + 1;
        return 0;
    }

    public static bool IsComposable(weapon w, int owned) => owned > CopiesToCompose - 1 && w.quality < TopQuality;

    /// <summary>List order: quality descending, then table order.</summary>
    public static List<int> ListOrder(IReadOnlyList<weapon> table)
    {
        var order = new List<int>(table.Count);
        for (int i = 0; i < table.Count; i++) order.Add(i);
        order.Sort((a, b) =>
        {
            int c = table[b].quality.CompareTo(table[a].quality);
            return c != 0 ? c : a.CompareTo(b);
        });
        return order;
    }

    /// <summary>Compose order: items that can be composed now first, then quality descending, then table order.</summary>
    public static List<int> ComposeOrder(IReadOnlyList<weapon> table, IReadOnlyList<int> owned)
    {
        var order = new List<int>(table.Count);
        for (int i = 0; i < table.Count; i++) order.Add(i);
        order.Sort((a, b) =>
        {
            bool ca = owned[a] > 2 && table[a].quality != TopQuality;
            bool cb = owned[b] > 2 && table[b].quality != TopQuality;
            if (ca != cb) return ca ? -1 : 1;
            int c = table[b].quality.CompareTo(table[a].quality);
            return c != 0 ? c : a.CompareTo(b);
        });
        return order;
    }

    /// <summary>Place of the k-th icon of a six-wide grid in list content of width <paramref name="width"/> (top-left origin).</summary>
    public static Vector2 GridPosition(int k, float width) => new(width / 2 + (k % 6) * GridStep - 275, -(k / 6) * GridStep - 50);

    /// <summary>Content height of a grid: completed rows only, plus room for the last partial row and a margin.</summary>
    public static float GridHeight(int icons) => (icons / 6) * GridStep + 150;

    // Suit view: headings and icon rows per owned set, icons by part order.
    public static readonly float[] SuitHeadingY = [-30, -210, -390, -570, -750, -930];
    public static readonly float[] SuitIconY = [-110, -290, -470, -650, -830, -1010];
    public static readonly float[] SuitIconX = [-275, -165, -55, 55, 165, 275];
    public const float SuitViewHeight = 1000;

    /// <summary>Place of result k of <paramref name="count"/> in the compose result view: rows of five, each row centred.</summary>
    public static Vector2 ResultPosition(int k, int count)
    {
        int rowStart = k - k % 5;
        int m = Math.Min(5, count - rowStart);
        return new Vector2((k % 5) * 135 + (1 - m) * 65.5f, -(k / 5) * 155);
    }
}
