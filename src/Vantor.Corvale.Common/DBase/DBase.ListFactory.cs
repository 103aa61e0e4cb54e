namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>
    /// A list policy made of named callbacks; a missing name answers as the default policy does. The callbacks
    /// are looked up again at the start of every rebuild and kept for it, so the sort does not look up
    /// "Compare" once per comparison.
    /// </summary>
    public class ListFactory : TreeNode.IListFactory
    {
        protected readonly Dictionary<string, Delegate> dict;
        private bool resolved;
        private Delegate? begin;
        private Delegate? initCount;
        private Delegate? limitCount;
        private Delegate? preFilter;
        private Delegate? filter;
        private Delegate? getIndex;
        private Delegate? map;
        private Delegate? end;
        private Delegate? compare;

        public ListFactory() => dict = new Dictionary<string, Delegate>();

        public ListFactory(Dictionary<string, Delegate> dict) => this.dict = dict;

        private static TreeNode.DefaultListFactory Default => Singleton<TreeNode.DefaultListFactory>.Instance;

        private void Resolve()
        {
            dict.TryGetValue("Begin", out begin);
            dict.TryGetValue("GetInitCount", out initCount);
            dict.TryGetValue("GetLimitCount", out limitCount);
            dict.TryGetValue("PreFilter", out preFilter);
            dict.TryGetValue("Filter", out filter);
            dict.TryGetValue("GetIndex", out getIndex);
            dict.TryGetValue("Map", out map);
            dict.TryGetValue("End", out end);
            dict.TryGetValue("Compare", out compare);
            resolved = true;
        }

        /// <summary>The callback of that name: the one kept for the running rebuild, else a fresh look-up.</summary>
        private Delegate? Find(string name, Delegate? kept) => resolved ? kept : dict.GetValueOrDefault(name);

        public virtual void Begin()
        {
            Resolve();
            if (begin != null)
                ((Action)begin)();
        }

        public virtual int GetInitCount() => Find("GetInitCount", initCount) is { } f ? ((Func<int>)f)() : Default.GetInitCount();

        public virtual int GetLimitCount() => Find("GetLimitCount", limitCount) is { } f ? ((Func<int>)f)() : Default.GetLimitCount();

        public virtual bool PreFilter(string key) => Find("PreFilter", preFilter) is { } f ? ((Func<string, bool>)f)(key) : Default.PreFilter(key);

        public virtual bool Filter(string key) => Find("Filter", filter) is { } f ? ((Func<string, bool>)f)(key) : Default.Filter(key);

        public virtual int GetIndex(string key) => Find("GetIndex", getIndex) is { } f ? ((Func<string, int>)f)(key) : Default.GetIndex(key);

        public virtual TreeNode? Map(string key) => Find("Map", map) is { } f ? CallMapFunc<TreeNode>(f, key) : Default.Map(key);

        public virtual void End()
        {
            if (Find("End", end) is { } f)
                ((Action)f)();
            resolved = false;
        }

        /// <summary>
        /// "Compare" orders two target children: a <c>Func&lt;TreeNode, TreeNode, int&gt;</c> gets their nodes, a
        /// <c>Func&lt;string, string, int&gt;</c> their keys.
        /// </summary>
        public virtual int Compare(TreeNode? x, TreeNode? y)
        {
            if (Find("Compare", compare) is not { } f)
                return Default.Compare(x, y);
            return f is Func<TreeNode, TreeNode, int> byNode ? byNode(x!, y!) : ((Func<string, string, int>)f)(x!.name!, y!.name!);
        }

        /// <summary>Calls a "Map" callback; the Lua policy overrides this to answer a mirror table's node.</summary>
        public virtual T CallMapFunc<T>(Delegate func, string key) => ((Func<string, T>)func)(key);
    }
}
