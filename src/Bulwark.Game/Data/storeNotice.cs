using System.Globalization;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.Prefs;
using Bulwark.Engine.UI;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Data;

/// <summary>
/// What the player must know about the save file, on the persistent object "storeNotice", above
/// every scene: a banner while saving fails (it goes when a save goes through again), and once, at
/// the start that found it, a card naming a damaged file that was moved aside or a backup that held
/// more progress than the store.
/// </summary>
public sealed class storeNotice : Component
{
    public const string NodeName = "storeNotice";
    public const string BannerName = "saveBanner";
    public const string CardName = "storeCard";
    public const string CardCloseName = "storeCardClose";

    public const string DiskFullText = "无法保存进度：磁盘已满";
    public const string ReadOnlyText = "无法保存进度：存档文件不可写";
    public const string RetryText = "无法保存进度：正在重试";

    private Node banner = null!;
    private Label bannerText = null!;
    private Node card = null!;
    private Label cardText = null!;
    private SaveProblem shown;

    /// <summary>Whether the banner is up, and what it says.</summary>
    public bool BannerShown => banner.ActiveSelf;
    public string BannerText => bannerText.Text;

    /// <summary>Whether the card is up, and what it says.</summary>
    public bool CardShown => card.ActiveSelf;
    public string CardText => cardText.Text;

    /// <summary>Creates the persistent notice (or returns the one this world has) and shows the card when the store found something.</summary>
    public static storeNotice Create(World world)
    {
        var existing = world.FindComponent<storeNotice>(NodeName);
        if (existing is not null) return existing;
        var root = Ui.CreateRoot(world, NodeName, "top", 900);
        world.KeepAcrossScenes(root);
        var n = root.AddComponent<storeNotice>();
        n.Build();
        if (OpenFindings(world.Prefs, Language.Of(world)) is { } text) n.ShowCard(text);
        return n;
    }

    private void Build()
    {
        var b = UiKit.Rect(Node, BannerName, 0, 470, 640, 70, new Color(0.55f, 0.1f, 0.08f, 0.92f));
        b.RaycastTarget = false;
        banner = b.Node;
        bannerText = UiKit.Text(banner, "Text", "", 0, 0, 620, 60, UiFont.Body, Color.White, outline: true);
        banner.SetActive(false);

        card = Ui.Child(Node, CardName);
        UiKit.Dimmer(card, "Dim");
        UiKit.Panel(card, "Panel", 0, 0, 640, 600);
        UiKit.Text(card, "Title", "存档提示", 0, 230, 560, 60, UiFont.Title);
        cardText = UiKit.Text(card, "Text", "", 0, 20, 610, 330, UiFont.Small);
        cardText.Wrap = true;
        UiKit.Button(card, CardCloseName, "知道了", 0, -220, 240, 90, UiPalette.Green, () => card.SetActive(false));
        card.SetActive(false);
    }

    private void ShowCard(string text)
    {
        cardText.Text = text;
        card.SetActive(true);
    }

    /// <summary>The card's text for what the store found when it opened, or null when it opened sound.</summary>
    public static string? OpenFindings(IPrefs prefs, Language? language = null)
    {
        if (prefs is not BufferedPrefs p) return null;
        var parts = new List<string>();
        if (p.DamagedFileMovedTo is { } moved)
            parts.Add(T(language, "存档文件已损坏，游戏从新存档开始。\n损坏的文件已保留在：\n") + moved);
        if (p.KeptBackup is { } kept)
            parts.Add(string.Format(CultureInfo.InvariantCulture, T(language,
                "存档的进度（第 {0} 关）少于上次的备份（第 {1} 关）。\n备份已保留在：\n{2}\n关闭游戏后，用它替换 prefs.db 即可恢复。"),
                p.OpenedProgress, p.KeptBackupProgress, kept));
        return parts.Count == 0 ? null : string.Join("\n\n", parts);
    }

    private static string T(Language? language, string chinese) => language?.T(chinese) ?? chinese;

    public static string TextFor(SaveProblem problem) => problem switch
    {
        SaveProblem.DiskFull => DiskFullText,
        SaveProblem.ReadOnly => ReadOnlyText,
        _ => RetryText,
    };

    protected override void Update()
    {
        var problem = World.Prefs is BufferedPrefs p ? p.SaveFailing : SaveProblem.None;
        if (problem == shown) return;
        shown = problem;
        if (problem == SaveProblem.None)
        {
            banner.SetActive(false);
            return;
        }
        bannerText.Text = World.T(TextFor(problem));
        banner.SetActive(true);
    }
}
