using System.Text;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Animation;

public sealed class AnimationContentTests : EngineTest
{
    private const string Controller = """
        { "name": "tip", // comments and trailing commas are fine
          "parameters": [ { "name": "Count", "type": "Int", "default": 2 }, { "name": "Shown", "type": "Bool", "default": true } ],
          "layers": [ { "name": "Base", "default": "Idle", "states": [
            { "name": "Tipping", "length": 0.5, "next": "Idle",
              "events": [ { "time": 0.5, "method": "OnHit", "argument": "done" } ],
              "curves": [ { "property": "PositionY", "keys": [ { "time": 0, "value": 0, "out": 20 }, { "time": 0.5, "value": 10, "in": 20 } ] } ] },
            { "name": "Idle", "loop": true, "curves": [ { "property": "ScaleX", "keys": [ { "time": 0, "value": 1 }, { "time": 2, "value": 1 } ] } ] },
          ] } ] }
        """;

    public static TheoryData<string, string> Faults => new()
    {
        { "{ \"layers\": [", "not valid JSON" },
        { "[]", "must be a JSON object" },
        { "{ \"layers\": [ { \"states\": [] } ] }", "layer 0 has no name" },
        { "{ \"layers\": [ { \"name\": \"B\", \"states\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] } ] }", "two states named A" },
        { "{ \"layers\": [ { \"name\": \"B\", \"states\": [ { \"name\": \"A\", \"next\": \"Z\" } ] } ] }", "unknown state Z" },
        { "{ \"layers\": [ { \"name\": \"B\", \"default\": \"Z\", \"states\": [ { \"name\": \"A\" } ] } ] }", "starts in the unknown state Z" },
        { "{ \"layers\": [ { \"name\": \"B\", \"states\": [ { \"name\": \"A\", \"length\": -1 } ] } ] }", "state 0 has the length -1" },
        { "{ \"layers\": [ { \"name\": \"B\", \"states\": [ { \"name\": \"A\", \"events\": [ { \"time\": 1 } ] } ] } ] }", "event 0 needs a finite time and a method name" },
        { "{ \"layers\": [ { \"name\": \"B\", \"states\": [ { \"name\": \"A\", \"curves\": [ { \"property\": \"Colour\" } ] } ] } ] }", "unknown property \"Colour\"" },
        { "{ \"layers\": [ { \"name\": \"B\", \"states\": [ { \"name\": \"A\", \"loop\": 1 } ] } ] }", "\"loop\" must be true or false" },
        { "{ \"parameters\": [ { \"name\": \"P\", \"type\": \"Trigger\" } ] }", "unknown type \"Trigger\"" },
        { "{ \"parameters\": [ { \"name\": \"P\", \"type\": \"Int\" }, { \"name\": \"P\", \"type\": \"Bool\" } ] }", "two named P" },
        { "{ \"layers\": [ { \"name\": \"B\" }, { \"name\": \"B\" } ] }", "two layers of the same name" },
    };

    [Fact]
    public void A_controller_loads_from_content_through_the_registered_asset_type()
    {
        var assets = AnimationTypes.Register(new AssetTypeRegistry());
        Assert.True(assets.TryGet(AnimatorController.TypeName, out var type));
        Assert.Equal(typeof(AnimatorController), type.ResourceType);

        var controller = (AnimatorController)type.Load(new AssetData("anim/tip", "tip", AnimatorController.TypeName, Encoding.UTF8.GetBytes(Controller)));

        Assert.Equal("tip", controller.Name);
        var layer = Assert.Single(controller.Layers);
        Assert.Equal("Idle", layer.DefaultState!.Name);
        Assert.Equal(2f, layer.States[1].Length); // from its last key
        Assert.True(layer.States[1].Loop);
        Assert.Same(layer.States[1], layer.Find(Animator.NameToHash("Base.Idle")));
        Assert.Equal(["Count", "Shown"], controller.Parameters.Select(p => p.Name));

        var o = new SceneObject("Tip");
        var animator = o.AddComponent<Animator>();
        var recorder = o.AddComponent<Recorder>();
        animator.Controller = controller;
        Assert.Equal(2, animator.GetInt("Count"));
        Assert.True(animator.GetBool("Shown"));
        animator.Play("Tipping", 0, 0.5f);
        animator.Evaluate(0f);
        Assert.Equal(5f, o.Transform.LocalPosition.Y, 3);
        animator.Evaluate(0.5f);
        Assert.Equal(["hit done"], recorder.Calls);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Content_faults_are_refused_with_the_place_named(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => AnimatorController.Load(new AssetData("k", "broken", AnimatorController.TypeName, Encoding.UTF8.GetBytes(json))));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("broken", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clip_loads_on_its_own()
    {
        const string json = """{ "length": 1, "loop": true, "events": [ { "time": 1, "method": "OnAnimationFinished" } ] }""";

        var clip = AnimationClip.Load(new AssetData("fx/pop", "pop", AnimationClip.TypeName, Encoding.UTF8.GetBytes(json)));

        Assert.Equal(("pop", 1f, true), (clip.Name, clip.Length, clip.Loop));
        Assert.True(clip.HasEvent(1f, "OnAnimationFinished"));
    }

    [Fact]
    public void Scene_files_refer_to_controllers_and_clips_as_assets_and_name_the_components()
    {
        var controller = AnimatorController.Load(new AssetData("anim/tip", "tip", AnimatorController.TypeName, Encoding.UTF8.GetBytes(Controller)));
        var clip = new AnimationClip("pop", 1f);
        var resolver = new AssetMap { ["anim/tip"] = controller, ["fx/pop"] = clip };
        var context = new SceneLoadContext(AnimationTypes.Register(new SceneTypeRegistry()), resolver);
        const string json = """
            { "root": { "name": "Tip", "components": [
              { "type": "Animator", "fields": { "controller": { "asset": "anim/tip", "type": "AnimatorController" }, "Speed": 2 } },
              { "type": "ClipAnimation", "fields": { "Clip": null, "Clips": [ { "asset": "fx/pop", "type": "AnimationClip" } ], "PlayOnEnable": false } },
              { "type": "TweenAnimation", "fields": { "Property": "LocalScale", "From": [1, 1, 1, 0], "To": [2, 2, 2, 0], "Duration": 0.5,
                "Ease": "Curve", "Curve": { "keys": [ { "Time": 0, "Value": 0 }, { "Time": 1, "Value": 1 } ] }, "Loops": -1, "LoopMode": "PingPong",
                "EndTarget": { "go": "Goal" } } } ],
              "children": [ { "name": "Goal", "transform": { "localScale": [3, 3, 3] } } ] } }
            """;

        var template = SceneFile.ParseTemplate(json, "tip.json", context);
        var saved = SceneFile.SaveTemplate(template, context);
        var copy = template.Clone(null);

        Assert.Same(controller, template.GetComponent<Animator>()!.Controller);
        Assert.Equal(2f, template.GetComponent<Animator>()!.Speed);
        Assert.Same(clip, Assert.Single(template.GetComponent<ClipAnimation>()!.Clips));
        var tween = copy.GetComponent<Vantor.Corvale.Platform.Tweening.TweenAnimation>()!;
        Assert.Same(copy.GetChild(0).Transform, tween.EndTarget);
        Assert.Equal((-1, 0.5f, 2), (tween.Loops, tween.Duration, tween.Curve!.KeyCount));
        Assert.Contains("\"anim/tip\"", saved, StringComparison.Ordinal);
        Assert.Same(controller, copy.GetComponent<Animator>()!.Controller);
        Assert.True(copy.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Idle"));
    }

    private sealed class AssetMap : Dictionary<string, ISceneAsset>, ISceneAssetResolver
    {
        public ISceneAsset? Load(string key, Type type) => TryGetValue(key, out var a) && type.IsInstanceOfType(a) ? a : null;

        public bool TryGetKey(ISceneAsset asset, out string key)
        {
            key = this.FirstOrDefault(p => p.Value == asset).Key ?? string.Empty;
            return key.Length > 0;
        }
    }
}
