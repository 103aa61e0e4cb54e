/*
 * Builds the list of this assembly's components and event methods that scene files may refer to.
 * Register takes a component type, and AllowMethod takes one method of such a type by name, so a
 * component's methods are listed separately from the component itself. The entries form a single
 * call chain on the registry handed in, running from general scene helpers through panels,
 * bindings, layout and scroll snapping to the transition effects.
 */
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Engine.UI;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Engine;

/// <summary>What scene files may name of this assembly: its authored components and the methods their events call.</summary>
public static class EngineSceneTypes
{
    /// <summary>
    /// A new component that scene files should name needs a Register entry here, and a method that
    /// their events should call needs an AllowMethod entry as well; registering the type does not
    /// list its methods. For example, ScrollSnap has one Register entry and four AllowMethod
    /// entries, while ScrollSnapListItem has a Register entry only.
    /// </summary>
    public static SceneTypeRegistry Register(SceneTypeRegistry types)
    {
        // Fails with the parameter's name before the first entry is added, rather than with a null
        // reference inside the chain.
        ArgumentNullException.ThrowIfNull(types);
        // Each call works on what the previous one returned, and the caller gets the result of the
        // last. In this chain a type's Register comes before its AllowMethod entries, though not
        // always directly before. The nameof arguments keep the entries in step with the code:
        // renaming GoToPanel changes the allowed name too, so a scene file that still holds the
        // old name no longer matches. They carry no parameter types, so an entry cannot single out
        // one overload.
        return types
            .Register<AnimationAutoDestroy>()
            .Register<NonPickable>()
            .Register<PreloadSprites>()
            .Register<SiblingUpdateComponent>()
            .Register<SimpleMatchTarget>()
            .AllowMethod<SiblingUpdateComponent>(nameof(SiblingUpdateComponent.MoveToLastSibling))
            .Register<TransformChangeHook>()
            .Register<UIRectChangeHook>()
            .Register<DimensionsChange>()
            .Register<UIEventAction>()
            .AllowMethod<UIEventAction>(nameof(UIEventAction.CallOperation))
            .Register<TipAgent>()
            .Register<UIContentAnchor>()
            .Register<UIPage>()
            .Register<UIPanel>()
            .Register<OpenPanel>()
            .Register<SetContextAnchor>()
            .AllowMethod<OpenPanel>(nameof(OpenPanel.DoOpen))
            .Register<BindingContext>()
            .AllowMethod<BindingContext>(nameof(BindingContext.MovePathIndex))
            .Register<StringTemplateValueBinding>()
            .Register<StringTextBinding>()
            .Register<BindingTargetComponent>()
            .Register<TextStringTarget>()
            .Register<AutoSizeByText>()
            .Register<ContentSizeFitterPro>()
            .Register<FlexibleGridLayout>()
            .Register<LayoutElementPro>()
            .Register<CutoutMaskUI>()
            .Register<GraphicsInRect>()
            .Register<SelectablesInRect>()
            .Register<ButtonsInRect>()
            .Register<TogglesInRect>()
            .AllowMethod<GraphicsInRect>(nameof(GraphicsInRect.SetAlpha))
            .AllowMethod<SelectablesInRect>(nameof(SelectablesInRect.SetInteractable))
            .AllowMethod<ButtonsInRect>(nameof(ButtonsInRect.Click))
            .AllowMethod<TogglesInRect>(nameof(TogglesInRect.SetOn))
            .Register<ScrollSnap>()
            .Register<ScrollSnapItem>()
            .Register<ScrollSnapListItem>()
            .AllowMethod<ScrollSnap>(nameof(ScrollSnap.GoToPanel))
            .AllowMethod<ScrollSnap>(nameof(ScrollSnap.JumpToPanel))
            .AllowMethod<ScrollSnap>(nameof(ScrollSnap.GoToNextPanel))
            .AllowMethod<ScrollSnap>(nameof(ScrollSnap.GoToPreviousPanel))
            .AllowMethod<ScrollSnapItem>(nameof(ScrollSnapItem.GotoHere))
            .AllowMethod<ScrollSnapItem>(nameof(ScrollSnapItem.JumptoHere))
            .Register<Fade>()
            .AllowMethod<Fade>(nameof(Fade.OnTransition))
            .Register<RecolourRed>()
            .AllowMethod<RecolourRed>(nameof(RecolourRed.OnTransition))
            .Register<RecolourGreen>()
            .AllowMethod<RecolourGreen>(nameof(RecolourGreen.OnTransition))
            .Register<RecolourBlue>()
            .AllowMethod<RecolourBlue>(nameof(RecolourBlue.OnTransition))
            .Register<RotateX>()
            .AllowMethod<RotateX>(nameof(RotateX.OnTransition))
            .Register<RotateY>()
            .AllowMethod<RotateY>(nameof(RotateY.OnTransition))
            .Register<RotateZ>()
            .AllowMethod<RotateZ>(nameof(RotateZ.OnTransition))
            .Register<Scale>()
            .AllowMethod<Scale>(nameof(Scale.OnTransition))
            .Register<ScaleX>()
            .AllowMethod<ScaleX>(nameof(ScaleX.OnTransition))
            .Register<ScaleY>()
            .AllowMethod<ScaleY>(nameof(ScaleY.OnTransition))
            .Register<ScaleZ>()
            .AllowMethod<ScaleZ>(nameof(ScaleZ.OnTransition))
            .Register<TranslateZ>()
            .AllowMethod<TranslateZ>(nameof(TranslateZ.OnTransition));
    }
}
