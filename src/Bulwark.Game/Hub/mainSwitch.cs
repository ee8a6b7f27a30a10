using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Data;

namespace Bulwark.Game.Hub;

/// <summary>
/// A screen of the hub's bottom bar other than the battle tab (shop, equipment, team, growth).
/// Screens register themselves per world before the hub is built; a tab without one is not shown.
/// </summary>
public interface IHubScreen
{
    /// <summary>Builds the screen's content under the given panel (hidden until its tab opens).</summary>
    void Build(Node content);

    /// <summary>Runs when its tab opens.</summary>
    void Open();

    /// <summary>Runs when another tab opens.</summary>
    void Close();
}

public static class HubScreens
{
    public const int Battle = 0, Shop = 1, Equipment = 2, Team = 3, Growth = 4;
    public static readonly string[] Captions = ["战斗", "商店", "装备", "小队", "成长"];

    // The tabs this world's hub can open, kept on the world.
    private sealed class Set { public readonly Func<IHubScreen>?[] Makers = new Func<IHubScreen>?[5]; }

    /// <summary>Makes tab <paramref name="tab"/> (1-4) available in this world's hub.</summary>
    public static void Register(World world, int tab, Func<IHubScreen> make)
    {
        if (tab < 1 || tab > 4) throw new ArgumentOutOfRangeException(nameof(tab));
        world.Services.Get<Set>().Makers[tab] = make;
    }

    public static Func<IHubScreen>? For(World world, int tab)
        => tab is >= 1 and <= 4 && world.Services.Find<Set>() is { } s ? s.Makers[tab] : null;
}

/// <summary>The hub's bottom bar ("mainSwitch"): five tabs, the pressed one bounces and stays larger.</summary>
public sealed class mainSwitch : Component
{
    public const string NodeName = SceneObjects.MainSwitch;

    public Node?[] selectButton = new Node?[5];
    public Node?[] selectButtonBg = new Node?[5];
    public Node?[] selectContent = new Node?[5];
    public IHubScreen?[] screens = new IHubScreen?[5];
    public Node? teamGrey, upGrey, weaponList, teamList;
    public bool isUnlockTeam, isUnlockUp;
    public int state;

    protected override void Start() => selectInit();

    public void selectInit()
    {
        state = 0;
        selectButtonBg[0]?.SetActive(true);
        if (selectButton[0] is { } b) b.LocalScale = new Vector3(1.2f, 1.2f, 1);
    }

    /// <summary>Team and growth tabs show greyed until their lessons unlock them; tabs without a screen stay hidden.</summary>
    public void initSwitchButton()
    {
        ShowLockable(3, teamGrey, isUnlockTeam, "unlock team", "NO unlock team");
        ShowLockable(4, upGrey, isUnlockUp, "unlock up", "NO unlock up");
        for (int t = 1; t <= 2; t++) selectButton[t]?.SetActive(screens[t] is not null);
    }

    private void ShowLockable(int tab, Node? grey, bool unlocked, string yes, string no)
    {
        bool exists = screens[tab] is not null;
        Log.Debug(unlocked ? yes : no);
        selectButton[tab]?.SetActive(exists && unlocked);
        grey?.SetActive(exists && !unlocked);
    }

    public void selectForBattle() => Select(0);
    public void selectForShop() => Select(1);
    public void selectForWeapon() => Select(2);
    public void selectForTeam() => Select(3);
    public void selectForUp() => Select(4);

    private void Select(int t)
    {
        if (state == t) return;
        if (t != 0 && screens[t] is null) return;
        int previous = state;
        state = t;
        refreshButton();
        if (selectButton[t] is { } b) StartRoutine(ScaleBounce(b, 1.4f, 1.2f, 0.3f));
        if (previous != 0) screens[previous]?.Close();
        selectButtonBg[t]?.SetActive(true);
        selectContent[t]?.SetActive(true);
        if (t == 0)
        {
            weaponList?.SetActive(false);
            teamList?.SetActive(false);
            var hub = Find<main>(main.NodeName);
            hub?.initForStage();
            hub?.Simulator?.initStageForUI();
        }
        else
        {
            Find<main>(main.NodeName)?.Simulator?.endForStage();
            weaponList?.SetActive(t == 2);
            teamList?.SetActive(t == 3);
            screens[t]?.Open();
            if (t == HubScreens.Team) World.Find(mainHelp.NodeName)?.GetComponent<IMenuLessons>()?.helpTwoStepForTeam();
        }
    }

    /// <summary>Touch sound; every tab back to rest: scale 1, backgrounds and contents hidden.</summary>
    public void refreshButton()
    {
        Audio.voice.Of(World)?.PlayTouch();
        for (int i = 0; i < 5; i++)
        {
            if (selectButton[i] is { } b) b.LocalScale = Vector3.One;
            selectButtonBg[i]?.SetActive(false);
            selectContent[i]?.SetActive(false);
        }
        weaponList?.SetActive(false);
        teamList?.SetActive(false);
    }

    /// <summary>Grows the object to up x its scale in the first half, settles at down x in the second.</summary>
    public IEnumerator ScaleBounce(Node obj, float upFactor, float downFactor, float totalDuration)
    {
        var s = obj.LocalScale;
        var up = s * upFactor;
        var down = s * downFactor;
        down.Z = s.Z; up.Z = s.Z;
        float half = totalDuration / 2;
        float t = 0;
        while (t < half)
        {
            yield return null;
            if (!Node.Alive(obj)) yield break;
            t += Time.DeltaTime;
            obj.LocalScale = Vector3.Lerp(s, up, Math.Min(1f, t / half));
        }
        t = 0;
        while (t < half)
        {
            yield return null;
            if (!Node.Alive(obj)) yield break;
            t += Time.DeltaTime;
            obj.LocalScale = Vector3.Lerp(up, down, Math.Min(1f, t / half));
        }
        obj.LocalScale = down;
    }
}
