namespace HushHouse.Engine;

/// <summary>
/// Draws a character as a humanoid figure posed by the animator on the same object (or its parent or children).
/// <see cref="Look"/> names the body among the game's cast, which the host's renderer knows; colours left clear
/// (alpha 0) keep the look's own. The desktop renderer reads it; headless runs ignore it.
/// </summary>
public sealed class HumanoidRenderer : Behaviour
{
    /// <summary>The body's name in the game's cast; empty or unknown draws the host's default body.</summary>
    public string Look { get; set; } = "";
    public Color Skin { get; set; } = Color.Clear;
    public Color Hair { get; set; } = Color.Clear;
    public Color Shirt { get; set; } = Color.Clear;
    public Color Trousers { get; set; } = Color.Clear;
    public Color Shoes { get; set; } = Color.Clear;
}
