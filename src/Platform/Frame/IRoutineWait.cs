namespace Vantor.Corvale.Platform.Frame;

/// <summary>An operation a routine can yield on; the routine resumes in the first routine pass after <see cref="IsDone"/>.</summary>
public interface IRoutineWait
{
    bool IsDone { get; }
}
