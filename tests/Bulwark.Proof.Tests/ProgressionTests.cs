using Bulwark.AutoPlay;
using Bulwark.Engine;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Hub.Talents;
using Bulwark.Game.Hub.Team;
using Bulwark.Game.Scenes;
using Xunit.Abstractions;

namespace Bulwark.Proof.Tests;

/// <summary>One hub visit of the spending player between two battles, and what the next battle fights with.</summary>
public sealed class ProgressionTests(ITestOutputHelper output)
{
    private const int BattleFrames = 60 * 60 * 25;

    private static bool InHub(World w) =>
        w.ActiveSceneName == SceneFlow.Main && w.FindComponent<main>(main.NodeName) is { } h && h.battleBtnUnlock is { ActiveInHierarchy: true } && !h.SceneLoadStarted;

    private static int PartLevels(data d)
    {
        int sum = 0;
        for (int p = 0; p < 6; p++) sum += d.LoadPartLevel(p);
        return sum;
    }

    /// <summary>Boots a game, lets the bot win stage 1 and returns in the hub showing stage 2.</summary>
    private static (AutoPlayer bot, data data) ToSecondStage(GameSession s)
    {
        var bot = new AutoPlayer { BattleLimit = 0 };
        s.Boot();
        var w = s.World;
        Assert.True(BotRun.Until(s, bot, x => x.ActiveSceneName == SceneFlow.Battle, 60 * 30), "the first start did not lead into a battle");
        var m = w.FindComponent<Bulwark.Game.Battle.manage>("manage")!;
        Assert.True(BotRun.Until(s, bot, _ => m.winAnimation!.Node.ActiveSelf || m.loseAnimation!.Node.ActiveSelf, BattleFrames), "stage 1 did not end");
        Assert.True(m.winAnimation!.Node.ActiveSelf, "the bot lost stage 1");
        Assert.True(BotRun.Until(s, bot, InHub, 60 * 30), "no way back to the hub");
        var hub = w.FindComponent<main>(main.NodeName)!;
        Assert.True(BotRun.Until(s, bot, _ => hub.currentStage == 2, 60), "the hub does not show stage 2");
        return (bot, w.FindComponent<data>("data")!);
    }

    /// <summary>Ticks the visit until the bot's battle starts.</summary>
    private static void VisitToBattle(GameSession s, AutoPlayer bot, Progression hubVisit)
    {
        bot.BattleLimit = 1;
        var w = s.World;
        for (int f = 0; f < 60 * 60 * 10 && w.ActiveSceneName != SceneFlow.Battle; f++)
        {
            if (hubVisit.Tick(w)) bot.Tick(w);
            s.Step();
        }
        Assert.Equal(SceneFlow.Battle, w.ActiveSceneName);
    }

    [Fact]
    public void A_team_recruited_with_the_gold_is_not_what_the_next_battle_fights_with()
    {
        using var s = new GameSession(null, 7);
        var (bot, data) = ToSecondStage(s);
        var w = s.World;
        // The tree owned up to the layer that recruits the second team, which the gold then buys.
        var layers = TalentTree.Place(data.upSkillData);
        int recruitLayer = Enumerable.Range(0, TalentTree.Layers).First(l => layers[l].Any(r => r is { isTeam: 1, unlockEffect: 1 }));
        var owned = new List<int>();
        for (int l = 0; l < recruitLayer; l++)
        {
            data.SetSkillState(l, 0, TalentTree.Owned);
            owned.Add(layers[l][0]!.id);
        }
        data.SaveHadGetUpSkill(owned);
        data.AddGold(20000);
        data.AddFragment(1100 - data.GetFragment());
        var bar = w.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        bar.isUnlockTeam = bar.isUnlockUp = true;
        bar.initSwitchButton();

        VisitToBattle(s, bot, new Progression());

        int recruited = layers[recruitLayer].First(r => r is { isTeam: 1, unlockEffect: 1 })!.teamId;
        Assert.True(data.LoadTeamLevel(recruited) >= 1, "the visit did not recruit the team");
        Assert.Equal(0, data.GetTeam());
        Assert.Equal(5, w.FindComponent<battleData>("battleData")!.level);
        Assert.Equal(0, s.Log.ErrorCount);
    }

    // Stage 1 opens only the shop and equipment tabs; the team and growth tabs are opened here as
    // their lessons would. Locked tabs must stay unspent on, whatever is in the purse. Fragments are
    // set before the visit; its chests add 70 to 160 more, so none may still pay level 2, and 1100
    // pay levels 2 to 5 (100 + 200 + 300 + 500) but not 6.
    [Theory]
    [InlineData(20000, 1000, false, false, 1, 1)]
    [InlineData(0, 0, true, true, 1, 2)]
    [InlineData(5000, 1100, true, true, 5, 5)]
    public void After_a_won_first_stage_one_hub_visit_spends_and_the_next_battle_fights_stronger(
        int extraGold, int fragments, bool tabsOpen, bool expectTalent, int minTeamLevel, int maxTeamLevel)
    {
        using var s = new GameSession(null, 7);
        var hubVisit = new Progression();
        var (bot, data) = ToSecondStage(s);
        var w = s.World;

        data.AddGold(extraGold);
        data.AddFragment(fragments - data.GetFragment());
        var bar = w.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        if (tabsOpen)
        {
            bar.isUnlockTeam = bar.isUnlockUp = true;
            bar.initSwitchButton();
        }
        var team = w.FindComponent<battleData>("battleData")!;
        team.cauculateBattleData();
        int attackBefore = team.harm, hpBefore = team.HP, levelBefore = team.level, partsBefore = PartLevels(data);
        int talentsBefore = data.LoadHadGetUpSkill().Count;

        // As in the balance run: the bot may press the battle button only once the visit is over.
        bot.BattleLimit = 1;
        bool visitEnded = false;
        int goldLeft = 0, fragmentsLeft = 0, cheapestTalent = int.MaxValue;
        for (int f = 0; f < 60 * 60 * 10 && w.ActiveSceneName != SceneFlow.Battle; f++)
        {
            bool done = hubVisit.Tick(w);
            if (!done) { Assert.Equal(0, bot.BattlesStarted); s.Step(); continue; }
            if (!visitEnded)
            {
                // What the hub still offers once the visit is over, read before the battle replaces it.
                visitEnded = true;
                goldLeft = data.GetGold();
                fragmentsLeft = data.GetFragment();
                var tree = TeamLook.FindEvenHidden<upSkillForMain>(w, upSkillForMain.NodeName);
                foreach (var n in tree?.nodes ?? [])
                    if (n.canUnlock && !n.IsOwned) cheapestTalent = Math.Min(cheapestTalent, TalentTree.IsAdTalent(n.skillInfo) ? 0 : TalentTree.Cost(n.myLayer));
            }
            bot.Tick(w);
            s.Step();
        }
        Assert.True(visitEnded, "the hub visit never ended");
        Assert.Equal(SceneFlow.Battle, w.ActiveSceneName);
        Assert.Equal(0, s.Log.ErrorCount);
        output.WriteLine($"attack {attackBefore} -> {team.harm}, HP {hpBefore} -> {team.HP}, team level {levelBefore} -> {team.level}, part levels {partsBefore} -> {PartLevels(data)}, talents {talentsBefore} -> {data.LoadHadGetUpSkill().Count}, gold left {data.GetGold()}");

        // The battle reads what the visit bought.
        team.cauculateBattleData();
        Assert.True(team.harm > attackBefore || team.HP > hpBefore, "the next battle's team is no stronger");
        Assert.True(PartLevels(data) > partsBefore, "no worn item was levelled with the gold");
        Assert.Equal(expectTalent, data.LoadHadGetUpSkill().Count > talentsBefore);
        Assert.Equal(1, levelBefore);
        Assert.InRange(team.level, minTeamLevel, maxTeamLevel);
        // A player spends: what is left buys neither the next team level nor the cheapest talent on offer.
        if (tabsOpen)
        {
            Assert.True(fragmentsLeft < TeamRules.NextCost(team.level), fragmentsLeft + " fragments left unspent");
            Assert.True(cheapestTalent < int.MaxValue, "the tree offers no talent");
            Assert.True(goldLeft < cheapestTalent, "gold " + goldLeft + " left though a talent costs " + cheapestTalent);
        }
    }
}
