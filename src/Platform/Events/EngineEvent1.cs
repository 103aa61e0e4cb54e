/*
 * Passes one typed value to the authored listeners held by the base class, then to the run-time
 * array held here. Each run-time call has its own catch, so a throw moves on to the next listener.
 */
namespace Vantor.Corvale.Platform.Events;

/// <summary>An engine event with one argument.</summary>
public class EngineEvent<T> : EngineEventBase
{
    private static readonly Type[] Types = [typeof(T)];
    private Action<T>[] listeners = [];

    public override int RuntimeListenerCount => listeners.Length;

    public override Type[] ArgumentTypes => Types;

    public void AddListener(Action<T> listener) => listeners = With(listeners, listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>
    /// Takes out the last equal entry only: removing a from [a, b, a] leaves [a, b], and an unknown
    /// listener changes nothing.
    /// </summary>
    public void RemoveListener(Action<T> listener) => listeners = Without(listeners, listener);

    public void Invoke(T arg)
    {
        if (!Enter())
        {
            return;
        }

        try
        {
            if (AuthoredListenerCount > 0)
            {
                InvokeAuthored(arg);
            }

            foreach (var listener in listeners)
            {
                try
                {
                    listener(arg);
                }
                catch (Exception e)
                {
                    Report(e, listener);
                }
            }
        }
        finally
        {
            Exit();
        }
    }

    protected override void ClearRuntime() => listeners = [];
}
