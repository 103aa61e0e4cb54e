namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// The hash of a state or path name: 32-bit FNV-1a over the UTF-16 code units, so it is the same in every
/// process and on every platform (unlike <see cref="string.GetHashCode()"/>). Allocation-free.
/// </summary>
public static class StateNameHash
{
    private const uint Offset = 2166136261;
    private const uint Prime = 16777619;

    public static int Of(string name) => Of(name.AsSpan());

    public static int Of(ReadOnlySpan<char> name) => unchecked((int)Mix(Offset, name));

    /// <summary>The hash of "layer.state", the full path of a state.</summary>
    public static int OfPath(string layer, string state) => unchecked((int)Mix(Mix(Mix(Offset, layer), "."), state));

    private static uint Mix(uint h, ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            h = (h ^ (byte)c) * Prime;
            h = (h ^ (byte)(c >> 8)) * Prime;
        }

        return h;
    }
}
