namespace Bulwark.Game.Hub;

/// <summary>The hub lesson that runs at a hub start.</summary>
public enum MenuLesson { None, Weapon, Team, Up }

/// <summary>
/// What a hub start does with the lessons: which one runs, which flags are written, and whether the
/// team and growth tabs show unlocked now.
/// </summary>
public readonly record struct LessonPlan(MenuLesson Run, bool WriteWeapon, bool WriteTeam, bool WriteUp, bool TeamUnlocked, bool UpUnlocked);

/// <summary>
/// When the hub's lessons run. Each lesson runs the first time the player comes back to the hub
/// having reached its stage (2 chest and equipment, 3 team, 4 growth), and its flag is written
/// when it starts. A save already past a lesson's stage (from before the lessons) gets that flag
/// written and its tab unlocked without the lesson, so no tab stays grey for good.
/// </summary>
public static class LessonRules
{
    public const int WeaponStage = 2, TeamStage = 3, UpStage = 4;

    public static LessonPlan Plan(int recordStage, bool weapon, bool team, bool up)
    {
        var run = recordStage == WeaponStage && !weapon ? MenuLesson.Weapon
            : recordStage == TeamStage && !team ? MenuLesson.Team
            : recordStage == UpStage && !up ? MenuLesson.Up
            : MenuLesson.None;
        bool pastTeam = recordStage > TeamStage && !team;
        bool pastUp = recordStage > UpStage && !up;
        return new LessonPlan(
            run,
            WriteWeapon: !weapon && (run == MenuLesson.Weapon || recordStage > WeaponStage),
            WriteTeam: run == MenuLesson.Team || pastTeam,
            WriteUp: run == MenuLesson.Up || pastUp,
            // A running lesson unlocks its own tab when its icon lands.
            TeamUnlocked: team || pastTeam,
            UpUnlocked: up || pastUp);
    }
}
