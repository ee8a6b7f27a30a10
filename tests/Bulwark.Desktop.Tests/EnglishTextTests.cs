/*
 * Checks the English interface from two sides. The text side scans the C# source under src for
 * Chinese literals and compares them with the catalogue's Ui entries in both directions, format
 * holes included. The screen side builds a world with the language forced to English, drives it to
 * a loading screen, battle or hub tab, and passes its labels to Problems, which returns messages
 * instead of asserting, so one run lists the failures of several screens together. The font,
 * tables and catalogue are shared by the tests, while each screen test makes its own world and
 * preferences.
 */
using System.Text;
using System.Text.RegularExpressions;
using Bulwark.Desktop.Host;
using Bulwark.Desktop.Text;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;

namespace Bulwark.Desktop.Tests;

/// <summary>The English interface: every code string has its entry, and every English label fits its box with the shipped font.</summary>
public partial class EnglishTextTests
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so these are static and lazy:
    /// the font and content are read once, on first use, and a load failure surfaces in the test
    /// that asks for the value.
    /// </summary>
    private static readonly Lazy<TrueTypeFont> Font = new(() => TrueTypeFont.Load(RepoFiles.CommittedFont));
    private static readonly Lazy<ConfigTables> Tables = new(() => ConfigTables.LoadDirectory(Path.Combine(RepoFiles.Root, "content")));
    private static readonly Lazy<Catalogue> English = new(() => Catalogue.LoadDirectory(Path.Combine(RepoFiles.Root, "content")));

    // Source that shows the player no text of its own: the Chinese numerals' digits, the punctuation
    // tables of the line breaker and the glyph set, the developer gallery (a showcase of the CJK
    // font), the renderer benchmark's sample labels, the language names themselves.
    private static readonly string[] NotShown =
    [
        "src/Bulwark.Game/Presentation/ChineseNumerals.cs",
        "src/Bulwark.Engine/Drawing/Text.cs",
        "src/Bulwark.Desktop/Text/GlyphSet.cs",
        "src/Bulwark.Game/Scenes/GalleryScene.cs",
        "src/Bulwark.Desktop/Host/RenderBench.cs",
        "src/Bulwark.Game/Data/Language.cs",
    ];

    /// <summary>
    /// Matched against a whole source line, so one log call excludes every literal on that line. A
    /// literal on a continuation line below the call is still collected.
    /// </summary>
    [GeneratedRegex(@"\bLog\.(Debug|Warn|Error|Info)\(|\bWriteTicks\(|\bClearCached\(")]
    private static partial Regex LogCall();

    /// <summary>
    /// Covers CJK punctuation, the main block of unified ideographs and the full-width forms. A
    /// single matching character is enough to count a text as not English, so a leftover full-width
    /// comma in a translation is caught too.
    /// </summary>
    [GeneratedRegex(@"[\u3000-\u303f\u4e00-\u9fff\uff00-\uffef]")]
    private static partial Regex Cjk();

    /// <summary>
    /// Matches numbered holes with their format, such as {0} or {1:0.#}. Braces around a name do
    /// not match.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Hole();

    /// <summary>Chinese literals of the game's code outside the debug log, with where each first stands.</summary>
    internal static Dictionary<string, string> CodeStrings()
    {
        // Keyed by the literal itself, compared ordinally, because the same exact text is the key
        // looked up in the catalogue.
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoFiles.Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform, so that the comparison with NotShown and the bin
            // and obj tests work on Windows as well.
            var rel = Path.GetRelativePath(RepoFiles.Root, file).Replace('\\', '/');
            if (rel.Contains("/bin/") || rel.Contains("/obj/") || NotShown.Contains(rel)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                // The debug log stays Chinese: its lines are no player's reading.
                if (LogCall().IsMatch(lines[i])) continue;
                // TryAdd keeps the first place found when a text occurs several times. The index
                // is zero-based, hence the + 1 in the reported line number.
                foreach (var literal in Literals(lines[i]))
                    if (Cjk().IsMatch(literal)) found.TryAdd(literal, rel + ":" + (i + 1));
            }
        }
        return found;
    }

    /// <summary>The string literals of one line of code, escapes read as the compiler reads them; a comment ends the line.</summary>
    internal static List<string> Literals(string line)
    {
        // Only double-quoted strings are collected, empty ones included, in the order they stand.
        // No state is carried from one line to the next.
        var found = new List<string>();
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            // Reached only outside a literal, since the branches below consume literals whole. The
            // slashes in "a//b" therefore do not end the scan.
            if (c == '/' && i + 1 < line.Length && line[i + 1] == '/') break;
            if (c == '\'')
            {
                // A character literal: '"' must not open a string.
                int end = i + 1;
                while (end < line.Length && line[end] != '\'') end += line[end] == '\\' ? 2 : 1;
                // Leaves i on the closing quote, and the loop's own increment steps past it. An
                // unclosed quote puts i at or beyond the end and finishes the line.
                i = end;
                continue;
            }
            if (c != '"') continue;
            // The @ may stand directly before the quote, as in @" and $@", or one character
            // earlier, as in @$". In verbatim strings a backslash is plain text and a doubled
            // quote means one quote.
            bool verbatim = i > 0 && (line[i - 1] == '@' || (i > 1 && line[i - 2] == '@'));
            var sb = new StringBuilder();
            int k = i + 1;
            for (; k < line.Length; k++)
            {
                char d = line[k];
                // This must come before the test for a closing quote, or the first of two doubled
                // quotes would end the string early.
                if (verbatim && d == '"' && k + 1 < line.Length && line[k + 1] == '"') { sb.Append('"'); k++; continue; }
                if (d == '"') break;
                if (!verbatim && d == '\\' && k + 1 < line.Length)
                {
                    char e = line[++k];
                    // Handles newline, tab and null by name; any other escaped character stands
                    // for itself, which covers the escaped quote and backslash.
                    sb.Append(e switch { 'n' => '\n', 't' => '\t', '0' => '\0', _ => e });
                    continue;
                }
                sb.Append(d);
            }
            found.Add(sb.ToString());
            // Resumes on the closing quote so that it is not taken for the opening of another
            // string. If the string never closed, k is the line length and the scan ends.
            i = k;
        }
        return found;
    }

    /// <summary>
    /// Several literals are joined with a bar. In the second case the '"' character literal must be
    /// skipped, or the scan would pair its quote with the one that opens "x". A line with no
    /// literals gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("var a = \"返回\"; // \"注释\"", "返回")]
    [InlineData("Text(\"上次\\n继续\", '\"', \"x\")", "上次\n继续|x")]
    [InlineData("var v = @\"说\"\"好\"\"\";", "说\"好\"")]
    [InlineData("// \"只是注释\"", "")]
    public void The_line_scan_reads_literals_as_the_compiler_does(string line, string expected)
        => Assert.Equal(expected, string.Join("|", Literals(line)));

    [Fact]
    public void Every_code_string_the_player_sees_has_an_English_entry()
    {
        // The whole literal is looked up, so an entry stored only under a key with a context mark
        // does not answer for the plain text.
        var missing = CodeStrings().Where(kv => !English.Value.Ui.ContainsKey(kv.Key)).Select(kv => $"{kv.Value}: \"{kv.Key}\"").ToList();
        Assert.True(missing.Count == 0, "no English in content/lang/en/ui.json for:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_entry_belongs_to_a_code_string_and_keeps_its_format_holes()
    {
        var code = CodeStrings();
        var problems = new List<string>();
        foreach (var (zh, en) in English.Value.Ui)
        {
            // "chinese#context" tells apart two meanings of one Chinese word.
            int mark = zh.IndexOf(Language.ContextMark);
            // Cuts the key at the mark before searching the code. IndexOf gives -1 when there is
            // no mark, and then the key is used whole.
            if (!code.ContainsKey(mark > 0 ? zh[..mark] : zh)) problems.Add($"\"{zh}\" is in no code string any more");
            // Sorted before comparing, so a translation may reorder its holes: "{0}/{1}" may
            // become "{1} of {0}". Dropping or repeating a hole, or changing {0:0} to {0}, is
            // still reported.
            var a = Hole().Matches(zh).Select(m => m.Value).Order().ToArray();
            var b = Hole().Matches(en).Select(m => m.Value).Order().ToArray();
            if (!a.SequenceEqual(b)) problems.Add($"\"{zh}\" → \"{en}\": holes {string.Join(",", a)} became {string.Join(",", b)}");
            if (Cjk().IsMatch(en)) problems.Add($"\"{zh}\" → \"{en}\" is not English");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The second argument of Range is a count, so this gives boss1 to boss10.
    /// </summary>
    public static IEnumerable<object[]> Bosses() => Enumerable.Range(1, 10).Select(n => new object[] { "boss" + n });

    /// <summary>The boss hint, spelled letter by letter in English, stays on the screen, reads in order and never stacks letters.</summary>
    [Theory]
    [MemberData(nameof(Bosses))]
    public void The_boss_hint_spells_in_English_inside_the_screen(string boss)
    {
        // The boss's Tips text is the Chinese catalogue key, and the value found under it is what
        // gets laid out.
        var hint = English.Value.Ui[Bulwark.Game.Bosses.BossRules.IntroFor(boss).Tips];
        var places = Bulwark.Game.Bosses.BossRules.SpelledPlaces(hint, Font.Value, Bulwark.Game.Bosses.BossTemplates.LetterFontSize);
        // Spaces get no place of their own, so the letters read back in list order must equal the
        // hint without its spaces.
        Assert.Equal(hint.Replace(" ", ""), new string(places.Select(p => p.Letter).ToArray()));
        for (int i = 0; i < places.Count; i++)
        {
            var (c, at) = places[i];
            // X is checked as the letter's centre measured from the middle of the line, so half
            // the letter's width is added before comparing with half the line width. The extra 0.5
            // absorbs rounding.
            float half = Font.Value.Measure(c.ToString(), Bulwark.Game.Bosses.BossTemplates.LetterFontSize) / 2;
            Assert.True(MathF.Abs(at.X) + half <= Bulwark.Game.Bosses.BossRules.SpelledWidth / 2 + 0.5f, $"{hint}: '{c}' at {at.X:0} leaves the line");
            // Equal Y means the same line. The first letter of a new line may start further left,
            // so it is not compared with the one before it.
            if (i > 0 && places[i - 1].Place.Y == at.Y)
                Assert.True(at.X > places[i - 1].Place.X, $"{hint}: '{c}' does not follow the letter before it");
        }
        Assert.True(places.Select(p => p.Place.Y).Distinct().Count() <= 2, hint + ": takes more than two lines");
    }

    // ---- the screens in English ----

    private static World EnglishWorld(MemoryPrefs prefs)
    {
        // The fixed seed and in-memory preferences keep a run independent of saved settings, and
        // the world measures text with the same font the checks use.
        var world = new World(new WorldOptions { Seed = 9, Prefs = prefs, TextMeasurer = Font.Value });
        Language.Of(world).CommandLine = GameLanguage.English;
        GameHost.RegisterScenes(world, Tables.Value, English.Value);
        return world;
    }

    /// <summary>Every label in the world, shown or hidden: its text is English and stays inside its box.</summary>
    private static List<string> Problems(World world, string where, Label only) => Problems(world, where, [only]);

    /// <summary>
    /// Inactive labels are gathered too, so a panel that is closed at this moment still has its
    /// texts and boxes checked.
    /// </summary>
    private static List<string> Problems(World world, string where, Node under)
    {
        var labels = new List<Label>();
        under.GetComponentsInChildren(labels, includeInactive: true);
        return Problems(world, where, labels);
    }

    private static List<string> Problems(World world, string where)
    {
        var labels = new List<Label>();
        foreach (var root in world.Roots.ToList()) root.GetComponentsInChildren(labels, includeInactive: true);
        return Problems(world, where, labels);
    }

    /// <summary>
    /// The core of the screen checks. It first tests each label alone for language and fit, then
    /// compares visible neighbours. Each message starts with where and a colon, which the callers
    /// rely on when they drop repeats. It is not read-only: Fit and Ink both act on the labels
    /// given.
    /// </summary>
    private static List<string> Problems(World world, string where, List<Label> labels)
    {
        var problems = new List<string>();
        foreach (var l in labels)
        {
            // The Chinese language's own name is the one text allowed to stay Chinese.
            if (l.Text.Length == 0 || l.Text == LanguageCodes.ChineseName) continue;
            string name = where + ": " + NodePath(l.Node) + " \"" + l.Text.Replace("\n", "\\n") + "\"";
            // A label that is still Chinese gets just this message; measuring its fit would say
            // nothing about the translation.
            if (Cjk().IsMatch(l.Block.Plain)) { problems.Add(name + " is not English"); continue; }
            // As the label shows: fitted when the world fits labels (or the label asks to shrink).
            if (world.FitLabels || l.ShrinkToFit) l.Fit();
            if (!l.FitsBox(Font.Value))
                problems.Add($"{name} does not fit {l.Size.X:0}x{l.Size.Y:0} at {l.Block.FontSize:0.#} (asked {l.AskedFontSize:0.#})");
        }
        // Two texts shown side by side under one parent must not run into each other.
        var shown = labels.Where(l => l.Node.ActiveInHierarchy && l.Text.Length > 0).ToList();
        // Ink rectangles are in the parent's units, so they can be compared only between labels of
        // the same parent. Hidden labels are left out because alternatives may occupy the same
        // spot.
        foreach (var group in shown.GroupBy(l => l.Node.Parent))
        {
            var inked = group.Select(l => (Label: l, Ink: Ink(l))).Where(x => x.Ink.W > 0).ToList();
            for (int i = 0; i < inked.Count; i++)
                for (int j = i + 1; j < inked.Count; j++)
                    // (Numbers built from a label per digit stand close on purpose: a pair holding a word is compared.)
                    if ((inked[i].Label.Text.Any(char.IsLetter) || inked[j].Label.Text.Any(char.IsLetter)) && Overlap(inked[i].Ink, inked[j].Ink) > 2)
                        problems.Add($"{where}: {NodePath(inked[i].Label.Node)} \"{inked[i].Label.Text}\" runs into \"{inked[j].Label.Text}\"");
        }
        return problems;
    }

    /// <summary>The rectangle the label's text covers, in its parent's units.</summary>
    private static RectF Ink(Label l)
    {
        // Lays the text out again at the label's current size and font size, then takes the bounds
        // of the resulting runs. No runs, or only blank ones, give an empty rectangle, which the
        // caller filters out by width.
        var runs = new List<Bulwark.Engine.Drawing.LaidGlyphRun>();
        l.Block.Size = l.Size;
        l.Block.Layout(Font.Value, runs);
        if (runs.Count == 0) return default;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var r in runs)
        {
            // Trailing spaces draw nothing, so they must not widen the rectangle and cause a false
            // collision.
            float w = Font.Value.Measure(r.Text.TrimEnd(), l.Block.FontSize);
            if (w <= 0) continue;
            x0 = MathF.Min(x0, r.X); x1 = MathF.Max(x1, r.X + w);
            y0 = MathF.Min(y0, r.Y); y1 = MathF.Max(y1, r.Y + l.Block.FontSize);
        }
        if (x1 <= x0) return default;
        // Layout Y grows downward from the box's top while the rectangle's Y grows upward, so the
        // bottom edge is YMax minus y1. With box.X -50, YMax 20, x from 10 to 60, y from 5 to 25,
        // scale 2 and position 0, the result is X -80, Y -10, width 100, height 40.
        var box = l.LocalRect;
        var s = l.Node.LocalScale;
        var p = l.Node.LocalPosition;
        // Runs are placed from the box's top-left, downward.
        return new RectF(p.X + (box.X + x0) * s.X, p.Y + (box.YMax - y1) * s.Y, (x1 - x0) * s.X, (y1 - y0) * s.Y);
    }

    /// <summary>
    /// Returns the smaller side of the shared area, or 0 when the rectangles are apart or only
    /// touch. An overlap 30 wide but 1.5 high gives 1.5, which stays under the caller's limit of 2.
    /// </summary>
    private static float Overlap(RectF a, RectF b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? MathF.Min(w, h) : 0;
    }

    /// <summary>
    /// Walks up the parents and inserts each name in front, so the path reads from the root down to
    /// the node.
    /// </summary>
    private static string NodePath(Node n)
    {
        var sb = new StringBuilder(n.Name);
        for (var p = n.Parent; p is not null; p = p.Parent) sb.Insert(0, p.Name + "/");
        return sb.ToString();
    }

    /// <summary>
    /// Stage 1 gives a store with nothing set, as on a first start. A later stage also sets the
    /// help keys to 1 and supplies gold, so the world starts as one already played.
    /// </summary>
    private static MemoryPrefs Store(int stage)
    {
        var p = new MemoryPrefs();
        if (stage > 1)
        {
            foreach (var key in new[] { help.HelpKey, help.UseSkillHelpKey, help.SelectSkillHelpKey, help.WeaponHelpKey, help.TeamHelpKey, help.UpHelpKey }) p.SetInt(key, 1);
            p.SetInt(data.StageKey, stage);
            p.SetInt(data.GoldKey, 5000);
        }
        p.Save();
        return p;
    }

    [Fact]
    public void The_first_start_reads_in_English_and_fits_from_the_loading_screen_to_the_first_battle()
    {
        var world = EnglishWorld(Store(1));
        world.Scenes.LoadNow(SceneFlow.Loading);
        world.Step(3);
        var problems = Problems(world, "loading");
        // Steps until the battle scene is active, with a limit of 900 steps so that a stalled
        // start fails at the assertion below instead of hanging.
        for (int i = 0; i < 900 && world.ActiveSceneName != SceneFlow.Battle; i++) world.Step();
        Assert.Equal(SceneFlow.Battle, world.ActiveSceneName);
        world.StepSeconds(4);
        problems.AddRange(Problems(world, "first battle"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_later_battle_reads_in_English_and_fits_while_arranging_and_fighting()
    {
        var world = EnglishWorld(Store(6));
        world.Scenes.LoadNow(SceneFlow.Battle);
        world.StepSeconds(6);
        var problems = Problems(world, "arranging");
        // Arranges the team, then starts the fight through the same component; the labels are
        // collected once before and once after.
        world.FindComponent<Bulwark.Game.Board.gameReady>(Bulwark.Game.Board.gameReady.NodeName)!.autoFormation();
        world.Step(2);
        world.FindComponent<Bulwark.Game.Board.gameReady>(Bulwark.Game.Board.gameReady.NodeName)!.mainPicMove();
        world.StepSeconds(5);
        problems.AddRange(Problems(world, "fighting"));
        // Drops the part before the first colon and keeps one message for each remainder, so a
        // label wrong in both phases is named once, under the first. For this to work, the where
        // text must contain no colon.
        var once = problems.GroupBy(p => p[(p.IndexOf(':') + 2)..]).Select(g => g.First()).ToList();
        Assert.True(once.Count == 0, string.Join("\n", once));
    }

    /// <summary>One label, each text in turn: every one English and inside the box.</summary>
    private static IEnumerable<string> EachFits(Label label, IEnumerable<string> texts, string where)
    {
        // Lazy: the label takes the next text only as the caller enumerates, and keeps the last
        // one afterwards. Each check sees a single label, so collisions with neighbours are not
        // tested here.
        foreach (var t in texts.Where(t => t.Length > 0).Distinct())
        {
            label.Text = t;
            foreach (var p in Problems(label.Node.World, where, label)) yield return p;
        }
    }

    [Fact]
    public void Texts_that_come_and_go_fit_where_they_show()
    {
        var world = EnglishWorld(Store(6));
        world.Scenes.LoadNow(SceneFlow.Battle);
        world.StepSeconds(6);
        var en = Language.Of(world).Tables!;
        var problems = new List<string>();

        // The guide's tutorial lines, in its speech frame.
        var frame = world.Templates.Instantiate(Bulwark.Game.Presentation.Help.HelpArt.FramePath, Ui.CreateRoot(world, "probe"))!;
        // These are the Chinese source texts; world.T turns them into English below before they
        // are put in the frame.
        var lines = new[]
        {
            Bulwark.Game.Battle.manage.Text1_1, Bulwark.Game.Battle.manage.Text1_2, Bulwark.Game.Battle.manage.Text2_2, Bulwark.Game.Battle.manage.Text3_1,
            Bulwark.Game.Battle.manage.Text4, Bulwark.Game.Battle.manage.TextSelectSkill, Bulwark.Game.Battle.manage.TextUseSkill,
            mainHelp.WeaponTips, mainHelp.TeamTips,
        };
        problems.AddRange(EachFits(frame.Find(Bulwark.Game.Presentation.Help.HelpArt.FrameTextName)!.GetComponent<Label>()!, lines.Select(world.T), "guide"));

        // Every boss's name on its banner, every boss skill's caption over the field.
        var boss = world.FindComponent<Bulwark.Game.Bosses.bossControl>(Bulwark.Game.Bosses.bossControl.NodeName)!;
        problems.AddRange(EachFits(boss.bossName!.Node.Find("name")!.GetComponent<Label>()!, en.monster.Where(m => m.fileName.StartsWith("boss", StringComparison.Ordinal)).Select(m => m.monsterName), "boss banner"));
        var manage = world.FindComponent<Bulwark.Game.Battle.manage>(Bulwark.Game.Battle.manage.NodeName)!;
        // The captions are repeated here as catalogue keys, so they must match the Chinese wording
        // in the game's code exactly.
        problems.AddRange(EachFits(manage.bossTips!, new[] { "寒冰降临", "极夜之光", "愈合法阵", "狂风", "疯狂重拳", "黑夜降临" }.Select(world.T), "boss caption"));

        // Every active skill's name and description in the battle's skill panel.
        problems.AddRange(EachFits(manage.skillNameText!, en.useSkill.Select(s => s.name), "skill panel"));
        problems.AddRange(EachFits(manage.skillDesc!, en.useSkill.Select(s => s.explain), "skill panel"));

        // Every skill card the pick can offer.
        var card = world.Templates.Instantiate(Bulwark.Game.Skills.SkillTemplates.CardPath, Ui.CreateRoot(world, "cards"))!;
        // One card is refilled for each row. The whole card is checked, so its texts are also
        // compared with one another, and the row id in the message tells which skill failed.
        foreach (var row in en.selectSkill)
        {
            card.GetComponent<Bulwark.Game.Skills.selectSkillContent>()!.initSkillInfo(row, true);
            problems.AddRange(Problems(world, "skill card " + row.id, card));
        }
        var once = problems.Distinct().ToList();
        Assert.True(once.Count == 0, string.Join("\n", once));
    }

    [Fact]
    public void Every_hub_tab_and_the_settings_read_in_English_and_fit()
    {
        var world = EnglishWorld(Store(8));
        world.Scenes.LoadNow(SceneFlow.Main);
        world.StepSeconds(0.5f);
        var problems = Problems(world, "hub");
        var sw = world.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        // Each tab is opened by the switch's own method and given half a second before its labels
        // are read. The name beside it becomes the prefix of its messages.
        foreach (var (tab, open) in new (string, Action)[] { ("shop", sw.selectForShop), ("gear", sw.selectForWeapon), ("team", sw.selectForTeam), ("growth", sw.selectForUp) })
        {
            open();
            world.StepSeconds(0.5f);
            problems.AddRange(Problems(world, tab));
        }
        // A piece of gear of each quality, shown in the gear panel with its quality ladder.
        sw.selectForWeapon();
        world.StepSeconds(0.3f);
        var info = world.FindComponent<Bulwark.Game.Hub.Equipment.weaponInfo>(Bulwark.Game.Hub.Equipment.weaponInfo.NodeName)!;
        // One weapon for each quality is picked from the base tables, then looked up by id in the
        // English ones. Single throws if the id is missing or doubled there.
        foreach (var w in Tables.Value.weapon.GroupBy(w => w.quality).Select(g => g.First()))
        {
            info.showWeaponInfo(Language.Of(world).Tables!.weapon.Single(x => x.id == w.id), null, Bulwark.Game.Hub.Equipment.weaponIconType.list);
            world.Step();
            problems.AddRange(Problems(world, "gear " + w.id));
            // Closed and stepped before the next weapon, so each one is shown from a closed panel.
            info.closeWeaponInfo();
            world.Step();
        }
        sw.selectForBattle();
        world.StepSeconds(0.3f);
        world.FindComponent<main>(main.NodeName)!.openSet();
        world.Step();
        problems.AddRange(Problems(world, "settings"));
        // The same label seen from several tabs is named once.
        var once = problems.GroupBy(p => p[(p.IndexOf(':') + 2)..]).Select(g => g.First()).ToList();
        Assert.True(once.Count == 0, string.Join("\n", once));
    }
}
