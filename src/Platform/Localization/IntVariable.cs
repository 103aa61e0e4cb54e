namespace Vantor.Corvale.Platform.Localization;

public sealed class IntVariable(int value = 0) : Variable<int>(value);
