namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// A text binding whose text may be a template: before it reaches the targets it is expanded by the first
/// registered parser whose pattern matches it. The binding watches whether each path the template read
/// exists, and expands the text again whenever one appears or disappears.
/// </summary>
public abstract partial class DBaseTemplateStringBinding : DBaseDataBinding<string>
{
    private readonly List<DBaseExistenceSubscriber> varSubs = [];

    // Set while the variable subscriptions are dropped: their last callback must not expand (and subscribe) again.
    private bool droppingVars;

    public override string TransformData(string source)
    {
        if (source is not null && FindParser(source) is { } parser)
        {
            return parser(source, this);
        }

        DropVarSubs();
        return source!;
    }

    /// <summary>The parser's callback for one path the template reads (relative to the context unless it starts with "!").</summary>
    public void NotifyParseVarString(string varString)
    {
        if (!IsActiveAndEnabled || droppingVars || varString is null)
        {
            return;
        }

        foreach (var s in varSubs)
        {
            if (s.IsSubscribString(varString))
            {
                return;
            }
        }

        var sub = new DBasePathData(varString).BuildExistence(this);
        var ignored = false;
        sub.TrySubscribe(ref ignored);
        varSubs.Add(sub);
    }

    public override void OnSubscribeChanged(IDBaseSubscriber changed)
    {
        if (changed == subscriber)
        {
            PushCurrentValue();
        }
        else if (!droppingVars && changed is DBaseExistenceSubscriber variable && varSubs.Contains(variable))
        {
            // Every flip: a variable that appears after the text was set must show as well.
            PushCurrentValue();
        }
    }

    public override void StopBinding()
    {
        base.StopBinding();
        DropVarSubs();
    }

    public override void OnDestroy()
    {
        DropVarSubs();
        base.OnDestroy();
    }

    private void DropVarSubs()
    {
        if (varSubs.Count == 0 || droppingVars)
        {
            return;
        }

        droppingVars = true;
        try
        {
            foreach (var s in varSubs)
            {
                s.Retain();
            }
        }
        finally
        {
            varSubs.Clear();
            droppingVars = false;
        }
    }
}
