using System.Collections;

namespace Vantor.Corvale.Engine;

/// <summary>One kind of animated component that keeps a tip instance running while it plays.</summary>
public interface ITipRunBehaviourManager
{
    bool HasRunBehaviour(TipRuntimeInfo info);

    IList NewBehaviourList();

    /// <summary>Fills <paramref name="list"/> with every component of this kind in the instance and below, inactive included.</summary>
    void GetAllRunBehaviours(TipRuntimeInfo info, IList list);

    bool IsBehaviourRunning(TipRuntimeInfo info, IList runnings);

    /// <summary>Starts the active, enabled components of <paramref name="allBehaviours"/> not yet in <paramref name="runnings"/>, adding each.</summary>
    void UpdateTipRunBehaviours(TipRuntimeInfo info, IList runnings, IList allBehaviours);
}
