using System.Globalization;
using System.Text;
using Bulwark.AutoPlay;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Scenes;

namespace Bulwark.Proof;

/// <summary>
/// The difficulty curve: the autoplayer plays stage after stage from a fresh game, retrying a lost
/// stage as a player would, and every battle's waves reached, time and heroes lost are recorded.
/// Between battles <see cref="Progression"/> spends the rewards in the hub before the bot may press
/// the battle button; each row also keeps what the team fought with (level, talents, attack, hit points).
/// </summary>
public static class Balance
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// One stage's last attempt. Gold and diamonds are what the battle's end left; the "left" columns are
    /// what the hub visit before the battle left unspent, the "earned" ones what came in since the
    /// previous battle began (battle rewards, chests, ladders), and buys the visit's purchases
    /// (goods, composes, item and team levels, talents).
    /// </summary>
    public sealed record Row(int Stage, int Attempts, bool Won, int Wave, int MaxWave, double Seconds, int HeroLosses, int Gold, int Diamonds,
        int TeamLevel = 0, int Talents = 0, int Attack = 0, int HP = 0, int Stalls = 0,
        int LeftGold = 0, int LeftDiamonds = 0, int LeftFragments = 0, int EarnedGold = 0, int EarnedDiamonds = 0, int EarnedFragments = 0, int Buys = 0);

    private const string CsvHeader = "stage,attempts,won,wave,maxWave,seconds,heroLosses,gold,diamonds,teamLevel,talents,attack,hp,stalls,"
        + "leftGold,leftDiamonds,leftFragments,earnedGold,earnedDiamonds,earnedFragments,buys";

    /// <summary>
    /// A battle still going after this many game seconds has stopped moving (the longest real ones
    /// take under a quarter of it): it is given up through the pause menu, as a player would, and
    /// counts as a lost attempt.
    /// </summary>
    public const int StallSeconds = 60 * 60;

    /// <summary>The hour a player's day of play begins.</summary>
    public const int MorningHour = 9;

    /// <summary>What a run took besides its rows.</summary>
    public sealed class RunStats
    {
        /// <summary>Game days played: a day ends when the energy no longer covers a battle.</summary>
        public int Days { get; set; } = 1;
    }

    public static long NextMorning(long ticks) => new DateTime(ticks).Date.AddDays(1).AddHours(MorningHour).Ticks;

    public static List<Row> Play(int stages, int seed, int maxAttempts, Action<string>? progress = null, bool trace = false, Action<List<Row>>? rowAdded = null,
        bool spend = true, bool badBoard = false, bool days = true, RunStats? stats = null)
    {
        stats ??= new RunStats();
        using var s = new GameSession(null, seed);
        // The autoplayer places what it wants itself.
        GameOptions.Of(s.World).AutoPlace = false;
        // The careless player places offers where they fit and leaves the floor as it is.
        var bot = new AutoPlayer { Merge = !badBoard, AddFloor = !badBoard };
        var hub = spend ? new Progression() : null;
        var w = s.World;
        s.Boot();
        var data = w.FindComponent<data>("data")!;
        var rows = new List<Row>();
        var alive = new Dictionary<roleControl, bool>();
        int stage = 0, attempts = 0, losses = 0;
        int teamLevel = 0, talents = 0, attack = 0, hp = 0, stalls = 0;
        // Every currency change is watched frame by frame, so what came in is known however it came.
        var wallet = new Wallet();
        int leftGold = 0, leftDiamonds = 0, leftFragments = 0, earnedGold = 0, earnedDiamonds = 0, earnedFragments = 0, buys = 0, boughtBefore = 0;
        long battleFrames = 0, hubFrames = 0;
        bool inBattle = false, ended = false;
        int lastStage = 0;
        // A generous guard against a stage that never ends: two game hours per stage.
        long budget = (long)stages * 60 * 60 * 120;
        for (long f = 0; f < budget; f++)
        {
            // The bot is held back while the hub visit's spending is under way.
            if (hub is null || hub.Tick(w)) bot.Tick(w);
            s.Step();
            wallet.Watch(data);
            if (w.ActiveSceneName != SceneFlow.Battle)
            {
                if (trace && ++hubFrames % (60 * 60) == 0)
                    progress?.Invoke(string.Create(Inv, $"  hub {hubFrames / 60}s: {hub?.Phase}, gold {data.GetGold()}, energy {data.GetEnergy()}, bot battles {bot.BattlesStarted}"));
                inBattle = false;
                if (data.GetStage() > stages) break;
                continue;
            }
            var m = w.FindComponent<manage>("manage");
            var b = w.FindComponent<gameReady>("gameReady");
            if (m is null || b is null) continue;
            if (!inBattle)
            {
                if (!b.OpeningDone) continue;
                inBattle = true;
                ended = false;
                hubFrames = 0;
                stage = m.stage;
                if (stage != lastStage) { attempts = 0; stalls = 0; lastStage = stage; }
                attempts++;
                losses = 0;
                battleFrames = 0;
                alive.Clear();
                // What this battle is fought with.
                var team = w.FindComponent<battleData>("battleData");
                teamLevel = team?.level ?? 0;
                attack = team?.harm ?? 0;
                hp = team?.HP ?? 0;
                talents = data.LoadHadGetUpSkill().Count;
                leftGold = data.GetGold();
                leftDiamonds = data.GetDiamond();
                leftFragments = data.GetFragment();
                (earnedGold, earnedDiamonds, earnedFragments) = wallet.TakeEarned();
                int bought = hub?.Purchases ?? 0;
                buys = bought - boughtBefore;
                boughtBefore = bought;
            }
            if (ended) continue;
            battleFrames++;
            if (battleFrames > StallSeconds * 60L)
            {
                ended = true;
                stalls++;
                progress?.Invoke(string.Create(Inv, $"stage {stage} attempt {attempts}: stalled at wave {m.wave}/{m.maxWave} after {StallSeconds}s ({Monsters(w)}{Heroes(b)}, fighting {b.IsFighting}, moving {b.IsMoving}); given up"));
                m.backToMain();
                if (attempts >= maxAttempts)
                {
                    rows.Add(new Row(stage, attempts, false, m.wave, m.maxWave, battleFrames / 60.0, losses, data.GetGold(), data.GetDiamond(), teamLevel, talents, attack, hp, stalls,
                        leftGold, leftDiamonds, leftFragments, earnedGold, earnedDiamonds, earnedFragments, buys));
                    rowAdded?.Invoke(rows);
                    break;
                }
                continue;
            }
            if (trace && battleFrames % (60 * 60) == 0)
                progress?.Invoke(string.Create(Inv, $"  {battleFrames / 60}s: wave {m.wave}/{m.maxWave}, fighting {b.IsFighting}, moving {b.IsMoving}, edit {b.isOpenConfirm}, ready {b.readyButtonNode?.ActiveInHierarchy}, paused {string.Join(",", w.Time.PauseReasons)}, row {b.select.ChildCount}, board {b.ModulesOnBoard()}, monsters {w.Find("monster")?.ChildCount}, bot taps {bot.Taps} drags {bot.Drags}; {Monsters(w)}; {Heroes(b)}"));
            for (int i = 0; i < b.roleNode.ChildCount; i++)
            {
                if (b.roleNode.GetChild(i).GetComponent<roleMoudle>() is not { } rm) continue;
                for (int k = 0; k < rm.roleNode.ChildCount; k++)
                {
                    if (rm.roleNode.GetChild(k).GetComponent<roleControl>() is not { } rc) continue;
                    bool live = rc.isLive();
                    if (alive.TryGetValue(rc, out bool was) && was && !live) losses++;
                    alive[rc] = live;
                }
            }
            bool won = m.winAnimation?.Node.ActiveSelf == true, lost = m.loseAnimation?.Node.ActiveSelf == true;
            if (!won && !lost) continue;
            ended = true;
            if (days && data.GetEnergy() < EnergyRules.BattleCost)
            {
                // Out of energy: the player stops for the day and comes back the next morning, to a
                // full bar and the shop's new goods, ladders and free chests.
                s.Clock.NowTicks = NextMorning(s.Clock.NowTicks);
                stats.Days++;
            }
            var row = new Row(stage, attempts, won, m.wave, m.maxWave, battleFrames / 60.0, losses, data.GetGold(), data.GetDiamond(), teamLevel, talents, attack, hp, stalls,
                leftGold, leftDiamonds, leftFragments, earnedGold, earnedDiamonds, earnedFragments, buys);
            progress?.Invoke(string.Create(Inv, $"stage {row.Stage} attempt {row.Attempts}: {(won ? "won" : "lost")} at wave {row.Wave}/{row.MaxWave}, {row.Seconds:0}s, {row.HeroLosses} heroes lost; team level {row.TeamLevel}, {row.Talents} talents, attack {row.Attack}, HP {row.HP}{(hub is null ? "" : $"; spent so far: {hub.ChestsOpened} chests, {hub.GoodsBought} goods, {hub.Composes} composes, {hub.ItemLevels} item levels, {hub.TeamLevels} team levels, {hub.TalentsBought} talents")}"));
            if (won || attempts >= maxAttempts)
            {
                rows.Add(row);
                rowAdded?.Invoke(rows);
                if (!won) break;
                if (stage >= stages) break;
            }
        }
        return rows;
    }

    /// <summary>Gold, diamonds and fragments as they move: what came in since it was last asked.</summary>
    private sealed class Wallet
    {
        private int gold = -1, diamonds, fragments, inGold, inDiamonds, inFragments;

        public void Watch(data data)
        {
            int g = data.coin, d = data.diamond, f = data.fragment;
            if (gold >= 0)
            {
                inGold += Math.Max(0, g - gold);
                inDiamonds += Math.Max(0, d - diamonds);
                inFragments += Math.Max(0, f - fragments);
            }
            (gold, diamonds, fragments) = (g, d, f);
        }

        public (int gold, int diamonds, int fragments) TakeEarned()
        {
            var r = (inGold, inDiamonds, inFragments);
            inGold = inDiamonds = inFragments = 0;
            return r;
        }
    }

    private static string Monsters(World w)
    {
        var sb = new StringBuilder();
        if (w.Find("monster") is { } mn)
            for (int i = 0; i < mn.ChildCount; i++)
            {
                var n = mn.GetChild(i);
                if (!n.ActiveSelf || n.GetComponent<monsterControl>() is not { } mc) continue;
                sb.Append(Inv, $"[{n.Name} {mc.state} hp {mc.HP}/{mc.maxHP} at {n.LocalPosition.X:0},{n.LocalPosition.Y:0}] ");
            }
        return sb.ToString();
    }

    private static string Heroes(gameReady b)
    {
        int live = 0, dead = 0;
        for (int i = 0; i < b.roleNode.ChildCount; i++)
            if (b.roleNode.GetChild(i).GetComponent<roleMoudle>() is { } rm)
                for (int k = 0; k < rm.roleNode.ChildCount; k++)
                    if (rm.roleNode.GetChild(k).GetComponent<roleControl>() is { } rc) { if (rc.isLive()) live++; else dead++; }
        return string.Create(Inv, $"heroes {live} live {dead} dead");
    }

    /// <summary>The rows of a CSV that <see cref="Write"/> made.</summary>
    public static List<Row> Read(string csvPath)
    {
        var rows = new List<Row>();
        foreach (var line in File.ReadLines(csvPath).Skip(1))
        {
            if (line.Length == 0) continue;
            var f = line.Split(',');
            // Runs from before the team columns (nine fields) or the currency columns (fourteen) read them as zeros.
            if (f.Length != 9 && f.Length != 14 && f.Length != 21) throw new FormatException(csvPath + ": a row needs 21 fields: " + line);
            int Opt(int i) => i < f.Length ? int.Parse(f[i], Inv) : 0;
            rows.Add(new Row(int.Parse(f[0], Inv), int.Parse(f[1], Inv), f[2] == "1", int.Parse(f[3], Inv), int.Parse(f[4], Inv),
                double.Parse(f[5], Inv), int.Parse(f[6], Inv), int.Parse(f[7], Inv), int.Parse(f[8], Inv), Opt(9), Opt(10), Opt(11), Opt(12), Opt(13),
                Opt(14), Opt(15), Opt(16), Opt(17), Opt(18), Opt(19), Opt(20)));
        }
        return rows;
    }

    public static void Write(List<Row> rows, string dir)
    {
        Directory.CreateDirectory(dir);
        var csv = new StringBuilder(CsvHeader + "\n");
        var md = new StringBuilder("| stage | attempts | result | waves | time (s) | heroes lost | gold | diamonds | team level | talents | attack | HP | stalls "
            + "| unspent gold | unspent diamonds | unspent fragments | earned gold | earned diamonds | earned fragments | buys |\n"
            + "|---:|---:|:--|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var r0 in rows)
        {
            // The table shows the seconds the CSV keeps (a tenth), so a table redrawn with --from is the same table.
            var r = r0 with { Seconds = Math.Round(r0.Seconds, 1, MidpointRounding.AwayFromZero) };
            csv.Append(Inv, $"{r.Stage},{r.Attempts},{(r.Won ? 1 : 0)},{r.Wave},{r.MaxWave},{r.Seconds:0.0},{r.HeroLosses},{r.Gold},{r.Diamonds},{r.TeamLevel},{r.Talents},{r.Attack},{r.HP},{r.Stalls},")
                .Append(Inv, $"{r.LeftGold},{r.LeftDiamonds},{r.LeftFragments},{r.EarnedGold},{r.EarnedDiamonds},{r.EarnedFragments},{r.Buys}\n");
            md.Append(Inv, $"| {r.Stage} | {r.Attempts} | {(r.Won ? "won" : "lost")} | {r.Wave}/{r.MaxWave} | {r.Seconds:0} | {r.HeroLosses} | {r.Gold} | {r.Diamonds} | {r.TeamLevel} | {r.Talents} | {r.Attack} | {r.HP} | {r.Stalls} ")
                .Append(Inv, $"| {r.LeftGold} | {r.LeftDiamonds} | {r.LeftFragments} | {r.EarnedGold} | {r.EarnedDiamonds} | {r.EarnedFragments} | {r.Buys} |\n");
        }
        File.WriteAllText(Path.Combine(dir, "balance.csv"), csv.ToString());
        File.WriteAllText(Path.Combine(dir, "balance.md"), md.ToString());
        File.WriteAllBytes(Path.Combine(dir, "balance.png"), Plot(rows).Encode());
    }

    /// <summary>
    /// Three panels over the stages, top to bottom: waves reached (blue, red when lost) within the stage's
    /// waves (grey), seconds played (orange) and heroes lost (red), each scaled to its own largest value,
    /// which is written at the top of its axis; stage numbers run along the bottom.
    /// </summary>
    public static Png Plot(List<Row> rows)
    {
        const int panelH = 180, gap = 50, left = 70, right = 30, top0 = 50, bottomMargin = 50;
        int n = Math.Max(1, rows.Count);
        int barW = Math.Clamp(900 / n, 3, 40);
        int width = Math.Max(left + right + n * barW, 520);
        var png = new Png(width, top0 + 3 * panelH + 2 * gap + bottomMargin, (250, 248, 242));
        var axis = ((byte)60, (byte)60, (byte)60);
        var ink = ((byte)40, (byte)40, (byte)40);
        double maxWave = Math.Max(1, rows.Count == 0 ? 1 : rows.Max(r => r.MaxWave));
        double maxSec = Math.Max(1, rows.Count == 0 ? 1 : rows.Max(r => r.Seconds));
        double maxLoss = Math.Max(1, rows.Count == 0 ? 1 : rows.Max(r => r.HeroLosses));
        string[] titles = { "waves reached (grey: waves of the stage, red: lost)", "game seconds per battle", "heroes lost per battle" };
        double[] maxima = { maxWave, maxSec, maxLoss };
        for (int p = 0; p < 3; p++)
        {
            int top = top0 + p * (panelH + gap), bottom = top + panelH;
            png.Text(left, top - 22, titles[p], ink);
            string maxText = ((int)Math.Round(maxima[p])).ToString(Inv);
            png.Text(left - 8 - Png.TextWidth(maxText, 2), top, maxText, ink);
            png.Text(left - 8 - Png.TextWidth("0", 2), bottom - 10, "0", ink);
            for (int i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                int x = left + i * barW;
                void Bar(double v, double max, (byte, byte, byte) c)
                {
                    int h = (int)Math.Round(v / max * (panelH - 4));
                    png.Fill(x + 1, bottom - h, Math.Max(1, barW - 2), h, c);
                }
                switch (p)
                {
                    case 0:
                        Bar(r.MaxWave, maxWave, (210, 210, 210));
                        Bar(r.Wave, maxWave, r.Won ? ((byte)70, (byte)120, (byte)220) : ((byte)200, (byte)60, (byte)60));
                        break;
                    case 1: Bar(r.Seconds, maxSec, (240, 150, 40)); break;
                    default: Bar(r.HeroLosses, maxLoss, (200, 60, 60)); break;
                }
            }
            png.Line(left, bottom, left + n * barW, bottom, axis);
            png.Line(left, top, left, bottom, axis);
            // A faint line at every quarter of the panel's scale.
            for (int q = 1; q <= 4; q++)
            {
                int y = bottom - q * (panelH - 4) / 4;
                for (int x = left; x < left + n * barW; x += 4) png.Set(x, y, (180, 180, 180));
            }
        }
        // Stage numbers under the last panel, as often as they fit.
        int every = Math.Max(1, (int)Math.Ceiling(40.0 / barW));
        if (every > 1) every = (every + 4) / 5 * 5;
        int axisY = top0 + 3 * panelH + 2 * gap + 8;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Stage % every != 0 && !(every == 1)) continue;
            string t = rows[i].Stage.ToString(Inv);
            png.Text(left + i * barW + barW / 2 - Png.TextWidth(t, 2) / 2, axisY, t, ink);
        }
        png.Text(left, axisY + 20, "stage", ink);
        return png;
    }
}
