using System.Buffers;
using BenchmarkDotNet.Attributes;
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Benchmarks.DataTree;

/// <summary>
/// Import of a 1 MiB table into a fresh subtree, the clear of the tree it made, and both, beside the library's
/// own decode of the same bytes.
/// </summary>
[MemoryDiagnoser]
public class DBaseImportBenchmarks
{
    private static readonly string[] Path = ["_etc_", "items"];
    private Common.DBase db = null!;
    private ReadOnlyMemory<byte> bytes;
    private int rows;

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<Common.DBase>.Instance;
        db.Reset();
        (bytes, rows) = MakeTable(1 << 20);
        Import();
        CheckImported();
        Clear();
        CheckCleared();
    }

    /// <summary>Rows of maps with text, float, integer and array fields, up to size bytes.</summary>
    private static (byte[] Table, int Rows) MakeTable(int size)
    {
        var rows = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(rows);
        var count = 0;
        while (rows.WrittenCount < size - 200)
        {
            writer.Write("item_" + count);
            writer.WriteMapHeader(5);
            writer.Write("name");
            writer.Write("Item number " + count);
            writer.Write("price");
            writer.Write(count * 0.25);
            writer.Write("level");
            writer.Write(count % 60);
            writer.Write("tags");
            writer.WriteArrayHeader(3);
            writer.Write("common");
            writer.Write("t" + (count % 7));
            writer.Write(count % 3 == 0);
            writer.Write("desc");
            writer.Write("$$item_desc_" + (count % 500));
            writer.Flush();
            count++;
        }
        var table = new ArrayBufferWriter<byte>();
        var head = new MessagePackWriter(table);
        head.WriteMapHeader(count);
        head.Flush();
        table.Write(rows.WrittenSpan);
        return (table.WrittenSpan.ToArray(), count);
    }

    /// <summary>Every row is there, and the last one whole: a benchmark of a broken import measures nothing.</summary>
    private void CheckImported()
    {
        var table = db.Root.QueryNode(Path, false);
        var last = "item_" + (rows - 1);
        if (table == null || table.Count != rows
            || !db.Query<long>([.. Path, last, "tags", "Count"], out var tags) || tags != 3
            || !db.Query<object>([.. Path, last, "name"], out var name) || (string)name != "Item number " + (rows - 1))
            throw new InvalidOperationException($"The import did not write the {rows} rows of the table");
    }

    private void CheckCleared()
    {
        if (db.Root.Count != 0 || db.Root.HasChildData)
            throw new InvalidOperationException("The clear left nodes in the tree");
    }

    [IterationSetup(Target = nameof(Import))]
    public void ClearBeforeImport() => Clear();

    [IterationCleanup(Target = nameof(Import))]
    public void CheckAfterImport() => CheckImported();

    [IterationSetup(Target = nameof(Clear))]
    public void ImportBeforeClear()
    {
        Clear();
        Import();
        CheckImported();
    }

    [IterationCleanup(Target = nameof(Clear))]
    public void CheckAfterClear() => CheckCleared();

    [Benchmark]
    public void Import() => db.Import(Path, bytes, false);

    /// <summary>The tree reset that drops the table before the next one is imported.</summary>
    [Benchmark]
    public void Clear() => db.Reset();

    [IterationCleanup(Target = nameof(ImportAndClear))]
    public void CheckAfterImportAndClear() => CheckCleared();

    [Benchmark]
    public void ImportAndClear()
    {
        Import();
        Clear();
    }

    [Benchmark(Baseline = true)]
    public object? LibraryDecode() => MessagePackSerializer.Deserialize<object>(bytes);
}
