using System.Collections;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Frame;

/// <summary>
/// A sequence of steps run on the main thread on behalf of a component. Yield <c>null</c> to resume next
/// frame; a <see cref="Task"/>, <see cref="IRoutineWait"/> or another <see cref="Routine"/> to resume once it
/// has finished; an <see cref="IEnumerator"/> to run it as a nested sequence. The routine ends with its last
/// step, when stopped, or when its component is destroyed or its object goes inactive. An exception in a step
/// is reported on the console and ends the routine.
/// </summary>
public sealed class Routine
{
    // Sequences that keep starting sequences without ever waiting would otherwise hold the frame for ever.
    private const int MaxNesting = 256;

    private readonly Stack<IEnumerator> steps = new();
    private object? waitingOn;
    private int waitFrame;

    private Routine(Component owner, IEnumerator first)
    {
        Owner = owner;
        steps.Push(first);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal int SchedulerIndex { get; set; } = -1;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        steps.Clear();
        waitingOn = null;
        Owner.RoutineCount--;
        World.Current?.Routines.Remove(this);
    }

    internal static Routine Start(Component owner, IEnumerator first)
    {
        ArgumentNullException.ThrowIfNull(first);
        var world = World.Current ?? throw new InvalidOperationException("No engine host is running.");
        world.AssertMainThread();
        var routine = new Routine(owner, first);
        if (owner.IsDestroyed || owner.SceneObject is not { IsActiveInHierarchy: true })
        {
            routine.IsRunning = false;
            EngineConsole.LogWarning("A routine cannot start on an inactive or destroyed object", owner);
            return routine;
        }

        owner.RoutineCount++;
        world.Routines.Add(routine);
        routine.Step(FrameTime.FrameCount);
        return routine;
    }

    internal static void StopAll(Component owner)
    {
        if (owner.RoutineCount > 0)
        {
            World.Current?.Routines.StopOwnedBy(owner);
        }
    }

    internal bool IsDue(int frame)
    {
        try
        {
            return waitingOn switch
            {
                null => frame > waitFrame,
                Task t => t.IsCompleted,
                IRoutineWait w => w.IsDone,
                Routine r => !r.IsRunning,
                _ => true,
            };
        }
        catch (Exception e)
        {
            // A wait that cannot say whether it is done ends its routine, as a failing step would.
            EngineConsole.LogException(e, Owner);
            Stop();
            return false;
        }
    }

    /// <summary>Advances to the next wait; false when the routine has ended.</summary>
    internal void Step(int frame)
    {
        waitingOn = null;
        while (IsRunning && steps.Count > 0)
        {
            var current = steps.Peek();
            bool more;
            try
            {
                more = current.MoveNext();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e, Owner);
                Stop();
                return;
            }

            if (!IsRunning)
            {
                return; // the step stopped its own routine
            }

            if (!more)
            {
                steps.Pop();
                continue;
            }

            switch (current.Current)
            {
                case IEnumerator nested when steps.Count >= MaxNesting:
                    EngineConsole.LogError("A routine nests more than " + MaxNesting + " sequences deep and was stopped.", Owner);
                    Stop();
                    return;
                case IEnumerator nested:
                    steps.Push(nested);
                    continue;
                case Task task when task.IsCompleted:
                    continue;
                case Task or IRoutineWait or Routine:
                    waitingOn = current.Current;
                    return;
                default:
                    waitFrame = frame;
                    return;
            }
        }

        Stop();
    }
}
