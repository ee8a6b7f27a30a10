/*
 * Runs the offer row, from drawing it to confirming the floor pieces laid from it. initSelectCube
 * draws modules and sometimes a floor piece into three parallel lists (selectCube, isRole,
 * selectCubePos), which insertions and removals must change at the same index. reduceSelect takes
 * an offer out and insertSelect puts one back, with initSelect spreading the row again. A floor
 * piece taken out waits in selectCubeTemp until confirmSelect moves its cells to useFloor.
 * checkLine finds merge partners and leaves the chosen one in levelUpAim for levelUpMoudle. The
 * refresh buttons call ClearOffers before a new draw, because initSelectCube only appends.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Content;
using Bulwark.Game.Data;

namespace Bulwark.Game.Board;

/// <summary>Which price a button shows.</summary>
public enum PriceIcon { Silver, Ticket, Advertisement }

/// <summary>
/// The offer row: drawing, laying out, taking offers out and putting them back, the merge test,
/// the three offer buttons and their prices, and the confirmation of placed floor pieces.
/// </summary>
public sealed partial class gameReady
{
    /// <summary>Canvas y between the board (above) and the offer row (below).</summary>
    public const float RowLine = 550;
    /// <summary>
    /// Joined with a name from one of the useFloor lists, or with "type4" in the tutorial, to give
    /// the template to instantiate.
    /// </summary>
    public const string FloorPrefix = "gameReady/useFloor/";
    /// <summary>
    /// Decides the icon and the label colour here; the charge itself is made by
    /// manage.reduceSilverCoin.
    /// </summary>
    public const int RefreshPrice = 10;
    /// <summary>
    /// Recorded for an offer that has joined the row but has not been laid out yet. It keeps
    /// selectCubePos in step with selectCube, and reduceSelect skips it when searching by position.
    /// </summary>
    private static readonly Vector2 Placeholder = new(-10000, 0);

    /// <summary>
    /// Offers from left to right. The same index in isRole tells a module (true) from a floor
    /// piece, and in selectCubePos gives the position recorded at the last layout.
    /// </summary>
    public readonly List<Node> selectCube = new();
    public readonly List<bool> isRole = new();
    public readonly List<Vector2> selectCubePos = new();
    /// <summary>
    /// Modules to draw per row; selectNum is this plus one when a floor piece was chosen. Both
    /// count what was asked for, so the row can be shorter if a draw yields nothing.
    /// </summary>
    public int selectNumTemp = 3;
    public int selectNum;
    public string? tempCube;
    /// <summary>
    /// Floor pieces taken out of the row and not yet confirmed. A piece's index here is the tempId
    /// held by its cells, so each removal has to be followed by RenumberPending.
    /// </summary>
    public readonly List<Node> selectCubeTemp = new();
    public bool isOpenConfirm;
    public bool isGetCub;
    /// <summary>
    /// 0 for an ordinary row, 1 to 4 for a tutorial row; the value minus one indexes
    /// FixedRefs.TutorialOffers.
    /// </summary>
    public int helpForCube;
    public roleMoudle? levelUpAim;
    public line? line;
    public Node? ADrefreshButton, addCubeButton;
    public Label? addSpaceNumShow;
    public Node? silverForNormalrefresh, ADpaperForNormalrefresh, ADForNormalrefresh;
    public Node? ADpaperForADrefresh, ADForADrefresh, ADpaperForAddCube, ADForAddCube;
    /// <summary>
    /// The amounts last passed to initButtonShow.
    /// </summary>
    public int shownADpaper, shownSilver;

    /// <summary>The module or floor cell being dragged now, if any.</summary>
    public touchCube? heldCube;
    public useCube? heldFloor;
    public bool IsHolding => (heldCube is { isMove: true } && Node.Alive(heldCube.Node)) || isGetCub;

    /// <summary>The battle tutorial listens here for the steps the offer row reaches ("playStep1_1", ...).</summary>
    public event Action<string>? TutorialStep;

    /// <summary>
    /// One buffer reused by checkLine and handed to its caller, so a result holds only until the
    /// next call clears it.
    /// </summary>
    private readonly List<Vector2> linePoints = new();

    private void Tutorial(string step) => TutorialStep?.Invoke(step);

    // ---------------------------------------------------------------- drawing a row

    public void initSelectCube(bool isGetTwo, bool isNormal)
    {
        // One roll from 0 to 9 settles the floor piece of an ordinary row: 0 or 1 gives a free
        // piece, 2 or 3 a locked one, 4 to 9 none, so 20, 20 and 60 percent while both lists have
        // entries.
        int a = Random.Range(0, 10);
        selectNum = selectNumTemp;
        helpForCube = 0;
        // The step is told once the row and its buttons are laid out, so the buttons it hides stay hidden.
        string? step = null;
        // A negative helpStep means no tutorial row, and helpForCube stays 0.
        if (helpStep >= 0)
        {
            int w = manage.wave;
            if (w == 6 && helpStep == 2) { helpForCube = 4; step = "playStep4"; }
            else if (w == 2 && helpStep == 1) { helpForCube = 3; step = "playStep3_1"; }
            else if (w == 1 && helpStep == 0)
            {
                // A refresh during the first tutorial wave passes isNormal false and gets row 2,
                // which announces nothing here; judgeStep reports its step once the row is used
                // up.
                if (isNormal) { helpForCube = 1; step = "playStep1_1"; }
                else helpForCube = 2;
            }
            Log.Debug("wave: " + BattleText.Int(w));
        }
        Log.Debug("helpStep: " + BattleText.Int(helpStep));
        Log.Debug("helpForCube: " + BattleText.Int(helpForCube));

        tempCube = null;
        bool pieceLocked = false;
        // Tutorial row 3 has a fixed floor piece; rows 1, 2 and 4 fall through both branches and
        // get none.
        if (helpForCube == 3) tempCube = FloorPrefix + "type4";
        else if (helpForCube == 0)
        {
            // An empty list gives no piece.
            if (a <= 1 && useFloorFree.Count > 0) tempCube = FloorPrefix + useFloorFree[Random.Range(0, useFloorFree.Count)];
            else if (a is 2 or 3 && useFloorSpecialAD.Count > 0)
            {
                tempCube = FloorPrefix + useFloorSpecialAD[Random.Range(0, useFloorSpecialAD.Count)];
                pieceLocked = true;
            }
        }
        if (tempCube is not null) selectNum++;

        for (int i = 0; i < selectNumTemp; i++)
        {
            // An empty level list or a row outside the table gives null, and the slot is dropped
            // rather than left as a gap.
            var offer = DrawModule(i, isGetTwo);
            if (offer is null) continue;
            selectCube.Add(offer);
            isRole.Add(true);
        }
        if (tempCube is not null)
        {
            var piece = World.Templates.Instantiate(tempCube, select);
            if (piece is not null)
            {
                piece.LocalScale = Vector3.One;
                for (int i = 0; i < piece.ChildCount; i++)
                {
                    var c = piece.GetChild(i);
                    // The cover is a child beside the cells, not a cell: it is shown for a locked
                    // piece, while the lock itself is written to each cell as isAD.
                    if (c.Name == Board.useCube.CoverName) c.SetActive(pieceLocked);
                    else if (c.GetComponent<useCube>() is { } uc) uc.isAD = pieceLocked;
                }
                selectCube.Add(piece);
                isRole.Add(false);
            }
        }
        // Has to come before OfferDrawOrder, which reads the heroes' screen positions.
        LayoutDrawn();
        for (int i = 0; i < selectCube.Count; i++)
            if (isRole[i] && selectCube[i].GetComponent<roleMoudle>() is { } rm) OfferDrawOrder(rm);
        // A new arranging phase brings the advertisement refresh back.
        if (!isGetTwo && isNormal) ADrefreshButton?.SetActive(helpForCube != 3);
        ShowAddSpace();
        if (step is not null) Tutorial(step);
        if (GameOptions.Of(World).AutoPlace) autoFormation();
    }

    /// <summary>
    /// Picks a table row and a card for slot i, then builds the module under select. The row comes
    /// from the tutorial table, from a family on the board, or from a random level list; null means
    /// the slot stays empty.
    /// </summary>
    private Node? DrawModule(int i, bool isGetTwo)
    {
        int row = -1, card = 0;
        bool locked = false;
        // Rows 1 to 3 are fixed in all slots, row 4 in its first slot only; the others are drawn
        // at random.
        bool tutorial = helpForCube is 1 or 2 or 3 || (helpForCube == 4 && i == 0);
        if (tutorial)
        {
            (row, card) = FixedRefs.TutorialOffers[helpForCube - 1][i];
            // Tables without the tutorial's rows draw normally: an empty row would leave nothing to place.
            if (row < 0 || row >= heroMoudleData.Length)
            {
                Log.Debug("tutorial offer row missing: " + BattleText.Int(row));
                tutorial = false;
            }
        }
        if (!tutorial)
        {
            int g = Random.Range(0, 100);
            bool first = isGetTwo && i == 0;
            // With g from 0 to 99, an ordinary slot gets level 1 below 70, level 2 from 70 to 84
            // and level 3 from 85, so 70, 15 and 15 percent. The first slot of an isGetTwo row has
            // limits 0 and 100, which makes it level 2 whatever the roll.
            int low = first ? 0 : 70, high = first ? 100 : 85;
            int level = g < low ? 1 : g < high ? 2 : 3;
            var list = LevelList(level)!;
            if (level == 2 && first && TwoOfBoard() is { } two)
            {
                // The guaranteed level-2 offer prefers a family already on the board. The card
                // goes by the row's index in the level-2 list, or by index 0 if the list lacks
                // that row.
                row = two;
                int j = heroMoudleLevel2.IndexOf(two);
                card = CardAt(j < 0 ? 0 : j);
            }
            else
            {
                if (list.Count == 0) return null;
                int k = Random.Range(0, list.Count);
                row = list[k];
                card = CardAt(k);
            }
            // Level 3 offers start locked. Tutorial offers skip this block and stay unlocked.
            locked = level == 3;
        }
        // Level lists and board modules supply row numbers too, so the range is checked again
        // before the table is indexed.
        if (row < 0 || row >= heroMoudleData.Length)
        {
            Log.Debug("offer row out of the table: " + BattleText.Int(row));
            return null;
        }
        var m = World.Templates.Instantiate(roleMoudle, select);
        var rmc = m?.GetComponent<roleMoudle>();
        if (m is null || rmc is null) return null;
        m.LocalScale = Vector3.One;
        rmc.InitRoleMoudle(heroMoudleData[row], card, locked);
        return m;
    }

    /// <summary>
    /// Pairs a position in a level list with a card. The lists may differ in length, so k is
    /// clamped: with 5 cards, k = 7 gives the last one, index 4. With no cards the result is 0.
    /// </summary>
    private int CardAt(int k) => battleCard.Count == 0 ? 0 : battleCard[Math.Clamp(k, 0, battleCard.Count - 1)];

    /// <summary>A level-2 row of a family standing on the board at level 2 or 3, or none.</summary>
    private int? TwoOfBoard()
    {
        // Ids are not made unique, so a family standing twice on the board is twice as likely to
        // be picked. Modules reporting a negative id are left out.
        var ids = new List<int>();
        for (int i = 0; i < roleNode.ChildCount; i++)
        {
            var rm = roleNode.GetChild(i).GetComponent<roleMoudle>();
            if (rm is null) continue;
            int id = rm.getMoudleIdForTwo();
            if (id >= 0) ids.Add(id);
        }
        if (ids.Count == 0) return null;
        return ids[Random.Range(0, ids.Count)];
    }

    /// <summary>
    /// Sorts the heroes by screen height: the lower one stands, the higher its order. A screen y of
    /// 1000 gives 650, while 1700 would give -50 and is raised to the minimum of 3.
    /// </summary>
    private void OfferDrawOrder(roleMoudle rm)
    {
        for (int i = 0; i < rm.roleNode.ChildCount; i++)
        {
            var h = rm.roleNode.GetChild(i);
            var sk = h.GetComponent<SkeletonAnimation>();
            if (sk is not null) sk.SortingOrder = Math.Max(3, 1650 - (int)uiCamera.WorldToScreen(h.Position2).Y);
        }
    }

    // ---------------------------------------------------------------- widths and layout

    /// <summary>Width in cells: the shape table for a module, the span of its cells for a floor piece.</summary>
    public int OfferWidth(Node offer)
    {
        var rm = offer.GetComponent<roleMoudle>();
        if (rm is not null)
        {
            int t = rm.modulType;
            return Board.roleMoudle.Width(t);
        }
        // A floor piece has no shape number, so its width is measured. The x of every child
        // counts, the cover's included; outermost children one baseWidth apart give 1 + 1 = 2
        // cells.
        if (offer.ChildCount == 0) return 0;
        int min = int.MaxValue, max = int.MinValue;
        for (int i = 0; i < offer.ChildCount; i++)
        {
            int x = (int)offer.GetChild(i).LocalPosition.X;
            if (x < min) min = x;
            if (x > max) max = x;
        }
        return (max - min) / baseWidth + 1;
    }

    /// <summary>Scale and step of a row S cells wide, as the draw lays it out.</summary>
    public (float scale, float step) DrawnLayout(int S) => S <= 6
        ? (0.8f, 700f / S)
        : (7f / ((10f / baseWidth + 1) * S), 7f / ((10f / baseWidth + 1) * S) * baseWidth);

    /// <summary>Scale and step of a row S cells wide, laid out again after a change.</summary>
    public (float scale, float step) RelaidLayout(int S)
    {
        // The 10 units of spacing are part of the step here, unlike in DrawnLayout, where
        // LayoutDrawn adds them between offers. A row 4 cells wide gets a step of 700 / 4 + 10 =
        // 185.
        if (S <= 6) return (1f, 700f / S + 10);
        // Shrinks a wide row to a constant length: the step is scale * (baseWidth + 10), so S
        // steps always come to 7 * baseWidth, however large S grows.
        float scale = 7f / ((10f / baseWidth + 1) * S);
        return (scale, scale * baseWidth + scale * 10);
    }

    /// <summary>
    /// Sums cells, not offers: modules of widths 1, 2 and 1 give 4. It is 0 for an empty row, which
    /// both layouts must catch before dividing by it.
    /// </summary>
    private int TotalWidth()
    {
        int s = 0;
        foreach (var o in selectCube) s += OfferWidth(o);
        return s;
    }

    /// <summary>
    /// First layout of a freshly drawn row; later changes go through initSelect, which uses a
    /// different scale and step.
    /// </summary>
    public void LayoutDrawn()
    {
        selectCubePos.Clear();
        int S = TotalWidth();
        int n = selectCube.Count;
        if (S == 0)
        {
            // Without any width there is no step to compute, so the offers stay where they are,
            // but their positions are still recorded to keep the lists equally long.
            foreach (var o in selectCube) selectCubePos.Add(o.Position2);
            return;
        }
        var (scale, step) = DrawnLayout(S);
        int B = 0;
        for (int i = 0; i < n; i++)
        {
            var o = selectCube[i];
            int w = OfferWidth(o);
            o.SetParent(select, true);
            // B counts the cells to the left, so the bracket is the offer's centre measured from
            // the row's centre. Widths 1, 2, 1 give S = 4, scale 0.8 and step 175: the first offer
            // lands at 175 * -1.5 - 8 = -270.5, the second at 0, the third at 270.5.
            float x = step * (B + w / 2f - S / 2f) + 10 * scale * (i - (n - 1) / 2f);
            o.LocalPosition = new Vector3(x, 0, 0);
            o.LocalScale = new Vector3(scale, scale, 1);
            selectCubePos.Add(o.Position2);
            B += w;
        }
    }

    /// <summary>
    /// Lays the row out again after a change and rewrites selectCubePos, replacing any Placeholder.
    /// It sets local positions, so offers must already be children of select. Widths 1, 2, 1 have a
    /// step of 185 and centres at -277.5, 0 and 277.5.
    /// </summary>
    public void initSelect()
    {
        int S = TotalWidth();
        if (S == 0) return;
        var (scale, step) = RelaidLayout(S);
        selectCubePos.Clear();
        int B = 0;
        foreach (var o in selectCube)
        {
            int w = OfferWidth(o);
            o.LocalPosition = new Vector3(step * (B + w / 2f - S / 2f), 0, 0);
            o.LocalScale = new Vector3(scale, scale, 1);
            selectCubePos.Add(o.Position2);
            B += w;
        }
    }

    /// <summary>
    /// Empties the row and its lists together, since stale entries in one would pair with the wrong
    /// offers of the next draw. Counting down keeps the indices valid if destroying a child
    /// shortens the child list.
    /// </summary>
    public void ClearOffers()
    {
        for (int i = select.ChildCount - 1; i >= 0; i--) World.Destroy(select.GetChild(i));
        selectCube.Clear();
        isRole.Clear();
        selectCubePos.Clear();
        selectCubeTemp.Clear();
    }

    // ---------------------------------------------------------------- into and out of the row

    public void insertSelect(Node addCube, float posX, int tempId, bool isRoleCube, bool isInit)
    {
        // Finds the slot by x, relying on recorded positions rising from left to right. With -270,
        // 0 and 270 recorded, posX = 100 gives slot 2; an offer with exactly the same x ends up to
        // the right of the new one.
        int at = 0;
        for (int i = 0; i < selectCube.Count && i < selectCubePos.Count; i++)
        {
            float x = selectCubePos[i].X;
            if (x < posX) at = i + 1;
            else if (x > posX) break;
        }
        addCube.SetParent(select, true);
        selectCube.Insert(at, addCube);
        isRole.Insert(at, isRoleCube);
        // selectCubePos can be shorter than selectCube, hence the Min. The real position is known
        // only after a layout.
        selectCubePos.Insert(Math.Min(at, selectCubePos.Count), Placeholder);
        if (!isRoleCube)
        {
            // The piece itself leaves the pending list; its index is only a cross-check.
            int idx = selectCubeTemp.IndexOf(addCube);
            if (idx < 0 && tempId >= 0 && tempId < selectCubeTemp.Count && selectCubeTemp[tempId] == addCube) idx = tempId;
            if (idx >= 0) selectCubeTemp.RemoveAt(idx);
            // -1 marks the cells as no longer pending. The pieces behind the removed one have
            // moved up by one, so their ids are rewritten too.
            SetTempId(addCube, -1);
            RenumberPending();
        }
        // With isInit false the new offer keeps its Placeholder until something else lays out the
        // row.
        if (isInit) initSelect();
    }

    /// <summary>
    /// Takes an offer out of the row. With the offer given it goes by identity, so a recorded
    /// position that no longer matches can never take out another offer; without it, by position.
    /// </summary>
    public void reduceSelect(Vector2 selectPos, bool isRoleCube, Node? offer = null)
    {
        int idx;
        // An offer that is not in the row gives -1: nothing is removed, but the row is still laid
        // out again below.
        if (offer is not null) idx = selectCube.IndexOf(offer);
        else
        {
            idx = -1;
            for (int i = 0; i < selectCube.Count && i < selectCubePos.Count; i++)
            {
                var p = selectCubePos[i];
                if (p == Placeholder) continue;
                // Only x is compared, as the offers share one line. There is no break, so the last
                // match wins.
                if (MathF.Abs(p.X - selectPos.X) < 0.1f) idx = i;
            }
            // If no recorded position matches, the first offer is taken.
            if (idx < 0 && selectCube.Count > 0) idx = 0;
        }
        if (idx >= 0)
        {
            var taken = selectCube[idx];
            selectCube.RemoveAt(idx);
            isRole.RemoveAt(idx);
            if (idx < selectCubePos.Count) selectCubePos.RemoveAt(idx);
            if (!isRoleCube)
            {
                // A floor piece is not settled by leaving the row; it is kept as pending so that
                // insertSelect can bring it back or confirmSelect can lay it.
                selectCubeTemp.Add(taken);
                RenumberPending();
            }
        }
        initSelect();
    }

    /// <summary>
    /// Restores the rule that a pending piece's tempId equals its index in selectCubeTemp.
    /// </summary>
    private void RenumberPending()
    {
        for (int k = 0; k < selectCubeTemp.Count; k++) SetTempId(selectCubeTemp[k], k);
    }

    /// <summary>
    /// Writes the id to each cell, since the cells carry it rather than the piece; -1 stands for
    /// not pending.
    /// </summary>
    private static void SetTempId(Node piece, int id)
    {
        for (int i = 0; i < piece.ChildCount; i++)
        {
            var c = piece.GetChild(i);
            if (c.Name == Board.useCube.CoverName) continue;
            if (c.GetComponent<useCube>() is { } uc) uc.tempId = id;
        }
    }

    /// <summary>After a valid module drop: every other module standing on the covered cells goes back to the row, once.</summary>
    public void moudleToSelect()
    {
        // Works on useCubeTemp, the cells found by the last drop test, so that test has to run
        // first. Modules are collected before any is moved, because freeing cells changes the
        // occupancy being read; a module covering three of the cells is still listed once.
        var bumped = new List<Node>();
        foreach (var u in useCubeTemp)
        {
            var uc = u.GetComponent<useCube>();
            if (uc is null || !uc.isOccupyForRole || !Node.Alive(uc.occupyMoudle)) continue;
            var m = uc.occupyMoudle;
            // A module under roleTemp is left alone and not sent to the row.
            if (m.Parent == roleTemp || bumped.Contains(m)) continue;
            bumped.Add(m);
        }
        foreach (var m in bumped)
        {
            var rm = m.GetComponent<roleMoudle>();
            if (rm is null) continue;
            // Its cells are released while it is still on the board; after that it changes parent
            // and joins the row at the slot matching its current x.
            occupyForRole(rm.getBeginPos(), false, null);
            m.SetParent(select, true);
            insertSelect(m, m.Position2.X, -1, true, false);
            for (int i = 0; i < rm.touchNode.ChildCount; i++)
                if (rm.touchNode.GetChild(i).GetComponent<touchCube>() is { } tc) tc.isInMap = false;
        }
    }

    // ---------------------------------------------------------------- merging

    public List<Vector2> checkLine(heroMoudle info, Vector2 myPos, Node moudel)
    {
        // Returns points in pairs, myPos followed by a partner's position, so two partners give
        // four points. It also resets and sets the held module's isLevelUp and replaces
        // levelUpAim, which is null when no partner is close enough.
        linePoints.Clear();
        var s = uiCamera.WorldToScreen(myPos);
        var held = moudel.GetComponent<roleMoudle>();
        if (held is not null) held.isLevelUp = false;
        roleMoudle? target = null;
        for (int i = 0; i < roleNode.ChildCount; i++) Consider(roleNode.GetChild(i));
        for (int i = 0; i < selectCube.Count; i++)
            if (i < isRole.Count && isRole[i]) Consider(selectCube[i]);
        levelUpAim = target;
        return linePoints;

        void Consider(Node n)
        {
            if (n == moudel || !Node.Alive(n)) return;
            var p = n.Position2;
            // A partner exactly at myPos would give a line of no length.
            if (p == myPos) return;
            var rm = n.GetComponent<roleMoudle>();
            if (rm is null || !rm.checkMoudleInfo(info)) return;
            linePoints.Add(myPos);
            linePoints.Add(p);
            var sp = uiCamera.WorldToScreen(p);
            // Closeness is measured in screen pixels on each axis: 99 across and 40 up counts, 100
            // across does not. Later matches overwrite earlier ones, so an offer in the row wins
            // over a module on the board.
            if (MathF.Abs(sp.X - s.X) < 100 && MathF.Abs(sp.Y - s.Y) < 100)
            {
                target = rm;
                if (held is not null) held.isLevelUp = true;
            }
        }
    }

    /// <summary>
    /// Uses the target left by the last checkLine. The target may have been destroyed since, so it
    /// is checked again.
    /// </summary>
    public void levelUpMoudle()
    {
        if (levelUpAim is not null && Node.Alive(levelUpAim.Node)) levelUpAim.levelUp();
    }

    /// <summary>
    /// Takes the id as a table index and returns the row after it, so a module's next level must
    /// directly follow its own row. The last row has no successor and gives null.
    /// </summary>
    public heroMoudle? getLevelUpMoudleData(int id) => id + 1 >= 0 && id + 1 < heroMoudleData.Length ? heroMoudleData[id + 1] : null;

    // ---------------------------------------------------------------- buttons

    public void refreshForNormal()
    {
        // Silver is tried first and redraws at once. Passing false for isNormal leaves the
        // advertisement refresh button as it is.
        if (manage.reduceSilverCoin())
        {
            ClearOffers();
            initSelectCube(false, false);
            return;
        }
        myData.ShowAd(ok =>
        {
            if (!ok)
            {
                Log.Debug("广告观看失败");
                return;
            }
            // Reached only after a completed advertisement; a failed one returns above with the
            // row untouched.
            manage.AddSilver();
            ClearOffers();
            initSelectCube(false, false);
        });
    }

    public void refreshForAD()
    {
        // Shared by the ticket and the advertisement path. The draw guarantees a level-2 first
        // slot, and the button is then hidden until a normal draw that is not a refresh shows it
        // again.
        void Refresh()
        {
            ClearOffers();
            initSelectCube(true, true);
            ADrefreshButton?.SetActive(false);
        }
        if (manage.reduceADpaper())
        {
            Refresh();
            return;
        }
        myData.ShowAd(ok =>
        {
            if (!ok) { Log.Debug("广告观看失败"); return; }
            Refresh();
        });
    }

    public void insertAdCube()
    {
        // Nothing to add: no charge.
        if (addSpaceTime <= 0 || useFloorAD.Count == 0) return;
        void Add()
        {
            // The use is counted here and not at the click, so a failed advertisement costs none.
            addSpaceTime--;
            var name = useFloorAD[Random.Range(0, useFloorAD.Count)];
            var piece = World.Templates.Instantiate(FloorPrefix + name, select);
            if (piece is not null)
            {
                piece.LocalScale = Vector3.One;
                for (int i = 0; i < piece.ChildCount; i++)
                    if (piece.GetChild(i).Name == Board.useCube.CoverName) piece.GetChild(i).SetActive(false);
                selectCube.Add(piece);
                isRole.Add(false);
                // Keeps the three lists equally long until initSelect, right after, records the
                // real positions.
                selectCubePos.Add(Placeholder);
                initSelect();
            }
            ShowAddSpace();
        }
        if (manage.reduceADpaper())
        {
            Add();
            return;
        }
        myData.ShowAd(ok =>
        {
            if (!ok) { Log.Debug("广告观看失败"); return; }
            Add();
        });
    }

    /// <summary>
    /// Has to be called after each change of addSpaceTime; at 0 the button disappears.
    /// </summary>
    public void ShowAddSpace()
    {
        if (addSpaceNumShow is not null) addSpaceNumShow.Text = addSpaceTime > 0 ? "(" + BattleText.Int(addSpaceTime) + ")" : "(0)";
        addCubeButton?.SetActive(addSpaceTime >= 1);
    }

    /// <summary>
    /// Silver comes before tickets and tickets before advertisements: 10 silver shows silver, 9
    /// silver with one ticket shows the ticket, 9 silver with none shows the advertisement.
    /// </summary>
    public static PriceIcon NormalRefreshPrice(int adPaper, int silver) =>
        silver >= RefreshPrice ? PriceIcon.Silver : adPaper > 0 ? PriceIcon.Ticket : PriceIcon.Advertisement;

    public static PriceIcon TicketOrAdPrice(int adPaper) => adPaper > 0 ? PriceIcon.Ticket : PriceIcon.Advertisement;

    /// <summary>Cost labels are white when affordable, red when not.</summary>
    public static Color CostColor(bool affordable) => affordable ? Color.White : Color.Hex("#ff5a4a");

    /// <summary>
    /// Must be called again whenever either amount changes, as the icons do not follow the balances
    /// themselves. The last two buttons have no silver price and pass null for that icon.
    /// </summary>
    public void initButtonShow(int adPaper, int silver)
    {
        shownADpaper = adPaper;
        shownSilver = silver;
        ShowPrice(NormalRefreshPrice(adPaper, silver), silverForNormalrefresh, ADpaperForNormalrefresh, ADForNormalrefresh, adPaper, silver);
        ShowPrice(TicketOrAdPrice(adPaper), null, ADpaperForADrefresh, ADForADrefresh, adPaper, silver);
        ShowPrice(TicketOrAdPrice(adPaper), null, ADpaperForAddCube, ADForAddCube, adPaper, silver);
    }

    private static void ShowPrice(PriceIcon which, Node? silverIcon, Node? ticketIcon, Node? adIcon, int adPaper, int silver)
    {
        silverIcon?.SetActive(which == PriceIcon.Silver);
        ticketIcon?.SetActive(which == PriceIcon.Ticket);
        adIcon?.SetActive(which == PriceIcon.Advertisement);
        if (silverIcon?.Find("cost")?.GetComponent<Label>() is { } sl) sl.Color = CostColor(silver >= RefreshPrice);
        if (ticketIcon?.Find("cost")?.GetComponent<Label>() is { } tl) tl.Color = CostColor(adPaper > 0);
    }

    // ---------------------------------------------------------------- floor-piece confirmation

    public void openConfirmButton(bool isSureOpen)
    {
        // With isSureOpen true, the button stays hidden in tutorial row 3; with false it is shown
        // in any row, and row 3 also announces its next step.
        if (isSureOpen)
        {
            if (helpForCube != 3) confirmButton?.SetActive(true);
        }
        else
        {
            confirmButton?.SetActive(true);
            if (helpForCube == 3) Tutorial("playStep3_2");
        }
        // The rest may run only once per confirmation: a second DimOffers(true) would shrink the
        // heroes to a quarter, and confirmSelect doubles them only once.
        if (isOpenConfirm) return;
        isOpenConfirm = true;
        readyButtonNode?.SetActive(false);
        for (int i = 0; i < roleNode.ChildCount; i++)
            roleNode.GetChild(i).GetComponent<roleMoudle>()?.touchNode.SetActive(false);
        DimOffers(true);
    }

    /// <summary>
    /// Also serves as the mark by which DimImages recognises an image it has dimmed.
    /// </summary>
    private const float DimAlpha = 100f / 255f;

    private void DimOffers(bool dim)
    {
        for (int i = 0; i < selectCube.Count; i++)
        {
            if (i >= isRole.Count || !isRole[i]) continue;
            var o = selectCube[i];
            DimImages(o, dim);
            if (o.ChildCount < 2) continue;
            // Relies on the module template keeping its heroes in the second child. Halving and
            // doubling cancel out only if each dim is followed by one undim.
            var heroes = o.GetChild(1);
            for (int k = 0; k < heroes.ChildCount; k++)
            {
                var h = heroes.GetChild(k);
                var s = h.LocalScale;
                float f = dim ? 0.5f : 2f;
                h.LocalScale = new Vector3(s.X * f, s.Y * f, s.Z);
            }
        }
    }

    private static void DimImages(Node n, bool dim)
    {
        var img = n.GetComponent<Image>();
        if (img is not null)
        {
            float a = img.Color.A;
            // Min leaves fainter images alone: an alpha of 0.2 stays 0.2, and since it differs
            // from DimAlpha it is not raised on the way back either. Images that were dimmed
            // return to full alpha.
            if (dim) img.Color = img.Color.WithAlpha(MathF.Min(a, DimAlpha));
            else if (MathF.Abs(a - DimAlpha) < 1e-4f) img.Color = img.Color.WithAlpha(1f);
        }
        for (int i = 0; i < n.ChildCount; i++) DimImages(n.GetChild(i), dim);
    }

    public void confirmSelect()
    {
        isOpenConfirm = false;
        confirmButton?.SetActive(false);
        readyButtonNode?.SetActive(true);
        foreach (var piece in selectCubeTemp)
        {
            if (!Node.Alive(piece)) continue;
            // Runs backwards because SetParent takes the cell out of the piece, and a forward loop
            // would skip the next one. Cells must be moved before the piece is destroyed; the
            // cover stays behind and goes with it.
            for (int i = piece.ChildCount - 1; i >= 0; i--)
            {
                var c = piece.GetChild(i);
                if (c.Name == Board.useCube.CoverName || c.GetComponent<useCube>() is not { } uc) continue;
                uc.tempId = -1;
                c.SetParent(useFloor, true);
            }
            World.Destroy(piece);
        }
        selectCubeTemp.Clear();
        // Comes after the move, so the new cells are already children of useFloor and have their
        // offsets recorded relative to it.
        EndEditMode(placed: true);
        DimOffers(false);
        for (int i = 0; i < roleNode.ChildCount; i++)
            roleNode.GetChild(i).GetComponent<roleMoudle>()?.touchNode.SetActive(true);
    }

    /// <summary>
    /// Ends edit mode without recording offsets. Pending pieces, isOpenConfirm and the dimming of
    /// the offers are left as they are.
    /// </summary>
    public void cancelSelect()
    {
        confirmButton?.SetActive(false);
        readyButtonNode?.SetActive(true);
        EndEditMode(placed: false);
    }

    /// <summary>
    /// With placed true, each floor cell's current local position becomes its myOffSet; otherwise
    /// the earlier value stays. Either way the cells stop being editable and the grid is hidden.
    /// </summary>
    private void EndEditMode(bool placed)
    {
        for (int i = 0; i < useFloor.ChildCount; i++)
        {
            var c = useFloor.GetChild(i);
            var uc = c.GetComponent<useCube>();
            if (uc is null) continue;
            if (placed)
            {
                uc.myOffSet = c.LocalPosition.XY();
                uc.isCenter = true;
            }
            uc.isEditor = false;
        }
        for (int i = 0; i < floor.ChildCount; i++) floor.GetChild(i).SetActive(false);
    }

    /// <summary>Floor edit mode: the usable floor and the pending pieces may be moved, the grid shows.</summary>
    public void centerCancel()
    {
        for (int i = 0; i < useFloor.ChildCount; i++)
            if (useFloor.GetChild(i).GetComponent<useCube>() is { } uc) uc.isEditor = true;
        // Pending cells are still children of their pieces, not of useFloor, so the loop above
        // does not reach them.
        foreach (var piece in selectCubeTemp)
        {
            if (!Node.Alive(piece)) continue;
            for (int i = 0; i < piece.ChildCount; i++)
                if (piece.GetChild(i).GetComponent<useCube>() is { } uc) uc.isEditor = true;
        }
        for (int i = 0; i < floor.ChildCount; i++) floor.GetChild(i).SetActive(true);
    }

    /// <summary>Tutorial hook after a drop or a merge: the row is used up.</summary>
    public void judgeStep()
    {
        // Returns while a live offer remains. Dead nodes may still be listed as children, so
        // ChildCount alone cannot show that the row is used up.
        if (helpForCube is not (1 or 2) || select.ChildCount > 0 && CountLiveChildren(select) > 0) return;
        if (helpForCube == 1) Tutorial("playStep1_2");
        else
        {
            Log.Debug("playStep2_2: " + BattleText.Int(helpForCube));
            Tutorial("playStep2_2");
        }
    }

    private static int CountLiveChildren(Node n)
    {
        int c = 0;
        for (int i = 0; i < n.ChildCount; i++) if (Node.Alive(n.GetChild(i))) c++;
        return c;
    }

    /// <summary>Drops whatever is held as an invalid drop (the desktop's right click and Esc).</summary>
    public bool dropHeld()
    {
        // Drops one thing per call, a module before a floor piece, and returns whether there was
        // anything to drop.
        if (heldCube is { isMove: true } hc && Node.Alive(hc.Node))
        {
            hc.dropAsInvalid();
            return true;
        }
        if (isGetCub && heldFloor is { } hf && Node.Alive(hf.Node))
        {
            hf.dropAsInvalid();
            return true;
        }
        return false;
    }
}
