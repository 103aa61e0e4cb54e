using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>The session: who the player is, whether the session is ready, and the events that say so.</summary>
public class Gameplay : Singleton<Gameplay>
{
    Action? getReady;
    protected bool isReady;

    public Gameplay()
    {
        Account = "";
        DeviceId = "";
        Version = "";
    }

    /// <summary>Raised when a ready session stops being ready.</summary>
    public event Action? GetPending;

    public event Action? OnStartup;

    /// <summary>A handler added while ready is called at once and not kept.</summary>
    public event Action GetReady
    {
        add
        {
            if (isReady)
                value.SafeInvoke();
            else
                getReady += value;
        }
        remove
        {
            if (!isReady)
                getReady -= value;
        }
    }

    public string Account { get; set; }
    public string DeviceId { get; set; }
    public string Version { get; set; }
    public bool IsReady => isReady;

    public virtual void Setup()
    {
    }

    public virtual void Startup() => OnStartup.SafeInvoke();

    public virtual void Shutdown() => isReady = false;

    public virtual void SetAuthData<T>(T auth) where T : class
    {
    }

    public void FireGetReady()
    {
        if (isReady)
            return;
        isReady = true;
        getReady.SafeInvoke();
    }

    public void FireGetPending()
    {
        if (!isReady)
            return;
        isReady = false;
        GetPending.SafeInvoke();
    }
}
