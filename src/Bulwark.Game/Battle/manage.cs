/*
 * Takes one battle from scene start, through its waves, to the end screen and back to the hub.
 * Init looks up the scene's collaborators once and copies the stage and wave limits from data.
 * gameBegin opens a fight, Update adds energy while it lasts, and nextWave closes it, either
 * moving on to the next wave or passing the last one to gameWin. A first defeat in gameLose offers
 * a revival, which replays the same wave through Relive, and a later one goes to gameEndForLose.
 * Both endings roll a chest into boxData, grant its contents to data at once, then start
 * EndDisplay, which shows them and unlocks toMainScene.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle.Rules;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation;

namespace Bulwark.Game.Battle;

/// <summary>
/// The battle's conductor: the stage and wave, the start and end of each wave's fight, victory,
/// defeat with one revival, the reward chest, stage progress, the in-battle money and energy,
/// team buffs, damage numbers and the return to the hub.
/// </summary>
public sealed partial class manage : Component
{
    /// <summary>The scene object this component lives on.</summary>
    public const string NodeName = SceneObjects.Manage;

    /// <summary>
    /// recordStage is the saved progress read in Init and stays fixed for the battle. stage ==
    /// recordStage means the player fights the furthest stage reached, the condition for saving new
    /// progress.
    /// </summary>
    public int stage, recordStage;
    public int wave = 1;
    public int maxWave;
    /// <summary>
    /// isSkillBegin lets Update add energy, and isEnd makes nextWave return at once. gameBegin sets
    /// the pair for a fight; nextWave and Relive set it back. hadRelive makes the next defeat
    /// final.
    /// </summary>
    public bool isEnd, isSkillBegin, hadRelive;
    /// <summary>
    /// False after a defeat on wave 4 or earlier; EndDisplay then skips the reward panel.
    /// </summary>
    public bool hadReward = true;
    /// <summary>
    /// Stays false until EndDisplay has finished, and toMainScene does nothing before that.
    /// </summary>
    public bool isCanloading;
    public box? boxData;
    public readonly List<weapon> weaponList = new();
    public readonly List<item> paperList = new();
    /// <summary>
    /// Runs parallel to paperList: entry i is the amount of paperList[i], so both are cleared and
    /// filled together.
    /// </summary>
    public readonly List<int> paperNum = new();
    public int coin, diamond, fragment;
    public int rewardKind;
    public int suitId;
    public int skillLevel;
    public bool isBossStage;

    // In-battle economy and energy.
    public int silverCoin = 20;
    public int getSliverCoin = 10;
    /// <summary>
    /// -1 means not loaded yet; the first showCost call replaces it with the saved count.
    /// </summary>
    public int ADpaper = -1;
    public int skillEnergy;
    public int maxSkillEnergy = 100;
    public const float BaseEnergyInterval = 0.265f;
    public float energyInterval = BaseEnergyInterval;
    /// <summary>
    /// Seconds left before the next energy point. The first point waits 0.5, later ones
    /// energyInterval.
    /// </summary>
    public float energyTime = 0.5f;
    public readonly List<int> skillId = new();
    public readonly List<int> useSkillCost = new();
    public readonly bool[] isLockSkill = new bool[3];
    public float timeScale = 1.5f;

    public data data = null!;
    public battleData? battleData;
    public voice? voice;
    public Camera uiCamera = null!;
    public IBattleBoard? gameReady;
    public refreshMonster? refreshMonster;
    public game? game;

    // Scene objects the scene builder sets.
    public Node? gameEnd, rewardNode, rewardContent, reliveNode, cloudy, loadingNode;
    /// <summary>The end screen's return button: hidden while the revival dialog is up, so only its two choices show.</summary>
    public Node? returnButton;
    public SkeletonAnimation? winAnimation, loseAnimation;
    public Label? stageText, waveText, silverCoinShow, ADpaperShow, energyShow;
    public Image? skillSlider;
    public readonly Node?[] heroSkillCover = new Node?[4];
    public readonly Label?[] heroSkillTime = new Label?[4];
    public readonly Node?[] lockIcon = new Node?[3];

    /// <summary>Set once the end screen's reward icons are all placed (tests and the host read it).</summary>
    public readonly List<Node> rewardIcons = new();

    /// <summary>
    /// Table values by wave number, for waves 0 to 21. Init fills the three arrays with -1, which
    /// marks a value not fetched yet.
    /// </summary>
    private readonly int[] hpByWave = new int[22];
    private readonly int[] harmByWave = new int[22];
    private readonly int[] sumByWave = new int[22];
    private readonly string?[] waveLog = new string?[22];
    private bool started;

    protected override void Start()
    {
        Init();
    }

    /// <summary>Scene start: stage, wave range, progress, music, team bonuses.</summary>
    public void Init()
    {
        // Init is public and Start calls it too, so it may be reached twice. A second run would
        // add the team's silver bonus again and report the stage entry again.
        if (started) return;
        started = true;
        uiCamera = World.Cameras.First;
        voice = Find<voice>(SceneObjects.Voice);
        data = Find<data>(SceneObjects.Data)!;
        battleData = Find<battleData>(SceneObjects.BattleData);
        // A board, monster source or game that was assigned beforehand is kept; the scene search
        // fills only what is still null.
        gameReady ??= Find<IBattleBoard>(SceneObjects.GameReady);
        refreshMonster ??= Find<refreshMonster>(SceneObjects.RefreshMonster);
        game ??= Find<game>(SceneObjects.Game);
        // Must stay ahead of the next line, which reads data.maxWave only after this call.
        data.getMaxWave();
        maxWave = data.maxWave;
        stage = data.selectStage;
        recordStage = data.GetStage();
        // A new array holds 0, which the lookups below would take for a cached value, so each slot
        // needs the negative mark before the first query.
        for (int i = 0; i < hpByWave.Length; i++) hpByWave[i] = harmByWave[i] = sumByWave[i] = -1;
        // Needs data and gameReady from the lookups above: it reads the ad count from the one and
        // refreshes the buttons of the other.
        showCost();
        int team = data.GetTeam();
        // Team 2 earns 20 rather than 10. The amount is added to the field, so this relies on Init
        // running once.
        if (team == 2) getSliverCoin += 10;
        suitId = battleData?.suitId ?? 0;
        voice?.PlayMusic(1, true);
        var flags = data.LoadTeamUnlocks(team);
        // The first unlock entry is the level; a team with no entries counts as level 1.
        skillLevel = flags.Count > 0 ? flags[0] : 1;
        // The second argument tells the event: 0 here on entry, 1 in nextWave on victory, 3 in
        // gameLose on the final defeat, 4 in backToMain on leaving.
        data.stageInOrOut(stage, 0);
    }

    // ---------------------------------------------------------------- per-wave table values, cached

    internal int waveMonsterHP(int w)
    {
        // Waves outside the array go straight to data and are not cached: wave 21 is looked up
        // once, wave 22 on each call.
        if (w < 0 || w >= hpByWave.Length) return data.getMonsterHP(w);
        if (hpByWave[w] < 0) hpByWave[w] = data.getMonsterHP(w);
        return hpByWave[w];
    }

    internal int waveMonsterHarm(int w)
    {
        if (w < 0 || w >= harmByWave.Length) return data.getMonsterHarm(w);
        if (harmByWave[w] < 0) harmByWave[w] = data.getMonsterHarm(w);
        return harmByWave[w];
    }

    /// <summary>
    /// Works like the two lookups above, but a wave without refresh info counts as 0, and that 0 is
    /// cached for the rest of the battle.
    /// </summary>
    internal int waveSum(int w)
    {
        if (w < 0 || w >= sumByWave.Length) return data.getRefreshInfo(w)?.sum ?? 0;
        if (sumByWave[w] < 0) sumByWave[w] = data.getRefreshInfo(w)?.sum ?? 0;
        return sumByWave[w];
    }

    /// <summary>
    /// Builds each line on first use and hands out the same string afterwards, so repeated logging
    /// of a wave allocates nothing new.
    /// </summary>
    internal string WaveLogLine(int w)
    {
        if (w < 0 || w >= waveLog.Length) return "myWave: " + BattleText.Int(w);
        return waveLog[w] ??= "myWave: " + BattleText.Int(w);
    }

    // ---------------------------------------------------------------- wave start and end

    public void gameBegin()
    {
        maxSkillEnergy = battleData?.energy ?? 100;
        // A larger restore shortens the wait: 2 gives 0.265 / 2 = 0.1325 seconds per point.
        // Missing battle data counts as 1, and zero or less falls back to the base interval, which
        // also avoids dividing by zero.
        float restore = battleData?.energyRestore ?? 1;
        // From the base each time: the refill bonus must not compound from wave to wave.
        energyInterval = restore > 0 ? BaseEnergyInterval / restore : BaseEnergyInterval;
        ShowEnergy();
        // From here Update adds energy and nextWave is accepted again. skillEnergy is not reset,
        // so what was left from the last wave carries over.
        isSkillBegin = true;
        isEnd = false;
    }

    /// <summary>
    /// Applies the chosen fight speed; nextWave and Relive put the scale back to 1.
    /// </summary>
    public void setTimeScale() => World.Time.BaseScale = timeScale;

    /// <summary>The pause reason of <see cref="pauseGame"/>, apart from the settings' and the skill pick's own.</summary>
    public const string PauseReason = "pause";

    public void pauseGame(bool isPause)
    {
        if (isPause) World.Time.Pause(PauseReason);
        else World.Time.Resume(PauseReason);
    }

    public void nextWave()
    {
        // The end of a wave may be signalled more than once. Without this guard a second call
        // would skip a wave or grant the victory chest twice; gameBegin lifts it.
        if (isEnd) return;
        isEnd = true;
        isSkillBegin = false;
        World.Time.BaseScale = 1;
        closeSkillDesc();
        if (wave == maxWave)
        {
            Log.Debug("win");
            data.SaveBattleInterrupted(0);
            data.SaveBattleFinished();
            data.GameEndUpload(stage);
            data.stageInOrOut(stage, 1);
            // The last stage has nothing after it to unlock.
            if (stage == recordStage && stage < data.TotalStagesLimit())
            {
                // The calls above report the finished stage, so they must run before the field
                // moves on. Beating stage 5 as the record saves stage 6 with wave 1 as the new
                // progress.
                stage += 1;
                data.AddStage(stage);
                data.AddWave(1);
            }
            gameWin();
            return;
        }
        if (cloudy is not null) cloudy.SetActive(false);
        wave++;
        // Wave progress is saved only on the record stage and only when it grows, so replaying an
        // earlier stage leaves the saved wave alone.
        if (stage == recordStage && data.GetWave() < wave) data.AddWave(wave);
        if (suitId == FullSets.WaveEnergy)
        {
            // The bonus is capped at the maximum, the same level at which Update stops adding
            // points.
            skillEnergy = Math.Min(maxSkillEnergy, skillEnergy + FullSets.WaveEndEnergy);
            ShowEnergy();
        }
        // Runs after wave++ so that the caption shows the wave about to be fought.
        initStageShow();
        gameReady?.mainPicMoveForEnd();
    }

    public void initStageShow()
    {
        if (stageText is not null) stageText.Text = StageCaption.Battle(World, stage);
        if (waveText is not null) waveText.Text = BattleText.Int(wave) + " / " + BattleText.Int(maxWave);
    }

    public void cloudyAppear()
    {
        if (cloudy is null) return;
        cloudy.SetActive(true);
        var p = cloudy.LocalPosition;
        // Each appearance starts from x -1000 at the same height and depth, wherever the last one
        // left the node.
        cloudy.LocalPosition = new Vector3(-1000, p.Y, p.Z);
    }

    // ---------------------------------------------------------------- victory and defeat

    public void gameWin()
    {
        voice?.PlayMusic(3, false);
        if (gameEnd is not null) gameEnd.SetActive(true);
        if (winAnimation is not null) winAnimation.Node.SetActive(true);
        if (loseAnimation is not null) loseAnimation.Node.SetActive(false);
        if (reliveNode is not null) reliveNode.SetActive(false);
        returnButton?.SetActive(true);
        HideFightHud();
        // RollBox chooses boxData, which openBoxForGoods then reads, so the order matters.
        RollBox();
        openBoxForGoods(true);
        // The rewards are already credited to data by now; the routine only displays them and then
        // unlocks the return.
        StartRoutine(EndDisplay(winAnimation));
    }

    public void gameLose()
    {
        if (cloudy is not null) cloudy.SetActive(false);
        if (gameEnd is not null) gameEnd.SetActive(true);
        if (winAnimation is not null) winAnimation.Node.SetActive(false);
        if (loseAnimation is not null) loseAnimation.Node.SetActive(false);
        // The revival has been offered before, so this defeat is final: gameEndForLose shows the
        // losing screen and grants the chest.
        if (hadRelive)
        {
            gameEndForLose();
            data.stageInOrOut(stage, 3);
            return;
        }
        if (reliveNode is not null) reliveNode.SetActive(true);
        returnButton?.SetActive(false);
        HideFallenBars();
        HideFightHud();
        // Set when the revival is offered, not when it is accepted, so there is one offer per
        // battle.
        hadRelive = true;
    }

    /// <summary>The fallen heroes' empty hit-point bars go, so the end screen shows a quiet field behind it.</summary>
    private void HideFallenBars()
    {
        CollectUnits(false);
        foreach (var u in units)
            if (u.GetComponent<roleControl>() is { } rc && !rc.isLive()) u.Find("Canvas")?.SetActive(false);
    }

    // The skill slots and the speed button mean nothing once the fight is over; a revival brings
    // the board back, which hides them anyway until the next wave.
    private void HideFightHud() => gameReady?.skillButtonNode?.SetActive(false);

    public void reliveGame()
    {
        data.ShowAd(ok =>
        {
            // Nothing has changed yet at this point, so after a failed ad the revival dialog stays
            // up with its choices.
            if (!ok)
            {
                Log.Debug("广告播放失败");
                return;
            }
            Relive();
        });
    }

    private void Relive()
    {
        refreshMonster?.recycleMonster();
        // Like a wave end: nothing more is released, no countdown runs, energy stops, speed 1.
        refreshMonster?.stopRelease();
        isSkillBegin = false;
        // With isEnd set, a late nextWave call is ignored until gameBegin. wave is left as it is,
        // so the revived team fights the same wave again.
        isEnd = true;
        World.Time.BaseScale = 1;
        ClearChildren(World.Find(SceneObjects.BigEffectNode));
        ClearChildren(World.Find(SceneObjects.BossEffectNode));
        ClearChildren(World.Find(SceneObjects.CurseBallTempNode));
        clearBossState();
        if (reliveNode is not null) reliveNode.SetActive(false);
        if (gameEnd is not null) gameEnd.SetActive(false);
        if (game is not null) game.isLose = false;
        // Takes the same way back to the board as a finished wave.
        gameReady?.mainPicMoveForEnd();
    }

    private void ClearChildren(Node? n)
    {
        if (n is null) return;
        // Goes from the last child to the first, so removing one does not shift the indexes still
        // to be visited.
        for (int i = n.ChildCount - 1; i >= 0; i--) World.Destroy(n.GetChild(i));
    }

    public void gameEndForLose()
    {
        voice?.PlayMusic(4, false);
        data.SaveBattleInterrupted(0);
        data.SaveBattleFinished();
        // Reverses what the first defeat put up: the dialog closes and the hidden return button
        // comes back, since it is the way out of the end screen.
        if (reliveNode is not null) reliveNode.SetActive(false);
        returnButton?.SetActive(true);
        HideFallenBars();
        HideFightHud();
        if (gameEnd is not null) gameEnd.SetActive(true);
        if (loseAnimation is not null) loseAnimation.Node.SetActive(true);
        RollBox();
        openBoxForGoods(false);
        StartRoutine(EndDisplay(loseAnimation));
    }

    public void toMainScene()
    {
        if (!isCanloading) return;
        voice?.PlayTouch();
        if (gameEnd is not null) gameEnd.SetActive(false);
        // Closes the gate again, so a second tap during loading does nothing.
        isCanloading = false;
        data.gameState = 0;
        data.isInGame = false;
        if (loadingNode is not null) loadingNode.SetActive(true);
        if (World.Scenes.Has(SceneFlow.Main)) SceneFlow.GoTo(World, SceneFlow.Main);
        else Log.Debug("hub scene not registered; staying in the battle");
    }

    /// <summary>
    /// Leaves the battle at any moment: unlike toMainScene it does not wait for isCanloading, and
    /// it rolls no chest.
    /// </summary>
    public void backToMain()
    {
        voice?.PlayTouch();
        data.gameState = 0;
        data.isInGame = false;
        data.SaveBattleInterrupted(0);
        data.stageInOrOut(stage, 4);
        setTimeScale();
        if (loadingNode is not null) loadingNode.SetActive(true);
        if (World.Scenes.Has(SceneFlow.Main)) SceneFlow.GoTo(World, SceneFlow.Main);
    }

    // ---------------------------------------------------------------- chest

    public static readonly int[] ChestIds = { 0, 3, 6, 9, 12 };

    /// <summary>
    /// Maps a draw from 0 to 99 to a chest: 0 and 3 have a 30 percent chance each, 6 has 20, 9 has
    /// 15 and 12 has 5. A draw of 85, for example, gives chest 9.
    /// </summary>
    public static int ChestForDraw(int r) => r < 30 ? 0 : r < 60 ? 3 : r < 80 ? 6 : r < 95 ? 9 : 12;

    private void RollBox()
    {
        int id = ChestForDraw(Random.Range(0, 100));
        // An id beyond the table leaves boxData null, and openBoxForGoods then grants nothing.
        boxData = id < data.boxData.Length ? data.getBoxData(id) : null;
        if (boxData is null) Log.Error("宝箱数据不存在: " + BattleText.Int(id));
    }

    /// <summary>
    /// Rolls the contents of boxData and credits each reward to data as it is drawn, while the
    /// lists and counters keep a copy for EndDisplay. Each kind has its own percentage check, so
    /// one chest can give several kinds or none.
    /// </summary>
    public void openBoxForGoods(bool isWin)
    {
        weaponList.Clear();
        paperList.Clear();
        paperNum.Clear();
        coin = diamond = fragment = 0;
        if (!isWin && wave <= 4)
        {
            hadReward = false;
            return;
        }
        hadReward = true;
        var b = boxData;
        if (b is null) return;
        // Scales the amounts by how far the team got: a victory counts in full, a defeat on waves
        // 5 to 9 gives 0.2, on waves 10 to 19 0.5, and from wave 20 on the full amount.
        float f = isWin ? 1f : wave < 10 ? 0.2f : wave < 20 ? 0.5f : 1f;
        // The guaranteed weapon is not scaled by f; an id outside the weapon table is passed over.
        if (b.isSure == 1 && b.sureWeaponId >= 0 && b.sureWeaponId < data.weaponData.Length)
        {
            weaponList.Add(data.getWeaponData(b.sureWeaponId));
            data.AddWeaponQuantity(b.sureWeaponId, 1);
        }
        if (b.weaponPer > 0 && Random.Range(0, 100) < b.weaponPer)
        {
            // The upper bound of Random.Range is exclusive, hence the + 1. The cast drops the
            // fraction: a roll of 3 at f 0.5 gives 1 weapon, and at 0.2 any roll below 5 gives
            // none.
            int n = (int)(f * Random.Range(b.minWeaponNum, b.maxWeaponNum + 1));
            for (int i = 0; i < n; i++)
            {
                int d = Random.Range(0, 100);
                // The four percentages are stacked into one scale. With 50, 30, 15 and 5, a draw
                // of 82 lies between 80 and 95 and gives quality 3. If they add up to less than
                // 100, a draw above the sum gives 0, meaning no weapon.
                int q = d < b.weaponPer1 ? 1
                    : d < b.weaponPer1 + b.weaponPer2 ? 2
                    : d < b.weaponPer1 + b.weaponPer2 + b.weaponPer3 ? 3
                    : d < b.weaponPer1 + b.weaponPer2 + b.weaponPer3 + b.weaponPer4 ? 4 : 0;
                if (q == 0) continue;
                var list = data.getWeaponDataByQuality(q);
                // No item of that quality exists: the draw gives nothing.
                if (list.Count == 0) continue;
                var w = list[Random.Range(0, list.Count)];
                weaponList.Add(w);
                data.AddWeaponQuantity(w.id, 1);
            }
            rewardKind += n;
        }
        float s = suitId == FullSets.Blueprints ? FullSets.BlueprintFactor : 1f;
        float paperRatio = battleData?.paperRatio ?? 1, coinRatio = battleData?.coinRatio ?? 1, frageRatio = battleData?.frageRatio ?? 1;
        if (b.paperPer > 0 && Random.Range(0, 100) < b.paperPer)
        {
            var kinds = data.getItemDataByType(1);
            int k = Random.Range(b.minPaperType, b.maxPaperType + 1);
            // Asking for more kinds than exist draws each existing kind once.
            if (k > kinds.Count) k = kinds.Count;
            var taken = new List<int>();
            for (int i = 0; i < k; i++)
            {
                int idx;
                // Redraws until the kind is new to this chest. The loop can end because k was
                // limited to the number of kinds.
                do idx = Random.Range(0, kinds.Count); while (taken.Contains(idx));
                taken.Add(idx);
                // The bounds are scaled before the draw. With both ratios 1, f 0.5 and a range of
                // 6 to 9, low is 3 and high is 5, so the amount is 3 or 4.
                int low = (int)(paperRatio * (f * b.minPaperNum) * s);
                if (low < 2) low = 1;
                int high = (int)(paperRatio * (f * (b.maxPaperNum + 1)) * s);
                int amount = Random.Range(low, high);
                paperList.Add(kinds[idx]);
                paperNum.Add(amount);
                // The amount is stored under the position in the type 1 list, not under the item's
                // id, so the order of that list matters.
                data.AddBlueprintQuantity(idx, amount);
            }
            rewardKind += k;
        }
        if (b.coinPer > 0 && Random.Range(0, 100) < b.coinPer)
        {
            coin = Amount(coinRatio * (f * b.minCoinNum), coinRatio * (f * (b.maxCoinNum + 1)));
            data.AddGold(coin);
            rewardKind++;
        }
        if (b.diamondPer > 0 && Random.Range(0, 100) < b.diamondPer)
        {
            // Diamonds are scaled by f alone; coins and fragments also take a ratio from the
            // battle data.
            diamond = Amount(f * b.minDiamondNum, f * (b.maxDiamondNum + 1));
            data.AddDiamond(diamond);
            rewardKind++;
        }
        if (b.fragPer > 0 && Random.Range(0, 100) < b.fragPer)
        {
            fragment = Amount(frageRatio * (f * b.minFragNum), frageRatio * (f * (b.maxFragNum + 1)));
            data.AddFragment(fragment);
            rewardKind++;
        }
    }

    /// <summary>
    /// Draws a whole number from scaled bounds. Both are cut to integers, a low bound under 2
    /// becomes 1, and the high bound is exclusive, which is why callers pass the maximum plus one.
    /// A range of 100 to 199 at half scale arrives as 50 and 100 and gives 50 to 99.
    /// </summary>
    private int Amount(float lowF, float highF)
    {
        int low = (int)lowF;
        if (low < 2) low = 1;
        int high = (int)highF;
        return Random.Range(low, high);
    }

    private IEnumerator EndDisplay(SkeletonAnimation? animation)
    {
        if (animation is not null)
        {
            animation.SetAnimation(0, "Play", false);
            // Lets the opening animation play out once before the looping one replaces it and the
            // rewards appear.
            yield return Wait.Seconds(animation.GetDuration("Play"));
            animation.SetAnimation(0, "loop", true);
        }
        if (!hadReward)
        {
            // With nothing to show, the return is unlocked right after the animation.
            isCanloading = true;
            yield break;
        }
        if (rewardNode is not null) rewardNode.SetActive(true);
        // The icons keep their five-to-a-row places; the row as a whole is centred under the banner.
        int shown = weaponList.Count + paperList.Count + (coin > 0 ? 1 : 0) + (diamond > 0 ? 1 : 0) + (fragment > 0 ? 1 : 0);
        // Moves the container, not the icons: one icon shifts it by 260, three by 130, five or
        // more by 0.
        if (rewardContent is not null && shown > 0)
            rewardContent.LocalPosition = new Vector3(RewardRowShift(shown), rewardContent.LocalPosition.Y, rewardContent.LocalPosition.Z);
        // A tray under the rows keeps the icons clear of the interface behind the dim.
        if (rewardNode?.Find("rewardBack")?.GetComponent<Image>() is { } tray && shown > 0)
        {
            // Rounds up to whole rows of five. Six icons make (6 + 4) / 5 = 2 rows, so the tray is
            // centred at y -350 and measures 674 by 284.
            int rows = (shown + 4) / 5;
            tray.Node.LocalPosition = new Vector3(0, -280 - (rows - 1) * 70, 0);
            tray.Size = new Vector2(Math.Min(shown, 5) * 130 + 24, rows * 140 + 4);
        }
        // One running slot number across the reward kinds, so each kind continues where the
        // previous one stopped.
        int m = 0;
        foreach (var w in weaponList)
        {
            Place(RewardIcons.Weapon(World, rewardContent, w), m++);
            yield return Wait.Seconds(0.1f);
        }
        for (int i = 0; i < paperList.Count; i++)
        {
            Place(RewardIcons.Paper(World, rewardContent, paperList[i], paperNum[i]), m++);
            yield return Wait.Seconds(0.1f);
        }
        if (coin > 0) { Place(RewardIcons.Cost(World, rewardContent, "gold", coin), m++); yield return Wait.Seconds(0.1f); }
        if (diamond > 0) { Place(RewardIcons.Cost(World, rewardContent, "diamond", diamond), m++); yield return Wait.Seconds(0.1f); }
        if (fragment > 0) { Place(RewardIcons.Cost(World, rewardContent, "star", fragment), m++); yield return Wait.Seconds(0.1f); }
        // Comes after the last icon, so the player cannot leave while rewards are still appearing.
        isCanloading = true;
    }

    /// <summary>How far the reward icons move right so the first row of <paramref name="count"/> icons is centred.</summary>
    public static float RewardRowShift(int count) => (5 - Math.Clamp(count, 1, 5)) * 65f;

    /// <summary>
    /// Puts icon m into a grid of five columns, 130 apart and 140 down per row. Slot 7 is column 2
    /// of row 1, at x 0 and y -420. A null icon is skipped, but its slot number is already used, so
    /// its place stays empty.
    /// </summary>
    private void Place(Node? icon, int m)
    {
        if (icon is null) return;
        icon.LocalScale = new Vector3(0.6f, 0.6f, 1);
        icon.LocalPosition = new Vector3(m % 5 * 130 - 260, m / 5 * -140 - 280, 0);
        rewardIcons.Add(icon);
    }

    // ---------------------------------------------------------------- money and energy

    public void showCost()
    {
        if (ADpaper == -1) ADpaper = data.GetADFree();
        if (ADpaperShow is not null) ADpaperShow.Text = BattleText.Int(ADpaper);
        if (silverCoinShow is not null) silverCoinShow.Text = BattleText.Int(silverCoin);
        gameReady?.initButtonShow(ADpaper, silverCoin);
    }

    public void setSkill(int id, int index, bool isLocked)
    {
        if (index < 0 || index > 2) return;
        isLockSkill[index] = isLocked;
        // Both lists grow in call order, whatever index says. The slots must therefore be set once
        // each, in the order 0, 1, 2, for list positions to match slot numbers.
        skillId.Add(id);
        // An id outside the skill table costs 0, which keeps this list as long as skillId.
        useSkillCost.Add(id >= 0 && id < data.useSkillData.Length ? data.useSkillData[id].cost : 0);
        ShowSkillIcon(index, id);
        if (isLocked)
        {
            heroSkillCover[index]?.SetActive(true);
            heroSkillTime[index]?.Node.SetActive(false);
            lockIcon[index]?.SetActive(true);
        }
        else lockIcon[index]?.SetActive(false);
    }

    private void ShowEnergy()
    {
        // A maximum of zero shows an empty bar instead of dividing by zero.
        if (skillSlider is not null) skillSlider.FillAmount = maxSkillEnergy > 0 ? skillEnergy / (float)maxSkillEnergy : 0;
        if (energyShow is not null) energyShow.Text = EnergyText(skillEnergy, maxSkillEnergy);
    }

    /// <summary>
    /// Energy captions by value, valid only for the maximum held in energyTextsMax; -1 there means
    /// nothing is cached yet.
    /// </summary>
    private string?[] energyTexts = [];
    private int energyTextsMax = -1;

    private string EnergyText(int e, int max)
    {
        // Values outside 0 to max have no slot in the cache, and a maximum above 10000 would need
        // too large an array, so these are formatted directly.
        if (e < 0 || e > max || max > 10000) return BattleText.Int(e) + " / " + BattleText.Int(max);
        // The caption contains the maximum, so a changed one discards the old texts. A maximum of
        // 100 needs 101 slots, for 0 to 100.
        if (energyTextsMax != max) { energyTexts = new string?[max + 1]; energyTextsMax = max; }
        return energyTexts[e] ??= BattleText.Int(e) + " / " + BattleText.Int(max);
    }

    protected override void Update()
    {
        // Runs before the energy check, because the tutorial finger also moves between fights,
        // when the method returns early.
        UpdateFinger();
        if (!isSkillBegin || skillEnergy >= maxSkillEnergy) return;
        // The frame that brings the countdown to zero only returns; the point comes in the next
        // one, at most one per frame. At 60 frames a second, 0.265 takes 16 frames to run out and
        // the 17th adds the point.
        if (energyTime > 0)
        {
            energyTime -= Time.DeltaTime;
            return;
        }
        skillEnergy++;
        energyTime = energyInterval;
        ShowEnergy();
        intSkillShow();
    }

    public static string ConvertToChineseNumber(int number) => ChineseNumerals.Format(number);
}

internal static class DataLimits
{
    /// <summary>
    /// TotalStages belongs to the data type itself, so d is not read and serves only to allow the
    /// call on an instance.
    /// </summary>
    public static int TotalStagesLimit(this data d) => data.TotalStages;
}
