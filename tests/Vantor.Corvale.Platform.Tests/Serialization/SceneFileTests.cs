/*
 * Checks that scene text, parsed templates and clones agree with each other, and that bad input is
 * refused with its place named. Most success cases start from `BuildPage`, a detached tree whose
 * main `Binding` has its fields set, and send it through `SaveTemplate`, `ParseTemplate` or
 * `Clone`. A parsed template stays outside any scene; cloning it without a detached parent makes a
 * live object. The error cases feed hand-written JSON to the parser and read file, object path,
 * field and problem from the `SceneLoadException`.
 */
using Vantor.Corvale.Platform.Events;
using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Serialization;

public sealed class SceneFileTests : EngineTest
{
    /// <summary>
    /// Shared by saving and loading within a test, so a sprite must come back as the very same
    /// instance.
    /// </summary>
    private readonly FakeAssets assets = new();

    [Fact]
    public void Every_kind_of_field_survives_save_and_load_and_saves_to_the_same_text()
    {
        var source = BuildPage();

        var text = SceneFile.SaveTemplate(source, Registry.Context(assets));
        var loaded = SceneFile.ParseTemplate(text, "page.json", Registry.Context(assets));
        var again = SceneFile.SaveTemplate(loaded, Registry.Context(assets));

        // Equal text also covers fields with no check of their own below, such as `Count`, `Flag`,
        // `Text` and `Turn`.
        Assert.Equal(text, again);
        var b = loaded.GetComponent<Binding>()!;
        Assert.Equal(BindingMode.Dynamic, b.bindingMode);
        Assert.Equal(RunOn.Enable | RunOn.Click, b.RunOn);
        Assert.Equal(0.25f, b.TweenTime);
        // 2^60 + 1 has no exact double, so a detour through floating point would lose the last 1.
        Assert.Equal((1L << 60) + 1, b.Big);
        Assert.Equal(new Vector3(1, 2, 3), b.Offset);
        Assert.Equal(new Color(1, 0, 0, 0.5f), b.Tint);
        Assert.Equal(new Color32(1, 2, 3, 4), b.Tint32);
        Assert.Equal(42, b.Secret);
        // The second node was built without a name, and null must not turn into an empty string.
        Assert.Equal(["Current", null], b.pathNodes.Select(n => n.Name));
        Assert.Equal([-1, 3], b.pathNodes.Select(n => n.Index));
        Assert.Equal(["name", "level.max"], b.PathDatum);
        Assert.Same(assets["hero"], b.sprite);
        var title = loaded.GetChild(0);
        Assert.Same(title, ((TextTarget)b.Targets[0]).targetGO);
        Assert.Equal("text", ((TextTarget)b.Targets[0]).PropertyName);
        // This field is not in the file; it is non-null because `OnAfterLoad` ran on the holder.
        Assert.NotNull(((TextTarget)b.Targets[0]).instantiating);
        // The references must lead to objects of the loaded tree, so they are compared with what
        // `GetChild` finds there.
        Assert.Same(title.GetComponent<Binding>(), ((ComponentTarget)b.Targets[1]).Component);
        Assert.Same(title.GetComponent<Binding>(), b.Other);
        Assert.Same(title.Transform, b.Anchor);
        Assert.Same(loaded.GetChild(1), b.itemTemplate);
        Assert.False(loaded.GetChild(1).IsActiveSelf);
        Assert.False(title.GetComponent<Binding>()!.Enabled);
        // The angles pass through a quaternion and come back with small errors, hence the
        // rounding.
        Assert.Equal(new Vector3(0, 90, 0), Round(title.Transform.LocalEulerAngles));
        Assert.Equal("page-binding", b.Id);
        Assert.Equal(2, b.OnValue.AuthoredListenerCount);
        // Parsing leaves the template detached; it joins a scene only through a clone.
        Assert.Null(loaded.Scene);
    }

    [Fact]
    public void Clone_equals_save_and_load_and_remaps_inside_references_to_the_copy()
    {
        var source = BuildPage();
        var parent = new SceneObject("UIRoot");

        var copy = source.Clone(parent);

        // Saving refuses references that leave the subtree, so this also shows that the copy does
        // not point back into the source.
        Assert.Equal(SceneFile.SaveTemplate(source, Registry.Context(assets)), SceneFile.SaveTemplate(copy, Registry.Context(assets)));
        var b = copy.GetComponent<Binding>()!;
        var title = copy.GetChild(0);
        Assert.Same(parent, copy.Parent);
        Assert.Same(title, ((TextTarget)b.Targets[0]).targetGO);
        Assert.Same(title.GetComponent<Binding>(), b.Other);
        // Assets are shared between source and copy, while the holders and arrays checked next are
        // duplicated.
        Assert.Same(assets["hero"], b.sprite);
        Assert.NotSame(source.GetComponent<Binding>()!.Targets[0], b.Targets[0]);
        Assert.NotSame(source.GetComponent<Binding>()!.PathDatum, b.PathDatum);
        // The listener was added with the source's own component as target, so it has to follow
        // the copy.
        Assert.Same(b, b.OnValue.AuthoredListeners[0].Target);
    }

    [Fact]
    public void Clone_keeps_outside_references_resets_runtime_fields_and_copies_only_authored_listeners()
    {
        // Lives outside the template, so there is no counterpart in the copy to redirect to.
        var outside = new SceneObject("Elsewhere").AddComponent<Probe>();
        var template = SceneObject.CreateDetached("Item");
        var b = template.AddComponent<Binding>();
        b.Outside = outside;
        b.Targets.Add(new TextTarget { targetGO = outside.SceneObject, instantiating = ["in flight"] });
        b.runtimeCounter = 99;
        // Added by code, not authored, so the clone must not have it.
        b.OnDone.AddListener(() => { });
        // Calls `SetActive` with the constant false: the arguments after the method are the
        // forwarding flag, the constant, and whether there is a constant.
        b.OnDone.AddAuthoredListener(new AuthoredListener(outside.SceneObject, typeof(SceneObject).GetMethod(nameof(SceneObject.SetActive))!, false, false, true));

        var copy = template.Clone(null).GetComponent<Binding>()!;

        Assert.Same(outside, copy.Outside);
        Assert.Same(outside.SceneObject, copy.Targets[0].targetGO);
        Assert.Empty(((TextTarget)copy.Targets[0]).instantiating!);
        Assert.Equal(5, copy.runtimeCounter);
        Assert.Equal(0, copy.OnDone.RuntimeListenerCount);
        Assert.Equal(1, copy.OnDone.AuthoredListenerCount);
        // The target is the original outside object, so invoking the copy's event switches that
        // one off.
        copy.OnDone.Invoke();
        Assert.False(outside.SceneObject.IsActiveSelf);
    }

    [Fact]
    public void Clone_keeps_the_first_of_repeated_ids_and_calls_back_in_the_order_save_and_load_do()
    {
        var source = SceneObject.CreateDetached("Root");
        source.Id = "dup";
        var child = SceneObject.CreateDetached("Child");
        // Repeats the root's id on purpose. The root comes first in the tree and keeps it; the
        // child ends up with none.
        child.Id = "dup";
        child.SetParent(source, false);
        var first = source.AddComponent<LoadOrder>();
        first.Tag = "root";
        first.Id = "c";
        first.Holder = new OrderedHolder { Tag = "h" };
        first.Pivot = child.Transform;
        // This id is not carried over: both the loaded object and the clone have null in its
        // place.
        source.AddComponent<FieldlessLoadOrder>().Id = "~7";
        var second = child.AddComponent<LoadOrder>();
        second.Tag = "child";
        second.Id = "c";
        child.AddComponent<FieldlessLoadOrder>();

        // The log is static, so entries from earlier steps or tests would otherwise be counted.
        LoadOrder.Log.Clear();
        var loaded = SceneFile.ParseTemplate(SceneFile.SaveTemplate(source, Registry.Context()), "t.json", Registry.Context());
        // Needs its own list, because the log is cleared before the clone writes to it.
        var expected = LoadOrder.Log.ToList();
        LoadOrder.Log.Clear();
        var copy = source.Clone(null);

        Assert.Equal(expected, LoadOrder.Log);
        // Before saving, components are called in tree order and holders after them. After
        // loading, components without authored fields come first, then holders, then components
        // with fields. A clone runs both halves, including the before-save calls on its source.
        Assert.Equal(["before root", "before child", "before holder h", "after fieldless Root", "after fieldless Child", "after holder h", "after root", "after child"], LoadOrder.Log);
        foreach (var o in new[] { loaded, copy })
        {
            Assert.Equal(("dup", null), (o.Id, o.GetChild(0).Id));
            Assert.Equal(["c", null, null, null], o.Components.Concat(o.GetChild(0).Components).Select(c => c.Id));
            // `Pivot` pointed at the child, whose id was a duplicate, and must still reach the
            // right child.
            Assert.Same(o.GetChild(0).Transform, o.GetComponent<LoadOrder>()!.Pivot);
        }
    }

    [Fact]
    public void A_clone_whose_component_cannot_be_constructed_fails_naming_the_object_and_the_entry()
    {
        var source = SceneObject.CreateDetached("Item");
        // Both components go on `Inner`, the probe first, which puts `Fragile` at index 1 as the
        // message check expects.
        new SceneObject("Inner", source).AddComponent<Probe>().SceneObject.AddComponent<Fragile>();
        // Set only after the source is built, since building it runs the same constructor.
        Fragile.Fail = true;
        try
        {
            var e = Assert.Throws<SceneLoadException>(() => source.Clone(null));

            Assert.Contains("Item/Inner", e.Message);
            Assert.Contains("components[1]", e.Message);
            Assert.Contains("broken on purpose", e.Message);
        }
        finally
        {
            // Reset even when an assertion fails, or later tests would be unable to construct the
            // component.
            Fragile.Fail = false;
        }
    }

    [Fact]
    public void Loading_constructs_sets_fields_resolves_references_runs_after_load_then_activates()
    {
        var text = SceneFile.SaveTemplate(BuildPage(), Registry.Context(assets));
        var template = SceneFile.ParseTemplate(text, "page.json", Registry.Context(assets));
        var b = template.GetComponent<Binding>()!;
        // `other=Title` shows that references were resolved before the callback; `created` is
        // missing because a template is never activated.
        Assert.Equal(["after-load scene=none other=Title"], b.Seen);

        // The parent is a live object, so this clone is activated and goes on to `created`.
        var instance = template.Clone(new SceneObject("UIRoot")).GetComponent<Binding>()!;

        Assert.Equal(["after-load scene=none other=Title", "created"], instance.Seen);
        // Cloning leaves no trace on the template: no second after-load call and no creation.
        Assert.Equal(["after-load scene=none other=Title"], b.Seen);
    }

    [Fact]
    public void Authored_listeners_call_with_a_constant_the_forwarded_argument_or_nothing()
    {
        // Covers the ways a listener gets its argument: `arg` is a constant, `dynamic` forwards
        // the event's value, and neither means a call without one. Targets are given by id (`#b`),
        // by type on the same object, or as the object itself.
        const string json = """
            { "format": "corvale-scene", "version": 1, "root": { "name": "Page", "components": [
              { "type": "Binding", "id": "b", "fields": {
                "OnValue": { "listeners": [
                  { "target": { "component": "#b" }, "method": "DoOpen", "arg": "Heroes" },
                  { "target": { "component": "#b" }, "method": "Forwarded", "dynamic": true },
                  { "target": { "component": ".", "type": "Binding" }, "method": "SetCount", "arg": 12345678901 } ] },
                "OnDone": { "listeners": [
                  { "target": { "component": "#b" }, "method": "Bump" },
                  { "target": { "go": "." }, "method": "SetActive", "arg": false } ] } } } ] } }
            """;
        var page = SceneFile.ParseTemplate(json, "events.json", Registry.Context()).Clone(null);
        var b = page.GetComponent<Binding>()!;
        var runtime = new List<string>();
        b.OnValue.AddListener(v => runtime.Add(v));

        b.OnValue.Invoke("x");
        b.OnDone.Invoke();

        // Authored listeners run in file order. The first ignores "x" in favour of its constant,
        // and the third needs a long, since 12345678901 is beyond an int.
        Assert.Equal(["open Heroes", "forwarded x", "count 12345678901", "bump"], b.Received);
        Assert.Equal(["x"], runtime);
        Assert.Equal((3, 1), (b.OnValue.AuthoredListenerCount, b.OnValue.RuntimeListenerCount));
        Assert.False(page.IsActiveSelf);
    }

    /// <summary>
    /// Each row holds the JSON of the components, the expected object path, the expected field, and
    /// a fragment of the problem text. The JSON is pasted between array brackets, so one row can
    /// hold two components, as the duplicate id case does. The sprite case depends on the context
    /// being built without assets.
    /// </summary>
    public static TheoryData<string, string, string, string> LoadErrors => new()
    {
        { """{"type": "Nope"}""", "Page", "components[0]", "unknown component type" },
        { """{"type": "System.Diagnostics.Process"}""", "Page", "components[0]", "unknown component type" },
        { """{"type": "Binding", "fields": {"Targets": [{"$type": "System.IO.FileInfo"}]}}""", "Page", "Targets[0]", "unknown holder type" },
        { """{"type": "Binding", "fields": {"Targets": [{"$type": "Binding"}]}}""", "Page", "Targets[0]", "cannot be stored" },
        { """{"type": "Binding", "fields": {"bindingMode": "Sideways"}}""", "Page", "bindingMode", "not a name of BindingMode" },
        { """{"type": "Binding", "fields": {"Offset": [1, 2]}}""", "Page", "Offset", "expects 3 numbers" },
        { """{"type": "Binding", "fields": {"Count": 3000000000}}""", "Page", "Count", "not a valid Int32" },
        { """{"type": "Binding", "fields": {"TweenTime": null}}""", "Page", "TweenTime", "found null" },
        { """{"type": "Binding", "fields": {"Flag": "yes"}}""", "Page", "Flag", "expects true or false" },
        { """{"type": "Binding", "fields": {"itemTemplate": {"go": "Missing/Row"}}}""", "Page", "itemTemplate", "no object at the path" },
        { """{"type": "Binding", "fields": {"Other": {"go": "."}}}""", "Page", "Other", "expects Binding" },
        { """{"type": "Binding", "fields": {"Other": {"component": "#nobody"}}}""", "Page", "Other", "no component with the id" },
        { """{"type": "Binding", "fields": {"sprite": {"asset": "hero", "type": "FakeSprite"}}}""", "Page", "sprite", "need an asset resolver" },
        { """{"type": "Binding", "fields": {"OnDone": {"listeners": [{"target": {"go": "."}, "method": "Destroy"}]}}}""", "Page", "OnDone.listeners[0].method", "may not be called" },
        { """{"type": "Binding", "fields": {"OnDone": {"listeners": [{"target": {"go": "."}, "method": "SetActive"}]}}}""", "Page", "OnDone.listeners[0].method", "no overload without parameters" },
        { """{"type": "Binding", "id": "x"}, {"type": "Probe", "id": "x"}""", "Page", "components[1].id", "used twice" },
        { """{"type": "Binding", "fields": {"Tint32": [1, "2", 3]}}""", "Page", "Tint32", "bytes 0 to 255" },
        { """{"type": "Binding", "fields": {"Other": {"component": ".", "type": "Binding", "index": "0"}}}""", "Page", "Other", "an index of 0 or more" },
        { """{"type": "Binding", "fields": {"Other": {"external": "0"}}}""", "Page", "Other", "expects a reference" },
    };

    [Theory]
    [MemberData(nameof(LoadErrors))]
    public void Load_errors_name_the_file_the_object_path_and_the_field(string components, string objectPath, string field, string problem)
    {
        var json = """{ "format": "corvale-scene", "version": 1, "root": { "name": "Page", "components": [ """ + components + """ ] } }""";

        var e = Assert.Throws<SceneLoadException>(() => SceneFile.ParseTemplate(json, "bad.json", Registry.Context()));

        Assert.Equal(("bad.json", objectPath, field), (e.File, e.ObjectPath, e.Field));
        // Only a fragment is compared, so the wording around it can change without breaking the
        // row.
        Assert.Contains(problem, e.Problem);
        Assert.Contains("bad.json", e.Message);
    }

    /// <summary>
    /// Each row pairs a document with the field the error must name. List entries are named with
    /// their index, as in `roots[1]`; the last document is cut off and cannot be parsed at all, so
    /// there is no field to name.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": "other", "root": {} }""", "format")]
    [InlineData("""{ "version": 9, "root": {} }""", "version")]
    [InlineData("""{ "name": "x" }""", "root")]
    [InlineData("""{ "root": { "name": "A", "children": [ { "name": "B", "transform": { "kind": "Binding" } } ] } }""", "transform.kind")]
    [InlineData("""{ "root": { "name": "A", "transform": { "localRotation": [0, 0, 0, 0] } } }""", "transform.localRotation")]
    [InlineData("""{ "root": { "name": "A", "transform": { "localRotation": [0, 0, "NaN", 1] } } }""", "transform.localRotation")]
    [InlineData("""{ "version": "1", "root": {} }""", "version")]
    [InlineData("""{ "version": 1.5, "root": {} }""", "version")]
    [InlineData("""{ "roots": [ { "name": "A" }, 3 ] }""", "roots[1]")]
    [InlineData("""{ "roots": { "name": "A" } }""", "roots")]
    [InlineData("""{ "root": { "name": "A", "children": [ { "name": "B" }, [] ] } }""", "children[1]")]
    [InlineData("""[1, 2""", "")]
    public void Malformed_files_are_refused_with_the_file_named(string json, string field)
    {
        var e = Assert.Throws<SceneLoadException>(() => SceneFile.ParseTemplate(json, "broken.json", Registry.Context()));

        Assert.Equal("broken.json", e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Unknown_fields_are_ignored_with_a_warning_naming_where_they_are()
    {
        const string json = """{ "root": { "name": "Page", "children": [ { "name": "Row", "components": [ { "type": "Binding", "fields": { "varSources": [1], "editorOnly": {"go": "."}, "Count": 3 } } ] } ] } }""";

        var page = SceneFile.ParseTemplate(json, "extra.json", Registry.Context());

        Assert.Equal(3, page.GetChild(0).GetComponent<Binding>()!.Count);
        // Exactly one warning: `editorOnly` is unknown too, but `Binding` lists it in
        // `IgnoredFileFields`, so it is dropped silently. `Count`, which follows both, is still
        // read.
        var warning = Assert.Single(Console.Of(ConsoleMessageKind.Warning));
        Assert.Contains("extra.json", warning);
        Assert.Contains("Page/Row", warning);
        Assert.Contains("varSources", warning);
    }

    [Fact]
    public void Transform_kinds_resolve_through_aliases_of_registered_types()
    {
        // Only the alias is registered, so `kind` can resolve through nothing else.
        var context = new SceneLoadContext(new SceneTypeRegistry().RegisterAlias("sized", typeof(Scene.SizedTransform)));

        var o = SceneFile.ParseTemplate("""{ "root": { "name": "R", "transform": { "kind": "sized", "sizeDelta": [4, 5], "localEuler": [0, 0, 90] } } }""", "alias.json", context);

        // A field declared by the subclass is read from the same JSON object as the built-in
        // transform values.
        Assert.Equal(new Vector2(4, 5), Assert.IsType<Scene.SizedTransform>(o.Transform).sizeDelta);
        VectorAssert.Near(new Vector3(0, 0, 90), o.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Templates_can_be_read_on_a_worker_thread_and_cloned_on_the_main_thread()
    {
        // Built and saved on the test's thread, so the worker does nothing but parse.
        var text = SceneFile.SaveTemplate(BuildPage(), Registry.Context(assets));
        SceneObject? template = null;
        var worker = new Thread(() => template = SceneFile.ParseTemplate(text, "page.json", Registry.Context(assets)));

        worker.Start();
        // The limit turns a hang into a failed test, and joining first makes the worker's
        // assignment visible here.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        var copy = template!.Clone(new SceneObject("UIRoot"));

        Assert.True(copy.IsActiveInHierarchy);
        // Although parsed elsewhere, the template yields the same callbacks in the clone as one
        // parsed on this thread.
        Assert.Equal(["after-load scene=none other=Title", "created"], copy.GetComponent<Binding>()!.Seen);
    }

    [Fact]
    public void Saving_a_reference_out_of_the_saved_subtree_is_refused()
    {
        var template = SceneObject.CreateDetached("Item");
        // Cloning accepts such a reference, but text has no object to name for it, so saving
        // throws and names the field.
        template.AddComponent<Binding>().Outside = new SceneObject("Elsewhere").AddComponent<Probe>();

        var e = Assert.Throws<InvalidOperationException>(() => SceneFile.SaveTemplate(template, Registry.Context()));

        Assert.Contains("Outside", e.Message);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>
    /// Builds the tree detached, so nothing in it is activated before it is saved or cloned.
    /// `Title` is attached before `Row`, and tests rely on that when they use child 0 and child 1.
    /// Values differ from the field defaults where possible, so that a field skipped on the way
    /// shows up.
    /// </summary>
    private SceneObject BuildPage()
    {
        var page = SceneObject.CreateDetached("Page");
        page.Id = "page";
        var title = SceneObject.CreateDetached("Title");
        title.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        title.SetParent(page, false);
        var titleBinding = title.AddComponent<Binding>();
        // Disabled component and inactive object (`Row` below) are separate flags, and each has to
        // survive by itself.
        titleBinding.Enabled = false;
        var row = SceneObject.CreateDetached("Row");
        row.SetActive(false);
        row.AddComponent<HighProbe>();
        row.SetParent(page, false);

        var b = page.AddComponent<Binding>();
        b.Id = "page-binding";
        b.bindingMode = BindingMode.Dynamic;
        b.RunOn = RunOn.Enable | RunOn.Click;
        b.TweenTime = 0.25f;
        b.Big = (1L << 60) + 1;
        b.Count = -7;
        b.Flag = true;
        b.Text = "标题";
        b.Offset = new Vector3(1, 2, 3);
        b.Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        b.Tint = new Color(1, 0, 0, 0.5f);
        b.Tint32 = new Color32(1, 2, 3, 4);
        b.Secret = 42;
        b.pathNodes = [new PathNode { Name = "Current", Index = -1 }, new PathNode { Index = 3 }];
        b.PathDatum = ["name", "level.max"];
        // Two different holder types in one list, so each entry must keep its own type; both refer
        // to objects within the page.
        b.Targets = [new TextTarget { targetGO = title, PropertyName = "text" }, new ComponentTarget { targetGO = title, Component = titleBinding }];
        b.itemTemplate = row;
        b.Other = titleBinding;
        b.Anchor = title.Transform;
        b.sprite = assets["hero"];
        // One listener with a constant and one that forwards the event's value, the latter on the
        // child's component so that a target elsewhere in the tree is covered.
        b.OnValue.AddAuthoredListener(new AuthoredListener(b, typeof(Binding).GetMethod(nameof(Binding.DoOpen))!, false, "Heroes", true));
        b.OnValue.AddAuthoredListener(new AuthoredListener(titleBinding, typeof(Binding).GetMethod(nameof(Binding.Forwarded))!, true, null, false));
        return page;
    }
}
