namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>One authored binding path text and its segments; builds the subscriptions that follow it.</summary>
public struct DBasePathData
{
    public string RawString;

    public string[] Array;

    /// <summary>Splits <paramref name="text"/> on "."; an empty text is one empty segment.</summary>
    public DBasePathData(string text)
    {
        RawString = text ?? string.Empty;
        Array = RawString.Split('.');
    }

    /// <summary>The datum of no segments: the nearest context's node itself.</summary>
    public static DBasePathData ContextNode => new() { RawString = string.Empty, Array = [] };

    public readonly DBaseSubscriber<T> Build<T>(IDBaseDataBinding binding) => DBaseSubscriber<T>.Obtain(binding, this);

    public readonly DBaseExistenceSubscriber BuildExistence(IDBaseDataBinding binding) => DBaseExistenceSubscriber.Obtain(binding, this);

    /// <summary>Files give the text only; the segments are split once, when loaded.</summary>
    internal void EnsureSplit()
    {
        if (Array is null)
        {
            this = RawString is null ? ContextNode : new DBasePathData(RawString);
        }
    }

    /// <summary>The absolute ("!.a") and current-object ("!.Current.X.a") forms, which do not follow the nearest context.</summary>
    internal readonly bool IsBangPath => Array is { Length: > 1 } && Array[0] == "!";
}
