using System.Numerics;
using Bulwark.Engine;

namespace Bulwark.Game.Board;

public sealed partial class gameReady
{
    public readonly List<Node> selectCube = new();
    public readonly List<bool> isRole = new();
    public int selectNumTemp = 3;

    /// <summary>
    /// Draws a new offer row: three level-1 modules of the battle's cards, laid out by width along
    /// the row. The full draw (level chances, locked offers, floor pieces, refresh buttons) belongs
    /// to the offer cards and replaces this.
    /// </summary>
    public void initSelectCube(bool isAD, bool isFirst)
    {
        ClearOffers();
        if (heroMoudleLevel1.Count == 0) return;
        for (int k = 0; k < selectNumTemp; k++)
        {
            int id = heroMoudleLevel1[Random.Range(0, heroMoudleLevel1.Count)];
            if (id < 0 || id >= heroMoudleData.Length) continue;
            var m = World.Templates.Instantiate(roleMoudle, select);
            var rm = m?.GetComponent<roleMoudle>();
            if (m is null || rm is null) continue;
            int card = battleCard[Math.Max(0, heroMoudleLevel1.IndexOf(id))];
            rm.InitRoleMoudle(heroMoudleData[id], card, false);
            selectCube.Add(m);
            isRole.Add(true);
        }
        LayoutOffers();
        if (AutoPlace) autoFormation();
    }

    private void LayoutOffers()
    {
        int total = 0;
        foreach (var m in selectCube) total += Width(m);
        // Cells of 100 units with 30 between offers, centred on the row.
        float span = total * 100 + (selectCube.Count - 1) * 30;
        float x = -span / 2;
        foreach (var m in selectCube)
        {
            int w = Width(m);
            m.LocalPosition = new Vector3(x + w * 50, 0, 0);
            m.LocalScale = Vector3.One;
            x += w * 100 + 30;
        }
    }

    private static int Width(Node m)
    {
        int t = m.GetComponent<roleMoudle>()?.modulType ?? 0;
        return t >= 1 && t <= 10 ? Board.roleMoudle.Widths[t - 1] : 0;
    }

    public void ClearOffers()
    {
        for (int i = select.ChildCount - 1; i >= 0; i--) World.Destroy(select.GetChild(i));
        selectCube.Clear();
        isRole.Clear();
    }

    /// <summary>
    /// Developer path until modules can be dragged: every unlocked offered module goes onto the
    /// first free usable cells it fits, through the board's own drop test and occupancy.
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
                selectCube.Remove(m);
                placed++;
            }
        }
        resetRoleRoleCover();
        return placed;
    }

    private bool TryPlace(roleMoudle rm)
    {
        var cells = Board.roleMoudle.Cells(rm.modulType);
        if (cells.Length == 0) return false;
        // Offsets of the cells from the module origin at the board's scale, in world units.
        var scale = roleNode.LossyScale;
        var offsets = new List<Vector2>(cells.Length);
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
