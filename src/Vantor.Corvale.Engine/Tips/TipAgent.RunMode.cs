namespace Vantor.Corvale.Engine;

public sealed partial class TipAgent
{
    /// <summary>What a new tip does while the agent already shows one.</summary>
    public enum RunMode
    {
        /// <summary>Shows nothing for it.</summary>
        Single = 0,

        /// <summary>Stops the running one first.</summary>
        Restart = 1,

        /// <summary>Shows both.</summary>
        Parallel = 2,

        /// <summary>Waits its turn in the queue named <see cref="QueueName"/>.</summary>
        Queued = 3,
    }
}
