/*
 * Turns an icon path into a sprite for the shop, drawing the coin piles and the two chest keys in
 * code and passing other paths on to the game's own art. CoinPath picks the gold picture from the
 * card's position, and Get resolves that path or a fixed one. Coins and Key go through the world's
 * sprite store under a name, and the drawing code is handed over with it.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Hub.Chests;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Hub.Shop;

/// <summary>The shop's own icons ("icon/cost/…" and the two chest keys); other paths go to the game's icon set.</summary>
public static class ShopIcons
{
    /// <summary>Gold icons grow with the slot: two small piles, two bigger, then a sack and a chest of coins.</summary>
    public static string? CoinPath(int slot) => slot switch
    {
        0 or 1 => "icon/cost/coin1",
        2 or 3 => "icon/cost/coin2",
        4 => "icon/cost/coin3",
        5 => "icon/cost/coin4",
        _ => null,
    };

    public static Sprite? Get(World world, string path) => path switch
    {
        "icon/cost/coin1" => Coins(world, 1),
        "icon/cost/coin2" => Coins(world, 2),
        "icon/cost/coin3" => Coins(world, 3),
        "icon/cost/coin4" => Coins(world, 4),
        "icon/cost/energy" => GameArt.Ui(world, "energy"),
        "icon/cost/fragment" => ChestArt.FragmentSprite(world),
        "icon/cost/adFree" => GameArt.Ui(world, "ticket"),
        "icon/item/key1" => Key(world, 1),
        "icon/item/key2" => Key(world, 2),
        _ => GameArt.Icon(world, path),
    };

    /// <summary>
    /// The size is part of the stored name, so the four piles get four entries; with one name they
    /// would share a single picture.
    /// </summary>
    private static Sprite Coins(World world, int size) => world.Sprites.GetOrAdd("shop/coins" + size, 128, 128, c =>
    {
        var rim = Color.Hex("#b87a10");
        var face = Color.Hex("#ffd23f");
        var shine = Color.Hex("#fff2a8");
        // Piles stack from the bottom; bigger goods get more and higher stacks.
        int stacks = size + 1;
        for (int s = 0; s < stacks; s++)
        {
            // Spreads the stacks evenly about the middle, x = 64: size 1 has two stacks 44 apart,
            // at 42 and 86.
            float x = 64 + (s - (stacks - 1) / 2f) * (88f / stacks);
            // Even stacks get one coin more, so size 1 gives heights of 4 and 3.
            int height = 2 + size + (s % 2 == 0 ? 1 : 0);
            for (int k = 0; k < height; k++)
            {
                float y = 112 - k * 10;
                c.FillEllipse(x, y, 18, 8, rim);
                c.FillEllipse(x, y - 2, 16, 6, face);
            }
            float top = 112 - (height - 1) * 10 - 2;
            c.FillEllipse(x - 4, top - 1, 6, 2, shine);
        }
        if (size >= 3)
        {
            c.FillCircle(96, 38, 20, rim);
            c.FillCircle(96, 38, 16, face);
            c.FillRect(92, 28, 8, 20, rim);
        }
    });

    private static Sprite Key(World world, int kind) => world.Sprites.GetOrAdd("shop/key" + kind, 96, 96, c =>
    {
        var metal = kind == 1 ? Color.Hex("#56b85a") : Color.Hex("#f5a02c");
        var dark = kind == 1 ? Color.Hex("#2a6b2e") : Color.Hex("#8a4a10");
        // The dark strokes go down first and four units wider, so the metal drawn over them keeps
        // a dark edge.
        c.StrokeCircle(30, 34, 18, 9, dark);
        c.StrokeCircle(30, 34, 18, 5, metal);
        c.Line(44, 46, 82, 80, 10, dark);
        c.Line(44, 46, 82, 80, 6, metal);
        Span<Vector2> bit = stackalloc Vector2[] { new(66, 66), new(76, 58), new(84, 66), new(74, 74) };
        c.FillPolygon(bit, dark);
        c.FillCircle(30, 34, 5, Color.Hex("#ffffff"));
    });
}
