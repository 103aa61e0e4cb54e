namespace Vantor.Corvale.Platform.Assets;

/// <summary>How the locations of several keys combine.</summary>
public enum MergeMode
{
    /// <summary>Locations that carry any of the keys.</summary>
    Union = 0,

    /// <summary>Locations that carry every one of the keys.</summary>
    Intersection = 1,
}
