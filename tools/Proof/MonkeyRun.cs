/*
 * Plays one seeded storm: the monkey acts, the session steps one frame, and Invariants judges the
 * state that results. The loop ends when enough events were sent or at the first broken rule, and
 * the counts gathered so far are returned either way. The same seed goes to both the world and the
 * monkey.
 */
namespace Bulwark.Proof;

/// <summary>A monkey storm on a fresh game, the invariants checked after every frame.</summary>
public static class MonkeyRun
{
    public sealed record Result(long Events, int Frames, string? Broken, int MaxNodes, int StageReached, int Battles, int LowestStage = 0, int HighestStage = 0)
    {
        /// <summary>The distinct stages the storm's battles were fought at.</summary>
        public IReadOnlySet<int> Stages { get; init; } = new HashSet<int>();
    }

    /// <summary>Runs until <paramref name="events"/> pointer events were sent or a rule broke.</summary>
    public static Result Run(int seed, long events, string? dataDir = null, Action<string>? progress = null, string storeSeed = StoreSeeds.Fresh)
    {
        using var s = new GameSession(dataDir, seed, storeSeed: storeSeed);
        // The autoplayer places what it wants itself.
        Bulwark.Game.Data.GameOptions.Of(s.World).AutoPlace = false;
        var monkey = new Monkey(seed);
        var rules = new Invariants();
        s.Boot();
        string? broken = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The lowest stage starts at the largest int so that the first battle replaces it; with no
        // battle the result gives 0 instead.
        int battles = 0, lowest = int.MaxValue, highest = 0;
        var stages = new HashSet<int>();
        string? last = null;
        // For 2500 events the step is 1000, the larger of 1000 and 125, so progress is told at
        // about 1000 and 2000.
        long step = Math.Max(1000, events / 20), nextReport = step;
        // Idle frames and the autoplayer's frames add no events, so a run takes more frames than
        // events.
        while (monkey.Events < events)
        {
            monkey.Tick(s.World);
            s.Step();
            // A battle is counted when the scene name changes to Battle, not on each frame spent
            // there.
            if (s.World.ActiveSceneName != last)
            {
                if (s.World.ActiveSceneName == Bulwark.Game.Data.SceneFlow.Battle)
                {
                    battles++;
                    int fought = s.World.FindComponent<Bulwark.Game.Data.data>("data")?.selectStage ?? 0;
                    lowest = Math.Min(lowest, fought);
                    stages.Add(fought);
                    highest = Math.Max(highest, fought);
                }
                last = s.World.ActiveSceneName;
            }
            broken = rules.Check(s.World);
            if (broken is not null)
            {
                broken = $"frame {monkey.Frames} ({s.World.ActiveSceneName}): {broken}; last input {monkey.Recent}";
                break;
            }
            if (monkey.Events >= nextReport)
            {
                nextReport += step;
                progress?.Invoke($"{monkey.Events} events, {monkey.Frames} frames, {clock.Elapsed.TotalSeconds:0}s, scene {s.World.ActiveSceneName}, {battles} battles, max {rules.MaxNodes} objects");
            }
        }
        var stage = s.World.FindComponent<Bulwark.Game.Data.data>("data")?.GetStage() ?? 0;
        return new Result(monkey.Events, monkey.Frames, broken, rules.MaxNodes, stage, battles, battles > 0 ? lowest : 0, highest) { Stages = stages };
    }
}
