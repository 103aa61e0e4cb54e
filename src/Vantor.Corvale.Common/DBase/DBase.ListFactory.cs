namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>A list policy made of named callbacks; a missing name answers as the default policy does.</summary>
    public class ListFactory : TreeNode.IListFactory
    {
        protected readonly Dictionary<string, Delegate> dict;

        public ListFactory() => dict = new Dictionary<string, Delegate>();

        public ListFactory(Dictionary<string, Delegate> dict) => this.dict = dict;

        private static TreeNode.DefaultListFactory Default => Singleton<TreeNode.DefaultListFactory>.Instance;

        public virtual void Begin()
        {
            if (dict.TryGetValue("Begin", out var func))
                ((Action)func)();
        }

        public virtual int GetInitCount() => dict.TryGetValue("GetInitCount", out var func) ? ((Func<int>)func)() : Default.GetInitCount();

        public virtual int GetLimitCount() => dict.TryGetValue("GetLimitCount", out var func) ? ((Func<int>)func)() : Default.GetLimitCount();

        public virtual bool PreFilter(string key) => dict.TryGetValue("PreFilter", out var func) ? ((Func<string, bool>)func)(key) : Default.PreFilter(key);

        public virtual bool Filter(string key) => dict.TryGetValue("Filter", out var func) ? ((Func<string, bool>)func)(key) : Default.Filter(key);

        public virtual int GetIndex(string key) => dict.TryGetValue("GetIndex", out var func) ? ((Func<string, int>)func)(key) : Default.GetIndex(key);

        public virtual TreeNode? Map(string key) => dict.TryGetValue("Map", out var func) ? CallMapFunc<TreeNode>(func, key) : Default.Map(key);

        public virtual void End()
        {
            if (dict.TryGetValue("End", out var func))
                ((Action)func)();
        }

        public virtual int Compare(string? x, string? y)
            => dict.TryGetValue("Compare", out var func) ? ((Func<string, string, int>)func)(x!, y!) : Default.Compare(x, y);

        /// <summary>Calls a "Map" callback; the Lua policy overrides this to answer a mirror table's node.</summary>
        public virtual T CallMapFunc<T>(Delegate func, string key) => ((Func<string, T>)func)(key);
    }
}
