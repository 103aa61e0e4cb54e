/*
 * Pins how a SceneTypeRegistry names types that share a simple name: once two different types
 * clash, the short name resolves to null and each type goes by its full name, while registering
 * one type twice keeps the short name usable. The nested static classes exist to give three
 * distinct types called Part.
 */
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Tests.Serialization;

public sealed class SceneTypeRegistryTests
{
    /// <summary>
    /// The last row registers One.Part again after the clash, to show that a repeat does not win
    /// the short name back.
    /// </summary>
    public static TheoryData<Type[]> SharedNameRegistrations => new()
    {
        { new[] { typeof(One.Part), typeof(Two.Part) } },
        { new[] { typeof(One.Part), typeof(Two.Part), typeof(Three.Part) } },
        { new[] { typeof(One.Part), typeof(Two.Part), typeof(One.Part) } },
    };

    [Theory]
    [MemberData(nameof(SharedNameRegistrations))]
    public void A_simple_name_shared_by_registered_types_names_none_of_them(Type[] registrations)
    {
        var registry = new SceneTypeRegistry();
        foreach (var type in registrations)
        {
            registry.Register(type);
        }

        Assert.Null(registry.Resolve(nameof(One.Part)));
        foreach (var type in registrations.Distinct())
        {
            // For a nested type the full name joins the holders with plus signs, so it ends in
            // One+Part.
            Assert.Same(type, registry.Resolve(type.FullName!));
            Assert.Equal(type.FullName, registry.NameOf(type));
        }
    }

    [Fact]
    public void A_simple_name_of_one_registered_type_names_it()
    {
        var registry = new SceneTypeRegistry().Register<One.Part>().Register<One.Part>();

        Assert.Same(typeof(One.Part), registry.Resolve(nameof(One.Part)));
        Assert.Equal(nameof(One.Part), registry.NameOf(typeof(One.Part)));
    }

    public static class One
    {
        public sealed class Part : Component;
    }

    public static class Two
    {
        public sealed class Part : Component;
    }

    public static class Three
    {
        public sealed class Part : Component;
    }
}
