using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>A holder working on one component of the target object, looked up once and cached.</summary>
public class CommonBindingTarget<C> : CommonBindingTarget
    where C : Component
{
    private C? _myComponent;

    public C? MyComponent
    {
        get
        {
            if (_myComponent is { IsDestroyed: false })
            {
                return _myComponent;
            }

            return _myComponent = GetTargetComponent<C>();
        }
    }

    /// <summary>The component, or none after an error in the log: a target without its component does nothing.</summary>
    protected C? ComponentOrError()
    {
        var c = MyComponent;
        if (c is null)
        {
            Log.Error("{0} on {1} finds no {2}; the value is dropped", GetType().Name, targetGO?.GetFullName() ?? "(no object)", typeof(C).Name);
        }

        return c;
    }

    public override void OnDestroy()
    {
        _myComponent = null;
        base.OnDestroy();
    }
}
