namespace Vantor.Corvale.Platform.Serialization;

/// <summary>Stores a non-public field in scene files and copies it on clone, like a public one.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class AuthoredAttribute : Attribute
{
}
