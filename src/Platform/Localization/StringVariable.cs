/*
 * Carries text that a placeholder inserts as is, ignoring any format.
 */
namespace Vantor.Corvale.Platform.Localization;

public sealed class StringVariable(string value = "") : Variable<string>(value);
