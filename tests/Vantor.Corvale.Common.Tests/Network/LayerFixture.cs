using Vantor.Corvale.Common.Tests.Core;
using Vantor.Corvale.Gameplay;

namespace Vantor.Corvale.Common.Tests.Network;

/// <summary>A message layer of its own, with a recording log; its per-frame handler leaves with it.</summary>
public abstract class LayerFixture : IDisposable
{
    readonly LogScope scope = new();

    protected LayerFixture()
    {
        MainLoop.EnsureStarted();
        Log.AddOutput(Recorded);
        Server = new OnlineServer();
    }

    private protected RecordingOutput Recorded { get; } = new();

    protected OnlineServer Server { get; }

    protected int Count(LogLevel level) => Recorded.Entries.Count(e => e.Level == level);

    public virtual void Dispose()
    {
        ThreadManager.Instance.UnregisterUpdateFromMain(Server.Requests.Update);
        scope.Dispose();
    }
}
