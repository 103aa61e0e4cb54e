namespace Vantor.Corvale.Platform.Frame;

/// <summary>A clock that moves only when told to: deterministic frames for tests and tools.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
