namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>One pooled DBase subscription of a binding.</summary>
public interface IDBaseSubscriber
{
    bool IsSubscribed { get; }

    /// <summary>Resolves the path and subscribes; sets <paramref name="isBinding"/> when the path resolved.</summary>
    bool TrySubscribe(ref bool isBinding);

    void Unsubscribe();

    /// <summary>Back to the pool; a subscribed one unsubscribes first.</summary>
    void Retain();
}
