namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>One problem in a level source: the file, the line and the field it is about.</summary>
public sealed record LevelError(string File, int Line, string Field, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Field}: {Message}";
}
