using Vantor.Corvale.Platform.Tests.Support;
namespace Vantor.Corvale.Platform.Tests.Services;

public sealed class EngineResourcesTests : IDisposable
{
    private readonly ResourcesFolder resources = new();

    public void Dispose() => resources.Dispose();

    public enum Level
    {
        None,
        Error,
        Warning,
        Info,
    }

    public sealed class CategoryLevel
    {
        public string CategoryName { get; set; } = "";

        public Level FilterLevel { get; set; }
    }

    public sealed class SampleSettings
    {
        public Level FilterLevel { get; set; } = Level.Error;

        public CategoryLevel[] CategoryFilters { get; set; } = [];

        public string Host { get; set; } = "";
    }

    [Fact]
    public void A_settings_object_is_read_from_toml_by_path_without_extension()
    {
        resources.Folder.Write("Settings/LogSystem.toml", """
            FilterLevel = "Warning"
            Host = "127.0.0.1"

            [[CategoryFilters]]
            CategoryName = "Lua"
            FilterLevel = "Info"

            [[CategoryFilters]]
            CategoryName = "Network"
            FilterLevel = "Info"
            """);

        var settings = EngineResources.Load<SampleSettings>("Settings/LogSystem");

        Assert.NotNull(settings);
        Assert.Equal(Level.Warning, settings.FilterLevel);
        Assert.Equal("127.0.0.1", settings.Host);
        Assert.Equal(["Lua", "Network"], settings.CategoryFilters.Select(c => c.CategoryName));
        Assert.All(settings.CategoryFilters, c => Assert.Equal(Level.Info, c.FilterLevel));
    }

    [Fact]
    public void Text_and_bytes_are_read_by_their_full_path()
    {
        resources.Folder.Write("Settings/DataBinding.toml", "\uFEFF[System]\n_Any_ = true\n");
        resources.Folder.Write("Data/blob.bytes", [1, 2, 3]);

        Assert.Equal("[System]\n_Any_ = true\n", EngineResources.LoadText("Settings/DataBinding.toml"));
        Assert.Equal([1, 2, 3], EngineResources.LoadBytes("Data/blob"));
    }

    [Fact]
    public void Missing_resources_are_none_and_malformed_settings_are_reported()
    {
        resources.Folder.Write("Settings/Broken.toml", "FilterLevel = \n");
        resources.Folder.Write("Settings/WrongType.toml", "FilterLevel = 12.5\n");
        resources.Folder.Write("Settings/Secret.toml", "Host = s3cr3t-value\n");
        using var console = new ConsoleCapture();

        Assert.Null(EngineResources.Load<SampleSettings>("Settings/Missing"));
        Assert.Null(EngineResources.LoadText("Settings/Missing.toml"));
        Assert.Null(EngineResources.Load<SampleSettings>("Settings/Broken"));
        Assert.Null(EngineResources.Load<SampleSettings>("Settings/WrongType"));
        Assert.Null(EngineResources.Load<SampleSettings>("Settings/Secret"));
        Assert.Equal(3, console.Of(ConsoleMessageKind.Error).Count(m => m.Contains("not a valid SampleSettings")));
        Assert.DoesNotContain("s3cr3t", console.Written);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("Settings/../../outside.txt")]
    [InlineData("Settings\\LogSystem")]
    public void Paths_that_leave_the_resources_folder_are_refused(string path)
    {
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(resources.Folder.Path)!, "outside.txt"), "secret");
        using var console = new ConsoleCapture();

        Assert.Null(EngineResources.LoadText(path));
        Assert.True(console.Has(ConsoleMessageKind.Warning, "refused"));
    }
}
