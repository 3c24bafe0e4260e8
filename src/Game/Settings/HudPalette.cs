using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The HUD's telling colours: a kill and a head shot on the hit marker, an enemy under the crosshair, and enemies
/// and the player on the radar. The safe palette keeps each pair apart for the common kinds of colour blindness
/// (orange against sky blue, never red against green); shapes and sizes tell them apart too.
/// </summary>
public readonly record struct HudPalette(Color Kill, Color Head, Color Aim, Color Enemy, Color Self)
{
    public static readonly HudPalette Standard = new(PlayerHud.KillColor, PlayerHud.HeadColor, new Color(1f, 0.2f, 0.15f, 0.95f),
        new Color(1f, 0.2f, 0.15f), new Color(0.3f, 1f, 0.4f));

    public static readonly HudPalette Safe = new(new Color(0.95f, 0.55f, 0.05f), new Color(0.35f, 0.75f, 1f), new Color(0.95f, 0.55f, 0.05f, 0.95f),
        new Color(0.95f, 0.55f, 0.05f), new Color(0.35f, 0.75f, 1f));

    public static HudPalette For(bool safe) => safe ? Safe : Standard;
}
