namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>The typed-value subscriber of a node, whatever its value type.</summary>
    public abstract class SubscriberData
    {
        public abstract bool IsEmpty { get; }

        public abstract void Retain();
    }
}
