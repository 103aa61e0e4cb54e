namespace Vantor.Corvale.Platform.Frame;

/// <summary>Where the engine reads real time from, in seconds since an arbitrary start.</summary>
public interface IFrameClock
{
    double Seconds { get; }
}
