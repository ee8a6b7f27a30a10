using System.Numerics;

namespace Bulwark.Bench;

/// <summary>
/// The floor the battle frame is measured against: the heavy stage's load written as plain struct
/// arrays with one uniform grid, no nodes, no components, no draw list. Sixty heroes search for the
/// nearest monster in reach and fire fans of five shots; monsters walk in from the right, lock on to
/// the nearest hero once past the line, close in and attack (melee hits or arrows); a shot hits up to
/// two monsters; hits leave effects and damage numbers that live as timers (a hit within a third of a
/// second of the last on the same target adds to that target's number, as the game's do). A monster that dies comes
/// back at the right edge, so the field holds the same count throughout.
/// Field units are the game's monster-field units (one per canvas pixel at the field's scale).
/// </summary>
public sealed class FloorSim
{
    private const float Dt = 1f / 60f;
    private const float Reach = 666.6667f, HeroSearchEvery = 0.2f, HeroAttackEvery = 0.9f, FanStep = 15f;
    private const int FanShots = 5, ShotPasses = 2;
    private const float ShotSpeed = 450f, ShotRadius = 15f, MonsterRadius = 30f;
    private const float LockLine = 600f, SpawnX = 800f, MonsterAttackEvery = 0.7f, MonsterShotSpeed = 600f;
    private const float EffectLife = 0.4f, NumberLife = 0.8f, NumberRise = 60f;
    private const float MonsterHP = 52000f, ShotHarm = 60f;
    // The grid over the monsters, rebuilt each frame by a counting sort.
    private const float Cell = 64f, GridX0 = -512f, GridY0 = -768f;
    private const int GridW = 28, GridH = 24;

    private struct Hero
    {
        public Vector2 Pos;
        public int Aim;
        public float SearchIn, AttackIn;
        public int HitsTaken;
    }

    private struct Monster
    {
        public Vector2 Pos;
        public float Speed, HP, AttackIn, AttackDis;
        public int Aim;
        public bool Archer, Locked, Attacking;
    }

    private struct Shot
    {
        public Vector2 Pos, Vel;
        public int Passes, LastHit, Target;
        public bool FromMonster;
    }

    private struct Timer
    {
        public Vector2 Pos;
        public float Age, Life;
        public int Kind, Owner;
        public int Total;
    }

    private const float MergeWindow = 0.3f, MergeKeep = 0.25f;
    // Per target (monsters first, then heroes): its number on show and when it last took a hit.
    private readonly int[] numberOf;
    private readonly float[] numberAt;
    private float now;

    private readonly Hero[] heroes;
    private readonly Monster[] monsters;
    private Shot[] shots = new Shot[4096];
    private int shotCount;
    private Timer[] effects = new Timer[4096];
    private int effectCount;
    private Timer[] numbers = new Timer[4096];
    private int numberCount;
    private readonly int[] cellStart = new int[GridW * GridH + 1];
    private readonly int[] cellOf;
    private readonly int[] sortedMonsters;
    private uint rng;

    public int Monsters => monsters.Length;
    public int Shots => shotCount;
    public int Effects => effectCount;
    public int Numbers => numberCount;
    public long Kills { get; private set; }

    public FloorSim(int monsterCount, int heroCount = 60, uint seed = 7)
    {
        rng = seed;
        heroes = new Hero[heroCount];
        // Fifteen modules of four on the board's three front columns, seven rows.
        for (int i = 0; i < heroCount; i++)
        {
            int module = i / 4, unit = i % 4;
            float mx = (module / 7) * -100f + 200f, my = (module % 7) * 100f - 300f;
            heroes[i].Pos = new Vector2(mx + (unit % 2 == 0 ? -25 : 25), my + (unit < 2 ? -30 : 20));
            heroes[i].Aim = -1;
            heroes[i].SearchIn = Next01() * HeroSearchEvery;
        }
        monsters = new Monster[monsterCount];
        numberOf = new int[monsterCount + heroCount];
        numberAt = new float[monsterCount + heroCount];
        Array.Fill(numberOf, -1);
        cellOf = new int[monsterCount];
        sortedMonsters = new int[monsterCount];
        for (int i = 0; i < monsterCount; i++) SpawnMonster(i, SpawnX + Next01() * 400f);
    }

    private float Next01()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }

    private void SpawnMonster(int i, float x)
    {
        ref var m = ref monsters[i];
        float kind = Next01();
        m.Archer = kind >= 0.7f && kind < 0.9f;
        m.Speed = kind < 0.4f ? 50 : kind < 0.7f ? 60 : kind < 0.9f ? 50 : 40;
        m.HP = MonsterHP;
        m.AttackDis = (m.Archer ? 300f : 80f) / 0.75f;
        m.Pos = new Vector2(x, Next01() * 600f - 300f);
        m.Aim = -1;
        m.Locked = m.Attacking = false;
        m.AttackIn = MonsterAttackEvery;
    }

    public void Step(int frames)
    {
        for (int f = 0; f < frames; f++) Step();
    }

    public void Step()
    {
        now += Dt;
        BuildGrid();
        StepHeroes();
        StepMonsters();
        StepShots();
        StepTimers(effects, ref effectCount);
        StepNumbers();
    }

    /// <summary>A hit's number: added to the target's number when it took a hit just before, else a new one.</summary>
    private void Number(int owner, Vector2 pos, int amount)
    {
        int i = numberOf[owner];
        if (i >= 0 && now - numberAt[owner] <= MergeWindow)
        {
            ref var n = ref numbers[i];
            n.Total += amount;
            n.Age = MathF.Min(n.Age, n.Life * MergeKeep);
        }
        else if (numberCount < numbers.Length)
        {
            numberOf[owner] = numberCount;
            numbers[numberCount++] = new Timer { Pos = pos, Life = NumberLife, Owner = owner, Total = amount };
        }
        numberAt[owner] = now;
    }

    private void StepNumbers()
    {
        for (int i = numberCount - 1; i >= 0; i--)
        {
            ref var e = ref numbers[i];
            e.Age += Dt;
            e.Pos.Y += NumberRise * Dt / e.Life;
            if (e.Age < e.Life) continue;
            numberOf[e.Owner] = -1;
            int last = --numberCount;
            if (i == last) continue;
            numbers[i] = numbers[last];
            numberOf[numbers[i].Owner] = i;
        }
    }

    private void BuildGrid()
    {
        Array.Clear(cellStart);
        for (int i = 0; i < monsters.Length; i++)
        {
            int c = CellOf(monsters[i].Pos);
            cellOf[i] = c;
            cellStart[c]++;
        }
        int end = 0;
        for (int c = 0; c < GridW * GridH; c++) { end += cellStart[c]; cellStart[c] = end; }
        cellStart[GridW * GridH] = end;
        for (int i = monsters.Length - 1; i >= 0; i--) sortedMonsters[--cellStart[cellOf[i]]] = i;
    }

    private static int CellOf(Vector2 p)
    {
        int cx = Math.Clamp((int)((p.X - GridX0) / Cell), 0, GridW - 1);
        int cy = Math.Clamp((int)((p.Y - GridY0) / Cell), 0, GridH - 1);
        return cy * GridW + cx;
    }

    private void StepHeroes()
    {
        for (int h = 0; h < heroes.Length; h++)
        {
            ref var hero = ref heroes[h];
            if (hero.Aim < 0)
            {
                hero.SearchIn -= Dt;
                if (hero.SearchIn > 0) continue;
                hero.SearchIn = HeroSearchEvery;
                // The nearest monster in reach, over the dense array.
                int best = -1;
                float bestD = Reach * Reach;
                for (int i = 0; i < monsters.Length; i++)
                {
                    float d = Vector2.DistanceSquared(monsters[i].Pos, hero.Pos);
                    if (d < bestD) { bestD = d; best = i; }
                }
                if (best < 0) continue;
                hero.Aim = best;
                hero.AttackIn = 0;
            }
            hero.AttackIn -= Dt;
            if (hero.AttackIn > 0) continue;
            ref var aim = ref monsters[hero.Aim];
            if (Vector2.DistanceSquared(aim.Pos, hero.Pos) > Reach * Reach) { hero.Aim = -1; continue; }
            hero.AttackIn = HeroAttackEvery;
            AddTimer(effects, ref effectCount, hero.Pos, EffectLife, 0);
            var dir = Vector2.Normalize(aim.Pos - hero.Pos);
            for (int k = 1; k <= FanShots; k++)
            {
                int s = k % 2 == 0 ? 1 : -1;
                float a = s * (k / 2) * FanStep * MathF.PI / 180f;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                var v = new Vector2(dir.X * c - dir.Y * sn, dir.X * sn + dir.Y * c) * ShotSpeed;
                AddShot(hero.Pos, v, ShotPasses, -1, false);
            }
        }
    }

    private void StepMonsters()
    {
        for (int i = 0; i < monsters.Length; i++)
        {
            ref var m = ref monsters[i];
            if (!m.Locked)
            {
                m.Pos.X -= m.Speed * Dt;
                if (m.Pos.X >= LockLine) continue;
                int best = 0;
                float bestD = float.MaxValue;
                for (int h = 0; h < heroes.Length; h++)
                {
                    float d = Vector2.DistanceSquared(heroes[h].Pos, m.Pos);
                    if (d < bestD) { bestD = d; best = h; }
                }
                m.Aim = best;
                m.Locked = true;
            }
            ref var hero = ref heroes[m.Aim];
            if (!m.Attacking)
            {
                var to = hero.Pos - m.Pos;
                float len = to.Length();
                if (len < m.AttackDis) { m.Attacking = true; m.AttackIn = MonsterAttackEvery; continue; }
                m.Pos += to / len * MathF.Min(m.Speed * Dt, len);
                continue;
            }
            m.AttackIn -= Dt;
            if (m.AttackIn > 0) continue;
            m.AttackIn = MonsterAttackEvery;
            if (m.Archer)
            {
                var v = Vector2.Normalize(hero.Pos - m.Pos) * MonsterShotSpeed;
                AddShot(m.Pos, v, 1, -1, true, m.Aim);
            }
            else
            {
                AddTimer(effects, ref effectCount, hero.Pos, EffectLife, 1);
                Number(monsters.Length + m.Aim, hero.Pos, 40);
                hero.HitsTaken++;
            }
        }
    }

    private void StepShots()
    {
        for (int s = shotCount - 1; s >= 0; s--)
        {
            ref var shot = ref shots[s];
            shot.Pos += shot.Vel * Dt;
            bool gone = shot.Pos.X > 1100 || shot.Pos.X < -500 || MathF.Abs(shot.Pos.Y) > 750;
            if (!gone && shot.FromMonster)
            {
                ref var hero = ref heroes[shot.Target];
                if (Vector2.DistanceSquared(hero.Pos, shot.Pos) < 30 * 30)
                {
                    AddTimer(effects, ref effectCount, hero.Pos, EffectLife, 2);
                    Number(monsters.Length + shot.Target, hero.Pos, 40);
                    hero.HitsTaken++;
                    gone = true;
                }
            }
            else if (!gone) gone = HitMonsters(ref shot);
            if (gone) shots[s] = shots[--shotCount];
        }
    }

    /// <summary>Tests the shot against the monsters in the 3 x 3 cells around it; true when its passes are used up.</summary>
    private bool HitMonsters(ref Shot shot)
    {
        int c = CellOf(shot.Pos);
        int cx = c % GridW, cy = c / GridW;
        float r = ShotRadius + MonsterRadius;
        for (int y = Math.Max(0, cy - 1); y <= Math.Min(GridH - 1, cy + 1); y++)
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(GridW - 1, cx + 1); x++)
            {
                int cell = y * GridW + x;
                for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                {
                    int i = sortedMonsters[k];
                    if (i == shot.LastHit) continue;
                    ref var m = ref monsters[i];
                    var d = m.Pos - shot.Pos;
                    if (MathF.Abs(d.X) >= r || MathF.Abs(d.Y) >= r) continue;
                    shot.LastHit = i;
                    m.HP -= ShotHarm;
                    AddTimer(effects, ref effectCount, m.Pos, EffectLife, 3);
                    Number(i, m.Pos, (int)ShotHarm);
                    if (m.HP <= 0) { Kills++; SpawnMonster(i, SpawnX); }
                    if (--shot.Passes <= 0) return true;
                }
            }
        return false;
    }

    private void AddShot(Vector2 pos, Vector2 vel, int passes, int lastHit, bool fromMonster, int target = -1)
    {
        if (shotCount == shots.Length) Array.Resize(ref shots, shots.Length * 2);
        shots[shotCount++] = new Shot { Pos = pos, Vel = vel, Passes = passes, LastHit = lastHit, FromMonster = fromMonster, Target = target };
    }

    private static void AddTimer(Timer[] into, ref int count, Vector2 pos, float life, int kind)
    {
        // Full arrays drop the oldest kind of work instead of growing: the floor must not allocate.
        if (count == into.Length) return;
        into[count++] = new Timer { Pos = pos, Life = life, Kind = kind };
    }

    private static void StepTimers(Timer[] t, ref int count)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            ref var e = ref t[i];
            e.Age += Dt;
            e.Pos.Y += NumberRise * Dt / e.Life;
            if (e.Age >= e.Life) t[i] = t[--count];
        }
    }
}
