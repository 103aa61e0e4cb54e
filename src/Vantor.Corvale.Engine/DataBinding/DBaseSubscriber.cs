using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// Follows one path text of a binding in DBase: resolves it against the binding contexts when the binding
/// starts, and calls the binding back only on changes it can see. The path resolved at subscribe is kept, so
/// unsubscribing clears exactly that node even when a context changed its path meanwhile. Main thread only.
/// </summary>
public abstract class DBaseSubscriber : IDBaseSubscriber
{
    protected bool valueExist;
    protected IDBaseDataBinding? bindingComponent;
    protected string? rawString;
    protected string[]? rawArray;

    // The subscribed path; the buffer is reused, so re-subscribing allocates nothing.
    private string[] subscribedPath = [];
    private int subscribedLength;
    private bool inPool;

    public abstract bool IsSubscribed { get; }

    public virtual bool ValueExist => valueExist;

    public string? RawString => rawString;

    // The name scripts use.
    public SceneObject? gameObject => bindingComponent?.gameObject;

    protected ReadOnlySpan<string> SubscribedPath => subscribedPath.AsSpan(0, subscribedLength);

    public virtual bool TrySubscribe(ref bool isBinding)
    {
        var binding = bindingComponent;
        if (binding is null || IsSubscribed)
        {
            return IsSubscribed;
        }

        using (var path = BindingHelper.Instance.GetBindingPath(binding.gameObject, rawArray, 0))
        {
            if (path.Segment.Count == 0)
            {
                WarnNoPath(binding);
                return false;
            }

            Keep(path.Span);
        }

        valueExist = false;
        isBinding = true;
        ResetExistence();
        UpdateDBaseSubscription(SubscribedPath);
        if (!valueExist && IsSubscribed)
        {
            NotifyBinding();
        }

        return true;
    }

    public virtual void Unsubscribe()
    {
        if (IsSubscribed)
        {
            ClearDBaseSubscription(SubscribedPath);
        }
    }

    public virtual void Retain()
    {
        if (inPool)
        {
            return;
        }

        Unsubscribe();
        bindingComponent = null;
        rawString = null;
        rawArray = null;
        System.Array.Clear(subscribedPath);
        subscribedLength = 0;
        inPool = true;
        ReturnToPool();
    }

    protected abstract void UpdateDBaseSubscription(ReadOnlySpan<string> path);

    protected abstract void ClearDBaseSubscription(ReadOnlySpan<string> path);

    protected abstract void ReturnToPool();

    /// <summary>A new subscription starts from "not seen yet".</summary>
    protected virtual void ResetExistence()
    {
    }

    protected void Bind(IDBaseDataBinding binding, DBasePathData data)
    {
        inPool = false;
        bindingComponent = binding;
        rawString = data.RawString;
        rawArray = data.Array;
    }

    /// <summary>
    /// Tells the binding. Nothing a binding or its targets throw may escape into DBase publication, where it
    /// would stop the other subscribers of the batch: it is logged here.
    /// </summary>
    protected void NotifyBinding()
    {
        var binding = bindingComponent;
        if (binding is null)
        {
            return;
        }

        try
        {
            binding.OnSubscribeChanged(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Binding {0} on {1} failed on {2}", binding.GetType().Name, NameOf(binding), rawString);
        }
    }

    private static string NameOf(IDBaseDataBinding binding) => binding.gameObject is { } o ? o.GetFullName() : "?";

    private void WarnNoPath(IDBaseDataBinding binding)
    {
        var o = binding.gameObject;
        if (rawArray is { Length: > 0 })
        {
            EngineConsole.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "解析绑定路径 {0} 失败 {1}", rawString, NameOf(binding)), o);
        }
        else
        {
            EngineConsole.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "没有给绑定组件 {0} 设置绑定路径 {1}", binding.GetType().Name, NameOf(binding)), o);
        }
    }

    private void Keep(ReadOnlySpan<string> path)
    {
        if (subscribedPath.Length < path.Length)
        {
            subscribedPath = new string[Math.Max(path.Length, 8)];
        }

        path.CopyTo(subscribedPath);
        subscribedLength = path.Length;
    }
}
