/*
 * Turns reflection data about host types into Lua tables and keeps them as registry references.
 * InstanceMetatable and PushClassTable work alike: on a cache miss they push a boot function and
 * its ten arguments, run it as a protected call, store the one result in the registry and restore
 * the stack. Six of the ten arguments are the member block, which PushMembers, PushHandWritten and
 * PushEmptyMembers push in the same order. The functions placed in the tables call back into this
 * class or the other HostFunction types when a script uses them.
 */
using System.Reflection;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// What scripts see of host types: one metatable per runtime type for its objects (members of the nearest allowed
/// type in its base chain; none when there is no such type) and one class table per allowed type for its statics,
/// nested types and constructors. Both are built on first use and kept for the state's life.
/// </summary>
internal sealed class HostBindings
{
    private const BindingFlags InstanceMembers = BindingFlags.Public | BindingFlags.Instance;
    private const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    private readonly LuaState state;
    private readonly LuaHostTypes allowed;
    /// <summary>
    /// Keyed by runtime type, not exposed type: two classes that share an allowed base each get
    /// their own metatable, under the same name.
    /// </summary>
    private readonly Dictionary<Type, int> instanceMetatables = [];
    private readonly Dictionary<Type, int> classTables = [];

    public HostBindings(LuaState state, LuaHostTypes allowed)
    {
        this.state = state;
        this.allowed = allowed;
    }

    /// <summary>Registry reference of the metatable for objects of <paramref name="runtimeType"/>.</summary>
    public int InstanceMetatable(Type runtimeType)
    {
        if (instanceMetatables.TryGetValue(runtimeType, out var reference))
        {
            return reference;
        }

        var l = state.Current;
        // Room for the boot function, its ten arguments and the temporaries used while the member
        // tables are filled.
        LuaState.EnsureStack(l, 24);
        var top = LuaNative.lua_gettop(l);
        // Null when no type in the base chain is allowed; the object still gets a metatable, with
        // no members, so that it can be released, printed and compared.
        var exposed = ExposedType(runtimeType);
        var name = (exposed ?? runtimeType).FullName ?? runtimeType.Name;
        state.PushBootFunction(l, LuaState.BootFunction.MakeInstanceMetatable);
        LuaValues.PushString(l, name);
        if (exposed is null)
        {
            PushEmptyMembers(l);
        }
        else if (allowed.HandWrittenMethods(exposed) is { } handWritten)
        {
            // Hand-written methods replace reflection altogether here, so the type's properties,
            // fields and events stay hidden from scripts.
            PushHandWritten(l, handWritten);
        }
        else
        {
            PushMembers(l, exposed, name, InstanceMembers, hasSelf: true, allowed.OverriddenMethods(exposed));
        }

        state.PushWrapped(l, new InternalFunction(state, ReleaseObject), multipleResults: false);
        state.PushWrapped(l, new InternalFunction(state, ObjectToString), multipleResults: false);
        state.PushWrapped(l, new InternalFunction(state, ObjectsEqual), multipleResults: false);
        // Ten arguments: the name, the six values of the member block and the three functions
        // above. A change to any of these pushes must keep the count and the order.
        state.CallProtected(l, 10, 1);
        // luaL_ref pops the metatable and keeps it alive in the registry under the returned
        // number.
        reference = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        LuaNative.lua_settop(l, top);
        // Stored only after the build has succeeded, so a failed one is tried again on the next
        // request.
        instanceMetatables[runtimeType] = reference;
        return reference;
    }

    /// <summary>Pushes the class table of an allowed <paramref name="type"/> onto <paramref name="l"/>.</summary>
    public void PushClassTable(IntPtr l, Type type)
    {
        // The type is not checked against the allowed types here; that is up to the caller, as
        // PushNested does.
        if (!classTables.TryGetValue(type, out var reference))
        {
            // The table is built on the state's current stack, which may differ from l. The
            // registry is shared between Lua threads, so the reference can be read from either,
            // and l ends up with exactly one more value.
            var main = state.Current;
            LuaState.EnsureStack(main, 24);
            var top = LuaNative.lua_gettop(main);
            var name = type.FullName ?? type.Name;
            state.PushBootFunction(main, LuaState.BootFunction.MakeClass);
            LuaValues.PushString(main, name);
            state.Objects.Push(main, type);
            if (allowed.HandWrittenMethods(type) is not null)
            {
                PushEmptyMembers(main);
            }
            else
            {
                PushMembers(main, type, name, StaticMembers, hasSelf: false);
            }

            state.PushWrapped(main, Constructor(type, name), multipleResults: false);
            state.PushWrapped(main, new InternalFunction(state, n => PushNested(n, type)), multipleResults: false);
            // Ten again: name, type object, the six member values, constructor and nested-type
            // lookup.
            state.CallProtected(main, 10, 1);
            reference = LuaNative.luaL_ref(main, LuaNative.RegistryIndex);
            LuaNative.lua_settop(main, top);
            classTables[type] = reference;
        }

        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, reference);
    }

    /// <summary>
    /// Walks from the runtime type towards its root, so the most derived allowed type wins: for C :
    /// B : A with A and B allowed, C is shown as B. Interfaces are not looked at.
    /// </summary>
    private Type? ExposedType(Type runtimeType)
    {
        for (var type = runtimeType; type is not null; type = type.BaseType)
        {
            if (allowed.IsAllowed(type))
            {
                return type;
            }
        }

        return null;
    }

    /// <summary>
    /// Stands in for PushMembers with four empty tables (methods, getters, setters, events) and nil
    /// for the two accessor functions, so the argument count stays the same.
    /// </summary>
    private static void PushEmptyMembers(IntPtr l)
    {
        for (var i = 0; i < 4; i++)
        {
            LuaNative.NewTable(l);
        }

        LuaNative.lua_pushnil(l);
        LuaNative.lua_pushnil(l);
    }

    /// <summary>
    /// Fills only the method table of the member block; the other three tables stay empty and both
    /// accessor functions are nil.
    /// </summary>
    private void PushHandWritten(IntPtr l, IReadOnlyDictionary<string, LuaHostFunction> methods)
    {
        LuaNative.NewTable(l);
        foreach (var (name, function) in methods)
        {
            // A hand-written function reports its own number of results, hence multipleResults.
            state.PushWrapped(l, new HandWrittenFunction(state, function), multipleResults: true);
            SetField(l, name);
        }

        LuaNative.NewTable(l);
        LuaNative.NewTable(l);
        LuaNative.NewTable(l);
        LuaNative.lua_pushnil(l);
        LuaNative.lua_pushnil(l);
    }

    /// <summary>Pushes methods, getters, setters, events, getter function and setter function of <paramref name="type"/>.</summary>
    private void PushMembers(IntPtr l, Type type, string typeName, BindingFlags flags, bool hasSelf,
        IReadOnlyDictionary<string, LuaHostFunction>? overrides = null)
    {
        LuaNative.NewTable(l);
        foreach (var (name, overloads) in MethodGroups(type, flags, typeName))
        {
            // With a self object at index 1 the arguments start at 2, otherwise at 1. The group is
            // made even when an override takes its place, because its arity is still used. An
            // override whose name matches no reflected method is never looked up.
            var group = new MethodGroupFunction(state, overloads, typeName + "." + name, hasSelf ? 2 : 1, hasSelf);
            HostFunction function = overrides is not null && overrides.TryGetValue(name, out var written)
                ? new HandWrittenFunction(state, written)
                : group;
            state.PushWrapped(l, function, multipleResults: false, group.Arity);
            SetField(l, name);
        }

        // Getters and setters are numbered separately from zero, each number being an index into
        // the array given to its AccessorFunction below. With a read-only A followed by a
        // read-write B, B is 1 among the getters and 0 among the setters.
        var readable = new List<MemberInfo>();
        var writable = new List<MemberInfo>();
        LuaNative.NewTable(l);
        // Absolute indexes are needed because the setter table lies above the getter table while
        // both are being filled.
        var getters = LuaNative.lua_gettop(l);
        LuaNative.NewTable(l);
        var setters = LuaNative.lua_gettop(l);
        foreach (var member in DataMembers(type, flags))
        {
            var (canRead, canWrite) = Access(member);
            if (canRead)
            {
                readable.Add(member);
                LuaNative.lua_pushinteger(l, readable.Count - 1);
                SetField(l, member.Name, getters);
            }

            if (canWrite)
            {
                writable.Add(member);
                LuaNative.lua_pushinteger(l, writable.Count - 1);
                SetField(l, member.Name, setters);
            }
        }

        LuaNative.NewTable(l);
        foreach (var info in type.GetEvents(flags))
        {
            // EventFunction relies on both the handler type and the add method being present.
            if (info.EventHandlerType is null || info.AddMethod is null)
            {
                continue;
            }

            var errorName = typeName + "." + info.Name;
            // Each event becomes a small table of its own, with add and remove functions, stored
            // under the event's name.
            LuaNative.NewTable(l);
            state.PushWrapped(l, new EventFunction(state, info, errorName, add: true), multipleResults: false, arity: 2);
            SetField(l, "add");
            state.PushWrapped(l, new EventFunction(state, info, errorName, add: false), multipleResults: false, arity: 2);
            SetField(l, "remove");
            SetField(l, info.Name);
        }

        // Lua passes the object and the member number to read, plus the value to write, hence
        // arities 2 and 3.
        state.PushWrapped(l, new AccessorFunction(state, [.. readable], typeName, write: false), multipleResults: false, arity: 2);
        state.PushWrapped(l, new AccessorFunction(state, [.. writable], typeName, write: true), multipleResults: false, arity: 3);
    }

    /// <summary>
    /// Groups the callable methods by name, one overload per parameter list. Property and event
    /// accessors and operators carry special names and are left out, as are open generic methods.
    /// </summary>
    private static IEnumerable<(string Name, HostOverload[] Overloads)> MethodGroups(Type type, BindingFlags flags, string typeName)
    {
        var groups = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        foreach (var method in type.GetMethods(flags))
        {
            if (method.IsSpecialName || method.IsGenericMethodDefinition || !HostCallCompiler.IsSupported(method))
            {
                continue;
            }

            if (!groups.TryGetValue(method.Name, out var list))
            {
                groups[method.Name] = list = [];
            }

            // A method hidden by one of the same signature in a derived class is not a separate form.
            var index = list.FindIndex(m => SameParameters(m, method));
            // The more derived declaration wins whatever order reflection lists them in: if
            // Base.Run(int) comes first, Derived.Run(int) takes its slot, while Run(string) is
            // added as another overload.
            if (index < 0)
            {
                list.Add(method);
            }
            else if (Depth(method.DeclaringType) > Depth(list[index].DeclaringType))
            {
                list[index] = method;
            }
        }

        foreach (var (name, methods) in groups)
        {
            yield return (name, methods.ConvertAll(m => new HostOverload(m, typeName + "." + name)).ToArray());
        }
    }

    /// <summary>
    /// Gives one property or field per name, leaving out indexers and unsupported types. When a
    /// derived class hides a member, the deeper declaration is kept; at equal depth the first one
    /// found stays.
    /// </summary>
    private static IEnumerable<MemberInfo> DataMembers(Type type, BindingFlags flags)
    {
        var byName = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        IEnumerable<MemberInfo> candidates = type.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0 && HostCallCompiler.IsSupported(p.PropertyType));
        candidates = candidates.Concat(type.GetFields(flags).Where(f => HostCallCompiler.IsSupported(f.FieldType)));
        foreach (var member in candidates)
        {
            if (!byName.TryGetValue(member.Name, out var existing) || Depth(member.DeclaringType) > Depth(existing.DeclaringType))
            {
                byName[member.Name] = member;
            }
        }

        return byName.Values;
    }

    /// <summary>
    /// A property counts as readable or writable only through a public accessor, so one with a
    /// private setter is read-only to scripts. Constants and readonly fields can be read but not
    /// written.
    /// </summary>
    private static (bool Read, bool Write) Access(MemberInfo member) => member switch
    {
        PropertyInfo p => (p.GetMethod is { IsPublic: true }, p.SetMethod is { IsPublic: true }),
        FieldInfo f => (true, !f.IsInitOnly && !f.IsLiteral),
        _ => (false, false),
    };

    /// <summary>
    /// Compares parameter types by position; names and return types do not count.
    /// </summary>
    private static bool SameParameters(MethodInfo a, MethodInfo b)
    {
        var pa = a.GetParameters();
        var pb = b.GetParameters();
        if (pa.Length != pb.Length)
        {
            return false;
        }

        for (var i = 0; i < pa.Length; i++)
        {
            if (pa[i].ParameterType != pb[i].ParameterType)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Counts the types up to the root: null gives 0, object 1 and a class derived directly from
    /// object 2.
    /// </summary>
    private static int Depth(Type? type)
    {
        var depth = 0;
        for (; type is not null; type = type.BaseType)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>
    /// Makes the function that constructs the type. Abstract types and those with hand-written
    /// methods offer no overloads, and a class or enum without any gets a function that reports a
    /// mismatch on every call.
    /// </summary>
    private HostFunction Constructor(Type type, string typeName)
    {
        var errorName = typeName + " constructor";
        var constructors = type.IsAbstract || allowed.HandWrittenMethods(type) is not null
            ? []
            : type.GetConstructors().Where(HostCallCompiler.IsSupported).Select(c => new HostOverload(c, errorName)).ToArray();
        // Index 1 is not a constructor argument, so the overloads read theirs from 2.
        var group = new MethodGroupFunction(state, constructors, errorName, first: 2, hasSelf: false);
        if (!type.IsValueType || type.IsEnum)
        {
            return constructors.Length == 0 ? new InternalFunction(state, _ => throw HostCallCompiler.Mismatch(errorName)) : group;
        }

        // A value type always has its all-zero constructor, which reflection does not list.
        return new InternalFunction(state, l =>
        {
            // A count of 1 means that no arguments were passed. Two arguments make it 3 and go to
            // the declared constructors.
            if (LuaNative.lua_gettop(l) != 1)
            {
                return group.Invoke(l);
            }

            state.Objects.Push(l, Activator.CreateInstance(type)!);
            return 1;
        });
    }

    /// <summary>
    /// Answers a lookup of a nested type by name, building its class table on demand. A key that is
    /// not a string, an unknown or non-public name and a type that is not allowed all give nil
    /// rather than an error.
    /// </summary>
    private int PushNested(IntPtr l, Type type)
    {
        if (LuaNative.lua_type(l, 1) == LuaNative.TypeString
            && type.GetNestedType(LuaValues.ReadString(l, 1), BindingFlags.Public) is { } nested
            && allowed.IsAllowed(nested))
        {
            PushClassTable(l, nested);
        }
        else
        {
            LuaNative.lua_pushnil(l);
        }

        return 1;
    }

    private int ReleaseObject(IntPtr l)
    {
        state.Objects.Release(l, 1);
        return 0;
    }

    /// <summary>
    /// Gives a fixed text for an object no longer held instead of failing, and an empty one when
    /// ToString returns null.
    /// </summary>
    private int ObjectToString(IntPtr l)
    {
        LuaValues.PushString(l, state.Objects.TryGet(l, 1, out var value) ? value!.ToString() ?? string.Empty : "(released host object)");
        return 1;
    }

    /// <summary>
    /// Compares with Equals, so two distinct objects with equal values match. If either side has
    /// been released the result is false, even for an object compared with itself.
    /// </summary>
    private int ObjectsEqual(IntPtr l)
    {
        var equal = state.Objects.TryGet(l, 1, out var a) && state.Objects.TryGet(l, 2, out var b) && Equals(a, b);
        LuaNative.lua_pushboolean(l, equal ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// Pops the value on top and stores it under name. With the table at 5 and the value at 6, the
    /// default -2 gives 6 - 2 + 1 = 5; a positive index is used as it is.
    /// </summary>
    private static void SetField(IntPtr l, string name, int table = -2)
    {
        // Value on top, table at 'table' (relative indexes count from before the key is pushed).
        var absolute = table < 0 ? LuaNative.lua_gettop(l) + table + 1 : table;
        LuaValues.PushString(l, name);
        // Swaps the name below the value, the order lua_rawset expects; it then pops both.
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.lua_rawset(l, absolute);
    }
}
