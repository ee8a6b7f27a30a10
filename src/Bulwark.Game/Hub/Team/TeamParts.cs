/*
 * Supplies the small widgets of the team screens: a skill icon, a large and a small hero head, and
 * a helper that tells taps from drags inside a scroll view. The first three have a static Make
 * that builds the nodes and wires the component, and an init method that must follow to fill in
 * the picture and flags. Touches on skill icons and large heads are passed to the teamSelect found
 * by name, and have no effect when there is none.
 */
using System.Globalization;
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Audio;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Presentation.UiKit;

namespace Bulwark.Game.Hub.Team;

/// <summary>A team-skill icon; while it is held its explanation shows (team screen), or it only shows (talent rewards).</summary>
public sealed class skillForMain : Component, IPointerDownHandler, IPointerUpHandler
{
    public Image? pic;
    public Node? lockObj;
    public int skillId;
    public int skillLevel = 1;
    /// <summary>
    /// isOnlyShow silences both press and release, while locked silences only the press.
    /// </summary>
    public bool locked, isOnlyShow;

    /// <summary>Makes an icon under <paramref name="parent"/> (about 80 pixels across before scaling).</summary>
    public static skillForMain Make(Node parent)
    {
        var world = parent.World;
        var back = UiKit.Rect(parent, "skillObj", 0, 0, 84, 84, UiPalette.WoodDark);
        var s = back.Node.AddComponent<skillForMain>();
        s.pic = Ui.AddImage(back.Node, "pic", null, 0, 0, 72, 72);
        // The picture and the lock are kept out of hit testing, so a touch reaches the back, whose
        // node holds this component.
        s.pic.RaycastTarget = false;
        var lk = UiKit.Rect(back.Node, "lockObj", 0, 0, 84, 84, new Color(0.05f, 0.05f, 0.1f, 0.7f));
        lk.RaycastTarget = false;
        Ui.AddImage(lk.Node, "Lock", UiKit.Lock(world), 0, 0, 44, 44, Color.White).RaycastTarget = false;
        s.lockObj = lk.Node;
        lk.Node.SetActive(false);
        return s;
    }

    public void initSkill(int id, int level, bool isLock, bool isOnly)
    {
        skillId = id;
        skillLevel = level;
        locked = isLock;
        isOnlyShow = isOnly;
        // The invariant culture keeps the name plain, so id 12 gives "icon/useSkill/12". If there
        // is no such icon the current sprite stays.
        if (pic is not null) pic.Sprite = GameArt.Icon(World, "icon/useSkill/" + id.ToString(CultureInfo.InvariantCulture)) ?? pic.Sprite;
        lockObj?.SetActive(isLock);
    }

    public void OnPointerDown(PointerEvent e) => touchDown();
    public void OnPointerUp(PointerEvent e) => touchUp();

    public void touchDown()
    {
        if (locked || isOnlyShow) return;
        voice.Of(World)?.PlayTouch();
        Find<teamSelect>(teamSelect.NodeName)?.touchSkill(skillId, skillLevel);
    }

    /// <summary>
    /// Ends what touchDown began: the explanation is visible only between press and release.
    /// </summary>
    public void touchUp()
    {
        if (isOnlyShow) return;
        Find<teamSelect>(teamSelect.NodeName)?.closeSkillExplain();
    }
}

/// <summary>A hero head: in the detail view it can be tapped to inspect the hero; in list entries it only shows.</summary>
public sealed class roleSelectForMain : Component
{
    public Image? pic;
    public Node? myLock, caption, selectFrame;
    public bool isMain, isSelect, locked;
    /// <summary>
    /// myId is what selectRole compares; heroId is only handed on to touchRole.
    /// </summary>
    public int myId, heroId;

    public static roleSelectForMain Make(Node parent)
    {
        var world = parent.World;
        var back = UiKit.Rect(parent, "roleObj", 0, 0, 100, 100, UiPalette.WoodDark);
        var r = back.Node.AddComponent<roleSelectForMain>();
        var frame = UiKit.Rect(back.Node, "selectFrame", 0, 0, 112, 112, UiPalette.Gold);
        frame.RaycastTarget = false;
        r.selectFrame = frame.Node;
        // Covers the middle of the larger gold frame, so (112 - 100) / 2 = 6 units of gold show on
        // each side. It must be added after the frame to lie over it.
        var inner = UiKit.Rect(back.Node, "Inner", 0, 0, 100, 100, UiPalette.WoodDark);
        inner.RaycastTarget = false;
        r.pic = Ui.AddImage(back.Node, "pic", null, 0, 0, 90, 90);
        r.pic.RaycastTarget = false;
        var lk = UiKit.Rect(back.Node, "myLock", 0, 0, 100, 100, new Color(0.05f, 0.05f, 0.1f, 0.7f));
        lk.RaycastTarget = false;
        Ui.AddImage(lk.Node, "Lock", UiKit.Lock(world), 0, 0, 48, 48, Color.White).RaycastTarget = false;
        r.myLock = lk.Node;
        var cap = UiKit.Rect(back.Node, "caption", 0, -42, 64, 26, UiPalette.Red);
        cap.RaycastTarget = false;
        UiKit.Text(cap.Node, "Text", "队长", 0, 0, 60, 24, UiFont.Tiny, Color.White, outline: true);
        r.caption = cap.Node;
        var b = back.Node.AddComponent<Button>();
        // The head plays its own sound, and none when the tap does nothing.
        b.PlayPressSound = false;
        b.OnClick.Add(r.touchRoleIcon);
        return r;
    }

    /// <param name="isLock">1 = the hero is available; 0 shows the lock.</param>
    public void initPic(string picName, int isLock, bool isCaption, bool isM, bool isS, int baseId, int hero)
    {
        if (pic is not null) pic.Sprite = GameArt.Icon(World, "roleHead/" + picName) ?? pic.Sprite;
        locked = isLock == 0;
        myLock?.SetActive(locked);
        caption?.SetActive(isCaption);
        isMain = isM;
        isSelect = isS;
        selectFrame?.SetActive(isS);
        myId = baseId;
        heroId = hero;
        // Heads in list entries take no touches: the entry under them does.
        var back = Node.GetComponent<Image>();
        if (back is not null) back.RaycastTarget = isM;
        var b = Node.GetComponent<Button>();
        if (b is not null) b.Interactable = isM;
    }

    /// <summary>
    /// Also clears the frame when the id differs, so calling this with one id on a group of heads
    /// moves the selection.
    /// </summary>
    public void selectRole(int id)
    {
        isSelect = myId == id;
        selectFrame?.SetActive(isSelect);
    }

    public void touchRoleIcon()
    {
        // A list head, the head already selected and a locked head ignore the tap, and the return
        // comes before the sound.
        if (!isMain || isSelect || locked) return;
        voice.Of(World)?.PlayTouch();
        Find<teamSelect>(teamSelect.NodeName)?.touchRole(myId, heroId);
    }
}

/// <summary>A small hero head in a list entry.</summary>
public sealed class roleMinForMain : Component
{
    public Image? pic;

    public static roleMinForMain Make(Node parent)
    {
        // Neither the back nor the picture takes touches, so they fall through to whatever lies
        // beneath.
        var back = UiKit.Rect(parent, "roleMinObj", 0, 0, 96, 96, UiPalette.WoodDark);
        back.RaycastTarget = false;
        var r = back.Node.AddComponent<roleMinForMain>();
        r.pic = Ui.AddImage(back.Node, "pic", null, 0, 0, 86, 86);
        r.pic.RaycastTarget = false;
        return r;
    }

    public void initPic(string picName)
    {
        if (pic is not null) pic.Sprite = GameArt.Icon(World, "roleHead/" + picName) ?? pic.Sprite;
    }
}

/// <summary>A button inside a scroll view: drags scroll the view, a still release is a press.</summary>
public sealed class ButtonWithScroll : Component, IPointerDownHandler, IPointerClickHandler
{
    /// <summary>
    /// Position of the latest press, kept so the click can be measured against it.
    /// </summary>
    private Vector2 pressPos;

    public void OnPointerDown(PointerEvent e) => pressPos = e.Position;

    public void OnPointerClick(PointerEvent e)
    {
        // Only the distance decides here, as dragged is passed as false. A shift of (3, 4) is
        // exactly 5 units and counts as a tap; (4, 4) is about 5.66 and does not.
        if (!TeamRules.IsTap(pressPos, e.Position, false)) return;
        Log.Debug("Button Clicked!");
        // Climbs to the nearest ancestor with a ScrollView and logs its name. The button's real
        // action runs from its own OnClick, not from here.
        for (var n = Node.Parent; n is not null; n = n.Parent)
        {
            if (n.GetComponent<ScrollView>() is null) continue;
            Log.Debug(n.Name);
            break;
        }
    }
}
