namespace Vantor.Corvale.Platform.Scene;

/// <summary>
/// The order in which the engine enables and updates components of a class: lower first, 0 when absent.
/// Subclasses inherit their base class's order unless they declare their own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
