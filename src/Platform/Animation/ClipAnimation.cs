using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// Plays one clip at a time on its object: poses the transform and calls the clip's events on the object's
/// components. A clip that does not loop stops at its end, holding the last pose.
/// </summary>
public sealed class ClipAnimation : Component
{
    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip;

    /// <summary>Further clips that <see cref="Play(string)"/> can name.</summary>
    public List<AnimationClip> Clips = [];

    public bool PlayOnEnable = true;

    /// <summary>Factor on the frame's scaled time; 0 or less holds the play head.</summary>
    public float Speed = 1f;

    private readonly ClipPlayback playback = new();
    private bool playing;
    private bool autoPlayDue;

    /// <summary>The clip being played or last played.</summary>
    public AnimationClip? CurrentClip => playback.Clip;

    public bool IsPlaying => playing;

    /// <summary>Seconds into the current pass.</summary>
    public float Time => playback.Time;

    public float NormalizedTime => playback.NormalizedTime;

    /// <summary>Plays <see cref="Clip"/> from its start; false when there is none.</summary>
    public bool Play() => Play(Clip);

    /// <summary>Plays the clip of that name (<see cref="Clip"/> or one of <see cref="Clips"/>) from its start.</summary>
    public bool Play(string clipName)
    {
        if (Clip is { } c && c.Name == clipName)
        {
            return Play(c);
        }

        foreach (var clip in Clips)
        {
            if (clip is not null && clip.Name == clipName)
            {
                return Play(clip);
            }
        }

        EngineConsole.LogWarning("No clip named \"" + clipName + "\" on " + SceneObject.Name + ".", this);
        return false;
    }

    /// <summary>Plays <paramref name="clip"/> from <paramref name="normalizedTime"/> (a fraction of its length).</summary>
    public bool Play(AnimationClip? clip, float normalizedTime = 0f)
    {
        autoPlayDue = false;
        if (clip is null)
        {
            return false;
        }

        playback.Start(clip, normalizedTime);
        playing = true;
        clip.Sample(Transform, playback.Time);
        return true;
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => playing = false;

    // The first update plays, so a clip assigned just after the component was added still starts.
    protected override void OnEnabled() => autoPlayDue = PlayOnEnable && !playing;

    protected override void OnUpdate()
    {
        if (autoPlayDue)
        {
            autoPlayDue = false;
            if (PlayOnEnable && !playing)
            {
                Play();
            }
        }

        if (!playing || playback.Clip is not { } clip)
        {
            return;
        }

        var step = playback.StartedFrame == FrameTime.FrameCount ? 0f : FrameTime.DeltaTime * Speed;
        if (!playback.Advance(step, fireEvents: true, SceneObject))
        {
            return; // an event started another clip, or destroyed the object
        }

        clip.Sample(Transform, playback.Time);
        if (playback.Ended)
        {
            playing = false;
        }
    }
}
