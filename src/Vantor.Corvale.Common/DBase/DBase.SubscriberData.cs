using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>The typed-value subscriber of a node, whatever its value type.</summary>
    public abstract class SubscriberData : IPoolItem
    {
        private bool inPool;

        bool IPoolItem.ExchangeInPool(bool value)
        {
            var was = inPool;
            inPool = value;
            return was;
        }

        public abstract bool IsEmpty { get; }

        public abstract void Retain();
    }
}
