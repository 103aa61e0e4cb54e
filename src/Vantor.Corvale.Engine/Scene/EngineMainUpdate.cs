using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>
/// The per-frame pump: runs the main-thread action queue and the per-frame handlers of <see cref="ThreadManager"/>
/// once per frame, after the components of order 0 and before the Lua behaviours and bindings.
/// </summary>
[ExecutionOrder(1)]
public sealed class EngineMainUpdate : SingletonComponent<EngineMainUpdate>
{
    /// <summary>Adds the action queue's drain to the per-frame handlers; once, from the bootstrap.</summary>
    public void Init() => ThreadManager.Instance.InitOnMainThread();

    // A throwing handler ends this frame's pass: the engine reports it on the console (and so in the log), and the
    // next frame starts again from the first handler.
    protected override void OnUpdate() => ThreadManager.Instance.UpdateOnMain();
}
