using System.Globalization;

namespace Vantor.Corvale.Platform.Localization;

/// <summary>A locale: its identifier (a culture name such as "zh-CN") and that culture's data.</summary>
public sealed class Locale
{
    private Locale(CultureInfo culture) => Culture = culture;

    public string Identifier => Culture.Name;

    public CultureInfo Culture { get; }

    /// <summary>The locale of a predefined culture name; null for a name the platform's culture data does not know.</summary>
    public static Locale? TryCreate(string? identifier)
    {
        if (string.IsNullOrWhiteSpace(identifier))
        {
            return null;
        }

        try
        {
            return new Locale(CultureInfo.GetCultureInfo(identifier, predefinedOnly: true));
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    public static Locale FromCulture(CultureInfo culture) => new(CultureInfo.GetCultureInfo(culture.Name));

    /// <summary>This culture, then each parent, ending before the root (invariant) culture.</summary>
    public IEnumerable<CultureInfo> FallbackChain()
    {
        for (var culture = Culture; culture.Name.Length > 0 && !culture.Equals(culture.Parent); culture = culture.Parent)
        {
            yield return culture;
        }
    }

    public override bool Equals(object? obj) => obj is Locale other && other.Identifier == Identifier;

    public override int GetHashCode() => Identifier.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Identifier;
}
