/*
 * Boots a HeadlessHost with a scene file and this test assembly, and checks which RunAtLoad
 * methods ran and when. The hooks append to the static PhaseHooks.Seen list, so the order of its
 * entries is the order of the phases. Some hooks are broken on purpose; their problems must reach
 * the console without stopping the others.
 */
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Frame;

public sealed class LoadPhaseTests : IDisposable
{
    private readonly ConsoleCapture console = new();
    /// <summary>
    /// A fresh name for each test instance, so runs side by side do not share a file.
    /// </summary>
    private readonly string scenePath = Path.Combine(Path.GetTempPath(), "corvale-first-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// Seen is static and outlives a test, so it has to be emptied before a host is created.
    /// </summary>
    public LoadPhaseTests() => PhaseHooks.Seen.Clear();

    [Fact]
    public void Each_phase_runs_once_in_order_with_the_first_scene_between_the_last_two()
    {
        File.WriteAllText(scenePath, """{ "format": "corvale-scene", "version": 1, "name": "First", "roots": [ { "name": "Menu" } ] }""");
        using (var host = new HeadlessHost(scenePath, [typeof(PhaseHooks).Assembly]))
        {
            host.Run(2);

            // BeforeFirstScene still sees the scene called Untitled, while AfterFirstScene sees
            // the loaded one with its root. "never" is missing because the instance method is only
            // warned about.
            Assert.Equal(
                ["registration", "assemblies", "splash", "first scene: Untitled", "after: First/Menu"],
                PhaseHooks.Seen);
            Assert.Contains(console.Of(ConsoleMessageKind.Warning), m => m.Contains(nameof(PhaseHooks.NotStatic)));
            Assert.Contains(console.Of(ConsoleMessageKind.Exception), m => m.Contains("hook failed"));
            Assert.Contains(console.Of(ConsoleMessageKind.Exception), m => m.Contains("static set-up failed"));
        }
    }

    [Fact]
    public void A_first_scene_that_fails_to_load_is_reported_and_the_later_phase_still_runs()
    {
        File.WriteAllText(scenePath, "{ not json");
        using var host = new HeadlessHost(scenePath, [typeof(PhaseHooks).Assembly]);

        host.Step();

        Assert.Contains(console.Of(ConsoleMessageKind.Exception), m => m.Contains(scenePath) && m.Contains("not valid JSON"));
        // With the load failed, the active scene is still Untitled and has no roots, so nothing
        // follows the slash.
        Assert.Equal("after: Untitled/", PhaseHooks.Seen[^1]);
    }

    public void Dispose()
    {
        File.Delete(scenePath);
        console.Dispose();
    }
}

public sealed class PhaseHooks
{
    public static List<string> Seen { get; } = [];

    [RunAtLoad(LoadPhase.AfterFirstScene)]
    public static void After() => Seen.Add("after: " + SceneManager.ActiveScene.Name + "/" + SceneManager.ActiveScene.Roots.FirstOrDefault()?.Name);

    [RunAtLoad(LoadPhase.BeforeFirstScene)]
    public static void BeforeScene() => Seen.Add("first scene: " + SceneManager.ActiveScene.Name);

    [RunAtLoad(LoadPhase.BeforeSplashScreen)]
    public static void Splash() => Seen.Add("splash");

    /// <summary>
    /// Shares its phase with Splash, whose entry must appear whichever of the two runs first.
    /// </summary>
    [RunAtLoad(LoadPhase.BeforeSplashScreen)]
    public static void Failing() => throw new InvalidOperationException("hook failed");

    [RunAtLoad(LoadPhase.AfterAssembliesLoaded)]
    public static void Assemblies() => Seen.Add("assemblies");

    [RunAtLoad(LoadPhase.SubsystemRegistration)]
    public static void Registration() => Seen.Add("registration");

    [RunAtLoad(LoadPhase.SubsystemRegistration)]
    public void NotStatic() => Seen.Add("never");
}

/// <summary>
/// Reading Text runs the throwing initialiser, which the runtime wraps in a
/// TypeInitializationException. The test looks for the inner message in the console, so a report of
/// the wrapper alone would not do.
/// </summary>
public static class UninitialisablePhaseHooks
{
    private static readonly string Text = Fail();

    [RunAtLoad(LoadPhase.SubsystemRegistration)]
    public static void Registration() => PhaseHooks.Seen.Add(Text);

    private static string Fail() => throw new InvalidOperationException("static set-up failed");
}
