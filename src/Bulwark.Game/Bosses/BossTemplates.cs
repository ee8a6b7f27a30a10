/*
 * Assembles bosses in code. AddController puts a fighting component on a monster's node, building
 * the child parts that boss needs first, and then sets its hit-point and damage multipliers.
 * Register is the other entry: it stores builders for the mechanics' objects in world.Templates
 * and must run before those keys are instantiated. Sprite, Aura and Finger make the child nodes;
 * auras and fingers stay hidden until other code activates them. The small components after the
 * templates drive what was built: tap targets, the bobbing finger, the cast bar and the fire
 * shield.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The bosses' object templates: which class fights for each boss template, the parts they carry
/// (rage aura, barrier, target marker, cast bar), and the objects of their mechanics.
/// </summary>
public static partial class BossTemplates
{
    public const string PointTemplate = "bossAppear/point";
    public const string LetterTemplate = "bossAppear/tipsText";
    public const float LetterFontSize = 42;
    public const string IceBlock = "gamePrefab/bossEffect/iceBlock";
    public const string Book = "gamePrefab/bossEffect/book";
    public const string FireShield = "gamePrefab/bossEffect/fireShield";

    // Effects drawn from the effect art by the words of their names.
    public const string KickEffect = "bossKick_smash_burst";
    public const string RageAura = "bossRage_fire_buff";
    public const string SoldierFlash = "bossCall_light_burst";
    public const string ShieldBreakEffect = "bossShield_star_burst";
    public const string CastBreakEffect = "bossCast_magic_burst";
    public const string CastSkillEffect = "bossCast_dark_nova";
    public const string DarkBurst = "bossNight_shadow_cast";
    public const string ArmourBreak = "bossArmour_light_burst";
    public const string BookBurst = "bossBook_magic_burst";

    public const string CrazyEffectName = "crazyEffect";
    public const string ShieldEffectName = "shieldEffect";
    public const string AimEffectName = "aimEffect";
    public const string FingerName = "finger";
    public const string CastBarName = "sliderCanvas";

    /// <summary>
    /// Hitbox takes its layer as an index, while the renderers take a name; both must mean the same
    /// layer for a tap box to sort with what it covers.
    /// </summary>
    private static readonly int EffectLayer = SortingLayers.IndexOf("effect");

    /// <summary>
    /// Hit-point multiplier of each boss template: long enough a fight that its mechanic comes round
    /// (and punishes a player who ignores it) before the heroes wear it down.
    /// </summary>
    public static float Difficulty(string fileName) => fileName switch
    {
        "boss1" => 2.5f,
        "boss2" => 5f / BossRules.GuardWaveLift("boss2"),
        "boss3" => 6.5f,
        "boss4" => 9f,
        "boss5" => 3f,
        "boss6" => 4.5f / BossRules.GuardWaveLift("boss6"),
        "boss7" => 2.5f,
        "boss8" => 2.5f,
        "boss9" => 6f,
        "boss10" => 4f,
        _ => 1f,
    };

    /// <summary>
    /// Damage multiplier of each boss template: one boss against a whole team must be able to cost
    /// it heroes, most of all while its mechanic goes unanswered.
    /// </summary>
    public static float Threat(string fileName) => fileName switch
    {
        "boss1" => 14f,
        "boss2" => 5f,
        "boss3" => 16f,
        "boss4" => 10f,
        "boss5" => 11f,
        "boss6" => 6f,
        "boss7" => 12f,
        "boss8" => 13f,
        "boss9" => 12f,
        "boss10" => 7f,
        _ => 1f,
    };

    /// <summary>The fighting component of a monster template, with the parts its boss needs.</summary>
    public static void AddController(World world, Node n, monster info)
    {
        // The component has to be there before the lookup below can find it, so code that runs
        // while it is being added doesn't see these multipliers yet.
        AddComponent(world, n, info);
        // The lookup by base class also serves derived bosses such as BossTen. A file name listed
        // in neither table gets a factor of 1 for both.
        if (n.GetComponent<monsterControl>() is { } mc)
        {
            mc.difficultyCoe = Difficulty(info.fileName);
            mc.harmCoe = Threat(info.fileName);
        }
    }

    private static void AddComponent(World world, Node n, monster info)
    {
        switch (info.fileName)
        {
            case "boss1":
                Aura(world, n, CrazyEffectName, RageAura, 2.4f);
                n.AddComponent<bossOne>();
                break;
            case "boss2":
                Sprite(world, n, ShieldEffectName, BossObjectArt.GoldShield(world), new Vector2(0, 0.75f), new Vector2(1.9f, 1.9f), 10).Node.SetActive(false);
                n.AddComponent<bossTwo>();
                break;
            case "boss3":
                CastParts(world, n);
                n.AddComponent<bossThree>();
                break;
            case "boss4": n.AddComponent<bossFour>(); break;
            case "boss5": n.AddComponent<bossFive>(); break;
            case "boss6": n.AddComponent<boxSix>(); break;
            default: AddLateController(world, n, info); break;
        }
    }

    public static void Register(World world)
    {
        var t = world.Templates;
        // Registered only when the key is still free, so a builder stored earlier under it is
        // kept.
        if (!t.Has("gamePrefab/effect/" + bossFive.Marker))
            t.Register("gamePrefab/effect/" + bossFive.Marker, n => BattleTemplates.BuildEffect(world, n, bossFive.Marker, 1f, false));
        t.Register(IceBlock, n => BuildIceBlock(world, n));
        t.Register(Book, n => BuildBook(world, n));
        t.Register(FireShield, n => BuildFireShield(world, n));
        RegisterLate(world);
        t.Register(PointTemplate, n =>
        {
            var img = n.AddComponent<Image>();
            img.Sprite = BossObjectArt.Spark(world);
            img.Size = new Vector2(30, 30);
            img.RaycastTarget = false;
        });
        t.Register(LetterTemplate, n =>
        {
            var l = n.AddComponent<Label>();
            l.Size = new Vector2(44, 56);
            l.FontSize = LetterFontSize;
            l.Color = Color.Hex("#ffe066");
            l.Outline = true;
            l.RaycastTarget = false;
        });
    }

    /// <summary>
    /// Returns the renderer, so the caller can tint the part or hide it through Node. The part
    /// isn't made pickable; one that must be tapped needs a Hitbox, as the target marker has.
    /// </summary>
    private static SpriteRenderer Sprite(World world, Node parent, string name, Sprite sprite, Vector2 at, Vector2 size, int order)
    {
        var c = world.CreateNode(name, parent);
        c.LocalPosition = new Vector3(at, 0);
        var r = c.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingLayer = "effect";
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Starts hidden with its loop already set, so showing it takes no more than activating the
    /// child called name.
    /// </summary>
    private static void Aura(World world, Node parent, string name, string effect, float scale)
    {
        var c = world.CreateNode(name, parent);
        c.LocalPosition = new Vector3(0, 0.7f, 0);
        c.LocalScale = new Vector3(scale, scale, 1);
        var sk = c.AddComponent<SkeletonAnimation>();
        sk.Clips = GameArt.EffectClips(world, effect, 0.8f);
        sk.SortingLayer = "effect";
        sk.SortingOrder = 5;
        sk.SetAnimation(0, "loop", true);
        c.SetActive(false);
    }

    /// <summary>
    /// The size is in the parent's units, hence 70 for a drake measured in field units but about 1
    /// on a boss. 70 gives a picture 31.5 by 38.5 that bobs by 5.6.
    /// </summary>
    private static void Finger(World world, Node parent, Vector2 at, float size)
    {
        var f = world.CreateNode(FingerName, parent);
        f.LocalPosition = new Vector3(at, 0);
        var r = f.AddComponent<SpriteRenderer>();
        r.Sprite = BossObjectArt.Finger(world);
        r.Size = new Vector2(0.45f * size, 0.55f * size);
        r.SortingLayer = "effect";
        r.SortingOrder = BossKit.TopOrder + 10;
        // Added after the position is set, because FingerBob records its rest position when first
        // enabled.
        f.AddComponent<FingerBob>().amplitude = 0.08f * size;
        f.SetActive(false);
    }

    private static void CastParts(World world, Node n)
    {
        // The marker covers the body, so a tap anywhere on the boss breaks the cast.
        var aim = Sprite(world, n, AimEffectName, BossObjectArt.Reticle(world), new Vector2(0, 0.75f), new Vector2(1.25f, 1.25f), BossKit.TopOrder).Node;
        var hit = aim.AddComponent<Hitbox>();
        // Measured from the marker at y 0.75, the box runs from -0.1 to 1.8 on the boss and 0.75
        // to each side, wider than the 1.25 reticle.
        hit.Size = new Vector2(1.5f, 1.9f);
        hit.Offset = new Vector2(0, 0.1f);
        hit.Layer = EffectLayer;
        hit.Order = BossKit.TopOrder;
        aim.AddComponent<bossThreeTouch>();
        aim.AddComponent<BossTapTarget>().centre = new Vector2(0, 0.1f);
        Finger(world, aim, new Vector2(0.55f, -0.35f), 1);
        // The finger is a child of the marker but is also hidden on its own, so both need
        // activating before it shows.
        aim.SetActive(false);

        var bar = world.CreateNode(CastBarName, n);
        bar.LocalPosition = new Vector3(0, 2.0f, 0);
        // Undo the boss's leftward mirror, so the bar fills from the left.
        bar.LocalScale = new Vector3(-1, 1, 1);
        Sprite(world, bar, "back", BossObjectArt.BarBack(world), Vector2.Zero, new Vector2(1.3f, 0.2f), BossKit.TopOrder);
        // The fill keeps this position while CastBar changes its width, so it stands at the left
        // end of the 1.25 wide track: -1.25 / 2.
        var fill = Sprite(world, bar, "fill", BossObjectArt.BarFill(world), new Vector2(-0.625f, 0), new Vector2(1.25f, 0.14f), BossKit.TopOrder + 1);
        fill.Color = Color.Hex("#c86bff");
        var cb = bar.AddComponent<CastBar>();
        cb.fill = fill;
        // Must match the width built above, or the bar's full length would change the first time
        // Value is set.
        cb.width = 1.25f;
        bar.SetActive(false);
    }

    private static void BuildIceBlock(World world, Node n)
    {
        // The scale also applies to the children and the tap centre: the finger's 0.8 comes out as
        // 1.28, and the centre at 0.3 lies 0.48 above the origin.
        n.LocalScale = new Vector3(1.6f, 1.6f, 1);
        var sk = n.AddComponent<SkeletonAnimation>();
        sk.Clips = BossObjectArt.IceClips(world);
        sk.SortingLayer = "effect";
        sk.SortingOrder = BossKit.TopOrder;
        sk.Pickable = true;
        Finger(world, n, new Vector2(0.35f, 0.35f), 0.8f);
        n.AddComponent<FreezeEffect>();
        n.AddComponent<BossTapTarget>().centre = new Vector2(0, 0.3f);
    }

    private static void BuildBook(World world, Node n)
    {
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = BossObjectArt.Book(world);
        r.Size = new Vector2(6, 5.2f);
        r.SortingLayer = "effect";
        r.SortingOrder = BossKit.TopOrder;
        r.Pickable = true;
        Finger(world, n, new Vector2(2.4f, -1.2f), 8);
        n.AddComponent<book>();
        n.AddComponent<BossTapTarget>();
    }

    /// <summary>
    /// Builds the look alone; the points left arrive through FireShieldLook.Show and the end
    /// through Break. The fill starts at -0.115, half its 0.23 width, as in the cast bar.
    /// </summary>
    private static void BuildFireShield(World world, Node n)
    {
        var ring = Sprite(world, n, "ring", BossObjectArt.FireRing(world), new Vector2(0, 0.13f), new Vector2(0.4f, 0.4f), 20);
        var bar = world.CreateNode("bar", n);
        bar.LocalPosition = new Vector3(0, 0.36f, 0);
        bar.LocalScale = new Vector3(-1, 1, 1);
        Sprite(world, bar, "back", BossObjectArt.BarBack(world), Vector2.Zero, new Vector2(0.24f, 0.04f), 30);
        var fill = Sprite(world, bar, "fill", BossObjectArt.BarFill(world), new Vector2(-0.115f, 0), new Vector2(0.23f, 0.028f), 31);
        fill.Color = Color.Hex("#ff8a2e");
        var look = n.AddComponent<FireShieldLook>();
        look.ring = ring;
        look.fill = fill;
        look.width = 0.23f;
    }
}

/// <summary>Marks what a player is meant to tap in a boss fight (the bot and the tour look for it).</summary>
public sealed class BossTapTarget : Component
{
    /// <summary>The middle of the target in its node's units (where a finger should land).</summary>
    public Vector2 centre;

    /// <summary>The target's middle in canvas pixels.</summary>
    public Vector2 ScreenPoint() => World.Cameras.Ui.WorldToScreen(Node.TransformPoint(centre));

    /// <summary>Whether a tap here would do something now.</summary>
    public bool Wants
    {
        // The first component found decides, even when its answer is false; the rest aren't asked.
        // A curse ball still in flight has Parked false, so it isn't wanted.
        get
        {
            if (!Node.ActiveInHierarchy) return false;
            if (Node.GetComponent<FreezeEffect>() is { } f) return f.Holding;
            if (Node.GetComponent<book>() is { } b) return b.boss is not null;
            if (Node.GetComponent<drake>() is { } d) return d.boss is not null;
            if (Node.GetComponent<Artifact>() is { } a) return a.Wants;
            if (Node.GetComponent<SpearIcon>() is { } si) return si.boss is not null;
            if (Node.GetComponent<CurseBall>() is { } cb) return cb.Parked;
            if (Node.GetComponent<curseEffect>() is { } ce) return ce.Wants;
            // The third boss's marker carries none of the components above, so the boss is sought
            // among its parents. With no bossThree there the pattern fails on null and the answer
            // is false.
            return Node.GetComponentInParent<bossThree>() is { isPrepareSkill: true };
        }
    }
}

/// <summary>A pointing finger that bobs up and down.</summary>
public sealed class FingerBob : Component
{
    public float amplitude = 0.1f;
    private Vector3 rest;
    private bool known;
    private float t;

    protected override void OnEnable()
    {
        // Only the first enabling records the rest position. The node may be switched off in
        // mid-bob, and recording again would make the finger creep upwards.
        if (!known) { rest = Node.LocalPosition; known = true; }
        t = 0;
    }

    protected override void Update()
    {
        // Unscaled time keeps the finger moving when game time is slowed or stopped.
        t += Time.UnscaledDeltaTime;
        // The absolute value keeps the finger between rest and rest plus amplitude, not below it;
        // one hop takes pi / 5, about 0.63 seconds.
        Node.LocalPosition = rest + new Vector3(0, MathF.Abs(MathF.Sin(t * 5)) * amplitude, 0);
    }
}

/// <summary>The third boss's wind-up bar: a fill that grows from the left.</summary>
public sealed class CastBar : Component
{
    public SpriteRenderer? fill;
    public float width = 1;
    private float value;

    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, 0, 1);
            // Only the width changes: with width 1.25, a Value of 0.5 draws 0.625. Without a fill,
            // or with a fill that has no Size, the clamped value is kept but nothing is resized.
            if (fill is not null && fill.Size is { } s) fill.Size = new Vector2(width * this.value, s.Y);
        }
    }
}

/// <summary>The fire shield's look: a pulsing ring and a bar of the points left; it flares out when broken.</summary>
public sealed class FireShieldLook : Component
{
    public SpriteRenderer? ring, fill;
    public float width = 1;
    private bool broken;
    private float t;

    public void Show(float fraction)
    {
        if (fill is not null && fill.Size is { } s) fill.Size = new Vector2(width * Math.Clamp(fraction, 0, 1), s.Y);
    }

    public void Break()
    {
        broken = true;
        // The flare is timed from zero. Without the reset t would still hold the pulsing time, and
        // a shield older than a second would vanish at once.
        t = 0;
        Show(0);
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
        if (ring is null) return;
        if (!broken)
        {
            // The scale swings between 0.96 and 1.04, about once a second.
            float k = 1 + MathF.Sin(t * 6) * 0.04f;
            ring.Node.LocalScale = new Vector3(k, k, 1);
            return;
        }
        // The flare lasts one second: at t = 0.5 the ring is 1.3 times its size and half
        // transparent, and from 1 on it is 1.6 times and invisible. The node isn't removed here.
        float b = Math.Clamp(t, 0, 1);
        ring.Node.LocalScale = new Vector3(1 + b * 0.6f, 1 + b * 0.6f, 1);
        ring.Color = new Color(1, 1, 1, 1 - b);
    }
}
