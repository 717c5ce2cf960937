namespace HushHouse.Engine;

/// <summary>Which clock advances an animator: game time (held while the time scale is 0) or real time.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }
