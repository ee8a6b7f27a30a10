using System.Globalization;
using System.Numerics;
using Bulwark.AutoPlay;
using Bulwark.Desktop.Host;
using Bulwark.Desktop.Rendering;
using Bulwark.Desktop.Text;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Bosses;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Scenes;
using Bulwark.Game.Skills;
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
    private readonly GameLanguage? language;
    private int index;

    private Tour(string outDir, FontAtlas font, TrueTypeFont metrics, GameLanguage? language)
    {
        this.outDir = outDir;
        this.language = language;
        this.font = font;
        this.metrics = metrics;
    }

    public static int Run(string outDir, GameLanguage? language = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // The window library reads the process environment, so the tour runs again with the display set.
            using var x = VirtualDisplay.Start();
            Console.Write(Bench.Exec(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", x.Display, typeof(Tour).Assembly.Location, "tour", "--out", outDir, "--lang", LanguageCodes.Of(language ?? GameLanguage.Chinese)));
            return 0;
        }
        Directory.CreateDirectory(outDir);
        var bytes = File.ReadAllBytes(GameHost.FontPath);
        var metrics = new TrueTypeFont(bytes);
        var log = new GameLog();
        if (!GameHost.OpenWindow(720, 1280, "Bulwark tour", vsync: false, verbose: false, log)) return 3;
        int problems;
        using (var font = new FontAtlas(bytes, metrics, GlyphSet.Initial(GameHost.GameAssemblies(), GameHost.ContentDir), log))
        using (var tour = new Tour(outDir, font, metrics, language))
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
        public Stage(string dataDir, int seed, FontAtlas font, TrueTypeFont metrics, GameLanguage? language)
        {
            Session = new GameSession(dataDir, seed, drawEachFrame: true, language: language);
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
            using (var s = new Stage(data, 11, font, metrics, language))
            {
                var d = new DevDriver();
                // The tutorials have their own part of the tour; this one shows the game past them.
                foreach (var key in new[] { help.UseSkillHelpKey, help.SelectSkillHelpKey, help.WeaponHelpKey, help.TeamHelpKey, help.UpHelpKey }) s.Session.Prefs.SetInt(key, 1);
                s.Session.Prefs.Save();
                s.Session.Boot();
                // A new player goes straight on to the battle: the loading screen shows for a few frames only.
                Steps(s, 3);
                Shot(s, "loading");
                Until(s, () => Board(s) is { OpeningDone: false } b && b.paradeNode is { ChildCount: > 0 }, 20);
                Steps(s, 50);
                Shot(s, "battle-opening");
                Until(s, () => Board(s) is { OpeningDone: true }, 20);
                SkipBattleTutorial(s);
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
                HoldModuleForMerge(s);
                HoldFloorPiece(s);
                // Play the stage out to the end screen, stopping at the first card pick and for one cast.
                bool barShown = false, cardsShown = false, castShown = false;
                Until(s, () =>
                {
                    Team(s).harmRatio = 3;
                    if (Manage(s) is { winAnimation.Node.ActiveSelf: true }) return true;
                    var pick = s.World.FindComponent<heroSelectSkill>("heroSelectSkill");
                    // The bar stands full for the kills before the one that brings the cards.
                    if (!barShown && pick is { IsSelecting: false } && pick.slierLevel < heroSelectSkill.sliderMaxLevel
                        && pick.sliderCount >= pick.sliderCountMax[pick.slierLevel] && Board(s) is { IsFighting: true })
                    {
                        barShown = true;
                        Shot(s, "kill-bar-full");
                    }
                    if (!cardsShown && pick is { IsSelecting: true })
                    {
                        cardsShown = true;
                        Steps(s, 40);
                        Shot(s, "skill-cards");
                    }
                    if (!castShown && CastWhenReady(s)) castShown = true;
                    d.Tick(s.World);
                    return false;
                }, 4000);
                if (!barShown || !cardsShown || !castShown) throw new InvalidOperationException("the stage ended before the skill cards and a cast were seen");
                // The banner has landed; the rewards have not come yet.
                Steps(s, 70);
                Shot(s, "victory");
                Until(s, () => Manage(s) is { isCanloading: true }, 20);
                Steps(s, 60);
                Shot(s, "victory-rewards");
                Manage(s)!.toMainScene();
                Until(s, () => s.World.ActiveSceneName == SceneFlow.Main, 20);
                Steps(s, 90);
                Shot(s, "hub");
                // The demo battle over the stage's picture: the heroes in and attacking, then its boss after the shake.
                Until(s, () => Demo(s) is { activeRoles.Count: 3, activeMonsters.Count: 2 }, 10);
                Steps(s, 150);
                Shot(s, "hub-demo");
                Until(s, () => Demo(s) is { Shakes: > 0 }, 20);
                // The heroes of the rotation that came with the boss have faded in by then.
                Steps(s, 100);
                Shot(s, "hub-demo-boss");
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
            using (var s = new Stage(data, 12, font, metrics, language))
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
        errors += TutorialTour();
        for (int n = 1; n <= 10; n++) errors += BossShots(n);
        return errors;
    }

    /// <summary>Boss n's introduction with its hint spelled, and its mechanic at its moment, from the first stage it fights in.</summary>
    private int BossShots(int n)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bulwark-tour-boss-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using var s = new Stage(dir, 20 + n, font, metrics, language);
            // A player past the first battle's lessons: none of them stops this fight.
            s.Session.Prefs.SetInt(gameReady.HelpKey, 99);
            foreach (var key in new[] { help.UseSkillHelpKey, help.SelectSkillHelpKey, help.WeaponHelpKey, help.TeamHelpKey, help.UpHelpKey }) s.Session.Prefs.SetInt(key, 1);
            s.Session.Boot();
            Steps(s, 5);
            int stage = BossRuns.StageOf(GameSession.Tables(), n);
            var data = s.World.FindComponent<data>("data")!;
            data.selectStage = stage;
            data.gameState = 1;
            data.isInGame = true;
            data.getMaxWave();
            SceneFlow.GoTo(s.World, SceneFlow.Battle);
            Until(s, () => Board(s) is { OpeningDone: true }, 30);
            if (stage == 1) SkipBattleTutorial(s);
            int wave = GameSession.Tables().refresh.First(r => r.stage == stage && r.isbigBoss == 1).wave;
            // Straight to the boss wave, with a team that holds but does not end the fight at once.
            Manage(s)!.wave = wave;
            Team(s).harmRatio = 0.4f;
            // A fresh row when none of the offers fits the floor of a first start.
            for (int tries = 0; tries < 10 && Board(s)!.autoFormation() == 0; tries++)
            {
                Board(s)!.refreshForNormal();
                Steps(s, 30);
            }
            Board(s)!.mainPicMove();
            var bc = s.World.FindComponent<bossControl>(bossControl.NodeName)!;
            Until(s, () => bc.canClose, 30);
            Steps(s, 10);
            Shot(s, "boss-" + n.ToString(CultureInfo.InvariantCulture) + "-intro");
            bc.closeBossAppear();
            Steps(s, 2);
            var boss = s.World.FindComponent<refreshMonster>("refreshMonster")!.bigBoss!.GetComponent<monsterControl>()!;
            // In sight at once, where it would stand after its walk in, and too weak to end the fight
            // before its mechanic is pictured.
            boss.Node.LocalPosition = new Vector3(520, 0, 0);
            boss.myHarm = 1;
            switch (boss)
            {
                case bossOne one: Until(s, () => one.isCrazy, 60); Steps(s, 75); break;
                case bossTwo two: Until(s, () => two.isShieldActive, 20); Steps(s, 40); break;
                case bossThree three: Until(s, () => three.isPrepareSkill, 60); Steps(s, 50); break;
                case bossFour four: Until(s, () => four.frozenRoles.Count > 0, 60); Steps(s, 40); break;
                case bossFive five: Until(s, () => five.currentBook is not null, 60); Steps(s, 50); break;
                case boxSix six: Until(s, () => six.isShieldActive, 40); Steps(s, 150); break;
                case bossSeven seven: Until(s, () => seven.activeDragons.Count == bossSeven.Dragons, 40); Steps(s, 40); break;
                case bossEight eight:
                    Until(s, () => eight.state == monsterState.attack, 20);
                    eight.HP = (int)(eight.maxHP * 0.65f);
                    // The boss back in sight in its circle, an artifact lit.
                    Until(s, () => eight.strengthen is { ActiveSelf: true } && eight.currentArtifacts.Count > 0, 20);
                    Steps(s, 10);
                    break;
                case bossNine nine:
                    Until(s, () => nine.activeKnights.Count == 5, 60);
                    foreach (var k in nine.activeKnights.ToList()) k.monsterDeath();
                    Until(s, () => nine.currentSpearIcon is not null, 5);
                    nine.currentSpearIcon!.GetComponent<SpearIcon>()!.OnClick();
                    Until(s, () => nine.spear?.GetComponent<Spear>() is { Ready: true }, 10);
                    Manage(s)!.skillEnergy = 100;
                    Until(s, () => nine.spear!.GetComponent<Spear>()!.WouldHit((nine.Node.Find("aim") ?? nine.Node).Position2, 0.2f), 5);
                    Manage(s)!.useBossSkill();
                    Steps(s, 12);
                    break;
                case BossTen ten:
                    Until(s, () => ten.IsNight, 40);
                    Until(s, () => s.World.FindComponent<game>("game")!.role.Any(r => r.GetComponent<roleControl>() is { isCursed: true }), 20);
                    Steps(s, 60);
                    break;
            }
            Shot(s, "boss-" + n.ToString(CultureInfo.InvariantCulture) + "-mechanic");
            return Errors(s);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }


    /// <summary>
    /// A new player led by the autoplayer through stage 1's tutorial and the hub lessons of stages
    /// 2, 3 and 4: one picture at each battle step and each hub step, once its hole has closed in.
    /// </summary>
    private int TutorialTour()
    {
        string data = Path.Combine(Path.GetTempPath(), "bulwark-tour-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using var s = new Stage(data, 7, font, metrics, language);
            var bot = new AutoPlayer { BattleLimit = 3 };
            s.Session.Boot();
            int battleShots = 0, hubShots = 0;
            string? lastBattle = null;
            int lastHub = -1;
            bool teamIcon = false, upIcon = false;
            var done = false;
            for (int f = 0; f < 60 * 60 * 40 && !done; f++)
            {
                var w = s.World;
                if (w.FindComponent<manage>("manage") is { } m && m.helpStep != lastBattle && m.helpStep is not null && Settled(m.overlay))
                {
                    lastBattle = m.helpStep;
                    Steps(s, 12);
                    Shot(s, "tutorial-battle-" + (++battleShots).ToString(CultureInfo.InvariantCulture));
                }
                if (w.FindComponent<mainHelp>(mainHelp.NodeName) is { } h)
                {
                    bool shoot = false;
                    if (h.help2Step != lastHub && h.help2Step > 0 && Settled(h.overlay)) { lastHub = h.help2Step; shoot = true; }
                    if (!teamIcon && h.TeamIcon is { ActiveSelf: true }) { teamIcon = true; shoot = true; }
                    if (!upIcon && h.UPIcon is { ActiveSelf: true }) { upIcon = true; shoot = true; }
                    if (shoot)
                    {
                        Steps(s, 20);
                        Shot(s, "tutorial-hub-" + (++hubShots).ToString(CultureInfo.InvariantCulture));
                    }
                    if (upIcon && !h.OverlayShown && h.UPIcon is { ActiveSelf: false }) done = true;
                }
                bot.Tick(w);
                s.Session.Step();
            }
            if (!done) Console.Error.WriteLine("tour: the tutorials did not reach the growth lesson's end");
            return Errors(s) + (done ? 0 : 1);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>This part of the tour shows the board past its tutorial: the first offers stay, the lesson goes.</summary>
    private static void SkipBattleTutorial(Stage s)
    {
        var m = Manage(s)!;
        var b = Board(s)!;
        b.helpStep = 3;
        m.helpStep = null;
        m.isMoveFinger = false;
        m.roleHelp?.SetActive(false);
        foreach (var n in new[] { m.refresh1Button, m.refresh2Button, m.beginButton }) n?.SetActive(true);
        b.ShowAddSpace();
    }

    /// <summary>The overlay's hole (if one shows) has closed in on its target.</summary>
    private static bool Settled(Bulwark.Game.Presentation.Help.HelpOverlay? o)
        => o is null || !o.Mask.ActiveSelf || o.RectHole.Ready || o.CircleHole.Ready || (!o.RectHole.Node.ActiveSelf && !o.CircleHole.Node.ActiveSelf);

    // ---------------------------------------------------------------- touches, as a finger gives them

    private static void Down(Stage s, Vector2 p)
    {
        s.World.Input.PointerDown(0, p);
        Steps(s, 1);
    }

    private static void Move(Stage s, Vector2 from, Vector2 to, int frames)
    {
        for (int i = 1; i <= frames; i++)
        {
            s.World.Input.PointerMove(0, Vector2.Lerp(from, to, i / (float)frames));
            Steps(s, 1);
        }
    }

    private static void Up(Stage s, Vector2 p)
    {
        s.World.Input.PointerUp(0, p);
        Steps(s, 2);
    }

    private static void Drag(Stage s, Vector2 from, Vector2 to)
    {
        Down(s, from);
        Move(s, from, to, 8);
        Up(s, to);
    }

    private static void Tap(Stage s, Node n)
    {
        var p = Ui.ScreenPoint(n);
        Down(s, p);
        Up(s, p);
    }

    private static HashSet<Vector2> FreeFloor(gameReady b)
    {
        var free = new HashSet<Vector2>();
        for (int k = 0; k < b.useFloor.ChildCount; k++)
        {
            var c = b.useFloor.GetChild(k);
            if (c.GetComponent<useCube>() is { isOccupyForRole: false }) free.Add(AutoPlayer.Round(c.LocalPosition.XY()));
        }
        return free;
    }

    /// <summary>
    /// A module held over free floor (green cells under it) while an equal one sits on the board, so the
    /// merge line and its markers show; if no offer matches a module on the board, two equal offers are
    /// used and the first is dropped on the board. Then the held one goes back to the row.
    /// </summary>
    private void HoldModuleForMerge(Stage s)
    {
        var b = Board(s)!;
        var offers = new List<roleMoudle>();
        roleMoudle? held = null;
        // Reroll the offers (what 刷新 does) until one can merge: which ones come depends on the seed.
        for (int roll = 0; roll < 8; roll++)
        {
            offers.Clear();
            for (int i = 0; i < b.select.ChildCount; i++)
                if (b.select.GetChild(i).GetComponent<roleMoudle>() is { isSpecialAD: false } rm && rm.touchNode.ChildCount > 0) offers.Add(rm);
            held = offers.FirstOrDefault(o => AutoPlayer.OnBoard(b).Any(m => m.checkMoudleInfo(o.moudleInfo)));
            if (held is not null || offers.Any(o => offers.Any(p => p != o && p.checkMoudleInfo(o.moudleInfo)))) break;
            b.refreshForNormal();
            Steps(s, 10);
        }
        if (held is null)
        {
            var first = offers.FirstOrDefault(o => offers.Any(p => p != o && p.checkMoudleInfo(o.moudleInfo)))
                ?? throw new InvalidOperationException("no offer has an equal module to merge with");
            var at = AutoPlayer.Fit(roleMoudle.Cells(first.modulType), FreeFloor(b)) ?? throw new InvalidOperationException("no room on the board");
            Drag(s, AutoPlayer.Screen(first.touchNode.GetChild(0)), AutoPlayer.BoardPoint(b, at));
            Steps(s, 20);
            held = offers.First(o => o != first && o.checkMoudleInfo(first.moudleInfo));
        }
        var free = FreeFloor(b);
        var shape = roleMoudle.Cells(held.modulType);
        // Free cells away from the partner, so the line is long enough to read.
        var partner = AutoPlayer.OnBoard(b).First(m => m.checkMoudleInfo(held.moudleInfo));
        Vector2? spot = null;
        foreach (var anchor in free.OrderByDescending(a => Vector2.Distance(a, partner.Node.LocalPosition.XY())))
        {
            var origin = anchor - shape[0];
            if (shape.All(c => free.Contains(AutoPlayer.Round(origin + c)))) { spot = origin; break; }
        }
        if (spot is null) throw new InvalidOperationException("no free floor for the held module");
        var from = AutoPlayer.Screen(held.touchNode.GetChild(0));
        var to = AutoPlayer.BoardPoint(b, spot.Value);
        Down(s, from);
        Move(s, from, to, 10);
        Steps(s, 6);
        Shot(s, "arranging-merge-line");
        // Back over the row and let go: the module returns to its place among the offers.
        Move(s, to, from, 10);
        Up(s, from);
        Steps(s, 10);
    }

    /// <summary>A floor piece bought with the add-floor button, held half over the grid's edge (red cells), then put back.</summary>
    private void HoldFloorPiece(Stage s)
    {
        var b = Board(s)!;
        var add = b.addCubeButton ?? throw new InvalidOperationException("no add-floor button");
        Tap(s, add);
        Steps(s, 20);
        Node? piece = null;
        for (int i = 0; i < b.select.ChildCount && piece is null; i++)
        {
            var c = b.select.GetChild(i);
            if (c.GetComponent<roleMoudle>() is null && c.ActiveInHierarchy && c.ChildCount > 0) piece = c;
        }
        if (piece is null) throw new InvalidOperationException("the add-floor button gave no piece");
        Node firstCell = piece.GetChild(0);
        for (int i = 0; i < piece.ChildCount; i++)
            if (piece.GetChild(i).GetComponent<useCube>() is not null) { firstCell = piece.GetChild(i); break; }
        var cells = new List<Vector2>();
        for (int i = 0; i < piece.ChildCount; i++)
            if (piece.GetChild(i).GetComponent<useCube>() is { } uc) cells.Add(uc.myOffSet);
        var grid = new HashSet<Vector2>();
        for (int k = 0; k < b.floor.ChildCount; k++)
            if (b.floor.GetChild(k).GetComponent<baseCube>() is { isOccupy: false }) grid.Add(AutoPlayer.Round(b.floor.GetChild(k).LocalPosition.XY()));
        var used = new HashSet<Vector2>();
        for (int k = 0; k < b.useFloor.ChildCount; k++) used.Add(AutoPlayer.Round(b.useFloor.GetChild(k).LocalPosition.XY()));
        var places = AutoPlayer.Places(cells, grid, used);
        if (places.Count == 0) throw new InvalidOperationException("no grid room for the floor piece");
        var from = AutoPlayer.Screen(firstCell);
        var to = AutoPlayer.BoardPoint(b, places[0]);
        Down(s, from);
        Move(s, from, to, 10);
        Steps(s, 6);
        Shot(s, "arranging-floor-piece");
        // Over the grid's edge: only some of the piece's cells find free grid, and those light red.
        Vector2? edgeOrigin = null;
        float minX = grid.Min(g => g.X) - 200, maxX = grid.Max(g => g.X) + 200, minY = grid.Min(g => g.Y) - 200;
        for (float y = minY; y <= minY + 300 && edgeOrigin is null; y += 50)
            for (float x = maxX; x >= minX && edgeOrigin is null; x -= 50)
            {
                int on = cells.Count(c => grid.Contains(AutoPlayer.Round(new Vector2(x, y) + c)));
                if (on > 0 && on < cells.Count) edgeOrigin = new Vector2(x, y);
            }
        if (edgeOrigin is null) throw new InvalidOperationException("no place half over the grid's edge");
        var edge = AutoPlayer.BoardPoint(b, edgeOrigin.Value);
        Move(s, to, edge, 6);
        Steps(s, 6);
        Shot(s, "arranging-floor-piece-off-grid");
        Move(s, edge, from, 10);
        Up(s, from);
        Steps(s, 10);
        // Putting a piece back leaves the floor edit open until it is confirmed.
        if (b.confirmButton?.Find("button") is { ActiveInHierarchy: true } confirm) Tap(s, confirm);
        Steps(s, 10);
        if (b.isOpenConfirm) throw new InvalidOperationException("the floor edit did not close");
    }

    /// <summary>Taps the first active-skill slot once the energy covers it and monsters are on the field; shoots the cast.</summary>
    private bool CastWhenReady(Stage s)
    {
        if (Board(s) is not { IsFighting: true, IsMoving: false }) return false;
        var bar = s.World.Find("skillButtonNode");
        var slot = bar?.Find("slot0");
        if (slot is null || !slot.ActiveInHierarchy || slot.Find("cover") is { ActiveSelf: true } || slot.Find("lock") is { ActiveSelf: true }) return false;
        var monsters = s.World.Find("monster");
        int near = 0;
        for (int i = 0; monsters is not null && i < monsters.ChildCount; i++) if (monsters.GetChild(i).LocalPosition.X < 300) near++;
        if (near < 3) return false;
        Tap(s, slot);
        var cover = s.World.Find("bgCover");
        Steps(s, 24);
        Shot(s, "skill-cast");
        if (cover is not { ActiveSelf: true }) Console.Error.WriteLine("tour: the cast showed no cover");
        return true;
    }

    private static gameReady? Board(Stage s) => s.World.FindComponent<gameReady>("gameReady");
    private static manage? Manage(Stage s) => s.World.FindComponent<manage>("manage");
    private static main? Hub(Stage s) => s.World.FindComponent<main>(main.NodeName);

    private static Bulwark.Game.Presentation.Demo.BattleSimulator? Demo(Stage s)
        => s.World.FindComponent<Bulwark.Game.Presentation.Demo.BattleSimulator>(Bulwark.Game.Presentation.Demo.BattleSimulator.NodeName);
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
        if (cond()) return;
        var b = Board(s);
        throw new InvalidOperationException("the tour did not reach its next state in " + seconds.ToString(CultureInfo.InvariantCulture) + " s (scene "
            + s.World.ActiveSceneName + (b is null ? "" : ", fighting " + b.IsFighting + ", moving " + b.IsMoving + ", holding " + b.IsHolding
            + ", floor edit " + b.isOpenConfirm + ", ready shown " + (b.readyButtonNode?.ActiveInHierarchy ?? false)) + ")");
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
        // The window's alpha channel holds what the blending left there, not coverage; a viewer
        // would show half-transparent dims as a pale wash, so the picture is saved opaque.
        Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8);
        string file = Path.GetFullPath(Path.Combine(outDir, (++index).ToString("00", CultureInfo.InvariantCulture) + "-" + name + ".png"));
        Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        written.Add(file);
    }

    public void Dispose() => log.Dispose();
}
