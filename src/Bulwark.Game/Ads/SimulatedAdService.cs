using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;

namespace Bulwark.Game.Ads;

/// <summary>
/// A stand-in for an advertisement network on the desktop: a full-screen card counts down a few
/// seconds; when it reaches zero the player can take the reward (true); closing it earlier gives
/// false. The game is paused while the card is up. One card at a time: a second request while one
/// is showing is refused at once, so a double press never pays twice.
/// </summary>
public sealed class SimulatedAdService : IAdService
{
    public const string PauseReason = "advertisement";
    private readonly World world;
    private AdCard? showing;

    public float Seconds { get; set; } = 5f;

    public SimulatedAdService(World world) => this.world = world;

    public bool IsShowing => Component.Alive(showing);

    public void ShowRewarded(Action<bool> onResult)
    {
        if (IsShowing)
        {
            onResult(false);
            return;
        }
        var root = Ui.CreateRoot(world, "adCard", "top", 1000);
        world.KeepAcrossScenes(root);
        showing = root.AddComponent<AdCard>();
        showing.Begin(Seconds, watched =>
        {
            showing = null;
            onResult(watched);
        });
    }
}

/// <summary>The card itself: dim cover, countdown, claim and close buttons.</summary>
public sealed class AdCard : Component
{
    private Action<bool>? done;
    private Label? count;
    private Button? claim;
    private bool finished;

    public float Remaining { get; private set; }
    public Button? ClaimButton => claim;
    public Button? CloseButton { get; private set; }

    internal void Begin(float seconds, Action<bool> onDone)
    {
        done = onDone;
        Remaining = seconds;
        World.Time.Pause(SimulatedAdService.PauseReason);
        var cover = Ui.AddImage(Node, "cover", null, 0, 0, 720, 1280, new Color(0.05f, 0.05f, 0.1f, 0.92f));
        cover.RaycastTarget = true; // swallow taps meant for the game below
        Ui.AddLabel(Node, "title", World.T("广告"), 0, 300, 600, 80, 56, Color.Hex("#ffd23f"));
        Ui.AddLabel(Node, "hint", World.T("看完广告即可领取奖励"), 0, 200, 600, 60, 30);
        count = Ui.AddLabel(Node, "count", Format(seconds), 0, 40, 300, 140, 96);
        claim = Ui.AddButton(Node, "claim", null, 0, -180, 320, 100, World.T("领取奖励"), 36, () => Finish(true));
        claim.Node.GetComponent<Image>()!.Color = Color.Hex("#4caf50");
        claim.Interactable = false;
        CloseButton = Ui.AddButton(Node, "close", null, 270, 560, 130, 70, World.T("关闭"), 30, () => Finish(false));
        CloseButton.Node.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.15f);
        StartRoutine(Countdown());
    }

    private static string Format(float s) => ((int)MathF.Ceiling(s)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private IEnumerator Countdown()
    {
        // Real seconds: the game is paused underneath.
        while (Remaining > 0)
        {
            yield return null;
            Remaining = MathF.Max(0, Remaining - GameTime.Step);
            if (count is not null) count.Text = Remaining > 0 ? Format(Remaining) : World.T("完成");
        }
        if (claim is not null) claim.Interactable = true;
    }

    private void Finish(bool watched)
    {
        if (finished) return;
        if (watched && Remaining > 0) return;
        finished = true;
        World.Time.Resume(SimulatedAdService.PauseReason);
        World.Destroy(Node);
        var cb = done;
        done = null;
        cb?.Invoke(watched);
    }

    protected override void OnDestroy()
    {
        // Torn down some other way (scene reset): the reward is not due.
        if (finished) return;
        finished = true;
        World.Time.Resume(SimulatedAdService.PauseReason);
        var cb = done;
        done = null;
        cb?.Invoke(false);
    }
}
