using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Battle;

public sealed partial class manage
{
    public readonly List<int> buffId = new();
    public readonly List<float> buffValue = new();
    public readonly List<Node> buffRole = new();
    public readonly List<List<Node>> roleList = new();
    public Node? roleNode;
    public Node? selectNode;
    public PopupSpawner? popups;

    // Over the field, its hit-point bars and the cast layer (interface order 5), but under the card
    // panel, the settings and the end screen, which cover the numbers rather than wear them.
    public static readonly PopupTemplate popupPrefab = new() { Name = "popup", FontSize = 34, Lifetime = 0.8f, Rise = 0.6f, SortingLayer = "UI", SortingOrder = 6, OutlineColor = new Color(0.12f, 0.04f, 0.03f, 1) };

    private readonly List<Node> units = new();

    // ---------------------------------------------------------------- team buffs

    public void initBuffRole(bool isInFight)
    {
        buffId.Clear();
        buffValue.Clear();
        buffRole.Clear();
        roleList.Clear();
        // The units of the offered modules drop their markers too.
        foreach (var rc in BoardUnits.On(selectNode)) rc.refreshBuff(isInFight);
        CollectUnits(false);
        foreach (var u in units)
        {
            var rc = u.GetComponent<roleControl>()!;
            if (!rc.isLive()) continue;
            rc.refreshBuff(isInFight);
            int t = rc.roleInfo?.addType ?? 0;
            if (t >= 1 && t <= roleControl.BuffKinds)
            {
                buffId.Add(t);
                buffValue.Add((float)rc.roleInfo!.addValue);
                buffRole.Add(u);
            }
        }
        for (int i = 0; i < buffRole.Count; i++)
        {
            var pos = BoardPoint(buffRole[i]);
            switch (buffId[i])
            {
                case 1: getRoleListType1(pos); break;
                case 2: getRoleListType2(pos); break;
                case 3: getRoleListType3(pos); break;
                default: getRoleListType4(pos); break;
            }
        }
        for (int i = 0; i < buffRole.Count; i++)
            foreach (var r in roleList[i]) r.GetComponent<roleControl>()?.initBuffData(buffId[i], buffValue[i]);
        foreach (var u in units) u.GetComponent<roleControl>()?.showBuff(isInFight);
    }

    private void CollectUnits(bool livingOnly)
    {
        units.Clear();
        if (roleNode is null) return;
        foreach (var rc in BoardUnits.On(roleNode))
        {
            var u = rc.Node;
            if (!Node.Alive(u) || rc.state == roleState.destroy) continue;
            if (livingOnly && !rc.isLive()) continue;
            units.Add(u);
        }
    }

    /// <summary>
    /// Where a unit stands in the board's own frame: the board's pixels at rest. The board is scaled
    /// down while a wave is fought, so reach measured on screen would change with every recompute.
    /// </summary>
    public Vector2 BoardPoint(Node unit) => roleNode is null ? uiCamera.WorldToScreen(unit.Position2) : roleNode.InverseTransformPoint(unit.Position2);

    private List<Node> Receivers(Vector2 giver, Func<Vector2, bool> inReach)
    {
        var list = new List<Node>();
        if (roleNode is null) return list;
        foreach (var rc in BoardUnits.On(roleNode))
        {
            if (!rc.isLive() || rc.state == roleState.destroy) continue;
            var u = rc.Node;
            var d = BoardPoint(u) - giver;
            if (inReach(d)) list.Add(u);
        }
        return list;
    }

    public static bool ReachType1(Vector2 d) => MathF.Abs(d.X) <= 150 && MathF.Abs(d.Y) <= 150;
    public static bool ReachType2(Vector2 d) => MathF.Abs(d.X) <= 200 && MathF.Abs(d.Y) <= 200;
    public static bool ReachType3(Vector2 d) => d.X >= 50 && MathF.Abs(d.Y) <= 150;
    public static bool ReachType4(Vector2 d) => d.X <= -50 && MathF.Abs(d.Y) <= 150;

    // myPos: the giver in the board's own frame (BoardPoint).
    public void getRoleListType1(Vector2 myPos) => roleList.Add(Receivers(myPos, ReachType1));
    public void getRoleListType2(Vector2 myPos) => roleList.Add(Receivers(myPos, ReachType2));
    public void getRoleListType3(Vector2 myPos) => roleList.Add(Receivers(myPos, ReachType3));
    public void getRoleListType4(Vector2 myPos) => roleList.Add(Receivers(myPos, ReachType4));

    // ---------------------------------------------------------------- damage numbers

    public static readonly Color RoleCritical = new(1, 0.3f, 0.3f, 1), RoleNormal = new(1, 0.5f, 0.5f, 1), Restore = new(0, 1, 0, 1),
        MonsterCritical = new(1, 0.05f, 0.05f, 1), MonsterNormal = new(1, 0.15f, 0.15f, 1);

    /// <summary>The last number shown (tests read its text, scale and colour).</summary>
    public DamagePopup? LastPopup { get; private set; }

    /// <summary>Seconds within which another number on the same target joins the one on show.</summary>
    public const float PopupMergeWindow = 0.3f;
    /// <summary>How much a merged number grows per hit it takes in, and the most it grows.</summary>
    public const float PopupGrowth = 0.08f, PopupMaxGrowth = 1.5f;

    // Numbers on show that may still take in more hits: a small ring, searched in place (a heavy
    // fight shows a dozen numbers a frame, and none of this may allocate).
    private struct Merge { public DamagePopup? Popup; public Node? Aim; public bool Heal; public int Total, Hits; public float Scale, Last; }
    private readonly Merge[] merges = new Merge[64];
    private int mergeNext;

    private void Popup(Node aim, int number, float scale, Color color, bool heal = false, bool strong = false)
    {
        if (popups is null) return;
        float now = World.Time.Time;
        for (int i = 0; i < merges.Length; i++)
        {
            ref var m = ref merges[i];
            if (m.Aim != aim || m.Heal != heal || m.Popup is null) continue;
            // The popup may have finished, or gone back to the pool and on to another target.
            if (now - m.Last > PopupMergeWindow || m.Popup.IsDone || m.Popup.Following != aim || !Node.Alive(aim)) { m.Popup = null; m.Aim = null; continue; }
            m.Total += number;
            m.Hits++;
            m.Last = now;
            m.Scale = MathF.Max(m.Scale, scale);
            m.Popup.Grow(m.Total).SetScale(m.Scale * MathF.Min(PopupMaxGrowth, 1 + PopupGrowth * (m.Hits - 1)));
            if (strong) m.Popup.SetColor(color);
            LastPopup = m.Popup;
            return;
        }
        var p = aim.Position2 + new Vector2(0, 0.4f);
        var popup = popups.Spawn(popupPrefab, p, number);
        popup.FollowTransform(aim).SetScale(scale).SetColor(color);
        LastPopup = popup;
        merges[mergeNext] = new Merge { Popup = popup, Aim = aim, Heal = heal, Total = number, Hits = 1, Scale = scale, Last = now };
        mergeNext = (mergeNext + 1) % merges.Length;
    }

    public void showHarmForRole(Node aim, int harm, bool isCritical) => Popup(aim, harm, isCritical ? 1.5f : 0.75f, isCritical ? RoleCritical : RoleNormal, strong: isCritical);
    public void showRestoreForRole(Node aim, int restore) => Popup(aim, restore, 0.75f, Restore, heal: true);
    public void showHarmForMonster(Node aim, int harm, bool isCritical) => Popup(aim, harm, isCritical ? 1.5f : 0.75f, isCritical ? MonsterCritical : MonsterNormal, strong: isCritical);

    // ---------------------------------------------------------------- shake

    public void aimShake(Node target, float duration, float magnitude) => StartRoutine(Shake(target, duration, magnitude));

    private IEnumerator Shake(Node target, float duration, float magnitude)
    {
        var origin = target.LocalPosition;
        float t = 0;
        while (t < duration)
        {
            if (!Node.Alive(target)) yield break;
            target.LocalPosition = origin + new Vector3(Random.Range(-1f, 1f) * magnitude, Random.Range(-1f, 1f) * magnitude, 0);
            t += Time.DeltaTime;
            yield return null;
        }
        if (Node.Alive(target)) target.LocalPosition = origin;
    }
}

/// <summary>The end screen's reward icons: a quality-coloured card with a picture and an amount.</summary>
internal static class RewardIcons
{
    private static Node Card(World world, Node? parent, string name, int quality)
    {
        var root = parent is null ? world.CreateNode(name) : Ui.Child(parent, name);
        Ui.AddImage(root, "frame", GameArt.QualityFrame(world, quality), 0, 0, 180, 180);
        return root;
    }

    private static void Picture(World world, Node card, Sprite? sprite)
    {
        if (sprite is not null) Ui.AddImage(card, "icon", sprite, 0, 15, 110, 110);
    }

    public static Node Weapon(World world, Node? parent, weapon w)
    {
        var c = Card(world, parent, "weapon", w.quality);
        Picture(world, c, GameArt.Icon(world, "icon/weapon/" + w.pic));
        Ui.AddLabel(c, "name", w.name, 0, -62, 176, 44, 24, Color.White).Outline = true;
        return c;
    }

    public static Node Paper(World world, Node? parent, item it, int num)
    {
        var c = Card(world, parent, "paper", 3);
        Picture(world, c, GameArt.Icon(world, "icon/item/" + it.pic));
        Ui.AddLabel(c, "num", "x" + BattleText.Int(num), 0, -62, 176, 44, 30, Color.White).Outline = true;
        return c;
    }

    public static Node Cost(World world, Node? parent, string sprite, int num)
    {
        var c = Card(world, parent, sprite, 5);
        Picture(world, c, GameArt.Ui(world, sprite));
        Ui.AddLabel(c, "num", BattleText.Int(num), 0, -62, 176, 44, 30, Color.White).Outline = true;
        return c;
    }
}
