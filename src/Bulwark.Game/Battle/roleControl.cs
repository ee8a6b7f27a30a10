/*
 * Runs one hero from set-up to death by feeding a small state machine from two sources: the
 * per-frame Update and the events of the unit's skeleton animation. Awake collects the child
 * nodes, and initRoleInfo must then run in game state 1 before Update does anything. Update finds
 * a target and starts the attack animation; the animation's hit event, not the timer, calls
 * DeliverAttack, which strikes directly or launches pooled effects. Statistics pass through Apply,
 * which keeps each derived value equal to its base times its ratio. Team buffs follow a fixed
 * order: refreshBuff takes the old ones off, initBuffData records the new ones, showBuff applies
 * them.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle.Rules;
using Bulwark.Game.Data;

namespace Bulwark.Game.Battle;

/// <summary>
/// A hero unit on a module cell. On the board it only shows itself; in a wave it finds monsters
/// in reach, attacks on its animation's hit event in one of eight ways, takes damage through
/// dodge, shields and armour, dies, is healed and carries its neighbours' team buffs.
/// </summary>
public sealed partial class roleControl : Component
{
    public heroInfo roleInfo = null!;
    public int myCardId;
    public int listId;
    /// <summary>
    /// Idle looks for a target, attack keeps striking it, frozen stops Update altogether, and
    /// destroy marks a hero that has already asked its module for a replacement.
    /// </summary>
    public roleState state = roleState.idle;
    public bool isBeginGame;
    /// <summary>
    /// Copied from the data node. Only the value 1 lets set-up, Update and hit events go ahead, so
    /// units in another state stay passive.
    /// </summary>
    public int gameState;
    /// <summary>
    /// harm is derived: Apply recomputes it from baseHarm and harmRatio, so a value written
    /// straight into it is lost at the next change of either. HP, armour and range have the same
    /// split.
    /// </summary>
    public int harm, baseHarm;
    public float harmRatio = 1;
    public int HP, maxHP, baseHP;
    public float HPRatio = 1;
    public int armor, baseArmor;
    public float armorRatio = 1;
    public float attackSpeed = 1;
    /// <summary>
    /// Seconds from one attack start to the next: the animation's length plus the row's delay,
    /// divided by the attack speed.
    /// </summary>
    public float attackInterval;
    public float attackTime;
    public float attackDis;
    public float critical, myCritical;
    public float criticalHarm = 1.5f;
    public float dodge;
    public int bulletNum = 1;
    public int passNum = 1;
    public float bulletScale = 2;
    public int range, baseRange;
    public float rangeRatio = 1;
    /// <summary>
    /// aimMoveSpeed and aimIsDizzy grow in step, because types 15 and 16 each append to both.
    /// effectPer and duration are appended by types 17 and 18 on their own, so their alignment
    /// depends on the calls made.
    /// </summary>
    public readonly List<int> aimMoveSpeed = new();
    public readonly List<bool> aimIsDizzy = new();
    public readonly List<float> effectPer = new();
    public readonly List<int> duration = new();
    public float findTime, findInterval = 0.1f;
    public Node? aimMonster;
    public float damagedTime;
    /// <summary>Team buffs a neighbour can give: 1 attack, 2 defence, 3 shield, 4 speed (index = id − 1).</summary>
    public const int BuffKinds = 4;
    /// <summary>
    /// An index, not an id: the shield has buff id 3, so it sits in slot 2 of the arrays.
    /// </summary>
    private const int ShieldBuff = 2;
    public readonly bool[] isGetBuff = new bool[BuffKinds];
    public readonly float[] buffValue = new float[BuffKinds];
    /// <summary>
    /// Amounts now applied to the statistics, with zero meaning none. Multiplied by the matching
    /// myBuffAdd, they give what refreshBuff has to subtract.
    /// </summary>
    public float buff1, buff2, buff4;
    public float myBuffAdd1 = 1, myBuffAdd2 = 1, myBuffAdd3 = 1, myBuffAdd4 = 1;
    public readonly List<Node> buffIcon = new();
    public string attackPrefab = "gamePrefab/buff/attack", defancePrefab = "gamePrefab/buff/defance",
        shieldPrefab = "gamePrefab/buff/shield", speedPrefab = "gamePrefab/buff/speed";
    /// <summary>
    /// This marker is also listed in buffIcon, so refreshBuff must treat it apart when a shield is
    /// to survive.
    /// </summary>
    public Node? sheild;
    public bool isOpenShield;
    public int sheildHP, sheildMax;
    /// <summary>
    /// Set when the team shield absorbs a hit; while it is set, Update counts sheildTime down to
    /// the refill.
    /// </summary>
    public bool isRefreshShield;
    public float sheildTime;
    public float sheildInterVal = 5;
    /// <summary>
    /// Points of a separate shield that damaged spends before it touches the team shield.
    /// </summary>
    public int skillSheildHP;
    public int stage;
    public bool canDie = true;
    public bool isSuit5;
    public bool isCursed;
    public float curseTimer;
    public bool isShowAnimaton;
    public Node? canvas, shoot, buff, effectNode;
    public Node? roleMoudle;

    public SkeletonAnimation anim = null!;
    private data myData = null!;
    private battleData? team;
    private manage? manage;
    private game? gameNode;
    private ISkillPick? heroSelectSkill;
    private voice? voice;
    private hpBar? bar;
    private float showAnimationTime;
    /// <summary>
    /// Shots of a burst still to fire. DeliverAttack loads the count and Update spends it.
    /// </summary>
    private int burstLeft;
    private float burstTime;
    /// <summary>
    /// Last known aim point of the burst, kept so the remaining shots still have somewhere to go
    /// once the target is gone.
    /// </summary>
    private Vector3 burstAim;
    private bool isSetUp;

    public bool IsCursed => isCursed;

    protected override void Awake()
    {
        anim = Node.GetComponent<SkeletonAnimation>()!;
        myData = Find<data>(data.NodeName)!;
        gameState = myData?.gameState ?? 0;
        canvas = Node.Find("Canvas");
        bar = canvas?.GetComponent<hpBar>();
        shoot = Node.Find("shoot");
        buff = Node.Find("buff");
        if (canvas is not null) canvas.SetActive(false);
        // One subscription per object; the handler reads the row it has now.
        if (anim is not null) anim.OnEvent += OnAnimationEvent;
    }

    /// <summary>
    /// Each reference is looked up until it is found and then kept, so repeated calls are cheap and
    /// a failed lookup is tried again. roleMoudle is read afresh each time, so it follows the unit
    /// when its parent changes.
    /// </summary>
    private void FindRefs()
    {
        team ??= Find<battleData>(SceneObjects.BattleData);
        manage ??= Find<manage>(SceneObjects.Manage);
        gameNode ??= Find<game>(SceneObjects.Game);
        heroSelectSkill ??= Find<ISkillPick>(SceneObjects.HeroSelectSkill);
        voice ??= Find<voice>(SceneObjects.Voice);
        effectNode ??= World.Find(SceneObjects.EffectNode);
        roleMoudle = Node.Parent?.Parent;
    }

    // ---------------------------------------------------------------- set-up

    public static int BaseHPFor(heroInfo info, int quality, int teamBaseHP)
        => HeroStats.BaseHPFor(info.occupy, info.heroType, info.level, quality, teamBaseHP);

    /// <summary>
    /// The attack interval is an input to the base harm, so the caller needs it before calling
    /// this.
    /// </summary>
    public static int BaseHarmFor(heroInfo info, int quality, int teamBaseHarm, float attackInterval)
        => HeroStats.BaseHarmFor(info.occupy, info.heroType, info.level, quality, teamBaseHarm,
            HeroStats.DistanceFactor(info.distance), HeroStats.ShapeFactor(info.attackType, info.flyType, info.range),
            attackInterval, HeroStats.ProjectileFactor(info.flyNum));

    /// <summary>The status effects this unit's hits carry.</summary>
    public HitEffects HitEffects => new(aimMoveSpeed, aimIsDizzy, effectPer, duration);

    /// <summary>
    /// Outside game state 1 only the row and card id are stored. In state 1 the bases are added to
    /// rather than set, so this expects an object whose base values are still zero.
    /// </summary>
    public void initRoleInfo(heroInfo info, int quality, int cardId)
    {
        roleInfo = info;
        myCardId = cardId;
        if (myData is null || myData.gameState != 1) return;
        gameState = myData.gameState;
        FindRefs();
        stage = myData.stage;
        canDie = myData.canDie;
        // This interval leaves attack speed out and is the one the base harm is computed from;
        // ApplyAttackSpeed replaces it below. With a 1 s animation, 0.5 s delay and speed 1.5,
        // harm uses 1.5 s while the hero attacks every 1 s.
        attackInterval = anim.GetDuration("attack") + (float)info.delayTime;
        var t = team;
        if (t is not null)
        {
            // The ratios have to be in place before the base values are added, because each
            // addition below scales at once by the ratio it finds.
            harmRatio = t.harmRatio;
            HPRatio = t.HPRatio;
            armorRatio = t.armorRatio;
            attackSpeed = t.attackSpeed;
            critical = t.critical;
            criticalHarm = t.criticalHarm;
            dodge = t.dodge;
        }
        int tHP = t?.baseHP ?? 0, tHarm = t?.baseHarm ?? 0, tArmor = t?.baseArmor ?? 0;
        addRoleBattleData(3, BaseHPFor(info, quality, tHP), 0, 0, true);
        addRoleBattleData(1, BaseHarmFor(info, quality, tHarm, attackInterval), 0, 0, true);
        addRoleBattleData(6, HeroStats.BaseArmorFor(info.heroType, quality, tArmor), 0, 0, true);
        // The team's attack speed counts from the start, so talents and equipment that raise it are not inert.
        ApplyAttackSpeed();
        attackDis = HeroStats.Reach(info.distance);
        int area = HeroStats.AreaFor(info.range);
        if (area > 0) addRoleBattleData(13, area, 0, 0, true);
        else range = 0;
        bulletNum = info.flyNum;
        passNum = info.passNum;
        HP = maxHP;
        isSetUp = true;
        heroSelectSkill?.setRoleAttributeForSelectSkill(this, info);
    }

    /// <summary>
    /// Keeps the animation's pace and the attack interval in step, so it must run after each change
    /// of attackSpeed. A speed of zero or less divides by 1, which avoids a division by zero.
    /// </summary>
    private void ApplyAttackSpeed()
    {
        if (anim is not null) anim.TimeScale = attackSpeed;
        float s = attackSpeed > 0 ? attackSpeed : 1;
        attackInterval = ((anim?.GetDuration("attack") ?? 0) + (float)roleInfo.delayTime) / s;
    }

    /// <summary>
    /// Hits use myCritical, not critical, so a changed critical chance counts once this has run. It
    /// also reads the suit and wave, so both must be known by then.
    /// </summary>
    public void initMyCritical()
    {
        FindRefs();
        myCritical = critical;
        int suit = manage?.suitId ?? 0;
        isSuit5 = suit == FullSets.HealthyHarm;
        if (suit == FullSets.RisingCritical) myCritical = FullSets.RisingCriticalChance(critical, manage?.wave ?? 1);
    }

    // ---------------------------------------------------------------- statistics

    public void addRoleBattleData(int type, int intValue, float floatValue, float delayTime, bool isInit)
    {
        // Whole-number types read intValue and ratio types read floatValue; the other argument is
        // ignored.
        Apply(type, intValue, floatValue);
        // A positive delay makes the change temporary. Types 15 to 18 append to lists and cannot
        // be undone by a negated value, so they are kept out of this range.
        if (delayTime > 0 && type >= 1 && type <= 14) StartRoutine(Undo(type, intValue, floatValue, delayTime));
    }

    /// <summary>
    /// Subtracts the same amount instead of restoring a saved value, so overlapping timed changes
    /// can end in any order without wiping each other out.
    /// </summary>
    private IEnumerator Undo(int type, int intValue, float floatValue, float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        Apply(type, -intValue, -floatValue);
    }

    /// <summary>
    /// Changes one base or ratio and at once recomputes what depends on it. An unknown type does
    /// nothing.
    /// </summary>
    private void Apply(int type, int i, float f)
    {
        switch (type)
        {
            case 1: baseHarm += i; harm = HeroStats.Scaled(harmRatio, baseHarm); break;
            case 2: harmRatio += f; harm = HeroStats.Scaled(harmRatio, baseHarm); break;
            case 3: baseHP += i; RecomputeHP(); break;
            case 4: HPRatio += f; RecomputeHP(); break;
            case 5: attackSpeed += f; ApplyAttackSpeed(); break;
            case 6: baseArmor += i; armor = HeroStats.Scaled(armorRatio, baseArmor); break;
            case 7: armorRatio += f; armor = HeroStats.Scaled(armorRatio, baseArmor); break;
            case 8: critical += f; break;
            case 9: criticalHarm += f; break;
            case 10: bulletNum += i; break;
            case 11: passNum += i; break;
            case 12: bulletScale += f; break;
            case 13: baseRange += i; range = HeroStats.Scaled(rangeRatio, baseRange); break;
            case 14: rangeRatio += f; range = HeroStats.Scaled(rangeRatio, baseRange); break;
            // A slow adds a false dizzy entry and a dizzy adds a zero speed, so one index
            // describes one effect in both lists.
            case 15: aimMoveSpeed.Add(i); aimIsDizzy.Add(false); break;
            case 16: aimIsDizzy.Add(true); aimMoveSpeed.Add(0); break;
            case 17: effectPer.Add(f); break;
            case 18: duration.Add(i); break;
            case 19: dodge += f; break;
        }
    }

    /// <summary>
    /// Current HP moves by the same amount as the maximum. At 60 of 100, a rise to 120 gives 80,
    /// and the fall back gives 60. The floor of 1 keeps the end of a buff from killing: 10 of 120
    /// falling to 100 leaves 1, not -10.
    /// </summary>
    private void RecomputeHP()
    {
        int old = maxHP;
        maxHP = HeroStats.Scaled(HPRatio, baseHP);
        HP = Math.Max(1, HP + (maxHP - old));
    }

    // ---------------------------------------------------------------- per frame

    protected override void Update()
    {
        if (gameState != 1 || !isSetUp) return;
        // Returning here holds every timer below as well, including the health bar, burst and
        // shield refill.
        if (state == roleState.frozen) return;
        float dt = Time.DeltaTime;
        if (showAnimationTime > 0)
        {
            showAnimationTime -= dt;
            if (showAnimationTime <= 0) isShowAnimaton = false;
        }
        if (damagedTime > 0)
        {
            damagedTime -= dt;
            if (damagedTime <= 0 && canvas is not null) canvas.SetActive(false);
        }
        // burstTime starts at zero, so the first shot leaves on the next pass and the others
        // follow 0.2 s apart: three shots go at about 0, 0.2 and 0.4 s. Death ends the burst.
        if (burstLeft > 0 && state != roleState.dead)
        {
            burstTime -= dt;
            if (burstTime <= 0)
            {
                // The aim follows the target only while it is alive and still under the monster
                // node; otherwise the last point is used.
                if (Node.Alive(aimMonster) && aimMonster.Parent == gameNode?.monsterNode) burstAim = effect.AimOf(aimMonster);
                FireProjectile(0, false, true, burstAim);
                burstLeft--;
                burstTime = 0.2f;
            }
        }
        if (isBeginGame && gameNode is not null)
        {
            if (state == roleState.idle)
            {
                // Limits the search to once per findInterval instead of once per frame.
                findTime -= dt;
                if (findTime <= 0)
                {
                    // Reach is measured from the muzzle, so the shoot node's offset is added to
                    // the unit's board position.
                    var from = HeroLocalPos() + (shoot is null ? Vector2.Zero : shoot.LocalPosition.XY());
                    var m = roleInfo.aim == 1 ? gameNode.findAimForheroRandom(from, attackDis) : gameNode.findAimForheroNear(from, attackDis);
                    if (m is not null)
                    {
                        aimMonster = m;
                        state = roleState.attack;
                    }
                    else
                    {
                        state = roleState.idle;
                        // The name check keeps the looping animation from restarting at each
                        // failed search.
                        if (anim.CurrentName != "standby") anim.SetAnimation(0, "standby", true);
                    }
                    findTime = findInterval;
                }
            }
            // A hero with addType 6 is replaced as soon as a monster comes within 250. The state
            // is set first so the request is made once, and the return keeps this unit from
            // attacking in the same frame.
            if (roleInfo.addType == 6 && state != roleState.dead && state != roleState.destroy)
            {
                if (gameNode.anyMonsterWithin(HeroLocalPos(), 250))
                {
                    state = roleState.destroy;
                    roleMoudle?.GetComponent<IHeroModule>()?.changeRole((int)roleInfo.addValue, Node.LocalPosition, anim.SortingOrder, Node, true);
                    return;
                }
            }
            if (state == roleState.attack)
            {
                // Only the animation starts here; the damage comes later, from its hit event. If
                // the target is gone, attackTime stays spent, so the next target found is attacked
                // without waiting.
                attackTime -= dt;
                if (attackTime <= 0)
                {
                    if (Node.Alive(aimMonster) && aimMonster.Parent == gameNode.monsterNode && aimMonster.Tag == "monster")
                    {
                        anim.SetAnimation(0, "attack", false);
                        attackTime = attackInterval;
                    }
                    else
                    {
                        state = roleState.idle;
                        aimMonster = null;
                    }
                }
            }
        }
        // Refills the shield to its maximum and brings its marker back, then stops until another
        // absorbed hit sets the flag. Further hits do not restart the countdown.
        if (isRefreshShield && state != roleState.dead)
        {
            sheildTime -= dt;
            if (sheildTime <= 0)
            {
                sheildTime = sheildInterVal;
                sheildHP = sheildMax;
                if (sheild is not null) sheild.SetActive(true);
                if (canvas is not null) canvas.SetActive(false);
                isRefreshShield = false;
            }
        }
    }

    /// <summary>Module position plus unit position: where the unit stands in board-local units.</summary>
    public Vector2 HeroLocalPos()
    {
        // Falls back to the grandparent node when FindRefs has not run yet. A module at (100, 40)
        // with the unit at (10, -5) gives (110, 35).
        var m = roleMoudle ?? Node.Parent?.Parent;
        var mp = m is null ? Vector2.Zero : m.LocalPosition.XY();
        return mp + Node.LocalPosition.XY();
    }

    /// <summary>
    /// Only the event named in the row's judge field counts as the hit. The target is checked again
    /// because it can vanish between the start of the animation and this moment.
    /// </summary>
    private void OnAnimationEvent(SkeletonAnimation a, string name)
    {
        if (roleInfo is null || name != roleInfo.judge || gameState != 1 || isShowAnimaton) return;
        if (aimMonster is null || !Node.Alive(aimMonster) || state == roleState.dead) return;
        DeliverAttack();
        if (!string.IsNullOrEmpty(roleInfo.soundBegin)) voice?.playBattleAudio(roleInfo.soundBegin, 0.3f);
        if (Random.Range(0f, 1f) < 0.1f) roleVoice();
    }

    /// <summary>
    /// Worked out anew for each hit, because the suit's bonus depends on the HP at that moment.
    /// </summary>
    public int HitHarm() => FullSets.HealthyHarmFor(harm, isSuit5, HP, maxHP);

    /// <summary>
    /// Needs a non-null aimMonster, which the event handler has checked. Types 1 and 2 do harm at
    /// once, type 5 only loads a burst, and the rest launch projectiles that carry the harm with
    /// them.
    /// </summary>
    private void DeliverAttack()
    {
        var info = roleInfo;
        var target = aimMonster!;
        var aimPos = effect.AimOf(target);
        switch (info.attackType)
        {
            case 1:
                target.GetComponent<monsterControl>()?.damaged(HitHarm(), myCritical, criticalHarm, true, HitEffects);
                break;
            case 2:
            {
                BeginEffect(true);
                if (string.IsNullOrEmpty(info.bombEffect) || gameNode is null) break;
                gameNode.showEffectEx(info.bombEffect, aimPos, 1);
                // The harm is dealt around the target in the same call that shows the blast, so no
                // projectile is involved.
                gameNode.rangeHarmForHero(target, HitHarm(), myCritical, criticalHarm, range, HitEffects);
                if (!string.IsNullOrEmpty(info.soundBomb)) voice?.playBattleAudio(info.soundBomb, 0.3f);
                break;
            }
            case 3:
                BeginEffect(false);
                FireProjectile(0, false, false, aimPos);
                break;
            case 4:
            {
                BeginEffect(false);
                // flyType 4 fires one shot whatever bulletNum says. Otherwise three bullets leave
                // at 0, 15 and -15 degrees.
                int n = info.flyType == 4 ? 1 : bulletNum;
                for (int k = 1; k <= n; k++) FireProjectile(FanAngle(k, 15), false, true, aimPos);
                break;
            }
            case 5:
                BeginEffect(false);
                // Only loads the burst for Update to fire. Shots left over from an earlier burst
                // are replaced, not added to.
                burstAim = aimPos;
                burstLeft = bulletNum;
                burstTime = 0;
                break;
            case 6:
                BeginEffect(false);
                for (int k = 1; k <= bulletNum; k++) FireProjectile(FanAngle(k, 30), false, true, aimPos);
                break;
            case 7:
                BeginEffect(false);
                for (int k = 1; k <= bulletNum; k++) FireProjectile(FanAngle(k, 30), true, true, aimPos);
                break;
            case 8:
                BeginEffect(false);
                FireProjectile(0, false, true, aimPos);
                break;
        }
    }

    /// <summary>Turn of shot n (from 1) of a fan: 0, +step, −step, +2 step, −2 step, …</summary>
    public static float FanAngle(int n, float step)
    {
        // Integer division pairs the shots: with step 15, shot 4 gives 1 × 2 × 15 = 30 and shot 5
        // gives -1 × 2 × 15 = -30.
        int s = n % 2 == 0 ? 1 : -1;
        return s * (n / 2) * step;
    }

    private void BeginEffect(bool byHeight)
    {
        var info = roleInfo;
        if (string.IsNullOrEmpty(info.beginEffect) || gameNode is null || effectNode is null) return;
        int id = gameNode.creatEffectPool(info.beginEffect);
        var e = gameNode.getEffect(id, info.beginEffect, false);
        if (e is null) return;
        e.SetParent(effectNode, false);
        e.Position = (shoot ?? Node).Position;
        var sk = effect.SkeletonOf(e);
        // Reads the local position, so the parent and position must be set first. By height, a
        // lower effect gets a higher order: Y 120 gives 380 and Y 20 gives 480.
        if (sk is not null) sk.SortingOrder = byHeight ? 500 - (int)e.LocalPosition.Y : 1000;
        e.GetComponent<effect>()?.initExForBegin(id, 1);
    }

    private void FireProjectile(float offAngle, bool lingering, bool fly, Vector3 aimPos)
    {
        var info = roleInfo;
        if (string.IsNullOrEmpty(info.flyEffect) || gameNode is null || effectNode is null) return;
        int id = gameNode.creatEffectPool(info.flyEffect);
        var e = gameNode.getEffect(id, info.flyEffect, false);
        if (e is null) return;
        e.SetParent(effectNode, false);
        e.Position = (shoot ?? Node).Position;
        var sk = effect.SkeletonOf(e);
        if (sk is not null) sk.SortingOrder = 1000;
        // Harm, critical values, range and pass count are handed over as they stand at launch, and
        // the pool id goes along with them.
        e.GetComponent<effect>()?.initEffectForRole(info, HitHarm(), myCritical, criticalHarm, range, passNum, bulletScale, id, aimPos, fly,
            offAngle, lingering, HitEffects);
    }

    // ---------------------------------------------------------------- damage and healing

    public bool isLive() => state != roleState.dead;

    /// <summary>
    /// Checks run in a fixed order: dodge, skill shield, team shield, then armour and HP. A dodged
    /// hit therefore costs no shield points.
    /// </summary>
    public void damaged(int harm)
    {
        if (state == roleState.dead) return;
        if (dodge > 0 && Random.Range(0f, 1f) < dodge) return;
        FindRefs();
        if (skillSheildHP > 0)
        {
            // The shield takes the raw harm, before armour, and swallows the whole hit: 10 points
            // left against 50 harm break the shield, but HP loses nothing.
            skillSheildHP -= harm;
            manage?.showHarmForRole(Node, 0, false);
            if (skillSheildHP <= 0)
            {
                skillSheildHP = 0;
                // Runs backwards so that removing a child cannot shift the ones still to be
                // checked.
                for (int i = Node.ChildCount - 1; i >= 0; i--)
                    if (Node.GetChild(i).Tag == "shield") World.Destroy(Node.GetChild(i));
            }
            return;
        }
        if (isOpenShield && sheildHP > 0)
        {
            sheildHP -= harm;
            manage?.showHarmForRole(Node, 0, false);
            isRefreshShield = true;
            if (sheildHP <= 0)
            {
                sheildHP = 0;
                if (sheild is not null) sheild.SetActive(false);
            }
            return;
        }
        int dmg = Combat.HeroDamage(harm, armor, stage);
        HP -= dmg;
        manage?.showHarmForRole(Node, dmg, false);
        // With canDie false, a hero at or below zero HP simply stays in its current state.
        if (HP <= 0 && canDie)
        {
            if ((manage?.suitId ?? FullSets.None) == FullSets.SecondLife && Random.Range(0f, 1f) < FullSets.SecondLifeChance)
            {
                // The second life only refills HP; state, target and buffs carry on untouched.
                HP = maxHP;
            }
            else
            {
                anim.TimeScale = 1;
                gameNode?.setDeadForRole(listId, false);
                HP = 0;
                state = roleState.dead;
                burstLeft = 0;
                anim.SetAnimation(0, "dead", false);
                // The state is already dead at this point, so isLive answers false to anything
                // that asks during the buff recompute.
                refreshBuff(true);
                manage?.initBuffRole(true);
            }
        }
        ShowBar();
    }

    /// <summary>
    /// Each call restarts the 3 s after which Update hides the bar. The maximum is checked to avoid
    /// dividing by zero; 45 of 60 shows 0.75.
    /// </summary>
    private void ShowBar()
    {
        if (canvas is null) return;
        canvas.SetActive(true);
        canvas.SetAsLastSibling();
        if (bar is not null) bar.Value = maxHP > 0 ? HP / (float)maxHP : 0;
        damagedTime = 3;
    }

    /// <summary>
    /// Refuses at zero HP or below, so healing cannot revive. HP is capped but the number shown is
    /// the full amount: 30 on 90 of 100 gives 100 and shows 30. A hidden bar stays hidden.
    /// </summary>
    public void restore(int restore)
    {
        if (HP <= 0) return;
        HP = Math.Min(maxHP, HP + restore);
        if (canvas is not null && canvas.ActiveSelf && bar is not null) bar.Value = HP / (float)maxHP;
        FindRefs();
        manage?.showRestoreForRole(Node, restore);
    }

    /// <summary>
    /// Resets from any state, dead and frozen included. The burst is cleared so no shot from before
    /// is fired afterwards; buffs and shields are left alone.
    /// </summary>
    public void refreshRole()
    {
        state = roleState.idle;
        HP = maxHP;
        aimMonster = null;
        burstLeft = 0;
        if (anim is not null)
        {
            anim.TimeScale = attackSpeed;
            anim.SetAnimation(0, "standby", true);
        }
    }

    /// <summary>
    /// Counterpart of the addType 6 change in Update, for heroes with addType 7; it passes false as
    /// the last argument where Update passes true.
    /// </summary>
    public void changeRoleForEnd()
    {
        if (roleInfo is null || roleInfo.addType != 7) return;
        roleMoudle?.GetComponent<IHeroModule>()?.changeRole((int)roleInfo.addValue, Node.LocalPosition, anim.SortingOrder, Node, false);
    }

    // ---------------------------------------------------------------- team buffs

    public void refreshBuff(bool isInFight)
    {
        // A fight never renews a team shield, so a recompute during one (a death, a transformation)
        // must leave an open shield up with its points and its marker, or they are lost for the wave.
        bool keepShield = isInFight && isOpenShield;
        for (int i = 0; i < buffIcon.Count; i++)
            if (!(keepShield && buffIcon[i] == sheild)) World.Destroy(buffIcon[i]);
        buffIcon.Clear();
        // A kept shield goes back on the emptied list so that a later refresh can still find and
        // destroy it.
        if (keepShield && sheild is not null && Node.Alive(sheild)) buffIcon.Add(sheild);
        else sheild = null;
        if (!keepShield) isOpenShield = false;
        for (int i = 0; i < BuffKinds; i++) { isGetBuff[i] = false; buffValue[i] = 0; }
        if (!isInFight) sheildHP = 0;
        // Subtracts the stored product that showBuff added, not one built from current strengths,
        // which may have changed since. A buff of 0.2 at strength 1.5 added 0.3, so 0.3 comes off.
        // Zeroing the field makes a second call harmless.
        if (buff1 != 0) { Apply(2, 0, -(myBuffAdd1 * buff1)); buff1 = 0; }
        if (buff2 != 0) { Apply(7, 0, -(myBuffAdd2 * buff2)); buff2 = 0; }
        if (buff4 != 0) { Apply(5, 0, -(myBuffAdd4 * buff4)); buff4 = 0; }
    }

    /// <summary>
    /// Only records; showBuff applies. Buffs of one kind do not add up, the strongest wins: 0.2 and
    /// 0.3 give 0.3. Ids outside 1 to 4 are ignored.
    /// </summary>
    public void initBuffData(int buffId, float value)
    {
        int s = buffId - 1;
        if (s < 0 || s >= BuffKinds) return;
        isGetBuff[s] = true;
        buffValue[s] = MathF.Max(buffValue[s], value);
    }

    /// <summary>
    /// Call refreshBuff first: this overwrites the stored amounts, and an earlier buff still
    /// applied could then no longer be subtracted.
    /// </summary>
    public void showBuff(bool isInFight)
    {
        FindRefs();
        var add = heroSelectSkill?.BuffStrengths;
        // A missing list or a short one counts as strength 1, which leaves the buff's value
        // unchanged.
        float Add(int i) => add is not null && i < add.Count ? add[i] : 1f;
        int count = 0;
        // The shield is left out because its marker sits at the foot, not in the row that this
        // count centres.
        for (int i = 0; i < BuffKinds; i++) if (isGetBuff[i] && i != ShieldBuff) count++;
        int index = 0;
        for (int slot = 0; slot < BuffKinds; slot++)
        {
            if (!isGetBuff[slot]) continue;
            if (slot == ShieldBuff)
            {
                if (isInFight) continue;
                var foot = Node.Find("foot");
                var m = World.Templates.Instantiate(shieldPrefab, foot ?? Node);
                if (m is not null)
                {
                    m.LocalPosition = new Vector3(0, -0.2f, 0);
                    buffIcon.Add(m);
                    sheild = m;
                }
                myBuffAdd3 = Add(2);
                // The points are a share of maximum HP, cut to a whole number: 0.1 at strength 1
                // on 255 HP gives 25. They are set even if no marker could be made.
                sheildHP = sheildMax = (int)(myBuffAdd3 * buffValue[2] * maxHP);
                isOpenShield = true;
                continue;
            }
            string path = slot == 0 ? attackPrefab : slot == 1 ? defancePrefab : speedPrefab;
            var marker = World.Templates.Instantiate(path, buff ?? Node);
            if (marker is not null)
            {
                // Centres the row with 0.7 between markers: three stand at -0.7, 0 and 0.7, two at
                // -0.35 and 0.35.
                marker.LocalPosition = new Vector3(index * 0.7f - (count - 1) * 0.35f, 0, 0);
                buffIcon.Add(marker);
            }
            index++;
            float v = buffValue[slot];
            // Value and strength are stored before they are applied, so refreshBuff can later take
            // off the same product.
            if (slot == 0) { buff1 = v; myBuffAdd1 = Add(0); Apply(2, 0, myBuffAdd1 * v); }
            else if (slot == 1) { buff2 = v; myBuffAdd2 = Add(1); Apply(7, 0, myBuffAdd2 * v); }
            else { buff4 = v; myBuffAdd4 = Add(3); Apply(5, 0, myBuffAdd4 * v); }
        }
    }

    // ---------------------------------------------------------------- others

    /// <summary>Size of the glow a picked skill leaves on a hero, in the hero's own units (1 = the hero's height).</summary>
    public const float PickGlowSize = 1.2f;

    /// <summary>
    /// Borrows the glow from the effect pool, hangs it on the hero so it moves along, and gives it
    /// back after 3 s.
    /// </summary>
    public void showSelectSkillEffect()
    {
        FindRefs();
        if (gameNode is null) return;
        int id = gameNode.creatEffectPool("buff_14");
        var e = gameNode.getEffect(id, "buff_14", false);
        if (e is null) return;
        e.SetParent(Node, false);
        e.LocalPosition = Vector3.Zero;
        e.GetComponent<effect>()?.initEffectAsIcon(id, PickGlowSize);
        StartRoutine(ReturnLater(e, id, 3f));
    }

    /// <summary>
    /// Returns the effect to the pool under the id it was taken with, rather than destroying it.
    /// </summary>
    private IEnumerator ReturnLater(Node e, int id, float after)
    {
        yield return Wait.Seconds(after);
        gameNode?.toEffectPool(e, id);
    }

    /// <summary>
    /// Hit events are ignored for 2 s, so an animation played for show does no harm; Update clears
    /// the flag.
    /// </summary>
    public void setShowAnimaton()
    {
        isShowAnimaton = true;
        showAnimationTime = 2f;
    }

    /// <summary>
    /// Update stops at the frozen state and the zero time scale stops the animation. The full
    /// interval is loaded so the hero cannot strike the moment it thaws.
    /// </summary>
    public void Freeze()
    {
        if (state == roleState.dead) return;
        state = roleState.frozen;
        anim.TimeScale = 0;
        attackTime = attackInterval;
    }

    /// <summary>
    /// Acts only on a frozen hero, so one that died while frozen stays dead. It goes back to idle
    /// and has to search for a target again.
    /// </summary>
    public void Unfreeze()
    {
        if (state != roleState.frozen) return;
        state = roleState.idle;
        anim.TimeScale = attackSpeed;
        FindRefs();
        voice?.playBossAudio("bossFourTouch", 0.4f);
    }

    public void roleVoice()
    {
        FindRefs();
        // A hero without a row or a voice name stays silent.
        if (!string.IsNullOrEmpty(roleInfo?.voice)) voice?.PlayVoice(roleInfo.voice, 0.2f);
    }

    public heroInfo getHeroInfo() => roleInfo;
}
