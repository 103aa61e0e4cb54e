using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>Records its object's creation hook, so a test can tell a fresh instance from a reused one.</summary>
public sealed class PageProbe : Component
{
    protected override void OnCreated() => HookLog.Add(SceneObject.Name + ":created");
}
