namespace Vantor.Corvale.Common.Tests.Network;

/// <summary>A monotonic clock that moves only when told, in milliseconds.</summary>
internal sealed class ManualClock : TimeProvider
{
    public long Now { get; private set; } = 1_000_000;

    public override long TimestampFrequency => 1000;

    public override long GetTimestamp() => Now;

    public void Advance(TimeSpan span) => Now += (long)span.TotalMilliseconds;
}
