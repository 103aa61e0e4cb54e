using System.Buffers;
using BenchmarkDotNet.Attributes;
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Benchmarks.DataTree;

/// <summary>Import of a 1 MiB table into a fresh subtree, beside the library's own decode of the same bytes.</summary>
[MemoryDiagnoser]
public class DBaseImportBenchmarks
{
    private static readonly string[] Path = ["_etc_", "items"];
    private Common.DBase db = null!;
    private ReadOnlyMemory<byte> bytes;

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<Common.DBase>.Instance;
        db.Reset();
        bytes = MakeTable(1 << 20);
    }

    /// <summary>Rows of maps with text, float, integer and array fields, up to size bytes.</summary>
    private static byte[] MakeTable(int size)
    {
        var rows = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(rows);
        var count = 0;
        var row = new ArrayBufferWriter<byte>();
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
        return table.WrittenSpan.ToArray();
    }

    [IterationSetup(Target = nameof(Import))]
    public void ClearSubtree()
    {
        db.Reset();
    }

    [Benchmark]
    public void Import() => db.Import(Path, bytes, false);

    [Benchmark(Baseline = true)]
    public object? LibraryDecode() => MessagePackSerializer.Deserialize<object>(bytes);
}
