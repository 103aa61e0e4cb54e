/*
 * Sends one message from the leaf of a small scene whose three levels each hold a receiver, so a
 * dispatch has a handler to find at every step up to the root.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Benchmarks.Platform;

/// <summary>A named message up a three-level parent chain, as layout and clip events send them.</summary>
[MemoryDiagnoser]
public class MessageDispatchBenchmarks
{
    private HeadlessHost? host;
    private SceneObject? leaf;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new SceneObject("Root");
        root.AddComponent<Receiver>();
        var middle = new SceneObject("Middle", root);
        middle.AddComponent<Receiver>();
        leaf = new SceneObject("Leaf", middle);
        leaf.AddComponent<Receiver>();
        // Runs two frames first, so the components' start work stays out of the measurement.
        host.Run(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void SendUpParentChain() => leaf!.SendUpParentChain("OnTransformChildrenChanged");

    public sealed class Receiver : Component
    {
        private int count;

        /// <summary>
        /// Must keep the exact name that the benchmark passes as a string; the compiler does not
        /// tie the two together.
        /// </summary>
        public void OnTransformChildrenChanged() => count++;
    }
}
