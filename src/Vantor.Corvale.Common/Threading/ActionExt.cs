namespace Vantor.Corvale.Common;

/// <summary>Invoke a callback if it is set; log, never propagate, what it throws.</summary>
public static class ActionExt
{
    /// <summary>What a failed one-argument callback is logged as, also by loops that guard many calls at once.</summary>
    internal const string OneArgumentFailure = "SafeInvoke<T>() Exception";

    public static void SafeInvoke(this Action? action)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "SafeInvoke() Exception");
        }
    }

    public static void SafeInvoke<T>(this Action<T>? action, T t)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action(t);
        }
        catch (Exception e)
        {
            Log.Exception(e, OneArgumentFailure);
        }
    }

    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? action, T1 t1, T2 t2)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action(t1, t2);
        }
        catch (Exception e)
        {
            Log.Exception(e, "SafeInvoke<T1, T2>() Exception");
        }
    }

    public static void SafeInvoke<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 t1, T2 t2, T3 t3)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action(t1, t2, t3);
        }
        catch (Exception e)
        {
            Log.Exception(e, "SafeInvoke<T1, T2, T3>() Exception");
        }
    }
}
