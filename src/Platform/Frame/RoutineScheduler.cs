using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Frame;

/// <summary>The running routines, stepped once per frame in start order. Main thread only.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine?> routines = [];
    private int holes;

    public void Add(Routine routine)
    {
        routine.SchedulerIndex = routines.Count;
        routines.Add(routine);
    }

    public void Remove(Routine routine)
    {
        var i = routine.SchedulerIndex;
        if (i >= 0 && i < routines.Count && routines[i] == routine)
        {
            routines[i] = null;
            routine.SchedulerIndex = -1;
            holes++;
        }
    }

    public void StopOwnedBy(Component owner)
    {
        for (var i = 0; i < routines.Count && owner.RoutineCount > 0; i++)
        {
            if (routines[i] is { } r && r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started during the pass wait for the next one.</summary>
    public void Run(int frame)
    {
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            if (routines[i] is { } r && r.IsDue(frame))
            {
                r.Step(frame);
            }
        }

        if (holes == 0)
        {
            return;
        }

        var w = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            if (routines[i] is { } r)
            {
                r.SchedulerIndex = w;
                routines[w++] = r;
            }
        }

        routines.RemoveRange(w, routines.Count - w);
        holes = 0;
    }
}
