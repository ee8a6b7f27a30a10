using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bulwark.AutoPlay;
using Bulwark.Desktop.Audio;
using Bulwark.Desktop.Rendering;
using Bulwark.Desktop.Text;
using Bulwark.Engine;
using Bulwark.Engine.Audio;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Ads;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Content;
using Bulwark.Game.Data;
using Bulwark.Game.Scenes;
using Bulwark.Storage;
using Raylib_cs;

namespace Bulwark.Desktop.Host;

/// <summary>The window, the fixed-step loop, input mapping and the screenshot mode.</summary>
public static class GameHost
{
    /// <summary>The scene the game opens with when none is named.</summary>
    public const string DefaultScene = SceneFlow.Loading;

    private const int MaxCatchUpSteps = 5;

    private static readonly (KeyboardKey Raylib, Key Game)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.F11, Key.F11), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
    };

    /// <summary>Every scene the game knows; the game's own scenes are registered here too.</summary>
    public static void RegisterScenes(World world, ConfigTables tables, Catalogue? catalogue = null)
    {
        Language.Of(world).Provide(catalogue ?? LoadCatalogue());
        GalleryScene.Register(world);
        Bulwark.Game.Presentation.Art.ArtSheetScene.Register(world);
        GameBoot.Prepare(world, tables, w =>
        {
            // The tables in the world's language (its texts only differ).
            BattleTemplates.Register(w, ConfigSource.For(w) ?? tables);
            BattleScene.Register(w);
        });
    }

    /// <summary>
    /// Reads and checks the seventeen tables before anything else starts; a broken table stops
    /// start-up with a message naming the file, row and field. With a cache folder, tables whose
    /// bytes passed the check before (with this same build of the game) are not checked again: the
    /// check reads every row of a megabyte of tables and is most of the tables' start-up time.
    /// </summary>
    public static ConfigTables? LoadTables(string contentDir, out string? error, string? cacheDir = null)
    {
        error = null;
        string? passFile = cacheDir is null ? null : Path.Combine(cacheDir, TablesPassFile);
        string? key = passFile is null ? null : TablesKey(contentDir);
        if (key is null || !PassedBefore(passFile!, key))
        {
            var problems = ContentValidator.ValidateDirectory(contentDir,
                path => !path.StartsWith("sound/", StringComparison.Ordinal) || Bulwark.Game.Audio.SoundBank.IsKnown(path));
            if (problems.Count > 0)
            {
                error = ContentValidator.Describe(problems);
                return null;
            }
            if (key is not null) RememberPass(passFile!, key);
        }
        try
        {
            return ConfigTables.LoadDirectory(contentDir);
        }
        catch (ConfigException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>In the data folder's cache: the key of the tables that last passed the check.</summary>
    public const string TablesPassFile = "tables-checked.txt";

    /// <summary>A hash of every table file's name and bytes and of the builds that check them; null when a file cannot be read.</summary>
    public static string? TablesKey(string contentDir)
    {
        try
        {
            using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
            foreach (var asm in new[] { typeof(ContentValidator).Assembly, typeof(GameHost).Assembly })
                hash.AppendData(asm.ManifestModule.ModuleVersionId.ToByteArray());
            foreach (var name in Bulwark.Game.Content.ContentSchema.TableNames.Order(StringComparer.Ordinal))
            {
                string path = Path.Combine(contentDir, name + ".json");
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(name + "\n"));
                // A missing file is part of the key too: the check reports it.
                hash.AppendData(File.Exists(path) ? File.ReadAllBytes(path) : "missing"u8.ToArray());
            }
            return Convert.ToHexString(hash.GetHashAndReset());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool PassedBefore(string file, string key)
    {
        try
        {
            return File.Exists(file) && File.ReadAllText(file).Trim() == key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void RememberPass(string file, string key)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a faster next start is lost.
        }
    }

    // The shipped English texts, read once per process (they never change while it runs).
    private static readonly Lazy<Catalogue> shippedCatalogue = new(() => Catalogue.LoadDirectory(ContentDir));

    /// <summary>The shipped catalogue; a broken file throws its <see cref="ConfigException"/>.</summary>
    public static Catalogue LoadCatalogue() => shippedCatalogue.Value;

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "Fonts", "NotoSansSC-subset.ttf");

    public static int Run(HostOptions options, string dataDir, GameLog log)
    {
        var tables = LoadTables(ContentDir, out var tableError, DataPaths.CacheDir(dataDir));
        if (tables is null)
        {
            Console.Error.WriteLine("bulwark: the config tables are broken:\n" + tableError);
            log.Error("config tables broken: " + tableError);
            return 1;
        }
        // Broken English texts are reported and the game plays on: the Chinese needs none of them.
        Catalogue catalogue;
        try { catalogue = LoadCatalogue(); }
        catch (ConfigException e)
        {
            Console.Error.WriteLine("bulwark: the English texts are broken, showing Chinese:\n" + e.Message);
            log.Error("language catalogue broken: " + e.Message);
            catalogue = Catalogue.Empty;
        }
        var fontBytes = File.ReadAllBytes(FontPath);
        var metrics = new TrueTypeFont(fontBytes);
        bool shot = options.Screenshot is not null;
        string windowFile = DataPaths.WindowFile(dataDir);
        var size = WindowState.Load(windowFile);

        // The store opens before the window: one we cannot write stops the game before it shows anything.
        IPrefs prefs;
        try { prefs = DataPaths.CreatePrefs(dataDir, log); }
        catch (PrefsStoreException e)
        {
            Console.Error.WriteLine("bulwark: " + e.Message);
            log.Error("prefs store unusable: " + e.Message);
            return 2;
        }
        if (!OpenWindow(size.Width, size.Height, "Bulwark", vsync: !shot, options.Verbose, log))
        {
            (prefs as IDisposable)?.Dispose();
            return 3;
        }

        var audio = OpenAudio(log);
        var world = new World(new WorldOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Prefs = prefs,
            Audio = audio,
            Log = log,
            TextMeasurer = metrics,
        });
        // --lang wins over the stored choice for this run only; the store keeps the player's own.
        Language.Of(world).CommandLine = options.Language;
        RegisterScenes(world, tables, catalogue);
        if (audio is RaylibAudio device)
        {
            // Every clip is made on background threads from here on, so no sound is synthesised on a frame.
            device.Library = world.Clips;
            world.Clips.WarmUp(Bulwark.Game.Audio.SoundBank.WarmUpOrder(world.Clips, tables), Math.Clamp(Environment.ProcessorCount - 1, 1, 2));
        }
        GameOptions.Of(world).AutoPlace = options.AutoPlace;
        // --autoplay: the bot plays through the same pointer events a mouse gives.
        var bot = options.AutoPlay ? new AutoPlayer() : null;
        if (options.Ads == "simulated" && world.FindComponent<data>(SceneObjects.Data) is { } d)
        {
            d.isTest = false;
            d.ADTYPE = data.MainAdChannel;
            d.AdService = new SimulatedAdService(world);
        }
        string scene = options.Scene ?? DefaultScene;
        if (!world.Scenes.Has(scene))
        {
            Console.Error.WriteLine($"bulwark: unknown scene \"{scene}\"");
            log.Error("scene not found: " + scene);
            (prefs as IDisposable)?.Dispose();
            Close(audio);
            return 2;
        }
        world.Scenes.LoadNow(scene);
        if (options.Script is not null && InputScript.Attach(world, options.Script) is { } scriptError)
            Console.Error.WriteLine("bulwark: --script " + scriptError);
        log.Debug("scene " + scene + " loaded");

        int exit;
        // GPU resources go before the window does: unloading a texture without a GL context crashes.
        using (var font = new FontAtlas(fontBytes, metrics, GlyphSet.Initial(GameAssemblies(), ContentDir), log, DataPaths.CacheDir(dataDir)))
        using (var renderer = new DrawListRenderer(font))
        {
            exit = shot
                ? RunScreenshot(world, renderer, bot, options.Screenshot!, options.After, log)
                : RunInteractive(world, renderer, bot, windowFile, log);
        }
        prefs.Save();
        (prefs as IDisposable)?.Dispose();
        Close(audio);
        return exit;
    }

    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    public static IEnumerable<string> GameAssemblies()
    {
        foreach (var name in new[] { "Bulwark.Game.dll", "Bulwark.Engine.dll" })
            yield return Path.Combine(AppContext.BaseDirectory, name);
    }

    public static bool OpenWindow(int width, int height, string title, bool vsync, bool verbose, GameLog log)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bulwark: could not open a window (no usable display or OpenGL driver).");
            log.Error("window could not be opened");
            return false;
        }
        Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        // Escape belongs to the game (back / pause), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    private static IAudioBackend OpenAudio(GameLog log)
    {
        var a = RaylibAudio.TryOpen(log, TimeSpan.FromSeconds(3));
        return a is null ? new SilentAudio() : a;
    }

    private static void Close(IAudioBackend audio)
    {
        if (audio is RaylibAudio ra) ra.Dispose();
        Raylib.CloseWindow();
    }

    private static Letterbox CurrentLetterbox() => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private static readonly Raylib_cs.Color Bars = new(8, 9, 12, 255);
    private static readonly Raylib_cs.Color CanvasBack = new(24, 28, 40, 255);

    private static void DrawFrame(World world, DrawListRenderer renderer, Letterbox box)
    {
        Raylib.ClearBackground(Bars);
        Raylib.DrawRectangle((int)box.OffsetX, (int)box.OffsetY, (int)MathF.Ceiling(Engine.Drawing.Camera.CanvasWidth * box.Scale),
            (int)MathF.Ceiling(Engine.Drawing.Camera.CanvasHeight * box.Scale), CanvasBack);
        renderer.Render(world.Draw, box);
    }

    private static int RunInteractive(World world, DrawListRenderer renderer, AutoPlayer? bot, string windowFile, GameLog log)
    {
        Raylib.SetTargetFPS(120);
        // Ctrl+C or a polite kill closes like the window's close button, so the size is kept.
        var quit = new StrongBox<bool>();
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; Volatile.Write(ref quit.Value, true); };
        Console.CancelKeyPress += onCancel;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref quit.Value, true); });
        var mouse = new MouseState();
        double acc = 0;
        double last = Raylib.GetTime();
        bool focused = true;
        var windowed = new WindowState(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        while (!Volatile.Read(ref quit.Value) && !Raylib.WindowShouldClose() && !GameBoot.QuitRequested(world))
        {
            var box = CurrentLetterbox();
            bool nowFocused = Raylib.IsWindowFocused();
            if (focused && !nowFocused)
            {
                world.Input.CancelAll();
                mouse.Down = false;
            }
            focused = nowFocused;
            // Mouse coordinates are in screen units, which differ from pixels on high-DPI displays.
            var mouseBox = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (mouseBox.Scale > 0) ForwardInput(world, mouseBox, ref mouse, focused);
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                    windowed = new WindowState(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.ToggleBorderlessWindowed();
            }
            else if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                windowed = new WindowState(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            double now = Raylib.GetTime();
            acc += Math.Min(now - last, 0.25);
            last = now;
            int steps = 0;
            while (acc >= GameTime.Step && steps < MaxCatchUpSteps)
            {
                bot?.Tick(world);
                world.Step();
                acc -= GameTime.Step;
                steps++;
            }
            // Far behind (a stall, a dragged window): drop the backlog rather than spiral.
            if (steps == MaxCatchUpSteps) acc = 0;

            world.Audio.Update();
            renderer.Prepare(world);
            Raylib.BeginDrawing();
            DrawFrame(world, renderer, box);
            Raylib.EndDrawing();
        }
        Console.CancelKeyPress -= onCancel;
        try { windowed.Clamped().Save(windowFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warn("window size not saved: " + e.Message); }
        return 0;
    }

    private struct MouseState
    {
        public bool Down;
        public Vector2 Last;
    }

    private static void ForwardInput(World world, Letterbox box, ref MouseState m, bool focused)
    {
        var input = world.Input;
        var pos = box.WindowToCanvas(Raylib.GetMousePosition());
        input.MousePosition = pos;
        // Mouse buttons arrive only over our window, focused or not (a click that focuses the
        // window is still a tap); losing focus cancels a press in progress above.
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !m.Down)
            {
                input.PointerDown(0, pos);
                m.Down = true;
                m.Last = pos;
            }
            else if (m.Down && pos != m.Last)
            {
                input.PointerMove(0, pos);
                m.Last = pos;
            }
            if (m.Down && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
            {
                input.PointerUp(0, pos);
                m.Down = false;
            }
            if (Raylib.IsMouseButtonPressed(MouseButton.Right)) input.KeyPress(Key.MouseRight);
            input.SetKeyDown(Key.MouseRight, Raylib.IsMouseButtonDown(MouseButton.Right));
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0) input.Wheel(wheel);
        }
        foreach (var (rk, gk) in Keys)
        {
            if (Raylib.IsKeyPressed(rk)) input.KeyPress(gk);
            input.SetKeyDown(gk, focused && Raylib.IsKeyDown(rk));
        }
    }

    /// <summary>
    /// Steps and draws frame by frame (not waiting for real time, so slow software GL still shows
    /// the same game moment), saves the window as a PNG and fails when the canvas came out blank.
    /// </summary>
    private static unsafe int RunScreenshot(World world, DrawListRenderer renderer, AutoPlayer? bot, string file, float after, GameLog log)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(after / GameTime.Step - 1e-4f));
        for (int f = 1; f <= frames; f++)
        {
            if (Raylib.WindowShouldClose()) return 1;
            var box = CurrentLetterbox();
            bot?.Tick(world);
            world.Step();
            world.Audio.Update();
            renderer.Prepare(world);
            Raylib.BeginDrawing();
            DrawFrame(world, renderer, box);
            if (f == frames)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                // Saved opaque: the window's alpha is what blending left, and viewers would show it as a pale wash.
                Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8);
                try
                {
                    string full = Path.GetFullPath(file);
                    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                    if (!Raylib.ExportImage(img, full))
                    {
                        Raylib.EndDrawing();
                        Console.Error.WriteLine("bulwark: could not write " + full);
                        return 1;
                    }
                    var span = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
                    int cx = (int)box.OffsetX, cy = (int)box.OffsetY;
                    int cw = Math.Min(img.Width - cx, (int)(Engine.Drawing.Camera.CanvasWidth * box.Scale));
                    int ch = Math.Min(img.Height - cy, (int)(Engine.Drawing.Camera.CanvasHeight * box.Scale));
                    bool blank = ImageCheck.IsBlank(span, img.Width, img.Height, cx, cy, cw, ch);
                    Raylib.EndDrawing();
                    log.Debug($"screenshot {full}: {img.Width}x{img.Height}, {world.Draw.Count} items, {renderer.QuadsLastFrame} quads");
                    Console.WriteLine($"screenshot saved: {full} ({img.Width}x{img.Height}, {world.Draw.Count} draw items)");
                    if (blank)
                    {
                        Console.Error.WriteLine("bulwark: the screenshot is blank (one colour)");
                        log.Error("screenshot blank");
                        return 4;
                    }
                    if (log.ErrorCount > 0)
                    {
                        Console.Error.WriteLine($"bulwark: {log.ErrorCount} error(s) logged while rendering; see the log");
                        return 5;
                    }
                    return 0;
                }
                finally { Raylib.UnloadImage(img); }
            }
            Raylib.EndDrawing();
        }
        return 1;
    }
}
