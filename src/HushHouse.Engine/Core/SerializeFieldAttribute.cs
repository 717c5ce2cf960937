namespace HushHouse.Engine;

/// <summary>Marks a non-public field that scene files may set and that clones copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks a public field that scene files must not set and clones do not copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }

/// <summary>A field a scene must set: the validator reports it when it is missing or null.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute { }
