/*
 * Turns a table of named Lua functions into typed delegates stored in dict, so UpdateList can pass
 * SetList a policy written in script. The constructor fixes each signature by name, and
 * CallMapFunc later unwraps what "Map" returns.
 */
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Common;

public partial class LuaDBase
{
    /// <summary>A list policy made of Lua functions; "Map" answers with a mirror table, read as its node.</summary>
    public class LuaListFactory : ListFactory
    {
        public LuaListFactory(IReadOnlyDictionary<string, LuaFunction>? functions)
        {
            // UpdateList called without a factory passes null here, and no callback is added.
            if (functions == null)
                return;
            foreach (var (name, function) in functions)
            {
                // Names are case-sensitive; one outside these cases, such as "filter", gives null
                // and is skipped without an error.
                Delegate? callback = name switch
                {
                    "Begin" or "End" => function.ToDelegate<Action>(),
                    "Compare" => function.ToDelegate<Func<string, string, int>>(),
                    "Filter" or "PreFilter" => function.ToDelegate<Func<string, bool>>(),
                    "GetIndex" => function.ToDelegate<Func<string, int>>(),
                    "GetLimitCount" or "GetInitCount" => function.ToDelegate<Func<int>>(),
                    "Map" => function.ToDelegate<Func<string, LuaTable?>>(),
                    _ => null,
                };
                if (callback != null)
                    dict[name] = callback;
            }
        }

        public override T CallMapFunc<T>(Delegate func, string key)
        {
            // The cast needs the delegate type built for "Map" above. Disposing releases only the
            // table handle; the node read from it stays usable.
            using var table = ((Func<string, LuaTable?>)func)(key);
            if (table == null)
                return default!;
            return table.RawGet<object>("__node") is T node
                ? node
                : throw new InvalidCastException($"The list's Map answered a table without a {typeof(T).Name} for {key}");
        }
    }
}
