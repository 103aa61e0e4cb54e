/*
 * Gives component tests one headless scene each on top of the shared Lua state, and forwards the
 * scene's helpers so that tests need not reach into it.
 */
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Lua.Tests.Components;

/// <summary>The Lua layer with a headless engine stepped by hand (see <see cref="LuaScene"/>).</summary>
public abstract class LuaSceneTest : LuaFixture
{
    private readonly LuaScene scene = new();

    protected HeadlessHost Host => scene.Host;

    protected ConsoleCapture Console => scene.Console;

    protected SceneObject Root => scene.Root;

    protected IReadOnlyList<string> Trace => scene.Trace;

    protected SceneObject Inactive(string name) => scene.Inactive(name);

    protected static LuaAsset Script(string text) => LuaScene.Script(text);

    public override void Dispose()
    {
        // The scene goes first, while the tree and script environment that the base class tears
        // down still exist.
        scene.Dispose();
        base.Dispose();
    }
}
