/*
 * Fills a scene with 1,000 objects of the kind chosen by the parameter and times a single frame
 * over them. Setup builds just one kind per run, warms it up for three frames and checks it;
 * FramePerObject then steps the host and checks again. The agent field is set only for tips, and
 * Check uses that to tell whether there is a count to verify.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Benchmarks.UI;

/// <summary>
/// One headless frame over 1,000 objects: running tips (an animator in a looping "Tipping" state, checked by the
/// tip runtime every late phase), the same animators without the tip runtime (the anchor), or rect change hooks
/// on objects that do not move.
/// </summary>
[MemoryDiagnoser]
public class TipFrameBenchmarks
{
    private const int Objects = 1_000;
    private HeadlessHost? host;
    private TipAgent? agent;

    [Params("tips", "animators", "rect hooks")]
    public string Kind { get; set; } = "tips";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var tipping = new AnimationClip("Tipping", 1f, loop: true);
        // Shared by the tips and the plain animators, so both play the same looping clip. Idle
        // comes first in the layer, which is why the plain animators are told to play "Tipping" by
        // name.
        var controller = new AnimatorController("tip", [new AnimatorLayer("Base", [new AnimatorState("Idle", new AnimationClip("Idle", 1f, loop: true)), new AnimatorState("Tipping", tipping)])]);
        var root = new SceneObject("Root", null, new RectTransform());
        switch (Kind)
        {
            case "tips":
                var o = new SceneObject("Agent", root, new RectTransform());
                // Keeps the agent inactive until its mode, category and template are set; the tips
                // are requested only after it is active again.
                o.SetActive(false);
                var template = new SceneObject("Toast", o, new RectTransform());
                template.AddComponent<Animator>().Controller = controller;
                agent = o.AddComponent<TipAgent>();
                agent.Mode = TipAgent.RunMode.Parallel;
                agent.Category = "bench";
                agent.ContentTemplate = template;
                o.SetActive(true);
                for (var i = 0; i < Objects; i++)
                {
                    // The category must equal the agent's, and the texts run from "0" to "999", so
                    // no two tips are alike.
                    TipSceneObjectManager.Instance.ShowTip("bench", null, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }

                break;
            case "animators":
                for (var i = 0; i < Objects; i++)
                {
                    var a = new SceneObject("Item", root).AddComponent<Animator>();
                    a.Controller = controller;
                    a.Play("Tipping");
                }

                break;
            // Takes "rect hooks" and any other name, so a new kind needs its own case above or it
            // measures hooks.
            default:
                for (var i = 0; i < Objects; i++)
                {
                    new SceneObject("Item", root, new RectTransform()).AddComponent<UIRectChangeHook>();
                }

                break;
        }

        host.Run(3);
        Check();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>Mean is per object: one frame divided by the object count.</summary>
    [Benchmark(OperationsPerInvoke = Objects)]
    public bool FramePerObject()
    {
        var running = host!.Step();
        Check();
        return running;
    }

    private void Check()
    {
        // For animators and rect hooks the agent is null and nothing is checked. For tips the
        // count must be exact: with 999 left, the time divided by 1,000 objects would no longer be
        // the cost of one tip.
        if (agent is not null && agent.Runnings.Count != Objects)
        {
            throw new InvalidOperationException("only " + agent.Runnings.Count + " of " + Objects + " tips are still running");
        }
    }
}
