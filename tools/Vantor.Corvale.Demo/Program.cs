using Vantor.Corvale.Demo;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.UI;

// Opens a scene file in a window with the canvas UI. The content folder is the nearest folder above the
// scene that holds a catalogue. --screenshot <png> saves a frame and quits (for checks under Xvfb).
if (args.Length == 0 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Vantor.Corvale.Demo <scene.json> [--screenshot <file.png>]");
    return 2;
}

var scene = Path.GetFullPath(args[0]);
for (var i = 1; i < args.Length; i++)
{
    if (args[i] == "--screenshot" && i + 1 < args.Length)
    {
        DemoStartup.ScreenshotPath = Path.GetFullPath(args[++i]);
    }
    else
    {
        Console.Error.WriteLine("unexpected argument \"" + args[i] + "\"");
        return 2;
    }
}

if (!File.Exists(scene))
{
    Console.Error.WriteLine("no scene file " + scene);
    return 1;
}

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

var assets = new AssetSystem(root, UIRegistration.RegisterAssetTypes(new AssetTypeRegistry()));
if (!assets.InitializeAsync().Task.Wait(TimeSpan.FromSeconds(30)) || !assets.InitializeAsync().Result)
{
    Console.Error.WriteLine("the content catalogue in " + root + " could not be read");
    return 1;
}

var context = new SceneLoadContext(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()), new CatalogueSceneAssets(assets));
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
