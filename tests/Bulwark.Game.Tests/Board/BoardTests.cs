/*
 * Covers the board from the opening parade to the start of a wave: floor layout, unlocks, drop
 * checks, background, auto-place and the snapshot of an interrupted battle. Most tests start from
 * Rig, which skips the opening; those about the parade build a BattleRig themselves and step
 * through it. Pressing ready goes through mainPicMove, which moves the board aside, writes the
 * snapshot and then starts the wave. The snapshot tests carry prefs from one rig to a second one,
 * which restores the board or falls back to a fresh one.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Skills;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Board;

public class BoardTests
{
    /// <summary>
    /// The callback edits the stored data before the battle reads it, which is the only moment when
    /// unlock flags can still affect the cards and slots.
    /// </summary>
    private static BattleRig Rig(int stage = 1, Action<data>? before = null) => new BattleRig(BattleTables.Make(), stage: stage, beforeBattle: before).SkipOpening();

    [Fact]
    public void A_new_battle_has_the_middle_three_by_three_floor()
    {
        var rig = Rig();
        var b = rig.Board;
        Assert.Equal(35, b.floor.ChildCount);
        Assert.Equal(9, b.useFloor.ChildCount);
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 7; j++)
            {
                // Cells are stored column by column, seven to a column, so column i and row j is
                // child i * 7 + j. Column 1, row 2 is child 9 at (-100, -100), the lower left
                // corner of the inner square.
                bool inner = i >= 1 && i <= 3 && j >= 2 && j <= 4;
                var cell = b.floor.GetChild(i * 7 + j);
                Assert.Equal(new Vector3(i * 100 - 200, j * 100 - 300, 0), cell.LocalPosition);
                Assert.Equal(inner, cell.GetComponent<baseCube>()!.isOccupy);
            }
    }

    /// <summary>
    /// The last flag decides: at 0 the battle has seven cards, at 1 it gets an eighth.
    /// </summary>
    [Theory]
    [InlineData("1,0,0,0", 7)]
    [InlineData("1,0,0,1", 8)]
    public void The_seventh_member_fights_only_when_unlocked(string flags, int cards)
    {
        var rig = Rig(before: d => d.SaveTeamUnlocks(0, flags.Split(',').Select(int.Parse).ToList()));
        Assert.Equal(cards, rig.Board.battleCard.Count);
        Assert.Equal(cards, rig.Board.heroMoudleLevel1.Count);
    }

    [Theory]
    [InlineData("1,0,0,0", true, true)]
    [InlineData("1,1,0,0", false, true)]
    [InlineData("1,1,1,0", false, false)]
    public void Locked_active_skill_slots_follow_the_unlock_flags(string flags, bool second, bool third)
    {
        // The flags say unlocked while isLockSkill says locked, so the values are inverted:
        // "1,1,0,0" opens slots 0 and 1 and leaves slot 2 locked.
        var rig = Rig(before: d => d.SaveTeamUnlocks(0, flags.Split(',').Select(int.Parse).ToList()));
        Assert.False(rig.Manage.isLockSkill[0]);
        Assert.Equal(second, rig.Manage.isLockSkill[1]);
        Assert.Equal(third, rig.Manage.isLockSkill[2]);
    }

    [Fact]
    public void A_drop_with_a_cell_off_the_floor_is_refused_and_shows_red()
    {
        var rig = Rig();
        var b = rig.Board;
        var cam = rig.World.Cameras.First;
        // A horizontal pair with its right cell beyond the floor's right column.
        var origin = b.useFloor.GetChild(6).Position2; // column 2, row 0 of the floor (x = 100, y = -100)
        // Offsets are given in world units, so the cell pitch of 100 has to be scaled by the
        // board's own scale.
        float u = b.roleNode.LossyScale.X;
        var offsets = new List<Vector2> { new(0, 0), new(100 * u, 0) };
        var result = b.checkRolePos(offsets, cam.WorldToScreen(origin));
        Assert.Empty(result);
        // Only the cell under the left half turns red, since the right half has no floor cell to
        // colour.
        var reds = Enumerable.Range(0, 9).Where(i => b.useFloor.GetChild(i).GetComponent<useCube>()!.redCover!.ActiveSelf).ToList();
        Assert.Equal(new[] { 6 }, reds);
        // The mirrored pair fits. It is dropped 0.1 of a unit to the right, and the single value
        // returned is the shift of -0.1 that brings the module back onto the cell centre.
        var ok = b.checkRolePos(new List<Vector2> { new(0, 0), new(-100 * u, 0) }, cam.WorldToScreen(origin + new Vector2(0.1f * u, 0)));
        Assert.Single(ok);
        Assert.Equal(-0.1f * u, ok[0].X, 4);
    }

    [Fact]
    public void A_floor_piece_on_covered_grid_cells_is_refused()
    {
        var rig = Rig();
        var b = rig.Board;
        var cam = rig.World.Cameras.First;
        float u = b.roleNode.LossyScale.X;
        // Child 1 * 7 + 2 is a corner of the starting floor and so already covered.
        var covered = b.floor.GetChild(1 * 7 + 2).Position2;
        Assert.Empty(b.checkCubePos(new List<Vector2> { Vector2.Zero }, cam.WorldToScreen(covered)));
        var free = b.floor.GetChild(0).Position2;
        // The corner cell and its right neighbour are both free. Unlike checkRolePos, this check
        // returns one hit per offset.
        var hit = b.checkCubePos(new List<Vector2> { Vector2.Zero, new(100 * u, 0) }, cam.WorldToScreen(free));
        Assert.Equal(2, hit.Count);
        Assert.True(b.floor.GetChild(0).GetComponent<baseCube>()!.greenCover!.ActiveSelf);
    }

    [Fact]
    public void The_ready_button_on_an_empty_board_starts_nothing()
    {
        var rig = Rig();
        rig.Board.mainPicMove();
        rig.Seconds(2);
        Assert.False(rig.Board.IsFighting);
        // No snapshot may be left behind either, or the next launch would try to restore a battle
        // that never began.
        Assert.False(rig.Prefs.HasKey(data.BattleInterruptedKey));
        Assert.Equal(0, rig.Spawner.monsterBaseId);
    }

    /// <summary>
    /// In these cases the background follows the last digit of the stage, with 0 counting as 10.
    /// </summary>
    [Theory]
    [InlineData(20, "bg10")]
    [InlineData(13, "bg3")]
    [InlineData(1, "bg1")]
    public void Background_by_stage(int stage, string name)
    {
        // The table needs a wave for the stage under test, as the stage number is changed along
        // with it.
        var waves = new[] { BattleTables.Wave(0, 1, 1, stage: stage) };
        var rig = new BattleRig(BattleTables.Make(waves: waves), stage: stage).SkipOpening();
        Assert.Equal(name, rig.World.Find("bgNode")!.GetChild(0).Name);
    }

    [Fact]
    public void Eight_paraded_heroes_spread_over_the_board()
    {
        var ys = Enumerable.Range(0, 8).Select(k => gameReady.ParadeY(k, 8)).ToArray();
        // The first hero stands at 0. The others are 75 apart, except for a gap of 150 between -25
        // and 125.
        Assert.Equal(new float[] { 0, -325, -250, -175, -100, -25, 125, 200 }, ys);
    }

    [Fact]
    public void The_opening_parades_beside_the_modules_and_then_builds_the_board()
    {
        var rig = new BattleRig(BattleTables.Make());
        // Late in the opening but before its end: the parade is complete and no module is on the
        // board yet.
        rig.Seconds(3.2f);
        var parade = rig.Board.paradeNode!;
        Assert.Equal(7, parade.ChildCount); // seven cards of one hero each
        Assert.Equal(0, rig.Board.roleNode.ChildCount);
        rig.WaitForBoard();
        Assert.Equal(9, rig.Board.useFloor.ChildCount);
        Assert.True(rig.Board.readyButtonNode!.ActiveSelf);
        rig.Seconds(2);
        Assert.Equal(0, parade.ChildCount);
    }

    // The auto-place aid is an option of one game: the proof drivers turn it on in their world while
    // the autoplayer's world, running beside them, must keep its offers in the row.
    [Fact]
    public void Auto_place_turned_on_in_one_world_leaves_another_worlds_offers_in_the_row()
    {
        var on = Rig();
        var off = Rig();
        GameOptions.Of(on.World).AutoPlace = true;
        int onBefore = on.Board.roleNode.ChildCount, offBefore = off.Board.roleNode.ChildCount;
        // Both worlds get the same call, so any difference comes from the option, which is looked
        // up per world.
        on.Board.initSelectCube(false, true);
        off.Board.initSelectCube(false, true);
        Assert.True(on.Board.roleNode.ChildCount > onBefore, "the aid placed nothing");
        Assert.Equal(offBefore, off.Board.roleNode.ChildCount);
        Assert.NotEmpty(off.Board.selectCube);
    }

    [Fact]
    public void The_parade_is_in_sight_at_once_and_the_board_is_ready_within_four_seconds()
    {
        var rig = new BattleRig(BattleTables.Make());
        rig.Seconds(0.3f);
        var cam = rig.World.Cameras.Ui;
        var parade = rig.Board.paradeNode!;
        Assert.True(parade.ChildCount > 0, "nobody parades at the start");
        var xs = Enumerable.Range(0, parade.ChildCount).Select(i => cam.WorldToScreen(parade.GetChild(i).Position2).X).ToList();
        // One visible hero is enough, because the others may still be outside the canvas at this
        // point.
        Assert.Contains(xs, x => x > 0 && x < Bulwark.Engine.Drawing.Camera.CanvasWidth);
        // The 0.3 seconds already played count towards the four.
        Assert.True(rig.Until(() => rig.Board.OpeningDone, 4f - 0.3f), "the opening takes longer than four seconds");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void The_stage_background_fills_the_canvas_exactly(int stage)
    {
        var rig = new BattleRig(BattleTables.Make(), stage: stage).SkipOpening();
        rig.World.Draw.Build();
        // Single also requires the background to be exactly one drawn item, so its bounds are
        // those of the whole picture.
        var bg = rig.World.Draw.ItemsUnder(rig.Board.bgNode!).Single();
        var b = bg.Bounds;
        Assert.Equal(0, b.X, 1);
        Assert.Equal(0, b.Y, 1);
        Assert.Equal(Bulwark.Engine.Drawing.Camera.CanvasWidth, b.XMax, 1);
        Assert.Equal(Bulwark.Engine.Drawing.Camera.CanvasHeight, b.YMax, 1);
    }

    [Fact]
    public void A_tap_during_the_opening_skips_to_the_board()
    {
        var rig = new BattleRig(BattleTables.Make());
        rig.Seconds(0.5f);
        Assert.False(rig.Board.OpeningDone);
        var input = rig.World.Input;
        var at = new Vector2(360, 700);
        input.PointerDown(0, at);
        // Press and release each get their own step, so the world sees them as two events in
        // order.
        rig.World.Step();
        input.PointerUp(0, at);
        rig.World.Step();
        Assert.True(rig.Board.OpeningDone);
        Assert.Equal(9, rig.Board.useFloor.ChildCount);
        Assert.True(rig.Board.readyButtonNode!.ActiveSelf);
        Assert.False(rig.Board.openingSkip!.ActiveSelf);
        // The parade is checked one step later than the board, because its nodes need not be gone
        // in the step that skips.
        rig.World.Step();
        Assert.Equal(0, rig.Board.paradeNode!.ChildCount);
        // The routines of the opening are gone with it: nothing builds the board a second time.
        rig.Seconds(4);
        Assert.Equal(9, rig.Board.useFloor.ChildCount);
    }

    [Fact]
    public void The_wave_starts_only_when_the_board_has_arrived_aside()
    {
        var rig = Rig();
        Assert.True(rig.Board.autoFormation() > 0);
        rig.Board.mainPicMove();
        var pic = rig.Board.mainPic!;
        // Looks at every step of the move, so a wave or a hero that appeared even one step early
        // would be caught.
        while (rig.Board.IsMoving)
        {
            Assert.Null(rig.Spawner.refreshInfo);
            Assert.Empty(rig.Game.role);
            rig.World.Step();
        }
        Assert.Equal(new Vector3(-170, 0, 0), pic.LocalPosition);
        Assert.Equal(0.75f, pic.LocalScale.X, 3);
        Assert.NotNull(rig.Spawner.refreshInfo);
        Assert.Equal(3, rig.Game.role.Count);
        Assert.Equal(1.5f, rig.World.Time.TimeScale);
    }

    // A body from the last wave that reaches its pool while the board is being arranged starts the empty-field
    // countdown; ready pressed within its two seconds must still start a wave, not end one while the board
    // is moving aside (the move there and the move back would then cancel out for ever).
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.5f)]
    public void A_body_pooled_while_arranging_does_not_end_the_next_wave_before_it_starts(float readyAfter)
    {
        // Both delays fall inside the two-second countdown. With 1.5 only half a second is left
        // when ready is pressed, so the countdown would run out around the move.
        var rig = Rig();
        Assert.True(rig.Board.autoFormation() > 0);
        var body = rig.Spawn(1, 600, 0);
        // The body is taken off the field before it is pooled, which leaves the field empty, the
        // condition for the countdown.
        body.Node.SetParent(rig.World.Find("monsterTemp")!, false);
        rig.Spawner.toMonsterPool(body, body.poolId, body.monsterInfo, false, false);
        rig.Seconds(readyAfter);
        int wave = rig.Manage.wave;
        rig.Board.mainPicMove();
        Assert.True(rig.Until(() => !rig.Board.IsMoving, 5), "the board never settled");
        Assert.True(rig.Board.IsFighting);
        // An unchanged wave number together with a running fight shows that the ready press was
        // not swallowed by the end of a wave.
        Assert.Equal(wave, rig.Manage.wave);
        Assert.NotNull(rig.Spawner.refreshInfo);
    }

    [Fact]
    public void The_snapshot_round_trips_the_board()
    {
        var tables = BattleTables.Make();
        var rig = new BattleRig(tables).SkipOpening();
        var b = rig.Board;
        b.autoFormation();
        // One row of offers does not fill the board far enough, so a second row is dealt and
        // placed to reach the six modules asserted below.
        b.initSelectCube(false, true);
        b.autoFormation();
        // The values differ from what a fresh battle would have, so a field that was not restored
        // cannot pass by chance. They must be set before mainPicMove, which writes the snapshot.
        rig.Manage.silverCoin = 33;
        rig.Manage.wave = 2;
        b.addSpaceTime = 2;
        rig.Get<heroSelectSkill>("heroSelectSkill").slierLevel = 3;
        var ids = Modules(b).Select(m => m.moudleInfo.id).ToList();
        var cards = Modules(b).Select(m => m.myCardId).ToList();
        var pos = Modules(b).Select(m => m.Node.Position2).ToList();
        Assert.Equal(6, ids.Count);
        b.mainPicMove();
        rig.World.Step();

        // The second rig shares only the tables and the reopened prefs, so whatever matches below
        // came through the stored snapshot.
        var again = new BattleRig(tables, prefs: rig.Prefs.Reopen()).SkipOpening();
        var b2 = again.Board;
        Assert.Equal(ids, Modules(b2).Select(m => m.moudleInfo.id));
        Assert.Equal(cards, Modules(b2).Select(m => m.myCardId));
        var pos2 = Modules(b2).Select(m => m.Node.Position2).ToList();
        // Positions are stored as text, so they are compared with a small tolerance.
        for (int i = 0; i < pos.Count; i++) Assert.True(Vector2.Distance(pos[i], pos2[i]) < 1e-3f);
        Assert.Equal(9, b2.useFloor.ChildCount);
        // Six modules hold six cells: the restored modules must also claim their floor, or new
        // ones could be dropped on top of them.
        Assert.Equal(6, Enumerable.Range(0, 9).Count(i => b2.useFloor.GetChild(i).GetComponent<useCube>()!.isOccupyForRole));
        Assert.Equal(33, again.Manage.silverCoin);
        Assert.Equal(2, again.Manage.wave);
        Assert.Equal(2, b2.addSpaceTime);
        Assert.Equal(3, again.Get<heroSelectSkill>("heroSelectSkill").slierLevel);
        Assert.All(Modules(b2), m => Assert.True(m.touchNode.GetChild(0).GetComponent<touchCube>()!.isInMap));
    }

    /// <summary>
    /// Each row gives ids, cards, positions and floor. In turn: two ids with one card, an id that
    /// is not in the tables, a card number beyond the team, and no floor at all.
    /// </summary>
    public static IEnumerable<object[]> BadSnapshots => new[]
    {
        new object[] { "0,1", "0", "0_0|1_1", "0_0" },
        new object[] { "0,9999", "0,0", "0_0|1_1", "0_0" },
        new object[] { "0", "77", "0_0", "0_0" },
        new object[] { "0", "0", "0_0", "" },
    };

    [Theory]
    [MemberData(nameof(BadSnapshots))]
    public void A_damaged_snapshot_is_discarded_for_a_fresh_board(string ids, string cards, string pos, string floor)
    {
        var prefs = new Bulwark.Engine.Prefs.MemoryPrefs();
        // The flag makes the battle try to restore; without it the damaged strings would not be
        // read and the test would prove nothing.
        prefs.SetInt(data.BattleInterruptedKey, 1);
        prefs.SetString(data.MoudleIdListKey, ids);
        prefs.SetString(data.CardIdListKey, cards);
        prefs.SetString(data.MoudlePosListKey, pos);
        prefs.SetString(data.UseCubePosListKey, floor);
        var rig = new BattleRig(BattleTables.Make(), prefs: prefs).SkipOpening();
        Assert.Equal(0, rig.Board.ModulesOnBoard());
        Assert.Equal(9, rig.Board.useFloor.ChildCount);
        Assert.False(rig.Data.LoadBattleInterrupted());
        Assert.Contains(rig.World.Log.Lines(), l => l.Contains("中断战斗存档无效"));
    }

    /// <summary>
    /// The values cover numbers too large for the board, values that are not finite, a finite
    /// position between cell centres (40), and waves and stages just outside or far outside their
    /// range, such as wave 4 of three.
    /// </summary>
    [Theory]
    // field, hostile value: each makes the snapshot invalid (the fixture's stage 1 has three waves)
    [InlineData(data.MoudlePosListKey, "1.1e9_0")]
    [InlineData(data.MoudlePosListKey, "1e30_-1e30")]
    [InlineData(data.MoudlePosListKey, "NaN_0")]
    [InlineData(data.MoudlePosListKey, "0_Infinity")]
    [InlineData(data.MoudlePosListKey, "40_0")]
    [InlineData(data.UseCubePosListKey, "1.1e9_0")]
    [InlineData(data.UseCubePosListKey, "-Infinity_0")]
    [InlineData(data.InterruptWaveKey, "13")]
    [InlineData(data.InterruptWaveKey, "4")]
    [InlineData(data.InterruptWaveKey, "0")]
    [InlineData(data.InterruptWaveKey, "-2147483648")]
    [InlineData(data.InterruptStageKey, "101")]
    [InlineData(data.InterruptStageKey, "0")]
    [InlineData(data.InterruptStageKey, "2147483647")]
    public void A_snapshot_with_one_hostile_field_is_discarded_for_a_fresh_board(string key, string value)
    {
        var tables = BattleTables.Make();
        var rig = new BattleRig(tables).SkipOpening();
        // Starts from a snapshot written by the game itself, so the one changed field is the only
        // reason for it to be refused.
        rig.Board.autoFormation();
        rig.Board.mainPicMove();
        rig.World.Step();
        var prefs = rig.Prefs.Reopen();
        Assert.True(prefs.GetInt(data.BattleInterruptedKey) == 1);
        // Wave and stage are stored as integers, the position lists as text joined with '|', so
        // each kind has to be damaged through its own setter.
        if (key is data.InterruptWaveKey or data.InterruptStageKey) prefs.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        else
        {
            // The first entry made hostile, the rest as the game wrote them.
            var entries = prefs.GetString(key).Split('|');
            entries[0] = value;
            prefs.SetString(key, string.Join("|", entries));
        }
        // Reopen reads what was saved, so the change has to be saved first.
        prefs.Save();

        var again = new BattleRig(tables, prefs: prefs.Reopen()).SkipOpening();
        Assert.Equal(0, again.Board.ModulesOnBoard());
        Assert.Equal(9, again.Board.useFloor.ChildCount);
        Assert.False(again.Data.LoadBattleInterrupted());
        Assert.Contains(again.World.Log.Lines(), l => l.Contains("中断战斗存档无效"));
        // Another sixty steps show that the fresh board keeps running after the refusal.
        again.World.Step(60);
    }

    /// <summary>
    /// Keeps the child order and skips children without a module, so the lists of two boards can be
    /// compared entry by entry.
    /// </summary>
    private static List<roleMoudle> Modules(gameReady b)
        => Enumerable.Range(0, b.roleNode.ChildCount).Select(i => b.roleNode.GetChild(i).GetComponent<roleMoudle>()).OfType<roleMoudle>().ToList();
}
