/*
 * Tests the row of offers under the board: how it is laid out, priced, refreshed, drawn at random
 * and emptied. Most tests fill the row through ArrangeRig.Offer, OfferPiece or a button, then read
 * selectCube, whose entries share their index with selectCubePos and isRole. Payment tests also
 * compare manage's ticket count with the one stored in Data. Advertisements count as watched at
 * once, except in the locked-piece test, which supplies its own answer.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Board;

namespace Bulwark.Game.Tests.Arrange;

/// <summary>
/// The row numbers given to Offer and OnBoard follow family * 5 + level - 1: 20 is family 4 at
/// level 1, and 12 is family 2 at level 3.
/// </summary>
public class OfferRowTests
{
    // Rows: family 0 is single cells (width 1), family 4 horizontal pairs (width 2).
    [Theory]
    // Widths 1, 2, 3: S = 6 lays out at 0.8 with a step of 700 / 6 and 8 pixels between offers.
    [InlineData("1,2,3", 0.8f, "-299.667,-116.667,183")]
    // A fourth offer two cells wide: S = 8, scale 7 / 8.8, step = scale * 100.
    [InlineData("1,2,3,2", 0.795455f, "-290.341,-163.068,43.75,250.568")]
    public void A_drawn_row_is_laid_out_by_width(string widths, float scale, string xs)
    {
        var r = new ArrangeRig();
        var b = r.Board;
        foreach (var w in widths.Split(','))
        {
            if (w == "1") r.Offer(0);
            else if (w == "2") r.Offer(20);
            else
            {
                // A line of three: the same family with a wider shape.
                var rm = r.Offer(0);
                // Takes the offer just added back out by hand. selectCube and isRole must lose an
                // entry together, or later indexes would no longer describe the same offer.
                b.selectCube.Remove(rm.Node);
                b.isRole.RemoveAt(b.isRole.Count - 1);
                r.World.Destroy(rm.Node);
                var info = r.Data.heroMoudleData[1];
                // Builds a separate row object with another shape, so the shared table entry stays
                // as it was for the other offers.
                var wide = new Bulwark.Game.Data.heroMoudle { id = info.id, moudleName = info.moudleName, moudleLevel = info.moudleLevel, modulType = 4, hero1 = -1, hero2 = -1, hero3 = -1, hero4 = -1 };
                var m = r.World.Templates.Instantiate("gameReady/roleMoudle", b.select)!;
                m.GetComponent<roleMoudle>()!.InitRoleMoudle(wide, 0, false);
                b.selectCube.Add(m);
                b.isRole.Add(true);
                // The module was added to the lists directly, so the layout has to be asked for
                // here.
                b.LayoutDrawn();
            }
        }
        // Neighbouring centres lie half of both widths plus a gap of 10 * scale apart. For widths
        // 1, 2, 3 that is 1.5 * 116.667 + 8 = 183, then 2.5 * 116.667 + 8 = 299.667. The whole
        // row, 700 + 16, is centred on 0, so its left edge is -358 and the first centre -358 +
        // 58.333 = -299.667. In the second case the gap is 7.955, and 1.5 * 79.545 + 7.955 =
        // 127.273 separates the first two.
        var expected = xs.Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(expected.Length, b.selectCube.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], b.selectCube[i].LocalPosition.X, 2);
            Assert.Equal(scale, b.selectCube[i].LocalScale.X, 4);
            Assert.Equal(b.selectCube[i].Position2, b.selectCubePos[i]);
        }
    }

    /// <summary>
    /// The normal refresh shows silver from 10 coins up, then a ticket if there is one, then the
    /// advertisement. The other two buttons take no silver, so with 2 tickets and 10 coins they
    /// show a ticket while the refresh shows silver.
    /// </summary>
    [Theory]
    [InlineData(0, 20, PriceIcon.Silver, PriceIcon.Advertisement)]
    [InlineData(0, 10, PriceIcon.Silver, PriceIcon.Advertisement)]
    [InlineData(2, 10, PriceIcon.Silver, PriceIcon.Ticket)]
    [InlineData(2, 9, PriceIcon.Ticket, PriceIcon.Ticket)]
    [InlineData(0, 9, PriceIcon.Advertisement, PriceIcon.Advertisement)]
    public void Price_icons_follow_the_money(int tickets, int silver, PriceIcon normal, PriceIcon others)
    {
        var r = new ArrangeRig();
        var b = r.Board;
        r.Manage.ADpaper = tickets;
        r.Manage.silverCoin = silver;
        r.Manage.showCost();
        Assert.Equal(normal == PriceIcon.Silver, b.silverForNormalrefresh!.ActiveSelf);
        Assert.Equal(normal == PriceIcon.Ticket, b.ADpaperForNormalrefresh!.ActiveSelf);
        Assert.Equal(normal == PriceIcon.Advertisement, b.ADForNormalrefresh!.ActiveSelf);
        foreach (var (ticket, ad) in new[] { (b.ADpaperForADrefresh!, b.ADForADrefresh!), (b.ADpaperForAddCube!, b.ADForAddCube!) })
        {
            Assert.Equal(others == PriceIcon.Ticket, ticket.ActiveSelf);
            Assert.Equal(others == PriceIcon.Advertisement, ad.ActiveSelf);
        }
        // A shown price is one the player can pay: its cost reads white.
        var cost = (normal == PriceIcon.Silver ? b.silverForNormalrefresh : b.ADpaperForNormalrefresh).Find("cost")!.GetComponent<Bulwark.Engine.UI.Label>()!;
        // In the advertisement case the label was read from the hidden ticket icon, so its colour
        // says nothing and is not checked.
        if (normal != PriceIcon.Advertisement) Assert.Equal(Color.White, cost.Color);
        Assert.Equal(gameReady.CostColor(false), gameReady.CostColor(false));
        Assert.NotEqual(Color.White, gameReady.CostColor(false));
        Assert.Equal(r.Manage.ADpaper.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Manage.ADpaperShow!.Text);
    }

    /// <summary>
    /// Silver goes first and costs 10, so 15 leaves 5. With 9 silver the coins stay untouched and
    /// one of the 2 tickets goes; with neither, the call returns false and nothing changes.
    /// </summary>
    [Theory]
    [InlineData(15, 0, true, 5, 0)]
    [InlineData(9, 2, true, 9, 1)]
    [InlineData(9, 0, false, 9, 0)]
    [InlineData(10, 0, true, 0, 0)]
    public void A_refresh_is_paid_by_silver_then_a_ticket(int silver, int tickets, bool paid, int silverAfter, int ticketsAfter)
    {
        var r = new ArrangeRig();
        r.Data.AddADFree(tickets);
        // No real count is -1, so finding ticketsAfter below shows that the stored number was read
        // again, even when silver paid.
        r.Manage.ADpaper = -1;
        r.Manage.silverCoin = silver;
        Assert.Equal(paid, r.Manage.reduceSilverCoin());
        Assert.Equal(silverAfter, r.Manage.silverCoin);
        Assert.Equal(ticketsAfter, r.Manage.ADpaper);
        Assert.Equal(ticketsAfter, r.Data.GetADFree());
    }

    /// <summary>
    /// In the advertisement case the ten coins are added and not spent, so 9 becomes 19 and the new
    /// row still appears.
    /// </summary>
    [Theory]
    [InlineData(15, 0, 5, 0)]
    [InlineData(9, 2, 9, 1)]
    // Nothing to pay with: the advertisement (watched at once here) gives ten coins and the row.
    [InlineData(9, 0, 19, 0)]
    [InlineData(10, 0, 0, 0)]
    public void The_refresh_button_pays_and_draws_a_new_row(int silver, int tickets, int silverAfter, int ticketsAfter)
    {
        var r = new ArrangeRig();
        r.Data.AddADFree(tickets);
        r.Manage.ADpaper = -1;
        r.Manage.silverCoin = silver;
        r.Manage.showCost();
        var old = r.Offer(0).Node;
        r.Tap(r.Board.readyButtonNode!.Find("refreshButton")!);
        Assert.Equal(silverAfter, r.Manage.silverCoin);
        Assert.Equal(ticketsAfter, r.Data.GetADFree());
        Assert.False(Node.Alive(old));
        Assert.DoesNotContain(old, r.Board.selectCube);
        // A row has three modules and sometimes a floor piece after them, so only the lower bound
        // is fixed.
        Assert.True(r.Board.selectCube.Count >= 3);
        Assert.Equal(r.Board.selectCube.Count, r.Board.selectCubePos.Count);
    }

    [Fact]
    public void The_advertisement_refresh_offers_a_level_two_of_a_family_on_the_board_and_goes_away()
    {
        var r = new ArrangeRig();
        // Family 2 stands at level 3: its level-2 row is 11.
        var m = r.OnBoard(12, 0, 0);
        // Draws are random, so the press is repeated to show that the first offer does not depend
        // on luck. The button hides itself after each use and has to be shown again.
        for (int i = 0; i < 5; i++)
        {
            r.Board.ADrefreshButton!.SetActive(true);
            r.Tap(r.Board.ADrefreshButton);
            var first = r.Board.selectCube[0].GetComponent<roleMoudle>()!;
            Assert.Equal(11, first.moudleInfo.id);
            Assert.Equal(2, first.myCardId);
            Assert.False(first.isSpecialAD);
            Assert.False(r.Board.ADrefreshButton.ActiveSelf);
        }
        Assert.True(Node.Alive(m.Node));
    }

    [Fact]
    public void Three_extra_floor_pieces_then_the_button_goes()
    {
        var r = new ArrangeRig();
        var add = r.Board.addCubeButton!;
        for (int i = 0; i < 3; i++) r.Tap(add);
        Assert.Equal(3, r.Board.selectCube.Count(n => n.GetComponent<roleMoudle>() is null));
        Assert.Equal(0, r.Board.addSpaceTime);
        Assert.Equal("(0)", r.Board.addSpaceNumShow!.Text);
        Assert.False(add.ActiveSelf);
        // The negated pattern also accepts a first child without a useCube, so it fails only for a
        // piece that is still locked.
        Assert.All(r.Board.selectCube, n => Assert.True(n.GetChild(0).GetComponent<useCube>() is not { isAD: true }));
        // A resumed battle shows the stored count.
        r.OnBoard(0, 0, 0);
        r.Tap(r.Board.readyButtonNode!.Find("readyButton")!);
        // Shares the first rig's Prefs, so the count of 0 must come from what was stored when the
        // fight began.
        var again = new ArrangeRig(prefs: r.Rig.Prefs);
        Assert.Equal(0, again.Board.addSpaceTime);
        again.Board.initSelectCube(false, true);
        Assert.Equal("(0)", again.Board.addSpaceNumShow!.Text);
        Assert.False(again.Board.addCubeButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_floor_piece_is_lifted_only_after_its_advertisement(bool watched)
    {
        var r = new ArrangeRig();
        // With test mode off and this channel chosen, the request reaches AnsweringAds, so the
        // case decides whether the advertisement counts as watched.
        r.Data.isTest = false;
        r.Data.ADTYPE = Bulwark.Game.Data.data.MainAdChannel;
        var ads = new AnsweringAds(watched);
        r.Data.AdService = ads;
        var piece = r.OfferPiece("type2", locked: true);
        var cover = piece.Find(useCube.CoverName)!;
        var from = r.Screen(piece.GetChild(0));
        // Recorded before the touch, to compare while the pointer is still down; after release, a
        // piece that had been lifted and put back would look the same.
        var cellsAt = Enumerable.Range(0, piece.ChildCount).Select(i => piece.GetChild(i).Position2).ToList();
        // The touch asks for the advertisement and lifts nothing, even when it was watched at once.
        r.Drag(from, r.BoardPoint(150, 300), beforeRelease: () =>
        {
            Assert.False(r.Board.isGetCub);
            Assert.Null(r.Board.heldFloor);
            Assert.Equal(cellsAt, Enumerable.Range(0, piece.ChildCount).Select(i => piece.GetChild(i).Position2));
        });
        Assert.Equal(1, ads.Asked);
        Assert.Empty(r.Board.selectCubeTemp);
        Assert.Equal(r.Board.select, piece.Parent);
        Assert.Equal(!watched, cover.ActiveSelf);
        Assert.Equal(!watched, piece.GetChild(0).GetComponent<useCube>()!.isAD);
        // The next touch lifts it once the advertisement was watched, and asks again otherwise.
        r.Drag(from, r.BoardPoint(150, 300));
        // Once watched, the second touch lifts the piece without another request, so the total
        // stays 1. After a refusal the piece stays in the row and the total becomes 2.
        Assert.Equal(watched ? new[] { piece } : Array.Empty<Node>(), r.Board.selectCubeTemp);
        Assert.Equal(watched ? 1 : 2, ads.Asked);
    }

    private sealed class AnsweringAds(bool watched) : Bulwark.Game.Data.IAdService
    {
        public int Asked;
        /// <summary>
        /// Answers inside the call itself, so the result arrives while the touch is still being
        /// handled.
        /// </summary>
        public void ShowRewarded(Action<bool> onResult) { Asked++; onResult(watched); }
    }

    [Fact]
    public void Taking_out_by_identity_never_removes_another_offer()
    {
        var r = new ArrangeRig();
        // Offer a sits at index 0 and c at index 1. The first call names a but passes c's
        // position, so removing by position would take the wrong one.
        var a = r.Offer(0).Node;
        var c = r.Offer(5).Node;
        // A recorded position that matches the other offer.
        r.Board.reduceSelect(r.Board.selectCubePos[1], true, a);
        Assert.Equal(new[] { c }, r.Board.selectCube);
        // An offer no longer in the row takes nothing out.
        r.Board.reduceSelect(r.Board.selectCubePos[0], true, a);
        Assert.Equal(new[] { c }, r.Board.selectCube);
    }

    [Fact]
    public void A_module_covering_two_cells_of_another_is_bumped_once()
    {
        var r = new ArrangeRig();
        var pair = r.OnBoard(20, 50, 0);
        var keep = r.Offer(0);
        var other = r.Offer(25);
        // Drops the second pair on the very point where the first stands, so both cells overlap.
        // Handling the bump once per cell would put the first pair into the row twice.
        r.Drag(r.TouchPoint(other), r.BoardPoint(50, 0));
        Assert.Equal(r.Board.roleNode, other.Node.Parent);
        Assert.Equal(1, r.Board.selectCube.Count(n => n == pair.Node));
        // Both sides are sorted by x, so the check concerns which offers are in the row and not
        // their order in the list.
        Assert.Equal(new[] { keep.Node, pair.Node }.OrderBy(n => n.Position2.X), r.Board.selectCube.OrderBy(n => n.Position2.X));
    }

    [Fact]
    public void Draws_follow_the_level_and_floor_piece_chances()
    {
        var r = new ArrangeRig();
        var b = r.Board;
        int rows = 2000;
        // Indexed by level, 1 to 3; entry 0 stays unused.
        var levels = new int[4];
        int free = 0, locked = 0;
        for (int i = 0; i < rows; i++)
        {
            b.ClearOffers();
            b.initSelectCube(false, false);
            for (int k = 0; k < b.selectCube.Count; k++)
            {
                var o = b.selectCube[k];
                if (o.GetComponent<roleMoudle>() is { } m)
                {
                    levels[m.moudleInfo.moudleLevel]++;
                    Assert.Equal(m.moudleInfo.moudleLevel == 3, m.isSpecialAD);
                    // A level list and battleCard run in parallel: the module's index in its
                    // level's list picks the card it must carry.
                    Assert.Equal(b.battleCard[b.LevelList(m.moudleInfo.moudleLevel)!.IndexOf(m.moudleInfo.id)], m.myCardId);
                }
                else
                {
                    // A floor piece may appear only as the last entry, after the modules.
                    Assert.Equal(b.selectCube.Count - 1, k);
                    if (o.GetChild(0).GetComponent<useCube>()!.isAD) locked++; else free++;
                }
            }
            r.World.Step();
        }
        // Three modules per row make 6000 draws. The bands surround 70, 15 and 15 percent for the
        // levels and 20 percent for each kind of floor piece: 340 to 460 free pieces in 2000 rows
        // pass.
        int n = rows * 3;
        Assert.InRange(levels[1] / (float)n, 0.67f, 0.73f);
        Assert.InRange(levels[2] / (float)n, 0.13f, 0.17f);
        Assert.InRange(levels[3] / (float)n, 0.13f, 0.17f);
        Assert.InRange(free / (float)rows, 0.17f, 0.23f);
        Assert.InRange(locked / (float)rows, 0.17f, 0.23f);
    }

    [Fact]
    public void An_empty_floor_piece_list_gives_no_piece()
    {
        var t = ArrangeRig.Tables();
        t.useFloorMoudle = Array.Empty<Bulwark.Game.Data.useFloorMoudle>();
        var r = new ArrangeRig(t);
        // About 40 percent of rows would normally get a floor piece, so thirty rows without one by
        // chance alone are next to impossible (0.6 to the 30th power).
        for (int i = 0; i < 30; i++)
        {
            r.Board.ClearOffers();
            r.Board.initSelectCube(false, false);
            Assert.All(r.Board.isRole, Assert.True);
        }
        Assert.Equal(0, r.World.Log.ErrorCount);
    }
}
