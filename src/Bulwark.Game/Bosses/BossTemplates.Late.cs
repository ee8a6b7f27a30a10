/*
 * Builds the fighting components of the later bosses and the objects of their mechanics in code.
 * RegisterLate, called from Register, stores one builder per template key; the builder fills the
 * new node when that key is instantiated, as BossTen does with Sun and CurseBall.
 * AddLateController serves the monsters that AddComponent has no case for, and AddController then
 * sets their multipliers. Position and the link to a boss are left to the code that instantiates
 * an object, so it isn't ready before that is done. Spin and Bob add idle motion.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Bosses;

/// <summary>The templates of bosses seven to ten and of the knights, and the objects of their mechanics.</summary>
public static partial class BossTemplates
{
    public const string Drake = "gamePrefab/bossEffect/drake";
    public const string Wind = "gamePrefab/bossEffect/wind";
    public const string MagicCircle = "gamePrefab/bossEffect/magicCircle";
    public const string SpearIcon = "gamePrefab/bossEffect/spearIcon";
    public const string Spear = "gamePrefab/bossEffect/spear";
    public const string Sun = "gamePrefab/bossEffect/sun";
    public const string CurseBall = "gamePrefab/bossEffect/curseBall";
    public const string CurseMarker = "gamePrefab/skillEffect/debuff_7";
    public static string ArtifactOf(int i) => "gamePrefab/bossEffect/artifact" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public const string DrakeFlash = "bossDrake_wind_burst";
    public const string DrakeBurst = "bossDrake_star_burst";
    public const string GaleBlast = "bossGale_wind_nova";
    public const string GaleWind = "bossGale_wind_cloud";
    public const string Dispel = "bossCircle_magic_burst";
    public const string StrengthenEffect = "bossCircle_heal_buff";

    public const string StrengthenName = "strengthen";
    public const string HolderName = "holder";
    public const string NightSkyName = "nightSky";

    /// <summary>Sizes, in the field's units, of the tap targets and objects (before the bosses' 1.5 boost).</summary>
    public static readonly Vector2 DrakeSize = new(110, 82), ArtifactSize = new(80, 100), SpearSize = new(22, 190), SpearIconSize = new(80, 80),
        SunSize = new(150, 150), BallSize = new(50, 50), CircleSize = new(260, 138);

    /// <summary>
    /// A file name unknown here too gets a plain monsterControl, so no monster is left without a
    /// fighting component.
    /// </summary>
    private static void AddLateController(World world, Node n, monster info)
    {
        switch (info.fileName)
        {
            case "boss7":
                GaleBar(world, n);
                n.AddComponent<bossSeven>();
                break;
            case "boss8":
                // The aura goes in first, so the hidden child already exists when bossEight is
                // added.
                Aura(world, n, StrengthenName, StrengthenEffect, 2.6f);
                n.AddComponent<bossEight>();
                break;
            case "boss9": n.AddComponent<bossNine>(); break;
            case "boss10": n.AddComponent<BossTen>(); break;
            case "knight": n.AddComponent<knightControl>(); break;
            default: n.AddComponent<monsterControl>(); break;
        }
    }

    /// <summary>
    /// Same geometry and child name as the bar in CastParts, so CastBar drives it the same way;
    /// only the fill's colour differs.
    /// </summary>
    private static void GaleBar(World world, Node n)
    {
        var bar = world.CreateNode(CastBarName, n);
        bar.LocalPosition = new Vector3(0, 2.0f, 0);
        bar.LocalScale = new Vector3(-1, 1, 1);
        Sprite(world, bar, "back", BossObjectArt.BarBack(world), Vector2.Zero, new Vector2(1.3f, 0.2f), TopOrder);
        var fill = Sprite(world, bar, "fill", BossObjectArt.BarFill(world), new Vector2(-0.625f, 0), new Vector2(1.25f, 0.14f), TopOrder + 1);
        fill.Color = Color.Hex("#7fffb0");
        var cb = bar.AddComponent<CastBar>();
        cb.fill = fill;
        cb.width = 1.25f;
        bar.SetActive(false);
    }

    private const int TopOrder = BossKit.TopOrder;

    private static void RegisterLate(World world)
    {
        var t = world.Templates;
        t.Register(Drake, n =>
        {
            var r = Tappable(world, n, BossMechanicArt.Drake(world), DrakeSize);
            r.SortingOrder = TopOrder;
            n.AddComponent<drake>();
            Finger(world, n, new Vector2(DrakeSize.X * 0.25f, -DrakeSize.Y * 0.45f), 70);
        });
        t.Register(Wind, n =>
        {
            n.LocalScale = new Vector3(BattleTemplates.EffectScale * 2.5f, BattleTemplates.EffectScale * 2.5f, 1);
            var sk = n.AddComponent<SkeletonAnimation>();
            sk.Clips = GameArt.EffectClips(world, GaleWind, 1.2f);
            sk.SortingLayer = "effect";
            // Ten below the tap targets on the same layer, so the cloud doesn't cover what must be
            // tapped.
            sk.SortingOrder = TopOrder - 10;
            sk.SetAnimation(0, "loop", true);
        });
        t.Register(MagicCircle, n =>
        {
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = BossMechanicArt.MagicCircle(world);
            r.Size = CircleSize;
            r.SortingLayer = "effect";
            r.SortingOrder = 1;
            n.AddComponent<Spin>();
        });
        for (int i = 0; i < bossEight.Artifacts; i++)
        {
            // Each builder needs its own copy. A for loop's variable is shared by its lambdas, and
            // they run after the loop has ended, when i equals bossEight.Artifacts, one past the
            // last picture. The key is computed during the loop and can use i directly.
            int k = i;
            t.Register(ArtifactOf(i), n =>
            {
                var r = Tappable(world, n, BossMechanicArt.Artifact(world, k), ArtifactSize);
                r.SortingOrder = TopOrder;
                n.AddComponent<Artifact>();
                n.AddComponent<Bob>();
                Finger(world, n, new Vector2(ArtifactSize.X * 0.35f, -ArtifactSize.Y * 0.4f), 60);
            });
        }
        t.Register(SpearIcon, n =>
        {
            var r = Tappable(world, n, BossMechanicArt.SpearIcon(world), SpearIconSize);
            r.SortingOrder = TopOrder;
            n.AddComponent<SpearIcon>();
            n.AddComponent<Bob>();
            Finger(world, n, new Vector2(SpearIconSize.X * 0.35f, -SpearIconSize.Y * 0.4f), 60);
        });
        t.Register(Spear, n =>
        {
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = BossMechanicArt.Spear(world);
            r.Size = SpearSize;
            r.SortingLayer = "effect";
            r.SortingOrder = TopOrder;
            // Only the head strikes.
            var col = n.AddComponent<Collider>();
            col.Size = new Vector2(SpearSize.X * 1.5f, SpearSize.Y * 0.3f);
            // The box is 57 units high and centred 66.5 above the node, so it spans 38 to 95, the
            // top 30% of the 190 long spear.
            col.Offset = new Vector2(0, SpearSize.Y * 0.35f);
            col.IsTrigger = true;
            // The spear counts as a hero's shot, and its mask holds just the monster layer's bit.
            col.Layer = effect.HeroShotLayer;
            col.Mask = 1u << effect.MonsterLayer;
            n.AddComponent<Spear>();
        });
        t.Register(Sun, n =>
        {
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = BossMechanicArt.Sun(world);
            r.Size = SunSize;
            r.SortingLayer = "effect";
            r.SortingOrder = 2;
            // Begin looks for the SpriteRenderer on this same node, and opacity doesn't follow
            // brightness until BossTen.showSun has called Begin.
            n.AddComponent<SunEffect>();
            n.AddComponent<Spin>().speed = 8;
        });
        t.Register(CurseBall, n =>
        {
            // The ball is pickable from the start, but OnPointerClick ignores taps until it has
            // parked. ReturnToSun swaps the sprite on this renderer and FlyToUI lifts it to the UI
            // layer, so it has to stay on the ball's own node.
            var r = Tappable(world, n, BossMechanicArt.CurseBall(world), BallSize);
            r.SortingOrder = TopOrder;
            n.AddComponent<CurseBall>();
        });
        t.Register(CurseMarker, n =>
        {
            // In the hero's own units (about one unit tall); the touch covers the whole hero.
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = BossMechanicArt.CurseRing(world);
            r.Size = new Vector2(1.1f, 0.45f);
            r.SortingLayer = "effect";
            r.SortingOrder = 5;
            // The ring is only 0.45 high, so a separate box takes the taps: 1.2 high around y
            // 0.55, it reaches from -0.05 to 1.15.
            var hit = n.AddComponent<Hitbox>();
            hit.Size = new Vector2(0.9f, 1.2f);
            hit.Offset = new Vector2(0, 0.55f);
            hit.Layer = EffectLayer;
            hit.Order = TopOrder;
            n.AddComponent<curseEffect>();
            n.AddComponent<BossTapTarget>().centre = new Vector2(0, 0.5f);
            Finger(world, n, new Vector2(0.35f, 0.7f), 0.9f);
        });
    }

    /// <summary>
    /// Leaves SortingOrder to the caller and the tap target's centre at zero, the node's origin.
    /// </summary>
    private static SpriteRenderer Tappable(World world, Node n, Sprite sprite, Vector2 size)
    {
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingLayer = "effect";
        r.Pickable = true;
        n.AddComponent<BossTapTarget>();
        return r;
    }
}

/// <summary>A slow turn about the view axis (the healing circle's runes, the sun's rays).</summary>
public sealed class Spin : Component
{
    public float speed = 20;

    protected override void Update() => Node.LocalRotation += speed * Time.DeltaTime;
}

/// <summary>A gentle float up and down, so a tap target catches the eye.</summary>
public sealed class Bob : Component
{
    public float amplitude = 8, speed = 3;
    private Vector3 rest;
    private bool known;
    private float t;

    protected override void Update()
    {
        // Taken at the first Update and not when the component is added, because a template's
        // builder adds Bob before the caller has placed the node.
        if (!known) { rest = Node.LocalPosition; known = true; }
        t += Time.DeltaTime;
        // Computed from the rest position each frame, so errors don't add up, but a later move of
        // the node by other code is overwritten. At speed 3 a full swing takes about 2.1 seconds.
        Node.LocalPosition = rest + new Vector3(0, MathF.Sin(t * speed) * amplitude, 0);
    }
}
