/*
 * Runs the board through its life on a stage. Start calls Init, which finds the other scene
 * components, loads the team and starts the opening coroutine; whether that runs out or is
 * skipped, it ends in FinishOpening, where initGameReady builds the grid and either restores a
 * stored battle or lays fresh floor. While the player arranges modules, the drop tests compare a
 * drag with the cells under floor and useFloor, and occupancy is kept on those cells. mainPicMove
 * then stores a snapshot and slides the board aside for a wave, and mainPicMoveForEnd pays silver
 * and slides it back. IsMoving and IsFighting guard against a second start in between.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle;
using Bulwark.Game.Board.Rules;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Board;

/// <summary>
/// The board controller: the 5 x 7 grid and the usable floor, the placement tests, the board
/// snapshot and its rebuild, the battle opening with the hero parade, the ready button and the
/// board's slide aside and back around each wave.
/// </summary>
public sealed partial class gameReady : Component, IBattleBoard
{
    /// <summary>The scene object this component lives on.</summary>
    public const string NodeName = SceneObjects.GameReady;

    public const string HelpKey = "HelpKey";

    /// <summary>
    /// floor holds the full grid of base cells, useFloor the usable cells lying over part of it,
    /// and roleNode the modules placed on them. Much of the code walks their children by index, so
    /// a child's position in the list matters.
    /// </summary>
    public Node floor = null!, useFloor = null!, select = null!, roleTemp = null!, roleNode = null!;
    public Node? confirmButton, readyButtonNode, bgNode, mainPic, UIFrame, top, SliderForSelectSkill, skillButtonNode, paradeNode;
    public Image? heroPic;
    public string baseCube = "gameReady/baseCube", useCube = "gameReady/useCube", roleMoudle = "gameReady/roleMoudle";
    /// <summary>
    /// Cell size in the local units of the floor nodes. Half of it also serves as the tolerance
    /// when two points are compared on screen, so changing it alters both the layout and the
    /// occupancy tests.
    /// </summary>
    public int baseWidth = 100, baseHeight = 100;
    /// <summary>
    /// World distance between neighbouring columns and rows, measured from the built cells in
    /// BuildGrid. It is zero until then, and with zero the drop tests match nothing.
    /// </summary>
    public float disX, disY;

    public readonly List<int> battleCard = new();
    public readonly List<string> battleMoudleName = new();
    public readonly List<int> heroMoudleLevel1 = new(), heroMoudleLevel2 = new(), heroMoudleLevel3 = new(), heroMoudleLevel4 = new(), heroMoudleLevel5 = new();
    public readonly List<string> useFloorFree = new(), useFloorAD = new(), useFloorSpecialAD = new();
    public heroCard[] heroCardData = [];
    public heroMoudle[] heroMoudleData = [];
    public useFloorMoudle[] useFloorMoudleData = [];

    public Camera uiCamera = null!;
    public data myData = null!;
    public manage manage = null!;
    public voice? voice;
    public game? game;
    public refreshMonster? refreshMonster;
    public ISkillPick? heroSelectSkill;
    public int selectStage = 1;
    /// <summary>
    /// Stays at -1 except on stage 1, where Init loads the stored step.
    /// </summary>
    public int helpStep = -1;
    /// <summary>
    /// Where mainPic stood in Init, before any slide; the return slide uses it as its target.
    /// </summary>
    public Vector3 mainPicBeginPos;
    public bool isRefreshMonster = true;
    public int addSpaceTime = 3;

    /// <summary>
    /// Parallel lists that recordMoudle refills: entry i of the ids, the cards and moudlePosList
    /// describes the same module.
    /// </summary>
    public readonly List<int> moudleIdList = new(), cardIdList = new();
    public readonly List<Vector2> moudlePosList = new(), useCubePosList = new();
    /// <summary>
    /// Usable cells matched by the last successful checkRolePos; a refused drop leaves it empty.
    /// </summary>
    public readonly List<Node> useCubeTemp = new();

    /// <summary>States of the board's life, for tests and the host.</summary>
    public bool OpeningDone { get; private set; }
    /// <summary>
    /// True while the board slides either way. If the outward slide is cut short, it stays true
    /// until the return slide ends.
    /// </summary>
    public bool IsMoving { get; private set; }
    /// <summary>
    /// True from the accepted press in mainPicMove until the return slide has finished, so it also
    /// covers both slides.
    /// </summary>
    public bool IsFighting { get; private set; }
    /// <summary>
    /// A field cannot implement an interface member, so these explicit members pass the fields of
    /// the same name on to users of IBattleBoard.
    /// </summary>
    Node? IBattleBoard.skillButtonNode => skillButtonNode;
    int IBattleBoard.helpStep { get => helpStep; set => helpStep = value; }
    int IBattleBoard.addSpaceTime => addSpaceTime;

    private bool started;

    protected override void Start() => Init();

    public void Init()
    {
        // Start and outside callers may both come here; the flag lets the setup and the opening
        // run once. SkipOpening reads the same flag, so it does nothing before setup has begun.
        if (started) return;
        started = true;
        uiCamera = World.Cameras.First;
        voice = Find<voice>(voice.NodeName);
        myData = Find<data>(data.NodeName)!;
        manage = Find<manage>(manage.NodeName)!;
        // Called ahead of the setSkill calls below, so they do not depend on whether manage has
        // already started by itself.
        manage.Init();
        game = Find<game>(SceneObjects.Game);
        refreshMonster = Find<refreshMonster>(SceneObjects.RefreshMonster);
        heroSelectSkill = Find<ISkillPick>(SceneObjects.HeroSelectSkill);
        selectStage = myData.selectStage;
        // Ten backgrounds repeat over the stages: stage 3 and stage 13 give 3, and stage 20 gives
        // 10 because a remainder of 0 is turned into 10.
        int n = selectStage % 10 == 0 ? 10 : selectStage % 10;
        if (bgNode is not null)
        {
            var bg = World.Templates.Instantiate("BG/bg" + BattleText.Int(n), bgNode);
            if (bg is not null)
            {
                bg.LocalPosition = Vector3.Zero;
                // The picture is painted for the canvas; enlarged, its edge details were cut off.
                bg.LocalScale = Vector3.One;
            }
        }
        int teamId = myData.GetTeam();
        var team = myData.getHeroTeamData();
        // Must be read before the first slide, since mainNodeMove changes this position.
        if (mainPic is not null) mainPicBeginPos = mainPic.LocalPosition;
        FillBattleCard(team, teamId);
        var flags = myData.LoadTeamUnlocks(teamId);
        // The first skill is passed false unconditionally. The other two are passed true when
        // their unlock flag is present and not positive; a flag list too short to hold the entry
        // gives false.
        manage.setSkill(team.skillId1, 0, false);
        manage.setSkill(team.skillId2, 1, flags.Count > 1 && flags[1] <= 0);
        manage.setSkill(team.skillId3, 2, flags.Count > 2 && flags[2] <= 0);
        // The tutorial step comes from the help component if the scene has one, otherwise from the
        // preferences. mainPicMove writes it back by the same choice, so the two places must stay
        // in step.
        if (selectStage == 1) helpStep = Find<Data.help>(Data.help.NodeName)?.LoadHelpKey() ?? World.Prefs.GetInt(HelpKey, 0);
        openingSkip?.SetActive(true);
        opening = StartRoutine(Opening(team));
    }

    private void FillBattleCard(heroTeam team, int teamId)
    {
        // The order is leader first, then members. FillTables builds battleMoudleName in this same
        // order, so index i means the same card in both lists.
        battleCard.Clear();
        battleCard.Add(team.leaderId);
        battleCard.Add(team.memberId1);
        battleCard.Add(team.memberId2);
        battleCard.Add(team.memberId3);
        battleCard.Add(team.memberId4);
        battleCard.Add(team.memberId5);
        battleCard.Add(team.memberId6);
        var flags = myData.LoadTeamUnlocks(teamId);
        // The eighth card joins only when flag 3 is exactly 1; a shorter flag list leaves the team
        // at seven.
        if (flags.Count > 3 && flags[3] == 1) battleCard.Add(team.memberId7);
    }

    // ---------------------------------------------------------------- opening

    /// <summary>Parade y of hero k of n: 0 first, then spread over 600 units, skipping the row the first one takes.</summary>
    public static float ParadeY(int k, int n)
    {
        // Returning here also keeps n = 0 away from the division below.
        if (k == 0) return 0;
        float step = 600f / n;
        // With n = 5 the step is 120, so heroes 1 to 3 stand at -280, -160 and -40. Hero 4 would
        // stand at 80 and is lifted one step to 200, which keeps the row around 0 free for hero 0.
        float y = step * k - 400;
        if (y >= 0) y += step;
        return y;
    }

    /// <summary>Seconds the heroes walk across before the board is built, and the captain's picture fades out after that.</summary>
    public const float ParadeWalk = 2f, PortraitFade = 1.5f;

    /// <summary>Board-local x the first hero starts its walk from: at the left edge, in sight at once.</summary>
    public const float ParadeStartX = -250;

    /// <summary>
    /// Start x of hero k: the first at the left edge, the others a little behind in a fixed stagger.
    /// Decoration draws nothing from the scene's random source, so a skipped opening rolls the same offers.
    /// </summary>
    public static float ParadeX(int k) => k == 0 ? ParadeStartX : ParadeStartX - 30 - (k * 47) % 120;

    /// <summary>A full-screen tap target shown during the opening: a tap skips it.</summary>
    public Node? openingSkip;

    /// <summary>
    /// Kept together with the list below so that SkipOpening can stop the main sequence and the
    /// movements it started, which run as separate routines.
    /// </summary>
    private Routine? opening;
    private readonly List<Routine> openingParts = new();

    private IEnumerator Opening(heroTeam team)
    {
        if (heroPic is not null)
        {
            // Falls back to the portrait when no picture is found under the rolePic path.
            heroPic.Sprite = GameArt.Icon(World, "rolePic/" + team.pic) ?? GameArt.Portrait(World, team.pic);
            heroPic.SetNativeSize();
            heroPic.Node.SetActive(true);
            openingParts.Add(StartRoutine(MoveHeroPic()));
        }
        var ids = new List<int>();
        foreach (int card in battleCard)
        {
            // Card ids outside the table are passed over here, so an unfilled team slot adds no
            // heroes.
            if (card < 0 || card >= myData.heroCardData.Length) continue;
            var c = myData.getHeroCardInfo(card);
            // A card names up to four heroes; a negative id marks an empty place.
            foreach (int h in new[] { c.heroId1, c.heroId2, c.heroId3, c.heroId4 }) if (h >= 0) ids.Add(h);
        }
        voice?.playTeamAppearAudio(team.pic, 0.5f);
        // The parade sets off at once (the next frame): an empty board with only the captain's
        // picture read as a stall.
        yield return null;
        int count = ids.Count;
        for (int k = 0; k < count; k++)
        {
            // A hero skipped here or for lack of a template still counts in k and count, so its
            // row stays empty and the others keep their places.
            if (ids[k] >= myData.heroInfoData.Length) continue;
            var info = myData.getHeroInfo(ids[k]);
            var hero = World.Templates.Instantiate("gamePrefab/role/" + info.folder + "/" + info.fileName, paradeNode ?? mainPic);
            if (hero is null) continue;
            float y = ParadeY(k, count);
            float x = ParadeX(k);
            hero.LocalPosition = new Vector3(x, y, 0);
            hero.LocalScale = new Vector3((float)info.scaleX * 128, (float)info.scaleY * 128, 1);
            var sk = hero.GetComponent<SkeletonAnimation>();
            // Lower heroes are drawn in front: y = -280 gives 1280 and y = 200 gives 800.
            if (sk is not null) sk.SortingOrder = 1000 - (int)y;
            // Each hero walks in its own routine, so all of them move at once while this one goes
            // on to the waits below.
            openingParts.Add(StartRoutine(MoveAndFadeRole(hero, new Vector2(x, y), new Vector2(x + 500, y))));
        }
        voice?.PlayStep();
        // The two waits add up to 3.5 seconds, the length of the walk in MoveAndFadeRole. Changing
        // one without the other would build the board while heroes are still walking, or leave a
        // gap after they are gone.
        yield return Wait.Seconds(ParadeWalk);
        if (heroPic is not null) openingParts.Add(StartRoutine(FadeOutHeroPic()));
        yield return Wait.Seconds(PortraitFade);
        FinishOpening();
    }

    /// <summary>A tap during the opening: the parade and the picture go, the board is built at once.</summary>
    public void SkipOpening()
    {
        // After the opening has ended, a tap must not build the board a second time; before Init
        // there is no data to build it from.
        if (OpeningDone || !started) return;
        // The routines are stopped before the nodes go, because MoveAndFadeRole writes to its hero
        // each frame and would go on using a destroyed node.
        StopRoutine(opening);
        foreach (var r in openingParts) StopRoutine(r);
        // Walks from the last child to the first, so a removal cannot shift the indexes still to
        // be visited.
        if (paradeNode is not null)
            for (int i = paradeNode.ChildCount - 1; i >= 0; i--) World.Destroy(paradeNode.GetChild(i));
        heroPic?.Node.SetActive(false);
        voice?.StopStep();
        FinishOpening();
    }

    /// <summary>
    /// Common end of the played and the skipped opening. OpeningDone is set last, so whoever sees
    /// it true finds the board already built.
    /// </summary>
    private void FinishOpening()
    {
        openingParts.Clear();
        openingSkip?.SetActive(false);
        UIFrame?.SetActive(true);
        top?.SetActive(true);
        SliderForSelectSkill?.SetActive(true);
        readyButtonNode?.SetActive(true);
        initGameReady();
        OpeningDone = true;
    }

    /// <summary>
    /// Slides the captain's picture from where it stands to x = 150 in one second, keeping y and z.
    /// The blend factor is capped at 1, so a long last frame cannot carry it past the target.
    /// </summary>
    public IEnumerator MoveHeroPic()
    {
        var n = heroPic!.Node;
        var from = n.LocalPosition;
        float t = 0;
        while (t < 1f)
        {
            t += Time.DeltaTime;
            n.LocalPosition = new Vector3(MathUtil.Lerp(from.X, 150, MathF.Min(t, 1f)), from.Y, from.Z);
            yield return null;
        }
    }

    public IEnumerator FadeOutHeroPic()
    {
        // Alpha falls from 1 to 0 in half a second, whatever alpha the colour began with. The
        // starting colour is put back just before the node is hidden, so a later showing does not
        // begin transparent.
        var img = heroPic!;
        var c = img.Color;
        float t = 0;
        while (t < 0.5f)
        {
            t += Time.DeltaTime;
            img.Color = c.WithAlpha(MathF.Max(0, 1 - t / 0.5f));
            yield return null;
        }
        img.Color = c;
        img.Node.SetActive(false);
    }

    /// <summary>
    /// Walks a hero in a straight line for 3.5 seconds, then destroys it. Over the 500 units
    /// Opening gives it, the last 50 are the fade: at 25 units from the target alpha is 0.5, and
    /// the whole fade takes about 0.35 seconds.
    /// </summary>
    public IEnumerator MoveAndFadeRole(Node role, Vector2 startPos, Vector2 targetPos)
    {
        var sk = role.GetComponent<SkeletonAnimation>();
        sk?.SetAnimation(0, "move", true);
        float t = 0;
        while (t < 3.5f)
        {
            t += Time.DeltaTime;
            var p = Vector2.Lerp(startPos, targetPos, MathF.Min(t / 3.5f, 1f));
            role.LocalPosition = new Vector3(p.X, p.Y, 0);
            float d = Vector2.Distance(p, targetPos);
            if (sk is not null && d < 50) sk.Color = sk.Color.WithAlpha(d / 50f);
            yield return null;
        }
        if (sk is not null) sk.Color = sk.Color.WithAlpha(0);
        World.Destroy(role);
    }

    // ---------------------------------------------------------------- building the board

    public void initGameReady()
    {
        // The order below matters. The tables must be set before FillTables, the grid must stand
        // before SnapshotIsSound can measure positions against it, and usable cells must exist
        // before MarkCoveredBaseCells and before RebuildModules marks them as held.
        heroCardData = myData.heroCardData;
        useFloorMoudleData = myData.useFloorMoudleData;
        heroMoudleData = myData.heroMoudleData;
        FillTables();
        BuildGrid();
        // The snapshot is examined only when the interrupted flag is set. A faulty one takes the
        // same path as no snapshot at all.
        bool interrupted = myData.LoadBattleInterrupted() && SnapshotIsSound();
        if (interrupted)
        {
            // The stored skill picks are replayed into the picker one by one, before the modules
            // are put back.
            if (heroSelectSkill is not null)
                foreach (int id in myData.LoadGetSkillPool()) heroSelectSkill.getSelectSkillForRole(id);
            foreach (var p in myData.LoadUseCubePosList()) AddUseCube(p, true);
        }
        else
        {
            for (int i = 0; i < BoardGrid.StartColumns; i++)
                for (int j = 0; j < BoardGrid.StartRows; j++)
                {
                    var c = AddUseCube(Vector2.Zero, false);
                    if (c is null) continue;
                    // The cell is placed in local units here, so myOffSet, which AddUseCube took
                    // from the position before this move, has to be set again.
                    c.Node.LocalPosition = new Vector3(i * baseWidth + BoardGrid.StartLeft, j * baseHeight + BoardGrid.StartBottom, 0);
                    c.myOffSet = c.Node.LocalPosition.XY();
                }
        }
        MarkCoveredBaseCells();
        if (interrupted) RebuildModules();
        manage.initStageShow();
        initSelectCube(false, true);
    }

    /// <summary>
    /// Rebuilds the lookup lists from the team's cards and the tables. They are cleared first, so a
    /// second call does not add to the old entries.
    /// </summary>
    private void FillTables()
    {
        battleMoudleName.Clear();
        heroMoudleLevel1.Clear(); heroMoudleLevel2.Clear(); heroMoudleLevel3.Clear(); heroMoudleLevel4.Clear(); heroMoudleLevel5.Clear();
        // A card outside the table still adds an empty name, which keeps this list index for index
        // with battleCard.
        foreach (int card in battleCard)
            battleMoudleName.Add(card >= 0 && card < heroCardData.Length ? heroCardData[card].moudleName : "");
        // Sorts the ids of the team's modules by level. Two cards sharing a module name put its
        // ids in the list twice, and a level outside 1 to 5 is left out.
        foreach (var name in battleMoudleName)
        {
            foreach (var m in heroMoudleData)
            {
                if (m.moudleName != name) continue;
                LevelList(m.moudleLevel)?.Add(m.id);
            }
        }
        useFloorFree.Clear(); useFloorAD.Clear(); useFloorSpecialAD.Clear();
        // The three flags are independent, so one floor piece may land in several lists.
        foreach (var f in useFloorMoudleData)
        {
            if (f.isNormal == 1) useFloorFree.Add(f.fileName);
            if (f.isAD == 1) useFloorAD.Add(f.fileName);
            if (f.isSpecialAD == 1) useFloorSpecialAD.Add(f.fileName);
        }
    }

    public List<int>? LevelList(int level) => level switch
    {
        1 => heroMoudleLevel1, 2 => heroMoudleLevel2, 3 => heroMoudleLevel3, 4 => heroMoudleLevel4, 5 => heroMoudleLevel5, _ => null,
    };

    private void BuildGrid()
    {
        for (int i = floor.ChildCount - 1; i >= 0; i--) World.Destroy(floor.GetChild(i));
        // Cells are created column by column, bottom row first, so child 0 is the lower left cell,
        // child 1 the one above it and child 7 the first of the second column.
        for (int i = 0; i < BoardGrid.Columns; i++)
            for (int j = 0; j < BoardGrid.Rows; j++)
            {
                var c = World.Templates.Instantiate(baseCube, floor);
                if (c is null) continue;
                c.LocalPosition = new Vector3(i * baseWidth + BoardGrid.Left, j * baseHeight + BoardGrid.Bottom, 0);
                c.LocalScale = Vector3.One;
            }
        // The cell pitch is read from world positions because the drop tests work in world units.
        // Index 7 is the right neighbour of child 0 only while a column has seven rows; another
        // row count needs another index here.
        if (floor.ChildCount >= 8)
        {
            disX = MathF.Abs(floor.GetChild(0).Position.X - floor.GetChild(7).Position.X);
            disY = MathF.Abs(floor.GetChild(0).Position.Y - floor.GetChild(1).Position.Y);
        }
    }

    /// <summary>
    /// Adds one usable cell under useFloor. With atWorld false, worldPos is ignored and the caller
    /// must place the cell and refresh myOffSet itself. Returns null when the template cannot be
    /// created.
    /// </summary>
    private useCube? AddUseCube(Vector2 worldPos, bool atWorld)
    {
        var n = World.Templates.Instantiate(useCube, useFloor);
        if (n is null) return null;
        n.LocalScale = Vector3.One;
        if (atWorld) n.Position2 = worldPos;
        var c = n.GetComponent<useCube>()!;
        c.isCenter = true;
        c.myOffSet = n.LocalPosition.XY();
        return c;
    }

    /// <summary>
    /// Sets isOccupy on base cells that have a usable cell less than half a cell away on both
    /// screen axes, which is 50 at a width of 100. It only sets the flag and never clears it, so it
    /// relies on freshly built base cells.
    /// </summary>
    private void MarkCoveredBaseCells()
    {
        int half = baseWidth / 2;
        for (int i = 0; i < floor.ChildCount; i++)
        {
            var b = floor.GetChild(i);
            var bc = b.GetComponent<baseCube>();
            if (bc is null) continue;
            var s = uiCamera.WorldToScreen(b.Position2);
            for (int k = 0; k < useFloor.ChildCount; k++)
            {
                var u = uiCamera.WorldToScreen(useFloor.GetChild(k).Position2);
                if (MathF.Abs(s.X - u.X) < half && MathF.Abs(s.Y - u.Y) < half)
                {
                    bc.isOccupy = true;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Values read back from the store are not trusted: lists of different lengths, ids outside the
    /// tables, an empty floor, a position that is not a number or lies off the board, or a stage or
    /// wave the tables do not have throw the snapshot away, and a fresh board of the stage is built.
    /// </summary>
    private bool SnapshotIsSound()
    {
        var ids = myData.LoadMoudleIdList();
        var cards = myData.LoadCardIdList();
        var pos = myData.LoadMoudlePosList();
        var floorPos = myData.LoadUseCubePosList();
        var (stage, wave) = myData.StoredInterruptStageAndWave();
        string? fault = null;
        // The checks run from cheap to detailed, and each relies on those before it: the stage is
        // known to be in the table before MaxWaveOf is asked about it. Empty module lists pass; an
        // empty floor does not.
        if (ids.Count != cards.Count || ids.Count != pos.Count) fault = "lists of different lengths";
        else if (floorPos.Count == 0) fault = "no floor cells";
        else if (stage < 1 || stage > myData.monsterHPData.Length) fault = "stage " + BattleText.Int(stage) + " not in the tables";
        else if (wave < 1 || wave > myData.MaxWaveOf(stage)) fault = "wave " + BattleText.Int(wave) + " not in stage " + BattleText.Int(stage);
        else
        {
            foreach (int id in ids) if (id < 0 || id >= myData.heroMoudleData.Length) { fault = "module id " + BattleText.Int(id) + " out of range"; break; }
            if (fault is null) foreach (int c in cards) if (c < 0 || c >= myData.heroCardData.Length) { fault = "card id " + BattleText.Int(c) + " out of range"; break; }
            // Positions are tested only if the ids are sound, and floor cells only if no module is
            // at fault, so the log names the first fault found.
            fault ??= OffBoard(pos, "module") ?? OffBoard(floorPos, "floor cell");
        }
        if (fault is null) return true;
        Log.Error("中断战斗存档无效 (" + fault + "), 重新开始本关");
        // Clearing the flag keeps the next start from meeting the same bad snapshot again.
        myData.SaveBattleInterrupted(0);
        return false;
    }

    /// <summary>
    /// The first position that is not finite or lies more than a cell outside the board's grid, as a
    /// fault; null when all stand on or beside the grid. A saved module or floor piece never leaves it.
    /// </summary>
    private string? OffBoard(List<Vector2> positions, string what)
    {
        // Without grid cells there are no bounds to measure against, so nothing is reported.
        if (floor.ChildCount == 0) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < floor.ChildCount; i++)
        {
            var p = floor.GetChild(i).Position2;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // One cell of slack on each side, with a small minimum in case the pitch is zero. With
        // cells from x = 0 to 4 and a pitch of 1, positions from -1 to 5 are accepted.
        var margin = new Vector2(MathF.Max(disX, 1e-3f), MathF.Max(disY, 1e-3f));
        min -= margin;
        max += margin;
        foreach (var p in positions)
        {
            bool on = float.IsFinite(p.X) && float.IsFinite(p.Y) && p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
            if (!on) return what + " position " + p.X.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_"
                + p.Y.ToString(System.Globalization.CultureInfo.InvariantCulture) + " off the board";
        }
        return null;
    }

    /// <summary>
    /// Puts the stored modules back and then restores the silver, the slider, the extra-space
    /// counter and the wave. It indexes the lists side by side and looks up the table without
    /// checks, so it may run only after SnapshotIsSound has returned true.
    /// </summary>
    private void RebuildModules()
    {
        var ids = myData.LoadMoudleIdList();
        var cards = myData.LoadCardIdList();
        var pos = myData.LoadMoudlePosList();
        for (int i = 0; i < ids.Count; i++)
        {
            var m = World.Templates.Instantiate(roleMoudle, roleNode);
            var rm = m?.GetComponent<roleMoudle>();
            if (m is null || rm is null) continue;
            m.LocalScale = Vector3.One;
            // The position must be set before PlaceOnBoard, which takes both the stored position
            // and the held cells from it.
            m.Position2 = pos[i];
            rm.InitRoleMoudle(heroMoudleData[ids[i]], cards[i], false);
            PlaceOnBoard(rm);
        }
        heroSelectSkill?.initSliderLevel(myData.LoadSlierLevel());
        // Silver is loaded before showCost and initButtonShow, since the buttons are set up from
        // this amount.
        manage.silverCoin = myData.LoadSilverCoin();
        manage.showCost();
        initButtonShow(myData.GetADFree(), manage.silverCoin);
        addSpaceTime = myData.LoadAddSpaceTime();
        manage.wave = myData.LoadInterruptWave();
    }

    /// <summary>Marks a module standing under roleNode as on the board: occupancy, begin positions, draw order, buffs.</summary>
    public void PlaceOnBoard(roleMoudle rm)
    {
        // This is the position recordMoudle saves, so a module moved without coming through here
        // would be stored at its old place.
        rm.moudelPos = rm.Node.Position2;
        for (int t = 0; t < rm.touchNode.ChildCount; t++)
        {
            var tc = rm.touchNode.GetChild(t).GetComponent<touchCube>();
            if (tc is not null) tc.isInMap = true;
        }
        var cells = rm.TouchCellPositions();
        // The same cell positions serve as the module's begin positions and as the cells it now
        // holds.
        rm.setBeginPos(cells);
        occupyForRole(cells, true, rm.Node);
        confirmSortinGroup(rm);
        manage.initBuffRole(false);
    }

    /// <summary>Heroes are drawn by height on the board: 500 minus the integer part of their board y, never below the cell art.</summary>
    public void confirmSortinGroup(roleMoudle rm)
    {
        for (int i = 0; i < rm.roleNode.ChildCount; i++)
        {
            var h = rm.roleNode.GetChild(i);
            var sk = h.GetComponent<SkeletonAnimation>();
            if (sk is null) continue;
            float y = rm.Node.LocalPosition.Y + h.LocalPosition.Y;
            // The cast drops the fraction toward zero. A height of -150 gives 650, 120 gives 380,
            // and anything from 497 upward is held at 3, so lower heroes cover those behind them.
            sk.SortingOrder = Math.Max(3, 500 - (int)y);
        }
    }

    // ---------------------------------------------------------------- placement tests

    /// <summary>
    /// The board as data: floor on the grid cells a usable cell covers, modules on the usable cells
    /// they hold. What a drop would be allowed to do can be read from it without the scene.
    /// </summary>
    public BoardOccupancy ReadOccupancy()
    {
        // Built anew on each call from the flags on the scene's cells. Flagged cells whose local
        // position fits no grid cell are left out.
        var o = new BoardOccupancy();
        for (int i = 0; i < floor.ChildCount; i++)
        {
            var b = floor.GetChild(i);
            if (b.GetComponent<baseCube>() is { isOccupy: true } && BoardGrid.TryCellAt(b.LocalPosition.XY(), out int c, out int r)) o.SetFloor(c, r, true);
        }
        for (int i = 0; i < useFloor.ChildCount; i++)
        {
            var u = useFloor.GetChild(i);
            if (u.GetComponent<useCube>() is { isOccupyForRole: true } && BoardGrid.TryCellAt(u.LocalPosition.XY(), out int c, out int r)) o.SetTaken(c, r, true);
        }
        return o;
    }

    /// <summary>
    /// Two world points count as the same cell when their screen positions differ by less than half
    /// a cell on both axes. The limit itself does not count, so a point exactly between two cells
    /// belongs to neither.
    /// </summary>
    private bool Covers(Vector2 a, Vector2 b)
    {
        var sa = uiCamera.WorldToScreen(a);
        var sb = uiCamera.WorldToScreen(b);
        return MathF.Abs(sa.X - sb.X) < baseWidth / 2 && MathF.Abs(sa.Y - sb.Y) < baseHeight / 2;
    }

    /// <summary>
    /// Sets or clears the occupied flag on base cells under the given world positions. Base cells
    /// that none of them covers keep their state.
    /// </summary>
    public void enterEditor(List<Vector2> cubPos, bool isOccupy)
    {
        for (int i = 0; i < floor.ChildCount; i++)
        {
            var b = floor.GetChild(i);
            var bc = b.GetComponent<baseCube>();
            if (bc is null) continue;
            foreach (var p in cubPos)
                if (Covers(p, b.Position2)) { bc.isOccupy = isOccupy; break; }
        }
    }

    /// <summary>
    /// Marks usable cells as held by a module, or frees them. Freeing does not ask which module is
    /// recorded on a cell, so pass only positions the module itself holds.
    /// </summary>
    public void occupyForRole(List<Vector2> cubPos, bool isOccupy, Node? moudle)
    {
        for (int i = 0; i < useFloor.ChildCount; i++)
        {
            var u = useFloor.GetChild(i);
            var uc = u.GetComponent<useCube>();
            if (uc is null) continue;
            foreach (var p in cubPos)
            {
                if (!Covers(p, u.Position2)) continue;
                uc.isOccupyForRole = isOccupy;
                uc.occupyMoudle = isOccupy ? moudle : null;
                break;
            }
        }
    }

    /// <summary>
    /// Handed out by the drop tests and overwritten by the next call of the same test; a caller
    /// that needs the values longer must copy them.
    /// </summary>
    private readonly List<Vector2> roleDropResult = new(), cubeDropResult = new();
    private readonly List<Node> cubeDropFound = new();

    /// <summary>
    /// Tests a module drag at screen position pos; offsetList gives its cells in world units from
    /// that point. Every offset needs a usable cell within half a pitch. A full match returns one
    /// vector, the shift that snaps the module onto the cells, and anything less returns an empty
    /// list. A cell already holding a module also matches; the matched cells are left in
    /// useCubeTemp.
    /// </summary>
    public List<Vector2> checkRolePos(List<Vector2> offsetList, Vector2 pos)
    {
        useCubeTemp.Clear();
        var w = uiCamera.ScreenToWorld(pos);
        var snap = Vector2.Zero;
        int found = 0;
        foreach (var o in offsetList)
        {
            for (int i = 0; i < useFloor.ChildCount; i++)
            {
                var u = useFloor.GetChild(i);
                var p = u.Position2;
                if (MathF.Abs(w.X + o.X - p.X) < disX * 0.5f && MathF.Abs(w.Y + o.Y - p.Y) < disY * 0.5f)
                {
                    useCubeTemp.Add(u);
                    // Each match overwrites the shift, so the last one counts. With w.X + o.X =
                    // 2.1 and the cell at 2.0 it is -0.1, the amount to add to the module's
                    // position.
                    snap = p - (w + o);
                    found++;
                    break;
                }
            }
        }
        // One list reused: the drop test runs every frame of a drag, and its caller reads the result before the next frame.
        var result = roleDropResult;
        result.Clear();
        if (found == offsetList.Count && found > 0)
        {
            SetCovers(useFloor, useCubeTemp, green: true);
            result.Add(snap);
            return result;
        }
        // No match means the drag is away from the floor, so the covers go dark; a partial match
        // shows the touched cells in red.
        if (found == 0) SetCovers(useFloor, null, green: false);
        else SetCovers(useFloor, useCubeTemp, green: false);
        useCubeTemp.Clear();
        return result;
    }

    /// <summary>
    /// The same test for a floor piece over the base grid, with two differences: occupied base
    /// cells cannot match, and a full match returns the world position of each cell in the order of
    /// offsetList instead of one shift.
    /// </summary>
    public List<Vector2> checkCubePos(List<Vector2> offsetList, Vector2 pos)
    {
        var w = uiCamera.ScreenToWorld(pos);
        var found = cubeDropFound;
        var result = cubeDropResult;
        found.Clear();
        result.Clear();
        foreach (var o in offsetList)
        {
            for (int i = 0; i < floor.ChildCount; i++)
            {
                var b = floor.GetChild(i);
                var bc = b.GetComponent<baseCube>();
                if (bc is null || bc.isOccupy) continue;
                var p = b.Position2;
                if (MathF.Abs(w.X + o.X - p.X) < disX * 0.5f && MathF.Abs(w.Y + o.Y - p.Y) < disY * 0.5f)
                {
                    found.Add(b);
                    result.Add(p);
                    break;
                }
            }
        }
        if (found.Count == offsetList.Count && found.Count > 0)
        {
            SetCovers(floor, found, green: true);
            return result;
        }
        SetCovers(floor, found.Count == 0 ? null : found, green: false);
        // A partial match has already added positions, so they are dropped to make a refusal come
        // back empty.
        result.Clear();
        return result;
    }

    /// <summary>
    /// Sets the covers of all children, not just the lit ones, so cells lit in the previous frame
    /// go dark once the drag has left them. A null list darkens everything.
    /// </summary>
    private static void SetCovers(Node parent, List<Node>? lit, bool green)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            GetCovers(c, out var g, out var r);
            bool on = lit is not null && lit.Contains(c);
            g?.SetActive(on && green);
            r?.SetActive(on && !green);
        }
    }

    /// <summary>
    /// Base and usable cells carry their covers in different components; a child with neither gives
    /// null for both, and SetCovers passes over it.
    /// </summary>
    private static void GetCovers(Node c, out Node? green, out Node? red)
    {
        var bc = c.GetComponent<baseCube>();
        if (bc is not null) { green = bc.greenCover; red = bc.redCover; return; }
        var uc = c.GetComponent<useCube>();
        green = uc?.greenCover;
        red = uc?.redCover;
    }

    public void resetCover() => SetCovers(floor, null, false);
    public void resetRoleRoleCover() => SetCovers(useFloor, null, false);

    // ---------------------------------------------------------------- snapshot

    public void recordMoudle()
    {
        moudleIdList.Clear(); cardIdList.Clear(); moudlePosList.Clear(); useCubePosList.Clear();
        for (int i = 0; i < roleNode.ChildCount; i++)
        {
            var rm = roleNode.GetChild(i).GetComponent<roleMoudle>();
            if (rm is null) continue;
            moudleIdList.Add(rm.moudleInfo.id);
            cardIdList.Add(rm.myCardId);
            moudlePosList.Add(rm.moudelPos);
        }
        for (int i = 0; i < useFloor.ChildCount; i++) useCubePosList.Add(useFloor.GetChild(i).Position2);
        myData.SaveMoudleData(moudleIdList, cardIdList, moudlePosList);
        myData.SaveUseCubePosList(useCubePosList);
        myData.SaveBattleInterrupted(1);
        myData.SaveSilverCoin(manage.silverCoin);
        myData.SaveAddSpaceTime(addSpaceTime);
        myData.SaveInterruptStageAndWave(manage.stage, manage.wave);
        myData.SaveSlierLevel(heroSelectSkill?.slierLevel ?? 0);
        myData.SaveGetSkillPool(heroSelectSkill?.getSkillPool ?? new List<int>());
    }

    public int ModulesOnBoard()
    {
        int n = 0;
        for (int i = 0; i < roleNode.ChildCount; i++) if (roleNode.GetChild(i).GetComponent<roleMoudle>() is not null) n++;
        return n;
    }

    // ---------------------------------------------------------------- ready and return

    public void mainPicMove()
    {
        // An empty board cannot start a wave, and a second press is refused until the return slide
        // has cleared both flags.
        if (ModulesOnBoard() == 0 || IsMoving || IsFighting) return;
        if (selectStage == 1)
        {
            var tutorial = Find<Data.help>(Data.help.NodeName);
            if (tutorial is not null) tutorial.SaveHelpKey(helpStep);
            else World.Prefs.SetInt(HelpKey, helpStep);
        }
        // Taken before gameBegin, so the snapshot holds the layout, wave and silver as they stood
        // when the player pressed ready.
        recordMoudle();
        select.SetActive(false);
        useFloor.SetActive(false);
        readyButtonNode?.SetActive(false);
        heroSelectSkill?.setSelectPool();
        ForEachModule(m => m.setCubeActive(false));
        skillButtonNode?.SetActive(true);
        refreshMonster?.cancelWaveEnd();
        manage.gameBegin();
        manage.setTimeScale();
        // Set before the slide starts, so the guard at the top holds at once.
        IsFighting = true;
        moveIn = StartRoutine(mainNodeMove());
        voice?.PlayBattle();
    }

    public void mainPicMoveForEnd()
    {
        ClearOffers();
        select.SetActive(true);
        useFloor.SetActive(true);
        skillButtonNode?.SetActive(false);
        ForEachModule(m => m.setCubeActive(true));
        // The wave's silver is added before the display and the buttons are refreshed, so both
        // show the new total.
        manage.silverCoin += manage.getSliverCoin;
        manage.showCost();
        initButtonShow(myData.GetADFree(), manage.silverCoin);
        // A wave that ends while the board is still moving aside: the move back alone drives the board.
        StopRoutine(moveIn);
        // A stopped slide does not reach its last lines, so initRoleList and initRefreshData are
        // not called for it, and IsMoving is left for the return slide to clear.
        moveIn = null;
        StartRoutine(mainNodeMoveForEnd());
    }

    /// <summary>
    /// Collects the modules first and acts afterwards, so an action that changes the children of
    /// roleNode does not disturb the walk.
    /// </summary>
    private void ForEachModule(Action<roleMoudle> act)
    {
        var list = new List<roleMoudle>();
        for (int i = 0; i < roleNode.ChildCount; i++)
        {
            var rm = roleNode.GetChild(i).GetComponent<roleMoudle>();
            if (rm is not null) list.Add(rm);
        }
        foreach (var rm in list) act(rm);
    }

    private Routine? moveIn;

    /// <summary>
    /// Moves the board left at 250 units a second to x = -170 while shrinking it to 0.75. From x =
    /// 0 and scale 1 both take about 0.68 seconds. Only when both have arrived are the fighters
    /// listed and the monsters started.
    /// </summary>
    public IEnumerator mainNodeMove()
    {
        IsMoving = true;
        var pic = mainPic!;
        var target = new Vector2(-170, 0);
        while (true)
        {
            float dt = Time.DeltaTime;
            var p = pic.LocalPosition;
            var s = pic.LocalScale;
            p.X -= 250 * dt;
            float sc = s.X - 0.37f * dt;
            if (sc < 0.75f) sc = 0.75f;
            // Passing the target counts as arriving, so a long frame cannot overshoot. y jumps to
            // 0 here, since only x is moved gradually.
            if (MathF.Abs(p.X - target.X) < 0.01f || p.X < target.X) p = new Vector3(target.X, target.Y, p.Z);
            pic.LocalPosition = p;
            pic.LocalScale = new Vector3(sc, sc, 1);
            if (Vector2.Distance(p.XY(), target) < 0.01f && MathF.Abs(sc - 0.75f) < 0.01f) break;
            yield return null;
        }
        IsMoving = false;
        game?.initRoleList();
        if (isRefreshMonster) refreshMonster?.initRefreshData();
    }

    /// <summary>
    /// Mirror of mainNodeMove: the same speeds, back to mainPicBeginPos and scale 1. The fighting
    /// flag, the fighter list, the modules and the ready button are reset only after arrival, so
    /// the next wave cannot be started while the board is moving.
    /// </summary>
    public IEnumerator mainNodeMoveForEnd()
    {
        IsMoving = true;
        var pic = mainPic!;
        var target = mainPicBeginPos;
        while (true)
        {
            float dt = Time.DeltaTime;
            var p = pic.LocalPosition;
            var s = pic.LocalScale;
            p.X += 250 * dt;
            float sc = s.X + 0.37f * dt;
            if (sc > 1f) sc = 1f;
            if (MathF.Abs(p.X - target.X) < 0.01f || p.X > target.X) p = target;
            pic.LocalPosition = p;
            pic.LocalScale = new Vector3(sc, sc, 1);
            if (Vector2.Distance(p.XY(), target.XY()) < 0.01f && MathF.Abs(sc - 1f) < 0.01f) break;
            yield return null;
        }
        IsMoving = false;
        IsFighting = false;
        game?.clearRoleList();
        initSelectCube(false, true);
        ForEachModule(m => m.refreshRole());
        manage.initBuffRole(false);
        readyButtonNode?.SetActive(true);
    }
}
