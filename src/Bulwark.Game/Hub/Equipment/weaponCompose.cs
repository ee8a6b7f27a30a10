/*
 * Runs composing from the choice of a source to the result view. weaponControl opens it through
 * initCompose; icon taps then fill the source slot and two material slots, and composeWeapon
 * changes the stored quantities before starting showComposeEffect. That routine only presents what
 * has already been paid for, and composeEnd returns to a list rebuilt from the store. The slot
 * flags, slot nodes and slot icons share one index and must change together.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;

namespace Bulwark.Game.Hub.Equipment;

/// <summary>
/// Compose mode of the equipment screen ("weaponCompose"): three copies of an item make one of the
/// next quality of its family, one at a time or all at once, cascading up the qualities.
/// </summary>
public sealed class weaponCompose : Component
{
    public const string NodeName = SceneObjects.WeaponCompose;

    // The world's own player: tests run many worlds side by side.
    private Audio.voice? Voice => Find<Audio.voice>(Audio.voice.NodeName);

    public weapon? selfWeapon, aimWeapon;
    /// <summary>
    /// True at i means material slot i is filled; both must be true before a single compose is
    /// accepted.
    /// </summary>
    public bool[] meterialLocaton = new bool[2];
    public data? data;

    public Node? topNode, bottomNode, weaponNode, weaponListNode, backForCompose, roleInfoNode, composeNode;
    public Node? composeButton, oneComposeButton, composeTips;
    public Node? selectNode, aimNode;
    public Node?[] meterialNode = new Node?[2];
    public Node? selectFrame, selectFrameTips, composeEffectNode, composeShowNode, showWeaponNode;
    public SkeletonAnimation? hammerEffect;
    public string starEffect = EquipmentArt.StarTemplate;
    public ScrollView? showScroll;

    public weaponControl? control;

    private rewardWeaponPic? selectIcon, aimIcon;
    private readonly rewardWeaponPic?[] meterialIcons = new rewardWeaponPic?[2];
    /// <summary>
    /// Nodes made for the current result view, kept so ClearShown can destroy them before the next
    /// one.
    /// </summary>
    private readonly List<Node> shown = new();

    /// <summary>
    /// Looked up on first use and then kept; a scene without the store throws here instead of
    /// composing against nothing.
    /// </summary>
    private data D => data ??= Find<data>(data.NodeName) ?? throw new InvalidOperationException("weaponCompose needs \"data\"");

    /// <summary>True while the hammer or the result view is up.</summary>
    public bool IsShowingResult => (composeEffectNode?.ActiveSelf ?? false) || (composeShowNode?.ActiveSelf ?? false);

    /// <summary>
    /// The caller sets isCompose beforehand, as toCompose does, otherwise initWeaponList would draw
    /// the ordinary list.
    /// </summary>
    public void initCompose(int state, weaponControl weaponControl)
    {
        control = weaponControl;
        topNode?.SetActive(false);
        roleInfoNode?.SetActive(false);
        backForCompose?.SetActive(true);
        composeNode?.SetActive(true);
        // The set filter has no compose list, so state 0 becomes 1 (all items); other states pass
        // through.
        weaponControl.initWeaponList(state == 0 ? 1 : state);
    }

    public void closeCompose(bool isBack)
    {
        if (isBack) Voice?.PlayTouch();
        topNode?.SetActive(true);
        roleInfoNode?.SetActive(true);
        backForCompose?.SetActive(false);
        composeNode?.SetActive(false);
        composeButton?.SetActive(false);
        // True clears the slots without redrawing the compose list, which is being left.
        cancelForComposePrepare(true);
        if (isBack && control is not null)
        {
            // The flag must drop before the list is rebuilt, or the redraw would still produce
            // compose icons. With isBack false, the redraw is left to the caller.
            control.isCompose = false;
            control.initWeaponList(-1);
            control.initEquipWeapon();
        }
    }

    /// <summary>
    /// Called after each compose grid is drawn: the compose-all button and the hint exclude each
    /// other, and the single button waits for two filled materials.
    /// </summary>
    public void initComposeFrame(bool haveCompose)
    {
        composeButton?.SetActive(false);
        oneComposeButton?.SetActive(haveCompose);
        composeTips?.SetActive(!haveCompose);
    }

    public void initComposePrepare(weapon weaponData)
    {
        var d = D;
        // upId is used as an index into the records. An item without a valid next quality is
        // ignored, and the slots stay as they were.
        if (weaponData.upId < 0 || weaponData.upId >= d.weaponData.Length) return;
        selectFrame?.SetActive(false);
        selectFrameTips?.SetActive(true);
        // A new source starts from empty slots: materials of another item must not count for it.
        ClearSlots();
        // ClearSlots has just put the frame back and hidden the tips, so both are switched again
        // for the filled state.
        selectFrame?.SetActive(false);
        selectFrameTips?.SetActive(true);
        composeButton?.SetActive(false);
        selfWeapon = weaponData;
        aimWeapon = d.getWeaponData(weaponData.upId);
        // The roles decide what a tap does: the source icon cancels the choice, while the target
        // icon is display only.
        selectIcon = Place(selectNode, weaponData, weaponIconType.composePrepare);
        aimIcon = Place(aimNode, aimWeapon, weaponIconType.show);
    }

    public void initMeterialForComposePrepare(weapon weaponData)
    {
        // Takes the lowest free slot: with the first filled and the second empty, i is 1. When
        // both are full it is -1 and the tap does nothing.
        int i = Array.IndexOf(meterialLocaton, false);
        if (i < 0) return;
        var icon = Place(meterialNode[i], weaponData, weaponIconType.meterialPrepare);
        // The icon remembers its slot so that tapping it later frees exactly that one.
        icon?.setLocationForMertialPrepare(i);
        meterialIcons[i] = icon;
        meterialLocaton[i] = true;
        // One copy moved out of the list, so one material icon there is hidden to match.
        control?.setMertierialDis();
        if (meterialLocaton[0] && meterialLocaton[1]) composeButton?.SetActive(true);
    }

    public void cancelForMeterialPrepare(int location)
    {
        // An empty slot is rejected too, so a repeated cancel cannot bring back an extra material
        // icon in the list.
        if (location < 0 || location > 1 || !meterialLocaton[location]) return;
        meterialLocaton[location] = false;
        Clear(ref meterialIcons[location], meterialNode[location]);
        control?.setMertierialAppear();
        composeButton?.SetActive(false);
    }

    public void cancelForComposePrepare(bool isSwitch)
    {
        ClearSlots();
        if (!isSwitch) control?.refreshCompose();
    }

    /// <summary>
    /// selfWeapon and aimWeapon keep their old values; it is the cleared flags that stop
    /// composeWeapon from using them.
    /// </summary>
    private void ClearSlots()
    {
        selectFrame?.SetActive(true);
        selectFrameTips?.SetActive(false);
        Clear(ref selectIcon, selectNode);
        Clear(ref aimIcon, aimNode);
        for (int i = 0; i < 2; i++)
        {
            Clear(ref meterialIcons[i], meterialNode[i]);
            meterialLocaton[i] = false;
        }
    }

    /// <summary>Single: the picked source and its two materials. All: every quality from 1 to 5 in turn, so new items compose further.</summary>
    public void composeWeapon(bool isAll)
    {
        var d = D;
        var results = new List<weapon>();
        if (!isAll)
        {
            if (selfWeapon is null || aimWeapon is null || !meterialLocaton[0] || !meterialLocaton[1]) return;
            // The slots were filled from counts read when the list was drawn; pay only if the copies are still there.
            if (d.LoadWeaponQuantity(selfWeapon.id) < EquipmentRules.CopiesToCompose) return;
            // The target gains one copy, and the source loses the picked copy together with its
            // two materials.
            d.AddWeaponQuantity(aimWeapon.id, 1);
            d.AddWeaponQuantity(selfWeapon.id, -EquipmentRules.CopiesToCompose);
            results.Add(aimWeapon);
        }
        else results = ComposeAll(d);
        // Nothing composed means no hammer and no result view.
        if (results.Count > 0) StartRoutine(showComposeEffect(results));
    }

    /// <summary>Composes everything possible; returns the new items still owned afterwards, in the order made.</summary>
    public static List<weapon> ComposeAll(data d)
    {
        var made = new List<(int Id, int Count)>();
        // Qualities go upwards so that fresh copies feed the next pass: nine of quality 1 give
        // three of quality 2, which give one of quality 3.
        for (int q = 1; q < EquipmentRules.TopQuality; q++)
        {
            var records = d.getWeaponDataByQuality(q);
            var counts = new int[records.Count];
            // Counts for the whole quality are read before any of them is changed.
            for (int i = 0; i < records.Count; i++) counts[i] = d.LoadWeaponQuantity(records[i].id);
            for (int i = 0; i < records.Count; i++)
            {
                // Integer division leaves the remainder owned: seven copies give two new items and
                // one stays.
                int n = counts[i] / EquipmentRules.CopiesToCompose;
                var r = records[i];
                if (n <= 0 || r.upId < 0 || r.upId >= d.weaponData.Length) continue;
                d.AddWeaponQuantity(r.upId, n);
                d.AddWeaponQuantity(r.id, -EquipmentRules.CopiesToCompose * n);
                made.Add((r.upId, n));
            }
        }
        var results = new List<weapon>();
        foreach (var (id, n) in made)
        {
            int a = d.LoadWeaponQuantity(id);
            if (a <= 0) continue;
            var w = d.getWeaponData(id);
            // The list shows no more than were made and no more than remain. Two owned plus three
            // made is five; if three then go up a quality, two remain and two are shown.
            for (int k = 0; k < Math.Min(a, n); k++) results.Add(w);
        }
        return results;
    }

    public IEnumerator showComposeEffect(List<weapon> weaponDatas)
    {
        composeEffectNode?.SetActive(true);
        // Without a hammer animation the wait is zero seconds and the result follows directly.
        float len = 0;
        if (hammerEffect is not null)
        {
            hammerEffect.SetAnimation(0, "show", false);
            len = hammerEffect.GetDuration("show");
        }
        Voice?.PlaySmith();
        yield return Wait.Seconds(len);

        // The slots keep their icons while the hammer plays and are emptied just before the result
        // view replaces the screen.
        ClearSlots();
        backForCompose?.SetActive(false);
        bottomNode?.SetActive(false);
        weaponNode?.SetActive(false);
        weaponListNode?.SetActive(false);
        // Switched on before the effect goes off, so IsShowingResult does not drop to false in
        // between.
        composeShowNode?.SetActive(true);
        composeEffectNode?.SetActive(false);

        ClearShown();
        if (showWeaponNode is not null)
        {
            for (int k = 0; k < weaponDatas.Count; k++)
            {
                var p = EquipmentRules.ResultPosition(k, weaponDatas.Count);
                var icon = rewardWeaponPic.Create(showWeaponNode, weaponDatas[k], 0.6f, new Vector3(p.X, p.Y, 0));
                if (icon is null) continue;
                icon.initWeaponPic(weaponDatas[k], weaponIconType.show, false);
                var star = World.Templates.Instantiate(starEffect, icon.Node);
                if (star is not null)
                {
                    star.LocalPosition = Vector3.Zero;
                    star.LocalScale = new Vector3(150, 150, 0);
                }
                shown.Add(icon.Node);
            }
            if (showScroll is not null)
            {
                // Rounds up to rows of five: six results give (6 + 4) / 5 = 2 rows and a content
                // height of 2 * 155 + 30 = 340.
                int rows = (weaponDatas.Count + 4) / 5;
                showScroll.ContentSize = new Vector2(showScroll.Size.X, rows * 155 + 30);
                showScroll.ScrollTo(Vector2.Zero);
            }
        }
        Voice?.PlaySmithSucess();
    }

    /// <summary>The result view's close button: back to the compose list, rebuilt from the store.</summary>
    public void composeEnd()
    {
        ClearShown();
        backForCompose?.SetActive(true);
        bottomNode?.SetActive(true);
        weaponNode?.SetActive(true);
        weaponListNode?.SetActive(true);
        if (control is not null)
        {
            // -1 keeps the current filter. isCompose is still true, so this draws the compose list
            // with the new counts.
            control.initWeaponList(-1);
            // A worn item that went into the compose is taken off now, not only when the tab next opens.
            control.initEquipWeapon();
        }
        composeShowNode?.SetActive(false);
    }

    private void ClearShown()
    {
        // A node may already have been destroyed along with its parent, hence the check.
        foreach (var n in shown) if (Node.Alive(n)) n.Destroy();
        shown.Clear();
    }

    /// <summary>
    /// Hides the slot's "empty" picture and puts a full-size icon in it. A missing slot gives null,
    /// which callers accept.
    /// </summary>
    private rewardWeaponPic? Place(Node? slot, weapon w, weaponIconType role)
    {
        if (slot is null) return null;
        SetEmpty(slot, false);
        var icon = rewardWeaponPic.Create(slot, w, 1f, Vector3.Zero);
        icon?.initWeaponPic(w, role, false);
        return icon;
    }

    private static void Clear(ref rewardWeaponPic? icon, Node? slot)
    {
        if (slot is not null) SetEmpty(slot, true);
        if (icon is not null && Node.Alive(icon.Node)) icon.Node.Destroy();
        // The reference is dropped with the node, so clearing the same slot twice does no harm.
        icon = null;
    }

    private static void SetEmpty(Node slot, bool show)
    {
        var img = slot.Find("empty")?.GetComponent<Image>();
        if (img is not null) img.Enabled = show;
    }
}
