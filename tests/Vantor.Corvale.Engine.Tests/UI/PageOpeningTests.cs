/*
 * Checks what opening a page does to the scene tree, the list of open pages, panel focus and the
 * registered open actions. A test adds its templates, calls Start, which writes the catalogue they
 * are loaded from, and then opens pages, either waiting at once through Open or holding the task
 * to act while the load is pending. Results are read from the canvas children, the log and one
 * shared list of action calls. Actions are often registered only after the first open, so that the
 * list holds just the step under test.
 */
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Mode = Vantor.Corvale.Engine.UI.Extension.UIPage.OverlayMode;

namespace Vantor.Corvale.Engine.Tests.UI;

public sealed class PageOpeningTests : PageTest
{
    /// <summary>
    /// Shared by the actions of a test, so it shows their order across pages. An entry reads
    /// page/panel=state: "B/=False" is the page-wide action of B, with an empty panel name, told
    /// that B is closing.
    /// </summary>
    private readonly List<string> calls = [];

    /// <summary>
    /// Registering fires nothing for a page that is already open. The action is returned so that a
    /// test can make it throw or unregister it.
    /// </summary>
    private RecordingAction Action(string page, string panel)
    {
        var action = new RecordingAction(page + "/" + panel, calls);
        Pages.RegisterOpen(action, page, panel);
        return action;
    }

    [Fact]
    public void Two_opens_in_one_frame_give_one_instance_and_one_warning()
    {
        AddPage("Bag", Mode.Stack, new PanelSpec("Main"));
        Start();

        // Neither call is awaited here, so the second meets the first still loading. Both tasks
        // must still finish, and the second must not build another page.
        var first = Pages.Open("Bag", "", null);
        var second = Pages.Open("Bag", "", null);
        Finish(first);
        Finish(second);

        Assert.Single(CanvasObject.Children, c => c.Name == "Bag");
        Assert.Equal(["重复打开正在载入 Page Bag"], Warnings);
        var page = Pages.GetPage("Bag")!;
        Assert.True(page.SceneObject.IsActiveInHierarchy);
        Assert.Equal("Main", page.FocusPanel?.Name);
        Assert.Equal("Bag", Listed());
    }

    public static TheoryData<string> LoadFailures => ["no template", "template without a page", "unreadable template"];

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void A_failed_load_is_logged_leaves_nothing_behind_and_the_page_opens_once_the_template_is_there(string failure)
    {
        // "no template" has no case because adding nothing is the failure: the key is then absent
        // from the catalogue.
        switch (failure)
        {
            case "template without a page":
                AddTemplate("Shop", SceneFile.SaveTemplate(SceneObject.CreateDetached("Shop")));
                break;
            case "unreadable template":
                AddTemplate("Shop", "{ \"root\": ");
                break;
        }

        AddPage("Other", Mode.Stack);
        Start();

        Assert.Null(Open("Shop"));
        Host.Step();

        Assert.Equal(["加载 page Shop 失败 ！"], Errors);
        Assert.False(Pages.IsKnown("Shop"));
        Assert.DoesNotContain(CanvasObject.Children, c => c.Name == "Shop" && !c.IsDestroyed);
        // Only the template that cannot be parsed leaves an entry in Failures. The other two show
        // up in the error log alone.
        Assert.Equal(failure == "unreadable template", Failures.Count > 0);

        // The catalogue is read at Start, so the replacement template needs a second Start to be
        // found.
        Content.Remove("Shop");
        AddPage("Shop", Mode.Stack);
        Start();
        var page = Open("Shop");

        Assert.NotNull(page);
        Assert.True(page.SceneObject.IsActiveInHierarchy);
        // A failed load that still counted as loading would make this second opening log the
        // repeated-open warning.
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_stack_page_over_two_stack_pages_hides_both_keeps_their_order_and_goes_just_above_them()
    {
        AddPage("A", Mode.Stack);
        AddPage("B", Mode.Stack);
        AddPage("C", Mode.Stack);
        Start();
        var a = Open("A")!;
        var b = Open("B")!;
        Action("A", "");
        Action("B", "");
        Action("C", "");

        // A later sibling above the pages: the new page goes just above the higher of A and B, not to the end.
        var hud = new SceneObject("Hud", CanvasObject);
        var c = Open("C")!;

        Assert.Equal("C,B,A", Listed());
        Assert.False(a.SceneObject.IsActiveSelf);
        Assert.False(b.SceneObject.IsActiveSelf);
        // The listed pages are told to close from newest to oldest, and the new page's own action
        // comes last.
        Assert.Equal(["B/=False", "A/=False", "C/=True"], calls);
        // Before the open the order is A 0, B 1, Hud 2. C takes index 2, just after B, and Hud
        // moves to 3.
        Assert.Equal(["A", "B", "C", "Hud"], CanvasObject.Children.Select(o => o.Name));
        Assert.Equal(b.SceneObject.SiblingIndex + 1, c.SceneObject.SiblingIndex);
        Assert.True(hud.IsActiveSelf);
    }

    /// <summary>
    /// The mode that decides is that of the page already open, not of the one being opened.
    /// </summary>
    [Theory]
    [InlineData(Mode.None)]
    [InlineData(Mode.Destroy)]
    [InlineData(Mode.Overlay)]
    public void What_opening_a_page_does_to_the_open_one_follows_its_mode(Mode mode)
    {
        AddPage("Old", mode);
        AddPage("New", mode == Mode.Overlay ? Mode.Stack : Mode.None);
        Start();
        var old = Open("Old")!;
        Action("Old", "");

        var opened = Open("New")!;
        // The step lets a destruction requested by the opening complete before the state is
        // checked.
        Host.Step();

        switch (mode)
        {
            // A page of this mode leaves the list and gets its close call, yet its object stays
            // active.
            case Mode.None:
                Assert.True(old.SceneObject.IsActiveInHierarchy);
                Assert.Equal("New", Listed());
                Assert.Equal(["Old/=False"], calls);
                break;
            case Mode.Destroy:
                Assert.True(old.IsDestroyed);
                Assert.False(Pages.IsKnown("Old"));
                Assert.Equal("New", Listed());
                Assert.Equal(["Old/=False"], calls);

                // A second "Old:created" line from the probe proves a new instance was built
                // rather than the old one being shown again.
                var again = Open("Old")!;
                Assert.NotSame(old, again);
                Assert.Equal(["Old:created", "New:created", "Old:created"], HookLog.Lines);
                break;
            case Mode.Overlay:
                // The stack page opened over the overlay one: the overlay leaves the list untouched.
                Assert.True(old.SceneObject.IsActiveInHierarchy);
                Assert.Equal("New", Listed());
                Assert.Empty(calls);

                // Opening the overlay again reuses its instance, lists it behind the plain page
                // and moves it to the end of the canvas.
                var overlay = Open("Old")!;
                Assert.Same(old, overlay);
                Assert.Equal("New,Old", Listed());
                Assert.True(opened.SceneObject.IsActiveInHierarchy);
                Assert.Equal(overlay.SceneObject, CanvasObject.Children[^1]);
                break;
        }
    }

    [Fact]
    public void An_overlay_page_goes_just_after_the_last_plain_page_and_alone_is_not_moved()
    {
        AddPage("Tip", Mode.Overlay);
        AddPage("Toast", Mode.Overlay);
        AddPage("Main", Mode.Stack);
        Start();

        var tip = Open("Tip")!;
        var after = new SceneObject("After", CanvasObject);
        Assert.Equal(["Tip", "After"], CanvasObject.Children.Select(o => o.Name));

        Open("Toast");
        Open("Main");
        Assert.Equal("Main", Listed());

        // With Main listed, each overlay is inserted directly behind it: Tip gives "Main,Tip",
        // then Toast gives "Main,Toast,Tip".
        Open("Tip");
        Open("Toast");
        Assert.Equal("Main,Toast,Tip", Listed());
        Assert.True(tip.SceneObject.IsActiveInHierarchy);
        Assert.True(after.IsActiveSelf);
    }

    [Fact]
    public void A_listed_page_of_another_scene_leaves_the_list_and_nothing_else_happens_to_it()
    {
        AddPage("Main", Mode.Stack);
        Start();
        var file = Cache.Combine("other.json");
        // This page is never opened through the manager. It enters the list by being loaded
        // active, and its Stack mode would get it hidden if it belonged to the same scene as Main.
        File.WriteAllText(file, """{ "roots": [ { "name": "Foreign", "components": [ { "type": "UIPage", "fields": { "Overlay": "Stack" } } ] } ] }""");
        var other = SceneManager.LoadAdditive(file);
        Host.Step();
        var foreign = other.FindRoot("Foreign")!.GetComponent<UIPage>()!;
        Assert.Equal("Foreign", Listed());
        Action("Foreign", "");

        Open("Main");

        Assert.Equal("Main", Listed());
        Assert.True(foreign.SceneObject.IsActiveInHierarchy);
        Assert.Empty(calls);
        Assert.Same(foreign, Pages.GetPage("Foreign"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reopening_the_focused_panel_warns_only_without_an_anchor_and_goes_on(bool withAnchor)
    {
        AddPage("Hero", Mode.Stack, new PanelSpec("Stats"), new PanelSpec("Gear"));
        Start();
        var page = Open("Hero", "Stats")!;
        // Registered after the first open, so the single recorded call shows that reopening a
        // focused panel fires its action again.
        Action("Hero", "Stats");
        var anchor = new object();

        Open("Hero", "Stats", withAnchor ? anchor : null);

        Assert.Equal(withAnchor ? [] : ["重复打开当前激活 Panel Stats"], Warnings);
        Assert.Equal(["Hero/Stats=True"], calls);
        Assert.Same(withAnchor ? anchor : null, page.CurrentContent);
        Assert.Same(withAnchor ? anchor : null, page.FocusPanel!.CurrentContent);
        Assert.True(page.FocusPanel.SceneObject.IsActiveSelf);
    }

    [Fact]
    public void An_empty_panel_name_focuses_the_first_panel_but_fires_only_the_page_wide_actions()
    {
        AddPage("Hero", Mode.Stack, new PanelSpec("Stats"), new PanelSpec("Gear"));
        Start();
        Action("Hero", "Stats");
        Action("Hero", "");

        var page = Open("Hero", null)!;

        Assert.Equal("Stats", page.FocusPanel?.Name);
        // Actions are matched against the requested panel name, not the panel that got the focus,
        // so "Hero/Stats" stays silent although Stats is focused.
        Assert.Equal(["Hero/=True"], calls);
        Assert.False(Panel(page, "Gear").SceneObject.IsActiveSelf);
    }

    [Fact]
    public void A_panel_template_outside_the_page_is_copied_first_under_it_and_an_unknown_panel_opens_no_panel()
    {
        // With Child false the panel sits under an inactive "Templates" holder instead of directly
        // under the page, so it cannot show until it is copied out.
        AddPage("Hero", Mode.Stack, new PanelSpec("Stats"), new PanelSpec("Skills", Child: false));
        Start();

        var page = Open("Hero", "Skills")!;

        var copy = page.FocusPanel!;
        Assert.Equal("Skills", copy.Name);
        Assert.Same(page.SceneObject, copy.SceneObject.Parent);
        Assert.True(copy.SceneObject.IsActiveInHierarchy);
        Assert.True(copy.SceneObject.SiblingIndex > Panel(page, "Stats").SceneObject.SiblingIndex);

        // An unknown name clears the focus without a warning, and the panel that had it stays
        // active.
        Open("Hero", "Nothing");
        Assert.Null(page.FocusPanel);
        Assert.True(copy.SceneObject.IsActiveSelf);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Naming the page itself and passing null both remove an override.
    /// </summary>
    public static TheoryData<string?> Clearing => ["Quest", null];

    [Theory]
    [MemberData(nameof(Clearing))]
    public void An_override_redirects_opening_and_actions_to_the_raw_page_until_cleared(string? clear)
    {
        AddPage("Quest", Mode.Stack);
        AddPage("QuestA", Mode.Stack);
        AddPage("QuestB", Mode.Stack);
        Start();
        Action("Quest", "");
        Action("QuestA", "");

        Pages.SetPageName("Quest", "QuestA");
        var a = Open("Quest")!;
        Assert.Equal("QuestA", a.Name);
        Assert.Equal(["QuestA/=True"], calls);

        // Changing the override destroys the page loaded under the previous raw name, so QuestA
        // must be gone after one step.
        Pages.SetPageName("Quest", "QuestB");
        Host.Step();
        Assert.True(a.IsDestroyed);
        Assert.False(Pages.IsKnown("QuestA"));
        Assert.Equal("QuestB", Open("Quest")!.Name);

        Pages.SetPageName("Quest", clear);
        Assert.Equal("Quest", Open("Quest")!.Name);
        // QuestB has no action and so adds nothing. QuestA adds no closing entry either, since its
        // destruction by the override change fires none.
        Assert.Equal(["QuestA/=True", "Quest/=True"], calls);
    }

    [Fact]
    public void A_new_override_while_the_old_one_loads_keeps_the_loading_and_the_next_open_uses_the_new_name()
    {
        AddPage("QuestA", Mode.Stack);
        AddPage("QuestB", Mode.Stack);
        Start();
        Pages.SetPageName("Quest", "QuestA");

        var loading = Pages.Open("Quest", "", null);
        // The pending load settled on QuestA when Open was called. The new override finds no page
        // to destroy yet and affects only later opens.
        Pages.SetPageName("Quest", "QuestB");
        Finish(loading);

        Assert.True(Pages.GetPage("QuestA")!.SceneObject.IsActiveInHierarchy);
        Assert.Equal("QuestB", Open("Quest")!.Name);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_full_panel_hides_the_one_it_takes_the_focus_from_until_the_page_is_enabled_again()
    {
        AddPage("Hero", Mode.Stack, new PanelSpec("Stats"), new PanelSpec("Detail", Full: true));
        Start();
        var page = Open("Hero", "Stats")!;
        var stats = page.FocusPanel!;

        Open("Hero", "Detail");

        Assert.Equal("Detail", page.FocusPanel?.Name);
        Assert.False(stats.SceneObject.IsActiveSelf);
        // The hidden panel is remembered here as one to return to. Disabling and enabling the page
        // empties that list.
        Assert.Equal([stats], page.OpenedPanels);

        page.SceneObject.SetActive(false);
        page.SceneObject.SetActive(true);
        Assert.Empty(page.OpenedPanels);
    }

    [Fact]
    public void Focus_goes_to_a_panel_enabled_directly_and_back_to_an_earlier_open_one_when_the_focused_is_disabled()
    {
        AddPage("Hero", Mode.Stack, new PanelSpec("Stats"), new PanelSpec("Gear"), new PanelSpec("Bag"));
        Start();
        var page = Open("Hero", "Stats")!;
        var focus = new List<string>();
        foreach (var name in new[] { "Stats", "Gear", "Bag" })
        {
            // The listeners are added after Stats was opened, so its first gain of focus is not in
            // the list.
            Panel(page, name).onFocusChange.AddListener(on => focus.Add(name + "=" + on));
        }

        Open("Hero", "Gear");
        Assert.Equal(["Stats=False", "Gear=True"], focus);
        Assert.True(Panel(page, "Stats").SceneObject.IsActiveSelf);

        // Enabling the object alone, without the manager, is enough for the panel to take the
        // focus.
        Panel(page, "Bag").SceneObject.SetActive(true);
        Assert.Equal("Bag", page.FocusPanel?.Name);

        focus.Clear();
        var bag = Panel(page, "Bag");
        // Read before Bag is disabled, because Gear is expected to end up at this same index when
        // the focus returns to it.
        var bagIndex = bag.SceneObject.SiblingIndex;
        bag.SceneObject.SetActive(false);

        // Stats is active too, but the focus goes back to Gear, the later opened of the two. The
        // loss is reported before the gain.
        Assert.Equal(["Bag=False", "Gear=True"], focus);
        Assert.Equal("Gear", page.FocusPanel?.Name);
        Assert.Equal(bagIndex, Panel(page, "Gear").SceneObject.SiblingIndex);
    }

    [Fact]
    public void A_canvas_that_goes_while_the_template_loads_is_replaced_by_the_one_there_afterwards()
    {
        AddPage("Bag", Mode.Stack);
        Start();

        var opening = Pages.Open("Bag", "", null);
        // The canvas goes while the load is pending, so the opening must pick its parent after the
        // load and not keep the one it started with.
        CanvasObject.Destroy();
        Host.Step();
        var next = NewCanvas("Next");
        Finish(opening);

        Assert.Same(next, Pages.GetPage("Bag")!.SceneObject.Parent);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_opening_without_a_canvas_waits_for_one()
    {
        AddPage("Bag", Mode.Stack);
        Start();
        CanvasObject.Destroy();
        Host.Step();

        var opening = Pages.Open("Bag", "", null);
        Host.Run(5);
        // With no canvas the task stays pending instead of failing, and the first canvas to appear
        // lets it finish.
        Assert.False(opening.IsCompleted);

        var later = NewCanvas("Later");
        Finish(opening);
        Assert.Same(later, Pages.GetPage("Bag")!.SceneObject.Parent);
    }

    [Fact]
    public void A_throwing_action_stops_the_rest_and_a_detached_opening_logs_it_with_its_exception()
    {
        AddPage("Bag", Mode.Stack, new PanelSpec("Main"));
        Start();
        // The action for the exact panel runs before the page-wide one. It records its call and
        // then throws, so the page-wide action must be missing from the list.
        Action("Bag", "Main").Throws = true;
        Action("Bag", "");

        Pages.OpenAndForget("Bag", "Main", null);
        // A detached opening gives no task to wait on, so the logged error is the signal that it
        // has ended.
        Assert.True(StepUntil(() => Errors.Count > 0));

        Assert.Equal(["Bag/Main=True"], calls);
        Assert.Contains(Logged.Entries, e => e.Category == "Except" && e.Message.Contains("action Bag/Main failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Unregistering_a_key_never_registered_changes_nothing()
    {
        var action = Action("Bag", "Main");
        // The first call names an unknown page, the second a known page with an unregistered
        // panel. The real registration must survive both and still fire.
        Pages.UnregisterOpen(action, "Nothing", "");
        Pages.UnregisterOpen(action, "Bag", "Other");

        Pages.TryFireOpen("Bag", "Main", true);
        Assert.Equal(["Bag/Main=True"], calls);
    }
}
