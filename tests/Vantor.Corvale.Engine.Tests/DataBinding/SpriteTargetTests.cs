/*
 * Checks how image and sprite renderer targets handle sprite keys whose assets load
 * asynchronously. The constructor registers two keys and a loader; Target then builds an object of
 * either kind and returns one delegate to send a key and one to read the sprite shown. The tests
 * step the host until a load lands and use the loaded asset count to see that replaced sprites
 * were released.
 */
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Engine.Tests.Support;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

/// <summary>Sprite targets over content whose sprites are one-pixel images made by a test loader.</summary>
public sealed class SpriteTargetTests : ContentTest
{
    /// <summary>
    /// The sprite on the component before any key is sent; tests compare it by reference, as it
    /// must come back unchanged.
    /// </summary>
    private readonly Sprite authored = Sprite.Whole(Texture.FromPixels("authored", 1, 1, [new Color32(1, 2, 3)]));

    public SpriteTargetTests()
    {
        foreach (var key in new[] { "A", "B" })
        {
            Content.Add(key, "Sprite", "sprites/" + key + ".bin", [1], ["image", "sprite"]);
        }

        StartAssets();
        // The texture is named after the asset key, which lets the tests tell loaded sprites apart
        // by name.
        Assets.Types.Register("Sprite", d => Sprite.Whole(Texture.FromPixels(d.Key, 1, 1, [new Color32(9, 9, 9)])));
    }

    public static TheoryData<string> Kinds => new() { "image", "renderer" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_key_sent_before_the_previous_one_loaded_wins_and_the_late_sprite_is_given_back(string kind)
    {
        AsMainThread();
        var (push, shown) = Target(kind);

        push("A");
        push("B");
        // Neither load has finished yet, so the authored sprite is still up.
        Assert.Same(authored, shown());
        Assert.True(StepUntil(() => shown()?.Name == "B"));
        // Extra frames give a late A the chance to arrive and wrongly replace B.
        Host.Run(3);

        Assert.Equal("B", shown()!.Name);
        // Only B may stay loaded; a count of 2 would mean A was never given back.
        Assert.Equal(1, Assets.LoadedAssetCount);
        Assert.Empty(Failures);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_same_key_loads_once_and_a_blank_key_restores_the_first_sprite(string kind)
    {
        AsMainThread();
        var (push, shown) = Target(kind);

        push("A");
        push("A");
        Assert.True(StepUntil(() => shown()?.Name == "A"));
        // A single space counts as blank, just as an empty key would be expected to carry no name.
        push(" ");

        Assert.Same(authored, shown());
        // Two sends of A must leave nothing behind after one restore, so they may not hold two
        // loads.
        Assert.Equal(0, Assets.LoadedAssetCount);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_sprite_never_appears_inside_the_call_that_sent_its_key(string kind)
    {
        AsMainThread();
        var (push, shown) = Target(kind);
        push("A");
        Assert.True(StepUntil(() => shown()?.Name == "A"));
        push("B");
        // A is still showing while B loads, and asking for it again must not disturb what is on
        // screen.
        push("A");

        Assert.Equal("A", shown()!.Name);
        Host.Run(3);
        // Whatever happened to B, the end state is A with one asset held.
        Assert.True(StepUntil(() => shown()?.Name == "A" && Assets.LoadedAssetCount == 1));
    }

    /// <summary>
    /// The object stays inactive until its sprite and target are set, so the authored sprite is
    /// already there when the binding wakes up.
    /// </summary>
    private (Action<string> Push, Func<Sprite?> Shown) Target(string kind)
    {
        var o = new SceneObject("Icon");
        o.SetActive(false);
        var binding = o.AddComponent<StringValueBinding>();
        if (kind == "image")
        {
            var image = o.AddComponent<Image>();
            image.Sprite = authored;
            binding.Targets = [new ImageTarget { targetGO = o }];
            o.SetActive(true);
            return (binding.UpdateTargetValue, () => image.Sprite);
        }

        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = authored;
        binding.Targets = [new SpriteRendererTarget { targetGO = o }];
        o.SetActive(true);
        return (binding.UpdateTargetValue, () => renderer.Sprite);
    }
}
