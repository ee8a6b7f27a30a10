using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle.Rules;
using Bulwark.Game.Data;

namespace Bulwark.Game.Battle;

/// <summary>
/// The effect layer of the battle: pools of effect objects by name, the wave's hero list with
/// alive flags, targeting for heroes and monsters, area damage and defeat detection.
/// </summary>
public sealed class game : Component, IEffectHost
{
    /// <summary>The scene object this component lives on.</summary>
    public const string NodeName = SceneObjects.Game;

    public Node roleNode = null!, monsterNode = null!, effectNode = null!, effectTempNode = null!;
    public readonly List<Node> role = new();
    public readonly List<bool> isLive = new();
    public readonly List<List<Node>> monsterList = new();
    public bool isLose;
    public readonly List<string> poolName = new();
    public readonly List<Queue<Node>> effectPool = new();
    public int poolNum = 5;
    public Camera uiCamera = null!;
    public manage? manage;

    private readonly Dictionary<string, int> poolIndex = new(StringComparer.Ordinal);
    private readonly List<List<Node>> snapshots = new();
    private int snapshotDepth;
    private int returned;

    /// <summary>Objects created for pools since the scene began (they stop growing once warm).</summary>
    public int CreatedEffects { get; private set; }

    protected override void Awake()
    {
        uiCamera = World.Cameras.First;
    }

    protected override void Start()
    {
        manage ??= Find<manage>(manage.NodeName);
    }

    // ---------------------------------------------------------------- pools

    // Per pool: objects made for it, and the most out of it at once so far.
    private readonly List<int> poolMade = new(), poolPeak = new();

    /// <summary>Share above a pool's busiest moment so far that a wave's start makes ready.</summary>
    public const float PoolHeadroom = 0.25f;

    public int creatEffectPool(string effectName)
    {
        if (poolIndex.TryGetValue(effectName, out int id)) return id;
        id = poolName.Count;
        poolName.Add(effectName);
        var q = new Queue<Node>();
        effectPool.Add(q);
        poolMade.Add(0);
        poolPeak.Add(0);
        poolIndex[effectName] = id;
        Fill(id, poolNum);
        return id;
    }

    /// <summary>Makes objects for a pool until it holds the count.</summary>
    private void Fill(int id, int count)
    {
        var q = effectPool[id];
        while (q.Count < count)
        {
            var n = NewEffect(poolName[id], effectTempNode);
            if (n is null) break;
            n.SetActive(false);
            q.Enqueue(n);
            poolMade[id]++;
        }
    }

    /// <summary>Name of the switched-off holder of effects made ahead at a wave's start.</summary>
    public const string SparesName = "spareEffects";
    private Node? spares;

    // Made ahead under a switched-off holder, so nothing of theirs wakes until one is taken: it then
    // wakes as an effect made at that moment would, and the fight plays out as it would have.
    private void FillAhead(int id, int count)
    {
        var q = effectPool[id];
        if (q.Count >= count) return;
        if (!Node.Alive(spares))
        {
            spares = World.CreateNode(SparesName, effectTempNode);
            spares.SetActive(false);
        }
        while (q.Count < count)
        {
            var n = NewEffect(poolName[id], spares);
            if (n is null) break;
            q.Enqueue(n);
            poolMade[id]++;
        }
    }

    /// <summary>
    /// At a wave's start: each pool is made ready for its busiest moment so far and a quarter more,
    /// so the fight takes objects from the pools instead of making them mid-wave.
    /// </summary>
    public void fillEffectPools()
    {
        for (int id = 0; id < effectPool.Count; id++)
        {
            int inUse = poolMade[id] - effectPool[id].Count;
            int want = (int)MathF.Ceiling(poolPeak[id] * (1 + PoolHeadroom)) - Math.Max(0, inUse);
            FillAhead(id, want);
            // Every object made may be back in its pool at once.
            effectPool[id].EnsureCapacity(poolMade[id]);
        }
        effectTempNode.ReserveChildren(CreatedEffects);
        effectNode.ReserveChildren(CreatedEffects);
    }

    private Node? NewEffect(string name, Node? parent)
    {
        var n = World.Templates.Instantiate("gamePrefab/effect/" + name, parent);
        if (n is not null) CreatedEffects++;
        return n;
    }

    public Node? getEffect(int poolId, string effectName, bool isTest)
    {
        if (poolId < 0 || poolId >= effectPool.Count) poolId = creatEffectPool(effectName);
        var q = effectPool[poolId];
        if (isTest) Log.Debug("获取poolId: " + poolId.ToString(CultureInfo.InvariantCulture) + "  数量:  " + q.Count.ToString(CultureInfo.InvariantCulture));
        poolPeak[poolId] = Math.Max(poolPeak[poolId], poolMade[poolId] - q.Count + 1);
        while (q.Count > 0)
        {
            var n = q.Dequeue();
            if (!Node.Alive(n)) { poolMade[poolId]--; continue; }
            if (n.Parent == spares) n.SetParent(null, false);
            n.SetActive(true);
            return n;
        }
        var made = NewEffect(poolName[poolId], null);
        if (made is not null) poolMade[poolId]++;
        return made;
    }

    public void toEffectPool(Node eff, int poolId)
    {
        if (!Node.Alive(eff) || poolId < 0 || poolId >= effectPool.Count) return;
        eff.SetParent(effectTempNode, false);
        eff.SetActive(false);
        effectPool[poolId].Enqueue(eff);
        returned++;
    }

    public int PoolSize(int poolId) => poolId >= 0 && poolId < effectPool.Count ? effectPool[poolId].Count : 0;

    /// <summary>A one-shot effect at a world position, played once and returned.</summary>
    public void showEffectEx(string effectName, Vector3 pos, float BS)
    {
        if (string.IsNullOrEmpty(effectName)) return;
        int id = creatEffectPool(effectName);
        var e = getEffect(id, effectName, false);
        if (e is null) return;
        e.SetParent(effectNode, false);
        var ef = e.GetComponent<effect>();
        var sk = effect.SkeletonOf(e);
        if (sk is not null) sk.SortingOrder = 1000;
        e.Position = pos;
        ef?.initExForShow(id, BS);
    }

    /// <summary>Fragments of a star at its aim point, spread evenly around its direction.</summary>
    public void divisionEffect(heroInfo info, int harm, float CT, float CTH, Vector3 pos, Vector2 direct, int passNum, float bulletScale,
        List<int> aimMoveSpeed, List<bool> aimIsDizzy, List<float> effectPer, List<int> duration)
        => divisionEffect(info, harm, CT, CTH, pos, direct, passNum, bulletScale, new HitEffects(aimMoveSpeed, aimIsDizzy, effectPer, duration));

    public void divisionEffect(heroInfo info, int harm, float CT, float CTH, Vector3 pos, Vector2 direct, int passNum, float bulletScale, HitEffects effects)
    {
        if (string.IsNullOrEmpty(info.flyEffect) || info.flyNum <= 0) return;
        int id = creatEffectPool(info.flyEffect);
        int step = 360 / info.flyNum;
        for (int k = 1; k <= info.flyNum; k++)
        {
            var e = getEffect(id, info.flyEffect, false);
            if (e is null) continue;
            e.SetParent(effectNode, false);
            e.Position = pos;
            var sk = effect.SkeletonOf(e);
            if (sk is not null) sk.SortingOrder = 1000;
            e.GetComponent<effect>()?.initEffectForDivision(info, harm, CT, CTH, id, passNum, bulletScale, k * step, direct, effects);
        }
    }

    // ---------------------------------------------------------------- targeting

    public const float TargetCutoffX = 1066.6666f;

    public Node? findAimForheroNear(Vector2 heroPos, float shootDis)
    {
        Node? best = null;
        float bestD = float.MaxValue;
        int n = monsterNode.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var m = monsterNode.GetChild(i);
            if (!Shootable(m)) continue;
            var lp = m.LocalPosition;
            if (lp.X >= TargetCutoffX) continue;
            float d = Vector2.Distance(new Vector2(lp.X, lp.Y), heroPos);
            if (d < shootDis && d < bestD)
            {
                bestD = d;
                best = m;
            }
        }
        return best;
    }

    public Node? findAimForheroRandom(Vector2 heroPos, float shootDis)
    {
        int count = 0;
        int n = monsterNode.ChildCount;
        for (int i = 0; i < n; i++) if (InReach(monsterNode.GetChild(i), heroPos, shootDis)) count++;
        if (count == 0) return null;
        int pick = Random.Range(0, count);
        for (int i = 0; i < n; i++)
        {
            var m = monsterNode.GetChild(i);
            if (!InReach(m, heroPos, shootDis)) continue;
            if (pick-- == 0) return m;
        }
        return null;
    }

    /// <summary>
    /// Only what shots can hit is worth aiming at: a hero that took a monster out of reach (the ninth
    /// boss in the air) would drop it at once and take it again, never turning to its knights.
    /// </summary>
    private static bool Shootable(Node m) => m.Tag == "monster";

    private static bool InReach(Node m, Vector2 heroPos, float shootDis)
    {
        var lp = m.LocalPosition;
        return Shootable(m) && lp.X < TargetCutoffX && Vector2.Distance(new Vector2(lp.X, lp.Y), heroPos) < shootDis;
    }

    /// <summary>Whether any live monster stands within a distance of a point (container-local units).</summary>
    public bool anyMonsterWithin(Vector2 pos, float dis)
    {
        int n = monsterNode.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var lp = monsterNode.GetChild(i).LocalPosition;
            if (Vector2.Distance(new Vector2(lp.X, lp.Y), pos) < dis) return true;
        }
        return false;
    }

    // Hits can kill, and a kill moves the monster out of the container; walk a copy.
    private List<Node> TakeSnapshot()
    {
        if (snapshotDepth == snapshots.Count) snapshots.Add(new List<Node>(64));
        var list = snapshots[snapshotDepth++];
        list.Clear();
        int n = monsterNode.ChildCount;
        for (int i = 0; i < n; i++) list.Add(monsterNode.GetChild(i));
        return list;
    }

    private void ReleaseSnapshot(List<Node> list)
    {
        list.Clear();
        snapshotDepth--;
    }

    public void rangeHarmForHero(Node aimMonster, int harm, float CT, float CTH, int range,
        List<int> aimMoveSpeed, List<bool> aimIsDizzy, List<float> effectPer, List<int> duration)
        => rangeHarmForHero(aimMonster, harm, CT, CTH, range, new HitEffects(aimMoveSpeed, aimIsDizzy, effectPer, duration));

    public void rangeHarmForHero(Node aimMonster, int harm, float CT, float CTH, int range, HitEffects effects)
    {
        var c = aimMonster.LocalPosition;
        var list = TakeSnapshot();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var m = list[i];
                var lp = m.LocalPosition;
                if (MathF.Abs(lp.X - c.X) < range && MathF.Abs(lp.Y - c.Y) < range)
                    m.GetComponent<monsterControl>()?.damaged(harm, CT, CTH, true, effects);
            }
        }
        finally { ReleaseSnapshot(list); }
    }

    public void rangeHarmForHeroA8(Vector3 aPos, int harm, float CT, float CTH, int range,
        List<int> aimMoveSpeed, List<bool> aimIsDizzy, List<float> effectPer, List<int> duration)
        => rangeHarmForHeroA8(aPos, harm, CT, CTH, range, new HitEffects(aimMoveSpeed, aimIsDizzy, effectPer, duration));

    public void rangeHarmForHeroA8(Vector3 aPos, int harm, float CT, float CTH, int range, HitEffects effects)
    {
        var c = uiCamera.WorldToScreen(new Vector2(aPos.X, aPos.Y));
        var list = TakeSnapshot();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var m = list[i];
                var s = uiCamera.WorldToScreen(m.Position2);
                if (MathF.Abs(s.X - c.X) < range && MathF.Abs(s.Y - c.Y) < range)
                    m.GetComponent<monsterControl>()?.damaged(harm, CT, CTH, true, effects);
            }
        }
        finally { ReleaseSnapshot(list); }
    }

    // ---------------------------------------------------------------- positions, once per frame

    // The field and the board do not move while a wave is fought; their world positions are taken
    // once per frame instead of walking the transform chain for every monster that asks.
    private long cacheFrame = -1;
    private Affine2 fieldMatrix;
    private Vector3 fieldScale = Vector3.One;

    /// <summary>Scale of the live-monster container this frame.</summary>
    public Vector3 FieldScale { get { RefreshCache(); return fieldScale; } }
    private readonly List<Vector2> rolePos = new();

    private void RefreshCache()
    {
        if (cacheFrame == Time.FrameCount) return;
        cacheFrame = Time.FrameCount;
        fieldMatrix = monsterNode.WorldMatrix;
        fieldScale = monsterNode.LossyScale;
        rolePos.Clear();
        for (int i = 0; i < role.Count; i++) rolePos.Add(Node.Alive(role[i]) ? role[i].Position2 : default);
    }

    internal void InvalidatePositions() => cacheFrame = -1;

    /// <summary>World position of a monster; for live monsters through the field's cached frame.</summary>
    public Vector2 MonsterWorld(Node monster)
    {
        if (monster.Parent != monsterNode) return monster.Position2;
        RefreshCache();
        var lp = monster.LocalPosition;
        return fieldMatrix.Apply(new Vector2(lp.X, lp.Y));
    }

    /// <summary>World position of hero list entry i this frame.</summary>
    public Vector2 RoleWorld(int i)
    {
        RefreshCache();
        return i >= 0 && i < rolePos.Count ? rolePos[i] : role[i].Position2;
    }

    // ---------------------------------------------------------------- hero list

    public void initRoleList()
    {
        InvalidatePositions();
        foreach (var rc in BoardUnits.On(roleNode))
        {
            role.Add(rc.Node);
            isLive.Add(true);
        }
        for (int i = 0; i < role.Count; i++)
        {
            var rc = role[i].GetComponent<roleControl>()!;
            rc.listId = i;
            rc.isBeginGame = true;
            rc.initMyCritical();
            var info = rc.roleInfo;
            if (info is null) continue;
            if (!string.IsNullOrEmpty(info.beginEffect)) creatEffectPool(info.beginEffect);
            if (!string.IsNullOrEmpty(info.flyEffect)) creatEffectPool(info.flyEffect);
            if (!string.IsNullOrEmpty(info.bombEffect)) creatEffectPool(info.bombEffect);
        }
        ReadyDeathLines();
    }

    // A hero's death line, made with the list, so a hero dying mid-fight writes it without allocating.
    private readonly List<string> deathLines = new();

    private void ReadyDeathLines()
    {
        while (deathLines.Count < role.Count) deathLines.Add("listId: " + BattleText.Int(deathLines.Count));
    }

    public void clearRoleList()
    {
        InvalidatePositions();
        role.Clear();
        isLive.Clear();
    }

    public List<Node> getRoleList() => role;

    /// <summary>A unit was replaced: rebuild the list from the board, skipping units being replaced.</summary>
    public void changeRole(bool isInGame)
    {
        InvalidatePositions();
        role.Clear();
        isLive.Clear();
        foreach (var rc in BoardUnits.On(roleNode))
        {
            var u = rc.Node;
            if (u.destroyPendingOrDead() || rc.state == roleState.destroy) continue;
            rc.listId = role.Count;
            rc.isBeginGame = isInGame;
            role.Add(u);
            isLive.Add(rc.isLive());
        }
        ReadyDeathLines();
    }

    /// <summary>Index of the nearest living hero to a world position; the defeat when none lives.</summary>
    public int findAimForMonseter(Vector2 pos)
    {
        if (isLose) return -1;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < role.Count; i++)
        {
            if (!isLive[i] || !Node.Alive(role[i])) continue;
            float d = Vector2.Distance(RoleWorld(i), pos);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        if (best >= 0) return best;
        isLose = true;
        Log.Debug("游戏失败");
        manage?.gameLose();
        return -1;
    }

    public Node? roleIsLive(int listId)
    {
        if (listId < 0 || listId >= role.Count) return null;
        return isLive[listId] && Node.Alive(role[listId]) ? role[listId] : null;
    }

    public void setDeadForRole(int listId, bool live)
    {
        Log.Debug(listId >= 0 && listId < deathLines.Count ? deathLines[listId] : "listId: " + listId.ToString(CultureInfo.InvariantCulture));
        if (listId >= 0 && listId < isLive.Count) isLive[listId] = live;
    }

    public int ReturnedEffects => returned;
}

internal static class NodeStateExtensions
{
    public static bool destroyPendingOrDead(this Node n) => !Node.Alive(n);
}
