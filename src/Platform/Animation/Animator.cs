using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// Plays the states of a controller, one per layer, posing the object's transform (later layers over earlier
/// ones) and calling the states' events on the object's components. It steps late in the update phase
/// (execution order 9000, after the bindings and other ordinary components), so a state played in the update
/// phase is what the late phase of the same frame sees, at the time it was played from; time moves on from
/// the next frame. Main thread.
/// </summary>
[ExecutionOrder(9000)]
public sealed class Animator : Component
{
    /// <summary>Factor on the frame's scaled time; 0 or less (or not a number) holds every layer.</summary>
    public float Speed = 1f;

    [Authored]
    private AnimatorController? controller;

    private AnimatorController? builtFor;
    private ClipPlayback[] layers = [];
    private AnimatorState?[] current = [];
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];

    /// <summary>Assigning (even the same controller) puts every layer back in its default state and the parameters at their defaults.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Build();
        }
    }

    public int LayerCount => Built.Length;

    /// <summary>The stable hash of a state name or "layer.state" path.</summary>
    public static int NameToHash(string name) => StateNameHash.Of(name);

    private ClipPlayback[] Built
    {
        get
        {
            if (builtFor != controller)
            {
                Build();
            }

            return layers;
        }
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer) =>
        GetCurrentState(layer) is { } s ? new AnimatorStateInfo(s.ShortNameHash, s.FullPathHash, s.Length, layers[layer].NormalizedTime, s.Loop) : default;

    /// <summary>The state a layer is in (its clip is what the layer plays); null when the layer has no states.</summary>
    public AnimatorState? GetCurrentState(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Built.Length);
        return current[layer];
    }

    /// <summary>Whether <paramref name="layer"/> has a state of that short-name or full-path hash; false for a layer that does not exist.</summary>
    public bool HasState(int layer, int stateHash) =>
        controller is { } c && layer >= 0 && layer < c.Layers.Count && c.Layers[layer].Find(stateHash) is not null;

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StateNameHash.Of(stateName), layer, normalizedTime, stateName);

    /// <summary>
    /// Plays a state from <paramref name="normalizedTime"/> (a fraction of its length; whole numbers of a looping
    /// state count passes). <paramref name="layer"/> -1 plays it on every layer that has it. Hash 0 means each
    /// layer's current state, so <c>Play(0, -1, 0)</c> restarts them all. An unknown state or layer changes
    /// nothing and is reported on the console.
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, null);

    /// <summary>Moves every layer by <paramref name="seconds"/> times <see cref="Speed"/> and poses the object; a step of 0 only poses it, calling no events.</summary>
    public void Evaluate(float seconds) => Step(seconds * Speed, fireEvents: seconds > 0f, holdFreshPlays: false);

    public float GetFloat(string name) => Lookup(name, AnimatorParameterType.Float) is var i and >= 0 ? floats[i] : 0f;

    public int GetInt(string name) => Lookup(name, AnimatorParameterType.Int) is var i and >= 0 ? ints[i] : 0;

    public bool GetBool(string name) => Lookup(name, AnimatorParameterType.Bool) is var i and >= 0 && bools[i];

    public void SetFloat(string name, float value)
    {
        if (Lookup(name, AnimatorParameterType.Float) is var i and >= 0)
        {
            floats[i] = value;
        }
    }

    public void SetInt(string name, int value)
    {
        if (Lookup(name, AnimatorParameterType.Int) is var i and >= 0)
        {
            ints[i] = value;
        }
    }

    public void SetBool(string name, bool value)
    {
        if (Lookup(name, AnimatorParameterType.Bool) is var i and >= 0)
        {
            bools[i] = value;
        }
    }

    protected override void OnUpdate() => Step(FrameTime.DeltaTime * Speed, fireEvents: true, holdFreshPlays: true);

    private void Play(int stateHash, int layer, float normalizedTime, string? stateName)
    {
        var built = Built;
        if (layer < -1 || layer >= built.Length)
        {
            EngineConsole.LogWarning("The animator of " + SceneObject.Name + " has no layer " + layer + ".", this);
            return;
        }

        var played = false;
        for (var i = layer < 0 ? 0 : layer; i < (layer < 0 ? built.Length : layer + 1); i++)
        {
            var state = stateHash == 0 ? current[i] : controller!.Layers[i].Find(stateHash);
            if (state is not null)
            {
                Enter(i, state, normalizedTime);
                played = true;
            }
        }

        if (!played && stateHash != 0)
        {
            EngineConsole.LogWarning("The animator of " + SceneObject.Name + " has no state " + (stateName ?? stateHash.ToString(System.Globalization.CultureInfo.InvariantCulture))
                + (layer < 0 ? string.Empty : " on layer " + layer) + ".", this);
        }
    }

    private void Enter(int layer, AnimatorState state, float normalizedTime)
    {
        current[layer] = state;
        layers[layer].Start(state.Clip, normalizedTime);
    }

    /// <summary>With <paramref name="holdFreshPlays"/> (the frame step) a layer played this frame shows the time it was played from.</summary>
    private void Step(float seconds, bool fireEvents, bool holdFreshPlays)
    {
        var built = Built;
        for (var i = 0; i < built.Length; i++)
        {
            var playback = built[i];
            var step = holdFreshPlays && playback.StartedFrame == FrameTime.FrameCount ? 0f : seconds;
            if (!playback.Advance(step, fireEvents, SceneObject))
            {
                if (SceneObject.IsDestroyed)
                {
                    return;
                }

                continue; // an event handler played another state on this layer
            }

            if (playback.Ended && current[i]?.NextState is { } next)
            {
                Enter(i, next, 0f);
            }
        }

        Pose();
    }

    private void Pose()
    {
        foreach (var playback in layers)
        {
            playback.Clip?.Sample(Transform, playback.Time);
        }
    }

    private int Lookup(string name, AnimatorParameterType type)
    {
        _ = Built;
        var i = controller?.IndexOfParameter(name) ?? -1;
        if (i >= 0 && controller!.Parameters[i].Type == type)
        {
            return i;
        }

        EngineConsole.LogWarning("The animator of " + SceneObject.Name + " has no " + type + " parameter " + name + ".", this);
        return -1;
    }

    private void Build()
    {
        builtFor = controller;
        var c = controller;
        var count = c?.Layers.Count ?? 0;
        layers = new ClipPlayback[count];
        current = new AnimatorState?[count];
        for (var i = 0; i < count; i++)
        {
            layers[i] = new ClipPlayback();
            if (c!.Layers[i].DefaultState is { } s)
            {
                Enter(i, s, 0f);
            }
        }

        var ps = c?.Parameters ?? [];
        floats = new float[ps.Count];
        ints = new int[ps.Count];
        bools = new bool[ps.Count];
        for (var i = 0; i < ps.Count; i++)
        {
            floats[i] = ps[i].DefaultFloat;
            ints[i] = ps[i].DefaultInt;
            bools[i] = ps[i].DefaultBool;
        }
    }
}
