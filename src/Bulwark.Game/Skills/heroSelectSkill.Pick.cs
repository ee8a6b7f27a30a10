using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;

namespace Bulwark.Game.Skills;

/// <summary>The card panel: three offers while the game stands still, the taken-skills panel and the pop-up.</summary>
public sealed partial class heroSelectSkill
{
    /// <summary>The pause reason the cards hold while they are up.</summary>
    public const string PauseReason = "selectSkill";

    public Node? selectUI, allGetSkill, showSkillInfo, showSkillInfoNode;
    /// <summary>Card template path and the icon templates by quality − 1.</summary>
    public string selectSkillPrefab = SkillTemplates.CardPath;
    public string[] skillFrame = SkillTemplates.FramePaths;
    public readonly List<Node> selectSkillUI = new();
    public readonly List<Node> showGetSkillIcon = new();
    public bool isGetShow;
    public game? game;
    public voice? voice;

    /// <summary>
    /// The battle tutorial points at the middle card through this (card x, card y in canvas pixels, the card);
    /// it is called on stage 1 while the skill-pick tutorial has not been seen.
    /// </summary>
    public Action<float, float, Node>? playSelectSkill;

    /// <summary>True while the cards are up and a tap may pick.</summary>
    public bool IsSelecting { get; private set; }

    // Level-ups that came while the cards were already up: each is offered in turn.
    private int pendingOffers;
    private int[] order = [];

    partial void showSelectUI()
    {
        if (IsSelecting)
        {
            pendingOffers++;
            return;
        }
        int n = selectSkillPool.Count;
        // Nothing left to offer: the bar keeps filling, the fight goes on.
        if (n == 0 || selectUI is null) return;
        selectUI.SetActive(true);
        allGetSkill?.SetActive(false);
        game ??= Find<game>(game.NodeName);
        game?.creatEffectPool("buff_14");
        if (order.Length < n) order = new int[Math.Max(n, 16)];
        for (int i = 0; i < n; i++) order[i] = i;
        for (int i = 0; i < n; i++)
        {
            int j = Random.Range(i, n);
            (order[i], order[j]) = (order[j], order[i]);
        }
        int shown = Math.Min(3, n);
        for (int k = 0; k < shown; k++)
        {
            var card = World.Templates.Instantiate(selectSkillPrefab, selectUI);
            var content = card?.GetComponent<selectSkillContent>();
            if (card is null || content is null) continue;
            card.LocalPosition = new Vector3((k - (shown - 1) * 0.5f) * 220, 150, 0);
            card.LocalScale = Vector3.One;
            content.initSkillInfo(selectSkillData[selectSkillPool[order[k]]], false);
            selectSkillUI.Add(card);
        }
        IsSelecting = true;
        manage ??= Find<manage>(manage.NodeName);
        if (manage?.stage == 1 && playSelectSkill is not null && selectSkillUI.Count > 0)
        {
            var help = Find<help>(SceneObjects.Help);
            if (help is not null && !help.LoadSelectSkillHelp())
            {
                var middle = selectSkillUI[selectSkillUI.Count / 2];
                var p = World.Cameras.Ui.WorldToScreen(middle.Position2);
                playSelectSkill(p.X, p.Y, middle);
            }
        }
        World.Time.Pause(PauseReason);
    }

    /// <summary>A card was tapped. Only the first tap while the cards are up picks.</summary>
    public void pickCard(selectSkill row)
    {
        if (!IsSelecting) return;
        getSelectSkillForRole(row.id);
        cancelPause();
        voice ??= Find<voice>(voice.NodeName);
        voice?.PlayThreeSkillUp();
    }

    /// <summary>Closes the card panel and gives the fight back its chosen speed.</summary>
    public void cancelPause()
    {
        selectUI?.SetActive(false);
        allGetSkill?.SetActive(false);
        isGetShow = false;
        for (int i = 0; i < selectSkillUI.Count; i++) World.Destroy(selectSkillUI[i]);
        selectSkillUI.Clear();
        IsSelecting = false;
        World.Time.Resume(PauseReason);
        if (pendingOffers > 0)
        {
            pendingOffers--;
            showSelectUI();
        }
    }

    /// <summary>The taken-skills panel in place of the cards.</summary>
    public void showAllGetSkill()
    {
        if (allGetSkill is null) return;
        allGetSkill.SetActive(true);
        selectUI?.SetActive(false);
        if (isGetShow) return;
        for (int i = 0; i < showGetSkillIcon.Count; i++) World.Destroy(showGetSkillIcon[i]);
        showGetSkillIcon.Clear();
        allGetSkill.Find("empty")?.SetActive(getSkillPool.Count == 0);
        var content = allGetSkill.Find("content") ?? allGetSkill;
        for (int k = 0; k < getSkillPool.Count; k++)
        {
            var row = selectSkillData[getSkillPool[k]];
            var icon = World.Templates.Instantiate(FrameFor(row.quality), content);
            if (icon is null) continue;
            icon.LocalScale = new Vector3(0.6f, 0.6f, 1);
            icon.LocalPosition = new Vector3(-260 + 130 * (k % 5), 260 - 150 * (k / 5), 0);
            icon.GetComponent<selectSkillShow>()?.initSkill(row, true);
            showGetSkillIcon.Add(icon);
        }
        isGetShow = true;
    }

    /// <summary>Back from the taken-skills panel to the cards (when they are up).</summary>
    public void switchToSelectUI()
    {
        allGetSkill?.SetActive(false);
        closeShowSkillInfo();
        if (IsSelecting) selectUI?.SetActive(true);
    }

    public void initShowSkillInfo(selectSkill info, Vector2 pos)
    {
        if (showSkillInfo is null || showSkillInfoNode is null) return;
        showSkillInfo.SetActive(true);
        for (int i = showSkillInfoNode.ChildCount - 1; i >= 0; i--) World.Destroy(showSkillInfoNode.GetChild(i));
        // Kept on the screen: a card is 500 high and 210 wide.
        var parent = showSkillInfoNode.Parent;
        var local = parent is null ? pos : parent.InverseTransformPoint(pos);
        local = new Vector2(Math.Clamp(local.X, -245, 245), Math.Clamp(local.Y, -370, 370));
        showSkillInfoNode.LocalPosition = new Vector3(local.X, local.Y, 0);
        var card = World.Templates.Instantiate(selectSkillPrefab, showSkillInfoNode);
        if (card is null) return;
        card.LocalScale = Vector3.One;
        card.GetComponent<selectSkillContent>()?.initSkillInfo(info, true);
    }

    public void closeShowSkillInfo()
    {
        if (showSkillInfo is null) return;
        showSkillInfo.SetActive(false);
        if (showSkillInfoNode is null) return;
        for (int i = showSkillInfoNode.ChildCount - 1; i >= 0; i--) World.Destroy(showSkillInfoNode.GetChild(i));
    }

    public string FrameFor(int quality) => skillFrame[Math.Clamp(quality - 1, 0, skillFrame.Length - 1)];
}
