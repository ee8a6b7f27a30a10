/*
 * Draws the equipment list in its normal and compose forms and keeps worn items in step with the
 * store. initWeaponList(-1) has to run first, because it builds the tables that the drawing
 * methods index; later filter changes reuse them. The normal views then start a short routine that
 * marks worn icons, while the compose views report to weaponCompose whether anything can be made.
 * initEquipWeapon and removeAllEquip update the store and the body slots, and isCompose decides
 * which form a filter draws.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Hub.Equipment;

/// <summary>
/// The equipment list ("weaponControl"): owned items as a grid or grouped by set, the eight filter
/// buttons, the active-set banner, and the compose-mode lists.
/// </summary>
public sealed class weaponControl : Component
{
    public const string NodeName = SceneObjects.WeaponControl;

    // The world's own player: tests run many worlds side by side.
    private Audio.voice? Voice => Find<Audio.voice>(Audio.voice.NodeName);

    public Node? contentNode;
    public ScrollView? scrollView;
    /// <summary>
    /// A record's index doubles as its id: quantities are loaded by index, and refreshForCompose
    /// uses an id to index this array.
    /// </summary>
    public weapon[] weaponData = [];
    /// <summary>
    /// Filled by the marking routine after its delay; until then PartLevelOf reads the store.
    /// </summary>
    public List<int> partLevel = new();
    /// <summary>
    /// Owned copies, parallel to weaponData.
    /// </summary>
    public List<int> weaponNum = new();
    /// <summary>
    /// Parallel lists: entry j of weaponSortNum is the count of the record at entry j of
    /// weaponSortId. The compose pair below works the same way.
    /// </summary>
    public List<int> weaponSortId = new(), weaponSortNum = new();
    public List<int> weaponSortIdForCompose = new(), weaponSortNumForCompose = new();
    /// <summary>
    /// An entry of 0 can mean record 0 or nothing owned, so read it together with the matching
    /// quality entry in weaponSuitLevel.
    /// </summary>
    public List<int> weaponSuit1 = Zeros(), weaponSuit2 = Zeros(), weaponSuit3 = Zeros(), weaponSuit4 = Zeros(), weaponSuit5 = Zeros(), weaponSuit6 = Zeros();
    public List<int> weaponSuitLevel1 = Zeros(), weaponSuitLevel2 = Zeros(), weaponSuitLevel3 = Zeros(), weaponSuitLevel4 = Zeros(), weaponSuitLevel5 = Zeros(), weaponSuitLevel6 = Zeros();
    public bool hadWeaponSuit1, hadWeaponSuit2, hadWeaponSuit3, hadWeaponSuit4, hadWeaponSuit5, hadWeaponSuit6;
    /// <summary>
    /// Current filter, 0 to 7. It is never -1, since a rebuild leaves it unchanged.
    /// </summary>
    public int myState;
    public bool isCompose;
    /// <summary>
    /// First icon drawn in the current list; delList resets it, as the icon goes with the list.
    /// </summary>
    public rewardWeaponPic? firtWeaponForHelp;

    // widgets
    public Node?[] baseSelectIcon = new Node?[8];
    public Node?[] selectIcon = new Node?[8];
    public Node? suitGrey, suitNode, suitUnActiveNode;
    public Image? suitIcon, heroPic;
    public Label? suitName, suitDesc;

    public weaponEquip? equip;
    public weaponInfo? info;
    public weaponCompose? compose;

    private data myData = null!;
    /// <summary>
    /// The marking routine of the latest draw, kept so that the next draw can stop it.
    /// </summary>
    private Routine? marks;

    private static List<int> Zeros() => [0, 0, 0, 0, 0, 0];

    protected override void Awake() => myData = Find<data>(data.NodeName) ?? throw new InvalidOperationException("weaponControl needs \"data\"");

    /// <summary>
    /// 700 stands in when no scroll view is attached, so positions can still be worked out.
    /// </summary>
    private float ContentWidth => scrollView?.Size.X ?? 700;

    /// <summary>Set N's best owned record index per part (list by part - 1).</summary>
    public List<int> SuitBest(int suit) => suit switch
    {
        1 => weaponSuit1, 2 => weaponSuit2, 3 => weaponSuit3, 4 => weaponSuit4, 5 => weaponSuit5, _ => weaponSuit6,
    };

    /// <summary>Set N's best owned quality per part (list by part - 1), 0 = none.</summary>
    public List<int> SuitBestQuality(int suit) => suit switch
    {
        1 => weaponSuitLevel1, 2 => weaponSuitLevel2, 3 => weaponSuitLevel3, 4 => weaponSuitLevel4, 5 => weaponSuitLevel5, _ => weaponSuitLevel6,
    };

    /// <summary>
    /// Numbers outside 1 to 6 give false, unlike SuitBest and SuitBestQuality, which fall through
    /// to set 6.
    /// </summary>
    public bool HadSuit(int suit) => suit switch
    {
        1 => hadWeaponSuit1, 2 => hadWeaponSuit2, 3 => hadWeaponSuit3, 4 => hadWeaponSuit4, 5 => hadWeaponSuit5, 6 => hadWeaponSuit6, _ => false,
    };

    private void SetHadSuit(int suit, bool v)
    {
        switch (suit)
        {
            case 1: hadWeaponSuit1 = v; break;
            case 2: hadWeaponSuit2 = v; break;
            case 3: hadWeaponSuit3 = v; break;
            case 4: hadWeaponSuit4 = v; break;
            case 5: hadWeaponSuit5 = v; break;
            case 6: hadWeaponSuit6 = v; break;
        }
    }

    /// <summary>-1: rebuild every table from the store and redraw; 0..7: pick a filter (0 sets, 1 all, 2..7 parts 1..6) and redraw.</summary>
    public void initWeaponList(int state)
    {
        // A rebuild keeps the chosen filter and plays no touch sound; a filter pick does the
        // reverse and trusts the existing tables.
        bool isInit = state == -1;
        if (isInit) RebuildTables();
        else myState = state;
        // Filters 2 to 7 map to parts 1 to 6 by subtracting one, so filter 4 draws part 3.
        switch (myState)
        {
            case 0: refreshForSuit(isInit); break;
            case 1: refreshForAll(isInit); break;
            default: refreshForpart(myState - 1, isInit); break;
        }
        initSelectIcon(myState);
    }

    private void RebuildTables()
    {
        weaponData = myData.getWeaponDataAll();
        weaponNum.Clear();
        // Must be filled before the sorted count lists and set tables below, which all read it.
        for (int i = 0; i < weaponData.Length; i++) weaponNum.Add(myData.LoadWeaponQuantity(i));

        // This order is built without counts, so unowned records are in it too; DrawGrid skips
        // them by their count of 0.
        weaponSortId = EquipmentRules.ListOrder(weaponData);
        weaponSortNum.Clear();
        foreach (int i in weaponSortId) weaponSortNum.Add(weaponNum[i]);
        weaponSortIdForCompose = EquipmentRules.ComposeOrder(weaponData, weaponNum);
        weaponSortNumForCompose.Clear();
        foreach (int i in weaponSortIdForCompose) weaponSortNumForCompose.Add(weaponNum[i]);

        for (int s = 1; s <= 6; s++)
        {
            var best = SuitBest(s);
            var q = SuitBestQuality(s);
            // The lists are reused between rebuilds, so old results are wiped; otherwise a piece
            // that was used up would still count as owned.
            for (int p = 0; p < 6; p++) { best[p] = 0; q[p] = 0; }
            SetHadSuit(s, false);
        }
        for (int i = 0; i < weaponData.Length; i++)
        {
            var w = weaponData[i];
            // Besides skipping unowned items, this keeps set and part within 1 to 6, which the
            // six-entry lists and the suit switches rely on.
            if (weaponNum[i] <= 0 || w.suit < 1 || w.suit > 6 || w.part < 1 || w.part > 6) continue;
            var q = SuitBestQuality(w.suit);
            // Strictly greater, so the first record wins a tie: owned records 10, 11 and 12 with
            // qualities 2, 4 and 4 leave index 11.
            if (w.quality > q[w.part - 1])
            {
                q[w.part - 1] = w.quality;
                SuitBest(w.suit)[w.part - 1] = i;
                SetHadSuit(w.suit, true);
            }
        }
    }

    /// <summary>Selected look on the chosen filter; in compose mode the set filter is greyed out.</summary>
    public void initSelectIcon(int state)
    {
        for (int i = 0; i < 8; i++)
        {
            selectIcon[i]?.SetActive(i == state);
            baseSelectIcon[i]?.SetActive(i != state);
        }
        // This runs after the loop because it overrides entry 0: in compose mode the set filter
        // shows neither of its two looks, just the grey one.
        if (isCompose)
        {
            suitGrey?.SetActive(true);
            selectIcon[0]?.SetActive(false);
            baseSelectIcon[0]?.SetActive(false);
        }
        else suitGrey?.SetActive(false);
    }

    public void delList()
    {
        if (contentNode is null) return;
        var kids = contentNode.Children;
        // Going from the end keeps the remaining indexes valid if Destroy removes a child from the
        // collection.
        for (int i = kids.Count - 1; i >= 0; i--) kids[i].Destroy();
        firtWeaponForHelp = null;
    }

    public void refreshForAll(bool isInit)
    {
        if (!isInit) Voice?.PlayTouch();
        // Compose mode takes over before any normal drawing, so the same filter buttons serve both
        // lists.
        if (isCompose) { refreshForAllForCompose(); return; }
        DrawGrid(0);
    }

    public void refreshForpart(int part, bool isInit)
    {
        if (!isInit) Voice?.PlayTouch();
        if (isCompose) { refreshForpartForCompose(part); return; }
        DrawGrid(part);
    }

    /// <summary>One icon per owned copy, best quality first; part 0 = every part.</summary>
    private void DrawGrid(int part)
    {
        delList();
        int k = 0;
        for (int j = 0; j < weaponSortId.Count; j++)
        {
            int n = weaponSortNum[j];
            if (n <= 0) continue;
            var w = weaponData[weaponSortId[j]];
            if (part != 0 && w.part != part) continue;
            // k runs on across records, so each copy gets its own cell: two of one item take cells
            // 0 and 1, three of the next take 2 to 4.
            for (int c = 0; c < n; c++, k++)
            {
                var p = EquipmentRules.GridPosition(k, ContentWidth);
                initWeaponIcon(w, p.X, p.Y, weaponIconType.list, false);
            }
        }
        // After the loop k is the number of icons drawn, which sets the scroll height.
        SetContentHeight(EquipmentRules.GridHeight(k));
        StartMarks();
    }

    /// <summary>Owned sets one row each: a heading and the best owned item of each part.</summary>
    public void refreshForSuit(bool isInit)
    {
        if (!isInit) Voice?.PlayTouch();
        // Sets have no compose view, so this falls back to the list of all items.
        if (isCompose) { refreshForAllForCompose(); return; }
        delList();
        SetContentHeight(EquipmentRules.SuitViewHeight);
        float x0 = ContentWidth / 2;
        // Counts drawn rows, not set numbers: with just sets 2 and 5 owned, they land in rows 0
        // and 1 without a gap.
        int r = 0;
        for (int s = 1; s <= EquipmentRules.SuitCount; s++)
        {
            if (!HadSuit(s)) continue;
            initSuitWord(s, x0, EquipmentRules.SuitHeadingY[r]);
            var best = SuitBest(s);
            var quality = SuitBestQuality(s);
            // Columns close up in the same way: a set with parts 1 and 4 uses columns 0 and 1.
            int k = 0;
            for (int p = 0; p < 6; p++)
            {
                // The quality entry says whether a piece is owned; the index alone cannot (record 0 is a real item).
                if (quality[p] <= 0) continue;
                initWeaponIcon(weaponData[best[p]], x0 + EquipmentRules.SuitIconX[k], EquipmentRules.SuitIconY[r], weaponIconType.list, false);
                k++;
            }
            r++;
        }
        StartMarks();
    }

    /// <summary>
    /// The heading sits among the icons under contentNode but has no rewardWeaponPic, so searches
    /// by weapon id pass over it.
    /// </summary>
    public Node? initSuitWord(int id, float posX, float posY)
    {
        if (contentNode is null) return null;
        var n = Ui.Child(contentNode, "suitShow", posX, posY);
        n.LocalScale = new Vector3(1, 1, 0);
        var bar = Presentation.UiKit.UiKit.Rect(n, "Bar", 0, -10, 640, 36, new Color(0.35f, 0.24f, 0.12f, 0.85f));
        bar.RaycastTarget = false;
        var sprite = id is >= 1 and <= EquipmentRules.SuitCount ? GameArt.Icon(World, "icon/suit/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null;
        if (sprite is not null) Ui.AddImage(n, "Icon", sprite, -290, -10, 32, 32).RaycastTarget = false;
        var l = Presentation.UiKit.UiKit.Text(n, "suitName", EquipmentRules.SuitName(id), 0, -10, 400, 34, Presentation.UiKit.UiFont.Small, Color.White, outline: true);
        l.RaycastTarget = false;
        return n;
    }

    /// <summary>
    /// Single entry point for list icons, giving them half size and parent contentNode. It returns
    /// null when there is no content node or no template.
    /// </summary>
    public rewardWeaponPic? initWeaponIcon(weapon data, float posX, float posY, weaponIconType type, bool isOpenArrow)
    {
        if (contentNode is null) return null;
        var icon = rewardWeaponPic.Create(contentNode, data, 0.5f, new Vector3(posX, posY, 0));
        if (icon is null) return null;
        // Top-quality items cannot go higher, so they get no arrow even when the caller asks for
        // one.
        icon.initWeaponPic(data, type, isOpenArrow && data.quality != EquipmentRules.TopQuality);
        if (firtWeaponForHelp is null || !Node.Alive(firtWeaponForHelp.Node)) firtWeaponForHelp = icon;
        return icon;
    }

    private void SetContentHeight(float h)
    {
        if (scrollView is null) return;
        scrollView.ContentSize = new Vector2(ContentWidth, h);
        // Passing the current offset back after the resize keeps the reader's place instead of
        // jumping to the top.
        scrollView.ScrollTo(scrollView.Offset);
    }

    private void StartMarks()
    {
        // Two routines running at once would each append six levels to partLevel, leaving twelve
        // entries, so the earlier one is stopped first.
        StopRoutine(marks);
        marks = StartRoutine(initEquipWeaponForIcon());
    }

    /// <summary>After the icons exist: copy the slot levels and mark the first icon of each worn item.</summary>
    public IEnumerator initEquipWeaponForIcon()
    {
        partLevel.Clear();
        // A short pause after the draw before the icons are searched.
        yield return Wait.Seconds(0.05f);
        for (int index = 0; index < EquipmentRules.Parts; index++)
        {
            // Added in slot order, so the list index is the slot number that PartLevelOf expects.
            partLevel.Add(myData.LoadPartLevel(index));
            int id = myData.LoadEquip(index);
            // A negative id means the slot is empty; its level has been recorded all the same.
            if (id < 0) continue;
            var icon = FirstIcon(id);
            // The worn item may have no icon under the current filter, in which case nothing is
            // marked.
            icon?.setEquipInList(true);
        }
    }

    /// <summary>
    /// Returns one icon even when several copies are listed, because a single copy is worn and the
    /// others must stay ordinary.
    /// </summary>
    private rewardWeaponPic? FirstIcon(int id)
    {
        if (contentNode is null) return null;
        foreach (var c in contentNode.Children)
        {
            // Destroyed icons of the previous list can still be among the children; marking one
            // would leave the visible icon unmarked.
            if (c.IsDestroyed) continue;
            var pic = c.GetComponent<rewardWeaponPic>();
            if (pic is not null && pic.weaponId == id) return pic;
        }
        return null;
    }

    /// <summary>The level of a body slot (0-5) as last copied from the store.</summary>
    public int PartLevelOf(int slot) => slot >= 0 && slot < partLevel.Count ? partLevel[slot] : myData.LoadPartLevel(slot);

    /// <summary>Fills the six slots from the store; a worn item no longer owned (used up by compose) is taken off.</summary>
    public void initEquipWeapon()
    {
        myData.GetTeam();
        // With no team the hero picture is left as it is.
        if (heroPic is not null && myData.heroTeamData.Length > 0)
        {
            var sprite = GameArt.Icon(World, "rolePic/" + myData.getHeroTeamData().pic);
            if (sprite is not null) heroPic.Sprite = sprite;
        }
        for (int index = 0; index < EquipmentRules.Parts; index++)
        {
            // Slots count from 0 in the store, while removeEquipedWeapon takes a part from 1:
            // index 2 is part 3.
            int id = myData.LoadEquip(index);
            if (id >= 0 && myData.LoadWeaponQuantity(id) != 0)
            {
                equip?.equipWeapon(myData.getWeaponData(id));
                continue;
            }
            // The store is written just when it still names an item that is gone; an already empty
            // slot needs only its display cleared.
            if (id >= 0) myData.AddEquip(index, -1);
            equip?.removeEquipedWeapon(index + 1);
        }
        // Runs after the loop, when the six slots have reached their final state.
        equip?.initWeaponData();
        info?.getSuitInfo();
    }

    public void removeAllEquip()
    {
        for (int part = 1; part <= EquipmentRules.Parts; part++)
        {
            // The returned id tells which item came off; -1, also used when there is no equip
            // panel, means there is nothing to undo.
            int id = equip?.removeEquipedWeapon(part) ?? -1;
            if (id == -1) continue;
            // The list icon and the store both still record the item as worn, so each is updated
            // here.
            setRemove(id);
            myData.AddEquip(part - 1, -1);
        }
        equip?.initWeaponData();
        info?.getSuitInfo();
        Voice?.PlayRemoveWeapon();
    }

    /// <summary>
    /// Resets every listed copy with this id, not just the marked one, which also turns their role
    /// back to list.
    /// </summary>
    public void setRemove(int id)
    {
        if (contentNode is null) return;
        foreach (var c in contentNode.Children)
        {
            var pic = c.GetComponent<rewardWeaponPic>();
            if (pic is not null && pic.weaponId == id) pic.setEquipInList(false);
        }
    }

    /// <summary>The set banner: 0 shows "not active", a set shows its icon, name and bonus.</summary>
    public void initSuitInfo(int suitId)
    {
        if (suitId == 0)
        {
            suitNode?.SetActive(false);
            suitUnActiveNode?.SetActive(true);
            return;
        }
        suitNode?.SetActive(true);
        suitUnActiveNode?.SetActive(false);
        var sprite = GameArt.Icon(World, "icon/suit/" + suitId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A set without art keeps the picture shown before.
        if (suitIcon is not null && sprite is not null) suitIcon.Sprite = sprite;
        if (suitName is not null) suitName.Text = World.T(EquipmentRules.SuitName(suitId));
        if (suitDesc is not null) suitDesc.Text = World.T(EquipmentRules.SuitBonus(suitId));
    }

    // ---- compose mode ----

    public void toCompose()
    {
        Voice?.PlayTouch();
        // Must be set before initCompose, which draws the list straight away and reads this flag.
        isCompose = true;
        compose?.initCompose(myState, this);
    }

    public void endCompose()
    {
        // Leaves compose mode and closes the panel; passing false means that no list is redrawn
        // and no sound is played.
        isCompose = false;
        compose?.closeCompose(false);
    }

    public void refreshCompose()
    {
        // Filters 0 and 1 both show all items; higher ones show their part. The tables are reused,
        // since cancelling a choice spends nothing.
        if (myState > 1) refreshForpartForCompose(myState - 1);
        else refreshForAllForCompose();
    }

    public void refreshForAllForCompose() => DrawComposeGrid(0);

    /// <summary>Composable items of one part; -1 means the part of the current filter.</summary>
    public void refreshForpartForCompose(int part) => DrawComposeGrid(part == -1 ? myState - 1 : part);

    private void DrawComposeGrid(int part)
    {
        delList();
        int k = 0;
        bool haveCompose = false;
        for (int j = 0; j < weaponSortIdForCompose.Count; j++)
        {
            int n = weaponSortNumForCompose[j];
            var w = weaponData[weaponSortIdForCompose[j]];
            if (n <= 0 || w.quality == EquipmentRules.TopQuality) continue;
            bool composable = EquipmentRules.IsComposable(w, n);
            // Gathered before the part filter, so the compose-all button reflects all parts: a
            // composable item of part 2 enables it while part 5 is on view.
            haveCompose |= composable;
            if (part > 0 && w.part != part) continue;
            for (int c = 0; c < n; c++, k++)
            {
                var p = EquipmentRules.GridPosition(k, ContentWidth);
                // Items with too few copies are listed as well, just without the arrow.
                initWeaponIcon(w, p.X, p.Y, weaponIconType.compose, composable);
            }
        }
        SetContentHeight(EquipmentRules.GridHeight(k));
        // Reported once the whole list has been checked, because it switches between the
        // compose-all button and the hint.
        compose?.initComposeFrame(haveCompose);
    }

    /// <summary>The materials for a picked source: its other owned copies.</summary>
    public void refreshForCompose(int weaponId)
    {
        // The old list goes even if the id turns out to be invalid, which then leaves the list
        // empty.
        delList();
        if (weaponId < 0 || weaponId >= weaponData.Length) return;
        var w = weaponData[weaponId];
        // One copy is already in the source slot: three owned copies leave two material icons, and
        // a single copy leaves none.
        int n = weaponNum[weaponId] - 1;
        int k = 0;
        for (; k < n; k++)
        {
            var p = EquipmentRules.GridPosition(k, ContentWidth);
            initWeaponIcon(w, p.X, p.Y, weaponIconType.meterial, false);
        }
        SetContentHeight(EquipmentRules.GridHeight(Math.Max(0, k)));
    }

    /// <summary>A material went into a slot: hide the last visible material icon.</summary>
    public void setMertierialDis()
    {
        if (contentNode is null) return;
        var kids = contentNode.Children;
        // Searching from the end keeps the visible icons in one unbroken run: of four, the fourth
        // is hidden first, then the third.
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            if (kids[i].IsDestroyed || !kids[i].ActiveSelf) continue;
            kids[i].SetActive(false);
            return;
        }
    }

    /// <summary>A material came back: show the first hidden material icon again.</summary>
    public void setMertierialAppear()
    {
        if (contentNode is null) return;
        // Hidden icons form the tail of the grid, so the first one found borders the visible run:
        // with the third and fourth hidden, the third returns.
        foreach (var c in contentNode.Children)
        {
            if (c.IsDestroyed || c.ActiveSelf) continue;
            c.SetActive(true);
            return;
        }
    }
}
