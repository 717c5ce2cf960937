namespace HushHouse.Engine;

/// <summary>A background image: a translucent white rectangle unless told otherwise. It blocks the pointer.</summary>
public sealed class Panel : Image
{
    public Panel() => Color = new Color(1f, 1f, 1f, 0.4f);
}
