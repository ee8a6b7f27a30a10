using Bulwark.Game.Data;

namespace Bulwark.Game.Hub.Talents;

/// <summary>The talent tree's shape: which record stands where, and what a gold talent costs.</summary>
public static class TalentTree
{
    public const int Layers = 100;
    public const int Owned = 3;
    public const float LayerHeight = 250;
    public const float ContentHeight = Layers * LayerHeight + 50;
    public static readonly float[] ThreeX = { -220, 0, 220 };

    /// <summary>
    /// Layers 0..99, each one slot or three. Three-talent records fill their layer in table order;
    /// a single talent stands on its first layer and repeats every <c>interval</c> layers, a later
    /// record overwriting an earlier one on the same slot.
    /// </summary>
    public static upSkill?[][] Place(IReadOnlyList<upSkill> table)
    {
        var three = new bool[Layers];
        foreach (var r in table)
            if (r.isThree == 1 && r.bPosition >= 1 && r.bPosition <= Layers) three[r.bPosition - 1] = true;
        var layers = new upSkill?[Layers][];
        for (int i = 0; i < Layers; i++) layers[i] = new upSkill?[three[i] ? 3 : 1];
        var next = new int[Layers];
        foreach (var r in table)
        {
            int first = r.bPosition - 1;
            if (first < 0 || first >= Layers) continue;
            if (r.isThree == 1)
            {
                // A fourth record for a three-talent layer has nowhere to stand.
                if (next[first] < 3) layers[first][next[first]++] = r;
                continue;
            }
            // An interval below 1 would never advance: such a talent stands on its first layer only.
            int step = r.interval >= 1 ? r.interval : Layers;
            for (int l = first; l < Layers; l += step) layers[l][0] = r;
        }
        return layers;
    }

    /// <summary>Gold price of a gold talent on a layer (counted from 0).</summary>
    public static int Cost(int layer) => 100 * layer + 100;

    /// <summary>Bottom line of a layer's band in the scroll content (layer 0 lowest).</summary>
    public static float Base(int layer) => 24750 - 250 * layer;

    /// <summary>The node row of a layer.</summary>
    public static float RowY(int layer) => -Base(layer) - 150;

    public static bool IsAdTalent(upSkill s) => s.unlockNum > 0;

    /// <summary>Scroll position, 0 at the bottom and 1 at the top, that shows the lowest layer still to buy.</summary>
    public static float ScrollFromBottom(int lowestOpenLayer) => lowestOpenLayer < 0 ? 1f : lowestOpenLayer / 100f;
}
