using MessagePack;
using Orv.CommonUtils;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Common;

public partial class LuaDBase
{
    /// <summary>A tree node with a mirror table while it has children somebody wrote, imported or read.</summary>
    public class LuaTreeNode : TreeNode, TreeNode.INodeDataPoolCreator
    {
        internal LuaTable? luaTable;

        /// <summary>The parent table this node's table was last attached to.</summary>
        private LuaTable? attachedTo;

        public LuaTable? LuaTable => luaTable;

        /// <summary>Every node taken from the pool from now on is a mirrored node.</summary>
        public static void Integrate() => TreeNodePool.Register<LuaTreeNode>();

        public IObjectPool<NodeData<T>> CreatePoolInstance<T>() => new AutoAllocatePool<LuaNodeData<T>, NodeData<T>>();

        public override void Reset()
        {
            if (luaTable != null)
                DropTable(clean: true);
            if (data == null && !hasChildData && !HasCachedData && ParentTable is { } parentTable && !IsOwnKey(name))
                RemoveKey(parentTable, name!);
            base.Reset();
        }

        internal LuaTable? ParentTable => (parent as LuaTreeNode)?.luaTable;

        /// <summary>Gives this node a table, its ancestors first, attached to the parent's table under its name.</summary>
        public void PrepareLuaTable()
        {
            if (luaTable != null)
                return;
            var up = parent as LuaTreeNode;
            up?.PrepareLuaTable();
            var parentTable = up?.luaTable;
            if (parentTable != null && IsOwnKey(name))
            {
                // Its table stays detached: the parent's own key is never overwritten.
                WarnOwnKey(this);
                parentTable = null;
            }
            luaTable = NewChild(parentTable, name ?? string.Empty, this);
            attachedTo = parentTable;
        }

        /// <summary>Attaches the children's tables that are not attached to this node's current table.</summary>
        public void UpdateLuaTable()
        {
            if (luaTable == null)
                return;
            foreach (var child in Values)
            {
                if (child is LuaTreeNode { luaTable: { } childTable } mirrored && !ReferenceEquals(mirrored.attachedTo, luaTable)
                    && !IsOwnKey(mirrored.name))
                {
                    AddChild(luaTable, childTable);
                    mirrored.attachedTo = luaTable;
                }
            }
        }

        /// <summary>Answers a missing key of this node's table with the child's value, written into the table.</summary>
        public bool SetupLuaTableMember(string key)
        {
            if (luaTable == null || !CanGet(key, false) || !TryGetValue(key, out var child))
                return false;
            return child.Data is ILuaNodeData value && value.SetupTableValue();
        }

        public override void SetNodeChildDataWithoutPublish(bool has)
        {
            base.SetNodeChildDataWithoutPublish(has);
            if (has)
            {
                PrepareLuaTable();
                UpdateLuaTable();
            }
        }

        public override void ImportMapInternal(ref MessagePackReader reader, int count, bool update)
        {
            PrepareLuaTable();
            base.ImportMapInternal(ref reader, count, update);
        }

        public override void ImportArrayInternal(ref MessagePackReader reader, int count, bool update)
        {
            PrepareLuaTable();
            base.ImportArrayInternal(ref reader, count, update);
        }

        public override void ExecuteDataPublish(DataExistence exist)
        {
            if (exist != DataExistence.Created && luaTable != null && !HasSelfData && !HasChildData)
            {
                DropTable(clean: false);
                if (ParentTable is { } parentTable && !IsOwnKey(name))
                    RemoveKey(parentTable, name!);
            }
            base.ExecuteDataPublish(exist);
        }

        /// <summary>Forgets the table; a cleaned one is left empty and without metatable for whoever captured it.</summary>
        internal void DropTable(bool clean)
        {
            var table = luaTable!;
            luaTable = null;
            attachedTo = null;
            if (clean)
                CleanTable(table);
            table.Dispose();
        }
    }
}
