/*
 * Holds the layers and parameters of a controller, checked once in the constructor and fixed
 * afterwards. It keeps no playback state: each Animator has its own current states and parameter
 * values, in arrays sized from these lists. IndexOfParameter gives the position that Animator uses
 * both in Parameters and in its value arrays, so that order must stay the same while an animator
 * is built for the controller.
 */
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// What an <see cref="Animator"/> plays: layers of states and the parameters it keeps. Shared content,
/// loaded from JSON (catalogue type "AnimatorController", format in <see cref="AnimationJson"/>).
/// </summary>
public sealed class AnimatorController : ISceneAsset
{
    public const string TypeName = "AnimatorController";

    private readonly AnimatorLayer[] layers;
    private readonly AnimatorParameter[] parameters;
    /// <summary>
    /// Maps a name to its position in the parameters array; ordinal comparison makes "count" and
    /// "Count" different names.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);

    public AnimatorController(string name, IEnumerable<AnimatorLayer> layers, IEnumerable<AnimatorParameter>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(layers);
        Name = name;
        // Copied to an array, so the sequence is walked once and later changes to the caller's
        // collection have no effect.
        this.layers = layers.ToArray();
        this.parameters = parameters?.ToArray() ?? [];
        // Must come before the name check, which reads Name on each layer.
        if (this.layers.Any(l => l is null))
        {
            throw new ArgumentException("A controller's layers cannot be null.", nameof(layers));
        }

        if (this.layers.DistinctBy(l => l.Name).Count() != this.layers.Length)
        {
            throw new ArgumentException("The controller " + name + " has two layers of the same name.", nameof(layers));
        }

        for (var i = 0; i < this.parameters.Length; i++)
        {
            var p = this.parameters[i] ?? throw new ArgumentException("A controller's parameters cannot be null.", nameof(parameters));
            // The empty test runs first because TryAdd throws on a null key; TryAdd returns false
            // when an earlier parameter has the name.
            if (string.IsNullOrEmpty(p.Name) || !parameterIndex.TryAdd(p.Name, i))
            {
                throw new ArgumentException("The controller " + name + " has a parameter without a name, or two named " + p.Name + ".", nameof(parameters));
            }
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public static AnimatorController Load(AssetData data) => AnimationJson.ReadController(data.Name, data.Bytes);

    /// <summary>Index of the parameter in <see cref="Parameters"/>; -1 when there is none of that name.</summary>
    public int IndexOfParameter(string name) => parameterIndex.GetValueOrDefault(name, -1);

    public override string ToString() => Name;
}
