using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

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
