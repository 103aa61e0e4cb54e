namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>A one-path binding: the followed value (or its default) transformed and pushed to the targets.</summary>
public abstract class DBaseDataBindingTo<TS, TD> : DBaseDataBindingTo<TD>
{
    public bool UseDefaultValue;

    public TS DefaultValue = default!;

    protected DBaseSubscriber<TS>? subscriber;

    public override bool HasDefaultValue => UseDefaultValue;

    public abstract TD TransformData(TS source);

    public override void OnSubscribeChanged(IDBaseSubscriber changed) => PushCurrentValue();

    public override void OnDestroy()
    {
        base.OnDestroy();
        subscriber = null;
    }

    /// <summary>The followed value, else the default when one is used, else nothing.</summary>
    protected void PushCurrentValue()
    {
        var s = subscriber;
        if (s is null)
        {
            return;
        }

        if (s.ValueExist)
        {
            UpdateTargetValue(TransformData(s.Value));
        }
        else if (UseDefaultValue)
        {
            UpdateTargetValue(TransformData(DefaultValue));
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var data = PathData();
        subscriber = data[0].Build<TS>(this);
        subscribers[0] = subscriber;
    }
}
