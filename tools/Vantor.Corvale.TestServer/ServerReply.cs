namespace Vantor.Corvale.TestServer;

/// <summary>What a request handler answers: a value, a reply without value, or nothing at all.</summary>
public readonly record struct ServerReply(bool Send, bool HasValue, object? Value)
{
    public static ServerReply With(object? value) => new(true, true, value);

    /// <summary>A reply of two elements, [cookie, cmd].</summary>
    public static ServerReply WithoutValue => new(true, false, null);

    /// <summary>No reply: the request times out on the client.</summary>
    public static ServerReply Silence => new(false, false, null);
}
