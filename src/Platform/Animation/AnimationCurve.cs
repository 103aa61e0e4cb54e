using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// A key-framed curve: cubic Hermite segments between keys, shaped by each key's tangents. Before the first
/// key and after the last the curve holds the end value. Authored in scene data as <c>{"keys": [...]}</c>.
/// </summary>
public sealed class AnimationCurve : IAfterLoad
{
    [Authored]
    private CurveKey[] keys;

    public AnimationCurve()
    {
        keys = [];
    }

    public AnimationCurve(params ReadOnlySpan<CurveKey> keys)
    {
        this.keys = keys.ToArray();
        Normalise();
    }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<CurveKey> Keys => keys;

    public int KeyCount => keys.Length;

    /// <summary>The straight line through two points, flat outside them.</summary>
    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        var span = endTime - startTime;
        var slope = span == 0f ? 0f : (endValue - startValue) / span;
        return new AnimationCurve(new CurveKey(startTime, startValue, 0f, slope), new CurveKey(endTime, endValue, slope, 0f));
    }

    /// <summary>The line from (0, 0) to (1, 1).</summary>
    public static AnimationCurve Linear01() => Linear(0f, 0f, 1f, 1f);

    /// <summary>Replaces the keys; they are sorted by time and keys with a time or value that is not a number are dropped.</summary>
    public void SetKeys(ReadOnlySpan<CurveKey> newKeys)
    {
        keys = newKeys.ToArray();
        Normalise();
    }

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0)
        {
            return 0f;
        }

        if (float.IsNaN(time) || time <= k[0].Time)
        {
            return k[0].Value;
        }

        if (time >= k[^1].Time)
        {
            return k[^1].Value;
        }

        // Last key at or before the time; the guards above keep it inside [0, Length - 2].
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (k[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Hermite(k[lo], k[lo + 1], time);
    }

    void IAfterLoad.OnAfterLoad() => Normalise();

    private static float Hermite(in CurveKey a, in CurveKey b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        // Infinite tangents make a step: hold the left value until the next key.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2f * t3) - (3f * t2) + 1f;
        var h10 = t3 - (2f * t2) + t;
        var h01 = (-2f * t3) + (3f * t2);
        var h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    private void Normalise()
    {
        keys ??= [];
        if (Array.Exists(keys, static k => !float.IsFinite(k.Time) || float.IsNaN(k.Value)))
        {
            EngineConsole.LogWarning("An animation curve had keys with an invalid time or value; they were dropped.");
            keys = Array.FindAll(keys, static k => float.IsFinite(k.Time) && !float.IsNaN(k.Value));
        }

        // Stable, so keys that share a time keep their authored order.
        keys = [.. keys.OrderBy(static k => k.Time)];
    }
}
