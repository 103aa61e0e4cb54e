using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Engine;

/// <summary>What scene files may name of this assembly: its authored components and the methods their events call.</summary>
public static class EngineSceneTypes
{
    public static SceneTypeRegistry Register(SceneTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        return types
            .Register<AnimationAutoDestroy>()
            .Register<NonPickable>()
            .Register<PreloadSprites>()
            .Register<SiblingUpdateComponent>()
            .Register<SimpleMatchTarget>()
            .AllowMethod<SiblingUpdateComponent>(nameof(SiblingUpdateComponent.MoveToLastSibling))
            .Register<UIContentAnchor>()
            .Register<BindingContext>()
            .AllowMethod<BindingContext>(nameof(BindingContext.MovePathIndex))
            .Register<StringTemplateValueBinding>()
            .Register<StringTextBinding>()
            .Register<BindingTargetComponent>()
            .Register<TextStringTarget>()
            .Register<BoolValueBinding>()
            .Register<ValidBinding>()
            .Register<IntValueBinding>()
            .Register<FloatValueBinding>()
            .Register<StringValueBinding>()
            .Register<Vector2ValueBinding>()
            .Register<AnimatorSpeedBinding>()
            .Register<AnimatorStateBinding>()
            .Register<TemplateInstanceBinding>()
            .Register<RatioValueBinding>()
            .Register<ImageBinding>()
            .Register<ImageFillBinding>()
            .Register<IntTextBinding>()
            .Register<SelectableInteractableBinding>()
            .Register<SliderBinding>()
            .Register<ToggleBinding>()
            .Register<SwitchBinding>()
            .AllowMethod<SwitchBinding>(nameof(SwitchBinding.UpdateComponent))
            .Register<IntFormat>()
            .Register<FloatFormat>()
            .Register<ImageTarget>()
            .Register<ImageFillTarget>()
            .Register<TextIntTarget>()
            .Register<ToggleValueTarget>()
            .Register<SliderValueTarget>()
            .Register<SelectableInteractableTarget>()
            .Register<GraphicColorTarget>()
            .Register<GraphicColor32Target>()
            .Register<GridGroupLayoutCellsizeTarget>()
            .Register<RectTransformPositionTarget>()
            .Register<RectTransformSizeTarget>()
            .Register<SpriteRendererTarget>()
            .Register<ActionTarget>()
            .Register<BoolValueEvent>()
            .Register<FloatValueEvent>()
            .Register<IntValueEvent>()
            .Register<StringValueEvent>()
            .Register<SwitchValueEvent>()
            .Register<LocalizedStringEntryTarget>()
            .Register<LocalizedStringVariableTarget>()
            .Register<CountdownInt>()
            .Register<CountdownFloat>()
            .Register<TweenIntValue>()
            .Register<TweenFloatValue>();
    }
}
