using Bulwark.Engine;

namespace Bulwark.Game.Data;

/// <summary>
/// Every scene change goes through the loading screen: callers name the scene they want, the
/// loading scene reads it and loads it in the background. Without a loading scene (some tests)
/// the target loads directly.
/// </summary>
public static class SceneFlow
{
    public const string Loading = "loading";
    public const string Main = "main";
    public const string Battle = "battle";

    // The scene asked for, kept on the world until the loading screen takes it.
    private sealed class Pending { public string? Target; }

    /// <summary>Asks for a scene change; returns false for a scene nobody registered.</summary>
    public static bool GoTo(World world, string scene)
    {
        if (!world.Scenes.Has(scene))
        {
            world.Log.Error("scene not found: " + scene);
            return false;
        }
        if (!world.Scenes.Has(Loading)) return world.Scenes.Load(scene);
        world.Services.Get<Pending>().Target = scene;
        return world.Scenes.Load(Loading);
    }

    /// <summary>Starts the game over from its first scene, which then decides where to go.</summary>
    public static bool Restart(World world)
    {
        world.Services.Get<Pending>().Target = null;
        if (!world.Scenes.Has(Loading))
        {
            world.Log.Error("scene not found: " + Loading);
            return false;
        }
        return world.Scenes.Load(Loading);
    }

    /// <summary>The scene the loading screen should load next, taken once; null on the very first start.</summary>
    public static string? TakeTarget(World world)
    {
        var p = world.Services.Get<Pending>();
        var t = p.Target;
        p.Target = null;
        return t;
    }
}
