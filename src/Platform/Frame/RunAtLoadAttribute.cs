namespace Vantor.Corvale.Platform.Frame;

/// <summary>Marks a static method without parameters to run once in the given load phase (several per phase: no fixed order).</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class RunAtLoadAttribute(LoadPhase phase) : Attribute
{
    public LoadPhase Phase { get; } = phase;
}
