using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Tests.Support;

internal static class SceneObjectTestExtensions
{
    public static bool DestroyQueuedForTest(this SceneObject o) => o.DestroyQueued;
}
