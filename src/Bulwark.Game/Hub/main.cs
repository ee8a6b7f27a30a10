using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Data;
using Bulwark.Game.Hub.Chests;
using Bulwark.Game.Presentation;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Hub;

/// <summary>The hub's lessons (the menu tutorial), found on the object "mainHelp" when it exists.</summary>
public interface IMenuLessons
{
    /// <summary>The stage-2 lesson: the circular hole closes in on a position (the left stage arrow).</summary>
    void beginStageTwoLesson(Vector2 aimWorld);
    void helpThreeStep();
    void helpFourStep();
    /// <summary>The chest popup closed on a stage chest.</summary>
    void endOpenBoxForStepTwo();
    /// <summary>The team tab opened.</summary>
    void helpTwoStepForTeam();
    /// <summary>True while the lesson's overlay covers the hub.</summary>
    bool OverlayShown { get; }
}

/// <summary>
/// The hub ("main"): currencies and stamina in the top bar, the stage panel, the battle buttons,
/// the interrupted-battle prompt and the settings panel. Widgets are built by <see cref="HubScene"/>.
/// </summary>
public sealed class main : Component, ICurrencyView
{
    public const string NodeName = SceneObjects.Main;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public int recordStage = 1, recordWave = 1;
    public int currentStage = 1, currentWave = 1;
    public bool isOpen = true;
    public refresh[] refreshes = [];
    public int energy;
    public long lastClaimTimes;
    public float baseScale = 128;
    public List<Node> boxForStage = new();
    public List<Node> rewardIcon = new();
    public Node? openBox;
    public bool hadOpenSet;

    // ---- widgets (set by the scene builder) ----
    public Node? topNode, bottomNode, stageNode;
    public Label? stageNum, waveNum, stageName, teamName, stageCoverInfo, coinShow, diamondShow, energyShow, energyLeftTimeShow;
    public Image? teamImage, stageImage;
    public Node? stageCover, battleBtnLock, battleBtnUnlock, battleADBtn, leftArrow, rightArrow, setNode, tips, tipsForTeam, tipsForUp, interruptUI;
    public Slider? musicSlider, sfxSlider;
    /// <summary>Asks before erasing everything.</summary>
    public Node? clearConfirm;
    // chest popup and the stage panel's chest row
    public Node? shopNode, boxShowNode, boxNode, showIconNode, closeIconNode, touchForBox, skipBoxButton;
    public Label? iconName, iconQuantity;
    /// <summary>Chest templates by chest level - 1.</summary>
    public string[] boxPrefab = [];
    /// <summary>Anchors of the stage's chests and their wave labels, by chest index.</summary>
    public Node?[] boxNodeForStage = [];
    public Label?[] waveForBoxNode = [];

    /// <summary>Reward waves and chest ids of the shown stage, for the chest row.</summary>
    public readonly List<int> rewardWave = new();
    public readonly List<int> boxId = new();

    private data myData = null!;
    private voice? myVoice;
    private mainSwitch? switcher;
    private int maxWaveShown = 1;
    private bool sceneLoadStarted;
    private bool adPending;
    private int countdownKey = int.MinValue + 1;

    /// <summary>True once a scene change has been asked for: later presses of the start buttons are ignored.</summary>
    public bool SceneLoadStarted => sceneLoadStarted;

    /// <summary>The stages the game has.</summary>
    public static int LastStage => data.TotalStages;

    protected override void Start()
    {
        myVoice = voice.Of(World);
        myData = Find<data>(data.NodeName) ?? throw new InvalidOperationException("the hub needs the \"data\" object");
        switcher = Find<mainSwitch>(mainSwitch.NodeName);
        myVoice?.PlayMusic(0, true);
        recordStage = myData.GetStage();
        recordWave = myData.GetWave();
        openHelp();
        StartRoutine(initSelectStage(true));
        StartRoutine(DelayedEnergyNeed());
        interruptUI?.SetActive(myData.LoadBattleInterrupted());
        if (World.Services.Find<ReopenSettings>() is { Pending: true } reopen)
        {
            reopen.Pending = false;
            openSet();
        }
        World.Time.BaseScale = 1f;
        myData.initForMain();
    }

    private IEnumerator DelayedEnergyNeed()
    {
        yield return Wait.Seconds(0.2f);
        initEnergyNeed();
    }

    /// <summary>Reads the unlock flags for the bottom bar and starts the lesson due at this stage.</summary>
    public void openHelp()
    {
        var h = Find<help>(help.NodeName);
        if (h is null) return;
        bool team = h.LoadTeamHelp();
        bool up = h.LoadUpHelp();
        bool weapon = h.LoadWeaponHelp();
        if (switcher is not null)
        {
            switcher.isUnlockTeam = team;
            switcher.isUnlockUp = up;
            switcher.initSwitchButton();
        }
        // Flags are set only when a lesson actually runs; until the lessons exist nothing is marked seen.
        var lessons = Lessons;
        if (lessons is null)
        {
            // Without the lessons the team and growth tabs open at the stages their lessons would have
            // run, so their screens are reachable; the flags stay unset for the lessons to mark.
            if (switcher is not null && (recordStage >= 3 && !team || recordStage >= 4 && !up))
            {
                switcher.isUnlockTeam = team || recordStage >= 3;
                switcher.isUnlockUp = up || recordStage >= 4;
                switcher.initSwitchButton();
            }
            return;
        }
        var plan = LessonRules.Plan(recordStage, weapon, team, up);
        if (plan.WriteWeapon) h.SaveWeaponHelp(1);
        if (plan.WriteTeam) h.SaveTeamHelp(1);
        if (plan.WriteUp) h.SaveUpHelp(1);
        if (switcher is not null && (plan.TeamUnlocked != team || plan.UpUnlocked != up))
        {
            switcher.isUnlockTeam = plan.TeamUnlocked;
            switcher.isUnlockUp = plan.UpUnlocked;
            switcher.initSwitchButton();
        }
        switch (plan.Run)
        {
            case MenuLesson.Weapon: lessons.beginStageTwoLesson(leftArrow?.Position2 ?? Vector2.Zero); break;
            case MenuLesson.Team: lessons.helpThreeStep(); break;
            case MenuLesson.Up: lessons.helpFourStep(); break;
        }
    }

    private IMenuLessons? lessons;

    /// <summary>The hub's lessons on "mainHelp", when the hub has them.</summary>
    public IMenuLessons? Lessons => lessons ??= World.Find(mainHelp.NodeName)?.GetComponent<IMenuLessons>();

    public IEnumerator initSelectStage(bool isFirst)
    {
        yield return Wait.Seconds(0.2f);
        myData.GetTeam();
        energy = myData.GetEnergy();
        long now = World.Clock.NowTicks;
        var s = EnergyRules.Settle(energy, myData.getRecordEnergyTime(), now);
        energy = s.Energy;
        lastClaimTimes = s.IntervalStart;
        if (s.Changed)
        {
            myData.setRecordEnergyTime(lastClaimTimes);
            myData.AddEnergy(energy, false);
        }
        ShowEnergy();
        initForStage();
        if (!isFirst) yield break;

        // Winning the last stage stores one beyond it; the panel still shows the last one.
        currentStage = Math.Clamp(recordStage, 1, LastStage);
        currentWave = currentStage == recordStage ? recordWave : MaxWaveOf(currentStage);
        leftArrow?.SetActive(currentStage != 1);
        rightArrow?.SetActive(currentStage < RightLimit);
        myData.stage = recordStage;
        myData.wave = recordWave;
        myData.selectStage = currentStage;
        myData.selectWave = currentWave;
        refreshes = myData.refreshData;
        initForSelectStage();
        yield return Wait.Seconds(0.2f);
        Simulator?.initTeamAndMonsterInfo();
    }

    /// <summary>The demo battle behind the stage panel, when the hub has it.</summary>
    public Presentation.Demo.BattleSimulator? Simulator => World.FindComponent<Presentation.Demo.BattleSimulator>(Presentation.Demo.BattleSimulator.NodeName);

    /// <summary>The furthest stage the panel may show: eight beyond the one reached, never past the last.</summary>
    public int RightLimit => Math.Min(recordStage + 8, LastStage);

    private void ShowEnergy()
    {
        if (energyShow is not null) energyShow.Text = energy.ToString(Inv) + "/" + EnergyRules.Max.ToString(Inv);
    }

    protected override void Update()
    {
        HandleKeys();
        if (lastClaimTimes == 0) return;
        long now = World.Clock.NowTicks;
        if (now < lastClaimTimes)
        {
            // The clock went back while the hub was open: start the interval again rather than wait for ever.
            lastClaimTimes = now;
            myData.setRecordEnergyTime(now);
        }
        float r = EnergyRules.Remaining(lastClaimTimes, now);
        if (r <= 0)
        {
            SettleWhileOpen(now);
            // After a stall the label shows the interval now running (or 0 at the cap), not how far
            // past its end the last one got.
            r = lastClaimTimes == 0 ? 0f : EnergyRules.Remaining(lastClaimTimes, now);
        }
        int key = EnergyRules.CountdownKey(r);
        if (key != countdownKey || r <= 0)
        {
            countdownKey = key;
            if (energyLeftTimeShow is not null) energyLeftTimeShow.Text = EnergyRules.CountdownText(r);
        }
    }

    /// <summary>
    /// Every interval that ran out while the hub was open counts, however long the frame took (a
    /// suspended window), and the part of the running one already elapsed is kept.
    /// </summary>
    private void SettleWhileOpen(long now)
    {
        var s = EnergyRules.Settle(myData.GetEnergy(), lastClaimTimes, now);
        energy = s.Energy;
        lastClaimTimes = s.IntervalStart;
        if (s.Changed)
        {
            myData.AddEnergy(energy, false);
            myData.setRecordEnergyTime(lastClaimTimes);
        }
        ShowEnergy();
        initEnergyNeed();
    }

    /// <summary>Stamina bought in the shop.</summary>
    public void addEnergy(int num)
    {
        myData.AddEnergy(num, true);
        energy = myData.GetEnergy();
        ShowEnergy();
        lastClaimTimes = EnergyRules.StartAfterGain(energy, lastClaimTimes, World.Clock.NowTicks);
        myData.setRecordEnergyTime(lastClaimTimes);
        initEnergyNeed();
    }

    /// <summary>Battle button or advertisement battle button, by the stamina left.</summary>
    public void initEnergyNeed()
    {
        if (!isOpen)
        {
            // A locked stage shows only its lock button, whatever the stamina.
            battleBtnUnlock?.SetActive(false);
            battleADBtn?.SetActive(false);
            return;
        }
        bool enough = myData.GetEnergy() >= EnergyRules.BattleCost;
        battleBtnUnlock?.SetActive(enough);
        battleADBtn?.SetActive(!enough);
    }

    /// <summary>Hero-team name and picture.</summary>
    public void initForStage()
    {
        myData.GetTeam();
        var teams = myData.heroTeamData;
        int t = myData.batttleTeam;
        if (t < 0 || t >= teams.Length) return;
        var team = myData.getHeroTeamData();
        if (teamName is not null) teamName.Text = World.F("{0}出击", team.teamName);
        if (teamImage is not null && !string.IsNullOrEmpty(team.pic)) teamImage.Sprite = GameArt.Portrait(World, team.pic);
    }

    public void initForSelectStage()
    {
        if (stageNum is not null) stageNum.Text = StageCaption.Hub(World, currentStage);
        var r = myData.getRefreshInfoForSelect();
        // A layout without this wave keeps the name and picture shown before.
        if (r is not null && stageName is not null) stageName.Text = r.stageName;

        rewardWave.Clear();
        boxId.Clear();
        int maxWave = 1;
        int rewardCount = 0;
        foreach (var rec in refreshes)
        {
            if (rec.stage > currentStage) break;
            if (rec.stage != currentStage) continue;
            maxWave = rec.wave;
            if (rec.openBoxId > 0)
            {
                rewardWave.Add(rec.wave);
                if (currentStage == 1) { if (rewardCount < 3) boxId.Add(15 + rewardCount); }
                else if (currentStage == 2) { if (rewardCount < 3) boxId.Add(18 + rewardCount); }
                else boxId.Add(rec.openBoxId);
                rewardCount++;
            }
        }
        maxWaveShown = maxWave;

        bool playable = recordStage >= currentStage && currentStage <= LastStage;
        if (!playable)
        {
            isOpen = false;
            battleBtnLock?.SetActive(true);
            battleBtnUnlock?.SetActive(false);
            battleADBtn?.SetActive(false);
            stageCover?.SetActive(true);
            if (stageCoverInfo is not null) stageCoverInfo.Text = StageCaption.UnlockedBy(World, currentStage - 1);
            if (waveNum is not null) waveNum.Text = "1" + " / " + maxWave.ToString(Inv);
        }
        else
        {
            isOpen = true;
            battleBtnLock?.SetActive(false);
            bool enough = myData.GetEnergy() >= EnergyRules.BattleCost;
            battleBtnUnlock?.SetActive(enough);
            battleADBtn?.SetActive(!enough);
            stageCover?.SetActive(false);
            int w = currentStage == recordStage ? currentWave : maxWave;
            if (waveNum is not null) waveNum.Text = w.ToString(Inv) + " / " + maxWave.ToString(Inv);
        }
        if (r is not null && stageImage is not null)
        {
            var bg = BackgroundSprite(World, r.map);
            if (bg is not null) stageImage.Sprite = bg;
        }
        initBoxForStage(rewardWave, boxId);
    }

    /// <summary>The picture at "BG/" + map, or null when no such background exists.</summary>
    public static Sprite? BackgroundSprite(World world, string map)
    {
        if (map is null || !map.StartsWith("bg", StringComparison.Ordinal)) return null;
        if (!int.TryParse(map.AsSpan(2), NumberStyles.None, Inv, out int n) || n < 1) return null;
        return GameArt.Background(world, n);
    }

    private int MaxWaveOf(int stage)
    {
        int m = 1;
        foreach (var r in myData.refreshData) if (r.stage == stage) m = r.wave;
        return m;
    }

    // ---- chests ----

    /// <summary>The stage panel's chest row: one chest per reward wave, open, openable or still locked.</summary>
    public void initBoxForStage(List<int> rewardWave, List<int> boxId)
    {
        foreach (var old in boxForStage) World.Destroy(old);
        boxForStage.Clear();
        for (int i = 0; i < boxNodeForStage.Length; i++)
            if (i < waveForBoxNode.Length && waveForBoxNode[i] is { } l) l.Text = "";
        // Stages 1 and 2 name only three chests; a further reward wave has no chest to show.
        int count = Math.Min(rewardWave.Count, boxId.Count);
        for (int i = 0; i < count; i++)
        {
            if (i >= boxNodeForStage.Length || boxNodeForStage[i] is not { } anchor) break;
            if (boxId[i] < 0 || boxId[i] >= myData.boxData.Length) continue;
            int s = myData.LoadBoxData(currentStage, i);
            int level = myData.getBoxData(boxId[i]).boxLevel;
            if (level < 1 || level > boxPrefab.Length) continue;
            var chest = World.Templates.Instantiate(boxPrefab[level - 1], anchor);
            if (chest is null) continue;
            chest.LocalPosition = Vector3.Zero;
            chest.LocalScale = new Vector3(baseScale * 0.25f, baseScale * 0.25f, 0);
            boxForStage.Add(chest);
            if (i < waveForBoxNode.Length && waveForBoxNode[i] is { } label)
                label.Text = currentStage.ToString(Inv) + "-" + rewardWave[i].ToString(Inv);
            var box = chest.GetComponent<openBox>();
            var anim = chest.GetComponent<Bulwark.Engine.Anim.SkeletonAnimation>();
            if (s == 1)
            {
                anim?.SetAnimation(0, "open_idle", false);
                if (anim is not null) anim.TimeScale = 0;
                box?.initForStageBox(currentStage, i, false);
            }
            else
            {
                bool reachable = currentStage < recordStage || (currentStage == recordStage && rewardWave[i] < currentWave);
                if (!reachable && anim is not null) anim.TimeScale = 0;
                box?.initForStageBox(currentStage, i, reachable);
            }
            box?.initBox(boxType.stageBox, boxId[i], level - 1, null);
        }
    }

    /// <summary>True while the chest popup is shown.</summary>
    private bool popupShop;

    public bool IsChestPopupOpen => boxShowNode is not null && boxShowNode.ActiveSelf;

    public void openBoxForStage(int boxId, int boxIndex) => OpenPopup(boxId, boxIndex, boxType.openBox);

    public void openBoxForShop(int boxId, int boxIndex) => OpenPopup(boxId, boxIndex, boxType.shopBox);

    private void OpenPopup(int id, int index, boxType kind)
    {
        if (boxNode is null || index < 0 || index >= boxPrefab.Length || id < 0 || id >= myData.boxData.Length) return;
        topNode?.SetActive(false);
        bottomNode?.SetActive(false);
        popupShop = kind == boxType.shopBox;
        if (popupShop) shopNode?.SetActive(false);
        else stageNode?.SetActive(false);
        boxShowNode?.SetActive(true);
        ClearPopup();
        ContinueHint(true);
        skipBoxButton?.SetActive(true);
        var chest = World.Templates.Instantiate(boxPrefab[index], boxNode);
        if (chest is null) return;
        openBox = chest;
        chest.LocalPosition = new Vector3(0, -250, 0);
        chest.LocalScale = new Vector3(baseScale * 0.625f, baseScale * 0.625f, 0);
        chest.GetComponent<openBox>()?.initBox(kind, id, index, myData.getBoxData(id));
    }

    /// <summary>The caption of the reward just revealed; the next tap is accepted from now.</summary>
    public void showRwardName(string rewardName, int quality)
    {
        if (iconName is not null) iconName.Text = rewardName;
        if (iconQuantity is not null && quality != 0)
        {
            iconQuantity.Text = RewardQuality.Name(quality);
            if (RewardQuality.Known(quality)) iconQuantity.Color = RewardQuality.Colour(quality);
        }
        else if (iconQuantity is not null) iconQuantity.Text = "";
        touchForBox?.SetActive(true);
    }

    /// <summary>A tap on the popup: hide the reward shown and go on to the next (or close).</summary>
    public void touchBox()
    {
        touchForBox?.SetActive(false);
        if (iconName is not null) iconName.Text = "";
        if (iconQuantity is not null) iconQuantity.Text = "";
        if (rewardIcon.Count > 0 && Node.Alive(rewardIcon[^1])) rewardIcon[^1].SetActive(false);
        var box = Node.Alive(openBox) ? openBox.GetComponent<openBox>() : null;
        if (box is null)
        {
            // The chest is gone: nothing is left to reveal.
            openBoxEnd(popupShop);
            return;
        }
        box.StartRoutine(box.openBoxAgain());
    }

    /// <summary>The skip button, or a tap while a reward is still arriving: the rest are shown at once.</summary>
    public void skipBox()
    {
        var box = Node.Alive(openBox) ? openBox!.GetComponent<openBox>() : null;
        if (box is null || box.isEnd) return;
        touchForBox?.SetActive(false);
        if (iconName is not null) iconName.Text = "";
        if (iconQuantity is not null) iconQuantity.Text = "";
        box.RevealAll();
    }

    /// <summary>Every reward revealed: the chest moves up and all rewards are laid out, five to a row.</summary>
    public IEnumerator toucBoxEnd()
    {
        skipBoxButton?.SetActive(false);
        closeIconNode?.SetActive(false);
        if (Node.Alive(openBox))
        {
            var chest = openBox;
            var from = chest.LocalPosition;
            var to = new Vector3(0, 90, 0);
            float t = 0;
            while (t < 0.5f)
            {
                yield return null;
                if (!Node.Alive(chest)) break;
                t += Time.DeltaTime;
                chest.LocalPosition = Vector3.Lerp(from, to, Math.Min(1f, t / 0.5f));
            }
            if (Node.Alive(chest)) chest.LocalPosition = to;
        }
        for (int n = 0; n < rewardIcon.Count; n++)
        {
            var icon = rewardIcon[n];
            if (!Node.Alive(icon)) continue;
            icon.SetActive(true);
            icon.LocalScale = new Vector3(0.55f, 0.55f, 0);
            icon.LocalPosition = RewardSlot(n);
            yield return Wait.Seconds(0.1f);
        }
        ContinueHint(false);
        touchForBox?.SetActive(true);
        closeIconNode?.SetActive(true);
    }

    // The "tap to go on" hint gives way to the closing hint once everything is laid out.
    private void ContinueHint(bool on) => touchForBox?.Find("Hint")?.SetActive(on);

    /// <summary>Where reward n sits in the final layout: five to a row, 125 apart.</summary>
    public static Vector3 RewardSlot(int n) => new((n % 5) * 125 - 250, -(n / 5) * 125 - 90, 0);

    public void addRewardIcon(Node reward) => rewardIcon.Add(reward);

    /// <summary>Closes the popup and brings back the screen it was opened from.</summary>
    public void openBoxEnd(bool isShop)
    {
        topNode?.SetActive(true);
        bottomNode?.SetActive(true);
        if (isShop) shopNode?.SetActive(true);
        else
        {
            stageNode?.SetActive(true);
            Log.Debug("开宝箱结束");
        }
        ClearPopup();
        boxShowNode?.SetActive(false);
        if (!isShop) Lessons?.endOpenBoxForStepTwo();
    }

    private void ClearPopup()
    {
        foreach (var icon in rewardIcon) World.Destroy(icon);
        rewardIcon.Clear();
        if (Node.Alive(openBox)) World.Destroy(openBox);
        openBox = null;
        touchForBox?.SetActive(false);
        closeIconNode?.SetActive(false);
        if (iconName is not null) iconName.Text = "";
        if (iconQuantity is not null) iconQuantity.Text = "";
    }

    // ---- stage switching ----

    public void leftSwitchStage()
    {
        if (currentStage > 1)
        {
            currentStage--;
            rightArrow?.SetActive(true);
            if (currentStage == 1) leftArrow?.SetActive(false);
        }
        AfterSwitch();
    }

    public void rightSwitchStage()
    {
        if (currentStage < RightLimit)
        {
            currentStage++;
            leftArrow?.SetActive(true);
            if (currentStage >= RightLimit) rightArrow?.SetActive(false);
        }
        AfterSwitch();
    }

    private void AfterSwitch()
    {
        currentWave = currentStage == recordStage ? recordWave : 1;
        myData.selectStage = currentStage;
        myData.selectWave = currentWave;
        initForSelectStage();
        Simulator?.ResetStage();
        myVoice?.PlayTouch();
    }

    // ---- battles ----

    public void toBattleScene()
    {
        if (!isOpen || sceneLoadStarted || adPending) return;
        if (!BattleAvailable()) return;
        int e = myData.GetEnergy();
        if (e < EnergyRules.BattleCost)
        {
            adPending = true;
            myData.ShowAd(ok =>
            {
                adPending = false;
                if (!Alive(this) || sceneLoadStarted) return;
                if (ok) StartBattle();
                else Log.Debug("广告观看失败或取消");
            });
            return;
        }
        myData.AddEnergy(-EnergyRules.BattleCost, true);
        if (EnergyRules.RestartsIntervalOnPay(e))
        {
            lastClaimTimes = World.Clock.NowTicks;
            myData.setRecordEnergyTime(lastClaimTimes);
        }
        StartBattle();
    }

    private void StartBattle()
    {
        // A fresh battle replaces a snapshot the player left standing by closing the prompt.
        if (myData.LoadBattleInterrupted()) cancelRecord();
        myData.gameState = 1;
        myData.isInGame = true;
        myData.getMaxWave();
        myVoice?.PlayBattle();
        sceneLoadStarted = true;
        SceneFlow.GoTo(World, SceneFlow.Battle);
    }

    /// <summary>Without a battle scene (tests, a partial build) the buttons only log.</summary>
    private bool BattleAvailable()
    {
        if (World.Scenes.Has(SceneFlow.Battle)) return true;
        Log.Error("scene not found: " + SceneFlow.Battle);
        return false;
    }

    public void toBattleSceneForRecord()
    {
        if (sceneLoadStarted || adPending || !BattleAvailable()) return;
        myData.gameState = 1;
        myData.isInGame = true;
        myData.selectStage = myData.LoadInterruptStage();
        myData.getMaxWave();
        myVoice?.PlayBattle();
        interruptUI?.SetActive(false);
        sceneLoadStarted = true;
        SceneFlow.GoTo(World, SceneFlow.Battle);
    }

    public void cancelRecord()
    {
        // The flag goes first: each clear below is its own commit, and a crash between them must
        // not leave the resume offer standing over a half-erased snapshot.
        myData.ClearBattleInterrupted();
        myData.ClearInterruptStageAndWave();
        myData.ClearAddSpaceTime();
        myData.ClearSilverCoin();
        myData.ClearSlierLevel();
        myData.ClearGetSkillPool();
        myData.ClearUseCubePosList();
        myData.ClearMoudleData();
        interruptUI?.SetActive(false);
    }

    // ---- settings ----

    public void openSet()
    {
        myVoice?.PlayTouch();
        setNode?.SetActive(true);
        if (hadOpenSet) return;
        if (myVoice is not null)
        {
            musicSlider?.SetValueWithoutNotify(myVoice.MusicVolume);
            sfxSlider?.SetValueWithoutNotify(myVoice.SFXVolume);
        }
        if (musicSlider is not null) musicSlider.OnValueChanged += SetMusicVolume;
        if (sfxSlider is not null) sfxSlider.OnValueChanged += SetSFXVolume;
        hadOpenSet = true;
    }

    public void closeSet()
    {
        myVoice?.PlayTouch();
        clearConfirm?.SetActive(false);
        setNode?.SetActive(false);
    }

    public void SetMusicVolume(float value) => myVoice?.SetMusicVolume(value);
    public void SetSFXVolume(float value) => myVoice?.SetSFXVolume(value);

    public void quitGame()
    {
        myVoice?.PlayTouch();
        GameBoot.RequestQuit(World);
    }

    /// <summary>The erase button: asks first, since one press would erase every saved value.</summary>
    public void askClearAllData() => clearConfirm?.SetActive(true);

    /// <summary>The settings' language choice: saved, and the hub is built again at once in that language, settings open.</summary>
    public void chooseLanguage(GameLanguage language)
    {
        if (sceneLoadStarted) return;
        bool changed = Language.Of(World).Current != language;
        Language.Switch(World, language);
        if (!changed) return;
        sceneLoadStarted = true;
        World.Services.Get<ReopenSettings>().Pending = true;
        World.Scenes.Load(SceneFlow.Main);
    }

    // Kept on the world across the reload: the rebuilt hub opens its settings again.
    private sealed class ReopenSettings { public bool Pending; }

    public void cancelClearAllData() => clearConfirm?.SetActive(false);

    /// <summary>Erases every stored value and starts the game over from its first scene.</summary>
    public void clearAllData()
    {
        if (sceneLoadStarted) return;
        GameBoot.EraseAllData(World);
        sceneLoadStarted = true;
        SceneFlow.Restart(World);
    }

    // ---- hints ----

    public void showTips() => StartRoutine(ShowFor(tips, null));
    public void showTipsForTeamBtn() => StartRoutine(ShowFor(tipsForTeam, tipsForUp));
    public void showTipsForUpBtn() => StartRoutine(ShowFor(tipsForUp, tipsForTeam));

    private static IEnumerator ShowFor(Node? shown, Node? other)
    {
        if (shown is null || shown.ActiveSelf) yield break;
        other?.SetActive(false);
        shown.SetActive(true);
        yield return Wait.Seconds(2f);
        shown.SetActive(false);
    }

    // ---- currencies ----

    public void initCoin(int coin)
    {
        if (coinShow is not null) coinShow.Text = myData.FormatNumber(coin);
    }

    public void initDiamond(int diamond)
    {
        if (diamondShow is not null) diamondShow.Text = myData.FormatNumber(diamond);
    }

    // ---- desktop keys ----

    private void HandleKeys()
    {
        var input = World.Input;
        // A lesson's overlay leaves only its hole to press.
        if (Lessons is { OverlayShown: true }) return;
        if (input.WasPressed(Key.Escape)) OnEscape();
        bool panelOpen = IsShown(setNode) || IsShown(interruptUI);
        if (panelOpen || sceneLoadStarted || (switcher is not null && switcher.state != 0)) return;
        if (input.WasPressed(Key.Left) && IsShown(leftArrow)) leftSwitchStage();
        if (input.WasPressed(Key.Right) && IsShown(rightArrow)) rightSwitchStage();
    }

    /// <summary>Esc closes the open panel (the erase question first), otherwise opens the settings.</summary>
    public void OnEscape()
    {
        // The chest popup closes only by its own taps.
        if (sceneLoadStarted || IsChestPopupOpen) return;
        if (IsShown(clearConfirm)) { cancelClearAllData(); return; }
        if (IsShown(setNode)) { closeSet(); return; }
        if (IsShown(interruptUI)) { interruptUI!.SetActive(false); return; }
        openSet();
    }

    private static bool IsShown([NotNullWhen(true)] Node? n) => n is not null && n.ActiveInHierarchy;

    /// <summary>Maximum wave of the shown stage as its label has it.</summary>
    public int ShownMaxWave => maxWaveShown;

    /// <summary>A stage number in Chinese: 1 一, 10 十, 11 十一, 101 一百零一, 110 一百一十.</summary>
    public static string ConvertToChineseNumber(int number) => ChineseNumerals.Format(number);
}
