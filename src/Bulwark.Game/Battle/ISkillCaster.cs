namespace Bulwark.Game.Battle;

/// <summary>
/// What the battle HUD's skill slots ask once they have taken the energy: cast the active skill
/// row <paramref name="skillId"/>, for which <paramref name="paidEnergy"/> was paid (0 for a free cast).
/// The active-skill component on the manager's skill node implements it.
/// </summary>
public interface ISkillCaster
{
    void useSkill(int skillId, int paidEnergy = 0);
}
