namespace Bulwark.Game.Battle;

/// <summary>
/// What the battle HUD's skill slots ask once they have taken the energy: cast the active skill
/// row <paramref name="skillId"/>. The active-skill component on the manager's skill node implements it.
/// </summary>
public interface ISkillCaster
{
    void useSkill(int skillId);
}
