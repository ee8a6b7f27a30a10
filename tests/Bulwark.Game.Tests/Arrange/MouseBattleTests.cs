/*
 * Plays a complete stage through pointer input, from the first board to the return to the main
 * scene. The test alternates Player.Arrange, which spends, places, merges and presses ready, with
 * Player.FightUntil, which steps frames and answers whatever the fight puts on screen. Player
 * reads game objects to decide where to press and to see what a press achieved, but acts through
 * W.Input. Its counters let the test demand at the end that merging, placing, picking and casting
 * really took place.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Scenes;
using Bulwark.Game.Skills;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Arrange;

/// <summary>A whole stage-1 battle played with the mouse path alone: presses, moves and releases on the canvas.</summary>
public class MouseBattleTests
{
    /// <summary>
    /// Merges, placements, floor pieces and casts are counted from the resulting state, not from
    /// the gesture, so a drag the game rejects adds nothing.
    /// </summary>
    private sealed class Player
    {
        private readonly BattleRig rig;
        public int Merges, FloorPieces, Placed, Refreshes, Unlocked;

        public Player(BattleRig rig) => this.rig = rig;
        private World W => rig.World;
        private gameReady B => rig.Board;
        /// <summary>
        /// Takes a point in mainPic's local space, the space in which floor cells are compared, and
        /// carries it through world space to the screen.
        /// </summary>
        private Vector2 Board(Vector2 local) => W.Cameras.First.WorldToScreen(B.mainPic!.TransformPoint(local));
        private Vector2 Screen(Node n) => W.Cameras.First.WorldToScreen(n.Position2);

        private void Step(int frames = 1) { for (int i = 0; i < frames; i++) W.Step(); }

        /// <summary>
        /// The pointer travels in five equal moves with a frame after each, so a drag from x = 0 to
        /// 100 passes 20, 40, 60, 80 and 100. Without those frames the game would see a jump
        /// instead of a drag; the two frames after release let the drop settle.
        /// </summary>
        private void Drag(Vector2 from, Vector2 to)
        {
            W.Input.PointerDown(0, from); Step();
            for (int i = 1; i <= 5; i++) { W.Input.PointerMove(0, Vector2.Lerp(from, to, i / 5f)); Step(); }
            W.Input.PointerUp(0, to); Step(2);
        }

        /// <summary>Steps the fight until the condition holds; a skill pick that comes up gets its first card tapped.</summary>
        public bool FightUntil(Func<bool> done, float seconds)
        {
            var pick = W.FindComponent<heroSelectSkill>("heroSelectSkill")!;
            // Limits passes of the loop, not frames: 400 seconds allow 24000 passes, and a pass
            // that taps runs three frames. After a tap the loop starts over, so the condition is
            // tested again before the next action.
            for (int f = 0; f < seconds * 60; f++)
            {
                if (done()) return true;
                if (pick.IsSelecting && pick.selectSkillUI.Count > 0)
                {
                    // Prefers the node of the card's own button and falls back to the list entry
                    // when the component or its button is missing.
                    var card = pick.selectSkillUI[0].GetComponent<Bulwark.Game.Skills.selectSkillContent>()?.button?.Node ?? pick.selectSkillUI[0];
                    Tap(card);
                    Picks++;
                    continue;
                }
                if (W.Find("closeHint") is { ActiveInHierarchy: true })
                {
                    // The boss introduction is closed by a tap anywhere once it says so.
                    Tap(W.Find("bossAppearBG")!);
                    continue;
                }
                var m = rig.Manage;
                if (m.skillNode is { ActiveSelf: true } bar && m.isSkillBegin && !m.SlotCovered(0))
                {
                    // Energy is compared across the tap because a press the game ignores must not
                    // count as a cast.
                    int before = m.skillEnergy;
                    Tap(bar.Find("slot0")!);
                    if (m.skillEnergy < before) Casts++;
                    continue;
                }
                W.Step();
            }
            // The last pass may have met the condition after its check, so it is tested once more.
            return done();
        }

        public int Picks, Casts;

        /// <summary>
        /// A frame runs between press and release so that both are seen as separate events.
        /// </summary>
        public void Tap(Node n)
        {
            var p = Ui.ScreenPoint(n);
            W.Input.PointerDown(0, p); Step();
            W.Input.PointerUp(0, p); Step(2);
        }

        private HashSet<Vector2> FreeFloor()
        {
            var free = new HashSet<Vector2>();
            for (int i = 0; i < B.useFloor.ChildCount; i++)
            {
                var c = B.useFloor.GetChild(i);
                if (c.GetComponent<useCube>() is { isOccupyForRole: false }) free.Add(Round(c.LocalPosition.XY()));
            }
            return free;
        }

        /// <summary>
        /// Vector2 equality is exact, so positions are rounded before they enter or are looked up
        /// in a set; a cell at 49.9999 and one at 50 would otherwise not match.
        /// </summary>
        private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

        /// <summary>
        /// Tries free cells from right to left, lower y first, as the place of the shape's first
        /// cell, and returns the first origin at which all cells are free, or null. With cells
        /// (0,0) and (100,0) free and a shape of the same two offsets, the anchor at 100 fails
        /// because 200 is not free, and the anchor at 0 gives origin (0,0).
        /// </summary>
        private Vector2? Fit(IReadOnlyList<Vector2> shape, HashSet<Vector2> free)
        {
            foreach (var anchor in free.OrderBy(p => -p.X).ThenBy(p => p.Y))
            {
                var origin = anchor - shape[0];
                if (shape.All(s => free.Contains(Round(origin + s)))) return origin;
            }
            return null;
        }

        /// <summary>One arranging phase: buy a row, extend the floor, place, merge, ready.</summary>
        public void Arrange(bool first)
        {
            var readyButtons = B.readyButtonNode!;
            // A refresh replaces the row, so it comes before anything is placed. Below 10 silver
            // it would be charged another way, hence the check.
            if (first && rig.Manage.silverCoin >= 10)
            {
                Tap(readyButtons.Find("refreshButton")!);
                Refreshes++;
            }
            // The floor is extended before modules are placed, so the new cells are already
            // available to them.
            if (B.addSpaceTime > 0 && B.addCubeButton!.ActiveSelf)
            {
                Tap(B.addCubeButton);
                PlaceFloorPieces();
            }
            PlaceModules();
            MergeOnBoard();
            Tap(readyButtons.Find("readyButton")!);
        }

        private void PlaceFloorPieces()
        {
            // Offers without a roleMoudle are the floor pieces. The list is copied because a drag
            // can change selectCube during the loop.
            foreach (var piece in B.selectCube.Where(n => n.GetComponent<roleMoudle>() is null).ToList())
            {
                var cells = new List<Vector2>();
                for (int i = 0; i < piece.ChildCount; i++)
                    if (piece.GetChild(i).GetComponent<useCube>() is { } uc) cells.Add(uc.myOffSet);
                var freeGrid = new HashSet<Vector2>();
                for (int i = 0; i < B.floor.ChildCount; i++)
                    if (B.floor.GetChild(i).GetComponent<baseCube>() is { isOccupy: false }) freeGrid.Add(Round(B.floor.GetChild(i).LocalPosition.XY()));
                // Beside the floor, so the new cells join it.
                var origin = Fit(cells, freeGrid);
                if (origin is null) continue;
                Drag(Screen(piece.GetChild(0)), Board(origin.Value));
                // A dropped piece waits in selectCubeTemp until it is confirmed, so membership
                // there shows that the drop was accepted.
                if (B.selectCubeTemp.Contains(piece)) FloorPieces++;
            }
            if (B.isOpenConfirm) Tap(B.confirmButton!.Find("button")!);
        }

        private void PlaceModules()
        {
            foreach (var offer in B.selectCube.ToList())
            {
                var rm = offer.GetComponent<roleMoudle>();
                if (rm is null || !Node.Alive(offer)) continue;
                if (rm.isSpecialAD)
                {
                    // A tap asks for the advertisement (watched at once in tests).
                    Tap(rm.touchNode.GetChild(0));
                    if (!rm.isSpecialAD) Unlocked++;
                    else continue;
                }
                // Merging is tried before placing, since it needs no free cells. The board is read
                // again for each offer, so a module placed a moment ago can already be the
                // partner.
                var partner = Modules().FirstOrDefault(o => o != rm && o.checkMoudleInfo(rm.moudleInfo));
                if (partner is not null)
                {
                    Drag(Screen(rm.touchNode.GetChild(0)), Screen(partner.Node));
                    // A successful merge destroys the dragged module, which makes its dead node
                    // the sign of success.
                    if (!Node.Alive(offer)) Merges++;
                    continue;
                }
                var origin = Fit(Bulwark.Game.Board.roleMoudle.Cells(rm.modulType), FreeFloor());
                if (origin is null) continue;
                Drag(Screen(rm.touchNode.GetChild(0)), Board(origin.Value));
                if (offer.Parent == B.roleNode) Placed++;
            }
        }

        /// <summary>
        /// Makes at most one attempt per phase: after a drag the list no longer describes the
        /// board, so the method returns.
        /// </summary>
        private void MergeOnBoard()
        {
            var ms = Modules();
            foreach (var a in ms)
                foreach (var b in ms)
                    if (a != b && Node.Alive(a.Node) && Node.Alive(b.Node) && a.checkMoudleInfo(b.moudleInfo))
                    {
                        Drag(Screen(b.touchNode.GetChild(0)), Screen(a.Node));
                        if (!Node.Alive(b.Node)) Merges++;
                        return;
                    }
        }

        private List<roleMoudle> Modules()
        {
            var list = new List<roleMoudle>();
            for (int i = 0; i < B.roleNode.ChildCount; i++)
                if (B.roleNode.GetChild(i).GetComponent<roleMoudle>() is { } m && Node.Alive(m.Node)) list.Add(m);
            return list;
        }
    }

    [Fact]
    public void A_whole_stage_one_battle_is_played_with_the_mouse_alone()
    {
        // The seed keeps the draws repeatable. Loading is held back so that "main", the scene the
        // return button leads to, can be registered first.
        var rig = new BattleRig(seed: 3, load: false);
        rig.Team.harmRatio = 3;
        rig.World.Scenes.Register("main", w => w.CreateNode("main"));
        rig.World.Scenes.Load(BattleScene.Name);
        rig.World.Step();
        rig.WaitForBoard();
        var player = new Player(rig);
        int waves = 0;
        // Bounds the number of phases, so a battle that never finishes reaches the assertions
        // below instead of looping forever.
        for (int guard = 0; guard < 40; guard++)
        {
            player.Arrange(first: waves == 0);
            Assert.True(rig.Board.IsFighting, "the ready button did not start the wave");
            waves++;
            Assert.True(player.FightUntil(() => rig.Manage.gameEnd!.ActiveSelf || (!rig.Board.IsMoving && !rig.Board.IsFighting), 400), "the board never came back");
            if (!rig.Manage.gameEnd!.ActiveSelf)
            {
                // Back on the board: the row is new and the fight's speed is gone.
                Assert.Equal(1f, rig.World.Time.TimeScale);
                Assert.NotEmpty(rig.Board.selectCube);
                continue;
            }
            // After a defeat that offers a revival, the button is pressed and the board awaited,
            // and then another arranging phase follows.
            if (rig.Manage.reliveNode!.ActiveSelf)
            {
                player.Tap(rig.Manage.reliveNode.Find("reliveButton")!);
                Assert.True(player.FightUntil(() => !rig.Board.IsMoving && !rig.Board.IsFighting, 30));
                continue;
            }
            break;
        }
        var m = rig.Manage;
        Assert.True(m.winAnimation!.Node.ActiveSelf, "the stage was not won");
        Assert.Equal(m.maxWave, m.wave);
        // A revival can make a wave be fought again, so the number of ready presses may exceed
        // maxWave but not fall short of it.
        Assert.True(waves >= m.maxWave && m.maxWave > 1, "waves " + waves + " of " + m.maxWave);
        Assert.True(player.Placed > 0);
        Assert.True(player.Merges > 0, "no merge happened");
        Assert.True(player.FloorPieces > 0, "no floor piece was placed");
        Assert.True(player.Refreshes > 0);
        Assert.True(player.Picks > 0, "no skill was picked");
        Assert.True(player.Casts > 0, "no active skill was cast from its slot");
        Assert.True(rig.Board.useFloor.ChildCount > 9);
        // The return button is pressed only once isCanloading is set, which may take up to ten
        // seconds of game time.
        Assert.True(rig.Until(() => m.isCanloading, 10));
        player.Tap(rig.World.Find("returnButton")!);
        Assert.Equal("main", rig.World.ActiveSceneName);
        Assert.Equal(0, rig.World.Log.ErrorCount);
    }
}
