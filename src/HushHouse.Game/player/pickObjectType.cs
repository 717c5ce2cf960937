using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>On a carriable object: what kind of object it is, which decides how it is held.</summary>
public sealed class pickObjectType : Behaviour
{
    public pickUpThingsController.objectType type = pickUpThingsController.objectType.default1;

    /// <summary>The kind of <paramref name="go"/>; an object without this component is held like <c>default1</c>.</summary>
    public static pickUpThingsController.objectType Of(GameObject? go) =>
        go?.GetComponent<pickObjectType>()?.type ?? pickUpThingsController.objectType.default1;
}
