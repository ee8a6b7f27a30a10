/*
 * Builds the equipment tab's node tree in code and connects it to four components that hold the
 * behaviour. Build creates the components first and links them to each other, then each builder
 * method creates one section and stores its nodes, labels and images in the component that drives
 * them. Button callbacks lead straight into those components. Sections that belong to a later
 * state, such as the compose panel, its overlays and the item panel, are built at once but left
 * inactive. Build must run before Open or Close, which both go through Control.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Presentation.UiKit;
using Bulwark.Game.Data;

namespace Bulwark.Game.Hub.Equipment;

/// <summary>
/// The equipment tab of the hub: team picture and six slots, the set banner, the filtered item list,
/// the item panel and the compose mode. Builds the objects "weaponControl", "weaponEquip",
/// "weaponInfo" and "weaponCompose" and wires them together.
/// </summary>
public sealed class EquipmentScreen : IHubScreen
{
    /// <summary>
    /// These four are null until Build has run, despite their non-null types; reading them earlier
    /// gives a null reference.
    /// </summary>
    public weaponControl Control { get; private set; } = null!;
    public weaponEquip Equip { get; private set; } = null!;
    public weaponInfo Info { get; private set; } = null!;
    public weaponCompose Compose { get; private set; } = null!;

    /// <summary>Icon templates and the hub tab; call once at start-up.</summary>
    public static void Register(World world)
    {
        // The icon and star templates are registered ahead of the screen factory, so they exist by
        // the time a screen is created. The factory returns a new, still unbuilt screen on each
        // call.
        rewardWeaponPic.RegisterTemplates(world);
        EquipmentArt.RegisterTemplates(world);
        HubScreens.Register(world, HubScreens.Equipment, () => new EquipmentScreen());
    }

    public void Open()
    {
        // The filter buttons pass 0 to 7, so -1 is a request that none of them makes.
        Control.initWeaponList(-1);
        Control.initEquipWeapon();
    }

    /// <summary>
    /// Leaving the tab ends compose mode through Control, while the back button inside the tab goes
    /// through Compose.closeCompose.
    /// </summary>
    public void Close() => Control.endCompose();

    public void Build(Node content)
    {
        var world = content.World;
        // The components come before any section because the builders write into their fields, and
        // because callbacks given as methods, such as Control.removeAllEquip, bind to the instance
        // that exists at that moment.
        Control = world.CreateNode(weaponControl.NodeName, content).AddComponent<weaponControl>();
        Equip = world.CreateNode(weaponEquip.NodeName, content).AddComponent<weaponEquip>();
        Info = world.CreateNode(weaponInfo.NodeName, content).AddComponent<weaponInfo>();
        Compose = world.CreateNode(weaponCompose.NodeName, content).AddComponent<weaponCompose>();
        // The links are set by hand and are not all mutual: Info knows Equip, for example, but
        // Equip is given only Control. A new call between two components may need its own link
        // here.
        Control.equip = Equip;
        Control.info = Info;
        Control.compose = Compose;
        Equip.control = Control;
        Info.control = Control;
        Info.equip = Equip;
        Compose.control = Control;

        // The order of these calls is also the drawing order, later siblings lying over earlier
        // ones.
        var roleInfo = BuildRoleInfo(content);
        var top = BuildSuitBar(content);
        var filters = BuildFilters(content);
        var list = BuildList(content);
        var composeNode = BuildComposePanel(content);
        // The back button is a child of the content, not of the compose panel, so it has to be
        // shown and hidden separately. It lies within the panel's area and is built after it to
        // stay on top.
        var back = UiKit.Button(content, "backForCompose", "返回", -290, 480, 120, 64, UiPalette.Blue, () => Compose.closeCompose(true), UiFont.Body);
        back.PlayPressSound = false;
        back.Node.SetActive(false);

        // Compose receives the sections of the normal view as well as its own panel, so it can
        // switch between the two.
        Compose.topNode = top;
        Compose.roleInfoNode = roleInfo;
        Compose.weaponNode = filters;
        Compose.weaponListNode = list;
        Compose.composeNode = composeNode;
        Compose.backForCompose = back.Node;
        // The bottom node is not built here; it is looked up in the world by name, so it must
        // exist before Build runs.
        Compose.bottomNode = world.Find(SceneObjects.BottomNode);
        // The three overlays are built last so that their dimmers cover everything above.
        BuildComposeEffect(content);
        BuildComposeShow(content);
        BuildInfoPanel(content);
    }

    // ---- team picture, slots and summary ----

    private static readonly float[] SlotY = [452, 312, 172];

    private Node BuildRoleInfo(Node content)
    {
        var world = content.World;
        var node = Ui.Child(content, "roleInfoNode");
        UiKit.Panel(node, "Back", 0, 306, 700, 460, UiPalette.Parchment);
        var halo = Ui.AddImage(node, "Halo", UiKit.Circle(world), 0, 330, 270, 270, new Color(1, 1, 1, 0.55f));
        halo.RaycastTarget = false;
        var pic = Ui.AddImage(node, "heroPic", GameArt.Portrait(world, "team0"), 0, 330, 230, 230);
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        Control.heroPic = pic;

        for (int p = 0; p < 6; p++)
        {
            // Slots 1 to 3 run down the left side and 4 to 6 down the right, p % 3 giving the row:
            // p = 4 is slot 5, at x = 258 and y = 312. The rows are 140 apart for frames of 138.
            float x = p < 3 ? -258 : 258;
            float y = SlotY[p % 3];
            var frame = UiKit.Rect(node, "slotFrame" + I(p + 1), x, y, 138, 138, UiPalette.WoodDark);
            frame.RaycastTarget = false;
            // The slot is a sibling of its frame, not a child. The caption belongs to the frame,
            // so whatever is placed in the slot draws over it.
            var slot = Ui.Child(node, "equip" + I(p + 1), x, y);
            Ui.AddImage(slot, "empty", EquipmentArt.EmptySlot(world, p + 1), 0, 0, 128, 128).RaycastTarget = false;
            UiKit.Text(frame.Node, "Caption", EquipmentRules.PartNames[p], 0, -50, 120, 28, UiFont.Tiny, new Color(1, 1, 1, 0.75f));
            // The array counts from 0, while the node names and EmptySlot count from 1.
            Equip.equipedWeapons[p] = slot;
        }

        var summary = UiKit.Rect(node, "Summary", 0, 140, 360, 96, new Color(0.2f, 0.14f, 0.08f, 0.8f));
        summary.RaycastTarget = false;
        // The three lines sit at y = 28, 0 and -28, which fills the 96-high box; a fourth would
        // fall outside it.
        for (int i = 0; i < 3; i++)
            Equip.weaponDatas[i] = UiKit.Text(summary.Node, "weaponData" + I(i), "", 0, 28 - i * 28, 350, 28, 21, Color.White);
        return node;
    }

    private Node BuildSuitBar(Node content)
    {
        var world = content.World;
        var top = Ui.Child(content, "topNode");
        // The banner ends at x = -128 + 226 = 98, exactly where the remove button begins (164 -
        // 66), so widening it means moving the buttons.
        var banner = UiKit.Rect(top, "SuitBanner", -128, 42, 452, 70, new Color(0.2f, 0.14f, 0.08f, 0.85f));
        banner.RaycastTarget = false;

        var active = Ui.Child(banner.Node, "suitNode");
        Control.suitIcon = Ui.AddImage(active, "suitIcon", GameArt.Icon(world, "icon/suit/1"), -194, 0, 54, 54);
        Control.suitIcon.RaycastTarget = false;
        Control.suitName = UiKit.Text(active, "suitName", "", -110, 0, 110, 60, UiFont.Small, UiPalette.Gold, outline: true);
        var desc = UiKit.Text(active, "suitDesc", "", 60, 0, 228, 64, UiFont.Tiny, Color.White, TextAlign.Left);
        desc.Wrap = true;
        desc.VAlign = TextVAlign.Middle;
        Control.suitDesc = desc;
        Control.suitNode = active;
        // The active and idle nodes share the banner's space and are meant to alternate. The bar
        // starts as idle, with no set worn; Control holds both nodes to switch them.
        active.SetActive(false);

        var idle = Ui.Child(banner.Node, "suitUnActiveNode");
        UiKit.Text(idle, "Text", "套装未激活 · 穿戴4件同套装激活", 0, 0, 430, 60, UiFont.Small, new Color(0.78f, 0.78f, 0.78f));
        Control.suitUnActiveNode = idle;

        UiKit.Button(top, "removeAllEquip", "一键卸下", 164, 42, 132, 70, UiPalette.Red, Control.removeAllEquip, UiFont.Small);
        var compose = UiKit.Button(top, "toCompose", "合成", 298, 42, 118, 70, UiPalette.Green, Control.toCompose, UiFont.Body);
        compose.PlayPressSound = false;
        return top;
    }

    /// <summary>
    /// The position in this list is the state handed to Control.initWeaponList: 0 for sets, 1 for
    /// everything, 2 to 7 for body slots 1 to 6. Reordering the captions would change what the
    /// buttons filter.
    /// </summary>
    private static readonly string[] FilterCaptions = ["套装", "全部", "武器", "头盔", "铠甲", "护手", "项链", "战靴"];

    private Node BuildFilters(Node content)
    {
        var node = Ui.Child(content, "weaponNode", 0, -26);
        for (int i = 0; i < 8; i++)
        {
            // The callbacks need a copy per pass. A C# for loop has one shared variable, so
            // capturing i itself would make every button pass 8.
            int state = i;
            // Eight buttons spread evenly from -307 to 306.9; at 82 wide they leave gaps of 5.7.
            float x = -307 + i * 87.7f;
            var plain = UiKit.Button(node, "baseSelectIcon" + I(i), FilterCaptions[i], x, 0, 82, 58, UiPalette.Parchment, () => Control.initWeaponList(state), UiFont.Small);
            plain.PlayPressSound = false;
            // This relies on UiKit.Button naming its caption child "Text"; a different name there
            // would fail here with a null reference.
            plain.Node.Find("Text")!.GetComponent<Label>()!.Color = UiPalette.Ink;
            plain.Node.Find("Text")!.GetComponent<Label>()!.Outline = false;
            // The chosen look is a second button exactly over the plain one. Switching a filter
            // means toggling its pair, not recolouring, and both run the same callback.
            var chosen = UiKit.Button(node, "selectIcon" + I(i), FilterCaptions[i], x, 0, 82, 58, UiPalette.Orange, () => Control.initWeaponList(state), UiFont.Small);
            chosen.PlayPressSound = false;
            chosen.Node.SetActive(false);
            Control.baseSelectIcon[i] = plain.Node;
            Control.selectIcon[i] = chosen.Node;
        }
        // Sets cannot be combined as a whole, so the set filter is greyed out while composing.
        var grey = UiKit.Rect(node, "suitGrey", -307, 0, 82, 58, UiPalette.Grey);
        // The grey box is added last at the place of filter 0. Unlike the decorative boxes, it
        // keeps its raycast target, so taps land on it instead of on the filter below.
        UiKit.Text(grey.Node, "Text", FilterCaptions[0], 0, 2, 74, 46, UiFont.Small, new Color(0.85f, 0.85f, 0.85f));
        grey.Node.SetActive(false);
        Control.suitGrey = grey.Node;
        return node;
    }

    private Node BuildList(Node content)
    {
        var node = Ui.Child(content, "weaponListNode");
        UiKit.Panel(node, "Back", 0, -283, 712, 452, UiPalette.Cream);
        var viewNode = Ui.Child(node, "scroll", 0, -64);
        var view = viewNode.AddComponent<ScrollView>();
        view.Size = new Vector2(700, 430);
        // With the pivot at the top centre, y = -64 is the upper edge and the view extends down to
        // -494, inside the panel behind it. A change of height therefore moves only the lower
        // edge.
        view.Pivot = new Vector2(0.5f, 1f);
        var contentNode = Ui.Child(viewNode, "content");
        view.Content = contentNode;
        // The content starts as large as the view, so there is nothing to scroll until a list sets
        // a greater height. At a width of 700, EquipmentRules.GridPosition puts the six columns
        // from x = 75 to 625.
        view.ContentSize = new Vector2(700, 430);
        view.ScrollTo(Vector2.Zero);
        Control.scrollView = view;
        Control.contentNode = contentNode;
        return node;
    }

    // ---- compose mode ----

    private Node BuildComposePanel(Node content)
    {
        var world = content.World;
        var node = Ui.Child(content, "composeNode");
        UiKit.Panel(node, "Back", 0, 270, 700, 510, UiPalette.Parchment);
        UiKit.Text(node, "Title", "装备合成", 40, 484, 360, 56, UiFont.Heading, UiPalette.Ink);
        UiKit.Text(node, "Rule", "三件相同装备合成一件更高品质的装备", 0, 446, 600, 34, UiFont.Small, UiPalette.InkSoft);

        Compose.aimNode = ComposeSlot(node, "aimNode", 0, 350, "?");
        Ui.AddImage(node, "Up", EquipmentArt.UpArrow(world), 0, 262, 50, 50).RaycastTarget = false;
        Compose.selectNode = ComposeSlot(node, "selectNode", 0, 176, "");
        // The two material slots and the selected item together make up the three copies that
        // EquipmentRules.CopiesToCompose asks for.
        Compose.meterialNode[0] = ComposeSlot(node, "meterialNode0", -225, 176, "");
        Compose.meterialNode[1] = ComposeSlot(node, "meterialNode1", 225, 176, "");
        UiKit.Text(node, "Plus0", "+", -112, 176, 60, 60, UiFont.Title, UiPalette.InkSoft);
        UiKit.Text(node, "Plus1", "+", 112, 176, 60, 60, UiFont.Title, UiPalette.InkSoft);

        var frame = Ui.Child(node, "selectFrame");
        UiKit.Rect(frame, "Glow", 0, 176, 166, 166, new Color(1f, 0.85f, 0.3f, 0.5f)).RaycastTarget = false;
        UiKit.Text(frame, "Tip", "点击下方可合成的装备", 0, 84, 420, 34, UiFont.Small, UiPalette.Ink);
        frame.SetAsFirstSibling();
        Compose.selectFrame = frame;
        // This text has the same place as the tip inside selectFrame, so the two must not show
        // together. The frame's tip is the one visible at the start.
        var tips = UiKit.Text(node, "selectFrameTips", "再放入两件相同的装备作为材料", 0, 84, 460, 34, UiFont.Small, UiPalette.Ink);
        tips.Node.SetActive(false);
        Compose.selectFrameTips = tips.Node;

        // Both buttons call composeWeapon: false comes from the single compose button, true from
        // the one-tap button. The single one starts hidden, as nothing has been selected yet.
        var composeButton = UiKit.Button(node, "composeButton", "合成", -150, 40, 200, 58, UiPalette.Green, () => Compose.composeWeapon(false));
        composeButton.Node.SetActive(false);
        Compose.composeButton = composeButton.Node;
        var one = UiKit.Button(node, "oneComposeButton", "一键合成", 150, 40, 220, 58, UiPalette.Orange, () => Compose.composeWeapon(true));
        Compose.oneComposeButton = one.Node;
        // The message takes the place of the one-tap button at (150, 40), so one has to be hidden
        // when the other is shown.
        var none = UiKit.Text(node, "composeTips", "没有可合成的装备", 150, 40, 260, 40, UiFont.Body, UiPalette.InkSoft);
        none.Node.SetActive(false);
        Compose.composeTips = none.Node;
        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// Creates a backing box and, as its sibling, the slot node that is returned.
    /// </summary>
    private static Node ComposeSlot(Node parent, string name, float x, float y, string mark)
    {
        var world = parent.World;
        var back = UiKit.Rect(parent, name + "Back", x, y, 150, 150, UiPalette.WoodDark);
        back.RaycastTarget = false;
        var slot = Ui.Child(parent, name, x, y);
        // The scale shrinks whatever is put into the slot but not the backing: the 190-wide square
        // becomes 133 and fits the 150-wide box.
        slot.LocalScale = new Vector3(0.7f, 0.7f, 1);
        var empty = Ui.AddImage(slot, "empty", world.Sprites.White, 0, 0, 190, 190, new Color(1, 1, 1, 0.12f));
        empty.RaycastTarget = false;
        if (mark.Length > 0) UiKit.Text(back.Node, "Mark", mark, 0, 0, 120, 100, UiFont.Title, new Color(1, 1, 1, 0.45f));
        return slot;
    }

    private void BuildComposeEffect(Node content)
    {
        var world = content.World;
        var node = Ui.Child(content, "composeEffectNode");
        UiKit.Dimmer(node, "Dim");
        var anvil = UiKit.Rect(node, "Anvil", 0, 40, 260, 70, Color.Hex("#4a4f5c"));
        anvil.RaycastTarget = false;
        UiKit.Rect(node, "AnvilFoot", 0, -10, 120, 50, Color.Hex("#3a3e48")).RaycastTarget = false;
        var pivot = Ui.Child(node, "hammerPivot", 90, 60);
        var hammer = Ui.AddImage(pivot, "hammer", EquipmentArt.Hammer(world), 0, 0, 150, 200);
        // The image turns about a point near the end of its handle, so rotating hammerPivot swings
        // the head in an arc instead of spinning the hammer about its middle.
        hammer.Pivot = new Vector2(0.5f, 0.05f);
        hammer.RaycastTarget = false;
        var clip = pivot.AddComponent<SkeletonAnimation>();
        clip.Clips = EquipmentArt.HammerClips();
        // The clip serves as the clock of the swing. HammerSwing sits on the same node and turns
        // it by the clip's progress, while Compose gets the clip itself through hammerEffect, so
        // starting the clip is what moves the hammer.
        pivot.AddComponent<HammerSwing>().clip = clip;
        Compose.hammerEffect = clip;
        UiKit.Text(node, "Text", "合成中…", 0, -90, 300, 60, UiFont.Heading, Color.White, outline: true);
        node.SetActive(false);
        Compose.composeEffectNode = node;
    }

    private void BuildComposeShow(Node content)
    {
        var node = Ui.Child(content, "composeShowNode");
        UiKit.Dimmer(node, "Dim");
        UiKit.Panel(node, "Panel", 0, 40, 660, 800, UiPalette.Cream);
        var ribbon = UiKit.Rect(node, "Ribbon", 0, 430, 320, 80, UiPalette.Wood);
        ribbon.RaycastTarget = false;
        UiKit.Text(ribbon.Node, "Title", "合成成功", 0, 2, 300, 64, UiFont.Title, Color.White, outline: true);
        // The view hangs from y = 360 down to -200, which leaves room for the confirm button,
        // whose top edge is at -257.
        var viewNode = Ui.Child(node, "resultScroll", 0, 360);
        var view = viewNode.AddComponent<ScrollView>();
        view.Size = new Vector2(620, 560);
        view.Pivot = new Vector2(0.5f, 1f);
        var c = Ui.Child(viewNode, "content");
        view.Content = c;
        // Result rows start at -90 and are 155 apart, so a fourth row (from result 16 on) is
        // centred at -555, on the lower edge of this 560-high view. More results than that need
        // taller content, hence the reference in showScroll.
        view.ContentSize = view.Size;
        view.ScrollTo(Vector2.Zero);
        // Full rows run from -262 to 278 around this point; shift so they sit in the middle.
        Compose.showWeaponNode = Ui.Child(c, "showWeaponNode", view.Size.X / 2 - 8, -90);
        Compose.showScroll = view;
        UiKit.Button(node, "composeEnd", "确定", 0, -300, 240, 86, UiPalette.Green, Compose.composeEnd);
        node.SetActive(false);
        Compose.composeShowNode = node;
    }

    // ---- item panel ----

    private void BuildInfoPanel(Node content)
    {
        var world = content.World;
        // Everything in the item panel hangs on this one node, so toggling it opens or closes the
        // panel. Most labels start empty and are stored in Info to be filled for an item.
        var cover = Ui.Child(content, "weaponInfoCover");
        UiKit.Dimmer(cover, "Dim");
        UiKit.Panel(cover, "Panel", 0, 20, 660, 1010, UiPalette.Cream);
        var header = UiKit.Rect(cover, "Header", 0, 360, 620, 250, UiPalette.Parchment);
        header.RaycastTarget = false;
        var iconBack = UiKit.Rect(cover, "IconBack", -190, 360, 190, 190, UiPalette.WoodDark);
        iconBack.RaycastTarget = false;
        var iconNode = Ui.Child(cover, "weaponIconNode", -190, 360);
        iconNode.LocalScale = new Vector3(0.85f, 0.85f, 1);
        Info.weaponIconNode = iconNode;
        Info.qualityText = UiKit.Text(cover, "qualityText", "", 110, 440, 360, 44, UiFont.Heading, Color.White, TextAlign.Left, outline: true);
        Info.weaponName = UiKit.Text(cover, "weaponName", "", 110, 390, 360, 48, UiFont.Title, UiPalette.Ink, TextAlign.Left);
        Info.weaponLevel = UiKit.Text(cover, "weaponLevel", "", 110, 338, 360, 40, UiFont.Body, UiPalette.InkSoft, TextAlign.Left);
        Info.baseIcon = Ui.AddImage(cover, "baseIcon", EquipmentArt.Sprite(world, "UI/attack"), -45, 286, 44, 44);
        Info.baseIcon.RaycastTarget = false;
        Info.iconName = UiKit.Text(cover, "iconName", "", 30, 286, 90, 40, UiFont.Body, UiPalette.Ink, TextAlign.Left);
        Info.baseDataText = UiKit.Text(cover, "baseDataText", "", 180, 286, 200, 40, UiFont.Heading, UiPalette.Ink, TextAlign.Left);

        UiKit.Text(cover, "LadderTitle", "品质属性", 0, 200, 300, 40, UiFont.Heading, UiPalette.Wood);
        for (int i = 0; i < 6; i++)
        {
            // Row i stands for quality i + 1, from y = 154 down to -66. The balls take the shared
            // quality colours, so the top one does not use the pure red of
            // EquipmentRules.QualityTextColor.
            float y = 154 - i * 44;
            var ball = Ui.AddImage(cover, "qualityBall" + I(i), UiKit.Circle(world), -270, y, 28, 28, GameArt.QualityColor(i + 1));
            ball.RaycastTarget = false;
            Info.qualityBall[i] = ball;
            Info.attributeDescription[i] = UiKit.Text(cover, "attributeDescription" + I(i), "", -20, y, 460, 38, UiFont.Body, UiPalette.Ink, TextAlign.Left);
            Info.attributeValue[i] = UiKit.Text(cover, "attributeValue" + I(i), "", 250, y, 120, 38, UiFont.Body, Color.Hex("#2f8f2a"), TextAlign.Right);
        }

        var suit = UiKit.Rect(cover, "SuitBox", 0, -172, 620, 130, UiPalette.Parchment);
        suit.RaycastTarget = false;
        Info.suitIcon = Ui.AddImage(suit.Node, "suitIcon", GameArt.Icon(world, "icon/suit/1"), -262, 0, 76, 76);
        Info.suitIcon.RaycastTarget = false;
        Info.suitName = UiKit.Text(suit.Node, "suitName", "", -100, 34, 220, 40, UiFont.Heading, UiPalette.Ink, TextAlign.Left);
        var pill = UiKit.Rect(suit.Node, "ActivePill", 178, 34, 220, 44, new Color(0.25f, 0.2f, 0.16f, 0.9f));
        pill.RaycastTarget = false;
        Info.suitActiveText = UiKit.Text(pill.Node, "suitActiveText", "", -44, 0, 110, 40, UiFont.Body, Color.White);
        Info.suitActiveDescription = UiKit.Text(pill.Node, "suitActiveDescription", "", 60, 0, 100, 40, UiFont.Body, Color.White);
        var sd = UiKit.Text(suit.Node, "suitDescription", "", 40, -24, 520, 60, UiFont.Small, UiPalette.InkSoft, TextAlign.Left);
        sd.Wrap = true;
        Info.suitDescription = sd;

        var costs = UiKit.Rect(cover, "Costs", 0, -282, 620, 70, new Color(0.2f, 0.14f, 0.08f, 0.9f));
        costs.RaycastTarget = false;
        Ui.AddImage(costs.Node, "coinIcon", GameArt.Ui(world, "gold"), -250, 0, 50, 50).RaycastTarget = false;
        Info.coinCost = UiKit.Text(costs.Node, "coinCost", "", -110, 0, 230, 44, UiFont.Body, Color.White, outline: true);
        // The scroll icon is kept in Info so its picture can be changed; the coin icon beside it
        // is fixed and not stored.
        Info.paperIcon = Ui.AddImage(costs.Node, "paperIcon", GameArt.Icon(world, "icon/item/paper0"), 60, 0, 50, 50);
        Info.paperIcon.RaycastTarget = false;
        Info.paperCost = UiKit.Text(costs.Node, "paperCost", "", 196, 0, 220, 44, UiFont.Body, Color.White, outline: true);

        // Both level buttons share weaponLevelUp, with true for the one-tap version.
        Info.levelUpButton = UiKit.Button(cover, "levelUpButton", "升级", -210, -400, 190, 92, UiPalette.Green, () => Info.weaponLevelUp(false)).Node;
        Info.levelUpButtonAll = UiKit.Button(cover, "levelUpButtonAll", "一键升级", 0, -400, 190, 92, UiPalette.Orange, () => Info.weaponLevelUp(true)).Node;
        var equipButton = UiKit.Button(cover, "equipWeapon", "装备", 210, -400, 190, 92, UiPalette.Blue, Info.equipWeapon);
        // One button serves for putting on and taking off, so its label is stored to let the
        // caption change with the item's state.
        Info.equipOrRemoveText = equipButton.Node.Find("Text")!.GetComponent<Label>();
        // The verb, where the caption alone would read as the tab's noun.
        Info.equipOrRemoveText!.Text = cover.World.T("装备", Language.Verb);
        Info.equipButton = equipButton.Node;
        // Last, so it draws over the header card it overlaps and takes every tap on it.
        var close = UiKit.Button(cover, "closeWeaponInfo", "×", 286, 486, 72, 72, UiPalette.Red, Info.closeWeaponInfo, UiFont.Title);
        close.PlayPressSound = false;
        // Hidden after it is complete, so the tab opens without the panel.
        cover.SetActive(false);
        Info.weaponInfoCover = cover;
    }

    /// <summary>
    /// Formatting with the invariant culture keeps the node names the same under any system
    /// language. Callers decide the base: slots pass p + 1, the other rows pass i from 0.
    /// </summary>
    private static string I(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
