namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// A state of a layer: its clip gives the length, the loop flag, the pose and the timed events. A state that
/// does not loop moves on to <see cref="Next"/> when it ends, or stays at its end when there is none.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, string? next = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        Name = name;
        Clip = clip;
        Next = string.IsNullOrEmpty(next) ? null : next;
        ShortNameHash = StateNameHash.Of(name);
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Length => Clip.Length;

    public bool Loop => Clip.Loop;

    /// <summary>The name of the state of the same layer that follows when this one ends.</summary>
    public string? Next { get; }

    public int ShortNameHash { get; }

    /// <summary>Hash of "layer.state"; set when the state joins its layer.</summary>
    public int FullPathHash { get; internal set; }

    /// <summary>The layer the state belongs to; null until it joins one.</summary>
    public AnimatorLayer? Layer { get; internal set; }

    internal AnimatorState? NextState { get; set; }

    public override string ToString() => Name;
}
