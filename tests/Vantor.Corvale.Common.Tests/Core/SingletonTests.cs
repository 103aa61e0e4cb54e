/*
 * Checks that Singleton creates one instance per type, and how registering a derived type creates
 * or replaces it, plus a helper that cuts a path down to its file name. Instances and construction
 * counters are static and outlive a test, so each singleton test has its own nested classes;
 * sharing them would make results depend on test order.
 */
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Common.Tests.Core;

public sealed class SingletonTests
{
    public class BeforeUse : Singleton<BeforeUse>;

    public sealed class BeforeUseDerived : BeforeUse
    {
        public static int Constructed;

        public BeforeUseDerived() => Constructed++;
    }

    public class AlreadyDerived : Singleton<AlreadyDerived>;

    public sealed class AlreadyDerivedSub : AlreadyDerived
    {
        public static int Constructed;

        public AlreadyDerivedSub() => Constructed++;
    }

    public class Plain : Singleton<Plain>;

    public sealed class PlainSub : Plain;

    public class Raced : Singleton<Raced>
    {
        public static int Constructed;

        /// <summary>
        /// Interlocked, because several threads could get here at once if creation were not
        /// guarded, and a plain increment might lose a count and hide that.
        /// </summary>
        public Raced() => Interlocked.Increment(ref Constructed);
    }

    [Fact]
    public void Registering_before_first_use_constructs_the_derived_instance_at_registration()
    {
        Singleton<BeforeUse>.RegisterInstanceType<BeforeUseDerived>();
        // Checked before Instance is first read, so the one construction must come from the
        // registration.
        Assert.Equal(1, BeforeUseDerived.Constructed);

        Assert.IsType<BeforeUseDerived>(Singleton<BeforeUse>.Instance);
        Assert.Same(Singleton<BeforeUse>.Instance, Singleton<BeforeUse>.Instance);
        Assert.Equal(1, BeforeUseDerived.Constructed);
    }

    [Fact]
    public void Registering_the_type_the_live_instance_already_has_changes_nothing()
    {
        Singleton<AlreadyDerived>.RegisterInstanceType<AlreadyDerivedSub>();
        var live = Singleton<AlreadyDerived>.Instance;

        Singleton<AlreadyDerived>.RegisterInstanceType<AlreadyDerivedSub>();

        Assert.Same(live, Singleton<AlreadyDerived>.Instance);
        Assert.Equal(1, AlreadyDerivedSub.Constructed);
    }

    [Fact]
    public void Registering_over_a_live_plain_instance_replaces_it()
    {
        // This read creates the plain instance, so the registration below meets a live object of
        // another type.
        var old = Singleton<Plain>.Instance;

        Singleton<Plain>.RegisterInstanceType<PlainSub>();

        Assert.IsType<PlainSub>(Singleton<Plain>.Instance);
        Assert.NotSame(old, Singleton<Plain>.Instance);
    }

    [Fact]
    public void Concurrent_first_access_creates_one_instance()
    {
        var seen = new Raced[16];
        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = Singleton<Raced>.Instance);

        Assert.Equal(1, Raced.Constructed);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    /// <summary>
    /// The name is what follows the last slash or backslash; a path ending in a separator gives an
    /// empty name.
    /// </summary>
    [Theory]
    [InlineData("lua/game/main.lua", "main.lua")]
    [InlineData(@"C:\src\Boot.cs", "Boot.cs")]
    [InlineData("plain", "plain")]
    [InlineData("dir/", "")]
    public void File_name_of_a_path(string path, string name) => Assert.Equal(name, SourceCode.__FILE_NAME__(path));
}
