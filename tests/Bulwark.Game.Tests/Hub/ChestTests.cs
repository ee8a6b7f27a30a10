/*
 * Checks the hub's chests from the draw of their contents to the popup that reveals them. Touching
 * an openable chest in the row stores the rewards at once and then shows the popup, where each tap
 * moves to the next reward until a final layout lists them all and one more tap closes it. Most
 * tests go through HubFixture with a seeded stage and wave, since these decide which chests open.
 * The draw tests instead put an openBox on a bare node and call openBoxForGoods directly, without
 * any popup.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Hub.Chests;

namespace Bulwark.Game.Tests.Hub;

// Hub worlds share the one "voice" instance; these run apart from other tests that press buttons.
public class ChestTests
{
    /// <summary>
    /// Stage and wave are the furthest point reached, not the stage the test looks at.
    /// </summary>
    private static Action<MemoryPrefs> Seed(int stage, int wave) => p =>
    {
        p.SetInt(data.StageKey, stage);
        p.SetInt(data.WaveKey, wave);
        p.SetInt(help.HelpKey, 1);
    };

    /// <summary>
    /// The row shows the chests of the current stage, so the index is a place in that row and must
    /// be looked up again after a stage switch.
    /// </summary>
    private static openBox Row(main hub, int i) => hub.boxForStage[i].GetComponent<openBox>()!;

    /// <summary>Taps through the popup until it closes; returns how many rewards were revealed one by one.</summary>
    private static int TapThrough(HubFixture f, main hub)
    {
        int reveals = 0;
        // At most 60 taps, so a popup that never closes ends in the assertion below the loop and
        // not in an endless test.
        for (int guard = 0; guard < 60 && hub.boxShowNode!.ActiveSelf; guard++)
        {
            // A tap is offered only once the reward has arrived; waiting up to 300 frames keeps
            // this helper from cutting the arrival short, which would reveal the rest together and
            // lower the count.
            for (int i = 0; i < 300 && !hub.touchForBox!.ActiveSelf; i++) f.World.Step();
            Assert.True(hub.touchForBox!.ActiveSelf, "the popup never offered a tap");
            // Read before the tap, because the tap changes the state. The tap on the final layout
            // closes the popup and reveals nothing, so it is not counted.
            bool final = hub.closeIconNode!.ActiveSelf;
            if (!final) reveals++;
            hub.touchBox();
            f.World.StepSeconds(0.5f);
        }
        Assert.False(hub.boxShowNode!.ActiveSelf);
        return reveals;
    }

    // weapon thresholds, roll, quality (0 = the draw yields nothing)
    [Theory]
    [InlineData(80, 20, 0, 0, 0, 1)]
    [InlineData(80, 20, 0, 0, 79, 1)]
    [InlineData(80, 20, 0, 0, 80, 2)]
    [InlineData(80, 20, 0, 0, 99, 2)]
    [InlineData(30, 35, 25, 5, 64, 2)]
    [InlineData(30, 35, 25, 5, 65, 3)]
    [InlineData(30, 35, 25, 5, 94, 4)]
    [InlineData(30, 35, 25, 5, 95, 0)]
    [InlineData(0, 40, 45, 15, 0, 2)]
    public void Weapon_quality_follows_the_running_thresholds(int p1, int p2, int p3, int p4, int roll, int quality)
    {
        var b = new box { weaponPer1 = p1, weaponPer2 = p2, weaponPer3 = p3, weaponPer4 = p4 };
        // The chances add up to running limits and the first limit above the roll wins. For 30,
        // 35, 25 and 5 the limits are 30, 65, 90 and 95: a roll of 64 gives quality 2, 65 gives 3,
        // 94 gives 4, and 95 lies past them all and gives 0.
        Assert.Equal(quality, openBox.QualityFor(roll, b));
    }

    // reward index, final position
    [Theory]
    [InlineData(0, -250, -90)]
    [InlineData(4, 250, -90)]
    [InlineData(5, -250, -215)]
    [InlineData(11, -125, -340)]
    public void Rewards_are_laid_out_five_to_a_row(int n, float x, float y)
        => Assert.Equal(new Vector3(x, y, 0), main.RewardSlot(n));

    // reached stage, reached wave, stage shown, chest index, openable
    [Theory]
    [InlineData(1, 3, 1, 0, false)]
    [InlineData(1, 4, 1, 0, true)]
    [InlineData(1, 4, 1, 1, false)]
    [InlineData(1, 9, 1, 2, true)]
    [InlineData(2, 1, 1, 0, true)]
    [InlineData(2, 1, 1, 2, true)]
    [InlineData(2, 1, 3, 0, false)]
    public void A_row_chest_opens_once_its_wave_is_behind_the_player(int stage, int wave, int shown, int index, bool openable)
    {
        var f = new HubFixture(Seed(stage, wave));
        var hub = f.OpenHub();
        while (hub.currentStage > shown) hub.leftSwitchStage();
        while (hub.currentStage < shown) hub.rightSwitchStage();
        Assert.Equal(3, hub.boxForStage.Count);
        // The first chest of stage 1 belongs to wave 3, so having reached wave 3 is not enough and
        // wave 4 is. Reaching stage 2 opens all of stage 1's chests, while those of stage 3 stay
        // shut.
        Assert.Equal(openable, Row(hub, index).canOpen);
        var anim = hub.boxForStage[index].GetComponent<SkeletonAnimation>()!;
        // Only an openable chest plays its animation; the others are frozen at time scale 0.
        Assert.Equal(openable ? 1f : 0f, anim.TimeScale);
    }

    [Fact]
    public void The_first_chest_of_stage_one_grants_its_contents_before_the_first_reveal_and_reveals_them_one_by_one()
    {
        var f = new HubFixture(Seed(1, 4));
        var hub = f.OpenHub();
        var d = f.Data;
        // Balances before opening, so the checks below measure only what the chest adds.
        int gold = d.GetGold(), frags = d.GetFragment();
        Assert.Equal("1-3", hub.waveForBoxNode[0]!.Text);

        Row(hub, 0).touchForBox();
        // Granted at once: a leaving player loses nothing.
        Assert.Equal(1, f.Prefs.GetInt("Stage_1_Box_0"));
        Assert.Equal(gold + 100, d.GetGold());
        Assert.Equal(frags + 20, d.GetFragment());
        Assert.Equal(1, d.LoadWeaponQuantity(1));
        // Which kinds are drawn is left to chance, so only the total over all six kinds can be
        // checked.
        int blueprints = 0;
        for (int i = 0; i < 6; i++) blueprints += d.LoadBlueprintQuantity(i);
        Assert.Equal(3, blueprints);
        Assert.False(hub.stageNode!.ActiveSelf);
        Assert.False(hub.topNode!.ActiveSelf);
        Assert.True(hub.boxShowNode!.ActiveSelf);

        // The first reveal is the sure weapon, with its quality caption.
        for (int i = 0; i < 200 && !hub.touchForBox!.ActiveSelf; i++) f.World.Step();
        var w = d.getWeaponData(1);
        Assert.Equal(w.name, hub.iconName!.Text);
        Assert.Equal(RewardQuality.Name(w.quality), hub.iconQuantity!.Text);

        // Weapon, blueprint, gold, fragments.
        Assert.Equal(4, TapThrough(f, hub));
        Assert.True(hub.stageNode.ActiveSelf);
        Assert.True(hub.topNode.ActiveSelf);
        Assert.True(hub.bottomNode!.ActiveSelf);
        Assert.Empty(hub.rewardIcon);
        Assert.True(f.Log.Contains("开宝箱结束"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skip_or_a_tap_while_a_reward_arrives_shows_all_the_rest_at_once(bool skipButton)
    {
        var f = new HubFixture(Seed(1, 4));
        var hub = f.OpenHub();
        Row(hub, 0).touchForBox();
        // The popup has its own openBox component, separate from the one in the row, and it
        // carries the reward count and isEnd.
        var box = hub.openBox!.GetComponent<openBox>()!;
        // There must be more than one reward, or showing the rest at once would look the same as a
        // normal reveal.
        int rewards = box.RewardCount;
        Assert.True(rewards > 1);
        // The first reward is on its way (the chest is still opening).
        f.World.StepSeconds(0.2f);
        Assert.False(hub.touchForBox!.ActiveSelf);
        // touchForBox is still inactive at this moment; only its place on the canvas is used, to
        // aim the tap.
        var at = Bulwark.Engine.UI.Ui.ScreenPoint(skipButton ? hub.skipBoxButton! : hub.touchForBox!);
        f.World.Input.PointerDown(0, at);
        f.World.Step();
        f.World.Input.PointerUp(0, at);
        f.World.Step();
        Assert.True(box.isEnd);
        for (int i = 0; i < 180 && !hub.closeIconNode!.ActiveSelf; i++) f.World.Step();
        Assert.True(hub.closeIconNode!.ActiveSelf, "the final layout never came");
        Assert.False(hub.skipBoxButton!.ActiveSelf);
        Assert.Equal(rewards, hub.rewardIcon.Count(i => i.ActiveSelf));
        // Skipping must leave the icons in the same slots as the final layout, including the one
        // that was still moving.
        for (int n = 0; n < hub.rewardIcon.Count; n++) Assert.Equal(main.RewardSlot(n), hub.rewardIcon[n].LocalPosition);
        // Zero reveals means that the skip went straight to the final layout and a single tap
        // closed it.
        Assert.Equal(0, TapThrough(f, hub));
    }

    [Fact]
    public void An_opened_chest_ignores_taps_and_stays_open_after_a_stage_switch()
    {
        var f = new HubFixture(Seed(2, 1));
        var hub = f.OpenHub();
        // With stage 2 reached, every chest of stage 1 can be opened, so the chest is touched one
        // stage back.
        hub.leftSwitchStage();
        var chest = Row(hub, 1);
        chest.touchForBox();
        TapThrough(f, hub);
        int gold = f.Data.GetGold();
        chest.touchForBox();
        Assert.False(hub.boxShowNode!.ActiveSelf);
        Assert.Equal(gold, f.Data.GetGold());

        // Going away and back makes the row show stage 1 again, so the opened state has to come
        // from the store.
        hub.rightSwitchStage();
        hub.leftSwitchStage();
        f.World.Step();
        var again = Row(hub, 1);
        Assert.False(again.canOpen);
        var anim = hub.boxForStage[1].GetComponent<SkeletonAnimation>()!;
        Assert.Equal("open_idle", anim.CurrentName);
        // The open_idle pose is held still, as for any chest that cannot be opened.
        Assert.Equal(0f, anim.TimeScale);
    }

    [Fact]
    public void Blueprint_kinds_never_repeat_and_never_exceed_the_blueprints_there_are()
    {
        var f = new HubFixture(Seed(1, 1));
        f.OpenHub();
        var node = f.World.CreateNode("probe");
        var chest = node.AddComponent<openBox>();
        // Nine different kinds are asked for with certainty, two pieces of each. The expected
        // number of kinds is what the item table holds, so the draw has to stop once every kind is
        // used.
        chest.boxData = new box { paperPer = 100, minPaperType = 9, maxPaperType = 9, minPaperNum = 2, maxPaperNum = 2 };
        // A draw that kept looking for an unused kind after the last one was taken would not end,
        // so it is run through Bounded.
        Bounded.Run(chest.openBoxForGoods);
        var blueprints = f.Data.getItemDataByType(1);
        Assert.Equal(blueprints.Count, chest.paperList.Count);
        Assert.Equal(blueprints.Count, chest.paperList.Distinct().Count());
        for (int i = 0; i < blueprints.Count; i++) Assert.Equal(2, f.Data.LoadBlueprintQuantity(i));
    }

    [Fact]
    public void Thresholds_below_one_hundred_may_yield_fewer_weapons_than_drawn()
    {
        var f = new HubFixture(Seed(1, 1));
        f.OpenHub();
        int total = 0, empty = 0;
        for (int k = 0; k < 40; k++)
        {
            var chest = f.World.CreateNode("probe" + k).AddComponent<openBox>();
            // Only a roll of 0-9 gives a weapon.
            chest.boxData = new box { weaponPer = 100, minWeaponNum = 3, maxWeaponNum = 3, weaponPer1 = 10 };
            // Each chest draws three times at a 10% chance, so the 120 draws give about 12
            // weapons. All three succeed once in a thousand chests, which leaves the limits of 30
            // and 40 a wide margin.
            chest.openBoxForGoods();
            Assert.InRange(chest.weaponList.Count, 0, 3);
            Assert.All(chest.weaponList, w => Assert.Equal(1, w.quality));
            total += chest.weaponList.Count;
            if (chest.weaponList.Count < 3) empty++;
        }
        Assert.True(empty > 30);
        Assert.True(total < 40);
    }

    [Fact]
    public void An_empty_chest_goes_straight_to_the_final_layout_and_one_tap_closes_it()
    {
        var tables = HubFixture.LoadShipped();
        // Every chance and amount is left at 0, so the draw yields nothing at all. The slot and
        // the id are both 5, the number passed to openBoxForShop below.
        tables.box[5] = new box { id = 5, boxLevel = 2 };
        var f = new HubFixture(Seed(1, 1), tables);
        var hub = f.OpenHub();
        int gold = f.Data.GetGold();
        hub.openBoxForShop(5, 1);
        Assert.Equal(0, TapThrough(f, hub));
        Assert.Equal(gold, f.Data.GetGold());
        Assert.False(hub.boxShowNode!.ActiveSelf);
    }
}
