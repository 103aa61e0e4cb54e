using MessagePack;
using MessagePack.Formatters;

namespace Vantor.Corvale.Gameplay;

public sealed partial class LuaOnlineServer
{
    public readonly partial struct LuaCommand
    {
        /// <summary>Writes a Lua command's arguments as one MessagePack array; a Lua command is never received.</summary>
        public sealed class LuaCommandFormatter : IMessagePackFormatter<LuaCommand>
        {
            public void Serialize(ref MessagePackWriter writer, LuaCommand value, MessagePackSerializerOptions options) =>
                LuaPayload.Write(ref writer, value.L, value.paramStartIndex);

            public LuaCommand Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
                throw new InvalidCastException("A Lua command is only ever sent");
        }
    }
}
