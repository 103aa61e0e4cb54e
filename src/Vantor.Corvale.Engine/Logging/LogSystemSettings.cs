using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.Engine;

/// <summary>
/// The log's filter levels, read from the resource "Settings/LogSystem" (TOML: <c>FilterLevel = "Warning"</c>,
/// then <c>[[CategoryFilters]]</c> tables of <c>CategoryName</c> and <c>FilterLevel</c>).
/// </summary>
public sealed class LogSystemSettings
{
    public const string ResourcePath = "Settings/LogSystem";

    public LogLevel FilterLevel { get; set; } = LogLevel.Warning;

    public CategoryFilterLevel[] CategoryFilters { get; set; } = [];

    /// <summary>Sets the log up before the splash screen; without the resource there is no log output at all.</summary>
    [RunAtLoad(LoadPhase.BeforeSplashScreen)]
    public static void InitLogBeforeSplash() => EngineResources.Load<LogSystemSettings>(ResourcePath)?.InitializeLog();

    public void InitializeLog()
    {
        Log.Initialize();
        Log.SetFilterLevel(FilterLevel, null);
        Log.AddIntegration(EngineLogIntegration.Instance);
        Log.AddOutput(EngineOutput.Instance);
        Log.AddOutput(FileOutput.Get(Path.Combine(AppEnvironment.PersistentDataPath, "log")));
        foreach (var filter in CategoryFilters ?? [])
        {
            if (!string.IsNullOrEmpty(filter?.CategoryName))
            {
                Log.SetCategoryLevel(filter.CategoryName, filter.FilterLevel);
            }
        }
    }

    public sealed class CategoryFilterLevel
    {
        public string CategoryName { get; set; } = "";

        public LogLevel FilterLevel { get; set; }
    }
}
