using System.Globalization;
using Bulwark.AutoPlay;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Bosses;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;

namespace Bulwark.Proof;

/// <summary>
/// Each boss wave played headless from a real stage that has that boss (boss N comes back every ten
/// stages: chapter K meets it at stage 10(K-1)+N), with the team a player has there: one session
/// plays the stages before it as the balance run does (the bot, the hub visits spending like a
/// player), and at that stage's battle button the store is copied into two fresh sessions, one where
/// the bot answers the boss's mechanic and one where it ignores it. Every wave of the stage is
/// measured too, so each run says whether its boss wave was the stage's peak.
/// </summary>
public static class BossRuns
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>One normal wave of the stage: its number, its fighting seconds and the heroes it cost.</summary>
    public readonly record struct Wave(int Number, double Seconds, int HeroesLost);

    public sealed record Run(int Boss, int Stage, bool Answered, bool Won, double Seconds, int HeroesLost, int Answers, bool Stalled, int Errors, bool Frozen = false, bool OutOfReach = false)
    {
        /// <summary>The stage's normal waves as this run played them (the boss wave left out).</summary>
        public IReadOnlyList<Wave> Waves { get; init; } = Array.Empty<Wave>();

        /// <summary>The normal wave that cost the most heroes (the longer one of a tie), if one was played.</summary>
        public Wave? Hardest => Waves.Count == 0 ? null : Waves.OrderByDescending(w => w.HeroesLost).ThenByDescending(w => w.Seconds).First();

        /// <summary>
        /// Whether the boss wave sits where it should among the stage's waves: ignored, it is the
        /// hardest (lost, or costing more heroes than any normal wave); answered, it is won and costs
        /// no more heroes than the hardest normal wave.
        /// </summary>
        public bool Peak
        {
            get
            {
                int normal = Hardest?.HeroesLost ?? 0;
                return Answered ? Won && HeroesLost <= normal : !Won || HeroesLost > normal;
            }
        }

        public string Line => string.Create(Inv, $"boss {Boss} {(Answered ? "answered" : "ignored")} {(Won ? "won" : "lost")} {Seconds:0.0} heroes-lost {HeroesLost} answers {Answers}{(Frozen ? " (team frozen)" : "")}{(OutOfReach ? " (boss out of reach)" : "")}");

        /// <summary>The stage, its hardest normal wave beside the boss wave, and whether the boss wave was its peak.</summary>
        public string PeakLine => Hardest is { } h
            ? string.Create(Inv, $"  stage {Stage}: hardest normal wave {h.Number} heroes-lost {h.HeroesLost} in {h.Seconds:0.0} s; boss wave {(Answered ? (Peak ? "no harder" : "HARDER") : (Peak ? "the peak" : "NOT the peak"))}")
            : string.Create(Inv, $"  stage {Stage}: no normal wave played");
    }

    /// <summary>
    /// Every living hero held in ice this long counts as a lost wave: nothing but the taps the run
    /// refuses can let one act again, and the boss only grinds the rest down.
    /// </summary>
    public const int FrozenSeconds = 120;

    /// <summary>Frames between the trace's lines on a boss wave.</summary>
    private const int TraceFrames = 600;

    /// <summary>
    /// A battle (or a boss wave) still going after this many game seconds has stalled. A team left in
    /// ice dies slowly, so a boss wave gets half an hour.
    /// </summary>
    public const int StallSeconds = 60 * 60, BossStallSeconds = 30 * 60;

    /// <summary>The first stage whose boss wave brings boss <paramref name="n"/>.</summary>
    public static int StageOf(ConfigTables t, int n) => StageOf(t, n, 1);

    /// <summary>
    /// The stage where chapter <paramref name="chapter"/> meets boss <paramref name="n"/>: the
    /// chapter's stage with that boss wave, counting ten stages a chapter; -1 when there is none.
    /// </summary>
    public static int StageOf(ConfigTables t, int n, int chapter)
    {
        string file = "boss" + n.ToString(Inv);
        int first = 10 * (chapter - 1) + 1, last = 10 * chapter;
        foreach (var r in t.refresh)
            if (r.stage >= first && r.stage <= last && r.isbigBoss == 1 && r.boss1 >= 0 && r.boss1 < t.monster.Length && t.monster[r.boss1].fileName == file) return r.stage;
        return -1;
    }

    /// <summary>The chapters the proof fights each boss in unless told otherwise: the first, and the third, where the team has its skills.</summary>
    public static readonly int[] DefaultChapters = { 1, 3 };

    public static int RunAll(int? onlyBoss, int seed, TextWriter output, bool trace = false, IReadOnlyList<int>? chapters = null)
    {
        var tables = GameSession.Tables();
        var bosses = onlyBoss is { } b ? new[] { b } : new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
        chapters ??= DefaultChapters;
        var targets = chapters.SelectMany(k => bosses.Select(n => (Boss: n, Stage: StageOf(tables, n, k)))).Where(x => x.Stage > 0).OrderBy(x => x.Stage).ToList();
        foreach (var k in chapters)
            foreach (var n in bosses)
                if (StageOf(tables, n, k) < 0) output.WriteLine(string.Create(Inv, $"chapter {k} has no stage with boss {n}"));
        var runs = new List<Run>();
        using (var s = new GameSession(null, seed))
        {
            // The lines an error comes with stay to be shown, however long the run before it.
            s.Log.TailCapacity = 200_000;
            var bot = new AutoPlayer();
            var hub = new Progression();
            var w = s.World;
            s.Boot();
            var data = w.FindComponent<data>("data")!;
            int next = 0;
            long budget = 60L * 60 * 60 * 8 * Math.Max(1, targets.Count == 0 ? 1 : targets[^1].Stage);
            for (long f = 0; f < budget && next < targets.Count; f++)
            {
                var (boss, stage) = targets[next];
                // The first start goes straight into stage 1; later stages start at the hub's battle button.
                bool atStart = stage == 1 && f == 0;
                bool atButton = w.ActiveSceneName == SceneFlow.Main && data.GetStage() == stage && hub.Tick(w) && !bot.Busy;
                if (atStart || atButton)
                {
                    s.Prefs.Save();
                    var store = s.Prefs is MemoryPrefs mp ? new Dictionary<string, PrefValue>(mp.Committed) : new Dictionary<string, PrefValue>();
                    if (atStart) store.Clear();
                    // Past the first battle's lesson: a start opens the hub, not a first battle of stage 1.
                    else if (!store.TryGetValue(Bulwark.Game.Data.help.HelpKey, out var hk) || hk.Int == 0) store[Bulwark.Game.Data.help.HelpKey] = PrefValue.OfInt(99);
                    foreach (bool answer in new[] { true, false })
                    {
                        var r = PlayBoss(boss, stage, answer, store, seed, trace ? output.WriteLine : null);
                        runs.Add(r);
                        output.WriteLine(r.Line + (r.Stalled ? " (stalled)" : "") + (r.Errors > 0 ? string.Create(Inv, $" ({r.Errors} errors)") : ""));
                        output.WriteLine(r.PeakLine);
                        output.Flush();
                    }
                    next++;
                    if (next >= targets.Count) break;
                }
                if (hub.Tick(w)) bot.Tick(w);
                s.Step();
            }
            // The session that only brings the team to each stage reports its errors but does not fail the
            // proof: what is measured (and must stay clean) is the boss runs.
            if (s.Log.ErrorCount > 0)
            {
                output.WriteLine(string.Create(Inv, $"note: the session that played up to the boss stages logged {s.Log.ErrorCount} errors:"));
                foreach (var l in s.Log.Lines().Where(l => l.StartsWith("E ", StringComparison.Ordinal)).Distinct().TakeLast(5)) output.WriteLine("  " + l);
            }
            if (next < targets.Count) output.WriteLine(string.Create(Inv, $"the team never reached stage {targets[next].Stage}"));
            if (next < targets.Count) return 1;
        }
        foreach (var k in chapters)
        {
            var inChapter = runs.Where(r => (r.Stage - 1) / 10 + 1 == k).ToList();
            if (inChapter.Count == 0) continue;
            var ans = inChapter.Where(r => r.Answered).ToList();
            var ign = inChapter.Where(r => !r.Answered).ToList();
            output.WriteLine(string.Create(Inv,
                $"chapter {k}: answered won {ans.Count(r => r.Won)}/{ans.Count}, no harder than the stage's hardest normal wave {ans.Count(r => r.Peak)}/{ans.Count}; ignored punished (lost or more heroes than answered) {ign.Count(r => Punished(r, ans))}/{ign.Count}, the stage's peak {ign.Count(r => r.Peak)}/{ign.Count}"));
        }
        int errors = runs.Sum(r => r.Errors);
        return errors == 0 && runs.All(r => !r.Stalled) ? 0 : 1;
    }

    /// <summary>An ignored run costs the player: its wave lost, or more heroes lost than the answered run of the same boss and stage.</summary>
    public static bool Punished(Run ignored, IEnumerable<Run> answered)
    {
        var a = answered.FirstOrDefault(r => r.Boss == ignored.Boss && r.Stage == ignored.Stage);
        if (a is null) return !ignored.Won;
        return (!ignored.Won && a.Won) || (ignored.Won == a.Won && ignored.HeroesLost > a.HeroesLost);
    }

    /// <summary>What the boss's mechanic has done so far, for the trace.</summary>
    private static string Mechanic(monsterControl b) => b switch
    {
        bossSeven s => string.Create(Inv, $" gales full {s.FullGales} calmed {s.CalmedGales} through {s.successCount}"),
        bossEight e => string.Create(Inv, $" circles broken {e.BrokenCircles} full {e.FullCircles}"),
        bossNine n => string.Create(Inv, $" storms {n.Storms} landings {n.Landings}"),
        BossTen t => string.Create(Inv, $" nights {t.Nights} dawns {t.Dawns}"),
        bossFive f => string.Create(Inv, $" armoured {f.isSkillActive}"),
        bossTwo two => string.Create(Inv, $" shield {(two.isShieldActive ? "up" : "down")} speed {two.attackSpeed:0.0} guards {Guards(two)}"),
        boxSix six => string.Create(Inv, $" shield {(six.isShieldActive ? "up" : "down")} {six.shieldHP:0}/{six.ShieldMax:0} breaks {six.Breaks} summoned {six.Summoned} field {six.Node.Parent?.ChildCount ?? 0}"),
        _ => "",
    };

    /// <summary>The second boss's soldiers still standing, with their hit points.</summary>
    private static string Guards(bossTwo two)
    {
        var field = two.Node.Parent;
        if (field is null) return "-";
        var hp = new List<string>();
        for (int i = 0; i < field.ChildCount; i++)
            if (field.GetChild(i).GetComponent<monsterControl>() is { monsterInfo.id: bossTwo.SoldierRecord } g && g.HP > 0) hp.Add(g.HP.ToString(Inv) + "/" + g.maxHP.ToString(Inv));
        return hp.Count == 0 ? "none" : string.Join(",", hp);
    }

    /// <summary>
    /// A boss nothing can hurt until its mechanic is answered: the ninth in the air, the tenth in a
    /// night that only seeds end.
    /// </summary>
    private static bool BossOutOfReach(World w)
    {
        var boss = w.FindComponent<refreshMonster>("refreshMonster")?.bigBoss;
        return boss?.GetComponent<bossNine>() is { Airborne: true } || boss?.GetComponent<BossTen>() is { IsNight: true };
    }

    /// <summary>One battle of <paramref name="stage"/> on a copy of the store; its boss wave is measured.</summary>
    public static Run PlayBoss(int boss, int stage, bool answer, IReadOnlyDictionary<string, PrefValue> store, int seed, Action<string>? trace = null)
    {
        using var s = new GameSession(null, seed, prefs: new MemoryPrefs(store));
        var bot = new AutoPlayer { AnswerBosses = answer, TakeRevival = false, BattleLimit = 1 };
        var w = s.World;
        s.Boot();
        long frames = 0, bossFrames = 0;
        bool inBoss = false, stalled = false, won = false;
        int aliveAtBoss = 0, answersAtBoss = 0, lost = 0, frozenFrames = 0;
        // The normal waves: each one's fighting frames and the heroes that fell in it.
        var waves = new List<Wave>();
        int waveNumber = 0, waveLost = 0, livingBefore = -1;
        long waveFrames = 0;
        for (; frames < StallSeconds * 60L; frames++)
        {
            bot.Tick(w);
            s.Step();
            if (w.ActiveSceneName != SceneFlow.Battle) { if (bot.BattlesStarted > 0 && frames > 600 && inBoss) break; continue; }
            var m = w.FindComponent<manage>("manage");
            var b = w.FindComponent<gameReady>("gameReady");
            var bc = w.FindComponent<bossControl>(bossControl.NodeName);
            if (m is null || b is null || bc is null) continue;
            if (!inBoss && b.IsFighting)
            {
                if (m.wave != waveNumber)
                {
                    if (waveNumber > 0) waves.Add(new Wave(waveNumber, waveFrames / 60.0, waveLost));
                    waveNumber = m.wave;
                    waveFrames = 0;
                    waveLost = 0;
                    livingBefore = -1;
                }
                waveFrames++;
                // Heroes only leave the field in a fight by falling; those placed or merged between waves do not count.
                int living = Living(b);
                if (livingBefore >= 0 && living < livingBefore) waveLost += livingBefore - living;
                livingBefore = living;
            }
            else livingBefore = -1;
            if (!inBoss && bc.IsShowing)
            {
                if (m.stage != stage) throw new InvalidOperationException(string.Create(Inv, $"the run for boss {boss} played stage {m.stage}, not {stage}"));
                inBoss = true;
                // The boss comes with the stage's last wave, which is measured as the boss wave.
                aliveAtBoss = Living(b);
                answersAtBoss = bot.BossAnswers;
            }
            if (inBoss && ++bossFrames > BossStallSeconds * 60L)
            {
                stalled = true;
                lost = aliveAtBoss - Living(b);
                break;
            }
            if (inBoss && bossFrames % TraceFrames == 0 && trace is not null && w.FindComponent<refreshMonster>("refreshMonster")?.bigBoss?.GetComponent<monsterControl>() is { } bb)
            {
                var g = w.FindComponent<game>("game")!;
                trace(string.Create(Inv, $"  {boss} {(answer ? "answered" : "ignored")} t {bossFrames / 60}: boss {bb.state} hp {bb.HP}/{bb.maxHP} at {bb.Node.LocalPosition.X:0},{bb.Node.LocalPosition.Y:0} aim {bb.myAimId} hadAim {bb.hadAim} harm {bb.myHarm} anim {bb.myAnimation.CurrentName}{Mechanic(bb)}; energy {m.skillEnergy}/{m.maxSkillEnergy} casts {bot.Casts}; heroes {string.Join(" ", g.role.Select(r => r.GetComponent<roleControl>()!).Select(rc => rc.state + ":" + rc.HP))}"));
            }
            if (inBoss && !answer)
            {
                // A boss left out of reach cannot be hurt, so the wave cannot be won: as lost as a frozen team.
                frozenFrames = AllFrozen(b) || BossOutOfReach(w) ? frozenFrames + 1 : 0;
                if (frozenFrames > FrozenSeconds * 60)
                    return new Run(boss, stage, answer, false, bossFrames / 60.0, aliveAtBoss - Living(b), bot.BossAnswers - answersAtBoss, false, s.Log.ErrorCount, Frozen: AllFrozen(b), OutOfReach: BossOutOfReach(w)) { Waves = waves };
            }
            bool win = m.winAnimation?.Node.ActiveSelf == true, lose = m.loseAnimation?.Node.ActiveSelf == true || m.reliveNode?.ActiveSelf == true;
            if (!win && !lose) continue;
            if (!inBoss)
            {
                // Lost before the boss came: the team was not up to the stage.
                lost = Count(b);
                return new Run(boss, stage, answer, false, 0, lost, 0, false, s.Log.ErrorCount) { Waves = waves };
            }
            won = win;
            lost = aliveAtBoss - Living(b);
            break;
        }
        if (frames >= StallSeconds * 60L) stalled = true;
        return new Run(boss, stage, answer, won, bossFrames / 60.0, lost, bot.BossAnswers - answersAtBoss, stalled, s.Log.ErrorCount) { Waves = waves };
    }

    private static int Living(gameReady b) => Heroes(b, true);

    private static bool AllFrozen(gameReady b)
    {
        int live = 0;
        for (int i = 0; i < b.roleNode.ChildCount; i++)
            if (b.roleNode.GetChild(i).GetComponent<roleMoudle>() is { } rm)
                for (int k = 0; k < rm.roleNode.ChildCount; k++)
                    if (rm.roleNode.GetChild(k).GetComponent<roleControl>() is { } rc && rc.isLive())
                    {
                        if (rc.state != roleState.frozen) return false;
                        live++;
                    }
        return live > 0;
    }
    private static int Count(gameReady b) => Heroes(b, false);

    private static int Heroes(gameReady b, bool livingOnly)
    {
        int n = 0;
        for (int i = 0; i < b.roleNode.ChildCount; i++)
            if (b.roleNode.GetChild(i).GetComponent<roleMoudle>() is { } rm)
                for (int k = 0; k < rm.roleNode.ChildCount; k++)
                    if (rm.roleNode.GetChild(k).GetComponent<roleControl>() is { } rc && (!livingOnly || rc.isLive())) n++;
        return n;
    }
}
