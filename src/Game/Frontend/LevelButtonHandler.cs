using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>On each level button: selects its level when clicked.</summary>
public class LevelButtonHandler : Behaviour
{
    public void SelectedLevel()
    {
        var screen = LevelSelection.Instance ?? throw new InvalidOperationException("a level button was clicked with no map screen in the scene");
        screen.ResetButton();
        GameControlData.LevelSelected = int.Parse(SceneObject.Name, NumberStyles.None, CultureInfo.InvariantCulture) - 1;
        Log.Debug(GameControlData.selectedLevel.ToString(CultureInfo.InvariantCulture));
        // The chosen level wears the selected face, so the player sees what Play will start.
        var face = SceneObject.Get<Image>();
        if (face != null && screen.selectedBtn != null) face.Sprite = screen.selectedBtn;
        SoundHandler.Instance?.OnClickLevel();
    }
}
