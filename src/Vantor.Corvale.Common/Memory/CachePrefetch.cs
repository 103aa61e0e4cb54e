using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Vantor.Corvale.Common;

/// <summary>
/// Asks the processor for an object's memory ahead of its use, for loops over objects spread over the heap. Only a
/// hint: it never faults, and an object the collector has moved since costs a wasted fetch.
/// </summary>
internal static class CachePrefetch
{
    /// <summary>What a small object is read for: its type, header fields and a value of up to 8 bytes.</summary>
    public const int SmallObject = 32;

    /// <summary>The lines holding o's first bytes, from its type on: objects lie at any 8-byte boundary.</summary>
    public static unsafe void Object(object? o, int bytes)
    {
        if (!Sse.IsSupported || o == null)
            return;
        var address = Unsafe.As<object, nint>(ref o);
        for (var line = address & ~63; line < address + bytes; line += 64)
            Sse.Prefetch0((byte*)line);
    }

    /// <summary>
    /// The line of o's type (every type check and virtual call reads it) and the lines from field first to field
    /// last of o: a derived object's own fields come after its base's, which a caller may not need.
    /// </summary>
    public static unsafe void Fields<TFirst, TLast>(object o, ref TFirst first, ref TLast last)
    {
        if (!Sse.IsSupported)
            return;
        Sse.Prefetch0((byte*)Unsafe.As<object, nint>(ref o));
        var end = (nint)Unsafe.AsPointer(ref last);
        for (var line = (nint)Unsafe.AsPointer(ref first) & ~63; line <= end; line += 64)
            Sse.Prefetch0((byte*)line);
    }
}
