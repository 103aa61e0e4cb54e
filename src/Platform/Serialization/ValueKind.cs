namespace Vantor.Corvale.Platform.Serialization;

/// <summary>How a declared field type is stored in a scene file.</summary>
internal enum ValueKind
{
    Unsupported = 0,
    Primitive,
    Enum,
    Vector,
    Event,
    List,

    /// <summary>Scene object, transform, component, asset or owned holder: decided by the value (saving) or the JSON shape (loading).</summary>
    Object,
}
