/*
 * Nests the login's reply inside Login as a three-element array ordered by key.
 */
using MessagePack;

namespace Vantor.Corvale.Gameplay;

public partial struct Login
{
    [MessagePackObject]
    public partial struct Reply
    {
        [Key(0)] public bool Result;
        [Key(1)] public string? Reason;
        [Key(2)] public string? Data;
    }
}
