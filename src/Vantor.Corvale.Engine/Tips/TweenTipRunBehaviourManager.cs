using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Engine;

/// <summary>Tween animations keep a tip running while their tween, built anew and restarted when the tip starts, plays.</summary>
public sealed class TweenTipRunBehaviourManager : TipRunBehaviourManager<TweenAnimation>
{
    public static TweenTipRunBehaviourManager Instance => Singleton<TweenTipRunBehaviourManager>.Instance;

    [RunAtLoad(LoadPhase.AfterFirstScene)]
    public static void OnInit() => TipRuntimeInfo.RegisterTipBehaviour(Instance);

    protected override void Start(TweenAnimation tween) => tween.Restart();

    protected override bool IsRunning(TweenAnimation tween) => tween.Tween is not null && tween.IsPlaying;
}
