namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>
    /// The callbacks of the publications running now, one stack per callback type: each publication copies its
    /// set above those of the publications it runs inside, so its callbacks may subscribe and unsubscribe while
    /// being called. Reused for the whole run; grows only when the running publications hold more callbacks
    /// than ever before. Main thread only.
    /// </summary>
    internal static class CallbackSnapshot<T>
        where T : Delegate
    {
        private static T[] items = new T[16];
        private static int top;

        /// <summary>The only callback of a set of one, which needs no snapshot: nothing else is left to call.</summary>
        public static T Single(HashSet<T> set)
        {
            foreach (var callback in set)
                return callback;
            throw new InvalidOperationException("the callback set is empty");
        }

        /// <summary>Copies set above the running snapshots; the copy starts at the index returned.</summary>
        public static int Push(HashSet<T> set)
        {
            var start = top;
            var end = start + set.Count;
            if (end > items.Length)
                Array.Resize(ref items, Math.Max(end, items.Length * 2));
            set.CopyTo(items, start);
            top = end;
            return start;
        }

        public static T At(int index) => items[index];

        /// <summary>Drops the snapshot that starts at start, and everything above it.</summary>
        public static void Pop(int start)
        {
            Array.Clear(items, start, top - start);
            top = start;
        }
    }
}
