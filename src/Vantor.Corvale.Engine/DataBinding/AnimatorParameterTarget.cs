using Vantor.Corvale.Platform.Animation;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets one animator parameter: integers as an integer parameter (a long cut to 32 bits), booleans and floats as their own kind.</summary>
public sealed class AnimatorParameterTarget : CommonBindingTarget<Animator>, IBindingTarget<int>, IBindingTarget<long>, IBindingTarget<bool>, IBindingTarget<float>
{
    public string ParameterName = string.Empty;

    public void UpdateValue(int value) => ComponentOrError()?.SetInt(ParameterName, value);

    public void UpdateValue(long value) => ComponentOrError()?.SetInt(ParameterName, unchecked((int)value));

    public void UpdateValue(bool value) => ComponentOrError()?.SetBool(ParameterName, value);

    public void UpdateValue(float value) => ComponentOrError()?.SetFloat(ParameterName, value);
}
