using Vantor.Corvale.Common;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Follows whether a path exists; tells its binding only when that flips.</summary>
public sealed class DBaseExistenceSubscriber : DBaseSubscriber
{
    public static readonly Queue<DBaseExistenceSubscriber> POOL = new();

    public DBase.DataExistence Existence = DBase.DataExistence.Deleted;

    private readonly Action<DBase.DataExistence> onExistence;
    private bool subscribed;

    private DBaseExistenceSubscriber() => onExistence = RecieveValue;

    public Action<DBase.DataExistence>? OnChangeCallback => subscribed ? onExistence : null;

    public override bool IsSubscribed => subscribed;

    public static DBaseExistenceSubscriber Obtain(IDBaseDataBinding binding, DBasePathData data)
    {
        var s = POOL.Count > 0 ? POOL.Dequeue() : new DBaseExistenceSubscriber();
        s.Bind(binding, data);
        return s;
    }

    public bool IsSubscribString(string text) => string.Equals(text, rawString, StringComparison.Ordinal);

    public void RecieveValue(DBase.DataExistence exist)
    {
        if (subscribed)
        {
            Receive(exist);
        }
    }

    protected override void ResetExistence() => Existence = DBase.DataExistence.Deleted;

    protected override void UpdateDBaseSubscription(ReadOnlySpan<string> path)
    {
        subscribed = true;
        Singleton<DBase>.Instance.SubscribeExistence(path, onExistence);
    }

    /// <summary>A binding that saw the path existing is told it no longer does before the subscription goes.</summary>
    protected override void ClearDBaseSubscription(ReadOnlySpan<string> path)
    {
        if (!subscribed)
        {
            return;
        }

        // DBase does not publish on unsubscribing, so the callback may come last, when the kept path is no
        // longer needed: whatever the binding does in it cannot redirect the unsubscription.
        subscribed = false;
        Singleton<DBase>.Instance.UnsubscribeExistence(path, onExistence);
        Receive(DBase.DataExistence.Deleted);
    }

    protected override void ReturnToPool() => POOL.Enqueue(this);

    private void Receive(DBase.DataExistence exist)
    {
        if (exist == Existence)
        {
            return;
        }

        Existence = exist;
        var exists = exist != DBase.DataExistence.Deleted;
        if (exists != valueExist)
        {
            valueExist = exists;
            NotifyBinding();
        }
    }
}
