using System.Net;

namespace Vantor.Corvale.Network;

public static partial class DNS
{
    /// <summary>A finished lookup waiting for the main thread, with the callback it answers.</summary>
    readonly record struct Lookup(Task<IPAddress[]> Task, Action Callback);
}
