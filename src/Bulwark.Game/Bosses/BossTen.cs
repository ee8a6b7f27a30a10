using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle;
using Bulwark.Game.Battle.Rules;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The tenth boss: it fights under a sun it raises, and at intervals brings night, immune to harm,
/// throwing a curse ball at a hero every five seconds. A cursed hero bursts after five seconds
/// unless tapped; the lifted curse becomes a light seed by the skill bar, and seeds tapped into
/// the sun brighten it until day returns.
/// </summary>
public sealed class BossTen : monsterControl
{
    public string curseBallPrefab = BossTemplates.CurseBall;
    public string sunPrefab = BossTemplates.Sun;
    public Node? shootPoint;
    public SunEffect? sunEffect;
    public float curseInterval = 5;
    public float curseCycleMin = 15, curseCycleMax = 20;
    public readonly List<Node> cursedRoles = new();
    public bool isCursedPhase;
    public Routine? curseCoroutine;

    public static readonly Vector2 SunPlace = new(180, 450);
    public const float DayBrightening = 15, NightStartBrightness = 0.9f;

    /// <summary>Nights begun and nights ended by the sun's return (the proof and the tests look).</summary>
    public int Nights { get; private set; }
    public int Dawns { get; private set; }
    /// <summary>The night is on (from the frame's switch to dawn).</summary>
    public bool IsNight { get; private set; }
    private readonly List<roleControl> heroes = new();
    private Routine? cycleRoutine, castRoutine;

    protected override void Awake()
    {
        shootPoint = Node.Find("shoot");
        base.Awake();
        if (!isInGame) return;
        showSun();
    }

    public void showSun()
    {
        var night = NightSky();
        var n = World.Templates.Instantiate(sunPrefab, World.Find(BossNames.BigEffect));
        if (n is null) return;
        n.LocalPosition = new Vector3(SunPlace, 0);
        n.LocalScale *= BossKit.EffectBoost;
        sunEffect = n.GetComponent<SunEffect>();
        if (sunEffect is not null) sunEffect.nightSky = night;
        sunEffect?.Begin();
        voice?.playBossAudio("bossTenSunShine", 1);
    }

    /// <summary>The night laid over the stage's background, so heroes and monsters stay clear on it.</summary>
    private Node? NightSky()
    {
        var bg = World.Find("bgNode");
        if (bg is null) return null;
        if (bg.Find(BossTemplates.NightSkyName) is { } known) return known;
        var img = Engine.UI.Ui.AddImage(bg, BossTemplates.NightSkyName, Presentation.Art.BossMechanicArt.Night(World), 0, 0, 720, 1280, new Color(0.03f, 0.02f, 0.12f, 0));
        img.RaycastTarget = false;
        img.Node.SetActive(false);
        return img.Node;
    }

    protected override void monsterUpdate()
    {
        base.monsterUpdate();
        if (BossKit.IsDead(this) || isCursedPhase) return;
        if (sunEffect is not null && sunEffect.IsSunActive && !sunEffect.IsCursed) cycleRoutine = StartRoutine(CurseCycle());
    }

    public IEnumerator CurseCycle()
    {
        isCursedPhase = true;
        var sun = sunEffect!;
        sun.currentBrightness = 0;
        sun.FadeBrightness(1, 3);
        yield return Wait.Seconds(DayBrightening);
        if (BossKit.IsDead(this)) yield break;
        state = monsterState.stop;
        myAnimation.SetAnimation(0, "appear", false);
        voice?.playBossAudio("bossTenAppear", 1);
        yield return Wait.Seconds(myAnimation.GetDuration("skill") + 0.01f);
        if (BossKit.IsDead(this)) yield break;
        sun.currentBrightness = NightStartBrightness;
        manage.setBossCover("黑夜降临");
        manage.switchSkillFrame();
        IsNight = true;
        Nights++;
        sun.StartCurse();
        curseCoroutine = StartRoutine(CursedAttackRoutine());
        state = monsterState.move;
        hadAim = false;
        myAnimation.SetAnimation(0, "move", true);
        yield return Wait.Until(() => !Node.Alive(sun.Node) || sun.currentBrightness >= 1);
        if (BossKit.IsDead(this)) yield break;
        EndNight();
        voice?.playBossAudio("bossTenSunShine", 1);
        yield return Wait.Seconds(Random.Range(curseCycleMin, curseCycleMax));
        isCursedPhase = false;
    }

    /// <summary>Dawn: no more balls (nor one halfway cast), every curse lifted without a seed, parked seeds gone.</summary>
    private void EndNight()
    {
        StopRoutine(curseCoroutine);
        StopRoutine(castRoutine);
        curseCoroutine = castRoutine = null;
        if (state == monsterState.stop && !BossKit.IsDead(this))
        {
            state = monsterState.move;
            myAnimation.SetAnimation(0, "move", true);
        }
        resetCurseForRole();
        sunEffect?.EndCurse();
        manage.removeBossCover();
        if (IsNight && manage.isBossSkillMode) manage.switchSkillFrame();
        if (IsNight) Dawns++;
        IsNight = false;
    }

    public IEnumerator CursedAttackRoutine()
    {
        while (true)
        {
            yield return Wait.Seconds(curseInterval);
            heroes.Clear();
            BossKit.LivingHeroes(gameNode, heroes, false);
            for (int i = heroes.Count - 1; i >= 0; i--)
                if (heroes[i].isCursed) heroes.RemoveAt(i);
            if (heroes.Count == 0) continue;
            castRoutine = StartRoutine(CastCurseSkill(heroes[Random.Range(0, heroes.Count)]));
        }
    }

    public IEnumerator CastCurseSkill(roleControl target)
    {
        var was = state;
        state = monsterState.stop;
        myAnimation.SetAnimation(0, "skill", false);
        voice?.playBossAudio("bossFiveSkill", 1);
        float d = myAnimation.GetDuration("skill") + 0.01f;
        yield return Wait.Seconds(d / 2);
        // Dawn may have come meanwhile: no ball then.
        if (BossKit.IsDead(this) || !IsNight) yield break;
        var ball = World.Templates.Instantiate(curseBallPrefab, World.Find(BossNames.BossEffect));
        if (ball is not null)
        {
            ball.Position = (shootPoint ?? Node).Position;
            ball.LocalScale *= BossKit.EffectBoost;
            ball.GetComponent<CurseBall>()?.InitializeCurseBall(target, sunEffect);
        }
        yield return Wait.Seconds(d / 2);
        if (BossKit.IsDead(this)) yield break;
        if (was == monsterState.attack)
        {
            state = monsterState.attack;
            myAnimation.SetAnimation(0, "attack", false);
        }
        else
        {
            state = monsterState.move;
            myAnimation.SetAnimation(0, "move", true);
        }
    }

    public void resetCurseForRole()
    {
        Log.Debug("---------------开始清理------------------------");
        BossKit.LivingHeroes(gameNode, heroes, false);
        foreach (var h in heroes)
        {
            Log.Debug("Resetting curse for: " + h.Node.Name);
            h.RemoveCurse(false);
        }
        var temp = World.Find(BossNames.CurseBallTemp);
        if (temp is not null)
            for (int i = temp.ChildCount - 1; i >= 0; i--) World.Destroy(temp.GetChild(i));
    }

    public override void damaged(int harm, float CT, float CTH, bool isGetArmor, HitEffects effects)
    {
        // At night the hit still lands (and shows), but for nothing.
        if (sunEffect is { IsCursed: true }) harm = 0;
        base.damaged(harm, CT, CTH, isGetArmor, effects);
    }

    public override void monsterAttack() => myAnimation.SetAnimation(0, "attack", false);

    public override void bossAttack()
    {
        if (state == monsterState.stop) return;
        BossKit.Ranged(this, shootPoint, "bossTenAttack", 1, 2.6f);
    }

    public override void Die()
    {
        StopRoutine(cycleRoutine);
        EndNight();
        if (sunEffect is not null && Node.Alive(sunEffect.Node)) World.Destroy(sunEffect.Node);
        sunEffect = null;
        BossKit.OnBossDeath(this);
    }

    /// <summary>Every curse lifted without a seed and every ball and seed gone (a revival refights the wave).</summary>
    public static void liftAll(game g)
    {
        var units = new List<roleControl>();
        g.roleNode.GetComponentsInChildren(units, true);
        foreach (var u in units) u.RemoveCurse(false);
    }
}

/// <summary>The tenth boss's sun: its brightness is its opacity, and the night sky darkens as it fades.</summary>
public sealed class SunEffect : Component
{
    public SpriteRenderer? spineAnimation;
    public Node? nightSky;
    public float fadeDuration = 1;
    public float currentBrightness;
    public bool IsCursed;
    public bool isStart;
    private Routine? fade;

    public bool IsSunActive => Node.ActiveInHierarchy;

    public void Begin()
    {
        isStart = true;
        spineAnimation ??= Node.GetComponent<SpriteRenderer>();
    }

    public void StartCurse()
    {
        IsCursed = true;
        FadeBrightness(0);
    }

    public void EndCurse()
    {
        IsCursed = false;
        StopRoutine(fade);
        fade = null;
    }

    public void AddBrightness(float value)
    {
        StopRoutine(fade);
        fade = null;
        currentBrightness = Math.Clamp(currentBrightness + value, 0, 1);
    }

    public void FadeBrightness(float target) => FadeBrightness(target, fadeDuration);

    public void FadeBrightness(float target, float duration)
    {
        StopRoutine(fade);
        if (duration <= 0)
        {
            currentBrightness = target;
            fade = null;
            return;
        }
        fade = StartRoutine(Fade(target, duration));
    }

    private IEnumerator Fade(float target, float duration)
    {
        float start = currentBrightness, t = 0;
        while (t < duration)
        {
            currentBrightness = BossRules.Fade(start, target, t, duration);
            yield return null;
            t += Time.DeltaTime;
        }
        currentBrightness = target;
        fade = null;
    }

    protected override void Update()
    {
        if (!isStart) return;
        if (spineAnimation is not null) spineAnimation.Color = new Color(1, 1, 1, currentBrightness);
        if (nightSky is not null)
        {
            bool on = IsCursed;
            if (nightSky.ActiveSelf != on) nightSky.SetActive(on);
            if (on && nightSky.GetComponent<Engine.UI.Image>() is { } img) img.Color = new Color(0.03f, 0.02f, 0.12f, 0.78f * (1 - currentBrightness));
        }
    }

    protected override void OnDestroy()
    {
        nightSky?.SetActive(false);
    }
}

/// <summary>
/// A curse ball: it flies to its hero and curses it; a curse lifted by a tap sends it, grown by how
/// long the curse ran, to park by the skill bar as a light seed; a tapped seed flies into the sun.
/// </summary>
public sealed class CurseBall : Component, IPointerClickHandler
{
    public float flySpeed = 8;
    public string? explodeEffect;
    public Node? target;
    public SunEffect? sunEffect;
    public float startTime;
    public bool isReturning = true;
    public Vector3 uiTargetPosition;
    public float growthRate;

    public const float ToHeroFactor = 0.3f, ToSunFactor = 3, Reach = 0.1f, ArcHeight = 4;
    /// <summary>Parked and waiting for a tap (the bot and the tests look).</summary>
    public bool Parked { get; private set; }
    private roleControl? hero;

    public void InitializeCurseBall(roleControl t, SunEffect? sun)
    {
        hero = t;
        target = t.Node;
        sunEffect = sun;
        startTime = Time.Time;
        isReturning = true;
        StartRoutine(FlyToTarget());
    }

    public IEnumerator FlyToTarget()
    {
        var h = hero;
        if (h is null) yield break;
        var aim = (h.Node.Find("aim") ?? h.Node).Position2;
        while (true)
        {
            var at = Node.Position2;
            if (Vector2.Distance(at, aim) <= Reach)
            {
                // A hero that died or went meanwhile takes no curse: the ball just goes.
                if (!Alive(h) || !h.isLive() || h.state == roleState.destroy || !h.ApplyCurse(this))
                {
                    World.Destroy(Node);
                    yield break;
                }
                Node.SetActive(false);
                yield break;
            }
            var d = aim - at;
            float step = flySpeed * ToHeroFactor * Time.DeltaTime;
            Node.Position2 = at + d / d.Length() * MathF.Min(step, d.Length());
            yield return null;
        }
    }

    public void ReturnToSun(float rate)
    {
        growthRate = rate;
        var frame = World.Find(BossNames.SpecialFrame);
        var basePos = frame?.Position2 ?? Vector2.Zero;
        uiTargetPosition = new Vector3(basePos + new Vector2(Random.Range(-1.2f, 1.2f), Random.Range(-0.15f, 0.15f)), 0);
        Node.LocalScale *= 0.8f * (2 * rate + 1);
        if (Node.GetComponent<SpriteRenderer>() is { } r) r.Sprite = Presentation.Art.BossMechanicArt.Seed(World);
        StartRoutine(FlyToUI());
    }

    public IEnumerator FlyToUI()
    {
        var start = Node.Position2;
        var end = uiTargetPosition.XY();
        float travel = Vector2.Distance(start, end) / flySpeed, t = 0;
        if (Node.GetComponent<SpriteRenderer>() is { } r)
        {
            // Above the skill bar's frame, where it parks.
            r.SortingLayer = "UI";
            r.SortingOrder = 50;
        }
        while (t < travel)
        {
            Node.Position2 = BossRules.SeedArc(start, end, t, travel, ArcHeight);
            yield return null;
            t += Time.DeltaTime;
        }
        Node.Position2 = end;
        var temp = World.Find(BossNames.CurseBallTemp);
        if (temp is not null) Node.SetParent(temp, true);
        isReturning = false;
        Parked = true;
    }

    public void OnPointerClick(PointerEvent e)
    {
        Log.Debug("Mouse Down on CurseBall");
        if (isReturning) return;
        isReturning = true;
        Parked = false;
        var fx = World.Find(BossNames.BossEffect);
        if (fx is not null) Node.SetParent(fx, true);
        FlyToSun();
    }

    public void FlyToSun()
    {
        World.FindComponent<voice>(BossNames.Voice)?.playBossAudio("bossTenTouchBall", 1);
        StartRoutine(FlyToSunRoutine());
    }

    public IEnumerator FlyToSunRoutine()
    {
        World.FindComponent<voice>(BossNames.Voice)?.playBossAudio("bossTenPickup", 1);
        var sun = sunEffect;
        if (sun is null || !Alive(sun))
        {
            World.Destroy(Node);
            yield break;
        }
        var aim = sun.Node.Position2;
        while (true)
        {
            var at = Node.Position2;
            if (Vector2.Distance(at, aim) <= Reach)
            {
                if (Alive(sun)) sun.AddBrightness(BossRules.SeedBrightness(growthRate));
                World.Destroy(Node);
                yield break;
            }
            var d = aim - at;
            float step = flySpeed * ToSunFactor * Time.DeltaTime;
            Node.Position2 = at + d / d.Length() * MathF.Min(step, d.Length());
            yield return null;
        }
    }

    /// <summary>The ball's own end (its object goes), as when a curse is lifted without a seed.</summary>
    public void DestroyBall() => World.Destroy(Node);
}

/// <summary>The mark at a cursed hero's feet; a tap on it (it covers the hero) lifts the curse.</summary>
public sealed class curseEffect : Component, IPointerClickHandler
{
    public string text = "";
    public roleControl? hero;

    public void setText(string str) => text = str;

    public void OnPointerClick(PointerEvent e)
    {
        var h = hero;
        if (h is null || !h.isCursed) return;
        h.RemoveCurse(true);
    }

    /// <summary>The curse still runs on its hero (the bot and the tests look).</summary>
    public bool Wants => hero is { isCursed: true };
}
