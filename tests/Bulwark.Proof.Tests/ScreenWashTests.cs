/*
 * Runs a seeded session until gameEnd is active, with a callback that passes the world's draw data
 * to one ScreenWash. The findings must stay empty, and the checks on the end and on the picks keep
 * a run that showed too little from passing.
 */
using Bulwark.AutoPlay;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Presentation;

namespace Bulwark.Proof.Tests;

/// <summary>A first battle played by the bot, checked frame by frame for tints over the whole screen.</summary>
public sealed class ScreenWashTests
{
    [Fact]
    public void An_autoplayed_first_battle_never_washes_the_screen()
    {
        using var dir = new TempFolder();
        using var s = new GameSession(dir.Path, 7, drawEachFrame: true);
        var bot = new AutoPlayer { BattleLimit = 0 };
        s.Boot();
        var washes = new List<string>();
        var wash = new ScreenWash(s.World);
        int picks = 0;
        bool ended = BotRun.Until(s, bot, w => w.FindComponent<manage>("manage") is { gameEnd.ActiveSelf: true }, 60 * 60 * 8, w =>
        {
            picks = bot.Picks;
            // Searching stops once five findings are held, enough for the failure message.
            if (washes.Count < 5) washes.AddRange(wash.Find(w.Draw));
        });
        Assert.True(ended, "the first battle did not end");
        Assert.True(picks > 0, "the bot picked no skill, so the glow of a pick was never seen");
        Assert.Empty(washes);
    }
}
