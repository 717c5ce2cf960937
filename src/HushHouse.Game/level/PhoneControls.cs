using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Shows the phone's on-screen controls (joystick, touch pad, jump and crawl buttons, and the tutorial's
/// highlights of them) only while touch controls are wanted (<see cref="Input.TouchControls"/>). Hidden, they
/// draw nothing and take no pointer, but their objects and buttons stay live, so the keys that press them
/// (crawl, stand) work as before. The HUD manager adds it to its own object.
/// </summary>
public sealed class PhoneControls : Behaviour
{
    static readonly string[] hudControls = { "TouchPad", "Joystick", "JumpButton", "CrawlButton", "StandButton" };
    static readonly string[] tutorialMarks = { "JoyStickHighlight", "JoyStickArrows", "TouchPadHighlight", "TouchPadArrows" };

    bool? shown;

    protected override void LateUpdate()
    {
        bool show = Input.TouchControls;
        if (shown == show) return;
        shown = show;
        var ui = GetComponent<GTGamePlayUIManager>();
        if (ui is null) return;
        Apply(ui._mainUI, hudControls, show);
        Apply(ui._ControlsTutorialPanel, tutorialMarks, show);
    }

    static void Apply(GameObject? root, string[] names, bool show)
    {
        if (root is null || root.IsDestroyed) return;
        foreach (var name in names)
        {
            var child = root.Transform.Find(name);
            if (child is null) continue;
            foreach (var g in child.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.Enabled = show;
        }
    }
}
