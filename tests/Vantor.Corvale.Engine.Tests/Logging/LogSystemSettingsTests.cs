/*
 * Runs LogSystemSettings.InitLogBeforeSplash on different LogSystem resources and checks the
 * filter levels, integrations and outputs it leaves in the static Log. Each test points
 * EngineResources.Root at a folder before the call, since that is where the settings are read
 * from. The constructor moves the data directory to a temporary folder, so log files are made
 * there. Dispose puts the static state back in an order that ends with deleting that folder.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.Tests.Support;
using Vantor.Corvale.Platform;

namespace Vantor.Corvale.Engine.Tests.Logging;

public sealed class LogSystemSettingsTests : IDisposable
{
    private readonly LogScope log = new();
    private readonly TempFolder data = new();
    /// <summary>
    /// Read when the test object is made, before a test changes the root.
    /// </summary>
    private readonly string oldRoot = EngineResources.Root;

    public LogSystemSettingsTests() => AppEnvironment.DataDirectoryOverride = data.Path;

    public void Dispose()
    {
        // The application's bridge hears the console for the whole run; other tests bring bridges of their own.
        EngineLogIntegration.Instance.Detach();
        // Stop comes before the folder is deleted, because the file output writes inside it.
        Log.Stop();
        log.Dispose();
        EngineResources.Root = oldRoot;
        AppEnvironment.DataDirectoryOverride = null;
        data.Dispose();
    }

    [Fact]
    public void The_shipped_resource_sets_the_filter_levels_and_the_console_and_file_outputs()
    {
        // Uses the resource folder next to the test binaries, so this test fails when the shipped
        // settings change.
        EngineResources.Root = Path.Combine(AppContext.BaseDirectory, EngineResources.FolderName);

        LogSystemSettings.InitLogBeforeSplash();

        Assert.Equal(LogLevel.Warning, Log.DefaultFilterLevel);
        Assert.Equal(LogLevel.Info, Log.CategoryFilterLevels["Ect"]);
        Assert.Equal(LogLevel.Info, Log.CategoryFilterLevels["Lua"]);
        Assert.Equal(LogLevel.Info, Log.CategoryFilterLevels["Network"]);
        // True means held back: Info is less severe than the default Warning. Lua has its own
        // level, Info, so the same entry passes there.
        Assert.True(Log.IsCategoryFilterBy("UIPage", LogLevel.Info));
        Assert.False(Log.IsCategoryFilterBy("Lua", LogLevel.Info));
        Assert.Equal([EngineLogIntegration.Instance], Log.Integrations);
        // The order counts: console output first, file output second.
        Assert.Same(EngineOutput.Instance, Log.Outputs[0]);
        var file = Assert.IsType<FileOutput>(Log.Outputs[1]);
        Assert.Equal(2, Log.Outputs.Count);
        // The writer thread names the file once it has opened it.
        Assert.True(SpinWait.SpinUntil(() => file.FilePath is not null, 5000), "the log file was not opened");
        Assert.StartsWith(Path.Combine(data.Path, "log_"), file.FilePath);
    }

    /// <summary>
    /// Lua is given Print and then Exception, and one entry with Exception remains. The nameless
    /// filter would be a second entry if it were kept, and Assert.Single would fail.
    /// </summary>
    [Fact]
    public void A_category_named_twice_takes_the_later_level_and_entries_without_a_name_are_skipped()
    {
        using var resources = new TempFolder();
        EngineResources.Root = resources.Path;
        resources.Write("Settings/LogSystem.toml", """
            FilterLevel = "Error"

            [[CategoryFilters]]
            CategoryName = "Lua"
            FilterLevel = "Print"

            [[CategoryFilters]]
            CategoryName = ""
            FilterLevel = "Print"

            [[CategoryFilters]]
            CategoryName = "Lua"
            FilterLevel = "Exception"
            """);

        LogSystemSettings.InitLogBeforeSplash();

        Assert.Equal(LogLevel.Error, Log.DefaultFilterLevel);
        Assert.Equal(LogLevel.Exception, Assert.Single(Log.CategoryFilterLevels).Value);
    }

    /// <summary>
    /// The cases are no resource at all, a level name that LogLevel does not have, and TOML that
    /// cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("FilterLevel = \"Verbose\"")]
    [InlineData("FilterLevel = ")]
    public void Without_a_readable_resource_the_log_gets_no_output_and_no_file_is_made(string? text)
    {
        using var resources = new TempFolder();
        using var console = new ConsoleCapture();
        EngineResources.Root = resources.Path;
        if (text is not null)
        {
            resources.Write("Settings/LogSystem.toml", text);
        }

        LogSystemSettings.InitLogBeforeSplash();
        // Logging after a failed set-up must still be possible without an exception, though the
        // entry has nowhere to go.
        Log.Info("Lua", "dropped {0}", 1);

        Assert.Empty(Log.Outputs);
        Assert.Empty(Log.Integrations);
        Assert.Empty(Directory.GetFiles(data.Path, "log*"));
        // A missing resource passes in silence; one that is there but unreadable gives a console
        // error naming it.
        Assert.Equal(text is not null, console.Has(ConsoleMessageKind.Error, "Settings/LogSystem"));
    }
}
