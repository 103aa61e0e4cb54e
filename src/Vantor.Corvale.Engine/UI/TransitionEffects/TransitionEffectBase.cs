using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.UI;

/// <summary>
/// Turns a scroll snap's per-panel transition value into a property of the panel's <typeparamref name="T"/>:
/// the value is mapped from <see cref="minMaxDisplacement"/> onto 0..1, shaped by <see cref="function"/> and
/// mapped onto <see cref="minMaxValue"/>. Wired as a listener of the scroll snap's transition event. Main thread.
/// </summary>
public abstract class TransitionEffectBase<T> : Component
    where T : class
{
    public MinMax minMaxDisplacement = new(-1000f, 1000f);

    public MinMax minMaxValue = new(0f, 1f);

    public AnimationCurve function = AnimationCurve.Linear01();

    // One lookup per panel, kept also when the panel has no such component.
    private readonly Dictionary<SceneObject, T?> cachedComponents = [];

    public void OnTransition(SceneObject panel, float displacement)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (!cachedComponents.TryGetValue(panel, out var component))
        {
            component = Find(panel);
            cachedComponents.Add(panel, component);
        }

        // A panel without the component has nothing to change.
        if (component is null)
        {
            return;
        }

        var t = InverseLerp(minMaxDisplacement.min, minMaxDisplacement.max, displacement);
        var a = function.Evaluate(t);
        OnTransition(component, minMaxValue.min + ((minMaxValue.max - minMaxValue.min) * a));
    }

    public abstract void OnTransition(T component, float value);

    /// <summary>The panel's component this effect changes.</summary>
    protected virtual T? Find(SceneObject panel) => panel.GetComponent<T>();

    private static float InverseLerp(float a, float b, float value) => a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);
}
