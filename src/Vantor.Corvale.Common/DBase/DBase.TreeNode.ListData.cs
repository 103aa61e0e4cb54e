using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>
        /// A list view: the chosen children of Target become element children "0", "1", ... of the list node,
        /// each a link, plus "Count", the number of index slots. Rebuilt in the dirty pass of publication.
        /// </summary>
        public class ListData : NodeData
        {
            /// <summary>Highest index slot a policy may ask for; a larger one would make a huge list.</summary>
            public const int MaxIndex = 65535;

            public TreeNode? Target;
            private IListFactory factory = Singleton<DefaultListFactory>.Instance;
            private string[]? updateFields;

            /// <summary>The watched field nodes, with the target child key each was watched for.</summary>
            private List<TreeNode>? subTargetFieldNodes;
            private readonly List<string> subTargetFieldKeys = new();
            private readonly HashSet<TreeNode> watchedFieldNodes = new();

            private readonly Action<string, bool, TreeNode> childSubscription;
            private readonly Action<DataExistence> childFieldSubscription;

            public ListData()
            {
                childSubscription = OnTargetChildExistenceChanged;
                childFieldSubscription = OnChildFieldChanged;
            }

            public IListFactory Factory => factory;

            public override bool IsIndependent => false;

            public override bool ContainsData => false;

            public override bool ContainsChildData => true;

            public override bool ContainsChildData2 => true;

            public override bool TryGet<T>(out T value)
            {
                value = default!;
                return false;
            }

            public override bool CanGet(bool includeChild) => true;

            public override NodeData Clone(bool stash)
            {
                var copy = ListDataPool.Instance.Request();
                copy.Node = Node;
                copy.Target = Target;
                copy.factory = factory;
                return copy;
            }

            public override bool CompareData(NodeData? other) => other is ListData list && list.Node == Node && list.Target == Target;

            public override void Retain()
            {
                Committed = false;
                factory = Singleton<DefaultListFactory>.Instance;
                updateFields = null;
                subTargetFieldNodes = null;
                subTargetFieldKeys.Clear();
                watchedFieldNodes.Clear();
                Target = null;
                Node = null;
                ListDataPool.Instance.Release(this);
            }

            public override void Commit()
            {
                MarkDirty();
                base.Commit();
                Target!.SubscribeChildExistence(childSubscription, false);
            }

            public override void Stash()
            {
                UnsetupTargetFields();
                var node = Node!;
                if (node.Count == 0)
                {
                    if (node.hasChildData)
                        node.SetNodeChildDataWithoutPublish(false);
                }
                else
                {
                    var queue = IteratingNodePool.Request();
                    try
                    {
                        node.EnqueueAllDescendantNodes(queue);
                        while (queue.Count > 0)
                        {
                            var d = queue.Dequeue();
                            if (d.data is LinkData)
                                d.DeleteData(false, false);
                        }
                    }
                    finally
                    {
                        queue.Clear();
                        IteratingNodePool.Release(queue);
                    }
                }
                Target!.UnsubscribeChildExistence(childSubscription);
                base.Stash();
            }

            public void SetFactory(IListFactory? newFactory)
            {
                factory = newFactory ?? Singleton<DefaultListFactory>.Instance;
                MarkDirty();
            }

            public void SetUpdateField(string[]? fields)
            {
                UnsetupTargetFields();
                updateFields = fields;
                subTargetFieldNodes = new List<TreeNode>();
                SetupAllTargetFields();
            }

            private void SetupAllTargetFields()
            {
                if (updateFields == null)
                    return;
                var keys = ListPool<string>.Request();
                try
                {
                    foreach (var child in Target!.Values)
                    {
                        if (Exists(child))
                            keys.Add(child.name!);
                    }
                    foreach (var key in keys)
                        SetupTargetField(key);
                }
                finally
                {
                    ListPool<string>.Release(keys);
                }
            }

            /// <summary>
            /// A target child without value or child data is gone (its node waits to be pruned, or only path
            /// mapping made it): it is neither listed nor watched.
            /// </summary>
            private static bool Exists(TreeNode child) => child.data != null || child.hasChildData;

            public void SetupTargetField(string key)
            {
                if (updateFields == null)
                    return;
                var shown = factory.Map(key) ?? Target!.QueryNode(key, false);
                if (shown == null)
                    return;
                subTargetFieldNodes ??= new List<TreeNode>();
                foreach (var field in updateFields)
                {
                    var fieldNode = shown.QueryNode(field, true)!;
                    if (!watchedFieldNodes.Add(fieldNode))
                        continue;
                    fieldNode.SubscribeExistence(childFieldSubscription, false);
                    subTargetFieldNodes.Add(fieldNode);
                    subTargetFieldKeys.Add(key);
                }
            }

            public void UnsetupTargetFields()
            {
                if (subTargetFieldNodes == null)
                    return;
                var nodes = subTargetFieldNodes;
                subTargetFieldNodes = null;
                subTargetFieldKeys.Clear();
                watchedFieldNodes.Clear();
                foreach (var fieldNode in nodes)
                    fieldNode.UnsubscribeExistence(childFieldSubscription);
            }

            /// <summary>Stops watching the fields that were watched for one target child.</summary>
            private void UnsetupTargetFields(string key)
            {
                if (subTargetFieldNodes == null)
                    return;
                for (var i = subTargetFieldKeys.Count - 1; i >= 0; i--)
                {
                    if (subTargetFieldKeys[i] != key)
                        continue;
                    var fieldNode = subTargetFieldNodes[i];
                    subTargetFieldNodes.RemoveAt(i);
                    subTargetFieldKeys.RemoveAt(i);
                    watchedFieldNodes.Remove(fieldNode);
                    fieldNode.UnsubscribeExistence(childFieldSubscription);
                }
            }

            protected override void Update()
            {
                var node = Node!;
                var countNode = node.QueryNode("Count", true)!;
                if (!countNode.GetData<long>(out var oldCount))
                    oldCount = 0;
                var free = ListPool<int>.Request();
                try
                {
                    var newCount = RecreateList(free);
                    SetupAllTargetFields();
                    foreach (var index in free)
                        DeleteElement(node, index);
                    for (var i = (long)newCount; i < oldCount && i <= MaxIndex; i++)
                        DeleteElement(node, (int)i);
                }
                finally
                {
                    ListPool<int>.Release(free);
                }
            }

            private static void DeleteElement(TreeNode list, int index)
            {
                if (list.TryGetValue(ElementName(index), out var element))
                    element.DeleteData(true, false);
            }

            public int RecreateList(List<int> free)
            {
                // Each rebuild has its own key list, so a policy that writes the tree cannot disturb another rebuild.
                var keys = ListPool<string>.Request();
                try
                {
                    factory.Begin();
                    foreach (var child in Target!.Values)
                    {
                        if (Exists(child) && factory.PreFilter(child.name!))
                            keys.Add(child.name!);
                    }
                    var kept = 0;
                    for (var i = 0; i < keys.Count; i++)
                    {
                        if (factory.Filter(keys[i]))
                            keys[kept++] = keys[i];
                    }
                    keys.RemoveRange(kept, keys.Count - kept);
                    keys.Sort(factory);
                    var limit = factory.GetLimitCount();
                    if (limit > 0 && keys.Count > limit)
                        keys.RemoveRange(limit, keys.Count - limit);

                    var count = factory.GetInitCount();
                    if (count > MaxIndex)
                    {
                        Log.Warning("DBase", "List {0}: initial count {1} is above {2}; using {2}", Node!.ToString(), count, MaxIndex);
                        count = MaxIndex;
                    }
                    for (var i = 0; i <= count; i++)
                        free.Add(i);
                    foreach (var key in keys)
                    {
                        var index = factory.GetIndex(key);
                        if (index < 0)
                        {
                            if (free.Count == 0)
                            {
                                Log.Warning("DBase", "List {0}: no free index for {1}; the key is left out", Node!.ToString(), key);
                                continue;
                            }
                            index = free[0];
                        }
                        else if (index > MaxIndex)
                        {
                            Log.Warning("DBase", "List {0}: index {1} of {2} is above {3}; the key is left out", Node!.ToString(), index, key, MaxIndex);
                            continue;
                        }
                        // Grow first, then take the index: growing after would hand the taken slot back as free.
                        if (index + 1 > count)
                        {
                            for (var i = Math.Max(count + 1, 0); i <= index + 1; i++)
                                free.Add(i);
                            count = index + 1;
                        }
                        free.Remove(index);
                        var shown = factory.Map(key) ?? Target.QueryNode(key, false);
                        Node!.QueryNode(ElementName(index), true)!.SetLink(shown, true);
                    }
                    Node!.QueryNode("Count", true)!.SetData((long)count);
                    factory.End();
                    return count;
                }
                finally
                {
                    ListPool<string>.Release(keys);
                }
            }

            public void OnTargetChildExistenceChanged(string key, bool exists, TreeNode node)
            {
                MarkDirty();
                if (!exists)
                    UnsetupTargetFields(key);
            }

            public void OnChildFieldChanged(DataExistence exist) => MarkDirty();
        }
    }
}
