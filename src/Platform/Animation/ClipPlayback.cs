using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// The play head of one clip: time in the current pass, completed passes, and which events are due. Shared by
/// the animator's layers and the clip animation component. Main thread.
/// </summary>
internal sealed class ClipPlayback
{
    // A step covering more passes than this (a tiny looping clip after a long frame) fires the events of this many only.
    private const int MaxPassesPerStep = 8;

    private bool startDue;

    public AnimationClip? Clip { get; private set; }

    /// <summary>Seconds into the current pass, in [0, length].</summary>
    public float Time { get; private set; }

    /// <summary>Completed passes of a looping clip.</summary>
    public int Loops { get; private set; }

    /// <summary>The frame of the last <see cref="Start"/>; the frame step does not move time in that frame.</summary>
    public int StartedFrame { get; private set; } = -1;

    /// <summary>Changes with every start, so a step can tell that an event handler started something else.</summary>
    public int Generation { get; private set; }

    /// <summary>Passes and fraction: above 1 for a looping clip that wrapped; at most 1 for one that does not loop.</summary>
    public float NormalizedTime
    {
        get
        {
            if (Clip is null)
            {
                return 0f;
            }

            if (Clip.Length <= 0f)
            {
                return Clip.Loop ? Loops : 1f;
            }

            return Loops + (Time / Clip.Length);
        }
    }

    /// <summary>A clip that does not loop and has reached its end.</summary>
    public bool Ended => Clip is { Loop: false } c && Time >= c.Length;

    public void Start(AnimationClip clip, float normalizedTime)
    {
        Clip = clip;
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            normalizedTime = 0f;
        }

        if (clip.Loop)
        {
            var whole = MathF.Floor(normalizedTime);
            Loops = whole >= int.MaxValue ? int.MaxValue : (int)whole;
            Time = (normalizedTime - whole) * clip.Length;
        }
        else
        {
            Loops = 0;
            Time = Math.Min(normalizedTime, 1f) * clip.Length;
        }

        startDue = true;
        StartedFrame = FrameTime.FrameCount;
        Generation++;
    }

    public void Clear()
    {
        Clip = null;
        Time = 0f;
        Loops = 0;
        startDue = false;
        Generation++;
    }

    /// <summary>
    /// Moves the play head by <paramref name="seconds"/> (a value below 0 or not a number counts as 0). With
    /// <paramref name="fireEvents"/> the events passed are sent to <paramref name="target"/>'s components: those
    /// at the start of a fresh play, then those after the old time up to and including the new one. Returns
    /// false when an event handler started another clip or state (the caller must not go on with this one).
    /// </summary>
    public bool Advance(float seconds, bool fireEvents, SceneObject target)
    {
        var clip = Clip;
        if (clip is null)
        {
            return true;
        }

        var includeStart = startDue && fireEvents;
        if (fireEvents)
        {
            startDue = false;
        }

        var generation = Generation;
        var length = clip.Length;
        if (!(seconds > 0f) || length <= 0f)
        {
            // A zero-length clip ends (or wraps) at once; its events are due only at its start.
            return !includeStart || Fire(clip, Time, Time, true, target, generation);
        }

        var to = Time + seconds;
        if (!clip.Loop || to < length)
        {
            to = Math.Min(to, length);
            var from = Time;
            Time = to;
            return !fireEvents || Fire(clip, from, to, includeStart, target, generation);
        }

        // Wrapping: the rest of this pass, any whole passes the step covers, then the start of the last one.
        var rest = Time;
        to -= length;
        var passes = to >= length ? MathF.Floor(to / length) : 0f;
        to -= passes * length;
        to = Math.Clamp(to, 0f, MathF.BitDecrement(length));
        var wraps = 1 + (passes >= int.MaxValue ? int.MaxValue - 1 : (int)passes);
        Loops = Loops > int.MaxValue - wraps ? int.MaxValue : Loops + wraps;
        Time = to;
        if (!fireEvents)
        {
            return true;
        }

        if (!Fire(clip, rest, length, includeStart, target, generation))
        {
            return false;
        }

        for (var i = 0; i < Math.Min(wraps - 1, MaxPassesPerStep); i++)
        {
            if (!Fire(clip, 0f, length, true, target, generation))
            {
                return false;
            }
        }

        return Fire(clip, 0f, to, true, target, generation);
    }

    private bool Fire(AnimationClip clip, float from, float to, bool includeFrom, SceneObject target, int generation)
    {
        foreach (var e in clip.EventArray)
        {
            if (e.Time > to)
            {
                break;
            }

            if (e.Time < from || (e.Time == from && !includeFrom))
            {
                continue;
            }

            if (!ClipEventMethods.Check(e.Method))
            {
                continue;
            }

            target.SendToComponents(e.Method, e.Argument);
            if (Generation != generation || target.IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }
}
