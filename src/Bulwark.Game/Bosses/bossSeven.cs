using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Battle;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The seventh boss: every so often a twelve-second gale, during which three small dragons fly in
/// and drift toward it. Tapping every dragon on screen calms the gale; a gale that runs its course
/// ends in a blast that shuffles the heroes and hurts them by how many dragons got through.
/// </summary>
public sealed class bossSeven : monsterControl
{
    public string dragonPrefab = BossTemplates.Drake;
    public string windEffectPrefab = BossTemplates.Wind;
    public string flashPrefab = BossTemplates.DrakeFlash;
    public string? skillEffectPrefab = BossTemplates.GaleBlast;
    // Gales come close together and early: a boss fight lasts well under a minute, and a gale ignored
    // only costs once its blast has come.
    public float skillIntervalMin = 14, skillIntervalMax = 16;
    public readonly List<Node> roleList = new();
    public readonly List<Vector3> originalRolePositions = new();
    public readonly List<Node> activeDragons = new();
    public Node? skillSlider;
    public int successCount;
    public bool isSkillActive;
    public float skillDuration = 9;
    public Routine? skillCoroutine;
    public Node? wind;
    public Routine? drakeCoroutine;

    public const float FirstGale = 6, DragonSpeed = 0.6f, ReachDistance = 0.128f, DragonGap = 2;
    public const int Dragons = 3;
    public static readonly Vector2 WindOffset = new(-300, 0);

    /// <summary>Gales that ran their course and gales calmed by taps (the proof and the tests look).</summary>
    public int FullGales { get; private set; }
    public int CalmedGales { get; private set; }
    private readonly List<Vector3> free = new();
    private readonly List<roleControl> heroes = new();
    private CastBar? bar;

    protected override void Awake()
    {
        skillSlider = Node.Find(BossTemplates.CastBarName);
        bar = skillSlider?.GetComponent<CastBar>();
        skillSlider?.SetActive(false);
        base.Awake();
        if (!isInGame) return;
        StartRoutine(SkillCycle());
        RecordInitialPositions();
    }

    /// <summary>The heroes as they stand now, so the boss's death can put them back.</summary>
    public void RecordInitialPositions()
    {
        roleList.Clear();
        originalRolePositions.Clear();
        foreach (var r in gameNode.role)
        {
            if (!Node.Alive(r)) continue;
            roleList.Add(r);
            originalRolePositions.Add(r.Position);
        }
    }

    protected override void monsterUpdate()
    {
        if (state == monsterState.dead || state == monsterState.stop) return;
        base.monsterUpdate();
    }

    public IEnumerator SkillCycle()
    {
        yield return Wait.Seconds(FirstGale);
        while (true)
        {
            if (BossKit.IsDead(this)) yield break;
            StartSkill();
            yield return Wait.Seconds(Random.Range(skillIntervalMin, skillIntervalMax));
        }
    }

    public void StartSkill()
    {
        if (BossKit.IsDead(this)) return;
        state = monsterState.stop;
        myAnimation.SetAnimation(0, "appear", true);
        voice?.playBossAudio("bossSevenAppear", 0.5f);
        skillCoroutine = StartRoutine(SkillProcess(myAnimation.CurrentDuration));
    }

    public IEnumerator SkillProcess(float duration)
    {
        yield return Wait.Seconds(duration);
        if (BossKit.IsDead(this)) yield break;
        activeDragons.Clear();
        state = monsterState.move;
        myAnimation.SetAnimation(0, "move", true);
        manage.setBossCover("狂风");
        if (wind is null || !Node.Alive(wind))
        {
            wind = World.Templates.Instantiate(windEffectPrefab, World.Find(BossNames.BossEffect));
            if (wind is not null)
            {
                wind.Position = Node.Position;
                wind.LocalScale *= BossKit.EffectBoost;
            }
        }
        else wind.SetActive(true);
        isSkillActive = true;
        successCount = 0;
        skillSlider?.SetActive(true);
        if (bar is not null) bar.Value = 0;
        StartRoutine(beginSlider());
        voice?.playBossAudio("bossSevenWind", 1);
        for (int i = 0; i < Dragons; i++)
        {
            if (i > 0) yield return Wait.Seconds(DragonGap);
            SpawnDragon(i);
        }
    }

    public IEnumerator beginSlider()
    {
        float timer = 0;
        if (bar is not null) bar.Value = 0;
        while (isSkillActive)
        {
            timer += Time.DeltaTime;
            if (bar is not null) bar.Value = timer / skillDuration;
            if (timer >= skillDuration)
            {
                EndSkill();
                yield break;
            }
            yield return null;
        }
    }

    public void SpawnDragon(int index)
    {
        var d = World.Templates.Instantiate(dragonPrefab, World.Find(BossNames.BigEffect));
        if (d is null) return;
        d.LocalPosition = new Vector3(550, Random.Range(-400, 400), 0);
        float s = d.LocalScale.X;
        // Facing left, toward the heroes' side where the boss stands.
        d.LocalScale = new Vector3(-s * BossKit.EffectBoost, s * BossKit.EffectBoost, 1);
        d.GetComponent<drake>()?.setBoss(this);
        drakeCoroutine = StartRoutine(DragonMovement(d));
        activeDragons.Add(d);
    }

    public IEnumerator DragonMovement(Node dragon)
    {
        float amplitude = Random.Range(0.5f, 1f);
        while (Node.Alive(dragon))
        {
            var to = Node.Position2;
            var at = dragon.Position2;
            if (Vector2.Distance(at, to) <= ReachDistance)
            {
                voice?.playMonsterAudio("m1", 1);
                successCount++;
                showFlash(dragon.Position);
                World.Destroy(dragon);
                yield break;
            }
            if (!isSkillActive)
            {
                showFlash(dragon.Position);
                World.Destroy(dragon);
                yield break;
            }
            float dt = Time.DeltaTime;
            var step = to - at;
            float len = step.Length();
            var p = len > 0 ? at + step / len * MathF.Min(DragonSpeed * dt, len) : at;
            p.Y += amplitude * MathF.Sin(2 * Time.Time) * dt;
            dragon.Position = new Vector3(p, 0);
            yield return null;
        }
    }

    public void showFlash(Vector3 position)
    {
        var parent = World.Find(BossNames.BossEffect);
        var f = BossKit.Fx(World, parent, flashPrefab, Vector2.Zero, 1, 1);
        f.Position = position;
    }

    /// <summary>A dragon was tapped: it goes, and when none are left on screen the gale is calmed.</summary>
    public void DestroyDragon(Node dragon)
    {
        activeDragons.Remove(dragon);
        World.Destroy(dragon);
        Log.Debug("龙数量" + BattleText.Int(activeDragons.Count));
        if (activeDragons.Count == 0) InterruptSkill();
    }

    public void InterruptSkill()
    {
        StopRoutine(skillCoroutine);
        skillCoroutine = null;
        if (isSkillActive) CalmedGales++;
        isSkillActive = false;
        if (bar is not null) bar.Value = 0;
        skillSlider?.SetActive(false);
        wind?.SetActive(false);
        manage.removeBossCover();
    }

    public void EndSkill()
    {
        isSkillActive = false;
        FullGales++;
        skillSlider?.SetActive(false);
        state = monsterState.stop;
        hadAim = false;
        myAnimation.SetAnimation(0, "appear", true);
        StartRoutine(EndSkillEffect(myAnimation.CurrentDuration / 2));
    }

    public IEnumerator EndSkillEffect(float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        // Without a blast the gale still ends: the boss never stays in its pose for good.
        if (!string.IsNullOrEmpty(skillEffectPrefab))
        {
            var blast = BossKit.Fx(World, World.Find(BossNames.BossEffect), skillEffectPrefab, Vector2.Zero, 3, BlastTime);
            blast.Position = Node.Position;
            blast.LocalPosition += new Vector3(WindOffset, 0);
            voice?.playBossAudio("bossFiveSkill", 1);
            yield return Wait.Seconds(BlastTime);
        }
        wind?.SetActive(false);
        manage.removeBossCover();
        if (BossKit.IsDead(this)) yield break;
        state = monsterState.move;
        myAnimation.SetAnimation(0, "move", true);
        if (successCount > 0)
        {
            ScramblePositions();
            Log.Debug("成功数量: " + BattleText.Int(successCount));
            ApplyDamage(successCount);
        }
    }

    public const float BlastTime = 1;

    /// <summary>Each hero of the recorded list lands on a distinct recorded place (destroyed heroes are skipped).</summary>
    public void ScramblePositions()
    {
        free.Clear();
        free.AddRange(originalRolePositions);
        foreach (var r in gameNode.role)
        {
            if (free.Count == 0) break;
            if (!Node.Alive(r)) continue;
            int k = Random.Range(0, free.Count);
            r.Position = free[k];
            Sort(r);
            free.RemoveAt(k);
            Retarget(r);
        }
    }

    /// <summary>
    /// A hero set down somewhere else looks for its target again from there, as the boss does: the
    /// one it was striking may now be out of its reach.
    /// </summary>
    private static void Retarget(Node r)
    {
        if (r.GetComponent<roleControl>() is not { state: roleState.attack } rc) return;
        rc.state = roleState.idle;
        rc.aimMonster = null;
        rc.findTime = 0;
    }

    private static void Sort(Node r)
    {
        var sk = r.GetComponent<SkeletonAnimation>();
        if (sk is not null) sk.SortingOrder = 500 - (int)r.LocalPosition.Y;
    }

    public void ApplyDamage(int count)
    {
        int m = BossRules.GaleMultiplier(count);
        BossKit.LivingHeroes(gameNode, heroes, false);
        foreach (var h in heroes) h.damaged(m * myHarm);
    }

    /// <summary>The boss is gone: every hero it shuffled stands where it stood when the boss came.</summary>
    public override void resetPostion()
    {
        int n = Math.Min(roleList.Count, originalRolePositions.Count);
        for (int i = 0; i < n; i++)
        {
            var r = roleList[i];
            if (!Node.Alive(r)) continue;
            r.Position = originalRolePositions[i];
            Sort(r);
        }
        isSkillActive = false;
        wind?.SetActive(false);
        manage.removeBossCover();
    }

    public override void monsterAttack()
    {
        if (state == monsterState.dead || state == monsterState.stop) return;
        myAnimation.SetAnimation(0, "attack", false);
    }

    public override void bossAttack()
    {
        if (state == monsterState.stop) return;
        BossKit.Melee(this, "bossSevenAttack", 0.5f);
    }

    public override void Die()
    {
        isSkillActive = false;
        skillSlider?.SetActive(false);
        foreach (var d in activeDragons)
            if (Node.Alive(d)) World.Destroy(d);
        activeDragons.Clear();
        if (wind is not null && Node.Alive(wind)) World.Destroy(wind);
        wind = null;
        BossKit.OnBossDeath(this);
    }
}

/// <summary>A small dragon of the seventh boss's gale: a tap bursts it.</summary>
public sealed class drake : Component, IPointerClickHandler
{
    public Node? aim;
    public string drakeBombEffect = BossTemplates.DrakeBurst;
    public bossSeven? boss;

    public void setBoss(bossSeven b)
    {
        boss = b;
        aim ??= Node.Find(BossTemplates.FingerName);
        aim?.SetActive(World.FindComponent<manage>(BossNames.Manage)?.needHelp ?? true);
    }

    public void OnPointerClick(PointerEvent e) => touchDrake();

    public void touchDrake()
    {
        var b = boss;
        if (b is null) return;
        boss = null;
        Log.Debug("触发了drake的点击事件");
        BossKit.Fx(World, World.Find(BossNames.BigEffect), drakeBombEffect, Node.LocalPosition.XY() + new Vector2(0, -10), 1, 1);
        b.voice?.playBossAudio("bossEightTouch", 1);
        b.DestroyDragon(Node);
    }
}
