using System.Collections;
using Bulwark.Engine;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Hub.Chests;
using Bulwark.Game.Hub.Equipment;
using Bulwark.Game.Hub.Shop;
using Bulwark.Game.Hub.Talents;
using Bulwark.Game.Hub.Team;
using Bulwark.Game.Scenes;

namespace Bulwark.Proof;

/// <summary>
/// What a player does in the hub between battles: opens the chests earned, takes the shop's free
/// chests and advertisement ladders, buys goods with diamonds, composes, wears the best item of every
/// part, levels the fighting team with fragments and spends the gold on the cheapest of the next
/// talent and the next item level until nothing more is affordable. It goes through the tabs and the
/// methods the screens' buttons call, one action a frame, so the screens' own rules and animations
/// apply. Deterministic: it reads only the scene and the store.
/// </summary>
public sealed class Progression
{
    /// <summary>Frames a chest popup may take before it is given up on (its animations run in game time).</summary>
    private const int PopupLimit = 60 * 60;

    private IEnumerator? visit;
    private bool doneThisVisit;
    private string? lastScene;
    // Stages below this one have no chest left to open.
    private int chestsFrom = 1;

    /// <summary>What the visit is doing now, for traces.</summary>
    public string Phase { get; private set; } = "";
    public int ChestsOpened { get; private set; }
    public int TalentsBought { get; private set; }
    public int ItemLevels { get; private set; }
    public int TeamLevels { get; private set; }
    public int Composes { get; private set; }
    public int GoodsBought { get; private set; }
    /// <summary>Times a stronger team was sent back into battle.</summary>
    public int TeamsSent { get; private set; }
    /// <summary>Everything bought so far: goods, composes, item and team levels, talents.</summary>
    public int Purchases => GoodsBought + Composes + ItemLevels + TeamLevels + TalentsBought;

    /// <summary>
    /// Call before each step while the hub may be shown. True once this hub visit's spending is over
    /// (or no hub is shown): only then may the battle button be pressed.
    /// </summary>
    public bool Tick(World world)
    {
        if (world.ActiveSceneName != lastScene)
        {
            lastScene = world.ActiveSceneName;
            visit = null;
            doneThisVisit = false;
        }
        if (world.ActiveSceneName != SceneFlow.Main || doneThisVisit) return true;
        visit ??= Visit(world);
        if (visit.MoveNext()) return false;
        doneThisVisit = true;
        visit = null;
        return true;
    }

    private IEnumerator Visit(World w)
    {
        // The hub fills its stage panel a moment after it opens.
        for (int i = 0; i < 40; i++) yield return null;
        var hub = w.FindComponent<main>(main.NodeName);
        var data = w.FindComponent<data>("data");
        var bar = TeamLook.FindEvenHidden<mainSwitch>(w, mainSwitch.NodeName);
        if (hub is null || data is null || bar is null || hub.SceneLoadStarted) yield break;
        // A battle left standing is the bot's to resume; nothing is spent over it.
        if (hub.interruptUI is { ActiveInHierarchy: true }) yield break;

        // A talent bought with the gold may recruit a team and send it out at level 1: the team tab
        // once more sends the strongest back before the battle.
        var steps = new[] { StageChests(w, hub, data), Shop(w, hub, bar, data), Equipment(w, bar, data, compose: true), Team(w, bar, data), Spend(w, bar, data), Team(w, bar, data) };
        string[] names = ["stage chests", "shop", "compose and equip", "team", "gold", "team again"];
        for (int i = 0; i < steps.Length; i++)
        {
            Phase = names[i];
            while (steps[i].MoveNext()) yield return null;
        }
        Phase = "";
        if (bar.state != HubScreens.Battle) bar.selectForBattle();
        yield return null;
    }

    private static bool TabOpen(mainSwitch bar, int tab) => bar.screens[tab] is not null && bar.selectButton[tab] is { ActiveInHierarchy: true };

    // ---------------------------------------------------------------- chests

    private IEnumerator StageChests(World w, main hub, data data)
    {
        int home = hub.currentStage;
        int record = data.GetStage();
        // Back to the lowest stage that may still hold a chest, then forward again, opening on the way.
        while (hub.currentStage > Math.Max(1, chestsFrom) && hub.leftArrow is { ActiveInHierarchy: true })
        {
            hub.leftSwitchStage();
            yield return null;
        }
        while (true)
        {
            var open = OpenRowChests(w, hub);
            while (open.MoveNext()) yield return null;
            if (hub.currentStage >= home || hub.rightArrow is not { ActiveInHierarchy: true }) break;
            hub.rightSwitchStage();
            yield return null;
        }
        // Stages passed are emptied; the current one still holds the chests of waves not reached.
        chestsFrom = Math.Max(chestsFrom, Math.Min(record, hub.currentStage));
    }

    private IEnumerator OpenRowChests(World w, main hub)
    {
        while (true)
        {
            openBox? next = null;
            foreach (var chest in hub.boxForStage)
                if (Node.Alive(chest) && chest.GetComponent<openBox>() is { canOpen: true } b) { next = b; break; }
            if (next is null) yield break;
            next.touchForBox();
            ChestsOpened++;
            var popup = ThroughPopup(hub);
            while (popup.MoveNext()) yield return null;
        }
    }

    /// <summary>Taps the chest popup each time it offers the next reward, until it closes.</summary>
    private static IEnumerator ThroughPopup(main hub)
    {
        for (int f = 0; f < PopupLimit && hub.IsChestPopupOpen; f++)
        {
            yield return null;
            if (hub.touchForBox is { ActiveSelf: true }) hub.touchBox();
        }
    }

    // ---------------------------------------------------------------- shop

    private IEnumerator Shop(World w, main hub, mainSwitch bar, data data)
    {
        if (!TabOpen(bar, HubScreens.Shop)) yield break;
        bar.selectForShop();
        yield return null;
        var s = TeamLook.FindEvenHidden<shop>(w, shop.NodeName);
        if (s is null) yield break;

        if (s.freeBoxOne == 1 && s.FreeGetButton[0] is { ActiveInHierarchy: true })
        {
            s.FreeBoxOneClick();
            ChestsOpened++;
            var p = ThroughPopup(hub);
            while (p.MoveNext()) yield return null;
        }
        if (s.freeBoxTwo == 1 && s.AdGetButton[1] is { ActiveInHierarchy: true })
        {
            s.AdBoxTwoClick();
            ChestsOpened++;
            var p = ThroughPopup(hub);
            while (p.MoveNext()) yield return null;
        }
        for (int slot = 0; slot < 2; slot++)
            for (int guard = 0; guard < 50 && s.KeyGetButton[slot] is { ActiveInHierarchy: true }; guard++)
            {
                if (slot == 0) s.KeyBoxOneClick(); else s.KeyBoxTwoClick();
                ChestsOpened++;
                var p = ThroughPopup(hub);
                while (p.MoveNext()) yield return null;
            }

        // The advertisement ladders: every step of the day while the button shows.
        for (int guard = 0; guard < 4 && s.diamondGetButton is { ActiveInHierarchy: true }; guard++) { s.getDiamond(); yield return null; }
        for (int guard = 0; guard < 4 && s.coinGetButton is { ActiveInHierarchy: true }; guard++) { s.getCoin(); yield return null; }

        // Goods for diamonds, cheapest first; each purchase lowers the rest.
        for (int guard = 0; guard < 16; guard++)
        {
            int best = -1;
            for (int i = 0; i < s.goodsCostListForReduce.Count && i < s.buyButton.Length; i++)
            {
                if (s.buyButton[i] is not { ActiveInHierarchy: true }) continue;
                int price = s.goodsCostListForReduce[i];
                if (price > data.GetDiamond()) continue;
                if (best < 0 || price < s.goodsCostListForReduce[best]) best = i;
            }
            if (best < 0) break;
            s.bugGoodsClick(best);
            GoodsBought++;
            yield return null;
            // A key bought opens its chest slot.
            for (int slot = 0; slot < 2; slot++)
                if (s.KeyGetButton[slot] is { ActiveInHierarchy: true })
                {
                    if (slot == 0) s.KeyBoxOneClick(); else s.KeyBoxTwoClick();
                    ChestsOpened++;
                    var p = ThroughPopup(hub);
                    while (p.MoveNext()) yield return null;
                }
        }
    }

    // ---------------------------------------------------------------- equipment

    private static EquipmentScreen? EquipmentOf(mainSwitch bar) => bar.screens[HubScreens.Equipment] as EquipmentScreen;

    /// <summary>Composes everything composable (optionally), then wears the best owned item of every part.</summary>
    private IEnumerator Equipment(World w, mainSwitch bar, data data, bool compose)
    {
        if (!TabOpen(bar, HubScreens.Equipment) || EquipmentOf(bar) is not { } scr) yield break;
        if (bar.state != HubScreens.Equipment) { bar.selectForWeapon(); yield return null; }
        // Every part in one list (the filter "all"); it marks the worn items a moment after it is drawn.
        scr.Control.initWeaponList(1);
        for (int i = 0; i < 5; i++) yield return null;

        if (compose)
        {
            scr.Control.toCompose();
            yield return null;
            if (scr.Compose.oneComposeButton is { ActiveInHierarchy: true })
            {
                scr.Compose.composeWeapon(true);
                Composes++;
                for (int f = 0; f < PopupLimit && !(scr.Compose.composeShowNode?.ActiveSelf ?? false); f++) yield return null;
                scr.Compose.composeEnd();
                yield return null;
            }
            scr.Compose.closeCompose(true);
            for (int i = 0; i < 5; i++) yield return null;
        }

        for (int part = 1; part <= EquipmentRules.Parts; part++)
        {
            int best = BestOwned(data, part);
            if (best < 0) continue;
            if (data.LoadEquip(part - 1) == best) continue;
            var icon = ListIcon(scr.Control, best);
            if (icon is null) continue;
            icon.touchWeapon();
            yield return null;
            if (scr.Info.weaponInfoCover is { ActiveSelf: true } && scr.Info.stateType == weaponIconType.list)
            {
                scr.Info.equipWeapon();
                yield return null;
            }
            scr.Info.closeWeaponInfo();
            // The list is redrawn so the marks follow what is worn now.
            scr.Control.initWeaponList(-1);
            for (int i = 0; i < 5; i++) yield return null;
        }
    }

    /// <summary>The owned item of a part a player would wear: highest quality, then the list's order.</summary>
    private static int BestOwned(data data, int part)
    {
        var table = data.weaponData;
        foreach (int i in EquipmentRules.ListOrder(table))
            if (table[i].part == part && data.LoadWeaponQuantity(table[i].id) > 0) return table[i].id;
        return -1;
    }

    private static rewardWeaponPic? ListIcon(weaponControl control, int id)
    {
        if (control.contentNode is null) return null;
        foreach (var c in control.contentNode.Children)
        {
            if (c.IsDestroyed || c.GetComponent<rewardWeaponPic>() is not { } pic || pic.weaponId != id) continue;
            if (pic.iconType == weaponIconType.list) return pic;
        }
        return null;
    }

    // ---------------------------------------------------------------- team

    private IEnumerator Team(World w, mainSwitch bar, data data)
    {
        if (!TabOpen(bar, HubScreens.Team)) yield break;
        bar.selectForTeam();
        yield return null;
        var ts = TeamLook.FindEvenHidden<teamSelect>(w, teamSelect.NodeName);
        if (ts is null) yield break;
        // A newly won team may be sent out at level 1: a player sends the strongest team he has
        // (the highest level, the newest at equal levels) back into battle.
        teamListContent? strongest = null;
        foreach (var e in ts.entries)
        {
            int level = data.LoadTeamLevel(e.teamData.id);
            if (level >= 1 && (strongest is null || level >= data.LoadTeamLevel(strongest.teamData.id))) strongest = e;
        }
        var fighting = ts.entries.FirstOrDefault(e => e.isbattle);
        int current = fighting is null ? 0 : data.LoadTeamLevel(fighting.teamData.id);
        if (strongest is { isbattle: false } && (data.LoadTeamLevel(strongest.teamData.id) > current
            || (data.LoadTeamLevel(strongest.teamData.id) == current && strongest.teamData.id > fighting!.teamData.id)))
        {
            strongest.touchToBattle();
            TeamsSent++;
            yield return null;
        }
        // The fighting team first: inspect it, then press its level-up while the fragments cover it.
        foreach (var e in ts.entries)
            if (e.isbattle && !e.isSelect) { e.touchSelfFrame(); yield return null; }
        var up = LevelShown(ts, data);
        while (up.MoveNext()) yield return null;
        // Then the other teams won, so the one a talent sends out next is ready for it.
        foreach (var e in ts.entries)
        {
            int level = data.LoadTeamLevel(e.teamData.id);
            if (e.isbattle || level is < 1 or >= TeamRules.MaxLevel) continue;
            if (ts.fragment < TeamRules.NextCost(level)) break;
            e.touchSelfFrame();
            yield return null;
            up = LevelShown(ts, data);
            while (up.MoveNext()) yield return null;
        }
    }

    /// <summary>Presses the level-up of the team on show while the fragments cover it.</summary>
    private IEnumerator LevelShown(teamSelect ts, data data)
    {
        for (int guard = 0; guard < TeamRules.MaxLevel; guard++)
        {
            if (ts.leveUpNode is not { ActiveInHierarchy: true }) break;
            int level = data.LoadTeamLevel(ts.selectTeamIdForUI);
            if (level < 1 || level >= TeamRules.MaxLevel || ts.fragment < TeamRules.exp[level - 1]) break;
            ts.teamUp();
            TeamLevels++;
            yield return null;
        }
    }

    // ---------------------------------------------------------------- gold

    /// <summary>
    /// Gold goes, one purchase at a time, to whichever is cheaper: the lowest talent on offer or the
    /// next level of a worn item. Talents bought with advertisements cost nothing and are taken first.
    /// </summary>
    private IEnumerator Spend(World w, mainSwitch bar, data data)
    {
        bool talents = TabOpen(bar, HubScreens.Growth);
        bool items = TabOpen(bar, HubScreens.Equipment) && EquipmentOf(bar) is not null;
        for (int guard = 0; guard < 2000; guard++)
        {
            // The talent on offer: lowest layer first, as the tree opens from the bottom.
            upSkillForMain? tree = null;
            upSkillContent? talent = null;
            int talentCost = int.MaxValue;
            if (talents)
            {
                if (bar.state != HubScreens.Growth) { bar.selectForUp(); yield return null; }
                tree = TeamLook.FindEvenHidden<upSkillForMain>(w, upSkillForMain.NodeName);
                if (tree is not null)
                {
                    foreach (var n in tree.nodes)
                        if (n.canUnlock && !n.IsOwned && (talent is null || n.myLayer < talent.myLayer)) talent = n;
                    if (talent is not null)
                    {
                        talent.touchUpSkill();
                        yield return null;
                        if (tree.unlockButton is not { ActiveInHierarchy: true }) talent = null;
                        else if (TalentTree.IsAdTalent(talent.skillInfo)) talentCost = 0;
                        else talentCost = tree.myCost;
                        if (talentCost > data.GetGold()) talentCost = int.MaxValue;
                        tree.closeUpSkillInfo();
                    }
                }
            }

            // The cheapest next level among the worn items.
            int levelPart = -1, levelCost = int.MaxValue;
            if (items && talentCost > 0)
            {
                var scr = EquipmentOf(bar)!;
                if (bar.state != HubScreens.Equipment) { bar.selectForWeapon(); for (int i = 0; i < 5; i++) yield return null; }
                for (int part = 1; part <= EquipmentRules.Parts; part++)
                {
                    int id = data.LoadEquip(part - 1);
                    if (id < 0 || scr.Equip.IconIn(part) is not { } icon) continue;
                    icon.touchWeapon();
                    var info = scr.Info;
                    bool can = info.myLevel < info.maxLevel && info.myCoin >= info.needCoin && info.myPaper >= info.needPaper
                               && info.levelUpButton is { ActiveInHierarchy: true };
                    if (can && info.needCoin < levelCost) { levelCost = info.needCoin; levelPart = part; }
                    info.closeWeaponInfo();
                }
                yield return null;
            }

            if (talent is not null && tree is not null && talentCost != int.MaxValue && talentCost <= levelCost)
            {
                if (bar.state != HubScreens.Growth) { bar.selectForUp(); yield return null; }
                talent.touchUpSkill();
                yield return null;
                int before = data.LoadHadGetUpSkill().Count;
                tree.unlockUpSkill();
                yield return null;
                if (tree.getSkillNode is { ActiveSelf: true }) { tree.cancelGetShow(); yield return null; }
                if (data.LoadHadGetUpSkill().Count > before) TalentsBought++;
                continue;
            }
            if (levelPart > 0)
            {
                var scr = EquipmentOf(bar)!;
                if (scr.Equip.IconIn(levelPart) is not { } icon) break;
                icon.touchWeapon();
                yield return null;
                int before = data.LoadPartLevel(levelPart - 1);
                scr.Info.weaponLevelUp(false);
                if (data.LoadPartLevel(levelPart - 1) > before) ItemLevels++;
                scr.Info.closeWeaponInfo();
                yield return null;
                continue;
            }
            break;
        }
    }
}
