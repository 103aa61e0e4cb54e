/*
 * Checks that a class derived from `Transform` can take the place of the plain one.
 * `SizedTransform` counts parent changes and reports new dimensions, `DimensionProbe` on the same
 * object logs that report, and the test then saves and parses the object to see its transform type
 * and size return.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Scene;

/// <summary>Stands in for the rectangle transform of the canvas layer.</summary>
public sealed class SizedTransform : Transform
{
    public Vector2 sizeDelta;

    public int ParentChanges { get; private set; }

    /// <summary>
    /// Assigns before notifying, so components that react already read the new size; writing
    /// `sizeDelta` directly notifies nobody.
    /// </summary>
    public void Resize(Vector2 size)
    {
        sizeDelta = size;
        NotifyDimensionsChanged();
    }

    protected override void OnParentChanged() => ParentChanges++;
}

public sealed class DimensionProbe : Probe
{
    protected override void OnDimensionsChanged() => HookLog.Add(Label + ":dimensions");
}

public sealed class TransformSubclassTests : EngineTest
{
    [Fact]
    public void A_transform_subclass_hears_parent_changes_reports_dimensions_and_round_trips_with_its_kind()
    {
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", null, new SizedTransform());
        panel.AddComponent<DimensionProbe>();
        var sized = (SizedTransform)panel.Transform;

        panel.SetParent(canvas, keepWorldPlacement: false);
        sized.Resize(new Vector2(200, 100));

        // Creating the panel with a null parent does not count as a change, so only the
        // `SetParent` call is seen.
        Assert.Equal(1, sized.ParentChanges);
        Assert.Contains("Panel.DimensionProbe:dimensions", HookLog.Take());

        // The saved text names the transform and component types, so both must be registered for
        // parsing to find them.
        var context = new SceneLoadContext(new SceneTypeRegistry().Register<SizedTransform>().Register<DimensionProbe>());
        var copy = SceneFile.ParseTemplate(SceneFile.SaveTemplate(panel, context), "panel.json", context);
        Assert.Equal(new Vector2(200, 100), Assert.IsType<SizedTransform>(copy.Transform).sizeDelta);
        Assert.Same(copy, copy.Transform.SceneObject);
    }
}
