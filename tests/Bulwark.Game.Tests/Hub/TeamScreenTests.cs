/*
 * Drives the hub's team screen through a HubFixture and checks what it shows against what is
 * stored. A test seeds the preferences, opens the hub, switches to the team tab and then calls the
 * handlers of teamSelect, its team entries, hero heads and skills directly. It reads back labels,
 * marks and colours on one side and f.Data or f.Prefs on the other, so a change that updates only
 * one of them fails. Nodes rebuilt by a handler are read after a world step or through helpers
 * that pass over destroyed ones.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Hub.Talents;
using Bulwark.Game.Hub.Team;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Tests.Hub;

public class TeamScreenTests
{
    /// <summary>
    /// The talent seed runs first, so a team level given here wins over one it may have written.
    /// Seed(250, (0, 2)) stores 2 under "teamLevel_0"; a team without a pair keeps what the talent
    /// seed leaves. The invariant culture keeps the key the same under every locale.
    /// </summary>
    private static Action<MemoryPrefs> Seed(int fragment = 100, params (int team, int level)[] levels) => p =>
    {
        TalentScreenTests.Seed(fragment: fragment)(p);
        foreach (var (t, l) in levels) p.SetInt("teamLevel_" + t.ToString(System.Globalization.CultureInfo.InvariantCulture), l);
    };

    /// <summary>
    /// The seed goes in through the constructor because the screen reads stored values as it opens.
    /// The component is looked up only after the tab has been selected and the world stepped.
    /// </summary>
    private static (HubFixture f, teamSelect ts) OpenTeam(Action<MemoryPrefs> seed)
    {
        var f = new HubFixture(seed);
        f.OpenHub();
        f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!.selectForTeam();
        f.World.Step();
        return (f, f.World.FindComponent<teamSelect>(teamSelect.NodeName)!);
    }

    /// <summary>
    /// Destroyed nodes are passed over, as a redraw can leave old children in the list. The result
    /// keeps child order, which the tests rely on when they index a skill.
    /// </summary>
    private static List<skillForMain> Skills(teamSelect ts)
        => Enumerable.Range(0, ts.skillNode!.ChildCount).Select(i => ts.skillNode.GetChild(i)).Where(n => !n.IsDestroyed)
            .Select(n => n.GetComponent<skillForMain>()!).ToList();

    private static List<roleSelectForMain> Heads(teamSelect ts)
        => Enumerable.Range(0, ts.roleSelectNode!.ChildCount).Select(i => ts.roleSelectNode.GetChild(i)).Where(n => !n.IsDestroyed)
            .Select(n => n.GetComponent<roleSelectForMain>()!).ToList();

    [Fact]
    public void A_new_game_shows_team_zero_chosen_and_every_other_team_locked()
    {
        var (f, ts) = OpenTeam(Seed());
        Assert.Equal(f.Data.heroTeamData.Length, ts.entries.Count);
        var first = ts.entries[0];
        Assert.True(first.isbattle);
        Assert.True(first.hadSelectNode!.ActiveSelf);
        Assert.False(first.selectButton!.ActiveSelf);
        Assert.Equal("等级 1", first.teamLevel!.Text);
        // The left number is the seeded fragments and the right one the price of the next level,
        // which is 100 at level 1.
        Assert.Equal("100 / 100", first.progressText!.Text);
        foreach (var e in ts.entries.Skip(1))
        {
            Assert.True(e.cover!.ActiveSelf);
            Assert.False(e.SliderNode!.ActiveSelf);
            Assert.True(e.cover.GetComponent<Image>()!.RaycastTarget);
        }
        // Team 0 starts with its second skill locked; the others have it from the start.
        Assert.Equal(new[] { false, true, true }, Skills(ts).Select(s => s.locked).ToArray());
        // Team 1 is locked and a tap on it is ignored, so the refresh is called directly to look
        // at its skills. The step lets the rebuilt list settle before it is read.
        ts.refreshCurrentTeam(1, false);
        f.World.Step();
        Assert.False(Skills(ts)[1].locked);
        Assert.True(ts.unlockNode!.ActiveSelf);
    }

    /// <summary>
    /// Both handlers are called directly, past any cover that would catch a tap, so the lock has to
    /// be respected by the handlers themselves.
    /// </summary>
    [Fact]
    public void Tapping_a_locked_team_or_its_select_button_changes_nothing()
    {
        var (f, ts) = OpenTeam(Seed());
        var locked = ts.entries[2];
        locked.touchSelfFrame();
        locked.touchToBattle();
        Assert.Equal(0, ts.selectTeamIdForUI);
        Assert.Equal(0, f.Data.GetTeam());
        Assert.False(locked.selectFrame!.ActiveSelf);
    }

    /// <summary>
    /// Row one: 250 fragments at level 2 pay 200, leaving 50 against a next price of 300, so the
    /// text turns to the shortage colour. Having exactly the price is not a shortage, as 300 / 300
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(250, 2, "250 / 200", false, "50 / 300", true)]
    [InlineData(1000, 1, "1000 / 100", false, "900 / 200", false)]
    [InlineData(300, 3, "300 / 300", false, "0 / 500", true)]
    public void Levelling_pays_fragments_and_shows_the_next_cost(int fragments, int level, string before, bool redBefore, string after, bool redAfter)
    {
        var (f, ts) = OpenTeam(Seed(fragments, (0, level)));
        Assert.Equal(before, ts.costNum!.Text);
        Assert.Equal(redBefore, ts.costNum.Color == UiPalette.CostShort);
        ts.teamUp();
        Assert.Equal(after, ts.costNum.Text);
        Assert.Equal(redAfter, ts.costNum.Color == UiPalette.CostShort);
        Assert.Equal(level + 1, f.Data.LoadTeamLevel(0));
        // The price is 100 times the level only for the levels 1 to 3 used here. At level 4 the
        // screen already asks for 500, so a row starting there would need its own price.
        Assert.Equal(fragments - 100 * level, f.Data.GetFragment());
        Assert.Equal("等级 " + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ts.entries[0].teamLevel!.Text);
        Assert.Equal(after, ts.entries[0].progressText!.Text);
        // battleData carries a level of its own, which has to follow the stored one.
        Assert.Equal(level + 1, f.World.FindComponent<battleData>("battleData")!.level);
    }

    [Fact]
    public void A_level_up_redraws_the_numbers_of_the_hero_on_show()
    {
        var (f, ts) = OpenTeam(Seed(1000, (0, 1)));
        // ToArray takes the texts now. A lazy query would read the labels only when compared,
        // after the level-up had rewritten them.
        string[] before = ts.heroInfo.Select(l => l!.Text).ToArray();
        ts.teamUp();
        string[] after = ts.heroInfo.Select(l => l!.Text).ToArray();
        // Read afresh, as a tap on the hero would show them.
        ts.selectRoleMoudle(ts.heroes[0]);
        Assert.Equal(ts.heroInfo.Select(l => l!.Text).ToArray(), after);
        // Only the first label, the attack line, must differ.
        Assert.NotEqual(before[0], after[0]);
    }

    [Fact]
    public void Without_enough_fragments_the_level_up_does_nothing()
    {
        // One fragment short of the 100 that level 1 costs, which pins the lower side of the
        // comparison.
        var (f, ts) = OpenTeam(Seed(99));
        Assert.Equal(UiPalette.CostShort, ts.costNum!.Color);
        ts.teamUp();
        Assert.Equal(1, f.Data.LoadTeamLevel(0));
        Assert.Equal(99, f.Data.GetFragment());
    }

    [Fact]
    public void From_level_one_to_ten_costs_4300_and_then_only_the_maximum_mark_shows()
    {
        var (f, ts) = OpenTeam(Seed(4300));
        // Nine calls reach level 10; the other three find the top level and no fragments and must
        // change nothing. The first four prices, 100, 200, 300 and 500, make 1100, so the last
        // five take the remaining 3200.
        for (int i = 0; i < 12; i++) ts.teamUp();
        Assert.Equal(10, f.Data.LoadTeamLevel(0));
        Assert.Equal(0, f.Data.GetFragment());
        Assert.True(ts.maxNode!.ActiveSelf);
        Assert.False(ts.leveUpNode!.ActiveSelf);
        Assert.False(ts.unlockNode!.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_team_stores_it_moves_the_marks_and_choosing_it_again_does_nothing()
    {
        // A stored level of 1 is what makes team 1 count as unlocked, so its cover is off and it
        // can be chosen.
        var (f, ts) = OpenTeam(Seed(100, (1, 1)));
        var second = ts.entries[1];
        Assert.False(second.cover!.ActiveSelf);
        second.touchToBattle();
        Assert.Equal(1, f.Data.GetTeam());
        // The raw preference is checked as well as the data object, because only the stored value
        // outlasts the session.
        Assert.Equal(1, f.Prefs.GetInt(data.team));
        Assert.Equal(1, ts.selectTeamIdForUI);
        Assert.True(second.hadSelectNode!.ActiveSelf && second.selectFrame!.ActiveSelf);
        Assert.True(ts.entries[0].selectButton!.ActiveSelf);
        Assert.False(ts.entries[0].selectFrame!.ActiveSelf);

        ts.touchToBattle(1);
        Assert.Equal(1, f.Data.GetTeam());
        // The hub's stage panel names the new team when the battle tab opens again.
        f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!.selectForBattle();
        Assert.Equal("圣殿骑士团出击", f.Hub.teamName!.Text);
    }

    [Fact]
    public void Inspecting_heroes_shows_their_bonus_line_and_moves_the_frame()
    {
        var (f, ts) = OpenTeam(Seed());
        // The captain of the first team is card 14.
        Assert.True(ts.heroAddNode!.ActiveSelf);
        Assert.Equal("队长周围单位攻击力增加10%", ts.heroAddDesc!.Text);
        Assert.Equal(1, ts.moudleNode!.ChildCount);
        var heads = Heads(ts);
        Assert.True(heads[0].isSelect);
        Assert.True(heads[7].locked);
        heads[7].touchRoleIcon();
        Assert.True(heads[0].isSelect);

        heads[1].touchRoleIcon();
        // The previous model leaves the node only once the world has stepped; the count of one
        // shows that models do not pile up.
        f.World.Step();
        Assert.Equal(1, ts.moudleNode.ChildCount);
        Assert.False(ts.heroAddNode.ActiveSelf);
        Assert.True(heads[1].isSelect);
        Assert.False(heads[0].isSelect);
        // The expected names are derived from the card through TeamRules, so the test follows the
        // card table instead of fixing its contents.
        var card = f.Data.getHeroCardInfo(heads[1].heroId);
        Assert.Equal(TeamRules.Quality(card.quality).Name, ts.qualityName!.Text);
        Assert.Equal(TeamRules.HeroType(card.heroType).Name, ts.heroTypeName!.Text);
        Assert.StartsWith("攻击 ", ts.heroInfo[0]!.Text);
    }

    [Fact]
    public void Holding_a_skill_shows_its_explanation_and_a_locked_skill_shows_nothing()
    {
        var (f, ts) = OpenTeam(Seed());
        // Team 0 has its first skill open and its second locked, which gives one of each to hold.
        var skills = Skills(ts);
        skills[1].touchDown();
        Assert.False(ts.skillExplain!.ActiveSelf);
        skills[0].touchDown();
        Assert.True(ts.skillExplain.ActiveSelf);
        Assert.Equal(f.Data.useSkillData[skills[0].skillId].name + " Lv.1", ts.skillName!.Text);
        skills[0].touchUp();
        Assert.False(ts.skillExplain.ActiveSelf);
        Assert.Equal("", ts.skillName.Text);
    }

    [Fact]
    public void A_team_recruited_by_a_talent_is_chosen_and_unlocked_when_the_team_tab_opens_again()
    {
        var (f, ts) = OpenTeam(Seed());
        var sw = f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        sw.selectForUp();
        var up = f.World.FindComponent<upSkillForMain>(upSkillForMain.NodeName)!;
        // The state is written to both the store and the loaded data. Clearing isInit and the node
        // list then makes the talent list build again from it; with old nodes left in, Single
        // could find two matches.
        f.Prefs.SetInt(TalentScreenTests.Key(38, 0), 3);
        f.Data.SetSkillState(38, 0, 3);
        up.isInit = false;
        up.nodes.Clear();
        up.initUpSkillList();
        var node = up.nodes.Single(n => n.myLayer == 39 && n.myIndex == 1);
        // Each round selects the talent and then confirms the purchase, and the team is checked
        // once all three are bought.
        for (int i = 0; i < 3; i++) { node.touchUpSkill(); up.unlockUpSkill(); }
        Assert.Equal(3, f.Data.GetTeam());

        sw.selectForTeam();
        // ts is the component found before the talent was bought, so reopening the tab has to
        // refresh the existing entries.
        var recruited = ts.entries[3];
        Assert.True(recruited.isbattle && recruited.isSelect);
        Assert.False(recruited.cover!.ActiveSelf);
        Assert.Equal("等级 1", recruited.teamLevel!.Text);
        Assert.True(ts.entries[0].selectButton!.ActiveSelf);
        Assert.Equal(3, ts.selectTeamIdForBattle);
        Assert.Equal(3, ts.selectTeamIdForUI);
    }

    /// <summary>
    /// The offset 3, 4 is exactly 5 units long and still a tap, while 5, 1 is about 5.1 and is not.
    /// A drag rules a tap out even at distance zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, true)]
    [InlineData(3, 4, false, true)]
    [InlineData(5, 0, false, true)]
    [InlineData(5, 1, false, false)]
    [InlineData(0, 0, true, false)]
    public void A_release_is_a_tap_only_within_five_units_and_without_a_drag(float dx, float dy, bool dragged, bool tap)
        => Assert.Equal(tap, TeamRules.IsTap(new Vector2(100, 100), new Vector2(100 + dx, 100 + dy), dragged));

    [Fact]
    public void A_talent_s_chosen_team_note_is_taken_once_and_never_overrides_a_later_choice()
    {
        // Teams 1 and 2 both get a level so that either can be chosen.
        var f = new HubFixture(Seed(100, (1, 1), (2, 1)));
        f.OpenHub();
        var sw = f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        // A team talent bought before the team screen was ever opened chooses team 1.
        f.World.FindComponent<battleData>("battleData")!.setChangeSelectTeam(1);
        sw.selectForTeam();
        f.World.Step();
        var ts = f.World.FindComponent<teamSelect>(teamSelect.NodeName)!;
        Assert.True(ts.entries[1].isbattle);

        // The player's choice comes after the note was used. If the note were still kept,
        // reopening the tab would bring team 1 back.
        ts.touchToBattle(2);
        sw.selectForBattle();
        sw.selectForTeam();
        f.World.Step();
        Assert.Equal(2, f.Data.GetTeam());
        Assert.Equal(2, ts.selectTeamIdForBattle);
        Assert.Equal([false, false, true], ts.entries.Take(3).Select(e => e.isbattle).ToArray());
        Assert.True(ts.entries[2].hadSelectNode!.ActiveSelf);
        Assert.False(ts.entries[1].hadSelectNode!.ActiveSelf);
    }
}
