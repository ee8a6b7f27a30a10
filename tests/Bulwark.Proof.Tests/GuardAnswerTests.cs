/*
 * Plays one battle with the autoplayer and sums its casts over the frames in which a living
 * bossTwo has its shield up. The loop runs until Ended holds or the frame limit is reached, and
 * the sums are judged afterwards. The two cases differ only in AnswerBosses.
 */
using Bulwark.AutoPlay;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Battle;
using Bulwark.Game.Bosses;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;

namespace Bulwark.Proof.Tests;

/// <summary>
/// The second boss's soldiers met by a first-chapter team, whose bar holds only the holy shield: the
/// answering bot spends it through the guard, the ignoring bot spends nothing while the guard stands.
/// </summary>
public sealed class GuardAnswerTests
{
    /// <summary>
    /// Upper limit of 54,000 steps; a battle still running then fails the Ended assertion.
    /// </summary>
    private const int Frames = 60 * 60 * 15;

    [Theory]
    [InlineData(true), InlineData(false)]
    public void With_no_strike_open_the_guard_is_answered_with_the_shield_and_ignored_with_nothing(bool answer)
    {
        var prefs = new MemoryPrefs(new Dictionary<string, PrefValue>());
        StoreSeeds.AtStage(prefs, 2, 20);
        prefs.Save();
        using var s = new GameSession(null, 3, prefs: prefs);
        var bot = new AutoPlayer { AnswerBosses = answer, TakeRevival = false, BattleLimit = 1 };
        s.Boot();
        int guardFrames = 0, castsAtGuard = 0, answersAtGuard = 0;
        // A revival offer counts as an end too, since the bot is told not to take it.
        bool Ended(World w) => w.ActiveSceneName == SceneFlow.Battle && w.FindComponent<manage>("manage") is { } m
            && (m.winAnimation?.Node.ActiveSelf == true || m.loseAnimation?.Node.ActiveSelf == true || m.reliveNode?.ActiveSelf == true);
        for (int f = 0; f < Frames && !Ended(s.World); f++)
        {
            // Read before the tick, because a cast or the step may change the guard; the casts are
            // charged to the state the bot saw.
            bool up = GuardUp(s.World);
            int casts = bot.Casts, answers = bot.BossAnswers;
            bot.Tick(s.World);
            s.Step();
            if (!up) continue;
            guardFrames++;
            castsAtGuard += bot.Casts - casts;
            answersAtGuard += bot.BossAnswers - answers;
        }
        Assert.True(Ended(s.World), "stage 2 did not end");
        // More than 600 guarded frames are required, so zero casts cannot pass merely because the
        // guard hardly stood.
        Assert.True(guardFrames > 60 * 10, "the soldiers' guard stood " + guardFrames + " frames");
        if (answer)
        {
            Assert.True(answersAtGuard > 0, "the answering bot never spent the bar at the guard");
            // Equal sums mean no cast under the guard was anything but an answer.
            Assert.Equal(castsAtGuard, answersAtGuard);
        }
        else Assert.Equal(0, castsAtGuard);
    }

    private static bool GuardUp(World w)
    {
        var field = w.Find("monster");
        if (field is null) return false;
        for (int i = 0; i < field.ChildCount; i++)
            if (field.GetChild(i).GetComponent<bossTwo>() is { isShieldActive: true } two && !BossKit.IsDead(two)) return true;
        return false;
    }
}
