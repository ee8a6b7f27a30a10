/*
 * Checks the art GameArt paints by building headless worlds and reading back clips, sprite names
 * and pixels. Asking GameArt for a clip set also registers its sprites in that World, so tests
 * make that call first and then fetch sprites by path from world.Sprites to rasterize them.
 * ContentDir locates the shipped JSON tables; the hero and monster test falls back to
 * ArtSheetScene's lists without them, while TableEffects adds its fixed names in either case.
 * Count does the pixel counting for IsPlaceholder and for the visibility checks, and
 * AssertPairwiseDistinct compares whole pictures.
 */
using System.Numerics;
using System.Text.Json;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Tests.Art;

public class GameArtTests
{
    [Theory]
    [InlineData("shieldGuard", 1, "hit")]
    [InlineData("archer", 2, "shoot")]
    [InlineData("archmage", 3, "cast")]
    [InlineData("oddOne", 7, "")]
    public void Hero_clips_have_the_lengths_and_events_the_fight_reads(string folder, int heroType, string judge)
    {
        var world = new World();
        var set = GameArt.HeroClips(world, folder, folder, heroType, judge, 3);
        // An empty judge means the clips must carry the event name "Effects" instead, which the
        // oddOne row exercises; the other rows expect their judge word itself.
        string hit = judge.Length == 0 ? "Effects" : judge;
        var attack = set.Get("attack")!;
        Assert.Equal(0.6f, attack.Length);
        Assert.False(attack.Loop);
        // Assert.Single fails on zero events and on two, so a doubled hit is caught as well as a
        // missing one. The event falls halfway through the 0.6 s attack.
        Assert.Equal(new ClipEvent(hit, 0.3f), Assert.Single(attack.Events));
        Assert.Equal(new ClipEvent(hit, 0.45f), Assert.Single(set.Get("skill")!.Events));
        // Only events named step are counted, so the move clip may carry others without failing
        // here.
        Assert.Equal(2, set.Get("move")!.Events.Count(e => e.Name == "step"));
        Assert.True(set.Get("standby")!.Loop);
        Assert.Equal(0.8f, set.Get("dead")!.Length);
    }

    [Theory]
    [InlineData("slime", 1)]
    [InlineData("goblinElite", 4)]
    [InlineData("deathKnight", 5)]
    [InlineData("orcChief", 2)]
    [InlineData("boss7", 3)]
    public void Monster_clips_have_appear_and_the_effects_hit(string fileName, int type)
    {
        var set = GameArt.MonsterClips(new World(), fileName, type);
        foreach (var name in new[] { "standby", "appear", "move", "attack", "skill", "dead" }) Assert.True(set.Has(name), name);
        // Monsters take no judge word, so their hit is expected under "Effects", at 0.45 s of a
        // 0.8 s attack rather than the heroes' 0.3 s of 0.6 s.
        Assert.Equal(new ClipEvent("Effects", 0.45f), Assert.Single(set.Get("attack")!.Events));
        Assert.Equal(0.8f, set.Get("attack")!.Length);
        Assert.Equal(0.7f, set.Get("dead")!.Length);
    }

    [Fact]
    public void The_short_hero_overload_is_level_one_and_sets_are_cached_per_world()
    {
        var world = new World();
        var a = GameArt.HeroClips(world, "ranger", "ranger", 2, "shoot");
        // Leaving the level out must reach the same cache entry as level 1, while level 5 must get
        // a set of its own, so level is part of what identifies a set.
        Assert.Same(a, GameArt.HeroClips(world, "ranger", "ranger", 2, "shoot", 1));
        Assert.NotSame(a, GameArt.HeroClips(world, "ranger", "ranger", 2, "shoot", 5));
        // A fresh world gets its own sprites, so the set is rebuilt rather than drawing foreign ids.
        var other = new World();
        var b = GameArt.HeroClips(other, "ranger", "ranger", 2, "shoot");
        Assert.NotSame(a, b);
        Assert.Same(b, GameArt.HeroClips(other, "ranger", "ranger", 2, "shoot"));
    }

    [Fact]
    public void Posing_allocates_nothing_in_steady_state()
    {
        var world = new World();
        var anims = new List<SkeletonAnimation>();
        void Add(ClipSet set)
        {
            // Each set gets its own node and animation, kept in anims so that Cycle can switch its
            // clip later.
            var n = world.CreateNode(set.Family);
            var a = n.AddComponent<SkeletonAnimation>();
            a.Clips = set;
            a.SetAnimation(0, "standby", true);
            anims.Add(a);
        }
        // The hero and monster sets mix types, levels and names so that many posing paths run
        // inside the measured loop.
        for (int c = 1; c <= 3; c++) Add(GameArt.HeroClips(world, "f" + c, "f" + c, c, "hit", 5));
        Add(GameArt.HeroClips(world, "angel", "angel", 3, "cast", 4));
        Add(GameArt.HeroClips(world, "captain", "captain", 1, "hit", 2));
        Add(GameArt.MonsterClips(world, "goblinArcher", 1));
        Add(GameArt.MonsterClips(world, "spider", 4));
        Add(GameArt.MonsterClips(world, "slimeKing", 2));
        Add(GameArt.MonsterClips(world, "boss9", 3));
        foreach (var e in new[] { "arrow", "fireball", "hit_axe", "debuff_1", "poison_cloud", "beam_frost", "slash_claw", "cast_star" })
        {
            // Effect animations stay out of anims: they keep playing "loop" while the heroes and
            // monsters change clips, because "loop" is not in the list Cycle walks.
            var n = world.CreateNode(e);
            var a = n.AddComponent<SkeletonAnimation>();
            a.Clips = GameArt.EffectClips(world, e, 0.5f);
            a.SetAnimation(0, "loop", true);
        }
        string[] clips = { "standby", "move", "attack", "skill", "dead" };
        // Steps the world frame by frame and restarts the clips every 40 frames. The index wraps
        // over the five names: frame 80 picks 80 / 40 % 5 = 2, "attack", and frame 240 picks 6 % 5
        // = 1, "move". A run of 400 frames therefore plays each clip twice.
        void Cycle(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                if (f % 40 == 0)
                    foreach (var a in anims) a.SetAnimation(0, clips[f / 40 % clips.Length], true);
                world.Step();
            }
        }
        Cycle(400); // warm up: JIT, draw list growth
        // This counter only grows and covers this thread alone, so neither a collection nor work
        // on other threads disturbs the difference. The warm-up started from frame 0 too, so the
        // measured run repeats the same clip sequence.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(400);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // The failure message itself allocates, which is harmless here because used has already
        // been computed.
        Assert.True(used == 0, $"{used} bytes allocated over 400 frames");
    }

    [Fact]
    public void Painting_is_deterministic()
    {
        // Folds every pixel byte of every sprite into one number by xor and multiply, as FNV-1a
        // does. The result depends on byte order, so a change in the order of sprites can alter it
        // as much as a change in a pixel.
        static ulong Digest(World w)
        {
            ulong h = 1469598103934665603;
            foreach (var s in w.Sprites.All)
                foreach (var b in s.Rasterize().Pixels) { h ^= b; h *= 1099511628211; }
            return h;
        }
        // Paints one of each kind of art, so that hero, monster, effect, background and interface
        // painting all feed the digest.
        static World Make()
        {
            var w = new World();
            GameArt.HeroClips(w, "valkyrie", "valkyrie", 2, "shoot", 4);
            GameArt.MonsterClips(w, "boss10", 3);
            GameArt.EffectClips(w, "bomb_thunder");
            GameArt.Background(w, 8);
            GameArt.Ui(w, "frame5");
            return w;
        }
        Assert.Equal(Digest(Make()), Digest(Make()));
    }

    [Fact]
    public void Every_interface_name_is_painted_and_unknown_names_are_flagged()
    {
        var world = new World();
        foreach (var name in GameArt.UiNames)
            Assert.False(IsPlaceholder(GameArt.Ui(world, name).Rasterize()), name);
        // This also proves that IsPlaceholder can recognise a placeholder; without it the loop
        // above would pass even if the detector never fired.
        Assert.True(IsPlaceholder(GameArt.Ui(world, "noSuchSprite").Rasterize()));
        Assert.Equal("moduleGreen", GameArt.ModuleCellName(2));
        Assert.Equal("moduleOrange", GameArt.ModuleCellName(5));
        Assert.Equal("moduleGreen", GameArt.ModuleCellName(9));
        // Quality 9 must resolve to frame6, so the number is not simply pasted into the sprite
        // name.
        Assert.Equal("ui/frame6", GameArt.QualityFrame(world, 9).Name);
    }

    [Fact]
    public void Classes_levels_and_big_bosses_have_their_own_silhouettes()
    {
        var world = new World();
        var bodies = new List<PixelCanvas>();
        for (int c = 1; c <= 3; c++)
        {
            // Folder, file and level stay the same, so any difference between the bodies comes
            // from the hero type alone. The type ends the sprite's folder name and the level
            // follows as L1.
            GameArt.HeroClips(world, "same", "same", c, "hit", 1);
            bodies.Add(world.Sprites.Get($"hero/same_same_{c}/L1/body")!.Rasterize());
        }
        AssertPairwiseDistinct(bodies, 0.08f);

        // Counts opaque, strongly yellow pixels as a measure of stars. Each level from 2 to 5 must
        // show strictly more of them than the level below.
        int Gold(int level) => Count(GameArt.LevelStars(world, level).Rasterize(), p => p.R > 0.9f && p.G > 0.7f && p.B < 0.4f && p.A > 0.9f);
        for (int lv = 1; lv < 5; lv++) Assert.True(Gold(lv + 1) > Gold(lv), $"level {lv + 1} shows no more stars than {lv}");

        var bosses = new List<PixelCanvas>();
        for (int b = 1; b <= 10; b++)
        {
            GameArt.MonsterClips(world, "boss" + b, 3);
            bosses.Add(world.Sprites.Get($"monster/boss{b}_3/body")!.Rasterize());
        }
        AssertPairwiseDistinct(bosses, 0.04f);

        // Elites and bosses of a kind do not reuse the ordinary body.
        GameArt.MonsterClips(world, "orc", 1);
        GameArt.MonsterClips(world, "orc", 4);
        GameArt.MonsterClips(world, "orc", 2);
        AssertPairwiseDistinct(new List<PixelCanvas>
        {
            world.Sprites.Get("monster/orc_1/body")!.Rasterize(),
            world.Sprites.Get("monster/orc_4/body")!.Rasterize(),
        }, 0.02f);
        Assert.NotNull(world.Sprites.Get("monster/crown"));
    }

    /// <summary>
    /// Supplies one theory row per effect name. The sorted set drops names shared between tables
    /// and lists, and ordinal order keeps the rows stable across cultures.
    /// </summary>
    public static IEnumerable<object[]> TableEffects()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var dir = ContentDir();
        if (dir is not null)
        {
            // Only heroInfo.json has a beginEffect to read. Rows where a field is absent, null or
            // empty add nothing.
            foreach (var (file, fields) in new[] { ("heroInfo.json", new[] { "beginEffect", "flyEffect", "bombEffect" }), ("monster.json", new[] { "flyEffect", "bombEffect" }) })
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, file)));
                foreach (var row in doc.RootElement.EnumerateArray())
                    foreach (var f in fields)
                        if (row.TryGetProperty(f, out var v) && v.GetString() is { Length: > 0 } s) names.Add(s);
            }
        }
        // These names are added even when the tables were found, so the theory has rows to run in
        // both cases.
        foreach (var e in ArtSheetScene.Effects) names.Add(e);
        foreach (var e in new[] { "buff_14", "debuff_1", "debuff_6", "debuff_7", "buff_58" }) names.Add(e);
        return names.Select(n => new object[] { n });
    }

    [Theory]
    [MemberData(nameof(TableEffects))]
    public void Every_effect_name_paints_a_visible_sprite(string name)
    {
        var world = new World();
        GameArt.EffectClips(world, name, 0.5f);
        var pixels = world.Sprites.Get("effect/" + name)!.Rasterize();
        Assert.False(IsPlaceholder(pixels));
        // Not being a placeholder is not enough, since an empty canvas also passes that check;
        // more than 40 pixels must be at least half opaque.
        Assert.True(Count(pixels, p => p.A > 0.5f) > 40, "almost nothing painted");
    }

    [Fact]
    public void Every_hero_and_monster_of_the_tables_gets_a_painted_body()
    {
        var dir = ContentDir();
        var world = new World();
        var heroes = new List<(string, string, int, int)>();
        var monsters = new List<(string, int)>();
        if (dir is not null)
        {
            using var h = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "heroInfo.json")));
            foreach (var r in h.RootElement.EnumerateArray())
                heroes.Add((r.GetProperty("folder").GetString()!, r.GetProperty("fileName").GetString()!, r.GetProperty("heroType").GetInt32(), r.GetProperty("level").GetInt32()));
            using var m = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "monster.json")));
            foreach (var r in m.RootElement.EnumerateArray())
                monsters.Add((r.GetProperty("fileName").GetString()!, r.GetProperty("type").GetInt32()));
        }
        else
        {
            // An entry such as "a/b" gives folder a and file b, and one without a slash serves as
            // both. Type and level are fixed at 1.
            foreach (var f in ArtSheetScene.HeroFamilies) heroes.Add((f.Split('/')[0], f.Split('/')[^1], 1, 1));
            monsters.AddRange(ArtSheetScene.Monsters);
        }
        foreach (var (folder, file, type, level) in heroes)
        {
            var set = GameArt.HeroClips(world, folder, file, type, "hit", level);
            Assert.NotNull(set.Pose);
            Assert.NotNull(GameArt.Portrait(world, folder, type));
        }
        foreach (var (file, type) in monsters)
        {
            GameArt.MonsterClips(world, file, type);
            var body = world.Sprites.Get($"monster/{file}_{type}/body")!.Rasterize();
            // More than a tenth of the canvas must be covered: a 64 x 64 body has 4096 pixels and
            // needs over 409.
            Assert.True(Count(body, p => p.A > 0.5f) > body.Width * body.Height / 10, file);
        }
        // First throws when no hero body was registered, so an empty hero list fails here instead
        // of passing unnoticed.
        var sample = world.Sprites.All.First(s => s.Name.StartsWith("hero/", StringComparison.Ordinal) && s.Name.EndsWith("/body", StringComparison.Ordinal));
        Assert.False(IsPlaceholder(sample.Rasterize()));
    }

    /// <summary>
    /// Climbs from the test output folder to the one holding Bulwark.sln. The search stops there:
    /// it returns the content folder only if both tables exist, otherwise null, as it does when no
    /// solution file is found.
    /// </summary>
    private static string? ContentDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bulwark.sln")))
            {
                var c = Path.Combine(d.FullName, "content");
                return File.Exists(Path.Combine(c, "heroInfo.json")) && File.Exists(Path.Combine(c, "monster.json")) ? c : null;
            }
        return null;
    }

    /// <summary>
    /// A placeholder is a canvas with more than half its pixels opaque magenta, so a picture with a
    /// few magenta details does not count as one.
    /// </summary>
    private static bool IsPlaceholder(PixelCanvas c)
        => Count(c, p => p.R > 0.95f && p.G < 0.05f && p.B > 0.95f && p.A > 0.95f) > c.Width * c.Height / 2;

    private static int Count(PixelCanvas c, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                if (test(c.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Compares each picture with each later one, so ten bosses make 45 comparisons, and the
    /// message names the first pair that is too alike.
    /// </summary>
    private static void AssertPairwiseDistinct(List<PixelCanvas> list, float minShare)
    {
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                var a = list[i]; var b = list[j];
                // Sizes may differ, so only the area both canvases share, starting at (0, 0), is
                // compared.
                int w = Math.Min(a.Width, b.Width), h = Math.Min(a.Height, b.Height), diff = 0;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        var pa = a.GetPixel(x, y); var pb = b.GetPixel(x, y);
                        // A pixel differs when its alpha moves by more than 0.5 or its three
                        // colour changes sum to more than 0.6. A shift of 0.1 per channel sums to
                        // 0.3 and is ignored; 0.3 per channel sums to 0.9 and counts.
                        if (MathF.Abs(pa.A - pb.A) > 0.5f || MathF.Abs(pa.R - pb.R) + MathF.Abs(pa.G - pb.G) + MathF.Abs(pa.B - pb.B) > 0.6f) diff++;
                    }
                // The share applies to the common area: at 0.08, a 100 x 100 overlap needs more
                // than 800 differing pixels.
                Assert.True(diff > w * h * minShare, $"pictures {i} and {j} are nearly the same ({diff} of {w * h} pixels differ)");
            }
    }
}
