/*
 * Builds a module from its heroMoudle record and rebuilds parts of it as the record or its heroes
 * change. InitRoleMoudle must come first: it stores the record and shape, then creates touch
 * cells, coloured art, an optional advertisement cover and the heroes. levelUp swaps the record
 * and reuses BuildArt and initRole(false), with the sorting orders saved in layer carrying over to
 * the new heroes. initRole and changeRole both create heroes through CreateHero and need the data
 * component that Awake looks up. The small cell components that the drag code works on are
 * declared here too.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Battle;
using Bulwark.Game.Board.Rules;
using Bulwark.Game.Data;

namespace Bulwark.Game.Board;

/// <summary>
/// A module: a shape of one to four cells in the colour of its merge level, up to four hero units
/// on it and one touch cell per shape cell. Children: 0 showNode, 1 roleNode, 2 touchNode.
/// </summary>
public sealed partial class roleMoudle : Component, IHeroModule
{
    public heroMoudle moudleInfo = null!;
    public int modulType;
    public int myCardId;
    public int cardLevel = 1;
    public bool isSpecialAD;
    public Node? AD;
    public bool isLevelUp;
    /// <summary>
    /// Sorting orders of the old heroes in child order, filled by levelUp just before it destroys
    /// them and read back by initRole(false).
    /// </summary>
    public readonly List<int> layer = new();
    /// <summary>
    /// World positions of the touch cells at the last landing; a module dropped back on the board
    /// reclaims its floor with these.
    /// </summary>
    public readonly List<Vector2> beginPos = new();
    public Vector2 moudelPos;
    public float roleBaseSclae = 128;
    public string touchCube = "gameReady/touchCube";
    public string levelUpEffect = "gamePrefab/effect/levelUp";
    public manage? manage;

    public Node showNode = null!, roleNode = null!, touchNode = null!;
    Node IHeroModule.roleNode => roleNode;
    private data? myData;

    /// <summary>Touch-cell local positions by shape (cells 100 units apart).</summary>
    public static IReadOnlyList<Vector2> Cells(int modulType) => ModuleShapes.PointsOf(modulType);

    /// <summary>Width in cells of each shape, entry <c>modulType</c> − 1, as the offer row lays modules out.</summary>
    public static readonly IReadOnlyList<int> Widths = Array.AsReadOnly(Enumerable.Range(1, ModuleShapes.Kinds).Select(ModuleShapes.Width).ToArray());

    public static int Width(int modulType) => ModuleShapes.Width(modulType);

    /// <summary>
    /// Level 2 has no arm of its own: it takes the default green, as does any level outside 1 to 5.
    /// </summary>
    public static string ColourOf(int level) => level switch { 1 => "grey", 3 => "blue", 4 => "purple", 5 => "orange", _ => "green" };

    protected override void Awake()
    {
        Node.Tag = "hero";
        showNode = Node.Find("showNode") ?? World.CreateNode("showNode", Node);
        roleNode = Node.Find("roleNode") ?? World.CreateNode("roleNode", Node);
        touchNode = Node.Find("touchNode") ?? World.CreateNode("touchNode", Node);
        manage = Find<manage>(manage.NodeName);
        myData = Find<data>(data.NodeName);
    }

    /// <summary>
    /// The record and modulType are stored first because Cells, BuildArt and initRole all read
    /// them. Touch cells are created in the order of Cells, which fixes the order of
    /// TouchCellPositions.
    /// </summary>
    public void InitRoleMoudle(heroMoudle info, int cardId, bool isAD)
    {
        moudleInfo = info;
        myCardId = cardId;
        isSpecialAD = isAD;
        modulType = info.modulType;
        foreach (var c in Cells(modulType))
        {
            var t = World.Templates.Instantiate(touchCube, touchNode);
            if (t is null) continue;
            t.LocalPosition = new Vector3(c.X, c.Y, 0);
            t.LocalScale = Vector3.One;
        }
        BuildArt();
        if (isAD)
        {
            AD = World.Templates.Instantiate("gameReady/ADCover/" + BattleText.Int(modulType), Node);
            if (AD is not null)
            {
                AD.LocalPosition = Vector3.Zero;
                AD.LocalScale = Vector3.One;
            }
        }
        initRole(true);
    }

    /// <summary>
    /// Old art goes first, last child to first so that removals cannot shift the indexes still to
    /// visit. The template path joins colour and shape: level 3 with modulType 2 gives
    /// gameReady/cube/blue/2.
    /// </summary>
    private void BuildArt()
    {
        for (int i = showNode.ChildCount - 1; i >= 0; i--) World.Destroy(showNode.GetChild(i));
        var art = World.Templates.Instantiate("gameReady/cube/" + ColourOf(moudleInfo.moudleLevel) + "/" + BattleText.Int(modulType), showNode);
        if (art is null) return;
        art.LocalPosition = Vector3.Zero;
        art.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Places run from 1 to 4; any other k falls through to the fourth, here and in HeroPos.
    /// </summary>
    public static int HeroId(heroMoudle m, int k) => k switch { 1 => m.hero1, 2 => m.hero2, 3 => m.hero3, _ => m.hero4 };
    public static Vector2 HeroPos(heroMoudle m, int k) => k switch
    {
        1 => new Vector2(m.posX1, m.posY1), 2 => new Vector2(m.posX2, m.posY2), 3 => new Vector2(m.posX3, m.posY3), _ => new Vector2(m.posX4, m.posY4),
    };

    /// <summary>
    /// isNew is false only for the rebuild after a merge, which restores the saved sorting orders
    /// and plays the level-up effect.
    /// </summary>
    public void initRole(bool isNew)
    {
        if (myData is null) return;
        for (int k = 1; k <= 4; k++)
        {
            int id = HeroId(moudleInfo, k);
            // An id outside the hero table marks an empty place, so a module may carry fewer than
            // four heroes.
            if (id < 0 || id >= myData.heroInfoData.Length) continue;
            var info = myData.getHeroInfo(id);
            var hero = CreateHero(info, HeroPos(moudleInfo, k));
            if (hero is null) continue;
            var sk = hero.GetComponent<SkeletonAnimation>();
            if (!isNew && k - 1 < layer.Count && sk is not null)
            {
                sk.SortingOrder = layer[k - 1];
                PlayLevelUpEffect(hero, info);
            }
            // In state 0 this overrides any saved order: a hero at local Y 60 gets 440 and one at
            // -40 gets 540, so the lower hero is drawn in front.
            if (myData.gameState == 0 && sk is not null) sk.SortingOrder = 500 - (int)hero.LocalPosition.Y;
        }
    }

    private Node? CreateHero(heroInfo info, Vector2 pos)
    {
        var hero = World.Templates.Instantiate("gamePrefab/role/" + info.folder + "/" + info.fileName, roleNode);
        if (hero is null) return null;
        hero.LocalPosition = new Vector3(pos.X, pos.Y, 0);
        // The hero's own scale is multiplied by the base: scaleX 0.5 gives 128 * 0.5 = 64.
        hero.LocalScale = new Vector3(roleBaseSclae * (float)info.scaleX, roleBaseSclae * (float)info.scaleY, 1);
        hero.GetComponent<roleControl>()?.initRoleInfo(info, moudleInfo.quality, myCardId);
        return hero;
    }

    private void PlayLevelUpEffect(Node hero, heroInfo info)
    {
        var aim = hero.Find("aim");
        var fx = World.Templates.Instantiate(levelUpEffect, aim ?? hero);
        if (fx is null) return;
        fx.LocalPosition = new Vector3(0, -0.7f, 0);
        // The effect hangs under the hero and inherits its scale, so dividing by scaleX cancels
        // it: with scaleX 0.5, s is 1.6, and 1.6 * 64 = 102.4, the same as 0.8 * 128 for scaleX 1.
        // A zero scaleX counts as 1 to avoid dividing by zero.
        float s = 0.8f / (float)(info.scaleX == 0 ? 1 : info.scaleX);
        fx.LocalScale = new Vector3(s, s, 1);
        var sk = effect.SkeletonOf(fx);
        sk?.SetAnimation(0, "animation", false);
        // Lives as long as the animation just started; without a skeleton the delay is 0.
        World.Destroy(fx, sk?.CurrentDuration ?? 0);
    }

    /// <summary>
    /// Hiding touches only the art and the touch cells. Showing also takes each hero out of the
    /// fight: isBeginGame is cleared, changeRoleForEnd runs, and whatever hangs on its foot and aim
    /// nodes is destroyed.
    /// </summary>
    public void setCubeActive(bool isShow)
    {
        for (int i = 0; i < showNode.ChildCount; i++) showNode.GetChild(i).SetActive(isShow);
        for (int i = 0; i < touchNode.ChildCount; i++) touchNode.GetChild(i).SetActive(isShow);
        if (!isShow) return;
        // Units replaced below are removed from the list as they go; walk a copy.
        var units = new List<Node>();
        for (int i = 0; i < roleNode.ChildCount; i++) units.Add(roleNode.GetChild(i));
        foreach (var u in units)
        {
            var rc = u.GetComponent<roleControl>();
            if (rc is null) continue;
            rc.isBeginGame = false;
            rc.changeRoleForEnd();
            DestroyChildren(u.Find("foot"));
            DestroyChildren(u.Find("aim"));
        }
    }

    private void DestroyChildren(Node? n)
    {
        if (n is null) return;
        for (int i = n.ChildCount - 1; i >= 0; i--) World.Destroy(n.GetChild(i));
    }

    public void refreshRole()
    {
        for (int i = 0; i < roleNode.ChildCount; i++) roleNode.GetChild(i).GetComponent<roleControl>()?.refreshRole();
    }

    /// <summary>
    /// Replaces one hero by another at a given place. The id is checked before anything is
    /// destroyed, so a bad one leaves the old hero standing. The layer parameter hides the field of
    /// the same name and is the sorting order for the new hero.
    /// </summary>
    public void changeRole(int heroId, Vector3 pos, int layer, Node oldRole, bool isInGame)
    {
        if (heroId < 0 || myData is null || heroId >= myData.heroInfoData.Length) return;
        var old = oldRole.GetComponent<roleControl>();
        // Marked before the destroy, so code that still holds the old roleControl can tell it is
        // gone.
        if (old is not null) old.state = roleState.destroy;
        World.Destroy(oldRole);
        var info = myData.getHeroInfo(heroId);
        var hero = CreateHero(info, new Vector2(pos.X, pos.Y));
        if (hero is null) return;
        var sk = hero.GetComponent<SkeletonAnimation>();
        if (sk is not null) sk.SortingOrder = layer;
        var rc = hero.GetComponent<roleControl>();
        if (isInGame && rc is not null)
        {
            // Born in the middle of a wave: it needs its wave critical like every other fighter.
            rc.initMyCritical();
        }
        // Buffs and the running game are told last, when the new hero is already a child of
        // roleNode.
        manage ??= Find<manage>(manage.NodeName);
        manage?.initBuffRole(isInGame);
        Find<game>(game.NodeName)?.changeRole(isInGame);
    }

    /// <summary>
    /// The lock is lifted inside the callback and only on success; after a failure isSpecialAD and
    /// the cover stay, and the next touch asks again.
    /// </summary>
    public void playAD()
    {
        if (!isSpecialAD || AD is null || !Node.Alive(AD)) return;
        myData?.ShowAd(ok =>
        {
            if (!ok)
            {
                Log.Debug("广告播放失败");
                return;
            }
            isSpecialAD = false;
            World.Destroy(AD);
            AD = null;
        });
    }

    /// <summary>
    /// Relies on the records of one family having consecutive ids by level: a level 3 record with
    /// id 12 gives 11, a level 2 record gives its own id, and other levels give -1.
    /// </summary>
    public int getMoudleIdForTwo() => moudleInfo.moudleLevel switch
    {
        2 => moudleInfo.id,
        3 => moudleInfo.id - 1,
        _ => -1,
    };

    /// <summary>
    /// Copies the values, so the caller may go on reusing its list. pos must not be the list from
    /// getBeginPos, because Clear runs before the copy.
    /// </summary>
    public void setBeginPos(List<Vector2> pos)
    {
        beginPos.Clear();
        beginPos.AddRange(pos);
    }

    public List<Vector2> getBeginPos() => beginPos;

    /// <summary>World positions of the touch cells now.</summary>
    public List<Vector2> TouchCellPositions()
    {
        var list = new List<Vector2>();
        for (int i = 0; i < touchNode.ChildCount; i++) list.Add(touchNode.GetChild(i).Position2);
        return list;
    }
}

/// <summary>A touch cell of a module: the piece is dragged by it; it knows whether it stands on the board.</summary>
public sealed partial class touchCube : Component
{
    /// <summary>
    /// Kept equal on all cells of a module by SetInMap, since any of them may be the one pressed
    /// next.
    /// </summary>
    public bool isInMap;
}

/// <summary>A base cell of the 5 x 7 grid.</summary>
public sealed class baseCube : Component
{
    public Node? greenCover, redCover;
    public bool isOccupy;

    protected override void Awake()
    {
        // A cover assigned earlier is kept; otherwise it is looked up by child name and may stay
        // null.
        greenCover ??= Node.Find("greenCover");
        redCover ??= Node.Find("redCover");
    }
}

/// <summary>A usable floor cell.</summary>
public sealed partial class useCube : Component
{
    public Node? greenCover, redCover;
    /// <summary>
    /// The cell's place inside its piece, unscaled; dragging multiplies it by the piece's scale,
    /// and a return to the offer row restores it as the local position.
    /// </summary>
    public Vector2 myOffSet;
    public bool isCenter;
    /// <summary>
    /// True once the piece has been dropped on the grid, false again when it goes back to the offer
    /// row.
    /// </summary>
    public bool isEditor;
    public bool isOccupyForRole;
    public Node? occupyMoudle;
    public bool isAD;
    public int tempId = -1;

    protected override void Awake()
    {
        greenCover ??= Node.Find("greenCover");
        redCover ??= Node.Find("redCover");
    }
}
