using System.Buffers;

namespace Vantor.Corvale.Gameplay;

public sealed partial class OnlineServer
{
    /// <summary>One serialiser delegate per request type, made once: a send allocates none.</summary>
    static class RequestSerializer<T>
    {
        public static readonly Action<IBufferWriter<byte>, Request<T>> Instance = SerializeRequest;
    }
}
