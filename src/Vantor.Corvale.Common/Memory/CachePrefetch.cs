using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Vantor.Corvale.Common;

/// <summary>
/// Asks the processor for an object's memory ahead of its use, for loops over objects spread over the heap. Only a
/// hint: it never faults, and an object the collector has moved since costs a wasted fetch.
/// </summary>
internal static class CachePrefetch
{
    /// <summary>The first lines of o, up to lines of 64 bytes (header and fields in that order).</summary>
    public static unsafe void Object(object? o, int lines)
    {
        if (!Sse.IsSupported || o == null)
            return;
        var address = (byte*)Unsafe.As<object, nint>(ref o);
        for (var i = 0; i < lines; i++)
            Sse.Prefetch0(address + (i * 64));
    }
}
