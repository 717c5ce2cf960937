namespace HushHouse.Tools.LevelGen.Output;

/// <summary>One file the generator owns: its path under the repository root (with '/') and its full text.</summary>
public sealed record GeneratedFile(string Path, string Text);
