/*
 * Draws one row of the team list and reports presses on it to the team screen. teamSelect calls
 * initTeamInfo right after creating a row, and the other updates rely on it because they compare
 * against teamData. Later changes arrive as a team id sent to every row, and each row decides
 * whether the id is its own. Presses travel the other way: a row calls teamSelect, which updates
 * the shared choice and then calls back into all rows. The row keeps its own copy of the level,
 * where 0 or less means locked.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Hub.Team;

/// <summary>
/// One team in the team list: name, level and fragment progress, its heads, and the button that
/// sends it into battle. A still tap inspects it; a drag scrolls the list instead.
/// </summary>
public sealed class teamListContent : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public heroTeam teamData = null!;
    public int level;
    public data myData = null!;
    /// <summary>
    /// isSelect marks the inspected team and isbattle the team that fights. They start equal but
    /// can part: a tap on the row moves only the first.
    /// </summary>
    public bool isSelect, isbattle;

    public Label? teamName, teamLevel, progressText, selectForButton;
    public Node? SliderNode, cover, selectButton, hadSelectNode, selectFrame, headNode;
    public Image? sliderFill;
    public Func<Node, roleSelectForMain>? roleObj;
    public Func<Node, roleMinForMain>? roleMinObj;

    private Vector2 pressPos;
    private bool dragged;
    private ScrollView? scroll;

    /// <summary>
    /// Looked up on first use, so initTeamInfo works straight after creation without waiting for a
    /// lifecycle call.
    /// </summary>
    private data Data => myData ??= Find<data>(data.NodeName)!;

    public void initTeamInfo(heroTeam info, int battleTeamId)
    {
        teamData = info;
        if (teamName is not null) teamName.Text = info.teamName;
        level = Data.LoadTeamLevel(info.id);
        int f = Data.GetFragment();
        if (level <= 0)
        {
            SliderNode?.SetActive(false);
            cover?.SetActive(true);
            if (teamLevel is not null) teamLevel.Text = "";
            if (selectForButton is not null) selectForButton.Color = new Color(0.5f, 0.5f, 0.5f);
        }
        else ShowUnlocked(f);
        bool chosen = info.id == battleTeamId;
        selectButton?.SetActive(!chosen);
        hadSelectNode?.SetActive(chosen);
        selectFrame?.SetActive(chosen);
        isSelect = isbattle = chosen;
        BuildHeads(info);
    }

    /// <summary>
    /// Draws the unlocked look from the level field, so level must be set before the call.
    /// </summary>
    private void ShowUnlocked(int fragment)
    {
        if (teamLevel is not null) teamLevel.Text = World.T("等级 ") + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int need = TeamRules.NextCost(level);
        SliderNode?.SetActive(true);
        // With 30 fragments and a cost of 40 the bar is 0.75 full; 50 fragments are capped at 1. A
        // cost of 0 or less fills the bar and avoids the division.
        if (sliderFill is not null) sliderFill.FillAmount = need > 0 ? MathF.Min(fragment / (float)need, 1f) : 1f;
        if (progressText is not null) progressText.Text = TeamRules.Progress(fragment, need);
        cover?.SetActive(false);
        if (selectForButton is not null) selectForButton.Color = Color.White;
    }

    private void BuildHeads(heroTeam info)
    {
        if (headNode is null) return;
        // Going from the last child down keeps the remaining indexes valid even if a destroyed
        // child leaves the list at once.
        for (int i = headNode.ChildCount - 1; i >= 0; i--) World.Destroy(headNode.GetChild(i));
        var heroes = TeamRules.Heroes(info);
        var team = Find<battleData>(battleData.NodeName);
        for (int i = 0; i < heroes.Length; i++)
        {
            int card = heroes[i];
            // A slot without a valid card is skipped, while the others keep their places because
            // positions go by slot index.
            if (card < 0 || card >= Data.heroCardData.Length) continue;
            string pic = Data.getShowPic(card);
            Node n;
            if (i == 0 || i == 7)
            {
                if (roleObj is null) continue;
                var r = roleObj(headNode);
                // Slot 0 is available in every team. Slot 7 needs a value above 0 at unlock
                // location 3, and counts as unavailable when the battle data or the team's unlock
                // record is missing.
                bool available = i == 0 || (team is not null && info.id < team.TeamUnlocks.Count && team.getTeamUnlocks(info.id, 3) > 0);
                r.initPic(pic, available ? 1 : 0, i == 0, false, false, 0, 0);
                n = r.Node;
                n.LocalScale = Vector3.One;
            }
            else
            {
                if (roleMinObj is null) continue;
                var m = roleMinObj(headNode);
                m.initPic(pic);
                n = m.Node;
                n.LocalScale = new Vector3(0.7f, 0.7f, 1);
            }
            n.LocalPosition = new Vector3(TeamRules.EntryX[i], TeamRules.EntryY[i], 0);
        }
    }

    // ---- taps and the scroll view behind ----

    public void OnPointerDown(PointerEvent e)
    {
        pressPos = e.Position;
        dragged = false;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (TeamRules.IsTap(pressPos, e.Position, dragged)) touchSelfFrame();
    }

    public void OnBeginDrag(PointerEvent e)
    {
        // Stays set until the next press, so the release that ends a drag is judged with this flag
        // on.
        dragged = true;
        // The row receives the drag events itself, so it must hand all three stages on for the
        // list to scroll.
        Scroll?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEvent e) => Scroll?.OnDrag(e);
    public void OnEndDrag(PointerEvent e) => Scroll?.OnEndDrag(e);

    private ScrollView? Scroll
    {
        get
        {
            if (scroll is not null) return scroll;
            // Climbs from the parent to the nearest scroll view and remembers it. If none is
            // found, the search runs again at the next call.
            for (var n = Node.Parent; n is not null && scroll is null; n = n.Parent) scroll = n.GetComponent<ScrollView>();
            return scroll;
        }
    }

    // ---- actions ----

    public void touchSelfFrame()
    {
        if (isSelect || level <= 0) return;
        voice.Of(World)?.PlayTouch();
        // Passing true is right here because locked teams have already been turned away.
        Find<teamSelect>(teamSelect.NodeName)?.touchTeamFrame(teamData.id, true);
    }

    /// <summary>The entry's select button.</summary>
    public void touchToBattle()
    {
        // The cover keeps presses off a locked team's button; the level is checked as well.
        if (isbattle || level <= 0) return;
        Find<teamSelect>(teamSelect.NodeName)?.touchToBattle(teamData.id);
        // Choosing a team also inspects it. setBattle leaves isSelect alone, so this still goes
        // through unless the team was already inspected.
        touchSelfFrame();
    }

    public void setFelectFrame(int id)
    {
        isSelect = teamData.id == id;
        selectFrame?.SetActive(isSelect);
    }

    public void setBattle(int id)
    {
        isbattle = teamData.id == id;
        selectButton?.SetActive(!isbattle);
        hadSelectNode?.SetActive(isbattle);
    }

    /// <summary>A talent has just made <paramref name="teamId"/> the chosen team (and may have unlocked it).</summary>
    public void resetForSelect(int teamId)
    {
        bool mine = teamData.id == teamId;
        if (mine)
        {
            // Read again from the store, since the cached level may still be 0 for a team that was
            // just unlocked.
            level = Data.LoadTeamLevel(teamId);
            if (level > 0) ShowUnlocked(Data.GetFragment());
        }
        isbattle = isSelect = mine;
        selectButton?.SetActive(!mine);
        hadSelectNode?.SetActive(mine);
        selectFrame?.SetActive(mine);
    }

    /// <summary>After a level-up: the levelled team gains a level; every unlocked team redraws its progress.</summary>
    public void refreshForUp(int id)
    {
        // The level is counted up here, not read again, so this must run exactly once per stored
        // level gained.
        if (teamData.id == id) level += 1;
        // Fragments are shared by all teams, so spending them changes the progress of the other
        // rows too. The new total must be stored before this call.
        if (level > 0) ShowUnlocked(Data.GetFragment());
    }
}
