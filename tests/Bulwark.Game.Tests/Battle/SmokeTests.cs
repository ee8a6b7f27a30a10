/*
 * Plays a battle with the default rig for up to 30 rounds: wait for the board to settle, place
 * heroes automatically, start the fight, wait for it to finish. The state printed each round is
 * there to explain a failure. Winning, losing or stopping early all pass, because the only check
 * is that the log holds no errors.
 */
using Bulwark.Game.Battle;

namespace Bulwark.Game.Tests.Battle;

public class SmokeTests
{
    [Fact]
    public void Stage_one_plays_with_autoplace()
    {
        var rig = new BattleRig();
        rig.WaitForBoard();
        for (int w = 0; w < 30; w++)
        {
            // Until gives false when its limit runs out, so a board that never settles ends the
            // loop instead of hanging it.
            if (!rig.Until(() => !rig.Board.IsMoving && !rig.Board.IsFighting, 200)) break;
            if (rig.Manage.gameEnd!.ActiveSelf) break;
            rig.Board.autoFormation();
            rig.Board.mainPicMove();
            // The battle's end also stops the wait, as the board may still count as fighting then.
            rig.Until(() => !rig.Board.IsFighting || rig.Manage.gameEnd!.ActiveSelf, 300);
            Console.WriteLine($"iter {w} wave {rig.Manage.wave} monsters {rig.Monsters.ChildCount} sum {rig.Spawner.sum} judge {rig.Spawner.isNextJuge} fighting {rig.Board.IsFighting} moving {rig.Board.IsMoving} heroes {rig.Game.role.Count} modules {rig.Board.ModulesOnBoard()} t {rig.World.Time.Time}");
            foreach (var m in rig.Monsters.Children) { var mc = m.GetComponent<monsterControl>()!; Console.WriteLine($"  {m.Name} {m.LocalPosition} {mc.state} hp {mc.HP} aim {mc.myAimId} had {mc.hadAim}"); }
            foreach (var h in rig.Game.role) { var rc = h.GetComponent<roleControl>()!; Console.WriteLine($"  hero {h.Name} {rc.state} hp {rc.HP}/{rc.maxHP} harm {rc.harm} dis {rc.attackDis} int {rc.attackInterval} pos {rc.HeroLocalPos()}"); }
            if (rig.Manage.gameEnd!.ActiveSelf) break;
        }
        var lines = rig.World.Log.Lines();
        foreach (var l in lines.Where(l => !l.Contains(" D ")).Take(40)) Console.WriteLine(l);
        Console.WriteLine("wave " + rig.Manage.wave + " of " + rig.Manage.maxWave + " end " + rig.Manage.gameEnd!.ActiveSelf + " lose " + rig.Game.isLose);
        Assert.Equal(0, rig.World.Log.ErrorCount);
    }
}
