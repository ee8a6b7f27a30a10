using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Bosses;

/// <summary>
/// The boss wave's entrance: the boss posing on a dark cover, its name banner flying in, the hint
/// spelled letter by letter; a tap once it is all shown brings the fighting boss. Also keeps the
/// shield counter that ties the second boss's soldiers to its shield.
/// </summary>
public sealed class bossControl : Component
{
    public const string NodeName = BossNames.BossControl;

    public Node? bossAppearBG;
    public Node? bossNode;
    public Image? bossName;
    public string point = BossTemplates.PointTemplate;
    public Node? door;
    public string tipsText = BossTemplates.LetterTemplate;
    public Node? tipsNode;
    public string tips = "";
    public monsterControl? boss;
    public int shieldNum = BossRules.ShieldSoldiers;
    public bool canClose;
    public voice? voice;
    /// <summary>Shown once the screen may be closed.</summary>
    public Node? closeHint;

    public monster? bossData;
    /// <summary>The letters now started (tests follow the timeline through it).</summary>
    public int LettersStarted { get; private set; }
    public bool IsShowing => bossAppearBG is { ActiveSelf: true };
    public Node? BossCopy => bossNode is { ChildCount: > 0 } ? bossNode.GetChild(0) : null;

    private Routine? appear;

    protected override void Awake()
    {
        voice = Find<voice>(BossNames.Voice);
    }

    // ---------------------------------------------------------------- introduction

    public void initBossAppear(monster bossData)
    {
        this.bossData = bossData;
        // A new entrance starts closed, whatever the last one left.
        canClose = false;
        StopRoutine(appear);
        ClearIntro();
        bossAppearBG?.SetActive(true);
        closeHint?.SetActive(false);
        var manage = Find<manage>(BossNames.Manage);
        manage?.openBossApear();
        var intro = BossRules.IntroFor(bossData.fileName);
        tips = World.T(intro.Tips);
        if (intro.Sound is not null) voice?.playBossAudio(intro.Sound, intro.Volume);
        var myData = Find<data>(BossNames.Data);
        if (myData is not null) myData.isInGame = false;
        if (bossNode is not null)
        {
            var copy = World.Templates.Instantiate("gamePrefab/monster/" + bossData.fileName, bossNode);
            if (copy is not null)
            {
                copy.LocalPosition = new Vector3(intro.Offset, 0);
                float s = BossRules.CopyScale * MathF.Abs(copy.LocalScale.X);
                copy.LocalScale = new Vector3(-s * (float)bossData.scaleX, s * (float)bossData.scaleY, 1);
                copy.Find("Canvas")?.SetActive(false);
                var sk = copy.GetComponent<SkeletonAnimation>();
                if (sk is not null)
                {
                    sk.SortingLayer = "coverUI";
                    sk.SortingOrder = 1;
                }
            }
        }
        if (bossName is not null)
        {
            bossName.Sprite = BossObjectArt.Banner(World, bossData.fileName);
            bossName.Size = new Vector2(bossName.Sprite.Width, bossName.Sprite.Height);
            if (bossName.Node.Find("name")?.GetComponent<Label>() is { } label) label.Text = bossData.monsterName;
        }
        appear = StartRoutine(Appear());
        voice?.PlayMusic(2, true);
    }

    private IEnumerator Appear()
    {
        var sk = BossCopy?.GetComponent<SkeletonAnimation>();
        float wait = 0;
        if (sk is not null)
        {
            sk.SetAnimation(0, "appear", false);
            wait = MathF.Min(sk.CurrentDuration, BossRules.MaxAppear);
        }
        yield return Wait.Seconds(wait);
        sk?.SetAnimation(0, "standby", true);
        StartRoutine(BannerIn());
        door?.SetActive(true);
        int n = 0;
        LettersStarted = 0;
        // Chinese characters stand in a row; letters of English stand at their widths, in lines.
        var spelled = Language.Of(World).IsEnglish ? BossRules.SpelledPlaces(tips, World.TextMeasurer, BossTemplates.LetterFontSize) : null;
        int count = spelled?.Count ?? tips.Length;
        for (int k = 0; k < count; k++)
        {
            yield return Wait.Seconds(BossRules.LetterInterval);
            if (spelled is null) StartRoutine(movePoint(BossRules.LetterPlace(n), tips[k].ToString(), n));
            else StartRoutine(movePoint(spelled[k].Place, spelled[k].Letter.ToString(), n));
            n++;
            LettersStarted = n;
        }
        yield return Wait.Seconds(BossRules.CloseDelay);
        canClose = true;
        closeHint?.SetActive(true);
        appear = null;
    }

    private IEnumerator BannerIn()
    {
        if (bossName is null) yield break;
        var n = bossName.Node;
        var from = n.LocalPosition.XY();
        var fromScale = n.LocalScale.XY();
        float t = 0;
        while (t < BossRules.BannerTime)
        {
            t += Time.DeltaTime;
            float p = BossRules.BannerEase(t);
            n.LocalPosition = new Vector3(Vector2.Lerp(from, BossRules.BannerShown, p), 0);
            var sc = Vector2.Lerp(fromScale, Vector2.One, Math.Clamp(t / BossRules.BannerTime, 0, 1));
            n.LocalScale = new Vector3(sc, 1);
            yield return null;
        }
        n.LocalPosition = new Vector3(BossRules.BannerShown, 0);
        n.LocalScale = Vector3.One;
    }

    /// <summary>A marker flies from the door to a letter's place along an arc, then the letter pops there.</summary>
    public IEnumerator movePoint(Vector2 aimPos, string c, int count)
    {
        if (tipsNode is null) yield break;
        var marker = World.Templates.Instantiate(point, tipsNode);
        if (marker is null) yield break;
        if (door is not null) marker.Position = door.Position;
        var start = marker.LocalPosition.XY();
        float d = BossRules.FlightTime(count);
        float a = BossRules.ArcHeight(start, aimPos, d, 100);
        float t = 0;
        while (t < d)
        {
            marker.LocalPosition = new Vector3(BossRules.ArcPoint(start, aimPos, d, t, a), 0);
            yield return null;
            t += Time.DeltaTime;
        }
        marker.LocalPosition = new Vector3(aimPos, 0);
        World.Destroy(marker);
        StartRoutine(showTips(aimPos, c));
    }

    public IEnumerator showTips(Vector2 aimPos, string c)
    {
        if (tipsNode is null || !Node.Alive(tipsNode)) yield break;
        var letter = World.Templates.Instantiate(tipsText, tipsNode);
        if (letter is null) yield break;
        letter.LocalPosition = new Vector3(aimPos, 0);
        var label = letter.GetComponent<Label>();
        if (label is not null) label.Text = c;
        float t = 0;
        while (t < BossRules.LetterPopTime)
        {
            float s = BossRules.LetterPopScale + (1 - BossRules.LetterPopScale) * (t / BossRules.LetterPopTime);
            if (!Node.Alive(letter)) yield break;
            letter.LocalScale = new Vector3(s, s, 1);
            yield return null;
            t += Time.DeltaTime;
        }
        if (Node.Alive(letter)) letter.LocalScale = Vector3.One;
    }

    /// <summary>The close control: only once everything has been shown; brings the fighting boss.</summary>
    public void closeBossAppear()
    {
        if (!canClose) return;
        // Cleared at once, so a second tap in the same frame brings no second boss.
        canClose = false;
        ClearIntro();
        door?.SetActive(false);
        if (bossName is not null)
        {
            bossName.Node.LocalPosition = new Vector3(BossRules.BannerRest, 0);
            bossName.Node.LocalScale = new Vector3(BossRules.BannerRestScale, 1);
        }
        bossAppearBG?.SetActive(false);
        var myData = Find<data>(BossNames.Data);
        if (myData is not null) myData.isInGame = true;
        Find<refreshMonster>(BossNames.RefreshMonster)?.refreshBigBoss();
        Find<manage>(BossNames.Manage)?.closeBossApear();
    }

    private void ClearIntro()
    {
        DestroyChildren(tipsNode);
        DestroyChildren(bossNode);
    }

    private void DestroyChildren(Node? n)
    {
        if (n is null) return;
        for (int i = n.ChildCount - 1; i >= 0; i--)
        {
            var c = n.GetChild(i);
            // Gone from the screen this frame, even though the destroy lands at the frame's end.
            c.SetActive(false);
            World.Destroy(c);
        }
    }

    // ---------------------------------------------------------------- shield counter

    public void setBossForShieldNum(monsterControl bossObj, int num)
    {
        boss = bossObj;
        shieldNum = num;
    }

    /// <summary>A type 4 monster died: one soldier fewer holds the registered boss's shield.</summary>
    public void reduceShieldNum()
    {
        if (boss is null) return;
        if (!Alive(boss) || boss.HP <= 0)
        {
            forgetBoss(boss);
            return;
        }
        shieldNum--;
        if (shieldNum > 0) return;
        var b = boss;
        boss = null;
        (b as bossTwo)?.BreakShield();
    }

    /// <summary>A boss that dies or is destroyed is forgotten, so nothing calls into it later.</summary>
    public void forgetBoss(monsterControl b)
    {
        if (boss == b) boss = null;
    }
}
