using System.Numerics;
using Bulwark.Engine;

namespace Bulwark.Game.Board;

public sealed partial class gameReady
{
    /// <summary>
    /// Developer aid (--autoplace): every unlocked offered module goes onto the first free usable
    /// cells it fits, through the board's own drop test, occupancy and row bookkeeping.
    /// Returns how many modules were placed.
    /// </summary>
    public int autoFormation()
    {
        int placed = 0;
        var offers = new List<Node>(selectCube);
        foreach (var m in offers)
        {
            var rm = m.GetComponent<roleMoudle>();
            if (rm is null || rm.isSpecialAD || !Node.Alive(m)) continue;
            if (TryPlace(rm))
            {
                reduceSelect(Vector2.Zero, true, m);
                placed++;
            }
        }
        resetRoleRoleCover();
        return placed;
    }

    private bool TryPlace(roleMoudle rm)
    {
        var cells = Board.roleMoudle.Cells(rm.modulType);
        if (cells.Count == 0) return false;
        // Offsets of the cells from the module origin at the board's scale, in world units.
        var scale = roleNode.LossyScale;
        var offsets = new List<Vector2>(cells.Count);
        foreach (var c in cells) offsets.Add(new Vector2(c.X * scale.X, c.Y * scale.Y));
        for (int i = 0; i < useFloor.ChildCount; i++)
        {
            var anchor = useFloor.GetChild(i).Position2;
            var origin = anchor - offsets[0];
            var result = checkRolePos(offsets, uiCamera.WorldToScreen(origin));
            if (result.Count == 0) continue;
            bool free = true;
            foreach (var u in useCubeTemp)
                if (u.GetComponent<useCube>() is { isOccupyForRole: true }) { free = false; break; }
            if (!free) continue;
            rm.Node.SetParent(roleNode, true);
            rm.Node.LocalScale = Vector3.One;
            rm.Node.Position2 = origin + result[0];
            PlaceOnBoard(rm);
            return true;
        }
        return false;
    }
}
