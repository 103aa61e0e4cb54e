using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.Tips;

/// <summary>Switches <see cref="Target"/> on when its own object comes on.</summary>
public sealed class ActivateOnEnable : Component
{
    public SceneObject? Target;

    protected override void OnEnabled() => Target?.SetActive(true);
}
