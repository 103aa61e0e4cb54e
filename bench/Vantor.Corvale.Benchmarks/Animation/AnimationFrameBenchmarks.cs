/*
 * Measures one step of a headless host whose scene holds 1,000 sibling objects, each carrying
 * either an Animator or a TweenAnimation according to Kind. Setup builds the scene and runs three
 * frames before measuring, so start-up work stays out of the figures. The benchmark then steps
 * that same host repeatedly, which means animation state carries over from one invocation to the
 * next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Benchmarks.Animation;

/// <summary>One headless frame over 1,000 animators (two layers, looping states with curves) or 1,000 looping tweens.</summary>
[MemoryDiagnoser]
public class AnimationFrameBenchmarks
{
    private const int Objects = 1_000;
    private HeadlessHost? host;

    [Params("animator", "tween")]
    public string Kind { get; set; } = "animator";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // X climbs from 0 to 4 over the second and jumps back on looping, while Y peaks at 2
        // halfway and returns to 0.
        var move = new AnimationClip("Move", 1f, loop: true, curves: [new ClipCurve(AnimatedProperty.PositionX, AnimationCurve.Linear(0f, 0f, 1f, 4f)), new ClipCurve(AnimatedProperty.PositionY, new AnimationCurve(new CurveKey(0f, 0f), new CurveKey(0.5f, 2f), new CurveKey(1f, 0f)))]);
        var spin = new AnimationClip("Spin", 2f, loop: true, curves: [new ClipCurve(AnimatedProperty.EulerZ, AnimationCurve.Linear(0f, 0f, 2f, 360f))]);
        // All animators share this controller. Its layers drive different properties, position and
        // Z rotation, so neither overwrites the other's result.
        var controller = new AnimatorController("bench", [new AnimatorLayer("Base", [new AnimatorState("Move", move)]), new AnimatorLayer("Top", [new AnimatorState("Spin", spin)])]);
        var root = new SceneObject("Root");
        for (var i = 0; i < Objects; i++)
        {
            var o = new SceneObject("Item", root);
            if (Kind == "animator")
            {
                o.AddComponent<Animator>().Controller = controller;
            }
            else
            {
                var t = o.AddComponent<TweenAnimation>();
                t.Property = TweenProperty.LocalScale;
                t.From = Vector4.One;
                t.To = new Vector4(2f, 2f, 2f, 0f);
                t.Ease = TweenEase.InOutSine;
                t.Loops = -1;
                t.LoopMode = TweenLoopMode.PingPong;
            }
        }

        host.Run(3); // starts done, tweens started: steady state from here
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>Mean is per object: one frame divided by the object count.</summary>
    [Benchmark(OperationsPerInvoke = Objects)]
    public bool FramePerObject() => host!.Step();
}
