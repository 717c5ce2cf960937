namespace HushHouse.Engine;

/// <summary>How an image is drawn: whole, or filled to <see cref="Image.FillAmount"/>.</summary>
public enum ImageType { Simple, Filled }

/// <summary>Horizontal fills from the left, vertical from the bottom, radial clockwise from the top.</summary>
public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>Where a text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>The look of a button this frame.</summary>
public enum ButtonVisualState { Normal, Highlighted, Pressed, Disabled }
