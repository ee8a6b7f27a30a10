using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Battle.Rules;
using Bulwark.Game.Data;

namespace Bulwark.Game.Presentation.Demo;

/// <summary>
/// The lobby demo's effect pool ("GameSimulator"): the same pools by name as the battle's effect
/// layer, for the projectiles and hits of the demo heroes. Effects made outside a battle hand
/// themselves back here; their hits and areas damage nothing.
/// </summary>
public sealed class GameSimulator : Component, IEffectHost
{
    public const string NodeName = SceneObjects.GameSimulator;

    public Node effectNode = null!, effectTempNode = null!;
    public readonly List<string> poolName = new();
    public readonly List<Queue<Node>> effectPool = new();
    public int poolNum = 5;

    private int returned;

    /// <summary>Effect objects made so far (pools stop growing once warm).</summary>
    public int CreatedEffects { get; private set; }

    public int ReturnedEffects => returned;

    public int creatEffectPool(string effectName)
    {
        int id = poolName.IndexOf(effectName);
        if (id >= 0) return id;
        var q = new Queue<Node>();
        for (int i = 0; i < poolNum; i++)
        {
            var n = NewEffect(effectName, effectTempNode);
            if (n is null) break;
            n.SetActive(false);
            q.Enqueue(n);
        }
        effectPool.Add(q);
        poolName.Add(effectName);
        return poolName.Count - 1;
    }

    private Node? NewEffect(string name, Node? parent)
    {
        var n = BattleSimulator.Inert(World, () => World.Templates.Instantiate("gamePrefab/effect/" + name, parent));
        if (n is not null) CreatedEffects++;
        return n;
    }

    public Node? getEffect(int poolId, string effectName)
    {
        if (poolId < 0 || poolId >= effectPool.Count) poolId = creatEffectPool(effectName);
        var q = effectPool[poolId];
        while (q.Count > 0)
        {
            var n = q.Dequeue();
            if (!Node.Alive(n)) continue;
            n.SetActive(true);
            return n;
        }
        return NewEffect(poolName[poolId], effectTempNode);
    }

    public void toEffectPool(Node eff, int poolId)
    {
        if (!Node.Alive(eff) || poolId < 0 || poolId >= effectPool.Count) return;
        eff.SetParent(effectTempNode, false);
        eff.SetActive(false);
        effectPool[poolId].Enqueue(eff);
        returned++;
    }

    public void showEffectEx(string effectName, Vector3 pos, float BS)
    {
        if (string.IsNullOrEmpty(effectName)) return;
        int id = creatEffectPool(effectName);
        var e = getEffect(id, effectName);
        if (e is null) return;
        e.SetParent(effectNode, false);
        var sk = effect.SkeletonOf(e);
        if (sk is not null) sk.SortingOrder = DemoRules.EffectOrder;
        e.Position = new Vector3(pos.X, pos.Y, 0);
        e.GetComponent<effect>()?.initExForShow(id, BS);
    }

    /// <summary>A star's fragments fly out as in a battle, harmless.</summary>
    public void divisionEffect(heroInfo info, int harm, float CT, float CTH, Vector3 pos, Vector2 direct, int passNum, float bulletScale, HitEffects effects)
    {
        if (string.IsNullOrEmpty(info.flyEffect) || info.flyNum <= 0) return;
        int id = creatEffectPool(info.flyEffect);
        int step = 360 / info.flyNum;
        for (int k = 1; k <= info.flyNum; k++)
        {
            var e = getEffect(id, info.flyEffect);
            if (e is null) continue;
            e.SetParent(effectNode, false);
            e.Position = pos;
            var sk = effect.SkeletonOf(e);
            if (sk is not null) sk.SortingOrder = DemoRules.EffectOrder;
            e.GetComponent<effect>()?.initEffectForDivision(info, 0, 0, 0, id, passNum, bulletScale, k * step, direct, effects);
        }
    }

    // The demo deals no damage: an area hit only shows.
    public void rangeHarmForHero(Node aimMonster, int harm, float CT, float CTH, int range, HitEffects effects) { }

    public void rangeHarmForHeroA8(Vector3 aPos, int harm, float CT, float CTH, int range, HitEffects effects) { }

    /// <summary>Idle effects of a pool (tests watch the pool warm up and refill).</summary>
    public int PoolSize(int poolId) => poolId >= 0 && poolId < effectPool.Count ? effectPool[poolId].Count : 0;
}
