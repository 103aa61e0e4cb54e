/*
 * Holds the shared ListData pool, built on first access, from which SetListInternal requests the
 * object that makes a node a list view.
 */
using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        public static class ListDataPool
        {
            private static AutoAllocatePool<ListData>? instance;

            public static AutoAllocatePool<ListData> Instance
            {
                get
                {
                    if (instance == null)
                    {
                        instance = new AutoAllocatePool<ListData>();
                        // The first access pays for this; later ones find instance set and skip
                        // it.
                        instance.PreAllocate(4096);
                    }
                    return instance;
                }
            }
        }
    }
}
