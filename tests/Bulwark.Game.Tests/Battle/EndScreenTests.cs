/*
 * Checks what the player can touch and what gets stored once a battle is lost or won. Each test
 * builds a BattleRig, skips the opening, then drives the manage object through its own entry
 * points: gameLose raises the revival offer, gameEndForLose turns that into the final end screen,
 * and gameWin or nextWave on the last wave ends in victory. That order matters, since the tests
 * for defeat look at the state between the two calls as well as after them. Open prepares a named
 * panel for the tap test, while Boxes and Items build reward tables whose outcome is fixed in kind
 * count.
 */
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Skills;
using Bulwark.Game.Tests.Skills;

namespace Bulwark.Game.Tests.Battle;

public class EndScreenTests
{
    /// <summary>Opens one of the battle's modal panels the way the game does and names it.</summary>
    private static string Open(BattleRig rig, string modal)
    {
        // Each case takes the route that leads to its panel in play, so the surrounding state
        // (pauses, hidden buttons) is set as well, which merely activating the node would not do.
        switch (modal)
        {
            case "reliveNode":
                rig.Manage.gameLose();
                break;
            case "selectUI":
                var pick = rig.Pick();
                pick.setSelectPool();
                // Kills are fed in between the pool and slider calls, and the assert stops the
                // test here if they did not bring the selection up; otherwise the later checks
                // would run against a closed panel.
                pick.Kill(10);
                pick.setSelectSlider();
                Assert.True(pick.IsSelecting);
                break;
            case "setNode":
                rig.Manage.openSet();
                break;
            case "gameEnd":
                rig.Manage.gameLose();
                rig.Manage.gameEndForLose();
                break;
        }
        // One frame runs and the draw list is rebuilt before returning, because the caller
        // hit-tests against what was built and would otherwise miss the panel just opened.
        rig.World.Step();
        rig.World.Draw.Build();
        return modal;
    }

    /// <summary>
    /// The root counts as being under itself, so a tap that lands directly on a button node is
    /// treated like one on its label or icon.
    /// </summary>
    private static bool Under(Node n, Node root) => n == root || n.IsChildOf(root);

    [Theory]
    [InlineData("reliveNode")]
    [InlineData("selectUI")]
    [InlineData("setNode")]
    [InlineData("gameEnd")]
    public void While_a_panel_is_up_no_button_outside_it_answers_or_shows_through(string modal)
    {
        var rig = new BattleRig(SkillRig.Tables()).SkipOpening();
        rig.Card(0);
        var panel = rig.World.Find(Open(rig, modal))!;
        Assert.True(panel.ActiveInHierarchy);
        // Counts the panel's buttons that a tap reaches; without it the test would pass for a
        // panel that blocks everything, its own buttons included.
        int own = 0;
        var buttons = new List<Button>();
        foreach (var root in rig.World.Roots) root.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (!b.Node.ActiveInHierarchy) continue;
            // The tap goes to the button's own screen point, and what matters is which node comes
            // back: null or a node outside the button means that the button does not answer.
            var hit = rig.World.Draw.HitTest(Ui.ScreenPoint(b.Node));
            if (Under(b.Node, panel))
            {
                // The panel's own buttons are the ones a tap reaches.
                if (hit is not null && Under(hit, b.Node)) own++;
                continue;
            }
            Assert.False(hit is not null && Under(hit, b.Node), b.Node.Name + " answers a tap through " + modal);
        }
        Assert.True(own > 0, "no button of " + modal + " answers");
    }

    [Fact]
    public void The_return_button_comes_back_when_the_revival_is_declined()
    {
        var rig = new BattleRig().SkipOpening();
        rig.Manage.gameLose();
        Assert.False(rig.Manage.returnButton!.ActiveInHierarchy);
        rig.Manage.gameEndForLose();
        Assert.True(rig.Manage.returnButton.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kills_after_the_fight_is_decided_bring_no_cards_and_the_return_button_still_answers(bool declined)
    {
        var rig = new BattleRig(SkillRig.Tables()).SkipOpening();
        rig.Card(0);
        var pick = rig.Pick();
        pick.setSelectPool();
        rig.Manage.gameLose();
        if (declined) rig.Manage.gameEndForLose();
        // A burn or a bullet in flight still fells monsters behind the revival offer or the end screen.
        for (int i = 0; i < 50; i++) pick.setSelectSlider();
        Assert.False(pick.IsSelecting);
        // An opened selection would hold a pause under this reason, and a pause left behind the
        // end screen could keep the world from going on.
        Assert.DoesNotContain(heroSelectSkill.PauseReason, rig.World.Time.PauseReasons);
        if (!declined) return;
        // Up to 600 frames are allowed, ten seconds at 60 a second, for isCanloading to turn true.
        for (int f = 0; f < 60 * 10 && !rig.Manage.isCanloading; f++) rig.World.Step();
        Assert.True(rig.Manage.isCanloading, "the end screen never let the return button answer");
    }

    [Fact]
    public void A_battle_seen_to_its_end_is_remembered_so_the_next_start_opens_the_hub()
    {
        var lost = new BattleRig().SkipOpening();
        Assert.False(lost.Prefs.HasKey(data.BattleFinishedKey));
        lost.Manage.gameLose();
        Assert.False(lost.Prefs.HasKey(data.BattleFinishedKey)); // the revival offer is not an end yet
        lost.Manage.gameEndForLose();
        Assert.Equal(1, lost.Prefs.GetInt(data.BattleFinishedKey, 0));

        var won = new BattleRig().SkipOpening();
        // Asking for the next wave while on the last one is the victory path, so the same key must
        // be stored as after a defeat that was accepted.
        won.Manage.wave = won.Manage.maxWave;
        won.Manage.nextWave();
        Assert.Equal(1, won.Prefs.GetInt(data.BattleFinishedKey, 0));
    }

    /// <summary>
    /// Equal minimum and maximum force exactly the wanted number of blueprint kinds, and a chance
    /// of 100 makes the drop certain. All thirteen rows are alike, so the row that the victory
    /// picks has no influence.
    /// </summary>
    private static box[] Boxes(int kinds) => Enumerable.Range(0, 13)
        .Select(i => new box { id = i, paperPer = 100, minPaperType = kinds, maxPaperType = kinds, minPaperNum = 2, maxPaperNum = 3 }).ToArray();

    /// <summary>
    /// There is one item of type 1 for each wanted kind, because a kind is drawn at most once and
    /// fewer items would give fewer icons.
    /// </summary>
    private static item[] Items(int kinds) => Enumerable.Range(0, kinds).Select(i => new item { id = i, name = "p" + i, type = 1 }).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    public void Victory_rewards_stand_centred_on_a_tray_that_holds_them(int kinds)
    {
        var rig = new BattleRig(BattleTables.Make(boxes: Boxes(kinds), items: Items(kinds))).SkipOpening();
        rig.Manage.gameWin();
        Assert.True(rig.Until(() => rig.Manage.isCanloading, 10));
        var icons = rig.Manage.rewardIcons;
        Assert.Equal(kinds, icons.Count);
        var cam = rig.World.Cameras.Ui;
        // The first five icons form the top row; the midpoint between its outermost icons must be
        // at x = 360, whether the row holds one icon or five.
        var firstRow = icons.Take(5).Select(i => cam.WorldToScreen(i.Position2).X).ToList();
        Assert.Equal(360, (firstRow.Min() + firstRow.Max()) / 2, 1);
        var tray = rig.Manage.rewardNode!.Find("rewardBack")!.GetComponent<Image>()!;
        var centre = cam.WorldToScreen(tray.Node.Position2);
        foreach (var i in icons)
        {
            // The margin of 54 is half the shown icon width: 180 × 0.6 = 108, and 108 / 2 = 54.
            var p = cam.WorldToScreen(i.Position2);
            // Each icon shows at 0.6 of 180 pixels: all of it inside the tray.
            Assert.InRange(p.X, centre.X - tray.Size.X / 2 + 54, centre.X + tray.Size.X / 2 - 54);
            Assert.InRange(p.Y, centre.Y - tray.Size.Y / 2 + 54, centre.Y + tray.Size.Y / 2 - 54);
        }
    }
}
