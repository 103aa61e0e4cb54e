using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Common;

/// <summary>
/// The data tree that mirrors every node into a Lua table under the global "Dbase": values write themselves
/// into their parent's table when committed and leave when stashed, so the mirror changes with the write itself,
/// before anything is published. Main thread only.
/// </summary>
public partial class LuaDBase : DBase
{
    private const string Category = "LuaDBase";

    private static readonly byte[] __BuiltinScript__ = BuiltinScript.Load("LuaDBase.lua");

    public static Func<LuaTable?, string, TreeNode, LuaTable>? LuaNewChild;
    public static Action<LuaTable, LuaTable>? LuaAddChild;
    public static Action<LuaTable, string, LuaTable?, string?>? LuaLinkTarget;
    public static Action<LuaTable, string>? LuaRemoveKey;
    public static Action<LuaTable>? LuaCleanTable;

    /// <summary>Set only while <see cref="Integrate"/> constructs the instance: scripts cannot make a second tree.</summary>
    [ThreadStatic]
    private static bool integrating;

    private Dictionary<Action<bool, string?>, LuaSubNode> allSubNode;
    private LuaTable rootTable;
    private readonly LuaTreeNode rootNode;

    /// <summary>Runs the mirror script once, when the first mirror is made (reading the statics alone makes no Lua state).</summary>
    private static void LoadMirrorScript()
    {
        if (LuaNewChild != null)
            return;
        LuaManager.Instance.DoScript(__BuiltinScript__, "Dbase.Lua", env =>
        {
            LuaNewChild = Function<Func<LuaTable?, string, TreeNode, LuaTable>>(env, "new_child");
            LuaAddChild = Function<Action<LuaTable, LuaTable>>(env, "add_child");
            LuaLinkTarget = Function<Action<LuaTable, string, LuaTable?, string?>>(env, "link_target");
            LuaRemoveKey = Function<Action<LuaTable, string>>(env, "remove_key");
            LuaCleanTable = Function<Action<LuaTable>>(env, "clean_table");
        }, null);
    }

    public LuaDBase()
        : this(new LuaTreeNode())
    {
    }

    private LuaDBase(LuaTreeNode root)
        : base(root)
    {
        if (!integrating)
            throw new LuaScriptError("invalid arguments to Vantor.Corvale.Common.LuaDBase constructor!");
        LoadMirrorScript();
        allSubNode = new Dictionary<Action<bool, string?>, LuaSubNode>(ReferenceEqualityComparer.Instance);
        rootNode = root;
        TreeNode.NodeDataPoolCreator = rootNode;
        TreeNode.LinkDataPool.Register<LuaLinkData>();
        rootTable = NewChild(null, string.Empty, rootNode)!;
        rootNode.luaTable = rootTable;
        LuaManager.Instance.SetGlobal("Dbase", rootTable);
    }

    /// <summary>The tree's instance when it is the Lua mirror, else null.</summary>
    public static new LuaDBase? Instance => Singleton<DBase>.Instance as LuaDBase;

    /// <summary>The root mirror table, the global "Dbase".</summary>
    public LuaTable RootTable => rootTable;

    /// <summary>Makes every node a mirrored node and the mirror the tree's instance; run before the tree's first use.</summary>
    public static void Integrate()
    {
        LuaTreeNode.Integrate();
        integrating = true;
        try
        {
            RegisterInstanceType<LuaDBase>();
        }
        finally
        {
            integrating = false;
        }
    }

    public override void ResetTree()
    {
        base.ResetTree();
        var old = rootTable;
        rootTable = NewChild(null, string.Empty, rootNode)!;
        rootNode.luaTable = rootTable;
        LuaManager.Instance.SetGlobal("Dbase", rootTable);
        if (!ReferenceEquals(old, rootTable))
            old.Dispose();
    }

    public override void Reset()
    {
        base.Reset();
        OwnKeyWarned.Clear();
        allSubNode = new Dictionary<Action<bool, string?>, LuaSubNode>(ReferenceEqualityComparer.Instance);
    }

    private static T Function<T>(LuaTable env, string name)
        where T : Delegate
    {
        using var function = env.Get<LuaFunction>(name)
            ?? throw new InvalidOperationException($"The mirror script defines no {name}");
        return function.ToDelegate<T>();
    }

    /// <summary>A mirror key that is the table's own: a child of that name is left out of the mirror.</summary>
    internal static bool IsOwnKey(string? name) => name is "parent" or "__name" or "__node";

    private const int MaxOwnKeyWarnings = 1024;

    private static readonly HashSet<string> OwnKeyWarned = new();

    /// <summary>Warns once per path whose name would overwrite a key of the mirror's own.</summary>
    internal static void WarnOwnKey(TreeNode node)
    {
        if (OwnKeyWarned.Count >= MaxOwnKeyWarnings)
            return;
        var path = node.ToString();
        if (OwnKeyWarned.Add(path))
            Log.Warning(Category, "Node {0} is named like a key of the Lua mirror; it is readable through the tree only", path);
    }

    // The mirror functions run inside tree writes: a failing one is logged and the write goes on, so the tree
    // never stops half-changed because of its mirror.
    internal static LuaTable? NewChild(LuaTable? table, string key, TreeNode node)
    {
        try
        {
            return LuaNewChild!(table, key, node);
        }
        catch (Exception e)
        {
            Log.Error("Lua mirror new_child {0} failed: {1}", node.ToString(), e.Message);
            return null;
        }
    }

    internal static void AddChild(LuaTable table, LuaTable child)
    {
        try
        {
            LuaAddChild!(table, child);
        }
        catch (Exception e)
        {
            Log.Error("Lua mirror add_child failed: {0}", e.Message);
        }
    }

    internal static void LinkTarget(LuaTable table, string key, LuaTable? target, string? targetKey)
    {
        try
        {
            LuaLinkTarget!(table, key, target, targetKey);
        }
        catch (Exception e)
        {
            Log.Error("Lua mirror link_target {0} failed: {1}", key, e.Message);
        }
    }

    // The mirror script's remove_key is one raw assignment of nil: done here directly, as every value write
    // removes its old entry first and a call into Lua for it would double the write's cost.
    internal static void RemoveKey(LuaTable table, string key) => table.RawSet<object?>(key, null);

    internal static void CleanTable(LuaTable table)
    {
        try
        {
            LuaCleanTable!(table);
        }
        catch (Exception e)
        {
            Log.Error("Lua mirror clean_table failed: {0}", e.Message);
        }
    }
}
