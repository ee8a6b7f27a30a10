using System.Globalization;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;

namespace Bulwark.Proof;

/// <summary>The headless commands that play the game.</summary>
public static class Commands
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Plays battle after battle on the store in <paramref name="dataDir"/>, printing "ready LINE" when a
    /// snapshot has been written (before it is committed) and "progress STAGE" once a stage is committed.
    /// Meant to be killed; stops by itself after <paramref name="gameSeconds"/>.
    /// </summary>
    public static int Play(string dataDir, int seed, double gameSeconds, TextWriter output)
    {
        using var s = new GameSession(dataDir, seed);
        output.WriteLine("opened");
        output.Flush();
        var d = new DevDriver();
        // The snapshot as the game wrote it this frame (the store hands back its pending values).
        d.Ready += w =>
        {
            output.WriteLine("ready " + BoardState.Stored(w.Prefs));
            output.Flush();
        };
        s.Boot();
        var data = s.World.FindComponent<data>("data")!;
        int reported = data.GetStage();
        long frames = (long)(gameSeconds * 60);
        for (long f = 0; f < frames; f++)
        {
            d.Tick(s.World);
            s.Step();
            int stage = s.Prefs.GetInt(Bulwark.Game.Data.data.StageKey, 1);
            if (stage != reported)
            {
                reported = stage;
                output.WriteLine("progress " + stage.ToString(Inv));
                output.Flush();
            }
        }
        s.Prefs.Save();
        output.WriteLine(string.Create(Inv, $"done {d.Readies} readies, {d.BattlesEnded} battles, {s.Log.ErrorCount} errors"));
        return s.Log.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays from an empty store and returns the state hash at every wave end (stage.wave hash), stopping
    /// after <paramref name="waveEnds"/> of them.
    /// </summary>
    public static List<string> WaveHashes(int seed, int waveEnds, int maxFrames = 60 * 60 * 40)
    {
        using var s = new GameSession(null, seed);
        var d = new DevDriver();
        var list = new List<string>();
        d.WaveEnded += w =>
        {
            var m = w.FindComponent<manage>("manage")!;
            list.Add(string.Create(Inv, $"{m.stage}.{m.wave} {StateHash.Of(w):x16}"));
        };
        s.Boot();
        for (int f = 0; f < maxFrames && list.Count < waveEnds; f++)
        {
            d.Tick(s.World);
            s.Step();
        }
        if (s.Log.ErrorCount > 0) throw new InvalidOperationException("errors logged: " + string.Join(" / ", s.Log.Lines().TakeLast(5)));
        return list;
    }

    /// <summary>
    /// Starts the game on an existing store, accepts the resume prompt and returns the rebuilt board,
    /// or null when the game did not come back into a resumed battle.
    /// </summary>
    public static string? ResumeBoard(string dataDir, int seed, out string? storedBefore)
    {
        using var s = new GameSession(dataDir, seed);
        storedBefore = BoardState.Stored(s.Prefs);
        // Only to accept the resume prompt: an offer placing itself would change the board being read.
        var d = new DevDriver { PlaceOffers = false };
        s.Boot();
        for (int f = 0; f < 60 * 30; f++)
        {
            if (s.World.ActiveSceneName == Bulwark.Game.Data.SceneFlow.Battle)
            {
                var board = s.World.FindComponent<gameReady>("gameReady");
                if (board is { OpeningDone: true }) return BoardState.Live(s.World);
            }
            else d.Tick(s.World);
            s.Step();
        }
        return null;
    }
}
