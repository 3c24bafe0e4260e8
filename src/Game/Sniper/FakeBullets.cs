using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The dummy clip that the shoulder carries to the rifle. Passing "BulletsPointEnable" shows it; reaching the
/// loading point "BulletsPoint" hides it, leaves a real clip named "Bullets" there, and a second later asks the
/// player for the recharge.
/// </summary>
public class FakeBullets : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.Name == "BulletsPointEnable") SetVisible(SceneObject, true);
        if (obj.Name == "BulletsPoint")
        {
            SetVisible(SceneObject, false);
            var t = obj.Transform;
            var clip = obj.Copy(t.Position, t.Rotation, t.Parent);
            clip.Transform.LocalScale = t.LocalScale;
            SetVisible(clip, true);
            var body = clip.Get<RigidBody>();
            if (body != null)
            {
                body.IsKinematic = true;
                body.UseGravity = true;
            }
            clip.Name = CameraMoveController.ClipName;
            CallLater(nameof(GetRecharge), 1f);
        }
    }

    public void GetRecharge()
    {
        var player = SceneObject.Find("Player");
        if (player == null) Log.Error("FakeBullets: no object named \"Player\" to ask for the recharge");
        else player.Get<CameraMoveController>()?.CreateRecharge();
    }

    internal static void SetVisible(SceneObject obj, bool on)
    {
        var r = obj.Get<MeshRenderer>();
        if (r != null) r.Visible = on;
    }
}
