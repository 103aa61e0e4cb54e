using MessagePack;

namespace Vantor.Corvale.Gameplay;

/// <summary>Pushed: the server time in seconds.</summary>
[MessageName("sync_time")]
[MessagePackObject]
public partial struct SyncServerTime : IAutoProcessMessage
{
    [Key(0)] public double time;

    public readonly void Process()
    {
    }
}
