/*
 * Keeps one talent node's visuals in step with its saved state and passes presses on to the
 * upSkillForMain screen. initUpSkill must run first, since it stores the record that the badge and
 * the press handler use; setState and openArrow then apply later changes without reading the saved
 * data again. Ownership hides the cover, badge and arrow.
 */
using System.Globalization;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Hub.Talents;

/// <summary>One talent on the tree: its icon, a dimming cover until owned, the advertisement badge and the reachable arrow.</summary>
public sealed class upSkillContent : Component
{
    public Image? pic;
    public Node? cover, ad, upArrow;
    public Label? adText, nameText;
    public upSkill skillInfo = null!;
    public int myState, myLayer, myIndex;
    public bool canUnlock;

    private data? myData;

    private data Data => myData ??= Find<data>(data.NodeName) ?? throw new InvalidOperationException("talent nodes need the \"data\" object");

    /// <summary>Sets the node up; returns its layer while the talent is not owned, else -1.</summary>
    public int initUpSkill(upSkill skill, int layer, int index)
    {
        skillInfo = skill;
        myLayer = layer;
        myIndex = index;
        myState = Data.GetSkillState(layer, index);
        bool below = layer == 0;
        // Layer 0 is always reachable; a higher layer needs one owned talent directly beneath it.
        // For layer 5, slots 0 to 2 of layer 4 are asked in turn until one is owned.
        for (int p = 0; p < 3 && !below; p++) below = Data.GetSkillState(layer - 1, p) == TalentTree.Owned;
        // When no icon is found, the sprite already showing stays.
        if (pic is not null) pic.Sprite = GameArt.Icon(World, "icon/upSkill/" + skill.pic) ?? pic.Sprite;
        if (nameText is not null) nameText.Text = skill.name;
        bool owned = myState >= TalentTree.Owned;
        ShowBadge(owned);
        cover?.SetActive(!owned);
        canUnlock = !owned && below;
        upArrow?.SetActive(canUnlock);
        return owned ? -1 : layer;
    }

    /// <summary>Redraws after a purchase or an advertisement watched.</summary>
    public void setState(int state)
    {
        myState = state;
        bool owned = state >= TalentTree.Owned;
        ShowBadge(owned);
        // Progress short of ownership changes only the badge, so cover, arrow and canUnlock keep
        // their values.
        if (owned)
        {
            cover?.SetActive(false);
            upArrow?.SetActive(false);
            canUnlock = false;
        }
    }

    /// <summary>The layer below has just been opened.</summary>
    public void openArrow()
    {
        // Ownership is not checked here, so call this only for a talent not yet owned.
        upArrow?.SetActive(true);
        canUnlock = true;
    }

    public bool IsOwned => myState >= TalentTree.Owned;

    public void touchUpSkill() => Find<upSkillForMain>(upSkillForMain.NodeName)?.initUpSkillInfo(skillInfo, myState, myLayer, myIndex, canUnlock);

    private void ShowBadge(bool owned)
    {
        bool show = !owned && TalentTree.IsAdTalent(skillInfo);
        ad?.SetActive(show);
        // With one advertisement watched of two needed, the badge reads "1/2".
        if (show && adText is not null) adText.Text = Progress(myState, skillInfo.unlockNum);
    }

    internal static string Progress(int state, int need)
        => state.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
}
