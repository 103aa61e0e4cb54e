/*
 * Selects which default of an `AnimatorParameter` counts; its factory methods leave the other two
 * zero or false.
 */
namespace Vantor.Corvale.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
}
