using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Bosses;
using Bulwark.Game.Data;
using Bulwark.Game.Skills;

namespace Bulwark.Game.Battle;

/// <summary>
/// Turns one refresh row into a wave: monster pools per kind, batches over ten lanes, bosses at
/// their release numbers, split copies, the big boss, and the end of the wave once the field has
/// stayed empty for two seconds.
/// </summary>
public sealed class refreshMonster : Component
{
    /// <summary>The scene object this component lives on.</summary>
    public const string NodeName = SceneObjects.RefreshMonster;

    public Node monsterNode = null!;
    public Node monsterTempNode = null!;
    public refresh? refreshInfo;
    public int sum;
    public readonly List<string> poolName = new();
    public readonly List<Queue<Node>> monseterPool = new();
    public int poolNum = 5;
    public bool isNextJuge;
    public float nextWaveTime;
    public int monsterBaseId;
    public Node? bigBoss;

    public data myData = null!;
    public manage manage = null!;
    public game game = null!;
    public bossControl? bossControl;

    // Waits hold only their length, so one object serves every yield.
    private static readonly WaitSeconds BetweenMonsters = Wait.Seconds(0.5f), BetweenBatches = Wait.Seconds(0.8f);

    private readonly Dictionary<string, int> poolIndex = new(StringComparer.Ordinal);
    private Routine? release;

    /// <summary>Lane bands of local y: low inclusive, high exclusive.</summary>
    public static readonly (int Low, int High)[] Lanes =
    {
        (0, 60), (-60, 0), (60, 120), (-120, -60), (120, 180), (-180, -120), (180, 240), (-240, -180), (240, 300), (-300, -240),
    };

    /// <summary>Monster objects created since the scene began (they stop growing once the pools are warm).</summary>
    public int CreatedMonsters { get; private set; }
    public bool IsReleasing => release is not null && release.IsRunning;

    protected override void Start()
    {
        myData ??= Find<data>(data.NodeName)!;
        manage ??= Find<manage>(manage.NodeName)!;
        game ??= Find<game>(game.NodeName)!;
        bossControl ??= Find<bossControl>(bossControl.NodeName);
    }

    // ---------------------------------------------------------------- wave start

    public void initRefreshData()
    {
        monsterBaseId = 0;
        refreshInfo = myData.getRefreshInfo(manage.wave);
        if (refreshInfo is null)
        {
            // Nothing to release: the countdown alone ends the wave.
            Log.Error("没有波次数据: stage " + BattleText.Int(myData.selectStage) + " wave " + BattleText.Int(manage.wave));
            sum = 0;
            StartCountdownIfClear();
            return;
        }
        var r = refreshInfo;
        if (r.stage == 1 || r.stage == 4 || r.stage == 5 || r.stage == 10) manage.cloudyAppear();
        sum = r.sum;
        if (r.isbigBoss == 0)
        {
            PreparePools(r);
            release = StartRoutine(Release(r));
        }
        else
        {
            manage.isBossStage = true;
            var bossData = myData.getMonsterInfo(r.boss1);
            if (bossControl is not null) bossControl.initBossAppear(bossData);
            else refreshBigBoss();
        }
    }

    private void PreparePools(refresh r)
    {
        // Each kind's pool holds what the row's shares can release of it (with room for a lucky
        // run of draws), so the wave takes monsters from the pools instead of making them mid-fight.
        for (int k = 1; k <= 5; k++)
        {
            if (Percent(r, k) == 0) continue;
            int id = PoolFor(myData.getMonsterInfo(Kind(r, k)));
            FillPool(id, PoolTarget(r.sum, DrawShare(r, k)));
        }
        if (r.boss1 != 0) PoolFor(myData.getMonsterInfo(r.boss1));
        if (r.boss2 != 0) PoolFor(myData.getMonsterInfo(r.boss2));
        // Every monster made may come back to its pool and its holder at once.
        for (int id = 0; id < monseterPool.Count; id++)
            monseterPool[id].EnsureCapacity(monseterPool[id].Count + (id < spareQueues.Count ? spareQueues[id].Count : 0) + r.sum);
        monsterTempNode.ReserveChildren(CreatedMonsters);
        monsterNode.ReserveChildren(CreatedMonsters);
        game.fillEffectPools();
        // Damage numbers likewise: as many as the busiest moment so far and a quarter more, and at
        // least one for each monster of the wave (hits on one target merge into one number).
        var numbers = manage.popups;
        if (numbers is not null) numbers.Reserve(Math.Max(r.sum, (int)MathF.Ceiling(numbers.Peak * (1 + game.PoolHeadroom))));
        // A wide blast may touch every monster of the wave at once.
        World.Physics.ReserveContacts(r.sum);
    }

    /// <summary>The share of the 0-99 draws that pick kind k (kind 5 takes what the first four leave).</summary>
    public static float DrawShare(refresh r, int k)
    {
        int hits = 0;
        for (int draw = 0; draw < 100; draw++) if (KindForDraw(r, draw) == k) hits++;
        return hits / 100f;
    }

    /// <summary>Monsters of one kind a wave of <paramref name="sum"/> is all but sure not to exceed:
    /// the expected count and three standard deviations of the draws, at most the whole wave.</summary>
    public static int PoolTarget(int sum, float share)
    {
        if (sum <= 0 || share <= 0) return 0;
        double mean = sum * (double)share, spread = Math.Sqrt(sum * (double)share * (1 - share));
        return (int)Math.Min(sum, Math.Ceiling(mean + 3 * spread));
    }

    /// <summary>Name of the switched-off holder of monsters made ahead.</summary>
    public const string SparesName = "spareMonsters";
    private Node? spares;
    // Per pool, monsters made ahead and not yet taken: one is taken only where the pool is empty and
    // a monster would otherwise be made on the spot, so the fight takes the same monsters in the
    // same order as it would have.
    private readonly List<Queue<Node>> spareQueues = new();

    // Made under a switched-off holder, so nothing of theirs wakes until one is taken.
    private void FillPool(int id, int count)
    {
        while (spareQueues.Count <= id) spareQueues.Add(new Queue<Node>());
        var spare = spareQueues[id];
        int have = monseterPool[id].Count + spare.Count;
        if (have >= count) return;
        if (!Node.Alive(spares))
        {
            spares = World.CreateNode(SparesName, monsterTempNode);
            spares.SetActive(false);
        }
        for (; have < count; have++)
        {
            var n = World.Templates.Instantiate("gamePrefab/monster/" + poolName[id], spares);
            if (n is null) break;
            CreatedMonsters++;
            spare.Enqueue(n);
        }
    }

    private Node? TakeSpare(int poolId)
    {
        if (poolId >= spareQueues.Count) return null;
        var q = spareQueues[poolId];
        while (q.Count > 0)
        {
            var n = q.Dequeue();
            if (!Node.Alive(n)) continue;
            n.SetParent(monsterTempNode, false);
            return n;
        }
        return null;
    }

    private int PoolFor(monster m)
    {
        int id = creatMonsterPool(m.fileName);
        if (!string.IsNullOrEmpty(m.flyEffect)) game.creatEffectPool(m.flyEffect);
        if (!string.IsNullOrEmpty(m.bombEffect)) game.creatEffectPool(m.bombEffect);
        return id;
    }

    public static int Percent(refresh r, int k) => k switch { 1 => r.percent1, 2 => r.percent2, 3 => r.percent3, 4 => r.percent4, _ => r.percent5 };
    public static int Kind(refresh r, int k) => k switch { 1 => r.monster1, 2 => r.monster2, 3 => r.monster3, 4 => r.monster4, _ => r.monster5 };

    /// <summary>The kind a draw of 0-99 picks by the cumulative shares.</summary>
    public static int KindForDraw(refresh r, int draw)
    {
        int acc = 0;
        for (int k = 1; k <= 4; k++)
        {
            acc += Percent(r, k);
            if (draw < acc) return k;
        }
        return 5;
    }

    /// <summary>Release number of a boss: int(node × (sum − 1) / 100) computed in floats.</summary>
    public static int BossReleaseNumber(int node, int sum) => (int)(node * (sum - 1f) / 100f);

    // ---------------------------------------------------------------- pools

    public int creatMonsterPool(string fileName)
    {
        if (poolIndex.TryGetValue(fileName, out int id)) return id;
        id = poolName.Count;
        poolName.Add(fileName);
        var q = new Queue<Node>();
        monseterPool.Add(q);
        poolIndex[fileName] = id;
        for (int i = 0; i < poolNum; i++)
        {
            var n = NewMonster(fileName);
            if (n is null) break;
            n.SetActive(false);
            q.Enqueue(n);
        }
        return id;
    }

    private Node? NewMonster(string fileName)
    {
        var n = World.Templates.Instantiate("gamePrefab/monster/" + fileName, monsterTempNode);
        if (n is not null) CreatedMonsters++;
        return n;
    }

    public int PoolSize(int poolId) => poolId >= 0 && poolId < monseterPool.Count ? monseterPool[poolId].Count : 0;

    public Node? getMonster(int poolId, monster info, bool isFission)
    {
        if (poolId < 0 || poolId >= monseterPool.Count) poolId = creatMonsterPool(info.fileName);
        var q = monseterPool[poolId];
        Node? n = null;
        while (q.Count > 0 && n is null)
        {
            var c = q.Dequeue();
            if (Node.Alive(c)) n = c;
        }
        n ??= TakeSpare(poolId) ?? NewMonster(poolName[poolId]);
        if (n is null) return null;
        n.SetActive(true);
        n.GetComponent<monsterControl>()?.initMonster(info, poolId, isFission, monsterBaseId);
        monsterBaseId++;
        return n;
    }

    private void Place(Node n, monster info, float x, float y, float factor)
    {
        n.SetParent(monsterNode, false);
        n.LocalPosition = new Vector3(x, y, 0);
        float s = MathF.Abs(n.LocalScale.X), sy = MathF.Abs(n.LocalScale.Y);
        n.LocalScale = new Vector3(-s * (float)info.scaleX * factor, sy * (float)info.scaleY * factor, 1);
        var sk = n.GetComponent<SkeletonAnimation>();
        if (sk is not null) sk.SortingOrder = 500 - (int)y;
    }

    // ---------------------------------------------------------------- release

    private IEnumerator Release(refresh r)
    {
        int total = sum;
        int b1 = r.boss1 != 0 ? BossReleaseNumber(r.node1, total) : -1;
        int b2 = r.boss2 != 0 ? BossReleaseNumber(r.node2, total) : -1;
        int number = 0;
        while (sum > 0)
        {
            int n = Math.Min(sum, 10);
            sum -= n;
            for (int i = 0; i < n; i++)
            {
                monster info;
                int lane;
                if (number == b1) { info = myData.getMonsterInfo(r.boss1); lane = r.location1; }
                else if (number == b2) { info = myData.getMonsterInfo(r.boss2); lane = r.location2; }
                else
                {
                    int k = KindForDraw(r, Random.Range(0, 100));
                    info = myData.getMonsterInfo(Kind(r, k));
                    lane = i;
                }
                int pool = PoolFor(info);
                var m = getMonster(pool, info, false);
                if (m is not null)
                {
                    var band = Lanes[Math.Clamp(lane, 0, 9)];
                    int y = Random.Range(band.Low, band.High);
                    Place(m, info, 800, y, 1);
                }
                number++;
                yield return BetweenMonsters;
            }
            yield return BetweenBatches;
        }
        release = null;
    }

    /// <summary>Stops releasing and forgets the countdown (a revival refights the wave from the board).</summary>
    public void stopRelease()
    {
        StopRoutine(release);
        release = null;
        sum = 0;
        isNextJuge = false;
        nextWaveTime = 0;
    }

    /// <summary>
    /// Forgets an empty-field countdown left from the last wave (a body reaching its pool while the board is
    /// arranged): a new wave is being started, and that countdown would end it before its first monster.
    /// </summary>
    public void cancelWaveEnd()
    {
        isNextJuge = false;
        nextWaveTime = 0;
    }

    public void refreshFissionMonster(Vector2 pos, monster info)
    {
        int pool = creatMonsterPool(info.fileName);
        for (int i = 0; i < 4; i++)
        {
            var m = getMonster(pool, info, true);
            if (m is null) continue;
            int a = Random.Range(0, 30), b = Random.Range(-30, 30);
            float y = pos.Y + b;
            Place(m, info, pos.X + a, y, 0.7f);
            var sk = m.GetComponent<SkeletonAnimation>();
            if (sk is not null) sk.SortingOrder = 500 - (int)m.LocalPosition.Y;
        }
    }

    public void refreshBigBoss()
    {
        if (refreshInfo is null || refreshInfo.boss1 == 0) return;
        var info = myData.getMonsterInfo(refreshInfo.boss1);
        var n = World.Templates.Instantiate("gamePrefab/monster/" + info.fileName, monsterNode);
        if (n is null) return;
        bigBoss = n;
        Place(n, info, 1000, 0, 1);
        var sk = n.GetComponent<SkeletonAnimation>();
        if (sk is not null) sk.SortingOrder = 500;
        n.GetComponent<monsterControl>()?.initMonster(info, 0, false, monsterBaseId);
        monsterBaseId++;
    }

    // ---------------------------------------------------------------- returns

    public void toMonsterPool(monsterControl monster, int poolId, monster info, bool isFission, bool isClear)
    {
        var n = monster.Node;
        monster.RestoreScale();
        n.SetActive(false);
        n.SetParent(monsterTempNode, false);
        if (poolId >= 0 && poolId < monseterPool.Count) monseterPool[poolId].Enqueue(n);
        if (!isClear) StartCountdownIfClear();
    }

    public void deadForSuperBoss()
    {
        bigBoss = null;
        StartCountdownIfClear();
    }

    internal void forgetBigBoss(Node n)
    {
        if (bigBoss == n) bigBoss = null;
    }

    private void StartCountdownIfClear()
    {
        // A big boss may step out of the monster container for a while (a healing circle): the wave is not over.
        if (monsterNode.ChildCount != 0 || BigBossAway) return;
        nextWaveTime = 2;
        isNextJuge = true;
    }

    public void recycleMonster()
    {
        if (Node.Alive(bigBoss)) bigBoss.GetComponent<monsterControl>()?.monsterDeath();
        bigBoss = null;
        for (int i = monsterNode.ChildCount - 1; i >= 0; i--)
        {
            var m = monsterNode.GetChild(i);
            m.GetComponent<monsterControl>()?.monsterDeath();
        }
        for (int i = monsterTempNode.ChildCount - 1; i >= 0; i--)
        {
            var m = monsterTempNode.GetChild(i);
            if (m.ActiveSelf) m.GetComponent<monsterControl>()?.clearDying();
        }
    }

    protected override void Update()
    {
        if (!isNextJuge) return;
        nextWaveTime -= Time.DeltaTime;
        if (nextWaveTime <= 0) toNextWave();
    }

    private bool BigBossAway => bigBoss is not null && Node.Alive(bigBoss) && bigBoss.Parent != monsterNode;

    private void toNextWave()
    {
        if (monsterNode.ChildCount != 0 || BigBossAway) return;
        isNextJuge = false;
        manage.nextWave();
    }
}
