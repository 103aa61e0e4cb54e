namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>The path texts of one binding, one per followed path.</summary>
public struct DBasePathDatum
{
    public DBasePathData[] Datum;
}
