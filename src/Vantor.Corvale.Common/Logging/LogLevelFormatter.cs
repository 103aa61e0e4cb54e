using System.Globalization;
using MessagePack;
using MessagePack.Formatters;

namespace Vantor.Corvale.Common;

/// <summary>Writes <see cref="LogLevel"/> as the member's name, the form it travels in on the wire.</summary>
public sealed class LogLevelFormatter : IMessagePackFormatter<LogLevel>
{
    public static readonly LogLevelFormatter Instance = new();

    private static readonly string[] names = Enum.GetNames<LogLevel>();

    public void Serialize(ref MessagePackWriter writer, LogLevel value, MessagePackSerializerOptions options)
    {
        var index = (int)value;
        // A value without a name travels as its number, so nothing is lost.
        writer.Write(index >= 0 && index < names.Length ? names[index] : index.ToString(CultureInfo.InvariantCulture));
    }

    public LogLevel Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        var text = reader.ReadString();
        if (text is not null && Enum.TryParse<LogLevel>(text, ignoreCase: false, out var level))
        {
            return level;
        }

        throw new MessagePackSerializationException("Unknown log level \"" + text + "\"");
    }
}
