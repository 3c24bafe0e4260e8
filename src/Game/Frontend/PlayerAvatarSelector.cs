using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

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
