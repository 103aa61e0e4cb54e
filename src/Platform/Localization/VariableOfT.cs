namespace Vantor.Corvale.Platform.Localization;

/// <summary>A localised-string variable of one kind; the kind is the subclass (<see cref="IntVariable"/>, ...).</summary>
public abstract class Variable<T> : IVariable
{
    protected Variable(T value) => Value = value;

    public T Value { get; set; }

    public object? GetSourceValue() => Value;
}
