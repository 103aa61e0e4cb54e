using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>
/// Runs a Lua script asset with per-object hooks (awake, onenable, start, update, ondisable, ondestroy) read
/// from its environment once, after its chunk ran; bindings set its variables by name. Main thread.
/// </summary>
[ExecutionOrder(17)]
public partial class LuaBehaviour : Component, ILuaBindingCalculator,
    IBindingTarget<int>, IBindingTarget<long>, IBindingTarget<float>, IBindingTarget<string>, IBindingTarget<bool>
{
    public List<Component> varSources = [];

    public LuaAsset? luaScript;

    public Injection[] injections = [];

    /// <summary>The update hook runs as an asynchronous run, at most one at a time.</summary>
    public bool RunAsync;

    /// <summary>Raised when an asynchronous update run has finished.</summary>
    public EngineEvent OnFinished = new();

    private Action? luaStart;
    private Action? luaOnEnable;
    private Action? luaOnDisable;
    private Action? luaOnDestroy;
    private Action<string>? luaOnSetVar;
    private Action? luaUpdate;
    private LuaFunction? asyncUpdate;
    private Action? updateCallback;
    private LuaTable? scriptEnv;
    private bool updateIsRunning;

    public virtual List<Component> VarSources
    {
        get => varSources;
        set => varSources = value;
    }

    /// <summary>The compiled chunk of the script asset.</summary>
    public LuaFunction? scriptFunc
    {
        get => luaScript?.function;
        set
        {
            if (luaScript is not null)
            {
                luaScript.function = value;
            }
        }
    }

    /// <summary>Calls the function <paramref name="name"/> as the environment gives it now, if there is one.</summary>
    public void CallBehaviour(string name) => scriptEnv?.Get<Action>(name)?.Invoke();

    /// <summary>Sets a variable of the script and tells its onsetvar hook; ignored before the script was created.</summary>
    public virtual void SetScriptVar<T>(string name, T value)
    {
        if (scriptEnv is null)
        {
            return;
        }

        scriptEnv.RawSet(name, value);
        luaOnSetVar?.Invoke(name);
    }

    public virtual void UpdateValue(int value) => throw new NotImplementedException();

    public virtual void UpdateValue(long value) => throw new NotImplementedException();

    public virtual void UpdateValue(float value) => throw new NotImplementedException();

    public virtual void UpdateValue(string value) => throw new NotImplementedException();

    public virtual void UpdateValue(bool value) => throw new NotImplementedException();

    protected override void OnCreated()
    {
        if (luaScript is null)
        {
            Destroy();
            return;
        }

        var env = scriptEnv = LuaManager.Instance.NewScriptTable(SceneObject);
        var chunk = LuaManager.Instance.SharedEnv.Compile(luaScript.asset.Bytes, luaScript.assetPath, env);
        scriptFunc?.Dispose();
        scriptFunc = chunk;
        env.RawSet("self", this);
        foreach (var injection in injections)
        {
            env.RawSet(injection.name, injection.value);
        }

        LuaManager.Drop(chunk.Call());
        var awake = env.Get<Action>("awake");
        luaStart = env.Get<Action>("start");
        luaOnEnable = env.Get<Action>("onenable");
        luaOnDisable = env.Get<Action>("ondisable");
        luaOnDestroy = env.Get<Action>("ondestroy");
        luaOnSetVar = env.Get<Action<string>>("onsetvar");
        luaUpdate = RunAsync ? AsyncUpdate(env) : env.Get<Action>("update");
        awake?.Invoke();
    }

    protected override void OnEnabled() => luaOnEnable?.Invoke();

    protected override void OnStart() => luaStart?.Invoke();

    protected override void OnUpdate()
    {
        if (luaUpdate is null || updateIsRunning)
        {
            return;
        }

        updateIsRunning = true;
        try
        {
            luaUpdate();
        }
        catch
        {
            updateIsRunning = false;
            throw;
        }

        if (!RunAsync)
        {
            updateIsRunning = false;
        }
    }

    protected override void OnDisabled() => luaOnDisable?.Invoke();

    protected override void OnDestroyed()
    {
        try
        {
            luaOnDestroy?.Invoke();
        }
        finally
        {
            luaStart = luaOnEnable = luaOnDisable = luaOnDestroy = luaUpdate = null;
            luaOnSetVar = null;
            asyncUpdate?.Dispose();
            asyncUpdate = null;
            scriptEnv?.Dispose();
            scriptEnv = null;
            injections = [];
        }
    }

    // A script without an update function gets no update hook, asynchronous or not.
    private Action? AsyncUpdate(LuaTable env)
    {
        using var update = env.Get<LuaFunction>("update");
        if (update is null)
        {
            return null;
        }

        updateCallback = LuaUpdateCallback;
        asyncUpdate = LuaOperation.AsyncConverter(update, updateCallback);
        return asyncUpdate?.ToDelegate<Action>();
    }

    // The end of an asynchronous update run. A run that outlives its behaviour ends unheard.
    private void LuaUpdateCallback()
    {
        if (scriptEnv is null)
        {
            return;
        }

        updateIsRunning = false;
        OnFinished.Invoke();
    }
}
