using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;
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

    protected override void OnUpdate()
    {
        try
        {
            ThreadManager.Instance.UpdateOnMain();
        }
        catch (Exception e)
        {
            // A throwing handler ends this frame's pass only; the next frame starts again from the first handler.
            EngineConsole.LogException(e, this);
        }
    }
}
