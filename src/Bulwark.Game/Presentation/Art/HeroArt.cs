/*
 * Turns a hero's folder, file name, type and star level into an animated figure. HeroDesign.For
 * reads the words and a hash of the names and settles class, gear and colours; the HeroRig
 * constructor then fetches or paints one sprite per part from that finished design. The pose
 * function it exposes, Draw, works out offsets for the current clip, gets the swing or shot from
 * Attack, and places the parts in layers through Part. The design must be complete before the rig
 * is built, because the painters read it. The only field that changes between frames is shiftX,
 * which Draw rewrites before Part uses it.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>
/// Chosen from the name words in HeroDesign.For. The value decides the painting, the grip pivot,
/// the hand position and, for class 2, the attack motion, so a new weapon needs a look at
/// WeaponPivot, PaintWeapon, WeaponX and Attack.
/// </summary>
internal enum HeroWeapon { Sword, Axe, Hammer, Claws, Bow, Crossbow, Gun, Knives, Staff }
/// <summary>
/// Ears and Trunk are more than headgear: PaintHead also uses them to draw an animal face and to
/// leave out the human cheek and mouth.
/// </summary>
internal enum HeroHat { Helmet, HornHelm, PlumeHelm, GreatHelm, WingHelm, Headband, Hood, FeatherCap, WideHat, WizardHat, Halo, Ears, Trunk }

/// <summary>What a hero family looks like: class, weapon, headgear, colours and extras, all from its names.</summary>
internal sealed class HeroDesign
{
    /// <summary>
    /// 1, 2 or 3 once For has run; the switches here treat anything but 1 and 2 as the caster.
    /// </summary>
    public int Class;
    /// <summary>
    /// Clamped to 1-5; steps at 3, 4 and 5 unlock extra decoration, and every level enlarges the
    /// figure a little.
    /// </summary>
    public int Level;
    public HeroWeapon Weapon;
    public HeroHat Hat;
    /// <summary>
    /// Main and Second come from the folder hash, Trim from the star level, and Magic from the name
    /// words with the hash as fallback.
    /// </summary>
    public Color Main, Second, Skin, Trim, Magic;
    /// <summary>
    /// Shield, Wings and Cape decide whether the rig creates those sprites; Beast only swaps armour
    /// colours for fur or hide in PaintBody.
    /// </summary>
    public bool Shield, Wings, Cape, Beast;

    /// <summary>
    /// Builds the whole look from its arguments alone, with no random source, so the same hero gets
    /// the same design on each call. Colours are set first, then the class branch picks gear and
    /// may override them.
    /// </summary>
    public static HeroDesign For(string folder, string fileName, int heroType, int level)
    {
        var w = Words.Of(folder + "_" + fileName);
        // Only the folder is hashed, so heroes in one folder share family colours and skin, while
        // the words above also include the file name and can change their gear.
        uint h = UnitLook.Hash(folder);
        // A type outside 1-3 falls back to the hash: with h = 14, 14 % 3 = 2 gives class 3.
        int cls = heroType is >= 1 and <= 3 ? heroType : 1 + (int)(h % 3);
        // The second colour uses a scrambled hash to land on another palette entry: h = 5 gives
        // entry 5 for Main, and 5 * 31 + 7 = 162, 162 % 12 = 6, gives entry 6 for Second.
        var d = new HeroDesign
        {
            Class = cls,
            Level = Math.Clamp(level, 1, 5),
            Main = FamilyColour(h),
            Second = FamilyColour(h * 31 + 7),
            Skin = Palette.Skin(h),
            Trim = Palette.LevelTrim(level),
            Magic = MagicColour(w, h),
        };
        if (d.Second == d.Main) d.Second = Palette.Light(d.Main, 0.45f);
        switch (cls)
        {
            case 1:
                // The first matching test wins, so the order of these chains is the priority. A
                // name with both "barbarian" and "wolf" gets the axe, although the wolf colours
                // below still apply.
                d.Weapon = Words.Has(w, "barbarian", "berserker", "axe") ? HeroWeapon.Axe
                         : Words.Has(w, "judge", "holy", "hammer") ? HeroWeapon.Hammer
                         : Words.Has(w, "wolf", "elephant", "mammoth") ? HeroWeapon.Claws : HeroWeapon.Sword;
                // The hat has its own priority order, separate from the weapon's: "templar" with
                // "holy" gives a hammer but a great helm, because "templar" is tested before
                // "holy" here.
                d.Hat = Words.Has(w, "barbarian") ? HeroHat.HornHelm
                      : Words.Has(w, "berserker", "blade", "juggernaut", "human") ? HeroHat.Headband
                      : Words.Has(w, "captain") ? HeroHat.PlumeHelm
                      : Words.Has(w, "templar", "judge") ? HeroHat.GreatHelm
                      : Words.Has(w, "holy") ? HeroHat.WingHelm
                      : Words.Has(w, "wolf") ? HeroHat.Ears
                      : Words.Has(w, "elephant", "mammoth") ? HeroHat.Trunk : HeroHat.Helmet;
                d.Shield = Words.Has(w, "shield", "captain", "templar", "holy", "guard");
                d.Cape = Words.Has(w, "captain", "templar", "spellblade", "holy");
                d.Beast = Words.Has(w, "wolf", "elephant", "mammoth");
                // Fur and hide colours replace the hashed Main and Skin, while Second stays the
                // family's. If both animal tests match, the elephant colours win because they are
                // assigned last.
                if (Words.Has(w, "wolf")) { d.Main = Color.Hex("#8d8fa3"); d.Skin = Color.Hex("#b9bccb"); }
                if (Words.Has(w, "elephant", "mammoth")) { d.Main = Color.Hex("#9c8f87"); d.Skin = Color.Hex("#b8aca4"); }
                break;
            case 2:
                // Weapon and hat lists differ on purpose of look: "hunter" alone gives a gun but
                // no wide hat, so it falls through to the feather cap.
                d.Weapon = Words.Has(w, "crossbowman", "crossbow") ? HeroWeapon.Crossbow
                         : Words.Has(w, "musketeer", "bounty", "hunter", "gun") ? HeroWeapon.Gun
                         : Words.Has(w, "knife", "thrower") ? HeroWeapon.Knives : HeroWeapon.Bow;
                d.Hat = Words.Has(w, "ranger", "arcane") ? HeroHat.Hood
                      : Words.Has(w, "valkyrie") ? HeroHat.WingHelm
                      : Words.Has(w, "musketeer", "bounty") ? HeroHat.WideHat
                      : Words.Has(w, "knife") ? HeroHat.Headband : HeroHat.FeatherCap;
                d.Cape = Words.Has(w, "ranger", "valkyrie", "arcane", "bounty");
                d.Wings = Words.Has(w, "valkyrie");
                break;
            default:
                d.Weapon = HeroWeapon.Staff;
                d.Hat = Words.Has(w, "angel", "priestess", "monk") ? HeroHat.Halo
                      : Words.Has(w, "poisoner", "alchemist") ? HeroHat.Hood : HeroHat.WizardHat;
                d.Wings = Words.Has(w, "angel");
                // Pulls the robe 55% of the way to the magic colour. It relies on Magic being set
                // already, and Second keeps its unmixed value.
                d.Main = Color.Lerp(d.Main, d.Magic, 0.55f);
                break;
        }
        return d;
    }

    /// <summary>
    /// Indexed by hash modulo length, so adding, removing or reordering entries recolours existing
    /// hero families.
    /// </summary>
    private static readonly Color[] family =
    {
        Color.Hex("#d9534f"), Color.Hex("#f0883e"), Color.Hex("#3f8fd8"), Color.Hex("#4fae5a"), Color.Hex("#8e62cf"),
        Color.Hex("#2fa7a0"), Color.Hex("#c9488f"), Color.Hex("#5869c9"), Color.Hex("#a8743f"), Color.Hex("#6d7f8f"),
        Color.Hex("#d4a62a"), Color.Hex("#3d6f5a"),
    };

    /// <summary>
    /// The unsigned modulo cannot go negative, so any hash gives a valid index.
    /// </summary>
    private static Color FamilyColour(uint h) => family[h % (uint)family.Length];

    /// <summary>
    /// Tests the element words from top to bottom and returns at the first match: a name with both
    /// "fire" and "arcane" gets orange, not violet. With no match the hue comes from the hash.
    /// </summary>
    public static Color MagicColour(string[] w, uint h)
    {
        if (Words.Has(w, "frost", "ice", "snow", "chronomancer", "chrono")) return Color.Hex("#7fd8ff");
        if (Words.Has(w, "poisoner", "poison", "alchemist", "venom", "toxic")) return Color.Hex("#8be04a");
        if (Words.Has(w, "light", "fire", "flame", "elementalist")) return Color.Hex("#ff8a3a");
        if (Words.Has(w, "star", "angel", "priestess", "holy", "monk", "heal")) return Color.Hex("#ffe066");
        if (Words.Has(w, "storm", "thunder", "lightning")) return Color.Hex("#b38cff");
        if (Words.Has(w, "arcane", "archmage", "apprentice", "spellblade")) return Color.Hex("#c46bff");
        return Palette.Hue(h * 5 + 1);
    }
}

/// <summary>
/// A hero rig: shadow, aura (levels 4 and 5), back piece, body, head with headgear, off-hand and
/// weapon, and the star row of its level. Parts are painted once per family and level.
/// </summary>
internal sealed class HeroRig
{
    /// <summary>
    /// Canvas pixels per world unit: the 130 x 120 body covers 0.65 x 0.6 units. The part offsets
    /// in Draw are in these units, so changing this value alone pulls the figure apart.
    /// </summary>
    private const float Ppu = 200f;
    private readonly HeroDesign d;
    private readonly Sprite shadow, body, head, weapon, stars;
    /// <summary>
    /// Optional parts; Draw skips those that are null.
    /// </summary>
    private readonly Sprite? back, offhand, aura, orb, ring;
    private readonly float size;
    /// <summary>
    /// Holds the delegate to Draw, made once in the constructor so that posing a frame creates
    /// none.
    /// </summary>
    public readonly PoseFunction Pose;
    /// <summary>
    /// GameArt keeps this sprite beside the cached clip set and reuses the set only while the
    /// world's library still returns the same instance. The body serves because each hero has one.
    /// </summary>
    public Sprite Probe => body;

    public HeroRig(World world, string key, HeroDesign design)
    {
        // Assigned first because the lines below and the paint callbacks read the design from this
        // field.
        d = design;
        // Each level above 1 adds 3.5%, so level 5 stands at 1.14 times the level 1 size.
        size = 1f + (d.Level - 1) * 0.035f;
        // The level is part of these sprite names because trim colour, chest gem and cape colour
        // change with it; without it one level's sprite would be reused for another.
        string fam = "hero/" + key + "/L" + d.Level;
        shadow = UnitArt.Shadow(world);
        // The pivot is the bottom centre, so the body stands on the origin and offsets are
        // measured from the feet.
        body = world.Sprites.GetOrAdd(fam + "/body", 130, 120, PaintBody, new Vector2(0.5f, 0f), Ppu);
        // The pivot is the centre of the head circle: y = 90 from the top of a 150 pixel canvas is
        // 60 from the bottom.
        head = world.Sprites.GetOrAdd(fam + "/head", 140, 150, PaintHead, new Vector2(0.5f, 60f / 150f), Ppu);
        weapon = world.Sprites.GetOrAdd("hero/" + key + "/weapon", 90, 190, PaintWeapon, WeaponPivot(d.Weapon), Ppu);
        stars = UnitArt.StarRow(world, d.Level);
        if (d.Wings || d.Cape)
            back = world.Sprites.GetOrAdd(fam + "/back", 200, 150, PaintBack, new Vector2(0.5f, 0f), Ppu);
        if (d.Shield)
            offhand = world.Sprites.GetOrAdd(fam + "/shield", 80, 96, PaintShield, new Vector2(0.5f, 0.5f), Ppu);
        if (d.Class == 3 || d.Weapon == HeroWeapon.Staff)
            orb = UnitArt.Orb(world, d.Magic);
        // Level 5 has a fixed gold aura, level 4 takes its trim colour, and lower levels leave the
        // field null.
        if (d.Level >= 4) aura = UnitArt.Aura(world, d.Level >= 5 ? Color.Hex("#ffe066") : d.Trim);
        ring = UnitArt.Ring(world, d.Class == 3 ? d.Magic : d.Trim);
        Pose = Draw;
    }

    /// <summary>
    /// The point the weapon turns about, as a fraction from the bottom left. For a sword, 0.22 *
    /// 190 is about 42 pixels up, canvas row 148, which lies inside the painted handle. Moving a
    /// handle in PaintWeapon means moving its pivot here.
    /// </summary>
    private static Vector2 WeaponPivot(HeroWeapon w) => w switch
    {
        HeroWeapon.Gun or HeroWeapon.Crossbow => new Vector2(0.5f, 0.3f),
        HeroWeapon.Bow => new Vector2(0.5f, 0.5f),
        HeroWeapon.Claws => new Vector2(0.5f, 0.5f),
        _ => new Vector2(0.5f, 0.22f),
    };

    // ---- painting (once per sprite) -------------------------------------------------------

    private void PaintBody(PixelCanvas c)
    {
        // Canvas y runs downwards with the feet at the bottom edge, and later shapes cover earlier
        // ones, so the order of calls is the layering.
        var main = d.Main; var dark = Palette.Dark(main, 0.3f); var trim = d.Trim;
        switch (d.Class)
        {
            case 1: // broad armoured guard
                // The legs go first, so the torso hides their upper ends.
                Ink.Round(c, 34, 88, 24, 30, 8, Palette.Dark(d.Second, 0.35f));
                Ink.Round(c, 72, 88, 24, 30, 8, Palette.Dark(d.Second, 0.35f));
                Ink.Round(c, 22, 24, 86, 72, 22, d.Beast ? d.Skin : Palette.Steel);
                c.FillRoundRect(30, 30, 70, 58, 18, d.Beast ? d.Main : main);
                c.FillRoundRect(38, 38, 54, 14, 7, Palette.Light(main, 0.3f));
                c.FillRoundRect(26, 72, 78, 12, 6, trim);
                Ink.Circle(c, 22, 34, 15, d.Beast ? d.Skin : Palette.Steel);
                Ink.Circle(c, 108, 34, 15, d.Beast ? d.Skin : Palette.Steel);
                c.FillCircle(22, 34, 7, trim);
                c.FillCircle(108, 34, 7, trim);
                if (d.Level >= 4) Ink.Poly(c, trim, 2, new Vector2(65, 50), new Vector2(73, 60), new Vector2(65, 70), new Vector2(57, 60));
                break;
            case 2: // light tunic marksman
                Ink.Round(c, 42, 86, 18, 32, 7, Palette.Dark(d.Second, 0.4f));
                Ink.Round(c, 70, 86, 18, 32, 7, Palette.Dark(d.Second, 0.4f));
                Ink.Round(c, 36, 26, 58, 68, 20, main);
                c.FillRoundRect(36, 70, 58, 24, 10, dark);
                // The strap is drawn over the tunic but before the belt, which covers its lower
                // end.
                c.Line(40, 30, 90, 80, 7, Palette.Wood);
                c.FillRoundRect(36, 68, 58, 8, 4, trim);
                Ink.Circle(c, 36, 38, 10, Palette.Light(main, 0.2f));
                Ink.Circle(c, 94, 38, 10, Palette.Light(main, 0.2f));
                if (d.Level >= 4) c.FillCircle(65, 72, 6, Color.Hex("#ff5d8f"));
                break;
            default: // robed caster
                // The robe reaches down to row 116 in place of legs; the lighter front panel and
                // trim bands lie over it.
                Ink.Poly(c, main, 4, new Vector2(42, 24), new Vector2(88, 24), new Vector2(116, 116), new Vector2(14, 116));
                c.FillPolygon(new[] { new Vector2(56, 28), new Vector2(74, 28), new Vector2(84, 114), new Vector2(46, 114) }, Palette.Light(main, 0.35f));
                c.FillRoundRect(30, 62, 70, 10, 5, trim);
                c.FillRoundRect(18, 106, 94, 10, 5, trim);
                Ink.Circle(c, 34, 40, 12, dark);
                Ink.Circle(c, 96, 40, 12, dark);
                if (d.Level >= 4) Ink.Circle(c, 65, 67, 6, d.Magic, 2);
                break;
        }
    }

    /// <summary>
    /// Gives the sprite library a one-argument painter, while the static overload lets portraits
    /// draw a head without building a rig.
    /// </summary>
    private void PaintHead(PixelCanvas c) => PaintHead(c, d);

    /// <summary>Head and headgear in a 140 x 150 canvas; portraits reuse it.</summary>
    public static void PaintHead(PixelCanvas c, HeroDesign d)
    {
        // Head circle centred at (70, 90) of a 140 x 150 sprite; the hat area is above it.
        const float cx = 70, cy = 90, r = 40;
        // Casters wear a darker shade of their magic-tinted Main; other classes use Second to set
        // the hat off from the clothes.
        var hat = d.Class == 3 ? Palette.Dark(d.Main, 0.15f) : d.Second;
        // The back of the hood is a larger circle laid down before the head, leaving a rim around
        // the face; the front edge follows in the switch below.
        if (d.Hat == HeroHat.Hood) Ink.Circle(c, cx, cy - 4, r + 10, Palette.Dark(d.Main, 0.2f));
        if (d.Hat == HeroHat.Ears)
        {
            // Ears are drawn before the head circle so that it covers their bases.
            Ink.Poly(c, d.Skin, 4, new Vector2(36, 70), new Vector2(44, 28), new Vector2(64, 58));
            Ink.Poly(c, d.Skin, 4, new Vector2(76, 58), new Vector2(96, 28), new Vector2(104, 70));
        }
        if (d.Hat == HeroHat.Trunk)
        {
            Ink.Ellipse(c, 30, 88, 22, 30, Palette.Dark(d.Skin, 0.1f));
            Ink.Ellipse(c, 110, 88, 22, 30, Palette.Dark(d.Skin, 0.1f));
        }
        Ink.Circle(c, cx, cy, r, d.Skin);
        // face
        if (d.Hat == HeroHat.Trunk)
        {
            // Trunk and tusk come after the head circle because they lie in front of the face.
            Ink.Stick(c, 92, 100, 112, 132, 14, d.Skin, 3);
            c.Line(80, 112, 96, 120, 6, Color.White);
        }
        else if (d.Hat == HeroHat.Ears)
        {
            Ink.Ellipse(c, 98, 104, 18, 12, Palette.Light(d.Skin, 0.3f), 3);
            c.FillCircle(112, 100, 5, Palette.Outline);
        }
        // Both eyes sit right of the head's centre (x = 72 and 94 against 70), which makes the
        // hero face right. The attack motions assume that direction.
        Ink.Eye(c, cx + 2, cy + 2, 7);
        Ink.Eye(c, cx + 24, cy + 2, 7);
        if (d.Hat is not HeroHat.Trunk and not HeroHat.Ears)
        {
            // Cheek and mouth are for human faces only; a trunk or muzzle takes that space on the
            // animals.
            c.FillEllipse(cx - 8, cy + 18, 7, 4, new Color(1f, 0.45f, 0.45f, 0.45f));
            c.Line(cx + 8, cy + 22, cx + 18, cy + 22, 3, Palette.Outline);
        }
        var trim = d.Trim;
        switch (d.Hat)
        {
            case HeroHat.Helmet:
            case HeroHat.HornHelm:
            case HeroHat.PlumeHelm:
            case HeroHat.WingHelm:
                // Horns, plume and wings are painted before the shared helmet shell, which then
                // hides where they join.
                if (d.Hat == HeroHat.HornHelm)
                {
                    Ink.Poly(c, Color.Hex("#f4ead2"), 3, new Vector2(34, 70), new Vector2(14, 34), new Vector2(44, 58));
                    Ink.Poly(c, Color.Hex("#f4ead2"), 3, new Vector2(106, 70), new Vector2(126, 34), new Vector2(96, 58));
                }
                if (d.Hat == HeroHat.PlumeHelm)
                    Ink.Ellipse(c, 58, 36, 14, 26, Color.Hex("#e84a4a"), 3);
                if (d.Hat == HeroHat.WingHelm)
                {
                    Ink.Poly(c, Color.White, 3, new Vector2(32, 70), new Vector2(8, 40), new Vector2(22, 38), new Vector2(40, 56));
                    Ink.Poly(c, Color.White, 3, new Vector2(108, 70), new Vector2(132, 40), new Vector2(118, 38), new Vector2(100, 56));
                }
                Ink.Round(c, 28, 46, 84, 40, 18, Palette.Steel, 4);
                c.FillRoundRect(28, 76, 84, 10, 5, trim);
                c.FillRoundRect(64, 46, 12, 30, 5, Palette.SteelDark);
                break;
            case HeroHat.GreatHelm:
                // This plate covers the eyes and mouth already painted, so the dark slit and trim
                // cross take the place of the face.
                Ink.Round(c, 30, 50, 80, 80, 20, Palette.Steel, 4);
                c.FillRoundRect(66, 84, 40, 8, 4, Palette.Outline);
                c.FillRoundRect(84, 64, 8, 56, 4, trim);
                c.FillRoundRect(64, 84, 44, 6, 3, trim);
                break;
            case HeroHat.Headband:
                c.FillRoundRect(30, 62, 82, 14, 6, Palette.Outline);
                c.FillRoundRect(32, 64, 78, 10, 5, d.Main);
                c.Line(34, 70, 16, 84, 8, d.Main);
                Ink.Ellipse(c, 72, 54, 36, 14, Palette.Dark(d.Skin, 0.55f), 3);
                break;
            case HeroHat.Hood:
                c.FillEllipse(cx, cy - 26, r + 6, 26, Palette.Dark(d.Main, 0.2f));
                c.FillRoundRect(36, 76, 70, 8, 4, trim);
                break;
            case HeroHat.FeatherCap:
                Ink.Ellipse(c, 72, 58, 44, 18, hat, 4);
                c.FillRoundRect(30, 62, 84, 8, 4, trim);
                Ink.Stick(c, 40, 56, 12, 22, 8, Color.Hex("#f25c5c"), 3);
                break;
            case HeroHat.WideHat:
                Ink.Ellipse(c, 70, 60, 66, 12, Palette.Dark(hat, 0.2f), 4);
                Ink.Round(c, 42, 24, 56, 38, 14, Palette.Dark(hat, 0.2f), 4);
                c.FillRoundRect(42, 50, 56, 8, 3, trim);
                break;
            case HeroHat.WizardHat:
                Ink.Poly(c, hat, 4, new Vector2(26, 64), new Vector2(114, 64), new Vector2(84, 26), new Vector2(60, 4), new Vector2(56, 30));
                Ink.Ellipse(c, 70, 64, 52, 10, hat, 4);
                c.FillRoundRect(34, 56, 72, 8, 4, trim);
                c.FillPolygon(Ink.Star(76, 40, 9, 4), d.Magic);
                break;
            case HeroHat.Halo:
                // A wide dark ring under a narrower gold one leaves an outline on both edges.
                c.StrokeCircle(70, 40, 26, 9, Palette.Outline);
                c.StrokeCircle(70, 40, 26, 5, Color.Hex("#ffe066"));
                c.FillEllipse(70, 58, 42, 12, Palette.Dark(d.Skin, 0.45f));
                break;
        }
    }

    private void PaintWeapon(PixelCanvas c)
    {
        // Blades and shafts are drawn upright with the head at the top, so a weapon rotation of 0
        // points them up and a negative one tips them forward, to the right.
        var metal = Palette.Steel; var trim = d.Trim;
        switch (d.Weapon)
        {
            case HeroWeapon.Sword:
                Ink.Poly(c, metal, 3, new Vector2(38, 130), new Vector2(38, 30), new Vector2(45, 10), new Vector2(52, 30), new Vector2(52, 130));
                c.Line(45, 30, 45, 126, 3, Color.White);
                Ink.Round(c, 20, 130, 50, 12, 5, trim, 3);
                Ink.Round(c, 40, 142, 10, 30, 4, Palette.Wood, 3);
                // The pommel is an extra for level 3 and above, or for heroes with a cape.
                if (d.Level >= 3 || d.Cape) c.FillCircle(45, 178, 6, trim);
                break;
            case HeroWeapon.Axe:
                Ink.Stick(c, 45, 30, 45, 176, 10, Palette.Wood, 3);
                Ink.Poly(c, metal, 3, new Vector2(45, 20), new Vector2(84, 10), new Vector2(88, 70), new Vector2(45, 60));
                Ink.Poly(c, metal, 3, new Vector2(45, 20), new Vector2(6, 10), new Vector2(2, 70), new Vector2(45, 60));
                c.FillRoundRect(38, 30, 14, 30, 4, trim);
                break;
            case HeroWeapon.Hammer:
                Ink.Stick(c, 45, 40, 45, 176, 10, Palette.Wood, 3);
                Ink.Round(c, 10, 12, 70, 42, 10, metal, 4);
                c.FillRoundRect(10, 26, 70, 12, 4, trim);
                break;
            case HeroWeapon.Claws:
                for (int k = 0; k < 3; k++)
                    Ink.Poly(c, Color.White, 2, new Vector2(30 + k * 14, 100), new Vector2(36 + k * 14, 60), new Vector2(42 + k * 14, 100));
                // The paw is drawn last to cover the bases of the three claws.
                Ink.Circle(c, 45, 110, 16, d.Skin);
                break;
            case HeroWeapon.Bow:
                // The circle's centre lies left of the canvas, so only its right-hand arc shows,
                // reaching x = 58 at mid-height; the string closes it at x = 40.
                c.StrokeCircle(-30, 95, 88, 12, Palette.Outline);
                c.StrokeCircle(-30, 95, 88, 7, Palette.Wood);
                c.Line(40, 30, 40, 160, 2, Color.White);
                c.FillCircle(56, 32, 6, trim);
                c.FillCircle(56, 158, 6, trim);
                break;
            case HeroWeapon.Crossbow:
                Ink.Round(c, 10, 124, 70, 14, 5, Palette.Wood, 3);
                c.StrokeCircle(62, 131, 24, 8, Palette.Outline);
                c.StrokeCircle(62, 131, 24, 4, Palette.SteelDark);
                c.FillRect(60, 106, 4, 50, Palette.Outline);
                Ink.Round(c, 20, 136, 12, 22, 4, Palette.Wood, 3);
                break;
            case HeroWeapon.Gun:
                Ink.Round(c, 30, 122, 58, 10, 4, Palette.SteelDark, 3);
                Ink.Round(c, 8, 124, 36, 16, 6, Palette.Wood, 3);
                Ink.Round(c, 22, 136, 14, 24, 4, Palette.Wood, 3);
                c.FillRect(34, 132, 12, 4, trim);
                break;
            case HeroWeapon.Knives:
                Ink.Poly(c, metal, 3, new Vector2(38, 140), new Vector2(45, 80), new Vector2(52, 140));
                Ink.Round(c, 40, 140, 10, 24, 4, Palette.Wood, 3);
                Ink.Poly(c, metal, 2, new Vector2(66, 130), new Vector2(74, 90), new Vector2(80, 130));
                break;
            case HeroWeapon.Staff:
                Ink.Stick(c, 45, 34, 45, 184, 9, Palette.Wood, 3);
                // The prongs leave room for the orb, which is a separate sprite so that Draw can
                // pulse it on its own.
                Ink.Poly(c, trim, 3, new Vector2(30, 20), new Vector2(45, 48), new Vector2(60, 20), new Vector2(45, 40));
                c.FillRoundRect(38, 60, 14, 8, 3, trim);
                break;
        }
    }

    private void PaintBack(PixelCanvas c)
    {
        if (d.Wings)
        {
            var feather = Color.Hex("#fbfdff");
            // Wings come before the cape, so on a hero with both the cape hangs over their roots.
            Ink.Poly(c, feather, 4, new Vector2(90, 50), new Vector2(20, 8), new Vector2(6, 50), new Vector2(30, 90), new Vector2(86, 92));
            Ink.Poly(c, feather, 4, new Vector2(110, 50), new Vector2(180, 8), new Vector2(194, 50), new Vector2(170, 90), new Vector2(114, 92));
            c.Line(30, 40, 80, 70, 3, Color.Hex("#c9d6e8"));
            c.Line(170, 40, 120, 70, 3, Color.Hex("#c9d6e8"));
        }
        if (d.Cape)
        {
            var cape = d.Class == 1 ? Color.Hex("#c23b3b") : Palette.Dark(d.Second, 0.2f);
            // From level 4 the cape is violet, whatever the class colour chosen above.
            if (d.Level >= 4) cape = Color.Hex("#7a3bc2");
            Ink.Poly(c, cape, 4, new Vector2(72, 48), new Vector2(128, 48), new Vector2(140, 146), new Vector2(60, 146));
            c.FillRoundRect(64, 136, 72, 8, 3, d.Trim);
        }
    }

    private void PaintShield(PixelCanvas c)
    {
        var face = d.Second;
        Ink.Poly(c, Palette.Steel, 4, new Vector2(8, 10), new Vector2(72, 10), new Vector2(72, 50), new Vector2(40, 88), new Vector2(8, 50));
        // The face is inset within the steel plate, which leaves a metal rim showing.
        c.FillPolygon(new[] { new Vector2(16, 18), new Vector2(64, 18), new Vector2(64, 48), new Vector2(40, 78), new Vector2(16, 48) }, face);
        c.FillRect(36, 20, 8, 54, d.Trim);
        c.FillRect(18, 36, 44, 8, d.Trim);
    }

    // ---- posing (every frame; allocation-free) ------------------------------------------

    private void Draw(PoseContext ctx)
    {
        // Time t drives the repeating motions and phase p (0 to 1) the one-shot ones. The switch
        // only fills in offsets, with angles in degrees; the shared code after it places the
        // parts, so an unknown clip name gives the resting pose.
        float t = ctx.Time, p = ctx.Phase, s = size;
        float bob = 0, lean = 0, lift = 0, weaponRot = -15, weaponDx = 0, weaponDy = 0, headBob = 0, orbGlow = 1, ringA = 0, ringS = 1, fall = 0, recoil = 0;
        float wingFlap = 1;
        switch (ctx.Clip)
        {
            case "standby":
                // The period equals the 1.2 s clip length, so the loop closes without a jump. The
                // head runs 0.6 radians behind the body, about 0.11 s.
                bob = MathF.Sin(t / 1.2f * MathF.Tau) * 0.012f;
                headBob = MathF.Sin(t / 1.2f * MathF.Tau - 0.6f) * 0.01f;
                weaponRot += MathF.Sin(t / 1.2f * MathF.Tau) * 3;
                wingFlap = 1 + MathF.Sin(t / 1.2f * MathF.Tau) * 0.06f;
                break;
            case "move":
                // The bounce is lowest at 0, 0.3 and 0.6 s and highest at 0.15 and 0.45 s, the
                // times of the clip's "step" events; change them together.
                bob = MathF.Abs(MathF.Sin(t / 0.3f * MathF.PI)) * 0.045f;
                lean = -6;
                weaponRot += MathF.Sin(t / 0.3f * MathF.PI) * 8;
                wingFlap = 1 + MathF.Sin(t / 0.15f * MathF.PI) * 0.15f;
                break;
            case "attack":
            case "skill":
                bool skill = ctx.Clip == "skill";
                if (skill)
                {
                    // The leap rises to 0.14 at mid-clip and returns to 0, while the ground ring
                    // fades in and out and grows from 0.6 to 1.5.
                    lift = MathF.Sin(p * MathF.PI) * 0.14f;
                    ringA = MathF.Sin(p * MathF.PI);
                    ringS = 0.6f + p * 0.9f;
                }
                // Both clips share one motion because it runs on phase: the hits at 0.3 of 0.6 s
                // and 0.45 of 0.9 s both fall at p = 0.5.
                Attack(p, ref lean, ref weaponRot, ref weaponDx, ref weaponDy, ref orbGlow, ref recoil);
                break;
            case "dead":
                // The fall finishes at p = 0.625 and then holds. The next line makes it fast at
                // first: p = 0.25 gives 0.4, then 1 - 0.6 * 0.6 = 0.64.
                fall = MathF.Min(1f, p * 1.6f);
                fall = 1 - (1 - fall) * (1 - fall);
                break;
        }
        float alpha = 1 - fall * 0.5f;
        var tint = new Color(1 - fall * 0.4f, 1 - fall * 0.4f, 1 - fall * 0.34f, alpha);
        float rot = lean + fall * 88;
        float baseY = bob + lift;
        // A fallen hero lies smaller and centred over its own cell, so a row of them never piles onto the neighbours.
        s *= 1 - fall * 0.4f;
        // Falling turns the body to the left of its feet, so this moves it right, by 0.252 at full
        // fall for level 1. Units with the same cached clip set share this rig, so the value must
        // be written in each pose before the first Part call.
        shiftX = fall * 0.42f * s;

        // Shadow, ring, aura and stars go straight to the context, so they neither lean nor tip
        // over with the body. The shadow narrows as the hero rises, to 72% at the top of a skill
        // leap.
        ctx.Part(shadow, new Vector2(0, 0.005f), 0, s * (1 - lift * 2), s, null, -4);
        // Squashed to 45% height so that the ring appears to lie on the ground.
        if (ringA > 0 && ring is not null) ctx.Part(ring, new Vector2(0, 0.02f), 0, ringS * s, ringS * s * 0.45f, new Color(1, 1, 1, ringA), -3);
        // The aura, like the star row at the end, disappears as soon as the fall begins.
        if (aura is not null && fall <= 0)
        {
            float pulse = 1 + MathF.Sin(t * 3.1f) * 0.05f;
            ctx.Part(aura, new Vector2(0, 0.45f * s + baseY), 0, s * pulse, s * pulse, null, -3);
        }
        if (back is not null) Part(ctx, back, -0.02f - recoil, 0.28f, baseY, rot, s, s * wingFlap, s, tint, -1);
        Part(ctx, body, -recoil, 0f, baseY, rot, s, s, s, tint, 0);
        Part(ctx, head, -recoil * 1.2f, 0.72f, baseY + headBob, rot, s, s, s, tint, 1);
        if (offhand is not null) Part(ctx, offhand, 0.2f - recoil, 0.3f, baseY, rot, s, s, s, tint, 3);
        // The last argument turns the grip with the body only, while the sprite also gets its own
        // swing; without it the swing would carry the grip around the feet. Layer 2 keeps melee
        // weapons and staffs behind a shield at 3, and class 2 weapons go to 4.
        Part(ctx, weapon, WeaponX() + weaponDx - recoil, WeaponY() + weaponDy, baseY, rot + weaponRot, s, s, s, tint, d.Class == 2 ? 4 : 2, rot);
        if (orb is not null)
        {
            // The orb rides the staff head: follow the weapon's rotation around the grip.
            float wr = weaponRot * (MathF.PI / 180f);
            // The orb sits 0.62 units from the grip, between the staff's prongs. At a weapon
            // rotation of -40 that is about 0.40 forward and 0.47 up.
            float ox = WeaponX() + weaponDx - MathF.Sin(wr) * 0.62f - recoil;
            float oy = WeaponY() + weaponDy + MathF.Cos(wr) * 0.62f;
            float pulse = orbGlow * (1 + MathF.Sin(t * 5f) * 0.06f);
            Part(ctx, orb, ox, oy, baseY, 0, s, s * pulse, s * pulse, tint, 5, rot);
        }
        if (fall <= 0) ctx.Part(stars, new Vector2(0, -0.045f), 0, s, s, null, 6);
    }

    /// <summary>
    /// Grip position from the feet, before scaling by size; guns and crossbows are held closer to
    /// the body than bows and knives.
    /// </summary>
    private float WeaponX() => d.Class switch { 2 => d.Weapon is HeroWeapon.Gun or HeroWeapon.Crossbow ? 0.12f : 0.24f, 3 => 0.27f, _ => 0.27f };
    private float WeaponY() => d.Class switch { 2 => 0.3f, 3 => 0.18f, _ => 0.22f };

    /// <summary>
    /// Writes only the values its class and weapon need; the rest keep what Draw set, including the
    /// resting weapon angle of -15.
    /// </summary>
    private void Attack(float p, ref float lean, ref float weaponRot, ref float weaponDx, ref float weaponDy, ref float orbGlow, ref float recoil)
    {
        // The hit lands at the middle of the clip: the swing, release or burst peaks at p = 0.5.
        switch (d.Class)
        {
            case 1:
                // Wind-up to 70 degrees behind the head by p = 0.4. Each branch starts where the
                // one before ends, so changing an end angle means changing the next start.
                if (p < 0.4f) { float k = Ease(p / 0.4f); weaponRot = -15 + 85 * k; lean = 4 * k; }
                else if (p < 0.5f) { float k = (p - 0.4f) / 0.1f; weaponRot = 70 - 180 * k; lean = 4 - 14 * k; weaponDx = 0.06f * k; }
                else { float k = Ease((p - 0.5f) / 0.5f); weaponRot = -110 + 95 * k; lean = -10 + 10 * k; weaponDx = 0.06f * (1 - k); }
                break;
            case 2:
                if (d.Weapon is HeroWeapon.Gun or HeroWeapon.Crossbow)
                {
                    weaponRot = -90;
                    weaponDy = 0.05f;
                    // The kick is strongest at the shot and fades over the next quarter of the
                    // clip, gone by p = 0.75; the clamp keeps it at 0 afterwards.
                    if (p >= 0.5f) { float k = MathF.Max(0, 1 - (p - 0.5f) / 0.25f); recoil = 0.05f * k; weaponRot = -90 + 18 * k; }
                }
                else if (d.Weapon == HeroWeapon.Knives)
                {
                    if (p < 0.5f) { float k = Ease(p / 0.5f); weaponRot = -15 + 80 * k; lean = 5 * k; }
                    else { float k = Ease((p - 0.5f) / 0.5f); weaponRot = 65 - 80 * k; lean = 5 - 5 * k; weaponDx = 0.05f * (1 - k); }
                }
                else
                {
                    weaponRot = 0;
                    // The bow moves forward while the archer leans back; at p = 0.5 the forward
                    // offset drops to 0 and a recoil takes over, fading out by p = 0.8.
                    if (p < 0.5f) { float k = Ease(p / 0.5f); lean = 6 * k; weaponDx = 0.03f * k; }
                    else { float k = MathF.Max(0, 1 - (p - 0.5f) / 0.3f); recoil = 0.035f * k; lean = 6 * k; }
                }
                break;
            default:
                // The staff tips forward to -40 and the orb swells to 1.7 times its size at the
                // hit, then both return to rest.
                if (p < 0.5f) { float k = Ease(p / 0.5f); weaponRot = -15 - 25 * k; weaponDy = 0.06f * k; orbGlow = 1 + 0.7f * k; lean = 3 * k; }
                else { float k = Ease((p - 0.5f) / 0.5f); weaponRot = -40 + 25 * k; weaponDy = 0.06f * (1 - k); orbGlow = 1.7f - 0.7f * k; lean = 3 - 3 * k; }
                break;
        }
    }

    /// <summary>
    /// Smooth start and stop between 0 and 1: 0.25 gives about 0.16 and 0.5 gives 0.5. It does not
    /// clamp, so callers must pass a value already within that range.
    /// </summary>
    private static float Ease(float x) => x * x * (3 - 2 * x);

    /// <summary>Places a part given relative to the feet, turned with the whole body by <paramref name="bodyRot"/>.</summary>
    // Sideways shift of the whole figure for the current pose (a fallen hero is moved back over its cell).
    private float shiftX;

    /// <summary>
    /// Scales the offset, turns it about the feet, then adds shiftX and baseY unrotated, so bobbing
    /// and leaps stay vertical. Leaving bodyRot as NaN uses the sprite's own rotation for the
    /// offset too. For a fallen level 1 head, y = 0.72 at s = 0.6 and 88 degrees lands near x =
    /// -0.43 + 0.25 = -0.18, just above the ground.
    /// </summary>
    private void Part(PoseContext ctx, Sprite sprite, float x, float y, float baseY, float rotation, float s, float sx, float sy, Color tint, int order, float bodyRot = float.NaN)
    {
        float br = float.IsNaN(bodyRot) ? rotation : bodyRot;
        var (sin, cos) = ctx.Turn(br);
        float lx = x * s, ly = y * s;
        var off = new Vector2(lx * cos - ly * sin + shiftX, lx * sin + ly * cos + baseY);
        ctx.Part(sprite, off, rotation, sx, sy, tint, order);
    }
}
