using System.Text;
using KeraLua;
using MessagePack;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Gameplay;

public sealed partial class LuaOnlineServer
{
    /// <summary>
    /// A command whose payload is the Lua arguments of the running host call, from <see cref="paramStartIndex"/> to the
    /// top of the stack. It lives only during that call: it is encoded into the send buffer before the call returns.
    /// </summary>
    [MessagePackFormatter(typeof(LuaCommand.LuaCommandFormatter))]
    public readonly partial struct LuaCommand : OnlineServer.INamedCommand
    {
        private const int NameBufferSize = 128;
        private const int MaxCachedNames = 1024;

        // Command names repeat: each is decoded once and shared, so a send allocates no string for it.
        private static readonly Dictionary<string, string> Names = new();
        private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> NameLookup = Names.GetAlternateLookup<ReadOnlySpan<char>>();

        public readonly string Name { get; }
        public readonly LuaStack L;
        public readonly int paramStartIndex;

        private LuaCommand(string name, LuaStack stack, int start)
        {
            Name = name;
            L = stack;
            paramStartIndex = start;
        }

        /// <summary>
        /// The command named by the string at <paramref name="nameIndex"/>, checked whole before anything is written:
        /// a value that cannot be sent fails here, so no half message ever reaches the buffer.
        /// </summary>
        public static LuaCommand From(LuaStack stack, int nameIndex, int start)
        {
            if (stack.TypeOf(nameIndex) != LuaType.String)
                throw new InvalidOperationException("A Lua command needs a string name, not " + stack.TypeOf(nameIndex));
            var command = new LuaCommand(NameOf(stack.ToUtf8(nameIndex)), stack, start);
            LuaPayload.Validate(stack, start);
            return command;
        }

        private static string NameOf(ReadOnlySpan<byte> utf8)
        {
            if (utf8.Length > NameBufferSize)
                throw new InvalidOperationException($"A Lua command name is longer than {NameBufferSize} bytes of UTF-8");
            Span<char> chars = stackalloc char[NameBufferSize];
            var count = Encoding.UTF8.GetChars(utf8, chars);
            if (NameLookup.TryGetValue(chars[..count], out var name))
                return name;
            name = new string(chars[..count]);
            if (Names.Count < MaxCachedNames)
                Names[name] = name;
            return name;
        }
    }
}
