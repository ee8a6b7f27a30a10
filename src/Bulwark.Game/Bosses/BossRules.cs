using System.Numerics;

namespace Bulwark.Game.Bosses;

/// <summary>What the introduction shows and plays for one boss template.</summary>
public readonly record struct BossIntro(string Tips, string? Sound, float Volume, Vector2 Offset);

/// <summary>
/// The boss rules that need no scene: the introduction's hints, sounds and timings, the letter
/// places and arcs, the banner's ease, the boss skill slot's icons, costs and slides.
/// </summary>
public static partial class BossRules
{
    public const string DefaultTips = "用技能,击飞它!";

    /// <summary>Seconds between letters; the first leaves this long after the appearance.</summary>
    public const float LetterInterval = 0.3f;
    /// <summary>Seconds from the last letter's start to the screen being closable.</summary>
    public const float CloseDelay = 1f;
    /// <summary>The appearance animation is waited for at most this long.</summary>
    public const float MaxAppear = 3f;
    public const float BannerTime = 1f;
    public static readonly Vector2 BannerRest = new(0, 1300), BannerRestScale = new(5, 5);
    public static readonly Vector2 BannerShown = new(0, 500);
    public const float LetterPopScale = 2.5f, LetterPopTime = 0.15f;
    public const float CopyScale = 1.5f;

    /// <summary>Default shield counter of the second boss's soldiers.</summary>
    public const int ShieldSoldiers = 3;

    /// <summary>
    /// How many times an ordinary wave's hit points the wave of a guarded boss holds (the content's
    /// monster hit-point table is generated so): its soldiers or summons outlast the heroes' ordinary
    /// fire, while the boss's own hit-point multiplier is divided by the same factor.
    /// </summary>
    public static int GuardWaveLift(string fileName) => fileName switch
    {
        "boss2" => 45,
        "boss6" => 18,
        _ => 1,
    };

    public static BossIntro IntroFor(string fileName) => fileName switch
    {
        "boss1" => new("用技能,击飞它!", "bossOneAppear", 1, Vector2.Zero),
        "boss2" => new("集火士兵,消除无敌!", "bossTwoAppear", 1, Vector2.Zero),
        "boss3" => new("点击他,打断他的施法!", "bossThreeAppear", 1, Vector2.Zero),
        "boss4" => new("点击冰块消除它!", "bossFourAppear", 1, new Vector2(0, -100)),
        "boss5" => new("找到技能书,使用它!", "bossFiveAppear", 0.6f, Vector2.Zero),
        "boss6" => new("击中火力,快速破盾!", "bossSixAppear", 1, new Vector2(0, -50)),
        "boss7" => new("点击小飞龙,阻止它们!", "bossSevenAppear", 1, new Vector2(0, -50)),
        "boss8" => new("点击法器,破坏法阵!", "bossEightAppear", 1, Vector2.Zero),
        "boss9" => new("拾取长矛,射向巨龙!", "bossNineAppear", 1, Vector2.Zero),
        "boss10" => new("吐出光种,重见天日!", "bossTenAppear", 1, new Vector2(0, -150)),
        _ => new(DefaultTips, null, 1, Vector2.Zero),
    };

    /// <summary>Where letter n of the hint lands (local to the letters' parent).</summary>
    public static Vector2 LetterPlace(int n) => new(n * 40 - 100, 0);

    /// <summary>Seconds after the appearance ends at which letter n leaves the door.</summary>
    public static float LetterStart(int n) => (n + 1) * LetterInterval;

    /// <summary>Seconds after the appearance ends at which a hint of <paramref name="letters"/> letters may be closed.</summary>
    public static float ClosableAfter(int letters) => letters * LetterInterval + CloseDelay;

    /// <summary>Flight length of letter <paramref name="count"/> (later letters fly a little longer).</summary>
    public static float FlightTime(int count) => count * 0.02f + 0.1f;

    /// <summary>The arc factor of a flight from <paramref name="start"/> to <paramref name="aim"/> over <paramref name="d"/> seconds.</summary>
    public static float ArcHeight(Vector2 start, Vector2 aim, float d, float top) => ((start.Y + aim.Y) * -0.5f + top) * 4 / (d * d);

    /// <summary>A point on an arc flight at time t: the straight blend plus the parabola's lift.</summary>
    public static Vector2 ArcPoint(Vector2 start, Vector2 aim, float d, float t, float a)
    {
        var p = Vector2.Lerp(start, aim, Math.Clamp(t / d, 0, 1));
        return new Vector2(p.X, p.Y + (d - t) * t * a);
    }

    /// <summary>The banner's accelerating ease.</summary>
    public static float BannerEase(float t) => MathF.Min(MathF.Pow(t / BannerTime, 2), 1);

    // ---------------------------------------------------------------- the boss skill slot

    /// <summary>Index of the boss slot among the skill costs and covers.</summary>
    public const int BossSlot = 3;

    public static string SkillIcon(int id) => id switch
    {
        5 => "icon/useSkill/14",
        9 => "icon/useSkill/6",
        _ => "icon/useSkill/12",
    };

    public static int SkillCost(int id) => id switch
    {
        1 => 30,
        5 => 50,
        9 => 70,
        _ => 10,
    };

    /// <summary>The boss slot opens only with energy strictly above its cost.</summary>
    public static bool SlotOpen(int cost, int energy) => energy > cost;

    public const float SlideTime = 0.5f, SlideDelay = 0.5f;

    /// <summary>A slide's position after <paramref name="elapsed"/> seconds.</summary>
    public static Vector2 SlidePoint(Vector2 from, Vector2 to, float elapsed, float duration)
        => from + (to - from) * Math.Clamp(duration > 0 ? elapsed / duration : 1, 0, 1);

    // ---------------------------------------------------------------- camera shake

    /// <summary>The shake's magnitude after one frame of damping.</summary>
    public static float Damp(float m, float damping, float dt) => m + (0 - m) * Math.Clamp(damping * dt, 0, 1);
}
