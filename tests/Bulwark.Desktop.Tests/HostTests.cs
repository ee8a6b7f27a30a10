/*
 * Covers the host's work around the game: reading the command line, remembering the window size,
 * telling blank pictures and explaining a missing display. Parsing reports problems through an out
 * error that is null on success, so the tests check that value and expect no exception. Window
 * tests write into their own temporary folder and delete it in a finally block. Picture tests use
 * RGBA buffers made by Image, and the display test passes in its own variable lookup.
 */
using Bulwark.Desktop.Host;

namespace Bulwark.Desktop.Tests;

public class HostTests
{
    [Fact]
    public void Parses_every_option()
    {
        // The seed's value starts with a dash and must still be read as a value, whereas "--scene
        // --verbose" is rejected further down.
        var o = HostOptions.Parse(new[] { "--data-dir", "/tmp/x", "--scene", "gallery", "--seed", "-42", "--screenshot", "a.png", "--after", "2.5", "--verbose" }, out var err);
        Assert.Null(err);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("gallery", o.Scene);
        Assert.Equal(-42, o.Seed);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal(2.5f, o.After);
        Assert.True(o.Verbose);
    }

    /// <summary>
    /// Without arguments the language stays null and no error is set, so callers can tell "not
    /// given" from a choice.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--lang", "en" }, Bulwark.Game.Data.GameLanguage.English)]
    [InlineData(new[] { "--lang=zh" }, Bulwark.Game.Data.GameLanguage.Chinese)]
    public void Reads_the_language_for_the_run(string[] args, Bulwark.Game.Data.GameLanguage? expected)
    {
        var o = HostOptions.Parse(args, out var err);
        Assert.Null(err);
        Assert.Equal(expected, o.Language);
    }

    [Fact]
    public void Accepts_name_equals_value()
    {
        // The value is everything after the equals sign, so the space in "/tmp/a b" survives.
        var o = HostOptions.Parse(new[] { "--data-dir=/tmp/a b", "--after=0.5", "--scene=gallery" }, out var err);
        Assert.Null(err);
        Assert.Equal("/tmp/a b", o.DataDir);
        Assert.Equal(0.5f, o.After);
        Assert.Equal("gallery", o.Scene);
    }

    /// <summary>
    /// A value may be missing, empty, out of range or another option's name. "1,5" must fail as a
    /// decimal, and language codes are case-sensitive: "en" passes above, "EN" does not.
    /// </summary>
    [Theory]
    [InlineData("--data-dir=")]
    [InlineData("--seed", "abc")]
    [InlineData("--seed")]
    [InlineData("--after", "-1")]
    [InlineData("--after", "NaN")]
    [InlineData("--after", "1,5")]
    [InlineData("--scene")]
    [InlineData("--scene", "--verbose")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--fullscreen")]
    [InlineData("--lang")]
    [InlineData("--lang", "fr")]
    [InlineData("--lang", "EN")]
    public void Rejects_bad_arguments(params string[] args)
    {
        HostOptions.Parse(args, out var err);
        Assert.NotNull(err);
    }

    /// <summary>
    /// Each side is raised to its own minimum, so 100 × 100 becomes 360 × 640. Content without a
    /// usable size gives 540 × 960 and does not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"width\": 800, \"height\": 1200}", 800, 1200)]
    [InlineData("{\"width\": 100, \"height\": 100}", 360, 640)]    // never below the minimum
    [InlineData("{\"width\": \"wide\"}", 540, 960)]
    [InlineData("not json", 540, 960)]
    [InlineData("", 540, 960)]
    public void Window_size_file_is_read_defensively(string content, int w, int h)
    {
        var dir = Directory.CreateTempSubdirectory("bulwark-win");
        try
        {
            var path = Path.Combine(dir.FullName, "window.json");
            File.WriteAllText(path, content);
            Assert.Equal(new WindowState(w, h), WindowState.Load(path));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Window_size_survives_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("bulwark-win");
        try
        {
            // The "sub" folder does not exist yet. Load must answer a missing file with the
            // default, and Save must create the folder itself.
            var path = Path.Combine(dir.FullName, "sub", "window.json");
            Assert.Equal(WindowState.Default, WindowState.Load(path));
            new WindowState(611, 1011).Save(path);
            Assert.Equal(new WindowState(611, 1011), WindowState.Load(path));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Builds an opaque picture row by row, four bytes to a pixel. In a picture 100 wide, pixel (5,
    /// 2) starts at byte (2 × 100 + 5) × 4 = 820.
    /// </summary>
    private static byte[] Image(int w, int h, Func<int, int, (byte R, byte G, byte B)> px)
    {
        var b = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, bl) = px(x, y);
                int i = (y * w + x) * 4;
                b[i] = r; b[i + 1] = g; b[i + 2] = bl; b[i + 3] = 255;
            }
        return b;
    }

    /// <summary>
    /// The cases bracket how much difference counts as content. Twenty stray pixels of 10,000 (0.2
    /// percent) are still blank, but the sprite's 11 × 11 = 121 pixels (1.21 percent) are not.
    /// Noise that moves red only between 20 and 22 is blank too.
    /// </summary>
    public static TheoryData<string, byte[], bool> Pictures => new()
    {
        { "one colour", Image(100, 100, (_, _) => (20, 30, 40)), true },
        { "one colour with faint noise", Image(100, 100, (x, y) => ((byte)(20 + (x + y) % 3), 30, 40)), true },
        { "a few stray pixels", Image(100, 100, (x, y) => x == 5 && y < 20 ? ((byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0)), true },
        { "two halves", Image(100, 100, (x, _) => x < 50 ? ((byte)0, (byte)0, (byte)0) : ((byte)200, (byte)50, (byte)50)), false },
        { "a small sprite", Image(100, 100, (x, y) => x is > 40 and < 52 && y is > 40 and < 52 ? ((byte)255, (byte)200, (byte)0) : ((byte)10, (byte)10, (byte)10)), false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Tells_blank_pictures(string what, byte[] rgba, bool blank)
    {
        Assert.True(ImageCheck.IsBlank(rgba, 100, 100) == blank, what);
    }

    [Fact]
    public void Blank_check_looks_only_at_the_canvas_region()
    {
        // Letterbox bars of another colour must not make an empty canvas look busy.
        var img = Image(100, 100, (x, _) => x < 20 || x >= 80 ? ((byte)0, (byte)0, (byte)0) : ((byte)30, (byte)30, (byte)60));
        // The same picture gives both answers. The bars fill columns 0–19 and 80–99, and the
        // region starting at x 20 with width 60 leaves just the single-colour middle.
        Assert.False(ImageCheck.IsBlank(img, 100, 100));
        Assert.True(ImageCheck.IsBlank(img, 100, 100, 20, 0, 60, 100));
    }

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "WAYLAND_DISPLAY without DISPLAY")]
    [InlineData(":9873", null, "")]   // a display nobody serves (or no libX11): refused, never a crash
    public void Refuses_cleanly_without_a_display(string? display, string? wayland, string expected)
    {
        // On other systems the cases pass without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The lookup is handed in, so the test controls both variables without changing the
        // process environment that other tests share.
        var why = DisplayProbe.WhyNoDisplay(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null });
        Assert.NotNull(why);
        Assert.Contains(expected, why);
    }
}
