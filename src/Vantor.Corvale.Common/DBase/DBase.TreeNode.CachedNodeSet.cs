using System.Collections;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>
        /// The nodes holding one kind of change-cache entry; the entry itself lives on the node, so a write touches
        /// only its node and one slot. Slots are walked in the order a map keyed by node walks its entries (a freed
        /// slot is the next one filled), which keeps the order nodes of one depth are published in. Each slot also
        /// keeps the node's place in the publication order, taken while the node is at hand, so that ordering a
        /// large pass need not visit the nodes again.
        /// </summary>
        public sealed class CachedNodeSet : IEnumerable<TreeNode>
        {
            private Entry[] entries = new Entry[16];
            private int freeHead = -1;

            public int Count { get; private set; }

            /// <summary>Slots filled since the last clear, freed ones included: how far a walk goes.</summary>
            internal int Used { get; private set; }

            /// <summary>The node in slot, null for a freed one.</summary>
            internal TreeNode? this[int slot] => entries[slot].Node;

            /// <summary>The depth of the node in slot when it was entered; depth and name never change while attached.</summary>
            internal int DepthAt(int slot) => entries[slot].Depth;

            /// <summary>Whether the name of the node in slot begins with "__".</summary>
            internal bool UnderlinedAt(int slot) => entries[slot].Underlined;

            /// <summary>Enters node and returns its slot.</summary>
            internal int Add(TreeNode node)
            {
                int slot;
                if (freeHead >= 0)
                {
                    slot = freeHead;
                    freeHead = entries[slot].NextFree;
                }
                else
                {
                    if (Used == entries.Length)
                        Array.Resize(ref entries, entries.Length * 2);
                    slot = Used++;
                }
                // A struct slot: storing the node needs no array-covariance check.
                entries[slot] = new Entry { Node = node, Depth = node.m_depth, Underlined = node.m_underlined };
                Count++;
                return slot;
            }

            internal void Remove(int slot)
            {
                entries[slot] = new Entry { NextFree = freeHead };
                freeHead = slot;
                Count--;
            }

            /// <summary>Forgets every slot; the caller has already cleared the nodes' own entries.</summary>
            internal void Clear()
            {
                Array.Clear(entries, 0, Used);
                Used = 0;
                Count = 0;
                freeHead = -1;
            }

            public IEnumerator<TreeNode> GetEnumerator()
            {
                for (var i = 0; i < Used; i++)
                {
                    if (entries[i].Node is { } node)
                        yield return node;
                }
            }

            IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

            private struct Entry
            {
                public TreeNode? Node;
                public int NextFree;
                public int Depth;
                public bool Underlined;
            }
        }
    }
}
