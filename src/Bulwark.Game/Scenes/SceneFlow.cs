using System.Runtime.CompilerServices;
using Bulwark.Engine;

namespace Bulwark.Game.Scenes;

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

    private sealed class Pending { public string? Target; }
    private static readonly ConditionalWeakTable<World, Pending> pending = new();

    /// <summary>Asks for a scene change; returns false for a scene nobody registered.</summary>
    public static bool GoTo(World world, string scene)
    {
        if (!world.Scenes.Has(scene))
        {
            world.Log.Error("scene not found: " + scene);
            return false;
        }
        if (!world.Scenes.Has(Loading)) return world.Scenes.Load(scene);
        pending.GetOrCreateValue(world).Target = scene;
        return world.Scenes.Load(Loading);
    }

    /// <summary>Starts the game over from its first scene, which then decides where to go.</summary>
    public static bool Restart(World world)
    {
        pending.GetOrCreateValue(world).Target = null;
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
        var p = pending.GetOrCreateValue(world);
        var t = p.Target;
        p.Target = null;
        return t;
    }
}
