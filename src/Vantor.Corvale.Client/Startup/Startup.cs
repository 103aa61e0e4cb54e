using System.Globalization;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Client;

/// <summary>
/// The launch, placed in the first scene: waits for the bootstrap, checks for content updates, imports the locale
/// text and the data tables, runs the global and then the game scripts, and declares the client launched. Its
/// progress (0 to 100) is at "System"/"LaunchProgress". Main thread only.
/// </summary>
public sealed class Startup : Component
{
    internal static readonly string[] LaunchedPath = ["System", "Launched"];

    protected override void OnStart() => RunLaunch().Forget();

    private static async Task RunLaunch()
    {
        try
        {
            var bootstrap = Bootstrap.Instance;
            while (!bootstrap.IsDone)
            {
                await EngineAsync.NextFrame();
            }

            try
            {
                await bootstrap.ContentUpdate();
            }
            catch (Exception e)
            {
                // Content already on the device still runs; a failed check never blocks the start.
                Log.Exception(e, "The content update check failed; starting with the content at hand");
            }

            await Bootstrap.SetLaunchProgress(5);
            await bootstrap.LoadAllEtcs();
            await bootstrap.LoadAllGlobalLuas();
            await bootstrap.LoadAllGameLuas();
            await Bootstrap.SetLaunchProgress(100);
            Singleton<DBase>.Instance.Set(LaunchedPath, true);
            EngineConsole.Log(string.Create(CultureInfo.InvariantCulture,
                $"Launched: frame {FrameTime.FrameCount}, {ClientFrames.SinceProcessStart()} ms after the process started, working set {Environment.WorkingSet / (1024 * 1024)} MB"));
        }
        catch (Exception e)
        {
            // The launch stops here: the loading screen keeps its last value and "Launched" is never written.
            EngineConsole.LogException(e);
        }
    }
}
