using System.Numerics;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.Tests.Rendering;
using Vantor.Corvale.Platform.Tests.Support;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Tests.Sprites;

public sealed class SpriteRendererTests : EngineTest
{
    private readonly RecordingRenderer recorder = new();
    private readonly UISystem ui;

    public SpriteRendererTests() => ui = UISystem.Install(Host.Engine, recorder);

    private static Texture Texture(string name, int w = 20, int h = 10) => Vantor.Corvale.Platform.Rendering.Texture.FromPixels(name, w, h, new Color32[w * h]);

    private SpriteRenderer Renderer(string name, Sprite sprite, Vector3 position, int order = 0)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_then_enable_order_at_their_world_position()
    {
        var a = Sprite.Whole(Texture("a"));
        var b = Sprite.Whole(Texture("b"));
        var c = Sprite.Whole(Texture("c"));
        Renderer("A", a, new Vector3(1, 0, 0), order: 2);
        Renderer("B", b, Vector3.Zero);
        Renderer("C", c, new Vector3(0, 1, 0));

        Host.Step();

        Assert.Equal(["b", "c", "a"], recorder.Quads.Select(q => q.Texture!.Name));
        // 20 x 10 pixels at 100 per unit, shown at 100 pixels per unit, centred on the screen centre
        Assert.Equal(new Rect(390, 295, 20, 10), recorder.Quads[0].Destination);
        Assert.Equal(new Rect(490, 295, 20, 10), recorder.Quads[2].Destination);
        Assert.Equal(new Rect(390, 195, 20, 10), recorder.Quads[1].Destination); // one unit up is 100 pixels up the screen
    }

    [Fact]
    public void Flips_sliced_drawing_material_texture_and_property_block_colour_change_what_is_drawn()
    {
        var sprite = Sprite.Whole(Texture("s", 12, 12), border: new Vector4(4, 4, 4, 4));
        var r = Renderer("S", sprite, Vector3.Zero);
        r.FlipX = true;
        Host.Step();
        Assert.Equal(new Rect(12, 0, -12, 12), recorder.Quads.Single().Source);

        r.FlipX = false;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(1, 0.5f);
        Host.Step();
        Assert.Equal(9, recorder.Quads.Count);
        Assert.Equal(100, recorder.Quads.Sum(q => q.Destination.Width) / 3, 3);

        var shared = new Material("shared") { MainTexture = Texture("override", 8, 8) };
        r.SharedMaterial = shared;
        r.Material!.MainTexture = Texture("own", 8, 8); // the renderer's own copy: the shared one keeps its texture
        var block = new MaterialPropertyBlock();
        block.SetColor(MaterialPropertyBlock.ColorProperty, new Color(0.5f, 1, 1, 1));
        r.SetPropertyBlock(block);
        r.DrawMode = SpriteDrawMode.Simple;
        Host.Step();
        Assert.Equal("override", shared.MainTexture!.Name);
        Assert.Equal("own", recorder.Quads.Single().Texture!.Name);
        Assert.Equal(new Color(0.5f, 1, 1, 1), recorder.Quads.Single().Color);
        r.SetPropertyBlock(new MaterialPropertyBlock());
        Host.Step();
        Assert.Equal(Color.White, recorder.Quads.Single().Color);
    }

    [Fact]
    public void A_sliced_image_with_a_fill_below_one_is_clipped_to_the_filled_part()
    {
        var image = Bar();
        image.Type = ImageType.Sliced;
        image.FillAmount = 0.25f;

        Host.Step();

        Assert.Equal(9, recorder.Quads.Count);
        Assert.All(recorder.Quads, q => Assert.Equal(new Rect(300, 290, 50, 20), q.Clip));
    }

    public static TheoryData<FillMethod, int, Rect, Rect> FillCases => new()
    {
        // method, origin, drawn screen rect (y down), texture source (y down) for a quarter of a 200 x 20 bar
        { FillMethod.Horizontal, 0, new Rect(300, 290, 50, 20), new Rect(0, 0, 3, 12) },
        { FillMethod.Horizontal, 1, new Rect(450, 290, 50, 20), new Rect(9, 0, 3, 12) },
        { FillMethod.Vertical, 0, new Rect(300, 305, 200, 5), new Rect(0, 9, 12, 3) },
        { FillMethod.Vertical, 1, new Rect(300, 290, 200, 5), new Rect(0, 0, 12, 3) },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void A_filled_image_draws_the_filled_fraction_from_its_origin(FillMethod method, int origin, Rect screen, Rect source)
    {
        var image = Bar();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;

        Host.Step();

        var quad = Assert.Single(recorder.Quads);
        Assert.Equal(screen, quad.Destination);
        Assert.Equal(source, quad.Source);
    }

    [Theory]
    [InlineData("-2", 0f)]
    [InlineData("7", 1f)]
    public void An_authored_fill_amount_out_of_range_is_clamped_on_load(string amount, float expected)
    {
        var json = """
            {"format":"corvale-scene","version":1,"root":{"name":"Bar","transform":{"kind":"Rect"},
             "components":[{"type":"Image","fields":{"type":"Filled","fillAmount":AMOUNT}}]}}
            """.Replace("AMOUNT", amount);
        var context = new SceneLoadContext(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()));

        var image = SceneFile.ParseTemplate(json, "bar.json", context).GetComponent<Image>()!;

        Assert.Equal(expected, image.FillAmount);
    }

    private Image Bar()
    {
        var canvas = new SceneObject("Canvas", null, new RectTransform());
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Bar", canvas, new RectTransform());
        ((RectTransform)o.Transform).SizeDelta = new Vector2(200, 20);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite.Whole(Texture("bar", 12, 12), border: new Vector4(4, 4, 4, 4));
        return image;
    }

    public override void Dispose()
    {
        ui.Uninstall();
        base.Dispose();
    }
}
