/*
 * Supplies the links that SetLinkInternal puts on nodes from one shared pool, made of plain
 * LinkData on first use unless Register has already installed a pool of T.
 */
using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        public static class LinkDataPool
        {
            private const int PreAllocateCount = 4096;
            private static IObjectPool<LinkData>? instance;

            public static IObjectPool<LinkData> Instance
            {
                get
                {
                    // Calling Register first skips this branch, so 4096 plain links are not
                    // allocated for nothing.
                    if (instance == null)
                    {
                        var pool = new AutoAllocatePool<LinkData>();
                        pool.PreAllocate(PreAllocateCount);
                        instance = pool;
                    }
                    return instance;
                }
            }

            /// <summary>Makes every link taken from now on a T (the Lua mirror's links).</summary>
            public static void Register<T>() where T : LinkData, new()
            {
                var pool = new AutoAllocatePool<T, LinkData>();
                pool.PreAllocate(PreAllocateCount);
                // Replaces any pool already made; links taken earlier keep their old type.
                instance = pool;
            }
        }
    }
}
