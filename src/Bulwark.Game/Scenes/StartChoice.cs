namespace Bulwark.Game.Scenes;

/// <summary>
/// Where the game's first scene sends a player. Only someone who has never won a stage and never
/// seen a battle through to its end meets the first battle again; any sign of progress in the store
/// opens the hub, so playing twice never drops a seasoned player back on stage 1.
/// </summary>
public static class StartChoice
{
    /// <summary>The stage a fresh store starts on.</summary>
    public const int FirstStage = 1;

    /// <summary>The wave a fresh store starts on.</summary>
    public const int FirstWave = 1;

    /// <param name="interrupted">a battle was left unfinished and can be resumed from the hub</param>
    /// <param name="helpKey">the board introduction's stored progress (0: never started)</param>
    /// <param name="storedStage">the furthest stage unlocked</param>
    /// <param name="storedWave">the furthest wave reached on that stage</param>
    /// <param name="battleFinished">some battle has reached its end screen, won or lost</param>
    public static bool OpensFirstBattle(bool interrupted, int helpKey, int storedStage, int storedWave, bool battleFinished) =>
        !interrupted && helpKey == 0 && storedStage <= FirstStage && storedWave <= FirstWave && !battleFinished;
}
