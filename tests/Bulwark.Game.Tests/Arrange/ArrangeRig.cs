using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.Prefs;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Arrange;

/// <summary>
/// A battle on the board phase driven only through the input queue: presses, moves and releases
/// in canvas pixels, one frame apart, as the mouse or a finger gives them.
/// </summary>
internal sealed class ArrangeRig
{
    public BattleRig Rig { get; }
    public World World => Rig.World;
    public gameReady Board => Rig.Board;
    public manage Manage => Rig.Manage;
    public data Data => Rig.Data;

    /// <summary>Families 0-3 are single cells; families 4-7 are horizontal pairs.</summary>
    public static ConfigTables Tables()
    {
        var t = BattleTables.Make();
        foreach (var m in t.heroMoudle)
            if (m.moudleName is "m4" or "m5" or "m6" or "m7")
            {
                m.modulType = 2;
                m.posX1 = -50;
                m.hero2 = m.hero1;
                m.posX2 = 50;
            }
        t.useFloorMoudle = new[]
        {
            new useFloorMoudle { id = 0, fileName = "type1", isNormal = 1, isAD = 1 },
            new useFloorMoudle { id = 1, fileName = "type2", isNormal = 1, isAD = 1, isSpecialAD = 1 },
        };
        return t;
    }

    public ArrangeRig(ConfigTables? tables = null, MemoryPrefs? prefs = null, int stage = 2, int seed = 7)
    {
        Rig = new BattleRig(tables ?? Tables(), seed: seed, prefs: prefs ?? BattleRig.TutorialDone(), stage: stage).SkipOpening();
        Board.ClearOffers();
    }

    public Camera Cam => World.Cameras.First;
    public Vector2 Screen(Node n) => Cam.WorldToScreen(n.Position2);

    /// <summary>Canvas point of a board-local position (the board at rest).</summary>
    public Vector2 BoardPoint(float x, float y) => Cam.WorldToScreen(Board.mainPic!.TransformPoint(new Vector2(x, y)));

    public Node FloorCell(float x, float y)
    {
        for (int i = 0; i < Board.useFloor.ChildCount; i++)
        {
            var c = Board.useFloor.GetChild(i);
            if (Vector2.Distance(c.LocalPosition.XY(), new Vector2(x, y)) < 1) return c;
        }
        throw new InvalidOperationException("no floor cell at " + x + ", " + y);
    }

    public Node BaseCell(int col, int row) => Board.floor.GetChild(col * 7 + row);

    /// <summary>Puts a module of table row <paramref name="row"/> at the end of the offer row.</summary>
    public roleMoudle Offer(int row, bool locked = false)
    {
        var m = World.Templates.Instantiate("gameReady/roleMoudle", Board.select)!;
        var rm = m.GetComponent<roleMoudle>()!;
        rm.InitRoleMoudle(Data.heroMoudleData[row], Data.heroMoudleData[row].id / 5, locked);
        Board.selectCube.Add(m);
        Board.isRole.Add(true);
        Board.LayoutDrawn();
        World.Step();
        return rm;
    }

    public Node OfferPiece(string name, bool locked = false)
    {
        var p = World.Templates.Instantiate(gameReady.FloorPrefix + name, Board.select)!;
        for (int i = 0; i < p.ChildCount; i++)
        {
            var c = p.GetChild(i);
            if (c.Name == useCube.CoverName) c.SetActive(locked);
            else c.GetComponent<useCube>()!.isAD = locked;
        }
        Board.selectCube.Add(p);
        Board.isRole.Add(false);
        Board.LayoutDrawn();
        World.Step();
        return p;
    }

    /// <summary>A module of the row placed on the board by a real drag onto a floor cell.</summary>
    public roleMoudle OnBoard(int row, float x, float y)
    {
        var rm = Offer(row);
        Drag(TouchPoint(rm), BoardPoint(x, y));
        Assert.Equal(Board.roleNode, rm.Node.Parent);
        return rm;
    }

    public Vector2 TouchPoint(roleMoudle rm, int cell = 0) => Screen(rm.touchNode.GetChild(cell));

    public void Press(Vector2 p, int finger = 0) { World.Input.PointerDown(finger, p); World.Step(); }
    public void Move(Vector2 p, int finger = 0) { World.Input.PointerMove(finger, p); World.Step(); }
    public void Release(Vector2 p, int finger = 0) { World.Input.PointerUp(finger, p); World.Step(); }

    /// <summary>Press, move there in a few steps, release: a drag of the mouse.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, Action? beforeRelease = null)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        beforeRelease?.Invoke();
        Release(to);
    }

    /// <summary>A tap on a widget through the input path.</summary>
    public void Tap(Node n)
    {
        var p = Ui.ScreenPoint(n);
        Press(p);
        Release(p);
    }

    public List<roleMoudle> OnBoardModules()
    {
        var list = new List<roleMoudle>();
        for (int i = 0; i < Board.roleNode.ChildCount; i++)
            if (Board.roleNode.GetChild(i).GetComponent<roleMoudle>() is { } rm && Node.Alive(rm.Node)) list.Add(rm);
        return list;
    }

    public useCube? CellUnder(Vector2 world)
    {
        for (int i = 0; i < Board.useFloor.ChildCount; i++)
        {
            var c = Board.useFloor.GetChild(i);
            if (Vector2.Distance(Cam.WorldToScreen(c.Position2), Cam.WorldToScreen(world)) < 5) return c.GetComponent<useCube>();
        }
        return null;
    }
}
