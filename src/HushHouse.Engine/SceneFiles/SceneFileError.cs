namespace HushHouse.Engine.SceneFiles;

/// <summary>One problem in a data file, with everything needed to find it.</summary>
public sealed record SceneFileError(string File, int Line, string? ObjectPath, string? Component, string? Field, string Message)
{
    public override string ToString()
    {
        var where = $"{File}:{Line}:";
        if (ObjectPath is not null) where += $" {ObjectPath}:";
        if (Component is not null) where += Field is null ? $" {Component}:" : $" {Component}.{Field}:";
        else if (Field is not null) where += $" {Field}:";
        return $"{where} {Message}";
    }
}
