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

    public override void OnDestroy()
    {
        _myComponent = null;
        base.OnDestroy();
    }
}
