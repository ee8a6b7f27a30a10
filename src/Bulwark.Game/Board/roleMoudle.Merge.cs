using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Data;

namespace Bulwark.Game.Board;

/// <summary>Merging: the partner rule, the lines while held, and the rebuild one level up.</summary>
public sealed partial class roleMoudle
{
    public const int MaxLevel = 5;

    private gameReady? board;

    /// <summary>Same family, same level, below the last level.</summary>
    public bool checkMoudleInfo(heroMoudle? info)
    {
        if (info is null || moudleInfo is null) return false;
        return info.moudleName == moudleInfo.moudleName && info.moudleLevel == moudleInfo.moudleLevel && info.moudleLevel < MaxLevel;
    }

    /// <summary>Every frame while held: find the partners and draw the lines to them.</summary>
    public void lineForLevelUp()
    {
        board ??= Find<gameReady>(gameReady.NodeName);
        if (board is null) return;
        var points = board.checkLine(moudleInfo, Node.Position2, Node);
        if (points.Count > 0) board.line?.drawLine(points);
        else board.line?.delDraw();
    }

    public void levelUp()
    {
        board ??= Find<gameReady>(gameReady.NodeName);
        if (board is null) return;
        var next = board.getLevelUpMoudleData(moudleInfo.id);
        if (next is null) return;
        moudleInfo = next;
        BuildArt();
        layer.Clear();
        for (int i = 0; i < roleNode.ChildCount; i++)
            layer.Add(roleNode.GetChild(i).GetComponent<SkeletonAnimation>()?.SortingOrder ?? 0);
        for (int i = roleNode.ChildCount - 1; i >= 0; i--)
        {
            var h = roleNode.GetChild(i);
            // Out of the list now, so the rebuilt heroes take the first places.
            h.SetParent(null, true);
            World.Destroy(h);
        }
        initRole(false);
    }
}
