/*
 * Turns icon and portrait paths into sprites painted in code. Get accepts a path only if Handles
 * knows its prefix, then sends role paths to Crest or GameArt.Portrait and "icon/" paths to Paint.
 * Paint picks a tile colour and a Glyph, either from suit and part numbers or from words and a
 * hash of the name, and DrawGlyph draws the symbol; Crest reuses DrawGlyph for its emblem. Sprites
 * are requested from world.Sprites under a string key, so a painter must depend only on what its
 * key contains. The static tables here are only read, and the order of the Glyph values matters
 * because numbers are cast to them.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;

namespace Bulwark.Game.Presentation.Art;

/// <summary>
/// Icons by resource path: "icon/selectSkill/…", "icon/upSkill/…", "icon/useSkill/…", "icon/weapon/suitN_partM",
/// "icon/suit/N", "icon/item/…", and the portraits "roleHead/…" and "rolePic/…". A tile in a colour
/// drawn from the name carries a symbol chosen from the name's words (sword, shield, heart, bolt, ...),
/// so related icons look related and every name differs.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// Each entry ends in a slash, so "icon/suit/3" matches while "icon/suitcase" does not. An
    /// "icon/" entry added here goes to Paint without further wiring; any other root needs its own
    /// branch in Get.
    /// </summary>
    private static readonly string[] Prefixes =
        { "icon/selectSkill/", "icon/upSkill/", "icon/useSkill/", "icon/weapon/", "icon/suit/", "icon/item/", "roleHead/", "rolePic/" };

    /// <summary>
    /// Matching is ordinal and case-sensitive, and at least one character must follow the prefix,
    /// so the bare "icon/item/" is rejected.
    /// </summary>
    public static bool Handles(string path)
    {
        foreach (var p in Prefixes)
            if (path.StartsWith(p, StringComparison.Ordinal) && path.Length > p.Length) return true;
        return false;
    }

    public static Sprite? Get(World world, string path)
    {
        // Null tells the caller that the path belongs to no family drawn here. The check also
        // protects Paint, which reads the second path segment without testing that it exists.
        if (!Handles(path)) return null;
        if (path.StartsWith("roleHead/", StringComparison.Ordinal) || path.StartsWith("rolePic/", StringComparison.Ordinal))
        {
            // Cuts after the first slash only. "roleHead/team1" and "rolePic/team1" both become
            // "team1" and therefore share one crest.
            string name = path[(path.IndexOf('/') + 1)..];
            return name.StartsWith("team", StringComparison.Ordinal) ? Crest(world, name) : GameArt.Portrait(world, name);
        }
        // The full path is the key, so the same name under two kinds gives two sprites, which
        // matters because Paint varies its decoration by kind.
        return world.Sprites.GetOrAdd(path, 96, 96, c => Paint(c, path));
    }

    /// <summary>
    /// Order is significant: GlyphFor casts 0-11 to Sword through Crystal as its fallback, so
    /// inserting or moving a value in that stretch changes existing icons. The names matter too,
    /// since PartIcon returns them in lower case. A new value needs a case in DrawGlyph, or nothing
    /// is drawn for it.
    /// </summary>
    private enum Glyph { Sword, Shield, Heart, Bolt, Boot, Flame, Snow, Star, Arrow, Coin, Drop, Crystal, Skull, Helmet, Armor, Glove, Necklace, Scroll, Fist, Eye }

    /// <summary>
    /// Words are matched anywhere in a name, ignoring case, so a short entry can also hit inside an
    /// unrelated longer word. Row order only decides between matches of equal length; see GlyphFor.
    /// </summary>
    private static readonly (string Word, Glyph Glyph)[] Words =
    {
        ("attackSpeed", Glyph.Boot), ("speed", Glyph.Boot), ("agile", Glyph.Boot), ("haste", Glyph.Boot), ("wind", Glyph.Boot),
        ("crit", Glyph.Star), ("sharp", Glyph.Star), ("star", Glyph.Star), ("allRound", Glyph.Star), ("lucky", Glyph.Star),
        ("heal", Glyph.Heart), ("hp", Glyph.Heart), ("life", Glyph.Heart), ("regen", Glyph.Heart), ("vital", Glyph.Heart), ("blood", Glyph.Heart),
        ("armorBreak", Glyph.Fist), ("break", Glyph.Fist), ("berserk", Glyph.Fist), ("rage", Glyph.Fist), ("punch", Glyph.Fist),
        ("armor", Glyph.Shield), ("defance", Glyph.Shield), ("defense", Glyph.Shield), ("shield", Glyph.Shield), ("bless", Glyph.Shield), ("iron", Glyph.Shield), ("guard", Glyph.Shield),
        ("fire", Glyph.Flame), ("burn", Glyph.Flame), ("flame", Glyph.Flame), ("meteor", Glyph.Flame), ("explode", Glyph.Flame), ("bomb", Glyph.Flame),
        ("ice", Glyph.Snow), ("frost", Glyph.Snow), ("freeze", Glyph.Snow), ("slow", Glyph.Snow), ("snow", Glyph.Snow), ("blizzard", Glyph.Snow),
        ("dizzy", Glyph.Bolt), ("stun", Glyph.Bolt), ("thunder", Glyph.Bolt), ("lightning", Glyph.Bolt), ("storm", Glyph.Bolt), ("energy", Glyph.Bolt),
        ("bullet", Glyph.Arrow), ("arrow", Glyph.Arrow), ("multi", Glyph.Arrow), ("pierce", Glyph.Arrow), ("shot", Glyph.Arrow), ("range", Glyph.Arrow),
        ("bounty", Glyph.Coin), ("coin", Glyph.Coin), ("gold", Glyph.Coin), ("silver", Glyph.Coin), ("rich", Glyph.Coin),
        ("poison", Glyph.Drop), ("curse", Glyph.Skull), ("kill", Glyph.Skull), ("death", Glyph.Skull), ("execute", Glyph.Skull),
        ("arcane", Glyph.Crystal), ("magic", Glyph.Crystal), ("mana", Glyph.Crystal), ("mastery", Glyph.Crystal), ("spell", Glyph.Crystal),
        ("paper", Glyph.Scroll), ("focus", Glyph.Eye), ("eye", Glyph.Eye), ("aim", Glyph.Eye),
        ("attack", Glyph.Sword), ("harm", Glyph.Sword), ("power", Glyph.Sword), ("sword", Glyph.Sword), ("blade", Glyph.Sword), ("big", Glyph.Sword),
    };

    // Body slots 1-6 in the tables' order: weapon, helmet, armour, gloves, necklace, boots.
    private static readonly Glyph[] Parts = { Glyph.Sword, Glyph.Helmet, Glyph.Armor, Glyph.Glove, Glyph.Necklace, Glyph.Boot };

    /// <summary>The picture an item of body part 1-6 carries, by name ("sword" ... "boot").</summary>
    public static string PartIcon(int part) => Parts[(part - 1) % 6].ToString().ToLowerInvariant();

    /// <summary>
    /// Layers are painted back to front: frame, tile, highlight, optional ring, glyph, then rank
    /// pips. Moving a step earlier lets later ones cover it.
    /// </summary>
    private static void Paint(PixelCanvas c, string path)
    {
        // For "icon/weapon/suit3_part2" the kind is "weapon" and the name is "suit3_part2".
        string kind = path.Split('/')[1];
        string name = path[(path.LastIndexOf('/') + 1)..];
        // Hashes the name without the kind, so a word-named skill such as "armor2" keeps its
        // colour and glyph in both the selectSkill and upSkill families.
        uint h = UnitLook.Hash(name);
        Glyph glyph;
        Color tile;
        if (kind == "weapon" && TryPart(name, out int suit, out int part))
        {
            // TryPart guarantees part is at least 1, so the index cannot be negative. Parts above
            // 6 wrap round: 7 gives index 0, the sword.
            glyph = Parts[(part - 1) % 6];
            tile = SuitColour(suit);
        }
        else if (kind == "suit" && int.TryParse(name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int s))
        {
            // A whole suit is shown by its body armour, in the same colour as that suit's separate
            // weapon icons. A suit name that is not a number takes the name-based branch below.
            glyph = Glyph.Armor;
            tile = SuitColour(s);
        }
        else
        {
            glyph = GlyphFor(name, h);
            tile = Palette.Hue(h);
            // Gold glyphs vanish on a yellow tile.
            if (tile.R > 0.9f && tile.G > 0.75f && tile.B < 0.4f) tile = Palette.Hue(h + 1);
        }
        var dark = Color.Lerp(tile, Color.Black, 0.45f);
        var light = Color.Lerp(tile, Color.White, 0.35f);
        c.FillRoundRect(2, 2, 92, 92, 18, Palette.Outline);
        // The dark block is 84 high and the tile over it only 74, which leaves a 10-pixel dark
        // strip at the bottom as a raised edge.
        c.FillRoundRect(6, 6, 84, 84, 15, dark);
        c.FillRoundRect(6, 6, 84, 74, 15, tile);
        c.FillRoundRect(14, 10, 68, 16, 8, light.WithAlpha(0.55f));
        // A round tile for skill picks, a square one for talents, a diamond badge for active skills.
        if (kind == "useSkill") c.StrokeCircle(48, 46, 34, 4, light.WithAlpha(0.8f));
        DrawGlyph(c, glyph, 48, 46, Color.White, Palette.Outline);
        // Numbered variants ("armor2", "attack3") show their rank as pips.
        bool ranked = kind is "selectSkill" or "upSkill" && name.Length > 1 && char.IsLetter(name[^2]) && char.IsDigit(name[^1]);
        // The last character must be a digit and the one before it a letter: "armor2" has rank 2,
        // while "attack12" is unranked because '1' precedes the '2'.
        int rank = ranked ? name[^1] - '0' : 0;
        // At most five pips, centred at x = 22, 34, 46, 58 and 70; rank 0 draws none.
        for (int i = 0; i < Math.Min(rank, 5); i++) c.FillCircle(22 + i * 12, 82, 4, Color.Hex("#ffd23f"));
    }

    /// <summary>
    /// Reads names of the form "suitN_partM" and returns false for anything else, which sends Paint
    /// to its name-based branch.
    /// </summary>
    private static bool TryPart(string name, out int suit, out int part)
    {
        // Both outputs need a value up front, because the early return and the short-circuiting &&
        // can each skip the parse that would set them.
        suit = part = 0;
        int u = name.IndexOf("_part", StringComparison.Ordinal);
        if (!name.StartsWith("suit", StringComparison.Ordinal) || u < 0) return false;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        // The name starts with "suit", so "_part" cannot begin before index 4 and the slice length
        // is never negative. For "suit3_part2", u is 5: the slice at 4 of length 1 gives 3, and
        // the text from index 10 gives 2. Missing digits make the parse fail.
        return int.TryParse(name.AsSpan(4, u - 4), System.Globalization.NumberStyles.Integer, ci, out suit)
            && int.TryParse(name.AsSpan(u + 5), System.Globalization.NumberStyles.Integer, ci, out part) && part >= 1;
    }

    /// <summary>
    /// Suits 1-5 have fixed colours; any other number is used directly as the seed for Palette.Hue.
    /// </summary>
    private static Color SuitColour(int suit) => suit switch
    {
        1 => Color.Hex("#c9871f"), 2 => Color.Hex("#47b5c9"), 3 => Color.Hex("#9a6be0"), 4 => Color.Hex("#e85d5d"), 5 => Color.Hex("#5fbf5a"),
        _ => Palette.Hue((uint)suit),
    };

    private static Glyph GlyphFor(string name, uint h)
    {
        string? best = null;
        // Fallback when no word matches: the hash picks among the first twelve glyphs, so Skull
        // and those after it are reached only through a word or a body part.
        Glyph g = (Glyph)(h % 12);
        foreach (var (word, glyph) in Words)
        {
            // The longest word wins, so "attackSpeed2" becomes a Boot through "attackSpeed"
            // although "attack" alone means Sword. The strict comparison keeps the earlier row on
            // a tie: "burnSlow" is a Flame.
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase) && (best is null || word.Length > best.Length))
            {
                best = word;
                g = glyph;
            }
        }
        // A plain number steps through the same twelve glyphs, so neighbouring rows differ: 14 %
        // 12 = 2 gives Heart.
        if (best is null && int.TryParse(name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
            g = (Glyph)(n % 12); // active skills are named by row number
        return g;
    }

    /// <summary>
    /// Draws around the centre (x, y) with fixed pixel offsets reaching roughly 28 pixels, and does
    /// not scale with the canvas. The fill and line colours are only partly honoured: Bolt, Flame,
    /// Star, Coin, Drop, Crystal, Necklace and Scroll use their own colours throughout.
    /// </summary>
    private static void DrawGlyph(PixelCanvas c, Glyph g, float x, float y, Color fill, Color line)
    {
        switch (g)
        {
            case Glyph.Sword:
                c.Line(x - 18, y + 20, x + 18, y - 20, 12, line);
                // The blade stops 2 pixels short of the outline's end on each axis, so the dark
                // edge also shows at the tip.
                c.Line(x - 18, y + 20, x + 16, y - 18, 6, fill);
                c.Line(x - 14, y + 4, x - 2, y + 16, 7, line);
                c.Line(x - 14, y + 4, x - 2, y + 16, 3, Color.Hex("#ffd23f"));
                break;
            case Glyph.Shield:
                c.FillPolygon(new[] { new Vector2(x - 22, y - 22), new Vector2(x + 22, y - 22), new Vector2(x + 20, y + 6), new Vector2(x, y + 26), new Vector2(x - 20, y + 6) }, line);
                c.FillPolygon(new[] { new Vector2(x - 17, y - 17), new Vector2(x + 17, y - 17), new Vector2(x + 15, y + 4), new Vector2(x, y + 20), new Vector2(x - 15, y + 4) }, fill);
                c.FillRect(x - 3, y - 14, 6, 28, Color.Hex("#5b7ee5"));
                break;
            case Glyph.Heart:
                c.FillCircle(x - 10, y - 6, 14, line); c.FillCircle(x + 10, y - 6, 14, line);
                c.FillPolygon(new[] { new Vector2(x - 23, y - 1), new Vector2(x + 23, y - 1), new Vector2(x, y + 26) }, line);
                // Both lobes and the point are outlined before any red goes on. The lobes overlap,
                // so outlining the second one after filling the first would cut a dark arc into
                // it.
                c.FillCircle(x - 10, y - 6, 10, Color.Hex("#ff6b7a")); c.FillCircle(x + 10, y - 6, 10, Color.Hex("#ff6b7a"));
                c.FillPolygon(new[] { new Vector2(x - 19, y - 1), new Vector2(x + 19, y - 1), new Vector2(x, y + 20) }, Color.Hex("#ff6b7a"));
                break;
            case Glyph.Bolt:
                c.FillPolygon(new[] { new Vector2(x + 6, y - 26), new Vector2(x - 16, y + 4), new Vector2(x - 1, y + 4), new Vector2(x - 7, y + 26), new Vector2(x + 16, y - 6), new Vector2(x + 1, y - 6) }, Color.Hex("#ffd23f"));
                break;
            case Glyph.Boot:
                c.FillRoundRect(x - 14, y - 24, 16, 34, 5, line);
                c.FillRoundRect(x - 14, y + 4, 34, 16, 7, line);
                // The leg fill runs down to y + 10, past the top of the foot fill at y + 8, which
                // covers the foot's outline between them and joins the two into one shape.
                c.FillRoundRect(x - 10, y - 20, 8, 30, 3, fill);
                c.FillRoundRect(x - 10, y + 8, 26, 8, 4, fill);
                c.Line(x + 6, y - 18, x + 22, y - 18, 3, fill); c.Line(x + 8, y - 10, x + 22, y - 10, 3, fill);
                break;
            case Glyph.Flame:
                c.FillEllipse(x, y + 6, 18, 20, Color.Hex("#e85d5d"));
                // The triangle's base lies just inside the ellipse's width at that height, so the
                // tip joins the body without a notch.
                c.FillPolygon(new[] { new Vector2(x - 16, y + 2), new Vector2(x, y - 28), new Vector2(x + 16, y + 2) }, Color.Hex("#e85d5d"));
                c.FillEllipse(x, y + 10, 10, 12, Color.Hex("#ffd23f"));
                break;
            case Glyph.Snow:
                // Three full-length strokes through the centre, 60 degrees apart, make six arms.
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.PI / 3;
                    float dx = MathF.Cos(a) * 24, dy = MathF.Sin(a) * 24;
                    c.Line(x - dx, y - dy, x + dx, y + dy, 6, fill);
                }
                c.FillCircle(x, y, 6, Color.Hex("#bfe9ff"));
                break;
            case Glyph.Star:
                c.FillPolygon(StarPts(x, y, 26, 11), Color.Hex("#ffd23f"));
                break;
            case Glyph.Arrow:
                c.Line(x - 20, y + 20, x + 14, y - 14, 5, fill);
                c.FillPolygon(new[] { new Vector2(x + 22, y - 22), new Vector2(x + 4, y - 16), new Vector2(x + 16, y - 4) }, fill);
                c.Line(x - 20, y + 20, x - 10, y + 22, 4, Color.Hex("#e85d5d")); c.Line(x - 20, y + 20, x - 22, y + 10, 4, Color.Hex("#e85d5d"));
                break;
            case Glyph.Coin:
                c.FillCircle(x, y, 22, Color.Hex("#c9871f")); c.FillCircle(x, y, 16, Color.Hex("#ffd23f"));
                c.FillRect(x - 3, y - 9, 6, 18, Color.Hex("#c9871f"));
                break;
            case Glyph.Drop:
                c.FillCircle(x, y + 8, 16, Color.Hex("#7bc96f"));
                c.FillPolygon(new[] { new Vector2(x - 15, y + 4), new Vector2(x, y - 26), new Vector2(x + 15, y + 4) }, Color.Hex("#7bc96f"));
                break;
            case Glyph.Crystal:
                c.FillPolygon(new[] { new Vector2(x, y - 26), new Vector2(x + 16, y - 4), new Vector2(x, y + 26), new Vector2(x - 16, y - 4) }, Color.Hex("#c9a2ff"));
                // A translucent white overlay on the upper right half makes that facet look lit.
                c.FillPolygon(new[] { new Vector2(x, y - 26), new Vector2(x + 16, y - 4), new Vector2(x, y + 2) }, Color.White.WithAlpha(0.6f));
                break;
            case Glyph.Skull:
                c.FillCircle(x, y - 4, 20, fill);
                c.FillRoundRect(x - 12, y + 8, 24, 14, 4, fill);
                c.FillCircle(x - 8, y - 4, 6, line); c.FillCircle(x + 8, y - 4, 6, line);
                break;
            case Glyph.Helmet:
                c.FillEllipse(x, y, 22, 20, fill);
                c.FillRect(x - 24, y + 4, 48, 10, line);
                c.FillRect(x - 3, y - 18, 6, 30, Palette.Outline);
                break;
            case Glyph.Armor:
                c.FillPolygon(new[] { new Vector2(x - 24, y - 18), new Vector2(x - 8, y - 24), new Vector2(x, y - 16), new Vector2(x + 8, y - 24), new Vector2(x + 24, y - 18), new Vector2(x + 16, y - 4), new Vector2(x + 16, y + 22), new Vector2(x - 16, y + 22), new Vector2(x - 16, y - 4) }, fill);
                c.FillRect(x - 2, y - 14, 4, 34, Palette.Outline);
                break;
            case Glyph.Glove:
                c.FillRoundRect(x - 16, y - 10, 30, 32, 10, fill);
                // Fingers are 7.5 apart and 6 wide, leaving narrow gaps. They reach down to y - 6,
                // overlapping the palm's top at y - 10 so that they look attached.
                for (int i = 0; i < 4; i++) c.FillRoundRect(x - 15 + i * 7.5f, y - 24, 6, 18, 3, fill);
                c.FillRoundRect(x + 10, y - 4, 12, 8, 4, fill);
                break;
            case Glyph.Necklace:
                c.StrokeCircle(x, y + 6, 16, 7, Color.Hex("#ffd23f"));
                c.FillPolygon(new[] { new Vector2(x, y - 26), new Vector2(x + 10, y - 14), new Vector2(x, y - 6), new Vector2(x - 10, y - 14) }, Color.Hex("#5fd0ff"));
                break;
            case Glyph.Scroll:
                c.FillRoundRect(x - 20, y - 18, 40, 36, 6, Color.Hex("#fff6e3"));
                c.FillRoundRect(x - 24, y - 22, 48, 8, 4, Color.Hex("#b5895a"));
                c.FillRoundRect(x - 24, y + 14, 48, 8, 4, Color.Hex("#b5895a"));
                for (int i = 0; i < 3; i++) c.Line(x - 12, y - 8 + i * 8, x + 12, y - 8 + i * 8, 2, Color.Hex("#8a7346"));
                break;
            case Glyph.Fist:
                c.FillRoundRect(x - 18, y - 14, 36, 30, 10, fill);
                for (int i = 0; i < 4; i++) c.Line(x - 12 + i * 8, y - 14, x - 12 + i * 8, y - 2, 2, Palette.Outline);
                c.Line(x - 26, y - 26, x - 18, y - 18, 4, Color.Hex("#ffd23f")); c.Line(x + 26, y - 26, x + 18, y - 18, 4, Color.Hex("#ffd23f"));
                break;
            case Glyph.Eye:
                c.FillEllipse(x, y, 24, 14, fill);
                c.FillCircle(x, y, 9, Color.Hex("#47b5c9"));
                c.FillCircle(x, y, 4, Palette.Outline);
                break;
        }
    }

    /// <summary>
    /// Builds a five-pointed star as ten vertices in drawing order, alternating the outer radius r1
    /// and the inner radius r2.
    /// </summary>
    private static Vector2[] StarPts(float cx, float cy, float r1, float r2)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at 90 degrees and steps by 36, so the first vertex points straight up. With
            // centre (48, 46) and r1 = 26 it is (48, 20).
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? r1 : r2;
            // The sine is subtracted because y grows downwards on the canvas; adding it would turn
            // the star upside down.
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy - MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>A team's banner: a crest in the team's colour with a hero silhouette.</summary>
    private static Sprite Crest(World world, string name) => world.Sprites.GetOrAdd("crest/" + name, 128, 128, c =>
    {
        // The colour seed comes from the team name alone, so a team keeps its colour; multiplying
        // and adding gives a different seed from the plain hash Paint uses.
        var col = Palette.Hue(UnitLook.Hash(name) * 3 + 1);
        c.FillRoundRect(0, 0, 128, 128, 20, Palette.Outline);
        c.FillRoundRect(4, 4, 120, 120, 17, Color.Lerp(col, Color.White, 0.25f));
        c.FillPolygon(new[] { new Vector2(24, 18), new Vector2(104, 18), new Vector2(100, 70), new Vector2(64, 112), new Vector2(28, 70) }, Palette.Outline);
        // The same outline pulled in by about 6 pixels, so the dark shape beneath remains visible
        // as a border.
        c.FillPolygon(new[] { new Vector2(30, 24), new Vector2(98, 24), new Vector2(94, 68), new Vector2(64, 104), new Vector2(34, 68) }, col);
        DrawGlyph(c, Glyph.Sword, 64, 56, Color.White, Palette.Outline);
    });
}
