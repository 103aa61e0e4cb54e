using Vantor.Corvale.Common;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// A typed value subscription. Class types are followed as DBase's reference values (texts, objects), so a
/// text binding and any other reader of the same node share one typed subscriber there.
/// </summary>
public sealed class DBaseSubscriber<T> : DBaseSubscriber
{
    public static readonly Queue<DBaseSubscriber<T>> POOL = new();

    private static readonly bool AsReference = !typeof(T).IsValueType;

    public T Value = default!;

    // Made once per pooled object: subscribing again allocates nothing. Ignored while unsubscribed, as DBase
    // may still deliver a batch it had queued before the callback left.
    private readonly Action<T, bool>? onValue;
    private readonly Action<object, bool>? onReference;
    private bool subscribed;

    private DBaseSubscriber()
    {
        if (AsReference)
        {
            onReference = RecieveReference;
        }
        else
        {
            onValue = RecieveValue;
        }
    }

    /// <summary>The callback while subscribed, else null.</summary>
    public Delegate? OnChangeCallback => subscribed ? (AsReference ? onReference : onValue) : null;

    public override bool IsSubscribed => subscribed;

    public static DBaseSubscriber<T> Obtain(IDBaseDataBinding binding, DBasePathData data)
    {
        var s = POOL.Count > 0 ? POOL.Dequeue() : new DBaseSubscriber<T>();
        s.Bind(binding, data);
        return s;
    }

    public void RecieveValue(T value, bool exists)
    {
        if (!subscribed || (exists == valueExist && EqualityComparer<T>.Default.Equals(value, Value)))
        {
            return;
        }

        Value = value;
        valueExist = exists;
        NotifyBinding();
    }

    protected override void UpdateDBaseSubscription(ReadOnlySpan<string> path)
    {
        var db = Singleton<DBase>.Instance;
        subscribed = true;
        if (AsReference)
        {
            db.SubscribeData(path, onReference!);
        }
        else
        {
            db.SubscribeData(path, onValue!);
        }
    }

    protected override void ClearDBaseSubscription(ReadOnlySpan<string> path)
    {
        if (!subscribed)
        {
            return;
        }

        subscribed = false;
        var db = Singleton<DBase>.Instance;
        if (AsReference)
        {
            db.UnsubscribeData(path, onReference!);
        }
        else
        {
            db.UnsubscribeData(path, onValue!);
        }
    }

    protected override void ReturnToPool() => POOL.Enqueue(this);

    // A value of another class reads as none, as DBase's own typed reads do.
    private void RecieveReference(object value, bool exists) => RecieveValue(value is T typed ? typed : default!, exists);
}
