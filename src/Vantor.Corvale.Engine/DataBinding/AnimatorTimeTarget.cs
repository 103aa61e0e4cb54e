using Vantor.Corvale.Platform.Animation;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// Seeks every layer's current state to a time in seconds, wrapped into the state's length (a negative time
/// counts from the end); 0 restarts the states.
/// </summary>
public sealed class AnimatorTimeTarget : CommonBindingTarget<Animator>, IBindingTarget<float>
{
    public void UpdateValue(float value)
    {
        if (ComponentOrError() is not { } c)
        {
            return;
        }

        if (value > -float.Epsilon && value < float.Epsilon)
        {
            c.Play(0, -1, 0f);
            return;
        }

        for (var layer = 0; layer < c.LayerCount; layer++)
        {
            var state = c.GetCurrentStateInfo(layer);
            var length = state.Length;

            // A state of no length has one time only: its start (a remainder by 0 is not a number).
            if (!(length > 0f))
            {
                c.Play(state.FullPathHash, layer, 0f);
                continue;
            }

            var t = value % length;
            if (t < 0f)
            {
                t += length;
            }

            c.Play(state.FullPathHash, layer, t / length);
        }
    }
}
