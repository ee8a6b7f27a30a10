using System.Diagnostics;
using Bulwark.AutoPlay;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Engine.UI;
using Bulwark.Game.Scenes;
using Xunit.Abstractions;

namespace Bulwark.Proof.Tests;

/// <summary>The whole game from an empty data folder, played by the autoplayer through pointer events only.</summary>
public sealed class EndToEndTests(ITestOutputHelper output)
{
    private const int BattleFrames = 60 * 60 * 25;

    private static bool InHub(World w) =>
        w.ActiveSceneName == SceneFlow.Main && w.FindComponent<main>(main.NodeName) is { } h && h.battleBtnUnlock is { ActiveInHierarchy: true } && !h.SceneLoadStarted;

    private static bool InBattle(World w) => w.ActiveSceneName == SceneFlow.Battle;

    internal static string Describe(GameSession s, AutoPlayer bot)
    {
        var w = s.World;
        var m = w.FindComponent<manage>("manage");
        var b = w.FindComponent<Bulwark.Game.Board.gameReady>("gameReady");
        return $"scene {w.ActiveSceneName}; bot taps {bot.Taps} drags {bot.Drags} readies {bot.Readies} casts {bot.Casts}; wave {m?.wave}/{m?.maxWave} silver {m?.silverCoin}; " +
            $"board opening {b?.OpeningDone} fighting {b?.IsFighting} moving {b?.IsMoving} ready {b?.readyButtonNode?.ActiveInHierarchy} onboard {b?.ModulesOnBoard()} row {b?.select.ChildCount}; " +
            $"tutorial {m?.helpStep}; row modules {(b is null ? "" : string.Join(",", Enumerable.Range(0, b.select.ChildCount).Select(i => b.select.GetChild(i).GetComponent<Bulwark.Game.Board.roleMoudle>()?.moudleInfo.id ?? -1)))}; " +
            $"board modules {(b is null ? "" : string.Join(",", AutoPlayer.OnBoard(b).Select(r => r.moudleInfo.id)))}\n" +
            string.Join("\n", s.Log.Lines().TakeLast(15));
    }

    // Two seeds, so a pass is not the luck of one battle.
    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    public void From_an_empty_folder_the_bot_wins_stages_one_to_three_through_the_hub(int seed)
    {
        using var dir = new TempFolder();
        using var s = new GameSession(dir.Path, seed);
        var bot = new AutoPlayer { BattleLimit = 0 };
        var clock = Stopwatch.StartNew();
        s.Boot();
        var data = s.World.FindComponent<data>("data")!;

        // The first start goes straight into the first battle, with no press in the hub.
        Assert.True(BotRun.Until(s, bot, InBattle, 60 * 30), "the first start did not lead into a battle");
        Assert.Equal(0, bot.BattlesStarted);
        TapOutsideTheFirstHoleChangesNothing(s, bot);

        for (int stage = 1; stage <= 3; stage++)
        {
            if (stage > 1)
            {
                int energyBefore = data.GetEnergy();
                bot.BattleLimit = bot.BattlesStarted + 1;
                // The stage-2 start goes through the hub's lesson: chest, equipment, the battle button.
                bool started = BotRun.Until(s, bot, InBattle, 60 * 60);
                if (!started) output.WriteLine("lesson step " + s.World.FindComponent<mainHelp>(mainHelp.NodeName)?.help2Step + "\n" + Describe(s, bot));
                Assert.True(started, "the hub's battle button did not start stage " + stage);
                Assert.Equal(energyBefore - EnergyRules.BattleCost, data.GetEnergy());
            }
            var m = s.World.FindComponent<manage>("manage")!;
            int goldAtStart = data.GetGold();
            bool ended = BotRun.Until(s, bot, w => w.Find("winAnimation") is not null || w.Find("loseAnimation") is not null, BattleFrames);
            if (!ended) output.WriteLine(Describe(s, bot));
            Assert.True(ended, "stage " + stage + " did not end");
            Assert.True(m.winAnimation!.Node.ActiveSelf, "the bot lost stage " + stage + " at wave " + m.wave);
            int coin = 0;
            Assert.True(BotRun.Until(s, bot, w => { if (w.ActiveSceneName == SceneFlow.Battle) coin = m.coin; return InHub(w); }, 60 * 30), "no way back to the hub");
            var hub = s.World.FindComponent<main>(main.NodeName)!;
            Assert.True(BotRun.Until(s, bot, _ => hub.currentStage == stage + 1, 60), "the hub does not show the next stage");
            Assert.Equal(stage + 1, data.GetStage());
            Assert.Equal(stage + 1, s.Prefs.GetInt(Bulwark.Game.Data.data.StageKey, 0));
            Assert.False(hub.stageCover!.ActiveSelf, "stage " + (stage + 1) + " still shows its lock");
            // The chest's gold is in the store, not only on the screen.
            Assert.Equal(goldAtStart + coin, s.Prefs.GetInt(Bulwark.Game.Data.data.GoldKey, 0));
            output.WriteLine($"stage {stage}: {bot.Readies} readies, {bot.Drags} drags, {bot.Casts} casts, {bot.Picks} picks, gold {data.GetGold()}, {clock.Elapsed.TotalSeconds:0.0}s");
        }
        Assert.True(bot.Drags > 0 && bot.Readies > 0 && bot.Casts > 0 && bot.Picks > 0, "the bot never dragged, readied, cast or picked");
        Assert.Equal(3, bot.Wins);

        // Back at the hub on stage 4: the growth lesson flies its icon in and unlocks the tab.
        var sw = s.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        Assert.True(BotRun.Until(s, bot, w => sw.isUnlockUp && w.FindComponent<mainHelp>(mainHelp.NodeName) is { OverlayShown: false }, 60 * 10), "the growth lesson did not end");
        // Every lesson was led through its holes: the keys are written, the tabs open, an item worn.
        Assert.Equal(3, s.Prefs.GetInt(help.HelpKey, 0));
        foreach (var key in new[] { help.UseSkillHelpKey, help.SelectSkillHelpKey, help.WeaponHelpKey, help.TeamHelpKey, help.UpHelpKey })
            Assert.True(s.Prefs.GetInt(key, 0) == 1, key + " not written");
        Assert.True(sw.isUnlockTeam && sw.selectButton[HubScreens.Team]!.ActiveSelf && sw.selectButton[HubScreens.Growth]!.ActiveSelf);
        Assert.Contains(data.GetAllEquipy(), e => e.Value >= 0);
        // Stage 1's eight steps, the skill pick and the cast, the stage-2 lesson's eight holes and the team lesson's two.
        Assert.True(bot.HoleTaps >= 3 + 1 + 1 + 8 + 2, "hole taps: " + bot.HoleTaps);
        output.WriteLine($"hole taps {bot.HoleTaps}");
        Assert.Equal(0, s.Log.ErrorCount);
    }

    /// <summary>
    /// At the first hole (the refresh button, stage 1) a tap on the board, on the hidden-behind
    /// advertisement refresh and on the begin button changes nothing; then the bot taps the hole.
    /// </summary>
    private static void TapOutsideTheFirstHoleChangesNothing(GameSession s, AutoPlayer bot)
    {
        manage? m = null;
        Assert.True(BotRun.Until(s, bot, w => (m = w.FindComponent<manage>("manage")) is { helpStep: manage.Step1_2 } && m.overlay!.RectHole.Ready, 60 * 60),
            "the refresh lesson did not come");
        var board = s.World.FindComponent<gameReady>("gameReady")!;
        int silver = m!.silverCoin, row = board.select.ChildCount, onBoard = board.ModulesOnBoard();
        var outside = new[] { Ui.ScreenPoint(m.refresh1Button!), Ui.ScreenPoint(m.beginButton!), new System.Numerics.Vector2(360, 900) };
        foreach (var p in outside)
        {
            s.World.Input.PointerDown(0, p);
            s.Step();
            s.World.Input.PointerUp(0, p);
            for (int i = 0; i < 5; i++) s.Step();
        }
        Assert.Equal(manage.Step1_2, m.helpStep);
        Assert.Equal(silver, m.silverCoin);
        Assert.Equal(row, board.select.ChildCount);
        Assert.Equal(onBoard, board.ModulesOnBoard());
        Assert.False(board.IsFighting);
        Assert.True(m.TutorialMaskShown);
    }

    [Fact]
    public void A_battle_the_bot_loses_offers_one_revival_then_ends_in_defeat_with_the_defeat_rewards()
    {
        using var dir = new TempFolder();
        using var s = new GameSession(dir.Path, 11);
        // Past the tutorials, which would fill the board for it: the first battle is started from the hub.
        foreach (var (key, value) in new[] { (help.HelpKey, 3), (help.UseSkillHelpKey, 1), (help.SelectSkillHelpKey, 1) }) s.Prefs.SetInt(key, value);
        s.Prefs.Save();
        var bot = new AutoPlayer { BattleLimit = 1, Lose = true };
        s.Boot();
        var data = s.World.FindComponent<data>("data")!;
        Assert.True(BotRun.Until(s, bot, InBattle, 60 * 30));
        var m = s.World.FindComponent<manage>("manage")!;
        int goldAtStart = data.GetGold();
        bool ended = BotRun.Until(s, bot, w => m.loseAnimation!.Node.ActiveSelf || m.winAnimation!.Node.ActiveSelf, BattleFrames);
        if (!ended) output.WriteLine(Describe(s, bot));
        Assert.True(ended, "the battle did not end");
        if (!m.loseAnimation!.Node.ActiveSelf) output.WriteLine(Describe(s, bot));
        Assert.True(m.loseAnimation!.Node.ActiveSelf, "the bot won although it tried to lose");
        Assert.Equal(1, bot.RevivalsOffered);
        Assert.True(bot.Readies >= 2, "the revived battle was not fought on");
        int wave = m.wave, coin = m.coin;
        Assert.True(BotRun.Until(s, bot, InHub, 60 * 30), "no way back to the hub");
        Assert.Equal(1, data.GetStage());
        // Defeat pays nothing up to wave four, a share of the chest after it.
        if (wave <= 4) Assert.Equal(0, coin);
        Assert.Equal(goldAtStart + coin, s.Prefs.GetInt(Bulwark.Game.Data.data.GoldKey, 0));
        Assert.Equal(0, s.Prefs.GetInt(Bulwark.Game.Data.data.BattleInterruptedKey, 0));
        Assert.Equal(0, s.Log.ErrorCount);
        output.WriteLine($"lost at wave {wave}, coin {coin}");
    }
}
