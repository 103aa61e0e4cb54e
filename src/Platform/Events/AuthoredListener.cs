using System.Reflection;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Events;

/// <summary>
/// A listener stored with a scene file: a public method on a scene object or component, called with no
/// argument, a constant, or the event's own arguments (<see cref="Forward"/>).
/// </summary>
public sealed class AuthoredListener
{
    private readonly object?[]? constantArgs;

    public AuthoredListener(object target, MethodInfo method, bool forward, object? argument, bool hasArgument)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        Method = method ?? throw new ArgumentNullException(nameof(method));
        Forward = forward;
        Argument = argument;
        HasArgument = hasArgument;
        constantArgs = hasArgument ? [argument] : null;
    }

    public object Target { get; }

    public MethodInfo Method { get; }

    public bool Forward { get; }

    public bool HasArgument { get; }

    public object? Argument { get; }

    internal void Invoke(object?[]? eventArgs)
    {
        if (Target is SceneObject { IsDestroyed: true } or Component { IsDestroyed: true })
        {
            return; // its target no longer exists
        }

        try
        {
            Method.Invoke(Target, Forward ? eventArgs : constantArgs);
        }
        catch (TargetInvocationException e)
        {
            EngineConsole.LogException(e.InnerException ?? e, Target);
        }
        catch (ArgumentException e)
        {
            EngineConsole.LogException(e, Target);
        }
    }
}
