/*
 * Checks that MaterialFile turns JSON into a Material with a shader name and typed properties, and
 * that a renderer combines the material's colour with its own. Load wraps the JSON as the bytes of
 * an asset called "glow", so no file or catalogue is needed.
 */
using System.Text;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Rendering;

public sealed class MaterialFileTests : EngineTest
{
    [Fact]
    public void A_material_file_gives_its_shader_and_typed_default_properties()
    {
        var m = Load("""{"shader": "Sprites/Glow", "properties": {"_Color": [1, 0.5, 0.25], "_Glow": 0.75, "_Mode": {"int": 2}}}""");

        Assert.Equal("Sprites/Glow", m.Shader);
        Assert.True(m.Properties.TryGetColor("_Color", out var c));
        // Three numbers make a colour with alpha 1. A bare number is read as a float, and an
        // integer needs the {"int": 2} form.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), c);
        Assert.True(m.Properties.TryGetFloat("_Glow", out var f) && f == 0.75f);
        Assert.True(m.Properties.TryGetInt("_Mode", out var i) && i == 2);
        Assert.Equal("Sprites/Glow", new Material(m).Shader);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"properties": {}}""")]
    [InlineData("""{"shader": 3}""")]
    [InlineData("""{"shader": "s", "properties": []}""")]
    [InlineData("""{"shader": "s", "properties": {"_Color": [1, 2]}}""")]
    [InlineData("""{"shader": "s", "properties": {"_Name": "text"}}""")]
    public void A_broken_material_file_is_a_content_fault_naming_the_asset(string json)
    {
        // Bad JSON, a missing or non-text shader, and properties of the wrong shape all surface as
        // the same exception type, with the asset's name first.
        var e = Assert.Throws<InvalidDataException>(() => Load(json));
        Assert.StartsWith("glow:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_renderer_is_tinted_by_its_materials_colour_unless_its_property_block_sets_one()
    {
        var r = new SceneObject("S").AddComponent<SpriteRenderer>();
        r.Color = new Color(1, 1, 1, 0.5f);
        r.SharedMaterial = Load("""{"shader": "s", "properties": {"_Color": [0.5, 1, 1, 1]}}""");
        // The two colours are multiplied channel by channel: red 1 × 0.5 gives 0.5, and alpha 0.5
        // × 1 gives 0.5.
        Assert.Equal(new Color(0.5f, 1, 1, 0.5f), r.EffectiveColor);

        var block = new MaterialPropertyBlock();
        block.SetColor(MaterialPropertyBlock.ColorProperty, new Color(1, 0, 1, 1));
        r.SetPropertyBlock(block);
        // The block's colour replaces the material's instead of multiplying with it, so red is 1
        // and not 0.5. The renderer's own alpha of 0.5 still applies.
        Assert.Equal(new Color(1, 0, 1, 0.5f), r.EffectiveColor);
    }

    private static Material Load(string json) => MaterialFile.Load(new AssetData("glow", "glow", MaterialFile.TypeName, Encoding.UTF8.GetBytes(json)));
}
