using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Data;

namespace Bulwark.Game.Presentation.Demo;

/// <summary>Which three heroes a rotation shows: a level list and positions in it.</summary>
public readonly record struct HeroPick(int Level, int A, int B, int C)
{
    public static readonly HeroPick None = new(-1, -1, -1, -1);

    public bool Any => A >= 0;

    /// <summary>The positions picked, in spawn order (A, B, C), leaving out those a short list lacks.</summary>
    public int Count => A < 0 ? 0 : B < 0 ? 1 : C < 0 ? 2 : 3;

    public int this[int slot] => slot switch { 0 => A, 1 => B, 2 => C, _ => -1 };
}

/// <summary>
/// The lobby demo battle's rules: its timings, who is shown, where units start and how big they
/// are, and the walk. The simulator holds the scene and calls these.
/// </summary>
public static class DemoRules
{
    /// <summary>Seed of the demo's own random source (mixed with the world's seed where it has one).</summary>
    public const int Seed = 0x5EED;

    public static int SeedFor(int worldSeed) => worldSeed ^ Seed;

    /// <summary>Seconds between hero rotations.</summary>
    public const float RefreshInterval = 12f;
    /// <summary>Seconds from the monsters' arrival to the big boss's.</summary>
    public const float BossInterval = 10f;
    /// <summary>A reset waits this long (the old units fading) before the new ones come.</summary>
    public const float ResetWait = 1.5f;
    /// <summary>A rotation waits this long after the old heroes begin to fade.</summary>
    public const float RotationWait = 1.5f;
    public const float FadeTime = 1f;
    /// <summary>Units being cleared leave their list this long after their fade began.</summary>
    public const float ListClearDelay = 1.2f;
    public const float WalkSpeed = 50f;
    public const float ArriveDistance = 1f;
    /// <summary>A hero that has arrived speaks after a random wait up to this.</summary>
    public const float VoiceDelayMax = 0.5f;
    /// <summary>Heroes attack at half their animation speed in the demo.</summary>
    public const float AttackAnimationSpeed = 0.5f;
    public const float SoundVolume = 0.3f;
    public const float VoiceVolume = 0.2f;
    /// <summary>Effect size factor of the demo's projectiles and hits.</summary>
    public const float EffectScale = 2f;

    // The boss sequence: the monsters leave, the boss stands, the heroes turn on it, the ground shakes.
    public const float BossMonstersLeave = 1.5f, BossHeroesTurn = 1.5f, BossShakeAfter = 2f;
    // The boss's loop: stand, roar ("appear"), stand.
    public const float BossLoopPause = 3f, BossAppearPad = 0.01f;

    /// <summary>Level lists a rotation may pick from: those with room for three heroes.</summary>
    public const int FullList = 3;
    public const int Levels = 5;

    // Draw orders inside the demo: hero A in the middle, B behind, C in front; likewise the monsters and the boss.
    public const int OrderA = 2, OrderB = 1, OrderC = 3, OrderMonster0 = 1, OrderMonster1 = 3, OrderBoss = 2;
    public const int EffectOrder = 1000;
    /// <summary>A hit of the second attack type sorts by its height: lower on the field is nearer.</summary>
    public static int HeightOrder(float localY) => 500 - (int)localY;

    // Where units begin their walk, relative to their spawn point.
    public static readonly Vector3 HeroWalkFrom = new(-50, 0, 0);
    public static readonly Vector3 MonsterWalkFrom = new(150, 0, 0);
    public static readonly Vector3 BossWalkFrom = new(60, 0, 0);

    /// <summary>Canvas pixels per template unit of a hero at the demo's size before the demo's shrink.</summary>
    public const float HeroUnit = 120f;
    /// <summary>The monsters' battle size brought into the frame (their templates are sized for the battle field).</summary>
    public const float MonsterUnit = 0.52f;

    /// <summary>A hero's scale in the demo: its own x scale over 1.5, in the demo's units.</summary>
    public static Vector3 HeroScale(float templateScaleX)
    {
        float s = MathF.Abs(templateScaleX) * HeroUnit / 1.5f;
        return new Vector3(s, s, 1);
    }

    /// <summary>A monster's scale: 1.5 times its own, facing left.</summary>
    public static Vector3 MonsterScale(float templateScaleX)
    {
        float s = 1.5f * MathF.Abs(templateScaleX) * MonsterUnit;
        return new Vector3(-s, s, 1);
    }

    public static Vector3 HeroStart(bool hasMove) => hasMove ? HeroWalkFrom : Vector3.Zero;

    public static Vector3 MonsterStart(bool isBoss) => isBoss ? BossWalkFrom : MonsterWalkFrom;

    /// <summary>One frame of the walk toward the target; true once within the arrival distance.</summary>
    public static bool Walk(ref Vector3 position, Vector3 target, float dt)
    {
        var d = target - position;
        float len = d.Length();
        float step = WalkSpeed * dt;
        if (len <= step) position = target;
        else position += d / len * step;
        return Vector3.Distance(position, target) < ArriveDistance;
    }

    /// <summary>Adds the frame to a timer; true (and the timer back at 0) when it reaches the interval.</summary>
    public static bool Tick(ref float timer, float dt, float interval)
    {
        timer += dt;
        if (timer < interval) return false;
        timer = 0;
        return true;
    }

    /// <summary>
    /// The hero ids of the team's modules by level: list L holds, for each of the team's eight cards
    /// (leader first, locked members too), every module row of that card's module name at level L + 1,
    /// in table order, adding its heroes that are 0 or more.
    /// </summary>
    public static List<int>[] TeamMembers(heroTeam team, IReadOnlyList<heroCard> cards, IReadOnlyList<heroMoudle> moudles)
    {
        var lists = new List<int>[Levels];
        for (int l = 0; l < Levels; l++) lists[l] = new List<int>();
        int[] members = [team.leaderId, team.memberId1, team.memberId2, team.memberId3, team.memberId4, team.memberId5, team.memberId6, team.memberId7];
        for (int l = 0; l < Levels; l++)
        {
            foreach (int cardId in members)
            {
                // A card id the table lacks adds nothing rather than stopping the hub.
                if (cardId < 0 || cardId >= cards.Count) continue;
                string name = cards[cardId].moudleName;
                foreach (var m in moudles)
                {
                    if (m.moudleName != name || m.moudleLevel != l + 1) continue;
                    foreach (int h in new[] { m.hero1, m.hero2, m.hero3, m.hero4 })
                        if (h >= 0) lists[l].Add(h);
                }
            }
        }
        return lists;
    }

    /// <summary>
    /// The stage's two monsters and, when its layout has a big-boss wave whose boss is set, the boss
    /// (third). A stage without a wave record shows no monsters.
    /// </summary>
    public static List<int> MonsterIds(refresh? selected, IReadOnlyList<refresh> all)
    {
        var ids = new List<int>();
        if (selected is null) return ids;
        ids.Add(selected.monster1);
        ids.Add(selected.monster2);
        foreach (var r in all)
        {
            if (r.stage != selected.stage || r.isbigBoss != 1) continue;
            if (r.boss1 > 0) ids.Add(r.boss1);
            break;
        }
        return ids;
    }

    /// <summary>
    /// Picks a level list and three different positions in it: entry 0, then two different entries
    /// from position 1 on. Only lists with room for three are picked from; when none has, a list with
    /// heroes shows as many as it has.
    /// </summary>
    public static HeroPick PickHeroes(IReadOnlyList<List<int>> lists, GameRandom random)
    {
        Span<int> candidates = stackalloc int[Levels];
        int n = 0;
        for (int l = 0; l < lists.Count && l < Levels; l++) if (lists[l].Count >= FullList) candidates[n++] = l;
        if (n == 0)
            for (int l = 0; l < lists.Count && l < Levels; l++) if (lists[l].Count > 0) candidates[n++] = l;
        if (n == 0) return HeroPick.None;
        int level = candidates[random.Range(0, n)];
        int count = lists[level].Count;
        if (count == 1) return new HeroPick(level, 0, -1, -1);
        if (count == 2) return new HeroPick(level, 0, 1, -1);
        int b = random.Range(1, count);
        // The second pick skips the first, so the two always differ without a retry loop.
        int c = random.Range(1, count - 1);
        if (c >= b) c++;
        return new HeroPick(level, 0, b, c);
    }
}
