namespace Vantor.Corvale.Platform.Animation;

/// <summary>A named value of a controller, with the value an animator starts with.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool)
{
    public static AnimatorParameter Float(string name, float value = 0f) => new(name, AnimatorParameterType.Float, value, 0, false);

    public static AnimatorParameter Int(string name, int value = 0) => new(name, AnimatorParameterType.Int, 0f, value, false);

    public static AnimatorParameter Bool(string name, bool value = false) => new(name, AnimatorParameterType.Bool, 0f, 0, value);
}
