namespace Vantor.Corvale.Platform.Localization;

public sealed class FloatVariable(float value = 0f) : Variable<float>(value);
