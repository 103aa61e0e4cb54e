using System.Reflection;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// Reads or writes the properties and fields of one type: Lua passes (object or nil, member number[, value]);
/// the member's compiled accessor is made on its first use.
/// </summary>
internal sealed class AccessorFunction : HostFunction
{
    private readonly MemberInfo[] members;
    private readonly HostCall?[] calls;
    private readonly string typeName;
    private readonly bool write;

    public AccessorFunction(LuaState state, MemberInfo[] members, string typeName, bool write)
        : base(state)
    {
        this.members = members;
        this.typeName = typeName;
        this.write = write;
        calls = new HostCall?[members.Length];
    }

    public override int Invoke(IntPtr l)
    {
        if (!LuaValues.TryRead<int>(State, l, 2, out var number) || (uint)number >= (uint)members.Length)
        {
            throw new InvalidOperationException("unknown member of " + typeName);
        }

        State.Objects.TryGet(l, 1, out var target);
        var call = calls[number] ??= Compile(members[number]);
        return call(State, l, 3, target);
    }

    private HostCall Compile(MemberInfo member)
    {
        var name = typeName + "." + member.Name;
        return write ? HostCallCompiler.Setter(member, name) : HostCallCompiler.Getter(member, name);
    }
}
