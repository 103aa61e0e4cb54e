namespace Vantor.Corvale.Common;

public partial class LuaDBase
{
    /// <summary>
    /// One Lua subscription by path. Records are pooled; each use gets a new generation, so a call queued for an
    /// earlier use of the record (unsubscribed during the same publication) reaches nobody.
    /// </summary>
    public sealed class LuaSubNode
    {
        internal static readonly Queue<LuaSubNode> POOL = new();

        public string? Path;
        public string[]? PathArr;
        public Action<bool, string?>? OnChange;
        internal Action<DataExistence>? callback;
        internal Action<string, bool>? callbackChild;
        private int generation;

        internal static LuaSubNode Obtain(string path, Action<bool, string?> onChange)
        {
            var record = POOL.Count > 0 ? POOL.Dequeue() : new LuaSubNode();
            record.generation++;
            record.Path = path;
            record.PathArr = path.Split('.');
            record.OnChange = onChange;
            return record;
        }

        internal void WatchExistence()
        {
            var use = generation;
            callback = exist => SubCallback(use, exist);
        }

        internal void WatchChildren()
        {
            var use = generation;
            callbackChild = (key, exists) => ChildSubCallback(use, key, exists);
        }

        private void SubCallback(int use, DataExistence exist)
        {
            if (use != generation)
                return;
            OnChange.SafeInvoke(exist != DataExistence.Deleted, exist == DataExistence.Created ? string.Empty : null);
        }

        private void ChildSubCallback(int use, string key, bool exists)
        {
            if (use != generation)
                return;
            OnChange.SafeInvoke(exists, key);
        }

        /// <summary>Unsubscribes whichever callback is set and goes back to the pool.</summary>
        internal void Release(DBase tree)
        {
            if (callbackChild != null)
                tree.UnsubscribeChild(PathArr, callbackChild);
            if (callback != null)
                tree.UnsubscribeExistence(PathArr, callback);
            generation++;
            Path = null;
            PathArr = null;
            OnChange = null;
            callback = null;
            callbackChild = null;
            POOL.Enqueue(this);
        }
    }
}
