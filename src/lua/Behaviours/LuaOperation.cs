/*
 * Compiles luaScript in PrepareOperation into the operation delegate, with scriptEnv as its
 * environment, and leads the CallOperation overloads, bound UpdateValue calls and RunOperation
 * events into Run. PrepareOperation has to come first, since Run returns at once while there is no
 * environment. Injected objects enter that environment on enabling and leave it on disabling,
 * while the compiled code and the environment last until destruction. Lua errors in compiling or
 * running are logged here and don't reach the caller.
 */
using System.Numerics;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>
/// A UI event operation written as inline Lua: the chunk runs for the chosen events and for bound values, with
/// the value as "value" (for the run only) and as its vararg. Main thread.
/// </summary>
[ExecutionOrder(-1)]
public partial class LuaOperation : UIEventOperation,
    IBindingTarget<string>, IBindingTarget<int>, IBindingTarget<long>, IBindingTarget<bool>, IBindingTarget<float>
{
    private const string ValueKey = "value";

    public string? luaScript;

    public Injection[] injections = [];

    /// <summary>Each run is an asynchronous run; runs may overlap.</summary>
    public bool RunAsync;

    /// <summary>Raised when an asynchronous run has finished.</summary>
    public EngineEvent OnFinished = new();

    private LuaTable? scriptEnv;
    private LuaFunction? asyncRun;

    public override void CallOperation() => Run<object?>(null);

    public override void CallOperation(object? arg) => Run(arg);

    public override void CallOperation(int arg) => Run(arg);

    public override void CallOperation(bool arg) => Run(arg);

    public override void CallOperation(string arg) => Run(arg);

    public override void CallOperation(Vector2 arg) => Run(arg);

    public virtual void UpdateValue(string value) => Run(value);

    public virtual void UpdateValue(int value) => Run(value);

    public virtual void UpdateValue(long value) => Run(value);

    public virtual void UpdateValue(bool value) => Run(value);

    public virtual void UpdateValue(float value) => Run(value);

    protected override void RunOperation(RunEvent evt, object? arg) => Run(arg);

    protected override void PrepareOperation()
    {
        operation = null;
        if (!string.IsNullOrEmpty(luaScript))
        {
            Compile(luaScript);
        }

        base.PrepareOperation();
    }

    protected override void OnEnabled()
    {
        // Injections go in before the base call, so a run started by it already finds them.
        if (scriptEnv is not null)
        {
            foreach (var injection in injections)
            {
                scriptEnv.RawSet(injection.name, injection.value);
            }
        }

        base.OnEnabled();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (scriptEnv is not null)
        {
            // Takes the injected names out again, along with string-keyed globals the script
            // itself set; OnEnabled restores only the injections.
            LuaTableOps.ClearStringKeys(scriptEnv, "gameObject");
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        operation = null;
        asyncRun?.Dispose();
        asyncRun = null;
        scriptEnv?.Dispose();
        // A null environment turns later Run calls and late RunFinished callbacks into no-ops.
        scriptEnv = null;
    }

    private void Compile(string script)
    {
        var manager = LuaManager.Instance;
        try
        {
            // Assigned before compiling, so after a compile error the environment exists while
            // operation stays null, and Run then invokes nothing.
            scriptEnv = manager.NewScriptTable(SceneObject);
            // Disposed when the try block ends; what runs later is the delegate, or the wrapper
            // held in asyncRun.
            using var chunk = manager.SharedEnv.Compile(script, SceneObject.GetFullName(), scriptEnv);
            if (RunAsync)
            {
                asyncRun = AsyncConverter(chunk, RunFinished);
                operation = asyncRun?.ToDelegate<Action<object?>>();
            }
            else
            {
                operation = chunk.ToDelegate<Action<object?>>();
            }
        }
        catch (LuaException e)
        {
            Log.Exception(e, "按钮绑定的操作配置错误: {0}", SceneObject);
        }
    }

    // The end of an asynchronous run. A run that outlives its operation ends unheard.
    private void RunFinished()
    {
        if (scriptEnv is not null)
        {
            OnFinished.Invoke();
        }
    }

    // Without a script there is no environment, and nothing to run.
    private void Run<T>(T value)
    {
        var env = scriptEnv;
        if (env is null)
        {
            return;
        }

        // With CallOperation(3) the script sees value as 3 and gets 3 as its vararg; afterwards
        // value is nil again.
        env.RawSet(ValueKey, value);
        try
        {
            operation?.Invoke(value);
        }
        catch (LuaException e)
        {
            Log.Error("Exception on LuaOperation " + SceneObject.GetFullName());
            Log.Exception(e);
        }
        finally
        {
            // Reached after an error too. An asynchronous run can still be going here, so past its
            // first wait only the vararg holds the value.
            env.RawSet<object?>(ValueKey, null);
        }
    }
}
