namespace Vantor.Corvale.Common;

/// <summary>A lease of temporary slots, returned on disposal. Fill every slot, use the span, dispose before returning.</summary>
public readonly struct DisposableArray<T> : IDisposable
{
    public DisposableArray(int count)
    {
        Segment = TempArrayPool<T>.Take(count);
    }

    public ArraySegment<T> Segment { get; }

    public Memory<T> Memory => Segment.AsMemory();

    public Span<T> Span => Segment.AsSpan();

    public void Dispose() => TempArrayPool<T>.Return(Segment);
}
