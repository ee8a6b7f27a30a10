using System.Collections;
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Scenes;

/// <summary>
/// The loading screen: loads the next scene in the background and shows a bar and a drawn
/// percentage. In the first scene it also decides where the game goes: a player with no progress
/// at all goes straight into the first battle, everyone else to the hub (<see cref="StartChoice"/>).
/// </summary>
public sealed class loading : Component
{
    /// <summary>Template paths of the characters: digits 0..9 at 0..9, the percent sign at 10.</summary>
    public static readonly string[] NumTemplatePaths = BuildPaths();

    /// <summary>Widths of the character templates, parallel to <see cref="numPrefab"/>.</summary>
    public static readonly float[] NumWidths = [40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 52];

    public Image? progressSlider;
    public Template[] numPrefab = NumTemplatePaths.Select(p => new Template(p)).ToArray();
    public Node? numberContainer;
    public float currentProgress;
    public bool isStart = true;

    private int shownPercent = -1;

    private static string[] BuildPaths()
    {
        var p = new string[11];
        for (int i = 0; i < 10; i++) p[i] = "UI/loadingNum/" + i.ToString(CultureInfo.InvariantCulture);
        p[10] = "UI/loadingNum/percent";
        return p;
    }

    protected override void Start()
    {
        UpdateNumberDisplay();
        // A scene change asked for elsewhere names its target; only the very first start decides by itself.
        var target = SceneFlow.TakeTarget(World);
        if (target is not null)
        {
            StartRoutine(LoadMainSceneAsync(target));
            return;
        }
        if (!isStart) return;
        var d = Find<data>(data.NodeName);
        var h = Find<help>(help.NodeName);
        bool first = StartChoice.OpensFirstBattle(
            d?.LoadBattleInterrupted() ?? false,
            h?.LoadHelpKey() ?? 0,
            d?.GetStage() ?? StartChoice.FirstStage,
            d?.GetWave() ?? StartChoice.FirstWave,
            d?.LoadBattleFinished() ?? false);
        if (first) StartRoutine(toBattle());
        else StartRoutine(LoadMainSceneAsync(SceneFlow.Main));
    }

    /// <summary>Starts loading a scene (the battle uses it to return to the hub).</summary>
    public void LoadScene(string aim) => StartRoutine(LoadMainSceneAsync(aim));

    /// <summary>The first battle: straight from the first scene into stage 1.</summary>
    public IEnumerator toBattle()
    {
        yield return Wait.Seconds(0.1f);
        var d = Find<data>(data.NodeName);
        if (d is not null)
        {
            d.gameState = 1;
            d.isInGame = true;
            d.getMaxWave();
        }
        voice.Of(World)?.PlayBattle();
        yield return LoadMainSceneAsync(SceneFlow.Battle);
    }

    public IEnumerator LoadMainSceneAsync(string aim)
    {
        var op = World.Scenes.LoadAsync(aim);
        if (op is null) yield break;
        op.AllowActivation = false;
        while (!op.IsDone)
        {
            float p = ProgressOf(op.Progress);
            currentProgress = p;
            if (progressSlider is not null) progressSlider.FillAmount = p;
            if (PercentOf(p) != shownPercent) UpdateNumberDisplay();
            if (p >= 1f) op.AllowActivation = true;
            yield return null;
        }
    }

    /// <summary>The engine reports at most 0.9 until activation; the bar shows that as full.</summary>
    public static float ProgressOf(float loadProgress) => Math.Clamp(loadProgress / 0.9f, 0f, 1f);

    /// <summary>Whole percent, halves to the even neighbour (12.5 shows 12, 13.5 shows 14).</summary>
    public static int PercentOf(float progress) => (int)MathF.Round(progress * 100f, MidpointRounding.ToEven);

    public static string PercentText(float progress) => PercentOf(progress).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Redraws the percentage from the character templates, centred on the container.</summary>
    public void UpdateNumberDisplay()
    {
        if (numberContainer is null) return;
        for (int i = numberContainer.ChildCount - 1; i >= 0; i--) World.Destroy(numberContainer.GetChild(i));
        shownPercent = PercentOf(currentProgress);
        string text = PercentText(currentProgress);
        float total = 0;
        foreach (char ch in text) total += NumWidths[IndexOf(ch)];
        float x = -total / 2;
        foreach (char ch in text)
        {
            int k = IndexOf(ch);
            float w = NumWidths[k];
            var n = numPrefab[k].Instantiate(World, numberContainer);
            if (n is not null)
            {
                n.LocalPosition = new Vector3(x + w / 2, 0, 0);
                n.LocalScale = Vector3.One;
            }
            x += w;
        }
    }

    private static int IndexOf(char ch) => ch is >= '0' and <= '9' ? ch - '0' : 10;

    /// <summary>Registers the eleven character templates: bold outlined glyphs on the game's font.</summary>
    public static void RegisterTemplates(World world)
    {
        for (int i = 0; i < NumTemplatePaths.Length; i++)
        {
            string glyph = i < 10 ? i.ToString(CultureInfo.InvariantCulture) : "%";
            float w = NumWidths[i];
            world.Templates.Register(NumTemplatePaths[i], node =>
            {
                var l = node.AddComponent<Label>();
                l.Size = new Vector2(w + 8, 80);
                l.FontSize = 64;
                l.Color = Color.White;
                l.Outline = true;
                l.Text = glyph;
            });
        }
    }
}

/// <summary>The first scene: only the loading screen.</summary>
public static class LoadingScene
{
    public static void Register(World world) => world.Scenes.Register(SceneFlow.Loading, w => Build(w));

    public static loading Build(World world)
    {
        loading.RegisterTemplates(world);
        var root = Ui.CreateRoot(world, "Canvas");
        Ui.AddImage(root, "Sky", UiKit.Sky(world), 0, 0, 720, 1280);
        var clouds = Ui.Child(root, "Clouds", 0, 300);
        for (int i = 0; i < 3; i++)
        {
            var c = Ui.AddImage(clouds, "Cloud" + i.ToString(CultureInfo.InvariantCulture), UiKit.Cloud(world), -260 + i * 280, 120 - i * 140, 240, 110);
            c.RaycastTarget = false;
            var m = c.Node.AddComponent<Presentation.Motion.cloudyMove>();
            m.speed = 24 + 10 * i;
            m.rightLimit = 520;
            m.leftReset = -520;
        }
        Emblem(root, 0, 260);
        UiKit.Text(root, "Title", GameInfo.Title, 0, 40, 600, 90, 72, Color.White, outline: true);
        UiKit.Text(root, "Subtitle", "守护王国，击退怪物大军", 0, -30, 600, 50, UiFont.Body, UiPalette.Ink);

        var node = world.CreateNode("loading", root);
        node.LocalPosition = new Vector3(0, -420, 0);
        var l = node.AddComponent<loading>();
        UiKit.Rect(node, "BarBack", 0, 0, 560, 40, UiPalette.Bar);
        var fill = Ui.AddImage(node, "BarFill", world.Sprites.White, -270, 0, 540, 22, UiPalette.Gold);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        l.progressSlider = fill;
        l.numberContainer = Ui.Child(node, "numberContainer", 0, 80);
        UiKit.Text(node, "Hint", "加载中…", 0, -60, 400, 40, UiFont.Small, UiPalette.InkSoft);
        return l;
    }

    private static void Emblem(Node root, float x, float y)
    {
        var world = root.World;
        var shield = Ui.AddImage(root, "Emblem", world.Sprites.GetOrAdd("kit/shield", 160, 190, c =>
        {
            System.Numerics.Vector2[] outer = [new(4, 4), new(156, 4), new(156, 100), new(80, 186), new(4, 100)];
            System.Numerics.Vector2[] inner = [new(18, 18), new(142, 18), new(142, 96), new(80, 166), new(18, 96)];
            c.FillPolygon(outer, Color.Hex("#5a3818"));
            c.FillPolygon(inner, Color.Hex("#3f8fe8"));
            // A star on the shield: the guard that holds.
            var star = new System.Numerics.Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float a = -MathF.PI / 2 + i * MathF.PI / 5;
                float r = i % 2 == 0 ? 48 : 20;
                star[i] = new System.Numerics.Vector2(80 + MathF.Cos(a) * r, 86 + MathF.Sin(a) * r);
            }
            c.FillPolygon(star, Color.Hex("#ffd23f"));
        }), x, y, 160, 190);
        shield.RaycastTarget = false;
    }
}
