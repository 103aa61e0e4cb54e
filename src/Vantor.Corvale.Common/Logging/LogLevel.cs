namespace Vantor.Corvale.Common;

/// <summary>Severity of a log entry; a smaller number is more severe.</summary>
public enum LogLevel
{
    None = 0,
    Exception = 1,
    Assert = 2,
    Error = 3,
    Warning = 4,
    Message = 5,
    Info = 6,
    Print = 7,
}
