/*
 * Calls one stored method on one target when an event fires. The generic Invoke overloads first
 * try a cached typed delegate, and otherwise pass the arguments to the reflection overload, which
 * chooses between event arguments and the stored constant. Both paths skip a destroyed scene
 * object or component, and log what the listener method throws instead of passing it to the
 * event's caller.
 */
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

    // A forwarding listener whose method takes exactly the event's arguments is called through a typed delegate,
    // made once: no argument array, no boxing, no reflection per call.
    private Delegate? typedCall;
    /// <summary>
    /// Separate from typedCall because null there can also mean that binding was tried and did not
    /// fit; the flag stops a repeat of the signature check on each call.
    /// </summary>
    private bool typedCallResolved;

    public AuthoredListener(object target, MethodInfo method, bool forward, object? argument, bool hasArgument)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        Method = method ?? throw new ArgumentNullException(nameof(method));
        Forward = forward;
        Argument = argument;
        HasArgument = hasArgument;
        // Built once and reused by each non-forwarding call; null makes reflection call the method
        // with no arguments.
        constantArgs = hasArgument ? [argument] : null;
    }

    public object Target { get; }

    public MethodInfo Method { get; }

    public bool Forward { get; }

    public bool HasArgument { get; }

    public object? Argument { get; }

    internal void Invoke<T>(T arg)
    {
        if (Forward && TypedCall<Action<T>>() is { } call)
        {
            // Checked on each call, since the cached delegate keeps referring to the target after
            // it is destroyed.
            if (TargetAlive())
            {
                try
                {
                    call(arg);
                }
                catch (Exception e)
                {
                    EngineConsole.LogException(e, Target);
                }
            }
        }
        else
        {
            Invoke(Forward ? [arg] : null);
        }
    }

    internal void Invoke<T1, T2>(T1 arg1, T2 arg2)
    {
        if (Forward && TypedCall<Action<T1, T2>>() is { } call)
        {
            if (TargetAlive())
            {
                try
                {
                    call(arg1, arg2);
                }
                catch (Exception e)
                {
                    EngineConsole.LogException(e, Target);
                }
            }
        }
        else
        {
            Invoke(Forward ? [arg1, arg2] : null);
        }
    }

    internal void Invoke(object?[]? eventArgs)
    {
        if (!TargetAlive())
        {
            return; // its target no longer exists
        }

        try
        {
            Method.Invoke(Target, Forward ? eventArgs : constantArgs);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the listener throws, so the inner exception is the one worth
            // logging.
            EngineConsole.LogException(e.InnerException ?? e, Target);
        }
        catch (ArgumentException e)
        {
            // Raised by reflection itself when an argument does not fit the parameter type; an
            // ArgumentException from inside the listener arrives wrapped, in the catch above.
            EngineConsole.LogException(e, Target);
        }
    }

    private bool TargetAlive() => Target is not (SceneObject { IsDestroyed: true } or Component { IsDestroyed: true });

    private TDelegate? TypedCall<TDelegate>()
        where TDelegate : Delegate
    {
        if (!typedCallResolved)
        {
            typedCallResolved = true;
            // Only the first delegate type asked for is bound. A later call with an incompatible
            // type gets null from the cast below and goes through reflection.
            typedCall = Matches(typeof(TDelegate)) ? Delegate.CreateDelegate(typeof(TDelegate), Target, Method, throwOnBindFailure: false) : null;
        }

        return typedCall as TDelegate;
    }

    private bool Matches(Type delegateType)
    {
        if (Method.IsStatic || Method.ReturnType != typeof(void))
        {
            return false;
        }

        var wanted = delegateType.GetMethod("Invoke")!.GetParameters();
        var have = Method.GetParameters();
        if (wanted.Length != have.Length)
        {
            return false;
        }

        for (var i = 0; i < have.Length; i++)
        {
            // Types must be identical: for an event that sends an int, a method taking object does
            // not match and is called through reflection, with the int boxed.
            if (have[i].ParameterType != wanted[i].ParameterType)
            {
                return false;
            }
        }

        return true;
    }
}
