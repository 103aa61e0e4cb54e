namespace Vantor.Corvale.Common;

public partial class LuaDBase
{
    /// <summary>A link that shows its target in Lua too: the link's key reads the target's table.</summary>
    public class LuaLinkData : TreeNode.LinkData, ILuaNodeData
    {
        public override void Commit()
        {
            base.Commit();
            if (Node is LuaTreeNode { ParentTable: { } table } node && Target is LuaTreeNode { ParentTable: { } targetTable } target
                && !IsOwnKey(node.name))
                LinkTarget(table, node.name!, targetTable, target.name);
        }

        public override void Stash()
        {
            if (Committed && Node is LuaTreeNode { ParentTable: { } table } node && !IsOwnKey(node.name))
                LinkTarget(table, node.name!, null, null);
            base.Stash();
        }

        public bool SetupTableValue() => false;
    }
}
