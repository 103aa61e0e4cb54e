namespace Vantor.Corvale.Platform.Serialization;

/// <summary>Keeps a public field out of scene files; a clone starts it from the constructor's value.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class NotAuthoredAttribute : Attribute
{
}
