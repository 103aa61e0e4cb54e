namespace Vantor.Corvale.Platform.Scene;

/// <summary>Where a component sits in one per-frame list, so that removing it costs nothing.</summary>
internal struct HookSlot
{
    public HookList.Bucket? Bucket;
    public int Index;
}
