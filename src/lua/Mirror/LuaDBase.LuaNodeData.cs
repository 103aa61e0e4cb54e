namespace Vantor.Corvale.Common;

public partial class LuaDBase
{
    /// <summary>A typed value that is its parent's mirror table entry while it is committed.</summary>
    public class LuaNodeData<T> : TreeNode.NodeData<T>, ILuaNodeData
    {
        private const string LocaleName = "_locale_";

        public override void Commit()
        {
            base.Commit();
            // Locale texts are many and mostly unread: they enter the table on first read.
            if (Node?.Parent?.name != LocaleName)
                SetupTableValue();
        }

        public virtual bool SetupTableValue()
        {
            if (Node is not LuaTreeNode node || node.Parent is not LuaTreeNode parent)
                return false;
            if (node.luaTable != null)
                node.DropTable(clean: true);
            if (IsOwnKey(node.name))
            {
                WarnOwnKey(node);
                return false;
            }
            parent.PrepareLuaTable();
            if (parent.luaTable == null)
                return false;
            MirrorValue.Set(parent.luaTable, node.name!, Value);
            return true;
        }

        /// <summary>As a new value would: the parent's table gets it, except a locale text, which enters on its next read.</summary>
        protected override void ValueChangedInPlace()
        {
            if (!Committed || Node is not LuaTreeNode node)
                return;
            if (node.Parent?.name != LocaleName)
                SetupTableValue();
            else if (node.ParentTable is { } parentTable && !IsOwnKey(node.name))
                RemoveKey(parentTable, node.name!);
        }

        public override void Stash()
        {
            if (Committed && Node is LuaTreeNode { ParentTable: { } parentTable } node && !IsOwnKey(node.name))
                RemoveKey(parentTable, node.name!);
            base.Stash();
        }
    }
}
