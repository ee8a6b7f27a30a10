/*
 * Builds a demonstration scene in code and animates it with small components, most of which update
 * a single node each frame. Build paints the sprites, fills the field with movers and a wave, sets
 * up sound, then lays out the header, the widgets and the footer. Two links tie the parts
 * together: the slider writes the one GallerySettings object that the movers read, and clip events
 * on the hero make its GalleryClipLog spawn popups over the monster. Objects are therefore made
 * before those that refer to them: settings before movers, the monster before the hero.
 */
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Scenes;

/// <summary>
/// A showcase of everything the engine draws: a few hundred moving procedural sprites, Chinese
/// labels in the six quality colours, a line, a hero and a monster playing clips (their events
/// go to the log), damage popups, buttons, a slider, fills and a scroll view. The desktop smoke
/// test screenshots it.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";
    public const int MoverCount = 300;
    /// <summary>
    /// The key under which the pause button pauses; Resume has to be given the same string to lift
    /// that pause.
    /// </summary>
    public const string PauseReason = "gallery";

    /// <summary>Quality names and colours, worst to best.</summary>
    public static readonly (string Text, Color Color)[] Qualities =
    {
        ("普通", new Color(1f, 1f, 1f)),
        ("精良", new Color(0f, 1f, 0f)),
        ("稀有", new Color(0f, 100f / 255f, 1f)),
        ("史诗", new Color(200f / 255f, 0f, 1f)),
        ("传说", new Color(1f, 0.5f, 0f)),
        ("远古传说", new Color(1f, 0f, 0f)),
    };

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    /// <summary>
    /// Sprites come first because nearly everything below draws with them.
    /// </summary>
    private static void Build(World w)
    {
        var sprites = GallerySprites.Register(w.Sprites);

        var bg = w.CreateNode("Background");
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.Sprite = sprites.Background;
        bgr.SortingLayer = "Background";
        // The same proportions as the 90 by 160 painted picture, so its pixels stay square, at
        // 0.08 units each.
        bgr.Size = new Vector2(7.2f, 12.8f);

        // The field of movers, in world units under the main camera.
        var field = w.CreateNode("Field");
        // One object for the whole field, made before the loop because each mover's Init takes a
        // reference to it.
        var settings = field.AddComponent<GallerySettings>();
        for (int i = 0; i < MoverCount; i++)
        {
            var n = w.CreateNode("mover" + i.ToString(CultureInfo.InvariantCulture), field);
            var r = n.AddComponent<SpriteRenderer>();
            // Six pictures over 300 movers gives 50 of each. Six and seven share no factor, so
            // each picture turns up at each sorting order from 0 to 6.
            r.Sprite = sprites.Movers[i % sprites.Movers.Length];
            r.SortingOrder = i % 7;
            var m = n.AddComponent<GalleryMover>();
            // Init has to run before the next line, since it chooses Origin; without it the movers
            // would all sit at the centre with no velocity.
            m.Init(w.Random, settings);
            n.LocalPosition = new Vector3(m.Origin, 0);
        }

        var line = w.CreateNode("Wave", field);
        var lr = line.AddComponent<LineRenderer>();
        lr.Width = 0.06f;
        lr.Color = new Color(0.45f, 0.9f, 1f, 0.9f);
        // Above the movers, whose orders stop at 6.
        lr.SortingOrder = 20;
        // Goes on the same node as the LineRenderer, which GalleryWave fetches without a null
        // check.
        line.AddComponent<GalleryWave>();

        // Sound: a music loop, a click on every button, a thud on every hit.
        SoundBank.Register(w.Clips);
        // The bank must be registered before this lookup. A clip that is not found is skipped, and
        // the scene goes on without music.
        if (w.Clips.Get(SoundBank.MusicName(0)) is { } music) w.Audio.PlayMusic(music, 0.5f, true);
        w.ButtonPressSound = () =>
        {
            if (w.Clips.Get(SoundBank.InterfaceFolder + "touch") is { } touch) w.Audio.PlayOneShot(touch, 1f);
        };

        var ui = Ui.CreateRoot(w);
        BuildHeader(w, ui, sprites);
        BuildWidgets(w, ui, field, sprites, settings);

        Panel(ui, sprites.Panel, new Vector2(0, -578), new Vector2(690, 104));
        Ui.AddLabel(ui, "Footer", "英雄守卫战线：合成、升星、抵御怪物的进攻。", 0, -560, 650, 40, 27);
        var clock = Ui.AddLabel(ui, "Clock", "", 0, -600, 650, 30, 21, new Color(0.7f, 0.78f, 0.9f));
        clock.Node.AddComponent<GalleryClock>();
    }

    private static void BuildHeader(World w, Node ui, GallerySprites sprites)
    {
        Panel(ui, sprites.Panel, new Vector2(0, 505), new Vector2(690, 236));
        var title = Ui.AddLabel(ui, "Title", "组件展示 · Gallery", 0, 575, 660, 70, 48);
        title.Outline = true;
        for (int q = 0; q < Qualities.Length; q++)
        {
            var (text, color) = Qualities[q];
            // Six chips centred on x = -285 to 285 in steps of 114; at 106 wide they leave gaps of
            // 8.
            float x = -285 + q * 114;
            Ui.AddImage(ui, "QualityChip" + (q + 1), sprites.Chip, x, 485, 106, 56, color.WithAlpha(0.3f));
            // The last name has four characters where the others have two. At size 30 it would
            // need about 120 units of a 106-unit chip; at 23 it needs about 92.
            var l = Ui.AddLabel(ui, "Quality" + (q + 1), text, x, 485, 106, 56, q == 5 ? 23 : 30, color);
            l.Outline = true;
        }
        Ui.AddLabel(ui, "Mixed", "<color=#ffd54a>金币</color> ×1,250   <color=#7fdcff>钻石</color> ×36   第 12 关",
            0, 418, 660, 44, 28, new Color(0.92f, 0.94f, 1f));
    }

    /// <summary>
    /// Works from the top of the panel downwards. The field is passed in because the hero and
    /// monster are world objects, not UI nodes, and hang under it.
    /// </summary>
    private static void BuildWidgets(World w, Node ui, Node field, GallerySprites sprites, GallerySettings settings)
    {
        Panel(ui, sprites.Panel, new Vector2(0, -322), new Vector2(690, 384));

        // A scrolling list clipped to its viewport.
        var view = Ui.Child(ui, "List", -178, -322);
        var sv = view.AddComponent<ScrollView>();
        sv.Size = new Vector2(300, 350);
        var content = w.CreateNode("Content", view);
        sv.Content = content;
        var layout = content.AddComponent<LayoutGroup>();
        layout.CellSize = new Vector2(300, 58);
        layout.Spacing = new Vector2(0, 6);
        string[] icons = { "gold", "diamond", "star", "energy", "coin", "ticket" };
        // Sixteen rows of 58 with 15 gaps of 6 make 1018 units, far more than the 350-unit
        // viewport, so there is something to scroll.
        for (int i = 0; i < 16; i++)
        {
            var (qText, qColor) = Qualities[i % Qualities.Length];
            var row = w.CreateNode("Row" + i.ToString(CultureInfo.InvariantCulture), content);
            var back = row.AddComponent<Image>();
            back.Sprite = sprites.Chip;
            back.Size = new Vector2(300, 58);
            back.Color = new Color(1, 1, 1, i % 2 == 0 ? 0.10f : 0.05f);
            Ui.AddImage(row, "Icon", GameArt.Ui(w, icons[i % icons.Length]), -118, 0, 44, 44);
            var name = string.Create(CultureInfo.InvariantCulture, $"第 {i + 1} 件 · <color={Hex(qColor)}>{qText}</color>");
            Ui.AddLabel(row, "Name", name, 34, 0, 220, 50, 25, Color.White, TextAlign.Left);
        }
        // The rows must exist before Rebuild places them, and Extent is read only afterwards. The
        // scroll view needs that size before it is sent to its start position.
        layout.Rebuild();
        sv.ContentSize = layout.Extent;
        sv.ScrollTo(Vector2.Zero);

        // A hero and a monster playing their clips; the hero's hit shows a popup on the monster.
        var stage = w.CreateNode("Stage", field);
        var popups = new PopupSpawner(w, stage);
        var monster = w.CreateNode("Monster", stage, new Vector3(2.6f, -2.55f, 0));
        // The negative x scale mirrors the monster, which stands to the right of the hero.
        monster.LocalScale = new Vector3(-0.8f, 0.8f, 1);
        var ma = monster.AddComponent<SkeletonAnimation>();
        ma.Clips = GameArt.MonsterClips(w, "gallery_slime", 1);
        ma.SortingLayer = "coverUI";
        // With no Attack, Popups or Target set, this log only loops "move" and writes the clip's
        // events.
        monster.AddComponent<GalleryClipLog>().Loop = "move";
        var hero = w.CreateNode("Hero", stage, new Vector3(1.05f, -2.55f, 0));
        hero.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var ha = hero.AddComponent<SkeletonAnimation>();
        ha.Clips = GameArt.HeroClips(w, "gallery", "knight", 1, "hit");
        ha.SortingLayer = "coverUI";
        // Start reads Loop, so these properties have to be filled in before the component starts.
        var hl = hero.AddComponent<GalleryClipLog>();
        hl.Loop = "standby";
        hl.Attack = "attack";
        hl.Popups = popups;
        hl.Target = monster;

        // Health bar whose fill breathes, beside a radial cooldown.
        Ui.AddImage(ui, "HpBack", GameArt.Ui(w, "hpBack"), 180, -282, 300, 22);
        // Two units smaller than the back on each side, so a rim shows around the fill.
        var hp = Ui.AddImage(ui, "HpFill", GameArt.Ui(w, "hpFill"), 180, -282, 296, 18, new Color(0.35f, 0.85f, 0.4f));
        hp.FillMethod = FillMethod.Horizontal;
        var hpText = Ui.AddLabel(ui, "HpText", "", 180, -282, 300, 22, 18);
        hpText.Outline = true;
        var breathe = hp.Node.AddComponent<GalleryFill>();
        breathe.Caption = hpText;

        var valueLabel = Ui.AddLabel(ui, "SpeedText", "", 180, -318, 300, 30, 22, new Color(0.85f, 0.9f, 1f));
        var sn = Ui.Child(ui, "Speed", 180, -350);
        var slider = sn.AddComponent<Slider>();
        slider.Size = new Vector2(290, 22);
        // The lower end is above zero, so the slider can slow the movers but not stop them.
        slider.MinValue = 0.2f;
        slider.MaxValue = 3f;
        slider.HandleSprite = sprites.Handle;
        slider.OnValueChanged += v =>
        {
            w.Log.Debug(string.Create(CultureInfo.InvariantCulture, $"gallery: speed {v:0.00}"));
            // The movers hold this same object, so a single write changes the speed of the whole
            // field from their next update.
            settings.Speed = v;
            valueLabel.Text = string.Create(CultureInfo.InvariantCulture, $"速度 ×{v:0.0}");
        };
        slider.Value = 1f;
        // Written directly, so the label is right whether or not setting Value calls the handler.
        valueLabel.Text = "速度 ×1.0";

        var button = GameArt.Ui(w, "button");
        // Declared ahead of the button because the click handler captures it. It is filled in once
        // the button and its label exist, before any click can arrive, which is why the handler
        // uses it without a null check.
        Label? pauseText = null;
        var pause = Ui.AddButton(ui, "Pause", button, 82, -412, 100, 56, "暂停", 26, () =>
        {
            // The switch looks only at the gallery's own reason, while the log line reports the
            // overall state. If something else also holds a pause, resuming here changes the
            // button text but still logs "paused".
            if (w.Time.IsPausedBy(PauseReason)) { w.Time.Resume(PauseReason); pauseText!.Text = "暂停"; }
            else { w.Time.Pause(PauseReason); pauseText!.Text = "继续"; }
            w.Log.Debug("gallery: " + (w.Time.IsPaused ? "paused" : "resumed"));
        });
        pauseText = pause.Node.GetComponentInChildren<Label>();
        // Spawns the popup 0.7 above the monster and ties it to that node so that it moves along
        // with it.
        Ui.AddButton(ui, "Popup", button, 182, -412, 100, 56, "数字", 26,
            () => popups.Spawn(GalleryClipLog.Crit, monster.Position + new Vector3(0, 0.7f, 0), w.Random.Range(100, 10000)).FollowTransform(monster));
        var off = Ui.AddButton(ui, "Disabled", button, 282, -412, 100, 56, "不可用", 24);
        off.Interactable = false;

        var cdIcon = Ui.AddImage(ui, "SkillIcon", GameArt.Ui(w, "star"), 70, -468, 54, 54);
        // Same place and size as the icon, added after it as a dark cover; GalleryCooldown shrinks
        // its radial fill.
        var cd = Ui.AddImage(ui, "Cooldown", null, 70, -468, 54, 54, new Color(0, 0, 0, 0.6f));
        cd.FillMethod = FillMethod.Radial;
        cd.Node.AddComponent<GalleryCooldown>();
        _ = cdIcon;
        Ui.AddLabel(ui, "CooldownText", "技能冷却", 165, -468, 100, 40, 22, new Color(0.85f, 0.9f, 1f), TextAlign.Left);
        for (int s = 0; s < 3; s++) Ui.AddImage(ui, "Star" + s, GameArt.Ui(w, "star"), 248 + s * 36, -468, 34, 34);
    }

    /// <summary>
    /// Makes the #rrggbb form used in colour tags. Adding 0.5 rounds to the nearest step, so 0.5
    /// becomes 128, or 80 in hex, and small float errors do not drop a step. Channels must lie in 0
    /// to 1, as a larger value could print three digits; alpha is left out.
    /// </summary>
    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)(c.R * 255 + 0.5f):x2}{(int)(c.G * 255 + 0.5f):x2}{(int)(c.B * 255 + 0.5f):x2}");

    private static void Panel(Node ui, Sprite sprite, Vector2 pos, Vector2 size)
    {
        var img = Ui.AddImage(ui, "Panel", sprite, pos.X, pos.Y, size.X, size.Y, new Color(1, 1, 1, 0.94f));
        // A panel is only a backdrop, so it must not catch presses.
        img.RaycastTarget = false;
    }
}

/// <summary>The gallery's procedural pictures.</summary>
internal sealed class GallerySprites
{
    public required Sprite[] Movers { get; init; }
    public required Sprite Background { get; init; }
    public required Sprite Panel { get; init; }
    public required Sprite Chip { get; init; }
    public required Sprite Handle { get; init; }

    private static readonly Color Outline = new(0.08f, 0.09f, 0.14f);

    /// <summary>
    /// Each picture is painted by its callback and stored under its name. At 100 pixels per unit
    /// the 48 by 40 slime measures 0.48 by 0.4 world units. Keep sizes and painters in step, as the
    /// painters use fixed pixel coordinates.
    /// </summary>
    public static GallerySprites Register(SpriteLibrary lib)
    {
        var movers = new[]
        {
            lib.GetOrAdd("gallery/slime", 48, 40, c => Slime(c, new Color(0.45f, 0.85f, 0.4f)), ppu: 100),
            lib.GetOrAdd("gallery/slimeRed", 48, 40, c => Slime(c, new Color(0.95f, 0.4f, 0.35f)), ppu: 100),
            lib.GetOrAdd("gallery/star", 40, 40, Star, ppu: 100),
            lib.GetOrAdd("gallery/gem", 32, 40, Gem, ppu: 100),
            lib.GetOrAdd("gallery/shield", 40, 44, Shield, ppu: 100),
            lib.GetOrAdd("gallery/orb", 36, 36, Orb, ppu: 100),
        };
        return new GallerySprites
        {
            Movers = movers,
            Background = lib.GetOrAdd("gallery/background", 90, 160, PaintBackground),
            // Nine-sliced: the rounded corners keep their size however the panel stretches.
            Panel = lib.GetOrAdd("gallery/panel", 64, 64, c =>
            {
                // The corner arc ends 19 pixels in (1 + 18), inside the 24-pixel border, so
                // stretching only affects straight edges. A larger radius needs a larger border.
                c.FillRoundRect(1, 1, 62, 62, 18, new Color(0.13f, 0.16f, 0.25f));
                c.StrokeRoundRect(1, 1, 62, 62, 18, 3, new Color(0.45f, 0.55f, 0.8f));
            }, border: new Vector4(24, 24, 24, 24)),
            Chip = lib.GetOrAdd("gallery/chip", 48, 48, c => c.FillRoundRect(0.5f, 0.5f, 47, 47, 14, Color.White), border: new Vector4(18, 18, 18, 18)),
            Handle = lib.GetOrAdd("gallery/handle", 40, 40, c =>
            {
                c.FillCircle(20, 20, 18, Outline);
                c.FillCircle(20, 20, 15, Color.White);
            }),
        };
    }

    /// <summary>
    /// Shapes are painted back to front: the dark ellipse is 2.5 pixels larger in each radius and
    /// remains as the outline around the body.
    /// </summary>
    private static void Slime(PixelCanvas c, Color body)
    {
        c.FillEllipse(24, 24, 22, 15, Outline);
        c.FillEllipse(24, 24, 19.5f, 12.5f, body);
        c.FillEllipse(18, 18, 6, 3, Color.Lerp(body, Color.White, 0.6f));
        c.FillCircle(18, 24, 3.2f, Outline);
        c.FillCircle(30, 24, 3.2f, Outline);
        c.FillCircle(17.2f, 23, 1.1f, Color.White);
        c.FillCircle(29.2f, 23, 1.1f, Color.White);
    }

    private static void Star(PixelCanvas c)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, alternate between radius 19 and 8. The start at -90
            // degrees points up because y grows downwards, which puts the first tip at (20, 2).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 19 : 8;
            pts[i] = new Vector2(20 + MathF.Cos(a) * r, 21 + MathF.Sin(a) * r);
        }
        c.FillPolygon(pts, Outline);
        // Pulls the same ten points to 80% of their distance from the centre, moving the top tip
        // from y = 2 to 5.8. The outline has to be filled first, as this overwrites its points.
        for (int i = 0; i < 10; i++) pts[i] = new Vector2(20, 21) + (pts[i] - new Vector2(20, 21)) * 0.8f;
        c.FillPolygon(pts, new Color(1f, 0.84f, 0.25f));
    }

    private static void Gem(PixelCanvas c)
    {
        ReadOnlySpan<Vector2> outer = stackalloc Vector2[] { new(16, 1), new(31, 14), new(16, 39), new(1, 14) };
        c.FillPolygon(outer, Outline);
        ReadOnlySpan<Vector2> inner = stackalloc Vector2[] { new(16, 4), new(28, 14), new(16, 35), new(4, 14) };
        c.FillPolygon(inner, new Color(0.45f, 0.75f, 1f));
        ReadOnlySpan<Vector2> shine = stackalloc Vector2[] { new(16, 4), new(22, 14), new(16, 14), new(8, 11) };
        c.FillPolygon(shine, new Color(0.85f, 0.95f, 1f));
    }

    private static void Shield(PixelCanvas c)
    {
        ReadOnlySpan<Vector2> outer = stackalloc Vector2[] { new(2, 3), new(38, 3), new(36, 26), new(20, 42), new(4, 26) };
        c.FillPolygon(outer, Outline);
        ReadOnlySpan<Vector2> inner = stackalloc Vector2[] { new(6, 6), new(34, 6), new(32, 25), new(20, 38), new(8, 25) };
        c.FillPolygon(inner, new Color(0.62f, 0.66f, 0.78f));
        // Four pixels wide around x = 20, the middle of the shield, and it ends at y = 37, just
        // short of the inner tip at 38.
        c.FillRect(18, 6, 4, 31, new Color(0.85f, 0.3f, 0.3f));
    }

    private static void Orb(PixelCanvas c)
    {
        c.FillCircle(18, 18, 17, Outline);
        c.FillCircle(18, 18, 14.5f, new Color(0.75f, 0.45f, 1f));
        c.FillCircle(13, 13, 5, new Color(0.95f, 0.85f, 1f, 0.9f));
    }

    private static void PaintBackground(PixelCanvas c)
    {
        var top = new Color(0.10f, 0.13f, 0.22f);
        var bottom = new Color(0.20f, 0.16f, 0.26f);
        for (int y = 0; y < c.Height; y++)
        {
            // Dividing by Height - 1 lets the last row reach the bottom colour exactly. The height
            // must be more than 1, or this divides zero by zero.
            var row = Color.Lerp(top, bottom, y / (float)(c.Height - 1));
            // The 1000 in the check below keeps x - y positive. Integer division rounds towards
            // zero, so without it the values from -9 to 9 would all fall into one band of nearly
            // double width. Being an even number of tens, it leaves the pattern itself where it
            // was.
            for (int x = 0; x < c.Width; x++)
            {
                // A faint diagonal check so motion reads against the backdrop.
                bool alt = ((x + y) / 10 + (x - y + 1000) / 10) % 2 == 0;
                c.Blend(x, y, alt ? row : Color.Lerp(row, Color.White, 0.03f));
            }
        }
    }
}

/// <summary>Wanders inside the field, bouncing off its edges and spinning gently.</summary>
internal sealed class GalleryMover : Component
{
    private GallerySettings? settings;
    private Vector2 velocity;
    private float spin;
    private float bobPhase;
    /// <summary>
    /// The starting point only: Update moves the node and leaves this alone.
    /// </summary>
    public Vector2 Origin { get; private set; }

    /// <summary>
    /// Limits for the centre of a mover, in the field's own units; its picture can reach slightly
    /// past them.
    /// </summary>
    private const float HalfW = 3.4f, Bottom = -0.3f, Top = 3.3f;

    /// <summary>
    /// Call once, before the first Update. The random values are drawn in a fixed order (x, y,
    /// angle, speed, spin, phase), so reordering these lines changes the layout that a given random
    /// sequence produces.
    /// </summary>
    public void Init(GameRandom random, GallerySettings settings)
    {
        this.settings = settings;
        Origin = new Vector2(random.Range(-HalfW, HalfW), random.Range(Bottom, Top));
        float a = random.Range(0f, MathF.PI * 2f);
        float speed = random.Range(0.4f, 1.4f);
        // Choosing an angle and a length separately keeps the speed between 0.4 and 1.4 in
        // whatever direction it points.
        velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
        spin = random.Range(-90f, 90f);
        bobPhase = random.Range(0f, 6.28f);
    }

    protected override void Update()
    {
        // The slider's factor scales the time step, so movement, spin and bobbing speed up
        // together. Without settings the factor is 1.
        float dt = Time.DeltaTime * (settings?.Speed ?? 1f);
        var p = Node.LocalPosition;
        var q = new Vector2(p.X, p.Y) + velocity * dt;
        // Turns the velocity round and puts the mover back on the edge: at x = 3.5 it returns to
        // 3.4. Without the clamp a shorter next step could leave it outside, where it would flip
        // again and stick.
        if (q.X < -HalfW || q.X > HalfW) { velocity.X = -velocity.X; q.X = Math.Clamp(q.X, -HalfW, HalfW); }
        if (q.Y < Bottom || q.Y > Top) { velocity.Y = -velocity.Y; q.Y = Math.Clamp(q.Y, Bottom, Top); }
        Node.LocalPosition = new Vector3(q, p.Z);
        Node.LocalRotation += spin * dt;
        bobPhase += dt * 3f;
        // The scale swings between 0.88 and 1.12. The random starting phase keeps the movers from
        // pulsing in unison.
        float s = 1f + 0.12f * MathF.Sin(bobPhase);
        Node.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>A travelling sine wave drawn with the line renderer.</summary>
internal sealed class GalleryWave : Component
{
    private const int Points = 48;

    protected override void Start()
    {
        // The count is set before Update writes points 0 to 47. Calling Update here gives the line
        // its shape at once.
        GetLine().PositionCount = Points;
        Update();
    }

    private LineRenderer GetLine() => Node.GetComponent<LineRenderer>()!;

    protected override void Update()
    {
        var lr = GetLine();
        float t = Time.Time;
        for (int i = 0; i < Points; i++)
        {
            // Dividing by Points - 1 puts the first point at -3.3 and the last at exactly 3.3.
            float x = -3.3f + 6.6f * i / (Points - 1);
            // Two sines whose time terms have opposite signs, so they travel in opposite
            // directions. Together they reach at most 0.45 from the middle, keeping y between -1.2
            // and -0.3, below the movers' lower limit.
            float y = -0.75f + 0.3f * MathF.Sin(x * 1.7f + t * 2.2f) + 0.15f * MathF.Sin(x * 4.1f - t * 3.1f);
            lr.SetPosition(i, new Vector3(x, y, 0));
        }
    }
}

/// <summary>Shows the game time and frame count, so a screenshot says how far it ran.</summary>
internal sealed class GalleryClock : Component
{
    // Given as code points, not literals, so they are not among the glyphs rasterised at
    // start-up: showing them exercises the font atlas growing at run time.
    private static readonly int[] Lucky = { 0x798F, 0x7984, 0x5BFF, 0x559C, 0x8D22, 0x9F99, 0x51E4, 0x9E9F };
    private Label? label;
    /// <summary>
    /// Starts at -1, a second that never comes, so the first update writes the text even at second
    /// 0.
    /// </summary>
    private long shownSecond = -1;

    protected override void Start() => label = Node.GetComponent<Label>();

    protected override void Update()
    {
        // Uses the unscaled clock, unlike the other components here, which follow the scaled game
        // time.
        long s = (long)Time.UnscaledTimeD;
        // The text is rebuilt once a second, not each frame, so the frame count shown is the one
        // at which the second changed.
        if (s == shownSecond || label is null) return;
        shownSecond = s;
        // Steps through the eight entries and starts over: second 9 takes index 1.
        string lucky = char.ConvertFromUtf32(Lucky[s % Lucky.Length]);
        label.Text = string.Create(CultureInfo.InvariantCulture, $"运行 {s} 秒 · 第 {Time.FrameCount} 帧 · 吉字 {lucky}");
    }
}

/// <summary>Shared knobs of the gallery (the slider drives them).</summary>
internal sealed class GallerySettings : Component
{
    /// <summary>
    /// Starts at 1, the value BuildWidgets gives the slider, so the movers and the label agree
    /// before the slider is touched.
    /// </summary>
    public float Speed { get; set; } = 1f;
}

/// <summary>
/// Loops a clip, logs every clip event, and every few seconds plays an attack whose hit event
/// pops a damage number over the target.
/// </summary>
internal sealed class GalleryClipLog : Component
{
    public static readonly PopupTemplate Hit = new() { Name = "hitPopup", FontSize = 34, Color = new Color(1f, 0.95f, 0.8f), Lifetime = 0.9f, Rise = 0.7f };
    /// <summary>
    /// Used by the popup button in BuildWidgets; the clip events below use Hit.
    /// </summary>
    public static readonly PopupTemplate Crit = new() { Name = "critPopup", FontSize = 44, Color = new Color(1f, 0.35f, 0.25f), Lifetime = 1.1f, Rise = 0.9f, Prefix = "暴击 " };

    public string Loop { get; set; } = "standby";
    /// <summary>
    /// Null means that this node never attacks: Update returns early and only the loop plays.
    /// </summary>
    public string? Attack { get; set; }
    public PopupSpawner? Popups { get; set; }
    public Node? Target { get; set; }
    /// <summary>
    /// The first attack comes after 0.8 seconds, later ones at intervals of 1.6.
    /// </summary>
    private float untilAttack = 0.8f;
    private SkeletonAnimation? anim;

    /// <summary>
    /// Both handlers are attached before the loop is started, so no event of its first pass is
    /// missed. Without a SkeletonAnimation the component does nothing.
    /// </summary>
    protected override void Start()
    {
        anim = Node.GetComponent<SkeletonAnimation>();
        if (anim is null) return;
        anim.OnEvent += (a, name) =>
        {
            Log.Debug($"gallery clip event: {Node.Name} {a.CurrentName} {name} at {a.TrackTime.ToString("0.00", CultureInfo.InvariantCulture)}");
            // Any event except "step" counts as a hit, whatever its name. The Alive check covers a
            // target that is missing or has been destroyed since.
            if (name != "step" && Popups is not null && Node.Alive(Target))
            {
                Popups.Spawn(Hit, Target.Position + new Vector3(0, 0.6f, 0), Random.Range(20, 999)).FollowTransform(Target);
                // Overlapping shots of one clip, each at its own volume.
                if (World.Clips.Get(SoundBank.BattleFolder + "arrow") is { } thud) World.Audio.PlayOneShot(thud, Random.Range(0.4f, 0.9f));
            }
        };
        anim.OnComplete += (a, clip) =>
        {
            // Completions of the loop clip arrive here as well and are ignored; only the end of
            // the attack brings the loop back.
            if (clip == Attack) a.SetAnimation(0, Loop, true);
        };
        anim.SetAnimation(0, Loop, true);
    }

    protected override void Update()
    {
        if (anim is null || Attack is null) return;
        untilAttack -= Time.DeltaTime;
        if (untilAttack > 0) return;
        // Set afresh instead of added to, so time overshot in a long frame is dropped and attacks
        // do not bunch up.
        untilAttack = 1.6f;
        // Played without looping, so that it completes and OnComplete can return to the loop.
        anim.SetAnimation(0, Attack, false);
    }
}

/// <summary>A health bar that drains and refills, with its percentage written over it.</summary>
internal sealed class GalleryFill : Component
{
    public Label? Caption { get; set; }
    private int shown = -1;

    protected override void Update()
    {
        var img = Node.GetComponent<Image>();
        if (img is null) return;
        // Moves between 0.15 and 0.95, so the bar is never quite empty or full.
        img.FillAmount = 0.55f + 0.4f * MathF.Sin(Time.Time * 0.9f);
        // The cast cuts off the fraction: a fill of 0.559 shows as 55.
        int pct = (int)(img.FillAmount * 100);
        // The caption changes only when the whole percentage does, which saves building a string
        // each frame.
        if (pct == shown || Caption is null) return;
        shown = pct;
        Caption.Text = string.Create(CultureInfo.InvariantCulture, $"生命 {pct}%");
    }
}

/// <summary>A radial cover that winds down like a skill cooldown.</summary>
internal sealed class GalleryCooldown : Component
{
    protected override void Update()
    {
        var img = Node.GetComponent<Image>();
        // Falls from 1 to 0 over 2.5 seconds and then jumps back to full: at 3.5 seconds the
        // remainder is 1, which gives 0.6.
        if (img is not null) img.FillAmount = 1f - (Time.Time % 2.5f) / 2.5f;
    }
}
