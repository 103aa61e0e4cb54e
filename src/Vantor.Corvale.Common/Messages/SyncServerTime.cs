using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>Pushed: the server time in seconds.</summary>
[MessageName("sync_time")]
[MessagePackObject]
public partial struct SyncServerTime : IAutoProcessMessage
{
    [Key(0)] public double time;

    static readonly string[] SyncTimeServerPath = ["System", "SyncTimeServer"];

    /// <summary>Records the server time in milliseconds, truncated toward zero.</summary>
    public readonly void Process() => DBase.Instance.Set(SyncTimeServerPath, (long)(time * 1000));
}
