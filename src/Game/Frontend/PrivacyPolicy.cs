using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The consent panel in front of the menu on the first run: accepting tells the ad network and is
/// remembered, so later runs open on the menu directly.
/// </summary>
public class PrivacyPolicy : Behaviour
{
    public const string AcceptKey = "accept";

    public string _privacyLink = "";
    public SceneObject? _menuPanel;

    protected override void OnCreate()
    {
        var menu = _menuPanel ?? throw new InvalidOperationException($"scene requirement: PrivacyPolicy on '{SceneObject.Transform.Path}' has no _menuPanel");
        bool accepted = Engine.Prefs.GetInt(AcceptKey, 0) == 1;
        menu.SetActive(accepted);
        SceneObject.SetActive(!accepted);
    }

    public void Accept()
    {
        var network = AdNetwork.Current;
        network.SetConsent("gdpr", "consent", "true");
        network.SetConsent("privacy", "consent", "true");
        Engine.Prefs.SetInt(AcceptKey, 1);
        SceneObject.SetActive(false);
        _menuPanel?.SetActive(true);
    }

    public void PrivacyPolicySite() => Engine.Host.OpenUrl(_privacyLink);
}
