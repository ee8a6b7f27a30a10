using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Bosses;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Help;
using Bulwark.Game.Scenes;

namespace Bulwark.AutoPlay;

/// <summary>
/// Plays the game the way a person does: it looks at the scene (objects by name, where they stand,
/// what the labels say, what is shown and hidden) and answers only with pointer events at canvas
/// positions, one event per frame, so drags take several frames as a finger's would. It never calls a
/// game method that acts. Deterministic: the same scene always gets the same gesture.
/// </summary>
public sealed class AutoPlayer
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private const int DragMoves = 5;

    /// <summary>Plays to lose: one module on the board and nothing else, never a skill.</summary>
    public bool Lose { get; set; }
    /// <summary>Whether the revival is taken when the dialog offers it.</summary>
    public bool TakeRevival { get; set; } = true;
    /// <summary>Merges like modules (from the row and on the board); off, it only places offers on free cells.</summary>
    public bool Merge { get; set; } = true;
    /// <summary>Presses add-floor when it is free; off, the board keeps the floor it starts with.</summary>
    public bool AddFloor { get; set; } = true;
    /// <summary>The bot presses the hub's battle button only this many times.</summary>
    public int BattleLimit { get; set; } = int.MaxValue;

    public int Taps { get; private set; }
    public int Drags { get; private set; }
    public int Readies { get; private set; }
    public int Casts { get; private set; }
    public int Picks { get; private set; }
    public int BattlesStarted { get; private set; }
    public int BattlesEnded { get; private set; }
    public int Wins { get; private set; }
    public int RevivalsOffered { get; private set; }
    public int BossTaps { get; private set; }
    /// <summary>Taps given inside a tutorial hole.</summary>
    public int HoleTaps { get; private set; }
    /// <summary>A gesture is under way (its remaining events go out on the next frames).</summary>
    public bool Busy => script.Count > 0;

    private enum Kind : byte { Down, Move, Up, Idle }
    private readonly record struct Ev(Kind Kind, Vector2 Pos);

    private readonly Queue<Ev> script = new();
    private int sceneFrames;
    private string? lastScene;
    private int castCooldown;
    private bool reliveSeen, endCounted;
    // What was already tried in this arranging phase, so a drop the board refuses is not repeated.
    private readonly HashSet<Node> tried = new();
    private bool refreshed, addedFloor, firstArrange = true;

    /// <summary>Call once before each step: plays the next event of a gesture, or looks and decides.</summary>
    public void Tick(World world)
    {
        if (world.ActiveSceneName != lastScene)
        {
            lastScene = world.ActiveSceneName;
            sceneFrames = 0;
            Array.Clear(guardCastEnd);
            // A gesture under way is finished, not dropped: a press left without its release
            // would hold the finger down for good.
            tried.Clear();
            attempts.Clear();
            refreshed = addedFloor = false;
            firstArrange = true;
            reliveSeen = endCounted = false;
        }
        sceneFrames++;
        if (castCooldown > 0) castCooldown--;
        if (script.Count > 0)
        {
            var e = script.Dequeue();
            switch (e.Kind)
            {
                case Kind.Down: world.Input.PointerDown(0, e.Pos); break;
                case Kind.Move: world.Input.PointerMove(0, e.Pos); break;
                case Kind.Up: world.Input.PointerUp(0, e.Pos); break;
            }
            return;
        }
        // A player looks at the hub a moment before pressing anything, its lessons included.
        if (world.ActiveSceneName == SceneFlow.Main && sceneFrames < 30) return;
        if (FollowTutorial(world)) return;
        switch (world.ActiveSceneName)
        {
            case SceneFlow.Main: Hub(world); break;
            case SceneFlow.Battle: Battle(world); break;
        }
    }

    // ---------------------------------------------------------------- gestures

    private void Tap(Vector2 p, int settle = 2)
    {
        Taps++;
        script.Enqueue(new Ev(Kind.Down, p));
        script.Enqueue(new Ev(Kind.Up, p));
        for (int i = 0; i < settle; i++) script.Enqueue(new Ev(Kind.Idle, p));
    }

    private void Tap(Node n, int settle = 2) => Tap(Ui.ScreenPoint(n), settle);

    private void Drag(Vector2 from, Vector2 to)
    {
        Drags++;
        script.Enqueue(new Ev(Kind.Down, from));
        for (int i = 1; i <= DragMoves; i++) script.Enqueue(new Ev(Kind.Move, Vector2.Lerp(from, to, i / (float)DragMoves)));
        script.Enqueue(new Ev(Kind.Up, to));
        script.Enqueue(new Ev(Kind.Idle, to));
        script.Enqueue(new Ev(Kind.Idle, to));
    }

    private void Wait(int frames)
    {
        for (int i = 0; i < frames; i++) script.Enqueue(new Ev(Kind.Idle, default));
    }

    private static bool Shown([NotNullWhen(true)] Node? n) => Node.Alive(n) && n.ActiveInHierarchy;

    private static int? Number(Node? labelNode)
    {
        var text = labelNode?.GetComponent<Label>()?.Text;
        if (string.IsNullOrEmpty(text)) return null;
        int start = 0;
        while (start < text.Length && !char.IsAsciiDigit(text[start])) start++;
        int end = start;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        return end > start ? int.Parse(text.AsSpan(start, end - start), NumberStyles.None, Inv) : null;
    }

    // ---------------------------------------------------------------- tutorials

    /// <summary>
    /// While a tutorial's mask shows, the only press that does anything is inside its hole: the bot
    /// taps the middle of the hole once it has closed in, and waits while the mask shows no hole.
    /// </summary>
    private bool FollowTutorial(World world)
    {
        var mask = world.Find(HelpOverlay.MaskName);
        if (!Shown(mask)) return false;
        foreach (var name in new[] { HelpOverlay.RectHoleName, HelpOverlay.CircleHoleName })
        {
            var hole = mask!.Find(name)?.GetComponent<HelpHole>();
            if (hole is null || !Shown(hole.Node) || !hole.Ready) continue;
            HoleTaps++;
            Tap(HelpOverlay.ScreenShape(hole).centre, 20);
            return true;
        }
        return true;
    }

    // ---------------------------------------------------------------- hub

    private void Hub(World world)
    {
        var prompt = world.Find("interruptUI");
        if (Shown(prompt) && prompt!.Find("Resume") is { } resume)
        {
            Tap(resume, 30);
            return;
        }
        // A chest popup goes on tap by tap until it closes.
        var popup = world.Find("boxShowNode");
        if (Shown(popup))
        {
            if (popup!.Find("touchForBox") is { } touch && Shown(touch) && sceneFrames % 20 == 0) Tap(touch, 10);
            return;
        }
        if (BattlesStarted >= BattleLimit) return;
        // Another tab open: back to the stage panel first.
        if (!Shown(world.Find("stageNode")) && world.Find("selectButton0") is { } battleTab && Shown(battleTab))
        {
            Tap(battleTab, 20);
            return;
        }
        foreach (var name in new[] { "battleBtnUnlock", "battleADBtn" })
        {
            var b = world.Find(name);
            if (!Shown(b)) continue;
            BattlesStarted++;
            Tap(b!, 60);
            return;
        }
    }

    // ---------------------------------------------------------------- battle

    private void Battle(World world)
    {
        var end = world.Find("gameEnd");
        if (Shown(end))
        {
            var relive = end!.Find("reliveNode");
            if (Shown(relive))
            {
                if (!reliveSeen) { reliveSeen = true; RevivalsOffered++; }
                Tap(relive!.Find(TakeRevival ? "reliveButton" : "giveUpButton")!, 20);
                return;
            }
            reliveSeen = false;
            if (!endCounted && (Shown(end.Find("winAnimation")) || Shown(end.Find("loseAnimation"))))
            {
                endCounted = true;
                BattlesEnded++;
                if (Shown(end.Find("winAnimation"))) Wins++;
            }
            // The return button answers once the rewards have been shown; until then a tap does nothing.
            if (end.Find("returnButton") is { } back && Shown(back) && sceneFrames % 30 == 0) Tap(back, 10);
            return;
        }
        var cards = world.Find("selectUI");
        if (Shown(cards))
        {
            for (int i = 0; i < cards!.ChildCount; i++)
            {
                var c = cards.GetChild(i);
                if (!Shown(c) || c.Find("skillName") is null || c.GetComponent<Button>() is null) continue;
                Picks++;
                Tap(c, 20);
                return;
            }
            return;
        }
        var board = world.FindComponent<gameReady>(SceneObjects.GameReady);
        if (board is null || !board.OpeningDone) return;
        if (board.IsFighting)
        {
            Fight(world);
            return;
        }
        if (board.IsMoving || !(Shown(board.readyButtonNode) || board.isOpenConfirm)) return;
        Arrange(world, board);
    }

    /// <summary>Whether boss mechanics are answered (taps on their targets, the boss slot); off, they are ignored.</summary>
    public bool AnswerBosses { get; set; } = true;
    /// <summary>Taps on boss targets and presses of the boss slot's button.</summary>
    public int BossAnswers { get; private set; }
    private readonly List<BossTapTarget> bossTargets = new(), roleTargets = new();

    private void Fight(World world)
    {
        // The boss introduction: a tap closes it once it says so.
        var intro = world.Find("bossAppearBG");
        if (Shown(intro))
        {
            if (Shown(intro!.Find("closeHint")) && sceneFrames % 20 == 0) Tap(new Vector2(360, 300), 4);
            return;
        }
        if (AnswerBosses && AnswerBoss(world)) return;
        if (Lose || castCooldown > 0) return;
        var guard = ShieldState(world);
        var m = world.FindComponent<manage>("manage");
        // While the boss slot shows its button the team's bar is out of sight.
        if (m is { isBossSkillMode: true }) return;
        var bar = world.Find("skillButtonNode");
        if (!Shown(bar)) return;
        int? energy = Number(bar!.Find("energy"));
        // The answer to a standing guard is the bar: the strikes bring it down, heaviest first; a bar
        // with nothing that strikes (early on only the team's shield is open) keeps the heroes alive
        // through it instead, each shield or heal cast again only once the last one has run out.
        bool strikes = CanStrike(world, m, bar);
        bool shielded = AnswerBosses && guard == Guard.Up;
        // A player ignoring the guard spends none of that answer while it stands.
        bool holdAnswer = !AnswerBosses && guard == Guard.Up;
        // Every stage ends on a boss: through the wave before it a player who knows it is coming fills
        // the bar for it, and keeps it for a shield still to come, spending only what would overflow.
        bool saving = guard == Guard.Coming
            || m is not null && m.wave >= m.maxWave - 1 && world.FindComponent<refreshMonster>("refreshMonster") is { bigBoss: null };
        if (AnswerBosses && saving && m is not null && energy is { } e && e < m.maxSkillEnergy) return;
        // Against the fifth boss the bar keeps enough for the book's answer: its armour holds until
        // the slot is pressed, and the slot opens only above its cost.
        int reserve = AnswerBosses && FifthBossOnField(world) ? BossRules.SkillCost(5) : -1;
        int best = -1, bestCost = -1;
        for (int i = 0; i < 3; i++)
        {
            var slot = bar.Find("slot" + i.ToString(Inv));
            if (!Shown(slot) || Shown(slot!.Find("cover")) || Shown(slot.Find("lock"))) continue;
            if (slot.Find("icon")?.GetComponent<Image>() is not { Sprite: not null }) continue;
            int? cost = Number(slot.Find("costLabel"));
            if (cost is null || energy is null || energy < cost) continue;
            if (energy - cost <= reserve) continue;
            bool offensive = Offensive(world, m, i);
            if (holdAnswer && (offensive || !strikes)) continue;
            if (!shielded) { best = i; break; }
            if (!strikes)
            {
                if (guardCastEnd[i] > sceneFrames) continue;
                best = i;
                break;
            }
            if (offensive && cost > bestCost) { best = i; bestCost = cost.Value; }
        }
        if (best < 0) return;
        Casts++;
        if (shielded)
        {
            // What the ignoring player holds back: the bar spent on a standing guard answers it.
            BossAnswers++;
            guardCastEnd[best] = sceneFrames + (int)(60 * Lasts(world, m, best));
        }
        castCooldown = 45;
        Tap(bar.Find("slot" + best.ToString(Inv))!, 4);
    }

    // The frame each slot's shield or heal, cast at a guard, has run out (its description says how long it lasts).
    private readonly int[] guardCastEnd = new int[3];

    /// <summary>Seconds slot <paramref name="i"/>'s skill lasts, as its description gives them.</summary>
    private static float Lasts(World world, manage? m, int i)
    {
        var d = world.FindComponent<data>("data");
        if (m is null || d is null || i >= m.skillId.Count) return 0;
        int id = m.skillId[i];
        return id < 0 || id >= d.useSkillData.Length ? 0 : d.useSkillData[id].delay;
    }

    /// <summary>Seconds a curse is let run before its hero is tapped (the burst comes at five).</summary>
    private const float CurseWait = 3.2f;

    /// <summary>Frames from deciding a tap to its release (down on the next frame, up on the one after).</summary>
    private const int PressFrames = 2;

    /// <summary>The ninth boss's spear is launched only when it will point at the boss as the press lands.</summary>
    private static bool SpearOnTarget(manage m)
    {
        if (m.boss is not bossNine nine) return true;
        if (nine.spear?.GetComponent<Spear>() is not { Ready: true } sp) return false;
        var aim = (nine.Node.Find("aim") ?? nine.Node).Position2;
        return sp.WouldHit(aim, SpearTolerance, (PressFrames + 1) / 60f);
    }

    /// <summary>How far off the boss's middle (world units) a launch may point and still strike it.</summary>
    private const float SpearTolerance = 0.25f;

    /// <summary>Whether an open slot of the bar holds a skill that hits the enemies or raises the team's attack.</summary>
    private static bool CanStrike(World world, manage? m, Node bar)
    {
        for (int i = 0; i < 3; i++)
        {
            var slot = bar.Find("slot" + i.ToString(Inv));
            if (Shown(slot) && !Shown(slot!.Find("lock")) && Offensive(world, m, i)) return true;
        }
        return false;
    }

    /// <summary>Whether slot <paramref name="i"/>'s skill hits the enemies or raises the team's attack.</summary>
    private static bool Offensive(World world, manage? m, int i)
    {
        var d = world.FindComponent<data>("data");
        if (m is null || d is null || i >= m.skillId.Count) return false;
        int id = m.skillId[i];
        if (id < 0 || id >= d.useSkillData.Length) return false;
        var row = d.useSkillData[id];
        return row.aim == 1 ? row.attack > 0 || row.attackSpeed > 0 : row.harm > 0;
    }

    private enum Guard { None, Coming, Up }

    /// <summary>
    /// A shield boss's guard: up, still to come (the second boss before its soldiers' shield has
    /// fallen for good, the sixth between its fire shields), or no shield boss on the field.
    /// </summary>
    private static Guard ShieldState(World world)
    {
        var field = world.Find("monster");
        if (field is null) return Guard.None;
        var g = Guard.None;
        for (int i = 0; i < field.ChildCount; i++)
        {
            var c = field.GetChild(i);
            if (c.GetComponent<bossTwo>() is { } two && !BossKit.IsDead(two))
            {
                if (two.isShieldActive) return Guard.Up;
                if (Node.Alive(two.shieldEffect)) g = Guard.Coming;
            }
            if (c.GetComponent<boxSix>() is { } six && !BossKit.IsDead(six))
            {
                if (six.isShieldActive) return Guard.Up;
                g = Guard.Coming;
            }
        }
        return g;
    }

    /// <summary>Whether a living fifth boss is on the field.</summary>
    private static bool FifthBossOnField(World world)
    {
        var field = world.Find("monster");
        if (field is null) return false;
        for (int i = 0; i < field.ChildCount; i++)
            if (field.GetChild(i).GetComponent<bossFive>() is { } five && !BossKit.IsDead(five)) return true;
        return false;
    }

    /// <summary>A boss target that wants a tap, or the boss slot's button once it is affordable.</summary>
    private bool AnswerBoss(World world)
    {
        var field = world.Find("battleField");
        var roles = world.FindComponent<gameReady>("gameReady")?.roleNode;
        bossTargets.Clear();
        field?.GetComponentsInChildren(bossTargets);
        if (roles is not null)
        {
            roleTargets.Clear();
            roles.GetComponentsInChildren(roleTargets);
            bossTargets.AddRange(roleTargets);
        }
        foreach (var t in bossTargets)
        {
            if (!t.Wants) continue;
            // A curse lifted late makes a brighter seed: a player lets it run a while, not to the burst.
            if (t.Node.GetComponent<curseEffect>() is { hero.curseTimer: < CurseWait }) continue;
            var p = t.ScreenPoint();
            if (p.X < 0 || p.X > 720 || p.Y < 0 || p.Y > 1280) continue;
            BossTaps++;
            BossAnswers++;
            Tap(p, 6);
            return true;
        }
        var special = world.Find(BossScene.SpecialButton);
        if (world.FindComponent<manage>("manage") is { isBossSkillMode: true } m && Shown(special) && !Shown(special!.Find("cover")) && castCooldown == 0
            && special.Parent is { } group && MathF.Abs(group.LocalPosition.Y - m.specialShown.Y) < 1 && SpearOnTarget(m))
        {
            BossAnswers++;
            castCooldown = 45;
            Tap(special, 6);
            return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- arranging

    public static Vector2 Screen(Node n) => n.World.Cameras.First.WorldToScreen(n.Position2);

    public static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    private void Arrange(World world, gameReady b)
    {
        var ready = b.readyButtonNode!;
        var modules = OnBoard(b);
        var confirm = b.confirmButton?.Find("button");
        if (b.isOpenConfirm)
        {
            // Floor edit mode: finish placing pieces, then confirm them.
            if (PlaceFloorPiece(world, b)) return;
            if (Shown(confirm)) Tap(confirm!, 4);
            return;
        }
        // Losing waits until the tutorial shows the begin button again.
        if (Lose && Shown(ready.Find("readyButton")))
        {
            if (modules.Count == 0 && PlaceOne(world, b)) return;
            PressReady(ready);
            return;
        }
        // Buy a fresh row once per battle when the price shows in silver and the silver is there.
        var refresh = ready.Find("refreshButton");
        if (firstArrange && !refreshed && Shown(refresh) && Shown(refresh!.Find("silver")))
        {
            refreshed = true;
            int? silver = Number(world.Find("top")?.Find("silver"));
            int? price = Number(refresh.Find("silver")?.Find("cost"));
            if (silver is not null && price is not null && silver >= price)
            {
                Tap(refresh, 4);
                return;
            }
        }
        var add = ready.Find("addCubeButton");
        if (AddFloor && !addedFloor && Shown(add) && (Number(add!.Find("num")) ?? 0) > 0 && !Shown(add.Find("ad")))
        {
            addedFloor = true;
            Tap(add, 4);
            return;
        }
        // The tutorial hides the begin button until the row is used up: a drop refused before is tried again.
        if (!Shown(ready.Find("readyButton")) && sceneFrames % 60 == 0)
        {
            tried.Clear();
            attempts.Clear();
        }
        if (PlaceFloorPiece(world, b)) return;
        if (PlaceOne(world, b)) return;
        if (Merge && MergeOnBoard(b, modules)) return;
        PressReady(ready);
    }

    private void PressReady(Node ready)
    {
        var button = ready.Find("readyButton");
        if (!Shown(button)) return;
        Readies++;
        tried.Clear();
        attempts.Clear();
        firstArrange = false;
        addedFloor = false;
        Tap(button!, 10);
    }

    public static List<roleMoudle> OnBoard(gameReady b)
    {
        var list = new List<roleMoudle>();
        for (int i = 0; i < b.roleNode.ChildCount; i++)
            if (b.roleNode.GetChild(i).GetComponent<roleMoudle>() is { } m && Node.Alive(m.Node)) list.Add(m);
        return list;
    }

    public static Vector2 BoardPoint(gameReady b, Vector2 local) => b.World.Cameras.First.WorldToScreen(b.mainPic!.TransformPoint(local));

    public static Vector2? Fit(IReadOnlyList<Vector2> shape, HashSet<Vector2> free)
    {
        Vector2? best = null;
        foreach (var anchor in free)
        {
            var origin = anchor - shape[0];
            bool fits = true;
            foreach (var s in shape) if (!free.Contains(Round(origin + s))) { fits = false; break; }
            if (!fits) continue;
            // Front first (the right, where the monsters come from), then top to bottom.
            if (best is null || origin.X > best.Value.X || (origin.X == best.Value.X && origin.Y > best.Value.Y)) best = origin;
        }
        return best;
    }

    /// <summary>One module from the offer row: unlock, merge onto a like module, or onto free usable cells.</summary>
    private bool PlaceOne(World world, gameReady b)
    {
        for (int i = 0; i < b.select.ChildCount; i++)
        {
            var offer = b.select.GetChild(i);
            var rm = offer.GetComponent<roleMoudle>();
            if (rm is null || !Shown(offer) || !tried.Add(offer) || rm.touchNode.ChildCount == 0) continue;
            var touch = Screen(rm.touchNode.GetChild(0));
            if (rm.isSpecialAD)
            {
                // The lock shows on the module: a touch asks for the advertisement; the next look places it.
                tried.Remove(offer);
                if (!tried.Add(rm.touchNode)) continue;
                Tap(touch, 30);
                return true;
            }
            if (!Lose && Merge)
                foreach (var other in OnBoard(b))
                    if (other != rm && other.checkMoudleInfo(rm.moudleInfo))
                    {
                        // A little off the target's centre: the merge test passes over a module standing exactly where the held one is.
                        Drag(touch, Screen(other.Node) + MergeNudge);
                        return true;
                    }
            var free = new HashSet<Vector2>();
            for (int k = 0; k < b.useFloor.ChildCount; k++)
            {
                var c = b.useFloor.GetChild(k);
                if (c.GetComponent<useCube>() is { isOccupyForRole: false }) free.Add(Round(c.LocalPosition.XY()));
            }
            var origin = Fit(roleMoudle.Cells(rm.modulType), free);
            if (origin is null) continue;
            Drag(touch, BoardPoint(b, origin.Value));
            return true;
        }
        return false;
    }

    private static readonly Vector2 MergeNudge = new(7, 5);

    private bool MergeOnBoard(gameReady b, List<roleMoudle> ms)
    {
        foreach (var a in ms)
            foreach (var c in ms)
            {
                if (a == c || !a.checkMoudleInfo(c.moudleInfo) || c.touchNode.ChildCount == 0 || !tried.Add(c.Node)) continue;
                Drag(Screen(c.touchNode.GetChild(0)), Screen(a.Node) + MergeNudge);
                return true;
            }
        return false;
    }

    /// <summary>
    /// A floor piece from the row onto free grid cells touching the floor; each later look tries the
    /// next place, since a piece the board refuses goes back to the row (and the first-battle lesson
    /// waits until one lands).
    /// </summary>
    private bool PlaceFloorPiece(World world, gameReady b)
    {
        for (int i = 0; i < b.select.ChildCount; i++)
        {
            var piece = b.select.GetChild(i);
            if (!Shown(piece) || piece.GetComponent<roleMoudle>() is not null) continue;
            var cells = new List<Vector2>();
            Node? first = null;
            bool locked = false;
            for (int k = 0; k < piece.ChildCount; k++)
            {
                var c = piece.GetChild(k);
                if (c.Name == useCube.CoverName) { locked |= c.ActiveSelf; continue; }
                if (c.GetComponent<useCube>() is not { } uc) continue;
                first ??= c;
                cells.Add(uc.myOffSet);
            }
            if (first is null || locked || cells.Count == 0) continue;
            var grid = new HashSet<Vector2>();
            for (int k = 0; k < b.floor.ChildCount; k++)
                if (b.floor.GetChild(k).GetComponent<baseCube>() is { isOccupy: false }) grid.Add(Round(b.floor.GetChild(k).LocalPosition.XY()));
            var used = new HashSet<Vector2>();
            for (int k = 0; k < b.useFloor.ChildCount; k++) used.Add(Round(b.useFloor.GetChild(k).LocalPosition.XY()));
            var places = Places(cells, grid, used);
            attempts.TryGetValue(piece, out int n);
            if (n >= places.Count) continue;
            attempts[piece] = n + 1;
            Drag(Screen(first), BoardPoint(b, places[n]));
            return true;
        }
        return false;
    }

    private readonly Dictionary<Node, int> attempts = new();

    public static List<Vector2> Places(List<Vector2> shape, HashSet<Vector2> free, HashSet<Vector2> floor)
    {
        var list = new List<(Vector2 origin, int touching)>();
        foreach (var anchor in free)
        {
            var origin = anchor - shape[0];
            bool fits = true;
            int touching = 0;
            foreach (var s in shape)
            {
                var p = Round(origin + s);
                if (!free.Contains(p)) { fits = false; break; }
                foreach (var d in Neighbours) if (floor.Contains(Round(p + d))) touching++;
            }
            if (fits) list.Add((origin, touching));
        }
        list.Sort((a, b) => a.touching != b.touching ? b.touching.CompareTo(a.touching)
            : a.origin.X != b.origin.X ? b.origin.X.CompareTo(a.origin.X) : b.origin.Y.CompareTo(a.origin.Y));
        return list.ConvertAll(t => t.origin);
    }

    private static readonly Vector2[] Neighbours = { new(100, 0), new(-100, 0), new(0, 100), new(0, -100) };
}
