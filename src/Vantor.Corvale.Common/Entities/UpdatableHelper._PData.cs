using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

public static partial class UpdatableHelper
{
    /// <summary>The change hook of one field of one entity.</summary>
    public sealed class _PData
    {
        public Action? On;

        public void Fire() => On.SafeInvoke();
    }
}
