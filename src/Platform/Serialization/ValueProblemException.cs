namespace Vantor.Corvale.Platform.Serialization;

/// <summary>A value that does not fit its field; the reader adds the file, object and field.</summary>
internal sealed class ValueProblemException(string problem, Exception? inner = null) : Exception(problem, inner);
