using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Client.Tests;

/// <summary>The shipped sample game's content, with every asset type the client registers.</summary>
public sealed class SampleContentTests
{
    [Fact]
    public void The_sample_content_folder_is_valid_and_stamped()
    {
        // Sprites, a font and an animator controller, and the client's tables, entity indexes and scripts.
        var types = AnimationTypes.Register(UIRegistration.RegisterAssetTypes(ClientTypes.RegisterAssetTypes(new AssetTypeRegistry()))).Names.ToArray();

        Assert.Empty(CatalogueValidator.Validate(SampleContent.Root(), types, requireStamps: true));
    }
}
