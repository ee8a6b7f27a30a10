using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Battle;
using Bulwark.Game.Bosses;
using Bulwark.Game.Data;

namespace Bulwark.Game.Presentation.Demo;

/// <summary>
/// The small endless battle behind the hub's stage panel ("BattleSimulator"): three heroes of the
/// chosen team walk in from the left and attack, two of the stage's monsters walk in from the
/// right, the heroes change every 12 seconds, and a stage with a big boss sees it come once,
/// 10 seconds in, with a shake. The real templates are used with their battle behaviour off;
/// nothing takes damage and nothing is stored.
/// </summary>
public sealed class BattleSimulator : Component
{
    public const string NodeName = SceneObjects.BattleSimulator;
    /// <summary>The demo's effect container; demo heroes find it by this name.</summary>
    public const string EffectNodeName = SceneObjects.EffectNode;

    // ---- scene references ----
    /// <summary>Hero spawn points: A (middle), B (behind), C (in front).</summary>
    public Node?[] leftSpawnPoint = new Node?[3];
    /// <summary>Monster spawn points: 0 the boss, 1 and 2 the monsters.</summary>
    public Node?[] rightSpawnPoint = new Node?[3];
    public Node? effectNode;
    public string bossPrefab = "";
    public Node? screenShakeEffect, fadeOutEffect;

    // ---- state ----
    /// <summary>Hero ids of the team's modules by level (empty until the team is read).</summary>
    public readonly List<List<int>> teamMembersId = new();
    /// <summary>The stage's two monsters, and its big boss third when it has one.</summary>
    public readonly List<int> monstersId = new();
    public readonly List<Node> activeRoles = new();
    public readonly List<Node> activeMonsters = new();
    public float refreshTimer, refreshInterval = DemoRules.RefreshInterval;
    public float refreshBossTimer, refreshBossInterval = DemoRules.BossInterval;
    public bool isBeginRefresh, isBigBossPresent, bossAppear;
    public data? gameData;
    public int selectStage = 1;

    /// <summary>
    /// The demo's own random source: however long a player watches it, the battle that follows
    /// draws the same numbers from the world's.
    /// </summary>
    public GameRandom random = new(DemoRules.Seed);

    // Units fading out on their way to being destroyed. A hub call that stops the routines
    // destroys them at once, so an interrupted fade never leaves one behind.
    private readonly List<Node> leaving = new();

    /// <summary>Hero rotations run since the last reset (tests watch the timing).</summary>
    public int Rotations { get; private set; }

    /// <summary>Times the camera was shaken for the boss.</summary>
    public int Shakes { get; private set; }

    protected override void Awake() => gameData = Find<data>(data.NodeName);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (isBeginRefresh && DemoRules.Tick(ref refreshTimer, dt, refreshInterval)) StartRoutine(RefreshRolesAndMonsters(false));
        if (isBigBossPresent && !bossAppear && DemoRules.Tick(ref refreshBossTimer, dt, refreshBossInterval))
        {
            bossAppear = true;
            StartRoutine(SpawnBoss());
        }
    }

    // ---------------------------------------------------------------- the hub's calls

    /// <summary>Everything again: the team is read anew (the battle tab opened, perhaps after a team change).</summary>
    public void initStageForUI()
    {
        Halt();
        ResetShared();
        teamMembersId.Clear();
        StartRoutine(After(DemoRules.ResetWait, FillTeamAndMonsters));
    }

    /// <summary>Another stage: its monsters and boss anew, the same team.</summary>
    public void ResetStage()
    {
        if (teamMembersId.Count == 0)
        {
            // The team was never read (a switch before the first start): a full reset reads it.
            initStageForUI();
            return;
        }
        Halt();
        ResetShared();
        StartRoutine(After(DemoRules.ResetWait, initMonsterInfo));
    }

    /// <summary>The hub's first start of the demo.</summary>
    public void initTeamAndMonsterInfo()
    {
        Halt();
        // Called with units already on show it would double them: reset instead.
        if (activeRoles.Count > 0 || activeMonsters.Count > 0) initStageForUI();
        else FillTeamAndMonsters();
    }

    /// <summary>Another tab opened: the demo stops where it is.</summary>
    public void endForStage()
    {
        Halt();
        isBigBossPresent = false;
        isBeginRefresh = false;
    }

    private void Halt()
    {
        StopAllRoutines();
        foreach (var u in leaving)
        {
            activeRoles.Remove(u);
            activeMonsters.Remove(u);
            World.Destroy(u);
        }
        leaving.Clear();
        Prune(activeRoles);
        Prune(activeMonsters);
    }

    private void ResetShared()
    {
        monstersId.Clear();
        refreshTimer = 0;
        refreshBossTimer = 0;
        bossAppear = false;
        isBigBossPresent = false;
        isBeginRefresh = false;
        Rotations = 0;
        Clear(activeRoles);
        Clear(activeMonsters);
    }

    private static void Prune(List<Node> units)
    {
        for (int i = units.Count - 1; i >= 0; i--) if (!Node.Alive(units[i])) units.RemoveAt(i);
    }

    private IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    private void FillTeamAndMonsters()
    {
        teamMembersId.Clear();
        var d = gameData;
        if (d is not null && d.heroTeamData.Length > 0)
        {
            d.GetTeam();
            teamMembersId.AddRange(DemoRules.TeamMembers(d.getHeroTeamData(), d.getHeroCard(), d.getReadHeroMoudle()));
        }
        initMonsterInfo();
    }

    public void initMonsterInfo()
    {
        monstersId.Clear();
        var d = gameData;
        if (d is not null)
        {
            selectStage = d.selectStage;
            monstersId.AddRange(DemoRules.MonsterIds(d.getRefreshInfoForSelect(), d.refreshData));
        }
        StartRoutine(RefreshRolesAndMonsters(true));
    }

    // ---------------------------------------------------------------- the demo heroes' call

    /// <summary>A random monster on show, or none.</summary>
    public Node? findAimForSimulator()
    {
        int alive = 0;
        for (int i = 0; i < activeMonsters.Count; i++) if (Node.Alive(activeMonsters[i])) alive++;
        if (alive == 0) return null;
        int k = random.Range(0, alive);
        for (int i = 0; i < activeMonsters.Count; i++)
        {
            if (!Node.Alive(activeMonsters[i])) continue;
            if (k-- == 0) return activeMonsters[i];
        }
        return null;
    }

    // ---------------------------------------------------------------- rotation

    public IEnumerator RefreshRolesAndMonsters(bool isFirst)
    {
        Clear(activeRoles);
        if (isFirst && monstersId.Count >= 2)
        {
            SpawnMonster(MonsterInfo(monstersId[0]), rightSpawnPoint[1], DemoRules.OrderMonster0, false);
            SpawnMonster(MonsterInfo(monstersId[1]), rightSpawnPoint[2], DemoRules.OrderMonster1, false);
            if (monstersId.Count > 2) isBigBossPresent = true;
        }
        yield return Wait.Seconds(DemoRules.RotationWait);
        isBeginRefresh = true;
        Rotations++;
        if (teamMembersId.Count == 0) yield break;
        var pick = DemoRules.PickHeroes(teamMembersId, random);
        if (!pick.Any) yield break;
        var list = teamMembersId[pick.Level];
        int[] orders = [DemoRules.OrderA, DemoRules.OrderB, DemoRules.OrderC];
        for (int slot = 0; slot < pick.Count; slot++)
            SpawnRole(HeroInfo(list[pick[slot]]), leftSpawnPoint[slot], orders[slot]);
    }

    private heroInfo? HeroInfo(int id)
    {
        var all = gameData?.heroInfoData;
        return all is not null && id >= 0 && id < all.Length ? all[id] : null;
    }

    private monster? MonsterInfo(int id)
    {
        var all = gameData?.monsterData;
        return all is not null && id >= 0 && id < all.Length ? all[id] : null;
    }

    /// <summary>
    /// Makes a template while the game-data flag says "not in a battle", so its battle behaviour
    /// stays inert whatever the flag held before (as the boss introduction makes its copy).
    /// </summary>
    public static Node? Inert(World world, Func<Node?> make)
    {
        var d = world.FindComponent<data>(data.NodeName);
        if (d is null) return make();
        bool was = d.isInGame;
        d.isInGame = false;
        try { return make(); }
        finally { d.isInGame = was; }
    }

    public Node? SpawnRole(heroInfo? roleInfo, Node? SpawnPoint, int index)
    {
        if (roleInfo is null || SpawnPoint is null) return null;
        var n = Inert(World, () => World.Templates.Instantiate("gamePrefab/role/" + roleInfo.folder + "/" + roleInfo.fileName, SpawnPoint));
        if (n is null) return null;
        var sk = n.GetComponent<SkeletonAnimation>();
        n.LocalPosition = DemoRules.HeroStart(sk?.HasClip("move") ?? false);
        n.LocalScale = DemoRules.HeroScale(n.LocalScale.X);
        if (n.GetComponent<roleControl>() is { } rc) rc.Enabled = false;
        if (sk is not null)
        {
            sk.SortingOrder = index;
            SetAlpha(sk, 0);
        }
        n.AddComponent<RoleSimulator>().initRoleInfo(roleInfo);
        activeRoles.Add(n);
        StartRoutine(roleMove(n, Vector3.Zero, true));
        StartRoutine(FadeIn(n));
        return n;
    }

    public Node? SpawnMonster(monster? monsterInfo, Node? SpawnPoint, int index, bool isBoss)
    {
        if (monsterInfo is null || SpawnPoint is null) return null;
        var n = Inert(World, () => World.Templates.Instantiate("gamePrefab/monster/" + monsterInfo.fileName, SpawnPoint));
        if (n is null) return null;
        n.LocalScale = DemoRules.MonsterScale(n.LocalScale.X);
        n.LocalPosition = DemoRules.MonsterStart(isBoss);
        if (n.GetComponent<monsterControl>() is { } mc) mc.Enabled = false;
        var sk = n.GetComponent<SkeletonAnimation>();
        if (sk is not null)
        {
            sk.SortingOrder = index;
            SetAlpha(sk, 0);
        }
        activeMonsters.Add(n);
        StartRoutine(roleMove(n, Vector3.Zero, false));
        StartRoutine(FadeIn(n));
        if (isBoss) StartRoutine(BossLoop(n));
        return n;
    }

    // ---------------------------------------------------------------- walking, fading, clearing

    public IEnumerator roleMove(Node unit, Vector3 target, bool isHero)
    {
        var sk = unit.GetComponent<SkeletonAnimation>();
        if (sk is not null) sk.SetAnimation(0, sk.HasClip("move") ? "move" : "standby", true);
        while (true)
        {
            if (!Node.Alive(unit)) yield break;
            var p = unit.LocalPosition;
            bool arrived = DemoRules.Walk(ref p, target, Time.DeltaTime);
            unit.LocalPosition = p;
            if (arrived) break;
            yield return null;
        }
        if (!isHero || sk is null) yield break;
        if (findAimForSimulator() is not null) Attack(sk);
        else sk.SetAnimation(0, "standby", true);
        yield return Wait.Seconds(random.Range(0f, DemoRules.VoiceDelayMax));
        if (Node.Alive(unit)) unit.GetComponent<RoleSimulator>()?.roleVoice();
    }

    private static void Attack(SkeletonAnimation sk)
    {
        sk.SetAnimation(0, "attack", true);
        sk.TimeScale = DemoRules.AttackAnimationSpeed;
    }

    private static void Stand(SkeletonAnimation sk)
    {
        sk.SetAnimation(0, "standby", true);
        sk.TimeScale = 1;
    }

    private static void SetAlpha(SkeletonAnimation sk, float a) => sk.Color = sk.Color.WithAlpha(Math.Clamp(a, 0f, 1f));

    private IEnumerator FadeIn(Node unit)
    {
        var sk = unit.GetComponent<SkeletonAnimation>();
        if (sk is null) yield break;
        float t = 0;
        while (t < DemoRules.FadeTime)
        {
            yield return null;
            if (!Node.Alive(unit)) yield break;
            t += Time.DeltaTime;
            SetAlpha(sk, t / DemoRules.FadeTime);
        }
    }

    /// <summary>Fades a unit out over a second (from where its fade-in got to) and destroys it.</summary>
    public IEnumerator roleClear(Node unit)
    {
        var sk = unit.GetComponent<SkeletonAnimation>();
        float from = sk?.Color.A ?? 1f;
        float t = 0;
        while (t < DemoRules.FadeTime)
        {
            yield return null;
            if (!Node.Alive(unit)) break;
            t += Time.DeltaTime;
            if (sk is not null) SetAlpha(sk, from * (1 - t / DemoRules.FadeTime));
        }
        leaving.Remove(unit);
        World.Destroy(unit);
    }

    /// <summary>Every unit of the list fades out; they leave the list a little after.</summary>
    private void Clear(List<Node> units)
    {
        if (units.Count == 0) return;
        var going = new List<Node>(units);
        foreach (var u in going)
        {
            if (!Node.Alive(u) || leaving.Contains(u)) continue;
            leaving.Add(u);
            StartRoutine(roleClear(u));
        }
        StartRoutine(RemoveLater(units, going));
    }

    private static IEnumerator RemoveLater(List<Node> units, List<Node> going)
    {
        yield return Wait.Seconds(DemoRules.ListClearDelay);
        foreach (var u in going) units.Remove(u);
    }

    // ---------------------------------------------------------------- the big boss

    public IEnumerator SpawnBoss()
    {
        foreach (var h in activeRoles)
            if (Node.Alive(h) && h.GetComponent<SkeletonAnimation>() is { } sk) Stand(sk);
        Clear(activeMonsters);
        yield return Wait.Seconds(DemoRules.BossMonstersLeave);
        if (monstersId.Count > 2) SpawnMonster(MonsterInfo(monstersId[2]), rightSpawnPoint[0], DemoRules.OrderBoss, true);
        yield return Wait.Seconds(DemoRules.BossHeroesTurn);
        foreach (var h in activeRoles)
            if (Node.Alive(h) && h.GetComponent<SkeletonAnimation>() is { } sk && sk.CurrentName != "attack") Attack(sk);
        yield return Wait.Seconds(DemoRules.BossShakeAfter);
        Shakes++;
        World.FindComponent<cameraShake>(BossNames.MainCamera)?.TriggerShake();
    }

    private IEnumerator BossLoop(Node boss)
    {
        var sk = boss.GetComponent<SkeletonAnimation>();
        if (sk is null) yield break;
        while (true)
        {
            yield return Wait.Seconds(DemoRules.BossLoopPause);
            if (!Node.Alive(boss)) yield break;
            sk.SetAnimation(0, "appear", false);
            yield return Wait.Seconds(sk.GetDuration("appear") + DemoRules.BossAppearPad);
            if (!Node.Alive(boss)) yield break;
            sk.SetAnimation(0, "standby", true);
            yield return Wait.Seconds(DemoRules.BossLoopPause);
        }
    }
}
