using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>"dbase_keys": names that later pushes address by number, in registration order.</summary>
public static class DbaseKeyIndex
{
    public static void Process(ReadOnlyMemory<byte> payload)
    {
        var reader = new MessagePackReader(payload);
        // Numbers count over every push: a push cut short part way would shift the numbers of all later names.
        var whole = reader;
        whole.Skip();
        int count = reader.ReadArrayHeader();
        var db = DBase.Instance;
        for (int i = 0; i < count; i++)
        {
            if (reader.NextMessagePackType is MessagePackType.String or MessagePackType.Nil)
            {
                db.AddPathName(reader.ReadString());
                continue;
            }
            // The element keeps its number, without a name, so that the names after it keep theirs.
            Log.Warning("DBase", "Pushed key name {0} is not a text and was registered without a name", i);
            reader.Skip();
            db.AddPathName(null);
        }
    }
}
