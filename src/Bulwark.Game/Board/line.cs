/*
 * Draws the merge links of the held module as two stacked line renderers plus a pool of star
 * markers. roleMoudle.lineForLevelUp drives it each frame: drawLine when there are points, delDraw
 * when there are none. The first drawLine creates the markers and sets isDraw; later calls move
 * the live ones, until delDraw destroys them and resets the flag. RegisterTemplates has to run
 * beforehand for the markers to have a template.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Board;

/// <summary>
/// The merge lines: while a module is held, a thin line runs out to every partner and back, with
/// a marker at each end.
/// </summary>
public sealed class line : Component
{
    public const string MarkerTemplate = "gameReady/lineEffect";

    public LineRenderer lineRenderer = null!;
    public string lineEffect = MarkerTemplate;
    public Node effect = null!;
    public readonly List<Node> lineEffectList = new();
    public bool isDraw;
    // A wide soft band under the thin line, so the link to a partner reads at a glance.
    private LineRenderer glow = null!;

    protected override void Awake()
    {
        lineRenderer = Node.GetComponent<LineRenderer>() ?? Node.AddComponent<LineRenderer>();
        lineRenderer.UseWorldSpace = true;
        lineRenderer.SortingLayer = "effect";
        lineRenderer.SortingOrder = 4000;
        lineRenderer.Color = new Color(1f, 0.93f, 0.45f, 0.95f);
        effect = Node.Find("effect") ?? World.CreateNode("effect", Node);
        // Order 3999 puts the glow just under the thin line at 4000, and the markers at 4001 lie
        // over both.
        var g = Node.Find("glow") ?? World.CreateNode("glow", Node);
        glow = g.GetComponent<LineRenderer>() ?? g.AddComponent<LineRenderer>();
        glow.UseWorldSpace = true;
        glow.SortingLayer = "effect";
        glow.SortingOrder = 3999;
        glow.Color = new Color(1f, 0.62f, 0.12f, 0.45f);
    }

    public static void RegisterTemplates(World world)
    {
        if (world.Templates.Has(MarkerTemplate)) return;
        world.Templates.Register(MarkerTemplate, n =>
        {
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = GameArt.Ui(world, "star");
            r.Size = new Vector2(0.2f, 0.2f);
            r.SortingLayer = "effect";
            r.SortingOrder = 4001;
        });
    }

    /// <summary>
    /// Points are world positions, since both renderers use world space, and are joined in list
    /// order.
    /// </summary>
    public void drawLine(List<Vector2> findPos)
    {
        lineRenderer.Width = 0.03f;
        lineRenderer.PositionCount = findPos.Count;
        glow.Width = 0.1f;
        glow.PositionCount = findPos.Count;
        for (int i = 0; i < findPos.Count; i++)
        {
            var p = new Vector3(findPos[i].X, findPos[i].Y, 0);
            lineRenderer.SetPosition(i, p);
            glow.SetPosition(i, p);
        }
        if (isDraw)
        {
            for (int i = 0; i < findPos.Count; i++)
            {
                // A marker destroyed from outside is replaced at its own index, so list position i
                // stays paired with point i.
                if (i < lineEffectList.Count && Node.Alive(lineEffectList[i])) lineEffectList[i].Position2 = findPos[i];
                else AddMarker(findPos[i], i);
            }
            return;
        }
        isDraw = true;
        for (int i = 0; i < findPos.Count; i++) AddMarker(findPos[i], i);
    }

    private void AddMarker(Vector2 at, int index)
    {
        var m = World.Templates.Instantiate(lineEffect, effect);
        if (m is null) return;
        m.Position2 = at;
        m.LocalScale = new Vector3(150, 150, 1);
        if (index < lineEffectList.Count) lineEffectList[index] = m;
        else lineEffectList.Add(m);
    }

    public void delDraw()
    {
        lineRenderer.PositionCount = 0;
        glow.PositionCount = 0;
        // Calls repeat every frame while no partner is in reach, so this leaves early once nothing
        // is drawn.
        if (!isDraw && lineEffectList.Count == 0) return;
        foreach (var m in lineEffectList) World.Destroy(m);
        lineEffectList.Clear();
        isDraw = false;
    }
}
