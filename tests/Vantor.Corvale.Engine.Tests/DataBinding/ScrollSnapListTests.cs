/*
 * Checks that the rows of a count-bound list register themselves as panels of a scroll snap and
 * drop out when the list shrinks. The test builds a canvas with a view and a content object, then
 * drives the list only by writing Heroes.Count. After each write the snap's panels must equal the
 * shown items, in list order.
 */
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Engine.UI;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using static Vantor.Corvale.Engine.DataBinding.BindingContext;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class ScrollSnapListTests : BindingTest
{
    private readonly UISystem ui;

    public ScrollSnapListTests() => ui = UISystem.Install(Host.Engine, new NullRenderer(800, 600));

    public override void Dispose()
    {
        // The UI system was installed on the host's engine, so it is removed before the base class
        // disposes.
        ui.Uninstall();
        base.Dispose();
    }

    [Fact]
    public void Cards_of_a_bound_list_join_the_scroll_snap_when_shown_and_leave_it_when_the_list_stashes_them()
    {
        var root = new SceneObject("Canvas", null, new RectTransform());
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var view = new SceneObject("View", root, new RectTransform());
        var content = new SceneObject("Content", view, new RectTransform());
        Context(content, Mode.Absolute, "Heroes");
        var row = new SceneObject("Row", content, new RectTransform());
        // The registering component sits on the template row, so the items the list makes from it
        // bring it along.
        row.AddComponent<ScrollSnapListItem>();
        view.AddComponent<ScrollView>().Content = (RectTransform)content.Transform;
        var snap = view.AddComponent<ScrollSnap>();
        // Registered makes the snap take its panels from the items that announce themselves.
        snap.snapPanel = SnapObjectSource.Registered;
        var list = Bind<ListItemCountBinding>(content, "Count");
        root.SetActive(true);

        Db.Set(["Heroes", "Count"], 3L);
        Assert.Equal(list.Items.Select(i => i.Transform), snap.Panels!);
        Assert.Equal(0, snap.SelectedPanel);

        Db.Set(["Heroes", "Count"], 1L);
        Assert.Equal([list.Items[0].Transform], snap.Panels!);

        // Growing again from one to two must put the returning card back after the first.
        Db.Set(["Heroes", "Count"], 2L);
        Assert.Equal(list.Items.Take(2).Select(i => i.Transform), snap.Panels!);
        Assert.Empty(Errors);
    }
}
