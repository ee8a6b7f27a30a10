using System.Numerics;
using Bulwark.Engine;

namespace Bulwark.Game.Battle;

/// <summary>
/// A board module as the fight sees it (the component "roleMoudle"): its hero units stand under its
/// second child, and a hero that changes into another is replaced through it.
/// </summary>
public interface IHeroModule
{
    void changeRole(int heroId, Vector3 pos, int layer, Node oldRole, bool isInGame);
}
