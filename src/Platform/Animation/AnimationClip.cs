using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// A timeline of a given length: curves that pose the playing object's transform, and timed events. Clips
/// are shared content: an event added to a clip fires for every player of it. Main thread.
/// </summary>
public sealed class AnimationClip : ISceneAsset
{
    public const string TypeName = "AnimationClip";

    // Replaced, never changed in place, so playback can walk it while a handler adds an event.
    private ClipEvent[] events = [];
    private readonly ClipCurve[] curves;
    private readonly bool posesPosition;
    private readonly bool posesEuler;
    private readonly bool posesScale;

    public AnimationClip(string name, float length, bool loop = false, IEnumerable<ClipCurve>? curves = null, IEnumerable<ClipEvent>? events = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be a finite number of seconds, 0 or more.");
        }

        Name = name;
        Length = length;
        Loop = loop;
        this.curves = curves?.ToArray() ?? [];
        foreach (var c in this.curves)
        {
            ArgumentNullException.ThrowIfNull(c);
            posesPosition |= c.Property is AnimatedProperty.PositionX or AnimatedProperty.PositionY or AnimatedProperty.PositionZ;
            posesEuler |= c.Property is AnimatedProperty.EulerX or AnimatedProperty.EulerY or AnimatedProperty.EulerZ;
            posesScale |= c.Property is AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.ScaleZ;
        }

        foreach (var e in events ?? [])
        {
            AddEvent(e);
        }
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>Whether playback wraps to the start at the end; otherwise it holds the last pose.</summary>
    public bool Loop { get; }

    /// <summary>The events in time order (events at the same time in the order they were added).</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    public IReadOnlyList<ClipCurve> Curves => curves;

    internal ClipEvent[] EventArray => events;

    /// <summary>Reads a clip from its JSON text (see <see cref="AnimationJson"/>).</summary>
    public static AnimationClip Load(AssetData data) => AnimationJson.ReadClip(data.Name, data.Bytes);

    /// <summary>Adds an event, keeping time order. Add once per clip: see <see cref="HasEvent"/>.</summary>
    public void AddEvent(ClipEvent clipEvent)
    {
        ArgumentNullException.ThrowIfNull(clipEvent);
        ArgumentException.ThrowIfNullOrEmpty(clipEvent.Method);
        if (!float.IsFinite(clipEvent.Time))
        {
            throw new ArgumentOutOfRangeException(nameof(clipEvent), clipEvent.Time, "An event's time must be a finite number.");
        }

        var at = events.Length;
        while (at > 0 && events[at - 1].Time > clipEvent.Time)
        {
            at--;
        }

        events = [.. events.AsSpan(0, at), clipEvent, .. events.AsSpan(at)];
    }

    /// <summary>Adds an event at <paramref name="time"/> calling <paramref name="method"/> unless the clip has that one already; true when added.</summary>
    public bool AddEventOnce(float time, string method, string? argument = null)
    {
        if (HasEvent(time, method, argument))
        {
            return false;
        }

        AddEvent(new ClipEvent(time, method, argument));
        return true;
    }

    /// <summary>Whether the clip already has an event at <paramref name="time"/> calling <paramref name="method"/> with <paramref name="argument"/>.</summary>
    public bool HasEvent(float time, string method, string? argument = null)
    {
        foreach (var e in events)
        {
            if (e.Time == time && e.Method == method && e.Argument == argument)
            {
                return true;
            }
        }

        return false;
    }

    public bool RemoveEvent(ClipEvent clipEvent)
    {
        var at = Array.IndexOf(events, clipEvent);
        if (at < 0)
        {
            return false;
        }

        events = [.. events.AsSpan(0, at), .. events.AsSpan(at + 1)];
        return true;
    }

    /// <summary>Poses <paramref name="transform"/> at <paramref name="time"/> seconds; channels without a curve keep their value.</summary>
    public void Sample(Transform transform, float time)
    {
        if (curves.Length == 0)
        {
            return;
        }

        var position = posesPosition ? transform.LocalPosition : default;
        var euler = posesEuler ? transform.LocalEulerAngles : default;
        var scale = posesScale ? transform.LocalScale : default;
        foreach (var c in curves)
        {
            var v = c.Curve.Evaluate(time);
            switch (c.Property)
            {
                case AnimatedProperty.PositionX: position.X = v; break;
                case AnimatedProperty.PositionY: position.Y = v; break;
                case AnimatedProperty.PositionZ: position.Z = v; break;
                case AnimatedProperty.EulerX: euler.X = v; break;
                case AnimatedProperty.EulerY: euler.Y = v; break;
                case AnimatedProperty.EulerZ: euler.Z = v; break;
                case AnimatedProperty.ScaleX: scale.X = v; break;
                case AnimatedProperty.ScaleY: scale.Y = v; break;
                case AnimatedProperty.ScaleZ: scale.Z = v; break;
            }
        }

        if (posesPosition)
        {
            transform.LocalPosition = position;
        }

        if (posesEuler)
        {
            transform.LocalEulerAngles = euler;
        }

        if (posesScale)
        {
            transform.LocalScale = scale;
        }
    }

    public override string ToString() => Name;
}
