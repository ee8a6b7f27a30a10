/*
 * Covers the battle's manage object: number text and chest rolls as pure functions, then rewards,
 * stage progress, skill energy, team buffs and damage popups in a running BattleRig. Reward tests
 * set boxData, and wave where it counts, by hand before calling openBoxForGoods, whose argument
 * says whether the battle was won. Buff tests place heroes with rig.Hero, which leaves the buffs
 * worked out, and then cause a death or a transformation, which makes manage work them out again.
 * Popup tests read LastPopup after each call, because hits may reuse an existing number.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Battle;

public class ManageTests
{
    /// <summary>
    /// A ten at the very start is written without its leading one (十五), yet inside a larger number
    /// it keeps it (一千零一十). A gap between digits gives a single 零, trailing zeros give none, a
    /// negative number gives an empty text, and a number as large as 1234567890 stays in plain
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(0, "零")]
    [InlineData(10, "十")]
    [InlineData(11, "十一")]
    [InlineData(15, "十五")]
    [InlineData(20, "二十")]
    [InlineData(100, "一百")]
    [InlineData(105, "一百零五")]
    [InlineData(1010, "一千零一十")]
    [InlineData(100000, "十万")]
    [InlineData(-3, "")]
    [InlineData(1234567890, "1234567890")]
    public void Chinese_numerals(int n, string text) => Assert.Equal(text, manage.ConvertToChineseNumber(n));

    /// <summary>
    /// Each lower bound belongs to the higher chest: 29 still gives 0 and 30 gives 3. Over draws
    /// from 0 to 99 the five results cover 30, 30, 20, 15 and 5 values.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(29, 0)]
    [InlineData(30, 3)]
    [InlineData(59, 3)]
    [InlineData(60, 6)]
    [InlineData(79, 6)]
    [InlineData(80, 9)]
    [InlineData(94, 9)]
    [InlineData(95, 12)]
    [InlineData(99, 12)]
    public void Chest_roll(int draw, int chest) => Assert.Equal(chest, manage.ChestForDraw(draw));

    /// <summary>
    /// The opening is already skipped in the returned rig, so a test can call into manage at once.
    /// </summary>
    private static BattleRig Rig(box[]? boxes = null, weapon[]? weapons = null, item[]? items = null, int stage = 1)
        => new BattleRig(BattleTables.Make(boxes: boxes, weapons: weapons, items: items), stage: stage).SkipOpening();

    /// <summary>
    /// Callers give all thirteen rows the same content, so a result does not depend on which chest
    /// row is read.
    /// </summary>
    private static box[] Boxes(Func<int, box> make) => Enumerable.Range(0, 13).Select(make).ToArray();

    [Fact]
    public void A_defeat_in_wave_four_grants_nothing()
    {
        var rig = Rig();
        rig.Manage.wave = 4;
        rig.Manage.boxData = rig.Data.getBoxData(0);
        // The argument false marks a defeat. In wave 4 that returns without a reward, so neither
        // the flag nor the stored gold changes.
        rig.Manage.openBoxForGoods(false);
        Assert.False(rig.Manage.hadReward);
        Assert.Equal(0, rig.Data.GetGold());
    }

    [Fact]
    public void A_defeat_in_wave_seven_scales_by_a_fifth_before_truncating()
    {
        // All chances are 100 and each range is a single number, which leaves the defeat factor as
        // the one thing that shapes the result: 100 coins × 0.2 = 20, and 3 weapons × 0.2 = 0.6,
        // cut to 0.
        var rig = Rig(boxes: Boxes(i => new box { id = i, weaponPer = 100, minWeaponNum = 3, maxWeaponNum = 3, weaponPer1 = 100, coinPer = 100, minCoinNum = 100, maxCoinNum = 100 }));
        rig.Manage.wave = 7;
        rig.Manage.boxData = rig.Data.getBoxData(0);
        rig.Manage.openBoxForGoods(false);
        Assert.True(rig.Manage.hadReward);
        Assert.Empty(rig.Manage.weaponList);
        Assert.InRange(rig.Manage.coin, 20, 20);
        // The coins must reach the saved gold too, not just the field that the panel shows.
        Assert.Equal(20, rig.Data.GetGold());
    }

    [Fact]
    public void Equipment_of_a_quality_nobody_made_gives_nothing_and_too_many_blueprint_kinds_draw_each_once()
    {
        // The box asks for the impossible twice: equipment of quality 4 where the table holds only
        // quality 1, and nine blueprint kinds where only two items have type 1. The item of type 2
        // must not be drawn to fill the gap.
        var rig = Rig(
            boxes: Boxes(i => new box { id = i, weaponPer = 100, minWeaponNum = 4, maxWeaponNum = 4, weaponPer4 = 100, paperPer = 100, minPaperType = 9, maxPaperType = 9, minPaperNum = 2, maxPaperNum = 3 }),
            weapons: new[] { new weapon { id = 0, quality = 1, suit = 1, part = 1 } },
            items: new[] { new item { id = 0, name = "a", type = 1 }, new item { id = 1, name = "b", type = 1 }, new item { id = 2, name = "x", type = 2 } });
        rig.Manage.boxData = rig.Data.getBoxData(0);
        // The draw runs under a bound because a loop that went on looking for the missing quality
        // or a third kind would hang the test run.
        Bounded.Run(() => rig.Manage.openBoxForGoods(true));
        Assert.Empty(rig.Manage.weaponList);
        Assert.Equal(2, rig.Manage.paperList.Count);
        Assert.Equal(2, rig.Manage.paperList.Distinct().Count());
        // paperList and paperNum run in parallel: entry i holds the item and its amount. The
        // amount must also be stored under the id of that item, whichever order the draw produced.
        for (int i = 0; i < 2; i++) Assert.Equal(rig.Manage.paperNum[i], rig.Data.LoadBlueprintQuantity(rig.Manage.paperList[i] == rig.Data.itemData[0] ? 0 : 1));
    }

    [Fact]
    public void A_chest_with_every_chance_at_zero_grants_an_empty_panel()
    {
        // A box with nothing but an id has every chance and amount at zero. Opening it still
        // counts as a reward given, since hadReward turns true with empty contents.
        var rig = Rig(boxes: Boxes(i => new box { id = i }));
        rig.Manage.boxData = rig.Data.getBoxData(0);
        rig.Manage.openBoxForGoods(true);
        Assert.True(rig.Manage.hadReward);
        Assert.Empty(rig.Manage.weaponList);
        Assert.Equal(0, rig.Manage.coin + rig.Manage.diamond + rig.Manage.fragment);
    }

    [Theory]
    [InlineData(100, 100, 100)] // the last stage unlocks nothing after it
    [InlineData(5, 5, 6)]
    [InlineData(3, 5, 5)]       // a stage below the furthest stores no progress
    public void Victory_stores_stage_progress(int stage, int furthest, int storedAfter)
    {
        // Every stage gets one wave, so a single nextWave call wins the battle. The third value of
        // the table's stage column repeats in twenties: row 21 has 1 again and row 100 has 20. The
        // furthest stage is stored before the battle starts.
        var rig = new BattleRig(BattleTables.Make(waves: Enumerable.Range(1, 100).Select(s => BattleTables.Wave(s, 1, 1, stage: (s - 1) % 20 + 1)).ToArray()), stage: stage,
            beforeBattle: d => d.AddStage(furthest)).SkipOpening();
        Assert.Equal(1, rig.Manage.maxWave);
        rig.Manage.isEnd = false;
        rig.Manage.nextWave();
        // Progress moves on by one only when the stage just won is the furthest: 5 of 5 stores 6,
        // while 3 of 5 leaves 5. Stage 100 stays at 100.
        Assert.Equal(storedAfter, rig.Data.GetStage());
        Assert.False(rig.Data.LoadBattleInterrupted());
        Assert.True(rig.Manage.gameEnd!.ActiveSelf);
    }

    [Fact]
    public void The_refill_speed_bonus_applies_once_per_wave_not_compounding()
    {
        var rig = Rig();
        rig.Team.energyRestore = 2;
        // Three calls stand for three waves. The interval has to be worked out from the base each
        // time; dividing the current value again would end at an eighth of the base instead of
        // half.
        rig.Manage.gameBegin();
        rig.Manage.gameBegin();
        rig.Manage.gameBegin();
        Assert.Equal(manage.BaseEnergyInterval / 2, rig.Manage.energyInterval);
    }

    [Fact]
    public void Energy_refills_one_point_per_interval_and_stops_when_full()
    {
        var rig = Rig();
        rig.Manage.gameBegin();
        // The low cap lets the energy fill up within ten seconds. Once full, energyTime must stand
        // still, which the unchanged value after another second shows.
        rig.Manage.maxSkillEnergy = 5;
        rig.Seconds(10);
        Assert.Equal(5, rig.Manage.skillEnergy);
        float left = rig.Manage.energyTime;
        rig.Seconds(1);
        Assert.Equal(left, rig.Manage.energyTime);
    }

    [Fact]
    public void The_stage_caption_uses_chinese_numerals()
    {
        // Three rows share stage 12 and number its waves 1 to 3; their count is what the wave text
        // shows after the slash.
        var rig = new BattleRig(BattleTables.Make(waves: new[] { BattleTables.Wave(0, 1, 1, stage: 12), BattleTables.Wave(1, 2, 1, stage: 12), BattleTables.Wave(2, 3, 1, stage: 12) }), stage: 12).SkipOpening();
        Assert.Equal("第十二关", rig.Manage.stageText!.Text);
        Assert.Equal("1 / 3", rig.Manage.waveText!.Text);
    }

    /// <summary>
    /// The edges belong to the reach. Kind 1 accepts offsets up to 150 on both axes and kind 2 up
    /// to 200; kind 3 wants at least 50 to the right and at most 150 up or down, and kind 4 at
    /// least 50 to the left.
    /// </summary>
    [Theory]
    [InlineData(1, 150, 0, true)]
    [InlineData(1, 151, 0, false)]
    [InlineData(1, -150, 150, true)]
    [InlineData(2, 200, -200, true)]
    [InlineData(2, 201, 0, false)]
    [InlineData(3, 50, 150, true)]
    [InlineData(3, 49, 0, false)]
    [InlineData(3, 50, 151, false)]
    [InlineData(4, -50, 0, true)]
    [InlineData(4, -49, 0, false)]
    public void Buff_reach_edges(int kind, float dx, float dy, bool reached)
    {
        var d = new Vector2(dx, dy);
        bool r = kind switch { 1 => manage.ReachType1(d), 2 => manage.ReachType2(d), 3 => manage.ReachType3(d), _ => manage.ReachType4(d) };
        Assert.Equal(reached, r);
    }

    [Fact]
    public void Neighbours_keep_the_strongest_attack_buff_and_a_dead_giver_gives_nothing()
    {
        // Two givers with 0.1 and 0.2 reach the same hero. The stronger one counts alone, so the
        // receiver gets 0.2 and not a sum of 0.3.
        var heroes = new[] { BattleTables.Hero(0), BattleTables.Hero(1, addType: 1, addValue: 0.1), BattleTables.Hero(2, addType: 1, addValue: 0.2) };
        var rig = new BattleRig(BattleTables.Make(heroes: heroes)).SkipOpening();
        var receiver = rig.Hero(0, 0, 0);
        var weak = rig.Hero(5, 100, 0);
        var strong = rig.Hero(10, -100, 0);
        // The buff is already included in harmRatio, so it is taken out first to get the value
        // that both later sums start from.
        float baseRatio = receiver.harmRatio - receiver.buff1;
        Assert.True(receiver.isGetBuff[0]);
        Assert.Equal(0.2f, receiver.buff1, 4);
        Assert.Equal(baseRatio + 0.2f, receiver.harmRatio, 4);
        // Killing the stronger giver makes the buffs be worked out again, and the weaker one,
        // hidden until now, takes over.
        strong.damaged(10_000_000);
        Assert.Equal(0.1f, receiver.buff1, 4);
        Assert.Equal(baseRatio + 0.1f, receiver.harmRatio, 4);
        Assert.NotNull(weak);
    }

    [Theory]
    [InlineData(false)] // a fallen hero
    [InlineData(true)]  // a hero transforming as a monster comes near
    public void A_recompute_mid_wave_keeps_an_open_team_shield_with_its_points(bool transform)
    {
        // Card 0 gives a shield to neighbours on its right, which reaches the receiver at x = 100.
        // The third hero stands far off at the left, so its death or its change into card 3
        // triggers a recompute without taking part in the shield.
        var heroes = new[]
        {
            BattleTables.Hero(0, addType: 3, addValue: 0.5), BattleTables.Hero(1),
            transform ? BattleTables.Hero(2, addType: 6, addValue: 3) : BattleTables.Hero(2), BattleTables.Hero(3),
        };
        var rig = new BattleRig(BattleTables.Make(heroes: heroes)).SkipOpening();
        rig.Hero(0, 0, 0);
        var receiver = rig.Hero(5, 100, 0);
        var other = rig.Hero(10, -200, 300);
        receiver.dodge = 0;
        receiver.sheildTime = 60; // no refill while the test looks
        Assert.True(receiver.isOpenShield);
        receiver.damaged(3);
        int points = receiver.sheildHP;
        // The shield must be worn but not broken; if it were still full, a recompute that renewed
        // it would look the same as one that kept it.
        Assert.InRange(points, 1, receiver.sheildMax - 1);

        if (transform)
        {
            // The monster appears 50 px beside the third hero, near enough to set off its
            // transformation.
            rig.Spawn(1, -150, 300);
            Assert.True(rig.Until(() => !Node.Alive(other.Node), 1), "the hero never transformed");
        }
        else other.damaged(10_000_000);
        // Without this check the shield could seem to be kept simply because nothing was worked
        // out again.
        Assert.True(rig.Manage.buffRole.Count > 0, "no recompute ran");

        // Still up with what it had left, not renewed, and it still takes the next hit.
        Assert.True(receiver.isOpenShield);
        Assert.Equal(points, receiver.sheildHP);
        Assert.True(Node.Alive(receiver.sheild) && receiver.sheild!.ActiveInHierarchy);
        int hp = receiver.HP;
        receiver.damaged(2);
        // The hit of 2 comes off the remaining shield points and leaves HP alone, so the shield
        // works and is not just displayed.
        Assert.Equal(hp, receiver.HP);
        Assert.Equal(points - 2, receiver.sheildHP);
    }

    [Theory]
    // kind, the neighbour's place relative to the giver on the board at rest, reached
    [InlineData(1, 190, 0, false)]   // three quarters of it would be in reach
    [InlineData(1, 140, 0, true)]
    [InlineData(2, 260, 0, false)]
    [InlineData(3, 60, 190, false)]
    [InlineData(3, 60, 0, true)]     // three quarters of it would be out of reach
    [InlineData(4, -60, 0, true)]
    public void Buff_reach_is_the_same_at_rest_and_in_the_fight(int kind, float dx, float dy, bool reached)
    {
        var heroes = new[] { BattleTables.Hero(0, addType: kind, addValue: 0.2), BattleTables.Hero(1), BattleTables.Hero(2) };
        var rig = new BattleRig(BattleTables.Make(heroes: heroes)).SkipOpening();
        rig.Hero(0, 0, 0);
        var neighbour = rig.Hero(5, dx, dy);
        var fallen = rig.Hero(10, -200, -300);
        // The flags are stored by kind from zero, so kind 1 is at index 0.
        Assert.Equal(reached, neighbour.isGetBuff[kind - 1]);

        rig.Board.mainPicMove();
        // The move to the fighting frame shrinks the board to 0.75. Distances measured on screen
        // would then change the answer: 190 becomes 142.5, inside the 150 of kind 1, and 60
        // becomes 45, short of the 50 of kind 3. Reach therefore has to be measured in the board's
        // own coordinates.
        Assert.True(rig.Until(() => !rig.Board.IsMoving && rig.Game.role.Count > 0, 10), "the board never reached its fighting frame");
        Assert.Equal(0.75f, rig.Board.mainPic!.LocalScale.X, 3);
        // A death mid-wave recomputes every team buff while the board is scaled down.
        fallen.damaged(10_000_000);
        Assert.Equal(roleState.dead, fallen.state);
        Assert.Equal(reached, neighbour.isGetBuff[kind - 1]);
    }

    [Fact]
    public void Damage_numbers_take_their_colours()
    {
        var rig = Rig();
        var mc = rig.Spawn(1, 300, 0);
        // The last argument marks a critical hit, which is drawn at twice the size of the heal
        // below, 1.5 against 0.75, and in its own colour.
        rig.Manage.showHarmForMonster(mc.Node, 42, true);
        var p = rig.Manage.LastPopup!;
        Assert.Equal("42", p.Text);
        Assert.Equal(1.5f, p.Scale);
        Assert.Equal(manage.MonsterCritical, p.Color);
        rig.Manage.showRestoreForRole(mc.Node, 7);
        Assert.Equal(manage.Restore, rig.Manage.LastPopup!.Color);
        Assert.Equal(0.75f, rig.Manage.LastPopup!.Scale);
    }

    // gap between the two hits in seconds, same target, merged into one number
    [Theory]
    [InlineData(0.1f, true, true)]
    [InlineData(0.25f, true, true)]
    [InlineData(0.5f, true, false)]
    [InlineData(0.1f, false, false)]
    public void Hits_on_one_target_within_a_short_window_grow_one_number(float gap, bool sameTarget, bool merged)
    {
        var rig = Rig();
        var a = rig.Spawn(1, 300, 0);
        var b = rig.Spawn(1, 100, 200);
        // The counter is read beforehand so that the merged case can show that two hits created
        // one popup.
        int before = rig.Manage.popups!.Created;
        rig.Manage.showHarmForMonster(a.Node, 10, false);
        var first = rig.Manage.LastPopup!;
        rig.Seconds(gap);
        rig.Manage.showHarmForMonster(sameTarget ? a.Node : b.Node, 15, false);
        var second = rig.Manage.LastPopup!;
        // Merging hands back the same popup object, with its text raised to the sum 10 + 15 = 25.
        // A gap of 0.25 s still merges, while 0.5 s or another target starts a new number.
        Assert.Equal(merged, ReferenceEquals(first, second));
        if (merged)
        {
            Assert.Equal("25", second.Text);
            Assert.True(second.Scale > 0.75f, "a merged number grows");
            Assert.Equal(1, rig.Manage.popups.Created - before);
        }
        else Assert.Equal("15", second.Text);
    }

    [Fact]
    public void A_stream_of_hits_keeps_one_number_in_sight_and_heals_stay_apart()
    {
        var rig = Rig();
        var a = rig.Spawn(1, 300, 0);
        rig.Manage.showHarmForMonster(a.Node, 1, false);
        var p = rig.Manage.LastPopup!;
        // The thirty hits come 0.2 s apart and last six seconds in total, so the number survives
        // only if each hit renews its time. The eleventh hit is critical, and its colour must stay
        // through the plain hits that follow.
        for (int i = 0; i < 30; i++)
        {
            rig.Seconds(0.2f);
            rig.Manage.showHarmForMonster(a.Node, 1, i == 10);
            Assert.Same(p, rig.Manage.LastPopup);
            Assert.False(p.IsDone);
        }
        // The first hit and the thirty in the loop add up to 31.
        Assert.Equal("31", p.Text);
        Assert.Equal(manage.MonsterCritical, p.Color);
        // Growth has an upper limit relative to the critical size, so a long stream of hits cannot
        // fill the screen.
        Assert.True(p.Scale <= 1.5f * manage.PopupMaxGrowth);
        rig.Manage.showRestoreForRole(a.Node, 5);
        Assert.NotSame(p, rig.Manage.LastPopup);
        Assert.Equal("5", rig.Manage.LastPopup!.Text);
    }
}
