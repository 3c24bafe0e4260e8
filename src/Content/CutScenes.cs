/*
 * Builds the cut-scene part of a chapter scene in one call to Build: a "Cutscenes" root holding
 * cameras and props, three timed assets with camera paths, and a separate handler object that runs
 * them. The private helpers only make objects and set whether they start active. The opening's
 * camera and flares start active; the celebration and chapter-end objects start inactive.
 * Everything is then handed to CutSceneHandler, where each group of objects has to match its
 * asset.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Content;

/// <summary>
/// The chapter scenes' cut scenes: an opening sweep over the arena, a celebration with a dancing actor after
/// a won level, and a rising end-of-chapter shot. Each has its own camera among its props.
/// </summary>
public static class CutScenes
{
    /// <summary>
    /// Each length is both the asset's duration and a limit on its camera keys: the celebration and
    /// chapter-end shots put their last key exactly there, so a changed value stretches the move
    /// with it.
    /// </summary>
    public const float OpeningSeconds = 6f;
    public const float CelebrationSeconds = 5f;
    public const float ChapterEndSeconds = 7f;

    /// <summary>
    /// Null shots fall back to a default CutSceneShots. The skip button must already have a parent,
    /// because a component is added to that parent below.
    /// </summary>
    public static void Build(Scene scene, bool sniper, SceneObject controlsCanvas, SceneObject player, SceneObject skipButton, CutSceneShots? shots = null)
    {
        var sh = shots ?? new CutSceneShots();
        var root = scene.Create("Cutscenes");

        // Opening: active from the start, hidden when play begins.
        var openingCam = CutCamera("OpeningCamera", root, active: true);
        var flares = Prop("Flares", root, sh.PropSpot, active: true);
        var opening = new CutSceneAsset("Opening", OpeningSeconds);
        var path = opening.AddCameraPath(openingCam.Transform);
        // A key timed past the end is pulled back to it: 7.5 becomes 6. Several such keys would
        // all land on the same time.
        foreach (var (t, at, look) in sh.Opening) path.AddLookAtKey(MathF.Min(t, OpeningSeconds), at, look);

        // Celebration: the actor dances at one of the placements.
        var celebrationCam = CutCamera("CelebrationCamera", root, active: false);
        var actor = Actor(root);
        var confetti = Prop("Confetti", root, new Vector3(0f, 2.5f, 0f), active: false);
        var spots = new SceneObject("ActorSpots", root.Transform);
        var placements = sh.ActorSpots;
        var spotTransforms = new Transform[placements.Length];
        for (int i = 0; i < placements.Length; i++)
        {
            var s = new SceneObject("Spot" + (i + 1), spots.Transform);
            s.Transform.Position = placements[i];
            // Each spot is turned half a circle plus 0.4 radians more than the one before, so the
            // third (i = 2) faces pi + 0.8, about 226 degrees.
            s.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + i * 0.4f);
            spotTransforms[i] = s.Transform;
        }
        var celebration = new CutSceneAsset("Celebration", CelebrationSeconds) { HoldCamera = true };
        // Both keys share one look point, so the camera travels from From to To while staying
        // aimed at the same place.
        celebration.AddCameraPath(celebrationCam.Transform)
            .AddLookAtKey(0f, sh.Celebration.From, sh.Celebration.Look)
            .AddLookAtKey(CelebrationSeconds, sh.Celebration.To, sh.Celebration.Look);

        // End of chapter: a rising shot over the whole arena.
        var endCam = CutCamera("ChapterEndCamera", root, active: false);
        var endBanner = Prop("VictoryFlags", root, sh.ChapterEnd.LookFrom + new Vector3(0f, 0f, 4f), active: false);
        var chapterEnd = new CutSceneAsset("ChapterEnd", ChapterEndSeconds) { HoldCamera = true };
        chapterEnd.AddCameraPath(endCam.Transform)
            .AddLookAtKey(0f, sh.ChapterEnd.From, sh.ChapterEnd.LookFrom)
            .AddLookAtKey(ChapterEndSeconds, sh.ChapterEnd.To, sh.ChapterEnd.LookTo);

        var handlerObj = scene.Create("CutSceneHandler");
        var director = handlerObj.Add<CutSceneDirector>(d => d.Asset = opening);
        // The follower sits on the button's parent, not on the button, so switching the button off
        // does not switch the follower off too.
        skipButton.Transform.Parent!.SceneObject.Add<SkipButtonFollower>(f => { f.Director = director; f.Button = skipButton; });
        handlerObj.Add<CutSceneHandler>(h =>
        {
            // Objects and assets pair up across differing names: the unnumbered group goes with
            // the opening, group 2 with the chapter end, group 3 with the celebration.
            h._cutscenesObjects = new[] { openingCam, flares };
            h._startCutSceneAsset = opening;
            h._cutscenesObjects2 = new[] { endCam, endBanner };
            h._endCutSceneAsset = chapterEnd;
            h._completeCutSceneAsset = celebration;
            h._cutscenesObjects3 = new[] { celebrationCam, actor, confetti };
            h._cutScenePos = spotTransforms;
            h.sniper = sniper;
            h._controls = controlsCanvas;
            h.player = player;
            h.SkipButton = skipButton;
        });
    }

    static SceneObject CutCamera(string name, SceneObject parent, bool active)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Add<Camera>(c => { c.FieldOfView = 55f; c.Depth = 1f; });
        // The player (and its ears) is switched off while a cut scene plays: the camera that shows the scene hears it.
        o.Add<AudioListener>();
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Stands three poles in a row around the given point, at x offsets -2, 0 and 2, all sharing
    /// one mesh. The active flag is set last, on the parent, and so covers the poles.
    /// </summary>
    static SceneObject Prop(string name, SceneObject parent, Vector3 at, bool active)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.Position = at;
        var mesh = Mesh.Cylinder(0.08f, 2.4f);
        for (int i = 0; i < 3; i++)
        {
            var pole = new SceneObject("Pole" + (i + 1), o.Transform);
            pole.Transform.LocalPosition = new Vector3(-2f + 2f * i, 1.2f, 0f);
            pole.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = ArtMaterials.Hazard; });
        }
        o.SetActive(active);
        return o;
    }

    /// <summary>The celebrating actor: a figure of primitives whose animator has an idle and a "Dance1" state.</summary>
    static SceneObject Actor(SceneObject parent)
    {
        var a = new SceneObject("Actor", parent.Transform);
        Part(a, "Body", new Vector3(0f, 1.0f, 0f), Mesh.Capsule(0.28f, 1.2f), ArtMaterials.Camo);
        Part(a, "Head", new Vector3(0f, 1.85f, 0f), Mesh.Sphere(0.2f), ArtMaterials.Hazard);
        // The arm itself is an empty pivot at shoulder height; its mesh hangs 0.35 below, half the
        // capsule's 0.7. Rotating the pivot therefore swings the arm from the shoulder, not about
        // its middle.
        var armL = Part(a, "ArmL", new Vector3(-0.4f, 1.45f, 0f), null, null);
        Part(armL, "Mesh", new Vector3(0f, -0.35f, 0f), Mesh.Capsule(0.08f, 0.7f), ArtMaterials.Camo);
        var armR = Part(a, "ArmR", new Vector3(0.4f, 1.45f, 0f), null, null);
        Part(armR, "Mesh", new Vector3(0f, -0.35f, 0f), Mesh.Capsule(0.08f, 0.7f), ArtMaterials.Camo);

        // Poses find their parts by name, so these strings must match the names given to Part
        // above.
        var idle = new Pose("Idle", 2f).MoveWave("Body", new Vector3(0f, 0.02f, 0f));
        var dance = new Pose("Dance1", 1f)
            .RotateWave("ArmL", new Vector3(0f, 0f, 60f), new Vector3(0f, 0f, -110f))
            .RotateWave("ArmR", new Vector3(0f, 0f, 60f), new Vector3(0f, 0f, 110f), phase: 0.5f)
            .MoveWave("Body", new Vector3(0f, 0.08f, 0f), cycles: 2)
            .RotateWave("Head", new Vector3(0f, 25f, 0f));
        var controller = new AnimatorController("Actor");
        controller.AddState("Idle", idle);
        controller.AddState("Dance1", dance);
        // The states and the default are set before Build, and the animator gets the controller
        // only after it.
        controller.Base.DefaultState = "Idle";
        controller.Build();
        a.Add<Animator>(x => x.Controller = controller);
        a.SetActive(false);
        return a;
    }

    /// <summary>
    /// With a null mesh the part is a bare transform and the material is ignored; the arms use this
    /// for their pivots.
    /// </summary>
    static SceneObject Part(SceneObject parent, string name, Vector3 at, Mesh? mesh, Material? material)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        if (mesh != null) o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }
}
