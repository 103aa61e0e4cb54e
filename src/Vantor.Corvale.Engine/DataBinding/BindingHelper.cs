using System.Globalization;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// Owns the binding schema and turns binding path texts into full DBase paths: relative to the nearest
/// context ("a.b"), absolute ("!.a.b"), or below the nearest context above that holds a current object
/// ("!.Current.Hero.level"). Main thread only: results are leases of the temporary array pool.
/// </summary>
public sealed partial class BindingHelper : Singleton<BindingHelper>
{
    public const string RESOURCE_PATH = "Settings/DataBinding.toml";
    public const string SCHEMA_ROOT = "_schema_";

    /// <summary>
    /// The full path of the segments <paramref name="value"/> (null for none) as seen from <paramref name="gameObject"/>;
    /// a negative <paramref name="depthOffset"/> drops that many trailing nodes of the context's path. The caller disposes it.
    /// </summary>
    public DisposableArray<string> GetBindingPath(SceneObject gameObject, string[]? value, int depthOffset)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (value is { Length: >= 2 } && value[0] == "!")
        {
            if (value.Length >= 3 && value[1] == "Current" && FindCurrentContext(gameObject, value[2]) is { } holder)
            {
                return Concat(holder, holder.Depth, value, 3, nodeTexts: true);
            }

            return Concat(null, 0, value, 1, nodeTexts: false);
        }

        var context = gameObject.FindInSelfOrAncestors<BindingContext>(includeInactive: true);
        var count = Math.Max(0, depthOffset + (context?.Depth ?? 0));
        return Concat(context, count, value, 0, nodeTexts: false);
    }

    /// <summary>How deep the schema validates the context's own effective path.</summary>
    public int GetContextValidateDepth(BindingContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        using var path = GetBindingPath(context.gameObject, null, 0);
        return ValidatePathDepth(path.Span);
    }

    /// <summary>The nearest context above the object (its own excluded) whose path holds the current <paramref name="currentName"/>.</summary>
    private BindingContext? FindCurrentContext(SceneObject gameObject, string currentName)
    {
        for (var o = gameObject.Parent; o is not null;)
        {
            var context = o.FindInSelfOrAncestors<BindingContext>(includeInactive: true);
            if (context is null)
            {
                return null;
            }

            if (GetContextCurrentPathDepth(context, currentName) > 0)
            {
                return context;
            }

            o = context.SceneObject.Parent;
        }

        return null;
    }

    /// <summary>
    /// The first <paramref name="count"/> nodes of the context's path, then the segments from <paramref name="from"/> on.
    /// A whole-path prefix (the current-object form) uses the node texts; a relative prefix uses names as they are.
    /// </summary>
    private static DisposableArray<string> Concat(BindingContext? context, int count, string[]? segments, int from, bool nodeTexts)
    {
        var rest = segments is null ? 0 : Math.Max(0, segments.Length - from);
        var result = new DisposableArray<string>(count + rest);
        var span = result.Span;
        for (var i = 0; i < count; i++)
        {
            context!.GetPathValue(i, out var name, out var index);
            span[i] = nodeTexts ? new BindingContext.PathNode(index, name).Text : !string.IsNullOrEmpty(name) ? name : NodeKey(index);
        }

        for (var i = 0; i < rest; i++)
        {
            span[count + i] = segments![from + i];
        }

        return result;
    }

    // Beyond the shared index names the decimal text, never a null key.
    private static string NodeKey(int index) =>
        index >= 0 ? BindingContext.PathNode.IndexText(index) : index.ToString(CultureInfo.InvariantCulture);
}
