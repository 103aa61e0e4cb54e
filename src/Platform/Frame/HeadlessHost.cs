using System.Reflection;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Frame;

/// <summary>An engine without a window: frames run when stepped, on a clock that moves only when told.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(string? firstScene = null, IReadOnlyList<Assembly>? startupAssemblies = null, SceneLoadContext? sceneContext = null)
    {
        Engine = new EngineHost(new EngineHostOptions
        {
            Clock = Clock,
            Input = Input,
            FirstScene = firstScene,
            StartupAssemblies = startupAssemblies ?? [],
            SceneContext = sceneContext,
        });
    }

    public ManualClock Clock { get; } = new();

    public ScriptedInputSource Input { get; } = new();

    public EngineHost Engine { get; }

    public void Boot() => Engine.Boot();

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame; false once quit.</summary>
    public bool Step(float seconds = DefaultDelta)
    {
        Clock.Advance(seconds);
        return Engine.RunFrame();
    }

    /// <summary>Runs up to <paramref name="frames"/> frames; stops early at a quit. Returns the frames run.</summary>
    public int Run(int frames, float seconds = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
        {
            if (!Step(seconds))
            {
                return i + 1;
            }
        }

        return frames;
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 1000, float seconds = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (!Step(seconds))
            {
                return condition();
            }
        }

        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
