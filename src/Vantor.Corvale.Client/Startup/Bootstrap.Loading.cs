/*
 * Carries the launch from the content check to the running scripts, in steps that Startup awaits
 * one after another. Locale text and data tables go into the DBase tree first, then the global
 * scripts run, then the game scripts, each able to use the functions published by those before it.
 * The steps share one progress value in the tree, and flags keep tables and scripts from being
 * loaded twice. Locale text alone is loaded again, when the selected locale changes.
 */
using System.Globalization;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Localization;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Store;

namespace Vantor.Corvale.Client;

/// <summary>The loading tasks of the launch; each runs at most once per run.</summary>
public sealed partial class Bootstrap
{
    public const string GlobalLuaLabel = "global.lua";
    public const string GameLuaLabel = "game.lua";
    public const string LocaleTextLabel = "locale_text_etc";

    /// <summary>
    /// Holds a long that passes 5, 8, 60, 80, 95 and 100 during the launch, with smaller steps in
    /// between while scripts run.
    /// </summary>
    internal static readonly string[] LaunchProgressPath = ["System", "LaunchProgress"];
    internal static readonly string[] LocaleRootPath = ["_locale_"];

    private static readonly string[] LocaleTextLabels = [LocaleTextLabel];

    private LocalizationTables? followedTables;

    /// <summary>
    /// Polls the manager once per frame until it stops updating. An exception thrown here reaches
    /// Startup, which logs it and goes on with the launch.
    /// </summary>
    public async Task ContentUpdate()
    {
        var manager = ContentAssetManager.Instance;
        manager.StartCheckContentUpdate();
        while (manager.IsUpdating)
        {
            await EngineAsync.NextFrame();
        }
    }

    public async Task LoadAllEtcs()
    {
        if (allEtcsLoaded)
        {
            return;
        }

        // Set before the first await, so a call made during the load returns at once without
        // waiting for it, and a failed load is not tried again.
        allEtcsLoaded = true;
        var db = Singleton<DBase>.Instance;
        db.EnableImportMode(true);
        try
        {
            await SetupLocaleText();
            await SetLaunchProgress(8);
            await EtcImportManager.Instance.LoadAllEtcs();
            await SetLaunchProgress(60);
        }
        finally
        {
            // Left on, later writes would never publish.
            db.EnableImportMode(false);
        }
    }

    public Task LoadAllGlobalLuas()
    {
        if (allGlobalLuasLoaded)
        {
            return Task.CompletedTask;
        }

        allGlobalLuasLoaded = true;
        return LoadAllLuas(GlobalLuaLabel, "Load lua global {0}", 60, 8, 80);
    }

    public Task LoadAllGameLuas()
    {
        if (allGameLuasLoaded)
        {
            return Task.CompletedTask;
        }

        allGameLuasLoaded = true;
        return LoadAllLuas(GameLuaLabel, "Load lua game {0}", 80, 15, 95);
    }

    public async Task SetupLocaleText()
    {
        Singleton<DBase>.Instance.SetLocaleRoot(LocaleRootPath);
        var tables = LocalizationTables.Current;
        // One handler per tables object: a second one on the same object would load the text twice
        // for each locale change.
        if (tables is not null && !ReferenceEquals(tables, followedTables))
        {
            followedTables = tables;
            tables.SelectedLocaleChanged += _ => LoadAllLocaleTextEtcs(true).Forget();
        }

        await LoadAllLocaleTextEtcs(false);
    }

    public async Task LoadAllLocaleTextEtcs(bool update)
    {
        if (LocalizationTables.Current?.SelectedLocale is not { } locale)
        {
            return;
        }

        // Goes from the selected culture up through its parents until an asset is found: en-US
        // without an asset tries en next. If none is found, the text and the store language stay
        // as they were.
        for (var culture = locale.Culture; !IsRoot(culture); culture = culture.Parent)
        {
            var asset = await ContentAssets.LoadAssetAsync<EtcAsset>(culture.Name, LocaleTextLabels);
            if (asset is null)
            {
                continue;
            }

            Log.Info("Ect", "Load locate text {0}", asset.Name);
            try
            {
                var db = Singleton<DBase>.Instance;
                if (update)
                {
                    db.Update(LocaleRootPath, asset.bytes);
                }
                else
                {
                    db.Import(LocaleRootPath, asset.bytes, false);
                }
            }
            finally
            {
                ContentAssets.Release(asset);
            }

            // Matches the culture whose asset was found, not the selected one: en-US served by the
            // en asset gives English. Other names keep the current language.
            StorePlatform.DisplayLanguage = culture.Name switch
            {
                "en" => StoreLanguage.English,
                "zh-CN" => StoreLanguage.SimplifiedChinese,
                _ => StorePlatform.DisplayLanguage,
            };
            return;
        }
    }

    /// <summary>Writes the launch progress and gives the loading screen one frame to show it.</summary>
    internal static async Task SetLaunchProgress(long value)
    {
        Singleton<DBase>.Instance.Set<long>(LaunchProgressPath, value);
        await EngineAsync.NextFrame();
    }

    /// <summary>
    /// The invariant culture is its own parent, so it ends the parent chain.
    /// </summary>
    private static bool IsRoot(CultureInfo culture) => culture.Equals(culture.Parent);

    private static async Task LoadAllLuas(string label, string logText, int start, int share, int end)
    {
        var assets = await ContentAssets.LoadAssetsAsync<LuaAsset>(label);
        if (assets is { Count: > 0 })
        {
            var ordered = new List<LuaAsset>(assets);
            var compare = CultureInfo.CurrentCulture.CompareInfo;
            // The run order decides which published functions a script can already use, so asset
            // names must sort in dependency order under the current culture's rules.
            ordered.Sort((a, b) => compare.Compare(a.Name, b.Name, CompareOptions.None));
            // Integer division: share 8 over 3 scripts gives steps of 2, so 62, 64 and 66 from a
            // start of 60, then the jump to 80. With more scripts than share the step is 0 and
            // progress waits at start.
            var step = share / ordered.Count;
            var progress = start;
            foreach (var asset in ordered)
            {
                Log.Info("Lua", logText, asset.Name);
                LuaManager.Instance.DoScript(asset.asset.Text, asset.assetPath, PublishFunctions, null);
                progress += step;
                await SetLaunchProgress(progress);
            }
        }

        // Written even when no script was found, so the next phase begins from its expected value.
        await SetLaunchProgress(end);
        if (assets is not null)
        {
            ContentAssets.Release(assets);
        }
    }

    // Every function a script defines at its top level becomes a global for the scripts that follow.
    private static void PublishFunctions(LuaTable env)
    {
        foreach (var (key, value) in env.Pairs())
        {
            // Values that are not functions, and functions under keys that are not strings, are
            // not published.
            if (key is string name && value is LuaFunction function)
            {
                LuaManager.Instance.SetGlobal(name, function);
            }
        }
    }
}
