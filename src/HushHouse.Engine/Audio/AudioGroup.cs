namespace HushHouse.Engine;

/// <summary>The mix group a source plays in; each has a master volume in the backend.</summary>
public enum AudioGroup { Effects, Music }
