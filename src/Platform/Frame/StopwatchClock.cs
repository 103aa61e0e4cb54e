using System.Diagnostics;

namespace Vantor.Corvale.Platform.Frame;

/// <summary>Real time from the monotonic high-resolution timer.</summary>
public sealed class StopwatchClock : IFrameClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
