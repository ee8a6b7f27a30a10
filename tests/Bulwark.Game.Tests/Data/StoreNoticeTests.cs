/*
 * Checks how storeNotice tells the player about save trouble. Each test makes a MemoryPrefs fail
 * or report files, builds a world over it, steps frames so that saving is attempted, then reads
 * the banner or the card. A value written while saving fails stays pending, so Committed keeps the
 * old number until FailWith is cleared and a later frame saves again.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Data;

public class StoreNoticeTests
{
    [Fact]
    public void A_disk_full_when_the_last_wave_is_won_still_shows_the_victory_and_the_save_lands_once_there_is_room()
    {
        // The stage argument cycles through 1 to 20, so the rows s = 5, 25, 45, 65 and 85 all
        // belong to stage 5, the stage fought here.
        var rig = new BattleRig(BattleTables.Make(waves: Enumerable.Range(1, 100).Select(s => BattleTables.Wave(s, 1, 1, stage: (s - 1) % 20 + 1)).ToArray()), stage: 5,
            beforeBattle: d => d.AddStage(5)).SkipOpening();
        var notice = storeNotice.Create(rig.World);
        rig.World.Step();
        Assert.False(notice.BannerShown);

        // The failure is set before nextWave, so everything the victory writes meets a full disk.
        rig.Prefs.FailWith = SaveProblem.DiskFull;
        rig.Manage.isEnd = false;
        rig.Manage.nextWave();
        Assert.True(rig.Manage.gameEnd!.ActiveSelf);
        // The game already reads stage 6 from the pending value, while the committed store checked
        // below still holds 5.
        Assert.Equal(6, rig.Data.GetStage());
        rig.World.Step(30);
        Assert.True(notice.BannerShown);
        Assert.Equal(storeNotice.DiskFullText, notice.BannerText);
        Assert.Equal(5, rig.Prefs.Committed[data.StageKey].Int);

        // Room again: the next frame end writes everything the victory changed.
        rig.Prefs.FailWith = SaveProblem.None;
        rig.World.Step(2);
        Assert.False(notice.BannerShown);
        Assert.Equal(6, rig.Prefs.Committed[data.StageKey].Int);
        Assert.Equal(0, rig.Prefs.Committed[data.BattleInterruptedKey].Int);
        Assert.False(rig.Prefs.HasPending);
    }

    [Theory]
    [InlineData(SaveProblem.DiskFull, storeNotice.DiskFullText)]
    [InlineData(SaveProblem.ReadOnly, storeNotice.ReadOnlyText)]
    [InlineData(SaveProblem.Other, storeNotice.RetryText)]
    public void The_banner_says_why_saving_fails_and_goes_when_it_works(SaveProblem problem, string text)
    {
        var prefs = new MemoryPrefs();
        var w = new World(new WorldOptions { Prefs = prefs });
        var notice = storeNotice.Create(w);
        // Set before the first write, so Gold has never been committed when the banner is checked.
        prefs.FailWith = problem;
        prefs.SetInt("Gold", 10);
        w.Step(3);
        Assert.True(notice.BannerShown);
        Assert.Equal(text, notice.BannerText);
        // The store must report the same problem that chose the banner text, not just that some
        // save failed.
        Assert.Equal(problem, prefs.SaveFailing);
        prefs.FailWith = SaveProblem.None;
        w.Step(2);
        Assert.False(notice.BannerShown);
        Assert.Equal(10, prefs.Committed["Gold"].Int);
    }

    [Theory]
    // damaged file moved, backup kept, what the card must name
    [InlineData("/d/prefs.db.damaged-20241225-030000", null, new[] { "损坏", "/d/prefs.db.damaged-20241225-030000" })]
    [InlineData(null, "/d/prefs.db.kept-20241225-030000", new[] { "第 1 关", "第 5 关", "/d/prefs.db.kept-20241225-030000" })]
    [InlineData("/d/prefs.db.damaged-1", "/d/prefs.db.kept-1", new[] { "/d/prefs.db.damaged-1", "/d/prefs.db.kept-1" })]
    public void What_the_store_found_at_open_is_shown_once_on_a_card_naming_the_files(string? damaged, string? kept, string[] named)
    {
        var prefs = new MemoryPrefs();
        // The report has to be in the store before the notice is created. The 5 and 1 are the
        // stage numbers that the card prints as 第 5 关 and 第 1 关 when a backup was kept.
        prefs.ReportOpened(damaged, kept, 5, 1);
        var w = new World(new WorldOptions { Prefs = prefs });
        var notice = storeNotice.Create(w);
        w.Step();
        Assert.True(notice.CardShown);
        foreach (var s in named) Assert.Contains(s, notice.CardText);

        // The close button takes it away; a tap lands on it at its canvas place.
        var close = w.Find(storeNotice.CardCloseName)!;
        var at = Engine.UI.Ui.ScreenPoint(close);
        // Press and release share one point and no frame runs between them, so the card must also
        // close on a tap shorter than a frame.
        w.Input.PointerDown(0, at);
        w.Input.PointerUp(0, at);
        w.Step(2);
        Assert.False(notice.CardShown);
    }

    [Fact]
    public void A_store_that_opened_sound_shows_no_card()
    {
        var w = new World(new WorldOptions { Prefs = new MemoryPrefs() });
        Assert.False(storeNotice.Create(w).CardShown);
    }
}
