using Vantor.Corvale.Platform.Animation;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Plays a named state from its start on every layer not already in it; nothing at all when every layer is.</summary>
public sealed class AnimatorStateTarget : CommonBindingTarget<Animator>, IBindingTarget<string>
{
    public void UpdateValue(string value)
    {
        if (ComponentOrError() is not { } c)
        {
            return;
        }

        var hash = Animator.NameToHash(value);
        var changed = false;
        for (var layer = 0; layer < c.LayerCount; layer++)
        {
            if (c.GetCurrentStateInfo(layer).ShortNameHash != hash)
            {
                c.Play(value, layer, 0f);
                changed = true;
            }
        }

        if (changed)
        {
            c.Evaluate(0f);
        }
    }
}
