using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Benchmarks.DataBinding;

/// <summary>1,000 float tween values running into image fills, one headless frame; per tween.</summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private const int Count = 1000;

    private readonly TweenFloatValue[] tweens = new TweenFloatValue[Count];
    private readonly Image[] images = new Image[Count];
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new SceneObject("Bars");
        root.SetActive(false);
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject("b" + i, root);
            images[i] = o.AddComponent<Image>();
            var tween = o.AddComponent<TweenFloatValue>();

            // Long enough that no tween ends while measured.
            tween.TweenTime = 1e6f;
            tween.UseDefaultValue = true;
            tween.Targets = [new ImageFillTarget { targetGO = o }];
            tweens[i] = tween;
        }

        root.SetActive(true);
        foreach (var t in tweens)
        {
            t.UpdateValue(1f);
        }

        host.Run(5);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public bool Frame()
    {
        var running = host!.Step(0.01f);
        if (images[Count - 1].FillAmount is not (> 0f and < 1f))
        {
            throw new InvalidOperationException("the tweens are not running");
        }

        return running;
    }
}
