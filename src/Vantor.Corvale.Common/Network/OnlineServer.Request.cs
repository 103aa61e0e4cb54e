namespace Vantor.Corvale.Gameplay;

public sealed partial class OnlineServer
{
    /// <summary>The value of every "request" envelope: [cookie, cmd, command], written field by field.</summary>
    [MessageName("request")]
    public struct Request<T>
    {
        public int cookie;
        public string cmd;
        public T command;
    }
}
