using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;

namespace Bulwark.Game.Hub.Equipment;

/// <summary>The six body slots around the team picture ("weaponEquip") and the three-line summary of what they give.</summary>
public sealed class weaponEquip : Component
{
    public const string NodeName = SceneObjects.WeaponEquip;
    public const float SlotIconScale = 0.67f;

    /// <summary>Slot objects by part - 1; each has an empty-slot image "empty" and at most one icon.</summary>
    public Node?[] equipedWeapons = new Node?[6];
    public Label?[] weaponDatas = new Label?[3];
    public weaponControl? control;

    // The icon in each slot; destroying is deferred to the frame's end, so the slot's children alone cannot say.
    private readonly rewardWeaponPic?[] worn = new rewardWeaponPic?[6];

    private static readonly string[] statLines = ["小队成员平均获得{0}点伤害", "小队成员平均获得{0}点生命", "小队成员平均获得{0}点护甲"];

    public rewardWeaponPic? IconIn(int part) => part is >= 1 and <= 6 ? worn[part - 1] : null;

    public void equipWeapon(weapon weaponData)
    {
        int p = weaponData.part - 1;
        if (p < 0 || p >= 6 || equipedWeapons[p] is not { } slot) return;
        SetEmpty(slot, false);
        if (worn[p] is { } old)
        {
            control?.setRemove(old.weaponId);
            old.Node.Destroy();
            worn[p] = null;
        }
        var icon = rewardWeaponPic.Create(slot, weaponData, SlotIconScale, Vector3.Zero);
        if (icon is null) return;
        icon.initWeaponPic(weaponData, weaponIconType.equip, false);
        worn[p] = icon;
    }

    /// <summary>Empties a slot (part 1-6); returns the id of the item taken off, or -1.</summary>
    public int removeEquipedWeapon(int part)
    {
        int p = part - 1;
        if (p < 0 || p >= 6) return -1;
        if (equipedWeapons[p] is { } slot) SetEmpty(slot, true);
        if (worn[p] is not { } icon) return -1;
        worn[p] = null;
        int id = icon.weaponId;
        icon.Node.Destroy();
        return id;
    }

    public void initWeaponData()
    {
        var bd = Find<battleData>(battleData.NodeName);
        var a = bd?.cauculateBattleData();
        if (a is null) return;
        for (int i = 0; i < 3 && i < a.Length; i++)
            if (weaponDatas[i] is { } l) l.Text = World.F(statLines[i], a[i]);
    }

    private static void SetEmpty(Node slot, bool show)
    {
        var img = slot.Find("empty")?.GetComponent<Image>();
        if (img is not null) img.Enabled = show;
    }
}
