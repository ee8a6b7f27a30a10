/*
 * Plays a demo hero's attack when its animation raises the event named in roleInfo.judge. Awake
 * finds the collaborators and subscribes; OnAnimationEvent then picks a target and branches on
 * attackType, either placing effects directly or going through Shoot. Each effect follows the same
 * order: Take borrows it from the pool and places it, Order sets its draw order, and an init call
 * on its effect component starts it with the pool id.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;

namespace Bulwark.Game.Presentation.Demo;

/// <summary>
/// A demo hero's attack: on its animation's hit event it picks a monster on show and fires its
/// effects at it from the demo's pool, as its attack type does in a battle, with no damage.
/// </summary>
public sealed class RoleSimulator : Component
{
    public heroInfo roleInfo = null!;
    public BattleSimulator? battleSimulator;
    public GameSimulator? game;
    public Node? effectNode, shoot, aimMonster;
    public voice? voice;

    private SkeletonAnimation? anim;
    // A demo shot carries no on-hit effects.
    private readonly List<int> NoInts = new();
    /// <summary>
    /// The same list instances go into each shot of this hero, so they must stay empty or later
    /// shots would carry the additions.
    /// </summary>
    private readonly List<bool> NoBools = new();
    private readonly List<float> NoFloats = new();

    /// <summary>Attacks delivered so far (tests count them).</summary>
    public int Attacks { get; private set; }

    protected override void Awake()
    {
        battleSimulator = Find<BattleSimulator>(BattleSimulator.NodeName);
        game = Find<GameSimulator>(GameSimulator.NodeName);
        effectNode = World.Find(BattleSimulator.EffectNodeName);
        shoot = Node.Find("shoot");
        voice = voice.Of(World);
        anim = Node.GetComponent<SkeletonAnimation>();
        if (anim is not null) anim.OnEvent += OnAnimationEvent;
    }

    protected override void OnDestroy()
    {
        // Mirrors the subscription in Awake, so the animation does not call into a destroyed
        // component.
        if (anim is not null) anim.OnEvent -= OnAnimationEvent;
    }

    /// <summary>
    /// Until this has run roleInfo is null and hit events are ignored.
    /// </summary>
    public void initRoleInfo(heroInfo info) => roleInfo = info;

    private void OnAnimationEvent(SkeletonAnimation a, string name)
    {
        if (roleInfo is null || name != roleInfo.judge || battleSimulator is null) return;
        var target = battleSimulator.findAimForSimulator();
        if (target is null) return;
        aimMonster = target;
        // Counted once a target is found, whether or not an effect appears: an attackType of 1
        // matches no case below, yet still counts and plays its begin sound.
        Attacks++;
        if (!string.IsNullOrEmpty(roleInfo.soundBegin)) voice?.playBattleAudio(roleInfo.soundBegin, DemoRules.SoundVolume);
        switch (roleInfo.attackType)
        {
            // No projectile here: the begin effect shows at the muzzle and the bomb effect on the
            // target within the same event.
            case 2:
                if (!string.IsNullOrEmpty(roleInfo.beginEffect))
                {
                    var e = Take(roleInfo.beginEffect, out int id, (shoot ?? Node).Position);
                    if (e is not null)
                    {
                        // Take has already reparented the node, so this Y is in effectNode's
                        // frame.
                        Order(e, DemoRules.HeightOrder(e.LocalPosition.Y));
                        e.GetComponent<effect>()?.initExForBegin(id, DemoRules.EffectScale);
                    }
                }
                if (!string.IsNullOrEmpty(roleInfo.bombEffect))
                {
                    var e = Take(roleInfo.bombEffect, out int id, target.Position);
                    if (e is not null)
                    {
                        Order(e, DemoRules.HeightOrder(e.LocalPosition.Y));
                        e.GetComponent<effect>()?.initExForShow(id, DemoRules.EffectScale);
                    }
                }
                if (!string.IsNullOrEmpty(roleInfo.soundBomb)) voice?.playBattleAudio(roleInfo.soundBomb, DemoRules.SoundVolume);
                break;
            case 3:
            case 4:
            case 6:
            case 7:
            case 8:
                Shoot(target);
                break;
            case 5:
                StartRoutine(Burst(target));
                break;
        }
    }

    private IEnumerator Burst(Node target)
    {
        Shoot(target);
        yield return Wait.Seconds(0.2f);
    }

    /// <summary>
    /// The begin effect is optional and its absence does not stop the shot; without a flyEffect the
    /// method ends after it.
    /// </summary>
    private void Shoot(Node target)
    {
        var info = roleInfo;
        var from = (shoot ?? Node).Position;
        if (!string.IsNullOrEmpty(info.beginEffect))
        {
            var e = Take(info.beginEffect, out int id, from);
            if (e is not null)
            {
                Order(e, DemoRules.EffectOrder);
                e.GetComponent<effect>()?.initExForBegin(id, DemoRules.EffectScale);
            }
        }
        if (string.IsNullOrEmpty(info.flyEffect)) return;
        var fly = Take(info.flyEffect, out int flyId, from);
        if (fly is null) return;
        Order(fly, DemoRules.EffectOrder);
        var ef = fly.GetComponent<effect>();
        if (ef is null) return;
        // Aims at the monster's "aim" child if it has one, otherwise at the monster's own
        // position.
        var aim = (target.Find("aim") ?? target).Position;
        bool flies = info.attackType != 3;
        ef.initEffectForRole(info, 0, 0, 0, 1, 1, DemoRules.EffectScale, flyId, aim, flies, 0, info.attackType == 7,
            NoInts, NoBools, NoFloats, NoInts);
        // Type 3 passes flies as false and is then started as a shown effect, at the muzzle where
        // Take put it.
        if (info.attackType == 3) ef.initExForShow(flyId, DemoRules.EffectScale);
    }

    /// <summary>An effect from the demo's pool, under the demo's effect node at a world position.</summary>
    private Node? Take(string name, out int id, Vector3 at)
    {
        // Set first because the early returns need it assigned; callers use the id only when a
        // node comes back.
        id = -1;
        if (game is null || effectNode is null) return null;
        id = game.creatEffectPool(name);
        var e = game.getEffect(id, name);
        if (e is null) return null;
        e.SetParent(effectNode, false);
        // Set after reparenting, so the effect lands on the world point whatever the parent's
        // transform.
        e.Position = new Vector3(at.X, at.Y, 0);
        return e;
    }

    /// <summary>
    /// An effect without a skeleton keeps its order.
    /// </summary>
    private static void Order(Node e, int order)
    {
        var sk = effect.SkeletonOf(e);
        if (sk is not null) sk.SortingOrder = order;
    }

    public void roleVoice()
    {
        if (!string.IsNullOrEmpty(roleInfo?.voice)) voice?.PlayVoice(roleInfo.voice, DemoRules.VoiceVolume);
    }
}
