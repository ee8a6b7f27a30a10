/*
 * Runs one monster from spawn to pool. Awake wires the scene references, then initMonster, called
 * each time a body is put into play, sets its stats and clears the last life's effects. The
 * per-frame update counts the timers down first, then moves the state from idle to move and on to
 * attack, with myAimId and hadAim deciding whether to walk left, chase a hero or stand by. An
 * attack starts its clip at once, while its damage waits on a countdown. A killing hit leads
 * through the death clip to FinishDeath, which hands the body back to refreshMonster; a super boss
 * leaves by its own branch.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Audio;
using Bulwark.Game.Bosses;
using Bulwark.Game.Battle.Rules;
using Bulwark.Game.Content;
using Bulwark.Game.Data;
using Bulwark.Game.Skills;

namespace Bulwark.Game.Battle;

/// <summary>
/// A monster: hit points and damage from the stage tables, walks in from the right, locks onto
/// the nearest living hero past the engagement line, closes in and attacks, suffers status
/// effects and dies back into the spawner's pool. Bosses derive from it.
/// </summary>
public class monsterControl : Component
{
    /// <summary>
    /// Null until initMonster has run, so the update and the animation handler test it before doing
    /// anything.
    /// </summary>
    public monster monsterInfo = null!;
    public float time;
    public bool isMove;
    public SkeletonAnimation myAnimation = null!;
    public float attackInterval;
    public float moveInterval = 0.1f;
    public float attackTime;
    public float moveTime;
    /// <summary>
    /// Tells that the search for a hero has been made, even if it found none. While false the
    /// monster walks straight left, and once past the engagement line it searches. Clearing it is
    /// how the end of a dizziness or slow makes the monster choose a target again.
    /// </summary>
    public bool hadAim;
    public game gameNode = null!;
    public Node effectNode = null!;
    public Node? bossEffectNode;
    /// <summary>
    /// Zero or more is a hero's index. Minus two means no search yet in this life, and minus one
    /// sends the monster to standby in monsterUpdate.
    /// </summary>
    public int myAimId = -2;
    public Node? myAim;
    public Camera uiCamera = null!;
    public monsterState state = monsterState.idle;
    public int poolId;
    public int maxHP, HP;
    public manage manage = null!;
    public refreshMonster refreshMonster = null!;
    public Node monsterTempNode = null!;
    public Node? canvas;
    public float damagedTime;
    public int myHarm;
    public int recordHarm;
    public int mySpeed;
    public int recordSpeed;
    public float attackDis;
    public bool isDizzy;
    /// <summary>
    /// Seconds during which damaged ignores hits. It is set to 2 at spawn and again at death.
    /// </summary>
    public float beginTime;
    public float armor = 500;
    public bool isBoss, isSuperBoss, isFission;
    public int monsterBaseId;
    public bool isReduceSpeed, isDizzyImmunity;
    public game game = null!;
    public int beginSpeed;
    public bool isCrazy;
    public bool isShieldActive;
    public bool isInGame;
    public float difficultyCoe = 1;
    /// <summary>Damage multiplier of a big boss; 1 unless its template sets another (a boss's threat is tuned there).</summary>
    public float harmCoe = 1;
    public voice? voice;
    public ISkillPick? heroSelectSkill;

    /// <summary>
    /// The template's armour, read once in Awake. Debuffs divide armor in place, so initMonster
    /// needs this value to undo what the last life left.
    /// </summary>
    private float startArmor;
    private Vector3 baseScale;
    private hpBar? bar;
    private Node? head, foot, aimNode, shoot;
    // Timed steps kept as countdowns (no routine objects in steady play).
    private float pendingAttack = -1;
    /// <summary>
    /// In these countdowns a negative value means off and zero or more means running, so one set to
    /// 0 still fires on the next tick that has a positive delta.
    /// </summary>
    private float deathWait = -1;
    private float dizzyEnd = -1, dizzyImmunityEnd = -1, slowEnd = -1;
    private int slowPercent;
    // The walking speed after the lasting slows; the timed slow and dizziness apply on top of it.
    private int lastingSpeed;
    private Node? dizzyIcon;
    private float dizzyIconTime = -1;
    private int dizzyIconPool = -1;
    /// <summary>
    /// Each entry remembers the percentage to multiply back when it runs out; Harm chooses between
    /// myHarm and armor. Entries may overlap, as each undoes its own factor.
    /// </summary>
    private readonly List<(float Left, int Percent, bool Harm)> timedDebuffs = new();

    public Vector3 BaseScale => baseScale;
    /// <summary>
    /// Covers the wait between the killing blow and the return to the pool. A super boss never
    /// enters it, because DeathByDamage returns before setting the countdown.
    /// </summary>
    public bool IsDying => deathWait >= 0;

    protected override void Awake()
    {
        // Must be read before refreshMonster places the monster, since Place multiplies the
        // current scale by the record's factors. RestoreScale puts this value back, otherwise the
        // factors would pile up with each reuse.
        baseScale = Node.LocalScale;
        startArmor = armor;
        myAnimation = Node.GetComponent<SkeletonAnimation>()!;
        var d = Find<data>(data.NodeName);
        isInGame = d?.isInGame ?? false;
        // Outside a battle the references below stay unset; Update and damaged test isInGame for
        // that reason.
        if (!isInGame) return;
        manage = Find<manage>(SceneObjects.Manage)!;
        gameNode = game = Find<game>(SceneObjects.Game)!;
        refreshMonster = Find<refreshMonster>(SceneObjects.RefreshMonster)!;
        monsterTempNode = World.Find(SceneObjects.MonsterTempNode)!;
        effectNode = World.Find(SceneObjects.EffectNode)!;
        bossEffectNode = World.Find(SceneObjects.BossEffectNode);
        voice = Find<voice>(SceneObjects.Voice);
        heroSelectSkill = Find<ISkillPick>(SceneObjects.HeroSelectSkill);
        FindParts();
        canvas = parts.Canvas;
        bar = parts.Bar;
        var cv = canvas?.GetComponent<Canvas>();
        if (cv is not null) cv.OverrideSorting = true;
        head = parts.Head;
        foot = parts.Foot;
        aimNode = parts.Aim;
        shoot = parts.Shoot;
        uiCamera = World.Cameras.First;
        // Handlers are hooked once per object; each decides by the current record whether it applies.
        if (myAnimation is not null) myAnimation.OnEvent += animationEvent;
    }

    // Its own bar and anchors, found once when the monster is made (see BattleTemplates): a wave's
    // start makes its monsters ahead, and waking one mid-fight then searches nothing.
    private (Node? Canvas, hpBar? Bar, Node? Head, Node? Foot, Node? Aim, Node? Shoot) parts;
    private bool partsFound;

    /// <summary>Finds the monster's bar and anchors among its children (once).</summary>
    internal void FindParts()
    {
        if (partsFound) return;
        partsFound = true;
        var c = Node.Find("Canvas");
        parts = (c, c?.GetComponent<hpBar>(), Node.Find("head"), Node.Find("foot"), Node.Find("aim"), Node.Find("shoot"));
    }

    // Made with the object (a wave's start makes its monsters ahead), so waking one mid-fight allocates nothing.
    private readonly Action<SkeletonAnimation, string> animationEvent;

    public monsterControl() => animationEvent = OnAnimationEvent;

    private void OnAnimationEvent(SkeletonAnimation a, string name)
    {
        if (monsterInfo is null || !IsActiveAndEnabled) return;
        if (isSuperBoss) HandleAnimationEvent(name);
        if (monsterInfo.id == FixedRefs.SecondBossSoldier) stepEvent(name);
        if (monsterInfo.id == FixedRefs.FlyingMonster) flyEvent(name);
    }

    public void stepEvent(string name) { if (name == "step") voice?.playBossAudio("stepMin", 0.7f); }
    public void flyEvent(string name) { if (name == "step") voice?.playBossAudio("bossNineFly", 0.7f); }
    public void stepBossEvent(string name) { if (name == "step") voice?.playBossAudio("bossThreeStep", 0.7f); }
    /// <summary>
    /// The base bossAttack is empty, so this event has an effect where a subclass overrides it.
    /// </summary>
    public void HandleAnimationEvent(string name) { if (name == "Effects") bossAttack(); }

    /// <summary>
    /// Needs Awake to have run, as it reads manage and startArmor. Pooled bodies still carry the
    /// previous life's flags, countdowns and debuffs, so any new per-life state has to be reset
    /// here too.
    /// </summary>
    public void initMonster(monster info, int id, bool isF, int mbId)
    {
        myAimId = -2;
        monsterInfo = info;
        monsterBaseId = mbId;
        poolId = id;
        isFission = isF;
        // Up to two seconds of standing still before monsterUpdate switches to move, which
        // staggers monsters released close together.
        time = Random.Range(0f, 2f);
        hadAim = isDizzy = isReduceSpeed = isDizzyImmunity = false;
        isBoss = isSuperBoss = false;
        pendingAttack = deathWait = dizzyEnd = dizzyImmunityEnd = slowEnd = -1;
        timedDebuffs.Clear();
        // A reused monster starts from its template armour and moves at normal animation speed.
        armor = startArmor;
        myAnimation = Node.GetComponent<SkeletonAnimation>()!;
        myAnimation.TimeScale = 1;
        mySpeed = beginSpeed = lastingSpeed = info.speed;
        slowPercent = 0;
        // The clip length and a hair more, so the next attack does not cut the clip short. It also
        // scales myHarm below, making the table's harm a rate per second: 20 with an interval of
        // 2.01 gives 40 per attack.
        attackInterval = myAnimation.GetDuration("attack") + 0.01f;
        int w = manage.wave;
        Log.Debug(manage.WaveLogLine(w));
        int HPw = manage.waveMonsterHP(w), Hw = manage.waveMonsterHarm(w), S = manage.waveSum(w);
        // Ordinary kinds take the wave's hit points as they are or five times over, while bosses
        // take a share of the whole wave's total. With a wave sum of 24, 100 hit points each and a
        // difficulty of 1, type 2 gets (int)7.2 × 100 = 700 and type 3 gets (int)28.8 × 100 =
        // 2800.
        switch (info.type)
        {
            case 4:
            case 5:
                maxHP = HP = 5 * HPw;
                myHarm = (int)(attackInterval * Hw);
                break;
            case 2:
                isBoss = true;
                HP = (int)(difficultyCoe * ((int)(S * 0.3f) * HPw));
                myHarm = (int)(attackInterval * (Hw * 1.5f));
                maxHP = HP;
                break;
            case 3:
                isBoss = isSuperBoss = true;
                HP = (int)(difficultyCoe * ((int)(S * 1.2f) * HPw));
                myHarm = (int)(attackInterval * (Hw * 1.2f) * harmCoe);
                maxHP = HP;
                break;
            default:
                maxHP = HP = HPw;
                myHarm = (int)(attackInterval * Hw);
                break;
        }
        // Copies carry the same record as their parent, so isFission is tested first and they miss
        // the 0.7 cut. From a base of 1000 the parent has 700 hit points and each copy 300, with
        // the copy's harm cut to 0.3 as well.
        if (isFission)
        {
            maxHP = (int)(maxHP * 0.3f);
            HP = (int)(HP * 0.3f);
            myHarm = (int)(myHarm * 0.3f);
        }
        else if (info.special == 1)
        {
            maxHP = (int)(maxHP * 0.7f);
            HP = (int)(HP * 0.7f);
        }
        // Compared with a distance on the screen, not in the world: a record distance of 150
        // becomes 200.
        attackDis = info.distance / 0.75f;
        beginTime = 2;
        // Runs after the stats are worked out, so nothing below overwrites what it may change on
        // the monster.
        heroSelectSkill?.setMonsterAttributeForSelectSkill(this);
        if (!string.IsNullOrEmpty(info.voice) && Random.Range(0f, 1f) < 0.3f) voice?.playMonsterAudio(info.voice, 0.5f);
        if (bar is not null) { bar.Value = 1; }
        if (canvas is not null) canvas.SetActive(false);
    }

    // ---------------------------------------------------------------- per frame

    protected override void Update()
    {
        if (!isInGame || monsterInfo is null) return;
        monsterUpdate();
    }

    /// <summary>
    /// Timers come before the death test because the death countdown itself runs in them; after
    /// that test a dying monster does nothing more.
    /// </summary>
    protected virtual void monsterUpdate()
    {
        float dt = Time.DeltaTime;
        beginTime -= dt;
        // damaged compares beginTime with exactly zero, so the countdown must be clamped or the
        // monster could never be hit.
        if (beginTime < 0) beginTime = 0;
        Timers(dt);
        // The hit-point test is needed beside deathWait for a dead super boss, whose countdown
        // stays off.
        if (deathWait >= 0 || HP <= 0) return;
        if (time > 0)
        {
            time -= dt;
            if (time <= 0)
            {
                state = monsterState.move;
                myAnimation.SetAnimation(0, "move", true);
            }
        }
        if (damagedTime > 0)
        {
            damagedTime -= dt;
            if (damagedTime <= 0 && canvas is not null) canvas.SetActive(false);
        }
        if (state == monsterState.move && !hadAim)
            MoveBy(new Vector2(-mySpeed * 0.01f * dt, 0));
        // The engagement line is in the container's own units; refreshMonster releases ordinary
        // monsters at 800, so they walk 200 before looking for a hero.
        if (Node.LocalPosition.X < 600 && !hadAim)
        {
            myAimId = gameNode.findAimForMonseter(gameNode.MonsterWorld(Node));
            hadAim = true;
        }
        if (myAimId >= 0)
        {
            if (hadAim && state == monsterState.move)
            {
                // Looks the hero up again so that one who has died turns into null below. The
                // walking branch refills moveTime at every step, so the lookup normally runs each
                // frame of the chase.
                if (moveTime > 0)
                {
                    moveTime -= dt;
                    myAim = gameNode.roleIsLive(myAimId);
                }
                else moveTime = moveInterval;
                if (myAim is null)
                {
                    // The target is gone, so the nearest hero is taken instead and walking resumes
                    // on the next frame. A result of minus one falls through to the standby test
                    // at the end.
                    myAimId = gameNode.findAimForMonseter(gameNode.MonsterWorld(Node));
                }
                else
                {
                    var me = gameNode.MonsterWorld(Node);
                    var him = gameNode.RoleWorld(myAimId);
                    var a = uiCamera.WorldToScreen(me);
                    var b = uiCamera.WorldToScreen(him);
                    // Range is judged between screen positions while the walk below uses world
                    // positions. The first attack starts on the next frame, through the other
                    // branch.
                    if (Vector2.Distance(a, b) < attackDis) state = monsterState.attack;
                    else
                    {
                        var to = him - me;
                        float len = to.Length();
                        float step = mySpeed * 0.01f * dt;
                        // The step is capped at the remaining distance so the monster cannot
                        // overshoot: a step of 0.5 with 0.2 left moves 0.2. The length test avoids
                        // dividing by zero when both stand on one point.
                        if (len > 0) MoveBy(to / len * MathF.Min(step, len));
                        // Monsters lower on the field are drawn in front: a y of -100 gives order
                        // 600, a y of 100 gives 400.
                        myAnimation.SortingOrder = 500 - (int)Node.LocalPosition.Y;
                        if (myAnimation.CurrentName != "move") myAnimation.SetAnimation(0, "move", true);
                        moveTime = moveInterval;
                    }
                }
            }
            else if (hadAim && state == monsterState.attack)
            {
                // This wait runs down only in the attack state; when it is already spent, the
                // monster strikes as soon as it is in range.
                if (attackTime > 0) attackTime -= dt;
                else
                {
                    myAim = gameNode.roleIsLive(myAimId);
                    // Back in the move state the null aim triggers a new search, so a dead hero is
                    // replaced without touching hadAim.
                    if (myAim is null) state = monsterState.move;
                    else
                    {
                        monsterAttack();
                        attackTime = attackInterval;
                    }
                }
            }
        }
        // Minus two is left out on purpose of this test: a monster that has not searched yet must
        // keep walking in.
        if (myAimId == -1 && state != monsterState.idle)
        {
            state = monsterState.idle;
            myAnimation.SetAnimation(0, "standby", true);
        }
    }

    /// <summary>
    /// Takes a displacement in world units and divides it by the parent's scale: 0.5 under a scale
    /// of 0.5 moves the local position by 1. Depth is left as it was.
    /// </summary>
    private void MoveBy(Vector2 d)
    {
        // The monster container is scaled, never rotated: move in its units without a matrix walk.
        var ps = Node.Parent == gameNode.monsterNode ? gameNode.FieldScale : Node.Parent?.LossyScale ?? Vector3.One;
        var lp = Node.LocalPosition;
        Node.LocalPosition = new Vector3(lp.X + d.X / ps.X, lp.Y + d.Y / ps.Y, lp.Z);
    }

    private void Timers(float dt)
    {
        if (pendingAttack >= 0)
        {
            pendingAttack -= dt;
            // The blow lands here, the record's delay after the clip began; DeliverAttack checks
            // again that the monster can still strike.
            if (pendingAttack < 0) DeliverAttack();
        }
        if (dizzyEnd >= 0)
        {
            dizzyEnd -= dt;
            if (dizzyEnd < 0)
            {
                isDizzy = false;
                myAnimation.TimeScale = 1;
                RecomputeSpeed();
                hadAim = false;
                // Immunity was switched on together with the dizziness and lasts two seconds
                // beyond it, so stuns cannot follow each other without a gap.
                dizzyImmunityEnd = 2;
            }
        }
        if (dizzyImmunityEnd >= 0)
        {
            dizzyImmunityEnd -= dt;
            if (dizzyImmunityEnd < 0) isDizzyImmunity = false;
        }
        if (slowEnd >= 0)
        {
            slowEnd -= dt;
            if (slowEnd < 0)
            {
                isReduceSpeed = false;
                RecomputeSpeed();
                hadAim = false;
            }
        }
        if (dizzyIconTime >= 0)
        {
            dizzyIconTime -= dt;
            if (dizzyIconTime < 0) ReturnDizzyIcon();
        }
        // Goes backwards so that removing an entry does not skip the next one.
        for (int i = timedDebuffs.Count - 1; i >= 0; i--)
        {
            var t = timedDebuffs[i];
            t.Left -= dt;
            // The entry is a tuple, a value type, so the shortened time has to be written back to
            // the list.
            if (t.Left > 0) { timedDebuffs[i] = t; continue; }
            timedDebuffs.RemoveAt(i);
            if (t.Harm) myHarm = (int)((t.Percent / 100f + 1) * myHarm);
            else armor *= t.Percent / 100f + 1;
        }
        // Kept last, because FinishDeath switches the body off and gives it back to its pool.
        if (deathWait >= 0)
        {
            deathWait -= dt;
            if (deathWait < 0) FinishDeath(false);
        }
    }

    // ---------------------------------------------------------------- attacks

    public virtual void monsterAttack()
    {
        myAnimation.SetAnimation(0, "attack", false);
        // The attack clip is set but no blow is scheduled. Attack types other than 1 and 4
        // schedule nothing here either.
        if (isDizzy) return;
        if (monsterInfo.attackType == 1 || monsterInfo.attackType == 4) pendingAttack = (float)monsterInfo.delayTime;
    }

    /// <summary>
    /// Runs when the attack delay ends, so a monster stunned or killed in the meantime loses the
    /// blow. Type 1 strikes at once whichever hero is nearest now, while type 4 sends a flying
    /// effect at the hero it already had.
    /// </summary>
    private void DeliverAttack()
    {
        if (isDizzy || HP <= 0) return;
        if (monsterInfo.attackType == 1)
        {
            myAimId = gameNode.findAimForMonseter(gameNode.MonsterWorld(Node));
            if (myAimId < 0) return;
            myAim = gameNode.roleIsLive(myAimId);
            if (myAim is null) return;
            if (!string.IsNullOrEmpty(monsterInfo.bombEffect)) gameNode.showEffectEx(monsterInfo.bombEffect, effect.AimOf(myAim), 2);
            myAim.GetComponent<roleControl>()?.damaged(myHarm);
        }
        else if (monsterInfo.attackType == 4)
        {
            if (myAimId < 0) return;
            var target = gameNode.roleIsLive(myAimId);
            if (target is null || string.IsNullOrEmpty(monsterInfo.flyEffect)) return;
            int id = gameNode.creatEffectPool(monsterInfo.flyEffect);
            var e = gameNode.getEffect(id, monsterInfo.flyEffect, false);
            if (e is null) return;
            e.SetParent(effectNode, false);
            e.Position = (shoot ?? Node).Position;
            var sk = effect.SkeletonOf(e);
            if (sk is not null) sk.SortingOrder = 500 - (int)e.LocalPosition.Y;
            // The shot is given myHarm as it stands at launch, with any harm debuff then in force.
            e.GetComponent<effect>()?.initEffectForMonster(monsterInfo, id, effect.AimOf(target), myHarm, true, 2, false);
        }
    }

    public virtual void bossAttack() { }
    public virtual void resetPostion() { }
    /// <summary>
    /// Called on both death paths, after the dead clip is set and before the body is cleaned or put
    /// away.
    /// </summary>
    public virtual void Die() { }

    // ---------------------------------------------------------------- hits

    public virtual void damaged(int harm, float CT, float CTH, bool isGetArmor,
        List<int> aimMoveSpeed, List<bool> aimIsDizzy, List<float> effectPer, List<int> duration)
        => damaged(harm, CT, CTH, isGetArmor, new HitEffects(aimMoveSpeed, aimIsDizzy, effectPer, duration));

    /// <summary>
    /// Applies the damage first and the status effects only if the monster survives. Hits are
    /// dropped during the spawn grace, behind a shield and on a monster already at zero.
    /// </summary>
    public virtual void damaged(int harm, float CT, float CTH, bool isGetArmor, HitEffects effects)
    {
        if (!isInGame || beginTime != 0 || isShieldActive || HP <= 0) return;
        // A hit that ignores armour is worked out as if the armour were 0.
        float f = Combat.MonsterArmorFactor(isGetArmor ? armor : 0);
        var hit = Combat.MonsterHit(harm, CT, CTH, f, Random.Range(0f, 1f));
        HP -= hit.Damage;
        manage.showHarmForMonster(Node, hit.Damage, hit.Critical);
        if (HP <= 0)
        {
            DeathByDamage();
            return;
        }
        if (canvas is not null)
        {
            canvas.SetActive(true);
            if (bar is not null) bar.Value = HP / (float)maxHP;
        }
        // Every surviving hit restarts the three seconds for which the bar stays visible.
        damagedTime = 3;
        // A super boss takes damage but none of the slows or stuns that come with it.
        if (isSuperBoss) return;
        for (int i = 0, n = effects.Count; i < n; i++)
        {
            float v = Random.Range(0f, 1f);
            var fx = effects[i];
            if (!fx.IsSlow)
            {
                // The order matters: changeSpeed has side effects and may run only after the roll
                // succeeds. It returns 1 only when the stun really took hold, so an immune monster
                // gets no new icon.
                if (fx.IsDizzy && v < fx.Chance && changeSpeed(true, 0, fx.Duration) == 1)
                {
                    if (head is null || head.ChildCount > 0) return;
                    int pid = gameNode.creatEffectPool("debuff_1");
                    var icon = gameNode.getEffect(pid, "debuff_1", false);
                    if (icon is null) continue;
                    icon.SetParent(head, false);
                    icon.LocalPosition = Vector3.Zero;
                    icon.Tag = "effect";
                    icon.GetComponent<effect>()?.initEffectAsIcon(pid, StunMarkSize);
                    recycleDizzy(fx.Duration, icon, pid);
                }
            }
            else if (v < fx.Chance)
            {
                changeSpeed(false, fx.MoveSpeed, fx.Duration);
            }
        }
    }

    /// <summary>Size of the stun stars over a monster's head, in the monster's own units.</summary>
    public const float StunMarkSize = 0.6f;

    /// <summary>Returns the dizziness icon to its pool after a delay.</summary>
    public void recycleDizzy(float delayTime, Node icon, int effectPoolId)
    {
        // There is room for one icon, which has its own countdown apart from the dizziness itself.
        dizzyIcon = icon;
        dizzyIconPool = effectPoolId;
        dizzyIconTime = delayTime;
    }

    private void ReturnDizzyIcon()
    {
        dizzyIconTime = -1;
        if (Node.Alive(dizzyIcon)) gameNode.toEffectPool(dizzyIcon, dizzyIconPool);
        dizzyIcon = null;
    }

    /// <summary>
    /// Returns 0 when refused, 1 for a dizziness and 2 for a slow. For a slow, speed is a
    /// percentage, not a speed.
    /// </summary>
    public int changeSpeed(bool isD, int speed, float delayTime)
    {
        if (isD)
        {
            if (isDizzyImmunity) return 0;
            isDizzy = true;
            recordSpeed = mySpeed;
            isDizzyImmunity = true;
            // Freezes the animation at its current frame; the end of the dizziness or a death sets
            // it running again.
            myAnimation.TimeScale = 0;
            dizzyImmunityEnd = -1;
            // With a delay of zero or less no countdown starts, and the dizziness stays for the
            // rest of this life.
            if (delayTime > 0) dizzyEnd = delayTime;
            RecomputeSpeed();
            return 1;
        }
        // While a timed slow runs, every further slow is refused, lasting ones included, and the
        // time is not extended.
        if (isReduceSpeed) return 0;
        if (delayTime > 0)
        {
            isReduceSpeed = true;
            slowPercent = speed;
            slowEnd = delayTime;
        }
        else lastingSpeed = SlowedSpeed(lastingSpeed, speed);
        RecomputeSpeed();
        return 2;
    }

    /// <summary>A speed divided by a slow of <paramref name="percent"/> (100 halves it), truncated.</summary>
    public static int SlowedSpeed(int speed, int percent) => (int)(speed / (percent / 100f + 1));

    // From what is on now rather than from the last value: a slow ending during a dizziness must not
    // set the monster walking, and the dizziness ending must not bring back a slow that is over.
    private void RecomputeSpeed()
        => mySpeed = isDizzy ? 0 : isReduceSpeed ? SlowedSpeed(lastingSpeed, slowPercent) : lastingSpeed;

    /// <summary>
    /// Divides now and multiplies by the same factor on expiry: 100 under 25 percent drops to 80,
    /// and 80 × 1.25 gives 100 again. Scaling the current value, instead of restoring a saved one,
    /// lets overlapping debuffs end in any order. Without a delay the cut lasts for this life.
    /// </summary>
    public void changeHarm(int harm, float delayTime)
    {
        myHarm = (int)(myHarm / (harm / 100f + 1));
        if (delayTime > 0) timedDebuffs.Add((delayTime, harm, true));
    }

    public void changeArmor(int armorC, float delayTime)
    {
        armor /= armorC / 100f + 1;
        if (delayTime > 0) timedDebuffs.Add((delayTime, armorC, false));
    }

    /// <summary>
    /// Both values shrink by the same divisor, so the bar keeps about the same level. The floor of
    /// 1 means this can weaken a monster but not kill it.
    /// </summary>
    public void changeHP(int HPC)
    {
        maxHP = Math.Max(1, (int)(maxHP / (HPC / 100f + 1)));
        HP = Math.Max(1, (int)(HP / (HPC / 100f + 1)));
    }

    // ---------------------------------------------------------------- death

    private void DeathByDamage()
    {
        beginTime = 2;
        HP = 0;
        // Takes the body out of the container whose child count tells refreshMonster whether the
        // field is clear.
        Node.SetParent(monsterTempNode, true);
        state = monsterState.dead;
        pendingAttack = -1;
        // A monster killed while dizzy has its animation stopped, and the dead clip would not play
        // without this.
        myAnimation.TimeScale = 1;
        myAnimation.SetAnimation(0, "dead", false);
        Die();
        // A super boss is not pooled: it skips the cleanup and the death countdown and reports
        // straight to refreshMonster, which may start the end of the wave.
        if (isSuperBoss)
        {
            resetPostion();
            if (canvas is not null) canvas.SetActive(false);
            refreshMonster.deadForSuperBoss();
            return;
        }
        CleanUpBody();
        heroSelectSkill?.setSelectSlider();
        // The body stays until the clip has played; Timers then calls FinishDeath.
        deathWait = myAnimation.GetDuration("dead") + 0.01f;
    }

    /// <summary>
    /// Leaves nothing of this life on a body that will be reused: pooled effects go back to their
    /// pools, other attachments are destroyed, and the bar is refilled and hidden.
    /// </summary>
    private void CleanUpBody()
    {
        if (monsterInfo.type == 4) Find<bossControl>(bossControl.NodeName)?.reduceShieldNum();
        if (canvas is not null)
        {
            canvas.SetActive(true);
            if (bar is not null) bar.Value = 1;
            canvas.SetActive(false);
        }
        DestroyChildren(foot);
        DestroyChildren(aimNode);
        if (head is not null)
        {
            for (int i = head.ChildCount - 1; i >= 0; i--)
            {
                var c = head.GetChild(i);
                // The tracked icon goes through ReturnDizzyIcon so that the field is cleared as
                // well and the icon is not returned a second time.
                if (c.Tag == "effect" && c == dizzyIcon) ReturnDizzyIcon();
                else if (c.Tag == "effect")
                {
                    var ef = c.GetComponent<effect>();
                    if (ef is not null) gameNode.toEffectPool(c, ef.poolId); else World.Destroy(c);
                }
                else World.Destroy(c);
            }
        }
        dizzyIconTime = -1;
    }

    private static void DestroyChildren(Node? n)
    {
        if (n is null) return;
        for (int i = n.ChildCount - 1; i >= 0; i--) n.World.Destroy(n.GetChild(i));
    }

    private void FinishDeath(bool isClear)
    {
        deathWait = -1;
        // Copies born while the field is cleared for a revival would stand on it while the board is up.
        if (monsterInfo.special == 1 && !isFission && !isClear)
        {
            var lp = Node.LocalPosition;
            // Must come before the body is pooled: toMonsterPool starts the end-of-wave countdown
            // if the container is empty, and the copies keep it from being empty.
            refreshMonster.refreshFissionMonster(new Vector2(lp.X, lp.Y), monsterInfo);
        }
        refreshMonster.toMonsterPool(this, poolId, monsterInfo, isFission, isClear);
    }

    /// <summary>Immediate death without rewards (clearing the field).</summary>
    public void monsterDeath()
    {
        // A body already lying in its pool is skipped, otherwise it would be queued twice and
        // handed out as two monsters.
        if (state == monsterState.dead && deathWait < 0 && !Node.ActiveSelf) return;
        beginTime = 2;
        HP = 0;
        Node.SetParent(monsterTempNode, true);
        state = monsterState.dead;
        pendingAttack = -1;
        myAnimation.SetAnimation(0, "dead", false);
        Die();
        if (isSuperBoss)
        {
            resetPostion();
            // The reference is dropped before the node is destroyed, and only if it still points
            // at this one.
            refreshMonster.forgetBigBoss(Node);
            World.Destroy(Node);
            return;
        }
        CleanUpBody();
        // No wait for the clip here: the body is pooled in the same call, and the clear flag stops
        // both splitting and the wave countdown.
        FinishDeath(true);
    }

    /// <summary>A body still playing its death is put away at once, without splitting or ending the wave.</summary>
    public void clearDying()
    {
        if (deathWait < 0) return;
        // Switched off before pooling so that Timers cannot finish the same death again.
        deathWait = -1;
        refreshMonster.toMonsterPool(this, poolId, monsterInfo, isFission, true);
    }

    /// <summary>Template scale restored when the monster goes back to its pool.</summary>
    internal void RestoreScale() => Node.LocalScale = baseScale;
}

/// <summary>A hit-point bar: a back image and a fill image whose amount follows the value.</summary>
public sealed class hpBar : Component
{
    public Engine.UI.Image? fill;
    private float value = 1;

    public float Value
    {
        get => value;
        set
        {
            // Callers pass hit points over the maximum, so 40 of 160 shows as 0.25, and results
            // outside 0 to 1 are held at the ends. The value is kept even when there is no fill
            // image.
            this.value = Math.Clamp(value, 0, 1);
            if (fill is not null) fill.FillAmount = this.value;
        }
    }
}
