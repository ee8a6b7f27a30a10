/*
 * Turns a skill row's numeric fields into stat changes on heroes and monsters. A fresh pick enters
 * through applyStatSkill, which reaches units already on the field: the monsters when pointType is
 * 5, otherwise the heroes. Units created later have the taken rows replayed on them one by one
 * through applySkillToRole and applySkillToMonster. Both routes end in setRoleSkillType or
 * setMonsterSkillType, so an edit there changes picks and newly created units alike.
 */
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;

namespace Bulwark.Game.Skills;

/// <summary>One stat change a picked skill makes to a hero: the kind of <see cref="roleControl.addRoleBattleData"/> and its values.</summary>
public readonly record struct StatChange(int Kind, int IntValue, float FloatValue);

/// <summary>How a taken skill changes heroes and monsters.</summary>
public sealed partial class heroSelectSkill
{
    /// <summary>
    /// Scratch list refilled by each setRoleSkillType call; its contents hold only until the next
    /// hero is handled.
    /// </summary>
    private readonly List<StatChange> changes = new();
    private readonly List<Node> livingMonsters = new();

    /// <summary>The hero changes of a row, each positive field in the fixed order.</summary>
    public static void RoleChanges(selectSkill row, List<StatChange> into)
    {
        // Clearing first lets one list serve many heroes. Zero or negative fields add nothing;
        // percentages become fractions (attackF 15 gives kind 2 with 0.15), while counts such as
        // bulletNum travel whole in IntValue.
        into.Clear();
        if (row.attackF > 0) into.Add(new StatChange(2, 0, row.attackF / 100f));
        if (row.attackSpeedF > 0) into.Add(new StatChange(5, 0, row.attackSpeedF / 100f));
        if (row.HPF > 0) into.Add(new StatChange(4, 0, row.HPF / 100f));
        if (row.armorF > 0) into.Add(new StatChange(7, 0, row.armorF / 100f));
        if (row.criticalF > 0) into.Add(new StatChange(8, 0, row.criticalF / 100f));
        if (row.criticalHarmF > 0) into.Add(new StatChange(9, 0, row.criticalHarmF / 100f));
        if (row.bulletNum > 0) into.Add(new StatChange(10, row.bulletNum, 0));
        if (row.passNum > 0) into.Add(new StatChange(11, row.passNum, 0));
        if (row.bulletRange > 0) into.Add(new StatChange(12, 0, row.bulletRange / 100f));
        if (row.range > 0) into.Add(new StatChange(14, 0, row.range / 100f));
        if (row.moveSpeedC > 0) into.Add(new StatChange(15, row.moveSpeedC, 0));
        // Only the kind is sent; the size of dizzy is not passed on.
        if (row.dizzy > 0) into.Add(new StatChange(16, 0, 0));
        if (row.effectPer > 0) into.Add(new StatChange(17, 0, row.effectPer / 100f));
        if (row.duration > 0) into.Add(new StatChange(18, row.duration, 0));
    }

    /// <summary>Whether a row's hero part reaches this hero: everyone, a class, or named families.</summary>
    public static bool AppliesTo(selectSkill row, heroInfo info) => row.pointType switch
    {
        1 => true,
        2 => info.heroType == 1,
        3 => info.heroType == 2,
        4 => info.heroType == 3,
        6 => Named(row, info.folder),
        _ => false,
    };

    /// <summary>
    /// The length test keeps a hero with an empty folder from matching a blank pointHero slot.
    /// </summary>
    private static bool Named(selectSkill row, string folder)
        => folder.Length > 0 && (folder == row.pointHero1 || folder == row.pointHero2 || folder == row.pointHero3 || folder == row.pointHero4 || folder == row.pointHero5);

    /// <summary>Applies a row's hero part; true when at least one field changed the hero.</summary>
    public bool setRoleSkillType(roleControl role, heroInfo info, selectSkill row, bool isShowEffect)
    {
        if (!AppliesTo(row, info)) return false;
        RoleChanges(row, changes);
        for (int i = 0; i < changes.Count; i++)
        {
            var c = changes[i];
            // The 0 stands where heroSkillUse passes a buff's delay; a picked skill has no such
            // length.
            role.addRoleBattleData(c.Kind, c.IntValue, c.FloatValue, 0, false);
        }
        if (changes.Count > 0 && isShowEffect) role.showSelectSkillEffect();
        return changes.Count > 0;
    }

    /// <summary>Applies a row's monster part for good (no time limit).</summary>
    public static void setMonsterSkillType(monsterControl monster, selectSkill row)
    {
        // Monster amounts are handed over as they stand in the row, not divided by 100 as the hero
        // percentages are.
        if (row.attackE > 0) monster.changeHarm(row.attackE, 0);
        if (row.moveSpeedE > 0) monster.changeSpeed(false, row.moveSpeedE, 0);
        if (row.HPE > 0) monster.changeHP(row.HPE);
        if (row.armorE > 0) monster.changeArmor(row.armorE, 0);
    }

    partial void applyStatSkill(selectSkill row)
    {
        // An unknown pointType also takes the hero branch, where AppliesTo then turns every hero
        // away.
        if (row.pointType != 5)
        {
            game ??= Find<game>(game.NodeName);
            if (game is null) return;
            for (int i = 0; i < game.role.Count; i++)
            {
                var u = game.role[i];
                // The list can still hold destroyed nodes, so each is checked before its component
                // is read.
                var rc = Node.Alive(u) ? u.GetComponent<roleControl>() : null;
                if (rc?.roleInfo is null) continue;
                setRoleSkillType(rc, rc.roleInfo, row, true);
            }
            return;
        }
        if (monsterNode is null) return;
        livingMonsters.Clear();
        // Copied first, so a monster leaving the parent while changes are applied cannot disturb
        // the loop.
        for (int i = 0; i < monsterNode.ChildCount; i++) livingMonsters.Add(monsterNode.GetChild(i));
        foreach (var m in livingMonsters)
        {
            var mc = m.GetComponent<monsterControl>();
            if (mc?.monsterInfo is null || mc.HP <= 0) continue;
            setMonsterSkillType(mc, row);
        }
    }

    /// <summary>
    /// Passing false keeps the pick effect from playing on a hero that is just being created.
    /// </summary>
    partial void applySkillToRole(selectSkill row, roleControl role, heroInfo info) => setRoleSkillType(role, info, row, false);

    partial void applySkillToMonster(selectSkill row, monsterControl monster) => setMonsterSkillType(monster, row);
}
