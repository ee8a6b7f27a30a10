using System.Globalization;
using System.Text;
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;

namespace Bulwark.Proof;

/// <summary>
/// The difficulty curve: the autoplayer plays stage after stage from a fresh game, retrying a lost
/// stage as a player would, and every battle's waves reached, time and heroes lost are recorded.
/// </summary>
public static class Balance
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public sealed record Row(int Stage, int Attempts, bool Won, int Wave, int MaxWave, double Seconds, int HeroLosses, int Gold, int Diamonds);

    public static List<Row> Play(int stages, int seed, int maxAttempts, Action<string>? progress = null, bool trace = false, Action<List<Row>>? rowAdded = null)
    {
        using var s = new GameSession(null, seed);
        // The autoplayer places what it wants itself.
        Bulwark.Game.Board.gameReady.AutoPlace = false;
        var bot = new AutoPlayer();
        var w = s.World;
        s.Boot();
        var data = w.FindComponent<data>("data")!;
        var rows = new List<Row>();
        var alive = new Dictionary<roleControl, bool>();
        int stage = 0, attempts = 0, losses = 0;
        long battleFrames = 0;
        bool inBattle = false, ended = false;
        int lastStage = 0;
        // A generous guard against a stage that never ends: two game hours per stage.
        long budget = (long)stages * 60 * 60 * 120;
        for (long f = 0; f < budget; f++)
        {
            bot.Tick(w);
            s.Step();
            if (w.ActiveSceneName != SceneFlow.Battle)
            {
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
                stage = m.stage;
                if (stage != lastStage) { attempts = 0; lastStage = stage; }
                attempts++;
                losses = 0;
                battleFrames = 0;
                alive.Clear();
            }
            if (ended) continue;
            battleFrames++;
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
            var row = new Row(stage, attempts, won, m.wave, m.maxWave, battleFrames / 60.0, losses, data.GetGold(), data.GetDiamond());
            progress?.Invoke(string.Create(Inv, $"stage {row.Stage} attempt {row.Attempts}: {(won ? "won" : "lost")} at wave {row.Wave}/{row.MaxWave}, {row.Seconds:0}s, {row.HeroLosses} heroes lost"));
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

    public static void Write(List<Row> rows, string dir)
    {
        Directory.CreateDirectory(dir);
        var csv = new StringBuilder("stage,attempts,won,wave,maxWave,seconds,heroLosses,gold,diamonds\n");
        var md = new StringBuilder("| stage | attempts | result | waves | time (s) | heroes lost | gold | diamonds |\n|---:|---:|:--|---:|---:|---:|---:|---:|\n");
        foreach (var r in rows)
        {
            csv.Append(Inv, $"{r.Stage},{r.Attempts},{(r.Won ? 1 : 0)},{r.Wave},{r.MaxWave},{r.Seconds:0.0},{r.HeroLosses},{r.Gold},{r.Diamonds}\n");
            md.Append(Inv, $"| {r.Stage} | {r.Attempts} | {(r.Won ? "won" : "lost")} | {r.Wave}/{r.MaxWave} | {r.Seconds:0} | {r.HeroLosses} | {r.Gold} | {r.Diamonds} |\n");
        }
        File.WriteAllText(Path.Combine(dir, "balance.csv"), csv.ToString());
        File.WriteAllText(Path.Combine(dir, "balance.md"), md.ToString());
        File.WriteAllBytes(Path.Combine(dir, "balance.png"), Plot(rows).Encode());
    }

    /// <summary>
    /// Three panels over the stages, top to bottom: waves reached (blue) within the stage's waves (grey),
    /// seconds played (orange) and heroes lost (red), each scaled to its own largest value.
    /// </summary>
    public static Png Plot(List<Row> rows)
    {
        const int panelH = 180, gap = 20, margin = 30;
        int n = Math.Max(1, rows.Count);
        int barW = Math.Clamp(900 / n, 3, 40);
        int width = margin * 2 + n * barW;
        var png = new Png(width, margin * 2 + 3 * panelH + 2 * gap, (250, 248, 242));
        var axis = ((byte)60, (byte)60, (byte)60);
        double maxWave = Math.Max(1, rows.Count == 0 ? 1 : rows.Max(r => r.MaxWave));
        double maxSec = Math.Max(1, rows.Count == 0 ? 1 : rows.Max(r => r.Seconds));
        double maxLoss = Math.Max(1, rows.Count == 0 ? 1 : rows.Max(r => r.HeroLosses));
        for (int p = 0; p < 3; p++)
        {
            int top = margin + p * (panelH + gap), bottom = top + panelH;
            for (int i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                int x = margin + i * barW;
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
            png.Line(margin, bottom, margin + n * barW, bottom, axis);
            png.Line(margin, top, margin, bottom, axis);
            // A faint line at every quarter of the panel's scale.
            for (int q = 1; q <= 4; q++)
            {
                int y = bottom - q * (panelH - 4) / 4;
                for (int x = margin; x < margin + n * barW; x += 4) png.Set(x, y, (180, 180, 180));
            }
        }
        return png;
    }
}
