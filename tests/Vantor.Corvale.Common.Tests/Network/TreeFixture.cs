using Vantor.Corvale.Common.Tests.Core;
using Vantor.Corvale.Gameplay;

namespace Vantor.Corvale.Common.Tests.Network;

using DBase = Vantor.Corvale.Common.DBase;

/// <summary>A fresh data tree, tip slots and log for each test, written through the game server's handlers.</summary>
public abstract class TreeFixture : IDisposable
{
    readonly LogScope scope = new();

    protected TreeFixture()
    {
        MainLoop.EnsureStarted();
        Log.AddOutput(Recorded);
        DBase.Instance.Reset();
        TipManager.Restart();
    }

    private protected RecordingOutput Recorded { get; } = new();

    protected static DBase Db => DBase.Instance;

    protected static OnlineServer Game => OnlineServer.Game;

    /// <summary>Dispatches the bodies and ends the pass, as one receive pass does.</summary>
    protected static void Pass(params byte[][] bodies)
    {
        foreach (var body in bodies)
        {
            try
            {
                Game.OnMessageProcess(body);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        DBaseValue.PostFrameMessageProcessed();
    }

    protected static T? Get<T>(params string[] path) => Db.Query<T>(path, out var value) ? value : default;

    protected static bool Has<T>(params string[] path) => Db.Query<T>(path, out _);

    public virtual void Dispose()
    {
        DBase.Instance.EnableDeferredPublish(false);
        DBase.Instance.Reset();
        scope.Dispose();
    }
}
