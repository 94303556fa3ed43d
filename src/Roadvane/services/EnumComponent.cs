using Roadvane.Engine;

/// <summary>An enumeration value set with the scene, kept as its integer.</summary>
public sealed class EnumComponent : Component
{
    public int enumAsInt;
    /// <summary>Tells content tools which enumeration the value belongs to.</summary>
    public int enumTypeAsInt;

    public T GetValue<T>() where T : struct, Enum => (T)Enum.ToObject(typeof(T), enumAsInt);
    public int GetValue() => enumAsInt;
}

/// <summary>An enumeration value paired with an asset or object, e.g. a sound kind with its clip.</summary>
public sealed class EnumObject
{
    public int enumAsInt;
    public object? _object;
}

/// <summary>Marks an integer field as holding a value of the named enumeration, for content tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumType(Type type) : Attribute
{
    public Type type = type;
}
