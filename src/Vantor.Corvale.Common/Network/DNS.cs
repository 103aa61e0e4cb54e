using System.Net;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Network;

/// <summary>Host text to one IP address; the caller hears back exactly once, on the main thread.</summary>
public static partial class DNS
{
    static readonly List<Lookup> resolvedDNS = new(3);

    /// <summary>The result of the most recent resolution; valid inside the callback.</summary>
    public static IPAddress? LastResolvedIPAdress { get; set; }

    public static void ResolveHost(string host, Action callback)
    {
        Task<IPAddress[]> task;
        try
        {
            if (IPAddress.TryParse(host, out var literal))
            {
                DoCallback(literal, callback);
                return;
            }
            task = Dns.GetHostAddressesAsync(host);
        }
        catch (Exception e)
        {
            Log.Exception(e, "解析地址[host: {0}]失败！", host);
            DoCallback(null, callback);
            return;
        }
        task.ContinueWith(static (finished, state) =>
        {
            // Thread boundary: lookup completion (pool thread) -> main thread through the resolved list and the action queue.
            lock (resolvedDNS)
                resolvedDNS.Add(new Lookup(finished, (Action)state!));
            ThreadManager.Instance.EnqueueOnMainThread(DoEndGetHostAddresses);
        }, callback, TaskScheduler.Default);
    }

    static void DoEndGetHostAddresses()
    {
        Lookup[] finished;
        lock (resolvedDNS)
        {
            finished = resolvedDNS.ToArray();
            resolvedDNS.Clear();
        }
        foreach (var lookup in finished)
        {
            IPAddress? address = null;
            try
            {
                var addresses = lookup.Task.GetAwaiter().GetResult();
                if (addresses.Length > 0)
                    address = addresses[0];
            }
            catch (Exception e)
            {
                Log.Exception(e, "得到解析结果异常");
            }
            DoCallback(address, lookup.Callback);
        }
    }

    static void DoCallback(IPAddress? address, Action callback)
    {
        LastResolvedIPAdress = address;
        callback.SafeInvoke();
    }
}
