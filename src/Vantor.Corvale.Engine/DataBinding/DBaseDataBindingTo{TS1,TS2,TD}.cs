namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// A two-path binding: both values (or their defaults) transformed into one. A missing value without
/// defaults pushes nothing; a binding given a single path text has no second value.
/// </summary>
public abstract class DBaseDataBindingTo<TS1, TS2, TD> : DBaseDataBindingTo<TD>
{
    public bool UseDefaultValue;

    public TS1 DefaultValue1 = default!;

    public TS2 DefaultValue2 = default!;

    protected DBaseSubscriber<TS1>? subscriber1;

    protected DBaseSubscriber<TS2>? subscriber2;

    private bool starting;

    public override bool HasDefaultValue => UseDefaultValue;

    public abstract TD TransformData(TS1 source1, TS2 source2);

    /// <summary>
    /// Subscribes both paths, then reacts once: while the second is not yet subscribed it still holds the value
    /// of its previous path, which must never mix with the first path's new value.
    /// </summary>
    public override void StartBinding()
    {
        starting = true;
        try
        {
            base.StartBinding();
        }
        finally
        {
            starting = false;
        }

        if (isBinding)
        {
            OnSubscribeChanged(subscriber1!);
        }
    }

    public override void OnSubscribeChanged(IDBaseSubscriber changed)
    {
        if (subscriber1 is null || starting)
        {
            return;
        }

        TS1 value1;
        if (subscriber1.ValueExist)
        {
            value1 = subscriber1.Value;
        }
        else if (UseDefaultValue)
        {
            value1 = DefaultValue1;
        }
        else
        {
            return;
        }

        TS2 value2;
        if (subscriber2 is { ValueExist: true })
        {
            value2 = subscriber2.Value;
        }
        else if (UseDefaultValue)
        {
            value2 = DefaultValue2;
        }
        else
        {
            return;
        }

        UpdateTargetValue(TransformData(value1, value2));
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        subscriber1 = null;
        subscriber2 = null;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var data = PathData();
        subscriber1 = data[0].Build<TS1>(this);
        subscribers[0] = subscriber1;
        if (data.Length > 1)
        {
            subscriber2 = data[1].Build<TS2>(this);
            subscribers[1] = subscriber2;
        }
    }
}
