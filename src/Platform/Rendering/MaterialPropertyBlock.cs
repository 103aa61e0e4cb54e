/*
 * Keeps named values in three dictionaries, one per type, so one name can hold an int, a float and
 * a colour at once, and a lookup sees only its own type. Setting a name again replaces the value
 * of that type. Names match by exact characters: "_color" does not find "_Color".
 */
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>Per-renderer overrides of named material values (int, float, colour), applied without copying the material.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    /// <summary>The colour property a sprite renderer multiplies its tint by.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>
    /// Counts entries, not values: a float set to 0 still makes the block non-empty.
    /// </summary>
    public bool IsEmpty => ints.Count == 0 && floats.Count == 0 && colors.Count == 0;

    public void SetInt(string name, int value) => ints[name] = value;

    public void SetFloat(string name, float value) => floats[name] = value;

    public void SetColor(string name, Color value) => colors[name] = value;

    public bool TryGetInt(string name, out int value) => ints.TryGetValue(name, out value);

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(name, out value);

    public void Clear()
    {
        ints.Clear();
        floats.Clear();
        colors.Clear();
    }

    public void CopyFrom(MaterialPropertyBlock other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Clearing first makes this a replacement, not a merge: names that other lacks are gone
        // afterwards. Entries are copied one by one, so later Set calls on either block leave the
        // other unchanged.
        Clear();
        foreach (var (k, v) in other.ints)
        {
            ints[k] = v;
        }

        foreach (var (k, v) in other.floats)
        {
            floats[k] = v;
        }

        foreach (var (k, v) in other.colors)
        {
            colors[k] = v;
        }
    }
}
