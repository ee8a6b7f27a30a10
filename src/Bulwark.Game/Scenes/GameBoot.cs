using Bulwark.Engine;
using Bulwark.Game.Audio;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;

namespace Bulwark.Game.Scenes;

/// <summary>
/// The game's one start-up entry. The host parses the tables (a broken table stops start-up
/// there), then calls <see cref="Start"/>; it polls <see cref="QuitRequested"/> each frame and,
/// on quitting, commits the store.
/// </summary>
public static class GameBoot
{
    // Kept on the world: whether it was prepared, and whether its quit button was pressed.
    private sealed class Flags { public bool Quit; public bool Prepared; }

    /// <summary>
    /// Creates the persistent objects ("data", "battleData", "voice", "help", "storeNotice"), registers the
    /// sound bank and the scenes "loading" and "main", then calls <paramref name="registerMore"/>
    /// (where the battle scene and its templates are added). Calling it again does nothing.
    /// </summary>
    public static void Prepare(World world, ConfigTables tables, Action<World>? registerMore = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(tables);
        var f = world.Services.Get<Flags>();
        if (f.Prepared) return;
        f.Prepared = true;

        SoundBank.Register(world.Clips);
        // The rules never read a table's text, so the English copy serves the whole game.
        var language = Language.Of(world);
        language.Begin(world, tables);
        ConfigSource.Provide(world, language.Tables ?? tables);
        world.CreateNode(data.NodeName).AddComponent<data>();
        world.CreateNode(battleData.NodeName).AddComponent<battleData>();
        voice.Create(world);
        help.Create(world);
        storeNotice.Create(world);
        world.ButtonPressSound = () => voice.Of(world)?.PlayTouch();

        LoadingScene.Register(world);
        HubScene.Register(world);
        Hub.Team.TeamScreens.Register(world);
        Hub.Shop.ShopScreen.Register(world);
        Hub.Equipment.EquipmentScreen.Register(world);
        registerMore?.Invoke(world);
    }

    /// <summary>Prepares the world and opens the first scene, "loading", at once.</summary>
    public static void Start(World world, ConfigTables tables, Action<World>? registerMore = null)
    {
        Prepare(world, tables, registerMore);
        world.Scenes.LoadNow(SceneFlow.Loading);
    }

    /// <summary>Prepares the world and opens a named scene directly (the host's --scene option).</summary>
    public static bool StartAt(World world, ConfigTables tables, string scene, Action<World>? registerMore = null)
    {
        Prepare(world, tables, registerMore);
        return world.Scenes.LoadNow(scene);
    }

    /// <summary>
    /// Erases every stored value and brings each persistent object back to what a fresh install holds
    /// in memory. The caller starts the game over from its first scene.
    /// </summary>
    public static void EraseAllData(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The language is how the player reads the game, not progress: erasing keeps it.
        string? language = world.Prefs.HasKey(Language.StoreKey) ? world.Prefs.GetString(Language.StoreKey) : null;
        var d = world.FindComponent<data>(data.NodeName);
        if (d is not null) d.ClearAllData();
        else
        {
            world.Prefs.DeleteAll();
            world.Prefs.Save();
        }
        // A new game is taught again.
        world.FindComponent<help>(help.NodeName)?.ClearAll();
        world.FindComponent<battleData>(battleData.NodeName)?.ReloadFromStore();
        voice.Of(world)?.ReloadVolumes();
        if (language is not null) world.Prefs.SetString(Language.StoreKey, language);
        world.Prefs.Save();
    }

    /// <summary>The quit button: commits everything at once and asks the host to close.</summary>
    public static void RequestQuit(World world)
    {
        world.Prefs.Save();
        world.Services.Get<Flags>().Quit = true;
    }

    public static bool QuitRequested(World world) => world.Services.Find<Flags>() is { Quit: true };
}
