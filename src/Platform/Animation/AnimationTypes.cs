using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Platform.Animation;

/// <summary>Makes the animation and tweening types known to scene files and to the content catalogue. Call at start-up, before content loads.</summary>
public static class AnimationTypes
{
    /// <summary>Registers with the application's scene context and the shared asset type catalogue.</summary>
    public static void Register()
    {
        Register(SceneLoadContext.Default.Types);
        Register(AssetTypeRegistry.Shared);
    }

    public static SceneTypeRegistry Register(SceneTypeRegistry types) =>
        types.Register<Animator>().Register<AnimatorController>().Register<AnimationClip>().Register<ClipAnimation>()
            .Register<AnimationCurve>().Register<TweenAnimation>();

    public static AssetTypeRegistry Register(AssetTypeRegistry assets)
    {
        assets.Register(AnimatorController.TypeName, AnimatorController.Load);
        assets.Register(AnimationClip.TypeName, AnimationClip.Load);
        return assets;
    }
}
