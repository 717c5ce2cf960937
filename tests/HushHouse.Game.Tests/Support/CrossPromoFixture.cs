/*
 * Assembles a cross-promotion object without scene files, so tests can drive its controller and
 * inspect its parts. Build creates the hierarchy under an inactive root, wires the controller's
 * fields, and activates the root last. The caller must then step a frame before the controller has
 * done anything.
 */
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game.Tests.Support;

/// <summary>A cross-promotion object built in code: controller, panel with icon button, badge and hide button.</summary>
public sealed class CrossPromoFixture
{
    public required GameObject Root { get; init; }
    public required CrossPromoClientController Controller { get; init; }
    public required GameObject Panel { get; init; }
    public required Button Icon { get; init; }
    public required Image Badge { get; init; }
    public required GameObject HideButton { get; init; }
    /// <summary>
    /// Reads the controller's array on each access, so changes made to it during a test are visible
    /// here.
    /// </summary>
    public CrossPromoClientController.CrossPromoModel[] Records => Controller._crossPromoModel;

    /// <summary>
    /// The size is used for both width and height, so icons are square, and z is 9 in every record.
    /// </summary>
    public static CrossPromoClientController.CrossPromoModel Record(CrossPromoClientController.ScreeName screen, bool hideButton, float x, float y, float size) =>
        new() { _screenName = screen, hideButtonShowstatus = hideButton ? CrossPromoClientController.StatusOfCrossButtonShow.YES : CrossPromoClientController.StatusOfCrossButtonShow.NO, iconPosition = new Vector3(x, y, 9), iconSize = new Vector2(size, size) };

    /// <summary>Builds the object (with a server client too when <paramref name="withServerClient"/>); its lifecycle runs on the next frame.</summary>
    public static CrossPromoFixture Build(ServicesFixture fixture, bool withServerClient = false)
    {
        var root = ServicesFixture.Make("CrossPromo");
        // Kept inactive while components are added, so none of them starts before its references
        // are set.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var panel = ServicesFixture.Make("Panel", root);
        panel.AddComponent<RectTransform>();
        var iconGo = ServicesFixture.Make("Icon", panel);
        iconGo.AddComponent<Image>();
        var icon = iconGo.AddComponent<Button>();
        var badgeGo = ServicesFixture.Make("Badge", panel);
        var badge = badgeGo.AddComponent<Image>();
        var hide = ServicesFixture.Make("Hide", panel);
        hide.AddComponent<Image>();
        // Optional, so that tests of the panel alone run without any server exchange.
        if (withServerClient) root.AddComponent<CrossPromotionServerController>();
        var c = root.AddComponent<CrossPromoClientController>();
        c._crossPromoBtn = icon; c._Bagde = badge; c._CrossPromoPannel = panel; c._hideButton = hide;
        // One record per screen, each with its own position and size, so a test can tell which was
        // applied: an icon 180 wide can only come from Loading. GamePlay is the one that turns the
        // hide button off.
        c._crossPromoModel = new[]
        {
            Record(CrossPromoClientController.ScreeName.MainMenu, true, 500, 20, 140),
            Record(CrossPromoClientController.ScreeName.Loading, true, 0, 200, 180),
            Record(CrossPromoClientController.ScreeName.GamePlay, false, -560, -250, 100),
        };
        // Must come after the wiring above, since activation lets the lifecycle begin with
        // whatever the fields then hold.
        root.SetActive(true);
        return new CrossPromoFixture { Root = root, Controller = c, Panel = panel, Icon = icon, Badge = badge, HideButton = hide };
    }
}
