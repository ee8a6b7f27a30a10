/*
 * Turns the command-line words into one settings object for the rest of the start-up. Parse first
 * splits "--name=value" words in two, then walks the flat list once, and a switch stores each
 * option after checking its value. The setters are private, so callers can read the result but not
 * change it. The first bad word ends the walk and sets the error text; callers must test that
 * before using the options, which may be half filled.
 */
using System.Globalization;
using Bulwark.Game.Data;

namespace Bulwark.Desktop.Host;

/// <summary>The command line of the desktop game.</summary>
public sealed class HostOptions
{
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    public int? Seed { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Parse accepts 0 to 3600. The default 3 is also written out in Usage, so change both
    /// together.
    /// </summary>
    public float After { get; private set; } = 3f;
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Each new offer row places itself on free usable cells (a developer aid).</summary>
    public bool AutoPlace { get; private set; }
    /// <summary>The autoplayer plays the game through pointer events, for watching it in the window.</summary>
    public bool AutoPlay { get; private set; }
    /// <summary>Scripted pointer and key events (a developer aid for screenshots).</summary>
    public string? Script { get; private set; }
    /// <summary>"test" (every advertisement counts as watched at once) or "simulated" (a countdown card).</summary>
    public string Ads { get; private set; } = "test";
    /// <summary>The interface language for this run (--lang zh|en); null leaves the stored choice.</summary>
    public GameLanguage? Language { get; private set; }
    public bool BenchRender { get; private set; }
    /// <summary>
    /// Applies to each of the two measured halves, so a run takes about twice this, 8 seconds by
    /// default, plus start-up. Usage repeats the 4.
    /// </summary>
    public float BenchSeconds { get; private set; } = 4f;

    public const string Usage = """
        Usage: Bulwark [options]
          --data-dir DIR       where saves, the log and the window size live
                               (default $XDG_DATA_HOME/bulwark or ~/.local/share/bulwark)
          --scene NAME         start in this scene (for example: gallery)
          --seed N             seed of the game's random source
          --screenshot FILE    render, save a PNG of the window to FILE and exit
          --after SECONDS      game seconds to render before the screenshot (default 3)
          --verbose            also print the debug log to the console
          --autoplace          offered modules place themselves on the board (developer aid)
          --autoplay           the bot plays the game, stage after stage, with the pointer
          --script FILE        timed pointer and key events, e.g. "4 drag 300 390 360 900 0.5"
          --lang zh|en         interface language for this run: zh (Chinese) or en (English);
                               without it the game uses the one chosen in its settings
          --ads MODE           advertisements: test (watched at once, the default) or
                               simulated (a card with a countdown you can finish or close)
          --bench-render       time the renderer against a bare raylib loop and exit
          --bench-seconds S    seconds per half of the benchmark (default 4)
          --help               this text
        """;

    /// <summary>Parses the arguments; a bad one yields an error message and no options.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        // "--name=value" is the same as "--name value".
        var list = new List<string>(args.Count);
        foreach (var raw in args)
        {
            // The "=" must follow at least one name character: "--seed=5" has it at index 6 and
            // becomes "--seed" and "5", while "--=5" has it at 2, stays whole and fails as
            // unknown. The split is at the first "=", so a value may contain more of them.
            int eq = raw.StartsWith("--", StringComparison.Ordinal) ? raw.IndexOf('=') : -1;
            if (eq > 2) { list.Add(raw[..eq]); list.Add(raw[(eq + 1)..]); }
            else list.Add(raw);
        }
        args = list;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next word as the value by moving the shared index i, so the loop does not
            // read it again as an option. Null means the list has ended or the next word starts
            // with "--"; a single dash passes, so "--seed -5" works.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--bench-render": o.BenchRender = true; break;
                case "--autoplace": o.AutoPlace = true; break;
                case "--autoplay": o.AutoPlay = true; break;
                case "--script":
                    o.Script = Value();
                    // A missing value (null) and the empty text from "--script=" both end here.
                    if (string.IsNullOrWhiteSpace(o.Script)) { error = "--script needs a file"; return o; }
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return o; }
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return o; }
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return o; }
                    break;
                case "--ads":
                    // A missing value becomes empty text, which the next check rejects like any
                    // other spelling, "TEST" included.
                    o.Ads = Value() ?? "";
                    if (o.Ads is not ("test" or "simulated")) { error = "--ads needs test or simulated"; return o; }
                    break;
                case "--lang":
                    if (!LanguageCodes.TryParse(Value(), out var lang)) { error = "--lang needs zh or en"; return o; }
                    o.Language = lang;
                    break;
                case "--seed":
                    // TryParse returns false for null, so a missing value, letters and a number
                    // beyond the int range share one message.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    { error = "--seed needs a whole number"; return o; }
                    o.Seed = seed;
                    break;
                case "--after":
                    // Written as !(after >= 0) because NaN would slip past "after < 0". Infinity
                    // is caught by the upper limit, and 0 is allowed.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var after) || !(after >= 0) || after > 3600)
                    { error = "--after needs a number of seconds between 0 and 3600"; return o; }
                    o.After = after;
                    break;
                case "--bench-seconds":
                    // Unlike --after, 0 is refused, since RenderBench would then time no frames;
                    // 600 itself passes.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var bs) || !(bs > 0) || bs > 600)
                    { error = "--bench-seconds needs a number of seconds between 0 and 600"; return o; }
                    o.BenchSeconds = bs;
                    break;
                // Words that belong to no option land here too: "--verbose=1" is split, and its
                // "1" is reported as unknown.
                default:
                    error = "unknown option: " + a;
                    return o;
            }
        }
        return o;
    }
}
