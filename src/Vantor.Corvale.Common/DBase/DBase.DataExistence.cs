namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>Existence change of a node as its existence callbacks receive it.</summary>
    public enum DataExistence
    {
        Keep = 0,
        Deleted = 1,
        Created = 2,
        Updated = 3,
    }
}
