using Vantor.Corvale.Engine.DataBinding;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>A target holder that keeps the sum and count of the values it is given.</summary>
public sealed class LongSink : CommonBindingTarget, IBindingTarget<long>
{
    public long Sum { get; private set; }

    public long Count { get; private set; }

    public void UpdateValue(long value)
    {
        Sum += value;
        Count++;
    }
}
