/*
 * Brackets each test with a reset of the shared tree and gives short ways to reach it. xUnit
 * builds a new instance for each test, so the constructor and Dispose run around every one. Node
 * creates what is missing on its path, while Find only looks and gives null.
 */
using Vantor.Corvale.Common.Tests.Core;
using static Vantor.Corvale.Common.DBase;

namespace Vantor.Corvale.Common.Tests.DataTree;

/// <summary>A fresh tree and a recording log for every test; the tree is process-wide, so tests never run in parallel.</summary>
public abstract class TreeFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is open before the
    /// recording output is added.
    /// </summary>
    private readonly LogScope logScope = new();

    protected TreeFixture()
    {
        Db.Reset();
        Db.ImportMode = false;
        Vantor.Corvale.Common.Log.AddOutput(Logged);
    }

    protected static Common.DBase Db => Singleton<Common.DBase>.Instance;

    protected static TreeNode Root => Db.Root;

    private protected RecordingOutput Logged { get; } = new();

    protected IEnumerable<string> Warnings => Logged.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    protected IEnumerable<string> Errors => Logged.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    protected static TreeNode Node(params string[] path) => Root.EnsureNode(path);

    protected static TreeNode? Find(params string[] path) => Root.QueryNode(path, false);

    /// <summary>
    /// Null marks a failed query, which keeps a stored 0 apart from no value.
    /// </summary>
    protected static long? Long(params string[] path) => Db.Query<long>(path, out var v) ? v : null;

    protected static object? Text(params string[] path) => Db.Query<object>(path, out var v) ? v : null;

    /// <summary>Builds a list under path: elements "0".."n-1" holding the values, and "Count".</summary>
    protected static void MakeList(string[] path, params long[] values)
    {
        for (var i = 0; i < values.Length; i++)
            Db.Set([.. path, i.ToString()], values[i]);
        // Count is stored as a long, the type it is read back with. For values 7 and 8 this writes
        // "0" = 7, "1" = 8, "Count" = 2.
        Db.Set([.. path, "Count"], (long)values.Length);
    }

    /// <summary>
    /// Reads a fixed number of slots and ignores "Count", so holes and leftovers past the end show
    /// up in the result.
    /// </summary>
    protected static long?[] ListValues(string[] path, int slots)
    {
        var values = new long?[slots];
        for (var i = 0; i < slots; i++)
            values[i] = Long([.. path, i.ToString()]);
        return values;
    }

    public void Dispose()
    {
        Db.Reset();
        logScope.Dispose();
        GC.SuppressFinalize(this);
    }
}
