using System.Runtime.CompilerServices;
using Orv.CommonUtils;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// Sets one shader property of a sprite renderer through its own property block. Renderers that show the same
/// sprite with the same shared material share one material copy (whose main texture is the sprite's); none of
/// the tables keeps a renderer, material or sprite alive. Main thread only.
/// </summary>
public sealed class SpriteRendererMaterailTarget : CommonBindingTarget<SpriteRenderer>, IBindingTarget<int>, IBindingTarget<long>, IBindingTarget<float>, IBindingTarget<Color>
{
    public static readonly AutoAllocatePool<MaterialPropertyBlock> MPBPOOL = new();

    public static readonly ConditionalWeakTable<SpriteRenderer, MaterialPropertyBlock> MPBTable = new();

    public static readonly ConditionalWeakTable<Material, ConditionalWeakTable<Sprite, Material>> AllSharedMaterials = new();

    public string PropertyName = string.Empty;

    public void UpdateValue(int value) => Apply(static (b, n, v) => b.SetInt(n, v), value);

    public void UpdateValue(long value) => Apply(static (b, n, v) => b.SetInt(n, v), unchecked((int)value));

    public void UpdateValue(float value) => Apply(static (b, n, v) => b.SetFloat(n, v), value);

    public void UpdateValue(Color value) => Apply(static (b, n, v) => b.SetColor(n, v), value);

    public override void OnDestroy()
    {
        if (MyComponent is { } renderer)
        {
            if (renderer.SharedMaterial is { } shared && renderer.Sprite is { } sprite && AllSharedMaterials.TryGetValue(shared, out var copies))
            {
                copies.Remove(sprite);
            }

            if (MPBTable.TryGetValue(renderer, out var block))
            {
                block.Clear();
                MPBPOOL.Release(block);
                MPBTable.Remove(renderer);
            }
        }

        base.OnDestroy();
    }

    private void Apply<T>(Action<MaterialPropertyBlock, string, T> set, T value)
    {
        if (ComponentOrError() is not { } renderer)
        {
            return;
        }

        var block = BlockOf(renderer);
        set(block, PropertyName, value);
        renderer.SetPropertyBlock(block);
    }

    private static MaterialPropertyBlock BlockOf(SpriteRenderer renderer)
    {
        if (MPBTable.TryGetValue(renderer, out var block))
        {
            return block;
        }

        if (renderer.SharedMaterial is { } shared && renderer.Sprite is { } sprite)
        {
            var copies = AllSharedMaterials.GetOrCreateValue(shared);
            if (!copies.TryGetValue(sprite, out var copy))
            {
                copy = new Material(shared) { MainTexture = sprite.Texture };
                copies.Add(sprite, copy);
            }

            // Assigning the copy keeps the renderer's shared material as authored.
            renderer.Material = copy;
        }

        block = MPBPOOL.Request();
        MPBTable.Add(renderer, block);
        return block;
    }
}
