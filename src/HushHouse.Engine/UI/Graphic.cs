namespace HushHouse.Engine;

/// <summary>
/// Something a canvas draws: an image or a text label. A graphic that is a raycast target takes the pointer
/// for itself and for the nearest button or input widget among its object and ancestors; it hides (and takes
/// nothing) while disabled or while its object is inactive.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes the pointer (and so blocks what lies below it).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle (the object's <see cref="RectTransform"/>, added when missing).</summary>
    public RectTransform RectTransform => RectTransform.Of(GameObject);

    internal bool Visible => IsActiveAndEnabled;
}
