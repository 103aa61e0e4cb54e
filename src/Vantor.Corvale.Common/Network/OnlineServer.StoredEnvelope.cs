namespace Vantor.Corvale.Gameplay;

public sealed partial class OnlineServer
{
    /// <summary>A time-keyed envelope held in a pooled buffer until its time comes.</summary>
    readonly record struct StoredEnvelope(byte[] Buffer, int Length);
}
