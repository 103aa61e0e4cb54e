/*
 * Extension methods for events with zero, one or two arguments, each removing the handler before
 * adding it back.
 */
using Vantor.Corvale.Platform.Events;

namespace Vantor.Corvale.Engine;

/// <summary>Registers a listener exactly once however often it is added.</summary>
public static class EngineEventUtility
{
    public static void AddListenerOnce(this EngineEvent engineEvent, Action handler)
    {
        // Removal comes first: in the reverse order, the handler just added would be taken out
        // again.
        engineEvent.RemoveListener(handler);
        engineEvent.AddListener(handler);
    }

    public static void AddListenerOnce<T>(this EngineEvent<T> engineEvent, Action<T> handler)
    {
        engineEvent.RemoveListener(handler);
        engineEvent.AddListener(handler);
    }

    public static void AddListenerOnce<T1, T2>(this EngineEvent<T1, T2> engineEvent, Action<T1, T2> handler)
    {
        engineEvent.RemoveListener(handler);
        engineEvent.AddListener(handler);
    }
}
