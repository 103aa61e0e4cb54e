/*
 * Both overloads split a multicast delegate into its single handlers and call each in its own try,
 * in subscription order.
 */
namespace Vantor.Corvale.Platform.Events;

/// <summary>Raises plain C# events so that a failing handler is reported and the handlers after it still run.</summary>
internal static class Listeners
{
    public static void Raise(Action? handlers)
    {
        if (handlers is null)
        {
            return;
        }

        // Calling the delegate whole would stop at the first throw: with a, b, c and b failing, c
        // would be skipped.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e, handler.Target);
            }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T argument)
    {
        if (handlers is null)
        {
            return;
        }

        // Delegates are immutable, so handlers subscribed or removed meanwhile don't alter this
        // pass.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e, handler.Target);
            }
        }
    }
}
