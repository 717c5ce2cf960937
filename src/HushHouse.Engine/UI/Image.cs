namespace HushHouse.Engine;

/// <summary>
/// A rectangle drawn with a sprite (or plain colour when it has none), tinted by <see cref="Graphic.Color"/>.
/// A filled image shows <see cref="FillAmount"/> of itself along <see cref="FillMethod"/>.
/// </summary>
public class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (switch images swap this one).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite that draws: the override when set, else the sprite.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 to 1; values outside are clamped, NaN counts as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draws the sprite at its own aspect, centred in the rectangle, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
