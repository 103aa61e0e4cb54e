/*
 * Stores the options in DemoStartup's static properties, finds the content folder, initialises the
 * asset system and runs the window. The options must be set before the window runs, because
 * DemoStartup's RunAtLoad methods read them around the loading of the first scene. The exit code
 * is 2 for wrong usage and 1 for a missing scene, a missing catalogue or a failed load; without a
 * display it is whatever DisplayCheck.Refuse returns.
 */
using Vantor.Corvale.Demo;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.UI;

// Opens a scene file in a window with the canvas UI. The content folder is the nearest folder above the
// scene that holds a catalogue. --page <key> opens a page template of that catalogue over the scene;
// --screenshot <png> saves a frame and quits (for checks under Xvfb).
const string Usage = """
    usage: Vantor.Corvale.Demo <scene.json> [--page <key>] [--tip <code>] [--server <host:port>] [--screenshot <file.png> [--frame <n>]]
    Opens a scene file in a window with the canvas UI; needs a display.
      <scene.json>               the scene; its content folder is the nearest folder above it that holds a catalogue
      --page <key>               opens the page template of that key (labels "page" and "ui") over the scene
      --tip <code>               lays the content's "tips" template over the scene and shows a client tip of that code
      --server <host:port>       connects to a game server whose pushes fill the data tree the pages show
      --screenshot <file.png>    saves the 30th frame as a PNG and quits
      --frame <n>                the frame the screenshot saves (1 or more)
      --help                     shows this text
    """;

string? sceneArgument = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        case "--page" when i + 1 < args.Length:
            DemoStartup.PageName = args[++i];
            break;
        case "--tip" when i + 1 < args.Length:
            DemoStartup.TipCode = args[++i];
            break;
        // The guard itself parses and stores the server, so the body only skips the value. A
        // malformed value such as "host:0" fails the guard and is reported as an unexpected
        // argument.
        case "--server" when i + 1 < args.Length && DemoStartup.TrySetServer(args[i + 1]):
            i++;
            break;
        // Zero, negative or non-numeric values fail the guard. The number has an effect only
        // together with --screenshot, because InstallUi counts frames only when a path is set.
        case "--frame" when i + 1 < args.Length && int.TryParse(args[i + 1], out var frame) && frame >= 1:
            DemoStartup.ScreenshotFrame = frame;
            i++;
            break;
        case "--screenshot" when i + 1 < args.Length:
            DemoStartup.ScreenshotPath = Path.GetFullPath(args[++i]);
            break;
        case var arg when !arg.StartsWith('-') && sceneArgument is null:
            sceneArgument = arg;
            break;
        default:
            return BadUsage("unexpected argument \"" + args[i] + "\"");
    }
}

if (sceneArgument is null)
{
    return BadUsage("no scene file given");
}

// Checked after the arguments, so --help and usage errors work without a display, and before the
// window, because the native window library would take the process down.
if (DisplayCheck.Problem() is { } noDisplay)
{
    return DisplayCheck.Refuse("Vantor.Corvale.Demo", noDisplay);
}

var scene = Path.GetFullPath(sceneArgument);
if (!File.Exists(scene))
{
    Console.Error.WriteLine("no scene file " + scene);
    return 1;
}

// Walks up from the scene's own folder: for /a/b/s.json it tries /a/b, /a and /. The parent of the
// root is null, which ends the loop.
var root = Path.GetDirectoryName(scene);
while (root is not null && !File.Exists(Path.Combine(root, ContentCatalogue.FileName)))
{
    root = Path.GetDirectoryName(root);
}

if (root is null)
{
    Console.Error.WriteLine("no " + ContentCatalogue.FileName + " in a folder above " + scene);
    return 1;
}

var assets = new AssetSystem(root, AnimationTypes.Register(UIRegistration.RegisterAssetTypes(new AssetTypeRegistry())));
// Running past 30 seconds and a false result both count as failure. The second call is made only
// when the first finished in time.
if (!assets.InitializeAsync().Task.Wait(TimeSpan.FromSeconds(30)) || !assets.InitializeAsync().Result)
{
    Console.Error.WriteLine("the content catalogue in " + root + " could not be read");
    return 1;
}

// Page templates load against the application's context and through the application's asset system.
var context = new SceneLoadContext(AnimationTypes.Register(EngineSceneTypes.Register(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()))), new CatalogueSceneAssets(assets));
SceneLoadContext.Default = context;
AssetSystem.Current = assets;
using var window = new WindowHost(new WindowOptions
{
    Title = "Corvale demo: " + Path.GetFileName(scene),
    Background = new Vantor.Corvale.Platform.Scene.Color(0.32f, 0.38f, 0.48f),
    FirstScene = scene,
    SceneContext = context,
    StartupAssemblies = [typeof(DemoStartup).Assembly],
});
window.Run();
return 0;

static int BadUsage(string problem)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(Usage);
    return 2;
}
