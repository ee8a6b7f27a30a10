using System.Diagnostics;
using Bulwark.AutoPlay;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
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
            $"board opening {b?.OpeningDone} fighting {b?.IsFighting} moving {b?.IsMoving} ready {b?.readyButtonNode?.ActiveInHierarchy} onboard {b?.ModulesOnBoard()} row {b?.select.ChildCount}\n" +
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

        for (int stage = 1; stage <= 3; stage++)
        {
            if (stage > 1)
            {
                int energyBefore = data.GetEnergy();
                bot.BattleLimit = bot.BattlesStarted + 1;
                Assert.True(BotRun.Until(s, bot, InBattle, 60 * 10), "the hub's battle button did not start stage " + stage);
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
        Assert.Equal(0, s.Log.ErrorCount);
    }

    [Fact]
    public void A_battle_the_bot_loses_offers_one_revival_then_ends_in_defeat_with_the_defeat_rewards()
    {
        using var dir = new TempFolder();
        using var s = new GameSession(dir.Path, 11);
        var bot = new AutoPlayer { BattleLimit = 0, Lose = true };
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
