/*
 * Builds the shop tab's nodes and hands the ones that change to the shop component, which then
 * fills in texts, sprites and visibility. Build creates that component first, because the chest
 * slots, goods cards and ladders store their labels and buttons in its fields and wire their
 * clicks to its methods. Open and Close only pass on to the component, so no game state is held
 * here beyond the reference to it.
 */
using System.Globalization;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Hub.Chests;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Hub.Shop;

/// <summary>The shop tab: the two chest slots on top, the day's goods, and the two advertisement ladders.</summary>
public sealed class ShopScreen : IHubScreen
{
    private shop? script;

    /// <summary>The tab's component, once built.</summary>
    public shop? Script => script;

    public static void Register(World world) => HubScreens.Register(world, HubScreens.Shop, () => new ShopScreen());

    /// <summary>
    /// Does nothing until Build has made the component. initShop reads the saved state at each
    /// call, so a tab opened the next day shows that day's goods.
    /// </summary>
    public void Open() => script?.initShop();

    /// <summary>
    /// Stops only the countdowns; the nodes and the component stay, and the next Open reads the
    /// saved times again.
    /// </summary>
    public void Close() => script?.closeTime();

    public void Build(Node content)
    {
        var world = content.World;
        ChestArt.Register(world);
        // The component lives beside the tab's panel so chests opened from it still find it while the panel is hidden.
        var node = world.CreateNode(shop.NodeName, content.Parent);
        script = node.AddComponent<shop>();
        var hub = world.FindComponent<main>(main.NodeName);
        if (hub is not null) hub.shopNode = content;

        BuildChestSlot(content, script, 0, -172, "精良宝箱", 2);
        BuildChestSlot(content, script, 1, 172, "传说宝箱", 5);
        // The number of cards follows the rows of the shop table, as refreshGoodsState rolls one
        // good per row. Without the data object there are no cards.
        BuildGoods(content, script, world.FindComponent<data>(data.NodeName)?.reduceShopData.Length ?? 0);
        BuildLadder(content, script, true, -300);
        BuildLadder(content, script, false, -412);
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);

    // ---- chest slots ----

    private static void BuildChestSlot(Node content, shop s, int slot, float x, string title, int chestLevel)
    {
        var world = content.World;
        var card = UiKit.Panel(content, "boxSlot" + I(slot), x, 402, 330, 226, UiPalette.Cream).Node;
        var ribbon = UiKit.Rect(card, "Ribbon", 0, 88, 220, 46, slot == 0 ? UiPalette.Green : UiPalette.Orange);
        ribbon.RaycastTarget = false;
        UiKit.Text(ribbon.Node, "Title", title, 0, 1, 210, 40, UiFont.Body, Color.White, outline: true);
        Ui.AddImage(card, "Chest", ChestArt.Still(world, chestLevel), 0, 24, 94, 96).RaycastTarget = false;
        s.FreeTimeShow[slot] = UiKit.Text(card, "FreeTimeShow", "", 0, -42, 300, 28, UiFont.Small, UiPalette.InkSoft);

        // The three buttons of a slot lie on the same spot and start hidden; initBoxState then
        // shows one at most. The free and advertisement buttons have the same handler in both
        // slots, which holds because initBoxState keeps the advertisement button of slot 0 and the
        // free button of slot 1 hidden.
        var free = UiKit.Button(card, "FreeGetButton", "免费开启", 0, -84, 220, 50, UiPalette.Green, s.FreeBoxOneClick, UiFont.Body);
        s.FreeGetButton[slot] = free.Node;
        var ad = UiKit.Button(card, "AdGetButton", "免费开启", 0, -84, 220, 50, UiPalette.Blue, s.AdBoxTwoClick, UiFont.Body);
        // Moved right to leave room for the icon on the left.
        ad.Node.Find("Text")!.LocalPosition = new System.Numerics.Vector3(20, 4, 0);
        Ui.AddImage(ad.Node, "AdIcon", GameArt.Ui(world, "ad"), -80, 2, 40, 40).RaycastTarget = false;
        s.AdGetButton[slot] = ad.Node;
        var key = UiKit.Button(card, "KeyGetButton", "开启", 0, -84, 220, 50, UiPalette.Orange, slot == 0 ? s.KeyBoxOneClick : s.KeyBoxTwoClick, UiFont.Body);
        key.Node.Find("Text")!.LocalPosition = new System.Numerics.Vector3(-36, 4, 0);
        Ui.AddImage(key.Node, "KeyIcon", ShopIcons.Get(world, slot == 0 ? "icon/item/key1" : "icon/item/key2"), 28, 2, 42, 42).RaycastTarget = false;
        s.KeyGetButton[slot] = key.Node;
        s.KeyNumberShow[slot] = UiKit.Text(key.Node, "KeyNumberShow", "", 76, 2, 60, 36, UiFont.Small, Color.White, outline: true);
        free.Node.SetActive(false);
        ad.Node.SetActive(false);
        key.Node.SetActive(false);
    }

    // ---- the day's goods ----

    private static void BuildGoods(Node content, shop s, int slots)
    {
        var world = content.World;
        var header = UiKit.Rect(content, "goodsHeader", 0, 256, 660, 52, UiPalette.Wood);
        header.RaycastTarget = false;
        UiKit.Text(header.Node, "Title", "每日特惠", -200, 1, 240, 44, UiFont.Heading, Color.White, outline: true);
        s.refreshTimeText = UiKit.Text(header.Node, "refreshTimeText", "", 150, 0, 320, 40, UiFont.Small, Color.White, TextAlign.Right, outline: true);

        // One entry per card, so index i means the same slot here, in the rolled lists and in
        // bugGoodsClick. initReduceShop walks the length of goodsIcon, so these arrays must be in
        // place before the shop opens or no card is drawn.
        s.goodsIcon = new Image?[slots];
        s.goodsName = new Label?[slots];
        s.goodsNum = new Label?[slots];
        s.goodsQuality = new Label?[slots];
        s.goodsCost = new Label?[slots];
        s.buyButton = new Node?[slots];
        s.hadBuyButton = new Node?[slots];
        for (int i = 0; i < slots; i++)
        {
            // Each click needs its own copy: a lambda that captured the loop's i would see its
            // final value, and every card would pass the same index.
            int slot = i;
            // Three cards to a row, filled from the left: card 4 is the middle one of the second
            // row, at x = 0 and y = -110.
            float x = (i % 3 - 1) * 220;
            float y = 120 - (i / 3) * 230;
            var card = UiKit.Panel(content, "goods" + I(i), x, y, 210, 222, UiPalette.Cream).Node;
            s.goodsName[i] = UiKit.Text(card, "goodsName", "", 0, 84, 196, 34, UiFont.Small, UiPalette.Ink);
            s.goodsQuality[i] = UiKit.Text(card, "goodsQuality", "", 0, 58, 196, 26, UiFont.Tiny, Color.White, outline: true);
            var icon = Ui.AddImage(card, "goodsIcon", null, 0, 10, 96, 96);
            icon.RaycastTarget = false;
            s.goodsIcon[i] = icon;
            s.goodsNum[i] = UiKit.Text(card, "goodsNum", "", 40, -34, 120, 30, UiFont.Body, Color.White, TextAlign.Right, outline: true);

            var buy = UiKit.Button(card, "buyButton", "", 0, -78, 170, 54, UiPalette.Blue, () => s.bugGoodsClick(slot));
            Ui.AddImage(buy.Node, "Diamond", GameArt.Ui(world, "diamond"), -42, 2, 36, 36).RaycastTarget = false;
            s.goodsCost[i] = UiKit.Text(buy.Node, "goodsCost", "", 16, 3, 100, 40, UiFont.Body, Color.White, outline: true);
            s.buyButton[i] = buy.Node;

            // The bought mark lies exactly where the buy button is; ShowPrice shows one or the
            // other.
            var had = UiKit.Rect(card, "hadBuyButton", 0, -78, 170, 54, UiPalette.Grey);
            had.RaycastTarget = false;
            UiKit.Text(had.Node, "Text", "已购买", 0, 2, 160, 40, UiFont.Body, Color.White, outline: true);
            s.hadBuyButton[i] = had.Node;
            had.Node.SetActive(false);
        }
    }

    // ---- advertisement ladders ----

    private static void BuildLadder(Node content, shop s, bool diamonds, float y)
    {
        var world = content.World;
        var row = UiKit.Panel(content, diamonds ? "diamondLadder" : "coinLadder", 0, y, 680, 104, UiPalette.Cream).Node;
        UiKit.Text(row, "Caption", diamonds ? "看广告\n领钻石" : "看广告\n领金币", -276, 0, 110, 80, UiFont.Small, UiPalette.Ink);
        var sprite = GameArt.Ui(world, diamonds ? "diamond" : "gold");
        // Four steps, matching the component's fixed arrays of amounts, icons and labels; they run
        // from x = -170 to 94.
        for (int i = 0; i < 4; i++)
        {
            float x = -170 + i * 88;
            var icon = Ui.AddImage(row, (diamonds ? "diamondIcon" : "coinIcon") + I(i), sprite, x, 12, 54, 54);
            icon.RaycastTarget = false;
            var num = UiKit.Text(row, (diamonds ? "diamondNum" : "coinNum") + I(i), "", x, -32, 84, 28, UiFont.Small, UiPalette.Ink);
            if (diamonds) { s.diamondIcon[i] = icon; s.diamondNum[i] = num; }
            else { s.coinIcon[i] = icon; s.coinNum[i] = num; }
        }
        var button = UiKit.Button(row, diamonds ? "diamondGetButton" : "coinGetButton", "领取", 250, 0, 140, 70, UiPalette.Green, diamonds ? s.getDiamond : s.getCoin, UiFont.Body);
        button.Node.Find("Text")!.LocalPosition = new System.Numerics.Vector3(16, 4, 0);
        Ui.AddImage(button.Node, "AdIcon", GameArt.Ui(world, "ad"), -40, 2, 40, 40).RaycastTarget = false;
        if (diamonds) s.diamondGetButton = button.Node; else s.coinGetButton = button.Node;
    }
}
