using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Battle;

/// <summary>
/// The battle HUD's side of the manager: paying for offers, the skill slots with their covers and
/// countdowns, the skill description, the battle speed, and the settings panel with its sliders.
/// </summary>
public sealed partial class manage
{
    public const string SpeedKey = "BattleSpeed";
    public const string SettingsPause = "settings";
    /// <summary>The speed button's cycle, starting from the default.</summary>
    public static readonly float[] Speeds = { 1.5f, 2f, 1f };

    public readonly Image?[] skillIcon = new Image?[3];
    public Node? skillNode, skillDescButtonNode;
    public Node? skillDescNode;
    public Label? skillNameText, skillLevelText, skillCost, skillDesc;
    public Node? setNode;
    public Slider? musicSlider, sfxSlider;
    public Label? speedText;
    public bool hadOpenSet;
    /// <summary>Volume changes handed to the audio player (each slider move counts once).</summary>
    public int volumeChanges;

    /// <summary>The battle tutorial listens here: slot 0 became usable for the first time on stage 1.</summary>
    public event Action<Node?>? UseSkillTutorial;
    private bool useSkillTutorialShown;

    // ---------------------------------------------------------------- money

    /// <summary>Ten silver coins, or failing those one ticket.</summary>
    public bool reduceSilverCoin()
    {
        if (silverCoin < 10) return reduceADpaper();
        silverCoin -= 10;
        showCost();
        return true;
    }

    public bool reduceADpaper()
    {
        if (ADpaper == -1) ADpaper = data.GetADFree();
        if (ADpaper <= 0) return false;
        ADpaper -= 1;
        data.AddADFree(-1);
        showCost();
        return true;
    }

    public void AddSilver()
    {
        silverCoin += 10;
        showCost();
    }

    // ---------------------------------------------------------------- skill slots

    public void intSkillShow()
    {
        for (int i = 0; i < skillId.Count && i < 3; i++)
        {
            if (isLockSkill[i]) continue;
            int r = useSkillCost[i] - skillEnergy;
            if (r <= 0)
            {
                Uncover(i);
                // Only a wave being fought may stop for the lesson; until then it waits for one.
                if (i == 0 && stage == 1 && !useSkillTutorialShown && UseSkillStepAllowed() && !UseSkillHelpSeen())
                {
                    useSkillTutorialShown = true;
                    UseSkillTutorial?.Invoke(heroSkillCover[0]);
                }
            }
            else Cover(i, r);
        }
        // The boss slot opens only with energy strictly above its cost.
        if (isBossStage && useSkillCost.Count > 3)
        {
            int r = useSkillCost[3] - skillEnergy;
            if (r < 0) Uncover(3);
            else Cover(3, r);
        }
    }

    private bool UseSkillHelpSeen() => Find<help>(help.NodeName)?.LoadUseSkillHelp() ?? World.Prefs.GetInt(help.UseSkillHelpKey, 0) != 0;

    private void Uncover(int i)
    {
        heroSkillCover[i]?.SetActive(false);
        if (heroSkillTime[i] is { } t) { t.Text = ""; t.Node.SetActive(false); }
    }

    private void Cover(int i, int r)
    {
        heroSkillCover[i]?.SetActive(true);
        if (heroSkillTime[i] is { } t)
        {
            t.Node.SetActive(true);
            t.Text = BattleText.Int((int)(energyInterval * r));
        }
    }

    /// <summary>Whether slot <paramref name="id"/> shows its cover now.</summary>
    public bool SlotCovered(int id)
    {
        if (id < 0 || id >= skillId.Count || id > 2) return true;
        if (heroSkillCover[id] is { } c) return c.ActiveSelf;
        return isLockSkill[id] || useSkillCost[id] > skillEnergy;
    }

    /// <summary>A slot press: pays the energy and asks the active skills to cast.</summary>
    public void touchSkill(int id)
    {
        if (SlotCovered(id)) return;
        voice?.PlayTouch();
        skillEnergy -= useSkillCost[id];
        ShowEnergy();
        intSkillShow();
        // The active skills live on the manager's skill node, a child of the manager.
        var caster = skillNode?.GetComponent<ISkillCaster>() ?? Node.GetComponentInChildren<ISkillCaster>();
        if (caster is not null) caster.useSkill(skillId[id], useSkillCost[id]);
        else Log.Debug("no active skill component on the skill bar");
    }

    /// <summary>Energy given back for a cast that never landed; never above the bar's top.</summary>
    public void refundSkillEnergy(int energy)
    {
        if (energy <= 0) return;
        skillEnergy = (int)Math.Min(maxSkillEnergy, (long)skillEnergy + energy);
        ShowEnergy();
        intSkillShow();
    }

    public void checkSkill(int id)
    {
        if (id < 0 || id >= skillId.Count) return;
        int row = skillId[id];
        if (row < 0 || row >= data.useSkillData.Length) return;
        var s = data.useSkillData[row];
        if (skillNameText is not null) skillNameText.Text = s.name;
        if (skillCost is not null) skillCost.Text = World.T("消耗能量: ") + BattleText.Int(s.cost);
        if (skillLevelText is not null) skillLevelText.Text = World.T("等级 ") + BattleText.Int(skillLevel);
        if (skillDesc is not null) skillDesc.Text = s.explain;
        skillDescNode?.SetActive(true);
    }

    public void closeSkillDesc()
    {
        if (skillNameText is not null) skillNameText.Text = "";
        if (skillCost is not null) skillCost.Text = "";
        if (skillLevelText is not null) skillLevelText.Text = "";
        if (skillDesc is not null) skillDesc.Text = "";
        skillDescNode?.SetActive(false);
    }

    /// <summary>Sets the icon of a slot from its active-skill row.</summary>
    public void ShowSkillIcon(int index, int id)
    {
        if (index < 0 || index > 2) return;
        if (skillIcon[index] is { } img) img.Sprite = GameArt.Icon(World, "icon/useSkill/" + BattleText.Int(id));
        if (index < useSkillCost.Count && heroSkillCover[index]?.Parent?.Find("costLabel")?.GetComponent<Label>() is { } cost)
            cost.Text = BattleText.Int(useSkillCost[index]);
    }

    // ---------------------------------------------------------------- speed

    /// <summary>The remembered battle speed; anything but one of the three choices reads as the default.</summary>
    public static float LoadSpeed(Engine.Prefs.IPrefs prefs)
    {
        float v = prefs.GetFloat(SpeedKey, Speeds[0]);
        foreach (var s in Speeds) if (MathF.Abs(s - v) < 0.001f) return s;
        return Speeds[0];
    }

    public void switchSpeed()
    {
        int i = Array.FindIndex(Speeds, s => MathF.Abs(s - timeScale) < 0.001f);
        timeScale = Speeds[(i + 1) % Speeds.Length];
        World.Prefs.SetFloat(SpeedKey, timeScale);
        ShowSpeed();
        // Only a wave being fought runs at the battle speed; the board stays at 1.
        if (gameReady is { IsFighting: true } && !isEnd) setTimeScale();
    }

    public void ShowSpeed()
    {
        if (speedText is not null) speedText.Text = SpeedLabel(timeScale);
    }

    public static string SpeedLabel(float s) => s switch { 1.5f => "1.5x", 2f => "2x", 1f => "1x", _ => s.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "x" };

    // ---------------------------------------------------------------- settings

    public void openSet()
    {
        voice?.PlayTouch();
        setNode?.SetActive(true);
        if (!hadOpenSet)
        {
            hadOpenSet = true;
            if (voice is not null)
            {
                musicSlider?.SetValueWithoutNotify(voice.MusicVolume);
                sfxSlider?.SetValueWithoutNotify(voice.SFXVolume);
            }
            if (musicSlider is not null) musicSlider.OnValueChanged += SetMusicVolume;
            if (sfxSlider is not null) sfxSlider.OnValueChanged += SetSFXVolume;
        }
        World.Time.Pause(SettingsPause);
    }

    public void closeSet()
    {
        voice?.PlayTouch();
        setNode?.SetActive(false);
        // Other pauses (the skill pick) hold on; outside a wave the board stays at speed 1.
        World.Time.Resume(SettingsPause);
    }

    public void SetMusicVolume(float value)
    {
        volumeChanges++;
        voice?.SetMusicVolume(value);
    }

    public void SetSFXVolume(float value)
    {
        volumeChanges++;
        voice?.SetSFXVolume(value);
    }

    /// <summary>
    /// Desktop keys: Esc or a right click first drops a held piece as an invalid drop; otherwise Esc
    /// closes the skill description, or else opens or closes the settings.
    /// </summary>
    public void HandleKeys(bool escape, bool rightClick)
    {
        if (!escape && !rightClick) return;
        // The tutorial's mask leaves only its hole to press.
        if (TutorialMaskShown) return;
        if (gameReady is not null && gameReady.dropHeld()) return;
        if (!escape) return;
        if (skillDescNode is { ActiveSelf: true })
        {
            closeSkillDesc();
            return;
        }
        if (setNode is null || gameEnd is { ActiveSelf: true }) return;
        if (setNode.ActiveSelf) closeSet();
        else openSet();
    }
}

/// <summary>Reads the desktop keys each frame for the battle HUD (the mouse wheel means nothing here).</summary>
public sealed class hudKeys : Component
{
    public manage? manage;

    protected override void Update()
    {
        var inp = World.Input;
        bool esc = inp.WasPressed(Key.Escape), right = inp.WasPressed(Key.MouseRight);
        if (!esc && !right) return;
        manage ??= Find<manage>(manage.NodeName);
        manage?.HandleKeys(esc, right);
    }
}
