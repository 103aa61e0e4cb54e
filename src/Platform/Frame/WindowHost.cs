using Raylib_cs;
using Vantor.Corvale.Platform.Input;

namespace Vantor.Corvale.Platform.Frame;

/// <summary>
/// The engine in a Raylib window. Everything Raylib runs on the thread that calls <see cref="Run"/>, which
/// is the engine's main thread. Escape is not an exit key (the application reads it); the close button
/// asks the application to quit, so quit hooks run as for any other quit.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions options;
    private EngineHost? engine;

    public WindowHost(WindowOptions? options = null) => this.options = options ?? new WindowOptions();

    public EngineHost Engine => engine ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>Whether the window's close button was pressed; replaceable so tests can press it.</summary>
    internal Func<bool> CloseRequested { get; set; } = static () => Raylib.WindowShouldClose();

    /// <summary>
    /// Opens the window and runs frames until the application quits (or <paramref name="maxFrames"/> ran). Returns the frames run.
    /// Without a display it throws instead of letting the native library crash; programs ask <see cref="DisplayCheck"/> first.
    /// </summary>
    public int Run(int maxFrames = int.MaxValue)
    {
        if (engine is not null)
        {
            throw new InvalidOperationException("The window host is already running.");
        }

        if (DisplayCheck.Problem() is { } problem)
        {
            throw new InvalidOperationException("The window cannot open: " + problem + ".");
        }

        GraphicsLibraries.KeepLoaded();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (options.Resizable)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        }

        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened.");
        }

        SetIcon(options.IconFile);

        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.TargetFps > 0)
            {
                Raylib.SetTargetFPS(options.TargetFps);
            }

            var background = new Raylib_cs.Color(
                ToByte(options.Background.R), ToByte(options.Background.G), ToByte(options.Background.B), ToByte(options.Background.A));
            engine = new EngineHost(new EngineHostOptions
            {
                Input = new RaylibInputSource(),
                StartupAssemblies = options.StartupAssemblies,
                FirstScene = options.FirstScene,
                SceneContext = options.SceneContext,
            })
            {
                BeginRender = () =>
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(background);
                },
                EndRender = Raylib.EndDrawing,
            };
            engine.Boot();
            var frames = 0;
            while (frames < maxFrames)
            {
                if (CloseRequested())
                {
                    Application.Quit();
                }

                frames++;
                if (!engine.RunFrame())
                {
                    break;
                }
            }

            return frames;
        }
        finally
        {
            engine?.Dispose();
            engine = null;
            Raylib.CloseWindow();
        }
    }

    public void Dispose() => engine?.Dispose();

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // The window keeps its own copy of the pixels, so the image is released at once.
    private static void SetIcon(string? file)
    {
        if (file is null)
        {
            return;
        }

        var image = File.Exists(file) ? Raylib.LoadImage(file) : default;
        if (!Raylib.IsImageValid(image))
        {
            EngineConsole.LogWarning("The window icon \"" + file + "\" could not be read; the window keeps the system's icon.");
            return;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
