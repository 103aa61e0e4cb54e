/*
 * ValueTween advances only while Running; Resume revives Paused, but Stopped needs Start.
 */
namespace Vantor.Corvale.Platform.Tweening;

public enum TweenState
{
    Running = 0,
    Paused = 1,
    Stopped = 2,
}
