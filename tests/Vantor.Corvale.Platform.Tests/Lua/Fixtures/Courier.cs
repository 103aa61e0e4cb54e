namespace Vantor.Corvale.Platform.Tests.Lua.Fixtures;

/// <summary>A host type that scripts reach only through hand-written functions.</summary>
public sealed class Courier
{
    public string Secret { get; set; } = "hidden";

    public List<string> Sent { get; } = [];
}
