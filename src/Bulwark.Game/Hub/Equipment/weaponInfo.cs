/*
 * Keeps one shown item, its slot's level and the player's gold and blueprint counts as working
 * state, which the panel's buttons then change. showWeaponInfo has to run first: it sets the item,
 * the mode and the balances that weaponLevelUp and equipWeapon use. Levelling spends from these
 * copies and passes the totals to data at the end. Equipping goes through weaponEquip for the
 * icons and data for the stored ids; getSuitInfo then recounts the sets and hands the active one
 * to weaponControl and battleData.
 */
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Hub.Equipment;

/// <summary>
/// The item panel ("weaponInfo"): quality, slot level, base stat, the bonus ladder of the item's family,
/// its set, the cost of the next level, and equip or remove. Also counts the worn pieces per set.
/// </summary>
public sealed class weaponInfo : Component
{
    /// <summary>The panel's equip button (the hub's equipment lesson points at it).</summary>
    public Node? equipButton;
    public const string NodeName = SceneObjects.WeaponInfo;

    // The world's own player: tests run many worlds side by side.
    private Audio.voice? Voice => Find<Audio.voice>(Audio.voice.NodeName);

    public Node? weaponInfoCover, weaponIconNode, levelUpButton, levelUpButtonAll;
    public Label? qualityText, weaponName, weaponLevel, iconName, baseDataText;
    public Image? baseIcon, suitIcon, paperIcon;
    public Image?[] qualityBall = new Image?[6];
    public Label?[] attributeDescription = new Label?[6];
    public Label?[] attributeValue = new Label?[6];
    public Label? suitName, suitDescription, coinCost, paperCost, equipOrRemoveText, suitActiveText, suitActiveDescription;

    /// <summary>
    /// Worn pieces per set, at index suit - 1. getSuitInfo refills it; showWeaponInfo reads the
    /// last count without recounting, so a change of equipment must be followed by getSuitInfo.
    /// </summary>
    public List<int> suitInfo = [0, 0, 0, 0, 0];
    public int suitTypeSum = EquipmentRules.SuitCount;
    public weapon? myWeaponData;
    public rewardWeaponPic? opener;
    public weaponIconType stateType;
    /// <summary>
    /// The level belongs to the body slot, not to the item, so another item for the same part shows
    /// the same level.
    /// </summary>
    public int myLevel = 1;
    public int maxLevel;
    /// <summary>
    /// Balances and next-level costs as last read. weaponLevelUp checks and spends these copies
    /// without reading the balances again.
    /// </summary>
    public int myCoin, needCoin, myPaper, needPaper;
    /// <summary>
    /// Column of the base table: 1 health, 2 attack, 3 armor. SetBase picks it and ShowBase reads
    /// it; ReadCosts takes columns 4 and 5 of the same table.
    /// </summary>
    public int baseDataType = 1;
    public int baseData;

    public weaponControl? control;
    public weaponEquip? equip;

    private static readonly Color SuitGrey = new(185 / 255f, 185 / 255f, 185 / 255f);
    private static readonly Color CostRed = new(1, 0, 0);

    private data D => Find<data>(data.NodeName) ?? throw new InvalidOperationException("weaponInfo needs \"data\"");

    public void showWeaponInfo(weapon data, rewardWeaponPic? f, weaponIconType type)
    {
        var d = D;
        myWeaponData = data;
        opener = f;
        stateType = type;
        weaponInfoCover?.SetActive(true);
        if (weaponIconNode is not null)
            foreach (var c in weaponIconNode.Children) c.Destroy();

        if (data.quality is >= 1 and <= 6)
        {
            SetText(qualityText, World.T(EquipmentRules.QualityText(data.quality)));
            if (qualityText is not null) qualityText.Color = EquipmentRules.QualityTextColor(data.quality);
            maxLevel = EquipmentRules.MaxLevel(data.quality);
            if (weaponIconNode is not null)
                rewardWeaponPic.Create(weaponIconNode, data, 1f, Vector3.Zero)?.initWeaponPic(data, weaponIconType.show, false);
        }
        else SetText(qualityText, "");
        SetText(weaponName, data.name);

        // Items count parts from 1, while slot levels and blueprints are indexed from 0, so part 3
        // reads index 2.
        int part = data.part - 1;
        myLevel = control?.PartLevelOf(part) ?? d.LoadPartLevel(part);
        ShowLevel();

        // The first stat present wins, in the order health, attack, armor: baseHP 10 with
        // baseAttack 5 is shown as health. ShowBase reads the column chosen here, so it has to
        // follow.
        if (data.baseHP >= 1) SetBase("UI/health", "生命", 1);
        else if (data.baseAttack > 0) SetBase("UI/attack", "攻击", 2);
        else if (data.baseArmor > 0) SetBase("UI/armor", "护甲", 3);
        ShowBase(d);

        var family = d.findRelevanceWeapon(data);
        for (int i = 0; i < family.Count && i < 6; i++)
        {
            var r = family[i];
            if (Bonus(r) is { } b)
            {
                SetText(attributeDescription[i], World.T(b.Text));
                SetText(attributeValue[i], b.Value);
            }
            // Rows above the item's own quality are dimmed: for an item of quality 3, rows of
            // quality 1 to 3 are opaque and 4 to 6 have half alpha.
            float alpha = r.quality > data.quality ? 0.5f : 1f;
            if (qualityBall[i] is { } ball) ball.Color = GameArt.QualityColor(r.quality).WithAlpha(alpha);
            if (attributeDescription[i] is { } ad) ad.Alpha = alpha;
            if (attributeValue[i] is { } av) av.Alpha = alpha;
        }
        // A family shorter than six leaves the rest of the ladder empty rather than showing another item's rows.
        for (int i = family.Count; i < 6; i++)
        {
            SetText(attributeDescription[i], "");
            SetText(attributeValue[i], "");
            if (qualityBall[i] is { } ball) ball.Alpha = 0;
        }
        SetText(equipOrRemoveText, type == weaponIconType.equip ? World.T("卸下") : World.T("装备", Language.Verb));

        // Set numbers start at 1. The range is checked first because suit - 1 becomes an index
        // below; an item without a known set gets a blank name and a count of 0.
        bool knownSuit = data.suit is >= 1 and <= EquipmentRules.SuitCount;
        SetText(suitName, knownSuit ? data.suitName : "");
        SetText(suitDescription, World.T(EquipmentRules.SuitBonus(data.suit)));
        var suitSprite = GameArt.Icon(World, "icon/suit/" + data.suit.ToString(CultureInfo.InvariantCulture));
        if (suitIcon is not null && suitSprite is not null) suitIcon.Sprite = suitSprite;
        int count = knownSuit ? suitInfo[data.suit - 1] : 0;
        if (suitActiveText is not null)
        {
            bool active = count >= EquipmentRules.PiecesForSuit;
            suitActiveText.Text = World.T(active ? "已激活" : "未激活");
            suitActiveText.Color = active ? Color.White : SuitGrey;
        }
        // The 4 is written out here, while the active state above compares with PiecesForSuit, so
        // the two have to change together.
        SetText(suitActiveDescription, count.ToString(CultureInfo.InvariantCulture) + " / 4");

        myCoin = d.GetGold();
        myPaper = d.LoadBlueprintQuantity(part);
        ReadCosts(d);
        var paper = GameArt.Icon(World, "icon/item/paper" + part.ToString(CultureInfo.InvariantCulture));
        if (paperIcon is not null && paper is not null) paperIcon.Sprite = paper;
        ShowCosts(d);
    }

    /// <summary>One level, or (isAll) as many as gold and blueprints cover; paid and stored once for the batch.</summary>
    public void weaponLevelUp(bool isAll)
    {
        if (myWeaponData is null || !CanLevel()) return;
        var d = D;
        int part = myWeaponData.part - 1;
        int gained = 0, coinSpent = 0, paperSpent = 0;
        // CanLevel has already passed for the first round. With isAll, gold 100, costs of 30, 40
        // and 50 and enough blueprints, two rounds leave 30, the third is refused, and coinSpent
        // is 70.
        do
        {
            myCoin -= needCoin;
            myPaper -= needPaper;
            coinSpent += needCoin;
            paperSpent += needPaper;
            myLevel++;
            gained++;
            ReadCosts(d);
        }
        while (isAll && CanLevel());

        // The list may be shorter than the slot's index: with part 4 and two entries, indices 2, 3
        // and 4 are loaded first, then index 4 gets the new level.
        if (control is not null)
        {
            while (control.partLevel.Count <= part) control.partLevel.Add(d.LoadPartLevel(control.partLevel.Count));
            control.partLevel[part] = myLevel;
        }
        // data takes differences, unlike the list above, which takes the level itself: three
        // levels gained pass 3, and spending is passed as negative amounts.
        d.AddPartLevel(part, gained);
        d.AddGold(-coinSpent);
        d.AddBlueprintQuantity(part, -paperSpent);
        ShowLevel();
        ShowCosts(d);
        ShowBase(d);
        // The summary lines read the slot levels too.
        equip?.initWeaponData();
        Voice?.PlayWeaponUPAndRoleCompose();
    }

    private bool CanLevel() => myLevel < maxLevel && myCoin >= needCoin && myPaper >= needPaper;

    public void equipWeapon()
    {
        if (myWeaponData is not { } w) return;
        var d = D;
        if (stateType == weaponIconType.equip)
        {
            // -1 means that no icon was taken off, or that there is no equip; the shown item's own
            // id is then given to setRemove.
            int id = equip?.removeEquipedWeapon(w.part) ?? -1;
            control?.setRemove(id == -1 ? w.id : id);
            // -1 stands for an empty slot; getSuitInfo skips negative ids.
            d.AddEquip(w.part - 1, -1);
            weaponInfoCover?.SetActive(false);
            Voice?.PlayRemoveWeapon();
        }
        else
        {
            // weaponEquip takes off the item worn before and reports it to its control, so here
            // just the new item is marked.
            equip?.equipWeapon(w);
            opener?.setEquipInList(true);
            d.AddEquip(w.part - 1, w.id);
            weaponInfoCover?.SetActive(false);
            Voice?.PlayWearWeapon();
        }
        equip?.initWeaponData();
        // The count reads the ids held by data, so it has to come after AddEquip in either branch.
        getSuitInfo();
    }

    public void closeWeaponInfo()
    {
        Voice?.PlayTouch();
        weaponInfoCover?.SetActive(false);
    }

    /// <summary>Counts worn pieces per set; the first set with four or more is active (shown and used in battle).</summary>
    public int getSuitInfo()
    {
        var d = D;
        for (int i = 0; i < suitInfo.Count; i++) suitInfo[i] = 0;
        for (int slot = 0; slot < EquipmentRules.Parts; slot++) d.LoadEquip(slot);
        foreach (var (_, id) in d.GetAllEquipy())
        {
            // Ids are used directly as indices into weaponData, so an empty slot or an id outside
            // the table is passed over.
            if (id < 0 || id >= d.weaponData.Length) continue;
            int s = d.weaponData[id].suit;
            if (s >= 1 && s <= suitInfo.Count) suitInfo[s - 1]++;
        }
        int suitId = EquipmentRules.ActiveSuit(suitInfo);
        control?.initSuitInfo(suitId);
        if (Find<battleData>(battleData.NodeName) is { } bd) bd.suitId = suitId;
        return suitId;
    }

    private void ShowLevel()
    {
        SetText(weaponLevel, World.T("等级: ") + myLevel.ToString(CultureInfo.InvariantCulture) + " / " + maxLevel.ToString(CultureInfo.InvariantCulture));
        bool more = myLevel < maxLevel;
        levelUpButton?.SetActive(more);
        levelUpButtonAll?.SetActive(more);
    }

    private void SetBase(string sprite, string name, int type)
    {
        var s = EquipmentArt.Sprite(World, sprite);
        if (baseIcon is not null && s is not null) baseIcon.Sprite = s;
        SetText(iconName, World.T(name));
        baseDataType = type;
    }

    private void ShowBase(data d)
    {
        if (myWeaponData is null) return;
        // Rows start at 1, so level 0 reads row 1 and a level past the table reads its last row.
        baseData = d.getWeaponBaseData(Math.Clamp(myLevel, 1, d.weaponBaseData.Length), baseDataType, myWeaponData.quality);
        SetText(baseDataText, baseData.ToString(CultureInfo.InvariantCulture));
    }

    private void ReadCosts(data d)
    {
        int row = Math.Clamp(myLevel, 1, d.weaponBaseData.Length);
        // The last argument is the item's quality in ShowBase but a fixed 1 here, so the price
        // follows the slot level and not the item.
        needCoin = d.getWeaponBaseData(row, 4, 1);
        needPaper = d.getWeaponBaseData(row, 5, 1);
    }

    private void ShowCosts(data d)
    {
        if (coinCost is not null)
        {
            coinCost.Text = d.FormatNumber(myCoin) + " / " + d.FormatNumber(needCoin);
            coinCost.Color = myCoin >= needCoin ? Color.White : CostRed;
        }
        if (paperCost is not null)
        {
            paperCost.Text = d.FormatNumber(myPaper) + " / " + d.FormatNumber(needPaper);
            paperCost.Color = myPaper >= needPaper ? Color.White : CostRed;
        }
    }

    /// <summary>The first bonus a record carries, as a ladder row: caption and value text.</summary>
    public static (string Text, string Value)? Bonus(weapon r)
    {
        static string P(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";
        // The order of the tests decides: a record with both HPPer and attackPer yields the health
        // row, and its attack bonus is not shown in the ladder.
        if (r.HPPer >= 1) return ("基础生命提升", P(r.HPPer));
        if (r.armorPer >= 1) return ("基础护甲提升", P(r.armorPer));
        if (r.dodgePer >= 1) return ("基础闪避提升", P(r.dodgePer));
        if (r.attackPer >= 1) return ("基础攻击提升", P(r.attackPer));
        if (r.criticalPer >= 1) return ("基础暴击提升", P(r.criticalPer));
        if (r.CHPer >= 1) return ("基础暴击伤害提升", P(r.CHPer));
        if (r.energyB > 0) return ("初始能量值提升", r.energyB.ToString(CultureInfo.InvariantCulture));
        if (r.energyR > 0) return ("能量回复速度提升", r.energyR.ToString(CultureInfo.InvariantCulture));
        if (r.skillPer >= 1) return ("技能伤害提升", P(r.skillPer));
        if (r.coinPer >= 1) return ("关卡宝箱金币数量提升", P(r.coinPer));
        if (r.wDrawingPer >= 1) return ("关卡宝箱卷轴数量提升", P(r.wDrawingPer));
        if (r.tDrawingPer >= 1) return ("关卡宝箱小队碎片数量提升", P(r.tDrawingPer));
        return null;
    }

    private static void SetText(Label? l, string text)
    {
        if (l is not null) l.Text = text;
    }
}
