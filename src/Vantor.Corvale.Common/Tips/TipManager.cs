using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>
/// Tip records under "Tip"/&lt;slot id&gt;: allocates slots, writes records, announces complete ones to the tip
/// runtime and frees slots that no validator holds. Main thread only.
/// </summary>
public static class TipManager
{
    const string Root = "Tip";
    const string CodeKey = "_code_";
    const string OwnerKey = "_owner_";
    const string SeqKey = "_seq_";
    const string TempKey = "__temp__";

    static readonly List<Func<string, bool>> validateList = new();
    static readonly Dictionary<string, bool> TipIds = new();
    static readonly string[] TipPathArr = [Root, "", ""];
    static readonly string[] AnnouncePathArr = [Root, "", ""];
    static readonly string[] RootPath = [Root];
    static readonly Action<string, bool> tipDataUpdate = TipDataUpdate;
    // An event field: adding and removing go through compare-and-exchange.
    static event Action<string, string?, string>? onTip;
    static int m_counter;

    static TipManager()
    {
        DBase.Instance.SubscribeChild(RootPath, tipDataUpdate);
    }

    /// <summary>The runtime's announcement hook: (code, owner, id).</summary>
    public static event Action<string, string?, string> OnTipEvent
    {
        add => onTip += value;
        remove => onTip -= value;
    }

    public static void OnTip(Action<string, string?, string> callback, Func<string, bool> validation)
    {
        onTip += callback;
        validateList.Add(validation);
    }

    public static void RegisterValidation(Func<string, bool> validation) => validateList.Add(validation);

    public static void UnregisterValidation(Func<string, bool> validation) => validateList.Remove(validation);

    /// <summary>The runtime says the tip's instance has stopped: the slot is freed unless a validator holds it.</summary>
    public static void NotifyTipDone(string id) => ValidateTipId(id);

    /// <summary>"show_tip_code": [code, owner, params] or [code, params].</summary>
    public static void Process(ReadOnlyMemory<byte> payload)
    {
        var reader = new MessagePackReader(payload);
        int count;
        string? code, owner;
        try
        {
            count = reader.ReadArrayHeader();
            code = reader.ReadString();
            owner = count >= 3 ? reader.ReadString() : null;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
        {
            Log.Warning("Tip", "A show_tip_code that is not [code, owner, params] was dropped: {0}", e.Message);
            return;
        }
        if (string.IsNullOrEmpty(code))
        {
            // A record without a code is never announced and would hold its slot for good.
            Log.Warning("Tip", "A show_tip_code without a code was dropped");
            return;
        }
        var id = GetValidTipId();
        if (id == null)
            return;
        var db = DBase.Instance;
        try
        {
            // The record's fields must be published together, or it would appear before its code and never be announced.
            db.EnableDeferredPublish(true);
            // A nil or missing parameter map is a tip without parameters, not a malformed one.
            if (count >= 2 && !reader.TryReadNil())
            {
                TipPathArr[1] = id;
                DBaseValue.ProcessSet(payload[(int)reader.Consumed..], TipPathArr.AsSpan(0, 2));
            }
            TipPathArr[1] = id;
            if (!string.IsNullOrEmpty(owner))
            {
                TipPathArr[2] = OwnerKey;
                db.Set<object>(TipPathArr, owner);
            }
            TipPathArr[2] = CodeKey;
            db.Set<object>(TipPathArr, code);
            TipPathArr[2] = SeqKey;
            db.Set(TipPathArr, (long)Interlocked.Increment(ref m_counter));
        }
        catch
        {
            Free(id);
            throw;
        }
    }

    /// <summary>A client-side tip: <paramref name="args"/> holds (key, value) pairs; the code is written last.</summary>
    public static void New(string category, object?[] args)
    {
        var id = GetValidTipId();
        if (id == null)
            return;
        bool turnedOn = DBase.Instance.EnableDeferredPublish(true);
        var db = DBase.Instance;
        try
        {
            TipPathArr[1] = id;
            for (int i = 0; i + 1 < args.Length; i += 2)
            {
                if (args[i] is not string key || args[i + 1] == null)
                    continue;
                TipPathArr[2] = key;
                db.Set(TipPathArr, args[i + 1]!);
            }
            TipPathArr[2] = CodeKey;
            db.Set<object>(TipPathArr, category);
        }
        catch
        {
            Free(id);
            throw;
        }
        finally
        {
            if (turnedOn)
                DBase.Instance.EnableDeferredPublish(false);
        }
    }

    static string? GetValidTipId()
    {
        foreach (var id in DBase.IndexPathString)
        {
            if (TipIds.TryGetValue(id, out var announced) && (!announced || ValidateTipId(id)))
                continue;
            TipIds[id] = false;
            return id;
        }
        Log.Warning("Tip", "All {0} tip slots are taken, the tip was dropped", DBase.IndexPathString.Length);
        return null;
    }

    // True while a validator still holds the id; otherwise the slot is freed and its record deleted.
    static bool ValidateTipId(string id)
    {
        foreach (var validate in validateList)
        {
            if (validate(id))
                return true;
        }
        Free(id);
        return false;
    }

    static void Free(string id)
    {
        TipIds.Remove(id);
        TipPathArr[1] = id;
        DBase.Instance.Delete(TipPathArr.AsSpan(0, 2));
    }

    static void TipDataUpdate(string childKey, bool exists)
    {
        if (!exists || childKey == TempKey)
            return;
        var db = DBase.Instance;
        AnnouncePathArr[1] = childKey;
        AnnouncePathArr[2] = CodeKey;
        if (!db.Query<object>(AnnouncePathArr, out var code) || code is not string text)
            return;
        AnnouncePathArr[2] = OwnerKey;
        db.Query<object>(AnnouncePathArr, out var owner);
        TipIds[childKey] = true;
        onTip.SafeInvoke(text, owner as string, childKey);
    }

    /// <summary>Forgets every slot and hook and subscribes again, for a tree that was reset.</summary>
    internal static void Restart()
    {
        TipIds.Clear();
        validateList.Clear();
        onTip = null;
        m_counter = 0;
        DBase.Instance.SubscribeChild(RootPath, tipDataUpdate);
    }
}
