namespace Vantor.Corvale.Platform.Localization;

/// <summary>A named value a localised string fills into its text.</summary>
public interface IVariable
{
    object? GetSourceValue();
}
