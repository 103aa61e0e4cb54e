using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

public partial class LuaOperation
{
    /// <summary>A scene object put into the operation's environment under a name while it is enabled.</summary>
    public struct Injection
    {
        public string name;
        public SceneObject? value;
    }
}
