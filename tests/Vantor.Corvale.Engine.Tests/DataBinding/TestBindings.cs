/*
 * Supplies small concrete bindings for other tests to attach. Three of them carry execution orders
 * 20, 19 and 18 and write their starts and stops to the shared BindingEvents list, from which a
 * test can read the order in which they ran. The existence binding pushes whether its path exists,
 * and the sum binding joins two paths into one value.
 */
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

/// <summary>Starts and stops of the bindings below, in order: "start 20", "stop 18", ...</summary>
internal static class BindingEvents
{
    /// <summary>
    /// Static and shared by the bindings, so entries from an earlier test remain until a caller
    /// clears the list.
    /// </summary>
    public static List<string> Lines { get; } = [];
}

[ExecutionOrder(20)]
public sealed class LongBinding : DBaseDataBinding<long>
{
    public override void StartBinding()
    {
        // Recorded before the base call, so the line precedes anything that starting the binding
        // sets off.
        BindingEvents.Lines.Add("start 20");
        base.StartBinding();
    }

    public override void StopBinding()
    {
        BindingEvents.Lines.Add("stop 20");
        base.StopBinding();
    }
}

[ExecutionOrder(19)]
public sealed class TextBinding19 : DBaseDataBinding<string>
{
    public override void StartBinding()
    {
        BindingEvents.Lines.Add("start 19");
        base.StartBinding();
    }

    public override void StopBinding()
    {
        BindingEvents.Lines.Add("stop 19");
        base.StopBinding();
    }
}

[ExecutionOrder(18)]
public sealed class ExistsBinding18 : DBaseDataBindingTo<bool>
{
    /// <summary>
    /// Set in OnCreated, which has to run before a subscriber change is handled.
    /// </summary>
    private DBaseExistenceSubscriber? exists;

    /// <summary>
    /// Declares that a default is available, so a missing path is not a reason to stay silent.
    /// </summary>
    public override bool HasDefaultValue => true;

    public override void StartBinding()
    {
        BindingEvents.Lines.Add("start 18");
        base.StartBinding();
    }

    public override void StopBinding()
    {
        BindingEvents.Lines.Add("stop 18");
        base.StopBinding();
    }

    /// <summary>
    /// Ignores which subscriber changed and pushes presence, so a stored false still gives true.
    /// </summary>
    public override void OnSubscribeChanged(IDBaseSubscriber subscriber) => UpdateTargetValue(exists!.ValueExist);

    protected override void OnCreated()
    {
        base.OnCreated();
        // Subscribes to the existence of the first path and puts that subscriber in slot 0, so
        // this binding is told about presence instead of a typed value.
        exists = PathData()[0].BuildExistence(this);
        subscribers[0] = exists;
    }
}

/// <summary>Two longs to their sum.</summary>
public sealed class SumBinding : DBaseDataBindingTo<long, long, long>
{
    public override long TransformData(long source1, long source2) => source1 + source2;
}
