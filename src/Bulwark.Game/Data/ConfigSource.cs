using Bulwark.Engine;

namespace Bulwark.Game.Data;

/// <summary>
/// Hands the parsed config tables to the <see cref="data"/> object of one world. The host parses the
/// tables first (<see cref="ConfigTables.LoadDirectory"/>, so a broken table stops start-up with its
/// message), calls <see cref="Provide"/>, and only then creates the "data" object, whose Awake takes them.
/// Kept on the world, so that tests running side by side never share tables.
/// </summary>
public static class ConfigSource
{
    public static void Provide(World world, ConfigTables tables)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(tables);
        world.Services.Set(tables);
    }

    public static ConfigTables? For(World world) => world.Services.Find<ConfigTables>();
}

/// <summary>
/// The rewarded-advertisement service behind <c>data.ShowAd</c>. It calls <c>onResult</c> once:
/// true when the advertisement was watched to the end, false otherwise.
/// </summary>
public interface IAdService
{
    void ShowRewarded(Action<bool> onResult);
}

/// <summary>Counts every advertisement as watched at once.</summary>
public sealed class ImmediateAdService : IAdService
{
    public static readonly ImmediateAdService Instance = new();

    public void ShowRewarded(Action<bool> onResult) => onResult(true);
}

/// <summary>What the hub object "main" shows of the currencies; <c>data</c> tells it about changes.</summary>
public interface ICurrencyView
{
    void initCoin(int coin);
    void initDiamond(int diamond);
}
