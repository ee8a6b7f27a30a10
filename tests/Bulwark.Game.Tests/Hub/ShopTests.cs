/*
 * Checks the hub shop: daily goods with their running discount, the diamond and coin advertisement
 * ladders, and the two chest slots with cooldowns and keys. Most tests build a hub through
 * WithGoods or its shorthand Gold, which store known goods and a future replacement time before
 * the shop is opened, then call the shop's click handlers and compare fields, labels and saved
 * values. Time moves only when a test changes the fixture clock, and a World.Step is then needed
 * for an open shop to notice. The remaining tests call the shop's static helpers or let it roll
 * its own goods.
 */
using System.Globalization;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Hub.Shop;

namespace Bulwark.Game.Tests.Hub;

// Hub worlds share the one "voice" instance; these run apart from other tests that press buttons.
public class ShopTests
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Leaving out the newGame flag makes the shop treat the opening as the very first one, which
    /// hands out both free chests; most tests therefore set it.
    /// </summary>
    private static Action<MemoryPrefs> Seed(int diamonds = 0, bool newGameSeen = true) => p =>
    {
        p.SetInt(help.HelpKey, 1);
        p.SetInt(data.DiamondKey, diamonds);
        if (newGameSeen) p.SetInt("newGame", 1);
    };

    /// <summary>
    /// Bundles the fixture, the hub and the shop of one test, and switches tabs the way the hub
    /// does, so leaving and returning runs the shop's real opening code.
    /// </summary>
    private sealed class Shop
    {
        public HubFixture F = null!;
        public main Hub = null!;
        public shop S = null!;
        public data D => F.Data;

        public void Open() => F.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!.selectForShop();
        public void Leave() => F.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!.selectForBattle();
    }

    /// <summary>A hub whose shop holds the given goods until tomorrow's replacement.</summary>
    private static Shop WithGoods(int[] kinds, int[] counts, int[] extras, int[] costs, int diamonds = 0, Action<MemoryPrefs>? more = null, DateTime? start = null)
    {
        // The shared seed runs first, so a test's own values in more can override it.
        var f = new HubFixture(p => { Seed(diamonds)(p); more?.Invoke(p); });
        if (start is { } t) f.Clock.NowTicks = t.Ticks;
        var hub = f.OpenHub();
        // The goods lists are parallel, one entry per slot, and must be stored before Open, which
        // reads them.
        var d = f.Data;
        d.setGoodsType(kinds);
        d.setGoodsNum(counts);
        d.setGoodsQuality(extras);
        d.setGoodsCost(costs);
        d.setGoodsScale(kinds.Select(_ => 0.8f).ToList());
        // Without a replacement time still to come, opening would roll new goods over the ones
        // just stored.
        f.Prefs.SetString(shop.LastRefreshTimeKey, shop.NextRefreshAfter(new DateTime(f.Clock.NowTicks)).Ticks.ToString(Inv));
        var s = new Shop { F = f, Hub = hub, S = f.World.FindComponent<shop>(shop.NodeName)! };
        s.Open();
        f.World.Step();
        return s;
    }

    /// <summary>
    /// Every slot becomes kind 0 (gold) with a count of 100, so a test needs to give only the
    /// prices; the number of prices sets the number of goods.
    /// </summary>
    private static Shop Gold(int[] costs, int diamonds = 0)
        => WithGoods(costs.Select(_ => 0).ToArray(), costs.Select(_ => 100).ToArray(), costs.Select(_ => 0).ToArray(), costs, diamonds);

    // buy order, discounted prices left after the purchases (-1 where bought)
    [Theory]
    [InlineData(new[] { 0 }, new[] { -1, 45, 0, 72, 54, 36 })]
    [InlineData(new[] { 0, 1 }, new[] { -1, -1, 0, 64, 48, 32 })]
    [InlineData(new[] { 2 }, new[] { 90, 45, -1, 72, 54, 36 })]
    public void Each_purchase_of_the_day_takes_another_tenth_off_the_rest(int[] buys, int[] left)
    {
        var s = Gold([100, 50, 0, 80, 60, 40], diamonds: 1000);
        // The reduction follows the number of purchases: a price of 80 reads 72 after one and 64
        // after two. In the third case the bought good costs 0 and still lowers the others to nine
        // tenths.
        foreach (int i in buys) s.S.bugGoodsClick(i);
        for (int i = 0; i < left.Length; i++)
        {
            bool bought = left[i] == -1;
            Assert.Equal(bought, s.S.hadBuyButton[i]!.ActiveSelf);
            Assert.Equal(!bought, s.S.buyButton[i]!.ActiveSelf);
            // goodsCostList keeps the undiscounted price, or -1 once bought, while
            // goodsCostListForReduce holds what the player pays now.
            if (bought) Assert.Equal(-1, s.S.goodsCostList[i]);
            else Assert.Equal(left[i], s.S.goodsCostListForReduce[i]);
            // A price of 0 is left out, as its label is not expected to be the plain number.
            if (!bought && left[i] > 0) Assert.Equal(left[i].ToString(Inv), s.S.goodsCost[i]!.Text);
        }
        // The undiscounted list with its -1 marks is what gets saved, so the discount can be
        // worked out again from it on the next opening.
        Assert.Equal(string.Join(",", s.S.goodsCostList), s.F.Prefs.GetString(data.GoodsCost));
    }

    [Fact]
    public void Without_enough_diamonds_the_price_is_red_and_buying_changes_nothing()
    {
        // 60 diamonds lie between the first two prices: 100 is out of reach and shows red, 50 is
        // affordable and stays white.
        var s = Gold([100, 50, 0, 80, 60, 40], diamonds: 60);
        Assert.Equal(new Color(1, 0, 0), s.S.goodsCost[0]!.Color);
        Assert.Equal(Color.White, s.S.goodsCost[1]!.Color);
        int gold = s.D.GetGold();
        s.S.bugGoodsClick(0);
        Assert.Equal(60, s.D.GetDiamond());
        Assert.Equal(gold, s.D.GetGold());
        // A refused purchase must not leave the -1 mark, or the good would be lost without being
        // paid for.
        Assert.Equal(100, s.S.goodsCostList[0]);
        Assert.True(s.S.buyButton[0]!.ActiveSelf);
    }

    [Fact]
    public void A_free_good_needs_no_diamonds_and_still_counts_toward_the_discount()
    {
        var s = Gold([100, 50, 0, 80, 60, 40], diamonds: 0);
        s.S.bugGoodsClick(2);
        Assert.Equal(0, s.D.GetDiamond());
        Assert.Equal(-1, s.S.goodsCostList[2]);
        // One purchase, even at price 0, takes the first good from 100 to 90.
        Assert.Equal(90, s.S.goodsCostListForReduce[0]);
    }

    // kind, count, extra value, store key that receives it, expected value
    [Theory]
    [InlineData(0, 1500, 0, data.GoldKey, 1500)]
    [InlineData(1, 7, 0, data.EnergyKey, 27)]
    [InlineData(2, 9, 3, "Blueprint_3", 9)]
    [InlineData(3, 40, 0, data.FragmentKey, 140)]
    [InlineData(4, 2, 0, data.ADFreeKey, 2)]
    [InlineData(5, 1, 1, data.BoxOneKey, 1)]
    [InlineData(5, 1, 2, data.BoxTwoKey, 1)]
    [InlineData(6, 4, 3, "Weapon_4", 1)]
    public void A_good_is_granted_by_its_kind(int kind, int count, int extra, string key, int expected)
    {
        // The good under test, then five cheap gold goods: one good per shop row.
        var s = WithGoods([kind, 0, 0, 0, 0, 0], [count, 1, 1, 1, 1, 1], [extra, 0, 0, 0, 0, 0], [10, 5, 5, 5, 5, 5], diamonds: 10);
        // The price is 10 and the player owns exactly 10, so a balance of 0 afterwards shows the
        // full price was taken.
        s.S.bugGoodsClick(0);
        Assert.Equal(0, s.D.GetDiamond());
        // The expected value is the stored total and not the gain: 7 energy gives 27 and 40
        // fragments give 140, because the player starts with 20 and 100. For kind 6 the count is
        // the equipment id, so 4 puts 1 under Weapon_4; for kind 5 the extra value picks which key
        // is credited.
        Assert.Equal(expected, s.F.Prefs.GetInt(key));
    }

    [Fact]
    public void Bought_goods_stay_bought_when_the_player_comes_back_the_same_day()
    {
        var s = Gold([100, 50, 0, 80, 60, 40], diamonds: 500);
        s.S.bugGoodsClick(1);
        // Copied to an array, because reopening may refill the same list and the comparison would
        // then prove nothing.
        var kinds = s.S.goodsTypeList.ToArray();
        s.Leave();
        // Three hours stay short of the stored replacement time, so the goods must be kept.
        s.F.Clock.Advance(TimeSpan.FromHours(3));
        s.Open();
        Assert.Equal(kinds, s.S.goodsTypeList);
        Assert.Equal(-1, s.S.goodsCostList[1]);
        Assert.True(s.S.hadBuyButton[1]!.ActiveSelf);
        // The single purchase made before leaving still counts, so 100 still reads 90.
        Assert.Equal(90, s.S.goodsCostListForReduce[0]);
    }

    [Fact]
    public void At_five_in_the_morning_the_goods_are_replaced_and_both_ladders_restart()
    {
        var s = Gold([100, 50, 0, 80, 60, 40], diamonds: 500);
        // One purchase and one step on each ladder give the replacement something to reset.
        s.S.bugGoodsClick(0);
        s.S.getDiamond();
        s.S.getCoin();
        s.Leave();
        // Set the clock to one second before the replacement and open the shop again.
        var next = shop.NextRefreshAfter(new DateTime(s.F.Clock.NowTicks));
        // The last second before the replacement must still show the old state: the countdown
        // reads one second and the diamond ladder remains at 1.
        s.F.Clock.NowTicks = next.AddSeconds(-1).Ticks;
        s.Open();
        s.F.World.Step();
        Assert.Equal("00:00:01后刷新", s.S.refreshTimeText!.Text);
        Assert.Equal(1, s.S.getDiamondNum);

        // The shop stays open across the boundary, so the replacement has to come from its
        // per-frame check and not from opening it.
        s.F.Clock.Advance(TimeSpan.FromSeconds(1));
        s.F.World.Step();
        // A -1 could come only from the purchase above, so its absence shows that new goods were
        // stored.
        Assert.DoesNotContain(-1, s.S.goodsCostList);
        Assert.Equal(0, s.S.getDiamondNum);
        Assert.Equal(0, s.S.getCoinNum);
        // The first diamond step shows its reward of 10 again at full opacity, as before it was
        // claimed.
        Assert.Equal("10", s.S.diamondNum[0]!.Text);
        Assert.Equal(1f, s.S.diamondIcon[0]!.Alpha);
        // The new replacement time is one day after the one just passed, so the goods are not
        // replaced again on the next step.
        Assert.Equal(next.AddDays(1).Ticks.ToString(Inv), s.F.Prefs.GetString(shop.LastRefreshTimeKey));
    }

    // local time, next replacement
    [Theory]
    [InlineData("2024-05-01 04:59:59", "2024-05-01 05:00:00")]
    [InlineData("2024-05-01 05:00:00", "2024-05-02 05:00:00")]
    [InlineData("2024-05-01 23:30:00", "2024-05-02 05:00:00")]
    [InlineData("2024-12-31 12:00:00", "2025-01-01 05:00:00")]
    public void The_next_replacement_is_the_coming_five_o_clock(string now, string next)
        => Assert.Equal(DateTime.Parse(next, Inv), shop.NextRefreshAfter(DateTime.Parse(now, Inv)));

    [Fact]
    public void The_ladders_pay_in_order_and_stop_after_the_fourth_advertisement()
    {
        var s = Gold([10, 10, 10, 10, 10, 10]);
        // Five rounds against four steps: the fifth call must pay nothing, leaving 110 diamonds
        // and 1100 gold.
        for (int i = 0; i < 5; i++)
        {
            s.S.getDiamond();
            s.S.getCoin();
        }
        Assert.Equal(10 + 20 + 30 + 50, s.D.GetDiamond());
        Assert.Equal(100 + 200 + 300 + 500, s.D.GetGold());
        Assert.False(s.S.diamondGetButton!.ActiveSelf);
        Assert.False(s.S.coinGetButton!.ActiveSelf);
        // The saved count stops at 4 although the handler ran five times.
        Assert.Equal(4, s.F.Prefs.GetInt(data.DiamondForShopKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_claimed_step_flies_its_reward_up_to_the_counter(bool diamonds)
    {
        var s = Gold([10, 10, 10, 10, 10, 10]);
        var hub = s.F.World.FindComponent<main>(main.NodeName)!;
        // Only the first icon is needed, since a new ladder begins at step 0.
        var icon = (diamonds ? s.S.diamondIcon : s.S.coinIcon)[0]!;
        var counter = diamonds ? hub.diamondShow! : hub.coinShow!;
        if (diamonds) s.S.getDiamond(); else s.S.getCoin();
        var flight = s.S.LastFlight;
        Assert.NotNull(flight);
        // Checked before any step runs, while the reward still sits on the icon it came from.
        Assert.True(System.Numerics.Vector2.Distance(icon.Node.Position2, flight!.Position2) < 1e-3f);
        Assert.Equal("+" + (diamonds ? 10 : 100).ToString(Inv), flight.Find("amount")!.GetComponent<Bulwark.Engine.UI.Label>()!.Text);
        // Halfway through, being closer to the counter than the icon is shows the direction
        // without fixing the easing curve.
        s.F.World.StepSeconds(shop.RewardFlight * 0.5f);
        float half = System.Numerics.Vector2.Distance(flight.Position2, counter.Node.Position2);
        Assert.True(half < System.Numerics.Vector2.Distance(icon.Node.Position2, counter.Node.Position2), "the reward does not head for its counter");
        s.F.World.StepSeconds(shop.RewardFlight * 0.5f + 0.05f);
        // By now the flight may have been removed already; if it has not, it must be resting on
        // the counter.
        Assert.True(!Bulwark.Engine.Node.Alive(flight) || System.Numerics.Vector2.Distance(flight.Position2, counter.Node.Position2) < 1e-3f);
        s.F.World.StepSeconds(0.2f);
        Assert.False(Bulwark.Engine.Node.Alive(flight));
    }

    [Fact]
    public void A_refused_advertisement_pays_nothing()
    {
        var s = Gold([10, 10, 10, 10, 10, 10]);
        // With test mode off and the main channel chosen, the request reaches the refusing service
        // below.
        s.D.isTest = false;
        s.D.ADTYPE = data.MainAdChannel;
        s.D.AdService = new RefusingAds();
        s.D.AddFreeBoxTwo(1);
        // Box counts changed behind the shop's back show on its buttons only after initBoxState
        // has run.
        s.S.initBoxState();
        s.S.getDiamond();
        s.S.AdBoxTwoClick();
        Assert.Equal(0, s.D.GetDiamond());
        Assert.Equal(0, s.S.getDiamondNum);
        // The free claim is kept after a refusal; it may be spent only when the advertisement was
        // watched.
        Assert.Equal(1, s.D.GetFreeBoxTwo());
        Assert.False(s.Hub.IsChestPopupOpen);
        Assert.True(s.F.Log.Contains("广告观看失败或取消"));
    }

    /// <summary>
    /// Answers false at once and inside the call, so the test can assert right after the click
    /// without stepping the world.
    /// </summary>
    private sealed class RefusingAds : IAdService
    {
        public void ShowRewarded(Action<bool> onResult) => onResult(false);
    }

    // seconds left, text
    [Theory]
    [InlineData(86399f, "23:59:59")]
    [InlineData(86400f, "1天00:00:00")]
    [InlineData(259199f, "2天23:59:59")]
    [InlineData(31536000f, "365天00:00:00")]
    [InlineData(61f, "00:01:01")]
    [InlineData(0.5f, "00:00:00")]
    public void Chest_countdowns_show_days_from_a_day_on(float seconds, string text)
        => Assert.Equal(text, shop.CountdownText(seconds));

    [Fact]
    public void A_replacement_time_stored_a_year_ahead_replaces_the_goods_at_once()
    {
        // Both goods start as bought, so a list without -1 proves that they were replaced.
        var s = WithGoods([0, 0], [100, 100], [0, 0], [-1, -1]);
        s.S.getDiamond();
        s.Leave();
        // Taken before reopening, so the expected replacement time is worked out from the same
        // moment the shop sees.
        long now = s.F.Clock.NowTicks;
        // A time this far ahead can come from a clock that was once set forward; honouring it
        // would freeze the goods for a year.
        s.F.Prefs.SetString(shop.LastRefreshTimeKey, new DateTime(now).AddDays(365).Ticks.ToString(Inv));
        s.Open();
        s.F.World.Step();
        Assert.DoesNotContain(-1, s.S.goodsCostList);
        Assert.Equal(0, s.S.getDiamondNum);
        Assert.Equal(shop.NextRefreshAfter(new DateTime(now)).Ticks.ToString(Inv), s.F.Prefs.GetString(shop.LastRefreshTimeKey));
        Assert.EndsWith("后刷新", s.S.refreshTimeText!.Text);
        // CountdownText adds a day part from 86400 seconds on, so its absence shows that less than
        // a day remains.
        Assert.DoesNotContain("天", s.S.refreshTimeText.Text);
    }

    [Fact]
    public void A_replacement_time_far_ahead_is_replaced_while_the_shop_stays_open()
    {
        var s = Gold([10, 10]);
        // Written straight to the open shop's field, so only the check made in each step can catch
        // it, not the one made on opening.
        s.S.lastRefreshTicks = new DateTime(s.F.Clock.NowTicks).AddDays(300).Ticks;
        s.S.goodsCostList[0] = -1;
        s.F.World.Step();
        Assert.Equal(shop.NextRefreshAfter(new DateTime(s.F.Clock.NowTicks)).Ticks, s.S.lastRefreshTicks);
        // The -1 placed in slot 0 is gone, so the goods were rolled again along with the time.
        Assert.DoesNotContain(-1, s.S.goodsCostList);
    }

    // slot, seconds the stored claim time lies ahead of now, text one second after opening, whether the stored time is kept
    [Theory]
    [InlineData(0, 365 * 86400.0, "23:59:59", false)]
    [InlineData(1, 365 * 86400.0, "2天23:59:59", false)]
    [InlineData(0, 86401.0, "23:59:59", false)]
    [InlineData(0, 3600.0, "1天00:59:59", true)]    // within a cooldown: a small clock change is honoured
    [InlineData(1, 0.0, "2天23:59:59", true)]
    public void A_claim_time_more_than_a_cooldown_ahead_counts_from_now(int slot, double aheadSeconds, string text, bool kept)
    {
        // Has to match the fixture clock's starting moment, because a corrected claim time is
        // compared with it exactly.
        long now = new DateTime(2024, 5, 1, 12, 0, 0).Ticks;
        long stored = now + HubFixture.Ticks(aheadSeconds);
        var s = WithGoods([0], [100], [0], [10], more: p =>
        {
            // Both slots are seeded as spent; a slot that is free shows no countdown.
            p.SetInt(data.FreeBoxOneKey, 0);
            p.SetInt(data.FreeBoxTwoKey, 0);
            p.SetString(slot == 0 ? data.LastFreeClaimOne : data.LastFreeClaimTwo, stored.ToString(Inv));
        });
        // The shop has already been opened by WithGoods, so any correction was made at the
        // starting moment and exactly one second has run since.
        s.F.Clock.Advance(TimeSpan.FromSeconds(1));
        s.F.World.Step();
        // Slot 0 cools down for 24 hours and slot 1 for 72. A claim 3600 s ahead leaves 24 h + 1 h
        // - 1 s, shown as one day and 00:59:59. At 86401 s it lies more than one cooldown ahead,
        // is reset to now and leaves 23:59:59.
        Assert.Equal(text, s.S.FreeTimeShow[slot]!.Text);
        long expect = kept ? stored : now;
        Assert.Equal(expect, slot == 0 ? s.D.getFreeTimeForBoxOne() : s.D.getFreeTimeForBoxTwo());
    }

    // slot, what the claim time key holds (null: nothing)
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(0, "garbage")]
    [InlineData(1, "-5")]
    [InlineData(0, "9223372036854775807")]
    public void A_spent_slot_without_a_usable_claim_time_is_free_again(int slot, string? claim)
    {
        var s = WithGoods([0], [100], [0], [10], more: p =>
        {
            p.SetInt(data.FreeBoxOneKey, 0);
            p.SetInt(data.FreeBoxTwoKey, 0);
            // With null the key stays absent; the other cases store text that is no number, a
            // negative value or one beyond what a DateTime can hold.
            if (claim is not null) p.SetString(slot == 0 ? data.LastFreeClaimOne : data.LastFreeClaimTwo, claim);
            // the other slot is spent a minute ago and keeps its cooldown
            long minuteAgo = new DateTime(2024, 5, 1, 11, 59, 0).Ticks;
            p.SetString(slot == 0 ? data.LastFreeClaimTwo : data.LastFreeClaimOne, minuteAgo.ToString(Inv));
        });
        // Without a start time the cooldown could never end, so the slot is given back and not
        // left locked.
        Assert.Equal(1, slot == 0 ? s.D.GetFreeBoxOne() : s.D.GetFreeBoxTwo());
        // Slot 0 is claimed through the free button and slot 1 through the advertisement button,
        // hence the two arrays.
        Assert.True((slot == 0 ? s.S.FreeGetButton : s.S.AdGetButton)[slot]!.ActiveSelf);
        // The repair must touch only the damaged slot; the other, spent a minute ago, stays at 0.
        Assert.Equal(0, slot == 0 ? s.D.GetFreeBoxTwo() : s.D.GetFreeBoxOne());
        Assert.True(s.F.Log.Contains("has no usable claim time"));
    }

    // weights gold, energy, blueprints, fragments, tickets, keys, equipment; draw; kind
    [Theory]
    [InlineData(50, 50, 0, 0, 0, 0, 0, 49, 0)]
    [InlineData(50, 50, 0, 0, 0, 0, 0, 50, 1)]
    [InlineData(0, 0, 70, 30, 0, 0, 0, 70, 3)]
    [InlineData(0, 0, 0, 0, 40, 60, 0, 39, 4)]
    [InlineData(0, 0, 0, 0, 0, 50, 50, 50, 6)]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, 6)]
    public void The_kind_of_a_good_is_the_first_whose_running_weight_exceeds_the_draw(int c, int e, int sc, int fr, int ad, int key, int w, int h, int kind)
    {
        // With blueprints 70, fragments 30 and a draw of 70, the running sum is 70 after
        // blueprints, which does not exceed the draw, then 100 after fragments, so kind 3 wins.
        // When every weight is 0 nothing exceeds the draw and the result falls to 6, equipment.
        var row = new reduceShop { coinPer = c, energyPer = e, scrollPer = sc, fragPer = fr, adPer = ad, keyPer = key, weaponPer = w };
        Assert.Equal(kind, shop.KindFor(row, h));
    }

    [Fact]
    public void A_first_opening_rolls_one_good_per_row_and_stores_them()
    {
        // No goods and no replacement time are stored, which makes the shop roll on opening.
        var f = new HubFixture(Seed());
        f.OpenHub();
        f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!.selectForShop();
        var s = f.World.FindComponent<shop>(shop.NodeName)!;
        int rows = f.Data.reduceShopData.Length;
        Assert.Equal(rows, s.goodsTypeList.Count);
        Assert.Equal(rows, f.Data.getGoodsCost().Count);
        for (int i = 0; i < rows; i++)
        {
            var r = f.Data.reduceShopData[i];
            // Both ends of the range are allowed.
            Assert.InRange(s.goodsCostList[i], r.costMin, r.costMax);
            // For kind 6 goodsNumList holds the equipment id and not an amount, so it can be
            // looked up to compare the quality with the row's.
            if (s.goodsTypeList[i] == 6) Assert.Equal(r.weaponQuality, f.Data.getWeaponData(s.goodsNumList[i]).quality);
            Assert.False(string.IsNullOrEmpty(s.goodsName[i]!.Text));
        }
        Assert.True(f.Prefs.HasKey(shop.LastRefreshTimeKey));
    }

    [Fact]
    public void The_very_first_opening_makes_both_chest_slots_free()
    {
        // Leaves the newGame flag out, the only difference from the other first opening.
        var f = new HubFixture(Seed(newGameSeen: false));
        f.OpenHub();
        f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!.selectForShop();
        var s = f.World.FindComponent<shop>(shop.NodeName)!;
        // Each slot shows just its own kind of button: free for slot 0, advertisement for slot 1.
        Assert.True(s.FreeGetButton[0]!.ActiveSelf);
        Assert.True(s.AdGetButton[1]!.ActiveSelf);
        Assert.False(s.FreeGetButton[1]!.ActiveSelf);
        Assert.False(s.AdGetButton[0]!.ActiveSelf);
        Assert.Equal(1, f.Data.GetFreeBoxOne());
        Assert.Equal(1, f.Data.GetFreeBoxTwo());
    }

    // slot, cooldown in hours, text one second after the claim
    [Theory]
    [InlineData(0, 24, "23:59:59")]
    [InlineData(1, 72, "2天23:59:59")]
    public void A_free_claim_opens_the_chest_and_the_slot_comes_back_after_its_cooldown(int slot, int hours, string firstText)
    {
        var s = Gold([10, 10, 10, 10, 10, 10]);
        // Both slots are made free, so a claim on one cannot pass by chance because the other was
        // empty.
        s.D.AddFreeBoxOne(1);
        s.D.AddFreeBoxTwo(1);
        s.S.initBoxState();
        // Read before the click, since the claim time stored must be the moment of the claim.
        long claimedAt = s.F.Clock.NowTicks;
        if (slot == 0) s.S.FreeBoxOneClick(); else s.S.AdBoxTwoClick();
        Assert.True(s.Hub.IsChestPopupOpen);
        Assert.Equal(slot == 0 ? 5 : 14, s.Hub.openBox!.GetComponent<Bulwark.Game.Hub.Chests.openBox>()!.myBoxID);
        Assert.Equal(claimedAt, slot == 0 ? s.D.getFreeTimeForBoxOne() : s.D.getFreeTimeForBoxTwo());
        Assert.Equal(0, slot == 0 ? s.D.GetFreeBoxOne() : s.D.GetFreeBoxTwo());
        // Spent and no key: no button at all.
        Assert.False(s.S.FreeGetButton[slot]!.ActiveSelf);
        Assert.False(s.S.AdGetButton[slot]!.ActiveSelf);
        Assert.False(s.S.KeyGetButton[slot]!.ActiveSelf);

        // The popup is closed before time moves on, so the countdown is checked with the shop in
        // view.
        s.Hub.openBoxEnd(true);
        s.F.Clock.Advance(TimeSpan.FromSeconds(1));
        s.F.World.Step();
        Assert.Equal(firstText, s.S.FreeTimeShow[slot]!.Text);

        // Set to exactly the claim time plus the cooldown: the slot must return at that instant,
        // not a step later.
        s.F.Clock.NowTicks = claimedAt + TimeSpan.FromHours(hours).Ticks;
        s.F.World.Step();
        Assert.Equal(1, slot == 0 ? s.D.GetFreeBoxOne() : s.D.GetFreeBoxTwo());
        Assert.Equal("", s.S.FreeTimeShow[slot]!.Text);
        Assert.True((slot == 0 ? s.S.FreeGetButton : s.S.AdGetButton)[slot]!.ActiveSelf);
        Assert.False(s.F.Prefs.HasKey(slot == 0 ? "LastFreeClaim_0" : "LastFreeClaim_1"));
    }

    [Fact]
    public void A_key_claim_spends_one_key_and_leaves_the_cooldown_alone()
    {
        var s = Gold([10, 10, 10, 10, 10, 10]);
        s.D.AddFreeBoxOne(0);
        // Two hours into a 24-hour cooldown, so the free claim is not available and only a key can
        // open the chest.
        long claimed = s.F.Clock.NowTicks - TimeSpan.FromHours(2).Ticks;
        s.D.setFreeTimeForBoxOne(claimed);
        s.D.AddKeyBoxOne(2);
        s.S.initBoxState();
        Assert.True(s.S.KeyGetButton[0]!.ActiveSelf);
        // Keys owned, then keys needed for one chest.
        Assert.Equal("2/1", s.S.KeyNumberShow[0]!.Text);

        s.S.KeyBoxOneClick();
        Assert.Equal(1, s.D.GetKeyBoxOne());
        // Restarting the cooldown here would make the player wait longer for having used a key.
        Assert.Equal(claimed, s.D.getFreeTimeForBoxOne());
        Assert.True(s.Hub.IsChestPopupOpen);
        // A second chest waits for the first to close.
        s.S.KeyBoxOneClick();
        // The click is ignored while the popup is open, so no key is lost on a chest that cannot
        // be shown.
        Assert.Equal(1, s.D.GetKeyBoxOne());
    }

    [Fact]
    public void A_shop_chest_brings_the_shop_back_when_it_closes()
    {
        var s = Gold([10, 10, 10, 10, 10, 10]);
        s.D.AddKeyBoxTwo(1);
        s.S.initBoxState();
        s.S.KeyBoxTwoClick();
        // The shop is hidden while the chest is open, which is why closing it has to bring the
        // shop back.
        Assert.False(s.Hub.shopNode!.ActiveSelf);
        // Touches the chest through its stages as a player would. Each round waits until touching
        // is allowed, at most 300 steps, and the 40 rounds keep a chest that never closes from
        // hanging the test.
        for (int guard = 0; guard < 40 && s.Hub.IsChestPopupOpen; guard++)
        {
            for (int i = 0; i < 300 && !s.Hub.touchForBox!.ActiveSelf; i++) s.F.World.Step();
            s.Hub.touchBox();
            s.F.World.StepSeconds(0.5f);
        }
        Assert.False(s.Hub.IsChestPopupOpen);
        Assert.True(s.Hub.shopNode.ActiveSelf);
        Assert.True(s.Hub.bottomNode!.ActiveSelf);
        // The stage view must stay hidden, or closing the chest would have led to the battle tab.
        Assert.False(s.Hub.stageNode!.ActiveSelf);
        // The only key was spent, so the button has to go.
        Assert.False(s.S.KeyGetButton[1]!.ActiveSelf);
    }
}
