namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>Makes this node a list view over target's children, or re-configures the view it already is.</summary>
        public void SetList(TreeNode target, IListFactory? factory, string[]? updateFields)
        {
            if (target == this)
            {
                // Its own elements would become new children to list, and every rebuild would add one more.
                Log.Warning("DBase", "List {0} refused: a list cannot show its own children", ToString());
                return;
            }
            if (data is ListData current && current.Target == target)
            {
                current.SetFactory(factory);
                current.SetUpdateField(updateFields);
                return;
            }
            SetListInternal(target, factory, updateFields);
        }

        private void SetListInternal(TreeNode target, IListFactory? factory, string[]? updateFields)
        {
            var list = ListDataPool.Instance.Request();
            list.Node = this;
            list.Target = target;
            list.SetFactory(factory);
            list.SetUpdateField(updateFields);
            SetNodeData(list);
        }

        public void RefreshList()
        {
            if (data is ListData list)
                list.Refresh();
        }
    }
}
