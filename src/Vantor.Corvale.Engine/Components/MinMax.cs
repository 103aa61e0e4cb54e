/*
 * Stores both bounds as given, without ordering them: min may exceed max.
 */
namespace Vantor.Corvale.Engine;

/// <summary>A range of floats.</summary>
public struct MinMax
{
    public float min;
    public float max;

    public MinMax(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
