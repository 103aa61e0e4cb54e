using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Tweens of one value type, reused by the countdowns and tween values. Main thread only.</summary>
public static class TweenPool<T>
    where T : struct
{
    private static readonly Queue<ValueTween<T>> Pool = new(2);

    public static ValueTween<T> GetTween()
    {
        if (Pool.Count == 0)
        {
            Pool.Enqueue(Create());
        }

        return Pool.Dequeue();
    }

    /// <summary>Takes the tween back as it is; it keeps its last state until it is started again.</summary>
    public static void ReturnTween(ValueTween<T> tween) => Pool.Enqueue(tween);

    private static ValueTween<T> Create() => typeof(T) == typeof(long) ? (ValueTween<T>)(object)new LongTween()
        : typeof(T) == typeof(int) ? (ValueTween<T>)(object)new IntTween()
        : typeof(T) == typeof(float) ? (ValueTween<T>)(object)new FloatTween()
        : throw new NotImplementedException("No tween for values of " + typeof(T).Name);
}
