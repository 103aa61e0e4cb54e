using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Common;

/// <summary>
/// The one Lua state and the environments scripts run in: a context environment falls back to the globals, a
/// scene-object environment also knows the object's bound data. Main thread only.
/// </summary>
public sealed class LuaManager : Singleton<LuaManager>
{
    private static readonly byte[] CreatedScript = BuiltinScript.Load("LuaManager.Created.lua");
    private static readonly byte[] SubsystemRegistrationScript = BuiltinScript.Load("LuaManager.SubsystemRegistration.lua");
    private static readonly byte[] BindContextCreatorScript = BuiltinScript.Load("LuaManager.BindContextCreator.lua");

    public readonly LuaState SharedEnv;
    public readonly LuaTable GlobalMetatable;
    public readonly LuaFunction BindContextCreator;

    public LuaManager()
    {
        SharedEnv = new LuaState(LuaHostSetup.CreateOptions());
        using (var created = SharedEnv.Compile(CreatedScript, "luamanager.created", null))
            Drop(created.Call());
        GlobalMetatable = SharedEnv.NewTable();
        GlobalMetatable["__index"] = SharedEnv.Globals;
        using var env = NewScriptTable((object?)null);
        using var creator = SharedEnv.Compile(BindContextCreatorScript, "LuaManager", env);
        var results = creator.Call();
        BindContextCreator = results.Length > 0 && results[0] is LuaFunction f
            ? f
            : throw new InvalidOperationException("The binding-context creator script returned no function");
    }

    /// <summary>Creates the state and forgets modules that earlier registrations loaded.</summary>
    [RunAtLoad(LoadPhase.SubsystemRegistration)]
    public static void OnSubsystemRegistration() =>
        Instance.DoScript(SubsystemRegistrationScript, "luamanager.subsystem_registration", null, null);

    public void DoScript(string chunk, string chunkName, Action<LuaTable>? callback, object? context)
    {
        using var env = NewScriptTable(context);
        using (var function = SharedEnv.Compile(chunk, chunkName, env))
            Drop(function.Call());
        callback?.Invoke(env);
    }

    public void DoScript(byte[] chunk, string chunkName, Action<LuaTable>? callback, object? context)
    {
        using var env = NewScriptTable(context);
        using (var function = SharedEnv.Compile(chunk, chunkName, env))
            Drop(function.Call());
        callback?.Invoke(env);
    }

    public LuaFunction LoadString(string chunk, SceneObject obj)
    {
        using var env = NewScriptTable(obj);
        return SharedEnv.Compile(chunk, obj.GetFullName(), env);
    }

    public LuaFunction LoadString(string chunk, string chunkName, object? context)
    {
        using var env = NewScriptTable(context);
        return SharedEnv.Compile(chunk, chunkName, env);
    }

    public T LoadString<T>(string chunk, SceneObject obj)
        where T : Delegate
    {
        using var function = LoadString(chunk, obj);
        return function.ToDelegate<T>();
    }

    public T LoadString<T>(string chunk, SceneObject obj, out LuaTable scriptEnv)
        where T : Delegate
    {
        scriptEnv = NewScriptTable(obj);
        using var function = SharedEnv.Compile(chunk, obj.GetFullName(), scriptEnv);
        return function.ToDelegate<T>();
    }

    public T LoadString<T>(byte[] chunk, string chunkName, ref LuaTable? env)
        where T : Delegate
    {
        env ??= NewScriptTable((object?)null);
        using var function = SharedEnv.Compile(chunk, chunkName, env);
        return function.ToDelegate<T>();
    }

    public T LoadString<T>(string chunk, string chunkName, LuaTable? env)
        where T : Delegate
    {
        if (env != null)
        {
            using var function = SharedEnv.Compile(chunk, chunkName, env);
            return function.ToDelegate<T>();
        }
        using var temporary = NewScriptTable((object?)null);
        using var compiled = SharedEnv.Compile(chunk, chunkName, temporary);
        return compiled.ToDelegate<T>();
    }

    /// <summary>Runs the chunk and returns the table it returns (null when it returns something else).</summary>
    public LuaTable? LoadTable(string chunk, string chunkName, object? context)
    {
        using var env = NewScriptTable(context);
        using var function = SharedEnv.Compile(chunk, chunkName, env);
        var results = function.Call();
        LuaTable? table = null;
        for (var i = 0; i < results.Length; i++)
        {
            if (i == 0 && results[i] is LuaTable first)
                table = first;
            else if (results[i] is IDisposable other)
                other.Dispose();
        }
        return table;
    }

    /// <summary>A context environment: "ScriptContext" is the context (absent for null), other names are globals.</summary>
    public LuaTable NewScriptTable(object? context)
    {
        var env = SharedEnv.NewTable();
        if (context != null)
            env["ScriptContext"] = context;
        env.Metatable = GlobalMetatable;
        return env;
    }

    /// <summary>A scene-object environment: "gameObject" is the object, "BindingData" its context's mirror table.</summary>
    public LuaTable NewScriptTable(SceneObject obj)
    {
        var env = SharedEnv.NewTable();
        var results = BindContextCreator.Call(obj);
        using var metatable = SharedEnv.NewTable();
        try
        {
            metatable["__index"] = results.Length > 0 ? results[0] : null;
        }
        finally
        {
            Drop(results);
        }
        env.Metatable = metatable;
        env["gameObject"] = obj;
        return env;
    }

    public LuaTable NewTable() => SharedEnv.NewTable();

    public void SetGlobal<T>(string name, T value) => SharedEnv.SetGlobal(name, value);

    public T? GetGlobal<T>(string name) => SharedEnv.GetGlobal<T>(name);

    public void DeleteGlobal(string name) => SharedEnv.SetGlobal<object?>(name, null);

    /// <summary>Releases the references the host got back from a call it does not keep.</summary>
    internal static void Drop(object?[] results)
    {
        foreach (var result in results)
        {
            if (result is IDisposable disposable)
                disposable.Dispose();
        }
    }
}
