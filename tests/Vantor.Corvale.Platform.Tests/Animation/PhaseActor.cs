using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Tests.Animation;

/// <summary>Runs test code in the update phase, like a binding or a tip agent.</summary>
public sealed class PhaseActor : Component
{
    public Action? OnUpdateAction { get; set; }

    protected override void OnUpdate()
    {
        var a = OnUpdateAction;
        OnUpdateAction = null;
        a?.Invoke();
    }
}

/// <summary>Reads in the late phase after everything else, like the tip runtime.</summary>
[ExecutionOrder(10000)]
public sealed class LateReader : Component
{
    public Action? OnLateAction { get; set; }

    protected override void OnLateUpdate() => OnLateAction?.Invoke();
}
