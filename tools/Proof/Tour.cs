using System.Globalization;
using Bulwark.Desktop.Host;
using Bulwark.Desktop.Rendering;
using Bulwark.Desktop.Text;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Scenes;
using Raylib_cs;

namespace Bulwark.Proof;

/// <summary>
/// Renders every screen state to PNG files in a 720 x 1280 window under a virtual X server, by
/// playing the game to each state (through the developer driver) and saving the frame.
/// </summary>
public sealed class Tour : IDisposable
{
    private readonly string outDir;
    private readonly FontAtlas font;
    private readonly TrueTypeFont metrics;
    private readonly GameLog log = new();
    private readonly List<string> written = new();
    private int index;

    private Tour(string outDir, FontAtlas font, TrueTypeFont metrics)
    {
        this.outDir = outDir;
        this.font = font;
        this.metrics = metrics;
    }

    public static int Run(string outDir)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // The window library reads the process environment, so the tour runs again with the display set.
            using var x = VirtualDisplay.Start();
            Console.Write(Bench.Exec(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", x.Display, typeof(Tour).Assembly.Location, "tour", "--out", outDir));
            return 0;
        }
        Directory.CreateDirectory(outDir);
        var bytes = File.ReadAllBytes(GameHost.FontPath);
        var metrics = new TrueTypeFont(bytes);
        var log = new GameLog();
        if (!GameHost.OpenWindow(720, 1280, "Bulwark tour", vsync: false, verbose: false, log)) return 3;
        int problems;
        using (var font = new FontAtlas(bytes, metrics, GlyphSet.Initial(GameHost.GameAssemblies(), GameHost.ContentDir), log))
        using (var tour = new Tour(outDir, font, metrics))
        {
            problems = tour.Play();
            foreach (var f in tour.written) Console.WriteLine(f);
        }
        Raylib.CloseWindow();
        return problems == 0 ? 0 : 1;
    }

    private sealed class Stage : IDisposable
    {
        public readonly GameSession Session;
        public readonly DrawListRenderer Renderer;
        public World World => Session.World;
        public Stage(string dataDir, int seed, FontAtlas font, TrueTypeFont metrics)
        {
            Session = new GameSession(dataDir, seed, drawEachFrame: true);
            Session.World.TextMeasurer = metrics;
            Renderer = new DrawListRenderer(font);
        }
        public void Dispose()
        {
            Renderer.Dispose();
            Session.Dispose();
        }
    }

    private int Play()
    {
        int errors = 0;
        string data = Path.Combine(Path.GetTempPath(), "bulwark-tour-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // A first start: the loading screen, then straight into the stage-1 battle.
            using (var s = new Stage(data, 11, font, metrics))
            {
                var d = new DevDriver();
                s.Session.Boot();
                // A new player goes straight on to the battle: the loading screen shows for a few frames only.
                Steps(s, 3);
                Shot(s, "loading");
                Until(s, () => Board(s) is { OpeningDone: false } b && b.paradeNode is { ChildCount: > 0 }, 20);
                Steps(s, 50);
                Shot(s, "battle-opening");
                Until(s, () => Board(s) is { OpeningDone: true }, 20);
                Steps(s, 10);
                Shot(s, "arranging-offers");
                Board(s)!.autoFormation();
                Steps(s, 2);
                Shot(s, "arranging-placed");
                Team(s).harmRatio = 3;
                Board(s)!.mainPicMove();
                Until(s, () => Manage(s) is { popups.Created: > 6 }, 60);
                Steps(s, 20);
                Shot(s, "fight");
                Until(s, () => Manage(s) is { } m && m.gameEnd is { ActiveSelf: true } || Board(s) is { IsFighting: false }, 120);
                Steps(s, 30);
                Shot(s, "wave-end-arranging");
                // Play the stage out to the end screen.
                Until(s, () =>
                {
                    Team(s).harmRatio = 3;
                    if (Manage(s) is { winAnimation.Node.ActiveSelf: true }) return true;
                    d.Tick(s.World);
                    return false;
                }, 4000);
                Steps(s, 120);
                Shot(s, "victory");
                Until(s, () => Manage(s) is { isCanloading: true }, 20);
                Steps(s, 60);
                Shot(s, "victory-rewards");
                Manage(s)!.toMainScene();
                Until(s, () => s.World.ActiveSceneName == SceneFlow.Main, 20);
                Steps(s, 90);
                Shot(s, "hub");
                Hub(s)!.openSet();
                Steps(s, 30);
                Shot(s, "settings");
                Hub(s)!.closeSet();
                Steps(s, 10);
                // Into the stage-2 battle, ready pressed, and the game closed mid-fight.
                Hub(s)!.toBattleScene();
                Until(s, () => Board(s) is { OpeningDone: true }, 30);
                Board(s)!.autoFormation();
                Board(s)!.mainPicMove();
                Steps(s, 240);
                s.Session.Prefs.Save();
                errors += Errors(s);
            }
            // The next start finds the interrupted battle.
            using (var s = new Stage(data, 12, font, metrics))
            {
                s.Session.Boot();
                Until(s, () => Hub(s) is { interruptUI.ActiveSelf: true }, 20);
                Steps(s, 60);
                Shot(s, "hub-resume-prompt");
                // A team that cannot hold: the lost battle comes next.
                Team(s).harmRatio = 0;
                Team(s).baseHP = 1;
                Hub(s)!.toBattleSceneForRecord();
                Until(s, () => Board(s) is { OpeningDone: true }, 30);
                Steps(s, 20);
                Shot(s, "battle-resumed");
                // A lost battle: the revival offer, then the defeat screen.
                Team(s).harmRatio = 0;
                Board(s)!.mainPicMove();
                Until(s, () => Manage(s) is { reliveNode.ActiveSelf: true }, 300);
                Steps(s, 30);
                Shot(s, "revival-offer");
                Manage(s)!.gameEndForLose();
                Steps(s, 120);
                Shot(s, "defeat");
                errors += Errors(s);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return errors;
    }

    private static gameReady? Board(Stage s) => s.World.FindComponent<gameReady>("gameReady");
    private static manage? Manage(Stage s) => s.World.FindComponent<manage>("manage");
    private static main? Hub(Stage s) => s.World.FindComponent<main>(main.NodeName);
    private static battleData Team(Stage s) => s.World.FindComponent<battleData>("battleData")!;

    private static int Errors(Stage s)
    {
        foreach (var l in s.Session.Log.Lines().Where(l => l.Contains(" E ", StringComparison.Ordinal) || l.StartsWith('E'))) Console.Error.WriteLine("logged: " + l);
        return s.Session.Log.ErrorCount;
    }

    private static void Steps(Stage s, int frames)
    {
        for (int i = 0; i < frames; i++) s.Session.Step();
    }

    private static void Until(Stage s, Func<bool> cond, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !cond(); i++) s.Session.Step();
        if (!cond()) throw new InvalidOperationException("the tour did not reach its next state in " + seconds.ToString(CultureInfo.InvariantCulture) + " s");
    }

    private unsafe void Shot(Stage s, string name)
    {
        var world = s.World;
        var box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        s.Renderer.Prepare(world);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(8, 9, 12, 255));
        Raylib.DrawRectangle((int)box.OffsetX, (int)box.OffsetY, (int)MathF.Ceiling(Camera.CanvasWidth * box.Scale),
            (int)MathF.Ceiling(Camera.CanvasHeight * box.Scale), new Raylib_cs.Color(24, 28, 40, 255));
        s.Renderer.Render(world.Draw, box);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        string file = Path.GetFullPath(Path.Combine(outDir, (++index).ToString("00", CultureInfo.InvariantCulture) + "-" + name + ".png"));
        Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        written.Add(file);
    }

    public void Dispose() => log.Dispose();
}
