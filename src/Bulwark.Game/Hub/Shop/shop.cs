/*
 * Runs the shop's state against the clock and redraws its nodes. initShop loads the saved lists,
 * slots and times and decides whether a new day has begun; after that Update drives the countdowns
 * and, once the refresh time passes, rolls goods and resets the ladders. Purchases, advertisement
 * rewards and chest claims change the data object and redraw what depends on it. The goods lists
 * are parallel, with one entry per slot, and a base price of -1 means bought.
 */
using System.Collections;
using System.Numerics;
using System.Globalization;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Data;
using Bulwark.Game.Hub.Chests;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Hub.Shop;

/// <summary>
/// The shop ("shopScript"): a daily row of goods for diamonds, cheaper with every purchase of the day,
/// replaced at 05:00; two daily ladders of advertisement rewards; and two chest slots that open for
/// free (or after an advertisement) on a cooldown, or with a key.
/// </summary>
public sealed class shop : Component
{
    public const string NodeName = SceneObjects.Shop;
    public const string LastRefreshTimeKey = "LastRefreshTime";
    public const int RefreshHour = 5;
    public const float DiscountStep = 0.1f;
    /// <summary>
    /// Indexed by slot, like the two arrays below; ClaimFree and KeyClaim pass a slot's chest id
    /// and template to the hub.
    /// </summary>
    public static readonly int[] SlotChestId = [5, 14];
    public static readonly int[] SlotTemplate = [1, 4];
    /// <summary>
    /// In seconds: 86400 is one day and 259200 is three.
    /// </summary>
    public static readonly float[] SlotCooldown = [86400f, 259200f];
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---- goods ----
    public reduceShop[]? reduceShops;
    public weapon[]? weapons;
    public item[]? items;
    /// <summary>
    /// Parallel lists, one entry per slot. The num entry is an amount, except for kind 6, where it
    /// is the weapon's id. The quality entry is an index into items for kind 2, the key kind for
    /// kind 5 and the weapon quality for kind 6. The cost entry is the price before discount, or -1
    /// once bought.
    /// </summary>
    public List<int> goodsTypeList = new(), goodsNumList = new(), goodsQualityList = new(), goodsCostList = new();
    public List<float> goodsScaleList = new();
    /// <summary>
    /// Prices after the day's discount, worked out from goodsCostList and not saved. bugGoodsClick
    /// charges these, so they must agree with the labels.
    /// </summary>
    public List<int> goodsCostListForReduce = new();
    public DateTime nextRefreshTime;
    /// <summary>
    /// Holds the time of the next replacement in ticks, the same moment as nextRefreshTime.
    /// </summary>
    public long lastRefreshTicks;
    public Image?[] goodsIcon = [];
    public Label?[] goodsName = [], goodsNum = [], goodsQuality = [], goodsCost = [];
    public Node?[] buyButton = [], hadBuyButton = [];
    public Label? refreshTimeText;

    // ---- advertisement ladders ----
    public readonly int[] diamondNumList = [10, 20, 30, 50];
    public readonly int[] coinNumList = [100, 200, 300, 500];
    /// <summary>
    /// Steps taken today, and so also the index of the next step's amount; 4 means the ladder is
    /// finished.
    /// </summary>
    public int getDiamondNum, getCoinNum;
    public Image?[] diamondIcon = new Image?[4], coinIcon = new Image?[4];
    public Label?[] diamondNum = new Label?[4], coinNum = new Label?[4];
    public Node? diamondGetButton, coinGetButton;

    // ---- chest slots ----
    public int freeBoxOne, freeBoxTwo;
    public int KeyBoxOne, KeyBoxTwo;
    /// <summary>
    /// Claim times in ticks, by slot; 0 stands for no claim, and UpdateFreeCountdowns skips it.
    /// </summary>
    public long[] lastClaimTimes = new long[2];
    /// <summary>
    /// Lets Update run the countdowns; initBoxState sets it when the game is not new, and closeTime
    /// clears it.
    /// </summary>
    public bool isShowBoxTime;
    public Node?[] FreeGetButton = new Node?[2], KeyGetButton = new Node?[2], AdGetButton = new Node?[2];
    public Label?[] KeyNumberShow = new Label?[2], FreeTimeShow = new Label?[2];

    private data? myData;
    /// <summary>
    /// Set while an advertisement is pending. Both ladders and the second chest slot share it, so a
    /// further click cannot start another one meanwhile.
    /// </summary>
    private bool adPending;
    // Last whole second drawn per countdown, so the labels are rewritten only when their text changes.
    private readonly long[] shownSecond = [long.MinValue, long.MinValue, long.MinValue];

    /// <summary>
    /// Looked up at first use and then kept. The shop cannot work without it, so a missing object
    /// throws, whereas a missing hub is tolerated.
    /// </summary>
    private data Data => myData ??= Find<data>(data.NodeName) ?? throw new InvalidOperationException("the shop needs the \"data\" object");
    private long Now => World.Clock.NowTicks;

    // ---- opening ----

    public void initShop()
    {
        // The tables are read once and kept for later openings; the saved state below is read at
        // each opening.
        if (reduceShops is null)
        {
            reduceShops = Data.getReduceShopData();
            weapons = Data.getWeaponDataAll();
            items = Data.GetItemDataAll();
        }
        initBoxState();
        goodsTypeList = Data.getGoodsType();
        goodsNumList = Data.getGoodsNum();
        goodsQualityList = Data.getGoodsQuality();
        goodsCostList = Data.getGoodsCost();
        goodsScaleList = Data.getGoodsScale();
        // Settled before the clock is looked at, so there are lists that can be drawn even when
        // the day has not turned.
        if (!StoredGoodsUsable()) refreshGoodsState();
        else initReduceShop();

        // With no usable time, goods are rolled and a new time is stored, but the ladders keep
        // their saved progress.
        if (!TryReadNextRefresh(out long stored))
        {
            CalculateNextRefresh();
            refreshGoodsState();
            initDiamondAndCoin();
            ShowRefreshCountdown();
            return;
        }
        // Counting as now, the time meets the "Now >= stored" test below, so goods and ladders are
        // renewed and a new time replaces the saved one.
        if (ShopClock.TooFarAhead(stored, Now, ShopClock.RefreshPeriodTicks))
        {
            Log.Warn("saved \"" + LastRefreshTimeKey + "\" lies more than a day ahead; the goods are replaced now");
            stored = Now;
        }
        lastRefreshTicks = stored;
        nextRefreshTime = new DateTime(stored);
        if (Now >= stored)
        {
            CalculateNextRefresh();
            refreshGoodsState();
            refreshDiamond(0);
            refreshCoin(0);
        }
        else
        {
            initReduceShop();
            initDiamondAndCoin();
        }
        // Drawn once even when the countdowns stand still (the very first opening).
        ShowRefreshCountdown();
    }

    /// <summary>Stored goods must name one good per table row in every list; a damaged save rolls new ones.</summary>
    private bool StoredGoodsUsable()
    {
        int n = reduceShops?.Length ?? 0;
        // An empty list is not reported as an error; only lists of the wrong length are.
        if (goodsTypeList.Count == 0) return false;
        bool ok = goodsTypeList.Count == n && goodsNumList.Count == n && goodsQualityList.Count == n
            && goodsCostList.Count == n && goodsScaleList.Count == n;
        if (!ok) Log.Error("saved shop goods do not match the shop table; rolling new goods");
        return ok;
    }

    private bool TryReadNextRefresh(out long ticks)
    {
        ticks = 0;
        if (!World.Prefs.HasKey(LastRefreshTimeKey)) return false;
        // The range test keeps the DateTime constructor in initShop from throwing on a number
        // outside its limits. After a false return, ticks may still hold the rejected number and
        // must not be used.
        if (long.TryParse(World.Prefs.GetString(LastRefreshTimeKey, ""), NumberStyles.AllowLeadingSign, Inv, out ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks) return true;
        Log.Error("saved \"" + LastRefreshTimeKey + "\" is damaged and is ignored");
        return false;
    }

    /// <summary>Today's 05:00 when it is still ahead, otherwise tomorrow's.</summary>
    public static DateTime NextRefreshAfter(DateTime now)
    {
        var t = now.Date.AddHours(RefreshHour);
        // At 04:59 this gives 05:00 the same day; at exactly 05:00 it gives tomorrow's. The result
        // is therefore later than now, and a refresh does not set itself off again.
        return now < t ? t : t.AddDays(1);
    }

    public void CalculateNextRefresh()
    {
        nextRefreshTime = NextRefreshAfter(new DateTime(Now));
        lastRefreshTicks = nextRefreshTime.Ticks;
        World.Prefs.SetString(LastRefreshTimeKey, lastRefreshTicks.ToString(Inv));
        World.Prefs.Save();
        // Forgets the last second drawn, so the label is rewritten for the new time.
        shownSecond[2] = long.MinValue;
    }

    /// <summary>
    /// Update returns at once while this is false.
    /// </summary>
    public void closeTime() => isShowBoxTime = false;

    // ---- goods ----

    /// <summary>Rolls one good per shop row and stores the day's lists.</summary>
    public void refreshGoodsState()
    {
        goodsTypeList = new List<int>();
        goodsNumList = new List<int>();
        goodsQualityList = new List<int>();
        goodsCostList = new List<int>();
        goodsScaleList = new List<float>();
        goodsCostListForReduce = new List<int>();
        foreach (var row in reduceShops ?? [])
        {
            // Max keeps the range from being empty when a row's weights add up to zero; the draw
            // is then 0 and KindFor falls through to equipment.
            int kind = KindFor(row, Random.Range(0, Math.Max(1, WeightSum(row))));
            int count = 0, extra = 0;
            float scale = 1;
            switch (kind)
            {
                case 0: count = Draw(row.coinMin, row.coinMax); scale = (float)row.coinScale; break;
                case 1: count = Draw(row.energyMin, row.energyMax); scale = (float)row.energyScale; break;
                case 2:
                    count = Draw(row.scrollMin, row.scrollMax);
                    extra = items is { Length: > 0 } ? Random.Range(0, items.Length) : 0;
                    scale = (float)row.scrollScale;
                    break;
                case 3: count = Draw(row.fragMin, row.fragMax); scale = (float)row.fragScale; break;
                case 4: count = Draw(row.adMin, row.adMax); scale = (float)row.adScale; break;
                case 5: count = Draw(row.keyMin, row.keyMax); extra = row.keyQuality; scale = (float)row.keyScale; break;
                default:
                    var pool = new List<weapon>();
                    foreach (var w in weapons ?? []) if (w.quality == row.weaponQuality) pool.Add(w);
                    // Not an amount but the id of a random weapon among those of the row's
                    // quality, or 0 when there are none.
                    count = pool.Count > 0 ? pool[Random.Range(0, pool.Count)].id : 0;
                    extra = row.weaponQuality;
                    scale = (float)row.weaponScale;
                    break;
            }
            goodsTypeList.Add(kind);
            goodsNumList.Add(count);
            goodsQualityList.Add(extra);
            goodsScaleList.Add(scale);
            goodsCostList.Add(Draw(row.costMin, row.costMax));
        }
        // The five lists are saved together, as StoredGoodsUsable rejects a save whose lengths
        // differ.
        Data.setGoodsType(goodsTypeList);
        Data.setGoodsNum(goodsNumList);
        Data.setGoodsQuality(goodsQualityList);
        Data.setGoodsCost(goodsCostList);
        Data.setGoodsScale(goodsScaleList);
        initReduceShop();
    }

    /// <summary>
    /// The weapon weight counts here although KindFor does not list it: a draw past the other six
    /// lands on weapons.
    /// </summary>
    public static int WeightSum(reduceShop r) => r.coinPer + r.energyPer + r.scrollPer + r.fragPer + r.adPer + r.keyPer + r.weaponPer;

    /// <summary>The kind of good a draw h (0..weight sum - 1) picks: the first whose running weight exceeds h, else equipment.</summary>
    public static int KindFor(reduceShop r, int h)
    {
        // With weights 50, 20, 0, 0, 0, 0 and 30 for weapons, h = 49 gives 0, h = 50 to 69 gives 1
        // and h = 70 to 99 gives 6. A listed kind of weight zero leaves the sum as it was and so
        // cannot be picked.
        int[] weights = [r.coinPer, r.energyPer, r.scrollPer, r.fragPer, r.adPer, r.keyPer];
        int sum = 0;
        for (int k = 0; k < weights.Length; k++)
        {
            sum += weights[k];
            if (h < sum) return k;
        }
        return 6;
    }

    /// <summary>
    /// Both ends can come up, since Range leaves out its upper bound. A reversed range gives a.
    /// </summary>
    private int Draw(int a, int b) => b < a ? a : Random.Range(a, b + 1);

    /// <summary>Goods bought today: each takes another tenth off every remaining price.</summary>
    public int BoughtCount()
    {
        int n = 0;
        // Counting the marks in the saved price list lets the discount outlast a restart and end
        // when new goods are rolled.
        foreach (int c in goodsCostList) if (c == -1) n++;
        return n;
    }

    /// <summary>Discounted price of a base price with n goods bought today.</summary>
    public static int Discounted(int basePrice, int bought)
    {
        if (basePrice <= 0) return 0;
        // The cast drops the fraction: 55 with three bought is 38.5 and costs 38. Past ten bought
        // the factor turns negative, and Max holds the price at 0.
        float f = (1f - DiscountStep * bought) * basePrice;
        return Math.Max(0, (int)f);
    }

    public void initReduceShop()
    {
        int n = BoughtCount();
        goodsCostListForReduce = new List<int>();
        for (int i = 0; i < goodsIcon.Length; i++)
        {
            if (i >= goodsTypeList.Count)
            {
                // A card without a good still adds an entry, so that index i keeps meaning slot i.
                goodsCostListForReduce.Add(0);
                continue;
            }
            DrawGood(i);
            int p = At(goodsCostList, i);
            // The price must be in the list before ShowPrice reads it by index. A bought good (-1)
            // and a base price of zero both become 0.
            goodsCostListForReduce.Add(p > 0 ? Discounted(p, n) : 0);
            ShowPrice(i);
        }
    }

    /// <summary>
    /// A missing entry reads as 0, which is not the bought mark.
    /// </summary>
    private static int At(List<int> list, int i) => i < list.Count ? list[i] : 0;

    private void DrawGood(int i)
    {
        int kind = goodsTypeList[i];
        int count = At(goodsNumList, i);
        int extra = At(goodsQualityList, i);
        string name = "";
        string countText = "x" + count.ToString(Inv);
        string quality = "";
        Color qualityColour = Color.White;
        string? iconPath = null;
        switch (kind)
        {
            // The gold picture depends on the card's position, not on the amount; from slot 6 on
            // there is none and the image is cleared.
            case 0: name = "金币"; iconPath = ShopIcons.CoinPath(i); break;
            case 1: name = "能量"; iconPath = "icon/cost/energy"; break;
            case 2:
                // The index comes from the save and may not fit the item table; out of range, name
                // and icon stay empty.
                if (items is not null && extra >= 0 && extra < items.Length)
                {
                    name = items[extra].name;
                    iconPath = "icon/item/" + items[extra].pic;
                }
                break;
            case 3: name = "小队升级碎片"; iconPath = "icon/cost/fragment"; break;
            case 4: name = "免广告卷"; iconPath = "icon/cost/adFree"; break;
            case 5:
                if (extra == 1) { name = "精良钥匙"; iconPath = "icon/item/key1"; }
                else if (extra == 2) { name = "传说钥匙"; iconPath = "icon/item/key2"; }
                break;
            case 6:
                // The count is a weapon id here, so it must not appear as an amount.
                countText = "";
                var w = WeaponById(count);
                if (w is not null)
                {
                    name = w.name;
                    iconPath = "icon/weapon/" + w.pic;
                }
                if (extra >= 1 && extra <= 5)
                {
                    quality = RewardQuality.Name(extra);
                    qualityColour = RewardQuality.Colour(extra);
                }
                break;
            default: countText = ""; break;
        }
        if (At(goodsName, i) is { } nl) nl.Text = World.T(name);
        if (At(goodsNum, i) is { } cl) cl.Text = countText;
        if (At(goodsQuality, i) is { } ql)
        {
            ql.Text = World.T(quality);
            if (quality.Length > 0) ql.Color = qualityColour;
        }
        if (goodsIcon[i] is { } icon)
        {
            var sprite = iconPath is null ? null : ShopIcons.Get(World, iconPath);
            icon.Sprite = sprite;
            icon.Color = sprite is null ? Color.Clear : Color.White;
            if (sprite is not null)
            {
                icon.SetNativeSize();
                float s = i < goodsScaleList.Count ? goodsScaleList[i] : 1f;
                icon.Node.LocalScale = new System.Numerics.Vector3(s, s, 0);
            }
        }
    }

    private static T? At<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;

    private weapon? WeaponById(int id)
    {
        if (weapons is null) return null;
        // Tries the id as an index first, which hits when the table is ordered by id from 0, and
        // searches otherwise. On null, DrawGood leaves the name empty.
        if (id >= 0 && id < weapons.Length && weapons[id].id == id) return weapons[id];
        foreach (var w in weapons) if (w.id == id) return w;
        return null;
    }

    /// <summary>The slot's price label, buy button and bought mark as its base price says.</summary>
    private void ShowPrice(int i)
    {
        bool bought = At(goodsCostList, i) == -1;
        At(buyButton, i)?.SetActive(!bought);
        At(hadBuyButton, i)?.SetActive(bought);
        // When a card is redrawn this comes after DrawGood, which sets the icon's colour afresh.
        // An icon without a sprite was made clear there, so its alpha is left alone.
        if (goodsIcon[i] is { Sprite: not null } icon) icon.Alpha = bought ? 0.5f : 1f;
        if (bought || At(goodsCostList, i) <= 0) return;
        int price = goodsCostListForReduce[i];
        if (At(goodsCost, i) is { } label)
        {
            label.Text = price.ToString(Inv);
            // The colour reflects the diamonds held at this moment, so the price must be shown
            // again whenever the balance changes.
            label.Color = Data.diamond >= price ? UiPalette.CostOk : new Color(1, 0, 0);
        }
    }

    /// <summary>The buy button of a slot.</summary>
    public void bugGoodsClick(int index)
    {
        if (index < 0 || index >= goodsTypeList.Count || index >= goodsCostListForReduce.Count) return;
        if (goodsCostList[index] == -1) return;
        int price = goodsCostListForReduce[index];
        // The last of the checks, all made before the charge, so a refused click costs nothing and
        // changes nothing.
        if (Data.diamond < price) return;
        if (price > 0) Data.AddDiamond(-price);
        voice.Of(World)?.PlayBuy();
        int count = At(goodsNumList, index);
        int extra = At(goodsQualityList, index);
        switch (goodsTypeList[index])
        {
            case 0: Data.AddGold(count); break;
            case 1:
                // With the hub present the energy goes through it, otherwise straight to the data
                // object.
                var hub = Find<main>(main.NodeName);
                if (hub is not null) hub.addEnergy(count);
                else Data.AddEnergy(count, true);
                break;
            case 2: Data.AddBlueprintQuantity(extra, count); break;
            case 3: Data.AddFragment(count); break;
            case 4: Data.AddADFree(count); break;
            case 5:
                if (extra == 1) Data.AddKeyBoxOne(count);
                else if (extra == 2) Data.AddKeyBoxTwo(count);
                break;
            case 6: Data.AddWeaponQuantity(count, 1); break;
        }
        // The mark must be set before the count, so that this purchase already lowers the others:
        // a base price of 55 falls to 49 after the first.
        goodsCostList[index] = -1;
        int n = BoughtCount();
        // Both the prices and the balance may have changed, so the other cards are shown again
        // too, not only the bought one.
        for (int i = 0; i < goodsCostList.Count && i < goodsCostListForReduce.Count; i++)
        {
            if (goodsCostList[i] > 0) goodsCostListForReduce[i] = Discounted(goodsCostList[i], n);
            if (i < goodsIcon.Length) ShowPrice(i);
        }
        Data.setGoodsCost(goodsCostList);
        // A key bought here may open a chest slot at once.
        if (goodsTypeList[index] == 5) initBoxState();
    }

    // ---- advertisement ladders ----

    public void initDiamondAndCoin()
    {
        getDiamondNum = Data.GetDiamondForShop();
        getCoinNum = Data.GetGoldForShop();
        initDiamondShow();
        initCoinShow();
    }

    public void initDiamondShow() => DrawLadder(diamondNumList, getDiamondNum, diamondIcon, diamondNum, diamondGetButton);
    public void initCoinShow() => DrawLadder(coinNumList, getCoinNum, coinIcon, coinNum, coinGetButton);

    private static void DrawLadder(int[] amounts, int taken, Image?[] icons, Label?[] labels, Node? button)
    {
        for (int i = 0; i < 4; i++)
        {
            if (labels[i] is { } l) l.Text = amounts[i].ToString(Inv);
            // The next step to claim is shown in full and the rest are dimmed. At 4 none is lit
            // and the button is hidden.
            if (icons[i] is { } ic) ic.Alpha = i == taken ? 1f : 0.5f;
        }
        button?.SetActive(taken < 4);
    }

    public void getDiamond() => LadderAd(true);
    public void getCoin() => LadderAd(false);

    private void LadderAd(bool diamonds)
    {
        int taken = diamonds ? getDiamondNum : getCoinNum;
        if (taken < 0 || taken >= 4 || adPending) return;
        adPending = true;
        Data.ShowAd(ok =>
        {
            // Cleared before any early return, so a cancelled advertisement does not block the
            // next one.
            adPending = false;
            if (!Alive(this)) return;
            if (!ok) { Log.Debug("广告观看失败或取消"); return; }
            // Read afresh, so that the reward fits the ladder as it now stands: with 2 steps
            // taken, diamonds pay 30 and the count becomes 3.
            int step = diamonds ? getDiamondNum : getCoinNum;
            // The day may have turned over while the advertisement played.
            if (step < 0 || step >= 4) return;
            var hub = Find<main>(main.NodeName);
            if (diamonds)
            {
                Data.AddDiamond(diamondNumList[step]);
                FlyToCounter(diamondIcon[step], hub?.diamondShow, diamondNumList[step]);
                refreshDiamond(1);
            }
            else
            {
                Data.AddGold(coinNumList[step]);
                FlyToCounter(coinIcon[step], hub?.coinShow, coinNumList[step]);
                refreshCoin(1);
            }
            voice.Of(World)?.PlayBuy();
        });
    }

    /// <summary>Seconds a claimed step's reward takes to fly up to its counter in the top bar.</summary>
    public const float RewardFlight = 0.6f;

    /// <summary>The reward last sent flying (tests follow it).</summary>
    public Node? LastFlight { get; private set; }

    // The claimed step's picture and amount rise to the counter they add to, as a chest's rewards do.
    private void FlyToCounter(Image? from, Label? counter, int amount)
    {
        // The flight is only for show. The reward has already been added, so without a hub or its
        // counter it is simply left out.
        if (from is null || counter is null) return;
        // Climbs to the topmost node, so that the flight does not hang under the shop's own panel.
        var root = counter.Node;
        while (root.Parent is not null) root = root.Parent;
        var n = World.CreateNode("rewardFlight", root);
        var img = n.AddComponent<Image>();
        img.Sprite = from.Sprite;
        img.Size = from.Size;
        img.RaycastTarget = false;
        var l = Ui.AddLabel(n, "amount", "+" + amount.ToString(Inv), 0, -from.Size.Y * 0.5f - 14, 160, 36, 30, Color.White);
        l.Outline = true;
        n.Position2 = from.Node.Position2;
        n.LocalScale = Vector3.One;
        LastFlight = n;
        StartRoutine(Flight(n, from.Node.Position2, counter.Node.Position2));
        // Gone even if the shop closes mid-flight and its routine stops.
        World.Destroy(n, RewardFlight + 0.1f);
    }

    private IEnumerator Flight(Node n, Vector2 from, Vector2 to)
    {
        float t = 0;
        while (t < RewardFlight)
        {
            yield return null;
            // The node may have been destroyed during the wait, so it is checked before it is
            // moved.
            if (!Node.Alive(n)) yield break;
            t += Time.DeltaTime;
            float k = Math.Min(1f, t / RewardFlight);
            // Fast at first, then slowing: halfway in time e is 0.75 and the scale 0.7; at the end
            // the scale is 0.6.
            float e = 1 - (1 - k) * (1 - k);
            n.Position2 = Vector2.Lerp(from, to, e);
            float sc = 1f - 0.4f * e;
            n.LocalScale = new Vector3(sc, sc, 1);
        }
        if (Node.Alive(n)) n.Position2 = to;
    }

    public void refreshDiamond(int num)
    {
        // Zero resets the ladder, and any other number is added to it. The data call below is
        // given the new total, not the step.
        getDiamondNum = num == 0 ? 0 : getDiamondNum + num;
        Data.AddDiamondForShop(getDiamondNum);
        initDiamondShow();
        // Diamonds changed: the prices' colours follow.
        if (num != 0) initReduceShop();
    }

    public void refreshCoin(int num)
    {
        // The same rule as in refreshDiamond, but goods are paid for in diamonds, so gold needs no
        // redraw of the prices.
        getCoinNum = num == 0 ? 0 : getCoinNum + num;
        Data.AddGoldForShop(getCoinNum);
        initCoinShow();
    }

    // ---- chest slots ----

    public void initBoxState()
    {
        KeyBoxOne = Data.GetKeyBoxOne();
        KeyBoxTwo = Data.GetKeyBoxTwo();
        // In a new game both slots start free and this branch does not switch the countdowns on.
        if (Data.GetNewGame() == 0)
        {
            freeBoxOne = freeBoxTwo = 1;
            Data.AddFreeBoxOne(1);
            Data.AddFreeBoxTwo(1);
        }
        else
        {
            freeBoxOne = Data.GetFreeBoxOne();
            freeBoxTwo = Data.GetFreeBoxTwo();
            // Must follow the two reads, because it tests the flags, and come before the buttons
            // below, because it may set a slot free again.
            LoadTimestamps();
            isShowBoxTime = true;
        }
        // A free claim goes before a key: the key button shows only while the slot is spent and a
        // key is owned, with a text such as "3/1".
        bool free0 = freeBoxOne == 1;
        FreeGetButton[0]?.SetActive(free0);
        KeyGetButton[0]?.SetActive(!free0 && KeyBoxOne > 0);
        if (!free0 && KeyBoxOne > 0 && KeyNumberShow[0] is { } k0) k0.Text = KeyBoxOne.ToString(Inv) + "/1";
        AdGetButton[0]?.SetActive(false);

        bool free1 = freeBoxTwo == 1;
        AdGetButton[1]?.SetActive(free1);
        KeyGetButton[1]?.SetActive(!free1 && KeyBoxTwo > 0);
        if (!free1 && KeyBoxTwo > 0 && KeyNumberShow[1] is { } k1) k1.Text = KeyBoxTwo.ToString(Inv) + "/1";
        FreeGetButton[1]?.SetActive(false);
        if (free0 && FreeTimeShow[0] is { } t0) t0.Text = "";
        if (free1 && FreeTimeShow[1] is { } t1) t1.Text = "";
        // The labels may just have been emptied, so the next countdown has to write even if the
        // second is unchanged.
        shownSecond[0] = shownSecond[1] = long.MinValue;
    }

    public void LoadTimestamps()
    {
        lastClaimTimes[0] = Data.getFreeTimeForBoxOne();
        lastClaimTimes[1] = Data.getFreeTimeForBoxTwo();
        for (int slot = 0; slot < 2; slot++)
        {
            // Only a spent slot (0) needs a claim time; a free one has no cooldown to measure.
            if ((slot == 0 ? freeBoxOne : freeBoxTwo) != 0) continue;
            if (!EnergyRules.IsDate(lastClaimTimes[slot]))
            {
                // Without a claim time the cooldown can never be measured: count it as over.
                Log.Warn(F("chest slot {0} was spent but has no usable claim time; it is free again", slot));
                MarkFree(slot);
            }
            else if (ShopClock.TooFarAhead(lastClaimTimes[slot], Now, CooldownTicks(slot))) RestartCooldown(slot);
        }
    }

    /// <summary>
    /// The cast comes before the multiplication, so the product is worked out in whole ticks: 86400
    /// seconds become 864,000,000,000.
    /// </summary>
    private static long CooldownTicks(int slot) => (long)SlotCooldown[slot] * TimeSpan.TicksPerSecond;

    /// <summary>A claim time further ahead than a whole cooldown came from a clock far ahead: the cooldown runs from now.</summary>
    private void RestartCooldown(int slot)
    {
        Log.Warn(F("chest slot {0}'s claim time lies more than a cooldown ahead; counted from now", slot));
        lastClaimTimes[slot] = Now;
        // Saved as well as kept in the field, or the next LoadTimestamps would bring the old time
        // back.
        if (slot == 0) Data.setFreeTimeForBoxOne(Now); else Data.setFreeTimeForBoxTwo(Now);
    }

    private void MarkFree(int slot)
    {
        if (slot == 0) { freeBoxOne = 1; Data.AddFreeBoxOne(1); Data.resetFreeTimeForBoxOne(); }
        else { freeBoxTwo = 1; Data.AddFreeBoxTwo(1); Data.resetFreeTimeForBoxTwo(); }
        // Zero keeps UpdateFreeCountdowns from counting this slot down.
        lastClaimTimes[slot] = 0;
    }

    private static string F(string format, params object[] args) => string.Format(Inv, format, args);

    public void FreeBoxOneClick()
    {
        if (freeBoxOne != 1 || PopupBusy()) return;
        ClaimFree(0);
        voice.Of(World)?.PlayBuy();
    }

    public void AdBoxTwoClick()
    {
        if (freeBoxTwo != 1 || PopupBusy() || adPending) return;
        adPending = true;
        Data.ShowAd(onAdBoxTwo);
    }

    /// <summary>The advertisement's answer for the second slot's free claim.</summary>
    public void onAdBoxTwo(bool ok)
    {
        adPending = false;
        if (!Alive(this)) return;
        if (!ok) { Log.Debug("广告观看失败或取消"); return; }
        // Checked again, because the slot's state may have changed between the click and the
        // answer.
        if (freeBoxTwo != 1) return;
        ClaimFree(1);
        voice.Of(World)?.PlayBuy();
    }

    private void ClaimFree(int slot)
    {
        long now = Now;
        lastClaimTimes[slot] = now;
        // Time and flag go to the data object before initBoxState, which reads both back from
        // there; in the other order the slot would still look free.
        if (slot == 0) { Data.setFreeTimeForBoxOne(now); Data.AddFreeBoxOne(0); }
        else { Data.setFreeTimeForBoxTwo(now); Data.AddFreeBoxTwo(0); }
        initBoxState();
        Find<main>(main.NodeName)?.openBoxForShop(SlotChestId[slot], SlotTemplate[slot]);
    }

    public void KeyBoxOneClick() => KeyClaim(0);
    public void KeyBoxTwoClick() => KeyClaim(1);

    private void KeyClaim(int slot)
    {
        // Asks the data object rather than KeyBoxOne and KeyBoxTwo, which hold the numbers as of
        // the last initBoxState.
        int keys = slot == 0 ? Data.GetKeyBoxOne() : Data.GetKeyBoxTwo();
        if (keys <= 0 || PopupBusy()) return;
        // The key is taken before the chest opens. The claim time is not touched, so a running
        // cooldown goes on.
        if (slot == 0) Data.AddKeyBoxOne(-1); else Data.AddKeyBoxTwo(-1);
        initBoxState();
        Find<main>(main.NodeName)?.openBoxForShop(SlotChestId[slot], SlotTemplate[slot]);
        voice.Of(World)?.PlayBuy();
    }

    // A chest already in the popup must finish before another one opens.
    private bool PopupBusy() => Find<main>(main.NodeName)?.IsChestPopupOpen ?? false;

    /// <summary>A developer control: three keys of kind one and six of kind two.</summary>
    public void addKey()
    {
        Data.AddKeyBoxOne(3);
        Data.AddKeyBoxTwo(6);
        initBoxState();
    }

    protected override void Update()
    {
        if (!isShowBoxTime) return;
        UpdateFreeCountdowns();
        if (!isShowBoxTime) return;
        // False means that the time has come or that it lies over a day ahead, as after the clock
        // went back; CheckDailyRefresh renews the goods in both cases.
        if (!ShowRefreshCountdown()) CheckDailyRefresh();
    }

    /// <summary>Writes the time left until the goods are replaced; false when that time has come.</summary>
    private bool ShowRefreshCountdown()
    {
        long d = lastRefreshTicks - Now;
        // The same limits as in CheckDailyRefresh: exactly one day ahead still counts as valid,
        // which is what a refresh at 05:00 sharp produces.
        if (d <= 0 || d > ShopClock.RefreshPeriodTicks) return false;
        long second = d / TimeSpan.TicksPerSecond;
        if (second != shownSecond[2] && refreshTimeText is not null)
        {
            shownSecond[2] = second;
            refreshTimeText.Text = World.F("{0}后刷新", ShopClock.CountdownText(d / (double)TimeSpan.TicksPerSecond, World));
        }
        // True also when nothing was written, since the result tells about the time and not about
        // the label.
        return true;
    }

    public void UpdateFreeCountdowns()
    {
        if (freeBoxOne == 0 && lastClaimTimes[0] != 0) Countdown(0);
        if (isShowBoxTime && freeBoxTwo == 0 && lastClaimTimes[1] != 0) Countdown(1);
    }

    private void Countdown(int slot)
    {
        // The clock went back by more than a cooldown while the shop was open.
        if (ShopClock.TooFarAhead(lastClaimTimes[slot], Now, CooldownTicks(slot))) RestartCooldown(slot);
        // The division is done in double and narrowed afterwards. For slot 0, a claim 86,390
        // seconds ago leaves 10 seconds. A claim time ahead of now by up to one cooldown is kept,
        // so r can reach twice the cooldown.
        float r = SlotCooldown[slot] - (float)((Now - lastClaimTimes[slot]) / (double)TimeSpan.TicksPerSecond);
        if (r > 0) UpdateCountdownDisplay(slot, r);
        else ResetFreeBox(slot);
    }

    /// <summary>Hours, minutes and seconds left, with whole days in front from a day on.</summary>
    public static string CountdownText(float seconds) => ShopClock.CountdownText(seconds);

    public void UpdateCountdownDisplay(int index, float seconds)
    {
        // Called every frame while a slot cools down, but the text is written only when the whole
        // second changes.
        long key = (long)seconds;
        if (key == shownSecond[index]) return;
        shownSecond[index] = key;
        if (FreeTimeShow[index] is { } l) l.Text = CountdownText(seconds);
    }

    public void ResetFreeBox(int index)
    {
        // Saves the flag first, since initBoxState reads it back to choose which button to show.
        MarkFree(index);
        if (FreeTimeShow[index] is { } l) l.Text = "";
        initBoxState();
    }

    public void CheckDailyRefresh()
    {
        // The goods stay while the next time is ahead of now by no more than a day.
        if (Now < lastRefreshTicks && !ShopClock.TooFarAhead(lastRefreshTicks, Now, ShopClock.RefreshPeriodTicks)) return;
        refreshGoodsState();
        refreshDiamond(0);
        refreshCoin(0);
        // Moves the time ahead; without this the next Update would find it due and roll again.
        CalculateNextRefresh();
    }
}
