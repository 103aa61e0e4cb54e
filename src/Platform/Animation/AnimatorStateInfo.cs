namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// What a layer is playing. <see cref="NormalizedTime"/> counts passes: it passes 1 each time a looping state
/// wraps, and stays at 1 when a state that does not loop has ended. All zero when the layer plays nothing.
/// </summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, int FullPathHash, float Length, float NormalizedTime, bool Loop)
{
    /// <summary>A state that does not loop, at its end.</summary>
    public bool HasEnded => !Loop && NormalizedTime >= 1f;

    /// <summary>Still moving: a looping state, or one with a length that has not reached its end. A layer with no state does not play.</summary>
    public bool IsPlaying => Loop || (Length > 0f && NormalizedTime < 1f);

    /// <summary>Whether the state is <paramref name="name"/>, as a short name or a "layer.state" path.</summary>
    public bool IsName(string name)
    {
        var h = StateNameHash.Of(name);
        return h == ShortNameHash || h == FullPathHash;
    }
}
