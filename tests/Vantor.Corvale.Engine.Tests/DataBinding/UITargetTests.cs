/*
 * Runs one shared test over a table of binding targets that each write a value to one property of
 * a UI component. A case supplies the component to add, the target, the push and a reader that
 * turns the resulting property into text. The test looks a case up by name, pushes once to an
 * object that has the component and, for most cases, once to an object without it. The Text
 * helpers give numbers, vectors and colors one fixed form, so the expected results can be plain
 * strings.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

/// <summary>
/// In the case table the literal's type decides what is pushed: -5L goes in as a long and -5 as an
/// int, and the slider is tried with both 3L and 0.5f. The page and panel cases read both names, so
/// "Bag/" also proves that setting the page leaves the panel empty.
/// </summary>
public sealed class UITargetTests : BindingTest
{
    /// <summary>Per case: the component to put on the target object, the holder, the value and what the component then shows.</summary>
    private static readonly Dictionary<string, (Func<SceneObject, Component?> Make, Func<CommonBindingTarget> Holder, Action<CommonBindingTarget> Push, Func<SceneObject, string> Shown, string Expected)> Cases = new()
    {
        ["text long -5"] = (o => o.AddComponent<TextLabel>(), () => new TextIntTarget(), h => h.UpdateValue(-5L), Label, "-5"),
        ["text int -5"] = (o => o.AddComponent<TextLabel>(), () => new TextIntTarget(), h => h.UpdateValue(-5), Label, "-5"),
        ["text string"] = (o => o.AddComponent<TextLabel>(), () => new TextStringTarget(), h => h.UpdateValue("hi"), Label, "hi"),
        ["color32"] = (o => o.AddComponent<Image>(), () => new GraphicColor32Target(), h => h.UpdateValue(new Color32(255, 0, 0, 128)), o => Text(o.GetComponent<Graphic>()!.Color), "1,0,0,0.502"),
        ["color"] = (o => o.AddComponent<Image>(), () => new GraphicColorTarget(), h => h.UpdateValue(new Color(0, 1, 0, 0.5f)), o => Text(o.GetComponent<Graphic>()!.Color), "0,1,0,0.5"),
        ["fill"] = (o => o.AddComponent<Image>(), () => new ImageFillTarget(), h => h.UpdateValue(0.25f), o => Text(o.GetComponent<Image>()!.FillAmount), "0.25"),
        ["sliced fill"] = (o => o.AddComponent<SlicedFilledImage>(), () => new SlicedImageFillTarget(), h => h.UpdateValue(0.25f), o => Text(o.GetComponent<SlicedFilledImage>()!.FillAmount), "0.25"),
        ["toggle"] = (o => o.AddComponent<Toggle>(), () => new ToggleValueTarget(), h => h.UpdateValue(true), o => o.GetComponent<Toggle>()!.IsOn.ToString(), "True"),
        ["interactable"] = (o => o.AddComponent<Selectable>(), () => new SelectableInteractableTarget(), h => h.UpdateValue(false), o => o.GetComponent<Selectable>()!.Interactable.ToString(), "False"),
        ["slider long"] = (o => Slider(o), () => new SliderValueTarget(), h => h.UpdateValue(3L), o => Text(o.GetComponent<Slider>()!.Value), "3"),
        ["slider float"] = (o => Slider(o), () => new SliderValueTarget(), h => h.UpdateValue(0.5f), o => Text(o.GetComponent<Slider>()!.Value), "0.5"),
        ["cell size"] = (o => o.AddComponent<GridLayoutGroup>(), () => new GridGroupLayoutCellsizeTarget(), h => h.UpdateValue(new Vector2(40, 20)), o => Text(o.GetComponent<GridLayoutGroup>()!.CellSize), "40,20"),
        ["open page"] = (o => o.AddComponent<OpenPanel>(), () => new OpenPageTarget(), h => h.UpdateValue("Bag"), o => o.GetComponent<OpenPanel>()!.PageName + "/" + o.GetComponent<OpenPanel>()!.PanelName, "Bag/"),
        ["open panel"] = (o => o.AddComponent<OpenPanel>(), () => new OpenPanelTarget(), h => h.UpdateValue("Gems"), o => o.GetComponent<OpenPanel>()!.PageName + "/" + o.GetComponent<OpenPanel>()!.PanelName, "/Gems"),
        ["tip owner"] = (o => o.AddComponent<TipAgent>(), () => new TipAgentOwnerTarget(), h => h.UpdateValue("u7"), o => o.GetComponent<TipAgent>()!.Owner, "u7"),
        ["rect position"] = (_ => null, () => new RectTransformPositionTarget(), h => h.UpdateValue(new Vector2(5, 6)), o => Text(((RectTransform)o.Transform).AnchoredPosition), "5,6"),
        ["rect size"] = (_ => null, () => new RectTransformSizeTarget(), h => h.UpdateValue(new Vector2(7, 8)), o => Text(((RectTransform)o.Transform).SizeDelta), "7,8"),
    };

    /// <summary>
    /// Only the names go out as theory data. The delegates stay in the table, and each case is
    /// listed under a readable name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_control_target_sets_its_property_and_one_without_its_component_logs_and_changes_nothing(string name)
    {
        // A new target comes from the factory on every run, so cases share no state through the
        // static table.
        var (make, newHolder, push, shown, expected) = Cases[name];
        var o = new SceneObject("Control", null, new RectTransform());
        // The result is not needed. The two rect cases add nothing and return null, because the
        // RectTransform is already passed in above.
        make(o);
        var holder = newHolder();
        // The target finds its component through this object, so it is set before the push.
        holder.targetGO = o;

        push(holder);
        Assert.Equal(expected, shown(o));
        Assert.Empty(Errors);

        // The rect targets write to the transform and not to an added component, so the
        // missing-component check does not apply to them.
        if (holder is not (RectTransformPositionTarget or RectTransformSizeTarget))
        {
            // A fresh target is used, so nothing the first one may have kept from its own object
            // can hide the missing component.
            var lost = newHolder();
            lost.targetGO = new SceneObject("Empty");
            push(lost);
            // Exactly one error is expected: the failure must be reported, and reported once.
            Assert.Single(Errors);
        }
    }

    /// <summary>
    /// Serves the three text cases, which differ only in the type they push.
    /// </summary>
    private static string Label(SceneObject o) => o.GetComponent<TextLabel>()!.Text;

    private static Slider Slider(SceneObject o)
    {
        var s = o.AddComponent<Slider>();
        // A maximum of 10 leaves room for the pushed 3, which a smaller range could clamp.
        s.MaxValue = 10;
        return s;
    }

    /// <summary>
    /// Rounds to at most three decimals and drops trailing zeros: an alpha of 128 / 255 = 0.50196
    /// becomes "0.502" and 1 stays "1". The invariant culture keeps the point as decimal sign on
    /// every machine.
    /// </summary>
    private static string Text(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The comma can separate parts without confusion because the numbers themselves use a point.
    /// </summary>
    private static string Text(Vector2 v) => Text(v.X) + "," + Text(v.Y);

    /// <summary>
    /// Order is red, green, blue, alpha, so opaque red reads "1,0,0,1".
    /// </summary>
    private static string Text(Color c) => string.Join(",", Text(c.R), Text(c.G), Text(c.B), Text(c.A));
}
