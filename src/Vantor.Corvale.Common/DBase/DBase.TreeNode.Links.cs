namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        public void SetLink(TreeNode? target, bool IsAncesor)
        {
            if (target != null && IsLinkTo(target))
                return;
            SetLinkInternal(target, IsAncesor);
        }

        /// <summary>Makes this node show target; a missing or empty target deletes this node's value instead.</summary>
        public LinkData? SetLinkInternal(TreeNode? target, bool IsAncesor)
        {
            if (target == null || !target.HasData2)
            {
                DeleteData(false, false);
                return null;
            }
            if (IsLinkTo(target))
                return null;
            if (LinkData.LeadsBackTo(target, this))
            {
                Log.Warning("DBase", "Link from {0} to {1} refused: the link would lead back to {0} (or through more than {2} links)", ToString(), target.ToString(), LinkData.MaxLinkHops);
                return null;
            }
            var link = LinkDataPool.Instance.Request();
            link.Node = this;
            link.Target = target;
            link.IsAncesor = IsAncesor;
            SetNodeData(link);
            return link;
        }

        public bool IsLinkTo(TreeNode target) => data is LinkData link && link.Target == target;
    }
}
