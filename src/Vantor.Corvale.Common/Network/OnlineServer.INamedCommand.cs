namespace Vantor.Corvale.Gameplay;

public sealed partial class OnlineServer
{
    /// <summary>A command that chooses its wire name per object; consulted before the type's attribute.</summary>
    public interface INamedCommand
    {
        string Name { get; }
    }
}
