using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// A level's carrying task: when the level starts it hands the child's pick-up controller its course (the things
/// to carry, their pick and drop spots, the marker). While the child stands at the marker the HUD's pick-up button
/// shows ("PICK UP", then "PUT DOWN" at the drop spot); the button, or the Use action, starts the pick or the put-down.
/// While the child carries, its arms hold the thing (the carry layer) and it may not crawl or jump; the vents
/// still carry it between floors, things and all (a level may send the carried thing down a vent).
/// Putting the last thing down at its drop spot reaches the level's goal.
/// </summary>
public sealed class CarryCourse : Behaviour
{
    /// <summary>The course being carried in the running level, if any.</summary>
    static readonly RunLocal<CarryCourse?> currentOfRun = new();
    public static CarryCourse? current { get => currentOfRun.Value; set => currentOfRun.Value = value; }

    /// <summary>The child's pick-up controller (on the child's figure).</summary>
    [Required] public pickUpThingsController? carrier;
    /// <summary>The things to carry, in order; each has a box collider and its grips and pick spot as children 0 to 2.</summary>
    public GameObject?[] objects = Array.Empty<GameObject?>();
    /// <summary>Child i: where thing i is picked up.</summary>
    [Required] public GameObject? pickSpots;
    /// <summary>Child i: where thing i is put down.</summary>
    [Required] public GameObject? dropSpots;
    /// <summary>The marker that shows the next place to go; the controller moves it after each pick and put-down.</summary>
    [Required] public GameObject? marker;
    /// <summary>The checkpoint of the thing: the marker shows once the child has reached it (none: at once).</summary>
    public GameObject? showAfter;
    /// <summary>Shown once the thing is in the child's hands: where it goes (the level's drop spot).</summary>
    public GameObject? dropSpotSign;
    /// <summary>The HUD's pick-up button and its label.</summary>
    [Required] public GameObject? button;
    public Text? buttonLabel;
    /// <summary>How close (over the floor, metres) the child must stand to the marker.</summary>
    public float reach = 0.7f;

    public const string PickText = "PICK UP", PutDownText = "PUT DOWN";
    public const string PickHint = "Pick up", PutDownHint = "Put down";
    const string CarryLayer = "Carry";

    bool delivered, handsWereFull, markerShown, checkpointSeen;

    /// <summary>True while the child holds a thing, or is picking it up or putting it down.</summary>
    public static bool HandsFull => current is { } c && c.carrier is { IsDestroyed: false } k && (k.Holding || k.Busy);

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (current == this) current = null;
        PickUpHolding.Show(button, false);
    }

    protected override void Start()
    {
        if (carrier is null) return;
        carrier.SetCourse(objects, pickSpots, dropSpots, marker);
        carrier.completionDetail(GameObject, nameof(Delivered));
        PickUpHolding.Show(button, false);
        // the key beside the button, as the door has it: "Pick up: E", "Put down: E"
        var k = carrier;
        if (button is not null) KeyHint.Attach(button, () => KeyHint.For(k.Holding ? PutDownHint : PickHint, GameActions.Use), above: true);
    }

    protected override void Update()
    {
        if (carrier is null || delivered) return;
        if (!markerShown) RevealMarker();
        bool holding = carrier.Holding;
        var anim = carrier.CharacterAnimator;
        if (anim is not null)
        {
            int layer = anim.GetLayerIndex(CarryLayer);
            if (layer >= 0) anim.SetLayerWeight(layer, holding ? 1f : 0f);
        }
        if (holding) PickUpHolding.Show(dropSpotSign, true);
        bool full = HandsFull;
        if (full != handsWereFull) ShowPostureButtons(!full);
        handsWereFull = full;
        bool show = AtMarker() && !carrier.Busy && !carrier.Frozen;
        if (show && buttonLabel is not null) buttonLabel.Value = holding ? PutDownText : PickText;
        if (button is not null && button.ActiveSelf != show) button.SetActive(show);
    }

    /// <summary>The marker first shows when the child has reached the thing's checkpoint.</summary>
    void RevealMarker()
    {
        if (showAfter is not null && !showAfter.IsDestroyed)
        {
            if (showAfter.ActiveInHierarchy) { checkpointSeen = true; return; }
            if (!checkpointSeen) return;
        }
        markerShown = true;
        PickUpHolding.Show(marker, true);
    }

    /// <summary>The HUD's jump and crawl buttons go while the hands are full and come back after.</summary>
    static void ShowPostureButtons(bool show)
    {
        if (GTGamePlayUIManager.instance is not { } ui) return;
        PickUpHolding.Show(ui._jumpButton, show);
        PickUpHolding.Show(ui._crawlButton, show);
    }

    /// <summary>Whether the child stands, upright, at the shown marker.</summary>
    public bool AtMarker()
    {
        if (marker is not { ActiveInHierarchy: true } || VEPlayerTriggerHandler.instance is not { } child) return false;
        if (child.GetComponent<Character_Controller>() is { IsCrawling: true }) return false;
        var d = child.Transform.Position - marker.Transform.Position;
        return new Vector2(d.X, d.Z).Length() <= reach && MathF.Abs(d.Y) < 1.2f;
    }

    /// <summary>The completion message of the controller: the last thing is down at its drop spot.</summary>
    public void Delivered()
    {
        if (delivered) return;
        delivered = true;
        PickUpHolding.Show(button, false);
        if (carrier?.CharacterAnimator is { } anim && anim.GetLayerIndex(CarryLayer) is var layer and >= 0) anim.SetLayerWeight(layer, 0f);
        if (handsWereFull) ShowPostureButtons(true);
        handsWereFull = false;
        VEPlayerTriggerHandler.instance?.ReachedDestination();
    }
}
