/*
 * Checks how a material target drives shader properties of sprite renderers. Renderers with the
 * same sprite and source material get one common material copy, while the values pushed go into a
 * property block per renderer. `MPBTable` ties a renderer to its entry until the target is
 * destroyed.
 */
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class MaterialTargetTests : BindingTest
{
    [Fact]
    public void Renderers_of_one_sprite_and_material_share_a_copy_and_each_keeps_its_own_properties()
    {
        var shared = new Material("glow") { Shader = "Sprites/Glow" };
        var sprite = Sprite.Whole(Texture.FromPixels("star", 1, 1, [new Color32(1, 1, 1)]));
        var a = Renderer("A", shared, sprite);
        var b = Renderer("B", shared, sprite);
        var targetA = new SpriteRendererMaterailTarget { targetGO = a.SceneObject, PropertyName = "_Glow" };
        var targetB = new SpriteRendererMaterailTarget { targetGO = b.SceneObject, PropertyName = "_Color" };

        targetA.UpdateValue(0.5f);
        // Same property name, other type: the integer does not displace the float, and both are
        // read back below.
        targetA.UpdateValue(7L);
        targetB.UpdateValue(new Color(1, 0, 0, 1));

        Assert.Same(a.Material, b.Material);
        Assert.NotSame(shared, a.Material);
        Assert.Same(sprite.Texture, a.Material!.MainTexture);
        // The source material stays assigned as the shared one; only the copy carries the sprite's
        // texture.
        Assert.Same(shared, a.SharedMaterial);
        var blockA = new MaterialPropertyBlock();
        var blockB = new MaterialPropertyBlock();
        a.GetPropertyBlock(blockA);
        b.GetPropertyBlock(blockB);
        Assert.True(blockA.TryGetFloat("_Glow", out var glow) && glow == 0.5f);
        Assert.True(blockA.TryGetInt("_Glow", out var n) && n == 7);
        Assert.False(blockA.TryGetColor("_Color", out _));
        Assert.True(blockB.TryGetColor("_Color", out var c) && c == new Color(1, 0, 0, 1));

        // Destroying one target drops the entry of its own renderer and must leave that of B
        // alone.
        targetA.OnDestroy();
        Assert.False(SpriteRendererMaterailTarget.MPBTable.TryGetValue(a, out _));
        Assert.True(SpriteRendererMaterailTarget.MPBTable.TryGetValue(b, out _));
    }

    private static SpriteRenderer Renderer(string name, Material shared, Sprite sprite)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.SharedMaterial = shared;
        r.Sprite = sprite;
        return r;
    }
}
