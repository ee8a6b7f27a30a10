using Bulwark.Engine;

namespace Bulwark.Game.Battle;

/// <summary>
/// A board module as the fight sees it (the component "roleMoudle"): the node its hero units stand under.
/// </summary>
public interface IHeroModule
{
    Node roleNode { get; }
}
