namespace Vantor.Corvale.Platform.Localization;

public sealed class BoolVariable(bool value = false) : Variable<bool>(value);
