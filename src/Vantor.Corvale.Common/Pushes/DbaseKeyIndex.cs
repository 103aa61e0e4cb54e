using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>"dbase_keys": names that later pushes address by number, in registration order.</summary>
public static class DbaseKeyIndex
{
    public static void Process(ReadOnlyMemory<byte> payload)
    {
        var reader = new MessagePackReader(payload);
        int count = reader.ReadArrayHeader();
        var db = DBase.Instance;
        for (int i = 0; i < count; i++)
            db.AddPathName(reader.ReadString()!);
    }
}
