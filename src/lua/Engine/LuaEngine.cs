using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Engine;

/// <summary>
/// Joins the Lua state to the engine layer once the first scene has loaded: the page manager as "UIManager",
/// the binding proxies "Current", "Current2" and "Context", and the Lua expander as the parser of
/// "${path}" template strings. Main thread only.
/// </summary>
public static class LuaEngine
{
    public const string TemplatePattern = @"\${[^{}]*}";

    private const string ChunkName = "LuaEngine";

    private static readonly byte[] EngineScript = BuiltinScript.Load("LuaEngine.Proxies.lua");
    private static readonly byte[] ExpandScript = BuiltinScript.Load("LuaEngine.Expand.lua");

    private static Func<string, LuaTable?, LuaTable?, string>? luaExpandFunc;
    private static Action<string, LuaFunction>? luaFindVarFunc;
    // One Lua function for every findvar call, made once: it forwards to the binding being parsed.
    private static LuaFunction? notifyVar;
    private static Action<int>? luaSetFractionDigitsFunc;
    private static LuaTable? emptyTable;
    private static DBaseTemplateStringBinding? parsing;

    /// <summary>
    /// Publishes the globals and registers the template parser; the result takes the registration back.
    /// A failing built-in script is logged and leaves no parser registered (null): start-up goes on.
    /// </summary>
    public static IDisposable? Init()
    {
        var manager = LuaManager.Instance;
        try
        {
            manager.SetGlobal("UIManager", UIManager.Instance);
            manager.DoScript(EngineScript, ChunkName, null, null);
            Func<string, LuaTable?, LuaTable?, string>? expand = null;
            Action<string, LuaFunction>? findVar = null;
            Action<int>? setFractionDigits = null;
            manager.DoScript(ExpandScript, ChunkName, env =>
            {
                expand = Function<Func<string, LuaTable?, LuaTable?, string>>(env, "expand");
                findVar = Function<Action<string, LuaFunction>>(env, "findvar");
                if (notifyVar is null)
                {
                    env["notify"] = (Action<string>)(v => parsing?.NotifyParseVarString(v));
                    notifyVar = env.Get<LuaFunction>("notify");
                }

                // Not defined by the script: found only when a global of that name exists.
                using var digits = env.Get<LuaFunction>("set_fraction_digits");
                setFractionDigits = digits?.ToDelegate<Action<int>>();
            }, null);
            (luaExpandFunc, luaFindVarFunc, luaSetFractionDigitsFunc) = (expand!, findVar!, setFractionDigits);
            emptyTable ??= manager.NewTable();
        }
        catch (Exception e) when (e is LuaException or InvalidOperationException)
        {
            Log.Exception(e, "LuaEngine.Init failed; template strings stay unexpanded");
            return null;
        }

        return DBaseTemplateStringBinding.SetTemplateParser(TemplatePattern, ParseTemplateString);
    }

    /// <summary>
    /// Subscribes the binding to every variable of the template, then expands it from the tree as it is now:
    /// the mirror's root of the moment (the global "Dbase", bound anew at each reset), so a reset tree shows;
    /// relative variables are read below the binding's context, where the binding watches them.
    /// </summary>
    public static string ParseTemplateString(string input, DBaseTemplateStringBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        if (luaExpandFunc is null || luaFindVarFunc is null)
        {
            return input;
        }

        var outer = parsing;
        parsing = binding;
        try
        {
            luaFindVarFunc(input, notifyVar!);
        }
        finally
        {
            parsing = outer;
        }

        var root = LuaDBase.Instance?.RootTable;
        var below = ContextTable(root, binding);
        try
        {
            return luaExpandFunc(input, root, below ?? emptyTable);
        }
        finally
        {
            if (below is not null && !ReferenceEquals(below, root))
            {
                below.Dispose();
            }
        }
    }

    /// <summary>Calls the expander's set_fraction_digits when there is one.</summary>
    public static void SetTemplateStringFractionDigits(int digits) => luaSetFractionDigitsFunc?.Invoke(digits);

    /// <summary>The mirror table of the binding's context path; null when the tree has none there.</summary>
    private static LuaTable? ContextTable(LuaTable? root, DBaseTemplateStringBinding binding)
    {
        using var path = BindingHelper.Instance.GetBindingPath(binding.gameObject, null, 0);
        var table = root;
        foreach (var segment in path.Span)
        {
            if (table is null)
            {
                return null;
            }

            var next = table.Get<LuaTable>(segment);
            if (!ReferenceEquals(table, root))
            {
                table.Dispose();
            }

            table = next;
        }

        return table;
    }

    private static T Function<T>(LuaTable env, string name)
        where T : Delegate
    {
        using var function = env.Get<LuaFunction>(name)
            ?? throw new InvalidOperationException("The template expander defines no " + name);
        return function.ToDelegate<T>();
    }
}
