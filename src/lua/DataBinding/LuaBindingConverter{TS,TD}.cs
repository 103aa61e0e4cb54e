using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>
/// Turns each bound value into a value of <typeparamref name="TD"/> with inline Lua ("value" the input,
/// "last_value" the one before) and pushes every result. The script compiles on the first input. Main thread:
/// inputs arrive during publication, so no script error leaves this component.
/// </summary>
[ExecutionOrder(20)]
public abstract class LuaBindingConverter<TS, TD> : DataBindingTarget<TD>, IBindingTarget<TS>
{
    private const string ValueKey = "value";

    public LuaValueConverter luaScript;

    private Func<TD>? converter;
    private LuaTable? envTable;
    private bool compileFailed;

    public virtual void UpdateValue(TS input)
    {
        if (converter is null && !Compile())
        {
            UpdateTargetValue(default!);
            return;
        }

        var env = envTable!;
        env.CopyTo(ValueKey, "last_value");
        env.RawSet(ValueKey, input);
        TD output;
        try
        {
            output = converter!();
        }
        catch (LuaException e)
        {
            Log.Exception(e);
            output = default!;
        }

        UpdateTargetValue(output);
    }

    protected override void OnDisabled()
    {
        if (envTable is not null)
        {
            LuaTableOps.ClearStringKeys(envTable, "gameObject");
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        converter = null;
        envTable?.Dispose();
        envTable = null;
    }

    // A compile error is reported once: from then on, as without a script, every input gives TD's default.
    private bool Compile()
    {
        if (compileFailed || luaScript.code is null)
        {
            return false;
        }

        var manager = LuaManager.Instance;
        var env = envTable ??= manager.NewScriptTable(SceneObject);
        try
        {
            using var chunk = manager.SharedEnv.Compile(luaScript.code, SceneObject.GetFullName(), env);
            converter = chunk.ToDelegate<Func<TD>>();
            return true;
        }
        catch (LuaException e)
        {
            compileFailed = true;
            Log.Error("Exception on " + GetType().Name + " " + SceneObject.GetFullName());
            Log.Exception(e);
            return false;
        }
    }
}
