/*
 * Adds the client's own names to the registries that content is resolved against, the counterpart
 * of UIRegistration for the platform's UI. Each method extends the registry passed in, so entries
 * made earlier stay, and hands a registry back for chaining.
 */
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Oxbel.Client;

namespace Vantor.Corvale.Client;

/// <summary>What content of the client may name: its components, the methods its buttons call, and its asset types.</summary>
public static class ClientTypes
{
    public static SceneTypeRegistry RegisterSceneTypes(SceneTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        return types
            .Register<Startup>()
            .Register<PrivacyAgreementPage>()
            .AllowMethod<PrivacyAgreementPage>(nameof(PrivacyAgreementPage.Agree))
            .AllowMethod<PrivacyAgreementPage>(nameof(PrivacyAgreementPage.Disagree))
            .AllowMethod<PrivacyAgreementPage>(nameof(PrivacyAgreementPage.OpenUrl));
    }

    public static AssetTypeRegistry RegisterAssetTypes(AssetTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // EtcAsset has two type names: this one wraps the bytes unchanged, the next builds the
        // asset through FromJson.
        types.Register(EtcAsset.TypeName, d => new EtcAsset(d.Name, d.Bytes));
        types.Register(EtcAsset.JsonTypeName, EtcAsset.FromJson);
        types.Register(EntityIndexAsset.TypeName, EntityIndexAsset.Load);
        types.Register(EntityLevelDataIndexAsset.TypeName, EntityLevelDataIndexAsset.Load);
        // LuaAsset adds its own entry, and the registry it returns is passed on to the caller.
        return LuaAsset.RegisterAssetType(types);
    }
}
