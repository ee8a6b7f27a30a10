using System.Numerics;
using Bulwark.Engine;

namespace Bulwark.Game.Battle;

/// <summary>
/// A board module as the fight sees it (the component "roleMoudle"): the node its hero units stand
/// under, and a hero that changes into another is replaced through it.
/// </summary>
public interface IHeroModule
{
    Node roleNode { get; }
    void changeRole(int heroId, Vector3 pos, int layer, Node oldRole, bool isInGame);
}
