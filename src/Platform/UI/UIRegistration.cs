/*
 * Fills the two registries through which content refers to this UI by name: one for scene types
 * and callable methods, one for asset loaders. Both methods add to the registry they are given and
 * return that same instance, so calls can be chained. RegisterDefaults applies them to the
 * application-wide registries.
 */
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Platform.UI;

/// <summary>Lets scene files name the canvas, widget, layout and sprite types, and the catalogue load sprites and fonts.</summary>
public static class UIRegistration
{
    public static SceneTypeRegistry RegisterSceneTypes(SceneTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // RectTransform is entered under the name "Rect" here and is not in the list below.
        types.RegisterAlias("Rect", typeof(RectTransform));
        foreach (var t in new[]
        {
            typeof(Canvas), typeof(CanvasScaler), typeof(CanvasGroup), typeof(Image), typeof(SlicedFilledImage), typeof(TextLabel), typeof(Selectable),
            typeof(Button), typeof(Toggle), typeof(ToggleGroup), typeof(Slider), typeof(ScrollView), typeof(RectMask), typeof(CutoutMask),
            typeof(LayoutElement), typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup), typeof(GridLayoutGroup),
            typeof(ContentSizeFitter), typeof(RectOffset), typeof(SpriteRenderer), typeof(Sprite), typeof(Font), typeof(Material),
        })
        {
            types.Register(t);
        }

        // A method is named apart from its type's registration. Since nameof follows a rename in
        // code, renaming one of these methods still compiles while scene files keep the old name.
        types.AllowMethod<Toggle>(nameof(Toggle.SetIsOnWithoutNotify));
        types.AllowMethod<ToggleGroup>(nameof(ToggleGroup.EnsureValidState));
        types.AllowMethod<ToggleGroup>(nameof(ToggleGroup.SetAllTogglesOff));
        types.AllowMethod<Selectable>(nameof(Selectable.Select));
        types.AllowMethod<ScrollView>(nameof(ScrollView.StopMovement));
        return types;
    }

    public static AssetTypeRegistry RegisterAssetTypes(AssetTypeRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.Register(SpriteFile.TypeName, SpriteFile.Load);
        // The font loader takes the key and the raw bytes separately, so a lambda unpacks the
        // asset data; the other two loaders accept it whole.
        assets.Register(Font.TypeName, d => Font.FromTrueType(d.Key, d.Bytes));
        assets.Register(MaterialFile.TypeName, MaterialFile.Load);
        return assets;
    }

    /// <summary>Both, into the application's defaults (<see cref="SceneLoadContext.Default"/> and <see cref="AssetTypeRegistry.Shared"/>).</summary>
    public static void RegisterDefaults()
    {
        RegisterSceneTypes(SceneLoadContext.Default.Types);
        RegisterAssetTypes(AssetTypeRegistry.Shared);
    }
}
