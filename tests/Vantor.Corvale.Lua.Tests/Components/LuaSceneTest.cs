using System.Text;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Lua.Tests.Components;

/// <summary>
/// The Lua layer with a headless engine stepped by hand. Scripts record into the global table "trace"
/// (<c>add(text)</c>), which <see cref="Trace"/> reads back.
/// </summary>
public abstract class LuaSceneTest : LuaFixture
{
    protected LuaSceneTest()
    {
        Console = new ConsoleCapture();
        Host = new HeadlessHost();
        Root = new SceneObject("Root");
        Run("_G.trace = {} function _G.add(text) table.insert(trace, text) end");
    }

    protected HeadlessHost Host { get; }

    protected ConsoleCapture Console { get; }

    protected SceneObject Root { get; }

    protected IReadOnlyList<string> Trace
    {
        get
        {
            var text = (string?)Eval("table.concat(trace, '|')");
            return string.IsNullOrEmpty(text) ? [] : text.Split('|');
        }
    }

    /// <summary>An inactive child of the root, so components get their fields before their hooks run.</summary>
    protected SceneObject Inactive(string name)
    {
        var o = new SceneObject(name, Root);
        o.SetActive(false);
        return o;
    }

    protected static LuaAsset Script(string text) =>
        new("scripts/behaviour.lua", new TextAsset("behaviour.lua", Encoding.UTF8.GetBytes(text)));

    public override void Dispose()
    {
        Run("_G.trace = nil _G.add = nil _G.update = nil _G.value = nil _G.a = nil");
        Root.Destroy();
        Host.Step();
        Host.Dispose();
        Console.Dispose();
        base.Dispose();
    }
}
