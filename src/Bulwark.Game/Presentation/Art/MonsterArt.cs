/*
 * Decides what a monster looks like from its name and type, then builds its sprites and poses
 * them. MonsterDesign.For matches words of the name against ordered rules, with a hash filling in
 * what they leave open, and treats numbered bosses separately. MonsterRig takes the finished
 * design, obtains its sprites from the world's sprite store through painters in MonsterBodies or
 * BossArt, and exposes Draw as its Pose delegate. Draw works out offsets, angles and scales from
 * the clip, time and phase it is given and keeps nothing between calls, so the design has to be
 * complete before the rig is constructed.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Content;

namespace Bulwark.Game.Presentation.Art;

internal enum MonsterShape { Blob, Goblin, Humanoid, Skeleton, Armoured, Robed, Beast, Flyer, Giant, Golem, Flame, Spider, Boss }
internal enum MonsterWeapon { None, Club, Sword, Bow, Spear, Staff, Dagger }

/// <summary>What a monster kind looks like, from the words of its template name and its record type.</summary>
internal sealed class MonsterDesign
{
    public MonsterShape Shape;
    public MonsterWeapon Weapon;
    public Color Main, Dark, Belly, Eye, Accent;
    /// <summary>
    /// Types 4 and 5 are treated as elites, 2 and 3 as crowned bosses; other values get no aura or
    /// crown.
    /// </summary>
    public int Type;
    public int BossNumber;
    public bool Wings, Horns, Crown, Cape;
    /// <summary>
    /// Multiplies sprite scales and attachment offsets in the rig, so the parts stay joined at any
    /// size.
    /// </summary>
    public float Size = 1f;

    /// <summary>
    /// Rules are tried from top to bottom and the first match wins, so their order matters: a
    /// "skeleton_knight" has the Skeleton shape because skeleton is tested before knight, yet still
    /// gets the knight's sword.
    /// </summary>
    public static MonsterDesign For(string fileName, int type)
    {
        var w = Words.Of(fileName);
        uint h = UnitLook.Hash(fileName);
        var d = new MonsterDesign { Type = type, Main = Palette.Hue(h), Eye = Palette.Outline, Accent = Palette.Hue(h * 13 + 5) };
        int boss = BossIndex(fileName);
        // Numbered bosses skip the word rules, so their type sets no crown, eye colour or size
        // here.
        if (boss > 0)
        {
            d.Shape = MonsterShape.Boss;
            d.BossNumber = boss;
            d.Size = 1.75f;
            BossArt.Colours(d);
            // Comes after BossArt.Colours so that both shades follow the main colour that call
            // leaves behind.
            d.Dark = Palette.Dark(d.Main, 0.35f);
            d.Belly = Palette.Light(d.Main, 0.35f);
            return d;
        }

        // Shape by kind
        if (Words.Has(w, "slime")) d.Shape = MonsterShape.Blob;
        else if (Words.Has(w, "goblin", "imp")) d.Shape = MonsterShape.Goblin;
        else if (Words.Has(w, "skeleton")) d.Shape = MonsterShape.Skeleton;
        else if (Words.Has(w, "knight", "soldier")) d.Shape = MonsterShape.Armoured;
        else if (Words.Has(w, "shadow", "necromancer", "caster")) d.Shape = MonsterShape.Robed;
        else if (Words.Has(w, "wolf", "lizard", "beast")) d.Shape = MonsterShape.Beast;
        else if (Words.Has(w, "bat", "gargoyle", "whelp")) d.Shape = MonsterShape.Flyer;
        else if (Words.Has(w, "yeti", "troll", "giant")) d.Shape = MonsterShape.Giant;
        else if (Words.Has(w, "golem")) d.Shape = MonsterShape.Golem;
        else if (Words.Has(w, "elemental", "demon", "flame")) d.Shape = MonsterShape.Flame;
        else if (Words.Has(w, "spider")) d.Shape = MonsterShape.Spider;
        else d.Shape = MonsterShape.Humanoid;

        // Colour by kind and element
        d.Main =
            Words.Has(w, "fire", "flame", "lava", "magma") ? Color.Hex("#f0663a")
            : Words.Has(w, "ice", "frost", "snow") ? Color.Hex("#9fd8f5")
            : Words.Has(w, "yeti") ? Color.Hex("#eef3f8")
            : Words.Has(w, "shadow", "death") ? Color.Hex("#6a54a8")
            : Words.Has(w, "necromancer") ? Color.Hex("#4f7a5f")
            : Words.Has(w, "skeleton") ? Color.Hex("#efe7d2")
            : Words.Has(w, "zombie") ? Color.Hex("#8db57a")
            : Words.Has(w, "slime") ? Color.Hex("#5fd19a")
            : Words.Has(w, "goblin") ? Color.Hex("#86c24a")
            : Words.Has(w, "imp") ? Color.Hex("#e0584a")
            : Words.Has(w, "orc") ? Color.Hex("#7f9a4a")
            : Words.Has(w, "wolf") ? Color.Hex("#8e8f9c")
            : Words.Has(w, "lizard") ? Color.Hex("#8cc43f")
            : Words.Has(w, "bat") ? Color.Hex("#7a5a8c")
            : Words.Has(w, "gargoyle", "stone") ? Color.Hex("#9a9aa6")
            : Words.Has(w, "whelp") ? Color.Hex("#e5533f")
            : Words.Has(w, "spider") ? Color.Hex("#5a3f6e")
            : Words.Has(w, "knight", "soldier") ? Color.Hex("#b9c4d2")
            : Palette.Hue(h);
        // Overrides the chain above for names with "death", even if fire or ice matched first. It
        // must precede the next two lines, which derive their shades from Main.
        if (Words.Has(w, "death")) d.Main = Color.Hex("#4a4458");
        d.Dark = Palette.Dark(d.Main, 0.35f);
        d.Belly = Palette.Light(d.Main, 0.45f);
        d.Accent = Words.Has(w, "fire", "flame", "lava", "magma", "imp") ? Color.Hex("#ffd24a")
                 : Words.Has(w, "ice", "frost", "snow") ? Color.Hex("#e8fbff")
                 : Words.Has(w, "shadow", "death", "necromancer") ? Color.Hex("#c58cff")
                 : Palette.Hue(h * 13 + 5);

        // The role is tested before the kind, so a "goblin_archer" carries a bow, not the dagger.
        // Unarmed-looking humanoids, skeletons and giants pick club or sword by the parity of the
        // hash.
        d.Weapon = Words.Has(w, "archer") ? MonsterWeapon.Bow
                 : Words.Has(w, "thrower") ? MonsterWeapon.Spear
                 : Words.Has(w, "caster", "necromancer") ? MonsterWeapon.Staff
                 : Words.Has(w, "knight", "soldier") ? MonsterWeapon.Sword
                 : Words.Has(w, "goblin") ? MonsterWeapon.Dagger
                 : d.Shape is MonsterShape.Humanoid or MonsterShape.Skeleton or MonsterShape.Giant ? (h % 2 == 0 ? MonsterWeapon.Club : MonsterWeapon.Sword)
                 : MonsterWeapon.None;
        // A skeleton with an even hash drew the club above and is switched to a sword here.
        if (d.Shape == MonsterShape.Skeleton && d.Weapon == MonsterWeapon.Club) d.Weapon = MonsterWeapon.Sword;
        d.Wings = d.Shape == MonsterShape.Flyer || Words.Has(w, "imp", "fiend");
        d.Horns = Words.Has(w, "imp", "demon", "fiend", "orc", "chief", "gargoyle", "whelp") || type is 4 or 5;

        // Elites wear spikes and glowing eyes; bosses add a crown and a cape.
        if (type is 4 or 5)
        {
            d.Eye = type == 4 ? Color.Hex("#ff3b2f") : Color.Hex("#c04dff");
            d.Size = 1.05f;
        }
        if (type is 2 or 3)
        {
            d.Crown = true;
            d.Cape = d.Shape is not MonsterShape.Blob and not MonsterShape.Spider and not MonsterShape.Beast and not MonsterShape.Flyer;
            d.Eye = Color.Hex("#ffb000");
            d.Size = type == 3 ? 1.6f : 1.08f;
        }
        return d;
    }

    /// <summary>1-10 for "boss1".."boss10", else 0.</summary>
    public static int BossIndex(string fileName) => FixedRefs.BigBossIndex(fileName);
}

/// <summary>
/// A monster rig facing right: shadow, aura (elites and bosses), back (wings, cape), body with its
/// face, weapon and crown. One body sprite per kind and type keeps the silhouette in one piece.
/// </summary>
internal sealed class MonsterRig
{
    private const float Ppu = 200f;
    /// <summary>
    /// The painters use fixed pixel coordinates for this canvas, so changing the size means
    /// redrawing the shapes.
    /// </summary>
    public const int W = 200, H = 210;
    private readonly MonsterDesign d;
    private readonly Sprite shadow, body;
    /// <summary>
    /// Null means the design lacks that part, and Draw skips it.
    /// </summary>
    private readonly Sprite? weapon, wings, aura, crown;
    public readonly PoseFunction Pose;
    public Sprite Probe => body;

    /// <summary>
    /// Body and wings are stored under the key, so two designs that should look different need
    /// different keys.
    /// </summary>
    public MonsterRig(World world, string key, MonsterDesign design)
    {
        d = design;
        string k = "monster/" + key;
        shadow = UnitArt.Shadow(world);
        if (d.Shape == MonsterShape.Boss)
        {
            body = world.Sprites.GetOrAdd(k + "/body", BossArt.W, BossArt.H, c => BossArt.Paint(c, d), new Vector2(0.5f, 0f), Ppu * 1.6f);
            weapon = BossArt.Weapon(world, d);
            wings = BossArt.Wings(world, d);
            aura = UnitArt.Aura(world, d.Accent);
        }
        else
        {
            // The pivot is the middle of the bottom edge, so turning and squashing happen around
            // the feet.
            body = world.Sprites.GetOrAdd(k + "/body", W, H, c => MonsterBodies.Paint(c, d), new Vector2(0.5f, 0f), Ppu);
            // The pivot lies a fifth of the way up, 34 of 170 px, which is close to the grip; the
            // weapon turns in the hand instead of around its middle.
            if (d.Weapon != MonsterWeapon.None)
                weapon = world.Sprites.GetOrAdd("monster/weapon/" + d.Weapon + "/" + d.Type, 70, 170, c => MonsterBodies.PaintWeapon(c, d), new Vector2(0.5f, 0.2f), Ppu);
            if (d.Wings)
                wings = world.Sprites.GetOrAdd(k + "/wings", 200, 130, c => MonsterBodies.PaintWings(c, d), new Vector2(0.5f, 0.3f), Ppu);
            if (d.Type is 2 or 3 or 4 or 5)
                aura = UnitArt.Aura(world, d.Type == 4 ? Color.Hex("#ff9a2e") : d.Type == 5 ? Color.Hex("#b35cff") : Color.Hex("#ff4040"));
            // The crown painter takes no design, so one sprite under one key serves all crowned
            // monsters.
            if (d.Crown)
                crown = world.Sprites.GetOrAdd("monster/crown", 90, 60, MonsterBodies.PaintCrown, new Vector2(0.5f, 0f), Ppu);
        }
        Pose = Draw;
    }

    /// <summary>
    /// Time drives the looping motions and phase the one-shot clips. Positive angles lean the
    /// figure back, negative ones forward, as it faces right.
    /// </summary>
    private void Draw(PoseContext ctx)
    {
        float t = ctx.Time, p = ctx.Phase, s = d.Size;
        float sx = 1, sy = 1, rot = 0, dx = 0, dy = 0, weaponRot = -20, alpha = 1, flap = 1, auraK = 1;
        // && binds tighter than ||, so the boss number is looked up only for the Boss shape.
        bool floats = d.Shape is MonsterShape.Flyer or MonsterShape.Robed or MonsterShape.Flame || d.Shape == MonsterShape.Boss && BossArt.Floats(d.BossNumber);
        // Sets the hover before the clip is chosen, between 0.035 and 0.085. Clips that do not
        // assign dy keep it.
        if (floats) { dy = 0.06f + MathF.Sin(t * 3.2f) * 0.025f; flap = 1 + MathF.Sin(t * 14f) * 0.22f; }
        switch (ctx.Clip)
        {
            case "move":
            {
                // One step's swing drives the bounce, the lean and the weapon.
                float swing = MathF.Sin(t / 0.4f * MathF.PI);
                if (d.Shape == MonsterShape.Blob)
                {
                    float b = MathF.Abs(swing);
                    // On the ground (b = 0) the blob is 1.12 wide and 0.88 high; at the top of the
                    // hop it is 1 wide and 1.05 high.
                    dy = b * 0.09f; sx = 1 + (1 - b) * 0.12f; sy = 1 - (1 - b) * 0.12f + b * 0.05f;
                }
                else if (!floats)
                {
                    // The absolute value gives a bounce every 0.4 seconds, while the signed lean
                    // needs two of them for a full cycle.
                    dy = MathF.Abs(swing) * 0.035f;
                    rot = swing * 4;
                }
                weaponRot = -20 + swing * 10;
                break;
            }
            case "attack":
            {
                // "Effects" fires at 0.45 of the clip: the strike peaks there.
                const float hit = 0.45f / 0.8f;
                // Wind-up: by phase 0.5625 the body leans back 10 degrees and the weapon has
                // turned from -20 to 60.
                if (p < hit) { float k = Ease(p / hit); rot = 10 * k; dx = -0.04f * k; weaponRot = -20 + 80 * k; sy = 1 + 0.04f * k; }
                else
                {
                    float k = Ease(MathF.Min(1, (p - hit) / 0.12f)), back = Ease((p - hit) / (1 - hit));
                    // Continues from the wind-up's angles and offset when k and back are 0. When
                    // both are 1 the terms cancel to lean 0, offset 0 and weapon -20, so the clip
                    // ends in the rest pose.
                    rot = 10 - 22 * k + 12 * back; dx = -0.04f + 0.2f * k - 0.16f * back; weaponRot = 60 - 160 * k + 80 * back;
                }
                break;
            }
            case "skill":
                sx = 1 + MathF.Sin(t * 9f) * 0.04f; sy = 1 - MathF.Sin(t * 9f) * 0.04f;
                auraK = 1.35f + MathF.Sin(t * 6f) * 0.2f;
                weaponRot = 60 + MathF.Sin(t * 6f) * 20;
                break;
            // The guarded case has to stand before the plain "appear", since the first match is
            // taken.
            case "appear" when d.Shape == MonsterShape.Boss:
            {
                // A big boss's entrance pose (and its raging blow): crouch, rise with the aura flaring, weapon high, slam.
                float up = Ease(MathF.Min(1, p / GameArt.BossAppearSlam)), down = Ease((p - GameArt.BossAppearSlam) / 0.15f);
                float back = Ease((p - 0.8f) / 0.2f);
                sy = 0.86f + 0.2f * up - 0.06f * down; sx = 2 - sy;
                // As up, down and back reach 1 in turn, the weapon goes from -20 to 100, then to
                // -50, then back to -20. The lean below runs 0, 8, -8, 0 likewise.
                weaponRot = -20 + 120 * up - 150 * down + 30 * back;
                rot = 8 * up - 16 * down + 8 * back; dx = 0.1f * down * (1 - back);
                auraK = 1.1f + 0.8f * MathF.Sin(MathF.PI * p);
                break;
            }
            case "appear":
            {
                float k = Ease(MathF.Min(1, p * 1.25f));
                // The entrance is complete at phase 0.8. dy is reduced rather than assigned so
                // that floating shapes keep their hover.
                alpha = k; sy = 0.4f + 0.6f * k; sx = 1.2f - 0.2f * k; dy -= (1 - k) * 0.1f;
                auraK = 1.6f - 0.6f * k;
                break;
            }
            case "dead":
            {
                float k = Ease(p);
                // Floating shapes sink from their hover to the ground while the figure tips back
                // and fades out; walkers have no height to lose.
                rot = 28 * k; dx = -0.08f * k; dy = floats ? dy * (1 - k) : 0; sy = 1 - 0.3f * k; alpha = 1 - k;
                flap = 1;
                break;
            }
            // Idle, and any clip name not listed, breathes once per second; width shrinks as
            // height grows.
            default:
                sy = 1 + MathF.Sin(t * MathF.Tau) * 0.025f; sx = 2 - sy;
                break;
        }
        var tint = new Color(1, 1, 1, alpha);
        // The shadow stays on the ground and ignores the lean and the lunge, but narrows as the
        // body rises. The last argument orders the parts from the shadow at -4 to the weapon at 3.
        ctx.Part(shadow, new Vector2(0, 0.005f), 0, s * (1 - dy), s, tint, -4);
        if (aura is not null) ctx.Part(aura, new Vector2(0, 0.45f * s + dy), 0, s * 1.2f * auraK, s * 1.2f * auraK, tint, -3);
        var (sin, cos) = ctx.Turn(rot);
        if (wings is not null)
        {
            float wx = d.Shape == MonsterShape.Boss ? -0.1f : -0.05f, wy = d.Shape == MonsterShape.Boss ? 0.95f : 0.55f;
            wx *= s; wy *= s;
            // The offset is turned around the feet by the body's angle so the wings stay attached.
            // At size 1 and 10 degrees, (-0.05, 0.55) becomes about (-0.14, 0.53). Flapping
            // stretches just the height.
            ctx.Part(wings, new Vector2(dx + wx * cos - wy * sin, dy + wx * sin + wy * cos), rot, s, s * flap, tint, -1);
        }
        ctx.Part(body, new Vector2(dx, dy), rot, s * sx, s * sy, tint, 0);
        if (crown is not null)
        {
            // The height includes sy, so the crown follows the head when the body squashes; a
            // blob's head is lower.
            float cx = 0.08f * s, cy = (d.Shape == MonsterShape.Blob ? 0.66f : 0.86f) * s * sy;
            ctx.Part(crown, new Vector2(dx + cx * cos - cy * sin, dy + cx * sin + cy * cos), rot - 8, s, s, tint, 2);
        }
        if (weapon is not null)
        {
            float wx = (d.Shape == MonsterShape.Boss ? 0.42f : 0.3f) * s, wy = (d.Shape == MonsterShape.Boss ? 0.55f : 0.32f) * s;
            // The weapon's angle is added to the body's: at full wind-up, 10 + 60 = 70 degrees.
            ctx.Part(weapon, new Vector2(dx + wx * cos - wy * sin, dy + wx * sin + wy * cos), rot + weaponRot, s, s, tint, 3);
        }
    }

    /// <summary>
    /// Smoothstep: 0.25 gives about 0.16 and 0.5 gives 0.5. The clamp lets callers pass values
    /// below 0 or above 1 for stages not yet begun or already over.
    /// </summary>
    private static float Ease(float x) { x = Math.Clamp(x, 0, 1); return x * x * (3 - 2 * x); }
}
