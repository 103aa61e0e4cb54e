using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Tests.Support;

/// <summary>Records every hook in <see cref="HookLog"/>; <see cref="React"/> lets a test act from inside a hook.</summary>
public class Probe : Component
{
    public Action<Probe, string>? React;

    public string Label => SceneObject.Name + "." + GetType().Name;

    protected override void OnCreated() => Hook("created");

    protected override void OnEnabled() => Hook("enabled");

    protected override void OnStart() => Hook("start");

    protected override void OnDisabled() => Hook("disabled");

    protected override void OnDestroyed() => Hook("destroyed");

    protected override void OnApplicationQuit() => Hook("quit");

    protected override void OnParentChanged() => Hook("parent");

    protected override void OnChildrenChanged() => Hook("children");

    private protected void Hook(string hook)
    {
        HookLog.Add(Label + ":" + hook);
        React?.Invoke(this, hook);
    }
}

[ExecutionOrder(-100)]
public class LowProbe : Probe
{
}

/// <summary>No order of its own: inherits -100.</summary>
public class InheritedProbe : LowProbe
{
}

[ExecutionOrder(20)]
public class HighProbe : Probe
{
}

[ExecutionOrder(1)]
public class OneProbe : Probe
{
}

/// <summary>A probe with per-frame hooks.</summary>
public class Ticker : Probe
{
    protected override void OnUpdate() => Hook("update");

    protected override void OnLateUpdate() => Hook("late");
}

[ExecutionOrder(-1)]
public class EarlyTicker : Ticker
{
}

[ExecutionOrder(17)]
public class LateTicker : Ticker
{
}

[ExecutionOrder(10000)]
public class HighProbeTicker : Ticker
{
}
