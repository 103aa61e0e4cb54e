using MessagePack;

namespace Vantor.Corvale.Gameplay;

/// <summary>The login's data, a map of five string entries in this order.</summary>
[MessagePackObject]
public partial struct LoginData
{
    [Key("account")] public string? Account;
    [Key("account_id")] public string? AccountId;
    [Key("version")] public string? Version;
    [Key("device_id")] public string? DeviceId;
    [Key("token")] public string? Token;
}
