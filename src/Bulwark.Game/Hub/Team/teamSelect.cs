/*
 * Runs the team screen, keeping apart the team that fights and the team being inspected.
 * initTeamList builds the rows once and then refreshCurrentTeam fills the detail side, which ends
 * by showing the first hero through selectRoleMoudle. Rows call touchTeamFrame and touchToBattle,
 * and this class passes the result back to every row. teamUp spends fragments, stores the new
 * level, recalculates the battle figures and then redraws, in that order, because the redraws read
 * the stored values. Awake must have run first, since nearly everything reads myData.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Hub.Team;

/// <summary>
/// The team screen ("teamSelect"): the list of every team, the inspected team's heroes, skills and
/// level-up, the inspected hero's module and numbers, and the choice of the team that fights.
/// Widgets are made by <see cref="TeamScreen"/>.
/// </summary>
public sealed class teamSelect : Component
{
    public const string NodeName = SceneObjects.TeamSelect;

    public heroTeam[] teamDatas = [];
    public heroMoudle[] moudles = [];
    public data myData = null!;
    /// <summary>
    /// The first is the team stored for battle, the second the team on the detail side. Inspecting
    /// a team changes only the second.
    /// </summary>
    public int selectTeamIdForBattle, selectTeamIdForUI;
    // The hero whose numbers are on show; a level-up redraws them.
    private int shownHero = -1;
    /// <summary>
    /// A working copy of the stored fragments, read at each initTeamList and lowered by teamUp
    /// together with the store. The cost label is drawn from this copy.
    /// </summary>
    public int fragment;
    public int[] heroes = [];
    public readonly List<SkeletonAnimation> moudleAnimations = new();
    /// <summary>
    /// While this is true, initTeamList keeps the existing rows and only applies a noted team
    /// change.
    /// </summary>
    public bool hadInitTeamList;
    public readonly List<teamListContent> entries = new();

    // ---- widgets ----
    public Node? contentNode, roleSelectNode, skillNode, moudleNode, effectNode;
    public ScrollView? listView;
    /// <summary>
    /// These delegates create a widget under the given node and return its component. Where one is
    /// missing, that part of the screen is left empty.
    /// </summary>
    public Func<Node, teamListContent>? teamList;
    public Func<Node, roleSelectForMain>? roleObj;
    public Func<Node, skillForMain>? skillObj;
    public Image? captainPic, qualityPic, heroTypePic, map;
    public Node? leveUpNode, unlockNode, maxNode, heroAddNode, skillExplain;
    /// <summary>The level-up button (the hub's team lesson points at it).</summary>
    public Node? teamUpButton;
    public Label? costNum, qualityName, heroTypeName, heroAddDesc, skillName, skillDesc, teamTitle;
    public Label?[] heroInfo = new Label?[3];
    public string leveUpEffect = "gamePrefab/effect/levelUp";

    private battleData? team;

    protected override void Awake()
    {
        myData = Find<data>(data.NodeName) ?? throw new InvalidOperationException("the team screen needs the \"data\" object");
        // Optional, unlike the data object: without it unlocks read as 0 and the hero numbers are
        // not drawn.
        team = Find<battleData>(battleData.NodeName);
        teamDatas = myData.heroTeamData;
        moudles = myData.heroMoudleData;
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public void initTeamList()
    {
        // Must come before refreshCurrentTeam, which compares this amount with the next cost.
        fragment = myData.GetFragment();
        if (map is not null && myData.getRefreshInfoForSelect() is { } r && main.BackgroundSprite(World, r.map) is { } bg) map.Sprite = bg;
        // A talent's "this team is now chosen" note is taken once, whichever way the list is drawn: a
        // list built afresh already shows the stored team, and a note left standing would be applied
        // again at a later opening, after the player chose another team.
        int noted = team?.getChangeSelectTeam() ?? -1;
        if (!hadInitTeamList)
        {
            selectTeamIdForBattle = selectTeamIdForUI = myData.GetTeam();
            foreach (var e in entries) if (Node.Alive(e.Node)) World.Destroy(e.Node);
            entries.Clear();
            if (contentNode is not null && teamList is not null)
            {
                float w = listView?.Size.X ?? 680;
                for (int i = 0; i < teamDatas.Length; i++)
                {
                    var e = teamList(contentNode);
                    // Rows are 240 apart, going down: -110, -350, -590 and so on, centred across
                    // the list.
                    e.Node.LocalPosition = new Vector3(w / 2, -110 - 240 * i, 0);
                    e.Node.LocalScale = Vector3.One;
                    e.initTeamInfo(teamDatas[i], selectTeamIdForBattle);
                    entries.Add(e);
                }
                // The height must follow the row spacing above. Five teams give 240 * 5 + 50 =
                // 1250.
                if (listView is not null) listView.ContentSize = new Vector2(w, 240 * teamDatas.Length + 50);
            }
            hadInitTeamList = true;
            refreshCurrentTeam(selectTeamIdForBattle, true);
            return;
        }
        // A negative value means no change was noted, so the rows and the inspected team stay as
        // they are.
        if (noted < 0) return;
        foreach (var e in entries) e.resetForSelect(noted);
        refreshCurrentTeam(noted, true);
        selectTeamIdForBattle = selectTeamIdForUI = myData.GetTeam();
    }

    public void touchTeamFrame(int select, bool unlock)
    {
        // The inspected team is not rebuilt, which would recreate its widgets and replay the
        // hero's voice.
        if (select == selectTeamIdForUI) return;
        refreshCurrentTeam(select, unlock);
        selectTeamIdForUI = select;
        foreach (var e in entries) e.setFelectFrame(select);
    }

    /// <summary>
    /// Rebuilds the detail side for one team: old heads and skill icons are destroyed, new ones
    /// made, and one of the three level-up states is shown. An index outside teamDatas changes
    /// nothing. It does not move the frames in the list; touchTeamFrame does that.
    /// </summary>
    public void refreshCurrentTeam(int select, bool unlock)
    {
        if (select < 0 || select >= teamDatas.Length) return;
        selectTeamIdForUI = select;
        int level = myData.LoadTeamLevel(select);
        DestroyChildren(roleSelectNode);
        DestroyChildren(skillNode);
        var t = teamDatas[select];
        if (teamTitle is not null) teamTitle.Text = t.teamName;
        heroes = TeamRules.Heroes(t);
        if (roleSelectNode is not null && roleObj is not null)
        {
            for (int i = 0; i < heroes.Length; i++)
            {
                int card = heroes[i];
                if (card < 0 || card >= myData.heroCardData.Length) continue;
                var head = roleObj(roleSelectNode);
                head.Node.LocalPosition = new Vector3(TeamRules.DetailX[i], TeamRules.DetailY[i], 0);
                head.Node.LocalScale = Vector3.One;
                // Slots 0 to 6 are available as they are; a later slot needs a value above 0 at
                // unlock location 3.
                bool available = i < 7 || Unlock(select, 3) > 0;
                // The slot number and card index passed last match the two arguments touchRole
                // expects.
                head.initPic(myData.getShowPic(card), available ? 1 : 0, i == 0, true, i == 0, i, card);
            }
        }
        if (skillNode is not null && skillObj is not null)
        {
            int[] ids = { t.skillId1, t.skillId2, t.skillId3 };
            // One level, from unlock location 0, serves all three skills. Locations 1 and 2 decide
            // whether the second and third are locked; the first is never locked here.
            int skillLevel = Unlock(select, 0);
            for (int k = 0; k < 3; k++)
            {
                var icon = skillObj(skillNode);
                // Gives x positions of -265, -130 and 5 for the three icons.
                icon.Node.LocalPosition = new Vector3(135 * k - 265, 42, 0);
                icon.Node.LocalScale = new Vector3(1.2f, 1.2f, 1);
                bool locked = k switch { 1 => Unlock(select, 1) == 0, 2 => Unlock(select, 2) == 0, _ => false };
                icon.initSkill(ids[k], skillLevel, locked, false);
            }
        }
        // A locked team (level 0) has no next cost: it shows as not unlocked.
        if (!unlock || level < 1)
        {
            leveUpNode?.SetActive(false);
            maxNode?.SetActive(false);
            unlockNode?.SetActive(true);
        }
        else if (level < TeamRules.MaxLevel)
        {
            leveUpNode?.SetActive(true);
            maxNode?.SetActive(false);
            unlockNode?.SetActive(false);
            // The table starts with the step from level 1 to 2, so level 1 reads exp[0] and level
            // 3 reads exp[2].
            ShowCost(fragment, TeamRules.exp[level - 1]);
        }
        else
        {
            leveUpNode?.SetActive(false);
            unlockNode?.SetActive(false);
            maxNode?.SetActive(true);
        }
        if (captainPic is not null)
        {
            // If the picture cannot be found, the one already shown stays.
            captainPic.Sprite = GameArt.Icon(World, "rolePic/" + t.pic) ?? captainPic.Sprite;
            captainPic.SetNativeSize();
        }
        // Every rebuild returns to the first hero, whichever was shown before.
        if (heroes.Length > 0) selectRoleMoudle(heroes[0]);
    }

    /// <summary>
    /// Answers 0, meaning not unlocked, when there is no battle data or no record for the team, so
    /// callers need no check of their own.
    /// </summary>
    private int Unlock(int teamId, int location)
        => team is not null && teamId < team.TeamUnlocks.Count ? team.getTeamUnlocks(teamId, location) : 0;

    private void ShowCost(int have, int need)
    {
        if (costNum is null) return;
        costNum.Text = TeamRules.Progress(have, need);
        // Having exactly the cost counts as enough, matching the test in teamUp.
        costNum.Color = have < need ? UiPalette.CostShort : UiPalette.CostOk;
    }

    /// <summary>
    /// id is the slot to mark among the heads, while heroId is the card index whose details are
    /// shown. Each head gets the slot number and updates its own mark.
    /// </summary>
    public void touchRole(int id, int heroId)
    {
        selectRoleMoudle(heroId);
        if (roleSelectNode is null) return;
        for (int i = 0; i < roleSelectNode.ChildCount; i++) roleSelectNode.GetChild(i).GetComponent<roleSelectForMain>()?.selectRole(id);
    }

    public void selectRoleMoudle(int id)
    {
        if (id < 0 || id >= myData.heroCardData.Length) return;
        var card = myData.getHeroCardInfo(id);
        DestroyChildren(moudleNode);
        // These skeletons belong to the module just destroyed, so the list is emptied before the
        // new ones are collected.
        moudleAnimations.Clear();
        var module = TeamLook.ModuleFor(moudles, card);
        // Remembered so that teamUp can redraw this hero's numbers after the level changes.
        shownHero = id;
        ShowHeroStats(id);
        string bonus = TeamRules.Bonus(id);
        if (heroAddDesc is not null) heroAddDesc.Text = World.T(bonus);
        // Heroes without a bonus text have the whole bonus area hidden.
        heroAddNode?.SetActive(bonus.Length > 0);
        if (module is not null && moudleNode is not null)
        {
            var rm = TeamLook.ShowModule(moudleNode, module, id, 0.6f);
            // Only direct children of "roleNode" that carry a skeleton are animated.
            var roles = rm?.Node.Find("roleNode");
            if (roles is not null)
                for (int i = 0; i < roles.ChildCount; i++)
                    if (roles.GetChild(i).GetComponent<SkeletonAnimation>() is { } sk) moudleAnimations.Add(sk);
            PlayAttackAnimations();
        }
        var q = TeamRules.Quality(card.quality);
        if (qualityName is not null) { qualityName.Text = World.T(q.Name); qualityName.Color = q.Colour; }
        if (qualityPic is not null && q.Badge.Length > 0) { qualityPic.Sprite = TeamLook.Badge(World, q.Badge); qualityPic.SetNativeSize(); }
        var h = TeamRules.HeroType(card.heroType);
        if (heroTypeName is not null) { heroTypeName.Text = World.T(h.Name); heroTypeName.Color = h.Colour; }
        if (heroTypePic is not null && h.Badge.Length > 0) { heroTypePic.Sprite = TeamLook.Badge(World, h.Badge); heroTypePic.SetNativeSize(); }
        foreach (var info in myData.heroInfoData)
        {
            // The first record whose folder equals the card's showPic decides. The search stops
            // there even when that record names no voice.
            if (info.folder != card.showPic) continue;
            if (!string.IsNullOrEmpty(info.voice)) voice.Of(World)?.PlayVoice(info.voice, 0.2f);
            break;
        }
    }

    /// <summary>Attack, hit points and armour of a hero at the team's current level.</summary>
    private void ShowHeroStats(int id)
    {
        // shownHero starts at -1, so a redraw before any hero was shown ends here.
        if (id < 0 || id >= myData.heroCardData.Length || team is null) return;
        var card = myData.getHeroCardInfo(id);
        var module = TeamLook.ModuleFor(moudles, card);
        if (module is null) return;
        // The three values are read in the order of the captions. They come from the battle
        // figures, so cauculateBattleData must run before this after a level change.
        var v = team.getHeroData(module.modulType, card.heroType, card.quality);
        string[] captions = { "攻击 ", "生命 ", "护甲 " };
        for (int k = 0; k < 3; k++)
            if (heroInfo[k] is { } l) l.Text = World.T(captions[k]) + v[k].ToString(Inv);
    }

    public void PlayAttackAnimations()
    {
        // Ends earlier attack routines, whose late switch to standby would otherwise cut into the
        // new attack. It stops every routine on this component, so one added here for another
        // purpose would end too.
        StopAllRoutines();
        foreach (var a in moudleAnimations) StartRoutine(PlayAttackAndReturn(a));
    }

    public IEnumerator PlayAttackAndReturn(SkeletonAnimation anim)
    {
        if (!Node.Alive(anim.Node)) yield break;
        anim.SetAnimation(0, "attack", false);
        // The duration is read after the attack is set, so the wait lasts as long as that
        // animation.
        yield return Wait.Seconds(anim.CurrentDuration);
        // Checked again because the module may have been destroyed during the wait.
        if (Node.Alive(anim.Node)) anim.SetAnimation(0, "standby", true);
    }

    /// <summary>
    /// Opens the explanation for a skill index; an index outside the table leaves the panel as it
    /// was. The level only appears in the caption.
    /// </summary>
    public void touchSkill(int id, int level)
    {
        if (id < 0 || id >= myData.useSkillData.Length) return;
        var s = myData.useSkillData[id];
        skillExplain?.SetActive(true);
        if (skillName is not null) skillName.Text = s.name + " Lv." + level.ToString(Inv);
        if (skillDesc is not null) skillDesc.Text = s.explain;
    }

    public void closeSkillExplain()
    {
        if (skillName is not null) skillName.Text = "";
        if (skillDesc is not null) skillDesc.Text = "";
        skillExplain?.SetActive(false);
    }

    public void touchToBattle(int select)
    {
        if (select == selectTeamIdForBattle) return;
        // The choice is stored before the figures are recalculated, so the calculation can see the
        // new team.
        myData.setTeam(select);
        selectTeamIdForBattle = select;
        team?.cauculateBattleData();
        foreach (var e in entries) e.setBattle(select);
        voice.Of(World)?.PlayBattleSelect();
    }

    /// <summary>The level-up button of the inspected team.</summary>
    public void teamUp()
    {
        // The inspected team is levelled, which need not be the one that fights.
        int t = selectTeamIdForUI;
        int level = myData.LoadTeamLevel(t);
        // Only an owned team below the top level has a next step.
        if (level < 1 || level >= TeamRules.MaxLevel) return;
        int c = TeamRules.exp[level - 1];
        if (fragment < c) return;
        fragment -= c;
        // The level variable still holds the old level, so exp[level] is the cost after the new
        // one: going from 1 to 2 shows exp[1]. At the top level there is no next cost, and the
        // table is not read.
        if (level + 1 < TeamRules.MaxLevel) ShowCost(fragment, TeamRules.exp[level]);
        else
        {
            leveUpNode?.SetActive(false);
            maxNode?.SetActive(true);
        }
        // The store takes the same amount as the local copy: with 120 fragments and a cost of 50,
        // both end at 70. This precedes refreshForUp, which reads the stored total.
        myData.AddFragment(-c);
        myData.AddTeamLevel(t, 1);
        // The statistics follow the team level; without this the next battle would fight at the old one.
        team?.cauculateBattleData();
        foreach (var e in entries) e.refreshForUp(t);
        // The hero on show keeps its place, with the numbers of the new level.
        ShowHeroStats(shownHero);
        PlayAttackAnimations();
        if (effectNode is not null)
        {
            var fx = World.Templates.Instantiate(leveUpEffect, effectNode);
            if (fx is not null)
            {
                fx.LocalPosition = Vector3.Zero;
                fx.LocalScale = new Vector3(70, 70, 1);
                // The skeleton may not sit on the effect's root node, so a second lookup follows
                // when the root has none.
                var sk = fx.GetComponent<SkeletonAnimation>() ?? Battle.effect.SkeletonOf(fx);
                if (sk is not null)
                {
                    sk.SetAnimation(0, "animation", false);
                    sk.SortingLayer = "coverUI";
                    sk.SortingOrder = 10;
                }
                // The effect is removed after one run of its animation, or after 0.8 seconds when
                // it has no skeleton.
                World.Destroy(fx, sk?.CurrentDuration ?? 0.8f);
            }
        }
        voice.Of(World)?.PlayUpSkillSpecialAndUpTeam();
    }

    private void DestroyChildren(Node? n)
    {
        if (n is null) return;
        // Runs backwards so that a child removed at once does not shift the ones still to be
        // visited.
        for (int i = n.ChildCount - 1; i >= 0; i--) World.Destroy(n.GetChild(i));
    }
}
