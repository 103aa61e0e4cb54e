using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Animation;

namespace Vantor.Corvale.Engine;

/// <summary>Animators keep a tip running while some layer is in its "Tipping" state, played from the start on every layer that has one.</summary>
public sealed class AnimatorTipRunBehaviourManager : TipRunBehaviourManager<Animator>
{
    public const string TippingState = "Tipping";

    private static readonly int TippingHash = Animator.NameToHash(TippingState);

    public static AnimatorTipRunBehaviourManager Instance => Singleton<AnimatorTipRunBehaviourManager>.Instance;

    protected override void Start(Animator animator)
    {
        for (var layer = 0; layer < animator.LayerCount; layer++)
        {
            if (animator.HasState(layer, TippingHash))
            {
                animator.Play(TippingHash, layer, 0f);
            }
        }
    }

    protected override bool IsRunning(Animator animator)
    {
        for (var layer = 0; layer < animator.LayerCount; layer++)
        {
            if (animator.GetCurrentStateInfo(layer).ShortNameHash == TippingHash)
            {
                return true;
            }
        }

        return false;
    }
}
