/*
 * Keeps a ready flag on a singleton; SetReady stores it before raising OnReady, so handlers read
 * the new value.
 */
namespace Vantor.Corvale.Platform.Tests.Lua.Fixtures;

public class Session : Singleton<Session>
{
    public event Action<bool>? OnReady;

    public bool Ready { get; private set; }

    public void SetReady(bool ready)
    {
        Ready = ready;
        OnReady?.Invoke(ready);
    }

    public class Settings
    {
        public static int Level => 5;
    }
}
