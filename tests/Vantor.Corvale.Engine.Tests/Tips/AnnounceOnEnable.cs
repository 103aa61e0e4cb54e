using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.Tips;

/// <summary>Announces a client tip of <see cref="Category"/> when the object named <see cref="When"/> comes on.</summary>
public sealed class AnnounceOnEnable : Component
{
    public string When = "";

    public string Category = "";

    protected override void OnEnabled()
    {
        if (SceneObject.Name == When)
        {
            TipManager.New(Category, ["name", "chained"]);
        }
    }
}
