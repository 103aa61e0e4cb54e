using System.Text.RegularExpressions;

namespace Vantor.Corvale.Engine.DataBinding;

public abstract partial class DBaseTemplateStringBinding
{
    // Tried in the order of registration; entries are added or replaced. Main thread only, filled at start-up.
    private static readonly List<(MyRegex Regex, TemplateParse Parser)> AllTemplateParsers = [];

    /// <summary>Expands <paramref name="input"/>, calling <see cref="NotifyParseVarString"/> for each path it reads.</summary>
    public delegate string TemplateParse(string input, DBaseTemplateStringBinding component);

    /// <summary>
    /// Registers <paramref name="parser"/> for texts that <paramref name="pattern"/> matches, replacing the parser
    /// of an entry made from the same pattern text. Disposing the result takes this registration back (the
    /// replaced parser returns) while it is still the entry's parser.
    /// </summary>
    public static IDisposable SetTemplateParser(string pattern, TemplateParse parser)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(parser);
        var i = AllTemplateParsers.FindIndex(e => string.Equals(e.Regex.MyPattern, pattern, StringComparison.Ordinal));
        if (i >= 0)
        {
            var (regex, previous) = AllTemplateParsers[i];
            AllTemplateParsers[i] = (regex, parser);
            return new Registration(regex, parser, previous);
        }

        var added = new MyRegex(pattern);
        AllTemplateParsers.Add((added, parser));
        return new Registration(added, parser, null);
    }

    private static TemplateParse? FindParser(string source)
    {
        foreach (var (regex, parser) in AllTemplateParsers)
        {
            if (regex.IsMatch(source))
            {
                return parser;
            }
        }

        return null;
    }

    /// <summary>A regular expression that keeps the pattern text it was made from.</summary>
    public sealed class MyRegex(string pattern) : Regex(pattern)
    {
        public string MyPattern { get; } = pattern;
    }

    private sealed class Registration(MyRegex regex, TemplateParse parser, TemplateParse? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            var i = AllTemplateParsers.FindIndex(e => e.Regex == regex);
            if (i < 0 || AllTemplateParsers[i].Parser != parser)
            {
                return;
            }

            if (previous is null)
            {
                AllTemplateParsers.RemoveAt(i);
            }
            else
            {
                AllTemplateParsers[i] = (regex, previous);
            }
        }
    }
}
