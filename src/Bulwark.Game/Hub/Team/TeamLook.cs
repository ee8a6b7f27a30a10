using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Hub.Team;

/// <summary>What the team and growth screens share: the module of a hero card, shown live in the hub, and a few icons.</summary>
public static class TeamLook
{
    public const string ModuleTemplate = "gameReady/roleMoudle";

    /// <summary>The hub shows real modules; their templates are the battle's, registered once per world.</summary>
    public static void EnsureTemplates(World world)
    {
        if (world.Templates.Has(ModuleTemplate)) return;
        var tables = ConfigSource.For(world);
        if (tables is not null) BattleTemplates.Register(world, tables);
    }

    /// <summary>The module of a card: same module name, merge level one above the card's quality; null when the table has none.</summary>
    public static heroMoudle? ModuleFor(IReadOnlyList<heroMoudle> moudles, heroCard card)
    {
        foreach (var m in moudles)
            if (m.moudleName == card.moudleName && m.moudleLevel == card.quality + 1) return m;
        return null;
    }

    /// <summary>Makes a module under <paramref name="parent"/> and draws its heroes above the interface.</summary>
    public static roleMoudle? ShowModule(Node parent, heroMoudle module, int cardId, float scale)
    {
        var world = parent.World;
        EnsureTemplates(world);
        var n = world.Templates.Instantiate(ModuleTemplate, parent);
        if (n is null) return null;
        n.LocalPosition = System.Numerics.Vector3.Zero;
        n.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        var rm = n.GetComponent<roleMoudle>();
        if (rm is null) return null;
        rm.InitRoleMoudle(module, cardId, false);
        var roles = n.Find("roleNode");
        if (roles is not null)
        {
            for (int i = 0; i < roles.ChildCount; i++)
            {
                var sk = roles.GetChild(i).GetComponent<SkeletonAnimation>();
                if (sk is not null) sk.SortingLayer = "coverUI";
                // Hit-point bars belong to the battle.
                roles.GetChild(i).Find("Canvas")?.SetActive(false);
            }
        }
        return rm;
    }

    /// <summary>
    /// A scene object by name even while it is hidden: the screen of a closed tab is inactive, yet
    /// another screen may have to tell it something (a talent makes the team list rebuild).
    /// </summary>
    public static T? FindEvenHidden<T>(World world, string name) where T : class
    {
        foreach (var root in world.Roots)
            if (Search(root, name) is { } n && n.GetComponent<T>() is { } c) return c;
        return null;
    }

    private static Node? Search(Node n, string name)
    {
        if (n.IsDestroyed) return null;
        if (n.Name == name) return n;
        for (int i = 0; i < n.ChildCount; i++)
            if (Search(n.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    /// <summary>The team-upgrade fragment: a violet shard.</summary>
    public static Sprite Fragment(World world) => world.Sprites.GetOrAdd("kit/teamFragment", 64, 64, c =>
    {
        c.FillPolygon([new(32, 2), new(56, 24), new(44, 62), new(20, 62), new(8, 24)], Color.Hex("#3a2458"));
        c.FillPolygon([new(32, 8), new(50, 25), new(40, 56), new(24, 56), new(14, 25)], Color.Hex("#a66cff"));
        c.FillPolygon([new(32, 8), new(40, 25), new(32, 56), new(24, 25)], Color.Hex("#d7b8ff"));
    });

    /// <summary>An upward arrow (reachable talents, level-up).</summary>
    public static Sprite UpArrow(World world) => world.Sprites.GetOrAdd("kit/upArrow", 48, 56, c =>
    {
        c.FillPolygon([new(24, 4), new(46, 28), new(32, 28), new(32, 52), new(16, 52), new(16, 28), new(2, 28)], Color.Hex("#1f6a1f"));
        c.FillPolygon([new(24, 9), new(40, 25), new(28, 25), new(28, 48), new(20, 48), new(20, 25), new(8, 25)], Color.Hex("#6cf05a"));
    });

    /// <summary>Quality badges "icon/quality/q1".."q4" and hero-type badges "power", "agile", "intelligence".</summary>
    public static Sprite Badge(World world, string name) => world.Sprites.GetOrAdd("icon/quality/" + name, 48, 48, c =>
    {
        var col = name switch
        {
            "q1" => new Color(0, 1, 0),
            "q2" => new Color(0, 100 / 255f, 1),
            "q3" => new Color(200 / 255f, 0, 1),
            "q4" => new Color(1, 0.5f, 0),
            "power" => new Color(1, 90 / 255f, 0),
            "agile" => new Color(55 / 255f, 1, 0),
            _ => new Color(0, 150 / 255f, 1),
        };
        c.FillCircle(24, 24, 23, Color.Hex("#2b2233"));
        c.FillCircle(24, 24, 19, col);
        switch (name)
        {
            case "power": c.FillRect(14, 20, 20, 10, Color.White); c.FillRect(10, 16, 6, 18, Color.White); c.FillRect(32, 16, 6, 18, Color.White); break;
            case "agile": c.FillPolygon([new(12, 36), new(36, 24), new(12, 12), new(18, 24)], Color.White); break;
            case "intelligence": c.FillPolygon([new(24, 40), new(34, 24), new(24, 8), new(14, 24)], Color.White); break;
            default: c.FillPolygon([new(24, 10), new(28, 20), new(38, 20), new(30, 27), new(33, 38), new(24, 31), new(15, 38), new(18, 27), new(10, 20), new(20, 20)], Color.White); break;
        }
    });
}
