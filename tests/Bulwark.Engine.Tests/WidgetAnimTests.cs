/*
 * Checks animation clips, draw order, widgets, text blocks and popup numbers. Tests that need a
 * scene build a World, step it, and read what reached w.Draw, the log or an event list; the text
 * tests work on a TextBlock, with a measurer where widths matter. Draw items follow the scene only
 * through Step, so a test steps again before it reads the effect of a change. Times turn into
 * frames at 60 steps to the second. A PopupSpawner reuses finished numbers, so Created counts the
 * objects made and Live those still on show.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests;

public class WidgetAnimTests
{
    private static SkeletonAnimation Hero(World w, out List<string> events)
    {
        var set = new ClipSet("knight", null,
            new ClipDef("standby", 1f, true),
            new ClipDef("attack", 0.5f, false, new ClipEvent("Effects", 0.2f), new ClipEvent("shoot", 0.4f)),
            new ClipDef("dead", 0.8f));
        var a = w.CreateNode("hero").AddComponent<SkeletonAnimation>();
        a.Clips = set;
        var log = new List<string>();
        // Tags each event with the frame it fired in, so tests check times as well as order; in a
        // fresh world the frame number equals the steps taken.
        a.OnEvent += (_, e) => log.Add(e + "@" + w.Time.FrameCount);
        events = log;
        return a;
    }

    [Fact]
    public void ClipEventsFireAtTheirTimesAndTheClipHoldsItsEnd()
    {
        var w = new World();
        var a = Hero(w, out var events);
        Assert.True(a.SetAnimation(0, "attack", false));
        Assert.Equal("attack", a.CurrentName);
        Assert.Equal(0.5f, a.CurrentDuration);
        // 11 frames are about 0.183 s, just short of the Effects event at 0.2 s.
        w.Step(11);
        Assert.Empty(events);
        w.Step(); // frame 12 reaches 0.2 s
        Assert.Equal(new[] { "Effects@12" }, events);
        // Runs on to frame 52, well past the clip's end at frame 30. The shoot event at 0.4 s
        // falls on frame 24, and nothing fires again because the clip does not loop.
        w.Step(40);
        Assert.Equal(new[] { "Effects@12", "shoot@24" }, events);
        Assert.True(a.IsComplete);
        Assert.Equal(0.5f, a.GetDuration("attack"));
    }

    [Fact]
    public void LoopingClipFiresEventsEveryCycleAndTimeScaleSpeedsItUp()
    {
        var w = new World();
        var a = Hero(w, out var events);
        a.SetAnimation(0, "attack", true);
        a.TimeScale = 2f;
        w.Step(30); // one real half second = two cycles at double speed
        Assert.Equal(4, events.Count);
    }

    [Fact]
    public void MissingClipIsLoggedOnceAndKeepsTheCurrentClip()
    {
        var w = new World();
        var a = Hero(w, out _);
        a.SetAnimation(0, "standby", true);
        Assert.False(a.SetAnimation(0, "fly", false));
        // Asked twice so that the count below shows one log line rather than one per request.
        Assert.False(a.SetAnimation(0, "fly", false));
        Assert.Equal("standby", a.CurrentName);
        Assert.Equal(1, w.Log.Lines().Count(l => l.Contains("fly")));
        Assert.Equal(0f, a.GetDuration("fly"));
    }

    [Fact]
    public void SortingGroupsAndOrdersDecideDrawOrder()
    {
        var w = new World();
        var s = w.Sprites.GetOrAdd("dot", 4, 4, c => c.Clear(Color.White));
        SpriteRenderer Make(string name, int order, Node? parent = null)
        {
            var r = w.CreateNode(name, parent).AddComponent<SpriteRenderer>();
            r.Sprite = s;
            r.SortingOrder = order;
            return r;
        }
        Make("front", 10);
        Make("back", 1);
        var group = w.CreateNode("group");
        var g = group.AddComponent<SortingGroup>();
        g.SortingOrder = 5;
        // Orders 100 and -100 only rank the two inside the group; to the outside both stand at the
        // group's 5, between back at 1 and front at 10.
        Make("inGroupHigh", 100, group);
        Make("inGroupLow", -100, group);
        // Order 0 is the lowest outside the group, so being drawn last can only come from the
        // layer.
        var cover = Make("cover", 0);
        cover.SortingLayer = "coverUI";
        w.Step();
        var names = Enumerable.Range(0, w.Draw.Count).Select(i => w.Draw[i].Owner.Name).ToArray();
        Assert.Equal(new[] { "back", "inGroupLow", "inGroupHigh", "front", "cover" }, names);
    }

    /// <summary>A crowd submitted in no particular order, with ties, negative orders and groups: every
    /// item is drawn once, by layer and order, ties in submission order (the sort key ends in it).</summary>
    [Theory]
    [InlineData(7, 3000, 65536)]
    [InlineData(8, 2500, 3)]
    [InlineData(9, 40, 1)]
    public void CrowdsDrawByLayerAndOrderWithTiesInSubmissionOrder(int seed, int count, int orderSpread)
    {
        var w = new World();
        var s = w.Sprites.GetOrAdd("dot", 4, 4, c => c.Clear(Color.White));
        var rnd = new System.Random(seed);
        var groups = Enumerable.Range(0, 4).Select(i =>
        {
            var g = w.CreateNode("group" + i).AddComponent<SortingGroup>();
            g.SortingOrder = rnd.Next(-50, 50);
            return g.Node;
        }).ToArray();
        for (int i = 0; i < count; i++)
        {
            var parent = rnd.Next(3) == 0 ? groups[rnd.Next(groups.Length)] : null;
            var r = w.CreateNode("s" + i, parent).AddComponent<SpriteRenderer>();
            r.Sprite = s;
            r.SortingLayer = SortingLayers.NameOf(rnd.Next(SortingLayers.Names.Count));
            // Centres the orders on zero: a spread of 65536 gives -32768 to 32767, 3 gives -1 to
            // 1, and 1 gives only 0, so that ungrouped items of one layer all tie.
            r.SortingOrder = rnd.Next(orderSpread) - orderSpread / 2;
        }
        w.Step();
        Assert.Equal(count, w.Draw.Count);
        // Strictly smaller, so two items may not share a key even when layer and order tie;
        // checking neighbours is enough to prove the whole list.
        for (int i = 1; i < w.Draw.Count; i++) Assert.True(w.Draw[i - 1].Key < w.Draw[i].Key, $"items {i - 1} and {i} out of order");
    }

    /// <summary>The walk skips subtrees it found with nothing to draw; whatever later brings something
    /// to draw into one is drawn on the next frame.</summary>
    [Theory]
    [InlineData("sprite added deep")]
    [InlineData("drawing subtree moved in")]
    [InlineData("disabled sprite enabled")]
    [InlineData("hidden child shown")]
    [InlineData("drawer destroyed and another added")]
    public void SomethingToDrawAddedToAnEmptySubtreeIsDrawn(string change)
    {
        var w = new World();
        var s = w.Sprites.GetOrAdd("dot", 4, 4, c => c.Clear(Color.White));
        var root = w.CreateNode("root");
        var mid = w.CreateNode("mid", root);
        var leaf = w.CreateNode("leaf", mid);
        var elsewhere = w.CreateNode("elsewhere");
        SpriteRenderer Sprite(Node n, bool enabled = true)
        {
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = s;
            r.Enabled = enabled;
            return r;
        }
        SpriteRenderer? held = null;
        Node? hidden = null;
        // Sets the scene before the first walk. The "sprite added deep" case needs nothing here,
        // as its subtree starts empty.
        switch (change)
        {
            case "disabled sprite enabled": held = Sprite(leaf, enabled: false); break;
            case "hidden child shown": hidden = w.CreateNode("hidden", leaf); Sprite(hidden); hidden.SetActive(false); break;
            case "drawing subtree moved in": Sprite(w.CreateNode("mover", elsewhere)); break;
            case "drawer destroyed and another added": held = Sprite(leaf); break;
        }
        // Lets the walk see the subtree as it stands before the change: empty under root, except
        // in the destroyed drawer case, which starts with one item.
        w.Step(2);
        int before = w.Draw.ItemsUnder(root).Count();
        switch (change)
        {
            case "sprite added deep": Sprite(w.CreateNode("deeper", leaf)); break;
            case "disabled sprite enabled": held!.Enabled = true; break;
            case "hidden child shown": hidden!.SetActive(true); break;
            case "drawing subtree moved in": elsewhere.Find("mover")!.SetParent(leaf); break;
            case "drawer destroyed and another added":
                w.DestroyComponent(held!);
                // The subtree has to be walked without its drawer before a new one is added, or
                // the case would not start again from empty.
                w.Step(2);
                Assert.Empty(w.Draw.ItemsUnder(root));
                Sprite(leaf);
                break;
        }
        w.Step();
        Assert.Equal(change == "drawer destroyed and another added" ? 1 : 0, before);
        Assert.Single(w.Draw.ItemsUnder(root));
    }

    [Fact]
    public void ScrollViewClipsItsContentAndHitsOnlyInsideTheViewport()
    {
        var w = new World();
        var ui = Ui.CreateRoot(w);
        var view = Ui.Child(ui, "view").AddComponent<ScrollView>();
        view.Size = new Vector2(200, 200);
        var content = Ui.Child(view.Node, "content");
        view.Content = content;
        // Content 1000 high in a view 200 high can scroll by 1000 - 200 = 800, so the later
        // ScrollTo of 800 is the end and normalises to 1.
        view.ContentSize = new Vector2(200, 1000);
        view.ScrollTo(Vector2.Zero);
        var item = Ui.AddImage(content, "item9", null, 100, -950, 180, 80);
        item.Node.AddComponent<PointerLog>();
        w.Step();
        var drawn = w.Draw.ItemsUnder(item.Node).Single();
        Assert.True(drawn.Clipped);
        // The item sits below the viewport: not hittable until scrolled into view.
        Assert.Null(w.Draw.HitTest(drawn.Bounds.Center));
        view.ScrollTo(new Vector2(0, 800));
        w.Step();
        // Fetched again, since the scroll has moved the item's bounds; -950 + 800 puts it at -150,
        // within the 200 of the viewport.
        drawn = w.Draw.ItemsUnder(item.Node).Single();
        Assert.Same(item.Node, w.Draw.HitTest(drawn.Bounds.Center));
        Assert.Equal(1f, view.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void SliderFollowsTheDragAndRaisesChanges()
    {
        var w = new World();
        var ui = Ui.CreateRoot(w);
        var slider = Ui.Child(ui, "music").AddComponent<Slider>();
        slider.Size = new Vector2(400, 40);
        var seen = new List<float>();
        slider.OnValueChanged += v => seen.Add(v);
        w.Step();
        w.Input.PointerDown(0, new Vector2(160, 640)); // left edge: 360 - 200
        w.Step();
        // (360 - 160) / 400 = 0.5, the value looked for in seen.
        w.Input.PointerMove(0, new Vector2(360, 640));
        w.Step();
        // 140 past the right edge at 560, so the value must stop at 1.
        w.Input.PointerMove(0, new Vector2(700, 640));
        w.Step();
        w.Input.PointerUp(0, new Vector2(700, 640));
        w.Step();
        Assert.Equal(1f, slider.Value);
        Assert.Contains(0.5f, seen);
    }

    [Fact]
    public void RichTextColourTagsBecomeRuns()
    {
        var b = new TextBlock();
        b.Set("攻击力<color=#ff0000>+20%</color>持续<color=green>5</color>秒");
        Assert.Equal("攻击力+20%持续5秒", b.Plain);
        // The tags cut the text into plain, red, plain, green, plain, so runs 1 and 3 carry a
        // colour and run 4 shows that the closing tag ends it.
        Assert.Equal(5, b.Runs.Count);
        Assert.Equal(new Color(1, 0, 0), b.Runs[1].Color);
        Assert.True(b.Runs[3].HasColor);
        Assert.False(b.Runs[4].HasColor);
    }

    /// <summary>Every character its own width, so a misplaced line or a dropped character shows.</summary>
    private sealed class UnevenMeasurer : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize)
        {
            float w = 0;
            // Widths run from 0.3 to 0.9 of the font size: '1' is code 49, 49 % 7 = 0, giving 0.3,
            // and '0' is code 48, 48 % 7 = 6, giving 0.9.
            foreach (var ch in text) w += (ch % 7 + 3) * fontSize / 10f;
            return w;
        }
    }

    /// <summary>
    /// int.MinValue is the hard case, since its positive counterpart does not fit in an int; with
    /// the prefix it must read +-2147483648.
    /// </summary>
    [Theory]
    [InlineData("", 0, TextAlign.Center, TextVAlign.Middle)]
    [InlineData("-", 123456, TextAlign.Left, TextVAlign.Top)]
    [InlineData("+", int.MinValue, TextAlign.Right, TextVAlign.Bottom)]
    [InlineData("暴击", 98765, TextAlign.Center, TextVAlign.Middle)]
    public void ANumberWrittenInPlaceMeasuresAndLaysOutAsItsString(string prefix, int value, TextAlign align, TextVAlign valign)
    {
        var m = new UnevenMeasurer();
        // Builds a new block with the same settings on each call, so the two compared differ only
        // in being set by string or by number.
        TextBlock Block() => new() { FontSize = 34, Size = new Vector2(230, 44), Align = align, VAlign = valign, Wrap = false, Outline = true };
        var text = prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var asString = Block();
        asString.Set(text, rich: false);
        var asNumber = Block();
        asNumber.SetNumber(prefix, value);

        Assert.True(asNumber.HoldsNumber);
        Assert.Equal(text, asNumber.NumberChars.ToString());
        Assert.Equal(asString.PreferredWidth(m), asNumber.PreferredWidth(m));
        var laid = new List<LaidGlyphRun>();
        asString.Layout(m, laid);
        // One run is expected because wrapping is off and the text has no line break; its position
        // must equal what NumberOrigin gives for the number.
        var run = Assert.Single(laid);
        Assert.Equal(new Vector2(run.X, run.Y), asNumber.NumberOrigin(m));
        var numberLaid = new List<LaidGlyphRun>();
        asNumber.Layout(m, numberLaid);
        Assert.Equal(laid, numberLaid);
        Assert.Equal(text, asNumber.Source);
        Assert.Equal(asString.Runs, asNumber.Runs);
    }

    [Fact]
    public void ABlockMovesBetweenNumbersAndStringsAndCountsOnlyRealChanges()
    {
        var b = new TextBlock();
        b.SetNumber("", 5);
        int v = b.Version;
        b.SetNumber("", 5);
        // Setting the value it already holds leaves the version alone, so a reader that compares
        // versions sees no change.
        Assert.Equal(v, b.Version);
        // The same characters as a string: a string block now, told apart by its version.
        b.Set("5", rich: false);
        Assert.False(b.HoldsNumber);
        Assert.NotEqual(v, b.Version);
        Assert.Equal("5", b.Source);
        b.SetNumber("x", 1234567);
        Assert.True(b.HoldsNumber);
        Assert.Equal("x1234567", b.Plain);
        // Shorter than the number before it, so characters left over from x1234567 would show in
        // Source.
        b.SetNumber("", 12);
        Assert.Equal("12", b.Source);
        Assert.Equal("12", Assert.Single(b.Runs).Text);
    }

    [Fact]
    public void NumbersDrawInTheOrderTheirSlotsWereMadeAndNotAfterTheirParentIsGone()
    {
        var w = new World();
        var parent = w.CreateNode("numbers");
        var spawner = new PopupSpawner(w, parent);
        var t = new PopupTemplate { Lifetime = 1f, Rise = 0.5f };
        // ToList spawns the five once, here; a lazy query would spawn again each time it was read.
        var shown = Enumerable.Range(0, 5).Select(i => spawner.Spawn(t, new Vector2(i * 2, 0), "n" + i)).ToList();
        w.Step();
        var texts = w.Draw.ItemsUnder(parent).Select(d => d.Text!.Source).ToArray();
        Assert.Equal(new[] { "n0", "n1", "n2", "n3", "n4" }, texts);
        // Drawn where the number is, at its size on screen.
        var first = w.Draw.ItemsUnder(parent).First();
        Assert.Equal(w.Cameras.Main.WorldToScreen(shown[0].Position).X, first.Bounds.Center.X, 2);
        // The spawner outlives its parent node: a later Spawn must neither throw nor draw.
        w.Destroy(parent);
        w.Step();
        spawner.Spawn(t, Vector2.Zero, "late");
        w.Step();
        Assert.Equal(0, w.Draw.Count);
    }

    [Fact]
    public void PopupsRiseFadeAndReturnToThePool()
    {
        var w = new World();
        var spawner = new PopupSpawner(w, w.CreateNode("numbers"));
        var t = new PopupTemplate { Lifetime = 0.5f, Rise = 1f };
        var target = w.CreateNode("monster");
        target.LocalPosition = new Vector3(1, 0, 0);
        // Starts half a unit above the target, so moving the target from x = 1 to 2 must carry the
        // number along without undoing its rise.
        var p = spawner.Spawn(t, new Vector3(1, 0.5f, 0), 138).FollowTransform(target);
        Assert.Equal("138", p.Text);
        w.Step(10);
        var drawn = w.Draw.ItemsUnder(w.Find("numbers")!).Single();
        Assert.Equal(DrawKind.Text, drawn.Kind);
        Assert.Equal("138", drawn.Text!.Source);
        target.LocalPosition = new Vector3(2, 0, 0);
        w.Step();
        Assert.True(p.Position.X > 1.99f); // follows its target
        Assert.True(p.Position.Y > 0.5f); // and rises
        // 10 + 1 + 30 frames are about 0.68 s, past the 0.5 s lifetime.
        w.Step(30);
        Assert.False(p.IsShown);
        Assert.Equal(0, spawner.Live);
        Assert.Empty(w.Draw.ItemsUnder(w.Find("numbers")!));
        // The pool hands back the very object p refers to, so a reference kept after a number ends
        // may come to show another one.
        var again = spawner.Spawn(t, Vector3.Zero, 5);
        Assert.Same(p, again);
        Assert.Equal(1, spawner.Created);
    }
}

public class PopupStackTests
{
    [Theory]
    [InlineData(2, 1f, 2f)]
    [InlineData(5, 1f, 2f)]
    [InlineData(8, 1f, 2f)]
    // spots on cell corners and edges, negative ones, and one far out
    [InlineData(8, 0f, 0f)]
    [InlineData(8, -0.6f, -0.9f)]
    [InlineData(8, 0.59f, 0.89f)]
    [InlineData(5, -1234.5f, 777.25f)]
    [InlineData(5, 9500f, 0f)]
    public void Numbers_landing_on_one_spot_together_take_separate_places(int hits, float x, float y)
    {
        var w = new World();
        var spawner = new PopupSpawner(w, w.CreateNode("numbers"));
        var t = new PopupTemplate { Lifetime = 1f, Rise = 0.5f };
        var at = new Vector3(x, y, 0);
        var shown = Enumerable.Range(0, hits).Select(i => spawner.Spawn(t, at, 10 + i)).ToList();
        Assert.Equal(new Vector2(x, y), shown[0].BasePosition);
        for (int i = 0; i < hits; i++)
            for (int j = i + 1; j < hits; j++)
            {
                var d = shown[i].BasePosition - shown[j].BasePosition;
                // Two numbers are apart once either axis has its clearance, so side by side and
                // stacked both pass.
                Assert.True(MathF.Abs(d.X) >= PopupSpawner.SlotClearance.X || MathF.Abs(d.Y) >= PopupSpawner.SlotClearance.Y,
                    "numbers " + i + " and " + j + " overlap");
            }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(12)]
    public void Numbers_taken_again_from_the_pool_find_the_places_their_first_burst_had(int hits)
    {
        var w = new World();
        var spawner = new PopupSpawner(w, w.CreateNode("numbers"));
        var t = new PopupTemplate { Lifetime = 0.3f, Rise = 0.5f };
        var at = new Vector3(1, 2, 0);
        var first = Enumerable.Range(0, hits).Select(i => spawner.Spawn(t, at, i).BasePosition).ToList();
        // All end and go back to the pool with no spawn in between; the next burst reuses them.
        w.StepSeconds(0.5f);
        Assert.Equal(0, spawner.Live);
        var again = Enumerable.Range(0, hits).Select(i => spawner.Spawn(t, at, i).BasePosition).ToList();
        // Same places in the same order, and Created still equal to hits shows that the second
        // burst made no new objects.
        Assert.Equal(first, again);
        Assert.Equal(hits, spawner.Created);
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(-2.5f, 4f)]
    [InlineData(0.3f, 0.2f)]
    public void A_number_that_follows_its_target_holds_its_place_where_the_target_went(float dx, float dy)
    {
        var w = new World();
        var spawner = new PopupSpawner(w, w.CreateNode("numbers"));
        var t = new PopupTemplate { Lifetime = 1f, Rise = 0.5f };
        var target = w.CreateNode("monster");
        // Starts 0.4 above the target at the origin; following keeps that offset, hence the 0.4
        // added to dy below.
        spawner.Spawn(t, new Vector3(0, 0.4f, 0), 1).FollowTransform(target);
        target.LocalPosition = new Vector3(dx, dy, 0);
        w.Step();
        var at = new Vector2(dx, dy + 0.4f);
        var second = spawner.Spawn(t, at, "2");
        // Slot 0 is held by the number that moved here, so the second falls to slot 1.
        Assert.Equal(at + PopupSpawner.StackSlots[1], second.BasePosition);
        // The spot it left is free.
        Assert.Equal(Vector2.Zero, spawner.Spawn(t, Vector2.Zero, "3").BasePosition);
    }

    [Fact]
    public void A_spot_frees_once_its_numbers_have_risen_and_distant_spots_never_crowd()
    {
        var w = new World();
        var spawner = new PopupSpawner(w, w.CreateNode("numbers"));
        var t = new PopupTemplate { Lifetime = 1f, Rise = 0.5f };
        spawner.Spawn(t, Vector3.Zero, 1);
        var far = spawner.Spawn(t, new Vector3(3, 0, 0), 2);
        Assert.Equal(new Vector2(3, 0), far.BasePosition);
        // At 0.6 s of a 1 s lifetime the first number is still live, so its spot is free because
        // it rose, not because it ended; that is also why Created reaches 3.
        w.StepSeconds(0.6f);
        var later = spawner.Spawn(t, Vector3.Zero, 3);
        Assert.Equal(Vector2.Zero, later.BasePosition);
        Assert.Equal(3, spawner.Created);
    }
}

public class TextWrapTests
{
    [Theory]
    [InlineData("138", "138")]
    [InlineData("1\n1234", "1234")]
    [InlineData("一二三\nab", "一二三")]
    [InlineData("abc\n", "abc")]
    [InlineData("\n\n", "")]
    public void The_preferred_width_is_the_widest_line(string text, string widest)
    {
        // Expected widths come from the same measurer, so the cases name only which line is
        // widest. A trailing line break adds nothing to the width.
        var m = new ApproximateTextMeasurer();
        var b = new TextBlock { FontSize = 20 };
        b.Set(text, rich: false);
        Assert.Equal(m.Measure(widest, 20), b.PreferredWidth(m));
    }

    [Fact]
    public void ClosingPunctuationNeverStartsALine()
    {
        // If a full-width character measures about the font size, four fill the 40 width and the
        // full stop comes fifth, just where a plain wrap would break.
        var b = new TextBlock { FontSize = 10, Size = new System.Numerics.Vector2(40, 100) };
        b.Set("一二三四。五六");
        var laid = new List<LaidGlyphRun>();
        b.Layout(new ApproximateTextMeasurer(), laid);
        Assert.DoesNotContain(laid, r => r.Text.StartsWith('。'));
        // Joined again, the lines give the whole text, so nothing was dropped to keep the rule.
        Assert.Equal("一二三四。五六", string.Concat(laid.Select(r => r.Text)));
    }
}
