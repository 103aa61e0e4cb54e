using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Lua.Tests;

/// <summary>
/// The Lua layer as the bootstrap leaves it (the mirror is the tree), a fresh tree and a recording log per test.
/// The state and the tree are process-wide, so tests never run in parallel.
/// </summary>
public abstract class LuaFixture : IDisposable
{
    private readonly LogScope logScope = new();

    static LuaFixture()
    {
        ThreadManager.Instance.InitOnMainThread();
        MessageResolvers.Install();
        LuaModule.Integrate();
        LuaModule.Init();
    }

    private readonly LuaTable scriptEnv;

    protected LuaFixture()
    {
        scriptEnv = Manager.NewScriptTable((object?)null);
        Log.AddOutput(Logged);
        Db.EnableDeferredPublish(false);
        Db.ImportMode = false;
        Db.Reset();
    }

    protected static LuaDBase Db => LuaDBase.Instance!;

    protected static LuaManager Manager => LuaManager.Instance;

    protected static LuaState State => Manager.SharedEnv;

    private protected LogRecorder Logged { get; } = new();

    /// <summary>Runs a chunk in the test's own environment (names it defines go with the test) and returns its results.</summary>
    protected object?[] Run(string chunk) => State.DoString(chunk, "test", scriptEnv);

    /// <summary>The value of one Lua expression.</summary>
    protected object? Eval(string expression) => Run("return " + expression)[0];

    protected static object? Text(params string[] path) => Db.Query<object>(path, out var v) ? v : null;

    protected static long? Long(params string[] path) => Db.Query<long>(path, out var v) ? v : null;

    /// <summary>The Lua error a chunk raises.</summary>
    protected string ErrorOf(string chunk) => Assert.Throws<LuaException>(() => Run(chunk)).Message;

    public virtual void Dispose()
    {
        Db.EnableDeferredPublish(false);
        Db.ImportMode = false;
        Db.Reset();
        scriptEnv.Dispose();
        logScope.Dispose();
        GC.SuppressFinalize(this);
    }
}
