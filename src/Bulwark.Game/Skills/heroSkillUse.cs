using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;

namespace Bulwark.Game.Skills;

/// <summary>
/// The team's active skills: the HUD slot takes the energy and hands the row here; this plays the
/// cast over the field with its cover and sounds, then lays body effects and buff markers on the
/// targets and applies the row's effects, scaled by the team's skill power.
/// </summary>
public sealed class heroSkillUse : Component, ISkillCaster
{
    public const string NodeName = SceneObjects.HeroSkillUse;
    public const float BodyEffectLife = 3f;
    public const float BuffWait = 1f;

    public float skillHarm = 1;
    /// <summary>The row of the latest cast (each cast's routines keep their own).</summary>
    public useSkill? skillInfo;
    public Node? monsterNode, bgCover, skillNodeUP;
    public data? myData;
    public voice? voice;
    public game? game;
    public manage? manage;

    private readonly List<Node> targets = new();
    private readonly List<Node> markers = new();
    private readonly List<(roleControl Hero, Node Marker)> shieldMarkers = new();
    private int coversUp;
    // Energy paid for casts whose effects have not landed yet; the wave's end gives it back.
    private int energyUnderWay;
    private bool wasFighting;
    private bool powerSet;

    protected override void Start() => FindRefs();

    private void FindRefs()
    {
        myData ??= Find<data>(data.NodeName);
        voice ??= Find<voice>(voice.NodeName);
        game ??= Find<game>(game.NodeName);
        manage ??= Find<manage>(manage.NodeName);
        monsterNode ??= World.Find(SceneObjects.MonsterNode);
        if (powerSet || myData is null) return;
        powerSet = true;
        var flags = myData.LoadTeamUnlocks(myData.GetTeam());
        int f = flags.Count > 0 ? flags[0] : 1;
        skillHarm = (Find<battleData>(battleData.NodeName)?.skillHarm ?? 1f) * SkillPower(f);
    }

    /// <summary>Skill power of skill level <paramref name="flag"/>: 0.8 at 1, 0.05 more each level.</summary>
    public static float SkillPower(int flag) => 0.8f + 0.05f * (flag - 1);

    // ---------------------------------------------------------------- casting

    public void useSkill(int skillId, int paidEnergy = 0)
    {
        FindRefs();
        if (myData is null || skillId < 0 || skillId >= myData.useSkillData.Length)
        {
            Log.Warn("未知主动技能: " + BattleText.Int(skillId));
            return;
        }
        var row = myData.useSkillData[skillId];
        skillInfo = row;
        if (!string.IsNullOrEmpty(row.beginEffect))
        {
            float castTime = 0;
            var e = skillNodeUP is null ? null : World.Templates.Instantiate(SkillTemplates.SkillEffectFolder + row.beginEffect, skillNodeUP);
            if (e is not null)
            {
                e.LocalPosition = new Vector3(row.offsetX, row.offsetY, 0);
                float s = e.LocalScale.X * 1.5f;
                e.LocalScale = new Vector3(s, s, 1);
                var sk = e.GetComponent<SkeletonAnimation>();
                if (sk is not null)
                {
                    // Drawn in the cast layer itself, over its cover.
                    sk.SortingLayer = "UI";
                    sk.SortingOrder = row.effectLocation == 1 ? 2000 : 1;
                    castTime = MathF.Min(sk.CurrentDuration, row.continues);
                }
                if (castTime < 0) castTime = 0;
                World.Destroy(e, castTime);
            }
            if (bgCover is not null)
            {
                coversUp++;
                bgCover.SetActive(true);
                StartRoutine(closeBgCover(castTime));
            }
            // The routine holds this cast's own row: a later cast must not change what this one does.
            energyUnderWay += Math.Max(0, paidEnergy);
            StartRoutine(bodyEffectPlay(row, castTime, Math.Max(0, paidEnergy)));
        }
        if (!string.IsNullOrEmpty(row.clips)) voice?.playUseSkillAudio(row.clips, (float)row.clipsInterval, row.clipsTimes);
    }

    public IEnumerator closeBgCover(float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        coversUp--;
        if (coversUp <= 0)
        {
            coversUp = 0;
            bgCover?.SetActive(false);
        }
    }

    public IEnumerator bodyEffectPlay(useSkill row, float delayTime, int paidEnergy = 0)
    {
        if (!string.IsNullOrEmpty(row.bodyEffect))
        {
            yield return Wait.Seconds(delayTime);
            if (!string.IsNullOrEmpty(row.aimClips)) voice?.playUseSkillAudio(row.aimClips, 0, 0);
            CollectTargets(row.aim == 1);
            foreach (var t in targets)
            {
                var anchor = row.aim == 1 ? t.Find(row.bodyLocation == 1 ? "foot" : "aim") : MonsterAnchor(t, row.bodyLocation);
                var fx = Place(row.bodyEffect, anchor ?? t, row.bodyOffsetX, row.bodyOffsetY);
                if (fx is not null) World.Destroy(fx, BodyEffectLife);
            }
        }
        if (!string.IsNullOrEmpty(row.buff))
        {
            yield return Wait.Seconds(BuffWait);
            energyUnderWay -= paidEnergy;
            CollectTargets(row.aim == 1);
            foreach (var t in targets)
            {
                if (row.aim == 1)
                {
                    var rc = t.GetComponent<roleControl>();
                    if (rc is null || !rc.isLive()) continue;
                    if (row.shield > 0 && HoldsShield(rc)) continue;
                    skillToRole(rc, row);
                    var marker = Place(row.buff, t.Find(row.buffLocation == 1 ? "foot" : "aim") ?? t, row.buffOffsetX, row.buffOffsetY);
                    if (marker is null) continue;
                    Remember(marker);
                    if (row.shield > 0)
                    {
                        marker.Tag = "shield";
                        shieldMarkers.Add((rc, marker));
                    }
                    if (row.delay >= 1 && row.delay <= 8999) World.Destroy(marker, row.delay);
                }
                else
                {
                    var mc = t.GetComponent<monsterControl>();
                    if (mc is null) continue;
                    skillToMonster(mc, row);
                    if (!Node.Alive(t) || mc.HP <= 0) continue;
                    var marker = Place(row.buff, MonsterAnchor(t, row.buffLocation) ?? t, row.buffOffsetX, row.buffOffsetY);
                    if (marker is null) continue;
                    Remember(marker);
                    World.Destroy(marker, row.delay);
                }
            }
            yield break;
        }
        energyUnderWay -= paidEnergy;
        CollectTargets(row.aim == 1);
        foreach (var t in targets)
        {
            if (row.aim == 1)
            {
                var rc = t.GetComponent<roleControl>();
                if (rc is not null && rc.isLive()) skillToRole(rc, row);
            }
            else
            {
                var mc = t.GetComponent<monsterControl>();
                if (mc is not null) skillToMonster(mc, row);
            }
        }
    }

    /// <summary>"Already holds a shield": the skill shield, or the team shield while it is up with points left.</summary>
    public static bool HoldsShield(roleControl rc) => rc.skillSheildHP > 0 || (rc.isOpenShield && rc.sheildHP > 0);

    private static Node? MonsterAnchor(Node monster, int location) => monster.Find(location == 1 ? "foot" : location == 2 ? "aim" : "head");

    private Node? Place(string name, Node parent, double x, double y)
    {
        var fx = World.Templates.Instantiate(SkillTemplates.SkillEffectFolder + name, parent);
        if (fx is null) return null;
        fx.LocalPosition = new Vector3((float)x, (float)y, 0);
        return fx;
    }

    private void Remember(Node marker)
    {
        for (int i = markers.Count - 1; i >= 0; i--) if (!Node.Alive(markers[i])) markers.RemoveAt(i);
        markers.Add(marker);
    }

    // Heroes: the living units of the wave's list. Monsters: a copy of the field, since a hit may kill and move one.
    private void CollectTargets(bool heroes)
    {
        targets.Clear();
        if (heroes)
        {
            if (game is null) return;
            for (int i = 0; i < game.role.Count; i++)
            {
                var u = game.role[i];
                var rc = Node.Alive(u) ? u.GetComponent<roleControl>() : null;
                if (rc is not null && rc.state != roleState.dead) targets.Add(u);
            }
            return;
        }
        if (monsterNode is null) return;
        for (int i = 0; i < monsterNode.ChildCount; i++) targets.Add(monsterNode.GetChild(i));
    }

    // ---------------------------------------------------------------- effects

    public void skillToRole(roleControl role) { if (skillInfo is not null) skillToRole(role, skillInfo); }

    public void skillToMonster(monsterControl monster) { if (skillInfo is not null) skillToMonster(monster, skillInfo); }

    public void skillToRole(roleControl role, useSkill row)
    {
        float P = skillHarm;
        float delay = row.delay;
        if (row.harmSelf > 0) role.damaged((int)(role.HP * row.harmSelf / 100f));
        if (row.restore > 0) role.restore((int)(P * row.restore / 100f * role.maxHP));
        if (row.shield > 0) role.skillSheildHP = (int)(P * row.shield / 100f * role.maxHP);
        // Attack and armour bonuses are spread over the buff's length; a row without one has none to spread.
        if (row.attack > 0 && delay > 0) role.addRoleBattleData(2, 0, P * (row.attack / 100f * 0.2f * (row.cost / 150f) * (40f / delay)), delay, false);
        if (row.attackSpeed > 0) role.addRoleBattleData(5, 0, P * row.attackSpeed / 100f, delay, false);
        if (row.armor > 0 && delay > 0) role.addRoleBattleData(7, 0, row.armor / 100f * 0.5f * (row.cost / 150f) * (P * 40f / delay), delay, false);
        if (row.critical > 0) role.addRoleBattleData(8, 0, P * row.critical / 100f, delay, false);
    }

    public void skillToMonster(monsterControl monster, useSkill row)
    {
        float P = skillHarm;
        if (row.harm > 0)
        {
            int M = myData?.getMonsterHP(manage?.wave ?? 1) ?? 0;
            monster.damaged(Saturate(M * 0.2 * (row.harm / 100.0) * (row.cost / 150.0) * P), 0, 0, true, NoInts, NoBools, NoFloats, NoInts);
        }
        if (row.dead > 0 && !monster.isBoss && Random.Range(0f, 1f) < row.dead / 100f)
            monster.damaged(KillHarm(monster.maxHP), 1, 1, false, NoInts, NoBools, NoFloats, NoInts);
        if (row.moveSpeedE > 0) monster.changeSpeed(false, (int)(P * row.moveSpeedE), row.delay);
        if (row.attackE > 0) monster.changeHarm((int)(P * row.attackE), row.delay);
        if (row.dizzy > 0) monster.changeSpeed(true, row.dizzy, row.delay);
    }

    /// <summary>Ten times the hit points, held at the largest int rather than wrapping round.</summary>
    public static int KillHarm(int maxHP) => (int)Math.Min(10L * maxHP, int.MaxValue);

    private static int Saturate(double v) => v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;

    // Skill hits carry no status effects; the lists are shared and never written.
    private static readonly List<int> NoInts = new();
    private static readonly List<bool> NoBools = new();
    private static readonly List<float> NoFloats = new();

    // ---------------------------------------------------------------- the wave's end

    protected override void Update()
    {
        for (int i = shieldMarkers.Count - 1; i >= 0; i--)
        {
            var (hero, marker) = shieldMarkers[i];
            if (Node.Alive(marker) && Component.Alive(hero) && hero.skillSheildHP > 0) continue;
            if (Node.Alive(marker)) World.Destroy(marker);
            shieldMarkers.RemoveAt(i);
        }
        bool fighting = manage?.isSkillBegin ?? false;
        if (wasFighting && !fighting) endWave();
        wasFighting = fighting;
    }

    /// <summary>
    /// Skill markers and skill shields belong to the wave: when it ends every marker goes, every
    /// hero's skill shield is emptied, and casts still under way stop and give their energy back.
    /// </summary>
    public void endWave()
    {
        StopAllRoutines();
        int refund = energyUnderWay;
        energyUnderWay = 0;
        manage?.refundSkillEnergy(refund);
        coversUp = 0;
        bgCover?.SetActive(false);
        if (skillNodeUP is not null)
            for (int i = skillNodeUP.ChildCount - 1; i >= 0; i--) World.Destroy(skillNodeUP.GetChild(i));
        foreach (var m in markers) if (Node.Alive(m)) World.Destroy(m);
        markers.Clear();
        shieldMarkers.Clear();
        var board = game?.roleNode;
        if (board is null) return;
        foreach (var rc in BoardUnits.On(board)) rc.skillSheildHP = 0;
    }
}
