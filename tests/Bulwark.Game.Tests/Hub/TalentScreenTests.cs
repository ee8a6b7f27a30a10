/*
 * Checks the talent tree of the growth tab, from placing records on layers to paying for a talent
 * and applying its effect. OpenGrowth seeds the save, opens the hub and switches to the tab. A
 * purchase then takes two calls: touchUpSkill on a node selects it and opens the popup, and
 * unlockUpSkill buys what was selected. Results are read from the saved talent states, the saved
 * list of owned ids and the battle and team objects. Layers and positions are counted from 0.
 */
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Hub.Talents;
using Bulwark.Game.Hub.Team;

namespace Bulwark.Game.Tests.Hub;

public class TalentScreenTests
{
    /// <summary>
    /// Each state is saved under the key of its layer and position; 3 marks an owned talent. The
    /// help flags are set so that no lesson covers the screen.
    /// </summary>
    internal static Action<MemoryPrefs> Seed(int gold = 0, int fragment = 100, params (int layer, int index, int state)[] states) => p =>
    {
        p.SetInt(help.HelpKey, 1);
        p.SetInt(help.TeamHelpKey, 1);
        p.SetInt(data.GoldKey, gold);
        p.SetInt(data.FragmentKey, fragment);
        foreach (var (l, i, s) in states) p.SetInt(Key(l, i), s);
    };

    /// <summary>
    /// Must build the same text as the game's own save key, or seeded states would go unread; the
    /// invariant culture keeps the digits free of regional formatting.
    /// </summary>
    internal static string Key(int layer, int index) => "Skill_L" + layer.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_S" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The save has to be filled before the tree is built, so the seed goes to the fixture's
    /// constructor; the step lets the tab finish opening.
    /// </summary>
    private static (HubFixture f, upSkillForMain up) OpenGrowth(Action<MemoryPrefs> seed)
    {
        var f = new HubFixture(seed);
        f.OpenHub();
        f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!.selectForUp();
        f.World.Step();
        return (f, f.World.FindComponent<upSkillForMain>(upSkillForMain.NodeName)!);
    }

    /// <summary>
    /// Single throws when no node or more than one has this place, so a wrongly built tree fails
    /// here with a clear cause.
    /// </summary>
    private static upSkillContent NodeAt(upSkillForMain up, int layer, int index)
        => up.nodes.Single(n => n.myLayer == layer && n.myIndex == index);

    /// <summary>
    /// The touch comes first, because unlockUpSkill acts on the node selected last.
    /// </summary>
    private static void Buy(upSkillForMain up, int layer, int index)
    {
        NodeAt(up, layer, index).touchUpSkill();
        up.unlockUpSkill();
    }

    /// <summary>
    /// bPosition counts from 1, so a record with bPosition 2 first appears on layer 1.
    /// </summary>
    private static upSkill Rec(int id, int bPosition, int interval = 1, int isThree = 0)
        => new() { id = id, name = "t" + id, bPosition = bPosition, interval = interval, isThree = isThree };

    public static TheoryData<string, int[]> Placements => new()
    {
        // a single talent from layer 1 every 5 layers
        { "single", [1, 6, 11, 16, 21, 26, 31, 36, 41, 46, 51, 56, 61, 66, 71, 76, 81, 86, 91, 96] },
        // an interval below 1 places the talent once instead of looping for ever
        { "zeroInterval", [1] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_single_talent_repeats_by_its_interval(string which, int[] expected)
    {
        var rec = Rec(5, 2, which == "single" ? 5 : 0);
        var layers = TalentTree.Place([rec]);
        // Compares by reference in slot 0. With interval 5 the last hit is layer 96, as 101 would
        // lie past the tree's end.
        var on = Enumerable.Range(0, TalentTree.Layers).Where(l => layers[l][0] == rec).ToArray();
        Assert.Equal(expected, on);
    }

    [Fact]
    public void Three_talent_records_fill_their_layer_in_order_and_a_later_single_overwrites_slot_zero()
    {
        var a = Rec(1, 3, isThree: 1);
        var b = Rec(2, 3, isThree: 1);
        var c = Rec(3, 3, isThree: 1);
        var d = Rec(4, 3, isThree: 1);
        var later = Rec(9, 3, 50);
        // Order matters: a, b and c fill the three slots of layer 2, d finds none left, and the
        // later single then replaces a in slot 0.
        var layers = TalentTree.Place([a, b, c, d, later]);
        Assert.Equal(new upSkill?[] { later, b, c }, layers[2]);
        // The single's interval of 50 leads from layer 2 to 52, which no three-slot record touched
        // and which therefore has one slot.
        Assert.Single(layers[52]);
        Assert.Same(later, layers[52][0]);
        // An unused layer still has a slot, holding null, so callers must check for it.
        Assert.Null(layers[0][0]);
    }

    /// <summary>
    /// The cost is 100 times the layer counted from 1, so layer 9 costs 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(9, 1000)]
    [InlineData(99, 10000)]
    public void A_gold_talent_costs_one_hundred_more_per_layer(int layer, int cost) => Assert.Equal(cost, TalentTree.Cost(layer));

    [Fact]
    public void Buying_the_first_talent_pays_gold_stores_it_and_opens_the_layer_above()
    {
        var (f, up) = OpenGrowth(Seed(gold: 150));
        Assert.False(NodeAt(up, 1, 0).canUnlock);
        NodeAt(up, 0, 0).touchUpSkill();
        // Gold owned, then the price; green means affordable.
        Assert.Equal("150/100", up.coinText!.Text);
        Assert.Equal(new Color(0, 1, 0), up.coinText.Color);
        up.unlockUpSkill();

        Assert.Equal(50, f.Data.GetGold());
        // The state 3 marks the talent as owned, and its id, 0, becomes the first entry of the
        // owned list.
        Assert.Equal(3, f.Prefs.GetInt(Key(0, 0)));
        Assert.Equal("0", f.Prefs.GetString(data.hadGetUpSkill));
        Assert.False(up.upSkillUnlockNode!.ActiveSelf);
        Assert.False(NodeAt(up, 0, 0).cover!.ActiveSelf);
        Assert.True(NodeAt(up, 1, 0).canUnlock);
        Assert.True(NodeAt(up, 1, 0).upArrow!.ActiveSelf);
    }

    [Fact]
    public void Without_enough_gold_the_buy_button_does_nothing_and_the_cost_shows_red()
    {
        // One gold short of the first layer's price of 100.
        var (f, up) = OpenGrowth(Seed(gold: 99));
        NodeAt(up, 0, 0).touchUpSkill();
        Assert.Equal(new Color(1, 0, 0), up.coinText!.Color);
        up.unlockUpSkill();
        Assert.Equal(99, f.Data.GetGold());
        Assert.Equal(0, f.Prefs.GetInt(Key(0, 0)));
        // The popup stays open after a refused purchase.
        Assert.True(up.upSkillUnlockNode!.ActiveSelf);
        Assert.Equal("", f.Prefs.GetString(data.hadGetUpSkill));
    }

    [Fact]
    public void A_talent_whose_layer_below_is_not_owned_shows_only_the_not_reachable_mark()
    {
        // With plenty of gold, only the missing layer below can be the reason for the refusal.
        var (f, up) = OpenGrowth(Seed(gold: 10000));
        NodeAt(up, 1, 0).touchUpSkill();
        Assert.True(up.cannotUnlock!.ActiveSelf);
        Assert.False(up.unlockButton!.ActiveSelf);
        Assert.False(up.coinNode!.ActiveSelf);
        // Called although its button is hidden, to show that the handler itself checks whether the
        // talent can be reached.
        up.unlockUpSkill();
        Assert.Equal(10000, f.Data.GetGold());
    }

    [Fact]
    public void Each_owned_copy_of_a_repeating_talent_adds_its_id_again()
    {
        // Layers 1 to 9 are owned, which makes layer 10 reachable, while layer 0 is left to buy.
        // Layers 0 and 10 carry the same talent.
        var owned = Enumerable.Range(1, 9).Select(l => (l, 0, 3)).Append((9, 1, 3)).ToArray();
        var (f, up) = OpenGrowth(Seed(gold: 5000, states: owned));
        Buy(up, 0, 0);
        Buy(up, 10, 0);
        // Repeats are kept, so each copy counts. The list was absent from the save, and an absent
        // list is not filled from the states, so it holds the two purchases alone.
        Assert.Equal("0,0", f.Prefs.GetString(data.hadGetUpSkill));
        Assert.Equal(5000 - 100 - 1100, f.Data.GetGold());
    }

    [Theory]
    [InlineData("0,1,x")]
    [InlineData("garbage")]
    [InlineData("0,,1")]
    public void A_damaged_owned_talent_list_is_rebuilt_from_the_talent_states_before_a_purchase(string damaged)
    {
        var owned = new[] { (0, 0, 3), (1, 0, 3), (2, 0, 3) };
        var (f, up) = OpenGrowth(p =>
        {
            Seed(gold: 5000, states: owned)(p);
            p.SetString(data.hadGetUpSkill, damaged);
        });
        // Ids in slot 0 of the four lowest layers: the first three are seeded as owned and the
        // fourth is bought below.
        var ids = Enumerable.Range(0, 4).Select(l => TalentTree.Place(f.Data.upSkillData)[l][0]!.id).ToArray();
        var team = f.World.FindComponent<battleData>("battleData")!;
        // Attack is stored in percent, hence the division by 100.
        float bought = ids.Take(3).Sum(id => f.Data.upSkillData[id].attack) / 100f;
        // Checked before any purchase, so the bonuses must already rest on the rebuilt list.
        Assert.Equal(1 + bought, team.harmRatio, 4);
        Buy(up, 3, 0);
        // The three recovered ids come first and the new one is appended; adding to the damaged
        // text would have carried the damage on.
        Assert.Equal(string.Join(",", ids), f.Prefs.GetString(data.hadGetUpSkill));
        Assert.True(f.Log.Contains("is damaged; rebuilt from the talent states"));
    }

    [Fact]
    public void Owning_one_of_three_opens_the_layer_above_and_leaves_the_other_two_purchasable()
    {
        // Owning layer 8 makes all of layer 9 reachable.
        var (f, up) = OpenGrowth(Seed(gold: 5000, states: [(8, 0, 3)]));
        Buy(up, 9, 1);
        Assert.True(NodeAt(up, 10, 0).canUnlock);
        Assert.True(NodeAt(up, 9, 0).canUnlock);
        Assert.True(NodeAt(up, 9, 2).canUnlock);
        NodeAt(up, 9, 2).touchUpSkill();
        Assert.True(up.unlockButton!.ActiveSelf);
        // Only the 1000 gold for the first talent is gone, as the last touch selected a talent
        // without buying it.
        Assert.Equal(4000, f.Data.GetGold());
    }

    [Fact]
    public void An_advertisement_talent_counts_each_watch_and_is_owned_after_the_last()
    {
        // Layer 39, position 1: three advertisements, recruits the fourth team.
        var (f, up) = OpenGrowth(Seed(states: [(38, 0, 3)]));
        var node = NodeAt(up, 39, 1);
        Assert.Equal("0/3", node.adText!.Text);
        string[] seen = new string[3];
        for (int i = 0; i < 3; i++)
        {
            node.touchUpSkill();
            // Read before each watch, so the label shows the count so far: 0, 1, then 2 of 3.
            seen[i] = up.adText!.Text;
            up.unlockUpSkill();
        }
        Assert.Equal(new[] { "0/3", "1/3", "2/3" }, seen);
        // For this talent the saved state counts the watches, and the third one reaches the owned
        // value.
        Assert.Equal(3, f.Prefs.GetInt(Key(39, 1)));
        Assert.False(node.ad!.ActiveSelf);
        // Teams are numbered from 0, so 3 is the fourth.
        Assert.Equal(1, f.Data.LoadTeamLevel(3));
        Assert.Equal(3, f.Data.GetTeam());
        Assert.True(up.getSkillNode!.ActiveSelf);
        Assert.Equal("奥术议会出击", up.skillShowText!.Text);
        up.cancelGetShow();
        Assert.False(up.getSkillNode.ActiveSelf);
        Assert.Equal("", up.skillShowText.Text);
    }

    [Fact]
    public void A_failed_advertisement_changes_nothing_and_is_logged()
    {
        var (f, up) = OpenGrowth(Seed(states: [(38, 0, 3)]));
        // Test mode off and the main channel selected send the request to the refusing service.
        f.Data.isTest = false;
        f.Data.ADTYPE = data.MainAdChannel;
        f.Data.AdService = new RefusingAds();
        Buy(up, 39, 1);
        Assert.True(f.Log.Contains("广告观看失败，无法解锁技能"));
        // A watch that failed must not be counted towards the three.
        Assert.Equal(0, f.Prefs.GetInt(Key(39, 1)));
        Assert.Equal("0/3", NodeAt(up, 39, 1).adText!.Text);
    }

    /// <summary>
    /// Reports failure during the call itself, so the purchase has already been turned down when
    /// Buy returns.
    /// </summary>
    private sealed class RefusingAds : IAdService
    {
        public void ShowRewarded(Action<bool> onResult) => onResult(false);
    }

    public static TheoryData<int, int, int, int, string, bool> TeamTalents => new()
    {
        // layer, index, team, unlock slot, reward text, something shown under the reward
        { 9, 2, 0, 1, "圣光远征队获得新技能", true },
        { 19, 1, 0, 2, "圣光远征队获得新技能", true },
        { 19, 2, 1, 2, "圣殿骑士团获得新技能", true },
        { 49, 1, 0, 3, "圣光远征队获得新的队员", true },
        { 59, 1, 0, 0, "", false },
    };

    [Theory]
    [MemberData(nameof(TeamTalents))]
    public void Team_talents_unlock_their_slot_and_mark_the_team_screen_for_rebuilding(int layer, int index, int team, int slot, string text, bool shown)
    {
        // Owning position 0 of the layer below is enough to make the talent reachable.
        var (f, up) = OpenGrowth(Seed(gold: 100000, states: [(layer - 1, 0, 3)]));
        var bd = f.World.FindComponent<battleData>("battleData")!;
        // The team screen is not the open tab, so the search has to include hidden nodes.
        var ts = TeamLook.FindEvenHidden<teamSelect>(f.World, teamSelect.NodeName)!;
        // Set by hand as if the list had been built, so that a purchase asking for a rebuild can
        // be seen clearing it.
        ts.hadInitTeamList = true;
        int before = bd.getTeamUnlocks(team, slot);
        var node = NodeAt(up, layer, index);
        // Some of these talents may need more than one watch; the loop stops as soon as the talent
        // is owned, so gold talents are paid for once.
        for (int i = 0; i < 3 && !node.IsOwned; i++) Buy(up, layer, index);

        Assert.True(node.IsOwned);
        Assert.Equal(before + 1, bd.getTeamUnlocks(team, slot));
        // The unlock must reach the save as well as the running battle data.
        Assert.Equal(before + 1, f.Data.LoadTeamUnlocks(team)[slot]);
        Assert.Equal(text, up.skillShowText!.Text);
        Assert.Equal(shown, up.getSkillNode!.ActiveSelf);
        Assert.Equal(shown, up.skillShowNode!.ChildCount > 0);
        // The skill-level talent changes no member or skill list; the others make the team list rebuild.
        Assert.Equal(slot == 0, ts.hadInitTeamList);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void The_tree_opens_at_the_lowest_layer_to_buy_or_at_the_top_when_all_are_owned(bool allOwned, float normalizedFromTop)
    {
        // Marks positions 0 to 2 on each of 100 layers, without regard to how many slots a layer
        // has.
        var states = allOwned ? Enumerable.Range(0, 100).SelectMany(l => new[] { (l, 0, 3), (l, 1, 3), (l, 2, 3) }).ToArray() : [];
        var (_, up) = OpenGrowth(Seed(states: states));
        // A vertical position of 1 is the bottom of the tree, where the first purchase waits, and
        // 0 is its top.
        Assert.Equal(normalizedFromTop, up.scroll!.NormalizedPosition.Y, 3);
    }
}
