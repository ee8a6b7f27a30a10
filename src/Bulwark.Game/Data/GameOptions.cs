using Bulwark.Engine;

namespace Bulwark.Game.Data;

/// <summary>The options one game was started with (the host's command line, the proof drivers), kept on its world.</summary>
public sealed class GameOptions
{
    /// <summary>Developer aid: fill the board from the offers whenever it comes up.</summary>
    public bool AutoPlace { get; set; }

    public static GameOptions Of(World world) => world.Services.Get<GameOptions>();
}
