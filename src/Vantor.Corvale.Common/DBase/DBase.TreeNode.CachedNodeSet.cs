using System.Collections;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>
        /// The nodes holding one kind of change-cache entry; the entry itself lives on the node, so a write touches
        /// only its node and one slot. Slots are walked in the order a map keyed by node walks its entries (a freed
        /// slot is the next one filled), which keeps the order nodes of one depth are published in.
        /// </summary>
        public sealed class CachedNodeSet : IEnumerable<TreeNode>
        {
            private TreeNode?[] nodes = new TreeNode?[16];
            private int[] nextFree = new int[16];
            private int freeHead = -1;

            public int Count { get; private set; }

            /// <summary>Slots filled since the last clear, freed ones included: how far a walk goes.</summary>
            internal int Used { get; private set; }

            /// <summary>The node in slot, null for a freed one.</summary>
            internal TreeNode? this[int slot] => nodes[slot];

            /// <summary>Enters node and returns its slot.</summary>
            internal int Add(TreeNode node)
            {
                int slot;
                if (freeHead >= 0)
                {
                    slot = freeHead;
                    freeHead = nextFree[slot];
                }
                else
                {
                    if (Used == nodes.Length)
                    {
                        Array.Resize(ref nodes, nodes.Length * 2);
                        Array.Resize(ref nextFree, nodes.Length);
                    }
                    slot = Used++;
                }
                nodes[slot] = node;
                Count++;
                return slot;
            }

            internal void Remove(int slot)
            {
                nodes[slot] = null;
                nextFree[slot] = freeHead;
                freeHead = slot;
                Count--;
            }

            /// <summary>Forgets every slot; the caller has already cleared the nodes' own entries.</summary>
            internal void Clear()
            {
                Array.Clear(nodes, 0, Used);
                Used = 0;
                Count = 0;
                freeHead = -1;
            }

            public IEnumerator<TreeNode> GetEnumerator()
            {
                for (var i = 0; i < Used; i++)
                {
                    if (nodes[i] is { } node)
                        yield return node;
                }
            }

            IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
        }
    }
}
