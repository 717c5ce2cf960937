using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The first-play controls tutorial: counts frames of joystick use, then switches its hint to the touch pad;
/// closes itself after three swipes over the touch pad (or as much turning by the mouse, the right stick or the turn keys).
/// </summary>
public sealed class ControlsTutorialScript : Behaviour
{
    public int touchPadcounter = 0;
    public int joyStickCounter = 0;
    public int framec = 0;
    public float padDownAxis;
    public float padUpAxis;
    [Required] public Text? _description;
    public GameObject? _touchPadArrows, _joyStickArrows, _touchPad, _joyStick;

    public const string TouchPadHint = "Now Swap On The Screen For The Movement of Camera";
    public const string TouchPadAxis = "Analog X";
    /// <summary>Look units of turning (mouse or right stick) that count as one swipe over the touch pad: about 30 degrees.</summary>
    public const float LookPerSwipe = 8f;
    /// <summary>Seconds of turning with the move keys' left and right (as far) that count as one swipe.</summary>
    public const float TurnSecondsPerSwipe = 0.5f;

    float lookTravel;

    protected override void Update()
    {
        // the adult's first sight holds the game under a hint of its own, whose key cap lies over this card: the card
        // steps aside while that hint is up and comes back with the game
        if (_description?.Transform.Parent?.GameObject is { } card)
        {
            bool covered = GTGamePlayUIManager.instance?._TrapsTutorialPanel is { ActiveInHierarchy: true };
            if (card.ActiveSelf == covered) card.SetActive(!covered);
        }
        if (Input.GetAxis("Horizontal") != 0f || Input.GetAxis("Vertical") != 0f) joyStickCounter++;
        if (Input.GetMouseButtonDown(0))
        {
            framec = 0;
            padDownAxis = Input.GetAxisRaw(TouchPadAxis);
        }
        if (Input.GetMouseButton(0)) framec++;
        if (Input.GetMouseButtonUp(0) && framec >= 5)
        {
            padUpAxis = Input.GetAxisRaw(TouchPadAxis);
            if (padUpAxis != padDownAxis) touchPadcounter++;
        }
        // on the desktop the mouse or the right stick turns the view without a swipe: turning counts as swipes, and so
        // does turning with the move keys' left and right, all a player without a mouse or a pad has to turn with
        if (joyStickCounter > 50)
        {
            lookTravel += MathF.Abs(Input.GetAxis(GameActions.LookX)) + MathF.Abs(Input.GetAxis(GameActions.LookY))
                + MathF.Abs(Input.GetAxis(GameActions.MoveX)) * Time.DeltaTime * (LookPerSwipe / TurnSecondsPerSwipe);
            if (lookTravel >= LookPerSwipe)
            {
                lookTravel = 0f;
                touchPadcounter++;
            }
        }
        if (joyStickCounter > 50)
        {
            _joyStickArrows?.SetActive(false);
            _joyStick?.SetActive(false);
            _touchPad?.SetActive(true);
            _touchPadArrows?.SetActive(true);
            if (_description is not null) _description.Value = TouchPadHint;
        }
        if (touchPadcounter > 2) GameObject.SetActive(false);
    }
}
