using Vantor.Corvale.Platform.Animation;

namespace Vantor.Corvale.Platform.Tests.Animation;

/// <summary>Small controllers and clips for the animation tests.</summary>
internal static class Clips
{
    public static AnimatorState State(string name, float length, bool loop = false, string? next = null, params ClipEvent[] events) =>
        new(name, new AnimationClip(name, length, loop, events: events), next);

    /// <summary>Layer "Base": Idle (1 s, loops, default), Tipping (0.5 s, then Idle), Once (2 s, stays at its end). Layer "Overlay": Blink (1 s, loops), Tipping (1 s).</summary>
    public static AnimatorController TwoLayers(params ClipEvent[] onceEvents) => new(
        "hero",
        [
            new AnimatorLayer("Base", [State("Idle", 1f, loop: true), State("Tipping", 0.5f, next: "Idle"), State("Once", 2f, events: onceEvents)]),
            new AnimatorLayer("Overlay", [State("Blink", 1f, loop: true), State("Tipping", 1f)]),
        ],
        [AnimatorParameter.Int("Count", 3), AnimatorParameter.Float("Blend", 0.5f), AnimatorParameter.Bool("Open")]);
}
