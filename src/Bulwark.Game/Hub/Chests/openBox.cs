using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Data;
using Bulwark.Game.Hub.Shop;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Hub.Chests;

/// <summary>Quality names and caption colours of rewards.</summary>
public static class RewardQuality
{
    private static readonly string[] Names = ["普通", "精良", "稀有", "史诗", "传说", "远古传说"];
    private static readonly Color[] Colours =
    [
        new(1, 1, 1), new(0, 1, 0), new(0, 0.39215687f, 1), new(0.78431374f, 0, 1), new(1, 0.5f, 0), new(1, 0, 0),
    ];

    public static bool Known(int quality) => quality >= 1 && quality <= 6;
    public static string Name(int quality) => Known(quality) ? Names[quality - 1] : "";
    public static Color Colour(int quality) => Known(quality) ? Colours[quality - 1] : Color.White;
}

/// <summary>
/// One chest object: a chest in the stage panel's row (tap to open), or the chest shown large in the
/// popup, which rolls its contents, grants them at once and reveals them one per tap.
/// </summary>
public sealed class openBox : Component
{
    public boxType myBoxType;
    public int myBoxID;
    public int boxIndex;
    public SkeletonAnimation? boxAnim;
    public box? boxData;
    public readonly List<weapon> weaponList = new();
    public readonly List<item> paperList = new();
    public readonly List<int> paperNum = new();
    public int coin, diamond, fragment;
    public int hadShowNum;
    public bool isEnd;
    public bool canOpen = true;
    public int boxStage, boxIndexInStage;
    public main? main;
    public shop? shopScript;
    public voice? voice;

    private data? myData;

    private void FindPeers()
    {
        main ??= Find<main>(Hub.main.NodeName);
        shopScript ??= Find<shop>(shop.NodeName);
        voice ??= Audio.voice.Of(World);
        myData ??= Find<data>(data.NodeName);
        boxAnim ??= Node.GetComponent<SkeletonAnimation>();
    }

    protected override void Start() => FindPeers();

    public void initForStageBox(int stage, int index, bool open)
    {
        boxStage = stage;
        boxIndexInStage = index;
        canOpen = open;
    }

    public void initBox(boxType type, int id, int index, box? data)
    {
        FindPeers();
        myBoxType = type;
        myBoxID = id;
        boxIndex = index;
        boxData = data;
        if (type == boxType.stageBox) return;
        openBoxForGoods();
        Node.Find("Canvas")?.SetActive(false);
        if (type == boxType.shopBox) shopScript?.initReduceShop();
        StartRoutine(openBoxForStage());
    }

    /// <summary>A tap on a row chest that may be opened: it stays open and the popup takes over.</summary>
    public void touchForBox()
    {
        if (!canOpen || myBoxType != boxType.stageBox) return;
        FindPeers();
        if (boxAnim is not null)
        {
            boxAnim.SetAnimation(0, "open_idle", true);
            boxAnim.TimeScale = 0;
        }
        canOpen = false;
        myData?.SaveBoxData(boxStage, boxIndexInStage, 1);
        main?.openBoxForStage(myBoxID, boxIndex);
    }

    /// <summary>Rolls the contents and grants each reward to the store the moment it is drawn.</summary>
    public void openBoxForGoods()
    {
        FindPeers();
        var b = boxData;
        var d = myData;
        if (b is null || d is null) return;
        if (b.isSure == 1 && b.sureWeaponId >= 0 && b.sureWeaponId < d.weaponData.Length)
        {
            weaponList.Add(d.getWeaponData(b.sureWeaponId));
            d.AddWeaponQuantity(b.sureWeaponId, 1);
        }
        if (b.weaponPer > 0 && Roll() < b.weaponPer)
        {
            int n = Draw(b.minWeaponNum, b.maxWeaponNum);
            for (int i = 0; i < n; i++)
            {
                int quality = QualityFor(Roll(), b);
                if (quality == 0) continue;
                var pool = d.getWeaponDataByQuality(quality);
                if (pool.Count == 0) continue;
                var w = pool[Random.Range(0, pool.Count)];
                weaponList.Add(w);
                d.AddWeaponQuantity(w.id, 1);
            }
        }
        if (b.paperPer > 0 && Roll() < b.paperPer)
        {
            var candidates = d.getItemDataByType(1);
            // More kinds than blueprints exist would never finish drawing distinct ones.
            int n = Math.Min(Draw(b.minPaperType, b.maxPaperType), candidates.Count);
            for (int i = 0; i < n; i++)
            {
                int p;
                do p = Random.Range(0, candidates.Count);
                while (paperList.Contains(candidates[p]));
                paperList.Add(candidates[p]);
                int c = Draw(b.minPaperNum, b.maxPaperNum);
                paperNum.Add(c);
                d.AddBlueprintQuantity(p, c);
            }
        }
        if (b.coinPer > 0 && Roll() < b.coinPer)
        {
            coin = Draw(b.minCoinNum, b.maxCoinNum);
            d.AddGold(coin);
        }
        if (b.diamondPer > 0 && Roll() < b.diamondPer)
        {
            diamond = Draw(b.minDiamondNum, b.maxDiamondNum);
            d.AddDiamond(diamond);
        }
        if (b.fragPer > 0 && Roll() < b.fragPer)
        {
            fragment = Draw(b.minFragNum, b.maxFragNum);
            d.AddFragment(fragment);
        }
    }

    /// <summary>Equipment quality of a 0-99 roll: 1-4 by the chest's thresholds, 0 when the roll is above them all.</summary>
    public static int QualityFor(int r, box b)
    {
        int sum = b.weaponPer1;
        if (r < sum) return 1;
        sum += b.weaponPer2;
        if (r < sum) return 2;
        sum += b.weaponPer3;
        if (r < sum) return 3;
        sum += b.weaponPer4;
        return r < sum ? 4 : 0;
    }

    private int Roll() => Random.Range(0, 100);

    /// <summary>An integer from a to b, both included.</summary>
    private int Draw(int a, int b) => b < a ? a : Random.Range(a, b + 1);

    /// <summary>Rewards in reveal order: equipment, blueprints, then gold, diamonds and fragments that were won.</summary>
    public int RewardCount => weaponList.Count + paperList.Count + (coin > 0 ? 1 : 0) + (diamond > 0 ? 1 : 0) + (fragment > 0 ? 1 : 0);

    public IEnumerator openBoxForStage()
    {
        FindPeers();
        yield return Wait.Seconds(0.5f);
        if (boxAnim is not null)
        {
            boxAnim.TimeScale = 1;
            boxAnim.SetAnimation(0, "open", false);
        }
        voice?.PlayBox();
        yield return Wait.Seconds(boxAnim?.GetDuration("open") ?? 0f);
        boxAnim?.SetAnimation(0, "open_idle", true);
        showReward();
    }

    public void showReward()
    {
        while (true)
        {
            int w = weaponList.Count, p = paperList.Count;
            int k = hadShowNum;
            bool shown;
            if (k < w) shown = showWeapon(k);
            else if (k < w + p) shown = showPaper(k - w);
            else
            {
                int kind = NthCurrency(k - w - p);
                if (kind < 0)
                {
                    isEnd = true;
                    if (main is not null) main.StartRoutine(main.toucBoxEnd());
                    hadShowNum++;
                    return;
                }
                if (kind == 0) showCoin();
                else if (kind == 1) showDiamond();
                else showFragment();
                shown = true;
            }
            hadShowNum++;
            // A reward without an icon is passed over rather than leaving the popup waiting for a tap it never offers.
            if (shown) return;
        }
    }

    /// <summary>The n-th currency won, in the order gold (0), diamonds (1), fragments (2); -1 past the last.</summary>
    private int NthCurrency(int n)
    {
        int[] amounts = [coin, diamond, fragment];
        for (int kind = 0; kind < 3; kind++)
        {
            if (amounts[kind] <= 0) continue;
            if (n == 0) return kind;
            n--;
        }
        return -1;
    }

    public bool showWeapon(int id)
    {
        var w = weaponList[id];
        if (!RewardQuality.Known(w.quality)) return false;
        var icon = MakeIcon(ChestArt.RewardWeapon + w.quality.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (icon is null) return false;
        var pic = icon.Find("pic")?.GetComponent<Image>();
        var sprite = GameArt.Icon(World, "icon/weapon/" + w.pic);
        if (pic is not null && sprite is not null) pic.Sprite = sprite;
        var num = icon.Find("num")?.GetComponent<Label>();
        if (num is not null) num.Text = "";
        Fly(icon, w.name, w.quality);
        return true;
    }

    public bool showPaper(int id)
    {
        var it = paperList[id];
        var icon = MakeIcon(ChestArt.RewardPaper);
        if (icon is null) return false;
        icon.GetComponent<rewardPaperPic>()?.initPaperPic(it.pic, paperNum[id]);
        Fly(icon, it.name, 0);
        return true;
    }

    public void showCoin() => ShowCost(ChestArt.RewardCoin, coin, "金币");
    public void showDiamond() => ShowCost(ChestArt.RewardDiamond, diamond, "钻石");
    public void showFragment() => ShowCost(ChestArt.RewardFrag, fragment, "小队升级碎片");

    private void ShowCost(string path, int amount, string caption)
    {
        var icon = MakeIcon(path);
        if (icon is null) return;
        icon.GetComponent<rewardCost>()?.initCost(amount);
        Fly(icon, caption, 0);
    }

    private Node? MakeIcon(string path)
    {
        var parent = main?.showIconNode;
        if (parent is null) return null;
        var icon = World.Templates.Instantiate(path, parent);
        if (icon is null) return null;
        // Its own canvas draws it over the chest.
        var canvas = icon.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayer = "coverUI";
        icon.LocalPosition = new Vector3(0, -150, 0);
        icon.LocalScale = new Vector3(0.2f, 0.2f, 0);
        main!.addRewardIcon(icon);
        return icon;
    }

    private void Fly(Node icon, string name, int quality)
        => StartRoutine(MoveAndScale(icon, new Vector3(-100, 170, 0), new Vector3(1, 1, 1), 0.2f, World.T(name), quality));

    // Set by a skip: every reward left goes straight to the final layout.
    private bool revealAll;

    /// <summary>Skip: the rewards not shown yet join the final layout at once, with no tap each.</summary>
    public void RevealAll()
    {
        if (isEnd || revealAll) return;
        revealAll = true;
        // The knock and the flight of the reward on show end here too.
        StopAllRoutines();
        boxAnim?.SetAnimation(0, "open_idle", true);
        for (int guard = 0; !isEnd && guard < 1000; guard++) showReward();
    }

    public IEnumerator MoveAndScale(Node obj, Vector3 targetPosition, Vector3 targetScale, float duration, string rewardName, int quality)
    {
        if (revealAll)
        {
            obj.LocalPosition = targetPosition;
            obj.LocalScale = targetScale;
            yield break;
        }
        var fromPos = obj.LocalPosition;
        var fromScale = obj.LocalScale;
        float elapsed = 0;
        while (elapsed < duration)
        {
            yield return null;
            if (!Node.Alive(obj)) yield break;
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            obj.LocalPosition = Vector3.Lerp(fromPos, targetPosition, t);
            obj.LocalScale = Vector3.Lerp(fromScale, targetScale, t);
        }
        obj.LocalPosition = targetPosition;
        obj.LocalScale = targetScale;
        main?.showRwardName(rewardName, quality);
    }

    /// <summary>After a tap: the next reward with a knock on the chest, or the popup closes when all were shown.</summary>
    public IEnumerator openBoxAgain()
    {
        if (isEnd)
        {
            main?.openBoxEnd(myBoxType == boxType.shopBox);
            Node.Destroy();
            yield break;
        }
        if (boxAnim is not null) boxAnim.SetAnimation(0, "hit", false);
        voice?.PlayBox();
        yield return Wait.Seconds(boxAnim?.GetDuration("hit") ?? 0f);
        boxAnim?.SetAnimation(0, "open_idle", true);
        showReward();
    }
}
