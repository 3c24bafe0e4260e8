using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// The sniper scene's place in the build list. The scoped rifle view is built with sniper mode; until then
/// the scene shows where it will be and leads back to the menu.
/// </summary>
public static class SniperViewPlaceholder
{
    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>(c => { c.ClearMode = CameraClearMode.SolidColor; c.BackgroundColor = new Color(0.05f, 0.06f, 0.05f); });
        var canvas = UiBuild.Canvas(scene, "SniperCanvas", 0);
        UiBuild.Label("Title", canvas, "SNIPER VIEW", new Vector2(0f, 60f), new Vector2(900f, 100f), 72f, bold: true);
        UiBuild.Button("Home", canvas, "HOME", new Vector2(0f, -80f), new Vector2(260f, 80f), () => GameEngine.Current.Scenes.Load(0));
    }
}
