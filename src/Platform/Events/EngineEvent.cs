/*
 * Raising passes through the base class's nesting guard, then the authored listeners, then the
 * run-time ones. Those sit in an array that is replaced, never edited, so a pass under way keeps
 * the set it began with.
 */
namespace Vantor.Corvale.Platform.Events;

/// <summary>An engine event without arguments.</summary>
public class EngineEvent : EngineEventBase
{
    private Action[] listeners = [];

    public override int RuntimeListenerCount => listeners.Length;

    public override Type[] ArgumentTypes => Type.EmptyTypes;

    public void AddListener(Action listener) => listeners = With(listeners, listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => listeners = Without(listeners, listener);

    public void Invoke()
    {
        if (!Enter())
        {
            return;
        }

        try
        {
            // A bare null binds to the object?[] overload, because no T can be inferred from it;
            // that overload returns early when nothing is authored.
            InvokeAuthored(null);
            foreach (var listener in listeners)
            {
                try
                {
                    listener();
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
