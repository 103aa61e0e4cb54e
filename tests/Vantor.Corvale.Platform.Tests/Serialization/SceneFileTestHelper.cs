/*
 * Passes a path and an optional context straight to `SceneManager.Load` and returns its scene.
 */
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Tests.Serialization;

internal static class SceneFileTestHelper
{
    public static GameScene LoadScene(string path, SceneLoadContext? context = null) => SceneManager.Load(path, context);
}
