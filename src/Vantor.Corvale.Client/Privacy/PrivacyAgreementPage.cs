using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Oxbel.Client;

/// <summary>
/// The consent page of the first scene: remembers the player's acceptance in the stored preference
/// "AgreedPrivacy" and hands the decision to the bootstrap through "System"/"Privacy"/"Agree". Its buttons call
/// <see cref="Agree"/>, <see cref="Disagree"/> and <see cref="OpenUrl"/>. Main thread only.
/// </summary>
public sealed class PrivacyAgreementPage : Component
{
    public const string AgreedPreference = "AgreedPrivacy";

    private static readonly string[] AgreePath = ["System", "Privacy", "Agree"];

    /// <summary>Shown once the player has agreed: the content that follows the consent.</summary>
    public SceneObject[] ShowWhenAgree = [];

    public void Agree()
    {
        Preferences.SetInt(AgreedPreference, 1);
        Preferences.Save();
        OnAgreed();
    }

    /// <summary>The bootstrap quits on this; the stored preference stays as it was, so the next start asks again.</summary>
    public void Disagree() => Singleton<DBase>.Instance.Set(AgreePath, false);

    /// <summary>Opens the terms in the system's browser: absolute http or https addresses only, never through a shell.</summary>
    public void OpenUrl(string url)
    {
        if (!AppEnvironment.OpenUrl(url))
        {
            EngineConsole.LogWarning("The terms address \"" + url + "\" was not opened.");
        }
    }

    public void OnAgreed()
    {
        foreach (var shown in ShowWhenAgree)
        {
            shown?.SetActive(true);
        }

        SceneObject.SetActive(false);
        Singleton<DBase>.Instance.Set(AgreePath, true);
    }

    protected override void OnEnabled()
    {
        if (Preferences.GetInt(AgreedPreference) == 1)
        {
            OnAgreed();
        }
    }
}
