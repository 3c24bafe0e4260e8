/*
 * Polls the stored icon number in OnFrame and recolours the whole row, so a new choice shows
 * without any notification.
 */
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Marks the stored avatar's frame on the profile panel.</summary>
public sealed class AvatarFrames : Behaviour
{
    public Image[] frames = Array.Empty<Image>();
    public int count;

    protected override void OnFrame()
    {
        int chosen = Engine.Prefs.GetInt(StartSelection.IconKey, 0);
        // A stored number outside the array marks the first frame instead.
        if (chosen < 0 || chosen >= frames.Length) chosen = 0;
        for (int i = 0; i < frames.Length; i++)
            frames[i].Color = i == chosen ? MenuArt.AccentBright : new Color(0.2f, 0.21f, 0.24f);
    }
}
