using System.Numerics;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>
/// Computes one bound value from named script variables with inline Lua: once every name of
/// <see cref="varNames"/> has arrived, each variable update runs the script and a changed result goes to the
/// target holders. The environment keeps each listed variable's previous value as "last_" + name. Main thread:
/// variables arrive during publication, so no script error leaves this component.
/// </summary>
public abstract class LuaBindingCalculator<T> : DataBindingTarget<T>, ILuaBindingCalculator,
    IBindingTarget<int>, IBindingTarget<long>, IBindingTarget<float>, IBindingTarget<string>, IBindingTarget<bool>,
    IBindingTarget<Vector2>, IBindingTarget<SceneObject>
{
    private const string NeedVarsKey = "__need_vars";

    public List<Component> varSources = [];

    public bool RunAsync;

    /// <summary>Raised when an asynchronous run has finished.</summary>
    public EngineEvent OnFinished = new();

    public LuaValueConverter luaScript;

    /// <summary>The variables that must all have arrived before the first calculation.</summary>
    public List<string> varNames = [];

    private string[] lastVarNames = [];
    private Func<T>? converter;
    private LuaTable? envTable;
    private LuaTable? needVars;
    private LuaFunction? asyncRun;
    private T lastValue = default!;
    private bool hasLastValue;
    private bool compileFailed;

    public virtual List<Component> VarSources
    {
        get => varSources;
        set => varSources = value;
    }

    public virtual void SetScriptVar<X>(string name, X value)
    {
        var env = envTable;
        if (env is null)
        {
            return;
        }

        var i = varNames.IndexOf(name);
        if (i >= 0 && i < lastVarNames.Length)
        {
            env.CopyTo(name, lastVarNames[i]);
        }

        env.RawSet(name, value);
        if (needVars is null || LuaTableOps.Arrived(needVars, name))
        {
            Calculate();
        }
    }

    /// <summary>Runs the script now and pushes its result when it differs from the last one pushed.</summary>
    public void Calculate()
    {
        AssureInitialized();
        var value = default(T)!;
        if (converter is not null)
        {
            try
            {
                value = converter();
            }
            catch (LuaException e)
            {
                LogFailure(e);
                value = default!;
            }
        }

        if (hasLastValue && EqualityComparer<T>.Default.Equals(value, lastValue))
        {
            return;
        }

        hasLastValue = true;
        lastValue = value;
        UpdateTargetValue(value);
    }

    public virtual void UpdateValue(int value) => throw new NotImplementedException();

    public virtual void UpdateValue(long value) => throw new NotImplementedException();

    public virtual void UpdateValue(float value) => throw new NotImplementedException();

    public virtual void UpdateValue(string value) => throw new NotImplementedException();

    public virtual void UpdateValue(bool value) => throw new NotImplementedException();

    public virtual void UpdateValue(Vector2 value) => throw new NotImplementedException();

    public virtual void UpdateValue(SceneObject value) => throw new NotImplementedException();

    protected override void OnCreated()
    {
        base.OnCreated();
        AssureInitialized();
    }

    protected override void OnDisabled()
    {
        hasLastValue = false;
        if (envTable is null)
        {
            return;
        }

        LuaTableOps.ClearStringKeys(envTable, "gameObject", NeedVarsKey);
        if (needVars is not null)
        {
            foreach (var name in varNames)
            {
                needVars.RawSet(name, true);
            }
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        converter = null;
        asyncRun?.Dispose();
        asyncRun = null;
        needVars?.Dispose();
        needVars = null;
        envTable?.Dispose();
        envTable = null;
    }

    // A compile error is reported once; the calculator then keeps its environment and gating and pushes T's default.
    private void AssureInitialized()
    {
        if (converter is not null || compileFailed || luaScript.code is null)
        {
            return;
        }

        var manager = LuaManager.Instance;
        var env = envTable ??= manager.NewScriptTable(SceneObject);
        if (needVars is null)
        {
            needVars = manager.NewTable();
            lastVarNames = new string[varNames.Count];
            for (var i = 0; i < varNames.Count; i++)
            {
                needVars.RawSet(varNames[i], true);
                lastVarNames[i] = "last_" + varNames[i];
            }

            env.RawSet(NeedVarsKey, needVars);
        }

        try
        {
            using var chunk = manager.SharedEnv.Compile(luaScript.code, SceneObject.GetFullName(), env);
            if (RunAsync)
            {
                asyncRun = LuaOperation.AsyncConverter(chunk, OnFinished.Invoke);
                converter = asyncRun?.ToDelegate<Func<T>>();
            }
            else
            {
                converter = chunk.ToDelegate<Func<T>>();
            }
        }
        catch (LuaException e)
        {
            compileFailed = true;
            LogFailure(e);
        }
    }

    private void LogFailure(LuaException e)
    {
        Log.Error("Exception on " + GetType().Name + " " + SceneObject.GetFullName());
        Log.Exception(e);
    }
}
