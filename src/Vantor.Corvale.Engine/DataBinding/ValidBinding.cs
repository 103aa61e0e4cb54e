/*
 * Pushes whether a path exists rather than the value stored there. OnCreated builds an existence
 * subscriber for the first path and places it in the first subscriber slot; OnSubscribeChanged
 * reads that subscriber back and updates the targets. OnDestroy drops the reference, after which a
 * notification pushes nothing.
 */
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Pushes whether its path exists (inverted by <see cref="Revert"/>); subscribes before the value bindings.</summary>
[ExecutionOrder(18)]
public sealed class ValidBinding : DBaseDataBindingTo<bool>
{
    public bool Revert;

    private DBaseExistenceSubscriber? exists;

    public override bool HasDefaultValue => true;

    public override void OnSubscribeChanged(IDBaseSubscriber subscriber)
    {
        // Null until OnCreated has run; a change that arrives while the object is inactive is not
        // pushed from here.
        if (exists is not null && SceneObject.IsActiveInHierarchy)
        {
            // The exclusive or flips the result only when Revert is set: a missing path gives
            // false ^ true = true.
            UpdateTargetValue(exists.ValueExist ^ Revert);
        }
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        exists = null;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        exists = PathData()[0].BuildExistence(this);
        subscribers[0] = exists;
    }
}
