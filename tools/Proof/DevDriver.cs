using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Bosses;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Scenes;
using Bulwark.Game.Skills;

namespace Bulwark.Proof;

/// <summary>
/// Drives the game through its own methods, the way the developer aids do (offers place themselves,
/// ready is pressed, a resume prompt is accepted, end screens are left): enough to play battle after
/// battle for crash, resume, determinism and benchmark runs. The autoplayer, which plays only through
/// pointer events, is <see cref="Bulwark.AutoPlay.AutoPlayer"/>.
/// </summary>
public sealed class DevDriver
{
    /// <summary>Whether each new offer row places itself (the auto-place aid); off when a board must be read as it was rebuilt.</summary>
    public bool PlaceOffers { get; init; } = true;

    /// <summary>Whether a revival is taken when offered (the ad counts as watched in test mode).</summary>
    public bool TakeRevival { get; set; } = true;

    /// <summary>Called right after ready was pressed (the snapshot is written but not yet committed).</summary>
    public event Action<World>? Ready;
    /// <summary>Called when a wave has ended and the board is back for arranging (also after the last wave).</summary>
    public event Action<World>? WaveEnded;

    public int Readies { get; private set; }
    public int BattlesEnded { get; private set; }

    private bool wasFighting;
    private int hubFrames;
    private bool endSeen;

    /// <summary>Acts on what the current frame shows; call once before each step.</summary>
    public void Tick(World world)
    {
        GameOptions.Of(world).AutoPlace = PlaceOffers;
        switch (world.ActiveSceneName)
        {
            case SceneFlow.Main:
                endSeen = false;
                wasFighting = false;
                var hub = world.FindComponent<main>(main.NodeName);
                // A player sees the hub (and its resume prompt) before pressing anything.
                if (hub is null || hub.SceneLoadStarted || ++hubFrames < 30) return;
                if (hub.interruptUI is { ActiveSelf: true }) hub.toBattleSceneForRecord();
                else hub.toBattleScene();
                break;
            case SceneFlow.Battle:
                hubFrames = 0;
                TickBattle(world);
                break;
        }
    }

    private void TickBattle(World world)
    {
        var board = world.FindComponent<gameReady>("gameReady");
        var m = world.FindComponent<manage>("manage");
        if (board is null || m is null || !board.OpeningDone) return;
        if (wasFighting && !board.IsFighting)
        {
            wasFighting = false;
            WaveEnded?.Invoke(world);
        }
        if (m.gameEnd is { ActiveSelf: true })
        {
            if (m.reliveNode is { ActiveSelf: true })
            {
                if (TakeRevival) m.reliveGame();
                else m.gameEndForLose();
                return;
            }
            if (!endSeen && (m.winAnimation?.Node.ActiveSelf == true || m.loseAnimation?.Node.ActiveSelf == true))
            {
                endSeen = true;
                BattlesEnded++;
            }
            if (m.isCanloading) m.toMainScene();
            return;
        }
        // A boss introduction is closed as soon as it may be.
        if (world.FindComponent<bossControl>(bossControl.NodeName) is { canClose: true } intro) intro.closeBossAppear();
        // A boss window is answered as soon as the slot allows.
        if (m.isBossSkillMode && !m.BossSlotCovered) m.useBossSkill();
        // A tutorial hole that has closed in is pressed where a player would press it.
        if (m.overlay is { Mask.ActiveSelf: true } o)
        {
            foreach (var hole in new[] { o.RectHole, o.CircleHole })
                if (hole.Ready && hole.Node.ActiveSelf) { hole.Press(Bulwark.Game.Presentation.Help.HelpOverlay.ScreenShape(hole).centre); return; }
        }
        // The skill pick stands the fight still until a card is taken: take the first, as a player's tap would.
        var pick = world.FindComponent<heroSelectSkill>("heroSelectSkill");
        if (pick is { IsSelecting: true } && pick.selectSkillUI.Count > 0)
        {
            pick.selectSkillUI[0].GetComponent<Bulwark.Game.Skills.selectSkillContent>()?.touchSelf();
            return;
        }
        if (board.IsFighting || board.IsMoving || board.readyButtonNode is { ActiveSelf: false }) return;
        board.autoFormation();
        if (board.ModulesOnBoard() == 0) return;
        board.mainPicMove();
        if (!board.IsFighting) return;
        wasFighting = true;
        Readies++;
        Ready?.Invoke(world);
    }
}
