/*
 * Keeps the game's title in one constant for other code.
 */
namespace Bulwark.Game;

public static class GameInfo
{
    public const string Title = "Bulwark";
}
