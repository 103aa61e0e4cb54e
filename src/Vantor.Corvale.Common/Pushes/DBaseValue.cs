using System.Buffers;
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>
/// Writes a pushed MessagePack map into DBase path by path ("dbase_update", tip records). Publication is
/// deferred until the receive pass, or the frame, ends. Main thread only.
/// </summary>
public static class DBaseValue
{
    const int MaxDepth = 64;
    const string CountKey = "Count";

    static readonly string[] PathBuffer = new string[MaxDepth];
    static int PathBufferDepth;

    /// <summary>"dbase_update": the map is written from the root.</summary>
    public static void ProcessSet(ReadOnlyMemory<byte> payload)
    {
        PathBufferDepth = 0;
        Process(payload, 0);
    }

    /// <summary>Writes a pushed map below <paramref name="path"/>.</summary>
    public static void ProcessSet(ReadOnlyMemory<byte> payload, ReadOnlySpan<string> path)
    {
        path.CopyTo(PathBuffer);
        PathBufferDepth = path.Length;
        Process(payload, path.Length);
    }

    /// <summary>Ends deferred publication, which publishes what the pushes changed.</summary>
    public static void PostFrameMessageProcessed() => DBase.Instance.EnableDeferredPublish(false);

    static void Process(ReadOnlyMemory<byte> payload, int offset)
    {
        DBase.Instance.EnableDeferredPublish(true);
        var reader = new MessagePackReader(payload);
        try
        {
            ReadMap(ref reader, offset);
        }
        catch (Exception e)
        {
            Log.Exception(e, string.Join(".", PathBuffer, 0, PathBufferDepth));
        }
    }

    static ReadOnlySpan<string> Path(int depth) => PathBuffer.AsSpan(0, depth);

    static void ReadMap(ref MessagePackReader reader, int depth)
    {
        if (depth >= MaxDepth)
            throw new InvalidDataException($"A pushed tree is deeper than {MaxDepth} keys");
        int count = reader.ReadMapHeader();
        var db = DBase.Instance;
        for (int i = 0; i < count; i++)
        {
            string? key = reader.NextMessagePackType switch
            {
                MessagePackType.Nil => ReadNilKey(ref reader),
                MessagePackType.Integer => DBase.TreeNode.ReadIntegerKey(ref reader, db),
                _ => PushedKeyCache.Read(ref reader),
            };
            if (key == null)
            {
                // A key without a name would address the wrong node: this entry is left out, the rest goes on.
                Log.Warning("DBase", "A pushed key without a name under {0} was skipped", string.Join(".", PathBuffer, 0, depth));
                reader.Skip();
                continue;
            }
            PathBuffer[depth] = key;
            PathBufferDepth = depth + 1;
            ReadValue(ref reader, depth + 1);
        }
    }

    static string? ReadNilKey(ref MessagePackReader reader)
    {
        reader.ReadNil();
        return null;
    }

    static void ReadValue(ref MessagePackReader reader, int depth)
    {
        var db = DBase.Instance;
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Integer:
                if (DBase.TreeNode.TryReadInteger(ref reader, out var integer))
                    db.Set(Path(depth), integer);
                else
                    Log.Warning("DBase", "A pushed integer under {0} does not fit 64 bits and was skipped", string.Join(".", PathBuffer, 0, depth));
                break;
            case MessagePackType.Nil:
                reader.ReadNil();
                db.Delete(Path(depth));
                break;
            case MessagePackType.Boolean:
                db.Set(Path(depth), reader.ReadBoolean());
                break;
            case MessagePackType.Float:
                db.Set(Path(depth), (float)reader.ReadDouble());
                break;
            case MessagePackType.String:
                var text = reader.ReadString()!;
                if (text.StartsWith("$$", StringComparison.Ordinal))
                    db.SetLocale(Path(depth), text);
                else
                    db.Set<object>(Path(depth), text);
                break;
            case MessagePackType.Binary:
                db.Set<object>(Path(depth), reader.ReadBytes()!.Value.ToArray());
                break;
            case MessagePackType.Map:
                ReadMap(ref reader, depth);
                break;
            case MessagePackType.Array:
                ReadArray(ref reader, depth);
                break;
            default:
                // Extensions carry nothing the tree can hold: passed over whole.
                reader.Skip();
                break;
        }
    }

    static void ReadArray(ref MessagePackReader reader, int depth)
    {
        if (depth >= MaxDepth)
            throw new InvalidDataException($"A pushed tree is deeper than {MaxDepth} keys");
        var db = DBase.Instance;
        int count = reader.ReadArrayHeader();
        for (int i = 0; i < count; i++)
        {
            if (!DBase.TryGetIndexPathName(i, out var name))
            {
                // Elements from the last index name on have no node; one warning for all of them.
                if (i == DBase.IndexPathString.Length)
                    DBase.GetIndexPathName(i);
                reader.Skip();
                continue;
            }
            PathBuffer[depth] = name!;
            PathBufferDepth = depth + 1;
            ReadValue(ref reader, depth + 1);
        }
        PathBuffer[depth] = CountKey;
        PathBufferDepth = depth + 1;
        if (db.Query<long>(Path(depth + 1), out var held) && held > count)
        {
            // Only named elements can exist: a huge pushed "Count" must not turn into a huge loop.
            for (long index = Math.Min(held, DBase.IndexPathString.Length) - 1; index >= count; index--)
            {
                PathBuffer[depth] = DBase.IndexPathString[index];
                db.Delete(Path(depth + 1));
            }
            PathBuffer[depth] = CountKey;
        }
        db.Set(Path(depth + 1), (long)count);
    }
}
