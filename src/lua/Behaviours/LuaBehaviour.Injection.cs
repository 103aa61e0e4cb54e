using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

public partial class LuaBehaviour
{
    /// <summary>A scene object put into the script's environment under a name.</summary>
    public struct Injection
    {
        public string name;
        public SceneObject? value;
    }
}
