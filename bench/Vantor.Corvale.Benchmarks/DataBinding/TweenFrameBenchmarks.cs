/*
 * Compares tweens run by the engine's frame with plain tweens advanced in a loop. Setup creates
 * two separate sets of 1,000 images: one filled by TweenFloatValue components through their
 * targets, the other written by DirectTweens from its own FloatTween objects. Frame steps the host
 * by the same 0.01 that DirectTweens passes to each tween, so both advance by equal time. Each
 * benchmark throws if its last tween is no longer under way.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tweening;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Benchmarks.DataBinding;

/// <summary>1,000 float tween values running into image fills, one headless frame; per tween.</summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private const int Count = 1000;

    private readonly TweenFloatValue[] tweens = new TweenFloatValue[Count];
    private readonly Image[] images = new Image[Count];
    private readonly Image[] anchorImages = new Image[Count];
    private readonly FloatTween[] plain = new FloatTween[Count];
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

        var anchors = new SceneObject("Anchors");
        for (var i = 0; i < Count; i++)
        {
            anchorImages[i] = new SceneObject("a" + i, anchors).AddComponent<Image>();
            plain[i] = new FloatTween();
            // Linear from 0 to 1 over 1e6, so an update of 0.01 moves the value by about 1e-8 and
            // some 1e8 updates would be needed to finish.
            plain[i].Start(0f, 1f, 1e6f, TweenScale.Linear);
        }

        root.SetActive(true);
        foreach (var t in tweens)
        {
            // The new value is given only after the root is active, and it sends each tween toward
            // a fill of 1.
            t.UpdateValue(1f);
        }

        host.Run(5);
    }

    /// <summary>The anchor: a plain tween of the library per image, advanced and written in one loop, no frame run.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public float DirectTweens()
    {
        // Returning the sum uses each tween's value, so the loop's results are not discarded.
        var sum = 0f;
        for (var i = 0; i < Count; i++)
        {
            var t = plain[i];
            t.Update(0.01f);
            anchorImages[i].FillAmount = t.CurrentValue;
            sum += t.CurrentValue;
        }

        if (plain[Count - 1].State != TweenState.Running)
        {
            throw new InvalidOperationException("the plain tweens are not running");
        }

        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public bool Frame()
    {
        var running = host!.Step(0.01f);
        // Strictly between the ends: a fill of 0 would mean that the tween has not moved, and 1
        // that it is over.
        if (images[Count - 1].FillAmount is not (> 0f and < 1f))
        {
            throw new InvalidOperationException("the tweens are not running");
        }

        return running;
    }
}
