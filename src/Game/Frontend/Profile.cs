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

/// <summary>The profile editor: pick an avatar picture and type a name.</summary>
public class StartSelection : Behaviour
{
    public const string IconKey = "MyIcon";
    public const string NameKey = "PlayerName";
    /// <summary>Longest name kept; the field takes no more.</summary>
    public const int NameLimit = 16;

    public Sprite? _normal;
    public Image? _orignal;
    public TextInput? _nameField;
    public bool once = true;

    protected override void OnStart()
    {
        if (_nameField != null)
        {
            _nameField.CharacterLimit = NameLimit;
            _nameField.SetValueWithoutNotify(GameControlData.PlayerName);
        }
    }

    public void SelectAvatar(int i)
    {
        Engine.Prefs.SetInt(IconKey, i);
        if (once)
        {
            if (_orignal != null) _orignal.Sprite = _normal;
            once = false;
        }
    }

    /// <summary>
    /// Stores the typed name, trimmed and cut to the field's limit. A name of only spaces is stored as empty
    /// (the badge then asks for a name) rather than as invisible text.
    /// </summary>
    public void SetName()
    {
        var field = _nameField ?? throw new InvalidOperationException($"scene requirement: StartSelection on '{SceneObject.Transform.Path}' has no _nameField");
        Engine.Prefs.SetString(NameKey, CleanName(field.Value));
    }

    public static string CleanName(string typed)
    {
        var name = typed.Trim();
        if (name.Length > NameLimit) name = name[..NameLimit].TrimEnd();
        return name;
    }
}

/// <summary>A profile badge: the chosen avatar and name, kept current every frame.</summary>
public class PlayerAvatarSelector : Behaviour
{
    public Image? _myAvatar;
    public Text? _name;
    public Sprite[] Avatars = Array.Empty<Sprite>();
    /// <summary>Shown while no name is stored, so a new player's badge says what it is for.</summary>
    public string unnamed = "";

    protected override void OnCreate() => Show();

    protected override void OnFrame() => Show();

    void Show()
    {
        var prefs = Engine.Prefs;
        if (_myAvatar != null && Avatars.Length > 0)
        {
            int i = prefs.GetInt(StartSelection.IconKey, 0);
            // A stored index with no picture (an older build had more) shows the first picture.
            _myAvatar.Sprite = i >= 0 && i < Avatars.Length ? Avatars[i] : Avatars[0];
        }
        if (_name != null)
        {
            var n = GameControlData.PlayerName;
            if (n.Length == 0) n = unnamed;
            if (_name.Value != n) _name.Value = n;
        }
    }
}

/// <summary>Opens the game's store page for a review.</summary>
public class InAppReviews : Behaviour
{
    public void RateUs()
    {
        if (StorePage.Address(Engine) is { } address) Engine.Host.OpenUrl(address);
    }
}
