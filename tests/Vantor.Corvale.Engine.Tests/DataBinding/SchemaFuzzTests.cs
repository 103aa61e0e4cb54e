/*
 * Damages the shipped binding schema at random and loads each result, to prove that loading
 * neither throws nor hangs. The test runs 200 cases per seed on a worker thread; Mutate makes each
 * text and two known paths are validated after each load. The worker shares the current text and
 * the list of escaped exceptions with the test thread, which reports them. A fixed seed makes a
 * failing case repeatable.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

/// <summary>The shipped binding schema damaged from a fixed seed: it loads, or is refused in the log; paths still validate.</summary>
public sealed class SchemaFuzzTests : BindingTest
{
    private const int Cases = 200;

    private static readonly string[] Insertions =
    [
        "\n[Heroes]\n", "\n_Current_ = \"Heroes\"\n", "\n_Current_ = 5\n", "\n_Any_ = \"yes\"\n", "\n_Index_ = [1, 2]\n", "\n[_Index_._Index_]\n_Current_ = \"_Index_\"\n",
        "\n[[Player]]\n", "\nname = { a = { b = true } }\n", " = ", "\"", "[", "]]", "\u0000", "\n[Current]\nHero = true\n", "\n_Current_ = \"Hero\"\n[Hero]\n_Current_ = \"Hero\"\n",
    ];

    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    public void Damaged_schemas_load_or_are_refused_in_the_log_and_never_throw_or_hang(int seed)
    {
        var source = File.ReadAllText(System.IO.Path.Combine(SampleContent.Root(), "..", "Resources", "Settings", "DataBinding.toml"));
        // Every case draws from this one generator, so case 57 can be reproduced only by running
        // the cases before it.
        var random = new Random(seed);
        var escaped = new List<string>();
        var current = string.Empty;

        // A worker thread, so that a load that never ends fails the test instead of stalling the run.
        var worker = new Thread(() =>
        {
            for (var i = 0; i < Cases; i++)
            {
                current = Mutate(source, random);
                try
                {
                    Schema(current);
                    BindingHelper.Instance.ValidatePathDepth(["Heroes", "3", "level"]);
                    BindingHelper.Instance.ValidatePathDepth(["Current", "Hero", "name"]);
                }
                catch (Exception e)
                {
                    // Catching here keeps the thread alive, since an unhandled exception on it
                    // would end the process, and lets the remaining cases run.
                    escaped.Add("case " + i + ": " + string.Join("\n", e.ToString().Split('\n').Take(4)) + "\n" + current);
                }
            }
        }, 16 * 1024 * 1024);

        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(2)), "a load did not end; the schema was:\n" + current);
        // The list is read only after a successful Join, when the worker can no longer add to it.
        Assert.True(escaped.Count == 0, string.Join("\n\n", escaped.Take(3)));
    }

    private static string Mutate(string text, Random random)
    {
        // The upper bound is exclusive, so a text gets one to three changes.
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            // The extra one allows the very end of the text and keeps the call valid once a cut
            // has left it empty.
            var at = random.Next(text.Length + 1);
            // Case 0 cuts the tail. Case 1 caps the removal at what is left: at 8 in a text of 10,
            // a draw of 5 removes 2. Case 2 nests up to 299 table levels.
            text = random.Next(4) switch
            {
                0 => text[..at],
                1 => text.Remove(at, Math.Min(random.Next(1, 20), text.Length - at)),
                2 => text.Insert(at, "\n[" + string.Join(".", Enumerable.Repeat("_Index_", random.Next(1, 300))) + "]\n_Current_ = \"Hero\"\n"),
                _ => text.Insert(at, Insertions[random.Next(Insertions.Length)]),
            };
        }

        return text;
    }
}
