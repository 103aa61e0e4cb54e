using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>
/// The online session: keeps the game-server connection up, authenticates as soon as it opens and logs in once
/// the scripts ask. Failures retry with a capped exponential back-off. Main thread only.
/// </summary>
public class GameplayOnline : Gameplay
{
    readonly Action updateForAuthGame;
    readonly Action updateForLoginGame;
    readonly Action startAuthGame;
    readonly Action retryStartAuthGame;
    readonly Action retryStartLoginGame;
    string? token;
    bool logined;
    bool authenticated;
    bool digestWarned;
    Action? doAuthRequest;
    // Bumped by Shutdown: replies and time-outs of requests made before it are ignored.
    int epoch;
    long nextAuthAttempt;
    TimeSpan retryDelay;

    public GameplayOnline()
    {
        updateForAuthGame = UpdateForAuthGame;
        updateForLoginGame = UpdateForLoginGame;
        startAuthGame = StartAuthGame;
        retryStartAuthGame = RetryStartAuthGame;
        retryStartLoginGame = RetryStartLoginGame;
        Log.AddOutput(OnlineOutput.Instance);
    }

    public GameplaySettings Settings { get; set; } = new();

    /// <summary>
    /// True once a non-empty token has arrived on the current connection; false again on its close, error or
    /// replacement. Pushed scripts run only while it holds.
    /// </summary>
    public bool IsAuthenticated => authenticated;

    public bool IsLoggedIn => logined;

    static OnlineServer Game => OnlineServer.Game;

    public void SetOnlineServer(string host, int port)
    {
        Game.Host = host;
        Game.Port = port;
    }

    public override void Setup()
    {
        Game.OnOpen -= startAuthGame;
        Game.OnOpen += startAuthGame;
        Game.OnClose -= retryStartAuthGame;
        Game.OnClose += retryStartAuthGame;
        Game.OnError -= retryStartAuthGame;
        Game.OnError += retryStartAuthGame;
        Arm(updateForAuthGame);
    }

    public override void Startup()
    {
        base.Startup();
        Game.OnClose -= retryStartLoginGame;
        Game.OnClose += retryStartLoginGame;
        Game.OnError -= retryStartLoginGame;
        Game.OnError += retryStartLoginGame;
        Arm(updateForLoginGame);
    }

    public override void Shutdown()
    {
        token = null;
        authenticated = false;
        epoch++;
        ThreadManager.Instance.UnregisterUpdateFromMain(updateForAuthGame);
        ThreadManager.Instance.UnregisterUpdateFromMain(updateForLoginGame);
        Game.OnOpen -= startAuthGame;
        Game.OnClose -= retryStartAuthGame;
        Game.OnError -= retryStartAuthGame;
        Game.OnClose -= retryStartLoginGame;
        Game.OnError -= retryStartLoginGame;
        Game.Close();
        isReady = false;
    }

    public override void SetAuthData<T>(T auth) where T : class =>
        doAuthRequest = () => SendAuth(auth);

    static void Arm(Action step)
    {
        ThreadManager.Instance.UnregisterUpdateFromMain(step);
        ThreadManager.Instance.RegisterUpdateOnMain(step);
    }

    long Now => Game.Requests.Clock.GetTimestamp();

    void UpdateForAuthGame()
    {
        if (Now < nextAuthAttempt)
            return;
        ThreadManager.Instance.UnregisterUpdateFromMain(updateForAuthGame);
        StartAuthGame();
    }

    void StartAuthGame()
    {
        if (!Game.Connected)
        {
            Game.Connect();
            return;
        }
        if (!string.IsNullOrEmpty(token))
            return;
        try
        {
            if (doAuthRequest != null)
            {
                doAuthRequest();
                return;
            }
            if (string.IsNullOrEmpty(Settings.PasswordDigest) && !digestWarned)
            {
                digestWarned = true;
                Log.Warning("OnlineServer", "No password digest is configured for the authentication request");
            }
            SendAuth(new Auth { Account = Account, PasswordDigest = Settings.PasswordDigest });
        }
        catch (Exception e)
        {
            // Nothing would answer a request that never left, and the session would wait for good.
            Log.Exception(e, "The authentication request could not be sent");
            RetryStartAuthGame();
        }
    }

    void SendAuth<T>(T auth)
    {
        var sent = Sent();
        Game.SendRequest<T, string>(auth,
            reply =>
            {
                if (IsCurrent(sent))
                    OnAuthRespond(reply);
            },
            () =>
            {
                if (IsCurrent(sent))
                    OnAuthTimeout();
            });
    }

    (int Epoch, Network.NetworkConnection? Connection, int Generation) Sent()
    {
        var connection = Game.Connection;
        return (epoch, connection, connection?.Generation ?? 0);
    }

    // A request made before a shutdown, or on a connection that has since been closed or replaced, has
    // nothing left to say: the close already started the retries.
    bool IsCurrent((int Epoch, Network.NetworkConnection? Connection, int Generation) sent) =>
        sent.Epoch == epoch && sent.Connection == Game.Connection && sent.Generation == sent.Connection?.Generation;

    void OnAuthRespond(string? reply)
    {
        if (string.IsNullOrEmpty(reply))
        {
            // Without a token the session could never log in: a failed authentication, tried again.
            Log.Warning("OnlineServer", "Authentication gave no token, retrying");
            RetryStartAuthGame();
            return;
        }
        token = reply;
        authenticated = true;
        retryDelay = TimeSpan.Zero;
        nextAuthAttempt = 0;
    }

    void OnAuthTimeout()
    {
        if (string.IsNullOrEmpty(token))
            RetryStartAuthGame();
    }

    void RetryStartAuthGame()
    {
        token = null;
        authenticated = false;
        nextAuthAttempt = Now + (long)(retryDelay.TotalSeconds * Game.Requests.Clock.TimestampFrequency);
        retryDelay = retryDelay == TimeSpan.Zero
            ? Settings.RetryDelayMin
            : TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, Settings.RetryDelayMax.Ticks));
        Arm(updateForAuthGame);
    }

    void UpdateForLoginGame()
    {
        if (string.IsNullOrEmpty(token))
            return;
        ThreadManager.Instance.UnregisterUpdateFromMain(updateForLoginGame);
        StartLoginGame();
    }

    void StartLoginGame()
    {
        var sent = Sent();
        var login = new Login
        {
            Ld = new LoginData { Account = Account, AccountId = Account, Version = Version, DeviceId = DeviceId, Token = token },
        };
        Game.SendRequest<Login, Login.Reply>(login,
            reply =>
            {
                if (IsCurrent(sent))
                    OnLoginRespond(reply);
            },
            () =>
            {
                if (IsCurrent(sent))
                    OnLoginTimeout();
            });
    }

    void OnLoginRespond(Login.Reply reply)
    {
        token = null;
        if (!reply.Result)
        {
            TipManager.New("login_failed", ["Reason", reply.Reason, "Data", reply.Data]);
            Game.Close();
            return;
        }
        logined = true;
        ThreadManager.Instance.UnregisterUpdateFromMain(updateForLoginGame);
        FireGetReady();
    }

    void OnLoginTimeout()
    {
        if (!logined)
            RetryStartLoginGame();
    }

    void RetryStartLoginGame()
    {
        logined = false;
        FireGetPending();
        Arm(updateForLoginGame);
    }
}
