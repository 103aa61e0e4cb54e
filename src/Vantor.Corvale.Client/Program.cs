/*
 * Starts the client: it merges the command line into the settings, finds and reads the content,
 * starts the embedded server if no other is configured, and runs the game headless or in a window.
 * The shared statics on Bootstrap, SceneLoadContext, AssetSystem and ClientFrames are filled
 * before either host is created, since code run at start-up, such as ClientFrames.InstallUi, reads
 * them. The exit code is 2 for a bad command line, 1 for unusable content and 0 after a normal run
 * or the help text.
 */
using Vantor.Corvale.Client;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Localization;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;

const string Program = "Vantor.Corvale.Client";
var options = ClientOptions.Parse(args, out var problem);
if (options is null)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(ClientOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(ClientOptions.Usage);
    return 0;
}

// A headless run skips the display check, so it can start on a machine without a display.
if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
{
    return DisplayCheck.Refuse(Program, noDisplay, "--headless");
}

AppEnvironment.DataDirectoryOverride = options.DataDirectory;
var settings = ClientSettings.Load();
if (options.ServerHost is { } host)
{
    (settings.ServerHost, settings.ServerPort) = (host, options.ServerPort);
}

if (options.Locale is { } locale)
{
    settings.Locale = locale;
}

if (ContentLocation.Find(settings.ContentFolder) is not { } contentRoot)
{
    Console.Error.WriteLine(Program + ": no content folder \"" + settings.ContentFolder + "\" with a " + ContentCatalogue.FileName + " here or beside the program");
    return 1;
}

var firstScene = Path.Combine(contentRoot, settings.FirstScene);
var assets = new AssetSystem(contentRoot, AnimationTypes.Register(UIRegistration.RegisterAssetTypes(ClientTypes.RegisterAssetTypes(new AssetTypeRegistry()))));

// The first scene's assets resolve while it loads, so the catalogue is read before the engine starts.
var initialized = assets.InitializeAsync();
// Wait gives false after 30 seconds, and the short circuit then keeps Result from being read,
// which would block until the task ended.
if (!initialized.Task.Wait(TimeSpan.FromSeconds(30)) || !initialized.Result)
{
    Console.Error.WriteLine(Program + ": the content catalogue in " + contentRoot + " could not be read: " + (initialized.OperationException?.Message ?? "timed out"));
    return 1;
}

LocalizationTables.Current = await LocalizationTables.LoadAsync(assets, settings.Locale.Length == 0 ? null : settings.Locale);
// Started only when neither the settings nor --server name a host. Declared before the hosts, it
// is disposed after them, so the server outlives the client's connection to it.
using var embedded = settings.ServerHost.Length == 0 ? EmbeddedGameServer.Start() : null;
if (embedded is not null)
{
    (settings.ServerHost, settings.ServerPort) = ("127.0.0.1", embedded.Port);
}

// Handed over only now, so that the bootstrap sees the embedded server's address and port rather
// than an empty host.
Bootstrap.Settings = settings;
var context = new SceneLoadContext(
    AnimationTypes.Register(ClientTypes.RegisterSceneTypes(LuaSceneTypes.Register(EngineSceneTypes.Register(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()))))),
    new CatalogueSceneAssets(assets));
SceneLoadContext.Default = context;
AssetSystem.Current = assets;
// InstallUi reads the frame count once to decide whether to count frames at all, so setting these
// after the host has started would be too late.
ClientFrames.ScreenshotPath = options.ScreenshotPath;
ClientFrames.Frames = options.Frames;
IReadOnlyList<System.Reflection.Assembly> startup = [typeof(LuaManager).Assembly, typeof(EngineMainUpdate).Assembly, typeof(Bootstrap).Assembly];
// ClientFrames.Renderer stays null on this path, so InstallUi installs a NullRenderer, and a
// counted run quits on its last frame instead of one frame later.
if (options.Headless)
{
    using var headless = new HeadlessHost(firstScene, startup, context);
    headless.Boot();

    // Frames run in real time, so the connection and the timers behave as in the window.
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var last = clock.Elapsed;
    while (true)
    {
        Thread.Sleep(16);
        var now = clock.Elapsed;
        // Each step gets the measured seconds since the previous one, including the sleep and the
        // work of the last frame, so a slow frame does not make game time lag behind the clock.
        if (!headless.Step((float)(now - last).TotalSeconds))
        {
            break;
        }

        last = now;
    }

    return 0;
}

// Must be set before the window runs, because InstallUi takes the renderer from here and would
// otherwise draw nothing.
ClientFrames.Renderer = new RaylibRenderer();
using var window = new WindowHost(new WindowOptions
{
    Title = settings.Title,
    Width = settings.Width,
    Height = settings.Height,
    Resizable = settings.Resizable,
    IconFile = settings.Icon.Length == 0 ? null : Path.Combine(contentRoot, settings.Icon),
    Background = new Vantor.Corvale.Platform.Scene.Color(0.1f, 0.11f, 0.16f),
    FirstScene = firstScene,
    SceneContext = context,
    StartupAssemblies = startup,
});
window.Run();
return 0;
