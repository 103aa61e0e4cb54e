using System.Buffers;

namespace Vantor.Corvale.Gameplay;

public sealed partial class OnlineServer
{
    /// <summary>One serialiser delegate per command type, made once: a send allocates none.</summary>
    static class CommandSerializer<T>
    {
        public static readonly Action<IBufferWriter<byte>, T> Instance = Serialize;
    }
}
