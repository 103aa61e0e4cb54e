namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Which local vector of a transform a transform target writes.</summary>
public enum TransformProperty
{
    Position = 0,
    Rotation = 1,
    Scale = 2,
}
