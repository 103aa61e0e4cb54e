using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Tests.Assets;

public sealed class CatalogueValidatorTests
{
    private static readonly string[] builtIn = [.. new AssetTypeRegistry().Names];

    [Fact]
    public void Every_kind_of_problem_is_reported_and_stamping_leaves_a_valid_catalogue()
    {
        using var folder = new ContentFolder()
            .Add("ok", TextAsset.TypeName, "ok.txt", "fine")
            .AddRaw(new CatalogueEntry { Key = "gone", Type = TextAsset.TypeName, File = "gone.txt" })
            .AddRaw(new CatalogueEntry { Key = "odd", Type = "Hologram", File = "ok.txt" })
            .AddRaw(new CatalogueEntry { Key = "ok", Type = TextAsset.TypeName, File = "ok.txt" })
            .AddRaw(new CatalogueEntry { Key = "ok", Type = BytesAsset.TypeName, File = "ok.txt" })
            .AddRaw(new CatalogueEntry { Key = "out", Type = TextAsset.TypeName, File = "../ok.txt" })
            .WriteCatalogue();

        var problems = CatalogueValidator.Validate(folder.Path, builtIn, requireStamps: false);

        Assert.Collection(
            problems,
            p => Assert.Contains("\"gone\": file \"gone.txt\" does not exist", p),
            p => Assert.Contains("\"odd\": unknown type \"Hologram\"", p),
            p => Assert.Contains("\"ok\": a second entry of key \"ok\" and type \"Text\"", p),
            p => Assert.Contains("\"out\": file \"../ok.txt\"", p));
        Assert.DoesNotContain(CatalogueValidator.Validate(folder.Path, [.. builtIn, "Hologram"], false), p => p.Contains("unknown type"));
    }

    [Fact]
    public void Check_mode_fails_on_stale_stamps_until_the_tool_stamps_the_catalogue()
    {
        using var folder = new ContentFolder()
            .AddRaw(new CatalogueEntry { Key = "a", Type = TextAsset.TypeName, File = "a.txt" })
            .WriteCatalogue();
        File.WriteAllText(Path.Combine(folder.Path, "a.txt"), "one");

        Assert.Empty(CatalogueValidator.Validate(folder.Path, builtIn, requireStamps: false));
        Assert.Single(CatalogueValidator.Validate(folder.Path, builtIn, requireStamps: true));

        Assert.Equal(1, CatalogueValidator.Stamp(folder.Path));
        Assert.Empty(CatalogueValidator.Validate(folder.Path, builtIn, requireStamps: true));

        File.WriteAllText(Path.Combine(folder.Path, "a.txt"), "two");
        Assert.Contains("out of date", Assert.Single(CatalogueValidator.Validate(folder.Path, builtIn, requireStamps: true)));
    }

    [Theory]
    [InlineData("link.txt", "link.txt", false)]
    [InlineData("pages/secret.txt", "pages", true)]
    public void A_file_linking_out_of_the_content_folder_is_a_problem(string file, string link, bool linkTheFolder)
    {
        using var outside = new TempFolder();
        var secret = outside.Write("secret.txt", "secret");
        using var folder = new ContentFolder()
            .AddRaw(new CatalogueEntry { Key = "link", Type = TextAsset.TypeName, File = file })
            .WriteCatalogue();
        if (linkTheFolder)
        {
            Directory.CreateSymbolicLink(Path.Combine(folder.Path, link), outside.Path);
        }
        else
        {
            File.CreateSymbolicLink(Path.Combine(folder.Path, link), secret);
        }

        Assert.Contains("links outside the content folder", Assert.Single(CatalogueValidator.Validate(folder.Path, builtIn, false)));
    }
}
