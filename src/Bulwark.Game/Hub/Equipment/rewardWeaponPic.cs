/*
 * Builds and runs the equipment icons. RegisterTemplates stores one builder per quality, Create
 * instantiates the matching one under a parent, and initWeaponPic then binds the record and its
 * role, which must happen before a tap can do anything. Pointer events are sorted into taps and
 * drags: a drag goes to the enclosing ScrollView, while a tap reaches touchWeapon, which hands the
 * record to weaponInfo, weaponCompose or weaponControl depending on iconType. Update separately
 * hides the arrow when the icon leaves the visible band.
 */
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Hub.Equipment;

/// <summary>
/// Every equipment icon: a quality frame with the item's picture, a worn mark ("equipInfo") and the
/// composable arrow ("arrow"). What a tap does depends on its role. A drag that starts on an icon
/// scrolls the list it sits in.
/// </summary>
public sealed class rewardWeaponPic : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>Side of the icon template in local units; screens scale it.</summary>
    public const float TemplateSize = 200;

    // The world's own player: tests run many worlds side by side.
    private Audio.voice? Voice => Find<Audio.voice>(Audio.voice.NodeName);

    public weapon? weaponData;
    public weaponIconType iconType;
    public int weaponId = -1;
    public Node? equipShow;
    public bool openArrow;
    public bool isMoveOut;
    public Node? myArrow;
    public float height;
    /// <summary>
    /// Index of the material slot this icon fills; -1 means none, and cancelForMeterialPrepare
    /// ignores that value.
    /// </summary>
    public int meterialPrepareLocation = -1;

    /// <summary>
    /// Stays null for roles that are not list roles, so drags on those icons scroll nothing.
    /// </summary>
    public ScrollView? _scrollRect;
    public bool _isDragging;
    public Vector2 _touchStartPos;

    /// <summary>The icon templates "UI/rewardWeapon1".."UI/rewardWeapon6", one frame colour per quality.</summary>
    public static void RegisterTemplates(World world)
    {
        for (int q = 1; q <= 6; q++)
        {
            // The lambda needs its own copy: it runs later, and a captured loop variable would
            // read 7 in all six builders.
            int quality = q;
            world.Templates.Register("UI/rewardWeapon" + q.ToString(CultureInfo.InvariantCulture), n => BuildIcon(n, quality));
        }
    }

    /// <summary>
    /// The child names "pic", "equipInfo" and "arrow" are looked up again by initWeaponPic, so
    /// renaming one here silently disables that feature there.
    /// </summary>
    private static void BuildIcon(Node n, int quality)
    {
        var world = n.World;
        var back = n.AddComponent<Image>();
        back.Sprite = GameArt.QualityFrame(world, quality);
        back.Size = new Vector2(TemplateSize, TemplateSize);
        var inner = Ui.AddImage(n, "back", UiKit.Rounded(world), 0, 0, 168, 168, Palette.Light(GameArt.QualityColor(quality), 0.55f).WithAlpha(0.55f));
        // The decorations give up raycasts so the root frame, whose node also carries the pointer
        // handlers, receives the touch.
        inner.RaycastTarget = false;
        Ui.AddImage(n, "pic", null, 0, 0, 150, 150).RaycastTarget = false;
        var mark = UiKit.Rect(n, "equipInfo", 0, -70, 150, 48, new Color(0.12f, 0.55f, 0.2f, 0.92f));
        mark.RaycastTarget = false;
        UiKit.Text(mark.Node, "Text", "已装备", 0, 0, 140, 44, 32, Color.White, outline: true);
        mark.Node.SetActive(false);
        var arrow = Ui.AddImage(n, "arrow", EquipmentArt.UpArrow(world), 66, 66, 64, 64);
        arrow.RaycastTarget = false;
        arrow.Node.SetActive(false);
        n.AddComponent<rewardWeaponPic>();
    }

    /// <summary>Makes an icon of the record's quality under <paramref name="parent"/>.</summary>
    public static rewardWeaponPic? Create(Node parent, weapon record, float scale, Vector3 position)
    {
        var n = parent.World.Templates.Instantiate(EquipmentRules.IconTemplate(record.quality), parent);
        if (n is null) return null;
        n.LocalScale = new Vector3(scale, scale, 0);
        n.LocalPosition = position;
        return n.GetComponent<rewardWeaponPic>();
    }

    public void initWeaponPic(weapon data, weaponIconType type, bool isOpenArrow)
    {
        weaponData = data;
        iconType = type;
        weaponId = data.id;
        if (type is weaponIconType.list or weaponIconType.compose or weaponIconType.meterial)
            _scrollRect = Node.GetComponentInParent<ScrollView>();
        var pic = Node.Find("pic")?.GetComponent<Image>();
        var sprite = GameArt.Icon(World, "icon/weapon/" + data.pic);
        // Without art for the record, the picture keeps whatever sprite it already had.
        if (pic is not null && sprite is not null) pic.Sprite = sprite;
        equipShow = Node.Find("equipInfo");
        myArrow = Node.Find("arrow");
        openArrow = isOpenArrow;
        if (isOpenArrow && myArrow is not null)
        {
            myArrow.SetActive(true);
            isMoveOut = false;
            // The icon's grandparent is taken as the viewport; its height is the lower bound used
            // in Update, or 0 if it has no widget.
            height = Node.Parent?.Parent?.GetComponent<Widget>()?.Size.Y ?? 0;
        }
    }

    protected override void Update()
    {
        if (!openArrow || myArrow is null || Node.Parent is null) return;
        // The arrow would float over the list's edge; hide it while its icon is scrolled out.
        float y = Node.LocalPosition.Y + Node.Parent.LocalPosition.Y;
        // Y runs downwards as negative numbers. The gap between -35 and -45 stops flicker at the
        // top edge: with a height of 600, -30 hides the arrow, -40 leaves it as it was and -50
        // shows it.
        if ((y > -35 || y < -height) && myArrow.ActiveSelf)
        {
            myArrow.SetActive(false);
            isMoveOut = true;
        }
        else if (y < -45 && y > -height && !myArrow.ActiveSelf)
        {
            myArrow.SetActive(true);
            isMoveOut = false;
        }
    }

    /// <summary>Shows or hides the worn mark; a worn list icon opens the panel with "remove".</summary>
    public void setEquipInList(bool isEquip)
    {
        equipShow?.SetActive(isEquip);
        // The role changes with the mark, because touchWeapon passes iconType on to the info
        // panel.
        iconType = isEquip ? weaponIconType.equip : weaponIconType.list;
    }

    public void setLocationForMertialPrepare(int location) => meterialPrepareLocation = location;

    public void touchWeapon()
    {
        if (weaponData is null) return;
        Voice?.PlayTouch();
        switch (iconType)
        {
            case weaponIconType.show:
                break;
            case weaponIconType.list:
            case weaponIconType.equip:
                Find<weaponInfo>(weaponInfo.NodeName)?.showWeaponInfo(weaponData, this, iconType);
                break;
            case weaponIconType.compose:
                // The source goes into its slot first; refreshForCompose then destroys the list
                // icons, this one among them, and draws the materials.
                Find<weaponCompose>(weaponCompose.NodeName)?.initComposePrepare(weaponData);
                Find<weaponControl>(weaponControl.NodeName)?.refreshForCompose(weaponId);
                break;
            case weaponIconType.meterial:
                Find<weaponCompose>(weaponCompose.NodeName)?.initMeterialForComposePrepare(weaponData);
                break;
            case weaponIconType.composePrepare:
                // Passing false also makes the control redraw the compose list, which had been
                // replaced by materials.
                Find<weaponCompose>(weaponCompose.NodeName)?.cancelForComposePrepare(false);
                break;
            case weaponIconType.meterialPrepare:
                Find<weaponCompose>(weaponCompose.NodeName)?.cancelForMeterialPrepare(meterialPrepareLocation);
                break;
        }
    }

    // ---- pointer: a tap acts, a drag scrolls the list ----

    public void OnPointerDown(PointerEvent e)
    {
        _touchStartPos = e.Position;
        _isDragging = false;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        // Once set, the flag survives a return to the start: dragging 20 units away and back to 2
        // is still no tap.
        if (Vector2.Distance(e.Position, _touchStartPos) > 5) _isDragging = true;
        _scrollRect?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (Vector2.Distance(e.Position, _touchStartPos) > 5) _isDragging = true;
        _scrollRect?.OnDrag(e);
    }

    public void OnEndDrag(PointerEvent e) => _scrollRect?.OnEndDrag(e);

    public void OnPointerUp(PointerEvent e)
    {
        // The distance is measured again at release to catch a move that no drag event reported.
        if (_isDragging || Vector2.Distance(e.Position, _touchStartPos) > 5)
        {
            _isDragging = false;
            return;
        }
        touchWeapon();
    }
}
