/*
 * Replaces placeholders in a template with database values, telling the component about each
 * variable before resolving it relative to the component's scene object.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

/// <summary>A C# stand-in for the script expander: "${path}" becomes the text or number at the path, or nothing.</summary>
internal static partial class DollarTemplates
{
    public const string Pattern = @"\${[^{}]*}";

    public static string Expand(string input, DBaseTemplateStringBinding component) =>
        Placeholder().Replace(input, m =>
        {
            var variable = m.Groups[1].Value;
            component.NotifyParseVarString(variable);
            using var path = BindingHelper.Instance.GetBindingPath(component.gameObject, variable.Split('.'), 0);
            var db = Singleton<DBase>.Instance;
            // The integer query goes first so that numbers get culture-independent text; other
            // values fall back to `ToString`, and a missing or null one becomes empty text.
            if (db.Query<long>(path.Span, out var number))
            {
                return number.ToString(CultureInfo.InvariantCulture);
            }

            return db.Query<object>(path.Span, out var text) ? text?.ToString() ?? string.Empty : string.Empty;
        });

    /// <summary>
    /// Same match as `Pattern`, plus a group that captures the path without its braces.
    /// </summary>
    [GeneratedRegex(@"\${([^{}]*)}")]
    private static partial Regex Placeholder();
}
