using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;

namespace Bulwark.Game.Skills;

/// <summary>
/// The kill bar and the record of skills taken in this battle, which the board snapshot stores
/// and heroes and monsters read when they are created. The cards live in heroSelectSkill.Pick,
/// what each taken skill does to a hero or a monster in heroSelectSkill.Stats.
/// </summary>
public sealed partial class heroSelectSkill : Component, ISkillPick
{
    /// <summary>The scene object this component lives on.</summary>
    public const string NodeName = SceneObjects.HeroSelectSkill;

    public const int sliderMaxLevel = 20;
    public int slierLevel;
    public int sliderCount;
    public readonly List<int> sliderCountMax = new();
    public readonly List<int> selectSkillPool = new();
    public readonly List<int> getSkillPool = new();
    public readonly List<int> skillPool = new();
    public readonly List<int> skillNum = new();
    public readonly List<float> buffAdd = new();
    IReadOnlyList<float> ISkillPick.BuffStrengths => buffAdd;
    int ISkillPick.slierLevel => slierLevel;
    IReadOnlyList<int> ISkillPick.getSkillPool => getSkillPool;
    Action<float, float, Node>? ISkillPick.playSelectSkill { get => playSelectSkill; set => playSelectSkill = value; }
    public selectSkill[] selectSkillData = [];
    public Node? roleNode, monsterNode;
    public Image? selectSkillSlider;
    public Label? levelShow;
    public manage? manage;

    protected override void Awake()
    {
        if (buffAdd.Count == 0) buffAdd.AddRange(Enumerable.Repeat(1f, 4));
        selectSkillData = Find<data>(SceneObjects.Data)?.selectSkillData ?? [];
        sliderCountMax.Clear();
        for (int i = 0; i < sliderMaxLevel; i++) sliderCountMax.Add(10 + 5 * i);
        ShowLevel();
    }

    private void ShowLevel()
    {
        if (levelShow is not null) levelShow.Text = BattleText.Int(slierLevel + 1);
    }

    private void ShowBar(float v)
    {
        if (selectSkillSlider is not null) selectSkillSlider.FillAmount = v;
    }

    public void initSliderLevel(int level)
    {
        // A saved level is untrusted: outside the bar it is brought back onto it.
        if (level < 0 || level > sliderMaxLevel) Log.Warn("SlierLevel " + BattleText.Int(level) + " is off the bar; clamped");
        slierLevel = Math.Clamp(level, 0, sliderMaxLevel);
        ShowLevel();
        ShowBar(slierLevel >= sliderMaxLevel ? 1 : 0);
    }

    /// <summary>One kill.</summary>
    public void setSelectSlider()
    {
        // Kills that land once the fight is decided (a burn, a bullet in flight) fill nothing: cards
        // over the revival offer or the end screen would stop the time that screen runs on.
        manage ??= Find<manage>(manage.NodeName);
        if (manage?.gameEnd is { ActiveSelf: true }) return;
        if (slierLevel < sliderMaxLevel && sliderCount < sliderCountMax[slierLevel])
        {
            sliderCount++;
            ShowBar(sliderCount / (float)sliderCountMax[slierLevel]);
            return;
        }
        if (slierLevel >= sliderMaxLevel)
        {
            ShowBar(1);
            return;
        }
        slierLevel++;
        sliderCount = 0;
        ShowLevel();
        ShowBar(slierLevel >= sliderMaxLevel ? 1 : 0);
        showSelectUI();
        manage ??= Find<manage>(manage.NodeName);
        manage?.closeSkillDesc();
    }

    /// <summary>Rebuilds what may be offered from the cards standing on the board.</summary>
    public void setSelectPool()
    {
        selectSkillPool.Clear();
        var cards = new List<int>();
        var levels = new List<int>();
        if (roleNode is not null)
        {
            for (int i = 0; i < roleNode.ChildCount; i++)
            {
                var m = roleNode.GetChild(i).GetComponent<roleMoudle>();
                if (m is null || cards.Contains(m.myCardId)) continue;
                cards.Add(m.myCardId);
                levels.Add(m.cardLevel);
            }
        }
        foreach (var row in selectSkillData)
        {
            if (row.isGeneral == 1) { selectSkillPool.Add(row.id); continue; }
            AddIfBelongs(row, row.belong1, row.unlockLevel1, cards, levels);
            AddIfBelongs(row, row.belong2, row.unlockLevel2, cards, levels);
            AddIfBelongs(row, row.belong3, row.unlockLevel3, cards, levels);
        }
        reduceRepeatSkill();
    }

    private void AddIfBelongs(selectSkill row, int belong, int unlock, List<int> cards, List<int> levels)
    {
        int i = cards.IndexOf(belong);
        if (i >= 0 && levels[i] >= unlock) selectSkillPool.Add(row.id);
    }

    public void reduceRepeatSkill()
    {
        if (getSkillPool.Count == 0) return;
        skillPool.Clear();
        skillNum.Clear();
        foreach (int id in getSkillPool)
        {
            int i = skillPool.IndexOf(id);
            if (i < 0) { skillPool.Add(id); skillNum.Add(1); }
            else skillNum[i]++;
        }
        for (int i = 0; i < skillPool.Count; i++)
        {
            int id = skillPool[i];
            if (!selectSkillPool.Contains(id) || id < 0 || id >= selectSkillData.Length) continue;
            int limit = selectSkillData[id].selectTime;
            if (limit != 0 && limit >= skillNum[i]) selectSkillPool.Remove(id);
        }
    }

    /// <summary>Takes a skill: recorded for the snapshot, then applied by its kind.</summary>
    public void getSelectSkillForRole(int skillId)
    {
        if (skillId < 0 || skillId >= selectSkillData.Length)
        {
            Log.Warn("未知技能: " + BattleText.Int(skillId));
            return;
        }
        getSkillPool.Add(skillId);
        isGetShow = false;
        reduceRepeatSkill();
        var row = selectSkillData[skillId];
        manage ??= Find<manage>(manage.NodeName);
        if (row.specialType <= 0) applyStatSkill(row);
        else if (row.specialType == 1) { if (manage is not null) manage.getSliverCoin += 10; }
        else if (row.specialType >= 2 && row.specialType <= 5)
        {
            int entry = row.specialType switch { 2 => 1, 3 => 2, 4 => 3, _ => 0 };
            buffAdd[entry] += 0.5f;
            manage?.initBuffRole(false);
        }
        else manage?.initBuffRole(false);
    }

    /// <summary>Every taken skill applied to a hero being created.</summary>
    public void setRoleAttributeForSelectSkill(roleControl role, heroInfo info)
    {
        for (int i = 0; i < getSkillPool.Count; i++) applySkillToRole(selectSkillData[getSkillPool[i]], role, info);
    }

    /// <summary>Every taken skill's monster part applied to a monster being created.</summary>
    public void setMonsterAttributeForSelectSkill(monsterControl monster)
    {
        for (int i = 0; i < getSkillPool.Count; i++) applySkillToMonster(selectSkillData[getSkillPool[i]], monster);
    }

    // The skill pick supplies these: the card panel, and what a stat skill does to heroes and monsters.
    partial void showSelectUI();
    partial void applyStatSkill(selectSkill row);
    partial void applySkillToRole(selectSkill row, roleControl role, heroInfo info);
    partial void applySkillToMonster(selectSkill row, monsterControl monster);
}
