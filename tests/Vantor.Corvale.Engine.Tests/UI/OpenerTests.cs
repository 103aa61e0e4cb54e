/*
 * Checks that controls with an opener component open the right page and panel, pass on their
 * binding context, and keep a bound toggle in step with the page's open state. The constructor
 * registers the pages Bag and Shop; a test then calls Start, builds a control under a row with a
 * binding context, and either clicks it or opens pages directly. Page opening may take several
 * frames, so clicks are followed by StepUntil before the page is inspected.
 */
using System.Numerics;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;
using Mode = Vantor.Corvale.Engine.UI.Extension.UIPage.OverlayMode;

namespace Vantor.Corvale.Engine.Tests.UI;

public sealed class OpenerTests : PageTest
{
    public OpenerTests()
    {
        AddPage("Bag", Mode.Stack, new PanelSpec("Main"), new PanelSpec("Items"));
        AddPage("Shop", Mode.Stack);
    }

    /// <summary>A 200x60 control at the canvas centre, under a row that carries a binding context; hooks run once it is filled in.</summary>
    private (SceneObject Row, SceneObject Control) Control<T>(Action<SceneObject> fill)
        where T : Selectable, new()
    {
        var row = new SceneObject("Row", CanvasObject, new RectTransform());
        row.SetActive(false);
        row.AddComponent<BindingContext>();
        // The control sits below the row, not on it, so a search for the nearest binding context
        // has to climb to the parent.
        var control = new SceneObject("Control", row, new RectTransform());
        ((RectTransform)control.Transform).SizeDelta = new Vector2(200, 60);
        control.AddComponent<Image>();
        control.AddComponent<T>();
        fill(control);
        row.SetActive(true);
        return (row, control);
    }

    /// <summary>
    /// Sets the opener's fields inside the fill callback, while the row is still inactive, so they
    /// are in place when it is enabled.
    /// </summary>
    private (SceneObject Row, SceneObject Control) Opener<T>(string page, string? panel, bool bindToggle = false)
        where T : Selectable, new() => Control<T>(o =>
        {
            var opener = o.AddComponent<OpenPanel>();
            opener.PageName = page;
            opener.PanelName = panel;
            opener.BindToggleValue = bindToggle;
        });

    /// <summary>
    /// Points at the middle of the control and gives the move, the press and the release a step
    /// each, so that they arrive as separate input states.
    /// </summary>
    private void Click()
    {
        Host.Input.PointerPosition = new Vector2(400, 300);
        Host.Step();
        Host.Input.Press(PointerButton.Primary);
        Host.Step();
        Host.Input.Release(PointerButton.Primary);
        Host.Step();
    }

    [Fact]
    public void A_clicked_button_opens_its_page_and_panel_with_the_nearest_binding_context_as_anchor()
    {
        Start();
        var (row, _) = Opener<Button>("Bag", "Items");

        Click();
        Assert.True(StepUntil(() => Pages.GetPage("Bag") is { SceneObject.IsActiveInHierarchy: true }));

        var page = Pages.GetPage("Bag")!;
        var context = row.GetComponent<BindingContext>();
        Assert.Equal("Items", page.FocusPanel?.Name);
        Assert.Same(context, page.CurrentContent);
        // The context reaches both the page and the panel that was focused.
        Assert.Same(context, page.FocusPanel!.CurrentContent);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_bound_toggle_follows_the_open_state_and_its_own_syncing_opens_nothing()
    {
        Start();
        var (_, control) = Opener<Toggle>("Bag", "", bindToggle: true);
        var toggle = control.GetComponent<Toggle>()!;

        Click();
        Assert.True(StepUntil(() => Pages.GetPage("Bag") is not null));
        Assert.True(toggle.IsOn);

        Open("Shop");
        // Bag is still listed, but Shop was opened over it, so the bound toggle goes off. Listed
        // puts the page opened last first.
        Assert.False(toggle.IsOn);
        Assert.Equal("Shop,Bag", Listed());

        // Opened by the test and not by a click: the toggle has to turn on by itself. The extra
        // steps leave time for an unwanted second opening to show up.
        Open("Bag", "Main");
        Host.Run(3);
        Assert.True(toggle.IsOn);
        Assert.Empty(Warnings);
        Assert.Equal("Bag,Shop", Listed());

        // Had the synced toggle opened the page again, its binding context would be the page's content now.
        Assert.Null(Pages.GetPage("Bag")!.CurrentContent);
    }

    [Fact]
    public void An_opener_follows_names_rewritten_while_enabled_and_once_gone_is_never_called()
    {
        Start();
        var (row, control) = Opener<Toggle>("Bag", null, bindToggle: true);
        var toggle = control.GetComponent<Toggle>()!;

        // A binding rewrites the page name after enable.
        control.GetComponent<OpenPanel>()!.PageName = "Shop";
        Host.Step();

        Open("Bag");
        // The opener was enabled with "Bag", so an unchanged toggle here shows that it dropped the
        // old name.
        Assert.False(toggle.IsOn);
        Open("Shop");
        Assert.True(toggle.IsOn);

        // The toggle is on at this point and must keep that value, whichever page is opened after
        // the row is gone.
        row.Destroy();
        Host.Step();
        Open("Bag");
        Open("Shop");
        Assert.True(toggle.IsOn, "a destroyed opener was told the page was left");
        Open("Bag");
        Assert.True(toggle.IsOn, "a destroyed opener was still called");
    }

    [Fact]
    public void A_context_anchor_button_hands_its_binding_context_to_the_target()
    {
        Start();
        var target = new SceneObject("Target", CanvasObject).AddComponent<UIContentAnchor>();
        var seen = new List<object?>();
        // Records each change, so the final check also proves that one click reports the context
        // exactly once.
        target.onChange.AddListener((content, _) => seen.Add(content));
        var (row, _) = Control<Button>(o => o.AddComponent<SetContextAnchor>().Target = target);

        Click();

        var context = row.GetComponent<BindingContext>();
        Assert.Same(context, target.CurrentContent);
        Assert.Equal([context], seen);
    }

    [Fact]
    public void A_button_in_a_page_file_may_call_an_opener_elsewhere_on_a_chosen_panel()
    {
        // Builds the page detached and saves it as a template, so the button's link to the opener
        // on another object has to survive saving and loading.
        var root = SceneObject.CreateDetached("Menu", new RectTransform());
        root.AddComponent<UIPage>();
        var opener = new SceneObject("Opener", root, new RectTransform()).AddComponent<OpenPanel>();
        opener.PageName = "Bag";
        var jump = new SceneObject("Jump", root, new RectTransform());
        ((RectTransform)jump.Transform).SizeDelta = new Vector2(200, 60);
        jump.AddComponent<Image>();
        // The parameter types pick the overload that takes a panel name.
        var method = typeof(OpenPanel).GetMethod(nameof(OpenPanel.DoOpen), [typeof(string)])!;
        // The opener itself has no panel name set; "Items" is stored with the listener and passed
        // on each click.
        jump.AddComponent<Button>().OnClick.AddAuthoredListener(new AuthoredListener(opener, method, forward: false, "Items", hasArgument: true));
        AddTemplate("Menu", SceneFile.SaveTemplate(root, new SceneLoadContext(Types(new SceneTypeRegistry()))));
        Start();
        Open("Menu");

        Click();
        Assert.True(StepUntil(() => Pages.GetPage("Bag") is not null));

        // The focused panel proves that the stored argument arrived, since Bag also has a panel
        // named Main.
        Assert.Equal("Items", Pages.GetPage("Bag")!.FocusPanel?.Name);
        Assert.Equal("Bag,Menu", Listed());
    }
}
