using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        public partial class ListData
        {
            /// <summary>One existing target child as its list view keeps it. Pooled with its field callback.</summary>
            private sealed class Entry
            {
                private static readonly AutoAllocatePool<Entry> Pool = new();

                /// <summary>The view the entry belongs to; null once given back.</summary>
                public ListData? List;
                public string Key = string.Empty;
                public TreeNode? Child;

                /// <summary>When the child appeared to the view: keys that compare equal keep this order.</summary>
                public long Ordinal;

                /// <summary>Place in the view's order, or -1 while the child does not pass the filters.</summary>
                public int Position = -1;

                /// <summary>Waiting in the view's change list.</summary>
                public bool Queued;

                /// <summary>The child is gone; the entry leaves the order at the next rebuild and is given back.</summary>
                public bool Removed;

                /// <summary>Last whole rebuild that found the child.</summary>
                public int Seen;

                /// <summary>The node whose fields are watched for this child, and the watched field nodes.</summary>
                public TreeNode? WatchedOn;
                public readonly List<TreeNode> Fields = new();

                /// <summary>
                /// An internal callback, called at the write: every change of the batch is known before the next
                /// rebuild, so none is placed among children whose order is already outdated.
                /// </summary>
                public readonly Action<DataExistence, TreeNode> FieldChanged;

                public Entry() => FieldChanged = OnChildFieldChanged;

                public static Entry Obtain(ListData list, string key, TreeNode child, long ordinal)
                {
                    var entry = Pool.Request();
                    entry.List = list;
                    entry.Key = key;
                    entry.Child = child;
                    entry.Ordinal = ordinal;
                    return entry;
                }

                /// <summary>Back to the pool; only once nothing is subscribed with its callback any more.</summary>
                public void Release()
                {
                    Forget();
                    Pool.Release(this);
                }

                /// <summary>Drops every reference; a tree reset leaves its callback on reset nodes, so it is not pooled then.</summary>
                public void Forget()
                {
                    List = null;
                    Key = string.Empty;
                    Child = null;
                    Position = -1;
                    Queued = false;
                    Removed = false;
                    Seen = 0;
                    WatchedOn = null;
                    Fields.Clear();
                }

                private void OnChildFieldChanged(DataExistence exist, TreeNode field)
                {
                    if (List != null && !Removed)
                        List.Queue(this);
                }
            }
        }
    }
}
