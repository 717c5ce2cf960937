namespace HushHouse.Engine.SceneFiles;

/// <summary>One problem in a data file, with everything needed to find it.</summary>
public sealed record SceneFileError(string File, int Line, string? ObjectPath, string? Component, string? Field, string Message)
{
    /// <summary>For a file made by a tool, its "generated" note (by what, from what): the fix belongs in those sources.</summary>
    public string? GeneratedBy { get; init; }

    /// <summary>For an object of a generated file: the file and line of the source it was made from.</summary>
    public string? Source { get; init; }

    public override string ToString()
    {
        var where = $"{File}:{Line}:";
        if (ObjectPath is not null) where += $" {ObjectPath}:";
        if (Component is not null) where += Field is null ? $" {Component}:" : $" {Component}.{Field}:";
        else if (Field is not null) where += $" {Field}:";
        return Source is null ? $"{where} {Message}" : $"{where} {Message} (written at {Source})";
    }
}
