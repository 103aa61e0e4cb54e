namespace Vantor.Corvale.Platform.Scene;

/// <summary>The per-frame passes that keep a list of their own.</summary>
internal enum HookKind
{
    Update = 0,
    LateUpdate = 1,
}
