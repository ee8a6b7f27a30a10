/*
 * Runs a boss fight that healing circles interrupt. monsterUpdate asks BossRules.CirclePhase
 * whether a circle is due, and TriggerSkill starts the withdrawal, which in turn starts the
 * growth, healing and artifact routines. These work on shared state: HP, the count of taps, the
 * artifact flags and InCircleNow. A full bar or a third tap, passed on by Artifact, leads to
 * EndSkill, which stops the healing and artifact routines and resets the taps and flags for the
 * next circle. Die does its own clean-up instead.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Battle;
using Bulwark.Game.Battle.Rules;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The eighth boss: at 70%, 40% and 10% of its hit points it withdraws into a healing circle, out
/// of reach, healing and growing stronger each second while three artifacts light up in turn.
/// Tapping three artifacts breaks the circle; otherwise it lasts until the boss is whole again.
/// </summary>
public sealed class bossEight : monsterControl
{
    public string disEffect = BossTemplates.Dispel;
    public Node? strengthen;
    public string magicCircleEffect = BossTemplates.MagicCircle;
    public readonly List<string> artifactPrefabs = new() { BossTemplates.ArtifactOf(0), BossTemplates.ArtifactOf(1), BossTemplates.ArtifactOf(2) };
    public readonly List<bool> artifactStates = new() { true, true, true };
    /// <summary>
    /// How long an untapped artifact stays on the board, in seconds; the gap between two
    /// appearances is the 2 seconds in ManageArtifacts.
    /// </summary>
    public float artifactAppearInterval = 2.5f;
    public Vector2 circleOffset = new(150, 0);
    public readonly List<Node> currentArtifacts = new();
    public Node? magicCircleInstance;
    public Routine? artifactRoutine, recoverRoutine;
    public int triggeredPhase;
    /// <summary>
    /// Indexed by phase 0 to 2, as are the three rate tables and PhaseScales, so all five must keep
    /// the same length.
    /// </summary>
    public readonly float[] thresholds = { 0.7f, 0.4f, 0.1f };
    public readonly float[] healRates = { 0.02f, 0.03f, 0.04f };
    public readonly float[] attackRates = { 0.06f, 0.09f, 0.12f };
    public readonly float[] armorRates = { 0.06f, 0.09f, 0.12f };
    public int clickedArtifacts;
    /// <summary>
    /// Attack and armour as they stood when phase 0 began. Gains are shares of these, so they add
    /// up over the circles and do not compound.
    /// </summary>
    public int originalHarm;
    public float originalArmor;
    public float baseScaleX, baseScaleY;
    public Node? monsterNode;

    /// <summary>
    /// The circle and its artifacts are laid round where the boss sits in it (x 490), shifted by
    /// <see cref="CircleShift"/> from the places they were drawn for, which here lie on the board.
    /// </summary>
    public static readonly Vector2 CircleShift = new(295, 0);
    /// <summary>
    /// Static fields are set in written order, so CircleShift must stay above this line or the
    /// shift would be zero. The places come to (300, 0), (410, -120) and (550, 0).
    /// </summary>
    public static readonly Vector2[] ArtifactPlaces = { new Vector2(5, 0) + CircleShift, new Vector2(115, -120) + CircleShift, new Vector2(255, 0) + CircleShift };
    public static readonly float[] PhaseScales = { 1.5f, 2.0f, 2.5f };
    public static readonly Vector2 CirclePlace = new Vector2(195, -40) + CircleShift, OutOfSight = new(4900, 0), InCircle = new(490, 0), DispelShift = new(60, 0);
    public const int Artifacts = 3;
    public const float ScaleTime = 5;

    /// <summary>Circles broken by taps and circles that healed the boss whole (the proof and the tests look).</summary>
    public int BrokenCircles { get; private set; }
    public int FullCircles { get; private set; }
    /// <summary>A circle is running (from the withdrawal to its end).</summary>
    public bool InCircleNow { get; private set; }
    private Routine? moveRoutine, scaleRoutine;
    /// <summary>
    /// Lets the base scale be read at the first circle alone, as a later reading would include the
    /// growth. A base of 0.4 gives 0.6, 0.8 and 1.0; rereading would give 0.6, 1.2 and 3.0.
    /// </summary>
    private bool scaleKnown;
    private readonly List<Node> gone = new();

    protected override void Awake()
    {
        strengthen = Node.Find(BossTemplates.StrengthenName);
        strengthen?.SetActive(false);
        base.Awake();
        if (!isInGame) return;
        // A template that breaks the three artifacts' rule would leave a circle that cannot be broken.
        if (artifactPrefabs.Count != Artifacts || artifactStates.Count != Artifacts)
            throw new InvalidOperationException("the eighth boss needs three artifacts and three artifact states, not " + artifactPrefabs.Count + " and " + artifactStates.Count);
        monsterNode = World.Find(BossNames.Monster);
    }

    protected override void monsterUpdate()
    {
        if (!isInGame || state == monsterState.dead || state == monsterState.stop) return;
        base.monsterUpdate();
        if (triggeredPhase > 2 || BossKit.IsDead(this) || InCircleNow) return;
        // The cast keeps the fraction: 350 of 500 gives 0.7, where whole-number division would
        // give 0. A negative answer means that no circle is due.
        int p = BossRules.CirclePhase(HP / (float)maxHP, triggeredPhase, thresholds);
        if (p < 0) return;
        TriggerSkill(p);
        // Moves past the phase just begun, since healing lifts the hit points back over its
        // threshold. After phase 2 it is 3, and the check above stops further circles.
        triggeredPhase = p + 1;
    }

    public void TriggerSkill(int phase)
    {
        // Its size and facing as it fights: the spawner sets them after creation.
        if (!scaleKnown)
        {
            scaleKnown = true;
            baseScaleX = Node.LocalScale.X;
            baseScaleY = Node.LocalScale.Y;
        }
        if (phase == 0)
        {
            originalHarm = myHarm;
            originalArmor = armor;
        }
        InCircleNow = true;
        moveRoutine = StartRoutine(bossMoveToCircle(phase));
    }

    public IEnumerator bossMoveToCircle(int phase)
    {
        // While the state is stop, monsterUpdate, damaged and bossAttack return at once, so the
        // boss cannot be hurt even during the wind-up, before it has left the field.
        state = monsterState.stop;
        myAnimation.SetAnimation(0, "skill", true);
        yield return Wait.Seconds(myAnimation.GetDuration("skill") + 0.01f);
        if (BossKit.IsDead(this)) yield break;
        var big = World.Find(BossNames.BigEffect);
        float dispelTime = 1.2f;
        var aim = Node.Find("aim") ?? Node;
        var dis = BossKit.Fx(World, big, disEffect, Vector2.Zero, BossKit.EffectBoost, dispelTime + 1);
        dis.Position = aim.Position;
        manage.setBossCover("愈合法阵");
        // Out of sight and out of the monster container: heroes and projectiles look only there.
        Node.SetParent(monsterTempNode, false);
        Node.LocalPosition = new Vector3(OutOfSight, 0);
        if (canvas is not null) canvas.SetActive(false);
        if (phase <= 2) scaleRoutine = StartRoutine(ScaleCoroutine(new Vector2(baseScaleX, baseScaleY) * PhaseScales[phase]));
        StartRoutine(bossUpSound());
        magicCircleInstance = World.Templates.Instantiate(magicCircleEffect, big);
        if (magicCircleInstance is not null)
        {
            magicCircleInstance.LocalPosition = new Vector3(CirclePlace, 0);
            magicCircleInstance.LocalScale *= BossKit.EffectBoost;
        }
        voice?.playBossAudio("bossEightMagic", 1);
        artifactRoutine = StartRoutine(ManageArtifacts());
        recoverRoutine = StartRoutine(RecoverAndEnhance(phase));
        // The same 2.2 seconds that the dispel effect was given. Healing has already begun, so its
        // ticks at about 0, 1 and 2 seconds fall while the boss is out of sight.
        yield return Wait.Seconds(dispelTime + 1);
        if (BossKit.IsDead(this) || !InCircleNow) yield break;
        Node.LocalPosition = new Vector3(InCircle, 0);
        myAnimation.SortingOrder = 500;
        myAnimation.SetAnimation(0, "standby", true);
        strengthen?.SetActive(true);
    }

    public IEnumerator ScaleCoroutine(Vector2 aimScale)
    {
        // Starts from the present size, so the second circle grows from 1.5 to 2 times the base.
        // EndSkill does not stop this routine; Die does.
        var from = Node.LocalScale.XY();
        float t = 0;
        while (t < ScaleTime)
        {
            var s = Vector2.Lerp(from, aimScale, t / ScaleTime);
            Node.LocalScale = new Vector3(s, 1);
            yield return null;
            t += Time.DeltaTime;
        }
        Node.LocalScale = new Vector3(aimScale, 1);
    }

    public IEnumerator bossUpSound()
    {
        for (int i = 0; i < 4; i++)
        {
            if (i > 0) yield return Wait.Seconds(1);
            voice?.playBossAudio("bossEightUp", 1);
        }
    }

    /// <summary>
    /// Heals in one-second ticks, the first at once, and tests for the end before each. From 700 of
    /// 1000 in phase 0 it adds 20 a tick, is full after fifteen and ends at the next test, about 15
    /// seconds in.
    /// </summary>
    public IEnumerator RecoverAndEnhance(int phase)
    {
        float h = healRates[phase], a = attackRates[phase], r = armorRates[phase];
        while (true)
        {
            if (HP >= maxHP || clickedArtifacts >= Artifacts)
            {
                if (HP >= maxHP) FullCircles++;
                EndSkill();
                yield break;
            }
            // Taking the smaller value keeps HP from passing maxHP. The casts here and for the
            // harm drop fractions on each tick: 2% of 1030 is 20.6 and heals 20, 6% of 60 is 3.6
            // and adds 3.
            HP += Math.Min((int)(h * maxHP), maxHP - HP);
            myHarm += (int)(a * originalHarm);
            armor += originalArmor * r;
            if (Node.Find("Canvas")?.GetComponent<hpBar>() is { } bar) bar.Value = HP / (float)maxHP;
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>
    /// k picks the artifact and i the place; both run over three from 0, so an artifact keeps its
    /// place. They come at 1, 3 and 5 seconds, then again from 7, and with 2.5 seconds each,
    /// neighbours overlap for half a second. A tapped one is skipped, but its turn still passes.
    /// </summary>
    public IEnumerator ManageArtifacts()
    {
        yield return Wait.Seconds(1);
        int k = 0;
        var big = World.Find(BossNames.BigEffect);
        while (clickedArtifacts <= 2)
        {
            for (int i = 0; i < ArtifactPlaces.Length; i++)
            {
                if (artifactStates[k])
                {
                    var n = World.Templates.Instantiate(artifactPrefabs[k], big);
                    if (n is not null)
                    {
                        n.LocalPosition = new Vector3(ArtifactPlaces[i], 0);
                        n.LocalScale *= BossKit.EffectBoost;
                        n.GetComponent<Artifact>()?.InitializeArtifact(this, k);
                        currentArtifacts.Add(n);
                        StartRoutine(destroyArtifact(n));
                    }
                }
                k = (k + 1) % artifactPrefabs.Count;
                yield return Wait.Seconds(2);
            }
        }
    }

    public IEnumerator destroyArtifact(Node artifact)
    {
        yield return Wait.Seconds(artifactAppearInterval);
        // Being on the list is the test: after a tap or ClearArtifacts the artifact is no longer
        // there, and this timer does nothing.
        if (currentArtifacts.Remove(artifact) && Node.Alive(artifact)) World.Destroy(artifact);
    }

    public void OnArtifactClicked(int artifactIndex, Node artifact)
    {
        if (!InCircleNow || artifactIndex < 0 || artifactIndex >= artifactStates.Count) return;
        artifactStates[artifactIndex] = false;
        // Taken off the list before EndSkill, so ClearArtifacts does not dispel it a second time;
        // its click handler destroys the node.
        currentArtifacts.Remove(artifact);
        clickedArtifacts++;
        Dispel(artifact);
        if (clickedArtifacts > 2)
        {
            BrokenCircles++;
            EndSkill();
        }
        voice?.playBossAudio("bossEightTouch", 0.5f);
    }

    private void Dispel(Node at)
    {
        BossKit.Fx(World, World.Find(BossNames.BigEffect), disEffect, at.LocalPosition.XY() + DispelShift, BossKit.EffectBoost, 1);
    }

    /// <summary>The circle ends: the boss walks back into the fight, keeping what it gained and the size it reached.</summary>
    public void EndSkill()
    {
        // Taps and full healing can both lead here; the flag lets the first call through and turns
        // the rest away.
        if (!InCircleNow) return;
        InCircleNow = false;
        StopRoutine(recoverRoutine);
        StopRoutine(artifactRoutine);
        // An early third tap may come while the boss is still withdrawing: that walk ends here too.
        StopRoutine(moveRoutine);
        recoverRoutine = artifactRoutine = moveRoutine = null;
        if (Node.Parent != monsterNode && monsterNode is not null)
        {
            // An x near 4900 means the boss has not been shown in the circle yet, so it is brought
            // to 490 before it rejoins the field.
            if (Node.LocalPosition.X > InCircle.X + 1) Node.LocalPosition = new Vector3(InCircle, 0);
            Node.SetParent(monsterNode, true);
        }
        strengthen?.SetActive(false);
        if (!BossKit.IsDead(this))
        {
            state = monsterState.move;
            hadAim = false;
            myAnimation.SetAnimation(0, "move", true);
        }
        // A count left at three would end the next circle at its first healing test.
        clickedArtifacts = 0;
        if (magicCircleInstance is not null && Node.Alive(magicCircleInstance)) World.Destroy(magicCircleInstance);
        magicCircleInstance = null;
        ClearArtifacts(true);
        manage.removeBossCover();
    }

    private void ClearArtifacts(bool dispel)
    {
        gone.Clear();
        gone.AddRange(currentArtifacts);
        foreach (var a in gone)
        {
            if (!Node.Alive(a)) continue;
            if (dispel) Dispel(a);
            World.Destroy(a);
        }
        currentArtifacts.Clear();
        for (int i = 0; i < artifactStates.Count; i++) artifactStates[i] = true;
    }

    public override void damaged(int harm, float CT, float CTH, bool isGetArmor, HitEffects effects)
    {
        if (state == monsterState.stop) return;
        base.damaged(harm, CT, CTH, isGetArmor, effects);
    }

    public override void monsterAttack() => myAnimation.SetAnimation(0, "attack", false);

    public override void bossAttack()
    {
        if (state == monsterState.stop) return;
        BossKit.Melee(this, "bossSixAttack", 0.5f);
    }

    public override void Die()
    {
        // Cleared first, so a late tap counts for nothing and EndSkill returns at once.
        InCircleNow = false;
        StopRoutine(scaleRoutine);
        strengthen?.SetActive(false);
        if (magicCircleInstance is not null && Node.Alive(magicCircleInstance)) World.Destroy(magicCircleInstance);
        magicCircleInstance = null;
        ClearArtifacts(false);
        BossKit.OnBossDeath(this);
    }
}

/// <summary>An artifact of the eighth boss's circle: a tap breaks it.</summary>
public sealed class Artifact : Component, IPointerClickHandler
{
    public bossEight? boss;
    public Routine? flickerRoutine;
    public int artifactIndex;

    public void InitializeArtifact(bossEight owner, int index)
    {
        boss = owner;
        artifactIndex = index;
        var finger = Node.Find(BossTemplates.FingerName);
        finger?.SetActive(World.FindComponent<manage>(BossNames.Manage)?.needHelp ?? true);
    }

    public void OnPointerClick(PointerEvent e)
    {
        var b = boss;
        if (b is null) return;
        // The owner is let go before the call, so a second tap in the same frame is not counted.
        // The node is destroyed last, because OnArtifactClicked still reads its position.
        boss = null;
        b.OnArtifactClicked(artifactIndex, Node);
        World.Destroy(Node);
    }

    /// <summary>The artifact still answers a tap (the bot and the tests look).</summary>
    public bool Wants => boss is { InCircleNow: true };
}
