namespace Vantor.Corvale.Platform.Animation;

/// <summary>A layer of a controller: its states, one of which plays at a time, and the one it starts in.</summary>
public sealed class AnimatorLayer
{
    private readonly AnimatorState[] states;

    /// <summary>
    /// <paramref name="defaultState"/> names the starting state (the first when null). State names are unique
    /// within the layer, and every <see cref="AnimatorState.Next"/> must name one of them.
    /// </summary>
    public AnimatorLayer(string name, IEnumerable<AnimatorState> states, string? defaultState = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(states);
        Name = name;
        this.states = states.ToArray();
        var byName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        foreach (var s in this.states)
        {
            ArgumentNullException.ThrowIfNull(s, nameof(states));
            if (s.Layer is not null)
            {
                throw new ArgumentException("The state " + s.Name + " already belongs to the layer " + s.Layer.Name + ".", nameof(states));
            }

            if (!byName.TryAdd(s.Name, s))
            {
                throw new ArgumentException("The layer " + name + " has two states named " + s.Name + ".", nameof(states));
            }
        }

        foreach (var s in this.states)
        {
            if (s.Next is { } next)
            {
                s.NextState = byName.GetValueOrDefault(next) ?? throw new ArgumentException("The state " + s.Name + " of layer " + name + " moves on to the unknown state " + next + ".", nameof(states));
            }
        }

        if (defaultState is not null)
        {
            DefaultState = byName.GetValueOrDefault(defaultState) ?? throw new ArgumentException("The layer " + name + " starts in the unknown state " + defaultState + ".", nameof(defaultState));
        }
        else
        {
            DefaultState = this.states.Length > 0 ? this.states[0] : null;
        }

        foreach (var s in this.states)
        {
            s.Layer = this;
            s.FullPathHash = StateNameHash.OfPath(name, s.Name);
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state the layer starts in; null for a layer without states.</summary>
    public AnimatorState? DefaultState { get; }

    /// <summary>The state whose short-name hash or full-path hash is <paramref name="hash"/>; null when none.</summary>
    public AnimatorState? Find(int hash)
    {
        foreach (var s in states)
        {
            if (s.ShortNameHash == hash || s.FullPathHash == hash)
            {
                return s;
            }
        }

        return null;
    }
}
