using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle.Rules;
using Bulwark.Game.Data;

namespace Bulwark.Game.Battle;

/// <summary>
/// What an effect object talks to once it has flown or shown: the battle's effect layer ("game"),
/// or outside a battle the lobby demo's pool, where nothing takes damage.
/// </summary>
public interface IEffectHost
{
    void toEffectPool(Node eff, int poolId);

    void showEffectEx(string effectName, Vector3 pos, float BS);

    void divisionEffect(heroInfo info, int harm, float CT, float CTH, Vector3 pos, Vector2 direct, int passNum, float bulletScale, HitEffects effects);

    void rangeHarmForHero(Node aimMonster, int harm, float CT, float CTH, int range, HitEffects effects);

    void rangeHarmForHeroA8(Vector3 aPos, int harm, float CT, float CTH, int range, HitEffects effects);

    /// <summary>Effects handed back so far (the pool's debug lines count them).</summary>
    int ReturnedEffects { get; }
}
