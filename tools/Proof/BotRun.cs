using Bulwark.AutoPlay;
using Bulwark.Engine;

namespace Bulwark.Proof;

/// <summary>Steps a session with the autoplayer looking at every frame.</summary>
public static class BotRun
{
    /// <summary>Plays until <paramref name="done"/> holds (checked before each frame); false when the frames ran out.</summary>
    public static bool Until(GameSession s, AutoPlayer bot, Func<World, bool> done, int maxFrames, Action<World>? everyFrame = null)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            if (done(s.World)) return true;
            bot.Tick(s.World);
            s.Step();
            everyFrame?.Invoke(s.World);
        }
        return done(s.World);
    }
}
