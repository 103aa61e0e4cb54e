using System.Text;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Lua.Tests.Components;

/// <summary>
/// A headless engine stepped by hand, with a root to build under. Scripts record into the global table "trace"
/// (<c>add(text)</c>), which <see cref="Trace"/> reads back.
/// </summary>
public sealed class LuaScene : IDisposable
{
    public LuaScene()
    {
        Console = new ConsoleCapture();
        Host = new HeadlessHost();
        Root = new SceneObject("Root");
        Lua("_G.trace = {} function _G.add(text) table.insert(trace, text) end");
    }

    public HeadlessHost Host { get; }

    public ConsoleCapture Console { get; }

    public SceneObject Root { get; }

    public IReadOnlyList<string> Trace
    {
        get
        {
            var text = Lua("return table.concat(trace, '|')")[0] as string;
            return string.IsNullOrEmpty(text) ? [] : text.Split('|');
        }
    }

    /// <summary>An inactive child of the root, so components get their fields before their hooks run.</summary>
    public SceneObject Inactive(string name)
    {
        var o = new SceneObject(name, Root);
        o.SetActive(false);
        return o;
    }

    public static LuaAsset Script(string text) =>
        new("behaviour.lua", "scripts/behaviour.lua", new TextAsset("behaviour.lua", Encoding.UTF8.GetBytes(text)));

    public void Dispose()
    {
        Lua("_G.trace = nil _G.add = nil _G.update = nil _G.value = nil _G.a = nil");
        Root.Destroy();
        Host.Step();
        Host.Dispose();
        Console.Dispose();
    }

    private static object?[] Lua(string chunk) => LuaManager.Instance.SharedEnv.DoString(chunk, "scene", null);
}
