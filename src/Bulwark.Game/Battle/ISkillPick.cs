using Bulwark.Engine;
using Bulwark.Game.Data;

namespace Bulwark.Game.Battle;

/// <summary>
/// What the fighters and the board ask of the skill pick (the component "heroSelectSkill"): the skills
/// taken so far applied to a hero or monster being created, a kill for the pick bar, the buff
/// strengths, and the bar and the taken skills as the board snapshot stores and restores them.
/// </summary>
public interface ISkillPick
{
    /// <summary>Strength of each of the four buffs, 1 until a skill raises it.</summary>
    IReadOnlyList<float> BuffStrengths { get; }
    void setRoleAttributeForSelectSkill(roleControl role, heroInfo info);
    void setMonsterAttributeForSelectSkill(monsterControl monster);
    void setSelectSlider();

    int slierLevel { get; }
    IReadOnlyList<int> getSkillPool { get; }
    void initSliderLevel(int level);
    void getSelectSkillForRole(int skillId);
    void setSelectPool();

    /// <summary>The tutorial's hook, called with the middle card's place when the first stage's pick shows.</summary>
    Action<float, float, Node>? playSelectSkill { get; set; }
}

/// <summary>One card of the skill pick (the component "selectSkillContent"), as the tutorial presses it.</summary>
public interface ISkillCard
{
    void touchSelf();
}
