/*
 * Travels as a five-element MessagePack array in which each key number is the field's position.
 */
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>One log entry shipped to the server.</summary>
[MessageName("client_log_entry")]
[MessagePackObject]
public partial struct ClientLogEntry
{
    [Key(0)] public int SeqNo;
    [Key(1)] public int Time;
    /// <summary>
    /// Written by name, so Error travels as "Error" rather than 3.
    /// </summary>
    [Key(2)] [MessagePackFormatter(typeof(LogLevelFormatter))] public LogLevel Level;
    [Key(3)] public string? Category;
    [Key(4)] public string? Message;
}
