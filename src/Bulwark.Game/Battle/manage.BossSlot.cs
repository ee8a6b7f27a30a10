using Bulwark.Game.Data;
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Bosses;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Battle;

/// <summary>
/// The boss skill slot: a boss opens a window, the normal skill bar slides away and a special
/// button slides in; pressing it (with energy above its cost) answers the boss. Also the HUD's
/// hiding during a boss entrance and the caption shown while a boss skill runs.
/// </summary>
public sealed partial class manage
{
    public monsterControl? boss;
    public int bossSkillId;
    public bool isBossSkillMode;
    public Node? specillSkillNode, specillFrame;
    public Image? specillSkillIcon;
    public Node? bossCover;
    public Label? bossTips;
    public Node? gameSlider, topNode, skillButtonNode;
    /// <summary>Objects the player must touch show their pointer hints while this is set.</summary>
    public bool needHelp = true;
    /// <summary>The special group's own energy readout (the bar it replaces is out of sight).</summary>
    public Image? specialEnergyFill;
    public Label? specialEnergyText;

    /// <summary>Rest and hidden places of the three sliding groups (local to the interface root).</summary>
    public Vector2 skillNodeShown, skillNodeHidden, specialShown, specialHidden, frameShown, frameHidden;

    private Routine? barSlide, specialSlide, frameSlide;

    /// <summary>A boss opens its window: the slot answers this boss with its own icon and cost.</summary>
    public void initBossSkill(int id, monsterControl bossObj)
    {
        boss = bossObj;
        bossSkillId = id;
        if (specillSkillIcon is not null) specillSkillIcon.Sprite = GameArt.Icon(World, BossRules.SkillIcon(id));
        // The slot's cost sits after the three team slots; each boss window sets its own.
        while (useSkillCost.Count < BossRules.BossSlot) useSkillCost.Add(0);
        int cost = BossRules.SkillCost(id);
        if (useSkillCost.Count == BossRules.BossSlot) useSkillCost.Add(cost);
        else useSkillCost[BossRules.BossSlot] = cost;
        if (heroSkillCover[BossRules.BossSlot]?.Parent?.Find("costLabel")?.GetComponent<Label>() is { } label)
            label.Text = BattleText.Int(cost);
        intSkillShow();
    }

    /// <summary>The boss slot's cost, or -1 while no boss window has opened in this battle.</summary>
    public int BossSkillCost => useSkillCost.Count > BossRules.BossSlot ? useSkillCost[BossRules.BossSlot] : -1;

    public bool BossSlotCovered => BossSkillCost < 0 || !BossRules.SlotOpen(BossSkillCost, skillEnergy);

    /// <summary>The special button.</summary>
    public void useBossSkill()
    {
        if (BossSlotCovered) return;
        // A boss that died or went meanwhile is not answered, and costs nothing.
        if (boss is null || !Alive(boss) || boss.HP <= 0 || boss.state == monsterState.dead) return;
        // No spear to launch, or one already in flight: nothing happens and nothing is spent.
        if (bossSkillId == 9 && (boss is not bossNine nine || nine.spearIsFly())) return;
        voice?.PlayTouch();
        skillEnergy -= BossSkillCost;
        ShowEnergy();
        intSkillShow();
        switch (bossSkillId)
        {
            case 1:
                (boss as bossOne)?.kickBoss();
                voice?.playUseSkillAudio("boss1", 0, 0);
                switchSkill();
                break;
            case 5:
                (boss as bossFive)?.endSkill();
                voice?.playUseSkillAudio("boss5", 0, 0);
                switchSkill();
                break;
            case 9:
                // The slot stays: a spear that misses comes back to be launched again.
                (boss as bossNine)?.setSpearFly();
                voice?.playUseSkillAudio("boss9", 0, 0);
                break;
        }
    }

    public void switchSkill()
    {
        isBossSkillMode = !isBossSkillMode;
        if (isBossSkillMode)
        {
            skillDescButtonNode?.SetActive(false);
            closeSkillDesc();
            barSlide = Slide(barSlide, skillNode, skillNodeHidden, 0);
            specialSlide = Slide(specialSlide, specillSkillNode, specialShown, BossRules.SlideDelay, Visibility.ShowAtStart);
        }
        else
        {
            skillDescButtonNode?.SetActive(true);
            specialSlide = Slide(specialSlide, specillSkillNode, specialHidden, 0, Visibility.HideAtEnd);
            barSlide = Slide(barSlide, skillNode, skillNodeShown, BossRules.SlideDelay);
        }
    }

    public void switchSkillFrame()
    {
        isBossSkillMode = !isBossSkillMode;
        if (isBossSkillMode)
        {
            skillDescButtonNode?.SetActive(false);
            closeSkillDesc();
            barSlide = Slide(barSlide, skillNode, skillNodeHidden, 0);
            frameSlide = Slide(frameSlide, specillFrame, frameShown, BossRules.SlideDelay, Visibility.ShowAtStart);
        }
        else
        {
            skillDescButtonNode?.SetActive(true);
            frameSlide = Slide(frameSlide, specillFrame, frameHidden, 0, Visibility.HideAtEnd);
            barSlide = Slide(barSlide, skillNode, skillNodeShown, BossRules.SlideDelay);
        }
    }

    /// <summary>The special group and frame are switched off while out of sight, so nothing there takes a tap.</summary>
    private enum Visibility : byte { Keep, ShowAtStart, HideAtEnd }

    private Routine? Slide(Routine? running, Node? n, Vector2 to, float delay, Visibility vis = Visibility.Keep)
    {
        // A newer slide of the same group wins over one still under way.
        StopRoutine(running);
        if (n is null) return null;
        return StartRoutine(SlideRoutine(n, to, delay, vis));
    }

    private IEnumerator SlideRoutine(Node n, Vector2 to, float delay, Visibility vis)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        if (vis == Visibility.ShowAtStart && Node.Alive(n)) n.SetActive(true);
        var from = n.LocalPosition.XY();
        float t = 0;
        while (t < BossRules.SlideTime)
        {
            if (!Node.Alive(n)) yield break;
            n.LocalPosition = new Vector3(BossRules.SlidePoint(from, to, t, BossRules.SlideTime), 0);
            yield return null;
            t += Time.DeltaTime;
        }
        if (!Node.Alive(n)) yield break;
        n.LocalPosition = new Vector3(to, 0);
        if (vis == Visibility.HideAtEnd) n.SetActive(false);
    }

    /// <summary>The boss entrance: the HUD goes and energy stops until the boss is on the field.</summary>
    public void openBossApear()
    {
        isSkillBegin = false;
        gameSlider?.SetActive(false);
        topNode?.SetActive(false);
        skillButtonNode?.SetActive(false);
    }

    public void closeBossApear()
    {
        gameSlider?.SetActive(true);
        topNode?.SetActive(true);
        skillButtonNode?.SetActive(true);
        isSkillBegin = true;
    }

    public void setBossCover(string tips)
    {
        if (bossTips is not null) bossTips.Text = World.T(tips);
        bossCover?.SetActive(true);
    }

    public void removeBossCover()
    {
        if (bossTips is not null) bossTips.Text = "";
        bossCover?.SetActive(false);
    }

    /// <summary>
    /// A revival refights the wave from the board: no boss state may outlive it. The slot goes
    /// back to normal mode, heroes held in ice are let go, and the caption goes.
    /// </summary>
    public void clearBossState()
    {
        isBossSkillMode = false;
        skillDescButtonNode?.SetActive(true);
        specialSlide = Slide(specialSlide, specillSkillNode, specialHidden, 0, Visibility.HideAtEnd);
        frameSlide = Slide(frameSlide, specillFrame, frameHidden, 0, Visibility.HideAtEnd);
        barSlide = Slide(barSlide, skillNode, skillNodeShown, BossRules.SlideDelay);
        removeBossCover();
        boss = null;
        bossSkillId = 0;
        if (game is not null)
        {
            FreezeEffect.releaseAll(game);
            BossTen.liftAll(game);
        }
    }

    protected override void LateUpdate()
    {
        // The special group carries its own energy readout; it mirrors the bar it replaces.
        if (specillSkillNode is not { ActiveInHierarchy: true }) return;
        if (specialEnergyFill is not null && skillSlider is not null) specialEnergyFill.FillAmount = skillSlider.FillAmount;
        if (specialEnergyText is not null && energyShow is not null) specialEnergyText.Text = energyShow.Text;
    }
}
