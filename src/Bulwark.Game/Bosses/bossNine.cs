using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Battle;
using Bulwark.Game.Battle.Rules;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The ninth boss: every so often it flies up out of reach and sends five knights; once they are
/// dead it rains ice on the heroes until a spear brings it down. The last knight drops the spear's
/// icon; tapped, the spear swings in its holder and the boss slot launches it.
/// </summary>
public sealed class bossNine : monsterControl
{
    public string? fireballPrefab, iceRainEffect, knightPrefab;
    public string spearIconPrefab = BossTemplates.SpearIcon;
    public string spearPrefab = BossTemplates.Spear;
    public Vector3 landPosition;
    public bool isFlying = true;
    public bool isCastingIce;
    public Node? currentSpearIcon;
    public readonly List<knightControl> activeKnights = new();
    public bool isFirstAttack = true;
    public Vector2 knightDeadPosition;
    public Node? spear;

    public const int KnightRecord = 55;
    public static readonly int[] KnightHeights = { -200, -100, 0, 100, 200 };
    public const float KnightEntry = 900, FlightTime = 2;
    /// <summary>How high it flies: out of reach, yet under the caption and on screen in this field's frame.</summary>
    public const float FlightHeight = 230;
    public const int Blizzards = 10, DamageBlizzard = 7;
    public const float BlizzardGap = 0.2f, StormPause = 1.5f;
    public const string Blizzard = "blizzard", SpearHit = "powerExBig";

    /// <summary>Storms that dealt their damage, landings brought by the spear (the proof and the tests look).</summary>
    public int Storms { get; private set; }
    public int Landings { get; private set; }
    /// <summary>The boss is up in the air (from take-off to landing).</summary>
    public bool Airborne { get; private set; }
    private readonly List<int> heights = new();
    private readonly List<roleControl> heroes = new();
    private Routine? stormRoutine;

    protected override void Awake()
    {
        base.Awake();
        if (!isInGame) return;
        // Untouchable by projectiles until its first attack.
        Node.Tag = BossNames.FlyingTag;
        BossKit.PreparePools(this, KnightRecord);
        gameNode.creatEffectPool(Blizzard);
        PlaceHolder();
    }

    /// <summary>Where the spear swings: below the board's left half, so its swing sweeps across the boss in the air.</summary>
    public static readonly Vector2 HolderPlace = new(-150, -400);

    private void PlaceHolder()
    {
        var node = World.Find(BossNames.SpearNode);
        if (node is null) return;
        node.LocalPosition = new Vector3(HolderPlace, 0);
        if (node.Find(BossTemplates.HolderName) is not null) return;
        var h = World.CreateNode(BossTemplates.HolderName, node);
        var r = h.AddComponent<SpriteRenderer>();
        r.Sprite = Presentation.Art.BossMechanicArt.Holder(World);
        r.Size = new Vector2(120, 60);
        r.SortingLayer = "effect";
        r.SortingOrder = BossKit.TopOrder - 1;
        h.LocalPosition = new Vector3(0, -SpearHalf, 0);
        h.SetActive(false);
    }

    /// <summary>Half the spear's length in the field, so the holder sits under its butt.</summary>
    private const float SpearHalf = 140;

    private void ShowHolder(bool on) => World.Find(BossNames.SpearNode)?.Find(BossTemplates.HolderName)?.SetActive(on);

    protected override void monsterUpdate()
    {
        if (state == monsterState.stop) return;
        base.monsterUpdate();
    }

    public override void monsterAttack() => myAnimation.SetAnimation(0, "attack", false);

    public override void bossAttack()
    {
        if (state == monsterState.stop) return;
        BossKit.Ranged(this, Node.Find("shoot"), "bossNineFire", 1, 3);
        if (!isFirstAttack) return;
        isFirstAttack = false;
        Node.Tag = "monster";
        StartRoutine(FlyCycle());
    }

    public override void damaged(int harm, float CT, float CTH, bool isGetArmor, HitEffects effects)
    {
        if (state == monsterState.stop) return;
        base.damaged(harm, CT, CTH, isGetArmor, effects);
    }

    public IEnumerator FlyCycle()
    {
        yield return Wait.Seconds(Random.Range(15, 20));
        if (BossKit.IsDead(this)) yield break;
        landPosition = Node.LocalPosition;
        state = monsterState.stop;
        Airborne = true;
        Node.Tag = BossNames.FlyingTag;
        myAnimation.SetAnimation(0, "move", true);
        voice?.playBossAudio("bossNineAppear", 0.5f);
        yield return FlyToPosition(landPosition + new Vector3(0, FlightHeight, 0), FlightTime);
        if (BossKit.IsDead(this)) yield break;
        manage.setBossCover("寒冰降临");
        StartRoutine(SummonKnights());
        yield return Wait.Until(() => activeKnights.Count == 0);
        yield return Wait.Seconds(1);
        if (BossKit.IsDead(this)) yield break;
        DropSpear();
        isCastingIce = true;
        stormRoutine = StartRoutine(IceAttackRoutine());
    }

    public IEnumerator FlyToPosition(Vector3 target, float duration)
    {
        isFlying = true;
        var start = Node.LocalPosition;
        Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "FlyToPosition started: startPos={0}, target={1}, duration={2}", start, target, duration));
        float elapsed = 0;
        while (elapsed < duration)
        {
            Node.LocalPosition = Vector3.Lerp(start, target, Math.Clamp(elapsed / duration, 0, 1));
            myAnimation.SortingOrder = 500 - (int)Node.LocalPosition.Y;
            yield return null;
            elapsed += Time.DeltaTime;
        }
        Node.LocalPosition = target;
        Log.Debug("FlyToPosition completed");
    }

    public IEnumerator SummonKnights()
    {
        heights.Clear();
        heights.AddRange(KnightHeights);
        for (int i = 0; i < KnightHeights.Length; i++)
        {
            if (i > 0) yield return Wait.Seconds(1);
            if (BossKit.IsDead(this)) yield break;
            int k = Random.Range(0, heights.Count);
            int h = heights[k];
            heights.RemoveAt(k);
            var m = BossKit.Summon(this, KnightRecord, new Vector2(KnightEntry, h));
            if (m is not knightControl knight) continue;
            // The monster container, not the boss's parent: the boss may be anywhere.
            if (World.Find(BossNames.Monster) is { } field && knight.Node.Parent != field) knight.Node.SetParent(field, false);
            knight.OnDeath += HandleKnightDeath;
            activeKnights.Add(knight);
        }
    }

    public void HandleKnightDeath(knightControl knight)
    {
        // One subscription per summon: a knight reused from the pool starts clean.
        knight.OnDeath -= HandleKnightDeath;
        if (activeKnights.Count == 1 && activeKnights[0] == knight) knightDeadPosition = knight.Node.Position2;
        activeKnights.Remove(knight);
    }

    public void DropSpear()
    {
        var n = World.Templates.Instantiate(spearIconPrefab, World.Find(BossNames.BigEffect));
        if (n is null) return;
        n.Position = new Vector3(OnScreen(knightDeadPosition), 0);
        var icon = n.GetComponent<SpearIcon>();
        icon?.Init(this);
        if (n.GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = 500 - (int)n.LocalPosition.Y;
        n.LocalScale *= BossKit.EffectBoost;
        currentSpearIcon = n;
    }

    /// <summary>Canvas pixels the spear icon's middle keeps from the screen's edges.</summary>
    public const float IconMargin = 80;

    /// <summary>
    /// Knights are shot from where they walk in, at the screen's right edge: the icon of one felled
    /// there is pulled inside, where a finger can reach it, or the storm would never end.
    /// </summary>
    private Vector2 OnScreen(Vector2 world)
    {
        var cam = World.Cameras.Ui;
        var p = Vector2.Clamp(cam.WorldToScreen(world), new Vector2(IconMargin), new Vector2(Camera.CanvasWidth - IconMargin, Camera.CanvasHeight - IconMargin));
        return cam.ScreenToWorld(p);
    }

    public void setSpear(Node s)
    {
        voice?.playBossAudio("bossEightTouch", 1);
        spear = s;
        currentSpearIcon = null;
        ShowHolder(true);
    }

    public void setSpearFly() => spear?.GetComponent<Spear>()?.StopAndFlyForward();

    /// <summary>No spear to launch (none picked up yet, or it is already flying).</summary>
    public bool spearIsFly() => spear is null || !Node.Alive(spear) || spear.GetComponent<Spear>() is not { isFly: false };

    public IEnumerator IceAttackRoutine()
    {
        do
        {
            for (int i = 0; i < Blizzards; i++)
            {
                if (i is 1 or 4 or 7) voice?.playBossAudio("bossNineIce", 1);
                ShowBlizzard();
                if (i == DamageBlizzard) DealAreaDamage();
                yield return Wait.Seconds(BlizzardGap);
            }
            yield return Wait.Seconds(StormPause);
        }
        while (isCastingIce && !BossKit.IsDead(this));
    }

    private void ShowBlizzard()
    {
        int pool = gameNode.creatEffectPool(Blizzard);
        var e = gameNode.getEffect(pool, Blizzard, false);
        if (e is null) return;
        e.SetParent(effectNode, false);
        var p = GetRandomPositionAroundRole();
        e.LocalPosition = new Vector3(p, 0);
        var sk = effect.SkeletonOf(e);
        if (sk is not null) sk.SortingOrder = 500 - (int)p.Y;
        e.GetComponent<effect>()?.initExForBegin(pool, 2);
    }

    public Vector2 GetRandomPositionAroundRole()
    {
        var role = gameNode.roleNode.LocalPosition.XY();
        return role + new Vector2(Random.Range(-150, 150), Random.Range(-300, 250));
    }

    public void DealAreaDamage()
    {
        Storms++;
        BossKit.LivingHeroes(gameNode, heroes, false);
        foreach (var h in heroes) h.damaged(myHarm);
        // Up in the air it looks for no hero, so a storm that fells the last one must end the battle itself.
        gameNode.findAimForMonseter(gameNode.MonsterWorld(Node));
    }

    public void ReturnToLand()
    {
        isCastingIce = false;
        Landings++;
        voice?.playBossAudio("bossNineSpear", 1);
        StartRoutine(ReturnToLandCoroutine());
    }

    public IEnumerator ReturnToLandCoroutine()
    {
        yield return Wait.Seconds(0.6f);
        voice?.playBossAudio("bossNineAppear", 0.5f);
        manage.removeBossCover();
        yield return FlyToPosition(landPosition, FlightTime);
        Log.Debug("降落完成！");
        isFlying = false;
        Airborne = false;
        if (BossKit.IsDead(this)) yield break;
        state = monsterState.move;
        hadAim = false;
        isFirstAttack = true;
        Node.Tag = "monster";
        myAnimation.SetAnimation(0, "move", true);
    }

    public override void Die()
    {
        isCastingIce = false;
        StopRoutine(stormRoutine);
        foreach (var k in activeKnights) k.OnDeath -= HandleKnightDeath;
        activeKnights.Clear();
        if (currentSpearIcon is not null && Node.Alive(currentSpearIcon)) World.Destroy(currentSpearIcon);
        currentSpearIcon = null;
        if (spear is not null && Node.Alive(spear)) World.Destroy(spear);
        spear = null;
        Airborne = false;
        ShowHolder(false);
        BossKit.OnBossDeath(this);
    }
}

/// <summary>A knight of the ninth boss; it tells the boss when it dies.</summary>
public sealed class knightControl : monsterControl
{
    public event Action<knightControl>? OnDeath;

    public override void Die() => OnDeath?.Invoke(this);

    /// <summary>Whoever listens now (the tests look: subscriptions must not pile up).</summary>
    public int Listeners => OnDeath?.GetInvocationList().Length ?? 0;
}

/// <summary>The spear's icon, dropped by the last knight: a tap sends the spear to its holder.</summary>
public sealed class SpearIcon : Component, IPointerClickHandler
{
    public string spearPrefab = BossTemplates.Spear;
    public Node? spearNode;
    public bossNine? boss;

    public void Init(bossNine b)
    {
        boss = b;
        spearNode = World.Find(BossNames.SpearNode);
        Node.Find(BossTemplates.FingerName)?.SetActive(World.FindComponent<manage>(BossNames.Manage)?.needHelp ?? true);
    }

    public void OnPointerClick(PointerEvent e) => OnClick();

    public void OnClick()
    {
        var b = boss;
        if (b is null || BossKit.IsDead(b)) return;
        boss = null;
        var s = World.Templates.Instantiate(spearPrefab, World.Find(BossNames.BigEffect));
        if (s is not null)
        {
            s.Position = Node.Position;
            s.LocalScale *= BossKit.EffectBoost;
            var sp = s.GetComponent<Spear>();
            if (sp is not null)
            {
                sp.boss = b;
                sp.StartFlying(spearNode ?? World.Find(BossNames.SpearNode) ?? Node);
            }
            b.setSpear(s);
        }
        var m = b.manage;
        m.initBossSkill(9, b);
        if (!m.isBossSkillMode) m.switchSkill();
        World.Destroy(Node);
    }
}

/// <summary>
/// The spear: it flies to its holder and swings there between -90 and +90 degrees; launched, it
/// flies straight along where it pointed, and comes back to swing again if it misses.
/// </summary>
public sealed class Spear : Component
{
    public bool isRotaton;
    public Vector3 initialPosition;
    public bool isFly;
    public Routine? flyCoroutine;
    public bossNine? boss;

    public const float ToHolderSpeed = 200, HolderReach = 10, FlySpeed = 1000, FlyDistance = 2000, SwingSpeed = 90;

    /// <summary>Launches that missed (the tests look).</summary>
    public int Misses { get; private set; }
    private bool holding;

    public void StartFlying(Node target) => StartRoutine(FlyToTarget(target));

    public IEnumerator FlyToTarget(Node target)
    {
        while (true)
        {
            if (!Node.Alive(target)) yield break;
            // In the holder's frame (the spear's parent), where the speed is given.
            var aim = Node.Parent is { } p ? p.InverseTransformPoint(target.Position2) : target.Position2;
            var at = Node.LocalPosition.XY();
            var d = aim - at;
            float len = d.Length();
            if (len <= HolderReach)
            {
                initialPosition = Node.LocalPosition;
                holding = true;
                isRotaton = true;
                flyCoroutine = StartRoutine(RotateSpear());
                yield break;
            }
            float step = ToHolderSpeed * Time.DeltaTime;
            Node.LocalPosition = new Vector3(at + d / len * MathF.Min(step, len), 0);
            yield return null;
        }
    }

    public IEnumerator RotateSpear()
    {
        while (isRotaton)
        {
            Node.LocalRotation = BossRules.SpearAngle(Time.Time);
            yield return null;
        }
    }

    /// <summary>Swinging in its holder and ready to launch.</summary>
    public bool Ready => holding && isRotaton && !isFly;

    public void StopAndFlyForward()
    {
        if (!Ready) return;
        StopRoutine(flyCoroutine);
        isRotaton = false;
        isFly = true;
        StartRoutine(FlyForward());
    }

    public IEnumerator FlyForward()
    {
        var dir = BossRules.SpearDirection(Node.LocalRotation);
        float travelled = 0;
        while (travelled < FlyDistance)
        {
            float step = FlySpeed * Time.DeltaTime;
            travelled += step;
            Node.LocalPosition += new Vector3(dir * step, 0);
            yield return null;
        }
        Misses++;
        Node.LocalPosition = initialPosition;
        isRotaton = true;
        isFly = false;
        flyCoroutine = StartRoutine(RotateSpear());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isFly || other.Node.Tag != BossNames.FlyingTag) return;
        var b = other.Node.GetComponent<bossNine>();
        if (b is null) return;
        var g = b.gameNode;
        g.showEffectEx(bossNine.SpearHit, effect.AimOf(other.Node), 2);
        b.manage.aimShake(other.Node, 0.5f, 10);
        b.ReturnToLand();
        if (b.manage.isBossSkillMode) b.manage.switchSkill();
        isFly = false;
        b.spear = null;
        World.Destroy(Node);
    }

    /// <summary>Whether a launch now would meet <paramref name="target"/> (a world point) within <paramref name="tolerance"/> world units.</summary>
    /// <remarks>While it swings, <paramref name="ahead"/> seconds from now (a finger's press takes a few frames).</remarks>
    public bool WouldHit(Vector2 target, float tolerance, float ahead = 0)
    {
        var from = Node.Position2;
        var dirLocal = BossRules.SpearDirection(isRotaton && ahead > 0 ? BossRules.SpearAngle(Time.Time + ahead) : Node.LocalRotation);
        var parent = Node.Parent;
        var dir = parent is null ? dirLocal : parent.TransformPoint(Node.LocalPosition.XY() + dirLocal) - from;
        if (dir.LengthSquared() == 0) return false;
        dir = Vector2.Normalize(dir);
        var to = target - from;
        float along = Vector2.Dot(to, dir);
        if (along <= 0) return false;
        return MathF.Abs(to.X * dir.Y - to.Y * dir.X) <= tolerance;
    }
}
