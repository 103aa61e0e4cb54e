/*
 * Hands the same two arguments to authored and then run-time listeners, between an Enter that may
 * refuse and an Exit that undoes it.
 */
namespace Vantor.Corvale.Platform.Events;

/// <summary>An engine event with two arguments.</summary>
public class EngineEvent<T1, T2> : EngineEventBase
{
    private static readonly Type[] Types = [typeof(T1), typeof(T2)];
    private Action<T1, T2>[] listeners = [];

    public override int RuntimeListenerCount => listeners.Length;

    public override Type[] ArgumentTypes => Types;

    public void AddListener(Action<T1, T2> listener) => listeners = With(listeners, listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T1, T2> listener) => listeners = Without(listeners, listener);

    public void Invoke(T1 arg1, T2 arg2)
    {
        // A refused Enter has not raised the nesting count, so this return must stay outside the
        // try, or Exit would lower it once too often.
        if (!Enter())
        {
            return;
        }

        try
        {
            if (AuthoredListenerCount > 0)
            {
                InvokeAuthored(arg1, arg2);
            }

            // The loop keeps the array it read here: a listener removed during the call still runs
            // this time, and one added waits for the next Invoke.
            foreach (var listener in listeners)
            {
                try
                {
                    listener(arg1, arg2);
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
