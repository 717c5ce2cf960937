using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Feeds the joystick's axes (and the move keys and stick) to the child's movement every physics step, while the child is played.</summary>
public sealed class cnController : Behaviour
{
    Character_Controller? cc;

    protected override void Start()
    {
        cc = GetComponent<Character_Controller>();
        if (cc is null) Log.Error($"{this}: no Character_Controller beside it");
    }

    protected override void FixedUpdate()
    {
        if (cc is null) return;
        cc.inputRotate = PlayInput.Axis(GameActions.MoveX);
        cc.inputMove = PlayInput.Axis(GameActions.MoveY);
    }
}
