/*
 * Carries a 64-bit integer that placeholders format for the selected culture.
 */
namespace Vantor.Corvale.Platform.Localization;

public sealed class LongVariable(long value = 0L) : Variable<long>(value);
