/*
 * Counts down to a skill that leaves the boss armoured until the player answers it. monsterUpdate
 * starts CastSkill, which creates the book and hands it this boss; a tap goes through touchBook to
 * OnBookClicked, which sets up the boss slot through manage. endSkill then plays the break effect,
 * and endSkillData restores the armour and sets the next wait. isSkillActive spans this whole
 * chain and holds the countdown, so no second night starts over an open one.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The fifth boss: its night skill raises its armour to 10000 and marks every hero; a skill book
/// appears somewhere on the field. Tapping the book gives the boss slot its answer, which breaks
/// the armour.
/// </summary>
public sealed class bossFive : monsterControl
{
    public string darkSkillPrefab = BossTemplates.DarkBurst;
    public string breakEffect = BossTemplates.ArmourBreak;
    public string bookEffectPrefab = BossTemplates.Book;
    public float skillInterval = 25;
    public float skillTimer;
    /// <summary>
    /// Stays true from the cast until endSkillData, even after the boss is moving again.
    /// </summary>
    public bool isSkillActive;
    public float originalArmor;
    public readonly List<Node> weaknessEffects = new();
    public Node? currentBook;

    public const float NightArmour = 10000;
    public const string Marker = "debuff_75";
    public const float MarkerScale = 1.1f;
    private readonly List<roleControl> heroes = new();

    protected override void Awake()
    {
        base.Awake();
        if (!isInGame) return;
        // The first night comes soon: a team that answers it ends the fight in well under a minute.
        skillTimer = Random.Range(8f, 12f);
        originalArmor = armor;
    }

    protected override void monsterUpdate()
    {
        if (state == monsterState.stop) return;
        base.monsterUpdate();
        if (isSkillActive || BossKit.IsDead(this)) return;
        skillTimer -= Time.DeltaTime;
        if (skillTimer <= 0)
        {
            StartRoutine(CastSkill());
            // Not counted down while the skill is active; endSkillData puts 10 to 15 seconds in
            // its place.
            skillTimer = skillInterval;
        }
    }

    public IEnumerator CastSkill()
    {
        voice?.playBossAudio("bossFiveAppear", 0.2f);
        isSkillActive = true;
        state = monsterState.stop;
        myAnimation.SetAnimation(0, "skill", false);
        // Read while the skill animation is the current one. The boss stands still for half a
        // second plus this length.
        float d = myAnimation.CurrentDuration;
        yield return Wait.Seconds(0.5f);
        if (BossKit.IsDead(this)) yield break;
        manage.setBossCover("极夜之光");
        BossKit.Fx(World, World.Find(BossNames.BigEffect), darkSkillPrefab, BossKit.At(this) + new Vector2(-200, 0), 1, 3);
        // Outlasts this routine; endSkillData brings back the value taken in Awake.
        armor = NightArmour;
        int pool = gameNode.creatEffectPool(Marker);
        BossKit.LivingHeroes(gameNode, heroes, false);
        foreach (var h in heroes)
        {
            var m = gameNode.getEffect(pool, Marker, false);
            if (m is null) continue;
            m.SetParent(h.Node.Find("foot") ?? h.Node, false);
            m.LocalPosition = Vector3.Zero;
            // In the hero's own units (about one unit tall), not the field's the icon was made for.
            m.GetComponent<effect>()?.initEffectAsIcon(pool, MarkerScale);
            weaknessEffects.Add(m);
        }
        voice?.playBossAudio("bossFiveSkill", 1);
        var parent = World.Find(BossNames.BigEffect);
        var b = World.Templates.Instantiate(bookEffectPrefab, parent);
        if (b is not null)
        {
            b.LocalPosition = new Vector3(Random.Range(0, 250), Random.Range(-300, -100), 0);
            b.LocalScale *= 2;
            currentBook = b;
            var bk = b.GetComponent<book>();
            bk?.setBoss(this);
            if (bk is not null) StartRoutine(BookAppearEffect(bk));
        }
        yield return Wait.Seconds(d);
        if (BossKit.IsDead(this)) yield break;
        state = monsterState.move;
        myAnimation.SetAnimation(0, "move", true);
    }

    public IEnumerator BookAppearEffect(book b)
    {
        var n = b.Node;
        float t = 0;
        while (t < 0.5f)
        {
            if (!Node.Alive(n)) yield break;
            // Replaces the doubled scale set in CastSkill: the size runs from 1 to about 20 with
            // an overshoot. At 0.05 seconds the ease is 1.25 and the scale 24.75; at 0.25 seconds
            // they are about 1.016 and 20.3.
            float s = 1 + (20 - 1) * EaseOutElastic(t / 0.5f);
            n.LocalScale = new Vector3(s, s, s);
            yield return null;
            t += Time.DeltaTime;
        }
    }

    public static float EaseOutElastic(float t)
    {
        // Both ends are returned exactly; at 1 the formula itself would give about 1.0005.
        if (t == 0) return 0;
        if (t == 1) return 1;
        return MathF.Pow(2, -10 * t) * MathF.Sin((10 * t - 0.75f) * (2 * MathF.PI / 3)) + 1;
    }

    /// <summary>The book was tapped: the boss slot offers the answer.</summary>
    public void OnBookClicked()
    {
        // The book destroys itself after the tap, so Die need no longer look after it.
        currentBook = null;
        if (BossKit.IsDead(this)) return;
        manage.initBossSkill(5, this);
        if (!manage.isBossSkillMode) manage.switchSkill();
    }

    /// <summary>The boss slot's answer: the armour breaks.</summary>
    public void endSkill()
    {
        // Serves as both the effect's life and the armour's delay; without an effect name it stays
        // 0 and the armour falls with no wait.
        float t = 0;
        if (!string.IsNullOrEmpty(breakEffect))
        {
            t = 0.8f;
            BossKit.Fx(World, effectNode, breakEffect, BossKit.At(this), 1.5f, t);
        }
        StartRoutine(endSkillData(t));
    }

    public IEnumerator endSkillData(float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        armor = originalArmor;
        manage.removeBossCover();
        ReturnMarkers();
        skillTimer = Random.Range(10f, 15f);
        isSkillActive = false;
    }

    private void ReturnMarkers()
    {
        // Asks for the pool by the name CastSkill used. Clearing the list sends each marker back
        // once, even if Die and endSkillData both come here.
        int pool = gameNode.creatEffectPool(Marker);
        foreach (var m in weaknessEffects) gameNode.toEffectPool(m, pool);
        weaknessEffects.Clear();
    }

    public override void monsterAttack() => myAnimation.SetAnimation(0, "attack", false);

    public override void bossAttack()
    {
        if (state == monsterState.stop) return;
        BossKit.Melee(this, "bossFiveAttack", 0.2f);
    }

    public override void Die()
    {
        // The markers hang on the heroes, not on the boss, so they have to be taken back here.
        ReturnMarkers();
        if (currentBook is not null && Node.Alive(currentBook)) World.Destroy(currentBook);
        currentBook = null;
        BossKit.OnBossDeath(this);
    }
}

/// <summary>The skill book: it bobs where it fell until tapped, then hands the boss slot its answer.</summary>
public sealed class book : Component, IPointerClickHandler
{
    public Node? aim;
    public string bookBombEffect = BossTemplates.BookBurst;
    public bossFive? boss;
    public float moveSpeed = 5;
    public Vector2 startPosition;
    public bool isUp = true;
    private bool started;

    public void setBoss(bossFive b)
    {
        boss = b;
        aim ??= Node.Find(BossTemplates.FingerName);
        aim?.SetActive(World.FindComponent<manage>(BossNames.Manage)?.needHelp ?? true);
    }

    protected override void Update()
    {
        var p = Node.LocalPosition;
        // The middle height is read at the first update, once CastSkill has placed the book.
        if (!started)
        {
            started = true;
            startPosition = p.XY();
        }
        // The book turns 20 units above and below its start. At 5 units a second that is 4 seconds
        // up, then 8 down and 8 up; a turn may overshoot by one frame's step.
        float dy = moveSpeed * Time.DeltaTime;
        if (isUp)
        {
            p.Y += dy;
            if (p.Y >= startPosition.Y + 20) isUp = false;
        }
        else
        {
            p.Y -= dy;
            if (p.Y <= startPosition.Y - 20) isUp = true;
        }
        Node.LocalPosition = p;
    }

    public void OnPointerClick(PointerEvent e) => touchBook();

    public void touchBook()
    {
        var b = boss;
        if (b is null) return;
        // Let go first, so a second tap before the node is gone does nothing.
        boss = null;
        b.voice?.playBossAudio("bossEightTouch", 0.5f);
        b.OnBookClicked();
        BossKit.Fx(World, Node.Parent, bookBombEffect, Node.LocalPosition.XY() + new Vector2(0, 40), 1, 1);
        World.Destroy(Node);
    }
}
