/*
 * Builds the talent tree as a scrolling column of nodes and lines, sells talents for gold or for
 * watched ads, and shows what a team talent brought. The widget fields must be filled before
 * initUpSkillList, which builds the nodes once and scrolls to the lowest open layer.
 * initUpSkillInfo stores the tapped talent in mySkill, myState, myLayer and myIndex, and the
 * purchase, redraw and reward methods work from those fields. A purchase passes through Own, which
 * saves the id, recalculates the battle data and starts the reward display; cancelGetShow clears
 * that display again.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Data;
using Bulwark.Game.Hub.Team;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Hub.Talents;

/// <summary>
/// The growth screen ("upSkillForMain"): the hundred-layer talent tree, the purchase panel and the
/// display of what a team talent brought. Widgets are made by <see cref="TalentScreen"/>.
/// </summary>
public sealed class upSkillForMain : Component
{
    public const string NodeName = SceneObjects.UpSkillForMain;

    public int max = TalentTree.Layers;
    public bool isInit;
    public data myData = null!;
    /// <summary>
    /// Ids of owned talents. Start replaces the list with the saved one, and Own appends to it and
    /// saves it whole.
    /// </summary>
    public List<int> hadGetUpSkill = new();

    // The talent in the purchase panel.
    public upSkill? mySkill;
    /// <summary>
    /// For an ad talent myState counts the ads watched so far, until it jumps to TalentTree.Owned.
    /// </summary>
    public int myState, myLayer, myIndex, myCost, myCoin;
    public bool canUnlock;

    // ---- widgets ----
    public Func<Node, upSkillContent>? upSkillOne, upSkillThree;
    public Func<Node, int, Node>? lineTemplate;
    public Node? content, skillNode, lineNode;
    public ScrollView? scroll;
    public Node? upSkillUnlockNode, adNode, coinNode, unlockButton, hadGet, cannotUnlock;
    public Label? skillName, skillDesc, adText, coinText;
    public Image? skillPic;
    public Node? getSkillNode, skillShowNode;
    public Image? rolePicShow;
    public Label? skillShowText;

    /// <summary>Every node of the tree, in build order (layer by layer, left to right).</summary>
    public readonly List<upSkillContent> nodes = new();

    private battleData? team;

    protected override void Awake()
    {
        myData = Find<data>(data.NodeName) ?? throw new InvalidOperationException("the growth screen needs the \"data\" object");
        // Unlike the "data" object this one may be missing, so its uses are null-conditional and a
        // purchase still goes through without it.
        team = Find<battleData>(battleData.NodeName);
    }

    protected override void Start() => hadGetUpSkill = myData.LoadHadGetUpSkill();

    public void initUpSkillList()
    {
        if (isInit) return;
        // Returning here leaves isInit false, so a later call can still build the tree once the
        // widgets are set.
        if (skillNode is null || lineNode is null || upSkillOne is null || upSkillThree is null) return;
        var layers = TalentTree.Place(myData.upSkillData);
        nodes.Clear();
        // Stays -1 when no node reports an open layer; otherwise it ends as the smallest value
        // that initUpSkill returned.
        int lowest = -1;
        for (int i = 0; i < max; i++)
        {
            var layer = layers[i];
            float b = TalentTree.Base(i);
            float y = -b - 150;
            bool three = layer.Length == 3;
            for (int p = 0; p < layer.Length; p++)
            {
                var rec = layer[p];
                // An empty slot gets no node, so a position in nodes can't be computed from layer
                // and index; refreshUpSkill searches instead.
                if (rec is null) continue;
                var node = (three ? upSkillThree : upSkillOne)(skillNode);
                node.Node.LocalPosition = new Vector3(three ? TalentTree.ThreeX[p] : 0, y, 0);
                node.Node.LocalScale = Vector3.One;
                nodes.Add(node);
                int open = node.initUpSkill(rec, i, p);
                if (open >= 0 && (lowest < 0 || open < lowest)) lowest = open;
            }
            // Lines join a layer to the next one, so the last layer draws none. Which kinds are
            // used depends on whether this layer and the next hold three talents.
            if (i == max - 1) continue;
            bool nextThree = layers[i + 1].Length == 3;
            if (!three)
            {
                Line(1, 0, -b - 25);
                if (nextThree)
                {
                    Line(2, -220, -b - 35);
                    Line(3, 105, -b - 150);
                }
            }
            else
            {
                Line(4, -105, 100 - b);
                Line(1, 0, -b - 25);
                Line(5, 220, -b - 15);
            }
        }
        if (scroll is not null)
        {
            scroll.ContentSize = new Vector2(scroll.ContentSize.X, TalentTree.ContentHeight);
            float fromBottom = TalentTree.ScrollFromBottom(lowest);
            // The clamp gives 0 when the content is shorter than the view. The share from the
            // bottom is then turned into an offset from the top: 0.25 with a maxOffset of 4000
            // scrolls to 0.75 * 4000 = 3000.
            float maxOffset = MathF.Max(0, TalentTree.ContentHeight - scroll.Size.Y);
            scroll.ScrollTo(new Vector2(0, (1 - fromBottom) * maxOffset));
        }
        isInit = true;
    }

    private void Line(int kind, float x, float y)
    {
        var l = lineTemplate!(lineNode!, kind);
        l.LocalPosition = new Vector3(x, y, 0);
        l.LocalScale = Vector3.One;
    }

    /// <summary>Opens the purchase panel for a tapped talent.</summary>
    public void initUpSkillInfo(upSkill skill, int state, int layer, int index, bool unlock)
    {
        // unlockUpSkill takes no arguments and buys whatever is stored here, so these fields must
        // describe the talent the panel shows.
        mySkill = skill;
        myState = state;
        myLayer = layer;
        myIndex = index;
        canUnlock = unlock;
        upSkillUnlockNode?.SetActive(true);
        if (skillName is not null) skillName.Text = skill.name;
        if (skillDesc is not null) skillDesc.Text = skill.explain;
        // A missing icon leaves the previous sprite in place.
        if (skillPic is not null) skillPic.Sprite = GameArt.Icon(World, "icon/upSkill/" + skill.pic) ?? skillPic.Sprite;
        bool owned = state >= TalentTree.Owned;
        bool ad = TalentTree.IsAdTalent(skill);
        hadGet?.SetActive(owned);
        cannotUnlock?.SetActive(!owned && !unlock);
        // Owned, out of reach and buyable exclude one another, so one of the three displays is on;
        // only a buyable talent goes on to show its ad count or its price.
        bool buyable = !owned && unlock;
        adNode?.SetActive(buyable && ad);
        coinNode?.SetActive(buyable && !ad);
        unlockButton?.SetActive(buyable);
        if (!buyable) return;
        if (ad)
        {
            if (adText is not null) adText.Text = upSkillContent.Progress(state, skill.unlockNum);
            return;
        }
        myCost = TalentTree.Cost(layer);
        myCoin = myData.GetGold();
        if (coinText is not null)
        {
            coinText.Text = myData.FormatNumber(myCoin) + "/" + myData.FormatNumber(myCost);
            // Green when the gold covers the cost, an exact match included, which agrees with the
            // check in unlockUpSkill.
            coinText.Color = myCoin >= myCost ? new Color(0, 1, 0) : new Color(1, 0, 0);
        }
    }

    /// <summary>The panel's buy button.</summary>
    public void unlockUpSkill()
    {
        // After a gold purchase myState is Owned, so a second press ends here and can't charge
        // twice.
        if (mySkill is null || myState >= TalentTree.Owned) return;
        var skill = mySkill;
        if (!TalentTree.IsAdTalent(skill))
        {
            // Read again: the panel may have been open while gold changed.
            myCoin = myData.GetGold();
            // Too little gold leaves the panel open and changes nothing.
            if (myCoin < myCost) return;
            myState = TalentTree.Owned;
            Own(skill);
            myData.AddGold(-myCost);
            myData.SetSkillState(myLayer, myIndex, TalentTree.Owned);
        }
        else
        {
            // The callback needs its own copies, because opening another talent overwrites the
            // fields while the ad runs.
            int layer = myLayer, index = myIndex;
            myData.ShowAd(watched =>
            {
                if (!watched)
                {
                    Log.Debug("广告观看失败，无法解锁技能");
                    return;
                }
                // A slow answer may come while the panel shows another talent: act on the one asked for.
                mySkill = skill; myLayer = layer; myIndex = index;
                // Read from the saved state, since the panel's copy may be out of date or belong
                // to another talent. With unlockNum 3 and a saved 1, this ad stores 2 and plays
                // the normal sound; the next one reaches 3, which becomes Owned and runs Own.
                myState = myData.GetSkillState(layer, index);
                if (myState >= TalentTree.Owned) return;
                myState++;
                if (myState < skill.unlockNum) voice.Of(World)?.PlayUpSkillNormal();
                else
                {
                    myState = TalentTree.Owned;
                    Own(skill);
                }
                myData.SetSkillState(layer, index, myState);
                refreshUpSkill();
            });
        }
        // For an ad talent this runs as soon as ShowAd returns, and the panel closes; the callback
        // redraws the node itself after it has counted an ad.
        refreshUpSkill();
        upSkillUnlockNode?.SetActive(false);
    }

    /// <summary>
    /// The reward step reads mySkill and not the parameter, so both must be the same talent when
    /// this is called. The ad callback restores mySkill for that reason.
    /// </summary>
    private void Own(upSkill skill)
    {
        hadGetUpSkill.Add(skill.id);
        myData.SaveHadGetUpSkill(hadGetUpSkill);
        team?.cauculateBattleData();
        unlockUpSkillForTeam();
    }

    public void closeUpSkillInfo()
    {
        voice.Of(World)?.PlayTouch();
        upSkillUnlockNode?.SetActive(false);
    }

    /// <summary>Redraws the node of the talent just handled and, once it is owned, opens the layer above.</summary>
    public void refreshUpSkill()
    {
        bool owned = false;
        foreach (var n in nodes)
        {
            if (n.myLayer != myLayer || n.myIndex != myIndex) continue;
            n.setState(myState);
            owned = n.IsOwned;
            break;
        }
        // An ad talent that is only partly paid for stops here. One owned talent is enough to open
        // the layer above, and past the last layer the loop matches nothing.
        if (!owned) return;
        foreach (var n in nodes)
            if (n.myLayer == myLayer + 1 && !n.IsOwned) n.openArrow();
    }

    /// <summary>What a team talent does beyond the statistics, and the sound that goes with it.</summary>
    public void unlockUpSkillForTeam()
    {
        var s = mySkill;
        if (s is null || s.isTeam == 0)
        {
            voice.Of(World)?.PlayUpSkillNormal();
            return;
        }
        var v = voice.Of(World);
        // The slot number recorded for the team and the reward shown go together: effect 3 records
        // 2 and shows skillId3, effect 4 records 1 and shows skillId2, effect 2 records 3 and
        // shows the hero in memberId7.
        switch (s.unlockEffect)
        {
            case 1:
                myData.AddTeamLevel(s.teamId, 1);
                team?.setChangeSelectTeam(s.teamId);
                showRolePic();
                v?.PlayUpSkillSpecialAndUpTeam();
                break;
            case 2:
                team?.recordTeamUnlocks(s.teamId, 3);
                MarkTeamScreen();
                showLastRoleMoudle();
                v?.PlayUpSkillSpecialAndUpTeam();
                break;
            case 3:
                team?.recordTeamUnlocks(s.teamId, 2);
                MarkTeamScreen();
                showGetSkill(2);
                v?.PlayUpSkillSpecialAndUpTeam();
                break;
            case 4:
                team?.recordTeamUnlocks(s.teamId, 1);
                MarkTeamScreen();
                showGetSkill(1);
                v?.PlayUpSkillSpecialAndUpTeam();
                break;
            case 5:
                team?.recordTeamUnlocks(s.teamId, 0);
                v?.PlayUpSkillNormal();
                break;
            default:
                v?.PlayUpSkillNormal();
                break;
        }
    }

    /// <summary>
    /// The team screen may be inactive at this moment, so it is searched for through hidden nodes
    /// too; clearing the flag makes its list rebuild.
    /// </summary>
    private void MarkTeamScreen()
    {
        var ts = TeamLook.FindEvenHidden<teamSelect>(World, teamSelect.NodeName);
        if (ts is not null) ts.hadInitTeamList = false;
    }

    /// <summary>
    /// Null when no talent is chosen or its teamId is outside the table; the show methods then
    /// return before opening the reward panel.
    /// </summary>
    private heroTeam? Team => mySkill is { } s && s.teamId >= 0 && s.teamId < myData.heroTeamData.Length ? myData.heroTeamData[s.teamId] : null;

    public void showRolePic()
    {
        if (Team is not { } t) return;
        getSkillNode?.SetActive(true);
        if (rolePicShow is not null)
        {
            rolePicShow.Node.SetActive(true);
            rolePicShow.Sprite = GameArt.Icon(World, "rolePic/" + t.pic) ?? rolePicShow.Sprite;
            // Has to follow the sprite change, because the size is taken from the sprite.
            rolePicShow.SetNativeSize();
        }
        if (skillShowText is not null) skillShowText.Text = World.F("{0}出击", t.teamName);
    }

    public void showLastRoleMoudle()
    {
        if (Team is not { } t || t.memberId7 < 0 || t.memberId7 >= myData.heroCardData.Length) return;
        var card = myData.getHeroCardInfo(t.memberId7);
        // The match wants a module level one above the card's quality, so quality 2 looks for
        // level 3. Without a match the panel still opens, with its text alone.
        var module = TeamLook.ModuleFor(myData.heroMoudleData, card);
        getSkillNode?.SetActive(true);
        if (module is not null && skillShowNode is not null) TeamLook.ShowModule(skillShowNode, module, card.id, 0.6f);
        if (skillShowText is not null) skillShowText.Text = World.F("{0}获得新的队员", t.teamName);
    }

    public void showGetSkill(int type)
    {
        if (Team is not { } t) return;
        int id = type == 1 ? t.skillId2 : t.skillId3;
        // An id of 0 means the team has no such skill, and no panel opens.
        if (id == 0) return;
        getSkillNode?.SetActive(true);
        if (skillShowNode is not null)
        {
            var icon = skillForMain.Make(skillShowNode);
            icon.Node.LocalPosition = Vector3.Zero;
            icon.Node.LocalScale = new Vector3(1.2f, 1.2f, 1);
            icon.initSkill(id, 1, false, true);
        }
        if (skillShowText is not null) skillShowText.Text = World.F("{0}获得新技能", t.teamName);
    }

    public void cancelGetShow()
    {
        rolePicShow?.Node.SetActive(false);
        getSkillNode?.SetActive(false);
        if (skillShowNode is not null)
            for (int i = skillShowNode.ChildCount - 1; i >= 0; i--) World.Destroy(skillShowNode.GetChild(i));
        if (skillShowText is not null) skillShowText.Text = "";
    }
}
