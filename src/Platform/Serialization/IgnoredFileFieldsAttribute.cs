namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// Names that files may carry for this class (editor-only or retired fields) and that loading skips without
/// the warning an unknown field gets.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class IgnoredFileFieldsAttribute(params string[] names) : Attribute
{
    public IReadOnlyList<string> Names { get; } = names;
}
