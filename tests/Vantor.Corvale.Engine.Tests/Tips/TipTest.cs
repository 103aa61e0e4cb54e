using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Engine.Tests.DataBinding;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.Tests.Tips;

/// <summary>
/// A fresh tree with the tip records hooked to it and the tip runtime's manager, "Tip" logged down to Info.
/// The records and the manager are process-wide: these tests never run in parallel.
/// </summary>
public abstract class TipTest : BindingTest
{
    protected TipTest()
    {
        TipManager.Restart();
        TweenTipRunBehaviourManager.OnInit();
        Log.SetCategoryLevel("Tip", LogLevel.Info);
        TipSceneObjectManager.Instance.Init();
    }

    protected static AnimatorController Tipping(params float[] layerLengths) =>
        new("tip", layerLengths.Select((length, i) => new AnimatorLayer("L" + i, [
            new AnimatorState("Idle", new AnimationClip("Idle", 1f, loop: true)),
            new AnimatorState(AnimatorTipRunBehaviourManager.TippingState, new AnimationClip("Tipping" + i, length), next: "Idle"),
        ])));

    /// <summary>
    /// An agent with a template "Toast" whose label shows the record's "name"; <paramref name="decorate"/>
    /// adds what keeps it running (an animator, a tween). The agent is switched on last.
    /// </summary>
    protected static TipAgent Agent(string category, TipAgent.RunMode mode = TipAgent.RunMode.Single, string owner = "",
        Action<SceneObject>? decorate = null, string? queue = null, SceneObject? parent = null, string name = "Agent")
    {
        var o = new SceneObject(name, parent, new RectTransform());
        o.SetActive(false);
        var template = new SceneObject("Toast", o, new RectTransform());
        template.SetActive(false);
        template.AddComponent<TextLabel>();
        var binding = template.AddComponent<StringTextBinding>();
        binding.PathDatum = new DBasePathDatum { Datum = [new DBasePathData("name")] };
        binding.Targets = [new TextStringTarget { targetGO = template }];
        decorate?.Invoke(template);
        var agent = o.AddComponent<TipAgent>();
        agent.Category = category;
        agent.Mode = mode;
        agent.Owner = owner;
        agent.QueueName = queue ?? "";
        agent.ContentTemplate = template;
        o.SetActive(true);
        return agent;
    }

    protected static void WithAnimator(SceneObject template, AnimatorController controller) =>
        template.AddComponent<Animator>().Controller = controller;

    /// <summary>A client tip of <paramref name="category"/> showing <paramref name="name"/>; published at once.</summary>
    protected static void New(string category, string name) => TipManager.New(category, ["name", name]);

    protected static bool HasRecord(string id) => Db.Query<object>(["Tip", id, "_code_"], out _);

    /// <summary>The texts shown by the agent's live instances, as "id:text".</summary>
    protected static string[] Shown(TipAgent agent) =>
        agent.Runnings.Where(r => r.tipID is not null).Select(r => r.tipID + ":" + r.SceneObject.GetComponent<TextLabel>()!.Text).ToArray();
}
