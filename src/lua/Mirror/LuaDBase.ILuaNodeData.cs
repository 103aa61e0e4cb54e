namespace Vantor.Corvale.Common;

public partial class LuaDBase
{
    /// <summary>A node value that can write itself into its parent's mirror table.</summary>
    public interface ILuaNodeData
    {
        bool SetupTableValue();
    }
}
