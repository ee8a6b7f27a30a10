/*
 * Runs one battle effect from launch to its return to the pool. A caller takes a node, parents and
 * positions it, then calls an init method; these all go through Begin, which wipes the timers and
 * flags of the last use, so whatever a launch needs must be set after that call. Update then
 * drives either a one-shot countdown or the lingering, lifetime and flight steps, while Contact
 * turns trigger events into damage. Both sides share passNum, division and inPool, and both end in
 * Recycle, whose flag stays up until the next Begin. effectLinger forwards ongoing contacts, and
 * effectDestroy is a separate timed removal outside the pool.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle.Rules;
using Bulwark.Game.Data;

namespace Bulwark.Game.Battle;

/// <summary>
/// An effect object: a hero or monster projectile, a hit (bomb) effect or a muzzle (begin)
/// effect. Projectiles fly each frame and hit through trigger contacts; everything goes back to
/// its pool when it hits, leaves the field or finishes its animation.
/// </summary>
public sealed class effect : Component
{
    /// <summary>
    /// Each shot's mask holds a single bit for the side it can hit: hero shots use 1 &lt;&lt; 2 = 4
    /// (monsters), monster shots 1 &lt;&lt; 3 = 8 (heroes). A changed number must match the layer
    /// set on the units' own colliders.
    /// </summary>
    public const int HeroShotLayer = 1, MonsterLayer = 2, HeroLayer = 3, MonsterShotLayer = 4;

    public heroInfo? heroInfo;
    public monster? monsterInfo;
    /// <summary>
    /// Index into the host's pools, set by Begin. game.toEffectPool ignores a negative or unknown
    /// id, so a node that still has -1 is not taken back.
    /// </summary>
    public int poolId = -1;
    public bool isFly;
    public bool isRole;
    public Vector3 aimPos;
    public Vector2 direction;
    public Vector3 startPos;
    public double flyBeginTime;
    /// <summary>
    /// Hundredths of a world unit per second: StepMove multiplies by 0.01, so 600 moves 6 units a
    /// second.
    /// </summary>
    public float flySpeed, reduceSpeed;
    public bool isStopForReduce;
    public division division = division.none;
    /// <summary>
    /// isContinuous marks a lingering shot. continuousHarm is true while a round of hits is open
    /// and nobody has been touched in it; the first contact turns it false, which starts the
    /// continuousTime countdown to the next round.
    /// </summary>
    public bool isContinuous, continuousHarm;
    public float continuousInterval = 0.5f, continuousTime = 0.5f;
    public float continuousDelayTime;
    public readonly List<int> monsterBaseIdList = new();
    public int effectHarm;
    public int effectRange;
    public float critical, criticalHarm;
    public float bulletScale = 1;
    /// <summary>
    /// passNum counts down with contacts; passNumBegin keeps the launch value, so a star can give
    /// its fragments the full count even after touching monsters on the way.
    /// </summary>
    public int passNum, passNumBegin;
    public List<int> aimMoveSpeed = empty.ints;
    public List<bool> aimIsDizzy = empty.bools;
    public List<float> effectPer = empty.floats;
    public List<int> duration = empty.ints;

    /// <summary>The status effects this shot carries, over the four lists above.</summary>
    public HitEffects HitEffects => new(aimMoveSpeed, aimIsDizzy, effectPer, duration);

    /// <summary>
    /// Keeps the caller's own lists, so a later change to their contents also changes shots already
    /// in the air.
    /// </summary>
    private void Carry(HitEffects effects)
    {
        aimMoveSpeed = effects.MoveSpeed; aimIsDizzy = effects.IsDizzy; effectPer = effects.Chance; duration = effects.Duration;
    }
    public bool hadBox;
    public float toucTime = 0.5f;
    /// <summary>The battle's effect layer, or outside a battle the lobby demo's pool.</summary>
    public IEffectHost gameNode = null!;
    public bool isInGame, isTest;

    private Collider? box;
    private SkeletonAnimation? anim;
    private Vector3 baseScale;
    private bool inPool;
    /// <summary>
    /// Seconds left for a one-shot, with -1 meaning none. Zero is a live value that ends at the
    /// next Update, so tests use &gt;= 0.
    /// </summary>
    private float oneShotTime = -1;
    private bool oneShotIsShow;
    private float lifeTime = -1;
    /// <summary>
    /// Read once in Begin, so the node must already hang under its final parent when an init method
    /// runs; moving it to a differently scaled parent later would give wrong step lengths.
    /// </summary>
    private Vector3 parentScale = Vector3.One;
    private voice? voice;
    private data? myData;

    /// <summary>
    /// One set of lists shared by all effects as the starting value. They must not be added to in
    /// place, or every effect still holding them would carry the entry.
    /// </summary>
    private static class empty
    {
        public static readonly List<int> ints = new();
        public static readonly List<bool> bools = new();
        public static readonly List<float> floats = new();
    }

    protected override void Awake()
    {
        // The template's size, taken before Begin multiplies it by BS. Begin and Recycle both
        // start from this value, so scales do not build up over reuses.
        baseScale = Node.LocalScale;
        box = Node.GetComponent<Collider>();
        anim = SkeletonOf(Node);
        myData = Find<data>(data.NodeName);
        // Without a data object the effect counts as being in a battle, which selects the game
        // host and lets Hit deal damage.
        isInGame = myData?.isInGame ?? true;
        gameNode = Find<IEffectHost>(isInGame ? game.NodeName : SceneObjects.GameSimulator)!;
        voice = Find<voice>(voice.NodeName);
        if (box is not null) box.Enabled = false;
    }

    /// <summary>The skeleton on the object itself or its first child.</summary>
    public static SkeletonAnimation? SkeletonOf(Node n)
    {
        var s = n.GetComponent<SkeletonAnimation>();
        if (s is null && n.ChildCount > 0) s = n.GetChild(0).GetComponent<SkeletonAnimation>();
        return s;
    }

    public SkeletonAnimation? Animation => anim;
    public bool InPool => inPool;

    private void Begin(int id, float BS)
    {
        // Looks for the host again in case Awake found none.
        gameNode ??= Find<IEffectHost>(isInGame ? game.NodeName : SceneObjects.GameSimulator)!;
        poolId = id;
        inPool = false;
        oneShotTime = -1;
        lifeTime = -1;
        toucTime = 0;
        division = division.none;
        isContinuous = continuousHarm = false;
        continuousTime = continuousInterval;
        monsterBaseIdList.Clear();
        bulletScale = BS;
        parentScale = Node.Parent?.LossyScale ?? Vector3.One;
        Node.LocalScale = baseScale * BS;
        Node.LocalRotation = 0;
    }

    // ---------------------------------------------------------------- set-up

    public void initEffectForRole(heroInfo info, int harm, float CT, float CTH, int range, int PN, float BS, int id, Vector3 pos, bool fly,
        float offAngle, bool isReduce, List<int> aimM, List<bool> aimIsD, List<float> ePer, List<int> dur)
        => initEffectForRole(info, harm, CT, CTH, range, PN, BS, id, pos, fly, offAngle, isReduce, new HitEffects(aimM, aimIsD, ePer, dur));

    /// <summary>
    /// The node must already stand at its launch point, because direction, angle and startPos are
    /// all read from its current position. pos is the aim in world coordinates.
    /// </summary>
    public void initEffectForRole(heroInfo info, int harm, float CT, float CTH, int range, int PN, float BS, int id, Vector3 pos, bool fly,
        float offAngle, bool isReduce, HitEffects effects)
    {
        Begin(id, BS);
        heroInfo = info;
        monsterInfo = null;
        effectHarm = harm;
        critical = CT;
        criticalHarm = CTH;
        effectRange = range;
        passNum = passNumBegin = PN;
        Carry(effects);
        aimPos = pos;
        isRole = true;
        isStopForReduce = isReduce;
        flySpeed = info.flySpeed;
        reduceSpeed = info.reduceSpeed;
        if (isReduce)
        {
            // A lingering shot starts with an open round, so its first contact hits at once, and
            // lives five seconds whatever it touches.
            isContinuous = continuousHarm = true;
            continuousDelayTime = 5f;
        }
        // Makes Fly watch the distance to aimPos and split the shot there; the other fly types go
        // on past their aim.
        if (info.flyType == 4) division = division.star;
        var p = Node.Position;
        direction = new Vector2(pos.X - p.X, pos.Y - p.Y);
        flyBeginTime = Time.TimeD;
        startPos = p;
        // Degrees from the x axis: an aim 3 right and 3 up gives 45, and an offAngle of 10 makes
        // it 55. Without an offset, direction keeps its full length, which is harmless because
        // StepMove divides by it.
        float angle = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI) + offAngle;
        if (offAngle != 0) direction = Unit(angle);
        if (info.isRotation == 1) Node.WorldRotation = angle;
        EnableBox(HeroShotLayer, 1u << MonsterLayer);
        isFly = fly;
        // A projectile that does not fly shows for its animation and is gone.
        if (!fly && anim is not null)
        {
            anim.SetAnimation(0, "animation", false);
            lifeTime = anim.CurrentDuration;
        }
        else PlayLoop();
        if (!string.IsNullOrEmpty(info.soundProcess)) voice?.playBattleAudio(info.soundProcess, 0.3f);
    }

    public void initEffectForDivision(heroInfo info, int harm, float CT, float CTH, int id, int PN, float BS, float offAngle, Vector2 direct,
        List<int> aimM, List<bool> aimIsD, List<float> ePer, List<int> dur)
        => initEffectForDivision(info, harm, CT, CTH, id, PN, BS, offAngle, direct, new HitEffects(aimM, aimIsD, ePer, dur));

    /// <summary>
    /// direct is the star's heading and offAngle turns this fragment away from it: for flyNum 4,
    /// divisionEffect passes 90, 180, 270 and 360. No aim point is set, since a fragment flies
    /// straight until its passes run out or it leaves the field.
    /// </summary>
    public void initEffectForDivision(heroInfo info, int harm, float CT, float CTH, int id, int PN, float BS, float offAngle, Vector2 direct,
        HitEffects effects)
    {
        Begin(id, BS);
        heroInfo = info;
        monsterInfo = null;
        effectHarm = harm;
        critical = CT;
        criticalHarm = CTH;
        passNum = passNumBegin = PN;
        Carry(effects);
        isRole = true;
        isStopForReduce = false;
        // A fragment starts at the row's speed and keeps slowing down by the row's decay.
        flySpeed = info.flySpeed;
        reduceSpeed = info.reduceSpeed;
        float angle = MathF.Atan2(direct.Y, direct.X) * (180f / MathF.PI) + offAngle;
        direction = Unit(angle);
        if (info.isRotation == 1) Node.WorldRotation = angle;
        // Set after Begin, which clears it. The value keeps a fragment from splitting again
        // although its info may still have flyType 4, and makes HeroHit use single-target damage
        // and leave out the bomb sound.
        division = division.division;
        startPos = Node.Position;
        flyBeginTime = Time.TimeD;
        EnableBox(HeroShotLayer, 1u << MonsterLayer);
        isFly = true;
        PlayLoop();
    }

    public void initEffectForMonster(monster info, int id, Vector3 pos, int harm, bool fly, float BS, bool isT)
    {
        Begin(id, BS);
        isTest = isT;
        monsterInfo = info;
        heroInfo = null;
        // One pass, so only the first living hero touched is damaged; a second contact brings the
        // count to -1 and does nothing to HP.
        passNum = 1;
        aimPos = pos;
        effectHarm = harm;
        isRole = false;
        flySpeed = info.flySpeed;
        reduceSpeed = 0;
        var p = Node.Position;
        direction = new Vector2(pos.X - p.X, pos.Y - p.Y);
        Node.WorldRotation = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
        isFly = fly;
        EnableBox(MonsterShotLayer, 1u << HeroLayer);
        PlayLoop();
    }

    /// <summary>A status icon: shows its looping animation until its owner hands it back.</summary>
    /// <summary>
    /// A looping mark hung on a unit (a pick's glow, a stun's stars). The pool sizes effects for the
    /// field; under a unit, whose template is authored about one unit tall and scaled up, that size
    /// covered the screen. <paramref name="size"/> is in the unit's own units (1 = its height).
    /// </summary>
    public void initEffectAsIcon(int id, float size)
    {
        // Begin leaves both timers at -1 and lingering off, so with flight off as well Update does
        // nothing to the icon. Its scale has to be set after this call, which writes the template
        // size.
        Begin(id, 1);
        Node.LocalScale = new Vector3(size, size, 1);
        isFly = false;
        hadBox = false;
        DisableBox();
        PlayLoop();
    }

    public void initExForShow(int id, float BS) => OneShot(id, BS, true);
    public void initExForBegin(int id, float BS) => OneShot(id, BS, false);

    /// <summary>
    /// Plays the animation once with the collider off. Without a skeleton the time is 0, so the
    /// object goes back at its next Update.
    /// </summary>
    private void OneShot(int id, float BS, bool show)
    {
        Begin(id, BS);
        isFly = false;
        oneShotIsShow = show;
        if (box is not null) box.Enabled = false;
        hadBox = false;
        if (anim is not null)
        {
            anim.SetAnimation(0, "animation", false);
            oneShotTime = anim.CurrentDuration;
        }
        else oneShotTime = 0;
    }

    private void PlayLoop()
    {
        if (anim is null) return;
        // Templates without a "loop" animation repeat their "animation" instead.
        if (!anim.SetAnimation(0, "loop", true)) anim.SetAnimation(0, "animation", true);
    }

    private void EnableBox(int layer, uint mask)
    {
        hadBox = box is not null;
        if (box is null) return;
        // Layer and mask are set before the box comes on, so it does not start with the last use's
        // side. Switching it off first makes the enabling a real change even if it was already on.
        box.Layer = layer;
        box.Mask = mask;
        box.Enabled = false;
        box.Enabled = true;
    }

    private void DisableBox()
    {
        if (box is not null) box.Enabled = false;
    }

    private static Vector2 Unit(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    // ---------------------------------------------------------------- per frame

    protected override void Update()
    {
        if (inPool) return;
        float dt = Time.DeltaTime;
        if (oneShotTime >= 0)
        {
            oneShotTime -= dt;
            if (oneShotTime <= 0)
            {
                oneShotTime = -1;
                if (anim is not null) anim.SetAnimation(0, "animation", false);
                if (oneShotIsShow)
                {
                    DisableBox();
                    toucTime = 0.5f;
                }
                Recycle();
            }
            // A one-shot takes no part in the lingering, lifetime or flight steps below.
            return;
        }
        if (hadBox && toucTime > 0)
        {
            toucTime -= dt;
            if (toucTime <= 0 && box is not null) box.Enabled = true;
        }
        if (isContinuous)
        {
            // Reopens the round: with the default 0.5 interval, a monster hit at 0 s can be hit
            // again about 0.5 s later. The clock is not restarted by later contacts, so one first
            // touched at 0.3 s is also free again at 0.5 s.
            if (!continuousHarm)
            {
                continuousTime -= dt;
                if (continuousTime <= 0)
                {
                    monsterBaseIdList.Clear();
                    continuousHarm = true;
                    continuousTime = continuousInterval;
                }
            }
            continuousDelayTime -= dt;
            if (continuousDelayTime <= 0)
            {
                DisableBox();
                monsterBaseIdList.Clear();
                Recycle();
                return;
            }
        }
        // Applies to hero shots launched with fly false. If such a shot also lingers, whichever of
        // the two times runs out first ends it.
        if (lifeTime >= 0)
        {
            lifeTime -= dt;
            if (lifeTime <= 0)
            {
                Recycle();
                return;
            }
        }
        if (isFly) Fly(dt);
    }

    private void Fly(float dt)
    {
        if (!isRole)
        {
            StepMove(dt);
            if (OffField()) { isFly = false; Recycle(); }
            return;
        }
        var info = heroInfo!;
        if (info.attackType == 8)
        {
            // A lobbed shot placed by time alone, so speed and field limits play no part and the
            // flight lasts one second. The curve is a quadratic Bezier whose control point is 4
            // above the midpoint: from (0,0) to (10,0) that is (5,4), and at half time the shot is
            // at (5,2).
            float t = (float)(Time.TimeD - flyBeginTime);
            var a = new Vector2(startPos.X, startPos.Y);
            var b = new Vector2(aimPos.X, aimPos.Y);
            var c = (a + b) * 0.5f + new Vector2(0, 4f);
            float u = MathF.Min(t, 1f);
            var p = (1 - u) * (1 - u) * a + 2 * (1 - u) * u * c + u * u * b;
            Node.Position = new Vector3(p.X, p.Y, Node.Position.Z);
            if (t > 1f)
            {
                isFly = false;
                // In game, this range is compared with screen distances on each axis, unlike
                // rangeHarmForHero, which compares positions inside the monster container.
                gameNode.rangeHarmForHeroA8(aimPos, effectHarm, critical, criticalHarm, effectRange, HitEffects);
                if (!string.IsNullOrEmpty(info.bombEffect)) gameNode.showEffectEx(info.bombEffect, aimPos, 1);
                PlayBomb(info, 0.3f);
                Recycle();
            }
            return;
        }
        flySpeed -= reduceSpeed;
        if (flySpeed < 0) flySpeed = 0;
        // Slowing stops at a share of the launch speed: from 900, a lingering shot keeps at least
        // 180 and any other 300, so a shot with a positive speed cannot come to rest.
        float floor = isStopForReduce ? info.flySpeed / 5f : info.flySpeed / 3f;
        if (flySpeed < floor) flySpeed = floor;
        float step = StepMove(dt);
        if (OffField())
        {
            isFly = false;
            division = division.none;
            Recycle();
            return;
        }
        if (division == division.star)
        {
            var p = Node.Position;
            float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(aimPos.X, aimPos.Y));
            // A fast star must not fly past its point: the frame's own step counts as arrived.
            if (d <= MathF.Max(0.1f, step))
            {
                isFly = false;
                var dir = direction;
                Node.LocalScale = baseScale;
                gameNode.divisionEffect(info, effectHarm, critical, criticalHarm, p, dir, passNumBegin, bulletScale, HitEffects);
                Recycle();
            }
        }
    }

    /// <summary>
    /// Returns the world distance covered, which the star check uses as its arrival margin. At
    /// speed 600 and dt 0.02 the step is 0.12; under a parent scaled 0.01 that becomes 12 local
    /// units. A zero direction returns 0 and avoids dividing by zero.
    /// </summary>
    private float StepMove(float dt)
    {
        float len = direction.Length();
        if (len <= 0) return 0;
        float step = dt * flySpeed * 0.01f;
        var d = direction / len * step;
        // The effect container is scaled, never rotated: move in its units without a matrix walk.
        var ps = parentScale;
        var lp = Node.LocalPosition;
        Node.LocalPosition = new Vector3(lp.X + d.X / ps.X, lp.Y + d.Y / ps.Y, lp.Z);
        return step;
    }

    /// <summary>
    /// Limits are in the parent's local units, not world units, and reach 100 further at the top
    /// than at the bottom.
    /// </summary>
    private bool OffField()
    {
        var lp = Node.LocalPosition;
        return lp.X < -820 || lp.X > 820 || lp.Y < -1000 || lp.Y > 1100;
    }

    /// <summary>Back to the pool at template size, once.</summary>
    public void Recycle()
    {
        // Several paths can end the same shot, such as a last hit and a timer. Queuing the node
        // twice would hand one object to two shots at once.
        if (inPool) return;
        inPool = true;
        isFly = false;
        DisableBox();
        Node.LocalScale = baseScale;
        Node.LocalRotation = 0;
        if (isTest) Log.Debug("回收" + BattleText.Int(gameNode.ReturnedEffects) + ": " + BattleText.Int(poolId));
        gameNode.toEffectPool(Node, poolId);
    }

    // ---------------------------------------------------------------- contacts

    protected override void OnTriggerEnter(Collider other) => Contact(other, false);

    /// <summary>Ongoing contact; only lingering projectiles listen (see <see cref="effectLinger"/>).</summary>
    internal void OnStay(Collider other)
    {
        if (isContinuous) Contact(other, true);
    }

    private void Contact(Collider other, bool stay)
    {
        // Recycle leaves heroInfo, harm and counters as they were, so a contact arriving after it
        // would act with the finished shot's values.
        if (inPool) return;
        var target = other.Node;
        if (isRole)
        {
            if (target.Tag != "monster") return;
            var mc = target.GetComponent<monsterControl>();
            if (mc is null) return;
            // Entering and staying are treated alike here: staying is what lets a monster that
            // never leaves be hit again when a new round opens.
            if (isContinuous) { Linger(mc); return; }
            if (stay) return;
            HeroHit(mc);
        }
        else
        {
            if (target.Tag != "hero" || stay) return;
            var rc = target.GetComponent<roleControl>();
            // A dead hero does not use up the shot's single pass.
            if (rc is null || rc.HP <= 0) return;
            passNum--;
            if (passNum >= 0) rc.damaged(effectHarm);
            var m = monsterInfo!;
            if (!string.IsNullOrEmpty(m.bombEffect))
            {
                gameNode.showEffectEx(m.bombEffect, AimOf(target), 1);
                Recycle();
            }
        }
    }

    /// <summary>
    /// Hits once per monsterBaseId in a round, then closes the round so Update starts counting.
    /// Passes are not used, so only time, or leaving the field, ends the shot.
    /// </summary>
    private void Linger(monsterControl mc)
    {
        var info = heroInfo!;
        if (!monsterBaseIdList.Contains(mc.monsterBaseId))
        {
            monsterBaseIdList.Add(mc.monsterBaseId);
            Hit(mc);
            if (!string.IsNullOrEmpty(info.bombEffect)) gameNode.showEffectEx(info.bombEffect, AimOf(mc.Node), 1);
            PlayBomb(info, 0.2f);
        }
        continuousHarm = false;
    }

    private void Hit(monsterControl mc)
    {
        // Outside a battle (the lobby demo) a hit only shows.
        if (isInGame) mc.damaged(effectHarm, critical, criticalHarm, true, HitEffects);
    }

    /// <summary>
    /// Settles one contact by flyType: 1 hits a single target, 2 does the same but ends through the
    /// bomb step, 3 harms an area, and a fragment hits singly whatever its type. A type 4 star
    /// deals no damage here, only its fragments do. With passNum 2 and type 1, the first contact
    /// leaves 1 and the shot flies on; the second leaves 0, sets last and recycles it.
    /// </summary>
    private void HeroHit(monsterControl mc)
    {
        var info = heroInfo!;
        int fly = info.flyType;
        // A spent shot ignores further contacts, except type 5, which is not stopped by its pass
        // count.
        if (passNum <= 0 && fly != 5) return;
        bool hadPass = passNum >= 1;
        passNum--;
        bool last = hadPass && passNum == 0;
        bool fragment = division == division.division;
        bool recycleAfter = false;
        if (fly == 1)
        {
            if (last) DisableBox();
            Hit(mc);
            recycleAfter = last;
        }
        else if (fragment)
        {
            if (!(fly == 5 && last))
            {
                if (last) DisableBox();
                Hit(mc);
                recycleAfter = last;
            }
        }
        else if (fly == 2)
        {
            if (hadPass) Hit(mc);
        }
        else if (fly == 3)
        {
            // The area is a square around the struck monster, which is itself included when
            // effectRange is above zero.
            if (hadPass) gameNode.rangeHarmForHero(mc.Node, effectHarm, critical, criticalHarm, effectRange, HitEffects);
        }

        if (!string.IsNullOrEmpty(info.bombEffect))
        {
            if ((fly == 2 || fly == 3) && passNum >= 0)
            {
                gameNode.showEffectEx(info.bombEffect, AimOf(mc.Node), 1);
                if (passNum == 0)
                {
                    DisableBox();
                    recycleAfter = true;
                }
                if (!fragment) PlayBomb(info, 0.3f);
                // Recycling comes last, once the bomb effect and sound have been started from this
                // shot's data, because the host may hand the node out again from then on.
                if (recycleAfter) Recycle();
                return;
            }
            if (fly == 5) Hit(mc);
            gameNode.showEffectEx(info.bombEffect, AimOf(mc.Node), 1);
        }
        if (!fragment) PlayBomb(info, 0.3f);
        if (recycleAfter) Recycle();
    }

    private void PlayBomb(heroInfo info, float volume)
    {
        if (!string.IsNullOrEmpty(info.soundBomb)) voice?.playBattleAudio(info.soundBomb, volume);
    }

    /// <summary>
    /// World position of the unit's "aim" child, or of the unit itself when it has none.
    /// </summary>
    internal static Vector3 AimOf(Node unit)
    {
        var aim = unit.Find("aim");
        return (aim ?? unit).Position;
    }
}

/// <summary>
/// Hands ongoing contacts to a lingering projectile. Only templates that linger carry it, so the
/// many plain projectiles are not told about every frame of every contact.
/// </summary>
public sealed class effectLinger : Component
{
    private effect? owner;

    /// <summary>
    /// The effect must sit on the same node; otherwise owner stays null and ongoing contacts are
    /// dropped.
    /// </summary>
    protected override void Awake() => owner = Node.GetComponent<effect>();

    protected override void OnTriggerStay(Collider other) => owner?.OnStay(other);
}

/// <summary>Destroys its own object after a given time.</summary>
public sealed class effectDestroy : Component
{
    /// <summary>
    /// Removes the node for good instead of pooling it. If one is later found dead in a queue,
    /// game.getEffect skips it and lowers that pool's count.
    /// </summary>
    public void destroyObject(float time) => World.Destroy(Node, time);
}
