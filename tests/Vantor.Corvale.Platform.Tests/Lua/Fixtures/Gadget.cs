/*
 * Offers scripts overloads, optional parameters, events, delegates and throwing members, each with
 * a result simple enough to tell which member ran. Most state belongs to the instance, but Created
 * and Pinged are static and so shared by all gadgets in the process.
 */
namespace Vantor.Corvale.Platform.Tests.Lua.Fixtures;

/// <summary>A host class with every kind of member scripts use.</summary>
public class Gadget
{
    public const int Limit = 7;

    /// <summary>
    /// Grows with each construction and is not reset here, so compare it with a value read
    /// beforehand.
    /// </summary>
    public static int Created;

    public Gadget()
    {
        Created++;
    }

    public Gadget(string name)
        : this()
    {
        Name = name;
    }

    public event Action<int>? Changed;

    public static event Action? Pinged;

    public string Name { get; set; } = "gadget";

    public int Count;

    public readonly int Fixed = 3;

    public long Total { get; private set; }

    public int Broken
    {
        get => throw new InvalidOperationException("broken getter");
        set => throw new InvalidOperationException("broken setter " + value);
    }

    public int Add(int a, int b) => a + b;

    public long Add(long a, long b, long c) => a + b + c;

    /// <summary>
    /// The prefix names the overload that was chosen: an int 5 gives "int 5" and a double 2.5 gives
    /// "double 2.5".
    /// </summary>
    public string Describe(int value) => "int " + value;

    public string Describe(double value) => "double " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Describe(string value) => "string " + value;

    public string Describe(Gadget value) => "gadget " + value.Name;

    /// <summary>
    /// Greet() gives "hi world;" and Greet("Ada", 2) gives "hi Ada;hi Ada;".
    /// </summary>
    public string Greet(string who = "world", int times = 1) => string.Concat(Enumerable.Repeat("hi " + who + ";", times));

    public void Fail(string message) => throw new InvalidOperationException(message);

    public void Raise(int value)
    {
        // Total is updated before the event, so a handler reads the new sum.
        Total += value;
        Changed?.Invoke(value);
    }

    public int Sum(int[] values) => values.Sum();

    public int Size(byte[] data) => data.Length;

    public string Maybe(int? value) => value is null ? "none" : "some " + value;

    public string Kind(object? value) => value?.GetType().Name ?? "null";

    public Gadget Self() => this;

    /// <summary>
    /// Makes a new object, unlike Self, and so raises Created too.
    /// </summary>
    public Gadget Other() => new("other");

    public Point Where() => new(1, 2);

    public int Call(Func<int, int, int> f, int a, int b) => f(a, b);

    public Func<int, int> Doubler() => x => x * 2;

    public Shade Favourite(Shade shade) => shade;

    public static string Shout(string text) => text.ToUpperInvariant();

    public static void Ping() => Pinged?.Invoke();

    public override string ToString() => "Gadget(" + Name + ")";
}
