/*
 * Checks the hub's equipment tab from stored preferences through to what the panels show and write
 * back. Screen tests go through Open, which seeds a MemoryPrefs, builds the hub, selects the tab
 * and returns a Screen of live components; a few tests need no hub and check EquipmentRules or the
 * shipped table directly. Tests then call the components' own handlers or send pointer input, and
 * step the world before reading nodes that were rebuilt. Parts count from 1 in the table and in
 * IconIn, but stored slots, part levels and blueprints count from 0, so part 2 is "equipInfo_1".
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Hub.Equipment;

namespace Bulwark.Game.Tests.Hub;

/// <summary>The equipment tab driven the way a player drives it: open the tab, tap icons, press buttons.</summary>
public class EquipmentTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests of this class, so no test may write to
    /// these tables.
    /// </summary>
    private static readonly Lazy<ConfigTables> shipped = new(HubFixture.LoadShipped);
    private static ConfigTables Tables => shipped.Value;

    /// <summary>
    /// Bundles one opened hub with the tab's components. Icon queries read the live node tree at
    /// each call, so a result taken before a list rebuild must be fetched again afterwards.
    /// </summary>
    private sealed class Screen
    {
        public HubFixture F = null!;
        public weaponControl Control = null!;
        public weaponEquip Equip = null!;
        public weaponInfo Info = null!;
        public weaponCompose Compose = null!;
        public data Data => F.Data;

        /// <summary>
        /// Destroyed children are skipped because a node can still sit in Children after it was
        /// destroyed; children without a rewardWeaponPic are skipped too. The result keeps child
        /// order, which the ordering tests compare directly.
        /// </summary>
        public List<rewardWeaponPic> Icons()
        {
            var list = new List<rewardWeaponPic>();
            foreach (var c in Control.contentNode!.Children)
                if (!c.IsDestroyed && c.GetComponent<rewardWeaponPic>() is { } p) list.Add(p);
            return list;
        }

        /// <summary>
        /// Returns one entry per displayed copy, so three owned copies can give three icons with
        /// the same id.
        /// </summary>
        public List<rewardWeaponPic> IconsOf(int id) => Icons().FindAll(p => p.weaponId == id);

        /// <summary>
        /// In compose mode a placed material stays in the list but is inactive, so this gives the
        /// icons that can still be tapped.
        /// </summary>
        public List<rewardWeaponPic> VisibleIcons() => Icons().FindAll(p => p.Node.ActiveSelf);

        public static bool Marked(rewardWeaponPic p) => p.equipShow!.ActiveSelf;

        /// <summary>Taps the icon, then the panel's equip/remove button.</summary>
        public void Toggle(rewardWeaponPic icon)
        {
            // The tap must come first, since it picks the item that equipWeapon acts on. The check
            // stops the test here if the tap did not open the panel.
            icon.touchWeapon();
            Assert.True(Info.weaponInfoCover!.ActiveSelf);
            Info.equipWeapon();
        }

        /// <summary>
        /// Advances the world by a tenth of a second, so that a list rebuild has taken effect
        /// before icons are read or tapped.
        /// </summary>
        public void Settle() => F.World.StepSeconds(0.1f);
    }

    /// <summary>Record id of a set piece (set 1-5, part 1-6, quality 1-6) in the shipped table.</summary>
    private static int Id(int suit, int part, int quality)
        => Array.FindIndex(Tables.weapon, w => w.suit == suit && w.part == part && w.quality == quality);

    /// <summary>
    /// The seed runs inside the fixture's callback, before OpenHub, so the hub starts from these
    /// values. Ownership and worn items must be set here to go through the checks made when the tab
    /// opens.
    /// </summary>
    private static Screen Open(Action<MemoryPrefs> seed)
    {
        var f = new HubFixture(p =>
        {
            // Written before the caller's seed, so a seed can still override it.
            p.SetInt(help.HelpKey, 1);
            seed(p);
        });
        f.OpenHub();
        f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!.selectForWeapon();
        var s = new Screen
        {
            F = f,
            Control = f.World.FindComponent<weaponControl>(weaponControl.NodeName)!,
            Equip = f.World.FindComponent<weaponEquip>(weaponEquip.NodeName)!,
            Info = f.World.FindComponent<weaponInfo>(weaponInfo.NodeName)!,
            Compose = f.World.FindComponent<weaponCompose>(weaponCompose.NodeName)!,
        };
        s.Settle();
        return s;
    }

    /// <summary>
    /// Sets the number of copies, with the record's table index as the key suffix. Id gives -1 when
    /// no record matches, which would write a key no item uses.
    /// </summary>
    private static void Own(MemoryPrefs p, int id, int count) => p.SetInt("Weapon_" + id, count);
    /// <summary>
    /// Derives the slot from the item's own part: a part 4 piece goes to "equipInfo_3". The item
    /// must also be seeded with Own, otherwise it is taken off when the tab opens.
    /// </summary>
    private static void Wear(MemoryPrefs p, int id) => p.SetInt("equipInfo_" + (Tables.weapon[id].part - 1), id);

    // ---- fixed rules ----

    [Theory]
    [InlineData(0, 150)]
    [InlineData(5, 150)]
    [InlineData(6, 260)]
    [InlineData(13, 370)]
    public void Grid_height_counts_completed_rows(int icons, float height)
        => Assert.Equal(height, EquipmentRules.GridHeight(icons));

    /// <summary>
    /// A full row starts at x -262 and advances 135 per item, and rows are 155 apart. An incomplete
    /// row is centred instead: with 11 results, item 10 is alone in the third row and sits at x 0.
    /// </summary>
    [Theory]
    [InlineData(11, 0, -262, 0)]
    [InlineData(11, 1, -127, 0)]
    [InlineData(11, 2, 8, 0)]
    [InlineData(11, 4, 278, 0)]
    [InlineData(11, 5, -262, -155)]
    [InlineData(11, 10, 0, -310)]
    [InlineData(2, 1, 69.5f, 0)]
    public void Compose_results_sit_in_rows_of_five(int count, int k, float x, float y)
        => Assert.Equal(new Vector2(x, y), EquipmentRules.ResultPosition(k, count));

    /// <summary>
    /// The result is the set number, one more than the index into counts: four pieces at index 3
    /// give 4. Zero means no set is active, as with 3 and 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 0, 0, 0, 0 }, 1)]
    [InlineData(new[] { 3, 3, 0, 0, 0 }, 0)]
    [InlineData(new[] { 0, 2, 0, 4, 0 }, 4)]
    [InlineData(new[] { 0, 0, 0, 0, 6 }, 5)]
    public void The_first_set_with_four_pieces_is_active(int[] counts, int active)
        => Assert.Equal(active, EquipmentRules.ActiveSuit(counts));

    [Fact]
    public void Compose_order_puts_items_with_three_copies_first_then_quality_then_table_order()
    {
        // Items 0 and 4 have quality 1 and at least three copies, so they lead. Item 2 has five
        // copies but quality 6 and comes after them; from there 2, 1, 3 falls in quality 6, 3, 2.
        // ListOrder ignores copies: quality descending, and items 0 and 4, which tie, keep table
        // order.
        weapon W(int q) => new() { quality = q };
        var table = new[] { W(1), W(3), W(6), W(2), W(1) };
        var owned = new[] { 3, 1, 5, 0, 4 };
        Assert.Equal(new[] { 0, 4, 2, 1, 3 }, EquipmentRules.ComposeOrder(table, owned));
        Assert.Equal(new[] { 2, 1, 3, 0, 4 }, EquipmentRules.ListOrder(table));
    }

    // ---- list, marks, slots ----

    [Fact]
    public void The_item_panels_close_button_is_whole_and_answers_a_tap_anywhere_on_it()
    {
        int id = Id(1, 2, 3);
        var s = Open(p => Own(p, id, 1));
        s.Control.initWeaponList(1);
        s.Settle();
        // Opens the panel directly with the show type instead of tapping the icon.
        s.Info.showWeaponInfo(s.Data.getWeaponData(id), s.IconsOf(id)[0], weaponIconType.show);
        s.Settle();
        var close = s.Info.weaponInfoCover!.Find("closeWeaponInfo")!;
        var draw = s.F.World.Draw;
        // The draw list must be built after the panel is open, because the owner index, bounds and
        // hit tests below are read from it.
        draw.Build();
        var centre = Ui.ScreenPoint(close);
        int own = draw.IndexOfOwner(close);
        var face = new RectF(centre.X - 30, centre.Y - 30, 60, 60);
        // Nothing drawn later overlaps the button's face.
        for (int i = own + 1; i < draw.Count; i++)
        {
            var it = draw[i];
            // Skips items without an owner, the button's own content and fully transparent items,
            // none of which can hide the button.
            if (it.Owner is null || it.Owner == close || it.Owner.IsChildOf(close) || it.Color.A <= 0) continue;
            var b = it.Bounds;
            // The comparisons are strict, so items that only share an edge with the face do not
            // count as overlapping.
            bool overlaps = b.X < face.XMax && b.XMax > face.X && b.Y < face.YMax && b.YMax > face.Y;
            Assert.False(overlaps, it.Owner.Name + " covers the close button");
        }
        // Offsets from the centre stay within the 60 by 60 face; the last one lies exactly on its
        // edge.
        foreach (var d in new[] { new Vector2(0, 0), new Vector2(-25, -25), new Vector2(25, -25), new Vector2(0, -30) })
        {
            var hit = draw.HitTest(centre + d);
            Assert.True(hit is not null && (hit == close || hit.IsChildOf(close)), "a tap at " + d + " misses the close button");
        }
    }

    [Fact]
    public void Three_copies_show_three_icons_wearing_marks_the_first_and_removing_clears_them_all()
    {
        int id = Id(1, 2, 3);
        var s = Open(p => Own(p, id, 3));
        s.Control.initWeaponList(1);
        s.Settle();
        var icons = s.IconsOf(id);
        Assert.Equal(3, icons.Count);
        Assert.DoesNotContain(icons, Screen.Marked);

        // The item is part 2, so it is stored in slot 1 but found through IconIn(2).
        s.Toggle(icons[0]);
        Assert.Equal(id, s.Data.LoadEquip(1));
        Assert.Equal(id, s.Equip.IconIn(2)!.weaponId);
        // A redraw marks only the first icon of the worn item.
        s.Control.initWeaponList(1);
        s.Settle();
        icons = s.IconsOf(id);
        Assert.Equal(new[] { true, false, false }, icons.Select(Screen.Marked));
        Assert.Equal(weaponIconType.equip, icons[0].iconType);

        // Tapping the icon in the slot, rather than one in the list, opens the same panel with the
        // remove label, and equipWeapon then takes the item off.
        s.Equip.IconIn(2)!.touchWeapon();
        Assert.Equal("卸下", s.Info.equipOrRemoveText!.Text);
        s.Info.equipWeapon();
        Assert.DoesNotContain(s.IconsOf(id), Screen.Marked);
        Assert.Equal(-1, s.Data.LoadEquip(1));
        // An emptied slot is stored as -1 rather than 0, because 0 is a valid record id.
        Assert.Equal(-1, s.F.Prefs.GetInt("equipInfo_1"));
        Assert.Null(s.Equip.IconIn(2));
    }

    [Fact]
    public void Wearing_into_a_full_slot_replaces_the_item_and_clears_the_old_mark()
    {
        int oldId = Id(2, 4, 1), newId = Id(3, 4, 2);
        var s = Open(p => { Own(p, oldId, 1); Own(p, newId, 1); Wear(p, oldId); });
        s.Control.initWeaponList(5); // part 4
        s.Settle();
        Assert.True(Screen.Marked(s.IconsOf(oldId)[0]));

        s.Toggle(s.IconsOf(newId)[0]);
        s.F.World.Step();
        Assert.False(Screen.Marked(s.IconsOf(oldId)[0]));
        Assert.True(Screen.Marked(s.IconsOf(newId)[0]));
        Assert.Equal(newId, s.Data.LoadEquip(3));
        // The slot node has other children too, such as "empty", so only live weapon icons are
        // counted. A second one would mean that the replaced item was left behind.
        var inSlot = s.Equip.equipedWeapons[3]!.Children.Where(c => !c.IsDestroyed && c.GetComponent<rewardWeaponPic>() is not null).ToList();
        Assert.Single(inSlot);
        Assert.Equal(newId, inSlot[0].GetComponent<rewardWeaponPic>()!.weaponId);
    }

    [Fact]
    public void Remove_all_clears_every_slot_mark_and_the_set_banner_and_refreshes_the_summary()
    {
        // Four pieces of set 2 activate it, and a set 1 piece fills part 5. Part 6 stays empty, so
        // the loop below also covers a slot that had nothing to remove.
        int[] ids = [Id(2, 1, 1), Id(2, 2, 1), Id(2, 3, 1), Id(2, 4, 1), Id(1, 5, 1)];
        var s = Open(p => { foreach (int id in ids) { Own(p, id, 1); Wear(p, id); } });
        s.Control.initWeaponList(1);
        s.Settle();
        Assert.True(s.Control.suitNode!.ActiveSelf);
        // Kept so the last check can prove that the summary really changed, and did not already
        // read zero while items were worn.
        string wornSummary = s.Equip.weaponDatas[1]!.Text;

        s.Control.removeAllEquip();
        s.F.World.Step();
        for (int slot = 0; slot < 6; slot++)
        {
            Assert.Equal(-1, s.Data.LoadEquip(slot));
            Assert.Null(s.Equip.IconIn(slot + 1));
            Assert.True(s.Equip.equipedWeapons[slot]!.Find("empty")!.GetComponent<Image>()!.Enabled);
        }
        Assert.DoesNotContain(s.Icons(), Screen.Marked);
        Assert.False(s.Control.suitNode.ActiveSelf);
        Assert.True(s.Control.suitUnActiveNode!.ActiveSelf);
        Assert.Equal(0, s.F.World.FindComponent<battleData>("battleData")!.suitId);
        Assert.Equal("小队成员平均获得0点生命", s.Equip.weaponDatas[1]!.Text);
        Assert.NotEqual(wornSummary, s.Equip.weaponDatas[1]!.Text);
    }

    [Fact]
    public void A_worn_item_no_longer_owned_is_taken_off_when_the_tab_opens()
    {
        // This item is seeded as worn but with no owned copies, while the other is both, so only
        // the first may be taken off.
        int gone = Id(4, 6, 2), kept = Id(4, 1, 1);
        var s = Open(p => { Own(p, kept, 1); Wear(p, gone); Wear(p, kept); });
        Assert.Equal(-1, s.Data.LoadEquip(5));
        Assert.Equal(-1, s.F.Prefs.GetInt("equipInfo_5"));
        Assert.Null(s.Equip.IconIn(6));
        Assert.Equal(kept, s.Equip.IconIn(1)!.weaponId);
    }

    // worn pieces of set 2, active set shown, panel text, panel count
    [Theory]
    [InlineData(4, "黑铁套装", "已激活", "4 / 4")]
    [InlineData(3, "", "未激活", "3 / 4")]
    public void Four_pieces_of_a_set_make_it_active(int pieces, string banner, string state, string count)
    {
        var s = Open(p =>
        {
            // Fills parts 1 up to pieces with quality 1 items of set 2, so three pieces fall one
            // short of the four needed.
            for (int part = 1; part <= pieces; part++) { Own(p, Id(2, part, 1), 1); Wear(p, Id(2, part, 1)); }
        });
        s.Control.initWeaponList(1);
        s.Settle();
        bool active = pieces >= 4;
        Assert.Equal(active, s.Control.suitNode!.ActiveSelf);
        Assert.Equal(!active, s.Control.suitUnActiveNode!.ActiveSelf);
        if (active) Assert.Equal(banner, s.Control.suitName!.Text);
        // battleData receives the active set's number, or 0 when there is none, so it must change
        // together with the banner.
        Assert.Equal(active ? 2 : 0, s.F.World.FindComponent<battleData>("battleData")!.suitId);

        s.IconsOf(Id(2, 1, 1))[0].touchWeapon();
        Assert.Equal(state, s.Info.suitActiveText!.Text);
        Assert.Equal(count, s.Info.suitActiveDescription!.Text);
        Assert.Equal(active ? Color.White : new Color(185 / 255f, 185 / 255f, 185 / 255f), s.Info.suitActiveText.Color);
    }

    [Fact]
    public void Filters_show_one_part_and_the_set_view_lists_the_best_piece_of_each_part_including_the_first_record()
    {
        // Record 0 is included on purpose: code that treated id 0 as "no item" would drop it from
        // the set view.
        int first = Id(1, 1, 1); // record 0
        int helmLow = Id(1, 2, 1), helmHigh = Id(1, 2, 4), boots = Id(3, 6, 2);
        Assert.Equal(0, first);
        var s = Open(p => { Own(p, first, 2); Own(p, helmLow, 1); Own(p, helmHigh, 1); Own(p, boots, 1); });

        s.Control.initWeaponList(3); // part 2
        s.Settle();
        // Filter 3 shows part 2, and the higher quality comes first, so quality 4 precedes quality
        // 1.
        Assert.Equal(new[] { helmHigh, helmLow }, s.Icons().Select(i => i.weaponId));

        s.Control.initWeaponList(0);
        s.Settle();
        // Set 1 shows its sword and its best helmet; set 3 its boots.
        Assert.Equal(new[] { first, helmHigh, boots }, s.Icons().Select(i => i.weaponId));
        Assert.True(s.Control.selectIcon[0]!.ActiveSelf);
        Assert.False(s.Control.baseSelectIcon[0]!.ActiveSelf);
    }

    [Fact]
    public void A_drag_that_starts_on_an_icon_scrolls_the_list_and_a_tap_opens_the_panel()
    {
        int id = Id(5, 3, 2);
        // Thirty copies make the list long enough to scroll.
        var s = Open(p => Own(p, id, 30));
        s.Control.initWeaponList(1);
        s.Settle();
        var input = s.F.World.Input;
        var icon = s.IconsOf(id)[0];
        // Pointer input is in screen coordinates, so the icon's position is converted through the
        // UI camera.
        var at = s.F.World.Cameras.Ui.WorldToScreen(icon.Node.Position2);

        input.PointerDown(0, at);
        s.F.World.Step();
        // Moves 120 in six steps with a world step after each, so the drag is seen as gradual
        // movement and not as one jump at release.
        for (int k = 1; k <= 6; k++) { input.PointerMove(0, at + new Vector2(0, 20 * k)); s.F.World.Step(); }
        input.PointerUp(0, at + new Vector2(0, 120));
        s.F.World.Step();
        Assert.False(s.Info.weaponInfoCover!.ActiveSelf);
        Assert.True(s.Control.scrollView!.Offset.Y > 50);

        // The position is read again because the drag has moved the icons. The 3 unit shift before
        // release below is small enough to still count as a tap.
        at = s.F.World.Cameras.Ui.WorldToScreen(s.IconsOf(id)[12].Node.Position2);
        input.PointerDown(0, at);
        s.F.World.Step();
        input.PointerUp(0, at + new Vector2(3, 0));
        s.F.World.Step();
        Assert.True(s.Info.weaponInfoCover.ActiveSelf);
    }

    // ---- level-up ----

    // item quality, slot level, gold, blueprints, level all, expected level after, level-up buttons shown after
    [Theory]
    [InlineData(2, 40, 100000, 100, false, 40, false)]   // at the top of its quality
    [InlineData(3, 40, 100000, 100, false, 41, true)]    // a better item allows more
    [InlineData(3, 5, 0, 100, true, 5, true)]            // no gold: nothing happens
    [InlineData(3, 5, 100000, 0, false, 5, true)]        // no blueprints: nothing happens
    [InlineData(1, 19, 100000, 100, true, 20, false)]    // all stops at the maximum
    public void Level_up(int quality, int level, int gold, int paper, bool all, int after, bool buttons)
    {
        // Part 3 keeps its level and blueprints under index 2.
        int id = Id(1, 3, quality);
        var s = Open(p =>
        {
            Own(p, id, 1);
            p.SetInt("partLevel_2", level);
            p.SetInt(data.GoldKey, gold);
            p.SetInt("Blueprint_2", paper);
        });
        var d = s.Data;
        int goldBefore = d.GetGold(), paperBefore = d.LoadBlueprintQuantity(2);
        int cost = 0, papers = 0;
        // The price of going from level l to l + 1 is read at l, with column 4 for gold and column
        // 5 for blueprints. Going from 19 to 20 adds only the level 19 row. When no level is
        // gained the loop does not run, so both balances must stay unchanged.
        for (int l = level; l < after; l++) { cost += d.getWeaponBaseData(l, 4, 1); papers += d.getWeaponBaseData(l, 5, 1); }

        s.Control.initWeaponList(1);
        s.Settle();
        s.IconsOf(id)[0].touchWeapon();
        s.Info.weaponLevelUp(all);

        // The new level must agree in three places: the data object, the stored preference and the
        // copy held by weaponControl.
        Assert.Equal(after, d.LoadPartLevel(2));
        Assert.Equal(after, s.F.Prefs.GetInt("partLevel_2"));
        Assert.Equal(after, s.Control.partLevel[2]);
        Assert.Equal(goldBefore - cost, s.F.Prefs.GetInt(data.GoldKey));
        Assert.Equal(paperBefore - papers, s.F.Prefs.GetInt("Blueprint_2"));
        Assert.Equal("等级: " + after + " / " + EquipmentRules.MaxLevel(quality), s.Info.weaponLevel!.Text);
        // Both buttons disappear at the item's maximum level, 20 for quality 1 and 40 for quality
        // 2, but stay when only gold or blueprints are missing.
        Assert.Equal(buttons, s.Info.levelUpButton!.ActiveSelf);
        Assert.Equal(buttons, s.Info.levelUpButtonAll!.ActiveSelf);
        Assert.Equal(d.getWeaponBaseData(after, 3, quality).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Info.baseDataText!.Text);
    }

    [Fact]
    public void Level_all_stops_at_the_first_cost_it_cannot_cover_and_pays_exactly_the_levels_gained()
    {
        int id = Id(2, 1, 4);
        var tables = Tables;
        // Row 0 prices the step from level 1 to 2. No part level is seeded, so the item starts at
        // level 1.
        int c1 = tables.weaponBaseData[0].coinCost, c2 = tables.weaponBaseData[1].coinCost, c3 = tables.weaponBaseData[2].coinCost;
        int p1 = tables.weaponBaseData[0].paperCost, p2 = tables.weaponBaseData[1].paperCost;
        var s = Open(p =>
        {
            Own(p, id, 1);
            // Gold covers three levels but blueprints only two, so levelling must stop at 3 with
            // c3 + 5 gold unspent. Charging gold before checking blueprints would show up here.
            p.SetInt(data.GoldKey, c1 + c2 + c3 + 5);
            p.SetInt("Blueprint_0", p1 + p2);
        });
        s.Control.initWeaponList(1);
        s.Settle();
        s.IconsOf(id)[0].touchWeapon();
        s.Info.weaponLevelUp(true);
        Assert.Equal(3, s.Data.LoadPartLevel(0));
        Assert.Equal(c3 + 5, s.Data.GetGold());
        Assert.Equal(0, s.Data.LoadBlueprintQuantity(0));
        // The next blueprint cost is now out of reach: red, and a further press changes nothing.
        Assert.Equal(new Color(1, 0, 0), s.Info.paperCost!.Color);
        Assert.Equal(Color.White, s.Info.coinCost!.Color);
        s.Info.weaponLevelUp(false);
        Assert.Equal(3, s.Data.LoadPartLevel(0));
    }

    [Fact]
    public void The_panel_shows_the_bonus_ladder_of_the_family_dimming_qualities_not_reached()
    {
        int id = Id(1, 1, 2);
        var s = Open(p => Own(p, id, 1));
        s.Control.initWeaponList(1);
        s.Settle();
        s.IconsOf(id)[0].touchWeapon();
        // The family lists the related records, and the panel's rows are compared with it index by
        // index.
        var family = s.Data.findRelevanceWeapon(s.Data.getWeaponData(id));
        for (int i = 0; i < family.Count; i++)
        {
            var expected = weaponInfo.Bonus(family[i]);
            Assert.NotNull(expected);
            Assert.Equal(expected.Value.Text, s.Info.attributeDescription[i]!.Text);
            Assert.Equal(expected.Value.Value, s.Info.attributeValue[i]!.Text);
            // The item has quality 2, so rows for qualities 1 and 2 are fully opaque and higher
            // ones are at half alpha.
            Assert.Equal(family[i].quality > 2 ? 0.5f : 1f, s.Info.attributeDescription[i]!.Alpha);
        }
        Assert.Equal("精良", s.Info.qualityText!.Text);
        Assert.Equal("装备", s.Info.equipOrRemoveText!.Text);
    }

    // ---- compose ----

    [Fact]
    public void Every_composable_record_names_the_next_quality_of_its_own_family()
    {
        var table = Tables.weapon;
        foreach (var w in table)
        {
            // The top quality has no next step, so its upId is not checked.
            if (w.quality == EquipmentRules.TopQuality) continue;
            // The range is checked first because upId is used as a table index on the next line.
            Assert.InRange(w.upId, 0, table.Length - 1);
            var up = table[w.upId];
            Assert.Equal((w.quality + 1, w.suit, w.part), (up.quality, up.suit, up.part));
        }
    }

    [Fact]
    public void One_tap_compose_cascades_through_qualities_and_shows_only_what_is_left()
    {
        int q1 = Id(3, 2, 1), q2 = Id(3, 2, 2), q3 = Id(3, 2, 3);
        // Three copies make one of the next quality. Seven of quality 1 give two of quality 2 and
        // leave one; with the one already owned that makes three, which become a single quality 3.
        var s = Open(p => { Own(p, q1, 7); Own(p, q2, 1); });
        s.Control.toCompose();
        Assert.True(s.Compose.oneComposeButton!.ActiveSelf);
        s.Compose.composeWeapon(true);
        Assert.Equal(1, s.F.Prefs.GetInt("Weapon_" + q1));
        Assert.Equal(0, s.F.Prefs.GetInt("Weapon_" + q2));
        Assert.Equal(1, s.F.Prefs.GetInt("Weapon_" + q3));

        // The stored counts change at once, but the result node appears only after the hammer
        // animation, so its length plus a margin is stepped.
        s.F.World.StepSeconds(s.Compose.hammerEffect!.GetDuration("show") + 0.1f);
        Assert.True(s.Compose.composeShowNode!.ActiveSelf);
        var shown = s.Compose.showWeaponNode!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<rewardWeaponPic>()!.weaponId);
        // The quality 2 pieces made on the way were used up again, so they must not be listed as
        // results.
        Assert.Equal(new[] { q3 }, shown);

        s.Compose.composeEnd();
        s.Settle();
        Assert.False(s.Compose.composeShowNode.ActiveSelf);
        Assert.True(s.Control.isCompose);
        // Nothing composable is left: the one-tap button gives way to the hint.
        Assert.False(s.Compose.oneComposeButton.ActiveSelf);
        Assert.True(s.Compose.composeTips!.ActiveSelf);
    }

    [Fact]
    public void A_source_with_three_copies_lists_two_materials_and_the_compose_button_needs_both()
    {
        int id = Id(5, 4, 2), up = Id(5, 4, 3);
        var s = Open(p => Own(p, id, 3));
        s.Control.toCompose();
        s.Settle();
        // The first tap makes this copy the source. It leaves two of the three copies in the list
        // as materials and sets the aim to the next quality.
        s.IconsOf(id)[0].touchWeapon();
        s.F.World.Step();
        Assert.Equal(2, s.IconsOf(id).Count);
        Assert.All(s.IconsOf(id), i => Assert.Equal(weaponIconType.meterial, i.iconType));
        Assert.Equal(up, s.Compose.aimWeapon!.id);

        // A placed material is hidden, so index 0 is a different icon at each tap.
        s.VisibleIcons()[0].touchWeapon();
        Assert.False(s.Compose.composeButton!.ActiveSelf);
        s.VisibleIcons()[0].touchWeapon();
        Assert.True(s.Compose.composeButton.ActiveSelf);
        Assert.Empty(s.VisibleIcons());
        // A third tap has nothing left to take; a placed material taken back hides the button.
        var placed = s.Compose.meterialNode[1]!.Children.Select(c => c.GetComponent<rewardWeaponPic>()).First(p => p is not null)!;
        placed.touchWeapon();
        Assert.False(s.Compose.composeButton.ActiveSelf);
        Assert.Single(s.VisibleIcons());

        s.VisibleIcons()[0].touchWeapon();
        s.Compose.composeWeapon(false);
        // The source and both materials are used up, 3 - 3 = 0, and one item of the next quality
        // is added.
        Assert.Equal(0, s.Data.LoadWeaponQuantity(id));
        Assert.Equal(1, s.Data.LoadWeaponQuantity(up));
    }

    [Fact]
    public void Compose_mode_hides_top_quality_items_and_greys_the_set_filter()
    {
        // Four copies would be enough to compose, but quality 6 has nothing above it, so the item
        // is hidden. The single low copy stays listed although it cannot be composed yet.
        int top = Id(2, 5, 6), low = Id(2, 5, 1);
        var s = Open(p => { Own(p, top, 4); Own(p, low, 1); });
        s.Control.initWeaponList(0);
        s.Control.toCompose();
        s.Settle();
        // Filter 0, the set view, is not available in compose mode, so entering it moves the state
        // to 1.
        Assert.Equal(1, s.Control.myState);
        Assert.Equal(new[] { low }, s.Icons().Select(i => i.weaponId));
        Assert.True(s.Control.suitGrey!.ActiveSelf);
        Assert.False(s.Control.selectIcon[0]!.ActiveSelf);
        Assert.False(s.Control.baseSelectIcon[0]!.ActiveSelf);
        Assert.True(s.Compose.composeTips!.ActiveSelf);

        s.Compose.closeCompose(true);
        s.Settle();
        Assert.False(s.Control.isCompose);
        Assert.False(s.Control.suitGrey.ActiveSelf);
        Assert.Contains(s.Icons(), i => i.weaponId == top);
    }

    [Fact]
    public void A_worn_item_used_up_by_compose_is_taken_off_when_the_result_closes()
    {
        int id = Id(4, 3, 1);
        // All three copies are consumed, including the worn one, so the slot refers to an item no
        // longer owned until composeEnd is called.
        var s = Open(p => { Own(p, id, 3); Wear(p, id); });
        s.Control.toCompose();
        s.Compose.composeWeapon(true);
        // Lets the compose animation run before the result is closed.
        s.F.World.StepSeconds(2f);
        s.Compose.composeEnd();
        Assert.Equal(-1, s.Data.LoadEquip(2));
        Assert.Null(s.Equip.IconIn(3));
    }

    [Fact]
    public void Switching_tab_leaves_compose_mode()
    {
        int id = Id(1, 6, 1);
        var s = Open(p => Own(p, id, 3));
        s.Control.toCompose();
        var sw = s.F.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        // Leaving the tab must end compose mode by itself, without a call to closeCompose.
        sw.selectForBattle();
        Assert.False(s.Control.isCompose);
        sw.selectForWeapon();
        s.Settle();
        // Back on the tab, the normal top node replaces the compose node and icons have the list
        // type again, so a tap opens the panel instead of picking a source.
        Assert.True(s.Compose.topNode!.ActiveSelf);
        Assert.False(s.Compose.composeNode!.ActiveSelf);
        Assert.All(s.Icons(), i => Assert.Equal(weaponIconType.list, i.iconType));
    }
}
