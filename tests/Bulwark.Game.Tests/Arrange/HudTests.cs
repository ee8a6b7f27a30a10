/*
 * Tests the in-battle controls: skill slots with their covers and countdowns, the skill
 * description, the settings sliders, pausing and the speed button. A test builds its own
 * ArrangeRig, sets fields on manage, has the display refreshed or a button tapped, and reads the
 * nodes back. Where a fight is needed, OnBoardAndReady starts it first, because it places a module
 * and presses ready. State that must outlive a battle goes through Prefs, so the speed test builds
 * a second rig on the first one's Prefs.
 */
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;

namespace Bulwark.Game.Tests.Arrange;

public class HudTests
{
    /// <summary>
    /// Keeps the skill ids in call order, so a test can check both which skill was asked for and
    /// how often; the paid energy is dropped.
    /// </summary>
    private sealed class Caster : Component, ISkillCaster
    {
        public readonly List<int> Cast = new();
        public void useSkill(int skillId, int paidEnergy = 0) => Cast.Add(skillId);
    }

    /// <summary>
    /// The countdown is the missing energy times the interval, cut to whole seconds: (40 - 10) *
    /// 0.265 = 7.95 gives "7", and one missing point gives "0". At equality the two kinds of slot
    /// differ: at 30 of 30 an ordinary slot is open, while the boss slot stays covered until energy
    /// exceeds the cost.
    /// </summary>
    [Theory]
    // cost, energy, interval, boss slot?, covered, countdown
    [InlineData(40, 10, 0.265f, false, true, "7")]
    [InlineData(30, 30, 0.265f, false, false, "")]
    [InlineData(30, 29, 0.265f, false, true, "0")]
    [InlineData(30, 30, 0.265f, true, true, "0")]
    [InlineData(30, 31, 0.265f, true, false, "")]
    [InlineData(70, 10, 0.2f, true, true, "12")]
    public void Cost_covers_and_countdowns(int cost, int energy, float interval, bool boss, bool covered, string countdown)
    {
        var r = new ArrangeRig();
        var m = r.Manage;
        m.energyInterval = interval;
        m.skillEnergy = energy;
        int slot = boss ? 3 : 0;
        // Slot 3 reads its cost at index 3, so the list is padded with zeros to three entries
        // before the cost is added. Its cover and time label are built by hand here and put in the
        // same index.
        if (boss)
        {
            m.isBossStage = true;
            while (m.useSkillCost.Count < 3) m.useSkillCost.Add(0);
            m.useSkillCost.Add(cost);
            m.heroSkillCover[3] = Ui.Child(r.World.CreateNode("bossSlot"), "cover");
            m.heroSkillTime[3] = Ui.AddLabel(m.heroSkillCover[3]!, "time", "", 0, 0, 10, 10);
        }
        else m.useSkillCost[0] = cost;
        m.intSkillShow();
        Assert.Equal(covered, m.heroSkillCover[slot]!.ActiveSelf);
        Assert.Equal(countdown, m.heroSkillTime[slot]!.Text);
        Assert.Equal(covered, m.heroSkillTime[slot]!.Node.ActiveSelf);
    }

    [Fact]
    public void A_slot_press_spends_its_energy_and_asks_the_skill_component()
    {
        var r = new ArrangeRig();
        var m = r.Manage;
        var caster = m.skillNode!.AddComponent<Caster>();
        r.Board.OnBoardAndReady(r);
        // Slot 0 costs 30, so 35 leaves 5 after the press. That is below the cost again, which is
        // why the cover returns and the second tap has no effect.
        m.skillEnergy = 35;
        m.intSkillShow();
        var slot = m.skillNode.Find("slot0")!;
        r.Tap(slot);
        Assert.Equal(5, m.skillEnergy);
        Assert.Equal(new[] { m.skillId[0] }, caster.Cast);
        Assert.True(m.heroSkillCover[0]!.ActiveSelf);
        // Covered now: a press does nothing.
        r.Tap(slot);
        Assert.Equal(5, m.skillEnergy);
        Assert.Single(caster.Cast);
        // A locked slot never casts.
        m.skillEnergy = 100;
        // Energy is raised far above slot 0's cost and the lock is asserted before the tap, so the
        // unchanged 100 can be put down to the lock.
        m.intSkillShow();
        Assert.True(m.isLockSkill[1]);
        r.Tap(m.skillNode.Find("slot1")!);
        Assert.Equal(100, m.skillEnergy);
    }

    /// <summary>
    /// Energy is taken before, or regardless of, any caster being found: exactly 30 pays for slot 0
    /// and leaves 0, and the missing component must not log an error.
    /// </summary>
    [Fact]
    public void Without_a_skill_component_the_press_still_takes_the_energy()
    {
        var r = new ArrangeRig();
        var m = r.Manage;
        r.Board.OnBoardAndReady(r);
        m.skillEnergy = 30;
        m.intSkillShow();
        r.Tap(m.skillNode!.Find("slot0")!);
        Assert.Equal(0, m.skillEnergy);
        Assert.Equal(0, r.World.Log.ErrorCount);
    }

    [Fact]
    public void The_description_shows_the_skill_and_closes_with_esc()
    {
        var r = new ArrangeRig();
        var m = r.Manage;
        r.Board.OnBoardAndReady(r);
        r.Tap(m.skillDescButtonNode!.Find("desc0")!);
        Assert.True(m.skillDescNode!.ActiveSelf);
        Assert.Equal("消耗能量: 30", m.skillCost!.Text);
        Assert.StartsWith("等级 ", m.skillLevelText!.Text);
        // The key press is handled in the next Step. Esc opens the settings when nothing else is
        // open, so the last assertion checks that this press was used up by closing the
        // description.
        r.World.Input.KeyPress(Key.Escape);
        r.World.Step();
        Assert.False(m.skillDescNode.ActiveSelf);
        Assert.Equal("", m.skillCost.Text);
        Assert.False(m.setNode!.ActiveSelf);
    }

    /// <summary>
    /// Opens the settings twice on purpose. If each opening added its own listeners, the two slider
    /// changes below would be counted more than twice.
    /// </summary>
    [Fact]
    public void The_settings_sliders_are_wired_once()
    {
        var r = new ArrangeRig();
        var m = r.Manage;
        var voice = r.World.FindComponent<Bulwark.Game.Audio.voice>("voice")!;
        voice.SetMusicVolume(0.8f);
        m.openSet();
        Assert.Equal(0.8f, m.musicSlider!.Value, 3);
        m.closeSet();
        m.openSet();
        m.musicSlider.Value = 0.3f;
        m.sfxSlider!.Value = 0.6f;
        Assert.Equal(2, m.volumeChanges);
        Assert.Equal(0.3f, voice.MusicVolume, 3);
        Assert.Equal(0.6f, voice.SFXVolume, 3);
        Assert.Equal(0.3f, r.World.Prefs.GetFloat("MusicVolume", 1), 3);
    }

    /// <summary>
    /// Holds the case name, the time scale with the settings open, and the scale after closing: 1
    /// on the board, the default 1.5 in a fight, and 0 while a skill pick still pauses.
    /// </summary>
    public static IEnumerable<object[]> PauseCases() => new[]
    {
        new object[] { "arranging", 0f, 1f },
        new object[] { "fighting", 0f, 1.5f },
        new object[] { "skill pick", 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(PauseCases))]
    public void The_settings_pause_through_the_pause_reasons(string when, float open, float closed)
    {
        var r = new ArrangeRig();
        var m = r.Manage;
        if (when != "arranging") r.Board.OnBoardAndReady(r);
        // Adds a second, independent pause reason. Closing the settings may lift only their own,
        // so time must stay at 0.
        if (when == "skill pick") r.World.Time.Pause("skillPick");
        r.World.Input.KeyPress(Key.Escape);
        r.World.Step();
        Assert.True(m.setNode!.ActiveSelf);
        Assert.Equal(open, r.World.Time.TimeScale);
        r.Tap(m.setNode.Find("closeButton")!);
        Assert.False(m.setNode.ActiveSelf);
        Assert.Equal(closed, r.World.Time.TimeScale);
    }

    [Fact]
    public void The_speed_button_cycles_and_is_remembered()
    {
        var r = new ArrangeRig();
        var m = r.Manage;
        Assert.Equal(1.5f, m.timeScale);
        r.Board.OnBoardAndReady(r);
        var button = m.skillNode!.Find("speedButton")!;
        r.Tap(button);
        Assert.Equal(2f, m.timeScale);
        Assert.Equal(2f, r.World.Time.TimeScale);
        Assert.Equal("2x", m.speedText!.Text);
        // The cycle runs from 1.5 to 2 and then to 1; two more taps bring it back to 2, the value
        // that must be stored.
        r.Tap(button);
        Assert.Equal(1f, r.World.Time.TimeScale);
        r.Tap(button);
        r.Tap(button);
        Assert.Equal(2f, r.World.Prefs.GetFloat(manage.SpeedKey, 0));
        var again = new ArrangeRig(prefs: r.Rig.Prefs);
        Assert.Equal(2f, again.Manage.timeScale);
        // The board phase stays at speed 1 whatever the choice.
        Assert.Equal(1f, again.World.Time.TimeScale);
    }

    /// <summary>
    /// NaN makes ordered comparisons false, so a check that only rejects values below or above a
    /// range would let it through; 7 covers a plain number that is not on offer.
    /// </summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(float.NaN)]
    public void A_strange_stored_speed_reads_as_the_default(float stored)
    {
        var p = Bulwark.Game.Tests.Battle.BattleRig.TutorialDone();
        p.SetFloat(manage.SpeedKey, stored);
        Assert.Equal(1.5f, manage.LoadSpeed(p));
    }
}

internal static class ReadyExtensions
{
    /// <summary>A module on the board and the ready button pressed, through the input path.</summary>
    public static void OnBoardAndReady(this gameReady b, ArrangeRig r)
    {
        r.OnBoard(0, 0, 0);
        r.Tap(b.readyButtonNode!.Find("readyButton")!);
        // Fails here when the fight did not start, so the caller's later assertions are not blamed
        // for a broken setup.
        Assert.True(b.IsFighting);
    }
}
