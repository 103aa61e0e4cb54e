/*
 * Each bound rid starts a new scan: the contexts are collected into a pooled list, their rids are
 * read from DBase, and matching objects go to the targets one at a time. With several matches the
 * targets receive each in turn; with none they are not called.
 */
using Orv.CommonUtils;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Pushes the object of every binding context under <see cref="Root"/> whose record has the bound rid.</summary>
[ExecutionOrder(20)]
public sealed class RidContextBinding : DataBindingTarget<SceneObject>, IBindingTarget<string>
{
    private static readonly string[] RID = ["rid"];

    /// <summary>
    /// When null, the search starts at this component's own object.
    /// </summary>
    public SceneObject? Root;

    public void UpdateValue(string value)
    {
        var contexts = ListPool<BindingContext>.Request();
        try
        {
            (Root ?? SceneObject).CollectInSubtree(contexts);
            foreach (var context in contexts)
            {
                if (RidOf(context) == value)
                {
                    UpdateTargetValue(context.SceneObject);
                }
            }
        }
        finally
        {
            ListPool<BindingContext>.Release(contexts);
        }
    }

    private static string? RidOf(BindingContext context)
    {
        using var path = BindingHelper.Instance.GetBindingPath(context.SceneObject, RID, 0);
        return Singleton<DBase>.Instance.Query<string>(path.Span, out var rid) ? rid : null;
    }
}
