using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Reads the decimal number a button carries as its tag.</summary>
public static class ButtonTags
{
    public static bool TryParse(Component? button, out int value)
    {
        value = 0;
        if (button == null || button.IsDestroyed) return false;
        return int.TryParse(button.Tag, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
